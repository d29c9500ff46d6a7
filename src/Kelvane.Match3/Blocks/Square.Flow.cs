namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>The last flow walk that passed this cell (<see cref="FlowLoop.Visit"/>).</summary>
    internal int flowWalkMark;

    public Square? GetNextSquare() => nextSquare;

    /// <summary>
    /// The cell whose flow leads here: the teleport origin, else the bottom neighbour flowing up, the top one flowing
    /// down, the left one flowing right or the right one flowing left (restrictions checked), else none.
    /// </summary>
    public Square? GetPreviousSquare(bool safe = false)
    {
        if (teleportOrigin is not null) return teleportOrigin;
        if (GetNeighborBottom(true, safe) is { } bottom && bottom != this && bottom.direction == Directions.Up) return bottom;
        if (GetNeighborTop(true, safe) is { } top && top != this && top.direction == Directions.Down) return top;
        if (GetNeighborLeft(true, safe) is { } left && left != this && left.direction == Directions.Right) return left;
        if (GetNeighborRight(true, safe) is { } right && right != this && right.direction == Directions.Left) return right;
        return null;
    }

    /// <summary>
    /// The farthest empty cell reachable from here along the flow: the walk goes on through next cells that exist,
    /// are not holes, hold no item and can be entered, and stops before a teleport jump that would skip more than
    /// one place of <paramref name="originSquare"/>'s sequence. A flow that loops ends the walk (logged once).
    /// </summary>
    public Square GetNextSquareRecursively(Square originSquare)
    {
        var current = this;
        var walk = FlowLoop.NewWalk();
        FlowLoop.Visit(current, walk);
        while (true)
        {
            var next = current.nextSquare;
            if (next is null || next.IsNone() || next.Item is not null || !next.CanGoInto()) return current;
            var jump = Math.Abs(next.col - current.col) + Math.Abs(next.row - current.row) >= 2;
            if (jump && originSquare.orderInSequence - next.orderInSequence > 1) return current;
            if (!FlowLoop.Visit(next, walk))
            {
                FlowLoop.Report(next, "GetNextSquareRecursively");
                return current;
            }
            current = next;
        }
    }

    /// <summary>Cells of <see cref="sequence"/> with a greater <see cref="orderInSequence"/>, in ascending order.</summary>
    public Square[] GetSeqBeforeFromThis()
    {
        var before = new List<Square>();
        foreach (var s in sequence)
            if (s.orderInSequence > orderInSequence) before.Add(s);
        before.Sort(static (a, b) => a.orderInSequence.CompareTo(b.orderInSequence));
        return [.. before];
    }

    /// <summary>
    /// True when a cell above in the flow cannot be left or entered or is a hole, or this cell's top layer cannot
    /// be destroyed; always false for an enter cell.
    /// </summary>
    public bool IsHaveSolidAbove()
    {
        if (isEnterPoint) return false;
        if (GetSubSquare().undestroyable) return true;
        foreach (var s in sequenceBeforeThisSquare)
        {
            if (s.IsNone()) return true;
            var top = s.GetSubSquare();
            if (!top.canMoveOut || !top.canMoveIn) return true;
        }
        return false;
    }
}
