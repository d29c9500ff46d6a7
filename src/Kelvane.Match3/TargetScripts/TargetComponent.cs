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

    public static event DestroyDelegate? OnDestroyEvent;

    protected override void OnDestroy()
    {
        if (!quit) OnDestroyEvent?.Invoke(SceneObject);
    }
}
