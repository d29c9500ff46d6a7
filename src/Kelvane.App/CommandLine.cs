/*
 * Turns the command line into an AppOptions record and hands it to the callback that runs the
 * program. Build declares the options, gives some of them validators and sets one action, which
 * reads the parsed values and returns the callback's result as the exit code. Validators run
 * during parsing, and an error from one of them keeps the action from running, so the callback
 * sees only values that passed. The window size is parsed twice by the same helper, once to check
 * it and once to use it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kelvane.Engine.Platform;

namespace Kelvane.App;

/// <summary>The program's options and how they parse.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Only builds the command; parsing and invoking are left to the caller. A new option has to be
    /// declared, added to the root command's list and copied into AppOptions in the action, or its
    /// value never reaches the run.
    /// </summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window or sound device (with --screenshot, frames are drawn on the CPU).",
        };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames.", HelpName = "N" };
        // An absent option is null, which the pattern does not match, so null passes and means no
        // frame limit from the command line. 1 is the smallest count accepted.
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1."); });
        var exitAfter = new Option<double?>("--exit-after") { Description = "Exit after S seconds.", HelpName = "S" };
        // Fractions are accepted, so 0.5 passes while 0 is refused. Null passes here as well and
        // stands for no time limit.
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
        // Only success matters here; the numbers are discarded and parsed again in the action.
        window.Validators.Add(r =>
        {
            if (!TryParseSize(r.GetValueOrDefault<string>(), out _, out _))
                r.AddError("--window must look like 450x800 (both sides from 64 to 8192).");
        });
        // The file and folder options carry no validators: AppRunner.Run checks the log file and
        // data directory itself and reports a problem before the engine is created.
        var log = new Option<string?>("--log") { Description = "Also write the log to FILE.", HelpName = "FILE" };
        var data = new Option<string?>("--data")
        {
            Description = "The writable data directory (default: the user's data folder).", HelpName = "DIR",
        };
        var install = new Option<string?>("--install")
        {
            Description = "The install package to launch from (default: the one built beside the program).", HelpName = "DIR",
        };
        var server = new Option<string?>("--server")
        {
            Description = "Update from this content server instead of the embedded one.", HelpName = "URL",
        };
        server.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            // Null means the option was not given and passes. The scheme test is needed besides
            // the absolute test, because "localhost:8080" parses as an absolute address whose
            // scheme is "localhost". A missing final slash is accepted, as AppSetup adds it.
            if (text is not null && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                r.AddError("--server must be an absolute http(s) address.");
        });
        // May be combined with --server, and then wins: AppSetup returns an empty server list
        // before it looks at the address.
        var offline = new Option<bool>("--offline") { Description = "Run as a device without network: no server is contacted." };
        var platform = new Option<AppPlatform>("--platform")
        {
            Description = "The platform to present: Android (default), Ios, Desktop (phone services off) or Editor.",
            DefaultValueFactory = _ => AppPlatform.Android,
        };
        // Null leaves the engine's generator unseeded, so 0 counts as a seed like any other
        // number.
        var seed = new Option<int?>("--seed") { Description = "Seed the random generator for a repeatable run.", HelpName = "N" };
        var record = new Option<string?>("--record")
        {
            Description = "Write every pointer and key event with its frame number to FILE (JSON lines); use with " +
                          "--fixed-step and --seed to replay it exactly.",
            HelpName = "FILE",
        };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play the input recorded in FILE on its frames instead of the device's (implies " +
                          "--fixed-step); the run ends with the file unless --frames or --exit-after says otherwise.",
            HelpName = "FILE",
        };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "Advance time by exactly one frame at the target rate (1/60 s) each frame, from a " +
                          "fixed start date, so that a run repeats; --exit-after then counts that time.",
        };

        var root = new RootCommand("Kelvane: the host of the home app and its sub apps, in a window or headless.")
        {
            headless, frames, exitAfter, screenshot, window, log, data, install, server, offline, platform, seed,
            record, replay, fixedStep,
        };
        // This rule sits on the root command because it concerns two options together; either of
        // them alone is valid.
        root.Validators.Add(r =>
        {
            if (r.GetValue(record) is not null && r.GetValue(replay) is not null)
                r.AddError("--record and --replay cannot be used together.");
        });
        root.SetAction(result =>
        {
            // The result can be ignored because the validator has already accepted the same text.
            // With the default "450x800" this gives 450 and 800.
            TryParseSize(result.GetValue(window), out var width, out var height);
            // A replay turns the fixed step on even without --fixed-step, since recorded input is
            // tied to frame numbers. Unset options stay null, so that later code can tell "not
            // given" from a value and pick its own default.
            return run(new AppOptions(result.GetValue(headless), result.GetValue(frames), result.GetValue(exitAfter),
                result.GetValue(screenshot), width, height, result.GetValue(log))
            {
                DataDirectory = result.GetValue(data),
                InstallDirectory = result.GetValue(install),
                ServerUrl = result.GetValue(server),
                Offline = result.GetValue(offline),
                Platform = result.GetValue(platform),
                Seed = result.GetValue(seed),
                RecordFile = result.GetValue(record),
                ReplayFile = result.GetValue(replay),
                FixedStep = result.GetValue(fixedStep) || result.GetValue(replay) is not null,
            });
        });
        return root;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both outputs need a value before the return, since the && chain can stop before either
        // number is parsed. After a failure they may hold a partial result: "450x" leaves a width
        // of 450.
        width = height = 0;
        var parts = (text ?? "").Split('x', 'X');
        // NumberStyles.None allows digits only, so "+450x800" and "450 x 800" fail, and the
        // invariant culture keeps the result independent of the user's language. Both limits are
        // inclusive: 64x8192 passes, 63x800 does not.
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
