namespace Kelvane.Engine.UI;

/// <summary>
/// A rasterised code point at one pixel size: where it lies in the atlas (pixels from the bottom left), its box
/// relative to the pen on the baseline (y up) and how far the pen moves after it.
/// </summary>
internal readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, float Left, float Top, float Advance);
