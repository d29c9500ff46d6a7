using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>The way a panel moves while it appears.</summary>
[LuaBound]
public enum AppearDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
