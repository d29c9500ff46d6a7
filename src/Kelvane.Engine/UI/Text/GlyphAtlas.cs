using Kelvane.Engine.Assets;

namespace Kelvane.Engine.UI;

/// <summary>
/// The glyphs of one font at one pixel size, packed in rows into one texture (white, coverage in alpha) that
/// doubles in size when full, up to <see cref="MaxSize"/>. Glyphs are rasterised only when a text asks for them,
/// so a Chinese text costs only its own characters.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly FontFace _face;
    private readonly float _scale;
    private readonly Dictionary<int, Glyph?> _glyphs = [];
    private byte[] _alpha;
    private int _size = 256;
    private int _penX = Padding, _penY = Padding, _rowHeight;
    private bool _dirty;
    private bool _fullReported;

    public GlyphAtlas(FontFace face, int pixelSize, string fontName)
    {
        _face = face;
        PixelSize = pixelSize;
        _scale = face.ScaleForPixelHeight(pixelSize);
        _alpha = new byte[_size * _size];
        Texture = Texture2D.Owned(_size, _size);
        Texture.Name = $"{fontName} {pixelSize}px";
        Texture.FilterMode = FilterMode.Bilinear;
        Upload();
    }

    public int PixelSize { get; }

    /// <summary>Code points asked for so far (found or not).</summary>
    public int CodePointCount => _glyphs.Count;

    public Texture2D Texture { get; private set; }

    public float Ascent => _face.Ascent * _scale;

    public float Descent => _face.Descent * _scale;

    public float LineHeight => (_face.Ascent - _face.Descent + _face.LineGap) * _scale;

    public float Kerning(int first, int second) => _face.Kerning(first, second) * _scale;

    /// <summary>The glyph of a code point (rasterised now if new), or null when the font has none.</summary>
    public Glyph? Get(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var known)) return known;
        var glyph = _face.HasGlyph(codePoint) ? Add(codePoint) : null;
        _glyphs[codePoint] = glyph;
        return glyph;
    }

    /// <summary>Sends newly rasterised glyphs to the texture (once per text change, not per glyph).</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        Upload();
    }

    private Glyph? Add(int codePoint)
    {
        var (pixels, width, height, x0, y0) = _face.Rasterize(codePoint, _scale);
        var advance = _face.Advance(codePoint) * _scale;
        if (width == 0 || height == 0) return new Glyph(0, 0, 0, 0, 0, 0, advance);
        if (!Reserve(width, height, out var x, out var top))
        {
            if (!_fullReported) GameEngine.CurrentOrNull?.Log.Warning($"The glyph atlas '{Texture.Name}' is full; further characters are not drawn.");
            _fullReported = true;
            return null;
        }
        for (var row = 0; row < height; row++)
            Array.Copy(pixels, row * width, _alpha, (_size - 1 - (top + row)) * _size + x, width);
        _dirty = true;
        var bottomRow = _size - top - height;
        return new Glyph(x, bottomRow, width, height, x0, -y0, advance);
    }

    /// <summary>Finds room (x, row from the top) for a glyph, growing the atlas when needed.</summary>
    private bool Reserve(int width, int height, out int x, out int top)
    {
        while (true)
        {
            if (_penX + width + Padding > _size)
            {
                _penX = Padding;
                _penY += _rowHeight + Padding;
                _rowHeight = 0;
            }
            if (_penY + height + Padding <= _size && width + 2 * Padding <= _size)
            {
                x = _penX;
                top = _penY;
                _penX += width + Padding;
                _rowHeight = Math.Max(_rowHeight, height);
                return true;
            }
            if (_size >= MaxSize)
            {
                x = top = 0;
                return false;
            }
            Grow();
        }
    }

    /// <summary>Doubles the atlas; glyph rectangles keep their place measured from the top left.</summary>
    private void Grow()
    {
        var size = _size * 2;
        var alpha = new byte[size * size];
        for (var row = 0; row < _size; row++)
            Array.Copy(_alpha, (_size - 1 - row) * _size, alpha, (size - 1 - row) * size, _size);
        foreach (var (codePoint, glyph) in _glyphs.ToArray())
            if (glyph is { } g && g.Width > 0) _glyphs[codePoint] = g with { AtlasY = g.AtlasY + size - _size };
        _alpha = alpha;
        _size = size;
        var old = Texture;
        Texture = Texture2D.Owned(size, size);
        Texture.Name = old.Name;
        Texture.FilterMode = FilterMode.Bilinear;
        Objects.SceneObject.DestroyImmediate(old);
        _dirty = true;
    }

    private void Upload()
    {
        var colors = new Color32[_size * _size];
        for (var i = 0; i < colors.Length; i++) colors[i] = new Color32(255, 255, 255, _alpha[i]);
        Texture.SetPixels32(colors);
        Texture.Apply();
    }
}
