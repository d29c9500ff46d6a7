namespace Kelvane.Lua;

/// <summary>Keeps one public member of a bound type out of Lua's reach.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event |
    AttributeTargets.Constructor)]
public sealed class LuaHiddenAttribute : Attribute;
