using HoneyDrops.Scripts.Level;
using Kelvane.Engine;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// Waits while pieces of the board are being destroyed or wait in the destroy pipeline. A piece still flagged as
/// destroying and still shown a second after the wait began has its destruction started again, so a lost routine
/// never stalls the move.
/// </summary>
[LuaBound]
public sealed class WaitWhileDestroying : WaitObject
{
    private const float RestartAfter = 1f;

    private readonly FieldBoard? _field;
    private readonly GameEngine _engine;
    private readonly float _startedAt;
    private bool _restarted;

    public WaitWhileDestroying(FieldBoard? field)
    {
        _field = field;
        _engine = GameEngine.Current;
        _startedAt = _engine.Time.Time;
    }

    public override bool KeepWaiting
    {
        get
        {
            if (DestroyingPipeline.THIS?.IsBusy == true) return true;
            if (_field is null || !_field.DestroyingItemsExist()) return false;
            if (!_restarted && _engine.Time.Time - _startedAt >= RestartAfter) RestartStuck();
            return true;
        }
    }

    private void RestartStuck()
    {
        _restarted = true;
        foreach (var item in _field!.GetDestroyingItems())
        {
            if (!item.SceneObject.ActiveInHierarchy || item.destroyRoutineStarted) continue;
            item.destroying = false;
            item.DestroyItem(false, true, item.explodedItem, false);
        }
    }
}
