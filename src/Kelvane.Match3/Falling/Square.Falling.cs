using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Animation;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>A piece this close to its cell is at rest there.</summary>
    private const float RestDistance = 0.3f;

    private bool _enterWatcherRunning;

    /// <summary>Moves the cell's resting piece down its flow to the lowest empty cell it can reach, and starts its fall.</summary>
    public void CheckFallOut()
    {
        // The walk down the flow ends here at once when the next cell cannot take the piece: the common case of
        // a resting board, checked each frame for every piece, so it goes first.
        if (nextSquare is not { } below || below.Item is not null || below.IsNone() || !below.CanGoInto()) return;
        if (item is not { } piece || !CanGoOut() || Level?.StopFall.Count > 0) return;
        var position = piece.Transform.Position;
        var cell = GetPosition();
        var atRest = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(cell.X, cell.Y)) <= RestDistance;
        var next = atRest ? GetNextSquareRecursively(this) : this;
        if (next == this || !next.CanGoInto() || next.Item is not null) return;
        next.Item = piece;
        Item = null;
        piece.needFall = true;
        piece.previousSquare = this;
        if (piece.justCreatedItem) return;
        if (MatchLog.FallingShowLog) MatchLog.Falling(piece.Name + " start fall, target - " + next);
        piece.StartFallingTo(next);
    }

    /// <summary>A piece rests somewhere above this cell in its own flow (an enter cell has nothing above).</summary>
    public bool IsItemAbove()
    {
        if (isEnterPoint) return false;
        foreach (var above in sequenceBeforeThisSquare)
        {
            if (above.IsNone() || above.IsObstacle()) return false;
            if (above.Item is not null) return true;
        }
        return false;
    }

    /// <summary>No new piece can arrive in this cell from its own flow.</summary>
    public bool GetBarrierBefore()
    {
        if (sequenceBeforeThisSquare.Length == 0) return true;
        foreach (var above in sequenceBeforeThisSquare)
        {
            if (!above.IsFree()) return true;
            if (above.isEnterPoint) return false;
            if (!above.linkedEnterSquare) return true;
        }
        return false;
    }

    /// <summary>The nearest piece above this cell in its flow, before a hole or an obstacle; without a flow, the previous cell's piece.</summary>
    public Item? GetItemAbove()
    {
        if (sequenceBeforeThisSquare.Length == 0) return GetPreviousSquare()?.Item;
        foreach (var above in sequenceBeforeThisSquare)
        {
            if (above.IsNone() || above.IsObstacle()) return null;
            if (above.Item is { } piece) return piece;
        }
        return null;
    }

    /// <summary>Plays the cell's teleport visual for a piece passing through it.</summary>
    public void TeleportationEffect(Item piece)
    {
        if (IsAlive(teleport) && teleport.GetComponent<Animator>() is { } director) director.SetTrigger("teleport");
    }

    /// <summary>
    /// An enter cell that lost its piece watches itself: from the next frame on, each frame while it is empty and
    /// nothing solid is above, a new piece enters; it stops once it holds a piece or is blocked by a destroyable
    /// obstacle.
    /// </summary>
    internal void OnItemCleared()
    {
        if (!isEnterPoint || _enterWatcherRunning || !SceneObject.ActiveInHierarchy) return;
        if (Level?.gameStatus == GameState.RegenLevel) return;
        _enterWatcherRunning = true;
        StartRoutine(WatchEnter());
    }

    private IEnumerator WatchEnter()
    {
        try
        {
            while (true)
            {
                yield return null;
                if (item is not null) yield break;
                if (!IsHaveSolidAbove() && item is null && Level?.StopFall.Count is not > 0) field?.GenSimpleItem(true, this);
                if (IsHaveDestroybleObstacle()) yield break;
            }
        }
        finally
        {
            _enterWatcherRunning = false;
        }
    }

    /// <summary>
    /// A new piece generated to fall in: placed one cell before this one against the flow, masked until it enters
    /// the board, falling along its waypoints.
    /// </summary>
    internal void StartCreationFall(Item piece)
    {
        var height = field?.squareHeight ?? 1.2f;
        var back = new Vector3(-direction.X, -direction.Y, 0) * height;
        piece.Transform.Position = Item.InFrontOf(GetPosition() + back);
        piece.JustCreatedItem = true;
        piece.needFall = true;
        piece.StartFallingTo(this);
    }
}
