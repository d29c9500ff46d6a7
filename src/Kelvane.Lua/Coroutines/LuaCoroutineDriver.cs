using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Coroutines;

/// <summary>
/// Resumes Lua coroutines from C#, once per frame. Waits are Lua functions that yield a descriptor; the driver keeps
/// each coroutine asleep until its wait is over. A count hook yields a coroutine that runs past
/// <see cref="InstructionBudget"/> instructions in one resume (it continues next frame), so a runaway loop cannot
/// hang the frame. Main thread only.
/// </summary>
public sealed unsafe class LuaCoroutineDriver
{
    /// <summary>The light userdata that marks a wait descriptor among yielded values.</summary>
    internal static readonly IntPtr WaitTag = 0x4B4C5741;

    [ThreadStatic] private static IntPtr t_running;
    [ThreadStatic] private static bool t_preempted;

    private readonly LuaState _state;
    private readonly List<LuaCoroutine> _coroutines = [];
    private long _frame;
    private double _time;
    private double _realtime;

    internal LuaCoroutineDriver(LuaState state) => _state = state;

    /// <summary>Instructions one resume may run before it is yielded; 0 turns the budget off.</summary>
    public int InstructionBudget { get; set; } = 5_000_000;

    /// <summary>Answers object waits (<c>Wait.For(obj)</c>, or yielding a host object); without it they last one frame.</summary>
    public Func<object, bool>? IsObjectDone { get; set; }

    /// <summary>
    /// Raised when a coroutine ends with an error; <see cref="LuaCoroutine.Error"/> has its traceback. Without a
    /// subscriber the error goes to standard error, so it is never lost.
    /// </summary>
    public event Action<LuaCoroutine>? Faulted;

    /// <summary>Coroutines that have not finished.</summary>
    public int Count { get; private set; }

    /// <summary>Starts <paramref name="function"/> as a coroutine and runs it up to its first wait.</summary>
    public LuaCoroutine Start(LuaFunction function, params ReadOnlySpan<object?> args)
    {
        using var scope = _state.Enter();
        IntPtr L = _state.Handle;
        IntPtr thread = LuaNative.lua_newthread(L);
        int threadRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        function.Push(thread);
        foreach (var a in args) _state.Push(thread, a);
        return Launch(L, thread, threadRef, args.Length);
    }

    /// <summary>Advances the frame: resumes every coroutine whose frame or time wait is over, in start order.</summary>
    /// <param name="time">Scaled game time in seconds.</param>
    /// <param name="realtime">Unscaled time in seconds.</param>
    public void Update(double time, double realtime)
    {
        _frame++;
        _time = time;
        _realtime = realtime;
        ResumeWhere(Due);
    }

    /// <summary>Resumes the coroutines waiting for the end of the frame.</summary>
    public void EndOfFrame() => ResumeWhere(co => co.Wait.Kind == LuaWaitKind.EndOfFrame);

    /// <summary>Resumes the coroutines waiting for a fixed update.</summary>
    public void FixedUpdate() => ResumeWhere(co => co.Wait.Kind == LuaWaitKind.FixedUpdate);

    /// <summary>Starts a coroutine from a function and arguments on a Lua stack (Lua's <c>StartCoroutine</c>).</summary>
    internal LuaCoroutine StartFromStack(IntPtr L, int functionIndex, int nargs)
    {
        IntPtr thread = LuaNative.lua_newthread(L);
        int threadRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        for (int i = 0; i <= nargs; i++) LuaNative.lua_pushvalue(L, functionIndex + i);
        LuaNative.lua_xmove(L, thread, nargs + 1);
        return Launch(L, thread, threadRef, nargs);
    }

    internal void Stop(LuaCoroutine co)
    {
        if (co.IsDone) return;
        if (co.Thread == t_running)
        {
            co.StopRequested = true;
            return;
        }
        using var scope = _state.Enter();
        Finish(co, LuaCoroutineStatus.Stopped);
    }

    /// <summary>Forgets every coroutine without running Lua (the state is closing).</summary>
    internal void Clear()
    {
        foreach (var co in _coroutines)
        {
            co.Status = LuaCoroutineStatus.Stopped;
            co.Thread = IntPtr.Zero;
        }
        _coroutines.Clear();
        Count = 0;
    }

    private LuaCoroutine Launch(IntPtr from, IntPtr thread, int threadRef, int nargs)
    {
        var co = new LuaCoroutine(this, thread, threadRef);
        _coroutines.Add(co);
        Count++;
        Resume(co, from, nargs);
        if (co.IsDone && _coroutines.Count > 0 && _coroutines[^1] == co) _coroutines.RemoveAt(_coroutines.Count - 1);
        return co;
    }

    private bool Due(LuaCoroutine co) => co.Wait.Kind switch
    {
        LuaWaitKind.Frames or LuaWaitKind.Preempted => _frame >= co.ResumeFrame,
        LuaWaitKind.Seconds => _time >= co.ResumeTime,
        LuaWaitKind.SecondsRealtime => _realtime >= co.ResumeTime,
        LuaWaitKind.Object => IsObjectDone is null || co.Wait.Target is null || IsObjectDone(co.Wait.Target),
        _ => false,
    };

