using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>
/// Holds the board's falling while a piece's animation needs the cells to stay put: it sits in the level
/// manager's <c>_stopFall</c> list from <see cref="Block"/> until its object is disabled (a burst ending, or the
/// piece going back to the pool), so the list never keeps a piece that left the board.
/// </summary>
[LuaBound]
public sealed class GameBlocker : Behaviour
{
    private LevelManager? _level;

    /// <summary>Enters the level's stop-fall list (once).</summary>
    public void Block()
    {
        if (_level is not null || LevelManager.THIS is not { } level) return;
        _level = level;
        level._stopFall.Add(this);
    }

    protected override void OnDisable() => Unblock();

    protected override void OnDestroy() => Unblock();

    private void Unblock()
    {
        _level?._stopFall.Remove(this);
        _level = null;
    }
}
