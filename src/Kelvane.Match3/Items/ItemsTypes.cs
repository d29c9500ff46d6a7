using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>Item kinds. The numbers are stored in level descriptions and never change.</summary>
[LuaBound]
public enum ItemsTypes
{
    NONE = 0,
    MULTICOLOR = 1,
    MARMALADE = 2,
    PACKAGE = 3,
    VERTICAL_STRIPED = 4,
    HORIZONTAL_STRIPED = 5,
    INGREDIENT = 6,
    SPIRAL = 7,
    TimeBomb = 8,
    BALLON = 9,
    SWIMRING = 10,
    INIT_EMPTY = 11,
    HIDE_SLOT = 12,
    LAMP = 13,
}
