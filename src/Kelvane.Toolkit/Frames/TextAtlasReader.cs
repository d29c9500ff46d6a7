/*
 * Turns a text atlas into a TextureFrames by walking one line index forward through the text. Read
 * skips blank lines and hands each page to ReadPage, which consumes the header and its regions and
 * returns the index where it stopped. Region converts a region's fields to the same TextureFrame
 * form the JSON reader produces. An AtlasFormatException from any depth ends the read with a
 * warning and null, dropping pages already read.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.Toolkit.Frames;

/// <summary>
/// Reads the skeletal animation runtime's text atlas: pages, each an image name line followed by "key: values"
/// lines ("size" is the page's size), then its regions, each a name line followed by indented "key: values"
/// lines: "xy" (top-left in the page), "size" (the picture's size, unturned), "orig" (untrimmed size), "offset"
/// (the trimmed image's place in the untrimmed one from its bottom left) and "rotate" ("true", "false" or 90).
/// A blank line ends a page.
/// </summary>
internal static class TextAtlasReader
{
    public static TextureFrames? Read(string text, Func<string, Material?> pageMaterial)
    {
        var result = new TextureFrames();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var i = 0;
        try
        {
            while (i < lines.Length)
            {
                // ReadPage must start on a non-blank line, which it takes as the image name; it
                // consumes at least that line, so the loop always advances.
                if (lines[i].Trim().Length == 0) { i++; continue; }
                i = ReadPage(lines, i, pageMaterial, result);
            }
            return result;
        }
        catch (AtlasFormatException ex)
        {
            GameEngine.CurrentOrNull?.Log.Warning("TextureFrames>> text atlas not read: " + ex.Message);
            return null;
        }
    }

    private static int ReadPage(string[] lines, int i, Func<string, Material?> pageMaterial, TextureFrames result)
    {
        var image = lines[i].Trim();
        // The material may be null, and the page's frames then carry none.
        var material = pageMaterial(image);
        var size = Vector2.Zero;
        i++;
        for (; i < lines.Length && IsEntry(lines[i]); i++)
            if (Key(lines[i]) == "size") size = Pair(lines, i);
        // Zero doubles as "not seen", so a page whose size is written as 0,0 is refused too.
        if (size == Vector2.Zero) throw new AtlasFormatException($"page \"{image}\" (line {i}) has no size");
        while (i < lines.Length && lines[i].Trim().Length > 0)
        {
            var name = lines[i].Trim();
            var line = i + 1;
            i++;
            // Holds line indexes rather than values, so Pair can name the offending line. Keys are
            // case-sensitive, and a repeated key keeps its last line.
            var fields = new Dictionary<string, int>(StringComparer.Ordinal);
            for (; i < lines.Length && IsEntry(lines[i]); i++) fields[Key(lines[i])] = i;
            result.frames.Add(Region(name, line, lines, fields, size, material));
        }
        return i;
    }

    /// <summary>
    /// Needs "xy" and "size"; without "orig" the picture counts as untrimmed, and without "offset"
    /// as lying at the bottom left.
    /// </summary>
    private static TextureFrame Region(string name, int line, string[] lines, Dictionary<string, int> fields,
        Vector2 page, Material? material)
    {
        if (!fields.TryGetValue("xy", out var xyAt) || !fields.TryGetValue("size", out var sizeAt))
            throw new AtlasFormatException($"region \"{name}\" (line {line}) needs \"xy\" and \"size\"");
        var xy = Pair(lines, xyAt);
        var size = Pair(lines, sizeAt);
        var orig = fields.TryGetValue("orig", out var o) ? Pair(lines, o) : size;
        var offset = fields.TryGetValue("offset", out var f) ? Pair(lines, f) : Vector2.Zero;
        var rotated = fields.TryGetValue("rotate", out var r) && Value(lines[r]) is "true" or "90";
        // Converts the offset from the bottom into one from the top: an untrimmed height of 60, a
        // picture height of 50 and an offset of 4 leave 60 - 50 - 4 = 6 above the picture.
        var top = orig.Y - size.Y - offset.Y;
        return new TextureFrame
        {
            name = name,
            rect = rotated ? new Rect(xy.X, xy.Y, size.Y, size.X) : new Rect(xy.X, xy.Y, size.X, size.Y),
            frameSize = new Rect(-offset.X, -top, orig.X, orig.Y),
            material = material,
            atlasTextureSize = page,
            isRotated = rotated,
        };
    }

    /// <summary>
    /// A colon alone marks an entry; indentation is not checked, so a region's name line must not
    /// contain one.
    /// </summary>
    private static bool IsEntry(string line) => line.Contains(':', StringComparison.Ordinal) && line.Trim().Length > 0;

    /// <summary>
    /// Needs a line that passed IsEntry, since without a colon the slice would throw.
    /// </summary>
    private static string Key(string line) => line[..line.IndexOf(':', StringComparison.Ordinal)].Trim();

    private static string Value(string line) => line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();

    /// <summary>
    /// Accepts exactly two numbers with a point as decimal mark in any locale; spaces around them
    /// are allowed, so "size: 64, 32" gives (64, 32).
    /// </summary>
    private static Vector2 Pair(string[] lines, int at)
    {
        var parts = Value(lines[at]).Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b))
            return new Vector2(a, b);
        throw new AtlasFormatException($"line {at + 1} \"{lines[at].Trim()}\" is not two numbers");
    }
}
