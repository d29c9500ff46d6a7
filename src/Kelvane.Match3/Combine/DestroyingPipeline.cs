using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// Destroys queued bunches of pieces one bunch after another, each piece in turn with the bunch's waits, checking
/// its queue once per physics step for as long as it lives.
/// </summary>
[LuaBound]
public sealed class DestroyingPipeline : Behaviour
{
    public const string ObjectName = "[DestroyingPipeline]";

    private static readonly WaitForFixedUpdate s_fixedStep = new();

    public List<DestroyBunch> pipeline = [];

    /// <summary>The live pipeline of the calling thread's engine, or null.</summary>
    public static DestroyingPipeline? THIS => PerEngine<DestroyingPipeline>.Current;

    /// <summary>The pipeline, or a new one on an object of its own.</summary>
    public static DestroyingPipeline Instance => THIS ?? new SceneObject(ObjectName).AddComponent<DestroyingPipeline>();

    /// <summary>A bunch is queued or being destroyed.</summary>
    public bool IsBusy => pipeline.Count > 0;

    protected override void Awake()
    {
        if (!PerEngine<DestroyingPipeline>.Claim(this)) SceneObject.Destroy(SceneObject);
    }

    protected override void OnEnable() => StartRoutine(Work());

    protected override void OnDestroy()
    {
        PerEngine<DestroyingPipeline>.Release(this);
    }

    /// <summary>Queues a bunch; <paramref name="callback"/> runs when all of its pieces were asked to go.</summary>
    public void DestroyItems(List<Item> items, Delays? delays = null, Action? callback = null)
    {
        if (MatchLog.DestroyingShowLog)
            foreach (var item in items) MatchLog.Destroying("pipeline " + item.instanceID + " " + item.Name);
        var bunch = new DestroyBunch { items = [.. items], delays = delays ?? new Delays(), callback = callback };
        foreach (var item in items) bunch.generations.Add(item.generation);
        pipeline.Add(bunch);
    }

    private IEnumerator Work()
    {
        while (true)
        {
            if (pipeline.Count == 0)
            {
                yield return s_fixedStep;
                continue;
            }
            var bunch = pipeline[0];
            ReportSquares(bunch);
            if (bunch.delays.before is { } before) yield return new WaitForSeconds(before);
            for (var i = 0; i < bunch.items.Count; i++)
            {
                if (bunch.delays.beforeevery is { } beforeEvery) yield return new WaitForSeconds(beforeEvery);
                var item = bunch.items[i];
                if (item.IsSameLife(bunch.generations[i])) item.DestroyItem(true, true);
                if (bunch.delays.afterevery is { } afterEvery) yield return new WaitForSeconds(afterEvery);
            }
            if (bunch.delays.after is { } after) yield return new WaitForSeconds(after);
            pipeline.Remove(bunch);
            bunch.callback?.Invoke();
        }
    }

    private static void ReportSquares(DestroyBunch bunch)
    {
        var level = LevelManager.THIS;
        if (level is null) return;
        var squares = new List<Square>(bunch.items.Count);
        foreach (var item in bunch.items)
            if (item.square is { } square) squares.Add(square);
        level.levelData?.GetTargetObject()?.CheckSquares(squares);
    }
}
