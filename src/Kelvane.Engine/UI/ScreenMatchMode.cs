namespace Kelvane.Engine.UI;

/// <summary>How the screen is matched to the reference resolution when the aspect ratios differ.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference resolution.</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference resolution.</summary>
    Shrink,
}
