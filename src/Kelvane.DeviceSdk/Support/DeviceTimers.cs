using Kelvane.Engine;

namespace Kelvane.DeviceSdk.Support;

/// <summary>
/// Delayed work of the stand-in on the engine's clock (real time, not the game's time scale), so ads and answers
/// keep their pace while the game is slowed or paused. <see cref="Tick"/> runs once per frame on the main thread
/// and fixes <see cref="Now"/> for the rest of the frame.
/// </summary>
internal sealed class DeviceTimers(GameEngine engine)
{
    private readonly List<Entry> _entries = [];

    /// <summary>The clock's ticks at the start of this frame's stand-in step.</summary>
    public long Now { get; private set; } = engine.Clock.ElapsedTicks;

    /// <summary>Runs <paramref name="action"/> at the first frame at least <paramref name="seconds"/> from now.</summary>
    public IDisposable After(float seconds, Action action)
    {
        var entry = new Entry(Now + (long)Math.Round(Math.Max(0, seconds) * TimeSpan.TicksPerSecond), action);
        _entries.Add(entry);
        return entry;
    }

    public void Tick()
    {
        var now = Now = engine.Clock.ElapsedTicks;
        if (_entries.Count == 0) return;
        foreach (var entry in _entries.ToArray())
        {
            if (entry.Cancelled || entry.Due > now) continue;
            entry.Dispose();
            try
            {
                entry.Action();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(long due, Action action) : IDisposable
    {
        public long Due { get; } = due;

        public Action Action { get; } = action;

        public bool Cancelled { get; private set; }

        public void Dispose() => Cancelled = true;
    }
}
