using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Drag;

/// <summary>How a released object goes back to where its drag began (or away).</summary>
[LuaBound]
public enum DragBackEffect
{
    None = 0,
    Immediately = 1,
    TweenPosition = 2,
    TweenScale = 3,
    ScaleDestroy = 4,
    FadeOutDestroy = 5,
    Destroy = 6,
    Keep = 7,
}
