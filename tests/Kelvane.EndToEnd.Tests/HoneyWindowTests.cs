using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The home app's match-3 game drawn in a real window (under a virtual display), played with injected input on the
/// test clock: the level map, level 1 in play after a few moves, and its complete menu, each compared with a
/// reference picture.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class HoneyWindowTests(ShippedContent content) : IDisposable
{
    private readonly TempDirectory _data = new();

    [Fact]
    public void The_map_a_level_in_play_and_the_complete_menu_match_their_reference_pictures()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        RaylibDevices? devices = null;
        var reason = "";
        using var launch = new ProgramLaunch(content, _data.Path, offline: true, beforeSetup: test =>
            devices = RaylibDevices.Open(test.Engine, new WindowOptions { Width = 360, Height = 640, Hidden = true }, out reason,
                withAudio: false));
        Assert.True(devices is not null, reason);
        var frames = new Dictionary<string, Texture2D?>();
        try
        {
            launch.Test.Engine.Time.TargetFrameRate = 0;
            var player = new HoneyPlayer(launch);
            player.OpenFromMainPage();
            Settle(launch);
            frames["honey-map.png"] = ScreenCapture.CaptureScreenshotAsTexture();

            player.StartLevel(1);
            for (var move = 0; move < 3 && player.WaitForTurn(); move++)
            {
                Assert.True(player.PlayFoundMove());
                launch.Test.RunUntil(() => player.Manager.findMatchesStarted, 1);
            }
            Assert.True(player.WaitForTurn());
            Settle(launch);
            frames["honey-level.png"] = ScreenCapture.CaptureScreenshotAsTexture();

            player.PlayUntilTheLevelEnds();
            Assert.True(launch.Test.RunUntil(() => player.MenuOpen("Complete"), 30), "no complete menu:\n" + player.Log());
            Settle(launch);
            frames["honey-complete.png"] = ScreenCapture.CaptureScreenshotAsTexture();
        }
        finally
        {
            launch.Test.Engine.Shutdown();
            devices.Dispose();
        }

        Assert.All(frames, shot =>
        {
            Assert.NotNull(shot.Value);
            ReferencePictures.AssertMatches(shot.Value, shot.Key);
        });
    }

    /// <summary>Lets tweens and idle animations come to rest, with the pointer out of the way.</summary>
    private static void Settle(ProgramLaunch launch)
    {
        InputSystem.For(launch.Test.Engine).Injector.MovePointer(new System.Numerics.Vector2(1, 1));
        launch.Test.RunSeconds(0.5);
    }

    public void Dispose() => _data.Dispose();
}
