using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// The Lua manager's per-frame driver: resumes suspended Lua coroutines in Update (frame and time waits), in the
/// fixed step and at the end of the frame, and raises <see cref="Updated"/>, <see cref="LateUpdated"/> and
/// <see cref="FixedUpdated"/> for scripts that want a per-frame call. Does nothing once its state is closed.
/// </summary>
[LuaBound]
public sealed class LuaFrameDriver : Behaviour
{
    private LuaState? _lua;
    private Routine? _endOfFrames;

    public event Action? Updated;

    public event Action? LateUpdated;

    public event Action? FixedUpdated;

    internal void Attach(LuaState lua) => _lua = lua;

    /// <summary>Starts the end-of-frame loop unless it still runs (disabling the component alone keeps it).</summary>
    protected override void OnEnable()
    {
        if (_endOfFrames is not { IsFinished: false }) _endOfFrames = StartRoutine(EndOfFrames());
    }

    protected override void Update()
    {
        if (Open() is not { } lua) return;
        lua.Coroutines.Update(Engine.Time.Time, Engine.Time.UnscaledTime);
        Raise(Updated, nameof(Updated));
    }

    protected override void LateUpdate()
    {
        if (Open() is null) return;
        Raise(LateUpdated, nameof(LateUpdated));
    }

    protected override void FixedUpdate()
    {
        if (Open() is not { } lua) return;
        lua.Coroutines.FixedUpdate();
        Raise(FixedUpdated, nameof(FixedUpdated));
    }

    private IEnumerator EndOfFrames()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            yield return wait;
            if (Open() is not { } lua) continue;
            lua.Coroutines.EndOfFrame();
        }
    }

    private LuaState? Open() => _lua is { IsClosed: false } lua && LuaManager.OpenState == lua ? lua : null;

    /// <summary>
    /// Calls each handler on its own, so that one failing script does not stop the others; stops when a handler
    /// closed the state.
    /// </summary>
    private void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            if (Open() is null) return;
            try
            {
                ((Action)handler)();
            }
            catch (LuaException e)
            {
                LuaManager.LogError("LuaFrameDriver>> " + name, e);
            }
        }
    }
}
