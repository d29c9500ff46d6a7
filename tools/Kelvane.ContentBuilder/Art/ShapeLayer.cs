namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// One shape drawn with an optional fill and an optional outline along the inside of its edge. Edges are
/// antialiased from the distance field; <see cref="Softness"/> widens the edge ramp for glows and shadows.
/// </summary>
public sealed class ShapeLayer
{
    public required IShape Shape { get; init; }
    public IPaint? Fill { get; init; }
    public IPaint? Outline { get; init; }
    public float OutlineWidth { get; init; }
    public float Softness { get; init; } = 1;
    public float Opacity { get; init; } = 1;

    public void Draw(Canvas canvas)
    {
        var (left, top, right, bottom) = Shape.Bounds;
        var reach = Softness + 1;
        var x0 = Math.Max(0, (int)MathF.Floor(left - reach));
        var y0 = Math.Max(0, (int)MathF.Floor(top - reach));
        var x1 = Math.Min(canvas.Width - 1, (int)MathF.Ceiling(right + reach));
        var y1 = Math.Min(canvas.Height - 1, (int)MathF.Ceiling(bottom + reach));
        var band = Outline is null ? 0 : OutlineWidth;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var distance = Shape.Distance(px, py);
                var outer = Coverage(distance);
                if (outer <= 0) continue;
                var inner = band > 0 ? Coverage(distance + band) : outer;
                if (Fill is not null) canvas.Blend(x, y, Fill.ColorAt(px, py), inner * Opacity);
                if (Outline is not null && outer > inner) canvas.Blend(x, y, Outline.ColorAt(px, py), (outer - inner) * Opacity);
            }
        }
    }

    private float Coverage(float distance) => Math.Clamp(0.5f - distance / Softness, 0, 1);
}
