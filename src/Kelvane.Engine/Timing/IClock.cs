namespace Kelvane.Engine.Timing;

/// <summary>
/// The engine's source of real time, in <see cref="TimeSpan"/> ticks since the clock started. The app uses the
/// wall clock; tests use <see cref="ManualClock"/>, which moves only when told to.
/// </summary>
public interface IClock
{
    long ElapsedTicks { get; }

    /// <summary>The local date and time, for time stamps in names and logs.</summary>
    DateTime Now { get; }
}
