using HoneyDrops.Scripts.Core;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>The goal of reaching the level's third star threshold with the score.</summary>
[LuaBound]
public sealed class Stars : Target
{
    public override bool IsTargetReachedSublevel() => IsTotalTargetReached();

    public override bool IsTotalTargetReached() =>
        LevelManager.THIS is { levelData: { } level } && LevelManager.Score >= level.star3;
}
