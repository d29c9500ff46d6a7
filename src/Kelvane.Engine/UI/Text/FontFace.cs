using StbTrueTypeSharp;

namespace Kelvane.Engine.UI;

/// <summary>
/// One face of a TrueType file (a face of a collection is picked by index) and its measurements: vertical metrics,
/// advances, kerning and coverage bitmaps per code point, all at a given pixel height.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;

    private FontFace(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        (Ascent, Descent, LineGap) = (ascent, descent, lineGap);
    }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The face, or null when the bytes are not a TrueType / OpenType font (or hold no such face).</summary>
    public static FontFace? Open(byte[] data, int faceIndex)
    {
        if (data.Length < 12) return null;
        int offset;
        fixed (byte* bytes = data)
        {
            if (faceIndex < 0 || faceIndex >= Math.Max(1, StbTrueType.stbtt_GetNumberOfFonts(bytes))) return null;
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(bytes, faceIndex);
        }
        if (offset < 0) return null;
        var info = StbTrueType.CreateFont(data, offset);
        return info is null ? null : new FontFace(info);
    }

    public float ScaleForPixelHeight(float pixels) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixels);

    public bool HasGlyph(int codePoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codePoint) != 0;

    /// <summary>The advance of a code point in font units.</summary>
    public int Advance(int codePoint)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codePoint, &advance, &bearing);
        return advance;
    }

    public int Kerning(int first, int second) => StbTrueType.stbtt_GetCodepointKernAdvance(_info, first, second);

    /// <summary>
    /// The coverage bitmap of a code point (rows top first) and its box relative to the pen on the baseline (y down).
    /// </summary>
    public (byte[] Pixels, int Width, int Height, int X0, int Y0) Rasterize(int codePoint, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(_info, codePoint, scale, scale, &x0, &y0, &x1, &y1);
        int width = Math.Max(0, x1 - x0), height = Math.Max(0, y1 - y0);
        var pixels = new byte[width * height];
        if (width > 0 && height > 0)
            fixed (byte* output = pixels)
                StbTrueType.stbtt_MakeCodepointBitmap(_info, output, width, height, width, scale, scale, codePoint);
        return (pixels, width, height, x0, y0);
    }

    public void Dispose() => _info.Dispose();
}
