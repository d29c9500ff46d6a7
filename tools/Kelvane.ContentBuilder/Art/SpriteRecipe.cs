namespace Kelvane.ContentBuilder.Art;

/// <summary>One sprite of an atlas: its name, its size in pixels and the layers drawn bottom to top.</summary>
public sealed record SpriteRecipe(string Name, int Width, int Height, IReadOnlyList<ShapeLayer> Layers)
{
    public Canvas Draw()
    {
        var canvas = new Canvas(Width, Height);
        foreach (var layer in Layers) layer.Draw(canvas);
        return canvas;
    }
}
