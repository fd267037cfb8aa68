/*
 * Checks how an animation controller moves through states, curves and events over time. Each test
 * describes its states to Make, which puts a controller and a Listener on one object in a running
 * engine, then steps whole frames and reads the state, the normalised time, the object's transform
 * or the words heard. The frame counts rest on 60 frames to the second, so 30 frames are half of a
 * one-second clip. Counts stop a frame or more away from most marks, so that rounding in the
 * summed time cannot tip a result.
 */
using CottonCandy.TestSupport;
namespace CottonCandy.Platform.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry the same collection name.
/// </summary>
[Collection(EngineCollection.Name)]
public class AnimationControllerTests
{
    /// <summary>
    /// Clip events find these methods by their names as strings, so renaming one here breaks the
    /// clips that name it. The list keeps the order of the calls as well as their number.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void Step() => Heard.Add("step");
        public void Say(string word) => Heard.Add(word);
        public void Done() => Heard.Add("done");
    }

    /// <summary>
    /// The listener sits on the same object as the controller, because that is where events are
    /// delivered. Both locals are filled inside the scene callback, so the null-forgiving return
    /// relies on With having run it. The caller owns the fixture and disposes it.
    /// </summary>
    private static (EngineFixture f, AnimationController anim, Listener ears) Make(Action<AnimationController> build)
    {
        AnimationController? anim = null;
        Listener? ears = null;
        var f = EngineFixture.With(s =>
        {
            var o = s.CreateObject("Puppet");
            ears = o.AddComponent<Listener>();
            anim = o.AddComponent<AnimationController>();
            build(anim);
        });
        return (f, anim!, ears!);
    }

    /// <summary>Idle loops; a trigger waves once and returns; a bool makes it happy from any state.</summary>
    private static void Puppet(AnimationController a) => a
        .AddState("Idle", new AnimationClip("Idle", 1f, loop: true))
        .AddState("Wave", new AnimationClip("Wave").Curve(AnimProperty.PositionX, new Key(0, 0), new Key(1, 10, Ease.Linear)))
        .AddState("Happy", new AnimationClip("Happy", 0.5f, loop: true))
        .AddTrigger("wave")
        .AddBool("happy")
        .AddTransition("Idle", "Wave", Condition.Trigger("wave"))
        .AddExitTransition("Wave", "Idle")
        .AddTransition(null, "Happy", Condition.Bool("happy", true))
        .AddTransition("Happy", "Idle", Condition.Bool("happy", false));

    [Fact]
    public void Parameters_switch_states_through_transitions_and_a_trigger_is_used_up()
    {
        var (f, a, _) = Make(Puppet);
        using var _f = f;
        Assert.Equal("Idle", a.CurrentState());
        f.Frames(10);
        Assert.Equal("Idle", a.CurrentState());

        // One frame takes the transition and uses up the trigger. After 29 more, about 0.5 s of
        // the clip has played and X is near 5; the tolerance of 0.2 covers one frame's movement of
        // 10/60.
        a.SetTrigger("wave");
        f.Frames();
        Assert.Equal("Wave", a.CurrentState());
        Assert.False(a.IsTriggerSet("wave"));
        f.Frames(29);
        Assert.Equal(5f, a.SceneObject.LocalPosition.X, 0.2f);

        // the exit transition at the end of the clip
        f.Frames(32);
        Assert.Equal("Idle", a.CurrentState());
        // Idle has no curve for X, so the last value written by Wave stays on the object.
        Assert.Equal(10f, a.SceneObject.LocalPosition.X, 4);

        a.SetBool("happy", true);
        f.Frames();
        Assert.Equal("Happy", a.CurrentState());
        f.Frames(60); // a transition from any state does not re-enter its own target
        Assert.Equal("Happy", a.CurrentState());
        // The time of a looping clip goes on counting past 1: 60 frames of a 0.5 s clip give about
        // 2. Re-entering Happy on each frame would hold it near 0.
        Assert.True(a.NormalizedTime() > 1f);
        a.SetBool("happy", false);
        f.Frames();
        Assert.Equal("Idle", a.CurrentState());

        // An unknown trigger name gives a warning instead of an exception.
        a.SetTrigger("nonsense");
        Assert.Contains(f.Warnings, w => w.Contains("nonsense"));
    }

    [Fact]
    public void Play_jumps_to_a_normalised_time_and_speed_and_enabled_set_the_pace()
    {
        var (f, a, _) = Make(Puppet);
        using var _f = f;
        f.Frames();
        // Starting at 0.5, 15 frames add 0.25 s of a one-second clip, which gives 0.75 and an X of
        // 7.5.
        a.Play("Wave", 0, 0.5f);
        Assert.Equal("Wave", a.CurrentState());
        Assert.Equal(0.5f, a.NormalizedTime(), 4);
        f.Frames(15);
        Assert.Equal(0.75f, a.NormalizedTime(), 2);
        Assert.Equal(7.5f, a.SceneObject.LocalPosition.X, 0.1f);

        // A disabled controller holds its place: half a second goes by and the time is still 0.75.
        a.Enabled = false;
        f.Frames(30);
        Assert.Equal(0.75f, a.NormalizedTime(), 2);
        a.Enabled = true;

        // At double speed 6 frames add 0.2, from 0.75 to 0.95. The next 3 add 0.1 and pass the
        // end, so the exit transition leads back to Idle.
        a.Speed = 2f;
        f.Frames(6);
        Assert.Equal(0.95f, a.NormalizedTime(), 2);
        f.Frames(3);
        Assert.Equal("Idle", a.CurrentState());

        a.Play("NoSuchState");
        Assert.Contains(f.Warnings, w => w.Contains("NoSuchState"));
        Assert.Equal("Idle", a.CurrentState());
    }

    [Fact]
    public void Layers_play_side_by_side()
    {
        // The two layers drive different properties, position and rotation, so the result of each
        // can be read from the same object.
        var (f, a, _) = Make(c => c
            .AddState("Walk", new AnimationClip("Walk").Curve(AnimProperty.PositionX, new Key(0, 0), new Key(1, 1, Ease.Linear)))
            .AddState("Open", new AnimationClip("Open", 0.2f, loop: true), layer: 1)
            .AddState("Shut", new AnimationClip("Shut").Curve(AnimProperty.Rotation, new Key(0, 0), new Key(1, 90, Ease.Linear)), layer: 1));
        using var _f = f;
        f.Frames(30);
        Assert.Equal(("Walk", "Open"), (a.CurrentState(0), a.CurrentState(1)));
        // Only layer 1 jumps. Walk goes on from 0.5 to 0.75 while Shut goes from its own 0.5 to
        // 0.75, which turns the object by 0.75 × 90 = 67.5 degrees.
        a.Play("Shut", 1, 0.5f);
        f.Frames(15);
        Assert.Equal(("Walk", "Shut"), (a.CurrentState(0), a.CurrentState(1)));
        Assert.Equal(0.75f, a.NormalizedTime(0), 2);
        Assert.Equal(0.75f, a.NormalizedTime(1), 2);
        Assert.Equal(0.75f, a.SceneObject.LocalPosition.X, 2);
        Assert.Equal(67.5f, a.SceneObject.LocalRotation, 1);
    }

    [Fact]
    public void Events_at_marked_times_reach_the_object_once_each_including_one_at_the_very_end()
    {
        var (f, a, ears) = Make(c => c
            .AddState("Once", new AnimationClip("Once", 1f)
                .Event(0f, "Say", "start").Event(0.5f, "Step").Event(1f, "Done"))
            .AddState("Rest", new AnimationClip("Rest", 1f, loop: true))
            .AddExitTransition("Once", "Rest"));
        using var _f = f;
        // Frame 29 is at 0.483 s and frame 31 at 0.517 s, one on each side of the mark at 0.5.
        f.Frames(29);
        Assert.Equal(["start"], ears.Heard);
        f.Frames(2);
        Assert.Equal(["start", "step"], ears.Heard);
        // The last mark lies exactly where the exit transition leaves the state, so it must fire
        // before or with the change and not be lost.
        f.Frames(120);
        Assert.Equal(["start", "step", "done"], ears.Heard);
        Assert.Equal("Rest", a.CurrentState());

        // played again, it fires its marks again, once each
        ears.Heard.Clear();
        a.Play("Once");
        f.Frames(180);
        Assert.Equal("Rest", a.CurrentState());
        Assert.Equal(["start", "step", "done"], ears.Heard);
    }

    /// <summary>
    /// The three cases are a clip that simply stops at its end, one left at its end, and one left
    /// halfway. The clip lasts one second, so exitAt is the same number as an event time in seconds
    /// and as a normalised exit time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    public void An_event_at_the_point_where_the_state_ends_fires_once(bool exitTransition, float exitAt)
    {
        var (f, a, ears) = Make(c =>
        {
            c.AddState("Once", new AnimationClip("Once", 1f).Event(exitAt, "Done"))
             .AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
            if (exitTransition) c.AddExitTransition("Once", "Rest", exitAt);
        });
        using var _f = f;
        f.Frames(120);
        Assert.Equal(["done"], ears.Heard);
        if (exitTransition) Assert.Equal("Rest", a.CurrentState());
        else Assert.Equal(1f, a.NormalizedTime());
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_loop()
    {
        var (f, _, ears) = Make(c => c.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true)
            .Event(0f, "Say", "left").Event(0.25f, "Say", "right")));
        using var _f = f;
        // The run ends where a fourth loop would begin, and its "left" must not be heard yet.
        f.Frames(90); // a second and a half: three loops
        Assert.Equal(["left", "right", "left", "right", "left", "right"], ears.Heard);
    }

    [Fact]
    [ExpectsLoggedErrors("has no receiver")]
    public void An_event_nobody_listens_to_logs_an_error_and_playing_goes_on()
    {
        // The Listener has no method called Unheard. The event falls at 0.1 s, so the 20 frames
        // (0.33 s) also cover the exit at 0.2 s, which shows that the failed call did not stop the
        // controller.
        var (f, a, _) = Make(c => c
            .AddState("Once", new AnimationClip("Once", 0.2f).Event(0.1f, "Unheard"))
            .AddState("Next", new AnimationClip("Next", 1f))
            .AddExitTransition("Once", "Next"));
        using var _f = f;
        f.Frames(20);
        Assert.Contains(f.Errors, e => e.Contains("Unheard"));
        Assert.Equal("Next", a.CurrentState());
    }
}
