namespace Kelvane.Lua.Coroutines;

/// <summary>A yielded wait: its kind, the frames or seconds for counted waits, the host object for object waits.</summary>
public readonly record struct LuaWait(LuaWaitKind Kind, double Amount, object? Target);
