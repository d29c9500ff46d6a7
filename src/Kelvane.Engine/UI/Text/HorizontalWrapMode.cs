namespace Kelvane.Engine.UI;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces, or between Chinese characters, to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the edges.</summary>
    Overflow,
}
