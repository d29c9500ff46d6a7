namespace Kelvane.Engine.Animation;

/// <summary>
/// What a clip's curve drives on its target: one local position or scale component, the local z rotation (degrees),
/// one colour channel of the target's sprite renderer or UI graphic, or one anchored position component of a UI
/// rectangle.
/// </summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    AnchoredPositionX,
    AnchoredPositionY,
}
