/*
 * Runs web requests against answers scripted in memory, so a test can name the frame in which a
 * piece arrives or a time-out strikes. The constructor installs the transport on the engine before
 * a request exists. A test then scripts its address, sends the request and steps the engine by
 * single frames or to the end.
 */
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

/// <summary>The scripted transport on the engine clock: reports due in frame N reach the request in frame N+1.</summary>
public sealed class ScriptedTransportTests : IDisposable
{
    private const string Url = "http://content.test/android/pkg.zip";

    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);
    private readonly ScriptedWebTransport _transport = new();

    public ScriptedTransportTests() => _transport.InstallOn(_test.Engine);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Scripted_pieces_arrive_on_their_frames_with_the_status_first()
    {
        _transport.Answer(Url).Head(200, ("Content-Length", "6")).Body("abc").After(0.1).Body("def").End();
        var handler = new RecordingStreamHandler(new byte[4]);
        using var request = new WebRequest(Url, handler);
        request.Send();

        _test.RunFrame();
        Assert.Equal(0, request.ResponseCode);
        _test.RunFrame();
        Assert.Equal((200, 3ul, false), (request.ResponseCode, request.DownloadedBytes, request.IsDone));
        // 3 of the 6 announced bytes have arrived.
        Assert.Equal(0.5f, request.DownloadProgress);
        // The wait of 0.1 s ends in frame 5, so its bytes reach the request in frame 6. Two frames
        // have run; three more make 5, with the request still open.
        _test.RunFrames(3);
        Assert.False(request.IsDone);
        _test.RunFrame();
        Assert.True(request.IsDone);
        Assert.Equal("abcdef"u8.ToArray(), handler.Received);
        Assert.Equal([3, 3], handler.ChunkLengths);
        Assert.Equal(["length 6", "data", "complete"], handler.Events);
    }

    [Fact]
    public void A_request_without_answer_times_out_on_the_engine_clock()
    {
        _transport.Answer(Url);
        using var request = WebRequest.Get(Url);
        request.Timeout = 5;
        request.Send();

        // 250 frames of 20 ms are exactly the 5 s allowed, and the request is still open then;
        // frame 251 ends it.
        _test.RunFrames(250);
        Assert.False(request.IsDone);
        _test.RunFrame();
        Assert.Equal((true, true, WebErrors.Timeout), (request.IsDone, request.IsNetworkError, request.Error));
    }

    [Fact]
    public void A_transfer_that_breaks_after_its_status_keeps_status_and_bytes_without_http_error()
    {
        // The failure comes after 7 of 100 announced bytes. Status 200 stays, so a caller has to
        // look at IsNetworkError as well as the status.
        _transport.Answer(Url).Head(200, ("Content-Length", "100")).Body("partial").Fail(WebErrors.Interrupted("reset"));
        using var request = WebRequest.Get(Url);

        _test.Complete(request);

        Assert.Equal((200, true, false), (request.ResponseCode, request.IsNetworkError, request.IsHttpError));
        Assert.Equal("partial", request.DownloadHandler!.Text);
    }

    [Fact]
    public void An_address_without_script_cannot_connect_and_requests_are_logged()
    {
        using var request = WebRequest.Get("http://elsewhere.test/x?ran=1");
        request.SetRequestHeader("Accept-Encoding", "");

        _test.Complete(request);

        Assert.Equal(WebErrors.CannotConnect, request.Error);
        var sent = Assert.Single(_transport.Requests);
        Assert.Equal("http://elsewhere.test/x?ran=1", sent.Url);
        Assert.Equal([new("Accept-Encoding", "")], sent.Headers);
    }
}
