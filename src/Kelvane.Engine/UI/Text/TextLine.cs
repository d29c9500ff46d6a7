namespace Kelvane.Engine.UI;

/// <summary>One laid-out line: its glyphs with pen positions (atlas pixels from the line's start) and its width.</summary>
internal sealed class TextLine
{
    public List<(Glyph Glyph, float Pen)> Glyphs { get; } = [];

    public float Width { get; set; }
}
