using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// The Lua side of the event forwards of one state: each call looks the function up when the event arrives (no
/// cached function references) and tells whether it existed. A call that found its function returns no values, so
/// it allocates no result array. Lua errors throw <see cref="LuaException"/>.
/// </summary>
internal sealed class LuaForwards : IDisposable
{
    private const string Source = """
        local type, tostring, getmetatable, gmatch, G = type, tostring, getmetatable, string.gmatch, _G
        local function find(path)
          local v = G
          for part in gmatch(path, '[^%.]+') do
            if type(v) ~= 'table' then return nil end
            v = v[part]
          end
          return v
        end
        local function callglobal(path, ...)
          local f = find(path)
          if type(f) ~= 'function' then return false end
          f(...)
        end
        -- One function per argument count: a fixed-arity call is cheaper than a vararg one.
        local function callmethod0(t, name)
          local f = t[name]
          if type(f) ~= 'function' then return false end
          f(t)
        end
        local function callmethod1(t, name, a)
          local f = t[name]
          if type(f) ~= 'function' then return false end
          f(t, a)
        end
        local function callmethod2(t, name, a, b)
          local f = t[name]
          if type(f) ~= 'function' then return false end
          f(t, a, b)
        end
        local function isinstanceof(t, class)
          local mt = getmetatable(t)
          return mt ~= nil and tostring(mt) == tostring(class)
        end
        return callglobal, callmethod0, callmethod1, callmethod2, isinstanceof
        """;

    private readonly LuaFunction _callGlobal;
    private readonly LuaFunction _callMethod0;
    private readonly LuaFunction _callMethod1;
    private readonly LuaFunction _callMethod2;
    private readonly LuaFunction _isInstanceOf;

    public LuaForwards(LuaState state)
    {
        var functions = state.DoString(Source, "=[luahost forwards]");
        _callGlobal = (LuaFunction)functions[0]!;
        _callMethod0 = (LuaFunction)functions[1]!;
        _callMethod1 = (LuaFunction)functions[2]!;
        _callMethod2 = (LuaFunction)functions[3]!;
        _isInstanceOf = (LuaFunction)functions[4]!;
    }

    /// <summary>Calls the global function at a dotted path; false when there is no such function.</summary>
    public bool CallGlobal(string path, params ReadOnlySpan<object?> args)
    {
        if (args.IsEmpty) return Found(_callGlobal.Call(path));
        var all = new object?[args.Length + 1];
        all[0] = path;
        args.CopyTo(all.AsSpan(1));
        return Found(_callGlobal.Call(all));
    }

    /// <summary>Calls <c>t:name(...)</c>; false when the table has no such function.</summary>
    public bool CallMethod(LuaTable t, string name) => Found(_callMethod0.Call(t, name));

    public bool CallMethod(LuaTable t, string name, object? a) => Found(_callMethod1.Call(t, name, a));

    public bool CallMethod(LuaTable t, string name, object? a, object? b) => Found(_callMethod2.Call(t, name, a, b));

    /// <summary>Whether the instance's metatable is the class table, compared by the tables' text forms.</summary>
    public bool IsInstanceOf(LuaTable instance, LuaTable classTable) => _isInstanceOf.Call(instance, classTable) is [true];

    public void Dispose()
    {
        _callGlobal.Dispose();
        _callMethod0.Dispose();
        _callMethod1.Dispose();
        _callMethod2.Dispose();
        _isInstanceOf.Dispose();
    }

    private static bool Found(object?[] results) => results.Length == 0;
}
