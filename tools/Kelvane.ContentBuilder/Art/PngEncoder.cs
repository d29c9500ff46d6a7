/*
 * Encodes a canvas as PNG bytes in memory, from the straight-alpha bytes that ToRgbaBytes makes of
 * its premultiplied floats.
 */
using StbImageWriteSharp;

namespace Kelvane.ContentBuilder.Art;

public static class PngEncoder
{
    public static byte[] Encode(Canvas canvas)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(canvas.ToRgbaBytes(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, buffer);
        return buffer.ToArray();
    }
}
