using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>The balloon's burst over its 3 by 3 block.</summary>
[LuaBound]
public sealed class ItemBallonDestroyAnimation : AreaBurstAnimation
{
    protected override List<Square> BurstCells(Square square) => BonusCells.Block3(square);
}
