namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>Closes the state from inside a script's call, as a host manager reachable from Lua can.</summary>
[LuaBound]
public sealed class StateCloser(LuaState state)
{
    public void Close() => state.Dispose();
}
