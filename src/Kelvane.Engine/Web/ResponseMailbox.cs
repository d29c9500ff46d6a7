using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Web;

/// <summary>
/// Carries one transfer's reports from the transport's threads to the main thread. Reports queue in order; one
/// drain at a time is posted to the engine's inbox, and each drain delivers what was queued when it began, so a
/// fast transfer cannot hold the frame.
/// </summary>
/// <remarks>
/// Body bytes are copied into chunks of the mailbox's own: small pieces fill the last queued chunk, so a slow or
/// fragmented body still travels in full chunks. At most <see cref="Capacity"/> bytes of chunks exist per
/// transfer; a transport that reports more waits until a drain hands a chunk back. A chunk is read by the main
/// thread only after it left the queue, and written by the transport only while it is the queue's last, so the two
/// never touch the same bytes.
/// </remarks>
internal sealed class ResponseMailbox : IWebResponseSink
{
    private readonly object _gate = new();
    private readonly Queue<Report> _reports = new();
    private readonly Stack<byte[]> _spareChunks = new();
    private readonly IResponseReceiver _receiver;
    private readonly MainThreadInbox _inbox;
    private readonly Action _drain;
    private readonly int _chunkSize;
    private readonly int _maxChunks;
    private BodyChunk? _tail;
    private TaskCompletionSource? _room;
    private int _chunksInUse;
    private bool _drainPosted;
    private bool _closed;

    public ResponseMailbox(IResponseReceiver receiver, MainThreadInbox inbox, int chunkSize, long capacity)
    {
        _receiver = receiver;
        _inbox = inbox;
        _chunkSize = chunkSize;
        _maxChunks = (int)Math.Max(2, capacity / chunkSize);
        _drain = Drain;
    }

    /// <summary>The most body bytes that wait for the main thread at once.</summary>
    public long Capacity => (long)_maxChunks * _chunkSize;

    public void ReceiveHead(int statusCode, string? reasonPhrase, IReadOnlyList<KeyValuePair<string, string>> headers,
        long? contentLength) =>
        Enqueue(Report.Of(new ResponseHead(statusCode, reasonPhrase, headers, contentLength)));

    public ValueTask ReceiveBodyAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken)
    {
        var taken = QueueBody(data.Span, out var room);
        return taken == data.Length
            ? ValueTask.CompletedTask
            : WaitAndQueueAsync(data[taken..], room, cancellationToken);
    }

    public void Complete() => Enqueue(Report.End(null));

    public void Fail(string error) => Enqueue(Report.End(error));

    /// <summary>Drops everything queued and refuses further reports; waiting transports are released. Main thread.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _reports.Clear();
            _spareChunks.Clear();
            _tail = null;
            OpenRoomLocked();
        }
    }

    private async ValueTask WaitAndQueueAsync(ReadOnlyMemory<byte> rest, Task room, CancellationToken cancellationToken)
    {
        while (!rest.IsEmpty)
        {
            await room.WaitAsync(cancellationToken).ConfigureAwait(false);
            rest = rest[QueueBody(rest.Span, out room)..];
        }
    }

    /// <summary>Copies as much of <paramref name="data"/> as there is room for and returns how much; when not all
    /// of it fit, <paramref name="room"/> completes once a chunk is free. A closed mailbox takes (drops) all.</summary>
    private int QueueBody(ReadOnlySpan<byte> data, out Task room)
    {
        room = Task.CompletedTask;
        lock (_gate)
        {
            if (_closed) return data.Length;
            var taken = 0;
            while (taken < data.Length)
            {
                if (_tail is null || _tail.Length == _chunkSize)
                {
                    if (_chunksInUse == _maxChunks)
                    {
                        _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                        room = _room.Task;
                        return taken;
                    }
                    _chunksInUse++;
                    _tail = new BodyChunk(_spareChunks.TryPop(out var spare) ? spare : new byte[_chunkSize]);
                    QueueLocked(Report.Of(_tail));
                }
                var count = Math.Min(_chunkSize - _tail.Length, data.Length - taken);
                data.Slice(taken, count).CopyTo(_tail.Bytes.AsSpan(_tail.Length));
                _tail.Length += count;
                taken += count;
            }
            return taken;
        }
    }

    private void Enqueue(Report report)
    {
        lock (_gate)
        {
            if (_closed) return;
            _tail = null;
            QueueLocked(report);
        }
    }

    private void QueueLocked(Report report)
    {
        _reports.Enqueue(report);
        if (_drainPosted) return;
        _drainPosted = true;
        _inbox.Post(_drain);
    }

    /// <summary>Delivers the reports queued when it began; whatever came later (or was left by an exception in a
    /// completion handler) waits for the next frame.</summary>
    private void Drain()
    {
        int count;
        lock (_gate) count = _reports.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Report report;
                lock (_gate)
                {
                    if (!_reports.TryDequeue(out report)) break;
                    if (ReferenceEquals(report.Chunk, _tail)) _tail = null;
                }
                try
                {
                    Deliver(report);
                }
                finally
                {
                    if (report.Chunk is not null) HandBack(report.Chunk);
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                if (_reports.Count == 0) _drainPosted = false;
                else _inbox.Post(_drain);
            }
        }
    }

    private void Deliver(in Report report)
    {
        if (report.Head is not null) _receiver.OnHead(report.Head);
        else if (report.Chunk is not null) _receiver.OnBody(report.Chunk.Bytes.AsSpan(0, report.Chunk.Length));
        else _receiver.OnEnd(report.Error);
    }

    private void HandBack(BodyChunk chunk)
    {
        lock (_gate)
        {
            if (_closed) return;
            _chunksInUse--;
            _spareChunks.Push(chunk.Bytes);
            OpenRoomLocked();
        }
    }

    private void OpenRoomLocked()
    {
        _room?.TrySetResult();
        _room = null;
    }

    /// <summary>Body bytes in a chunk owned by the mailbox; <see cref="Length"/> grows while it is the last queued.</summary>
    private sealed class BodyChunk(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public int Length { get; set; }
    }

    /// <summary>One report: a head, a body chunk, or the end (with an error, or none for success).</summary>
    private readonly record struct Report(ResponseHead? Head, BodyChunk? Chunk, string? Error)
    {
        public static Report Of(ResponseHead head) => new(head, null, null);

        public static Report Of(BodyChunk chunk) => new(null, chunk, null);

        public static Report End(string? error) => new(null, null, error);
    }
}
