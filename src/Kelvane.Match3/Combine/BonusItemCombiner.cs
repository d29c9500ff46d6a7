using HoneyDrops.Scripts.Core;
using System.Numerics;
using System.Text;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// Recognises the bonus a match makes by comparing its shape with the bonus patterns (5 by 5 grids carried by the
/// bonus templates), tried in order of priority.
/// </summary>
[LuaBound]
public sealed class BonusItemCombiner
{
    public const int maxCols = 5;

    public const int maxRows = 5;

    /// <summary>The cells of one 5 by 5 grid, row by row.</summary>
    public static readonly ItemTemplate[] strippedCombine = NewGrid();

    public List<TypeMatrix> bonusCombinesPatterns = [];

    /// <summary>Number of pattern sources found at the last load.</summary>
    public int bonusCombineListCount;

    /// <summary>Where the patterns come from; the item pool's bonus templates unless a test sets them.</summary>
    private int _smallestPattern = int.MaxValue;
    private readonly List<ItemsTypes> _fitting = [];

    public Func<IReadOnlyList<ItemCombineBehaviour>> sources = static () => ObjectPooler.Instance?.GetCombineBehaviours() ?? [];

    /// <summary>
    /// The bonus the group makes, or <see cref="ItemsTypes.NONE"/>; <paramref name="foundItems"/> receives the
    /// pieces the fitting pattern covers. Without a preferred type the patterns of the first (lowest) priority
    /// that fits decide; with one, that type is the answer only when one of its patterns fits.
    /// </summary>
    public ItemsTypes GetBonusCombine(Combine combine, List<Item> foundItems, ItemsTypes prioritiseItem)
    {
        foundItems.Clear();
        LoadPatternsIfNeeded();
        if (combine.items.Count < _smallestPattern) return ItemsTypes.NONE;
        var grid = GroupGrid.From(combine.items);
        if (grid is null) return ItemsTypes.NONE;
        var fitting = _fitting;
        fitting.Clear();
        int? fittingPriority = null;
        List<Item>? firstMatched = null;
        foreach (var typeMatrix in bonusCombinesPatterns)
        {
            if (fittingPriority is { } p && typeMatrix.priority != p && prioritiseItem == ItemsTypes.NONE) break;
            foreach (var matrix in typeMatrix.matrices)
            {
                var matched = grid.Fit(matrix);
                if (matched is null) continue;
                fitting.Add(typeMatrix.itemType);
                fittingPriority ??= typeMatrix.priority;
                if (prioritiseItem == ItemsTypes.NONE ? firstMatched is null : typeMatrix.itemType == prioritiseItem)
                    firstMatched = matched;
                break;
            }
        }
        var type = GetCombineType(prioritiseItem, fitting);
        if (type != ItemsTypes.NONE && firstMatched is not null) foundItems.AddRange(firstMatched);
        if (MatchLog.BonusCombinesShowLog)
        {
            MatchLog.Bonus(grid.Describe());
            if (type != ItemsTypes.NONE) MatchLog.Bonus(type + " detected");
        }
        return type;
    }

    /// <summary>None when nothing fits; the preferred type when it fits; else the fitting type of highest value.</summary>
    public static ItemsTypes GetCombineType(ItemsTypes prioritiseItem, List<ItemsTypes> types)
    {
        if (types.Count == 0) return ItemsTypes.NONE;
        if (prioritiseItem != ItemsTypes.NONE) return types.Contains(prioritiseItem) ? prioritiseItem : ItemsTypes.NONE;
        return types.Max();
    }

    private void LoadPatternsIfNeeded()
    {
        var found = sources();
        if (bonusCombinesPatterns.Count > 0 && bonusCombineListCount >= found.Count) return;
        bonusCombineListCount = found.Count;
        bonusCombinesPatterns = found
            .Where(static s => s.IsComplete)
            .GroupBy(static s => (s.priority, s.itemType))
            .OrderBy(static g => g.Key.priority)
            .Select(static g => BuildTypeMatrix(g.Key.itemType, g.Key.priority, g.SelectMany(static s => s.matrix)))
            .ToList();
        _smallestPattern = bonusCombinesPatterns.SelectMany(static t => t.matrices).Select(static m => m.matrix.Count).DefaultIfEmpty(int.MaxValue).Min();
    }

