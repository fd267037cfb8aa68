/*
 * Checks how the engine's Workers run jobs off the frame thread, through a job's whole life:
 * start, failure, handing results back, and the stop at shutdown. RunOnce remembers a WorkAhead
 * that succeeded and forgets one that failed, while Run starts a job under a name. Results return
 * through Post, whose actions wait for the next frame. The tests await the returned tasks before
 * they read what a job wrote, or let Shutdown do the waiting.
 */
using CottonCandy.TestSupport;

namespace CottonCandy.Platform.Tests.Core;

/// <summary>The one runner of work off the frame thread.</summary>
[Collection(EngineCollection.Name)]
public class WorkersTests
{
    [ExpectsLoggedErrors("no paint", "no disk")]
    [Fact]
    public async Task A_failed_job_is_logged_with_its_name_and_runs_again_when_asked_again()
    {
        using var f = EngineFixture.With(_ => { });
        int runs = 0;
        var flaky = new WorkAhead("the flaky pictures", _ =>
        {
            // Only the first run throws, so the count tells a retry after failure (2) from a
            // repeat after success (3).
            if (Interlocked.Increment(ref runs) == 1) throw new InvalidOperationException("no paint");
        });

        var first = f.Engine.Workers.RunOnce(flaky);
        await Assert.ThrowsAsync<InvalidOperationException>(() => first);
        // The failure must be in the log by the time the awaited task has thrown, as nothing waits
        // in between.
        Assert.Contains(f.Errors, e => e.StartsWith("Work ahead failed (the flaky pictures): InvalidOperationException: no paint", StringComparison.Ordinal));

        await f.Engine.Workers.RunOnce(flaky);   // the failure was not kept
        await f.Engine.Workers.RunOnce(flaky);   // the success is: no third run
        Assert.Equal(2, runs);

        // work started before the engine existed is watched the same way
        await f.Engine.Workers.Adopt("the early sounds", Task.FromException(new IOException("no disk")));
        Assert.Contains(f.Errors, e => e.StartsWith("Work ahead failed (the early sounds): IOException: no disk", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_scene_starts_the_work_it_declared_once_per_run_when_it_has_loaded()
    {
        var started = new List<string>();
        var built = new List<string>();
        using var f = new EngineFixture();
        // The job runs on another thread than the test, hence the lock around the list.
        var ahead = new WorkAhead("the next screen's art", _ => { lock (started) started.Add("art"); });
        f.Scene("Home", _ => built.Add("home"));
        f.Engine.RegisterScene("Next", _ => built.Add("next"), ahead);
        f.Boot("Home");
        Assert.Empty(started);

        f.Engine.LoadScene("Next");
        // LoadScene only asks for the change; the frame after it carries it out. Home, loaded at
        // boot, declared no work, so the list was still empty before this.
        f.Frames(1);
        f.Engine.LoadScene("Home");
        f.Frames(1);
        f.Engine.LoadScene("Next");
        f.Frames(1);
        // Waits for the run that the first visit to Next began, so that the list is complete when
        // read. Neither the second visit nor this call may add another "art".
        await f.Engine.Workers.RunOnce(ahead);
        Assert.Equal(["home", "next", "home", "next"], built);
        Assert.Equal(["art"], started);
    }

    [ExpectsLoggedErrors("bad result")]
    [Fact]
    public async Task What_a_worker_hands_back_runs_on_the_frame_thread_at_the_next_frame_in_order()
    {
        using var f = EngineFixture.With(_ => { });
        var seen = new List<(string, int)>();
        await f.Engine.Workers.Run("two results", _ =>
        {
            f.Engine.Workers.Post(() => seen.Add(("first", Environment.CurrentManagedThreadId)));
            f.Engine.Workers.Post(() => throw new InvalidOperationException("bad result"));
            f.Engine.Workers.Post(() => seen.Add(("second", Environment.CurrentManagedThreadId)));
        });
        // The job has ended, yet its posted actions have not run: they wait for a frame.
        Assert.Empty(seen);

        // Taken after the await, since the test may go on from there on another thread. The thread
        // that calls Frames is the one the actions must run on.
        int frameThread = Environment.CurrentManagedThreadId;
        f.Frames(1);
        Assert.Equal([("first", frameThread), ("second", frameThread)], seen);
        // The action that throws is recorded in Exceptions and does not keep "second" from
        // running.
        Assert.Contains(f.Engine.Exceptions, e => e.Message == "bad result");
    }

    [Fact]
    public void Quitting_stops_the_jobs_and_waits_for_them_without_calling_it_a_failure()
    {
        using var f = EngineFixture.With(_ => { });
        using var running = new ManualResetEventSlim();
        bool sawStop = false;
        var job = f.Engine.Workers.Run("a long drawing", stop =>
        {
            running.Set();
            // stands for a long job that checks its token between items
            while (!stop.IsCancellationRequested) Thread.Yield();
            sawStop = true;
            stop.ThrowIfCancellationRequested();
        });
        // Without this wait Shutdown could cancel the job before its body began, and sawStop would
        // stay false.
        running.Wait();

        f.Engine.Shutdown();

        // The job ends by throwing for its own token, which makes the task cancelled rather than
        // failed, so no error is logged.
        Assert.True(job.IsCanceled);
        Assert.True(sawStop);
        Assert.Equal(0, f.Engine.Workers.Running);
        Assert.Empty(f.Errors);
        bool ranAfterQuit = false;
        // After shutdown Run still returns a task, already cancelled, and never calls the body.
        Assert.True(f.Engine.Workers.Run("after quit", _ => ranAfterQuit = true).IsCanceled);
        Assert.False(ranAfterQuit);
    }
}
