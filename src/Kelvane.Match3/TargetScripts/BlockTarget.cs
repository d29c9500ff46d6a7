using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// A goal of clearing one kind of block layer. Every layer of the kind placed on a board registers and raises the
/// first count by one (3 boxes of 2 layers count 6); the count is what the goal panel shows, while reaching the goal
/// looks at the layers still on the boards.
/// </summary>
public abstract class BlockTarget : Target
{
    protected BlockTarget(SquareTypes kind) => Kind = kind;

    /// <summary>The layer kind this goal clears.</summary>
    public SquareTypes Kind { get; }

    /// <summary>The panel's count starts from the registered layers only, so the designed cells are not added on top.</summary>
    public override void InitTarget()
    {
        foreach (var sub in subTargetContainers) sub.SetCount(0);
    }

    public override void SetSquareTarget(SceneObject layer, SquareTypes kind)
    {
        if (!kind.ToString().Contains(Kind.ToString(), StringComparison.Ordinal)) return;
        var sub = Array.Find(subTargetContainers, s => kind.ToString().Contains(s.targetPrefab, StringComparison.Ordinal));
        if (sub is null)
        {
            Kelvane.Engine.GameEngine.Current.Log.Error("Check Target Editor for " + kind);
            return;
        }
        sub.changeCount(1);
        if (layer.GetComponent<TargetComponent>() is null) layer.AddComponent<TargetComponent>();
    }

    /// <summary>
    /// A layer of this kind that a hit removes counts once: the amount grows and the panel's count drops. Cells
    /// reported for cleared pieces are not counted: only the hit on their layer is.
    /// </summary>
    public override void CheckSquare(List<Square> squares)
    {
        foreach (var square in squares)
        {
            if (square.type != Kind) continue;
            amount++;
            Array.Find(subTargetContainers, s => square.type.ToString().Contains(s.targetPrefab, StringComparison.Ordinal))?.changeCount(-1);
        }
    }

    /// <summary>Registered layers of the kind still on any board.</summary>
    public virtual int CountTarget() => LevelManager.THIS?.fieldBoards.Sum(CountOn) ?? 0;

    /// <summary>Cells of the current board with a layer of the kind.</summary>
    public int CountTargetSublevel() => LevelManager.THIS?.field?.CountSquaresByType(Kind.ToString()) ?? 0;

    public int GetCount(string spriteName) => CountTarget();

    public override bool IsTotalTargetReached() => CountTarget() <= 0;

    public override bool IsTargetReachedSublevel() => CountTargetSublevel() <= 0;

    protected int CountOn(FieldBoard board)
    {
        var count = 0;
        foreach (var cell in board.Cells())
            foreach (var layer in cell.subSquares)
                if (layer.type == Kind && EngineObject.IsAlive(layer) && layer.GetComponent<TargetComponent>() is not null) count++;
        return count;
    }
}

public sealed class BoxBlock() : BlockTarget(SquareTypes.BoxBlock);

public sealed class RopeBlock() : BlockTarget(SquareTypes.RopeBlock);

public sealed class SpoonBlock() : BlockTarget(SquareTypes.SpoonBlock);

public sealed class SolidBlock() : BlockTarget(SquareTypes.SolidBlock);

public sealed class SugarSquare() : BlockTarget(SquareTypes.SugarSquare);

/// <summary>Cakes: the starting count is the number of registered cake layers; reached when none is left on any board.</summary>
public sealed class CakeSquare() : BlockTarget(SquareTypes.CakeSquare);
