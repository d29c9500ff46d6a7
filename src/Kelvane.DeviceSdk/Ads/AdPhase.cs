namespace Kelvane.DeviceSdk.Ads;

public enum AdPhase
{
    /// <summary>Asked for; appears (or fails) after the type's show delay.</summary>
    Loading,

    /// <summary>On screen; a full-screen ad counts down.</summary>
    Showing,

    /// <summary>A full-screen ad whose countdown is over (a rewarded one has paid); it waits to be closed.</summary>
    Finished,
}
