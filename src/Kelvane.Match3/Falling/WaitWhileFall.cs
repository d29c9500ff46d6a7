using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// Waits while a piece of the board falls or has not yet settled after its fall (the settle may still find a
/// match). The board's pieces are looked at afresh each frame, so pieces that entered after the wait was made
/// count too: the move's loop never ends while its refill is still on its way.
/// </summary>
[LuaBound]
public sealed class WaitWhileFall(FieldBoard? board) : WaitObject
{
    public override bool KeepWaiting
    {
        get
        {
            if (board is null) return false;
            foreach (var square in board.squaresArray)
                if (square?.Item is { } item && (item.falling || item.FallRoutineRunning) && item.SceneObject.ActiveInHierarchy)
                    return true;
            return false;
        }
    }
}
