namespace Kelvane.Engine.Scripting;

/// <summary>
/// Marks an engine type whose declared public members scripts may reach. The binding generator reads the mark in
/// the assemblies that host scripts; the engine itself knows nothing of the script runtime.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class LuaBoundAttribute : Attribute;
