namespace Kelvane.Engine.Tweens;

/// <summary>
/// Something with an opacity a fade tween can drive: the colour alpha of a sprite renderer or UI image, or a canvas
/// group's alpha. When the implementer is an engine object, its destruction ends its fades silently.
/// </summary>
public interface IFadeable
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
