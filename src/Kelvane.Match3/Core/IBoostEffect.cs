using HoneyDrops.Scripts.Blocks;

namespace HoneyDrops.Scripts.Core;

/// <summary>A boost's effect object (hammer, cross): it is given the cell it acts on.</summary>
public interface IBoostEffect
{
    void SetTarget(Square? square);
}
