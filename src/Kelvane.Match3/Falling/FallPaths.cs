using HoneyDrops.Scripts.Blocks;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// Waypoint lists reused by falls: a fall takes one when it starts and gives it back when it ends (or is stopped),
/// so the pieces falling after every match allocate no paths. Per thread, as engines may run on several.
/// </summary>
internal static class FallPaths
{
    [ThreadStatic] private static Stack<List<Waypoint>>? t_free;
    [ThreadStatic] private static List<Square>? t_cells;

    public static List<Waypoint> Rent() => t_free is { Count: > 0 } free ? free.Pop() : new List<Waypoint>(16);

    public static void Return(List<Waypoint> path)
    {
        path.Clear();
        (t_free ??= new()).Push(path);
    }

    /// <summary>An empty list for the cells a path walks through; the caller clears it when done.</summary>
    public static List<Square> Cells()
    {
        var cells = t_cells ??= new(16);
        cells.Clear();
        return cells;
    }
}
