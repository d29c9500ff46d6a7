/*
 * Reads a sub app's app.json and turns a missing file, malformed JSON or an unusable version into
 * a ContentBuildException that names the file by its path relative to the content root.
 */
using System.Text.Json;
using Kelvane.ContentBuilder.Build;

namespace Kelvane.ContentBuilder.Sources;

/// <summary>"subapps/KEY/app.json": the sub app's server version folder.</summary>
public sealed record SubAppSettings(int Version)
{
    public const string FileName = "app.json";

    public static SubAppSettings Read(string contentRoot, string key)
    {
        var relative = $"subapps/{key}/{FileName}";
        var path = Path.Combine(contentRoot, relative);
        if (!File.Exists(path)) throw new ContentBuildException(relative, "missing: a sub app needs its app.json with \"version\"");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            // GetProperty throws KeyNotFoundException when the property is absent; GetInt32 throws
            // InvalidOperationException for a non-number and FormatException for one like 1.5. The
            // catch below wraps them all.
            var version = document.RootElement.GetProperty("version").GetInt32();
            if (version <= 0) throw new FormatException("\"version\" must be 1 or more");
            return new SubAppSettings(version);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new ContentBuildException(relative, e.Message, e);
        }
    }
}
