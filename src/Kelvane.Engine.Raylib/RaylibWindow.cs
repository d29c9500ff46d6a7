using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// The program's window: resizable, drawing the engine's logical resolution into an off-screen frame that is
/// letterboxed into the window, with the pointer mapped back into logical pixels. Escape does not close it.
/// Open only after <see cref="DisplayProbe.CanOpenWindow"/> said yes; use it on the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private int _lastWidth;
    private int _lastHeight;

    private RaylibWindow(WindowOptions options, RenderTexture2D frame)
    {
        Options = options;
        Frame = frame;
        UpdateLetterbox();
    }

    public WindowOptions Options { get; }

    public int LogicalWidth => Options.LogicalWidth;

    public int LogicalHeight => Options.LogicalHeight;

    /// <summary>The logical frame the engine's screen passes draw into.</summary>
    internal RenderTexture2D Frame { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Where the logical frame's top-left corner sits in the window.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool ShouldClose => WindowShouldClose();

    public bool IsDisposed { get; private set; }

    /// <summary>Opens the window; null (with <paramref name="reason"/>) when no display can show it.</summary>
    public static RaylibWindow? Open(WindowOptions options, out string reason)
    {
        if (!DisplayProbe.CanOpenWindow(out reason)) return null;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            reason = "the window did not open";
            return null;
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        var frame = LoadRenderTexture(options.LogicalWidth, options.LogicalHeight);
        SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        return new RaylibWindow(options, frame);
    }

    /// <summary>Sets the frame rate <see cref="Present"/> waits for; 0 runs as fast as possible.</summary>
    public void SetTargetFrameRate(int framesPerSecond) => SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>Shows the logical frame letterboxed in the window, then polls the window's events.</summary>
    public void Present()
    {
        UpdateLetterbox();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, LogicalWidth, -LogicalHeight);
        var target = new Rectangle(Offset.X, Offset.Y, LogicalWidth * Scale, LogicalHeight * Scale);
        DrawTexturePro(Frame.Texture, source, target, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndDrawing();
    }

    /// <summary>Resizes the window (as a user dragging its border would).</summary>
    public void Resize(int width, int height) => SetWindowSize(width, height);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        UnloadRenderTexture(Frame);
        CloseWindow();
    }

    private void UpdateLetterbox()
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (width == _lastWidth && height == _lastHeight) return;
        _lastWidth = width;
        _lastHeight = height;
        Scale = MathF.Min(width / (float)LogicalWidth, height / (float)LogicalHeight);
        Offset = new Vector2((width - LogicalWidth * Scale) / 2, (height - LogicalHeight * Scale) / 2);
        SetMouseOffset(-(int)Offset.X, -(int)Offset.Y);
        SetMouseScale(1 / Scale, 1 / Scale);
    }
}
