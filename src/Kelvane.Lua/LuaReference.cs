using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// A Lua value held by C# through a registry reference. Dispose it when done: the reference keeps the value alive
/// in Lua. A reference that is never disposed is released after .NET finalizes it, at the state's next call.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    private protected LuaReference(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    ~LuaReference() => State.QueueUnref(_ref);

    public LuaState State { get; }

    public bool IsDisposed => _ref == LuaNative.NoRef;

    public void Dispose()
    {
        if (_ref == LuaNative.NoRef) return;
        State.Unref(_ref);
        _ref = LuaNative.NoRef;
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the referenced value onto a stack of this state.</summary>
    internal void Push(IntPtr L)
    {
        ObjectDisposedException.ThrowIf(_ref == LuaNative.NoRef, this);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _ref);
    }
}
