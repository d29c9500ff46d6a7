namespace Kelvane.Engine;

/// <summary>
/// A key of a <see cref="Curve"/>: a value at a time, with optional slopes on either side. A segment whose two inner
/// slopes are both missing is a straight line; a missing slope beside a given one takes the straight line's slope.
/// An infinite slope holds the earlier key's value until the next key (a step).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InTangent = null, float? OutTangent = null);
