using Kelvane.Content;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The stickers app drawn in a real window (under a virtual display): its masked window of clouds and its bee's
/// atlas frame on screen, compared with a reference picture. The whole program runs on a window of its own, in
/// this test's thread, on the test clock, so every frame is the same on every run.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class StickersWindowTests(ShippedContent content) : IDisposable
{
    private const string ReferenceFile = "stickers.png";
    private readonly TempDirectory _data = new();

    [Fact]
    public void The_stickers_app_matches_its_reference_picture()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        using var server = new ContentServerRun(content.ServerRoot);
        RaylibDevices? devices = null;
        var reason = "";
        // The window comes first, as in the program: textures made later upload to it.
        using var launch = new ProgramLaunch(content, _data.Path, server.Address, beforeSetup: test =>
            devices = RaylibDevices.Open(test.Engine, new WindowOptions { Width = 360, Height = 640, Hidden = true }, out reason,
                withAudio: false));
        Assert.True(devices is not null, reason);
        Texture2D? frame;
        try
        {
            frame = PlayAndCapture(launch);
        }
        finally
        {
            // As the program does: the engine lets go of its GPU textures before the window closes.
            launch.Test.Engine.Shutdown();
            devices.Dispose();
        }

        Assert.NotNull(frame);
        ReferencePictures.AssertMatches(frame, ReferenceFile);
    }

    /// <summary>Opens the downloaded app, puts a sticker on the table and lets the clouds and the bee move for 1.5 s.</summary>
    private static Texture2D? PlayAndCapture(ProgramLaunch launch)
    {
        launch.Test.Engine.Time.TargetFrameRate = 0;
        launch.RunUntilMain();
        Assert.True(launch.RunUntilPrinted("mainapp: MainPage started"));
        Assert.True(launch.Test.RunUntilReal(() => AppUpdateAndDownloader.Instance.IsAppIsInstalled("stickers"), ProgramLaunch.RealTimeout));
        StickersTests.Open(launch);
        var input = InputSystem.For(launch.Test.Engine).Injector;
        StickersTests.Tap(launch, input, StickersTests.ScreenOf(StickersTests.UiObject("Stickers/Tray/Pages/Page0/Thumb_sun")));
        input.MovePointer(new System.Numerics.Vector2(1, 1));
        launch.Test.RunSeconds(1.5);
        return ScreenCapture.CaptureScreenshotAsTexture();
    }

    public void Dispose() => _data.Dispose();
}
