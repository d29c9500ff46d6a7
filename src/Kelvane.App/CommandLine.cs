using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kelvane.App;

/// <summary>The program's options and how they parse.</summary>
internal static class CommandLine
{
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window or sound device (with --screenshot, frames are drawn on the CPU).",
        };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames.", HelpName = "N" };
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1."); });
        var exitAfter = new Option<double?>("--exit-after") { Description = "Exit after S seconds.", HelpName = "S" };
        exitAfter.Validators.Add(r => { if (r.GetValueOrDefault<double?>() is <= 0) r.AddError("--exit-after must be more than 0."); });
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame drawn (the first frame when no limit is given) to PATH.",
            HelpName = "PATH",
        };
        var window = new Option<string>("--window")
        {
            Description = "Window size in pixels as WxH; the picture keeps its 720x1280 logical size, letterboxed.",
            DefaultValueFactory = _ => "450x800",
            HelpName = "WxH",
        };
        window.Validators.Add(r =>
        {
            if (!TryParseSize(r.GetValueOrDefault<string>(), out _, out _))
                r.AddError("--window must look like 450x800 (both sides from 64 to 8192).");
        });
        var log = new Option<string?>("--log") { Description = "Also write the log to FILE.", HelpName = "FILE" };

        var root = new RootCommand("Kelvane: runs the app's scenes in a window, or headless.")
        {
            headless, frames, exitAfter, screenshot, window, log,
        };
        root.SetAction(result =>
        {
            TryParseSize(result.GetValue(window), out var width, out var height);
            return run(new AppOptions(result.GetValue(headless), result.GetValue(frames), result.GetValue(exitAfter),
                result.GetValue(screenshot), width, height, result.GetValue(log)));
        });
        return root;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? "").Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
