namespace Kelvane.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges and centre stretch (<see cref="Image.SliceBorder"/>).</summary>
    Sliced,

    /// <summary>A part of the sprite by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
