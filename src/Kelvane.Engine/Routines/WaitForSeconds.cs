namespace Kelvane.Engine.Routines;

/// <summary>
/// Waits for scaled seconds: the routine resumes on the first frame whose time is at least the yield's time plus
/// <see cref="Seconds"/>. Zero or less waits one frame. One instance can be yielded again and again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
