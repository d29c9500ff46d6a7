using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Hints;

/// <summary>
/// What the move finder needs of a board, read once per scan into flat arrays (cell index = col + cols * row), so
/// that the pattern search is plain array reads. Reused between scans; it never changes the board.
/// </summary>
internal sealed class BoardSnapshot
{
    /// <summary>Border bits: a border on that side of the cell stops lookups across it.</summary>
    public const byte BorderDown = 1, BorderUp = 2, BorderLeft = 4, BorderRight = 8;

    /// <summary>Highest colour code the finder looks at; colourless kinds carry codes far above it.</summary>
    public const int MaxColour = 63;

    public int Cols;

    public int Rows;

    /// <summary>The colour of a piece that can take part in a match (-1: no cell, no piece, or a piece that cannot).</summary>
    public sbyte[] Colour = [];

    public bool[] CanOut = [];

    public bool[] CanIn = [];

    public byte[] Borders = [];

    public Item?[] Items = [];

    /// <summary>The cell holds a piece of a kind other than plain (a candidate for the bonus pair).</summary>
    public bool[] HasBonus = [];

    /// <summary>Bit c set when some qualifying piece has colour c.</summary>
    public ulong ColoursPresent;

    /// <summary>Reads <paramref name="board"/>; with <paramref name="tutorialOnly"/> only pieces marked for the tutorial qualify.</summary>
    public void Read(FieldBoard board, bool tutorialOnly)
    {
        Cols = board.fieldData.maxCols;
        Rows = board.fieldData.maxRows;
        var size = Cols * Rows;
        if (Colour.Length != size)
        {
            Colour = new sbyte[size];
            CanOut = new bool[size];
            CanIn = new bool[size];
            Borders = new byte[size];
            Items = new Item?[size];
            HasBonus = new bool[size];
        }
        ColoursPresent = 0;
        var cells = board.squaresArray;
        for (var i = 0; i < size; i++)
        {
            var square = i < cells.Length ? cells[i] : null;
            if (square is null || square.IsNone())
            {
                Colour[i] = -1;
                CanOut[i] = CanIn[i] = false;
                Borders[i] = 0;
                Items[i] = null;
                HasBonus[i] = false;
                continue;
            }
            var item = square.Item;
            Items[i] = item;
            HasBonus[i] = item is not null && item.currentType != ItemsTypes.NONE;
            CanOut[i] = square.CanGoOut();
            CanIn[i] = square.CanGoInto();
            Borders[i] = ReadBorders(square);
            var colour = item is null ? -1 : item.color;
            // A piece the matching never joins into a line or square (a colour bomb keeps a colour) cannot be
            // hinted as part of one: the game would take the swap back.
            var qualifies = item is { Combinable: true } && Square.JoinsColourMatches(item.currentType)
                && (!tutorialOnly || item.tutorialItem) && colour is >= 0 and <= MaxColour;
            Colour[i] = qualifies ? (sbyte)colour : (sbyte)-1;
            if (qualifies) ColoursPresent |= 1UL << colour;
        }
    }

    private static byte ReadBorders(Square square)
    {
        if (square.directionRestriction.Count == 0) return 0;
        byte bits = 0;
        if (square.IsDirectionRestricted(Directions.Down)) bits |= BorderDown;
        if (square.IsDirectionRestricted(Directions.Up)) bits |= BorderUp;
        if (square.IsDirectionRestricted(Directions.Left)) bits |= BorderLeft;
        if (square.IsDirectionRestricted(Directions.Right)) bits |= BorderRight;
        return bits;
    }
}
