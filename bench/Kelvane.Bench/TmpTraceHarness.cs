/*
 * Launches the game, goes from the map through the PrePlay menu into level 21, then runs 600
 * frames, queueing a found move whenever it can. A line with the time and frame number is written
 * only when the state text changes or a move was queued.
 */
using System.Diagnostics;
using HoneyDrops.Scripts.Core;
namespace Kelvane.Bench;
public sealed class TmpTraceHarness : IHarness
{
    public string Name => "tmp-trace";
    public string Description => "tmp";
    public void Run(TextWriter output)
    {
        using var app = HoneyApp.Launch(output, out var reason)!;
        app.Engine.Time.TargetFrameRate = 0;
        app.OpenMap();
        app.Unlock(21);
        app.Tap(app.Map.ButtonOf(21)!);
        app.RunUntil(() => app.MenuOpen("PrePlay"), "menu");
        app.Tap(app.MenuButton("PrePlay", "Play"));
        app.RunUntil(() => app.Playable, "play");
        app.Manager.levelData!.limit = 10_000;
        var clock = Stopwatch.StartNew();
        string last = "";
        for (var i = 0; i < 600; i++)
        {
            // The order matters: a move is looked for only when no input is waiting and the level
            // is playable.
            var q = !app.InputQueued && app.Playable && app.QueueFoundMove();
            app.RunFrame();
            var m = app.Manager;
            var s = $"{m.GameStatus} fm={m.findMatchesStarted} drag={m.DragBlocked} limit={m.levelData!.limit} score={LevelManager.Score} q={app.InputQueued}";
            if (s != last || q) { output.WriteLine($"{clock.Elapsed.TotalMilliseconds,7:F0} f{i} {(q ? "MOVE " : "")}{s}"); last = s; }
        }
    }
}
