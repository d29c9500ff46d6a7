using Kelvane.Engine;
using Kelvane.Engine.Assets;
using StbImageWriteSharp;

namespace Kelvane.TestSupport.Content;

/// <summary>Small PNG files made in memory for fixtures.</summary>
public static class TestImages
{
    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, Color32 fill)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(fill, width * height).ToArray());
        return texture.EncodeToPNG();
    }

    /// <summary>A JPEG of one colour (JPEG is lossy: decoded colours come back close, not equal).</summary>
    public static byte[] Jpeg(int width, int height, Color32 fill, int quality = 90)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = fill.R;
            pixels[i + 1] = fill.G;
            pixels[i + 2] = fill.B;
            pixels[i + 3] = fill.A;
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    /// <summary>A PNG whose pixel (x, y), counted from the bottom left, is (x, y, 7, 255): every pixel tells where it is.</summary>
    public static byte[] Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            pixels[y * width + x] = new Color32((byte)x, (byte)y, 7, 255);
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }
}
