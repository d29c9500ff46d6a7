using System.Collections.Concurrent;

namespace Kelvane.Engine.Timing;

/// <summary>
/// Work posted from other threads (web completions, worker results, phone SDK callbacks) for the main thread.
/// The frame loop drains it first thing in every frame, so a post made during frame N runs at the start of frame N+1.
/// </summary>
public sealed class MainThreadInbox
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ManualResetEventSlim _posted = new(false);

    /// <summary>The thread that made the inbox: the engine's main thread, which drains it.</summary>
    private readonly int _ownThread = Environment.CurrentManagedThreadId;

    private bool _postedFromOwnThread;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        if (Environment.CurrentManagedThreadId == _ownThread) _postedFromOwnThread = true;
        _posted.Set();
    }

    public int Count => _queue.Count;

    /// <summary>
    /// True when the main thread itself posted work since the last drain (a phone SDK answer, a resource load): a
    /// frame handed work to the next one. Read it on the main thread.
    /// </summary>
    public bool HasWorkFromOwnThread => _postedFromOwnThread && !_queue.IsEmpty;

    /// <summary>
    /// Blocks until work is waiting (at once when some already is) or <paramref name="timeout"/> passed; true when
    /// work waits. A frame loop with nothing else to do uses it to start the next frame as soon as work arrives.
    /// </summary>
    public bool WaitForPost(TimeSpan timeout) => !_queue.IsEmpty || _posted.Wait(timeout);

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next drain.</summary>
    internal void Drain(Action<Exception> onError)
    {
        // Posts made from here on set it again; what is queued already keeps WaitForPost from blocking.
        _posted.Reset();
        _postedFromOwnThread = false;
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
