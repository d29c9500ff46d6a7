namespace Kelvane.Engine.Jobs;

/// <summary>
/// Runs jobs off the main thread, at most <see cref="MaxRunning"/> at once. A caller of <see cref="Run"/> that
/// finds the limit reached sleeps 1 ms at a time until a job ends, so the wait lands on the caller (the system
/// accepts that pause in exchange for never queuing unbounded work). The process shares
/// <see cref="Shared"/>; tests make their own runner in <see cref="WorkerJobMode.Inline"/> or
/// <see cref="WorkerJobMode.Manual"/> mode to decide when jobs finish.
/// </summary>
public sealed class WorkerJobs
{
    public const int MaxRunning = 8;

    private readonly Queue<WorkerJob> _pending = new();
    private int _running;
    private int _waitingCallers;

    public WorkerJobs(WorkerJobMode mode = WorkerJobMode.ThreadPool) => Mode = mode;

    public static WorkerJobs Shared { get; } = new();

    public WorkerJobMode Mode { get; }

    /// <summary>Jobs started on workers and not yet ended.</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>Callers of <see cref="Run"/> sleeping for a free slot.</summary>
    public int WaitingCallers => Volatile.Read(ref _waitingCallers);

    /// <summary>Starts <paramref name="work"/> and returns its job; blocks while <see cref="MaxRunning"/> jobs
    /// run. Callable from any thread.</summary>
    public WorkerJob Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new WorkerJob(work);
        switch (Mode)
        {
            case WorkerJobMode.Inline:
                job.Execute();
                break;
            case WorkerJobMode.Manual:
                lock (_pending) _pending.Enqueue(job);
                break;
            default:
                TakeSlot();
                ThreadPool.UnsafeQueueUserWorkItem(RunOnWorker, job, preferLocal: false);
                break;
        }
        return job;
    }

    /// <summary>Manual mode: runs every queued job on the calling thread, in order; returns how many ran.</summary>
    public int RunPending()
    {
        var ran = 0;
        while (true)
        {
            WorkerJob? job;
            lock (_pending)
            {
                if (!_pending.TryDequeue(out job)) return ran;
            }
            job.Execute();
            ran++;
        }
    }

    private void TakeSlot()
    {
        if (TryTakeSlot()) return;
        Interlocked.Increment(ref _waitingCallers);
        try
        {
            while (!TryTakeSlot()) Thread.Sleep(1);
        }
        finally
        {
            Interlocked.Decrement(ref _waitingCallers);
        }
    }

    private bool TryTakeSlot()
    {
        var running = Volatile.Read(ref _running);
        while (running < MaxRunning)
        {
            var seen = Interlocked.CompareExchange(ref _running, running + 1, running);
            if (seen == running) return true;
            running = seen;
        }
        return false;
    }

    /// <summary>The slot is free before the job reads as done, so a caller that saw it end finds room.</summary>
    private void RunOnWorker(WorkerJob job)
    {
        job.RunWork();
        Interlocked.Decrement(ref _running);
        job.MarkDone();
    }
}
