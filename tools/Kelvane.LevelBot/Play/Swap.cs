namespace Kelvane.LevelBot.Play;

/// <summary>A swap of the piece at (<see cref="Col"/>, <see cref="Row"/>) with its neighbour one step (dx, dy) away; rows grow downward.</summary>
internal readonly record struct Swap(int Col, int Row, int Dx, int Dy)
{
    public int ToCol => Col + Dx;

    public int ToRow => Row + Dy;

    public override string ToString() => $"({Col},{Row})->({ToCol},{ToRow})";
}
