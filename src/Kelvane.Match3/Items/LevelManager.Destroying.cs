using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Destroy-loop hook: waits while items of the board are being destroyed.</summary>
    private WaitWhile WaitWhileDestroying() => new(() => field?.DestroyingItemsExist() == true);
}
