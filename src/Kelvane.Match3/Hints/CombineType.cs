using Kelvane.Lua;

namespace HoneyDrops.Scripts.Hints;

/// <summary><c>LShape</c> for line, square and bonus-pair hints, <c>VShape</c> once the cross test ran for the cell.</summary>
[LuaBound]
public enum CombineType
{
    LShape = 0,
    VShape = 1,
}
