/*
 * Works out positions for one line of children along the axis a subclass passes in, 0 for a row
 * and otherwise a column. ArrangeAlong settles every size first, totals them to find the free
 * length, then walks the line handing top-left corners to Place. Positions run right and down from
 * the parent's top left, so padding is added to them here.
 */
using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A row or a column of children with <see cref="Spacing"/> between them. With "control" set the group sizes its
/// children on that axis: along the row they share the free length equally; across it they fill the group.
/// </summary>
[LuaBound]
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    protected void ArrangeAlong(int axis, Rect area, List<RectTransform> children)
    {
        if (children.Count == 0) return;
        var inner = new Vector2(area.Width - Padding.Horizontal, area.Height - Padding.Vertical);
        var controlAlong = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlAcross = axis == 0 ? ChildControlHeight : ChildControlWidth;
        var alongLength = axis == 0 ? inner.X : inner.Y;
        // Equal share after the gaps: length 320, spacing 10 and three children give (320 - 20) /
        // 3 = 100.
        var shared = (alongLength - Spacing * (children.Count - 1)) / children.Count;

        // Sizes are needed before any placing, since the start depends on their total.
        var sizes = children.ConvertAll(child =>
        {
            var size = child.Size;
            if (controlAlong) size = axis == 0 ? size with { X = shared } : size with { Y = shared };
            if (controlAcross) size = axis == 0 ? size with { Y = inner.Y } : size with { X = inner.X };
            return size;
        });
        var total = Spacing * (children.Count - 1);
        foreach (var size in sizes) total += axis == 0 ? size.X : size.Y;

        var align = AlignmentFraction;
        // When the group controls this axis the shares use up the length, so alignment shifts
        // nothing.
        var position = (axis == 0 ? Padding.Left : Padding.Top) + (alongLength - total) * (axis == 0 ? align.X : align.Y);
        for (var i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            if (axis == 0)
            {
                var y = Padding.Top + (inner.Y - size.Y) * align.Y;
                Place(children[i], position, y, size);
                position += size.X + Spacing;
            }
            else
            {
                var x = Padding.Left + (inner.X - size.X) * align.X;
                Place(children[i], x, position, size);
                position += size.Y + Spacing;
            }
        }
    }
}
