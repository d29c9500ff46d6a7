namespace Kelvane.Engine.Web;

/// <summary>
/// Ends a transfer that receives nothing for its idle time-out. The count restarts at every piece received and
/// stands still while the request has no room for more (the main thread being slow is not the server's fault).
/// </summary>
internal sealed class IdleWatch : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private readonly TimeSpan _limit;

    public IdleWatch(int seconds)
    {
        Seconds = seconds;
        _limit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;
        Restart();
    }

    public int Seconds { get; }

    public CancellationToken Token => _source.Token;

    /// <summary>True once the time-out ran out.</summary>
    public bool Fired => _source.IsCancellationRequested;

    public void Restart() => _source.CancelAfter(_limit);

    public void Pause() => _source.CancelAfter(Timeout.InfiniteTimeSpan);

    public void Dispose() => _source.Dispose();
}
