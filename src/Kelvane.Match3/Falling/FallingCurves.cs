using Kelvane.Engine;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The fall's speed against seconds since it started, in cells per second: rising from 3 to 8 over the first
/// 0.4 s, flat after. Side slides go twice as fast.
/// </summary>
public static class FallingCurves
{
    public const float WaitAfterFall = 0.02f;

    public const int SideFallFactor = 2;

    /// <summary>The default curve, shared by the falls of levels that set none (never changed).</summary>
    internal static Curve Shared { get; } = Default();

    public static Curve Default() => new(new CurveKey(0f, 3f, 12.5f, 12.5f), new CurveKey(0.4f, 8f, 12.5f, 0f));

    /// <summary>A curve that never moves anything (all keys zero): the default of a level without its own curve.</summary>
    public static bool IsFlatZero(Curve curve)
    {
        var keys = curve.Keys;
        for (var i = 0; i < keys.Count; i++)
            if (keys[i].Value != 0f) return false;
        return true;
    }
}
