namespace Kelvane.Engine.Drawing;

/// <summary>Kept for content that sets it; 2D drawing casts no shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
}
