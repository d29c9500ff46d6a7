using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Routines;

/// <summary>
/// Something a routine can wait on. The routine yields it; the engine tests <see cref="KeepWaiting"/> at the
/// yield itself and then once per frame (after Update), and resumes the routine on the first false.
/// </summary>
[LuaBound]
public abstract class WaitObject
{
    public abstract bool KeepWaiting { get; }
}
