/*
 * Checks which links may leave the program. The first test puts LinkOpener's rule to single
 * strings; the others go through the service calls and look at the fixture's Opened list, which
 * stands in for the browser, and at the logged warnings.
 */
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine.Logging;

namespace Kelvane.DeviceSdk.Tests.Services;

public sealed class LinkTests
{
    /// <summary>
    /// The scheme is matched without regard to case and outer spaces are accepted, but a line break
    /// inside is refused. "example.com" has no scheme, and "-h" could be read as an option by a
    /// command that opens links.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("  https://example.com/padded  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=app", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("/home/user/page.html", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("-h", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string link, bool opened)
    {
        Assert.Equal(opened, LinkOpener.TryGetOpenableUri(link, out _));
    }

    [Theory]
    [InlineData("openUrl")]
    [InlineData("openUrlInAPP")]
    public void Link_calls_open_web_addresses_and_refuse_anything_else_with_a_warning(string method)
    {
        using var device = new DeviceFixture();

        DeviceFixture.Internal.Call(method, "https://example.com/rate");
        DeviceFixture.Internal.Call(method, "file:///etc/passwd");

        Assert.Equal([new Uri("https://example.com/rate")], device.Opened);
        // The refused address appears in the warning, so the log shows what was not opened.
        Assert.Contains(device.Test.Logs.Texts(LogType.Warning), w => w.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void The_store_page_opens_the_settings_address_and_nothing_without_one()
    {
        // Each case has its own device, and the first is disposed before the second starts, so
        // links and warnings are not mixed.
        using (var device = new DeviceFixture(s => s.marketUrl = "https://store.example.com/app"))
        {
            DeviceFixture.Internal.Call("go2MarketDetail");
            Assert.Equal([new Uri("https://store.example.com/app")], device.Opened);
        }
        using (var device = new DeviceFixture())
        {
            DeviceFixture.Internal.Call("go2MarketDetail");
            Assert.Empty(device.Opened);
            // Without an address the call does not throw; it leaves exactly one warning.
            Assert.Single(device.Test.Logs.Texts(LogType.Warning));
        }
    }
}
