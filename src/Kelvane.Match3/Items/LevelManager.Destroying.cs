using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Destroy-loop hook: waits while pieces of the board are being destroyed (restarting stuck ones after 1 s).</summary>
    private WaitObject WaitWhileDestroying() => new WaitWhileDestroying(field);

    partial void StopItemAnimations()
    {
        if (field is null) return;
        foreach (var item in field.GetItems()) item.anim?.StopPlayback();
    }
}
