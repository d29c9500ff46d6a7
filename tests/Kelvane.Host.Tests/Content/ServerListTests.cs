/*
 * Checks how the content server list is read, vetted and turned into download addresses.
 * RemoteConfig.TryParse yields the entries, IsUsable decides whether one may be used, and
 * ServerAddress encodes a path and builds the full address from it with the entry's base, slash
 * and suffix. LogSafe.Address is tested last, on addresses as they would be written to a log. The
 * tests work on strings and values alone, so they need no engine or server.
 */
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

public class ServerListTests
{
    private static ConfigUrls Server(string url, string slash = "/", string suffix = "") =>
        new() { url = url, slash = slash, suffix = suffix };

    [Fact]
    public void Server_list_json_gives_both_lists_in_order()
    {
        // The second entry leaves out slash and suffix, so it shows what absent fields become:
        // slash reads back as empty text, not null or "/".
        const string json = """
            {"urls": [{"url": "https://a.example/c/", "slash": "/", "suffix": "k=1"},
                      {"url": "https://b.example/"}],
             "test_urls": []}
            """;
        Assert.True(RemoteConfig.TryParse(json, out var config, out _));
        Assert.Equal(["https://a.example/c/", "https://b.example/"], config!.Servers(false).Select(s => s!.url));
        Assert.Equal("k=1", config.Servers(false)[0]!.suffix);
        Assert.Equal("", config.Servers(false)[1]!.slash);
        Assert.Empty(config.Servers(true));
    }

