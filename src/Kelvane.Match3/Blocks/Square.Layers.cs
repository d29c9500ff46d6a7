using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    private static readonly Vector3 BlockOffset = new(0, 0, -0.01f);
    private static readonly Vector3 ObstacleOffset = new(0, 0, -0.5f);

    private ItemsTypes _itemOnLevelLoaded = ItemsTypes.NONE;

    /// <summary>
    /// Builds the cell's layers as designed: <c>blockLayer</c> layers of the block kind (a jelly layer always goes
    /// to the bottom), then the obstacle. A kind without a template gets no layer.
    /// </summary>
    public void SetType(SquareBlocks sqBlock)
    {
        if (type != sqBlock.block && !IsTypeExist(sqBlock.block) && sqBlock.blockLayer > 0 && sqBlock.block > SquareTypes.EmptySquare)
        {
            for (var i = 0; i < sqBlock.blockLayer; i++)
                if (AddLayer(sqBlock.block, i, BlockOffset) is { } layer)
                {
                    if (sqBlock.block == SquareTypes.JellyBlock) subSquares.Insert(0, layer);
                    else subSquares.Add(layer);
                }
            CopyTopLayer();
        }
        if (sqBlock.obstacle != SquareTypes.NONE) CreateObstacle(sqBlock.obstacle, sqBlock.obstacleLayer);
    }

    /// <summary>
    /// Stacks an obstacle: spiral, swim ring and lamp kinds become an item in the cell once the level has loaded;
    /// the other kinds add <paramref name="obLayer"/> layers above the block.
    /// </summary>
    public void CreateObstacle(SquareTypes obstacleType, int obLayer)
    {
        var item = obstacleType switch
        {
            SquareTypes.SpiralBlock => ItemsTypes.SPIRAL,
            SquareTypes.SwimRingBlock => ItemsTypes.SWIMRING,
            SquareTypes.LampBlock => ItemsTypes.LAMP,
            _ => ItemsTypes.NONE,
        };
        if (item != ItemsTypes.NONE)
        {
            if (_itemOnLevelLoaded == ItemsTypes.NONE) LevelManager.OnLevelLoaded += GenerateObstacleItem;
            _itemOnLevelLoaded = item;
            return;
        }
        for (var i = 0; i < obLayer; i++)
            if (AddLayer(obstacleType, i, ObstacleOffset) is { } layer)
            {
                layer.mainSquqre = this;
                subSquares.Add(layer);
            }
        CopyTopLayer();
    }

    /// <summary>Jelly spreads onto the cell: one jelly layer at the bottom, under any other layer. False when it had jelly already.</summary>
    public bool AddJelly()
    {
        if (HasJelly()) return false;
        SetType(new SquareBlocks { block = SquareTypes.JellyBlock, blockLayer = 1 });
        return HasJelly();
    }

    /// <summary>Copies the top layer's kind and flags into the cell.</summary>
    internal void CopyTopLayer()
    {
        if (subSquares.Count == 0) return;
        var top = GetSubSquare();
        type = top.type;
        undestroyable = top.undestroyable;
    }

    protected override void OnDestroy()
    {
        if (_itemOnLevelLoaded != ItemsTypes.NONE) LevelManager.OnLevelLoaded -= GenerateObstacleItem;
        OnNextMove();
    }

    private void GenerateObstacleItem()
    {
        LevelManager.OnLevelLoaded -= GenerateObstacleItem;
        var kind = _itemOnLevelLoaded;
        _itemOnLevelLoaded = ItemsTypes.NONE;
        if (IsAlive(this)) GenItem(false, kind, -1);
    }

    /// <summary>
    /// The art of a block's layer: "block_" + the kind in lower case for the bottom layer, with "_2", "_3"... for
    /// the ones above it (the deepest drawn one when a kind has fewer), else the resource "Blocks/" + the kind.
    /// </summary>
    private Sprite? LayerSprite(SquareTypes kind, int index)
    {
        for (var i = index; i >= 0; i--)
            if (ItemFactory.findSprite(LayerSpriteName(kind, i)) is { } drawn) return drawn;
        return Engine.Resources.Load<Sprite>("Blocks/" + kind);
    }

    /// <summary>The art of layer <paramref name="index"/> (0 the bottom one) of a block kind.</summary>
    internal static string LayerSpriteName(SquareTypes kind, int index)
    {
        var name = "block_" + kind.ToString().ToLowerInvariant();
        return index == 0 ? name : name + "_" + (index + 1);
    }

    private Square? AddLayer(SquareTypes kind, int index, Vector3 offset)
    {
        if (BlockSettings.Get(kind) is not { } template) return null;
        var obj = new SceneObject(kind.ToString());
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = offset;
        obj.Transform.LocalScale = Vector3.One;
        var layer = kind == SquareTypes.ThrivingBlock ? obj.AddComponent<ThrivingBlock>() : obj.AddComponent<SubSquare>();
        layer.field = field;
        layer.row = row;
        layer.col = col;
        layer.type = kind;
        layer.canMoveIn = template.CanMoveIn;
        layer.canMoveOut = template.CanMoveOut;
        layer.undestroyable = template.Undestroyable;
        layer.score = template.Score;
        layer.direction = direction;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = LayerSprite(kind, index);
        // A layer that holds its piece (a cage, a rope) is drawn over it; the others lie under it (at the piece's
        // order the piece, nearer the camera, still draws last, and a later layer over an earlier one).
        var holdsPiece = template.CanMoveIn && !template.CanMoveOut;
        renderer.SortingOrder = holdsPiece
            ? ItemFactory.PieceSortingOrder + 1 + index
            : Math.Min((GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + index, ItemFactory.PieceSortingOrder);
        Level?.levelData?.SetSquareTarget(obj, kind);
        return layer;
    }
}
