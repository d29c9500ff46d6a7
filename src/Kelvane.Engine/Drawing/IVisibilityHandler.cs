namespace Kelvane.Engine.Drawing;

/// <summary>
/// A behaviour told when a renderer of its object starts to be drawn inside some camera's view, and when no
/// camera draws it any more (it left every view, or was disabled or destroyed). Told after the frame's drawing.
/// </summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();

    void OnBecameInvisible();
}
