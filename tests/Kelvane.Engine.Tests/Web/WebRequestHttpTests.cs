/*
 * Checks a web request over real loopback connections: what is sent, and which status, error flags
 * and bytes remain after success, an HTTP error, a time-out, a broken transfer or an abort. A test
 * sets up an answer under a path, sends the request and lets the test engine run frames until it
 * is done or a condition holds. IsHttpError stands for a complete answer with an error status,
 * IsNetworkError for a transfer that did not finish. The two are checked together because a status
 * such as 200 can remain after a network error.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;
using WebRequest = Kelvane.Engine.Web.WebRequest;

namespace Kelvane.Engine.Tests.Web;

public sealed class WebRequestHttpTests : IDisposable
{
    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _test.Dispose();
    }

    [Fact]
    public void A_complete_answer_gives_its_bytes_and_its_text_without_the_byte_order_mark()
    {
        // The first three bytes are the UTF-8 byte order mark. Data must keep them, so it equals
        // the whole body, while Text drops them.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"名\":\"héllo\"}")];
        _server.Serve("/config.json", LoopbackAnswer.Bytes(body));

        using var request = _test.Complete(WebRequest.Get(_server.Url("/config.json")));

        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(body, request.DownloadHandler!.Data);
        Assert.Equal("{\"名\":\"héllo\"}", request.DownloadHandler.Text);
        // The announced length counts bytes, not characters: the mark and the non-ASCII letters
        // make it larger than the length of Text.
        Assert.Equal(body.Length.ToString(), request.GetResponseHeader("content-length"));
    }

    [Fact]
    public void Headers_are_sent_as_set_and_the_address_as_given()
    {
        _server.Serve("/list.txt", LoopbackAnswer.Text("ok"));
        // The escaped slash %2F must reach the server as it stands; unescaping or escaping it
        // again would change the query.
        using var request = WebRequest.Get(_server.Url("/list.txt?ran=20260102030405&n=a%2Fb"));
        request.SetRequestHeader("Accept-Encoding", "");
        request.SetRequestHeader("X-App", "home");

        _test.Complete(request);

        // Assert.Single also fails if the request was sent twice.
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(("GET", "/list.txt", "ran=20260102030405&n=a%2Fb"), (seen.Method, seen.Path, seen.Query));
        // An empty value is still sent as a header, not dropped.
        Assert.Equal("", seen.Headers["Accept-Encoding"]);
        Assert.Equal("home", seen.Headers["X-App"]);
    }

    /// <summary>
    /// The error text is made of the protocol version, the status and its reason phrase. The body
    /// stays readable, so a caller can still show what the server said.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(403, "HTTP/1.1 403 Forbidden")]
    public void An_error_status_is_an_http_error_with_its_body(int status, string error)
    {
        _server.Serve("/x", LoopbackAnswer.Text("nope", status));

        using var request = _test.Complete(WebRequest.Get(_server.Url("/x")));

        Assert.Equal((status, true, false, error),
            (request.ResponseCode, request.IsHttpError, request.IsNetworkError, request.Error));
        Assert.Equal("nope", request.DownloadHandler!.Text);
    }

    [Fact]
    public void A_server_that_never_answers_runs_into_the_time_out()
    {
        _server.Serve("/hang", LoopbackAnswer.NoAnswer);
        using var request = WebRequest.Get(_server.Url("/hang"));
        // One second is enough here, since the server sends nothing at all. No head arrives, so
        // the status stays 0.
        request.Timeout = 1;

        _test.Complete(request);

        Assert.Equal((0, true, false, WebErrors.Timeout),
            (request.ResponseCode, request.IsNetworkError, request.IsHttpError, request.Error));
    }

    [Fact]
    public void A_closed_port_is_a_network_error_without_status()
    {
        // Port 0 lets the system pick a free port. Stopping the listener frees it again, which
        // gives an address where a connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = _test.Complete(WebRequest.Get($"http://127.0.0.1:{port}/a"));

        Assert.Equal((0, true, WebErrors.CannotConnect), (request.ResponseCode, request.IsNetworkError, request.Error));
    }

    [Fact]
    public void A_reset_in_the_middle_of_the_body_ends_done_without_http_error_keeping_status_and_what_arrived()
    {
        _server.Serve("/big.zip", LoopbackAnswer.Pattern(200_000).WithResetAfter(50_000));

        using var request = _test.Complete(WebRequest.Get(_server.Url("/big.zip")));

        Assert.Equal((200, true, false), (request.ResponseCode, request.IsNetworkError, request.IsHttpError));
        Assert.StartsWith("Transfer interrupted", request.Error);
        var data = request.DownloadHandler!.Data!;
        // A reset can discard bytes still under way, so the count is not fixed: at least one byte
        // and at most the 50,000 sent. What did arrive must be an unbroken start of the pattern.
        Assert.InRange(data.Length, 1, 50_000);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, data.Length), data);
        Assert.False(request.DownloadHandler.IsDone);
    }

    [Fact]
    public void A_body_shorter_than_its_announced_length_is_an_interrupted_transfer()
    {
        // The server sends 1,000 of 4,000 announced bytes. The missing rest makes it a network
        // error, yet the received bytes are kept.
        _server.Serve("/short", LoopbackAnswer.Pattern(1000).WithAnnouncedLength(4000));

        using var request = _test.Complete(WebRequest.Get(_server.Url("/short")));

        Assert.Equal((200, true), (request.ResponseCode, request.IsNetworkError));
        Assert.Equal(LoopbackAnswer.PatternBytes(0, 1000), request.DownloadHandler!.Data);
    }

    [Fact]
    public void A_body_longer_than_its_announced_length_is_cut_to_that_length()
    {
        // The announced length of 300 decides where the answer ends; the other 700 bytes are
        // ignored without an error.
        _server.Serve("/long", LoopbackAnswer.Pattern(1000).WithAnnouncedLength(300));

        using var request = _test.Complete(WebRequest.Get(_server.Url("/long")));

        Assert.False(request.IsNetworkError);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, 300), request.DownloadHandler!.Data);
    }

    [Fact]
    public void A_dripping_body_arrives_in_pieces_with_the_status_readable_before_the_end()
    {
        // Six pieces of 10 bytes, 30 ms apart, leave time to see the request half done: after the
        // first piece the progress is about 10 / 60, or 0.17.
        _server.Serve("/drip", LoopbackAnswer.Pattern(60).WithDrip(10, TimeSpan.FromMilliseconds(30)));
        var handler = new RecordingStreamHandler(new byte[262144]);
        using var request = new WebRequest(_server.Url("/drip"), handler);
        request.Send();

        _test.RunUntilHolds(() => request.DownloadedBytes > 0);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsDone);
        Assert.InRange(request.DownloadProgress, 0.01f, 0.99f);

        _test.RunUntilHolds(() => request.IsDone);
        Assert.False(request.IsNetworkError);
        // The exact count is left open, because pieces that arrive between two frames are joined
        // into one chunk.
        Assert.True(handler.ChunkLengths.Count > 1, "several pieces");
        Assert.Equal(LoopbackAnswer.PatternBytes(0, 60), handler.Received);
        Assert.Equal(["length 60", "data", "complete"], handler.Events);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_no_callback_follows()
    {
        _server.Serve("/drip", LoopbackAnswer.Pattern(1000).WithDrip(10, TimeSpan.FromMilliseconds(10)));
        var handler = new RecordingStreamHandler(new byte[64]);
        using var request = new WebRequest(_server.Url("/drip"), handler);
        var operation = request.Send();
        // Waits until the body has begun, so that the abort hits a running transfer whose status
        // is already known.
        _test.RunUntilHolds(() => request.DownloadedBytes > 0);

        request.Abort();

        // No frame has run since Abort, so both the request and its operation must be done on
        // return.
        Assert.True(request.IsDone && operation.IsDone);
        Assert.Equal((true, WebErrors.Aborted, 200), (request.IsNetworkError, request.Error, request.ResponseCode));
        // The count is taken right after the abort. Once the server has seen the connection close,
        // five more frames would deliver anything still queued, and the count must not move.
        var chunks = handler.ChunkLengths.Count;
        _test.RunUntilHolds(() => _server.OpenConnections == 0);
        _test.RunFrames(5);
        Assert.Equal(chunks, handler.ChunkLengths.Count);
        Assert.DoesNotContain("complete", handler.Events);
    }

    [Fact]
    public void Dispose_aborts_and_disposes_the_handler()
    {
        _server.Serve("/hang", LoopbackAnswer.NoAnswer);
        var handler = new DownloadHandlerBuffer();
        // Held without using, because Dispose is itself the step under test.
        var request = new WebRequest(_server.Url("/hang"), handler);
        request.Send();

        request.Dispose();

        Assert.True(request.IsDone && request.IsNetworkError && handler.IsDisposed);
        _test.RunUntilHolds(() => _server.OpenConnections == 0);
    }

    [Fact]
    public void Several_transfers_run_at_once()
    {
        _server.Serve("/hang", LoopbackAnswer.NoAnswer);
        // None of the 12 is answered, so they reach the server together only if no request waits
        // for another to end. A limit of fewer connections per host would make the wait below
        // fail.
        var requests = Enumerable.Range(0, 12).Select(_ => WebRequest.Get(_server.Url("/hang"))).ToList();
        requests.ForEach(r => r.Send());

        _test.RunUntilHolds(() => _server.Requests.Count == 12);

        Assert.All(requests, r => Assert.False(r.IsDone));
        // Disposing aborts the open transfers; the wait after it checks that their connections are
        // really closed.
        requests.ForEach(r => r.Dispose());
        _test.RunUntilHolds(() => _server.OpenConnections == 0);
    }
}
