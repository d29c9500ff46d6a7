/*
 * Paints one colour everywhere by ignoring the point asked for.
 */
namespace Kelvane.ContentBuilder.Art;

public sealed class SolidPaint(Rgba color) : IPaint
{
    public Rgba ColorAt(float x, float y) => color;
}
