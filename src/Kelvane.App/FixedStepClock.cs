using Kelvane.Engine.Timing;

namespace Kelvane.App;

/// <summary>
/// Time that moves only by whole frames at the target frame rate, so a run repeats frame for frame. Steps are
/// spread so that N frames at N a second come to exactly one second. <see cref="Now"/> starts at a fixed date.
/// </summary>
internal sealed class FixedStepClock : IClock
{
    private readonly ManualClock _clock = new();
    private long _rateStart;
    private int _rate;
    private long _framesAtRate;

    public long ElapsedTicks => _clock.ElapsedTicks;

    public DateTime Now => _clock.Now;

    public TimeSpan Elapsed => TimeSpan.FromTicks(_clock.ElapsedTicks);

    /// <summary>Moves on by one frame at <paramref name="targetFrameRate"/> (60 when it sets none).</summary>
    public void Step(int targetFrameRate)
    {
        var rate = targetFrameRate > 0 ? targetFrameRate : 60;
        if (rate != _rate)
        {
            (_rate, _rateStart, _framesAtRate) = (rate, _clock.ElapsedTicks, 0);
        }
        _framesAtRate++;
        _clock.Advance(_rateStart + _framesAtRate * TimeSpan.TicksPerSecond / rate - _clock.ElapsedTicks);
    }
}
