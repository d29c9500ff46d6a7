using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>
    /// The same-coloured pieces connected to this cell through its four neighbours (restrictions honoured), or an
    /// empty list when fewer than <paramref name="matches"/>.
    /// </summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3,
        HashSet<Item>? countedSquaresGlobal = null)
    {
        if (item is not { } start || !CanJoin(start, start.color)) return [];
        // Every settled piece asks, and most find no match: the fill runs in a reused list, copied out only for a match.
        var counted = t_floodFill ??= new List<Item>(16);
        counted.Clear();
        FindMoreMatches(start.color, counted, separating, countedSquaresGlobal);
        List<Item> found = counted.Count < matches ? [] : [.. counted];
        counted.Clear();
        return found;
    }

    [ThreadStatic] private static List<Item>? t_floodFill;

    /// <summary>The flood fill behind <see cref="FindMatchesAround"/>: adds this cell's piece and spreads from it.</summary>
    public void FindMoreMatches(int spr_COLOR, List<Item> countedSquares, FindSeparating separating,
        HashSet<Item>? countedSquaresGlobal)
    {
        if (item is not { } piece || countedSquares.Contains(piece) || !CanJoin(piece, spr_COLOR)) return;
        if (countedSquaresGlobal is not null && !countedSquaresGlobal.Add(piece)) return;
        countedSquares.Add(piece);
        if (separating != FindSeparating.HORIZONTAL)
        {
            GetNeighborTop()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborBottom()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }
        if (separating != FindSeparating.VERTICAL)
        {
            GetNeighborLeft()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborRight()?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }
    }

    /// <summary>
    /// The longest run (0 to 2) of pieces of colour <paramref name="col"/> next to this cell in any one of the four
    /// directions (restrictions considered): 2 means a piece of that colour here would complete a line of three.
    /// </summary>
    public int GetMatchColorAround(int col)
    {
        var longest = 0;
        longest = Math.Max(longest, RunOf(col, static s => s.GetNeighborBottom()));
        longest = Math.Max(longest, RunOf(col, static s => s.GetNeighborTop()));
        longest = Math.Max(longest, RunOf(col, static s => s.GetNeighborRight()));
        longest = Math.Max(longest, RunOf(col, static s => s.GetNeighborLeft()));
        return longest;
    }

    private int RunOf(int color, Func<Square, Square?> step)
    {
        var first = step(this);
        if (first?.Item is not { } a || a.color != color) return 0;
        return step(first)?.Item is { } b && b.color == color ? 2 : 1;
    }

    /// <summary>Whether pieces of <paramref name="type"/> take part in matches of their colour (ingredients and colour bombs never do).</summary>
    internal static bool JoinsColourMatches(ItemsTypes type) => type is not (ItemsTypes.INGREDIENT or ItemsTypes.MULTICOLOR);

    private static bool CanJoin(Item piece, int color)
    {
        if (piece.destroying || piece.falling || piece.color != color || !piece.Combinable) return false;
        if (!JoinsColourMatches(piece.currentType)) return false;
        return piece.Level is not { onlyFalling: true } || piece.justCreatedItem;
    }
}
