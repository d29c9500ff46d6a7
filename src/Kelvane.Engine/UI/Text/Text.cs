using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Draws a string in its rectangle with a TrueType font (<see cref="Font.Default"/> until one is set), at
/// <see cref="FontSize"/> canvas units, aligned by <see cref="Alignment"/> and wrapped to the width. Glyphs are
/// rasterised at the size they appear on screen (font size x canvas scale factor) the first time a text needs them.
/// </summary>
[LuaBound]
public sealed class Text : Graphic
{
    private Texture2D? _texture;

    public string Value { get; set; } = "";

    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public override Texture2D? MainTexture => IsAlive(_texture) ? _texture : null;

    /// <summary>The width the text needs on one line per line feed, in canvas units.</summary>
    public float PreferredWidth => Measure(null).Width;

    /// <summary>The height the text needs wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight => Measure(RectTransform?.Width).Height;

    protected internal override void Populate(UIQuads quads)
    {
        if (RectTransform is not { } rectTransform || string.IsNullOrEmpty(Value) || CurrentFont is not { } font) return;
        lock (font.Gate) Populate(quads, rectTransform, font);
    }

    private void Populate(UIQuads quads, RectTransform rectTransform, Font font)
    {
        if (Atlas(font) is not { } atlas) return;
        var rect = rectTransform.Rect;
        var units = (float)FontSize / atlas.PixelSize;
        var width = HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width / units : (float?)null;
        var lines = TextLayout.Lines(Value, atlas, width);
        atlas.Flush();
        _texture = atlas.Texture;

        var lineHeight = atlas.LineHeight * LineSpacing * units;
        var total = lineHeight * (lines.Count - 1) + (atlas.Ascent - atlas.Descent) * units;
        var row = (int)Alignment / 3;
        var column = (int)Alignment % 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.YMin + total,
        };
        var size = new Vector2(_texture.Width, _texture.Height);
        for (var i = 0; i < lines.Count; i++)
        {
            var baseline = top - atlas.Ascent * units - i * lineHeight;
            if (VerticalOverflow == VerticalWrapMode.Truncate && i > 0 && baseline + atlas.Descent * units < rect.YMin - 0.5f) break;
            var line = lines[i];
            var lineWidth = line.Width * units;
            var left = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - lineWidth / 2,
                _ => rect.XMax - lineWidth,
            };
            foreach (var (glyph, pen) in line.Glyphs)
            {
                if (glyph.Width == 0) continue;
                var x = left + (pen + glyph.Left) * units;
                var y = baseline + glyph.Top * units;
                var position = Rect.MinMax(x, y - glyph.Height * units, x + glyph.Width * units, y);
                var uv = Rect.MinMax(glyph.AtlasX / size.X, glyph.AtlasY / size.Y,
                    (glyph.AtlasX + glyph.Width) / size.X, (glyph.AtlasY + glyph.Height) / size.Y);
                quads.AddRect(position, uv, Color);
            }
        }
    }

    private Font? CurrentFont => IsAlive(Font) ? Font : Font.DefaultOf(Engine);

    private GlyphAtlas? Atlas(Font font)
    {
        if (FontSize <= 0) return null;
        var scale = Canvas?.ScaleFactor ?? 1f;
        return font.AtlasFor(Math.Max(1, (int)MathF.Round(FontSize * scale)));
    }

    private (float Width, float Height) Measure(float? width)
    {
        if (string.IsNullOrEmpty(Value) || CurrentFont is not { } font) return (0f, 0f);
        lock (font.Gate) return Measure(width, font);
    }

    private (float Width, float Height) Measure(float? width, Font font)
    {
        if (Atlas(font) is not { } atlas) return (0f, 0f);
        var units = (float)FontSize / atlas.PixelSize;
        var lines = TextLayout.Lines(Value, atlas, width / units);
        atlas.Flush();
        var widest = lines.Max(l => l.Width) * units;
        var height = (atlas.LineHeight * LineSpacing * (lines.Count - 1) + atlas.Ascent - atlas.Descent) * units;
        return (widest, height);
    }
}
