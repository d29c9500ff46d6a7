namespace Kelvane.Engine.UI;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit entirely are not drawn.</summary>
    Truncate,

    /// <summary>Lines run past the bottom.</summary>
    Overflow,
}
