namespace Kelvane;

/// <summary>One call into Lua made by the host, counted by the manager until disposed.</summary>
internal readonly struct LuaCallScope(LuaManager manager) : IDisposable
{
    public void Dispose() => manager.ExitLua();
}
