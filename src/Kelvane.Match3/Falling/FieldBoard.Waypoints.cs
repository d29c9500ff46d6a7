using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Level;

public sealed partial class FieldBoard
{
    /// <summary>
    /// The cells from <paramref name="start"/> to <paramref name="destination"/> along the flow, as waypoints;
    /// the walk stops at a cell that is not free, and a step through a teleport is marked as a jump.
    /// </summary>
    public List<Waypoint> GetWaypoints(Square? start, Square destination, List<Square> cells)
    {
        var waypoints = new List<Waypoint>();
        AddWaypoints(start, destination, cells, waypoints);
        return waypoints;
    }

    /// <summary><see cref="GetWaypoints"/> into <paramref name="waypoints"/>, for falls that reuse their lists.</summary>
    internal static void AddWaypoints(Square? start, Square destination, List<Square> cells, List<Waypoint> waypoints)
    {
        var walk = FlowLoop.NewWalk();
        var current = start;
        while (current is not null && current != destination && FlowLoop.Visit(current, walk))
        {
            var next = current.nextSquare;
            if (cells.Count == 0) cells.Add(current);
            if (next is null || !next.IsFree()) break;
            cells.Add(next);
            current = next;
        }
        for (var i = 0; i < cells.Count; i++)
        {
            var jump = i > 0 && cells[i - 1].teleportDestination == cells[i];
            waypoints.Add(Waypoint.At(cells[i], jump));
        }
    }
}
