using Kelvane.Engine.Audio;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// The window and its renderer, input and audio installed into one engine: the engine's screen becomes the
/// window's logical resolution, and each frame waits for the engine's target frame rate when it is shown.
/// </summary>
public sealed class RaylibDevices : IDisposable
{
    private readonly GameEngine _engine;
    private readonly IDisposable _frameRateHook;
    private int _frameRate = -1;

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
        _frameRateHook = engine.AddHook(FrameHook.FrameStart, ApplyFrameRate);
        ApplyFrameRate();
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    public RaylibAudio? Audio { get; }

    /// <summary>
    /// Opens the window and installs its devices into <paramref name="engine"/>; null (with the reason) when no
    /// display can show a window.
    /// </summary>
    public static RaylibDevices? Open(GameEngine engine, WindowOptions options, out string reason, bool withAudio = true)
    {
        var window = RaylibWindow.Open(options, out reason);
        return window is null ? null : new RaylibDevices(engine, window, withAudio);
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

    private void ApplyFrameRate()
    {
        var rate = _engine.Time.TargetFrameRate;
        if (rate == _frameRate) return;
        _frameRate = rate;
        Window.SetTargetFrameRate(rate);
    }
}
