namespace Kelvane.Engine.Objects;

/// <summary>Where a behaviour sits in the engine's per-frame call lists (-1: not listed).</summary>
internal struct UpdateSlots
{
    public int Update;
    public int Late;
    public int Fixed;
    public bool StartQueued;

    public static UpdateSlots None => new() { Update = -1, Late = -1, Fixed = -1 };
}
