namespace Kelvane.Engine;

/// <summary>
/// The order of the engine's own work inside a frame hook (ascending; equal orders run in the order they were
/// added). Other work picks a value relative to these.
/// </summary>
public static class FrameHookOrder
{
    /// <summary><see cref="FrameHook.FrameStart"/>: the window's frame pacing, before anything else of the frame.</summary>
    public const int Window = -200;

    /// <summary><see cref="FrameHook.FrameStart"/>: audio voices advance by the frame's time.</summary>
    public const int Audio = -100;

    /// <summary><see cref="FrameHook.Input"/>: the devices are sampled, before anything reads input.</summary>
    public const int InputSampling = -200;

    /// <summary><see cref="FrameHook.Input"/>: messages from the phone SDK stand-in, after sampling.</summary>
    public const int DeviceMessages = -100;

    /// <summary>Where work without a stated order goes (UI pointer events in <see cref="FrameHook.Input"/>).</summary>
    public const int Default = 0;

    /// <summary><see cref="FrameHook.FixedStep"/>: contacts and triggers of the 2D physics.</summary>
    public const int Physics = 0;

    /// <summary><see cref="FrameHook.Tweens"/>: tweens step first, so animations see this frame's tweened values.</summary>
    public const int Tweens = -100;

    /// <summary><see cref="FrameHook.Tweens"/>: animation controllers step after the tweens.</summary>
    public const int Animation = 100;

    /// <summary><see cref="FrameHook.Render"/>: the frame is drawn.</summary>
    public const int Drawing = 0;
}
