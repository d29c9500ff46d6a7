using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Jobs;

/// <summary>
/// One job of a <see cref="WorkerJobs"/> runner. The worker sets <see cref="IsDone"/> when the work returns or
/// throws; the main thread reads it, typically from a routine that yields the job and so tests it once per frame.
/// </summary>
public sealed class WorkerJob : WaitObject
{
    private volatile bool _done;
    private Exception? _exception;

    internal WorkerJob(Action work) => Work = work;

    public bool IsDone => _done;

    /// <summary>What the work threw, or null; read it after <see cref="IsDone"/> turned true.</summary>
    public Exception? Exception => _done ? _exception : null;

    public override bool KeepWaiting => !_done;

    internal Action Work { get; }

    /// <summary>Runs the work on the calling thread and marks the job done; a failure is kept on the job, never
    /// thrown.</summary>
    internal void Execute()
    {
        RunWork();
        MarkDone();
    }

    internal void RunWork()
    {
        try
        {
            Work();
        }
        catch (Exception ex)
        {
            _exception = ex;
        }
    }

    internal void MarkDone() => _done = true;
}
