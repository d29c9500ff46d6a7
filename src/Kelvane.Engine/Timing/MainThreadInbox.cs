using System.Collections.Concurrent;

namespace Kelvane.Engine.Timing;

/// <summary>
/// Work posted from other threads (web completions, worker results, phone SDK callbacks) for the main thread.
/// The frame loop drains it first thing in every frame, so a post made during frame N runs at the start of frame N+1.
/// </summary>
public sealed class MainThreadInbox
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Count => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next drain.</summary>
    internal void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
