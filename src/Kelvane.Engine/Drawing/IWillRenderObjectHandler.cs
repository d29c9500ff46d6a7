namespace Kelvane.Engine.Drawing;

/// <summary>
/// A behaviour told, once per camera, that the camera draws a renderer of its object inside its view this frame.
/// The renderer's quads are taken by then: changes made here show from the next frame.
/// </summary>
public interface IWillRenderObjectHandler
{
    void OnWillRenderObject();
}
