using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// A drawing program, found by name. "Sprites/Default" draws texture times colour; "Sprites/Clip" also clips to
/// the rectangle in "_MaskClip" (see <see cref="ClipShader"/>). An unknown name gives the default shader and one
/// warning.
/// </summary>
[LuaBound]
public sealed class Shader
{
    public static readonly Shader SpritesDefault = new("Sprites/Default", ShaderKind.Sprite);
    public static readonly Shader SpritesClip = new("Sprites/Clip", ShaderKind.SpriteClip);

    private Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public ShaderKind Kind { get; }

    public static Shader Find(string name)
    {
        if (name == SpritesDefault.Name) return SpritesDefault;
        if (name == SpritesClip.Name) return SpritesClip;
        GameEngine.CurrentOrNull?.Log.WarningOnce($"Shader '{name}' is unknown; '{SpritesDefault.Name}' is used.");
        return SpritesDefault;
    }

    public override string ToString() => Name;
}
