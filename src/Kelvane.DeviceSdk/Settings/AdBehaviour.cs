namespace Kelvane.DeviceSdk.Settings;

/// <summary>How the stand-in answers requests for one ad type ("ads.rewarded" and so on in "device.json").</summary>
public sealed class AdBehaviour
{
    /// <summary>"fill", "nofill" or "fail".</summary>
    public string fill = "fill";

    /// <summary>Seconds from the request until the ad appears (or fails).</summary>
    public float showDelay = 0.5f;

    /// <summary>Seconds a full-screen ad counts down; a rewarded ad pays when the count reaches zero.</summary>
    public float seconds = 5f;

    /// <summary>Close a full-screen ad by itself when its countdown is over.</summary>
    public bool autoClose;

    /// <summary>The failure text sent with "fail"; empty for the type's usual text.</summary>
    public string error = "";

    /// <summary>The parsed <see cref="fill"/>; an unknown text reads as <see cref="AdFill.Fill"/>.</summary>
    public AdFill Fill => fill switch
    {
        "nofill" => AdFill.NoFill,
        "fail" => AdFill.Fail,
        _ => AdFill.Fill,
    };

    internal static bool IsKnownFill(string fill) => fill is "fill" or "nofill" or "fail";
}