    private static TypeMatrix BuildTypeMatrix(ItemsTypes type, int priority, IEnumerable<ItemTemplates> patterns)
    {
        var striped = type is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED;
        int[] angles = striped ? [0, 180] : [0, 90, 180, 270];
        var result = new TypeMatrix { itemType = type, priority = priority };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pattern in patterns)
        foreach (var angle in angles)
        {
            var matrix = Trim(Rotate(pattern.items, angle));
            if (matrix.matrix.Count > 0 && seen.Add(Key(matrix))) result.matrices.Add(matrix);
        }
        return result;
    }

    /// <summary>Required cells turned about the grid centre (2, 2) by a multiple of 90 degrees.</summary>
    private static List<Vector2> Rotate(ItemTemplate[] cells, int angle)
    {
        var rotated = new List<Vector2>();
        foreach (var cell in cells)
        {
            if (!cell.item) continue;
            var x = cell.position.X - 2;
            var y = cell.position.Y - 2;
            var (rx, ry) = angle switch
            {
                90 => (-y, x),
                180 => (-x, -y),
                270 => (y, -x),
                _ => (x, y),
            };
            rotated.Add(new Vector2(rx + 2, ry + 2));
        }
        return rotated;
    }

    private static Matrix Trim(List<Vector2> cells)
    {
        var matrix = new Matrix();
        if (cells.Count == 0) return matrix;
        var minX = cells.Min(static c => c.X);
        var minY = cells.Min(static c => c.Y);
        foreach (var c in cells.OrderBy(static c => c.Y).ThenBy(static c => c.X))
            matrix.matrix.Add(new ItemTemplate { position = new Vector2(c.X - minX, c.Y - minY), item = true });
        matrix.width = (int)cells.Max(c => c.X - minX) + 1;
        matrix.height = (int)cells.Max(c => c.Y - minY) + 1;
        matrix.nodeItem = matrix.matrix[0].position;
        return matrix;
    }

    private static string Key(Matrix matrix) =>
        string.Join(";", matrix.matrix.Select(static c => $"{c.position.X},{c.position.Y}"));

    private static ItemTemplate[] NewGrid()
    {
        var grid = new ItemTemplate[maxCols * maxRows];
        for (var i = 0; i < grid.Length; i++) grid[i] = new ItemTemplate { position = new Vector2(i % maxCols, i / maxCols) };
        return grid;
    }

    /// <summary>A match laid out on a grid of its own bounds: which cells hold one of its pieces.</summary>
    private sealed class GroupGrid
    {
        private readonly Item?[,] _cells;

        private GroupGrid(Item?[,] cells) => _cells = cells;

        private int Width => _cells.GetLength(0);

        private int Height => _cells.GetLength(1);

        public static GroupGrid? From(List<Item> items)
        {
            if (items.Count == 0) return null;
            var minX = int.MaxValue;
            var minY = int.MaxValue;
            var maxX = int.MinValue;
            var maxY = int.MinValue;
            foreach (var item in items)
            {
                var p = item.BoardPosition;
                minX = Math.Min(minX, (int)p.X);
                minY = Math.Min(minY, (int)p.Y);
                maxX = Math.Max(maxX, (int)p.X);
                maxY = Math.Max(maxY, (int)p.Y);
            }
            var cells = new Item?[maxX - minX + 1, maxY - minY + 1];
            foreach (var item in items)
            {
                var p = item.BoardPosition;
                cells[(int)p.X - minX, (int)p.Y - minY] = item;
            }
            return new GroupGrid(cells);
        }

        /// <summary>
        /// The pieces under the pattern at the first placement (in row order) where every required cell holds one,
        /// or null. Every placement inside the group's bounds is tried, so a pattern is found anywhere in a larger
        /// group, not only where the two base nodes meet.
        /// </summary>
        public List<Item>? Fit(Matrix matrix)
        {
            for (var dy = 0; dy + matrix.height <= Height; dy++)
            for (var dx = 0; dx + matrix.width <= Width; dx++)
            {
                if (!FitsAt(matrix, dx, dy)) continue;
                var matched = new List<Item>(matrix.matrix.Count);
                foreach (var cell in matrix.matrix)
                {
                    cell.itemRef = _cells[(int)cell.position.X + dx, (int)cell.position.Y + dy];
                    matched.Add(cell.itemRef!);
                }
                return matched;
            }
            return null;
        }

        private bool FitsAt(Matrix matrix, int dx, int dy)
        {
            foreach (var cell in matrix.matrix)
                if (_cells[(int)cell.position.X + dx, (int)cell.position.Y + dy] is null) return false;
            return true;
        }

        public string Describe()
        {
            var text = new StringBuilder();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++) text.Append(_cells[x, y] is null ? '.' : 'X');
                text.Append('\n');
            }
            return text.ToString();
        }
    }
}
