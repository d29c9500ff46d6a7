using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// The textures, audio clips and fonts made on one engine's thread, held weakly: the engine counts them and
/// releases those nothing holds any more (<see cref="GameEngine.UnloadUnusedAssets"/>). Assets made on worker
/// threads, or owned by an engine part (a font's glyph atlases), are not tracked. Use on the engine's thread.
/// </summary>
public sealed class LiveAssets
{
    private readonly List<WeakReference<EngineObject>> _tracked = [];
    private readonly HeldAssets _held = new();
    private int _pruneAt = 256;

    /// <summary>Tracks <paramref name="asset"/> in the calling thread's engine, when one runs there.</summary>
    internal static void TrackOnThisThread(EngineObject asset) => GameEngine.CurrentOrNull?.LiveAssets.Track(asset);

    /// <summary>Live (not destroyed, not collected) tracked assets of type <typeparamref name="T"/>.</summary>
    public int Count<T>() where T : EngineObject
    {
        var count = 0;
        foreach (var entry in _tracked)
            if (entry.TryGetTarget(out var asset) && asset is T && !asset.IsGone) count++;
        return count;
    }

    /// <summary>Stops tracking an asset that lives as long as the engine (its default font).</summary>
    public void Forget(EngineObject asset) =>
        _tracked.RemoveAll(e => !e.TryGetTarget(out var tracked) || ReferenceEquals(tracked, asset));

    /// <summary>
    /// Destroys every tracked asset that nothing reachable from <paramref name="roots"/> holds; returns how many.
    /// </summary>
    internal int UnloadUnused(IEnumerable<object> roots)
    {
        var held = _held.From(roots);
        var released = 0;
        foreach (var entry in _tracked.ToArray())
        {
            if (!entry.TryGetTarget(out var asset) || asset.IsGone || held.Contains(asset)) continue;
            Destroyer.DestroyNow(asset);
            released++;
        }
        Prune();
        return released;
    }

    private void Track(EngineObject asset)
    {
        _tracked.Add(new WeakReference<EngineObject>(asset));
        if (_tracked.Count < _pruneAt) return;
        Prune();
        _pruneAt = Math.Max(256, _tracked.Count * 2);
    }

    private void Prune() => _tracked.RemoveAll(e => !e.TryGetTarget(out var asset) || asset.IsGone);
}
