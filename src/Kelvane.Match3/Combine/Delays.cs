using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The four optional waits of a destroy bunch, in seconds; null for none.</summary>
[LuaBound]
public sealed class Delays
{
    /// <summary>Before the first piece.</summary>
    public float? before;

    /// <summary>Before each piece.</summary>
    public float? beforeevery;

    /// <summary>After each piece.</summary>
    public float? afterevery;

    /// <summary>After the last piece, before the callback.</summary>
    public float? after;
}
