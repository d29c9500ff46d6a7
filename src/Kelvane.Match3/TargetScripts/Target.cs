using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// The goal of a level. Each goal kind derives from it and is created by its class name through
/// <see cref="Create"/>; kinds register themselves in <see cref="Kinds"/>.
/// </summary>
[LuaBound]
public abstract class Target
{
    /// <summary>
    /// The ten goal kinds by class name, each with its constructor. Goals are only ever made from this map, never
    /// from a class name read from a file.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Target>> Kinds = new Dictionary<string, Func<Target>>(StringComparer.Ordinal)
    {
        ["BoxBlock"] = static () => new BoxBlock(),
        ["RopeBlock"] = static () => new RopeBlock(),
        ["SpoonBlock"] = static () => new SpoonBlock(),
        ["SolidBlock"] = static () => new SolidBlock(),
        ["SugarSquare"] = static () => new SugarSquare(),
        ["JellyBlock"] = static () => new JellyBlock(),
        ["CakeSquare"] = static () => new CakeSquare(),
        ["CollectItems"] = static () => new CollectItems(),
        ["Ingredients"] = static () => new Ingredients(),
        ["Stars"] = static () => new Stars(),
    };

    public int amount;

    public int destAmount;

    public SubTargetContainer[] subTargetContainers = [];

    public string description = "";

    /// <summary>The level (a play copy) whose goal this is; set before <see cref="InitTarget"/>.</summary>
    public global::HoneyDrops.Scripts.Level.LevelData? PlayLevel { get; internal set; }

    /// <summary>A new goal of the named kind; an unknown name is logged and gives none (the level plays without a goal).</summary>
    public static Target? Create(string name)
    {
        if (Kinds.TryGetValue(name, out var make)) return make();
        Kelvane.Engine.GameEngine.CurrentOrNull?.Log.Error($"Target>> unknown goal kind \"{name}\": the level plays without a goal of that kind");
        return null;
    }

    /// <summary>Whether this goal brings ingredients down.</summary>
    public virtual bool IsIngredientRequire() => false;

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

    /// <summary>
    /// Cells of destroyed pieces and of cells bonuses struck (destroy pipeline, bursts, settled falls), reported
    /// together: the cells one match or one bonus cleared.
    /// </summary>
    public virtual void CheckSquares(List<Blocks.Square> squares)
    {
    }

    /// <summary>
    /// Cells whose top block layer a hit is about to remove, or a cake that lost one cake; each cell still shows
    /// the layer's kind. Goal kinds that count block layers count them here.
    /// </summary>
    public virtual void CheckSquare(List<Blocks.Square> squares)
    {
    }

    /// <summary>Looks again at the board after a move's destruction (ingredients that reached the bottom).</summary>
    public virtual void CheckTargetItemsAfterDestroy()
    {
    }

    public abstract bool IsTargetReachedSublevel();

    public abstract bool IsTotalTargetReached();
}
