using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>Seconds a hit cell ignores further hits, so one pass of the destroy loop takes one layer at most.</summary>
    public const float HitMarkSeconds = 1f;

    /// <summary>The pooled effect shown where a rope layer snaps.</summary>
    public const string RopeEffect = "RopeEffect";

    /// <summary>Set while a hit is being resolved: the cell's own piece asking its layer for a hit joins this hit.</summary>
    private bool _hitRunning;

    private Target? Goal => Level?.levelData?.GetTargetObject();

    /// <summary>
    /// One hit on the cell, for the cell of every destroyed piece and for cells struck by bonuses. Once per pass of
    /// the destroy loop, unless the top layer is undestroyable: a piece destroyed by a match also hits the
    /// obstacles and the special pieces (spiral, lamp, swim ring) around it; a special piece in the cell takes the
    /// hit (a lamp is lit first and destroyed by the next hit); then the top layer goes (see <see cref="HitTopLayer"/>).
    /// </summary>
    public void DestroyBlock()
    {
        if (destroyIteration != 0 || _hitRunning) return;
        destroyIteration = Level?.destLoopIterations ?? 0;
        if (GetSubSquare().undestroyable) return;
        if (MatchLog.DestroyingShowLog) MatchLog.Destroying("DestroyBlock  " + type + " " + InstanceId);
        _hitRunning = true;
        try
        {
            HitNeighbours();
            var pieceTookHit = HitSpecialPiece();
            HitTopLayer(pieceTookHit);
        }
        finally
        {
            _hitRunning = false;
        }
    }

    /// <summary>Spirals, lamps and swim rings: colourless pieces that are hit through their cell instead of matched.</summary>
    public static bool IsHitThroughCell(Item piece) =>
        piece.currentType is ItemsTypes.SPIRAL or ItemsTypes.LAMP or ItemsTypes.SWIMRING;

    /// <summary>The number of layers of <paramref name="kind"/> on the cell.</summary>
    public int CountLayers(SquareTypes kind)
    {
        var count = 0;
        foreach (var layer in subSquares)
            if (layer.type == kind) count++;
        return count;
    }

    /// <summary>
    /// A plain or bonus piece in an open cell that is destroyed other than directly by a tool hits each cross
    /// neighbour that holds a special piece or cannot be entered: obstacles next to a match lose a layer.
    /// </summary>
    private void HitNeighbours()
    {
        if (!GetSubSquare().canMoveIn || item is not { } piece || piece.destroyingByToolDirectEffect || IsHitThroughCell(piece)) return;
        HitIfBlocking(GetNeighborBottom());
        HitIfBlocking(GetNeighborTop());
        HitIfBlocking(GetNeighborLeft());
        HitIfBlocking(GetNeighborRight());
    }

    private static void HitIfBlocking(Square? near)
    {
        if (near is not null && ((near.item is { } other && IsHitThroughCell(other)) || !near.GetSubSquare().canMoveIn))
            near.DestroyBlock();
    }

    /// <summary>A spiral or swim ring in the cell is destroyed; a lamp is lit, or destroyed when already lit. True when one took the hit.</summary>
    private bool HitSpecialPiece()
    {
        switch (item)
        {
            case ItemLamp lamp:
                if (lamp.IsLit) lamp.DestroyItem(true, true);
                else lamp.SwitchLightOn();
                return true;
            case { } piece when IsHitThroughCell(piece):
                piece.DestroyItem(true, true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The top layer's part of a hit. A cake loses one cake (all its layers once the last one goes); jelly stays and
    /// destroys the cell's piece when it is the only layer; a cell protected for this move keeps its layers; every
    /// other layer is counted by the goal, shows its score and goes, freeing a hidden slot its kind held.
    /// </summary>
    private void HitTopLayer(bool pieceTookHit)
    {
        if (subSquares.Count == 0 || dontDestroyOnThisMove) return;
        var top = GetSubSquare();
        if (top.type == SquareTypes.CakeSquare && top.GetComponent<CakeSquareManager>() is { } cake)
        {
            HitCake(cake.Manager);
            return;
        }
        if (top.type == SquareTypes.JellyBlock)
        {
            HitJelly(pieceTookHit);
            return;
        }
        if (top.type == SquareTypes.SpoonBlock && CountLayers(SquareTypes.SpoonBlock) == 1 && item is { } held)
        {
            held.Combinable = true;
            held.CombinableWithBonus = true;
        }
        Goal?.CheckSquare([this]);
        Level?.ShowPopupScore(top.score, top.Transform.Position, -1);
        if (top.type == SquareTypes.RopeBlock) ItemEffects.Place(RopeEffect, top.Transform.Position, -1);
        RemoveLayer(top);
        if (top.type is SquareTypes.SpoonBlock or SquareTypes.BoxBlock or SquareTypes.RopeBlock) DestoryHideSlot(top.type);
        OpenForFalling();
    }

    private void HitCake(CakeSquareManager cake)
    {
        cake.DestoryOneCake(this);
        Goal?.CheckSquare([this]);
        if (cake.cakeCount > 0) return;
        foreach (var cell in cake.subCakeSquares)
        {
            foreach (var layer in cell.subSquares.FindAll(s => s.type == SquareTypes.CakeSquare)) cell.RemoveLayer(layer);
            cell.OpenForFalling();
        }
    }

    /// <summary>
    /// Jelly is never removed. As the cell's only layer it destroys the cell's piece, unless that piece was just made
    /// by a combination, is a colour bomb a tool set off, or already took this hit as a special piece.
    /// </summary>
    private void HitJelly(bool pieceTookHit)
    {
        if (subSquares.Count != 1 || pieceTookHit || item is not { destroying: false } piece) return;
        if (piece.dontDestroyForThisCombine || (piece.currentType == ItemsTypes.MULTICOLOR && piece.destroyingByToolDirectEffect)) return;
        piece.DestroyItem(true, true);
    }

    /// <summary>Takes <paramref name="layer"/> off the cell and destroys it; the cell then shows the layer below (a plain cell when none is left).</summary>
    internal void RemoveLayer(Square layer)
    {
        subSquares.Remove(layer);
        SceneObject.Destroy(layer.SceneObject);
        if (subSquares.Count > 0)
        {
            CopyTopLayer();
            return;
        }
        type = SquareTypes.EmptySquare;
        undestroyable = false;
    }

    /// <summary>A cell that can hold a piece again and has none is marked empty, so pieces fall into it.</summary>
    private void OpenForFalling()
    {
        if (!IsNone() && !IsObstacle() && item is null) Item = null;
    }
}
