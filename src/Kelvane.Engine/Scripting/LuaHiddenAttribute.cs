namespace Kelvane.Engine.Scripting;

/// <summary>Keeps one member of a bound type out of scripts' reach.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event |
                AttributeTargets.Constructor)]
public sealed class LuaHiddenAttribute : Attribute;
