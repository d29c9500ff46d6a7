namespace Kelvane.Engine.Drawing;

/// <summary>
/// Something that draws without being a <see cref="Renderer"/> (UI canvases). It is asked once per camera pass
/// (<see cref="DrawList.Camera"/> set; submit world-space quads with sorting layer keys) and once for the
/// screen overlay pass after all cameras (<see cref="DrawList.Camera"/> null; quads in screen pixels from the
/// bottom left, keyed by canvas sorting order).
/// </summary>
public interface IDrawContributor
{
    void Contribute(DrawList list);
}
