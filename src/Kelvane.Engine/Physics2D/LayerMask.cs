using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// Object layers by name (0 to 31) and masks of them (one bit per layer). The built-in names are "Default" (0),
/// "TransparentFX" (1), "Ignore Raycast" (2), "Water" (4) and "UI" (5); content names its own layers with
/// <see cref="Define"/>.
/// </summary>
[LuaBound]
public static class LayerMask
{
    private static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names a layer (content's "Item", "Block", ...).</summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (s_names) s_names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names) return string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);
    }

    public static string LayerToName(int layer)
    {
        lock (s_names) return (uint)layer < 32u ? s_names[layer] : "";
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
