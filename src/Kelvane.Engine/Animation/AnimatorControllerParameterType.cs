namespace Kelvane.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until a transition uses it or it is reset.</summary>
    Trigger,
}
