using System.Buffers;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Web;

/// <summary>
/// Carries one transfer's reports from the transport's threads to the main thread. Reports queue in order; one
/// drain at a time is posted to the engine's inbox, and each drain delivers what was queued when it began, so a
/// fast transfer cannot hold the frame. Body bytes waiting for the main thread are bounded by
/// <see cref="Capacity"/> (plus one piece): a transport that reports more waits until a drain makes room.
/// </summary>
internal sealed class ResponseMailbox : IWebResponseSink
{
    private readonly object _gate = new();
    private readonly Queue<Report> _reports = new();
    private readonly IResponseReceiver _receiver;
    private readonly MainThreadInbox _inbox;
    private readonly Action _drain;
    private TaskCompletionSource? _room;
    private long _queuedBytes;
    private bool _drainPosted;
    private bool _closed;

    public ResponseMailbox(IResponseReceiver receiver, MainThreadInbox inbox, long capacity)
    {
        _receiver = receiver;
        _inbox = inbox;
        Capacity = capacity;
        _drain = Drain;
    }

    public long Capacity { get; }

    /// <summary>Body bytes received from the transport and not yet delivered.</summary>
    public long QueuedBytes
    {
        get
        {
            lock (_gate) return _queuedBytes;
        }
    }

    public void ReceiveHead(int statusCode, string? reasonPhrase, IReadOnlyList<KeyValuePair<string, string>> headers,
        long? contentLength) =>
        Enqueue(new Report(new ResponseHead(statusCode, reasonPhrase, headers, contentLength), null, 0, null, false));

    public ValueTask ReceiveBodyAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken)
    {
        if (data.IsEmpty) return ValueTask.CompletedTask;
        return TryQueueBody(data.Span, out var room)
            ? ValueTask.CompletedTask
            : WaitAndQueueAsync(data, room, cancellationToken);
    }

    public void Complete() => Enqueue(new Report(null, null, 0, null, true));

    public void Fail(string error) => Enqueue(new Report(null, null, 0, error, true));

    /// <summary>Drops everything queued and refuses further reports; waiting transports are released. Main thread.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            while (_reports.TryDequeue(out var report)) Release(report);
            _queuedBytes = 0;
            OpenRoomLocked();
        }
    }

    private async ValueTask WaitAndQueueAsync(ReadOnlyMemory<byte> data, Task room, CancellationToken cancellationToken)
    {
        while (true)
        {
            await room.WaitAsync(cancellationToken).ConfigureAwait(false);
            if (TryQueueBody(data.Span, out room)) return;
        }
    }

    /// <summary>Queues a copy when there is room (or the mailbox is closed, which drops it); otherwise hands out
    /// the task that completes when room opens.</summary>
    private bool TryQueueBody(ReadOnlySpan<byte> data, out Task room)
    {
        lock (_gate)
        {
            room = Task.CompletedTask;
            if (_closed) return true;
            if (_queuedBytes >= Capacity)
            {
                _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                room = _room.Task;
                return false;
            }
            var chunk = ArrayPool<byte>.Shared.Rent(data.Length);
            data.CopyTo(chunk);
            _queuedBytes += data.Length;
            QueueLocked(new Report(null, chunk, data.Length, null, false));
            return true;
        }
    }

    private void Enqueue(Report report)
    {
        lock (_gate)
        {
            if (!_closed) QueueLocked(report);
        }
    }

    private void QueueLocked(Report report)
    {
        _reports.Enqueue(report);
        if (_drainPosted) return;
        _drainPosted = true;
        _inbox.Post(_drain);
    }

    private void Drain()
    {
        int count;
        lock (_gate) count = _reports.Count;
        for (var i = 0; i < count; i++)
        {
            Report report;
            lock (_gate)
            {
                if (!_reports.TryDequeue(out report)) break;
            }
            try
            {
                Deliver(report);
            }
            finally
            {
                Consumed(report);
            }
        }
        lock (_gate)
        {
            if (_reports.Count == 0) _drainPosted = false;
            else _inbox.Post(_drain);
        }
    }

    private void Deliver(in Report report)
    {
        if (report.Head is not null) _receiver.OnHead(report.Head);
        else if (report.Chunk is not null) _receiver.OnBody(report.Chunk.AsSpan(0, report.Length));
        else if (report.IsEnd) _receiver.OnEnd(report.Error);
    }

    private void Consumed(in Report report)
    {
        if (report.Chunk is null) return;
        Release(report);
        lock (_gate)
        {
            if (_closed) return;
            _queuedBytes -= report.Length;
            if (_queuedBytes < Capacity) OpenRoomLocked();
        }
    }

    private void OpenRoomLocked()
    {
        _room?.TrySetResult();
        _room = null;
    }

    private static void Release(in Report report)
    {
        if (report.Chunk is not null) ArrayPool<byte>.Shared.Return(report.Chunk);
    }

    private readonly record struct Report(ResponseHead? Head, byte[]? Chunk, int Length, string? Error, bool IsEnd);
}
