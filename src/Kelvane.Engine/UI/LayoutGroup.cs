using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Places the active child rectangles of its object, in sibling order, inside its rectangle less
/// <see cref="Padding"/>. Children are anchored at the parent's top left. The UI lays out every enabled group at
/// the input phase and before drawing (outer groups first); a disabled group leaves its children where they are.
/// </summary>
[LuaBound]
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Lays the children out now.</summary>
    public void SetLayout()
    {
        if (!IsActiveAndEnabled || RectTransform is not { } rect) return;
        var children = new List<RectTransform>();
        foreach (var child in rect.ChildList)
            if (child is RectTransform childRect && child.SceneObject.ActiveSelf) children.Add(childRect);
        Arrange(rect.Rect, children);
    }

    /// <summary>Places the children inside <paramref name="area"/> (the group's local rectangle).</summary>
    protected abstract void Arrange(Rect area, List<RectTransform> children);

    /// <summary>The fraction (0, 0.5, 1) of free space put before the content along x and along y (from the top).</summary>
    protected Vector2 AlignmentFraction => new((int)ChildAlignment % 3 / 2f, (int)ChildAlignment / 3 / 2f);

    /// <summary>Puts a child's top-left corner at (x, y) measured right and down from the parent's top left, with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var top = new Vector2(0, 1);
        child.AnchorMin = top;
        child.AnchorMax = top;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -y - (1 - pivot.Y) * size.Y);
    }

    protected override void OnEnable()
    {
        UISystem.For(Engine).Add(this);
        SetLayout();
    }

    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}
