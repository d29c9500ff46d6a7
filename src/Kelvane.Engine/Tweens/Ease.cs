namespace Kelvane.Engine.Tweens;

/// <summary>
/// Easing curves: how a tween's progress (0 to 1 in time) maps to progress in value. "In" curves start slowly,
/// "Out" curves end slowly, "InOut" do both. Back and elastic overshoot; bounce rebounds at the end.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
