using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed within its parent's rectangle. The anchors (normalised
/// points of the parent's rectangle) give a reference area; <see cref="SizeDelta"/> is how much larger than that
/// area this rectangle is; <see cref="AnchoredPosition"/> is the pivot's offset from the anchors' reference
/// point (the anchor area's point at the pivot). <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the
/// corners' distances from the anchor corners.
/// <para>The local position stays the truth for the pivot's place (tweens and content move it freely); when a
/// parent's rectangle changes size, every child keeps its anchored position and size delta, so anchored UI follows
/// screen and canvas changes. A move to another parent that keeps the local pose keeps the anchored position
/// instead; one that keeps the world pose keeps the world place.</para>
/// </summary>
[LuaBound]
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Raised after this rectangle's size or placement rules changed (layout groups and views listen).</summary>
    public event Action? RectChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value) Change(() => _anchorMin = value);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value) Change(() => _anchorMax = value);
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value) Change(() => _pivot = value);
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value) Change(() => _sizeDelta = value);
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var local = LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }
        set
        {
            var reference = AnchorReference();
            LocalPosition = new Vector3(reference + value, LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            LocalPosition = LocalPosition with { Z = value.Z };
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Change(() => _sizeDelta -= offset, AnchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Change(() => _sizeDelta += offset, AnchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in local space around the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle's size: the anchor area's size plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets the size along one axis (0 x, 1 y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four world corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var rect = Rect;
        corners[0] = TransformPoint(new Vector3(rect.XMin, rect.YMin, 0));
        corners[1] = TransformPoint(new Vector3(rect.XMin, rect.YMax, 0));
        corners[2] = TransformPoint(new Vector3(rect.XMax, rect.YMax, 0));
        corners[3] = TransformPoint(new Vector3(rect.XMax, rect.YMin, 0));
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var rect = Rect;
        corners[0] = new Vector3(rect.XMin, rect.YMin, 0);
        corners[1] = new Vector3(rect.XMin, rect.YMax, 0);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0);
        corners[3] = new Vector3(rect.XMax, rect.YMin, 0);
    }

    /// <summary>True when the world point, seen along z, lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        var rect = Rect;
        return local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax;
    }

    /// <summary>
    /// A rectangle moved under another parent keeps its anchored position (and so its place by the anchors), and
    /// so do the rectangles below it, whose parents may have changed size with it.
    /// </summary>
    protected override void OnParentChangedKeepingLocal(Transform? previousParent) =>
        Reanchor((previousParent as RectTransform)?.Rect ?? default);

    /// <summary>Re-applies the anchored position this rectangle had in a parent of <paramref name="oldParentRect"/>.</summary>
    private void Reanchor(Rect oldParentRect)
    {
        var oldSize = oldParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var oldRect = new Rect(-_pivot.X * oldSize.X, -_pivot.Y * oldSize.Y, oldSize.X, oldSize.Y);
        var local = LocalPosition;
        AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReferenceIn(oldParentRect);
        foreach (var child in Children)
            if (child is RectTransform rect) rect.Reanchor(oldRect);
        RectChanged?.Invoke();
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one change (what a canvas does to its root).</summary>
    internal void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _sizeDelta == sizeDelta) return;
        Change(() =>
        {
            _anchorMin = anchorMin;
            _anchorMax = anchorMax;
            _pivot = pivot;
            _sizeDelta = sizeDelta;
        });
    }

    /// <summary>Called on children when this rectangle changed: they keep anchored position and size delta.</summary>
    private void Change(Action change, Vector2? anchoredAfter = null)
    {
        var anchored = anchoredAfter ?? AnchoredPosition;
        var children = CaptureChildren();
        change();
        AnchoredPosition = anchored;
        RestoreChildren(children);
        RectChanged?.Invoke();
    }

    private (RectTransform Child, Vector2 Anchored)[] CaptureChildren()
    {
        if (ChildCount == 0) return [];
        var captured = new List<(RectTransform, Vector2)>(ChildCount);
        foreach (var child in Children)
            if (child is RectTransform rect) captured.Add((rect, rect.AnchoredPosition));
        return captured.ToArray();
    }

    private static void RestoreChildren((RectTransform Child, Vector2 Anchored)[] children)
    {
        foreach (var (child, anchored) in children) child.Change(static () => { }, anchored);
    }

    private Vector2 ParentSize() => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    /// <summary>The anchor area's point at the pivot, in the parent's local space.</summary>
    private Vector2 AnchorReference() => Parent is RectTransform parent ? AnchorReferenceIn(parent.Rect) : Vector2.Zero;

    /// <summary>The anchor area's point at the pivot within a parent rectangle.</summary>
    private Vector2 AnchorReferenceIn(Rect parentRect)
    {
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.Position + parentRect.Size * anchor;
    }
}
