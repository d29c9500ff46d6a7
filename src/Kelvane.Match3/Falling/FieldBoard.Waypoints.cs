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
        var visited = new HashSet<Square>();
        var current = start;
        while (current is not null && current != destination && visited.Add(current))
        {
            var next = current.nextSquare;
            if (cells.Count == 0) cells.Add(current);
            if (next is null || !next.IsFree()) break;
            cells.Add(next);
            current = next;
        }
        var waypoints = new List<Waypoint>(cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            var jump = i > 0 && cells[i - 1].teleportDestination == cells[i];
            waypoints.Add(Waypoint.At(cells[i], jump));
        }
        return waypoints;
    }
}
