using System.ComponentModel;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// One call from C# into a Lua function made by generated delegate glue: push the arguments on <see cref="L"/>, call
/// <see cref="Invoke"/>, read the results from <see cref="ResultIndex"/>, then dispose to restore the stack.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public readonly struct LuaCallFrame : IDisposable
{
    private readonly LuaState _state;
    private readonly LuaState.ActiveScope _scope;
    private readonly int _top;

    internal LuaCallFrame(LuaFunction function)
    {
        _state = function.State;
        _scope = _state.Enter();
        L = _state.Handle;
        _top = LuaNative.lua_gettop(L);
        try
        {
            function.Push(L);
        }
        catch
        {
            _scope.Dispose();
            throw;
        }
    }

    public IntPtr L { get; }

    /// <summary>The stack index of the first result after <see cref="Invoke"/>.</summary>
    public int ResultIndex => _top + 1;

    /// <summary>Calls with the traceback handler; a Lua error throws <see cref="LuaException"/> naming the callback.</summary>
    public void Invoke(int nargs, int nresults, string callback)
    {
        try
        {
            _state.PCall(L, nargs, nresults);
        }
        catch (LuaException ex)
        {
            throw new LuaException($"{callback}: {ex.Error}", ex.LuaTraceback, ex.InnerException);
        }
    }

    public void Dispose()
    {
        if (_state.Handle != IntPtr.Zero) LuaNative.lua_settop(L, _top);
        _scope.Dispose();
    }
}
