namespace Kelvane.Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public sealed record RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
