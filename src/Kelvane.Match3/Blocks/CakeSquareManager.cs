using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// Links the layers of one cake: a 2 by 2 group of cake cells designed with the same managing cell
/// (<see cref="Square.subManagerPosition"/>). The managing cell's first cake layer holds the cake; every other cake
/// layer points at it. Each hit on any of the cake's cells takes one cake (one layer's picture goes); the last one
/// takes the whole cake off its cells.
/// </summary>
[LuaBound]
public sealed class CakeSquareManager : Behaviour
{
    /// <summary>The cake's manager, for a layer that is not the manager itself.</summary>
    public CakeSquareManager? parentManager;

    /// <summary>The pictures of the cake's layers, one per cake still to take.</summary>
    public List<SpriteRenderer> anims = [];

    /// <summary>The picture the whole cake flies to the goal with.</summary>
    public Sprite? animSprite;

    public bool isManager;

    /// <summary>Cakes left: one per cake layer of the cake's cells.</summary>
    public int cakeCount;

    /// <summary>The cake's cells.</summary>
    public List<Square> subCakeSquares = [];

    /// <summary>The component that holds the cake's count.</summary>
    public CakeSquareManager Manager => isManager || parentManager is null ? this : parentManager;

    /// <summary>Takes one cake: its count drops and one layer's picture goes, preferably one on <paramref name="hit"/>.</summary>
    public void DestoryOneCake(Square? hit = null)
    {
        var manager = Manager;
        if (manager.cakeCount <= 0) return;
        manager.cakeCount--;
        var shown = manager.anims.FindLast(r => r.Enabled && hit is not null && r.Transform.Parent == hit.Transform)
                    ?? manager.anims.FindLast(r => r.Enabled);
        if (shown is not null) shown.Enabled = false;
    }

    /// <summary>
    /// Links every cake cell of <paramref name="board"/> to the cake of its managing cell. A cell whose managing
    /// cell holds no cake is a cake of its own (logged).
    /// </summary>
    internal static void LinkCakes(FieldBoard board)
    {
        foreach (var cell in board.Cells())
        {
            if (!cell.IsTypeExist(SquareTypes.CakeSquare)) continue;
            var at = cell.subManagerPosition;
            var managing = board.GetSquare(at.x, at.y);
            if (managing is null || !managing.IsTypeExist(SquareTypes.CakeSquare))
            {
                board.Engine.Log.Warning($"CakeSquareManager>> {cell}: its managing cell ({at.x}, {at.y}) holds no cake; the cell is a cake of its own");
                managing = cell;
            }
            var manager = ManagerOn(managing);
            manager.subCakeSquares.Add(cell);
            foreach (var layer in cell.subSquares)
            {
                if (layer.type != SquareTypes.CakeSquare) continue;
                var part = layer.GetComponent<CakeSquareManager>() ?? layer.SceneObject.AddComponent<CakeSquareManager>();
                if (part != manager) part.parentManager = manager;
                manager.cakeCount++;
                if (layer.GetComponent<SpriteRenderer>() is { } picture) manager.anims.Add(picture);
            }
        }
    }

    private static CakeSquareManager ManagerOn(Square managing)
    {
        var first = managing.subSquares.Find(s => s.type == SquareTypes.CakeSquare)!;
        if (first.GetComponent<CakeSquareManager>() is { isManager: true } manager) return manager;
        manager = first.GetComponent<CakeSquareManager>() ?? first.SceneObject.AddComponent<CakeSquareManager>();
        manager.isManager = true;
        manager.animSprite = first.GetComponent<SpriteRenderer>()?.Sprite;
        return manager;
    }
}
