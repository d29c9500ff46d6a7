namespace Kelvane.ContentBuilder.Art;

/// <summary>The colour a layer puts at a point: one colour or a gradient over the shape's bounds.</summary>
public interface IPaint
{
    Rgba ColorAt(float x, float y);
}
