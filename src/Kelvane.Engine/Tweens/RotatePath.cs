namespace Kelvane.Engine.Tweens;

/// <summary>Which way a rotation tween turns towards its Euler angles.</summary>
public enum RotatePath
{
    /// <summary>Each angle takes the shorter way round (at most 180°): from 350° to 10° turns 20°.</summary>
    Shortest,

    /// <summary>
    /// Each angle moves from its current reading (0 to 360) to the given value as written, so (0, 0, 360) from
    /// (0, 0, 0) is one full turn.
    /// </summary>
    AsGiven,
}
