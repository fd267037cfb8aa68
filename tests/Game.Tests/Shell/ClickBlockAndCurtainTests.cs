/*
 * Checks the two objects that keep input and scenes in step: BlockClicks, which blocks input at
 * once or after a delay, and LevelTransition, the curtain that closes, loads the pass-through
 * scene and then the target. Both are reached through a static Instance; the curtain stays the
 * same object across scene loads, while the blocker takes up the new scene's BlockAll. The blocker
 * holds one pending change, and a later delayed call replaces it. Most checks are made shortly
 * before and shortly after a moment on the game's clock, so the step lengths matter.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

public class ClickBlockAndCurtainTests
{
    /// <summary>
    /// Asserts that input is live before handing the host over, so a block seen later was caused by
    /// the test itself.
    /// </summary>
    private static GameHost AtHome()
    {
        var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        Assert.False(game.InputBlocked);
        return game;
    }

    /// <summary>
    /// Looks the instance up at each use, so nothing is held over from an earlier host.
    /// </summary>
    private static BlockClicks Blocker => BlockClicks.Instance!;

    /// <summary>
    /// Reads the flag given to the animator, which is the state the curtain was told to take and
    /// not how far its movement has got.
    /// </summary>
    private static bool CurtainClosed => LevelTransition.Instance!.anim!.GetBool("bClose");

    [Fact]
    public void Releasing_at_once_does_not_cancel_the_pending_release()
    {
        using var game = AtHome();
        Blocker.SetBlockAll(true);
        // The release is due at 1 s. The immediate release at 0.3 s does not cancel it, so the
        // block set right after that still holds at 0.9 s and is gone at 1.05 s.
        Blocker.SetBlockAllDelay(1f, false);
        game.RunSeconds(0.3f);
        Blocker.SetBlockAll(false);
        Assert.False(game.InputBlocked);

        Blocker.SetBlockAll(true); // blocked again without a release of its own
        game.RunSeconds(0.6f);
        Assert.True(game.InputBlocked);
        game.RunSeconds(0.15f); // the first release still comes at its time
        Assert.False(game.InputBlocked);
    }

    /// <summary>
    /// Both orders are needed. With 0.3 then 1.0, input is still blocked at 0.9 s, so the earlier
    /// release was dropped. With 1.0 then 0.3, input is free at 0.35 s, so the later call does not
    /// wait for the first.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.0f)]
    [InlineData(1.0f, 0.3f)]
    public void Of_two_delayed_releases_only_the_second_ones_time_counts(float first, float second)
    {
        using var game = AtHome();
        Blocker.SetBlockAll(true);
        Blocker.SetBlockAllDelay(first, false);
        Blocker.SetBlockAllDelay(second, false);
        game.RunSeconds(second - 0.1f);
        Assert.True(game.InputBlocked);
        game.RunSeconds(0.15f);
        Assert.False(game.InputBlocked);
    }

    [Fact]
    public void A_dropped_delayed_change_never_happens()
    {
        using var game = AtHome();
        // The block due at 0.2 s is replaced by a release due at 0.6 s. At 0.4 s input is still
        // live, so replacing works even when the two calls ask for opposite states.
        Blocker.SetBlockAllDelay(0.2f, true);
        Blocker.SetBlockAllDelay(0.6f, false);
        game.RunSeconds(0.4f);
        Assert.False(game.InputBlocked);
    }

    [Fact]
    public void After_a_scene_change_the_blocker_drives_the_new_scenes_block_all()
    {
        using var game = AtHome();
        // Kept so that the blocker can be shown to have moved to another object after the load.
        var homeBlocker = Blocker.BlockAll!;
        game.Find("Canvas").GetComponent<MenuManager>()!.LoadScene("Gameplay");
        game.RunUntilScene("Gameplay");
        game.RunSeconds(1.2f);
        Assert.False(game.InputBlocked);

        // A blocker still holding the home scene's object would leave the workshop's input live
        // here.
        Blocker.SetBlockAll(true);
        Assert.True(game.InputBlocked);
        Assert.NotSame(homeBlocker, Blocker.BlockAll);
        Assert.Equal("Gameplay", Blocker.BlockAll!.SceneObject.Scene.Name);
        Blocker.SetBlockAllDelay(0.2f, false);
        game.RunSeconds(0.25f);
        Assert.False(game.InputBlocked);
    }

    [Fact]
    public void While_the_curtain_closes_a_second_change_is_ignored_whatever_it_names()
    {
        using var game = AtHome();
        var scenes = new List<string>();
        game.Engine.SceneLoaded += s => scenes.Add(s.Name);
        var curtain = LevelTransition.Instance!;
        curtain.HideSceneAndLoadNext("Gameplay");
        Assert.True(CurtainClosed);
        game.RunSeconds(0.6f);
        // Names a different scene from the first request, so that a request that got through would
        // show in nextLevelName and in the list of loads. The tap on the play button tries the
        // same by another way.
        curtain.HideSceneAndLoadNext("HomeScene");
        game.Tap("ButtonPlay");
        Assert.NotNull(HomeScene.Instance);

        game.RunUntilScene("Gameplay", 2f);
        Assert.Null(HomeScene.Instance); // cleared before the pass-through scene
        Assert.False(curtain.bLoadScene);
        Assert.Equal("Gameplay", LevelTransition.nextLevelName);
        // The extra 3 s give an ignored request time to show up as a third load.
        game.RunSeconds(3f);
        Assert.Equal(new[] { "TransitionScene", "Gameplay" }, scenes);
        Assert.Same(curtain, LevelTransition.Instance);
        Assert.False(CurtainClosed); // the workshop opened it
        game.AssertNoErrors();
    }

    [Fact]
    public void The_curtain_can_close_and_open_without_a_scene_change()
    {
        using var game = AtHome();
        var curtain = LevelTransition.Instance!;
        // Measured from this call, the curtain is still closed at 1.9 s and opening at 2.05 s.
        // Input stays blocked while it opens and is free by 3.1 s, so the block outlasts the order
        // to open by about a second.
        curtain.HideAndShowSceneWithoutLoading();
        Assert.True(CurtainClosed);
        Assert.True(game.InputBlocked);
        Assert.False(curtain.bLoadScene);
        game.RunSeconds(1.9f);
        Assert.True(CurtainClosed);
        game.RunSeconds(0.15f);
        Assert.False(CurtainClosed);
        Assert.True(game.InputBlocked);
        game.RunSeconds(1.05f);
        Assert.False(game.InputBlocked);
        Assert.Equal("HomeScene", game.Scene);
    }

    [Fact]
    public void A_run_started_in_the_pass_through_scene_treats_its_curtain_as_a_copy()
    {
        // The pass-through scene has a curtain of its own. Only the persistent one may remain, and
        // with no change requested the game stays where it started.
        using var game = new GameHost(new GameOptions { StartScene = "TransitionScene" });
        game.RunUntilScene("TransitionScene");
        game.RunSeconds(1f);
        Assert.Equal("TransitionScene", game.Scene);
        var curtain = Assert.Single(game.Engine.FindObjectsOfType<LevelTransition>());
        Assert.Same(LevelTransition.Instance, curtain);
        Assert.Equal(Engine.PersistentSceneName, curtain.SceneObject.Scene.Name);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_curtain_copy_of_a_later_scene_removes_itself()
    {
        using var game = AtHome();
        var curtain = LevelTransition.Instance!;
        var copy = game.Engine.ActiveScene!.CreateObject("AnotherCurtain").AddComponent<LevelTransition>();
        // One frame is enough for the copy to notice the existing instance and destroy itself.
        // Instance must not be taken over by the newcomer, or the running curtain would be lost.
        game.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Same(curtain, LevelTransition.Instance);
    }

    [Fact]
    public void A_tap_while_blocked_is_answered_at_the_finger_and_the_buttons_hop_when_live_again()
    {
        using var game = AtHome();
        var answer = game.Find("Canvas/BlockAll").GetComponent<TapAnswer>()!;
        var sparkle = answer.Sparkle!;
        var play = game.Find("ButtonPlay");
        Blocker.SetBlockAll(true);
        // A block of this length ends with a hop of the live buttons, while the 0.2 s block
        // further down ends without one.
        Blocker.SetBlockAllDelay(1f, false);
        game.Frame();
        // a tap on the play button while blocked: no scene change, but a sparkle where it landed
        game.Tap("ButtonPlay");
        Assert.Equal(1, answer.Answered);
        Assert.True(sparkle.ParticleCount > 0);
        var at = sparkle.SceneObject.WorldPosition;
        // The tap is aimed at the play button, so the sparkle must sit at its centre, to one
        // decimal place.
        Assert.Equal(play.WorldPosition.X, at.X, 1);
        Assert.Equal(play.WorldPosition.Y, at.Y, 1);
        Assert.True(answer.Tick!.IsPlaying);
        Assert.Equal("HomeScene", game.Scene);

        int hops = answer.Hops;
        game.RunSeconds(1f);
        Assert.False(game.InputBlocked);
        Assert.True(answer.Hops > hops, "the live buttons hop when the block ends");
        // a short block (the sound button's) ends without a hop, and live taps are not answered
        hops = answer.Hops;
        Blocker.SetBlockAll(true);
        Blocker.SetBlockAllDelay(0.2f, false);
        game.RunSeconds(0.3f);
        Assert.Equal(hops, answer.Hops);
        game.Tap("ButtonPlay");
        Assert.Equal(1, answer.Answered);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_play_button_does_not_wiggle_for_a_tap_while_input_is_blocked()
    {
        using var game = AtHome();
        // The wiggle turns the button's parent, so the rotation is read there and not on the
        // button.
        var wiggle = game.Find("ButtonPlay").Parent!;
        Assert.NotNull(wiggle.GetComponent<CottonCandy.Game.Scenes.Wiggle>());
        Blocker.SetBlockAll(true);
        Blocker.SetBlockAllDelay(6f, false);
        // 5.5 s at 60 frames a second is 330 frames, all inside the 6 s block. Rotation is checked
        // on each frame because a short wiggle could fall between coarser checks.
        for (int i = 0; i < 5.5f * 60; i++)
        {
            game.Frame();
            Assert.Equal(0f, wiggle.LocalRotation);
        }
        game.RunSeconds(0.6f);
        Assert.False(game.InputBlocked);
        bool wiggled = false;
        // Waits up to 4.5 s, or 270 frames, and stops at the first turn. This shows the button
        // does wiggle when live, so the stillness above means something.
        for (int i = 0; i < 4.5f * 60 && !wiggled; i++)
        {
            game.Frame();
            wiggled = wiggle.LocalRotation != 0f;
        }
        Assert.True(wiggled, "live again, the button invites a tap");
    }
}
