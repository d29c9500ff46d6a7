using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Waits while pieces of the board fall (the destroy loop, the reshuffle and the board fill use it).</summary>
    public WaitObject WaitWhileFall() => new Items.WaitWhileFall(field);
}
