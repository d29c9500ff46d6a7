namespace Kelvane.Engine.Web;

/// <summary>
/// Ends a transfer that receives less than its idle bytes within its idle time-out. The count restarts once that
/// much arrived and stands still while the request has no room for more (the main thread being slow is not the
/// server's fault).
/// </summary>
internal sealed class IdleWatch : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private readonly TimeSpan _limit;
    private readonly int _bytes;
    private long _received;

    public IdleWatch(int seconds, int bytes = 1)
    {
        Seconds = seconds;
        _bytes = Math.Max(1, bytes);
        _limit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;
        Restart();
    }

    public int Seconds { get; }

    /// <summary>What the transfer ends with when the watch fired.</summary>
    public string Error => WebErrors.IdleTimeout(Seconds, _bytes);

    public CancellationToken Token => _source.Token;

    /// <summary>True once the time-out ran out.</summary>
    public bool Fired => _source.IsCancellationRequested;

    /// <summary>A fresh window: the full time-out, nothing counted yet.</summary>
    public void Restart()
    {
        _received = 0;
        _source.CancelAfter(_limit);
    }

    /// <summary>A piece arrived: the count restarts once the idle bytes are reached.</summary>
    public void Received(int count)
    {
        _received += count;
        if (_received >= _bytes) Restart();
    }

    public void Pause() => _source.CancelAfter(Timeout.InfiniteTimeSpan);

    public void Dispose() => _source.Dispose();
}
