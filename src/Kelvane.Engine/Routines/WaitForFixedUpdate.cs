namespace Kelvane.Engine.Routines;

/// <summary>Resumes right after the FixedUpdate calls of the next fixed step.</summary>
public sealed class WaitForFixedUpdate;
