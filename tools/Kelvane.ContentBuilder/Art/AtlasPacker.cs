namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// Places sprites on shelves, tallest first, in the smallest power-of-two image (each side 64 to 4096) that holds
/// them. The order is fixed by size and name, so the same recipe always gives the same atlas.
/// </summary>
public static class AtlasPacker
{
    public const int MaxSize = 4096;

    public static (int Width, int Height, IReadOnlyList<AtlasPlacement> Placements) Pack(IReadOnlyList<SpriteRecipe> sprites, int padding)
    {
        var ordered = sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var sides = Enumerable.Range(6, 7).Select(power => 1 << power).ToList();
        var shapes = from width in sides from height in sides orderby width * height, width select (width, height);
        foreach (var (width, height) in shapes)
        {
            if (TryPack(ordered, padding, width, height) is { } placements) return (width, height, placements);
        }
        throw new FormatException($"the sprites do not fit in one {MaxSize}x{MaxSize} atlas; split the recipe");
    }

    private static List<AtlasPlacement>? TryPack(List<SpriteRecipe> sprites, int padding, int width, int height)
    {
        var placements = new List<AtlasPlacement>();
        int x = padding, y = padding, shelf = 0;
        foreach (var sprite in sprites)
        {
            if (x + sprite.Width + padding > width)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            if (x + sprite.Width + padding > width || y + sprite.Height + padding > height) return null;
            placements.Add(new AtlasPlacement(sprite.Name, x, y, sprite.Width, sprite.Height));
            x += sprite.Width + padding;
            shelf = Math.Max(shelf, sprite.Height);
        }
        return placements;
    }
}
