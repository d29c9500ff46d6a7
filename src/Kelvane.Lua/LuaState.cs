using System.Collections.Concurrent;
using Kelvane.Lua.Coroutines;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// One Lua 5.4 state: standard libraries without the process-level functions, the 5.1 names, the host loader, the
/// "cjson" modules, the waits of the coroutine driver and the bound host types. One thread at a time: a call from a
/// second thread while Lua code runs is refused; <see cref="LuaReference"/> releases from other threads (finalizers
/// included) are queued and done at the state's next call.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    [ThreadStatic] private static LuaState? t_active;

    private static readonly Dictionary<string, byte[]> s_scripts = LoadScripts();

    private readonly ConcurrentQueue<int> _pendingUnrefs = new();
    private int _messageHandlerRef;
    private int _bindTypeRef;
    private int _indexRef;
    private int _newIndexRef;
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private int _enteredThread;
    private int _depth;
    private bool _closeRequested;
    private IntPtr _l;
    private (Exception Exception, string Text)? _lastHostException;

    public LuaState()
    {
        _l = LuaNative.luaL_newstate();
        if (_l == IntPtr.Zero) throw new OutOfMemoryException("the Lua state could not be created");
        Coroutines = new LuaCoroutineDriver(this);
        try
        {
            Open();
        }
        catch
        {
            LuaNative.lua_close(_l);
            _l = IntPtr.Zero;
            throw;
        }
    }

    private void Open()
    {
        using var scope = Enter();
        LuaNative.luaL_openlibs(_l);
        InitObjects();
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.HostLoad, 0);
        _messageHandlerRef = RunBuiltin("sandbox", 1, 1)[0];
        RunBuiltin("compat", 0, 0);
        var bind = RunBuiltin("bind", 0, 4);
        _bindTypeRef = bind[0];
        _indexRef = bind[2];
        _newIndexRef = bind[3];
        InitOpaqueMetatable(bind[1]);
        LuaNative.lua_pushlightuserdata(_l, (void*)LuaCoroutineDriver.WaitTag);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.StartCoroutine, 0);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.StopCoroutine, 0);
        RunBuiltin("wait", 3, 0);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.TypeOf, 0);
        LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaStrings.Push(_l, "error"u8);
        LuaNative.lua_rawget(_l, -2);
        LuaNative.lua_remove(_l, -2);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.Print, 0);
        RunBuiltin("globals", 3, 0);
        LuaNative.lua_pushcclosure(_l, &Json.LuaJsonFunctions.Encode, 0);
        LuaNative.lua_pushcclosure(_l, &Json.LuaJsonFunctions.Decode, 0);
        LuaNative.lua_pushlightuserdata(_l, null);
        RunBuiltin("cjson", 3, 0);
        LuaNative.lua_settop(_l, 0);
    }

    /// <summary>The state whose code is running on this thread; host functions called from Lua use it.</summary>
    internal static LuaState? Active => t_active;

    /// <summary>The main Lua thread (<c>lua_State*</c>); null after <see cref="Dispose"/>.</summary>
    public IntPtr Handle => _l;

    /// <summary>True once <see cref="Dispose"/> was called (the close itself may still wait for running code).</summary>
    public bool IsClosed => _l == IntPtr.Zero || _closeRequested;

    /// <summary>
    /// Supplies script bytes for <c>require</c>, <c>dofile</c>, <c>loadfile</c> and <see cref="DoFile"/>. It receives
    /// the module name with "/" separators and ".lua" appended ("a.b" and "a/b" both ask for "a/b.lua"), or the
    /// path given to <c>dofile</c>/<c>loadfile</c> unchanged; it returns null when there is no such script.
    /// </summary>
    public Func<string, LuaChunk?>? Loader { get; set; }

    /// <summary>Receives each line a script prints; without it lines go to the console.</summary>
    public Action<string>? Print { get; set; }

    /// <summary>Runs Lua functions as coroutines resumed once per frame.</summary>
    public LuaCoroutineDriver Coroutines { get; }

    /// <summary>Runs source text; returns the chunk's results. Errors throw <see cref="LuaException"/> with a traceback.</summary>
    /// <param name="chunkName">Lua's chunk name: "@path" shows as "path:line:", other names as [string "name"].</param>
    public object?[] DoString(string code, string chunkName = "chunk") =>
        DoBytes(System.Text.Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Runs UTF-8 (or any other byte) source text as a text chunk; binary chunks are refused.</summary>
    public object?[] DoBytes(ReadOnlySpan<byte> code, string chunkName)
    {
        using var scope = Enter();
        int top = LuaNative.lua_gettop(_l);
        try
        {
            Load(_l, code, chunkName);
            PCall(_l, 0, LuaNative.MultRet);
            return PopResults(_l, top);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    /// <summary>Loads a script through <see cref="Loader"/> and runs it (the same path as Lua's <c>dofile</c>).</summary>
    public object?[] DoFile(string fileName)
    {
        using var scope = Enter();
        LuaChunk? chunk;
        try
        {
            chunk = Loader?.Invoke(fileName);
        }
        catch (Exception ex)
        {
            throw new LuaException($"the host loader failed on '{fileName}': {ex.Message}", null, ex);
        }
        if (chunk is null) throw new LuaException("cannot open " + fileName);
        return DoBytes(chunk.Bytes, chunk.ChunkName);
    }

    /// <summary>Loads source text as a function without running it.</summary>
    public LuaFunction LoadString(string code, string chunkName = "chunk")
    {
        using var scope = Enter();
        Load(_l, System.Text.Encoding.UTF8.GetBytes(code), chunkName);
        return new LuaFunction(this, LuaNative.luaL_ref(_l, LuaNative.RegistryIndex));
    }

    /// <summary>Lua's <c>require</c>: loads a module once (through <see cref="Loader"/>) and returns its value.</summary>
    public object? Require(string moduleName)
    {
        using var scope = Enter();
        int top = LuaNative.lua_gettop(_l);
        try
        {
            PushGlobalPath(_l, "require");
            LuaStrings.Push(_l, moduleName);
            PCall(_l, 1, 1);
            return ToObject(_l, -1);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    /// <summary>A global by dotted path ("a.b.c", through metamethods); tables and functions come back as references.</summary>
    public object? this[string path]
    {
        get => GetGlobal(path);
        set => SetGlobal(path, value);
    }

    public object? GetGlobal(string path)
    {
        using var scope = Enter();
        int top = LuaNative.lua_gettop(_l);
        try
        {
            PushGlobalPath(_l, path);
            return ToObject(_l, -1);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    /// <summary>Sets a global by dotted path; the tables on the way must exist.</summary>
    public void SetGlobal(string path, object? value)
    {
        using var scope = Enter();
        int top = LuaNative.lua_gettop(_l);
        try
        {
            int dot = path.LastIndexOf('.');
            if (dot < 0) LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
            else PushGlobalPath(_l, path[..dot]);
            if (LuaNative.lua_type(_l, -1) != LuaNative.TypeTable)
                throw new LuaException($"cannot set '{path}': '{path[..Math.Max(dot, 0)]}' is not a table");
            LuaStrings.Push(_l, path[(dot + 1)..]);
            Push(_l, value);
            ProtectedSetTable(_l);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    /// <summary>The function at a global path, or null when it is absent or not a function. Dispose it when done.</summary>
    public LuaFunction? GetFunction(string path) => GetReference(path, LuaNative.TypeFunction) as LuaFunction;

    /// <summary>The table at a global path, or null when it is absent or not a table. Dispose it when done.</summary>
    public LuaTable? GetTable(string path) => GetReference(path, LuaNative.TypeTable) as LuaTable;

    public LuaTable NewTable()
    {
        using var scope = Enter();
        LuaNative.lua_createtable(_l, 0, 0);
        return new LuaTable(this, LuaNative.luaL_ref(_l, LuaNative.RegistryIndex));
    }

    /// <summary>Bytes in use by Lua (its own count, independent of the .NET heap).</summary>
    public long MemoryBytes
    {
        get
        {
            ThrowIfClosed();
            return LuaNative.lua_gc(_l, LuaNative.GcCount, 0) * 1024L + LuaNative.lua_gc(_l, LuaNative.GcCountB, 0);
        }
    }

    /// <summary>A full Lua collection; finalizers of collected host objects release their handles.</summary>
    public void Collect()
    {
        using var scope = Enter();
        LuaNative.lua_gc(_l, LuaNative.GcCollect, 0);
    }

    /// <summary>An incremental step of about <paramref name="kilobytes"/>; true when a cycle finished.</summary>
    public bool CollectStep(int kilobytes)
    {
        using var scope = Enter();
        return LuaNative.lua_gc(_l, LuaNative.GcStep, kilobytes) != 0;
    }

    public bool IsCollectorRunning
    {
        get
        {
            ThrowIfClosed();
            return LuaNative.lua_gc(_l, LuaNative.GcIsRunning, 0) != 0;
        }
        set
        {
            using var scope = Enter();
            LuaNative.lua_gc(_l, value ? LuaNative.GcRestart : LuaNative.GcStop, 0);
        }
    }

    /// <summary>Closes the state: stops every coroutine, runs Lua finalizers and releases every host object handle.</summary>
    /// <remarks>
    /// Called while Lua code of this state is running (a script closing its own state through a host call), the
    /// close waits until that code has returned to the host; meanwhile the state refuses new calls.
    /// </remarks>
    public void Dispose()
    {
        if (_l == IntPtr.Zero) return;
        _closeRequested = true;
        if (_depth == 0) Close();
    }

    private void Close()
    {
        var previous = t_active;
        t_active = this;
        try
        {
            Coroutines.Clear();
            LuaNative.lua_close(_l);
        }
        finally
        {
            t_active = previous;
        }
        _l = IntPtr.Zero;
        ClearObjects();
    }

    /// <summary>
    /// Marks this state as running on the calling thread until the scope is disposed. A second thread that enters
    /// while the first is inside gets an exception instead of corrupting the state.
    /// </summary>
    internal ActiveScope Enter()
    {
        ThrowIfClosed();
        int thread = Environment.CurrentManagedThreadId;
        if (_depth > 0 && _enteredThread != thread)
            throw new InvalidOperationException("the Lua state is in use on another thread; call it from one thread at a time");
        _enteredThread = thread;
        _depth++;
        var scope = new ActiveScope(this, t_active);
        t_active = this;
        while (_pendingUnrefs.TryDequeue(out int r)) LuaNative.luaL_unref(_l, LuaNative.RegistryIndex, r);
        return scope;
    }

    internal readonly struct ActiveScope(LuaState state, LuaState? previous) : IDisposable
    {
        public void Dispose()
        {
            state._depth--;
            t_active = previous;
            if (state._depth == 0 && state._closeRequested && state._l != IntPtr.Zero) state.Close();
        }
    }

    internal void ThrowIfClosed() => ObjectDisposedException.ThrowIf(IsClosed, this);

    /// <summary>Releases a registry reference now when on the state's thread, otherwise at the state's next call.</summary>
    internal void Unref(int reference)
    {
        if (_l == IntPtr.Zero || reference < 0) return;
        if (t_active == this || (t_active is null && Environment.CurrentManagedThreadId == _ownerThread))
            LuaNative.luaL_unref(_l, LuaNative.RegistryIndex, reference);
        else _pendingUnrefs.Enqueue(reference);
    }

    internal void QueueUnref(int reference)
    {
        if (reference >= 0) _pendingUnrefs.Enqueue(reference);
    }

    /// <summary>Remembers the exception behind an error message, so the host sees it as the inner exception.</summary>
    internal void NoteHostException(Exception ex, string text) => _lastHostException = (ex, text);

    /// <summary>Loads a text chunk onto the stack, or throws the syntax error.</summary>
    internal void Load(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        byte[] name = LuaStrings.CString(chunkName);
        int status;
        fixed (byte* p = code)
        fixed (byte* n = name)
        fixed (byte* mode = "t"u8)
            status = LuaNative.luaL_loadbufferx(L, p, (nuint)code.Length, n, mode);
        if (status != LuaNative.StatusOk) throw PopError(L, status);
    }

    /// <summary>Calls the function below <paramref name="nargs"/> arguments with the traceback handler.</summary>
    internal void PCall(IntPtr L, int nargs, int nresults)
    {
        int handler = LuaNative.lua_gettop(L) - nargs;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _messageHandlerRef);
        LuaNative.lua_insert(L, handler);
        int status = LuaNative.lua_pcall(L, nargs, nresults, handler);
        LuaNative.lua_remove(L, handler);
        if (status != LuaNative.StatusOk) throw PopError(L, status);
    }

    internal LuaException PopError(IntPtr L, int status)
    {
        string text = LuaNative.lua_type(L, -1) == LuaNative.TypeString
            ? LuaStrings.Read(L, -1)
            : status == LuaNative.StatusErrMem ? "not enough memory" : "(error object is not a string)";
        LuaNative.lua_settop(L, -2);
        if (status == LuaNative.StatusErrErr) text = "error in error handling: " + text;
        return MakeException(text);
    }

    internal LuaException MakeException(string text)
    {
        const string marker = "\nstack traceback:";
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        string error = at < 0 ? text : text[..at];
        string? traceback = at < 0 ? null : text[(at + 1)..];
        var noted = _lastHostException;
        _lastHostException = null;
        var host = noted is { } n && error.Contains(n.Text, StringComparison.Ordinal) ? n.Exception : null;
        return new LuaException(error, traceback, host);
    }

    internal object?[] PopResults(IntPtr L, int top)
    {
        int n = LuaNative.lua_gettop(L) - top;
        if (n == 0) return [];
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = ToObject(L, top + 1 + i);
        LuaNative.lua_settop(L, top);
        return results;
    }

    /// <summary>Pushes the value at a dotted global path (nil when a step is missing), reading through metamethods.</summary>
    internal void PushGlobalPath(IntPtr L, string path)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        foreach (var part in path.Split('.'))
        {
            int type = LuaNative.lua_type(L, -1);
            if (type != LuaNative.TypeTable && type != LuaNative.TypeUserdata)
            {
                LuaNative.lua_settop(L, -2);
                LuaNative.lua_pushnil(L);
                return;
            }
            LuaStrings.Push(L, part);
            ProtectedGetTable(L);
        }
    }

    /// <summary>Replaces t, k on the stack with t[k], read with metamethods in a protected call (a raising __index
    /// must not unwind host frames).</summary>
    internal void ProtectedGetTable(IntPtr L)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _indexRef);
        LuaNative.lua_insert(L, -3);
        PCall(L, 2, 1);
    }

    /// <summary>t[k] = v with metamethods (t, k, v on the stack), protected.</summary>
    internal void ProtectedSetTable(IntPtr L)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _newIndexRef);
        LuaNative.lua_insert(L, -4);
        PCall(L, 3, 0);
    }

    private LuaReference? GetReference(string path, int wanted)
    {
        using var scope = Enter();
        int top = LuaNative.lua_gettop(_l);
        try
        {
            PushGlobalPath(_l, path);
            if (LuaNative.lua_type(_l, -1) != wanted) return null;
            int r = LuaNative.luaL_ref(_l, LuaNative.RegistryIndex);
            return wanted == LuaNative.TypeFunction ? new LuaFunction(this, r) : new LuaTable(this, r);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    /// <summary>Runs one of the package's own scripts with the arguments on the stack; returns refs to its results.</summary>
    private int[] RunBuiltin(string name, int nargs, int nresults)
    {
        Load(_l, s_scripts[name], "=[kelvane " + name + "]");
        LuaNative.lua_insert(_l, -nargs - 1);
        PCall(_l, nargs, nresults);
        var refs = new int[nresults];
        for (int i = nresults - 1; i >= 0; i--) refs[i] = LuaNative.luaL_ref(_l, LuaNative.RegistryIndex);
        return refs;
    }

    private static Dictionary<string, byte[]> LoadScripts()
    {
        var assembly = typeof(LuaState).Assembly;
        var scripts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.EndsWith(".lua", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            string name = Path.GetFileNameWithoutExtension(resource);
            scripts[name[(name.LastIndexOf('.') + 1)..]] = memory.ToArray();
        }
        return scripts;
    }
}
