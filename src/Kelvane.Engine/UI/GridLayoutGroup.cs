/*
 * Computes a grid from the child count and constraint: Arrange settles columns, then rows, then
 * the aligned start, and hands each cell's corner to Place.
 */
using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>Lays the children out in cells of <see cref="CellSize"/>, row by row from the top left.</summary>
[LuaBound]
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>
    /// Read only by the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    protected override void Arrange(Rect area, List<RectTransform> children)
    {
        if (children.Count == 0) return;
        var inner = new Vector2(area.Width - Padding.Horizontal, area.Height - Padding.Vertical);
        // Flexible adds one spacing because n cells have n - 1 gaps: width 320, cell 100, spacing
        // 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing an exact fit.
        var columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (children.Count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        // Unfilled columns must not widen the block that gets aligned.
        columns = Math.Min(columns, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var used = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var align = AlignmentFraction;
        // Overflowing content makes the free space negative, so centred grids spill over both
        // sides.
        var start = new Vector2(Padding.Left + (inner.X - used.X) * align.X, Padding.Top + (inner.Y - used.Y) * align.Y);
        for (var i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            Place(children[i], start.X + column * (CellSize.X + Spacing.X), start.Y + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
