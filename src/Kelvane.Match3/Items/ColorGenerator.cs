using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>Random colours for new pieces that never complete a ready line of three.</summary>
[LuaBound]
public static class ColorGenerator
{
    /// <summary>
    /// A colour in [0, the level's colour limit) that no neighbour pair around <paramref name="square"/> already
    /// holds; when all but one colour are excluded the first draw stands. Only the cell and the colour to avoid
    /// are used of the arguments.
    /// </summary>
    public static int GenColor(Square? square, int maxColors = 6, int exceptColor = -1, ItemsTypes[]? types = null)
    {
        var limit = LevelManager.THIS?.levelData?.colorLimit ?? maxColors;
        if (limit <= 0) limit = maxColors;
        Span<bool> excluded = stackalloc bool[limit];
        var excludedCount = 0;
        if (square is not null)
            for (var c = 0; c < limit; c++)
                if (square.GetMatchColorAround(c) >= 2)
                {
                    excluded[c] = true;
                    excludedCount++;
                }
        var random = GameEngine.Current.Random;
        var color = random.Range(0, limit);
        while (excluded[color] && excludedCount < limit - 1) color = random.Range(0, limit);
        if (color == exceptColor) color = Math.Clamp(color, 0, limit);
        return color;
    }
}
