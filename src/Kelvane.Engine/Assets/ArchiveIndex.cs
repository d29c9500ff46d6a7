/*
 * Converts between the JSON asset list of an archive and a list of entries, keeping the order in
 * both directions. Read checks the format number first, then turns each item into an entry through
 * ReadEntry, stopping at the first bad field with an AssetFormatException that carries its path.
 * Write mirrors this through WriteEntry. Both treat the sprite settings as belonging to sprites
 * alone.
 */
using System.Text.Json;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Reads and writes "archive.json", the asset list of a packed archive:
/// <code>
/// {"format": 1, "assets": [
///   {"name": "Launch", "type": "template", "file": "Launch.template.json"},
///   {"name": "btn", "type": "sprite", "file": "ui.png",
///    "rect": {"x": 0, "y": 0, "width": 16, "height": 16}, "pivot": {"x": 0.5, "y": 0.5}, "pixelsPerUnit": 100}]}
/// </code>
/// "rect", "pivot" and "pixelsPerUnit" apply to sprites only and are optional.
/// </summary>
public static class ArchiveIndex
{
    public const string FileName = "archive.json";

    /// <summary>The format this engine writes and the newest it reads.</summary>
    public const int Format = 1;

    /// <exception cref="AssetFormatException">The list is malformed; the message names the field.</exception>
    public static IReadOnlyList<ArchiveAssetEntry> Read(ReadOnlyMemory<byte> utf8)
    {
        using var document = AssetJson.Parse(utf8, FileName);
        var root = document.RootElement;
        AssetJson.RequireObject(root, FileName, "");
        // A list without "format" is read as the current format, 1.
        var format = AssetJson.OptionalInt(root, "format", FileName, "") ?? Format;
        if (format is < 1 or > Format)
            throw new AssetFormatException(FileName, "format", $"format {format} is not supported (newest: {Format})");
        // "assets" must be present, though an empty array is fine and gives no entries.
        var assets = AssetJson.OptionalArray(root, "assets", FileName, "")
            ?? throw new AssetFormatException(FileName, "assets", "missing");
        var entries = new List<ArchiveAssetEntry>();
        var index = 0;
        foreach (var item in assets.EnumerateArray())
        {
            // The index goes into the path, so an error in the third item is reported under
            // assets[2].
            entries.Add(ReadEntry(item, AssetJson.Index("assets", index)));
            index++;
        }
        return entries;
    }

    public static byte[] Write(IEnumerable<ArchiveAssetEntry> entries)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so its block must close before
        // the buffer is copied below; otherwise the end of the JSON would be lost.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteStartArray("assets");
            foreach (var entry in entries) WriteEntry(writer, entry);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static ArchiveAssetEntry ReadEntry(JsonElement item, string path)
    {
        AssetJson.RequireObject(item, FileName, path);
        var name = AssetJson.RequireString(item, "name", FileName, path);
        // The asset name is a lookup key, not a path, so slashes and dots are allowed here; only
        // "file" has to pass the path rules.
        if (name.Length == 0 || name.Any(char.IsControl))
            throw new AssetFormatException(FileName, AssetJson.Join(path, "name"), "the name is empty or holds a control character");
        var typeName = AssetJson.RequireString(item, "type", FileName, path);
        if (!AssetKindNames.TryParse(typeName, out var kind))
            throw new AssetFormatException(FileName, AssetJson.Join(path, "type"), $"unknown type \"{typeName}\"");
        var file = AssetJson.RequireString(item, "file", FileName, path);
        // Check returns null for an acceptable name and otherwise the reason, which goes into the
        // message: "../ui.png" is refused for its ".." segment.
        if (ArchiveEntryName.Check(file) is { } reason)
            throw new AssetFormatException(FileName, AssetJson.Join(path, "file"), $"\"{file}\": {reason}");
        var entry = new ArchiveAssetEntry(name, kind, file);
        // For other kinds "rect", "pivot" and "pixelsPerUnit" are ignored, even if present, and
        // the entry keeps its default values.
        if (kind != AssetKind.Sprite) return entry;
        var (rect, pivot, pixelsPerUnit) = SpriteSettingsJson.Read(item, FileName, path);
        return entry with { SpriteRect = rect, SpritePivot = pivot, PixelsPerUnit = pixelsPerUnit };
    }

    private static void WriteEntry(Utf8JsonWriter writer, ArchiveAssetEntry entry)
    {
        writer.WriteStartObject();
        writer.WriteString("name", entry.Name);
        writer.WriteString("type", AssetKindNames.ToName(entry.Kind));
        writer.WriteString("file", entry.File);
        if (entry.Kind == AssetKind.Sprite)
        {
            // A null rectangle means the whole image and is left out of the JSON. Pivot and pixels
            // per unit are never null, so they are written for every sprite, defaults included.
            if (entry.SpriteRect is { } rect)
            {
                writer.WriteStartObject("rect");
                writer.WriteNumber("x", rect.X);
                writer.WriteNumber("y", rect.Y);
                writer.WriteNumber("width", rect.Width);
                writer.WriteNumber("height", rect.Height);
                writer.WriteEndObject();
            }
            writer.WriteStartObject("pivot");
            writer.WriteNumber("x", entry.SpritePivot.X);
            writer.WriteNumber("y", entry.SpritePivot.Y);
            writer.WriteEndObject();
            writer.WriteNumber("pixelsPerUnit", entry.PixelsPerUnit);
        }
        writer.WriteEndObject();
    }
}
