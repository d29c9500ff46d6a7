/*
 * Tests background jobs in three modes: worker threads with a limit on running jobs, Manual, where
 * jobs wait for RunPending, and Inline, where Run executes the job itself. The thread tests hold
 * jobs at gates and poll with a time limit, so they don't depend on thread timing. A job can also
 * be yielded from a routine, which resumes once the job is done.
 */
using System.Collections;
using System.Diagnostics;
using Kelvane.Engine.Jobs;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Jobs;

public sealed class WorkerJobsTests
{
    [Fact]
    public void A_ninth_caller_waits_until_one_of_eight_running_jobs_ends()
    {
        var jobs = new WorkerJobs();
        // One gate per job and one more for the ninth; a job stays running until its gate is set.
        var gates = Enumerable.Range(0, WorkerJobs.MaxRunning + 1).Select(_ => new ManualResetEventSlim()).ToArray();
        try
        {
            // ToList starts the jobs now, as Select alone would run nothing yet. Each lambda has
            // its own i, so each job waits at its own gate.
            var first = Enumerable.Range(0, WorkerJobs.MaxRunning).Select(i => jobs.Run(() => gates[i].Wait())).ToList();
            Assert.Equal(WorkerJobs.MaxRunning, jobs.Running);

            WorkerJob? ninth = null;
            // Needs its own thread because Run blocks while all slots are taken; on the test
            // thread, nobody would be left to open a gate.
            var caller = new Thread(() => ninth = jobs.Run(() => gates[^1].Wait()));
            caller.Start();
            WaitFor(() => jobs.WaitingCallers == 1);
            Assert.Null(ninth);
            Assert.All(first, job => Assert.False(job.IsDone));

            gates[3].Set();
            Assert.True(caller.Join(TimeSpan.FromSeconds(5)));
            Assert.NotNull(ninth);
            WaitFor(() => first[3].IsDone);
            // The ninth job has taken the slot freed by gate 3, so the count is back at the limit.
            Assert.Equal((WorkerJobs.MaxRunning, 0), (jobs.Running, jobs.WaitingCallers));
        }
        finally
        {
            // Opens the gates even after a failed assertion, so no worker stays blocked.
            foreach (var gate in gates) gate.Set();
        }
        WaitFor(() => jobs.Running == 0);
    }

    [Fact]
    public void A_failing_job_ends_done_with_its_exception_kept()
    {
        var jobs = new WorkerJobs();

        var job = jobs.Run(() => throw new InvalidDataException("bad zip"));
        WaitFor(() => job.IsDone);

        Assert.False(job.KeepWaiting);
        Assert.Equal("bad zip", Assert.IsType<InvalidDataException>(job.Exception).Message);
    }

    [Fact]
    public void Manual_jobs_end_when_the_test_runs_them_and_inline_jobs_inside_the_call()
    {
        var manual = new WorkerJobs(WorkerJobMode.Manual);
        var ran = new List<int>();
        var a = manual.Run(() => ran.Add(1));
        var b = manual.Run(() => ran.Add(2));
        Assert.True(a.KeepWaiting && b.KeepWaiting);

        // Runs the held jobs in the order they were queued and returns how many ran.
        Assert.Equal(2, manual.RunPending());
        Assert.Equal([1, 2], ran);
        Assert.False(a.KeepWaiting || b.KeepWaiting);

        var inline = new WorkerJobs(WorkerJobMode.Inline).Run(() => ran.Add(3));
        Assert.True(inline.IsDone);
        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void A_routine_waiting_on_a_job_resumes_in_the_first_frame_that_sees_it_done()
    {
        using var test = new TestEngine();
        var jobs = new WorkerJobs(WorkerJobMode.Manual);
        var host = new SceneObject("updater").AddComponent<JobHost>();
        var resumedAt = 0;

        host.StartRoutine(Unzip());
        test.RunFrames(3);
        Assert.Equal(0, resumedAt);
        // Runs between frames 3 and 4, so the routine sees the finished job in frame 4.
        jobs.RunPending();
        test.RunFrame();
        Assert.Equal(4, resumedAt);

        IEnumerator Unzip()
        {
            yield return jobs.Run(() => { });
            resumedAt = test.Engine.Time.FrameCount;
        }
    }

    /// <summary>Waits for another thread to reach a state; fails rather than hangs.</summary>
    private static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(5)) Assert.Fail("The state was not reached within 5 s.");
            Thread.Yield();
        }
    }

    private sealed class JobHost : Behaviour;
}
