namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>
    /// How many of the four directions (bottom, top, right, left; restrictions considered) hold a neighbour and
    /// the cell beyond it both of colour <paramref name="color"/>, times 2: 2 or more means a piece of that colour
    /// here would complete a line of three.
    /// </summary>
    public int GetMatchColorAround(int color)
    {
        var count = 0;
        if (PairOf(color, static s => s.GetNeighborBottom())) count += 2;
        if (PairOf(color, static s => s.GetNeighborTop())) count += 2;
        if (PairOf(color, static s => s.GetNeighborRight())) count += 2;
        if (PairOf(color, static s => s.GetNeighborLeft())) count += 2;
        return count;
    }

    private bool PairOf(int color, Func<Square, Square?> step)
    {
        var first = step(this);
        if (first?.Item is not { } a || a.color != color) return false;
        var second = step(first);
        return second?.Item is { } b && b.color == color;
    }
}
