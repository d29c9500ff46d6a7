/*
 * Picks the type from the path's text through a fixed table, without opening the file.
 */
namespace Kelvane.ContentServer;

/// <summary>The media type sent for a served file, by its extension.</summary>
public static class ContentTypes
{
    /// <summary>
    /// Keys need the leading dot that Path.GetExtension returns; case is ignored, so ".PNG"
    /// matches.
    /// </summary>
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = "text/plain; charset=utf-8",
        [".json"] = "application/json",
        [".xml"] = "application/xml",
        [".png"] = "image/png",
        [".wav"] = "audio/wav",
        [".zip"] = "application/zip",
    };

    /// <summary>
    /// Only the last extension counts: "a.json.gz" looks up ".gz" and gets the fallback.
    /// </summary>
    public static string For(string path) =>
        ByExtension.TryGetValue(Path.GetExtension(path), out var type) ? type : "application/octet-stream";
}
