namespace Kelvane.Engine.Routines;

/// <summary>Waits for real (unscaled) seconds; the time scale does not affect it.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
