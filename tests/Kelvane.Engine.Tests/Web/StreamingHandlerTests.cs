/*
 * Checks the way of a body from the network side through the request's queue into a streaming
 * handler on the main thread. Tests with a loopback server cover real transfers, while tests with
 * CapturingTransport call the captured sink themselves and so decide what has arrived before a
 * frame runs. Frames of the test engine move the data on, and RecordingStreamHandler keeps what
 * came out. Send must come before the sink is used, because the transport's Start is what sets it.
 */
using Kelvane.Engine.Web;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Engine.Tests.Web;

public sealed class StreamingHandlerTests : IDisposable
{
    private const int BufferLength = 262144;

    private readonly TestEngine _test = new(WebTestSteps.FrameTicks);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_large_body_reaches_the_callers_buffer_in_order_on_the_main_thread()
    {
        using var server = new LoopbackHttpServer();
        // 3,145,745 bytes are 12 full buffers of 262,144 and a rest of 17, so at least one chunk
        // has to fill the buffer partly.
        const int length = 3 * 1024 * 1024 + 17;
        server.Serve("/pkg.zip", LoopbackAnswer.Pattern(length));
        var handler = new RecordingStreamHandler(new byte[BufferLength]);
        using var request = new WebRequest(server.Url("/pkg.zip"), handler);

        _test.Complete(request);

        Assert.False(request.IsNetworkError);
        // The recorder folds neighbouring chunks into a single "data", so this checks the order of
        // callbacks however the body was cut.
        Assert.Equal([$"length {length}", "data", "complete"], handler.Events);
        Assert.All(handler.ChunkLengths, n => Assert.InRange(n, 1, BufferLength));
        Assert.True(handler.AlwaysCallerBuffer);
        Assert.Equal([Environment.CurrentManagedThreadId], handler.Threads);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, length), handler.Received);
        Assert.True(handler.IsDone);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_handler_that_declines_a_chunk_stops_the_transfer()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/pkg.zip", LoopbackAnswer.Pattern(1_000_000));
        var handler = new RecordingStreamHandler(new byte[1000], stopAfterChunks: 3);
        using var request = new WebRequest(server.Url("/pkg.zip"), handler);

        _test.Complete(request);
        // The request has already ended; these frames give a late fourth chunk or a completion the
        // chance to show up.
        _test.RunFrames(3);

        Assert.Equal((true, WebErrors.StoppedByHandler), (request.IsNetworkError, request.Error));
        Assert.Equal(3, handler.ChunkLengths.Count);
        Assert.DoesNotContain("complete", handler.Events);
    }

    [Fact]
    public void The_network_side_waits_while_the_main_thread_has_not_taken_what_arrived()
    {
        var transport = new CapturingTransport();
        var handler = new RecordingStreamHandler(new byte[BufferLength]);
        using var request = new WebRequest("http://content.test/pkg.zip", handler) { Transport = transport };
        request.Send();
        var piece = new byte[BufferLength];
        var accepted = 0;
        Task write;
        while (true)
        {
            // Each piece carries its own index as its byte value, which later shows order and
            // content. The loop ends at the first write that stays pending because the queue is
            // full.
            Array.Fill(piece, (byte)accepted);
            write = transport.Sink.ReceiveBodyAsync(piece, transport.Abort).AsTask();
            if (!write.IsCompleted) break;
            // The write has completed, so the array belongs to the test again. Overwriting it
            // proves that the queue holds a copy. The pending piece is left untouched, as it may
            // still be read.
            Array.Fill(piece, (byte)0xFF);
            accepted++;
        }
        Assert.Equal(WebRequest.MinQueuedBytes / BufferLength, accepted);

        _test.RunFrame();

        Assert.Equal(accepted, handler.ChunkLengths.Count);
        var received = handler.Received;
        for (var i = 0; i < accepted; i++)
            Assert.All(received.AsSpan(i * BufferLength, BufferLength).ToArray(), b => Assert.Equal(i, b));
        // Emptying the queue makes room and releases the pending write, whose piece then arrives
        // as one more chunk.
        _test.RunUntilHolds(() => write.IsCompleted && handler.ChunkLengths.Count == accepted + 1);
        Assert.Equal((byte)accepted, handler.Received[^1]);
    }

    [Fact]
    public void Small_pieces_that_arrive_between_frames_reach_the_handler_as_one_chunk()
    {
        var transport = new CapturingTransport();
        var handler = new RecordingStreamHandler(new byte[BufferLength]);
        using var request = new WebRequest("http://content.test/pkg.zip", handler) { Transport = transport };
        request.Send();
        // 100 pieces of 1,024 bytes make 102,400, which fits into the buffer of 262,144, so
        // nothing forces a split.
        for (var i = 0; i < 100; i++)
            Assert.True(transport.Sink.ReceiveBodyAsync(LoopbackAnswer.PatternBytes(i * 1024, 1024), default).IsCompleted);

        _test.RunFrame();

        Assert.Equal([100 * 1024], handler.ChunkLengths);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, 100 * 1024), handler.Received);
    }

    [Fact]
    public void An_exception_in_a_callback_ends_the_request_and_is_logged()
    {
        var logged = new List<string>();
        _test.Engine.Log.MessageReceived += entry => logged.Add(entry.Text);
        var transport = new CapturingTransport();
        using var request = new WebRequest("http://content.test/a", new ThrowingHandler()) { Transport = transport };
        request.Send();
        // The head only queues the report here; the handler is called, and throws, when the frame
        // below runs.
        transport.Sink.ReceiveHead(200, "OK", [], 10);

        _test.RunFrame();

        Assert.True(request.IsDone && request.IsNetworkError);
        Assert.Equal(WebErrors.HandlerFailed("disk full"), request.Error);
        Assert.Contains("IOException: disk full", logged);
    }

    private sealed class ThrowingHandler() : DownloadHandlerStreaming(new byte[16])
    {
        protected override void ReceiveContentLength(ulong contentLength) => throw new IOException("disk full");
    }
}
