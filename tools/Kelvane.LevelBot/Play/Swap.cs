namespace Kelvane.LevelBot.Play;

/// <summary>
/// A swap of the piece at (<see cref="Col"/>, <see cref="Row"/>) with its neighbour one step (dx, dy) away (rows grow
/// downward); with no step, a double tap on the piece.
/// </summary>
internal readonly record struct Swap(int Col, int Row, int Dx, int Dy)
{
    public bool IsTap => Dx == 0 && Dy == 0;

    public int ToCol => Col + Dx;

    public int ToRow => Row + Dy;

    public override string ToString() => IsTap ? $"tap ({Col},{Row})" : $"({Col},{Row})->({ToCol},{ToRow})";
}
