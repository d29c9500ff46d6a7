namespace Kelvane.Engine.Platform;

/// <summary>
/// The facts the program reads about the device it runs on, behind one seam so that tests and the command line
/// can set each of them. The defaults present a portrait Android phone on a local network.
/// </summary>
public sealed class PlatformInfo
{
    public AppPlatform Platform { get; set; } = AppPlatform.Android;

    public bool IsPhone => Platform is AppPlatform.Android or AppPlatform.Ios;

    public bool IsEditor => Platform == AppPlatform.Editor;

    /// <summary>The read-only content that ships with the program (the install package).</summary>
    public string StreamingAssetsPath { get; set; } = "";

    /// <summary>The writable data directory.</summary>
    public string PersistentDataPath { get; set; } = "";

    public string TemporaryCachePath { get; set; } = "";

    /// <summary>The application's own data folder (the install location).</summary>
    public string DataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>The system language by name: "English", "ChineseSimplified", "ChineseTraditional", "Chinese", ...</summary>
    public string SystemLanguage { get; set; } = "English";

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Puts text on the system clipboard where the window backend offers one; does nothing headless.</summary>
    public Action<string> SetClipboardText { get; set; } = static _ => { };
}
