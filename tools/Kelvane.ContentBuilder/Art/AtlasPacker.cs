namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// Places sprites on shelves, tallest first, in the smallest square power-of-two image (up to 4096) that holds
/// them. The order is fixed by size and name, so the same recipe always gives the same atlas.
/// </summary>
public static class AtlasPacker
{
    public const int MaxSize = 4096;

    public static (int Size, IReadOnlyList<AtlasPlacement> Placements) Pack(IReadOnlyList<SpriteRecipe> sprites, int padding)
    {
        var ordered = sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        for (var size = 64; size <= MaxSize; size *= 2)
        {
            if (TryPack(ordered, padding, size) is { } placements) return (size, placements);
        }
        throw new FormatException($"the sprites do not fit in one {MaxSize}x{MaxSize} atlas; split the recipe");
    }

    private static List<AtlasPlacement>? TryPack(List<SpriteRecipe> sprites, int padding, int size)
    {
        var placements = new List<AtlasPlacement>();
        int x = padding, y = padding, shelf = 0;
        foreach (var sprite in sprites)
        {
            if (x + sprite.Width + padding > size)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            if (x + sprite.Width + padding > size || y + sprite.Height + padding > size) return null;
            placements.Add(new AtlasPlacement(sprite.Name, x, y, sprite.Width, sprite.Height));
            x += sprite.Width + padding;
            shelf = Math.Max(shelf, sprite.Height);
        }
        return placements;
    }
}
