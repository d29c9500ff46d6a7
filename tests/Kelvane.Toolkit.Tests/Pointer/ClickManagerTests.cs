/*
 * Tests double-click detection by feeding clicks to the detector at chosen points of engine time.
 * Each timing test runs one frame, registers a click with DoubleClick(), lets a gap pass and
 * clicks again. DoubleClick() both registers a click and answers whether it completed a pair, so
 * the order and number of calls matter.
 */
using Kelvane.TestSupport;
using Kelvane.Toolkit.Pointer;

namespace Kelvane.Toolkit.Tests.Pointer;

public sealed class ClickManagerTests : IDisposable
{
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 100);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_click_too_soon_opens_a_new_window_and_the_next_one_inside_it_is_a_double_click()
    {
        var clicks = ClickManager.Instance();
        _test.RunFrame();
        Assert.False(clicks.DoubleClick());
        _test.RunSeconds(0.03);
        // Only 0.03 s have passed, so this click makes no pair; the click 0.2 s later is paired
        // with this one.
        Assert.False(clicks.DoubleClick());
        _test.RunSeconds(0.2);
        Assert.True(clicks.DoubleClick());
        Assert.False(clicks.DoubleClick());
    }

    [Theory]
    [InlineData(0.04, false)]
    [InlineData(0.06, true)]
    [InlineData(0.59, true)]
    [InlineData(0.62, false)]
    public void The_second_click_counts_only_between_the_shortest_and_the_longest_gap(double gap, bool expected)
    {
        var clicks = ClickManager.Instance();
        _test.RunFrame();
        clicks.DoubleClick();
        _test.RunSeconds(gap);
        Assert.Equal(expected, clicks.DoubleClick());
    }

    [Fact]
    public void Game_time_runs_the_window_so_a_slowed_game_stretches_it_and_the_debug_switch_logs()
    {
        var clicks = ClickManager.Instance();
        clicks.IsDebug = true;
        _test.Engine.Time.TimeScale = 0.5f;
        _test.RunFrame();
        clicks.DoubleClick();
        // At half speed this is 0.5 s of game time, inside the window; a full second would overrun
        // it.
        _test.RunSeconds(1.0);
        Assert.True(clicks.DoubleClick());
        Assert.True(_test.Logs.Contains("Double Click"));
    }

    [Fact]
    public void Each_engine_has_its_own_detector()
    {
        var first = ClickManager.Instance();
        using var other = new TestEngine();
        Assert.NotSame(first, ClickManager.Instance());
    }
}
