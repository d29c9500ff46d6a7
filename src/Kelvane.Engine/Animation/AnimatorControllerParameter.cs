namespace Kelvane.Engine.Animation;

/// <summary>A parameter of a controller with its starting value (0 / false for flags and triggers).</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultValue = 0f);
