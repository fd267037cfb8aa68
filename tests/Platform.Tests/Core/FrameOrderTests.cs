/*
 * Pins down the order of phases in one engine frame and how frame time becomes fixed steps and
 * scaled time. The order test has probes write to one shared Journal and compares its lines with
 * the expected list, once for an ordinary frame and once for a frame that ends in a scene load.
 * The timing tests count a Probe's FixedUpdate calls or read the clock around single frames. Each
 * test first runs a frame so that its probe has started before anything is measured.
 */
using System.Collections;
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class FrameOrderTests
{
    /// <summary>Writes every phase of the frame it takes part in.</summary>
    private sealed class PhaseProbe : Component, IPointerDownHandler, ICustomDrawer
    {
        public required Journal Journal { get; init; }
        /// <summary>
        /// Set by the first fixed step after ResetFixed; a 0.1 s frame holds five 0.02 s steps,
        /// which would otherwise write five lines.
        /// </summary>
        private bool _fixedNoted;

        protected internal override void Start() => Journal.Add("start");
        protected internal override void Update() => Journal.Add("update");
        protected internal override void FixedUpdate()
        {
            if (_fixedNoted) return; // once per frame is enough to place it
            _fixedNoted = true;
            Journal.Add("fixed");
        }
        public void OnPointerDown(PointerEventData e) => Journal.Add("pointer");
        public void Draw(DrawContext ctx, in Matrix3x2 world, float alpha) => Journal.Add("draw");
        protected internal override void OnDestroy() => Journal.Add("destroy");

        public void ResetFixed() => _fixedNoted = false;

        public IEnumerator OneFrame() { yield return null; Journal.Add("sequence"); }
        public IEnumerator Seconds() { yield return new WaitSeconds(0.05f); Journal.Add("sequence-seconds"); }
        public IEnumerator EndOfFrame() { yield return null; yield return Wait.EndOfFrame; Journal.Add("end-of-frame"); }
        public void Delayed() => Journal.Add("delayed");
        public void Marked() => Journal.Add("animation-event");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a frame that ends in a load is not drawn: the load replaces what it would show
    public void One_frame_runs_every_phase_in_the_fixed_order(bool loads)
    {
        var j = new Journal();
        PhaseProbe? probe = null;
        SceneObject? doomed = null;
        using var f = new EngineFixture()
            .Scene("Main", s =>
            {
                Ui.AddCamera(s);
                var canvas = Ui.AddCanvas(s);
                var img = Ui.AddImage(canvas, "Probe", 0, 0, 1080, 1920);
                probe = (PhaseProbe)img.SceneObject.AddComponent(new PhaseProbe { Journal = j });
                var anim = img.SceneObject.AddComponent<AnimationController>();
                anim.AddState("Idle", new AnimationClip("Idle", 1f).Event(0.05f, nameof(PhaseProbe.Marked)));
                doomed = s.CreateObject("Doomed");
                doomed.AddComponent(new Probe { Journal = j, Tag = "doomed" });
            })
            .Scene("Next", s => { })
            .Boot("Main");
        f.Engine.SceneLoaded += scene => j.Add("scene-loaded " + scene.Name);
        f.PointerAt(0, 0);
        f.Frames(); // the probe starts here; what follows is one ordinary frame

        probe!.StartSequence(nameof(PhaseProbe.OneFrame));
        probe.StartSequence(nameof(PhaseProbe.Seconds));
        probe.StartSequence(nameof(PhaseProbe.EndOfFrame));
        probe.Invoke(nameof(PhaseProbe.Delayed), 0.05f);
        // Destruction is deferred: doomed still updates in the measured frame and gets OnDisable
        // and OnDestroy after the end-of-frame sequence.
        doomed!.Destroy();
        // A load asked for here waits until the frame's end, so the phases before drawing still
        // run in the old scene.
        if (loads) f.Engine.LoadScene("Next");
        f.Input.PointerHeld = true;
        j.Clear();
        probe.ResetFixed();

        // a second component starts this frame: its before-first-frame step comes after the fixed steps
        probe.SceneObject.AddComponent(new StartNote { Journal = j });
        // 0.1 s is long enough to pass the 0.05 s wait, the delayed call and the animation event
        // in this one frame; the 1/60 s frame before it was too short to reach the event.
        f.Frames(1, 0.1f);

        string[] expected = loads
            ? ["pointer", "fixed", "start-new", "update", "doomed.Update", "sequence", "sequence-seconds", "delayed",
               "animation-event", "end-of-frame",
               "doomed.OnDisable", "doomed.OnDestroy", // the deferred destruction, then the load
               "destroy", "scene-loaded Next"]
            : ["pointer", "fixed", "start-new", "update", "doomed.Update", "sequence", "sequence-seconds", "delayed",
               "animation-event", "draw", "end-of-frame",
               "doomed.OnDisable", "doomed.OnDestroy"];
        Assert.Equal(expected, j.Lines.Where(l => l != "start").ToArray());
    }

    private sealed class StartNote : Component
    {
        public required Journal Journal { get; init; }
        protected internal override void Start() => Journal.Add("start-new");
    }

    /// <summary>
    /// Time short of a 0.02 s step is carried over. In the last row 0.05 s gives two steps and
    /// leaves 0.01 s, so the next frame has 0.06 s and runs three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f }, new[] { 5 })]
    [InlineData(new[] { 0.02f, 0.02f }, new[] { 1, 1 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    public void Fixed_steps_are_as_many_as_the_frame_time_needs(float[] frames, int[] expected)
    {
        Probe? p = null;
        using var f = EngineFixture.With(s => p = s.CreateObject("P").AddComponent<Probe>());
        f.Frames(1, 0f); // start the probe without time passing
        var got = new List<int>();
        foreach (var dt in frames)
        {
            int before = p!.FixedUpdates;
            f.Frames(1, dt);
            got.Add(p.FixedUpdates - before);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_stall_is_clamped_and_its_fixed_steps_capped_without_a_backlog()
    {
        Probe? p = null;
        using var f = EngineFixture.With(s => p = s.CreateObject("P").AddComponent<Probe>());
        f.Frames(1, 0f);
        // The 5 s are cut to 1/3 s, which has room for 16 whole steps (16 × 0.02 = 0.32). The
        // short frame afterwards must run exactly one step, which shows that no steps were left
        // owing.
        f.Frames(1, 5f);
        Assert.Equal(1f / 3f, f.Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, f.Time.UnscaledDeltaTime, 5);
        Assert.InRange(p!.FixedUpdates, 1, 16);
        int before = p.FixedUpdates;
        f.Frames(1, 0.02f);
        Assert.Equal(1, p.FixedUpdates - before);
    }

    /// <summary>
    /// The clamp comes before the scale: 1 s at scale 2 becomes 1/3 × 2 = 2/3 s. That row skips the
    /// step count, since 2/3 s would need 33 steps and the cap may cut them. NaN and negative frame
    /// times count as zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 0.05f)]
    [InlineData(0.5f, 0.05f, 0.025f)]
    [InlineData(0f, 0.05f, 0f)]
    [InlineData(2f, 0.05f, 0.1f)]
    [InlineData(2f, 1f, 2f / 3f, false)]
    [InlineData(1f, float.NaN, 0f)]
    [InlineData(1f, -1f, 0f)]
    public void Time_scale_scales_the_clamped_frame_time(float scale, float frame, float expectedDelta, bool countSteps = true)
    {
        Probe? p = null;
        using var f = EngineFixture.With(s => p = s.CreateObject("P").AddComponent<Probe>());
        f.Frames(1, 0f);
        f.Time.TimeScale = scale;
        double before = f.Time.TimeSinceStart;
        int fixedBefore = p!.FixedUpdates;
        f.Frames(1, frame);
        Assert.Equal(expectedDelta, f.Time.DeltaTime, 5);
        Assert.Equal(expectedDelta, f.Time.TimeSinceStart - before, 5);
        // The small addend keeps a quotient that rounding left just under a whole number, as could
        // happen with 0.1 / 0.02, from being floored to one step too few.
        if (countSteps) Assert.Equal((int)MathF.Floor(expectedDelta / FrameClock.FixedStep + 1e-4f), p.FixedUpdates - fixedBefore);
    }
}
