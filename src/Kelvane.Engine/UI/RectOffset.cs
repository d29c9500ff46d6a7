namespace Kelvane.Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
