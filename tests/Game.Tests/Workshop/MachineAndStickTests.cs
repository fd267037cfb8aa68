/*
 * Drives a simulated game through the cotton machine stage: the hint, the switch, the stick that
 * is dragged to spin cotton, and the hand-over to decorating. AtTheMachine walks through the
 * shape, stick and flavor choices until the switch is enabled, SwitchOn brings out the stick, and
 * Stir grabs it and moves the pointer frame by frame; a test that stirs calls them in that order,
 * because each step needs the state the previous one leaves. Results are read from the live scene
 * objects through G, Stick and MachineState. GameData and CottonStick.bEnableDrag are static, so
 * that state does not belong to one host.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Workshop;

public class MachineAndStickTests
{
    /// <summary>The workshop with shape, stick and flavor chosen and the machine waiting for its switch.</summary>
    private static GameHost AtTheMachine(int tutorial = 0, int flavor = 1, bool fromHome = false)
    {
        var game = fromHome
            ? new GameHost(prepareSettings: null)
            : new GameHost(new GameOptions { StartScene = "Gameplay" });
        // Zero leaves the key unwritten, which stands for a first run. Any other value is stored
        // before the scenes are run up, so Gameplay finds it when it starts.
        if (tutorial != 0) game.Settings.SetInt("TUTORIAL", tutorial);
        if (fromHome)
        {
            game.RunUntilScene("HomeScene");
            game.RunSeconds(1.1f);
            game.Tap("ButtonPlay");
        }
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.6f);
        if (flavor == 4)
        {
            // Slots count from 1 and this array from 0, so slot 4 is index 3. Without the unlock
            // the tap on that slot would offer a video instead of choosing the flavor.
            GameData.UnlockedFlavors[3] = true;
        }
        game.Tap("ButtonShape1");
        // The shelf can exist while input is still blocked, and a tap made then would be
        // swallowed, so both conditions are awaited.
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.2f);
        game.Tap("StickSlot1");
        // Waits for the old screen to go as well as the new shelf to come, because the two overlap
        // during the change.
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null && game.TryFind("StickScreen") is null, 8, "the flavor shelf");
        game.RunSeconds(0.2f);
        game.Tap("FlavorSlot" + flavor);
        // The enabled switch marks the point where the machine has arrived; idle times in the
        // tests count from here.
        game.RunUntil(() => G(game).ButtonMachineOn!.Enabled, 25, "the switch");
        return game;
    }

    /// <summary>
    /// Looked up afresh on each call, so it finds the current scene's object even after a scene
    /// change. The result is assumed to exist; calling this outside the workshop fails at the first
    /// use.
    /// </summary>
    private static Gameplay G(GameHost game) => game.Engine.FindObjectOfType<Gameplay>()!;
    private static CottonStick Stick(GameHost game) => G(game).cottonStick!;
    /// <summary>
    /// Entry 3 of the mini-game animators is the machine's; the tests compare its state name with
    /// MachineTutorial, ScaleUp and AddCottonFinished.
    /// </summary>
    private static string MachineState(GameHost game) => G(game).AnimMiniGames[3]!.CurrentState();

    /// <summary>
    /// Turns a world point into the pointer's coordinates: the camera gives a position on the
    /// reference canvas, which is scaled to the view's size. Y is flipped because the screen counts
    /// upwards and the view downwards, so a point a quarter of the way up the canvas lands three
    /// quarters of the way down the view.
    /// </summary>
    private static Vector2 View(GameHost game, Vector2 world)
    {
        var screen = Camera.Main!.WorldToScreen(new Vector3(world, 0));
        var view = game.Backend.RenderImpl.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    private static void SwitchOn(GameHost game)
    {
        game.Tap("ButtonMachineOn");
        // The stick appears some time after the tap, and Stir needs it in the scene to grab it.
        game.RunUntil(() => Stick(game).SceneObject.ActiveInHierarchy, 3, "the stick");
    }

    /// <summary>Grabs the stick and stirs in circles (world units) for some seconds, then lets go.</summary>
    private static void Stir(GameHost game, float seconds, Vector2? around = null, float radius = 0.5f, bool release = true)
    {
        var input = game.Backend.InputImpl;
        input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        // One frame with the pointer up comes first, so that the next frame is a fresh press even
        // if an earlier call left the finger down.
        input.PointerHeld = false;
        game.Frame();
        input.PointerHeld = true;
        game.Frame();
        // The default centre's x, -0.4, is the middle of the range from -1.7 to 0.9 that the bowl
        // allows the cotton point.
        var centre = around ?? new Vector2(-0.4f, -5.3f);
        // The cast drops any part of a frame, so the stirring may be slightly shorter than asked.
        int frames = (int)(seconds / GameHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            // At 0.15 radians a frame a full circle takes about 42 frames, and with the default
            // radius of 0.5 the finger moves about 0.075 units each frame.
            float a = i * 0.15f;
            input.PointerPosition = View(game, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            game.Frame();
        }
        if (release)
        {
            input.PointerHeld = false;
            game.Frame();
        }
    }

    /// <summary>
    /// TUTORIAL counts the hints already given: it is unset at the start, 1 once the machine hint
    /// plays and 2 once the switch has brought up the stick hint.
    /// </summary>
    [Fact]
    public void First_run_plays_the_machine_hint_then_the_stick_hint()
    {
        using var game = AtTheMachine();
        Assert.Equal("MachineTutorial", MachineState(game));
        Assert.Equal(1, game.Settings.GetInt("TUTORIAL"));
        Assert.False(game.InputBlocked);
        Assert.True(G(game).ButtonMachineOn!.SceneObject.GetComponent<CircleCollider>()!.Enabled);

        SwitchOn(game);
        Assert.True(Stick(game).Tutorial);
        Assert.Equal(2, game.Settings.GetInt("TUTORIAL"));
        Assert.True(SoundManager.Instance!.CottonMachine!.IsPlaying);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_returning_player_gets_the_machine_hint_only_after_nine_idle_seconds_and_no_stick_hint()
    {
        using var game = AtTheMachine(tutorial: 2);
        Assert.NotEqual("MachineTutorial", MachineState(game));
        // 8.5 idle seconds must show nothing and 0.7 more, 9.2 in all, must show the hint, which
        // brackets the nine-second limit.
        game.RunSeconds(8.5f);
        Assert.NotEqual("MachineTutorial", MachineState(game));
        game.RunSeconds(0.7f);
        Assert.Equal("MachineTutorial", MachineState(game));
        SwitchOn(game);
        Assert.False(Stick(game).Tutorial);
        Assert.Equal(2, game.Settings.GetInt("TUTORIAL"));
    }

    [Fact]
    public void The_switch_works_once()
    {
        using var game = AtTheMachine(tutorial: 2);
        var g = G(game);
        game.Tap("ButtonMachineOn");
        Assert.False(g.ButtonMachineOn!.Enabled);
        Assert.False(g.ButtonMachineOn.SceneObject.GetComponent<CircleCollider>()!.Enabled);
        Assert.Equal("ScaleUp", MachineState(game));
        game.RunSeconds(0.5f);
        game.Tap("ButtonMachineOn");
        // A replay would put the animation back near the start of ScaleUp. Having left that state,
        // or being past its half, shows that the second tap did not restart it.
        Assert.True(MachineState(game) != "ScaleUp" || g.AnimMiniGames[3]!.NormalizedTime() > 0.5f, "the start-up was played again");
    }

    [Fact]
    public void The_stick_follows_the_finger_but_its_cotton_point_stays_in_the_bowl()
    {
        using var game = AtTheMachine(tutorial: 2);
        SwitchOn(game);
        var target = Stick(game).AddCottonTarget!;
        // The corners lie far outside the allowed range on each side, so both limits of both axes
        // are put to the test.
        foreach (var corner in new[] { new Vector2(-4f, -9f), new Vector2(4f, 2f), new Vector2(-4f, 2f), new Vector2(4f, -9f) })
        {
            // A radius of 0.01 keeps the finger practically still at the corner, and it stays down
            // so that the point is measured during the drag.
            Stir(game, 1.0f, corner, radius: 0.01f, release: false);
            var p = target.WorldPosition;
            Assert.InRange(p.X, -1.7f - 0.01f, 0.9f + 0.01f);
            Assert.InRange(p.Y, -3.3f - 0.01f, -2.5f + 0.01f);
            game.Backend.InputImpl.PointerHeld = false;
            game.Frame();
        }
    }

    [Fact]
    public void Cotton_grows_only_while_stirring_and_rests_after_half_a_second()
    {
        using var game = AtTheMachine(tutorial: 2);
        SwitchOn(game);
        var stick = Stick(game);
        Stir(game, 1.0f, release: false);
        float grown = stick.Percent;
        // The cotton starts at 0.3 and one second of stirring adds 0.06 to 0.085.
        Assert.InRange(grown, 0.3f + 0.06f, 0.3f + 0.085f);
        Assert.True(stick.CottonShape!.Enabled); // shown from 0.35

        game.RunSeconds(1.5f); // the finger rests on the stick
        // At that rate half a second adds at most about 0.04, so growth over the 1.5 seconds of
        // rest has to stop after roughly the first half second.
        Assert.InRange(stick.Percent, grown, grown + 0.04f);
        Assert.False(stick.animCottonStick!.GetBool("AddCotton"));

        game.Backend.InputImpl.PointerHeld = false;
        game.Frame();
        Assert.False(stick.Dragging);
        float kept = stick.Percent;
        Stir(game, 0.5f);
        Assert.True(stick.Percent > kept); // the next drag goes on from there
    }

    [Fact]
    public void About_nine_seconds_of_stirring_complete_the_cotton_and_the_decoration_stage_begins()
    {
        using var game = AtTheMachine(tutorial: 2);
        SwitchOn(game);
        var stick = Stick(game);
        var g = G(game);
        Stir(game, 9.0f, release: false);
        Assert.False(stick.Finished);
        // The finish falls between 9.0 and 9.6 seconds of stirring. The growth from 0.3 to 1
        // therefore runs at about 0.073 to 0.078 a second.
        Stir(game, 0.6f, release: false);
        Assert.True(stick.Finished);
        Assert.False(CottonStick.bEnableDrag);
        game.Backend.InputImpl.PointerHeld = false;
        game.Frame();

        // Leaves time for the finished stick to travel to its place under DecorationsHolder before
        // its position is compared to two decimals.
        game.RunSeconds(1.3f);
        var end = stick.SceneObject.WorldPosition;
        Assert.Equal(0f, end.X, 2);
        Assert.Equal(-2.2f, end.Y, 2);
        Assert.Equal("DecorationsHolder", stick.SceneObject.Parent!.Name);
        Assert.Equal("AddCottonFinished", MachineState(game));
        Assert.False(SoundManager.Instance!.CottonMachine!.IsPlaying);

        Stir(game, 0.5f);
        Assert.False(stick.Dragging); // no more drags
        game.RunUntil(() => g.GamePhase == 10, 6, "phase 10");
        Assert.NotNull(game.TryFind("ButtonNext"));
        Assert.NotNull(game.TryFind("ButtonReplay"));
        Assert.Null(game.TryFind("Machine"));
        Assert.NotNull(game.TryFind("EdgeShape1"));
        Assert.True(((DecorationTransform)g.decorationTransform!).bMoveDecoratins);
        game.AssertNoErrors();
    }

    [Fact]
    public void In_the_frame_the_cotton_completes_it_keeps_the_previous_frames_size_and_the_bounce_leaves_it_alone()
    {
        using var game = AtTheMachine(tutorial: 2);
        SwitchOn(game);
        var stick = Stick(game);
        var cotton = stick.CottonShape!.SceneObject;
        Stir(game, 9.0f, release: false);
        var input = game.Backend.InputImpl;
        var before = cotton.LocalScale;
        for (int i = 0; !stick.Finished && i < 120; i++)
        {
            // Taken before each frame, so when the loop ends it holds the size from just before
            // the finishing frame.
            before = cotton.LocalScale;
            // The pointer swings 4 units to and fro, because a resting finger stops the growth.
            // The net shift stays within 4 units, and 120 frames bound the loop.
            input.PointerPosition += new Vector2(i % 2 == 0 ? 4 : -4, 0);
            game.Frame();
        }
        Assert.True(stick.Finished);
        Assert.Equal(before, cotton.LocalScale);
        // The kept size is just short of full, which shows that the last step to 1 was not
        // applied.
        Assert.InRange(before.X, 0.98f, 0.99999f);
        input.PointerHeld = false;
        for (int i = 0; i < 90; i++)
        {
            game.Frame();
            // Checked on each of the 90 frames, since a bounce that ended at the same size would
            // escape a single check at the end.
            Assert.Equal(before, cotton.LocalScale);
        }
    }

    [Fact]
    public void The_magic_flavor_cycles_a_rainbow_five_steps_a_frame()
    {
        using var game = AtTheMachine(tutorial: 2, flavor: 4);
        SwitchOn(game);
        var stick = Stick(game);
        Stir(game, 0.1f, release: false);
        var before = stick.Rainbow;
        // A small move keeps the stick stirring for exactly one more frame, so the difference
        // measured is that of a single step.
        game.Backend.InputImpl.PointerPosition += new Vector2(3, 0);
        game.Frame();
        var after = stick.Rainbow;
        // A channel may be rising or falling, so the size of the step is compared and not its
        // sign.
        Assert.Equal(5, Math.Abs(after.R - before.R));
        Assert.Equal(5, Math.Abs(after.G - before.G));
        Assert.Equal(5, Math.Abs(after.B - before.B));
        Assert.Equal(after.ToColor(), stick.AddCottonImage!.Color);
    }

    [Fact]
    public void From_the_home_screen_to_the_decoration_stage()
    {
        using var game = AtTheMachine(fromHome: true);
        SwitchOn(game);
        game.RunSeconds(0.5f);
        // Ten seconds exceeds the 9.6 that are known to complete the cotton.
        Stir(game, 10f);
        game.RunUntil(() => G(game).GamePhase == 10, 8, "phase 10");
        game.AssertNoErrors();
    }

    /// <summary>The world box of what an image draws (its rectangle, turned and scaled).</summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        var m = o.WorldMatrix;
        // The limits start at the opposite extremes, so the first corner replaces both.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        // All four corners are needed: once the image is turned, any of them can be the outermost
        // on a side.
        foreach (var c in new[] { min, min + new Vector2(size.X, 0), min + new Vector2(0, size.Y), min + size })
        {
            var p = Vector2.Transform(c, m);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: x from 0 to 1 against
    /// 1 to 2 gives false. The boxes enclose turned images, so an overlap can be reported where the
    /// drawn shapes just miss each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static void AssertStickWaitsClear(GameHost game)
    {
        var stick = Box(game.Find("StickHolder/StickBack"));
        foreach (var part in new[] { "Machine/Body", "Machine/ButtonMachineOn", "Machine/BowlFront" })
            Assert.False(Overlap(stick, Box(game.Find(part))), $"the waiting stick crosses {part}");
        // the view is ten world units high and 9:16 wide
        Assert.True(stick.Min.Y >= -5f && stick.Max.Y <= 5f && stick.Min.X >= -2.8125f && stick.Max.X <= 2.8125f, $"the stick runs off the screen: {stick}");
    }

    [Fact]
    public void The_stick_waits_clear_of_the_machine_and_goes_back_there_when_let_go()
    {
        using var game = AtTheMachine(tutorial: 2);
        SwitchOn(game);
        game.RunSeconds(0.5f);
        AssertStickWaitsClear(game);
        var rest = Stick(game).SceneObject.WorldPosition;
        Stir(game, 0.8f);
        // The cotton must be unfinished, because a finished stick moves on to the decoration stage
        // instead of returning.
        Assert.True(Stick(game).Percent > 0.1f && !Stick(game).Finished);
        game.RunSeconds(1.5f);
        Assert.Equal(rest, Stick(game).SceneObject.WorldPosition);
        AssertStickWaitsClear(game);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_panel_lights_chase_while_the_head_turns_and_the_gauge_fills_with_the_cotton()
    {
        using var game = AtTheMachine(tutorial: 2);
        var panel = game.Find("Machine/Body").GetComponent<MachinePanel>()!;
        // Each call builds a new array, so two calls give independent snapshots that can be
        // compared.
        float[] Lights() => panel.Lights.Select(l => l!.Color.A).ToArray();
        game.RunSeconds(0.3f);
        Assert.False(panel.Chasing);
        Assert.All(Lights(), a => Assert.Equal(0f, a));
        Assert.Equal(MachinePanel.EmptyAngle, panel.NeedleAngle, 1);

        SwitchOn(game);
        game.RunSeconds(0.5f);
        Assert.True(panel.Chasing);
        var first = Lights();
        game.RunSeconds(0.1f);
        var later = Lights();
        Assert.Contains(first, a => a > 0.9f);
        Assert.NotEqual(first, later);

        // the needle follows the cotton: from empty before any spinning to full when it is done
        Stir(game, 1.0f);
        game.RunSeconds(1f);
        // Rescales Percent so that the starting amount is 0 and full is 1. With a start of 0.3, a
        // Percent of 0.37 gives 0.1, a tenth of the needle's way.
        float grown = (Stick(game).Percent - CottonStick.StartPercent) / (1f - CottonStick.StartPercent);
        Assert.InRange(grown, 0.05f, 0.5f);
        float expected = MachinePanel.EmptyAngle + (MachinePanel.FullAngle - MachinePanel.EmptyAngle) * grown;
        Assert.Equal(expected, panel.NeedleAngle, 0);
        WorkshopJourney.StirToTheEnd(game);
        game.RunSeconds(2f);
        Assert.Equal(MachinePanel.FullAngle, panel.NeedleAngle, 0);
        Assert.False(panel.Chasing);
        game.AssertNoErrors();
    }
}
