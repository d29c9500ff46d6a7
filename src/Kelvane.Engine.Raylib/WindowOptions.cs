namespace Kelvane.Engine.Raylib;

/// <summary>How the window opens: its size, the logical resolution drawn into it, title and visibility.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 450;

    public int Height { get; init; } = 800;

    /// <summary>The resolution the engine draws at; letterboxed into the window. Portrait 720 x 1280 by default.</summary>
    public int LogicalWidth { get; init; } = 720;

    public int LogicalHeight { get; init; } = 1280;

    public string Title { get; init; } = "Kelvane";

    /// <summary>A hidden window still draws and reads back (window tests, screenshots).</summary>
    public bool Hidden { get; init; }
}
