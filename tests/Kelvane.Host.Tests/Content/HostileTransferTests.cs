/*
 * Each test makes the fixture's server misbehave or redirect at one address, runs an update or
 * fetch to its outcome, and then checks the calls, the log and the files. ListAnswer turns a fault
 * name into a server answer for both the list and the listed file tests, and ListFaults pairs the
 * names with the text expected in the log. The constructor sets short timeouts and a small memory
 * limit, then installs a.abpack as "a1" while the server offers "a2", so the content shows whether
 * an update took effect.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport.Http;

namespace Kelvane.Host.Tests.Content;

/// <summary>
/// A content server that drips, stalls, never ends, announces a huge body, answers with an error or redirects
/// where it may not cannot hang an update or fill the memory: the update fails, the log names the address
/// (without its query) and what happened, and the installed files stay as their list says.
/// </summary>
public sealed class HostileTransferTests : IDisposable
{
    /// <summary>
    /// This is the 65536 in the messages of ListFaults, so the two have to change together.
    /// </summary>
    private const int MemoryCap = 64 * 1024;

    private readonly ContentServerFixture _f = new();

    public HostileTransferTests()
    {
        // With $$ the single braces are literal JSON and only double braces insert values. The
        // short limits let the stalled cases end within seconds.
        AppConst.SetConfig($$"""
            {"wrapVersion": {{ContentServerFixture.Version}}, "idleTimeoutSeconds": 1, "listTimeoutSeconds": 2,
             "maxMemoryDownloadBytes": {{MemoryCap}}}
            """);
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Dir.Write("data/lua/a.abpack", "a1");
        _f.Dir.Write("data/mainapp.txt", L("lua/a.abpack", "a1") + "\n");
        _f.Serve("lua/a.abpack", "a2");
    }

    public void Dispose() => _f.Dispose();

    private string ListPath => "/" + _f.Root + "mainapp.txt";

    private static string L(string path, string content) => ContentServerFixture.Line(path, content);

    /// <summary>
    /// The first value selects a branch of ListAnswer, which throws for a name it does not know;
    /// the second has to occur in the failure's log line. The plain http text ends at mainapp.txt
    /// although the redirect carries a query, so the query must be left out.
    /// </summary>
    public static TheoryData<string, string> ListFaults => new()
    {
        { "drip", "Less than 1024 bytes received in 1 s" },
        { "slow but alive", "Request timeout" },
        { "stall after head", "Less than 1024 bytes received in 1 s" },
        { "no answer", "Less than 1024 bytes received in 1 s" },
        { "endless body", "Body larger than the limit of 65536 bytes" },
        { "huge length", "Body larger than the limit of 65536 bytes" },
        { "500", "status 500" },
        { "redirect to plain http outside", "Redirect to http://content.example/android/test/3/mainapp.txt refused: plain http" },
        { "redirect to a file", "Redirect to file:///etc/passwd refused: not an http(s) address" },
        { "redirect loop", "Too many redirects" },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_list_fetch_that_misbehaves_fails_the_update_and_keeps_the_installed_files(string fault, string logged)
    {
        _f.Server.Serve(ListPath, ListAnswer(fault));

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        var failure = Assert.Single(_f.Engine.Logs.Texts(LogType.Error), t => t.StartsWith("AppUpdateAndDownload>> 更新失败:"));
        Assert.StartsWith("AppUpdateAndDownload>> 更新失败:" + _f.Server.BaseUrl + ListPath + " (", failure);
        // The requested address must be logged without its query, which is looked for here by
        // "ran=".
        Assert.DoesNotContain("ran=", failure);
        Assert.Contains(logged, failure);
        AssertInstalledAsListed("a1");
        // A refused redirect must not be retried, so the list is requested once. The redirect loop
        // is left out, since it comes back to the same path by design.
        if (fault.StartsWith("redirect to")) Assert.Equal(1, _f.Server.Requests.Count(r => r.Path == ListPath));
    }

    /// <summary>
    /// The redirect leads to another path on the same server. The installed file has to become
    /// "a2", so the moved list is really used.
    /// </summary>
    [Fact]
    public void A_redirect_within_the_rule_is_followed()
    {
        _f.Server.Serve(ListPath, LoopbackAnswer.Redirect(_f.Server.Url("/moved/mainapp.txt"), 301));
        _f.Server.Serve("/moved/mainapp.txt", LoopbackAnswer.Text(L("lua/a.abpack", "a2") + "\n"));

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        AssertInstalledAsListed("a2");
    }

    /// <summary>
    /// Only a.abpack misbehaves; b.abpack is served properly, yet it must not be installed either.
    /// One failed file holds back the whole update, and no waiting "_" copy may remain in any
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("drip")]
    [InlineData("stall after head")]
    [InlineData("endless body")]
    [InlineData("500")]
    public void A_listed_file_that_misbehaves_fails_the_update_and_leaves_no_copy(string fault)
    {
        _f.Serve("mainapp.txt", L("lua/a.abpack", "a2") + "\n" + L("lua/b.abpack", "b") + "\n");
        _f.Serve("lua/b.abpack", "b");
        _f.Server.Serve("/" + _f.Root + "lua/a.abpack", ListAnswer(fault));

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        Assert.Equal("update_fail", _f.Services.Events[^1].Name);
        AssertInstalledAsListed("a1");
        Assert.Empty(Directory.EnumerateFiles(_f.Data(""), "*_", SearchOption.AllDirectories));
        Assert.False(File.Exists(_f.Data("lua/b.abpack")));
    }

    /// <summary>
    /// The body is the valid zip followed by 100,000 extra bytes. In one case the announced length
    /// already gives the excess away; in the other no length is sent, so it can only be noticed
    /// while reading. Both have to stop at the zip's own length.
    /// </summary>
    [Theory]
    [InlineData("longer length than its descriptor")]
    [InlineData("longer body than its descriptor")]
    public void A_package_stream_stops_at_its_descriptors_size(string fault)
    {
        var zip = TestZip.Package(new Dictionary<string, string> { ["sub/a.png"] = "a" });
        _f.ServePackage("sub.zip", zip);
        _f.Serve("sub.txt", L("mainappraw/sub/a.png", "a"));
        var longer = LoopbackAnswer.Bytes([.. zip, .. new byte[100_000]]);
        _f.Server.Serve("/" + _f.Root + "sub.zip", fault.StartsWith("longer length") ? longer : longer with { OmitLength = true });

        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["fail:sub"], _f.Calls);
        Assert.Contains(_f.Engine.Logs.Texts(LogType.Error), t => t.Contains("Body larger than the limit of " + zip.Length + " bytes"));
        Assert.False(File.Exists(_f.Data("sub.zip")));
        Assert.False(File.Exists(_f.Data("sub.txt")));
    }

    /// <summary>
    /// The numbers decide which limit is hit. "drip" sends 1 byte per 200 ms, about 5 a second, far
    /// below the 1024 needed. "slow but alive" sends 2048 bytes per 100 ms, which is fast enough,
    /// but its 60,000 bytes take about 3 s against the list limit of 2 s and stay under the memory
    /// limit. "huge length" announces 2^40 bytes and sends five.
    /// </summary>
    private LoopbackAnswer ListAnswer(string fault) => fault switch
    {
        "drip" => LoopbackAnswer.Text(new string('x', 100)).WithDrip(1, TimeSpan.FromMilliseconds(200)),
        "slow but alive" => LoopbackAnswer.Pattern(60_000).WithDrip(2048, TimeSpan.FromMilliseconds(100)),
        "stall after head" => LoopbackAnswer.Text("never sent").WithStallAfterHead(),
        "no answer" => LoopbackAnswer.NoAnswer,
        "endless body" => LoopbackAnswer.Endless(),
        "huge length" => LoopbackAnswer.Text("short").WithAnnouncedLength(1L << 40),
        "500" => LoopbackAnswer.Text("broken", 500),
        "redirect to plain http outside" => LoopbackAnswer.Redirect("http://content.example/android/test/3/mainapp.txt?token=1"),
        "redirect to a file" => LoopbackAnswer.Redirect("file:///etc/passwd"),
        "redirect loop" => LoopbackAnswer.Redirect(ListPath, 307),
        _ => throw new ArgumentException(fault),
    };

    /// <summary>The installed list is unchanged and its file holds what it says.</summary>
    private void AssertInstalledAsListed(string content)
    {
        Assert.Equal(L("lua/a.abpack", content) + "\n", File.ReadAllText(_f.Data("mainapp.txt")));
        Assert.Equal(content, File.ReadAllText(_f.Data("lua/a.abpack")));
    }
}
