namespace Kelvane.Engine.Assets;

/// <summary>An image's RGBA32 pixels, top row first, before they become a <see cref="Texture2D"/>.</summary>
internal readonly record struct DecodedImage(int Width, int Height, byte[] Pixels);
