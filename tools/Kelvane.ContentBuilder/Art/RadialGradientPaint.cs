namespace Kelvane.ContentBuilder.Art;

/// <summary>A gradient from <c>inner</c> at the centre to <c>outer</c> at the radius and beyond.</summary>
public sealed class RadialGradientPaint(Rgba inner, Rgba outer, float centerX, float centerY, float radius) : IPaint
{
    public Rgba ColorAt(float x, float y)
    {
        var distance = MathF.Sqrt((x - centerX) * (x - centerX) + (y - centerY) * (y - centerY));
        return Rgba.Lerp(inner, outer, Math.Clamp(distance / MathF.Max(radius, 1e-3f), 0, 1));
    }
}
