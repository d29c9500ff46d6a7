/*
 * Gives managed code indexed access, raw length, raw enumeration and method calls on one Lua
 * table. Each operation enters the state's scope, pushes the referenced table, works on the Lua
 * stack and puts the stack top back where it was. Indexing and method lookup use the state's
 * protected helpers, while Length and Pairs read raw and skip metamethods.
 */
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>A Lua table held by C#. Reads and writes go through metamethods, protected.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference)
    {
    }

    public object? this[object key]
    {
        get
        {
            using var scope = State.Enter();
            IntPtr L = State.Handle;
            int top = LuaNative.lua_gettop(L);
            try
            {
                Push(L);
                State.Push(L, key);
                State.ProtectedGetTable(L);
                return State.ToObject(L, -1);
            }
            finally
            {
                // Runs on exceptions too, so a failed lookup leaves nothing on the stack.
                LuaNative.lua_settop(L, top);
            }
        }
        set
        {
            using var scope = State.Enter();
            IntPtr L = State.Handle;
            int top = LuaNative.lua_gettop(L);
            try
            {
                Push(L);
                State.Push(L, key);
                State.Push(L, value);
                State.ProtectedSetTable(L);
            }
            finally
            {
                LuaNative.lua_settop(L, top);
            }
        }
    }

    /// <summary>The raw length (border) of the array part, like <c>rawlen</c>.</summary>
    public long Length
    {
        get
        {
            using var scope = State.Enter();
            IntPtr L = State.Handle;
            Push(L);
            long n = (long)LuaNative.lua_rawlen(L, -1);
            // Index -2 drops just the pushed table.
            LuaNative.lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>Every key and value, read raw (no __pairs); nested tables and functions are new references.</summary>
    public List<KeyValuePair<object?, object?>> Pairs()
    {
        using var scope = State.Enter();
        IntPtr L = State.Handle;
        int top = LuaNative.lua_gettop(L);
        var pairs = new List<KeyValuePair<object?, object?>>();
        try
        {
            Push(L);
            // A nil key asks lua_next for the first pair.
            LuaNative.lua_pushnil(L);
            // The table sits at top + 1; this absolute index holds while keys and values are
            // pushed above it. lua_next pops the previous key and pushes the next pair, or nothing
            // at the end.
            while (LuaNative.lua_next(L, top + 1) != 0)
            {
                pairs.Add(new(State.ToObject(L, -2), State.ToObject(L, -1)));
                // Drops the value and leaves the key, which lua_next needs to find its successor.
                LuaNative.lua_settop(L, -2);
            }
            return pairs;
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>Calls <c>t:name(args...)</c>: the function stored under <paramref name="name"/> with the table first.</summary>
    public object?[] CallMethod(string name, params ReadOnlySpan<object?> args)
    {
        using var scope = State.Enter();
        IntPtr L = State.Handle;
        int top = LuaNative.lua_gettop(L);
        try
        {
            Push(L);
            LuaStrings.Push(L, name);
            State.ProtectedGetTable(L);
            if (LuaNative.lua_type(L, -1) != LuaNative.TypeFunction)
                throw new LuaException($"method '{name}' is not a function (got {LuaMarshal.Describe(L, -1)})");
            // The table goes in again as the self argument, hence args.Length + 1 below; two args
            // make three.
            Push(L);
            foreach (var a in args) State.Push(L, a);
            State.PCall(L, args.Length + 1, LuaNative.MultRet);
            return State.PopResults(L, top);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }
}
