namespace HoneyDrops.Scripts.Blocks;

/// <summary>What a block kind's layer allows and is worth, from the block settings file.</summary>
public sealed record BlockTemplate(SquareTypes Kind, bool CanMoveIn, bool CanMoveOut, bool Undestroyable, int Score);
