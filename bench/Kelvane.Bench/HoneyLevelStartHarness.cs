using System.Diagnostics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace Kelvane.Bench;

/// <summary>
/// The home app's game in a real window on the wall clock, its frames paced as the program paces them: on the map,
/// a tap on a level loads its archive and opens its pre-play menu while the board comes up behind it, and the tap
/// on Play starts the level. Timed from the frame that presses Play to the end of the first frame drawn with the
/// level in play and open to a swipe, with Play tapped as a player does after reading the menu and, apart, at once;
/// and from the press on the level's button to the first frames showing the menu and the board. Rounds go back to
/// the map between starts; the first start of the run (code not yet compiled) is shown apart. Needs a display
/// (xvfb-run).
/// </summary>
public sealed class HoneyLevelStartHarness : IHarness
{
    private const int Level = 21;
    private const int Rounds = 9;

    /// <summary>How long the player looks at the pre-play menu before tapping Play.</summary>
    private const double ReadingSeconds = 2;
    private const double GoalMilliseconds = 300;

    public string Name => "honey-level-start";

    public string Description =>
        $"home app in the window: tap on Play, at once and after {ReadingSeconds} s of reading, to the level's first playable frame (goal <= {GoalMilliseconds} ms)";

    public void Run(TextWriter output)
    {
        using var app = HoneyApp.Launch(output, out var reason);
        if (app is null)
        {
            WindowRounds.WriteSkipped(output, reason);
            return;
        }
        app.Paced = true;
        app.OpenMap();
        app.Unlock(Level);
        var menu = new List<double>();
        var board = new List<double>();
        var play = new List<double>();
        var hurried = new List<double>();
        for (var round = 0; round <= Rounds; round++)
        {
            var times = TimeTap(app, app.Map.ButtonOf(Level)!, () => app.MenuOpen("PrePlay"), BoardShown);
            menu.Add(times[0]);
            board.Add(times[1]);
            play.Add(StartAfterReading(app, ReadingSeconds));
            TimeTap(app, app.Map.ButtonOf(Level)!, () => app.MenuOpen("PrePlay"));
            hurried.Add(StartAfterReading(app, 0));
        }
        output.WriteLine($"level {Level} ({app.Manager.levelData?.fields[0].maxCols}x{app.Manager.levelData?.fields[0].maxRows}), " +
                         $"{app.Engine.Time.TargetFrameRate} frames/s paced, {Rounds} rounds after a first one, machine load {MachineLoad.OneMinute()}");
        Print(output, "tap on the level -> pre-play menu drawn", menu, null);
        Print(output, "tap on the level -> board drawn behind the menu", board, null);
        Print(output, "tap on Play as soon as the menu shows -> first frame open to a swipe (the board's opening still runs)", hurried, GoalMilliseconds);
        Print(output, $"tap on Play after {ReadingSeconds} s reading the menu -> first frame open to a swipe", play, GoalMilliseconds);
    }

    /// <summary>
    /// With the pre-play menu open, waits <paramref name="seconds"/> (the player reading it), taps Play and times
    /// it to the first playable frame; then goes back to the map with the lives refilled.
    /// </summary>
    private static double StartAfterReading(HoneyApp app, double seconds)
    {
        var reading = Stopwatch.StartNew();
        while (reading.Elapsed.TotalSeconds < seconds) app.RunFrame();
        var time = TimeTap(app, app.MenuButton("PrePlay", "Play"), () => app.Playable)[0];
        app.Manager.gameStatus = GameState.Map;
        app.RunUntil(() => app.Manager.GameStatus == GameState.Map && !app.MenuOpen("PrePlay"), "the map");
        PlayerInventory.Instance.AddLife(PlayerInventory.MaxLives);
        app.RunFrames(10);
        return time;
    }

    /// <summary>The board is built and drawn; the camera's move to it and its pause follow.</summary>
    private static bool BoardShown() => LevelManager.THIS is { GameStatus: GameState.WaitForPopup or GameState.Playing };

    /// <summary>
    /// Taps <paramref name="button"/>; for each milestone in turn, milliseconds from the frame that presses to the
    /// end of the first frame after which it holds (each frame is drawn and shown by then).
    /// </summary>
    private static double[] TimeTap(HoneyApp app, Engine.Objects.SceneObject button, params Func<bool>[] milestones)
    {
        app.QueueTap(button);
        app.RunFrame();
        var times = new double[milestones.Length];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < milestones.Length; i++)
        {
            var milestone = milestones[i];
            app.RunUntil(() => !app.InputQueued && milestone(), "the tap's result");
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static void Print(TextWriter output, string what, List<double> times, double? goal)
    {
        var first = times[0];
        var warm = times.Skip(1).Order().ToList();
        var median = warm[warm.Count / 2];
        var verdict = goal is { } g ? $" (goal <= {g} ms: {(median <= g ? "met" : "NOT met")})" : "";
        output.WriteLine($"{what}: median {median:F0} ms, min {warm[0]:F0}, max {warm[^1]:F0}; first start {first:F0} ms{verdict}");
    }

}
