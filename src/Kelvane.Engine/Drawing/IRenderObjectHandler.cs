namespace Kelvane.Engine.Drawing;

/// <summary>A behaviour, on any object, told each time a camera has drawn its picture.</summary>
public interface IRenderObjectHandler
{
    void OnRenderObject();
}
