using System.Runtime.CompilerServices;
using Kelvane.Engine;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The single component of a kind for each engine (engines may run side by side, or interleaved on one thread in
/// tests), so that one engine never sees another's pool or pipeline.
/// </summary>
internal static class PerEngine<T> where T : Component
{
    private static readonly ConditionalWeakTable<GameEngine, Holder> s_byEngine = new();

    /// <summary>The live component of the calling thread's engine, or null.</summary>
    public static T? Current
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null || !s_byEngine.TryGetValue(engine, out var holder)) return null;
            return EngineObject.IsAlive(holder.Value) ? holder.Value : null;
        }
    }

    /// <summary>Makes <paramref name="candidate"/> the engine's component unless a live one exists; true when it did.</summary>
    public static bool Claim(T candidate)
    {
        if (Current is { } existing && existing != candidate) return false;
        s_byEngine.GetOrCreateValue(candidate.Engine).Value = candidate;
        return true;
    }

    public static void Release(T candidate)
    {
        if (s_byEngine.TryGetValue(candidate.Engine, out var holder) && holder.Value == candidate) holder.Value = null;
    }

    private sealed class Holder
    {
        public T? Value;
    }
}
