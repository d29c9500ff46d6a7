using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Waits while pieces of the board fall (the destroy loop, the reshuffle and the board fill use it).</summary>
    public WaitWhile WaitWhileFall() => new(() => field?.GetItems().Exists(i => i.falling) == true);
}
