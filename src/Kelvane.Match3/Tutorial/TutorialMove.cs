using System.Numerics;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;

namespace HoneyDrops.Scripts.Tutorial;

/// <summary>Whether a tutorial step's move can be made on the board as it is, so limiting input to it cannot leave the player stuck.</summary>
internal static class TutorialMove
{
    /// <summary>
    /// A tap step (zero direction) needs a piece a double tap fires; a swap step needs a neighbour that way (no
    /// border between) that can leave its cell, and a swap the game keeps (a match, a bonus pair, a bonus moved).
    /// </summary>
    public static bool IsPlayable(Item tip, Vector3 direction)
    {
        if (tip.square is not { } cell || !cell.CanGoOut()) return false;
        if (direction == Vector3.Zero) return Item.FiresOnDoubleTap(tip);
        var partnerCell = direction.X > 0 ? cell.GetNeighborRight()
            : direction.X < 0 ? cell.GetNeighborLeft()
            : direction.Y > 0 ? cell.GetNeighborTop()
            : cell.GetNeighborBottom();
        if (partnerCell?.Item is not { } partner || !partnerCell.CanGoOut()) return false;
        return SwapRules.Accepts(tip, partner, BonusItemPrediction.SwapLinesUp(tip, partner), Item.IsBonusPair(tip, partner), false);
    }
}
