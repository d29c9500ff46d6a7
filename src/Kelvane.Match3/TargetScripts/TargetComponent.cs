using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.TargetScripts;

public delegate void DestroyDelegate(SceneObject obj);

/// <summary>Marks a board object that counts for the level's goal; its destruction is announced to the goal.</summary>
[LuaBound]
public sealed class TargetComponent : Behaviour
{
    /// <summary>Set while the application quits, when destroyed objects no longer count.</summary>
    public bool quit;

    /// <summary>Raised when a marked object of the calling thread's current engine is destroyed.</summary>
    public static event DestroyDelegate? OnDestroyEvent
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnTargetDestroyed, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnTargetDestroyed, value);
    }

    protected override void OnDestroy()
    {
        if (quit) return;
        LevelEvents.Raise(LevelScope.For(Engine).Events.OnTargetDestroyed, nameof(OnDestroyEvent),
            handler => handler(SceneObject));
    }
}
