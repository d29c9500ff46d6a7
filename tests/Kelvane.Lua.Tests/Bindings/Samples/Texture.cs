namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>A derived bound type: members of the bound base stay reachable.</summary>
[LuaBound]
public class Texture(string name, int width) : Asset(name)
{
    public int Width { get; } = width;

    public override string Kind => "texture";
}
