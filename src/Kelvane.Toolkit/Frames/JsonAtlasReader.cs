/*
 * Turns a JSON atlas into a TextureFrames. Read parses the text, takes the page size from "meta",
 * then passes each entry of "frames" to Frame, which converts it to the shared TextureFrame form.
 * Member, Number and Text check presence and kind on the way down and throw AtlasFormatException
 * naming the place. Read catches that and logs it, so one bad frame discards the whole atlas.
 */
using System.Numerics;
using System.Text.Json;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.Toolkit.Frames;

/// <summary>
/// Reads a JSON atlas: <c>{"meta": {"size": {"w", "h"}}, "frames": [...]}</c> where each frame has
/// "filename", "frame" {x, y, w, h} (in the atlas, top-left origin, unturned size), "rotated",
/// "spriteSourceSize" {x, y} (the trimmed image's place in the untrimmed one, y down) and "sourceSize" {w, h};
/// "frames" may also be an object keyed by frame name.
/// </summary>
internal static class JsonAtlasReader
{
    public static TextureFrames? Read(string json, Material material)
    {
        try
        {
            // Elements read from the document are unusable once it is disposed; the frames outlive
            // it because they hold only copied strings and numbers.
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var size = Size(Member(root, "meta"), "meta");
            var result = new TextureFrames();
            var frames = Member(root, "frames");
            if (frames.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                // The index is raised while the message text is built, so it advances for each
                // entry, named or not, and counts from 0.
                foreach (var entry in frames.EnumerateArray())
                    result.frames.Add(Frame(Text(entry, "filename", $"frames[{i++}]"), entry, size, material));
            }
            else if (frames.ValueKind == JsonValueKind.Object)
            {
                // Here the property name is the frame's name and a "filename" inside is not read.
                // Duplicate names are all kept, and lookup by name finds the first.
                foreach (var entry in frames.EnumerateObject())
                    result.frames.Add(Frame(entry.Name, entry.Value, size, material));
            }
            else
            {
                throw new AtlasFormatException("\"frames\" is neither a list nor an object");
            }
            return result;
        }
        catch (Exception ex) when (ex is JsonException or AtlasFormatException or InvalidOperationException or FormatException)
        {
            GameEngine.CurrentOrNull?.Log.Warning("TextureFrames>> JSON atlas not read: " + ex.Message);
            return null;
        }
    }

    private static TextureFrame Frame(string name, JsonElement entry, Vector2 atlas, Material material)
    {
        var frame = Member(entry, "frame", name);
        float x = Number(frame, "x", name), y = Number(frame, "y", name);
        float w = Number(frame, "w", name), h = Number(frame, "h", name);
        // Only a JSON true counts as rotated; a missing value or one of another kind means
        // unrotated, without an error.
        var rotated = entry.TryGetProperty("rotated", out var r) && r.ValueKind == JsonValueKind.True;
        // A missing property leaves a default element, whose kind is Undefined, so the Object
        // tests below fall back to no trim and the frame's own size. An object lacking one of its
        // numbers still throws.
        var trim = entry.TryGetProperty("spriteSourceSize", out var s) ? s : default;
        var source = entry.TryGetProperty("sourceSize", out var src) ? src : default;
        var left = trim.ValueKind == JsonValueKind.Object ? Number(trim, "x", name) : 0f;
        var top = trim.ValueKind == JsonValueKind.Object ? Number(trim, "y", name) : 0f;
        var width = source.ValueKind == JsonValueKind.Object ? Number(source, "w", name) : w;
        var height = source.ValueKind == JsonValueKind.Object ? Number(source, "h", name) : h;
        // A rotated 30 x 50 picture gets a rect 50 wide and 30 high, which uprightSize swaps back.
        // Trim offsets are stored negated, as frameOffset expects: left 4 in a source 40 wide
        // gives (30 - 40) / 2 + 4 = -1.
        return new TextureFrame
        {
            name = name,
            rect = rotated ? new Rect(x, y, h, w) : new Rect(x, y, w, h),
            frameSize = new Rect(-left, -top, width, height),
            material = material,
            atlasTextureSize = atlas,
            isRotated = rotated,
        };
    }

    private static Vector2 Size(JsonElement meta, string where)
    {
        var size = Member(meta, "size", where);
        return new Vector2(Number(size, "w", where), Number(size, "h", where));
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object; this way
    /// the error names the key and place.
    /// </summary>
    private static JsonElement Member(JsonElement parent, string key, string where = "the atlas") =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out var value)
            ? value
            : throw new AtlasFormatException($"\"{key}\" is missing in {where}");

    /// <summary>
    /// A number written as a string is refused, not converted.
    /// </summary>
    private static float Number(JsonElement parent, string key, string where) =>
        Member(parent, key, where) is { ValueKind: JsonValueKind.Number } n
            ? n.GetSingle()
            : throw new AtlasFormatException($"\"{key}\" of {where} is not a number");

    private static string Text(JsonElement parent, string key, string where) =>
        Member(parent, key, where) is { ValueKind: JsonValueKind.String } t
            ? t.GetString()!
            : throw new AtlasFormatException($"\"{key}\" of {where} is not a text");
}
