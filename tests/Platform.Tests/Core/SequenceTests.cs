/*
 * Checks sequences, which are iterators that a component runs across frames, and delayed calls
 * made by method name. Each test gets a fresh engine and a Worker from Start, begins sequences or
 * calls on it, steps frames by hand and reads what the Worker recorded. Fixture frames last a
 * sixtieth of a second unless a test passes its own dt, and the expected counts rest on that.
 */
using System.Collections;

namespace CottonCandy.Platform.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these, which read the static Time,
/// do not run side by side.
/// </summary>
[Collection(EngineCollection.Name)]
public class SequenceTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> Done = new();
        public float Progress;
        /// <summary>
        /// Negative until FillBar has ended; tests run frames until it reaches 0 or more.
        /// </summary>
        public double FinishedAt = -1;
        public int Ticks;

        public IEnumerator FillBar()
        {
            for (int i = 1; i <= 20; i++)
            {
                yield return new WaitSeconds(0.05f);
                Progress = i / 20f;
            }
            FinishedAt = Time.Now;
        }

        /// <summary>
        /// Records the frame in which the last wait ended, so the number shows whether a frame was
        /// lost or gained on the way.
        /// </summary>
        public IEnumerator CountFrames(int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            Done.Add($"frames {frames} at {Time.FrameCount}");
        }

        public IEnumerator Named(string label)
        {
            while (true)
            {
                yield return null;
                Done.Add(label);
            }
        }

        public IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }

        public IEnumerator Nested()
        {
            // Yielding another iterator holds this one until the inner one has run to its end.
            yield return CountFrames(2);
            Done.Add("after nested");
        }

        public void Ping() => Done.Add("ping " + Time.FrameCount);
        public void Bell() => Done.Add("bell");
    }

    /// <summary>
    /// Runs one frame before handing over, so tests begin with the worker already in a running
    /// scene. The caller owns the fixture and must dispose it, hence the using line at the top of
    /// each test.
    /// </summary>
    private static (EngineFixture f, Worker w) Start()
    {
        Worker? w = null;
        var f = EngineFixture.With(s => w = s.CreateObject("Worker").AddComponent<Worker>());
        f.Frames();
        return (f, w!);
    }

    [Fact]
    public void Time_spent_in_timed_waits_counts_each_frame_once_however_many_sequences_wait()
    {
        var (f, w) = Start();
        using var _ = f;
        double before = f.Engine.TimeInTimedWaits;
        w.StartSequence(nameof(Worker.FillBar));
        w.StartSequence(nameof(Worker.FillBar));   // waiting side by side: the same second
        w.StartSequence(nameof(Worker.Tick));      // frame waits are not timed waits
        Assert.True(f.RunUntil(() => w.FinishedAt >= 0, 90));
        // Thirty frames of 0.1 s add 3 seconds in which only Tick is waiting; if frame waits
        // counted, the total would come out near 4 instead of 1.
        f.Frames(30, dt: 0.1f);                    // nothing waits for seconds any more
        Assert.Equal(1.0, f.Engine.TimeInTimedWaits - before, 0.02);
    }

    [Fact]
    public void Twenty_waits_of_a_twentieth_of_a_second_fill_a_bar_in_one_second()
    {
        var (f, w) = Start();
        using var _ = f;
        double startedAt = f.Time.TimeSinceStart;
        w.StartSequence(nameof(Worker.FillBar));
        // Thirty frames are half a second, enough for about ten of the twenty waits, so the bar
        // stands near 0.5.
        f.Frames(30);
        Assert.InRange(w.Progress, 0.45f, 0.55f);
        Assert.True(f.RunUntil(() => w.FinishedAt >= 0, 60));
        // The tolerance is little more than one frame. A wait of 0.05 s is three frames; were each
        // one rounded up to a fourth, twenty waits would take 1.33 s and fail here.
        Assert.Equal(1.0, w.FinishedAt - startedAt, 0.02);
        Assert.Equal(1f, w.Progress);
    }

    [Fact]
    public void Frame_waits_resume_in_following_frames_and_nest()
    {
        var (f, w) = Start();
        using var _ = f;
        long now = f.Time.FrameCount;
        // The body runs up to its first wait within this call, so three frame waits end in frame
        // now + 3, not one later.
        w.StartSequence(nameof(Worker.CountFrames), 3);
        w.StartSequence(w.Nested());
        f.Frames(5);
        Assert.Equal([$"frames 2 at {now + 2}", "after nested", $"frames 3 at {now + 3}"], w.Done);
    }

    [Fact]
    public void Stop_by_name_stops_only_the_sequences_started_by_that_name()
    {
        var (f, w) = Start();
        using var _ = f;
        w.StartSequence(nameof(Worker.Named), "a");
        // The same name is started twice on purpose: one stop by name has to end both.
        w.StartSequence(nameof(Worker.Named), "a");
        // Started from an iterator rather than a name, so stopping by name passes it over and only
        // its handle ends it.
        var direct = w.StartSequence(w.Named("direct"));
        w.StartSequence(nameof(Worker.Tick));
        f.Frames();
        Assert.Equal(["a", "a", "direct"], w.Done);
        w.Done.Clear();

        w.StopSequence(nameof(Worker.Named));
        f.Frames();
        Assert.Equal(["direct"], w.Done);
        Assert.True(direct.IsRunning);

        w.StopSequence(direct);
        w.Done.Clear();
        int ticks = w.Ticks;
        f.Frames();
        Assert.Empty(w.Done);
        // Tick moved on by one, so the stops above left the other sequence alone.
        Assert.Equal(ticks + 1, w.Ticks);

        w.StopAllSequences();
        f.Frames(2);
        Assert.Equal(ticks + 1, w.Ticks);
    }

    [Fact]
    public void A_name_that_is_not_an_iterator_logs_and_starts_nothing()
    {
        var (f, w) = Start();
        using var _ = f;
        Assert.Null(w.StartSequence("NoSuchRoutine"));
        Assert.Contains(f.Errors, e => e.Contains("NoSuchRoutine"));
        // The method exists but takes an int, so an argument that does not fit is logged and
        // answered with null, just like an unknown name.
        Assert.Null(w.StartSequence(nameof(Worker.CountFrames), "many"));
        Assert.Contains(f.Errors, e => e.Contains(nameof(Worker.CountFrames)));
        f.Frames();
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences()
    {
        var (f, w) = Start();
        using var _ = f;
        var seq = w.StartSequence(nameof(Worker.Tick))!;
        f.Frames(2);
        w.SceneObject.SetActive(false);
        // Checked with no frame in between: deactivating stops the sequence at once.
        Assert.False(seq.IsRunning);
        w.SceneObject.SetActive(true);
        f.Frames(2);
        Assert.Equal(2, w.Ticks); // reactivation does not restart it

        var parentOwned = w.SceneObject.AddChild("Child").AddComponent<Worker>();
        var childSeq = parentOwned.StartSequence(nameof(Worker.Tick))!;
        var own = w.StartSequence(nameof(Worker.Tick))!;
        f.Frames();
        w.SceneObject.Destroy();
        // The checks wait for a frame, so they do not depend on Destroy taking effect immediately.
        f.Frames();
        Assert.False(own.IsRunning);
        Assert.False(childSeq.IsRunning);
        Assert.Empty(f.Engine.Exceptions);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        var (f, w) = Start();
        using var _ = f;
        long drawnBefore = 0;
        IEnumerator AfterDrawing()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.EndOfFrame;
                w.Done.Add($"frame {Time.FrameCount} drawn {f.Engine.Renderer.FramesDrawn - drawnBefore}");
            }
        }
        // Set before the sequence starts, because AfterDrawing reads this shared variable each
        // time it resumes.
        drawnBefore = f.Engine.Renderer.FramesDrawn;
        f.Frames(); // started outside a frame: resumes at the end of the next one
        w.Done.Clear();
        w.StartSequence(AfterDrawing());
        long frame = f.Time.FrameCount;
        f.Frames(3);
        // The frame run beforehand counts as 1, so the first wait reads 2. Resuming before the
        // drawing would give 1, 2 and 3.
        Assert.Equal([$"frame {frame + 1} drawn 2", $"frame {frame + 2} drawn 3", $"frame {frame + 3} drawn 4"], w.Done);
    }

    [Fact]
    public void Delayed_calls_by_name_can_repeat_and_be_cancelled_by_name()
    {
        var (f, w) = Start();
        using var _ = f;
        long start = f.Time.FrameCount;
        w.Invoke(nameof(Worker.Ping), 0.5f);
        w.InvokeRepeating(nameof(Worker.Bell), 0.25f, 0.25f);
        Assert.True(w.IsInvoking(nameof(Worker.Ping)));
        // 29 frames are 0.483 s, just short of the ping's 0.5 s; the two after them leave a frame
        // to spare for rounding.
        f.Frames(29);
        Assert.DoesNotContain(w.Done, d => d.StartsWith("ping"));
        f.Frames(2);
        Assert.Equal(1, w.Done.Count(d => d.StartsWith("ping")));
        Assert.False(w.IsInvoking(nameof(Worker.Ping)));
        f.Frames(30); // one second in all
        // Bells fall due at 0.25, 0.5, 0.75 and 1 s. 61 frames have run, about 1.02 s, and the
        // fifth would come at 1.25 s.
        Assert.Equal(4, w.Done.Count(d => d == "bell"));

        w.CancelInvoke(nameof(Worker.Bell));
        f.Frames(60);
        Assert.Equal(4, w.Done.Count(d => d == "bell"));
        Assert.False(w.IsInvoking(nameof(Worker.Bell)));

        w.Invoke(nameof(Worker.Ping), 0.1f);
        w.Invoke(nameof(Worker.Bell), 0.1f);
        // Both calls are pending with the same delay; only the named one may go, so the bell count
        // rises to 5 while the ping count stays at 1.
        w.CancelInvoke(nameof(Worker.Ping));
        f.Frames(10);
        Assert.Equal(1, w.Done.Count(d => d.StartsWith("ping")));
        Assert.Equal(5, w.Done.Count(d => d == "bell"));
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_logs_and_the_game_goes_on()
    {
        var (f, w) = Start();
        using var _ = f;
        w.Invoke("Vanished", 0.1f);
        f.Frames(10);
        Assert.Contains(f.Errors, e => e.Contains("Vanished"));
        // The failed call must not stop later ones: this one, with no delay, has to arrive by the
        // next frame.
        w.Invoke(nameof(Worker.Bell), 0f);
        f.Frames();
        Assert.Contains("bell", w.Done);
    }

    [Fact]
    public void A_destroyed_owner_gets_no_delayed_calls()
    {
        var (f, w) = Start();
        using var _ = f;
        w.InvokeRepeating(nameof(Worker.Bell), 0.1f, 0.1f);
        w.SceneObject.Destroy();
        // Half a second would hold several bells, so an empty list shows that the repeating call
        // ended with its owner, and without logging an error.
        f.Frames(30);
        Assert.Empty(w.Done);
        Assert.Empty(f.Errors);
    }
}
