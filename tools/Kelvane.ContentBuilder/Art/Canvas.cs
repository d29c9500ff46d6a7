namespace Kelvane.ContentBuilder.Art;

/// <summary>An RGBA image in premultiplied floats that layers are blended onto with "source over".</summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends <paramref name="color"/> at the pixel, weighted by how much of the pixel the shape covers.</summary>
    public void Blend(int x, int y, Rgba color, float coverage)
    {
        var alpha = color.A * coverage;
        if (alpha <= 0) return;
        var i = (y * Width + x) * 4;
        var keep = 1 - alpha;
        _pixels[i] = color.R * alpha + _pixels[i] * keep;
        _pixels[i + 1] = color.G * alpha + _pixels[i + 1] * keep;
        _pixels[i + 2] = color.B * alpha + _pixels[i + 2] * keep;
        _pixels[i + 3] = alpha + _pixels[i + 3] * keep;
    }

    /// <summary>Copies this image into <paramref name="target"/> with its top-left corner at (x, y).</summary>
    public void CopyTo(Canvas target, int x, int y)
    {
        for (var row = 0; row < Height; row++)
        {
            Array.Copy(_pixels, row * Width * 4, target._pixels, ((y + row) * target.Width + x) * 4, Width * 4);
        }
    }

    /// <summary>Straight-alpha RGBA bytes, rows from the top, as image encoders expect.</summary>
    public byte[] ToRgbaBytes()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            var a = _pixels[i + 3];
            if (a <= 0) continue;
            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
