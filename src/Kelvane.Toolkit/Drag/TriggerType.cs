using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Drag;

/// <summary>The shape of a drag's hover and drop query around its trigger point.</summary>
[LuaBound]
public enum TriggerType
{
    Point = 0,
    Circle = 1,
    Range = 2,
}
