/*
 * Flattens a canvas's transform tree into a list, working out the inherited group and clip state
 * on the way. Collect starts Visit at the canvas's own transform, and Visit hands the state down
 * by value, so a change in one subtree doesn't reach its siblings. GroupStateAt gets the group
 * part for one transform by climbing its parents instead, so the group rules in both must stay in
 * step.
 */
using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.UI;

/// <summary>
/// Walks a canvas's hierarchy depth first (the drawing order) and lists its active, enabled graphics with the
/// canvas groups and rectangle masks that apply to them.
/// </summary>
internal static class CanvasWalker
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    public static void Collect(Canvas canvas, List<CanvasEntry> entries)
    {
        entries.Clear();
        Visit(canvas.Transform, entries, 1f, true, true, null);
    }

    /// <summary>The group state that reaches <paramref name="transform"/>: alpha, blocks hits, interactable.</summary>
    public static (float Alpha, bool Blocks, bool Interactable) GroupStateAt(Transform transform)
    {
        var chain = new List<CanvasGroup>();
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled) continue;
            chain.Add(group);
            // Breaks after the add, so this group's own values still count.
            if (group.IgnoreParentGroups) break;
        }
        float alpha = 1f;
        bool blocks = true, interactable = true;
        foreach (var group in chain)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        return (alpha, blocks, interactable);
    }

    private static void Visit(Transform transform, List<CanvasEntry> entries, float alpha, bool blocks, bool interactable, Rect? clip)
    {
        var owner = transform.SceneObject;
        if (!owner.ActiveInHierarchy) return;
        var group = owner.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            // Resets before applying this group's own values: under a 0.5 parent, an alpha of 0.8
            // gives 0.8, not 0.4. The clip is kept.
            if (group.IgnoreParentGroups) (alpha, blocks, interactable) = (1f, true, true);
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        // Runs before the graphics are added, so a mask also clips graphics on its own object.
        if (owner.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && transform is RectTransform maskRect)
            clip = Intersect(clip, WorldRect(maskRect));
        foreach (var component in owner.ComponentList)
            if (component is Graphic { IsActiveAndEnabled: true } graphic)
                entries.Add(new CanvasEntry(graphic, entries.Count, alpha, blocks, interactable, clip));
        foreach (var child in transform.ChildList) Visit(child, entries, alpha, blocks, interactable, clip);
    }

    private static Rect WorldRect(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        // Rotation can put any corner at an extreme, so all four are compared to get the
        // axis-aligned bounds.
        var min = Vector3.Min(Vector3.Min(s_corners[0], s_corners[1]), Vector3.Min(s_corners[2], s_corners[3]));
        var max = Vector3.Max(Vector3.Max(s_corners[0], s_corners[1]), Vector3.Max(s_corners[2], s_corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect? outer, Rect inner)
    {
        if (outer is not { } o) return inner;
        var xMin = Math.Max(o.XMin, inner.XMin);
        var yMin = Math.Max(o.YMin, inner.YMin);
        // Disjoint rectangles give zero size, not a negative one: x spans 0..10 and 20..30 become
        // 20..20.
        return Rect.MinMax(xMin, yMin, Math.Max(xMin, Math.Min(o.XMax, inner.XMax)), Math.Max(yMin, Math.Min(o.YMax, inner.YMax)));
    }
}
