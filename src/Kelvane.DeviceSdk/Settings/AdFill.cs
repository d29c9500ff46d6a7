namespace Kelvane.DeviceSdk.Settings;

/// <summary>What the stand-in does when an ad of a type is asked for.</summary>
public enum AdFill
{
    /// <summary>"fill": the ad is shown.</summary>
    Fill,

    /// <summary>"nofill": no ad is available; the request answers false.</summary>
    NoFill,

    /// <summary>"fail": the request answers true, then the ad fails with its error text.</summary>
    Fail,
}
