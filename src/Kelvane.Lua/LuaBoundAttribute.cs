namespace Kelvane.Lua;

/// <summary>
/// Marks a class, struct or enum whose public members are reachable from Lua. The binding generator recognises any
/// attribute with this simple name, so assemblies that must not reference this package can declare their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class LuaBoundAttribute : Attribute;
