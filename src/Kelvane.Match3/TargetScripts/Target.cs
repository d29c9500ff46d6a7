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

    /// <summary>A block layer was placed on the board; goal kinds that count block layers register it.</summary>
    public virtual void SetSquareTarget(Kelvane.Engine.Objects.SceneObject layer, Blocks.SquareTypes kind)
    {
    }

    /// <summary>A new piece got its colour; goal kinds that count pieces of a colour or kind register it.</summary>
    public virtual void SetItemTarget(Items.Item item)
    {
    }

    /// <summary>Pieces whose destruction has begun; goal kinds that collect pieces count them.</summary>
    public virtual void CheckItems(List<Items.Item> items)
    {
    }

    /// <summary>Cells of destroyed pieces and hit layers (destroy pipeline, bursts, settled falls).</summary>
    public virtual void CheckSquares(List<Blocks.Square> squares)
    {
    }

    /// <summary>Looks again at the board after a move's destruction (ingredients that reached the bottom).</summary>
    public virtual void CheckTargetItemsAfterDestroy()
    {
    }

    public abstract bool IsTargetReachedSublevel();

    public abstract bool IsTotalTargetReached();
}
