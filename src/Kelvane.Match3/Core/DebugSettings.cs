using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>Test switches of the game, read from the resource "Scriptable/DebugSettings" when it exists.</summary>
[LuaBound]
public sealed class DebugSettings
{
    /// <summary>Automatic play test: a won or lost level is logged and restarted.</summary>
    public bool AI;

    public bool DestroyLog;

    public bool FallingLog;

    public bool BonusCombinesShowLog;
}
