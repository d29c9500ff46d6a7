using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// The goal of a level. Each goal kind derives from it and is created by its class name through
/// <see cref="Create"/>; kinds register themselves in <see cref="Kinds"/>.
/// </summary>
[LuaBound]
public abstract class Target
{
    /// <summary>Goal kinds by class name ("Stars", ...), each with a factory.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Target>> Kinds = new Dictionary<string, Func<Target>>(StringComparer.Ordinal)
    {
        ["Stars"] = static () => new Stars(),
    };

    public int amount;

    public int destAmount;

    public SubTargetContainer[] subTargetContainers = [];

    public string description = "";

    /// <summary>A new goal of the named kind, or null when no kind has that name.</summary>
    public static Target? Create(string name) => Kinds.TryGetValue(name, out var make) ? make() : null;

    public virtual void InitTarget()
    {
    }

    public abstract bool IsTargetReachedSublevel();

    public abstract bool IsTotalTargetReached();
}
