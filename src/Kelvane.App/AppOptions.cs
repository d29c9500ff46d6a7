using Kelvane.Engine.Platform;

namespace Kelvane.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions(
    bool Headless, int? Frames, double? ExitAfterSeconds, string? ScreenshotPath, int WindowWidth, int WindowHeight,
    string? LogFile)
{
    /// <summary>The writable data directory; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The install package (streaming assets); null for the one built beside the program.</summary>
    public string? InstallDirectory { get; init; }

    /// <summary>A content server to use instead of the embedded one.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Run as a device without network: no server is started or contacted.</summary>
    public bool Offline { get; init; }

    public AppPlatform Platform { get; init; } = AppPlatform.Android;

    public int? Seed { get; init; }

    /// <summary>Write every pointer and key event with its frame number to this file (JSON lines).</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play the input of this recording instead of the device's, on the frames it was recorded on.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Every frame advances the clock by exactly one frame time, so that a run can be repeated.</summary>
    public bool FixedStep { get; init; }
}
