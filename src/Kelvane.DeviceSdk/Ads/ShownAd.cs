namespace Kelvane.DeviceSdk.Ads;

/// <summary>One ad the stand-in is loading or showing.</summary>
public sealed class ShownAd
{
    internal ShownAd(int type, string id, float seconds)
    {
        Type = type;
        Id = id;
        Seconds = seconds;
    }

    public int Type { get; }

    /// <summary>The "ad_id" of its callbacks.</summary>
    public string Id { get; }

    public AdPhase Phase { get; internal set; }

    /// <summary>The countdown's length in seconds.</summary>
    public float Seconds { get; }

    /// <summary>Engine real time (ticks) when the countdown ends; set when the ad appears.</summary>
    internal long EndsAt { get; set; }

    internal IDisposable? Timer { get; set; }

    /// <summary>Seconds left on the countdown at <paramref name="now"/> (engine real ticks).</summary>
    public float RemainingAt(long now) => Phase switch
    {
        AdPhase.Loading => Seconds,
        AdPhase.Showing => (float)Math.Max(0, (EndsAt - now) / (double)TimeSpan.TicksPerSecond),
        _ => 0f,
    };
}
