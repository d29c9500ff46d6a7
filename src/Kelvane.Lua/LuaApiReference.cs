namespace Kelvane.Lua;

/// <summary>
/// The Lua API reference: this package's part (the language, loading, values, waits, JSON) followed by the host
/// class sections that the binding generator puts in each assembly's <c>LuaBindings.ApiReference</c>.
/// </summary>
public static class LuaApiReference
{
    public static string Compose(params string[] generatedSections)
    {
        using var stream = typeof(LuaApiReference).Assembly.GetManifestResourceStream("Kelvane.Lua.Docs.lua-api.md")!;
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd().TrimEnd() + "\n\n# Bound host classes\n\n";
        var sections = generatedSections.Where(s => s.Length > 0).ToList();
        return sections.Count == 0 ? text + "None are bound in this build.\n" : text + string.Join("\n", sections).TrimEnd() + "\n";
    }

    /// <summary>Writes the reference to a file (for docs/lua-api.md).</summary>
    public static void Write(string path, params string[] generatedSections) => File.WriteAllText(path, Compose(generatedSections));
}
