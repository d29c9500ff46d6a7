namespace Kelvane.Engine.Timing;

/// <summary>
/// A clock that advances only when told, in exact ticks, so that timed behaviour is deterministic in tests.
/// <see cref="Now"/> starts at a fixed date and moves with the clock.
/// </summary>
public sealed class ManualClock : IClock
{
    public static readonly DateTime DefaultStart = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);

    private readonly DateTime _start;

    public ManualClock(DateTime? start = null) => _start = start ?? DefaultStart;

    public long ElapsedTicks { get; private set; }

    public DateTime Now => _start.AddTicks(ElapsedTicks);

    public void Advance(long ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        ElapsedTicks += ticks;
    }

    public void Advance(TimeSpan span) => Advance(span.Ticks);
}
