using Kelvane.Engine;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// A 3 x 5 block font for the overlays' short labels: digits, Latin capitals (small letters are drawn as
/// capitals) and common punctuation; any other character is a filled block. Text becomes the rectangles of its lit
/// cells, so it draws with plain quads.
/// </summary>
internal static class PixelFont
{
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;

    /// <summary>Each glyph: five rows top to bottom, each row a digit 0-7 (4 = left, 2 = middle, 1 = right).</summary>
    private static readonly Dictionary<char, string> s_glyphs = new()
    {
        ['0'] = "75557", ['1'] = "26227", ['2'] = "71747", ['3'] = "71717", ['4'] = "55711",
        ['5'] = "74717", ['6'] = "74757", ['7'] = "71111", ['8'] = "75757", ['9'] = "75717",
        ['A'] = "25755", ['B'] = "65656", ['C'] = "34443", ['D'] = "65556", ['E'] = "74647",
        ['F'] = "74644", ['G'] = "34553", ['H'] = "55755", ['I'] = "72227", ['J'] = "11152",
        ['K'] = "55655", ['L'] = "44447", ['M'] = "57755", ['N'] = "65555", ['O'] = "25552",
        ['P'] = "65644", ['Q'] = "25563", ['R'] = "65655", ['S'] = "34216", ['T'] = "72222",
        ['U'] = "55557", ['V'] = "55552", ['W'] = "55775", ['X'] = "55255", ['Y'] = "55222",
        ['Z'] = "71247", ['.'] = "00002", [','] = "00024", ['!'] = "22202", ['?'] = "61202",
        [':'] = "02020", ['-'] = "00700", ['/'] = "11244", ['%'] = "51245", ['('] = "12221",
        [')'] = "42224", ['\''] = "22000", ['"'] = "55000", ['='] = "07070", ['+'] = "02720",
        ['_'] = "00007", [' '] = "00000",
    };

    private const string UnknownGlyph = "77777";

    /// <summary>The width of <paramref name="text"/> on one line at <paramref name="scale"/> pixels per cell.</summary>
    public static float Width(string text, float scale) =>
        text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>, breaking at spaces
    /// where it can, at most <paramref name="maxLines"/> lines (the last one ends in "..." when text is left).
    /// </summary>
    public static List<string> Wrap(string text, float scale, float maxWidth, int maxLines)
    {
        var perLine = Math.Max(1, (int)((maxWidth / scale + 1) / (GlyphWidth + 1)));
        var lines = new List<string>();
        var rest = text.Replace('\r', ' ').Replace('\n', ' ').Trim();
        while (rest.Length > 0 && lines.Count < maxLines)
        {
            if (rest.Length <= perLine)
            {
                lines.Add(rest);
                rest = "";
                break;
            }
            var cut = rest.LastIndexOf(' ', perLine);
            if (cut <= 0) cut = perLine;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0 && lines.Count > 0)
        {
            var last = lines[^1];
            lines[^1] = (last.Length + 3 > perLine ? last[..Math.Max(0, perLine - 3)] : last) + "...";
        }
        return lines;
    }

    /// <summary>The lit cells of one line whose top left corner is at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public static IEnumerable<Rect> Cells(string text, float left, float top, float scale)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = s_glyphs.GetValueOrDefault(char.ToUpperInvariant(text[i]), UnknownGlyph);
            var x = left + i * (GlyphWidth + 1) * scale;
            for (var row = 0; row < GlyphHeight; row++)
            {
                var bits = glyph[row] - '0';
                for (var column = 0; column < GlyphWidth; column++)
                {
                    if ((bits & (4 >> column)) == 0) continue;
                    yield return new Rect(x + column * scale, top - (row + 1) * scale, scale, scale);
                }
            }
        }
    }
}
