/*
 * Checks how Curve evaluates straight, sloped and stepped segments, wraps times outside its keys,
 * and treats missing keys.
 */
namespace Kelvane.Engine.Tests.Math;

public class CurveTests
{
    [Theory]
    [InlineData(CurveWrapMode.Clamp, -1f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 0.25f, 2.5f)]
    [InlineData(CurveWrapMode.Clamp, 1.5f, 15f)]
    [InlineData(CurveWrapMode.Clamp, 3f, 20f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 15f)]
    [InlineData(CurveWrapMode.PingPong, -0.5f, 5f)]
    public void Keys_join_by_straight_lines_and_wrap_outside_them(CurveWrapMode wrap, float time, float expected)
    {
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 10)) { PreWrapMode = wrap, PostWrapMode = wrap };
        // Added out of time order; the curve must sort them. Over the length of 2, time 2.5 loops
        // to 0.5 (value 5) but ping-pongs to 1.5 (value 15).
        curve.AddKey(2, 20);
        curve.AddKey(0.5f, 5);

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Slopes_bend_a_segment_and_an_infinite_slope_makes_a_step()
    {
        var eased = new Curve(new CurveKey(0, 0, OutTangent: 0), new CurveKey(1, 1, InTangent: 0));
        var step = new Curve(new CurveKey(0, 0, OutTangent: float.PositiveInfinity), new CurveKey(1, 1));

        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
        // With both slopes 0 the value is 3t² − 2t³: 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(0.15625f, eased.Evaluate(0.25f), 4);
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
        // No arguments give two keys at 0; an empty array gives no keys.
        Assert.Equal([new CurveKey(0, 0), new CurveKey(1, 0)], new Curve().Keys);
        Assert.Equal(0f, new Curve([]).Evaluate(3f));
    }
}
