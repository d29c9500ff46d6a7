using Kelvane.Engine;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The single component of a kind for each engine (engines may run side by side, or interleaved on one thread in
/// tests), so that one engine never sees another's pool or pipeline.
/// </summary>
internal static class PerEngine<T> where T : Component
{
    /// <summary>The live component of the calling thread's engine, or null.</summary>
    public static T? Current
    {
        get
        {
            var held = GameEngine.CurrentOrNull?.Services.Find<Holder>()?.Value;
            return EngineObject.IsAlive(held) ? held : null;
        }
    }

    /// <summary>Makes <paramref name="candidate"/> the engine's component unless a live one exists; true when it did.</summary>
    public static bool Claim(T candidate)
    {
        if (Current is { } existing && existing != candidate) return false;
        candidate.Engine.Services.Get(static _ => new Holder()).Value = candidate;
        return true;
    }

    public static void Release(T candidate)
    {
        if (candidate.Engine.Services.Find<Holder>() is { } holder && holder.Value == candidate) holder.Value = null;
    }

    private sealed class Holder
    {
        public T? Value;
    }
}
