/*
 * Holds the colour that recipes write as hex text and paints hand to the canvas. Parse yields
 * channels in 0..1, and Lerp mixes all four, alpha included.
 */
using System.Globalization;

namespace Kelvane.ContentBuilder.Art;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Parse(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier,
                CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"\"{text}\" is not a colour; write #rrggbb or #rrggbbaa");
        // Six digits get an opaque alpha byte, so "#102030" is read like "#102030ff".
        if (text.Length == 7) value = (value << 8) | 0xff;
        return new Rgba(((value >> 24) & 0xff) / 255f, ((value >> 16) & 0xff) / 255f, ((value >> 8) & 0xff) / 255f,
            (value & 0xff) / 255f);
    }

    /// <summary>
    /// Does not limit t; the gradients clamp it to 0..1 before calling.
    /// </summary>
    public static Rgba Lerp(Rgba from, Rgba to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);

    /// <summary>
    /// Scales the present alpha and does not replace it: 0.5 with factor 0.5 gives 0.25.
    /// </summary>
    public Rgba WithAlpha(float factor) => this with { A = A * factor };
}
