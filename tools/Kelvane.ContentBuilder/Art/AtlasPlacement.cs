namespace Kelvane.ContentBuilder.Art;

/// <summary>Where a sprite sits in its atlas, in pixels from the image's top-left corner.</summary>
public sealed record AtlasPlacement(string Name, int X, int Y, int Width, int Height);
