/*
 * Checks that analytics calls end up as one JSON object per line in a file under the data
 * directory, and as log lines. The tests call the service by method name and then read the file
 * back, once after calls in sequence and once after calls from several threads; the last test
 * covers the debug switch alone.
 */
using System.Text.Json;
using Kelvane.Engine.JavaCalls;

namespace Kelvane.DeviceSdk.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void Events_become_json_lines_in_the_data_directory_and_log_lines()
    {
        using var device = new DeviceFixture();
        var analytics = DeviceFixture.Analytics;
        var map = new JavaObject("java.util.HashMap");
        map.Call("put", "show", "yes");
        // The line break and the non-ASCII text test the escaping: a raw line break would split
        // the record in two and ReadAllLines would return broken JSON.
        map.Call("put", "from", "中文\n");

        analytics.Call("sendEvent", "open", "home");
        analytics.Call("sendEvent", "game", "level", "won", 42L);
        analytics.Call("sendEventByMap", "moregame_show", map);
        analytics.Call("setUserProperties", "tier", "gold");
        DeviceFixture.Internal.Call("recordCustomException", "NullReferenceException", "boom", "at A.B()");

        var lines = File.ReadAllLines(Path.Combine(device.Data.Path, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();
        // Lines are expected in the order of the calls, and the indexes used below rely on that.
        Assert.Equal(["sendEvent", "sendEvent", "sendEventByMap", "setUserProperties", "recordCustomException"],
            lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("home", lines[0].GetProperty("label").GetString());
        Assert.Equal(42, lines[1].GetProperty("value").GetInt64());
        Assert.Equal("moregame_show", lines[2].GetProperty("event").GetString());
        Assert.Equal("yes", lines[2].GetProperty("params").GetProperty("show").GetString());
        Assert.Equal("中文\n", lines[2].GetProperty("params").GetProperty("from").GetString());
        Assert.Equal("boom", lines[4].GetProperty("message").GetString());
        Assert.True(device.Test.Logs.Contains("DeviceSdk>> analytics sendEvent: open / home"));
        // The map value with a line break was sent as well, so this shows that it reaches the log
        // without one.
        Assert.DoesNotContain(device.Test.Logs.Entries, e => e.Text.Contains('\n'));
    }

    [Fact]
    public void Events_sent_from_several_threads_at_once_are_all_kept_whole()
    {
        using var device = new DeviceFixture();
        var analytics = DeviceFixture.Analytics;

        // Each of the 200 calls carries its own number as label, which lets the check below name
        // any that is missing.
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => analytics.Call("sendEvent", "thread", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        var labels = File.ReadAllLines(device.Sdk.AnalyticsFile)
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("label").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        // A torn line would fail to parse, and a lost or doubled one would break the match with 0
        // to 199. The labels are sorted first because threads finish in no fixed order.
        Assert.Equal(Enumerable.Range(0, 200), labels.Order());
    }

    [Fact]
    public void Debug_mode_reads_back_what_was_set()
    {
        using var device = new DeviceFixture();
        Assert.True(DeviceFixture.Analytics.Call<bool>("getDebugMode"));
        // The value starts as true, so setting false is what proves that the getter follows the
        // setter.
        DeviceFixture.Analytics.Call("setDebugMode", false);
        Assert.False(DeviceFixture.Analytics.Call<bool>("getDebugMode"));
    }
}
