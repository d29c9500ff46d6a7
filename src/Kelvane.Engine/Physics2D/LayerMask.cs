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
    private static readonly Lock s_defining = new();

    /// <summary>
    /// The names, replaced whole when a layer is named: engines on other threads look names up on every touch and
    /// every new piece, so reads take no lock and see either the old table or the new one.
    /// </summary>
    private static string[] s_names = BuiltIn();

    private static string[] BuiltIn()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a layer (content's "Item", "Block", ...).</summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (s_defining)
        {
            var names = (string[])s_names.Clone();
            names[layer] = name;
            Volatile.Write(ref s_names, names);
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Volatile.Read(ref s_names), name);

    public static string LayerToName(int layer) => (uint)layer < 32u ? Volatile.Read(ref s_names)[layer] : "";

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
