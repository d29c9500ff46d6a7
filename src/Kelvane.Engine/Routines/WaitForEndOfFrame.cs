namespace Kelvane.Engine.Routines;

/// <summary>Resumes after this frame's drawing, before deferred destroys (the next frame's end when yielded there).</summary>
public sealed class WaitForEndOfFrame;
