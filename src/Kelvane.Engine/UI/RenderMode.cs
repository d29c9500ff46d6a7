namespace Kelvane.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels, ordered among overlay canvases by sorting order.</summary>
    ScreenSpaceOverlay,

    /// <summary>Filling the view of its world camera, at the plane distance in front of it (overlay without a camera).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, drawn by every camera whose culling mask holds the canvas's layer.</summary>
    WorldSpace,
}
