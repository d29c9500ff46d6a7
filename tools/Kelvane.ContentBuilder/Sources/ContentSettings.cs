using System.Text.Json;
using Kelvane.ContentBuilder.Build;

namespace Kelvane.ContentBuilder.Sources;

/// <summary>
/// "content.json": the versions and launch switches written into the install package's "config.json".
/// <c>resVersion</c> is the version of the content inside the install package; <c>wrapVersion</c> is the server
/// version folder of the home app, which holds the newer home app built with the "update/mainapp" overlay.
/// </summary>
public sealed record ContentSettings(int WrapVersion, int ResVersion, bool Prelaunch, bool TestLocalUrl,
    string IosLocalPro, string AndroidLocalPro)
{
    public const string FileName = "content.json";

    public static ContentSettings Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) throw new ContentBuildException(FileName, "missing: every content folder needs its content.json");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            int Int(string name) => root.TryGetProperty(name, out var v) ? v.GetInt32() : throw new FormatException($"\"{name}\" is missing");
            bool Bool(string name) => root.TryGetProperty(name, out var v) && v.GetBoolean();
            string Text(string name) => root.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
            var settings = new ContentSettings(Int("wrapVersion"), Int("resVersion"), Bool("prelaunch"), Bool("testLocalUrl"),
                Text("iosLocalPro"), Text("androidLocalPro"));
            if (settings.WrapVersion <= 0) throw new FormatException("\"wrapVersion\" must be 1 or more (it names a server folder)");
            return settings;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new ContentBuildException(FileName, e.Message, e);
        }
    }
}
