namespace Kelvane.Content;

/// <summary>What the content helpers need from the Lua manager, when one exists.</summary>
public interface IScriptHost
{
    /// <summary>
    /// Calls the global Lua function of that dotted name with the arguments; its results, or null when the
    /// function is missing.
    /// </summary>
    object?[]? CallFunction(string name, object?[] args);

    /// <summary>Runs a full Lua garbage collection.</summary>
    void CollectGarbage();
}
