namespace Kelvane.ContentBuilder.Art;

/// <summary>A shape given by its signed distance: negative inside, positive outside, in pixels.</summary>
public interface IShape
{
    float Distance(float x, float y);

    /// <summary>Left, top, right, bottom: the area the shape can touch, before any outline or softness.</summary>
    (float Left, float Top, float Right, float Bottom) Bounds { get; }
}