    /// <summary>
    /// Three ways to fail: JSON cut off midway, a valid array where an object is needed, and a bare
    /// null, which parses as JSON but yields no config. Each must return false with a null config
    /// and a reason.
    /// </summary>
    [Theory]
    [InlineData("{\"urls\": [")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Unparsable_server_lists_give_an_error(string json)
    {
        Assert.False(RemoteConfig.TryParse(json, out var config, out var error));
        Assert.Null(config);
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// With "test_urls" missing altogether, Servers(true) must still return an empty list, so
    /// callers can enumerate it without a null check.
    /// </summary>
    [Fact]
    public void A_list_without_test_entries_has_no_test_server()
    {
        Assert.True(RemoteConfig.TryParse("""{"urls": [{"url": "https://a.example/"}]}""", out var config, out _));
        Assert.Empty(config!.Servers(true));
    }

    [Theory]
    [InlineData("https://cdn.example/file/pomi417/", "/", "", false, true)]
    [InlineData("http://127.0.0.1:8080/", "", "", false, true)]
    [InlineData("http://localhost:8080/", "", "", false, true)]
    [InlineData("http://[::1]:8080/", "", "", false, true)]
    [InlineData("http://cdn.example/", "/", "", false, false)]
    [InlineData("http://cdn.example/", "/", "", true, true)]
    [InlineData("file:///etc/", "/", "", true, false)]
    [InlineData("ftp://cdn.example/", "/", "", true, false)]
    [InlineData("https://user:pw@cdn.example/", "/", "", false, false)]
    [InlineData("https://cdn.example/a", "/", "", false, false)]
    [InlineData("https://cdn.example/?x=1/", "/", "", false, false)]
    [InlineData("cdn.example/", "/", "", false, false)]
    [InlineData("", "/", "", false, false)]
    [InlineData("https://cdn.example/", "%2F", "", false, true)]
    [InlineData("https://cdn.example/", "_", "", false, true)]
    [InlineData("https://cdn.example/", "/../", "", false, false)]
    [InlineData("https://cdn.example/", "?", "", false, false)]
    [InlineData("https://cdn.example/", "/", "token=a/b&v=2", false, true)]
    [InlineData("https://cdn.example/", "/", "a#b", false, false)]
    [InlineData("https://cdn.example/", "/", "a b", false, false)]
    public void Server_entries_are_checked_before_use(string url, string slash, string suffix, bool insecure,
        bool usable)
    {
        Assert.Equal(usable, Server(url, slash, suffix).IsUsable(insecure, out var reason));
        // The reason is empty exactly when the entry is usable, so callers can log it without a
        // second check.
        Assert.Equal(usable, reason == "");
    }

    [Theory]
    [InlineData(3, true, true, "android/test/3/")]
    [InlineData(12, false, false, "ios/production/12/")]
    public void Version_roots_follow_platform_and_mode(int version, bool android, bool test, string expected)
    {
        Assert.Equal(expected, ServerAddress.GetResRootPath(version, android, test));
    }

    /// <summary>
    /// Empty segments are dropped, so "3//mainapp.txt" becomes "3/mainapp.txt", and an empty slash
    /// text falls back to "/". Segments are escaped as UTF-8 before joining; escaping afterwards
    /// would turn a "%2F" separator into "%252F".
    /// </summary>
    [Theory]
    [InlineData("android/test/3//mainapp.txt", "/", "android/test/3/mainapp.txt")]
    [InlineData("android/test/3/a/b.png", "", "android/test/3/a/b.png")]
    [InlineData("android/test/3/a/b.png", "%2F", "android%2Ftest%2F3%2Fa%2Fb.png")]
    [InlineData("a b/a#b?.png", "/", "a%20b/a%23b%3F.png")]
    [InlineData("图/100%.png", "/", "%E5%9B%BE/100%25.png")]
    public void Paths_are_encoded_per_segment_before_the_slash_goes_in(string path, string slash, string expected)
    {
        Assert.Equal(expected, ServerAddress.EncodeURL(path, slash));
    }

    /// <summary>
    /// The suffix comes first in the query and the extra part follows after "&amp;"; with both
    /// empty there is no "?". The "//" inside a token stays as it is, since segment encoding
    /// applies to the path alone.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/file/pomi417/", "/", "", "ran=1", "android/test/3/mainapp.txt",
        "https://cdn.example/file/pomi417/android/test/3/mainapp.txt?ran=1")]
    [InlineData("https://cdn.example/", "/", "token=a/b//c", "ran=x", "a b.png",
        "https://cdn.example/a%20b.png?token=a/b//c&ran=x")]
    [InlineData("http://127.0.0.1:8123/", "%2F", "", "", "ios/production/2/sub.zip.txt",
        "http://127.0.0.1:8123/ios%2Fproduction%2F2%2Fsub.zip.txt")]
    [InlineData("http://[::1]:9000/", "/", "k=v", "", "x.txt", "http://[::1]:9000/x.txt?k=v")]
    public void Addresses_are_built_over_the_base_address(string url, string slash, string suffix, string extra,
        string path, string expected)
    {
        var server = Server(url, slash, suffix);
        Assert.Equal(expected, ServerAddress.Build(server, path, ServerAddress.Query(server, extra)));
    }

    [Fact]
    public void Cache_stamps_carry_month_and_24_hour_clock()
    {
        var morning = new DateTime(2026, 3, 4, 5, 6, 7);
        Assert.Equal("20260304050607", ServerAddress.CacheStamp(morning));
        // A 12-hour clock would print 05 for both 05:06 and 17:06, giving equal stamps. The month
        // check likewise catches a format that prints minutes in the month's place.
        Assert.NotEqual(ServerAddress.CacheStamp(morning), ServerAddress.CacheStamp(morning.AddHours(12)));
        Assert.NotEqual(ServerAddress.CacheStamp(morning), ServerAddress.CacheStamp(morning.AddMonths(1)));
    }

    /// <summary>
    /// The query may carry a token, so it is cut off along with any fragment. CR and LF turn into
    /// visible escapes, which keeps one address from spreading over two log lines.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/x.txt?token=secret&ran=1", "https://a.example/x.txt")]
    [InlineData("https://a.example/x#frag", "https://a.example/x")]
    [InlineData("name\r\nFAKE LINE", "name\\u000d\\u000aFAKE LINE")]
    public void Logged_addresses_lose_their_query_and_control_characters(string address, string expected)
    {
        Assert.Equal(expected, LogSafe.Address(address));
    }
}
