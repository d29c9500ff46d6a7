/*
 * Does colour arithmetic on float channels that may leave 0 to 1; they are clamped just on
 * conversion to bytes. Parsed text passes through Color32, so its channels are multiples of 1/255.
 */
using System.Globalization;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine;

/// <summary>A colour with float channels, usually 0 to 1.</summary>
[LuaBound]
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between the end colours: a t of 1.5 gives b, not a point beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Callers see opaque white whenever parsing returns false.
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so shift them up and append 255: FF8000 becomes FF8000FF.
        if (text.Length == 7) value = (value << 8) | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value).ToColor();
        return true;
    }

    /// <summary>
    /// Clamping first keeps the cast from overflowing; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
