namespace Kelvane.DeviceSdk.Settings;

/// <summary>
/// The cross-promotion service's art: file paths (relative ones under the data directory). No icons by default,
/// so the more-games button shows its button art only.
/// </summary>
public sealed class MoreGamesSettings
{
    public string buttonImage = "";
    public string smallButtonImage = "";
    public string defaultAppIcon = "";
    public string[] icons = [];
}
