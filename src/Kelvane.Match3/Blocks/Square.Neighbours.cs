using System.Numerics;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>
    /// The cell below (row + 1). With <paramref name="considerRestrictions"/> a border in that direction gives none;
    /// without <paramref name="safe"/> a cell off the board gives none, with it the coordinates are clamped.
    /// </summary>
    public Square? GetNeighborBottom(bool considerRestrictions = true, bool safe = false) =>
        Neighbour(Directions.Down, col, row + 1, considerRestrictions, safe);

    public Square? GetNeighborTop(bool considerRestrictions = true, bool safe = false) =>
        Neighbour(Directions.Up, col, row - 1, considerRestrictions, safe);

    public Square? GetNeighborLeft(bool considerRestrictions = true, bool safe = false) =>
        Neighbour(Directions.Left, col - 1, row, considerRestrictions, safe);

    public Square? GetNeighborRight(bool considerRestrictions = true, bool safe = false) =>
        Neighbour(Directions.Right, col + 1, row, considerRestrictions, safe);

    /// <summary>The existing bottom, top, left and right neighbours, in that order (restrictions honoured).</summary>
    public List<Square> GetAllNeghborsCross()
    {
        var list = new List<Square>(4);
        AddIfAny(list, GetNeighborBottom());
        AddIfAny(list, GetNeighborTop());
        AddIfAny(list, GetNeighborLeft());
        AddIfAny(list, GetNeighborRight());
        return list;
    }

    /// <summary>The existing bottom and top neighbours (restrictions honoured).</summary>
    public List<Square> GetVerticalNeghbors()
    {
        var list = new List<Square>(2);
        AddIfAny(list, GetNeighborBottom());
        AddIfAny(list, GetNeighborTop());
        return list;
    }

    public bool IsDirectionRestricted(Vector2 lookup)
    {
        foreach (var restricted in directionRestriction)
            if (restricted == lookup) return true;
        return false;
    }

    /// <summary>Blocks neighbour lookups (with restrictions) in <paramref name="lookup"/>'s direction.</summary>
    public void SetSquareRestriction(Vector2 lookup)
    {
        if (!IsDirectionRestricted(lookup)) directionRestriction.Add(lookup);
    }

    public Vector2 GetReverseDirection() => -direction;

    /// <summary>The neighbour in a flow direction (restrictions checked, not safe); none for any other direction.</summary>
    public Square? GetNeighborInDirection(Vector2 flow)
    {
        if (flow == Directions.Down) return GetNeighborBottom();
        if (flow == Directions.Up) return GetNeighborTop();
        if (flow == Directions.Left) return GetNeighborLeft();
        if (flow == Directions.Right) return GetNeighborRight();
        return null;
    }

    private Square? Neighbour(Vector2 lookup, int c, int r, bool considerRestrictions, bool safe)
    {
        if (considerRestrictions && IsDirectionRestricted(lookup)) return null;
        return field?.GetSquare(c, r, safe);
    }

    private static void AddIfAny(List<Square> list, Square? square)
    {
        if (square is not null) list.Add(square);
    }
}
