using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>Queues pieces on the destroy pipeline when made and waits until that bunch has been destroyed.</summary>
[LuaBound]
public sealed class WaitWhileDestroyPipeline : WaitObject
{
    private bool _done;

    public WaitWhileDestroyPipeline(List<Item> items, Delays? delays = null)
    {
        if (items.Count == 0)
        {
            _done = true;
            return;
        }
        DestroyingPipeline.Instance.DestroyItems(items, delays ?? new Delays(), () => _done = true);
    }

    public override bool KeepWaiting => !_done;
}
