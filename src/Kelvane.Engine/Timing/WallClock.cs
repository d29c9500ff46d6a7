using System.Diagnostics;

namespace Kelvane.Engine.Timing;

/// <summary>Real time from a monotonic stopwatch; <see cref="Now"/> is the system's local time.</summary>
public sealed class WallClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public long ElapsedTicks => Stopwatch.GetElapsedTime(_start).Ticks;

    public DateTime Now => DateTime.Now;
}
