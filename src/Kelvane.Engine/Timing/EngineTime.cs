using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Timing;

/// <summary>
/// The engine's time values for the current frame. Scaled time follows <see cref="TimeScale"/>; real time does
/// not. Inside a fixed step, <see cref="Time"/> and <see cref="DeltaTime"/> are the fixed-step values. Time is kept
/// in ticks (integral while the time scale is 1), so waits compare exactly.
/// </summary>
[LuaBound]
public sealed class EngineTime
{
    /// <summary>The fixed step length: 0.02 s, kept in exact ticks.</summary>
    public const long FixedDeltaTicks = TimeSpan.TicksPerSecond / 50;

    private const double TicksPerSecond = TimeSpan.TicksPerSecond;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since start; during a fixed step, the time of that step.</summary>
    public float Time => (float)((InFixedStep ? FixedScaledTicks : ScaledTicks) / TicksPerSecond);

    /// <summary>Scaled seconds since the previous frame; during a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)(DeltaScaledTicks / TicksPerSecond);

    public float UnscaledTime => (float)(RealTicks / TicksPerSecond);

    public float UnscaledDeltaTime => (float)(DeltaRealTicks / TicksPerSecond);

    /// <summary>Real seconds since start, read at the start of the frame.</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    public float FixedDeltaTime => (float)(FixedDeltaTicks / TicksPerSecond);

    /// <summary>Scaled time at the current or last fixed step.</summary>
    public float FixedTime => (float)(FixedScaledTicks / TicksPerSecond);

    /// <summary>Frames started since the engine began; 1 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Fixed steps run since the engine began.</summary>
    public long FixedStepCount { get; internal set; }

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

    internal double ScaledTicks { get; set; }

    internal double DeltaScaledTicks { get; set; }

    internal long RealTicks { get; set; }

    internal long DeltaRealTicks { get; set; }

    internal double FixedScaledTicks { get; set; }

    /// <summary>Seconds as whole ticks, so that 0.1 s after five 0.02 s frames compares equal.</summary>
    internal static double ToTicks(float seconds) => Math.Round(seconds * TicksPerSecond);
}
