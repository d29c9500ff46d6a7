using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle (axis-aligned in the canvas), in drawing and in hit tests: a
/// scroll view's viewport, typically.
/// </summary>
[LuaBound]
public sealed class RectMask2D : Behaviour
{
    public RectTransform? RectTransform => Transform as RectTransform;
}
