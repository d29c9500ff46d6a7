namespace Kelvane.Engine.Timing;

/// <summary>
/// The engine's time values for the current frame. Scaled time follows <see cref="TimeScale"/>; real time does
/// not. Inside a fixed step, <see cref="Time"/> and <see cref="DeltaTime"/> are the fixed-step values.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The fixed step length: 0.02 s, kept in exact ticks.</summary>
    public const long FixedDeltaTicks = TimeSpan.TicksPerSecond / 50;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since start; during a fixed step, the time of that step.</summary>
    public float Time => (float)(InFixedStep ? FixedTimeSeconds : TimeSeconds);

    /// <summary>Scaled seconds since the previous frame; during a fixed step, the fixed step scaled.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * _timeScale : (float)DeltaSeconds;

    public float UnscaledTime => (float)RealSeconds;

    public float UnscaledDeltaTime => (float)UnscaledDeltaSeconds;

    /// <summary>Real seconds since start, read at the start of the frame.</summary>
    public float RealtimeSinceStartup => (float)RealSeconds;

    public float FixedDeltaTime => (float)FixedDeltaTicks / TimeSpan.TicksPerSecond;

    /// <summary>Scaled time at the current or last fixed step.</summary>
    public float FixedTime => (float)FixedTimeSeconds;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies scaled time; 0 pauses it. Real time is not affected.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double TimeSeconds { get; set; }

    internal double DeltaSeconds { get; set; }

    internal double RealSeconds { get; set; }

    internal double UnscaledDeltaSeconds { get; set; }

    internal double FixedTimeSeconds { get; set; }

    internal long RealTicks { get; set; }
}
