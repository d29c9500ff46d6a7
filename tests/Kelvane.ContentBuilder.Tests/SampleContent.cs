/*
 * Supplies the source files from which the builder tests make their content folders. WriteTo lays
 * down the whole set and then a test's changes, and Write puts down a single file, also for tests
 * that need only a few files of their own. Several tests assert on versions, names and paths found
 * here, so an edit can break tests elsewhere.
 */
namespace Kelvane.ContentBuilder.Tests;

/// <summary>
/// A small content folder with every kind of source: scripts at the root and in nested folders, a shared archive
/// and a page archive, raw files with an art and a sound recipe, a resource, an update overlay that changes one
/// script and one image, and a sub app "alpha".
/// </summary>
public static class SampleContent
{
    /// <summary>
    /// The overlay below replaces the colour #ff0000, which only the dot uses. If that text
    /// disappears from here, the replacement does nothing and the update no longer changes an
    /// image.
    /// </summary>
    public const string Atlas = """
        { "padding": 1, "sprites": [
          { "name": "dot", "size": [16, 16], "layers": [ { "circle": [8, 8, 6], "fill": "#ff0000" } ] },
          { "name": "bar", "size": [24, 8], "layers": [ { "rect": [0, 0, 24, 8], "radius": 3, "fill": { "linear": ["#00ff00", "#0000ff"] } } ] }
        ] }
        """;

    public const string Sound = """{ "sampleRate": 8000, "tones": [ { "wave": "sine", "from": 440, "length": 0.05 } ] }""";

    /// <summary>
    /// Keys are paths relative to the content folder. An entry under update/ repeats a base path
    /// with different text, as Main.lua does with v1 and v2.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["content.json"] = """{ "wrapVersion": 3, "resVersion": 7, "prelaunch": false, "testLocalUrl": true }""",
        ["mainapp/lua/Define.lua"] = "Define = {}",
        ["mainapp/lua/Comm/Main.lua"] = "function Main() print('v1') end",
        ["mainapp/lua/Game/Level/Board.lua"] = "return {}",
        ["mainapp/archives/comm/shared.atlas.json"] = Atlas,
        ["mainapp/archives/comm/strings.txt"] = "hello",
        ["mainapp/archives/mainapp_page/Page.template.json"] = """{ "name": "Page", "components": [ { "type": "Image" } ] }""",
        ["mainapp/archives/mainapp_honey_level_1/Level_1.data.json"] = """{ "levelData": { "levelNum": 1 } }""",
        ["mainapp/raw/ui/ui.atlas.json"] = Atlas,
        ["mainapp/raw/sounds/click.sound.json"] = Sound,
        ["mainapp/raw/texts/readme.txt"] = "raw text",
        ["mainapp/resources/Levels/Level_1.data.json"] = """{ "levelData": { "levelNum": 1 } }""",
        ["update/mainapp/lua/Comm/Main.lua"] = "function Main() print('v2') end",
        ["update/mainapp/raw/ui/ui.atlas.json"] = Atlas.Replace("#ff0000", "#ffff00"),
        ["subapps/alpha/app.json"] = """{ "version": 5 }""",
        ["subapps/alpha/lua/alpha/Main.lua"] = "return {}",
        ["subapps/alpha/lua/alpha/ui/Panel.lua"] = "return {}",
        ["subapps/alpha/archives/alpha_main/Alpha.template.json"] = """{ "name": "Alpha" }""",
        ["subapps/alpha/archives/alpha_main/dependencies.txt"] = "comm\n",
        ["subapps/alpha/raw/images/icon.atlas.json"] = Atlas,
        ["subapps/alpha/raw/help.txt"] = "help",
    };

    /// <summary>
    /// Changes are written last, so they replace a sample file with the same path or add a new one.
    /// They cannot remove a file.
    /// </summary>
    public static void WriteTo(string folder, IReadOnlyDictionary<string, string>? changes = null)
    {
        foreach (var (path, text) in Files) Write(folder, path, text);
        foreach (var (path, text) in changes ?? new Dictionary<string, string>()) Write(folder, path, text);
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. The path must be relative,
    /// since Path.Combine drops the folder in front of a rooted one.
    /// </summary>
    public static void Write(string folder, string path, string text)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