    private void ResumeWhere(Func<LuaCoroutine, bool> due)
    {
        if (_coroutines.Count == 0) return;
        using var scope = _state.Enter();
        foreach (var co in _coroutines.ToArray())
        {
            if (_state.IsClosed) return;
            if (co.Status == LuaCoroutineStatus.Waiting && due(co)) Resume(co, _state.Handle, 0);
        }
        _coroutines.RemoveAll(co => co.IsDone);
    }

    private void Resume(LuaCoroutine co, IntPtr from, int nargs)
    {
        IntPtr thread = co.Thread;
        co.Status = LuaCoroutineStatus.Running;
        if (InstructionBudget > 0) LuaNative.lua_sethook(thread, &BudgetHook, LuaNative.MaskCount, InstructionBudget);
        IntPtr previous = t_running;
        bool previousPreempted = t_preempted;
        t_running = thread;
        t_preempted = false;
        int nres;
        int status;
        try
        {
            status = LuaNative.lua_resume(thread, from, nargs, &nres);
        }
        finally
        {
            t_running = previous;
        }
        bool preempted = t_preempted;
        t_preempted = previousPreempted;
        if (co.Status != LuaCoroutineStatus.Running) return;
        if (status == LuaNative.StatusYield) Yielded(co, nres, preempted);
        else if (status == LuaNative.StatusOk) Finish(co, LuaCoroutineStatus.Finished);
        else Fault(co, status);
    }

    private void Yielded(LuaCoroutine co, int nres, bool preempted)
    {
        IntPtr thread = co.Thread;
        LuaWait wait = preempted ? new LuaWait(LuaWaitKind.Preempted, 1, null)
            : nres == 0 ? new LuaWait(LuaWaitKind.Frames, 1, null) : ReadWait(thread, nres);
        if (nres > 0) LuaNative.lua_settop(thread, -nres - 1);
        if (preempted) co.Preemptions++;
        co.Wait = wait;
        co.Status = LuaCoroutineStatus.Waiting;
        switch (wait.Kind)
        {
            case LuaWaitKind.Frames:
            case LuaWaitKind.Preempted:
                co.ResumeFrame = _frame + Math.Max(1, (long)Math.Ceiling(wait.Amount));
                break;
            case LuaWaitKind.Seconds:
                co.ResumeTime = _time + wait.Amount;
                break;
            case LuaWaitKind.SecondsRealtime:
                co.ResumeTime = _realtime + wait.Amount;
                break;
        }
        if (co.StopRequested) Finish(co, LuaCoroutineStatus.Stopped);
    }

    private LuaWait ReadWait(IntPtr thread, int nres)
    {
        int first = LuaNative.lua_gettop(thread) - nres + 1;
        if (nres >= 3 && LuaNative.lua_type(thread, first) == LuaNative.TypeLightUserdata
            && (IntPtr)LuaNative.lua_touserdata(thread, first) == WaitTag
            && LuaMarshal.TryGetInt32(thread, first + 1, false, out int kind)
            && kind is >= (int)LuaWaitKind.Frames and <= (int)LuaWaitKind.Object)
        {
            if (kind == (int)LuaWaitKind.Object)
                return new LuaWait(LuaWaitKind.Object, 0, _state.TryGetObject(thread, first + 2, out var target) ? target : null);
            LuaMarshal.TryGetDouble(thread, first + 2, false, out double amount);
            return new LuaWait((LuaWaitKind)kind, amount, null);
        }
        if (nres >= 1 && _state.TryGetObject(thread, first, out var obj))
            return new LuaWait(LuaWaitKind.Object, 0, obj);
        return new LuaWait(LuaWaitKind.Frames, 1, null);
    }

    private void Fault(LuaCoroutine co, int status)
    {
        IntPtr L = _state.Handle;
        IntPtr thread = co.Thread;
        string message = LuaNative.lua_type(thread, -1) == LuaNative.TypeString
            ? LuaStrings.Read(thread, -1)
            : LuaNative.lua_type(thread, -1) == LuaNative.TypeNil ? "nil" : "(error object is a " + LuaStrings.TypeName(thread, -1) + " value)";
        byte[] cmessage = LuaStrings.CString(message);
        fixed (byte* m = cmessage) LuaNative.luaL_traceback(L, thread, m, 0);
        string text = LuaStrings.Read(L, -1);
        LuaNative.lua_settop(L, -2);
        co.Error = status == LuaNative.StatusErrMem ? _state.MakeException("not enough memory") : _state.MakeException(text);
        Finish(co, LuaCoroutineStatus.Faulted);
        if (Faulted is { } faulted) faulted(co);
        else Console.Error.WriteLine("Lua coroutine failed: " + co.Error.Message);
    }

    private void Finish(LuaCoroutine co, LuaCoroutineStatus status)
    {
        co.Status = status;
        Count--;
        if (co.Thread == IntPtr.Zero) return;
        LuaNative.lua_closethread(co.Thread, _state.Handle);
        LuaNative.luaL_unref(_state.Handle, LuaNative.RegistryIndex, co.ThreadRef);
        co.Thread = IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void BudgetHook(IntPtr L, IntPtr debugInfo)
    {
        if (L != t_running || LuaNative.lua_isyieldable(L) == 0) return;
        t_preempted = true;
        LuaNative.lua_yieldk(L, 0, IntPtr.Zero, IntPtr.Zero);
    }
}
