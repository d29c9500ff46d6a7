using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>A Lua function held by C#. Calls are protected; errors throw <see cref="LuaException"/> with a traceback.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>Calls the function and returns all its results (integers as long, floats as double).</summary>
    public object?[] Call(params ReadOnlySpan<object?> args)
    {
        using var scope = State.Enter();
        IntPtr L = State.Handle;
        int top = LuaNative.lua_gettop(L);
        try
        {
            Push(L);
            foreach (var a in args) State.Push(L, a);
            State.PCall(L, args.Length, LuaNative.MultRet);
            return State.PopResults(L, top);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>Calls the function with integer arguments and returns its first result as an integer; no allocation.</summary>
    public long CallInt64(long a)
    {
        using var scope = State.Enter();
        IntPtr L = State.Handle;
        int top = LuaNative.lua_gettop(L);
        try
        {
            Push(L);
            LuaNative.lua_pushinteger(L, a);
            State.PCall(L, 1, 1);
            if (!LuaMarshal.TryGetInt64(L, -1, false, out long r))
                throw new LuaException("function returned " + LuaMarshal.Describe(L, -1) + ", integer expected");
            return r;
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }
}
