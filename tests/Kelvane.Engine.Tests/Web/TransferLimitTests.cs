/*
 * Runs real requests with TransferLimits against a loopback server that stalls, drips, announces
 * false lengths or redirects. The Get helper returns a request that has already ended, so the
 * lines after it merely inspect error, status and bytes. The connect test builds its own request,
 * since it needs a port of its own and a total time-out. Several error texts are written out in
 * full, so a changed message in the engine has to be changed here too.
 */
using System.Net.Sockets;
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

/// <summary>
/// What a transfer may take besides its total time-out: an idle time-out that restarts with every byte, a body cap
/// checked against the announced length before the body and against the bytes as they come, and redirects hop
/// by hop under a limit and a rule.
/// </summary>
public sealed class TransferLimitTests : IDisposable
{
    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _test.Dispose();
    }

    private WebRequest Get(string path, TransferLimits limits) =>
        _test.Complete(new WebRequest(_server.Url(path), new DownloadHandlerBuffer()) { Limits = limits });

    /// <summary>
    /// The same idle limit must cover both phases: waiting for the head and waiting for the body
    /// after it. The first value picks the server's behaviour and names the case when an assertion
    /// fails.
    /// </summary>
    public static TheoryData<string, string> Stalls => new()
    {
        { "no answer", "No data received for 1 s" },
        { "head then nothing", "No data received for 1 s" },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void A_transfer_that_receives_nothing_for_the_idle_time_out_ends_as_a_network_error(string stall, string error)
    {
        _server.Serve("/x", stall == "no answer" ? LoopbackAnswer.NoAnswer : LoopbackAnswer.Text("body").WithStallAfterHead());

        using var request = Get("/x", new TransferLimits { IdleTimeoutSeconds = 1 });

        Assert.True(request.IsNetworkError, stall);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public void A_connection_that_is_never_accepted_runs_into_the_connect_time_out()
    {
        // A listener whose queue is full ignores further connection attempts, as an unreachable host does.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start(0);
        using var filler = new TcpClient();
        // Nothing accepts this connection, so it keeps its place in the listener's queue. It has
        // to stand before the request starts, or the request itself could be let in.
        filler.Connect(System.Net.IPAddress.Loopback, ((System.Net.IPEndPoint)listener.LocalEndpoint).Port);
        try
        {
            var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/x";
            // The total time-out of 8 s is a later bound. The connect limit of 1 s must strike
            // first, which the error text shows.
            using var request = _test.Complete(new WebRequest(url, new DownloadHandlerBuffer())
            {
                Limits = new TransferLimits { ConnectTimeoutSeconds = 1 },
                Timeout = 8,
            });

            Assert.True(request.IsNetworkError);
            Assert.Equal("Connect timeout", request.Error);
            Assert.Equal(0, request.ResponseCode);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_slow_body_that_keeps_coming_is_not_idle()
    {
        // Ten bytes, 200 ms apart, take about 2 s; the gaps stay far below the 3 s idle limit.
        _server.Serve("/x", LoopbackAnswer.Text("0123456789").WithDrip(1, TimeSpan.FromMilliseconds(200)));

        using var request = Get("/x", new TransferLimits { IdleTimeoutSeconds = 3 });

        Assert.Null(request.Error);
        Assert.Equal("0123456789", request.DownloadHandler!.Text);
    }

    [Fact]
    public void A_drip_below_the_idle_bytes_ends_as_stalled()
    {
        // One byte per 100 ms is about 10 bytes a second, far below the 1,024 wanted, though the
        // line is never silent for the full second. IdleBytes thus turns the idle limit into a
        // minimum rate.
        _server.Serve("/x", LoopbackAnswer.Text(new string('x', 100)).WithDrip(1, TimeSpan.FromMilliseconds(100)));

        using var request = Get("/x", new TransferLimits { IdleTimeoutSeconds = 1, IdleBytes = 1024 });

        Assert.True(request.IsNetworkError);
        Assert.Equal("Less than 1024 bytes received in 1 s", request.Error);
    }

    /// <summary>
    /// The second value is the body length for the "unannounced" case; the other two build their
    /// answers without it.
    /// </summary>
    [Theory]
    [InlineData("announced", 0)]
    [InlineData("endless", 0)]
    [InlineData("unannounced", 1000)]
    public void A_body_over_the_cap_is_refused(string kind, long body)
    {
        // The first answer announces 2^40 bytes but sends 64, less than the cap of 100, so the
        // announced length alone must refuse it. The last one omits the length and sends 1,000
        // bytes, so the excess is found by counting.
        var answer = kind switch
        {
            "announced" => LoopbackAnswer.Pattern(64).WithAnnouncedLength(1L << 40),
            "endless" => LoopbackAnswer.Endless(),
            _ => LoopbackAnswer.Pattern(body) with { OmitLength = true },
        };
        _server.Serve("/x", answer);

        using var request = Get("/x", new TransferLimits { MaxBodyBytes = 100 });

        Assert.True(request.IsNetworkError, kind);
        Assert.Equal("Body larger than the limit of 100 bytes", request.Error);
        // The head arrived before the refusal, so its status remains.
        Assert.Equal(200, request.ResponseCode);
        Assert.True(request.DownloadedBytes <= 100, "bytes past the cap reached the handler");
    }

    [Fact]
    public void A_body_of_exactly_the_cap_arrives()
    {
        // The cap is inclusive: 100 bytes pass under a limit of 100.
        _server.Serve("/x", LoopbackAnswer.Pattern(100));

        using var request = Get("/x", new TransferLimits { MaxBodyBytes = 100 });

        Assert.Null(request.Error);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, 100), request.DownloadHandler!.Data);
    }

    [Fact]
    public void Redirects_are_followed_hop_by_hop_up_to_the_limit()
    {
        // The status alternates between 301 and 302, and /r0 to /r5 takes five redirects, exactly
        // the limit.
        for (var hop = 0; hop < 5; hop++) _server.Serve("/r" + hop, LoopbackAnswer.Redirect("/r" + (hop + 1), 301 + hop % 2));
        _server.Serve("/r5", LoopbackAnswer.Text("arrived"));
        _server.Serve("/loop", LoopbackAnswer.Redirect("/loop", 307));

        using var five = Get("/r0", new TransferLimits { MaxRedirects = 5 });
        using var loop = Get("/loop", new TransferLimits { MaxRedirects = 5 });

        Assert.Equal("arrived", five.DownloadHandler!.Text);
        Assert.Equal("Too many redirects", loop.Error);
        // The first request and five followed redirects make 6; the sixth redirect is refused
        // without another request. The filter leaves out the requests of the /r chain, which went
        // to the same server.
        Assert.Equal(6, _server.Requests.Count(r => r.Path == "/loop"));
    }

    [Theory]
    [InlineData("http://elsewhere.example/x?token=secret", "Redirect to http://elsewhere.example/x refused: not loopback")]
    [InlineData("file:///etc/passwd", "Redirect to file:///etc/passwd refused: not an http(s) address")]
    public void A_hop_the_rule_refuses_ends_the_transfer_before_connecting(string location, string error)
    {
        _server.Serve("/x", LoopbackAnswer.Redirect(location));
        // A rule returns null to let a hop pass, or the reason that goes into the error. The file
        // address is refused with a different reason, for its scheme.
        var rule = new TransferLimits { RedirectRule = uri => uri.IsLoopback ? null : "not loopback" };

        using var request = Get("/x", rule);

        Assert.True(request.IsNetworkError);
        Assert.Equal(error, request.Error);
    }
}
