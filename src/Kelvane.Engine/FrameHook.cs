namespace Kelvane.Engine;

/// <summary>Points in the frame where engine services (input, physics, tweens, drawing) run their step.</summary>
public enum FrameHook
{
    /// <summary>After the inbound messages of the frame were delivered.</summary>
    FrameStart,

    /// <summary>Input is sampled for the whole frame.</summary>
    Input,

    /// <summary>Inside each fixed step, after FixedUpdate and before routines waiting for the fixed step.</summary>
    FixedStep,

    /// <summary>After Update and the frame's routine resumptions, before LateUpdate.</summary>
    Tweens,

    /// <summary>After LateUpdate: the frame is drawn.</summary>
    Render,
}
