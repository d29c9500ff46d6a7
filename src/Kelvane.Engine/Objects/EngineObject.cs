using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Objects;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets. One "gone" test
/// (<see cref="IsAlive"/>) answers for all of them, so a reference to a destroyed thing reads as none everywhere.
/// </summary>
[LuaBound]
public abstract class EngineObject
{
    /// <summary>Ids start at 100000 so that no id is ever mistaken for a small code such as a colour index.</summary>
    public const int FirstInstanceId = 100000;

    private static int s_lastId = FirstInstanceId - 1;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_lastId);
    }

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; }

    /// <summary>True once the object was destroyed (for scene objects: at the end of the frame of the destroy).</summary>
    public bool IsGone { get; private set; }

    /// <summary>The engine's "does it still exist" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsGone;

    /// <summary>Marks the object destroyed; runs <see cref="OnGone"/> once.</summary>
    protected internal void MarkGone()
    {
        if (IsGone) return;
        IsGone = true;
        OnGone();
    }

    /// <summary>Releases what the object holds (native memory, GPU handles). Called once.</summary>
    protected virtual void OnGone()
    {
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
