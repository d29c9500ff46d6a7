using System.Numerics;
using Kelvane.Engine;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// Where the level's goal counted its objects: a goal kind reports each object it counts off with the place it
/// was at, so the goal panel can fly the goal's icon from there to its counter. Listeners belong to the calling
/// thread's engine.
/// </summary>
public static class GoalProgress
{
    /// <summary>Raised with the sub goal that counted one object and that object's world position.</summary>
    public static event Action<SubTargetContainer, Vector3>? Counted
    {
        add
        {
            if (GameEngine.CurrentOrNull is { } engine) Of(engine).Handlers += value;
        }
        remove
        {
            if (GameEngine.CurrentOrNull is { } engine) Of(engine).Handlers -= value;
        }
    }

    /// <summary>Tells the listeners that <paramref name="sub"/> counted one object at <paramref name="worldPosition"/>.</summary>
    public static void Report(SubTargetContainer sub, Vector3 worldPosition)
    {
        if (GameEngine.CurrentOrNull is not { } engine || engine.Services.Find<Listeners>()?.Handlers is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SubTargetContainer, Vector3>)handler)(sub, worldPosition);
            }
            catch (Exception error)
            {
                engine.Log.Error("GoalProgress>> a listener failed: " + error.Message);
                engine.Log.Exception(error);
            }
        }
    }

    private static Listeners Of(GameEngine engine) => engine.Services.Get(static _ => new Listeners());

    private sealed class Listeners
    {
        public Action<SubTargetContainer, Vector3>? Handlers;
    }
}
