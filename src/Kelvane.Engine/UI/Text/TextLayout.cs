namespace Kelvane.Engine.UI;

/// <summary>
/// Breaks a text into lines of glyphs in atlas pixels: at line feeds always, and, when a width is given, before a
/// word that would run past it (Chinese and other wide characters are words of their own). A word longer than the
/// width is broken where it overflows. Characters the font lacks take no room.
/// </summary>
internal static class TextLayout
{
    public static List<TextLine> Lines(string text, GlyphAtlas atlas, float? maxWidth)
    {
        var lines = new List<TextLine> { new() };
        var line = lines[0];
        var pen = 0f;
        var previous = -1;
        var breakAt = -1;
        var penAtBreak = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codePoint = rune.Value;
            if (codePoint == '\r') continue;
            if (codePoint == '\n')
            {
                line.Width = pen;
                lines.Add(line = new TextLine());
                (pen, previous, breakAt) = (0f, -1, -1);
                continue;
            }
            if (atlas.Get(codePoint) is not { } glyph) continue;
            if (previous >= 0) pen += atlas.Kerning(previous, codePoint);
            if (maxWidth is { } limit && pen + glyph.Advance > limit + 0.01f && line.Glyphs.Count > 0 && !IsSpace(codePoint))
            {
                var next = new TextLine();
                var cut = breakAt > 0 ? breakAt : line.Glyphs.Count;
                var shift = breakAt > 0 ? penAtBreak : pen;
                foreach (var moved in line.Glyphs.Skip(cut)) next.Glyphs.Add((moved.Glyph, moved.Pen - shift));
                line.Glyphs.RemoveRange(cut, line.Glyphs.Count - cut);
                line.Width = TrimmedWidth(line);
                lines.Add(line = next);
                pen -= shift;
                breakAt = -1;
            }
            if (IsSpace(codePoint))
            {
                line.Glyphs.Add((glyph, pen));
                pen += glyph.Advance;
                breakAt = line.Glyphs.Count;
                penAtBreak = pen;
            }
            else
            {
                if (IsWide(codePoint) && line.Glyphs.Count > 0)
                {
                    breakAt = line.Glyphs.Count;
                    penAtBreak = pen;
                }
                line.Glyphs.Add((glyph, pen));
                pen += glyph.Advance;
                if (IsWide(codePoint))
                {
                    breakAt = line.Glyphs.Count;
                    penAtBreak = pen;
                }
            }
            previous = codePoint;
        }
        line.Width = pen;
        return lines;
    }

    private static float TrimmedWidth(TextLine line) =>
        line.Glyphs.Count == 0 ? 0f : line.Glyphs[^1].Pen + line.Glyphs[^1].Glyph.Advance;

    private static bool IsSpace(int codePoint) => codePoint is ' ' or '\t' or 0x3000;

    /// <summary>Characters that may be broken between without spaces: CJK ideographs, kana, fullwidth forms and punctuation.</summary>
    private static bool IsWide(int codePoint) =>
        codePoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;
}
