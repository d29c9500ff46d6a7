namespace Kelvane.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions(
    bool Headless, int? Frames, double? ExitAfterSeconds, string? ScreenshotPath, int WindowWidth, int WindowHeight,
    string? LogFile);
