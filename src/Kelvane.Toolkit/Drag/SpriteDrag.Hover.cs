/*
 * Looks for colliders at the trigger point and reports them while dragging and on release. With
 * sendHoverEvent set, DragStep calls Hover after each move and ReleaseStep calls Drop. Both ask
 * QueryTrigger, then call the subscribed event, or fall back to Notify and its named messages when
 * nobody has subscribed.
 */
using System.Numerics;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Physics2D;
using Physics = Kelvane.Engine.Physics2D.Physics2D;

namespace Kelvane.Toolkit.Drag;

public sealed partial class SpriteDrag
{
    /// <summary>The colliders overlapping the trigger's shape at <see cref="triggerPos"/>, topmost first.</summary>
    public Collider2D[] QueryTrigger()
    {
        if (!IsAlive(triggerPos)) return [];
        var at = triggerPos.Position;
        var point = new Vector2(at.X, at.Y);
        // triggerRange is doubled for the box, so (0.5, 0.5) covers 1 x 1, turned by the trigger's
        // z angle.
        return triggerType switch
        {
            TriggerType.Circle => Physics.OverlapCircleAll(point, triggerRadius, dropRayCastMask, -raycastDepth, raycastDepth),
            TriggerType.Range => Physics.OverlapBoxAll(point, triggerRange * 2f, triggerPos.EulerAngles.Z, dropRayCastMask,
                -raycastDepth, raycastDepth),
            _ => Physics.OverlapPointAll(point, dropRayCastMask, -raycastDepth, raycastDepth),
        };
    }

    private void Hover()
    {
        var found = QueryTrigger();
        // No earlier result is kept, so the hover-out branches run on every dragged frame that
        // finds nothing, not just on leaving a collider.
        if (found.Length > 0)
        {
            if (OnHoverColliderAction is { } hover) hover(this, found);
            else Notify(onHoverMethodName, found);
        }
        else if (OnHoverColliderOutAction is { } hoverOut)
        {
            hoverOut(this);
        }
        else if (!string.IsNullOrEmpty(onHoverOutMethodName))
        {
            SceneObject.SendReceiverMessage(onHoverOutMethodName);
        }
    }

    private void Drop()
    {
        var found = QueryTrigger();
        if (found.Length == 0) return;
        if (OnDropColliderAction is { } drop) drop(this, found);
        else Notify(onDropMethodName, found);
    }

    /// <summary>
    /// Sends <paramref name="method"/> to the found objects (only the first with <see cref="dropIgnoreBottom"/>,
    /// never this object) with the dragged object, then to this object with all that was found.
    /// </summary>
    private void Notify(string method, Collider2D[] found)
    {
        if (string.IsNullOrEmpty(method)) return;
        var dragged = IsAlive(dragTarget) ? dragTarget.SceneObject : SceneObject;
        for (var i = 0; i < found.Length; i++)
        {
            if (i > 0 && dropIgnoreBottom) break;
            var other = found[i].SceneObject;
            // A receiver called earlier in this loop may have destroyed a later object, so IsGone
            // is tested just before each send.
            if (other != SceneObject && !other.IsGone) other.SendReceiverMessage(method, dragged);
        }
        SceneObject.SendReceiverMessage(method, found);
    }
}
