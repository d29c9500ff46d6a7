using Kelvane.Engine.Audio;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// The window and its renderer, input and audio installed into one engine: the engine's screen becomes the
/// window's logical resolution, each frame waits for the engine's target frame rate when it is shown (unless the
/// caller paces frames itself, <see cref="WaitsForFrameRate"/>), and the app is paused while the window is
/// minimised. Focus is not followed: without a window manager (virtual displays) there is no focus handling, and the
/// app would see itself lose focus at once.
/// </summary>
public sealed class RaylibDevices : IDisposable
{
    private readonly GameEngine _engine;
    private readonly IDisposable _frameRateHook;
    private int _frameRate = -1;
    private bool _minimised;

    private RaylibDevices(GameEngine engine, RaylibWindow window, bool withAudio)
    {
        _engine = engine;
        Window = window;
        Renderer = new RaylibRenderer(window);
        Input = new RaylibInput(window);
        engine.Platform.ScreenWidth = window.LogicalWidth;
        engine.Platform.ScreenHeight = window.LogicalHeight;
        Graphics.For(engine).Backend = Renderer;
        InputSystem.For(engine).Backend = Input;
        if (withAudio)
        {
            Audio = new RaylibAudio();
            AudioSystem.For(engine).Backend = Audio;
            if (!Audio.IsDeviceReady) engine.Log.Warning("No audio device could be opened; sound is silent.");
        }
        _frameRateHook = engine.AddHook(FrameHook.FrameStart, FollowWindow, FrameHookOrder.Window);
        FollowWindow();
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    public RaylibAudio? Audio { get; }

    /// <summary>
    /// True (the default): showing a frame waits for the engine's target frame rate. A caller that paces its
    /// frames itself turns it off, and showing a frame then never waits.
    /// </summary>
    public bool WaitsForFrameRate { get; set; } = true;

    /// <summary>
    /// Opens the window and installs its devices into <paramref name="engine"/>; null (with the reason) when no
    /// display can show a window.
    /// </summary>
    public static RaylibDevices? Open(GameEngine engine, WindowOptions options, out string reason, bool withAudio = true)
    {
        var window = RaylibWindow.Open(options, out reason);
        if (window is null) return null;
        try
        {
            var devices = new RaylibDevices(engine, window, withAudio);
            engine.Platform.SetClipboardText = static text => Raylib_cs.Raylib.SetClipboardText(text);
            return devices;
        }
        catch (InvalidOperationException ex)
        {
            window.Dispose();
            reason = ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _frameRateHook.Dispose();
        if (Graphics.For(_engine).Backend == Renderer) Graphics.For(_engine).Backend = new NullRenderBackend();
        if (InputSystem.For(_engine).Backend == Input) InputSystem.For(_engine).Backend = new NullInputBackend();
        if (Audio is not null)
        {
            AudioSystem.For(_engine).Backend = new NullAudioBackend();
            Audio.Dispose();
        }
        Renderer.Dispose();
        Window.Dispose();
    }

    /// <summary>Keeps the frame rate the engine asks for, and pauses the app while the window is minimised.</summary>
    private void FollowWindow()
    {
        // Only a change of the window's state pauses or resumes, so a pause set elsewhere stays.
        var minimised = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _engine.SetPaused(minimised);
        }
        var rate = WaitsForFrameRate ? _engine.Time.TargetFrameRate : 0;
        if (rate == _frameRate) return;
        _frameRate = rate;
        Window.SetTargetFrameRate(rate);
    }
}
