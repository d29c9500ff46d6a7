using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;

namespace Kelvane.ContentBuilder.Levels;

/// <summary>
/// One cell of a level source map: <c>kind[layers]</c>, then in any order <c>+kind[layers]</c>, a flow and
/// <c>*</c>, then <c>:piece</c>; for example <c>.</c> (a
/// plain cell), <c>b2</c> (a box of two layers), <c>j+w</c> (jelly under a wire cage), <c>.&gt;</c> (pieces flow
/// right), <c>.*</c> (new pieces enter here) or <c>.:H3</c> (a horizontal striped piece of colour 3).
/// </summary>
internal static class CellToken
{
    /// <summary>The kind letters, in the order of <see cref="SquareTypes"/>.</summary>
    public static readonly IReadOnlyDictionary<char, SquareTypes> Kinds = new Dictionary<char, SquareTypes>
    {
        ['_'] = SquareTypes.NONE,
        ['.'] = SquareTypes.EmptySquare,
        ['s'] = SquareTypes.SugarSquare,
        ['w'] = SquareTypes.WireBlock,
        ['o'] = SquareTypes.SolidBlock,
        ['t'] = SquareTypes.ThrivingBlock,
        ['j'] = SquareTypes.JellyBlock,
        ['@'] = SquareTypes.SpiralBlock,
        ['u'] = SquareTypes.UndestrBlock,
        ['b'] = SquareTypes.BoxBlock,
        ['r'] = SquareTypes.RopeBlock,
        ['p'] = SquareTypes.SpoonBlock,
        ['g'] = SquareTypes.SwimRingBlock,
        ['c'] = SquareTypes.CakeSquare,
        ['l'] = SquareTypes.LampBlock,
    };

    /// <summary>The piece letters after ':'; a digit alone is a plain piece of that colour.</summary>
    public static readonly IReadOnlyDictionary<char, ItemsTypes> Pieces = new Dictionary<char, ItemsTypes>
    {
        ['H'] = ItemsTypes.HORIZONTAL_STRIPED,
        ['V'] = ItemsTypes.VERTICAL_STRIPED,
        ['P'] = ItemsTypes.PACKAGE,
        ['M'] = ItemsTypes.MARMALADE,
        ['C'] = ItemsTypes.MULTICOLOR,
        ['B'] = ItemsTypes.BALLON,
        ['I'] = ItemsTypes.INGREDIENT,
        ['T'] = ItemsTypes.TimeBomb,
        ['X'] = ItemsTypes.INIT_EMPTY,
    };

    private static readonly Dictionary<char, Vector2> Flows = new()
    {
        ['v'] = new Vector2(0, -1),
        ['^'] = new Vector2(0, 1),
        ['<'] = new Vector2(-1, 0),
        ['>'] = new Vector2(1, 0),
    };

    /// <summary>The cell at (<paramref name="col"/>, <paramref name="row"/>) that <paramref name="token"/> describes.</summary>
    /// <exception cref="FormatException">The token does not follow the cell grammar.</exception>
    public static SquareBlocks Parse(string token, int col, int row)
    {
        var at = 0;
        var cell = new SquareBlocks
        {
            position = new(col, row),
            subManagerPosition = HoneyDrops.Scripts.Core.Vector2Int.None,
        };
        (cell.block, cell.blockLayer) = Kind(token, ref at);
        if (cell.block == SquareTypes.NONE) cell.blockLayer = 0;
        while (at < token.Length && token[at] != ':')
        {
            var c = token[at++];
            if (c == '+' && cell.obstacle == SquareTypes.NONE)
            {
                (cell.obstacle, cell.obstacleLayer) = Kind(token, ref at);
                if (cell.obstacle is SquareTypes.NONE or SquareTypes.EmptySquare) throw Bad(token, "'+' stacks a block kind on the cell, not '_' or '.'");
            }
            else if (Flows.TryGetValue(c, out var flow)) cell.direction = flow;
            else if (c == '*') cell.enterSquare = true;
            else throw Bad(token, $"'{c}' is not a stacked kind (+), a flow (v ^ < >), an enter mark (*) or ':' before a piece");
        }
        if (at < token.Length) cell.item = Piece(token, token[(at + 1)..]);
        if (cell.block == SquareTypes.NONE && (cell.item is not null || cell.enterSquare || cell.obstacle != SquareTypes.NONE))
            throw Bad(token, "a hole ('_') holds nothing");
        return cell;
    }

    private static (SquareTypes Kind, int Layers) Kind(string token, ref int at)
    {
        if (at >= token.Length || !Kinds.TryGetValue(token[at], out var kind))
            throw Bad(token, $"a cell starts with a kind letter ({string.Concat(Kinds.Keys)})");
        at++;
        var start = at;
        while (at < token.Length && char.IsAsciiDigit(token[at])) at++;
        var layers = at > start ? int.Parse(token.AsSpan(start, at - start), System.Globalization.CultureInfo.InvariantCulture) : 1;
        if (layers < 1 || layers > 9) throw Bad(token, $"{layers} layers: write 1 to 9");
        return (kind, layers);
    }

    private static ItemForEditor Piece(string token, string piece)
    {
        if (piece.Length == 1 && char.IsAsciiDigit(piece[0])) return new ItemForEditor { ItemType = ItemsTypes.NONE, Color = Colour(token, piece[0]) };
        if (piece.Length is < 1 or > 2 || !Pieces.TryGetValue(piece[0], out var type))
            throw Bad(token, $"a piece is a colour digit or a piece letter ({string.Concat(Pieces.Keys)}) with an optional colour digit");
        return new ItemForEditor { ItemType = type, Color = piece.Length == 2 ? Colour(token, piece[1]) : 0 };
    }

    private static int Colour(string token, char digit) =>
        digit is >= '0' and <= '5' ? digit - '0' : throw Bad(token, $"colour {digit}: the colours are 0 to 5");

    private static FormatException Bad(string token, string reason) => new($"cell \"{token}\": {reason}");
}
