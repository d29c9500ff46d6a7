using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Physics2D;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// Area queries of the bonuses: for each target cell a line is cast on the layer "Item" from the square to that
/// cell (at most 3 hits) and the item hit nearest the target cell is taken, so pieces on their way are found too.
/// </summary>
public sealed partial class LevelManager
{
    private readonly RaycastHit2D[] _lineHits = new RaycastHit2D[3];

    /// <summary>The items around the square (the 8 cells of its 3 by 3 block).</summary>
    public List<Item> GetItemsAround8(Square square) => ItemsAlongLines(square, Around8);

    /// <summary><see cref="GetItemsAround8"/> plus the square's own item.</summary>
    public List<Item> GetItemsAround9(Square square)
    {
        var items = GetItemsAround8(square);
        if (square.item is { } own) items.Add(own);
        return items;
    }

    /// <summary>The items of the 3 by 3 block and of the cells two steps up, left, down and right, then the square's own.</summary>
    public List<Item> GetItemsAround13(Square square)
    {
        var items = ItemsAlongLines(square, Around12);
        if (square.item is { } own) items.Add(own);
        return items;
    }

    private static readonly (int dc, int dr)[] Around8 = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private static readonly (int dc, int dr)[] Around12 =
        [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1), (0, -2), (-2, 0), (0, 2), (2, 0)];

    private List<Item> ItemsAlongLines(Square square, (int dc, int dr)[] offsets)
    {
        var items = new List<Item>(offsets.Length + 1);
        if (field is not { } board) return items;
        var from = ToVector2(square.GetPosition());
        var mask = LayerMask.GetMask("Item");
        foreach (var (dc, dr) in offsets)
        {
            if (board.GetSquare(square.col + dc, square.row + dr) is not { } cell) continue;
            var to = ToVector2(cell.GetPosition());
            var count = Physics2D.LinecastNonAlloc(from, to, _lineHits, mask);
            Item? nearest = null;
            var best = float.MaxValue;
            for (var i = 0; i < count; i++)
            {
                if (_lineHits[i].Collider?.GetComponent<Item>() is not { } item) continue;
                var distance = Vector2.Distance(_lineHits[i].Point, to);
                if (distance < best)
                {
                    best = distance;
                    nearest = item;
                }
            }
            if (nearest is not null && !items.Contains(nearest)) items.Add(nearest);
        }
        return items;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
