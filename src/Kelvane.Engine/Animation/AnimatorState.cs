namespace Kelvane.Engine.Animation;

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Motion, float Speed = 1f);
