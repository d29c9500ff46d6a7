using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// The named sorting layers, drawn in this order: "Default", "Item", "Item mask" (also spelled "ItemMask"),
/// "Effects", "UI". A layer's id is its value. An unknown name falls back to "Default" and is reported once.
/// </summary>
[LuaBound]
public static class SortingLayer
{
    public const string Default = "Default";

    private static readonly string[] s_names = ["Default", "Item", "Item mask", "Effects", "UI"];
    private static readonly Dictionary<string, int> s_aliases = new(StringComparer.Ordinal) { ["ItemMask"] = 2 };
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The layer's position in the drawing order (0 for "Default" and for unknown names).</summary>
    public static int GetLayerValueFromName(string? name) => Resolve(name);

    public static int NameToID(string? name) => Resolve(name);

    public static string IDToName(int id) => (uint)id < (uint)s_names.Length ? s_names[id] : Default;

    private static int Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var index = Array.IndexOf(s_names, name);
        if (index >= 0) return index;
        if (s_aliases.TryGetValue(name, out index)) return index;
        ReportUnknown(name);
        return 0;
    }

    private static void ReportUnknown(string name) =>
        GameEngine.CurrentOrNull?.Log.WarningOnce($"Sorting layer '{name}' is unknown; '{Default}' is used.");
}
