namespace Kelvane.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> sizes its canvas.</summary>
public enum ScaleMode
{
    /// <summary>The canvas scale is <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scale follows the screen against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
