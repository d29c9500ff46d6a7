using HoneyDrops.Scripts.Blocks;

namespace HoneyDrops.Scripts.Level;

public sealed partial class FieldBoard
{
    /// <summary>
    /// The enter cell of the square's flow: walking back through previous cells, the first enter cell that is not
    /// a hole; the cell where the walk ends when there is none. A loop ends the walk at the cell before the revisit.
    /// </summary>
    public Square GetEnterPoint(Square square)
    {
        var current = square;
        var walk = FlowLoop.NewWalk();
        FlowLoop.Visit(current, walk);
        while (true)
        {
            var prev = current.GetPreviousSquare(false);
            if (prev is null) return current;
            if (prev.isEnterPoint && !prev.IsNone()) return prev;
            if (!FlowLoop.Visit(prev, walk))
            {
                FlowLoop.Report(prev, "GetEnterPoint");
                return current;
            }
            current = prev;
        }
    }

    /// <summary>
    /// Every flow sequence of the board, each ordered from the last cell of the flow (index 0) up to its head:
    /// first those that start at enter cells, then those of the cells no enter cell reaches.
    /// </summary>
    public List<List<Square>> GetSquareSequence()
    {
        var sequences = new List<List<Square>>();
        var covered = new HashSet<Square>();
        foreach (var square in Cells())
            if (square.isEnterPoint) AddSequence(sequences, covered, square);
        foreach (var square in Cells())
        {
            if (covered.Contains(square)) continue;
            AddSequence(sequences, covered, HeadOf(square));
        }
        return sequences;
    }

    /// <summary>The cells of the sequences that contain <paramref name="square"/>.</summary>
    public List<Square> GetCurrentSequence(Square square)
    {
        var cells = new List<Square>();
        foreach (var sequence in _sequences)
            if (sequence.Contains(square)) cells.AddRange(sequence);
        return cells;
    }

    /// <summary>
    /// Gives every cell of every sequence its place (<c>orderInSequence</c>) and the sequence itself; a cell met in
    /// several sequences keeps the last.
    /// </summary>
    public void SetOrderInSequence()
    {
        _sequences = GetSquareSequence();
        foreach (var sequence in _sequences)
            for (var i = 0; i < sequence.Count; i++)
            {
                sequence[i].orderInSequence = i;
                sequence[i].sequence = sequence;
            }
    }

    private static void AddSequence(List<List<Square>> sequences, HashSet<Square> covered, Square head)
    {
        var list = new List<Square> { head };
        var seen = new HashSet<Square> { head };
        for (var next = head.GetNextSquare(); next is not null && !next.IsNone(); next = next.GetNextSquare())
        {
            if (!seen.Add(next))
            {
                FlowLoop.Report(next, "GetSquareSequence");
                break;
            }
            list.Add(next);
        }
        list.Reverse();
        covered.UnionWith(list);
        sequences.Add(list);
    }

    /// <summary>The head of a cell's flow: back through previous cells while they exist and are not holes.</summary>
    private static Square HeadOf(Square square)
    {
        var current = square;
        var seen = new HashSet<Square> { current };
        while (current.GetPreviousSquare(false) is { } prev && !prev.IsNone())
        {
            if (!seen.Add(prev))
            {
                FlowLoop.Report(prev, "GetSquareSequence");
                break;
            }
            current = prev;
        }
        return current;
    }
}
