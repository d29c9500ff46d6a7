namespace Kelvane.ContentBuilder.Art;

/// <summary>
/// A gradient across a box: angle 0 runs left to right, 90 top to bottom; <c>from</c> sits at the first edge the
/// direction crosses and <c>to</c> at the last.
/// </summary>
public sealed class LinearGradientPaint : IPaint
{
    private readonly Rgba _from;
    private readonly Rgba _to;
    private readonly float _dirX;
    private readonly float _dirY;
    private readonly float _start;
    private readonly float _span;

    public LinearGradientPaint(Rgba from, Rgba to, float angleDegrees, (float Left, float Top, float Right, float Bottom) box)
    {
        _from = from;
        _to = to;
        var radians = angleDegrees * Math.PI / 180;
        _dirX = (float)Math.Cos(radians);
        _dirY = (float)Math.Sin(radians);
        float[] corners =
        [
            box.Left * _dirX + box.Top * _dirY, box.Right * _dirX + box.Top * _dirY,
            box.Left * _dirX + box.Bottom * _dirY, box.Right * _dirX + box.Bottom * _dirY,
        ];
        _start = corners.Min();
        _span = MathF.Max(corners.Max() - _start, 1e-3f);
    }

    public Rgba ColorAt(float x, float y) => Rgba.Lerp(_from, _to, Math.Clamp((x * _dirX + y * _dirY - _start) / _span, 0, 1));
}
