namespace Kelvane.Engine.Jobs;

/// <summary>How a <see cref="WorkerJobs"/> runner runs its jobs.</summary>
public enum WorkerJobMode
{
    /// <summary>On thread-pool workers, at most <see cref="WorkerJobs.MaxRunning"/> at once.</summary>
    ThreadPool,

    /// <summary>Inside <see cref="WorkerJobs.Run"/>, on the caller's thread: the job is done when the call
    /// returns.</summary>
    Inline,

    /// <summary>Queued until <see cref="WorkerJobs.RunPending"/>, so a test decides on which frame jobs finish.</summary>
    Manual,
}
