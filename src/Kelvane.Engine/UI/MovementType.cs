namespace Kelvane.Engine.UI;

/// <summary>What a scroll view does when its content is moved past the view's edges.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past the edges with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
