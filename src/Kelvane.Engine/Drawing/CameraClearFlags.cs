namespace Kelvane.Engine.Drawing;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears to the background colour.</summary>
    SolidColor = 2,

    /// <summary>Draws over what earlier cameras drew.</summary>
    Depth = 3,

    Nothing = 4,
}
