namespace Kelvane.Lua.Coroutines;

/// <summary>A Lua function running as a coroutine of the driver. Lua scripts receive it from <c>StartCoroutine</c>.</summary>
public sealed class LuaCoroutine
{
    private readonly LuaCoroutineDriver _driver;

    internal LuaCoroutine(LuaCoroutineDriver driver, IntPtr thread, int threadRef)
    {
        _driver = driver;
        Thread = thread;
        ThreadRef = threadRef;
    }

    public LuaCoroutineStatus Status { get; internal set; } = LuaCoroutineStatus.Running;

    /// <summary>What the coroutine waits for while <see cref="Status"/> is Waiting.</summary>
    public LuaWait Wait { get; internal set; }

    /// <summary>The error and its coroutine traceback when <see cref="Status"/> is Faulted.</summary>
    public LuaException? Error { get; internal set; }

    /// <summary>How many times the instruction budget cut a resume short.</summary>
    public int Preemptions { get; internal set; }

    public bool IsDone => Status is LuaCoroutineStatus.Finished or LuaCoroutineStatus.Faulted or LuaCoroutineStatus.Stopped;

    internal IntPtr Thread { get; set; }

    internal int ThreadRef { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal bool StopRequested { get; set; }

    /// <summary>Stops the coroutine; a running coroutine stops at its next yield.</summary>
    public void Stop() => _driver.Stop(this);

    public override string ToString() => "LuaCoroutine: " + Status;
}
