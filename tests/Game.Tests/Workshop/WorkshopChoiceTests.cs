/*
 * Plays the workshop's choices of shape, stick and flavor in a simulated game and checks the
 * phase, the stored unlocks and the look of the machine that results. Workshop opens the scene in
 * phase 1; ChooseShape and ChooseStick lead on to phases 2 and 3, and a tap on a flavor to phase 4
 * and then 6, so the helpers have to be called in that order. A locked item opens a pop-up
 * instead, which WatchVideoToTheEnd carries through to the reward. Selections and unlocks live in
 * the static GameData, with item numbers from 1 and array indices from 0.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Workshop;

public class WorkshopChoiceTests
{
    private static GameHost Workshop(AdsMode ads = AdsMode.Ready)
    {
        // The zero pause leaves no waiting time between ad breaks, so a test can reach an ad soon
        // after the start.
        var game = new GameHost(new GameOptions { StartScene = "Gameplay", Ads = ads, BreakPause = TimeSpan.Zero });
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.6f); // arrival played, the networks' first loads done
        return game;
    }

    private static Gameplay G(GameHost game) => game.Engine.FindObjectOfType<Gameplay>()!;

    private static void ChooseShape(GameHost game, int shape)
    {
        game.Tap("ButtonShape" + shape);
        // The shelf may be present while input is still blocked; a tap at that moment would be
        // lost, so both conditions are awaited.
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.2f);
    }

    /// <summary>
    /// The stick must be unlocked. A locked one opens the video pop-up, the flavor shelf does not
    /// come and the wait runs out.
    /// </summary>
    private static void ChooseStick(GameHost game, int stick)
    {
        game.Tap("StickSlot" + stick);
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null && game.TryFind("StickScreen") is null, 8, "the flavor shelf");
        game.RunSeconds(0.2f);
    }

    private static void WatchVideoToTheEnd(GameHost game)
    {
        // The pop-up must already be opening when this is called; the delay lets it settle before
        // its yes button is tapped.
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
        // This watches for the video's absence, so it relies on the tap having put the video on
        // the screen. The extra frame afterwards lets the reward take effect before a test looks
        // at it.
        game.RunUntil(() => game.TryFind("AdScreen/RewardedVideo") is null, 8, "the video to end");
        game.Frame();
    }

    /// <summary>
    /// The lock is an image below the slot's first child, and its position differs by shelf: child
    /// 5 on a stick, child 8 on a flavor. It is shown or hidden by enabling the image, so the
    /// object is present in both cases.
    /// </summary>
    private static bool LockShown(GameHost game, string slot, int child) =>
        game.Find(slot).GetChild(0).GetChild(child).GetComponent<Image>()!.Enabled;

    [Fact]
    public void The_workshop_opens_on_the_shape_screen_with_only_the_home_button()
    {
        using var game = Workshop();
        var g = G(game);
        Assert.Equal(1, g.GamePhase);
        // Zero means that nothing is chosen yet, since real items count from 1.
        Assert.Equal((0, 0, 0), (GameData.SelectedShape, GameData.SelectedStick, GameData.SelectedFlavor));
        Assert.NotNull(game.TryFind("ButtonHome"));
        Assert.Null(game.TryFind("ButtonNext"));
        Assert.Null(game.TryFind("ButtonBack"));
        Assert.Null(game.TryFind("ButtonReplay"));
        Assert.Null(game.TryFind("StickScreen"));
        Assert.False(game.InputBlocked);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_shape_is_chosen_once_and_the_stick_shelf_arrives()
    {
        using var game = Workshop();
        game.Tap("ButtonShape2");
        Assert.Equal(2, G(game).GamePhase);
        Assert.Equal(2, GameData.SelectedShape);
        game.Tap("ButtonShape3"); // the screen is blocked, and the choice is made anyway
        // Calling the handler directly goes round the input block, so this checks that the handler
        // itself refuses a second choice.
        G(game).ButtonChooseShapeClicked(4);
        Assert.Equal(2, GameData.SelectedShape);
        game.RunUntil(() => game.TryFind("StickShelf") is not null, 4, "the stick shelf");
        game.RunSeconds(1.5f);
        Assert.Null(game.TryFind("ShapeScreen"));
        Assert.Equal(1f, game.Find("StickShelf").GetComponent<AlphaGroup>()!.Alpha, 2);
        // The shape screen is gone for TryFind by now, so the icon is reached by its full path
        // below the canvas.
        var icon = game.Find("Canvas").Find("Games/ShapeScreen/ShapeArrival/ShapeButtons/ButtonShape2/ShapeHolder1/ShapeIcon");
        Assert.Equal(Vector3One, icon!.LocalScale); // back in its place, its normal size
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void A_locked_stick_offers_a_video_that_unlocks_it_for_good()
    {
        using var game = Workshop();
        ChooseShape(game, 1);
        Assert.True(LockShown(game, "StickSlot2", 5));
        game.Tap("StickSlot2");
        // Tapping a locked stick must not select it; the dialog merely remembers which item the
        // video is for.
        Assert.Equal(0, GameData.SelectedStick);
        Assert.Equal(2, UnlockDialog.Instance!.itemNo);
        Assert.NotNull(game.TryFind("PopUpWatchAdStick"));
        // the pop-up shows the stick the video unlocks, fitted into its box
        var picture = game.Find("PopUpWatchAdStick/" + CottonCandy.Game.Scenes.PopUps.ItemPicturePath);
        Assert.Equal("stick/2", picture.GetComponent<Image>()!.Sprite!.Name);
        var box = CottonCandy.Game.Scenes.PopUps.ItemPictureBox;
        // The picture may not exceed the box in either direction, and the next check wants it to
        // reach the box in at least one. Together they describe a fit that keeps the proportions,
        // with half a unit allowed for rounding.
        Assert.True(picture.Size.X <= box.X + 0.5f && picture.Size.Y <= box.Y + 0.5f, $"{picture.Size} overflows {box}");
        Assert.True(picture.Size.X >= box.X - 0.5f || picture.Size.Y >= box.Y - 0.5f, $"{picture.Size} does not fill {box}");

        WatchVideoToTheEnd(game);
        Assert.True(GameData.UnlockedSticks[1]);
        Assert.False(LockShown(game, "StickSlot2", 5));
        // The stored list holds array indices, so the 1 in it is stick 2, the one just unlocked.
        Assert.Equal("0;1;2;5;7;8;10", game.Settings.GetString("Data8"));
        Assert.True(SoundManager.Instance!.UnlockedDecoration!.IsPlaying);
        game.AssertNoErrors();

        game.RunSeconds(0.6f);
        game.Tap("StickSlot2");
        Assert.Equal(2, GameData.SelectedStick);
        Assert.Equal(3, G(game).GamePhase);

        // Checks that the unlock is still there after a restart, not just in the running session.
        game.Restart();
        Assert.True(GameData.UnlockedSticks[1]);
    }

    [Fact]
    public void A_locked_flavor_is_unlocked_by_a_video_and_stored_under_its_own_key()
    {
        using var game = Workshop();
        ChooseShape(game, 1);
        ChooseStick(game, 1);
        Assert.True(LockShown(game, "FlavorSlot4", 8));
        game.Tap("FlavorSlot4");
        Assert.Equal(0, GameData.SelectedFlavor);
        WatchVideoToTheEnd(game);
        Assert.True(GameData.UnlockedFlavors[3]);
        Assert.False(LockShown(game, "FlavorSlot4", 8));
        // The 3 is the index of flavor 4. Sticks are stored under Data8, which must stay absent so
        // that a flavor's reward cannot unlock a stick.
        Assert.Equal("0;2;3;5;7;8;10", game.Settings.GetString("Data9"));
        Assert.False(game.Settings.HasKey("Data8"));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_tap_the_arriving_shelf_swallows_opens_nothing_and_the_pop_up_shows_the_jar_its_video_unlocks()
    {
        // What a child met: Magic tapped while the jars still arrive (input is held until the
        // stick is back on its shelf), then a tap where the pop-up's yes button would be, which
        // lies on Watermelon. The pop-up that opens must show Watermelon, not look like Magic's.
        using var game = Workshop();
        ChooseShape(game, 1);
        game.Tap("StickSlot1");
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null, 8, "the flavor shelf");
        // The position is kept and tapped as a bare point, as a finger would do it, whatever lies
        // there at that moment.
        var magic = game.ViewPointOf(game.Find("FlavorSlot4"));
        game.RunSeconds(0.5f);
        game.TapAt(magic);
        Assert.Null(game.TryFind("PopUpWatchAdStick"));

        // By now the shelf has settled and takes input, so the same kind of tap reaches the jar.
        game.RunSeconds(1.5f);
        game.TapAt(game.ViewPointOf(game.Find("FlavorSlot10")));
        Assert.Equal(10, UnlockDialog.Instance!.itemNo);
        var picture = game.Find("PopUpWatchAdStick/" + CottonCandy.Game.Scenes.PopUps.ItemPicturePath).GetComponent<Image>()!;
        Assert.Equal("flavor/jar_10", picture.Sprite!.Name);
        WatchVideoToTheEnd(game);
        Assert.True(GameData.UnlockedFlavors[9]);
        // Guards against the swallowed tap being remembered: the reward goes to item 10, index 9,
        // and flavor 4 stays locked.
        Assert.False(GameData.UnlockedFlavors[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(12)]
    public void A_reward_in_a_phase_without_a_choice_only_plays_the_unlock_sound(int phase)
    {
        using var game = Workshop();
        var g = G(game);
        // The phase is set by hand, without its screens, because the reward is directed by the
        // phase alone: 2 is the stick choice and 3 the flavor choice, and neither is among the
        // cases here.
        g.GamePhase = phase;
        // Copies are needed because an unlock changes the arrays in place; comparing the same
        // array with itself would pass whatever happened.
        var sticks = (bool[])GameData.UnlockedSticks.Clone();
        var flavors = (bool[])GameData.UnlockedFlavors.Clone();
        g.EndWatchingVideo();
        Assert.Equal(sticks, GameData.UnlockedSticks);
        Assert.Equal(flavors, GameData.UnlockedFlavors);
        Assert.True(SoundManager.Instance!.UnlockedDecoration!.IsPlaying);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 3)]
    public void A_plain_flavor_tints_the_machine_and_the_cotton_with_its_colour(int flavor, int shape)
    {
        using var game = Workshop();
        ChooseShape(game, shape);
        // Stick 3 and flavors 1 and 6 are open without a video, so the walk to the machine is not
        // interrupted.
        ChooseStick(game, 3);
        game.Tap("FlavorSlot" + flavor);
        var g = G(game);
        game.RunUntil(() => g.GamePhase == 6, 12, "the machine");
        var c = WorkshopArt.ParticleColor(flavor);
        Assert.All(g.CottonImages.Take(7), img => Assert.Equal(c, img!.Color));
        // The eighth image is tinted halfway to white in each channel, alpha included: a channel
        // of 0.5 becomes 0.75.
        Assert.Equal(new Color((1 + c.R) / 2, (1 + c.G) / 2, (1 + c.B) / 2, (1 + c.A) / 2), g.CottonImages[7]!.Color);
        Assert.Equal(c, g.CottonSpriteSugar!.Color);
        Assert.Equal(c, g.cottonStick!.CottonShape!.Color);
        // Same compares the object itself, so the cotton must use the very sprite held in the
        // list, at index shape minus 1.
        Assert.Same(g.ShapeSprites[shape - 1], g.cottonStick.CottonShape.Sprite);
        Assert.Equal("flavor/cream_" + flavor, g.FlavorCream!.Sprite!.Name);
        Assert.Equal("stick/3", g.cottonStick.SceneObject.GetChild(0).GetComponent<Image>()!.Sprite!.Name);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_magic_flavor_gives_white_rainbow_sprites_and_moves_its_emitters()
    {
        GameHost game = Workshop();
        using (game)
        {
            // Storing index 3 and reading the data again unlocks flavor 4 without a video. It has
            // to happen before the flavor is tapped.
            game.Settings.SetString("Data9", "3");
            GameData.Init();
            ChooseShape(game, 4);
            ChooseStick(game, 1);
            game.Tap("FlavorSlot4");
            var g = G(game);
            game.RunUntil(() => g.GamePhase == 6, 12, "the machine");
            // The rainbow is in the magic sprites themselves, so the tint must be white to leave
            // their colours unchanged.
            Assert.All(g.CottonImages.Take(7), img => Assert.Equal(Color.White, img!.Color));
            Assert.Same(g.ShapeSpritesMagic[3], g.cottonStick!.CottonShape!.Sprite);
            Assert.Equal(Color.White, g.cottonStick.CottonShape.Color);
            // The two emitters trade places: the plain one is put away in psHolder and the magic
            // one sits beside the cream.
            Assert.Same(g.psHolder, g.PSFlavor!.SceneObject.Parent);
            Assert.Same(g.FlavorCream!.SceneObject.Parent, g.PSFlavorMagic!.SceneObject.Parent);
        }
    }

    [Fact]
    public void Through_the_three_choices_the_machine_arrives_and_its_switch_comes_last()
    {
        using var game = Workshop();
        ChooseShape(game, 1);
        ChooseStick(game, 1);
        game.Tap("FlavorSlot1");
        var g = G(game);
        Assert.Equal(4, g.GamePhase);
        // Input is blocked from the flavor tap until the switch has arrived, which the later check
        // of the same flag confirms.
        Assert.True(game.InputBlocked);
        game.RunUntil(() => g.GamePhase == 6, 8, "phase 6");
        Assert.Null(game.TryFind("ShapeScreen"));
        Assert.Null(game.TryFind("StickScreen"));
        game.RunUntil(() => game.TryFind("MachineScreen") is not null, 3, "the machine screen");
        game.RunSeconds(2f);
        Assert.Null(game.TryFind("FlavorScreen"));
        // The switch comes last, so this long wait covers the machine's whole arrival before input
        // is expected back.
        game.RunSeconds(8.5f);
        Assert.False(game.InputBlocked);
        Assert.InRange(game.Find("ButtonMachineOn").LocalScale.X, 0.85f, 1.1f); // popped in (and breathing with the hint)
        game.AssertNoErrors();
    }

    [Fact]
    public void The_home_button_stops_everything_and_asks_for_an_interstitial_on_the_way_home()
    {
        using var game = Workshop();
        game.Tap("ButtonShape1");
        game.RunSeconds(0.5f);
        var g = G(game);
        game.RunSeconds(1.5f); // the release after the tap
        // The machine stage is not reached here, so its sound is started by hand to give the home
        // button something to stop.
        SoundManager.Instance!.CottonMachine!.Play();
        g.btnHomeClicked();
        Assert.Empty(game.Engine.Exceptions);
        Assert.False(SoundManager.Instance.CottonMachine.IsPlaying);
        Assert.True(LevelTransition.Instance!.bLoadScene);
        // The log entry is the evidence that the interstitial was opened on the way out.
        Assert.Contains("HandleAdOpened event received", game.LogTexts);
        game.RunUntilScene("HomeScene", 3);
    }

    [Fact]
    public void Replay_reloads_the_workshop_in_phase_one_with_the_choices_reset()
    {
        using var game = Workshop();
        ChooseShape(game, 2);
        G(game).ButtonReplayClicked();
        Assert.DoesNotContain("HandleAdOpened event received", game.LogTexts);
        var scenes = new List<string>();
        // The scene's name is Gameplay before and after, so the load event is what tells the new
        // scene from the old one. The listener is added before any further frame runs, so the
        // reload cannot be missed.
        game.Engine.SceneLoaded += s => scenes.Add(s.Name);
        game.RunUntil(() => scenes.Contains("Gameplay"), 3, "the reload");
        // Two frames let the new scene start before its Gameplay object and the reset choices are
        // read.
        game.Frames(2);
        Assert.Equal(1, G(game).GamePhase);
        Assert.Equal(0, GameData.SelectedShape);
    }

    [Fact]
    public void Next_and_back_outside_the_decoration_stage_only_click()
    {
        using var game = Workshop();
        var g = G(game);
        // Both handlers are called directly, as neither button is shown in phase 1. The phase must
        // stay as it was, with the click sound the one visible effect checked.
        g.ButtonNextClicked();
        g.ButtonBackClicked();
        Assert.Equal(1, g.GamePhase);
        Assert.True(SoundManager.Instance!.ButtonClick!.IsPlaying);
    }
}
