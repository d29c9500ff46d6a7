/*
 * Numbers the boosts for icons and buttons; ActivatedBoost treats None the same as null, as
 * nothing armed.
 */
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>The player's boosts.</summary>
[LuaBound]
public enum BoostType
{
    ExtraMoves = 0,
    Packages = 1,
    Stripes = 2,
    ExtraTime = 3,
    Bomb = 4,
    MulticolorCandy = 5,
    FreeMove = 6,
    ExplodeArea = 7,
    Marmalade = 8,
    Fan = 9,
    Cross = 10,
    None = 11,
}
