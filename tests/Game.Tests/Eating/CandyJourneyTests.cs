/*
 * Follows a candy from the workshop through its two photographs into the eating scene, and tests
 * the photographing on its own. CaptureCottonStickImg keeps the pictures in the static fields
 * cottonStickFinished and cottonStickToys, which carry them past the workshop scene. They are
 * drawn over several frames, and reading the pixels of a pending picture or drawing it completes
 * it, so tests check Capturing or IsPending before touching Pixels. HandOver supplies reference
 * pictures for byte comparison, and EatUp plays the eating part by aiming taps at what the mask
 * still holds.
 */
using System.Numerics;
using CottonCandy.Game.Tests.Workshop;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Eating;

/// <summary>A whole candy: made, photographed, carried to the eating scene, eaten, eaten again.</summary>
public class CandyJourneyTests
{
    private static Gameplay Workshop(GameHost game) => game.Engine.FindObjectOfType<Gameplay>()!;
    private static DecorationsMenuScript Menu(GameHost game) => game.Engine.FindObjectOfType<DecorationsMenuScript>()!;
    /// <summary>
    /// Searched for at each call, because a replay brings a new eating object and a kept reference
    /// would still point to the old one.
    /// </summary>
    private static GamepalyEatCotton Eat(GameHost game) => game.Engine.FindObjectOfType<GamepalyEatCotton>()!;

    /// <summary>Where a world point is in the snapshot's pixels (x from the left, row from the bottom).</summary>
    private static (int X, int Row) SnapshotPixel(Vector3 world)
    {
        // The screen position is used unscaled, so it is a picture position only while screen and
        // snapshot have the same size in pixels. The casts drop the fraction.
        var screen = Camera.Main!.WorldToScreen(world);
        return ((int)screen.X, (int)screen.Y);
    }

    /// <summary>A child of the capture canvas (its decorations holder is switched off for the toys' picture).</summary>
    private static SceneObject Capture(string child) => CaptureCottonStickImg.Instance!.canvas2!.Find(child)!;

    /// <summary>
    /// Pixels are four bytes each, stored row by row, with alpha last. In a picture 1080 wide, (5,
    /// 5) is pixel 5 * 1080 + 5 = 5405, so its alpha is byte 5405 * 4 + 3 = 21623. The position
    /// must lie inside the picture, since an X that is too large would land in another row.
    /// </summary>
    private static byte AlphaAt(Texture t, (int X, int Row) p) => t.Pixels!.Pixels[(p.Row * t.Width + p.X) * 4 + 3];

    private static bool AllTransparent(Texture t)
    {
        var px = t.Pixels!.Pixels;
        // Starting at 3 and stepping by 4 visits the alpha bytes only; colour left in a pixel with
        // alpha 0 does not count.
        for (int i = 3; i < px.Length; i += 4) if (px[i] != 0) return false;
        return true;
    }

    private static void Pick(GameHost game, int group, int item)
    {
        WorkshopJourney.ChooseGroup(game, group);
        game.Tap("Content/Item" + item);
        game.RunSeconds(0.7f);
    }

    /// <summary>Bites what is left, the faint rings included, until the end menu opens.</summary>
    private static int EatUp(GameHost game)
    {
        var eat = Eat(game);
        var view = game.Backend.RenderImpl.ViewSize;
        int bites = 0;
        // The loop ends when the menu opens, when no mask entry above 50 is left, or after 400
        // bites, so a candy that cannot be finished does not hang the test. The returned count
        // does not tell these apart, so the caller has to check the menu.
        while (!eat.EndMenu!.ActiveSelf && bites < 400)
        {
            int i = Array.FindIndex(eat.Mask!, b => b > 50);
            if (i < 0) break;
            // The mask is 400 entries wide and covers a square of 1080 units in a layout of 1080
            // by 1920. Entry 80200 is column 200, row 200; its centre is 200.5 * 2.7 = 541.35 both
            // ways. The tap goes to 541.35 / 1080 = 0.501 of the view's width and, as y is
            // flipped, 1 - 541.35 / 1920 = 0.718 of its height.
            float x = (i % 400 + 0.5f) * 1080f / 400f, y = (i / 400 + 0.5f) * 1080f / 400f;
            game.TapAt(new Vector2(x / 1080f * view.X, (1 - y / 1920f) * view.Y));
            game.RunSeconds(0.34f);
            bites++;
        }
        return bites;
    }

    [Fact]
    public void A_plain_candy_gives_the_cotton_alone_and_a_transparent_toys_picture()
    {
        using var game = WorkshopJourney.Decorating();
        game.Tap("ButtonNext");
        game.RunSeconds(1.1f);
        game.Tap("ButtonNext");
        // The phase changes with the tap itself, while the pictures need the 1.1 seconds that
        // follow.
        Assert.Equal(12, Workshop(game).GamePhase);
        game.RunSeconds(1.1f);
        Assert.Empty(Capture("DecorationsHolder").Children);
        var cotton = CaptureCottonStickImg.cottonStickFinished!;
        Assert.Equal((1080, 1920), (cotton.Width, cotton.Height));
        Assert.True(AllTransparent(CaptureCottonStickImg.cottonStickToys!));
        var centre = SnapshotPixel(game.Find("DecorationsHolder/StickHolder/Cotton").WorldPosition);
        Assert.Equal(255, AlphaAt(cotton, centre));
        // Rows count from the bottom, so 1800 is near the top and 60 near the lower edge. These
        // points lie off the cotton and must be fully transparent, which shows that no background
        // got into the picture.
        foreach (var corner in new[] { (0, 0), (1079, 0), (0, 1919), (1079, 1919), (540, 1800), (540, 60) })
            Assert.Equal(0, AlphaAt(cotton, corner));
    }

    /// <summary>The workshop with a topping on the cotton and a toy beside it, ready for the hand-over.</summary>
    private static GameHost DecoratedWithToy()
    {
        var game = WorkshopJourney.Decorating();
        // The topping is picked before ButtonNext and the toy after it, because the two groups
        // belong to successive phases of the workshop.
        Pick(game, 1, 0);
        game.Tap("ButtonNext");
        game.RunSeconds(1.1f);
        Pick(game, 6, 0);
        return game;
    }

    /// <summary>Both pictures as the hand-over leaves them, its frames this long; and how many it had to finish at once.</summary>
    private static (byte[] Cotton, byte[] Toys, int FinishedEarly) HandOver(float frameSeconds)
    {
        using var game = DecoratedWithToy();
        game.Tap("ButtonNext");
        var capture = CaptureCottonStickImg.Instance!;
        // Frames are run on the engine directly so that their length can be chosen. With a third
        // of a second the loop makes four frames, at 0, 0.33, 0.67 and 1.0.
        for (float t = 0; t < 1.3f; t += frameSeconds) game.Engine.RunFrame(frameSeconds);
        // Checked before Pixels is read, since reading would itself finish a pending picture and
        // hide that the hand-over had not.
        Assert.False(capture.Capturing);
        var cotton = CaptureCottonStickImg.cottonStickFinished!.Pixels!.Pixels;
        var toys = CaptureCottonStickImg.cottonStickToys!.Pixels!.Pixels;
        Assert.Contains(cotton, a => a != 0);
        Assert.Contains(toys, a => a != 0);
        return (cotton, toys, CaptureCottonStickImg.FinishedEarly);
    }

    [Fact]
    public void The_hand_over_makes_the_pictures_over_its_waits_and_a_slow_machine_gets_the_same_ones_at_once()
    {
        var smooth = HandOver(GameHost.FrameTime);
        Assert.Equal(0, smooth.FinishedEarly);
        // with frames of a third of a second the waits end after two frames, long before the last
        // band, so the calls must finish the pictures themselves
        var slow = HandOver(1f / 3f);
        Assert.True(slow.FinishedEarly > 0);
        // Compared byte for byte: how the drawing is spread over frames must leave no trace in the
        // result.
        Assert.Equal(smooth.Cotton, slow.Cotton);
        Assert.Equal(smooth.Toys, slow.Toys);
    }

    /// <summary>
    /// There is one target for each of the two pictures. None exists half a second after the tap
    /// and both do after a full second.
    /// </summary>
    [Fact]
    public void The_photographs_targets_are_made_once_the_wrapping_menu_has_slid_in_and_before_the_next_tap()
    {
        using var game = WorkshopJourney.Decorating();
        var capture = CaptureCottonStickImg.Instance!;
        game.Tap("ButtonNext");
        game.RunSeconds(0.5f);
        Assert.Equal(0, capture.TargetsReady);
        game.RunSeconds(0.5f);
        Assert.Equal(2, capture.TargetsReady);
        // back and on again within the wait: one pair, not two
        using var quick = WorkshopJourney.Decorating();
        var g = Workshop(quick);
        quick.Tap("ButtonNext");
        // Called directly instead of tapped, so that a single frame lies between going back and
        // going on.
        g.ButtonBackClicked();
        quick.Frame();
        g.ButtonNextClicked();
        quick.RunSeconds(1f);
        // Instance is static and must be read again here, because capture still refers to the
        // first game's object.
        Assert.Equal(2, CaptureCottonStickImg.Instance!.TargetsReady);
    }

    [Fact]
    public void Each_picture_is_whole_when_its_call_returns_for_a_reader_of_its_pixels_or_its_first_draw()
    {
        var expected = HandOver(GameHost.FrameTime);
        using var game = DecoratedWithToy();
        var capture = CaptureCottonStickImg.Instance!;
        // In normal play the live decorations are off once the hand-over has begun. This test
        // calls the screenshots without the button, so it has to switch them off itself to match
        // the reference pictures.
        Workshop(game).decorationTransform!.SceneObject.SetActive(false);

        capture.Screenshot1();
        var cotton = CaptureCottonStickImg.cottonStickFinished;
        Assert.NotNull(cotton);
        Assert.True(cotton.IsPending, "the picture was made at once instead of over frames");
        Assert.Equal(expected.Cotton, cotton.Pixels!.Pixels);
        // No frame has run since Screenshot1, so it was the reading of Pixels that ended the
        // capture.
        Assert.False(capture.Capturing);

        // the toys' picture is drawn before anything reads it: its first draw finishes it
        capture.Screenshot2();
        var toys = CaptureCottonStickImg.cottonStickToys;
        Assert.NotNull(toys);
        // Only the flag is read here; touching Pixels would finish the picture before its first
        // draw had the chance.
        Assert.True(toys.IsPending);
        var shown = game.Find("Canvas").AddChild("ShowsTheToys");
        shown.Size = new Vector2(100, 100);
        shown.AddComponent<Image>().Sprite = new Sprite(toys, null, "toys");
        game.Frame();
        Assert.False(capture.Capturing);
        Assert.False(toys.IsPending);
        Assert.Equal(expected.Toys, toys.Pixels!.Pixels);
        // the frame went on drawing after the picture was finished in the middle of it
        Assert.Contains(game.Backend.RenderImpl.LastFrame, q => !q.IntoTarget && ReferenceEquals(q.Texture.Source, toys.Pixels));
    }

    [Fact]
    public void A_whole_candy_from_the_play_button_to_the_end_menu_then_replay_then_home()
    {
        using var game = new GameHost(new GameOptions { BreakPause = TimeSpan.Zero });
        game.Settings.SetInt("TUTORIAL", 2);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        game.Tap("ButtonPlay");
        game.RunUntilScene("Gameplay");
        WorkshopJourney.MakeCotton(game);
        var g = Workshop(game);

        // a topping turned and enlarged with the tool, then a toy off to the side, a bag and a bow
        Pick(game, 1, 0);
        var topping = Assert.Single(Menu(game).Toppings).SceneObject;
        // The turn and size are set away from an untouched item's, so a copy that lost them would
        // fail the comparison further down.
        topping.LocalRotation = 35f;
        topping.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        game.Tap("ButtonNext");
        game.RunSeconds(1.1f);
        Assert.Equal(11, g.GamePhase);
        Pick(game, 6, 0);
        var toy = game.Find("DecorationsHolder/ToysHolder").Children.Single(c => c.Name.StartsWith("_prefabDecoration"));
        // Moved away from the cotton so that one pixel at the toy and one at the cotton can tell
        // the two pictures apart.
        toy.WorldPosition = new Vector3(1.5f, -0.9f, 0);
        Pick(game, 4, 2);
        Pick(game, 5, 0);
        game.RunSeconds(1f);
        // These sprites are taken now because the menu belongs to the workshop; the eating scene
        // must later show the very same objects.
        var bag = Menu(game).CottonBag!.Sprite;
        var bow = Menu(game).Bow!.Sprite;
        var background = Menu(game).Background!.Sprite;
        Assert.NotNull(bag);

        game.Tap("ButtonNext");
        Assert.Equal(12, g.GamePhase);
        Assert.False(g.decorationTransform!.SceneObject.ActiveSelf);
        game.RunSeconds(0.1f);
        game.Tap("ButtonNext");   // a second tap changes nothing
        Assert.Equal(12, g.GamePhase);
        game.RunSeconds(1f);

        // the snapshot: only placed decorations were copied, as pictures with their turn and size
        var copy = Assert.Single(Capture("DecorationsHolder").Children);
        Assert.StartsWith("_prefabDecoration", copy.Name);
        // The copy serves the photograph alone, so it must not bring along the parts that make the
        // live item collide, fall or respond.
        Assert.Null(copy.GetComponent<CircleCollider>());
        Assert.Null(copy.GetComponent<RigidBody>());
        Assert.Null(copy.GetComponent<Decoration>());
        Assert.Equal((35f, topping.LocalScale, topping.Size), (copy.LocalRotation, copy.LocalScale, copy.Size));
        Assert.Single(Capture("ToysHolder").Children);
        var finished = CaptureCottonStickImg.cottonStickFinished!;
        var toys = CaptureCottonStickImg.cottonStickToys!;
        // Both positions are worked out while the workshop's camera and objects are still there.
        var toyPixel = SnapshotPixel(toy.WorldPosition);
        var cottonPixel = SnapshotPixel(game.Find("DecorationsHolder/StickHolder/Cotton").WorldPosition);
        Assert.Equal(255, AlphaAt(finished, SnapshotPixel(topping.WorldPosition)));
        Assert.Equal(0, AlphaAt(finished, toyPixel));
        Assert.True(AlphaAt(toys, toyPixel) > 200);
        Assert.Equal(0, AlphaAt(toys, cottonPixel));
        Assert.Equal(0, AlphaAt(finished, (5, 5)));
        Assert.Equal(0, AlphaAt(toys, (5, 5)));

        game.RunUntilScene("Gameplay2");
        // The wrapping and stick travel between the scenes in static fields of GamepalyEatCotton,
        // which are filled by the time the new scene is reached.
        Assert.Same(bag, GamepalyEatCotton.CottonBagSprite);
        Assert.Same(bow, GamepalyEatCotton.BowSprite);
        Assert.Same(background, GamepalyEatCotton.BackgroundSprite);
        Assert.NotNull(GamepalyEatCotton.StickSprite);

        // Runs once for the first visit and once after the replay. It captures the workshop's
        // pictures and sprites, so both rounds must show the same objects; what has been eaten is
        // tracked in the mask, which is why the pictures can serve again.
        void EatAndCheck()
        {
            var eat = Eat(game);
            game.RunUntil(() => eat.MaskReady && !game.InputBlocked, 4, "the eating scene");
            Assert.Same(finished, eat.cottonImage!.Texture);
            Assert.Same(toys, eat.toysImage!.Texture);
            Assert.Same(bag, eat.ImageCottonBag!.Sprite);
            Assert.True(eat.ImageCottonBag.Enabled && eat.ImageBow!.Enabled);
            Assert.Same(background, eat.ImageBackground!.Sprite);
            Assert.True(eat.animCottonWrapping!.SceneObject.ActiveSelf, "the candy arrives wrapped");
            Assert.NotNull(eat.cottonImage.Material!.GetTexture("_AlphaTex"));
            game.RunSeconds(1.2f);
            // An interstitial card would lie over the scene, so this must hold before the tap that
            // starts the eating.
            Assert.Null(game.TryFind("AdScreen/InterstitialCard"));
            game.Tap("ButtonTapToEat");
            game.RunUntil(() => eat.EnableEat, 3, "the unwrapping");
            Assert.False(eat.animCottonWrapping.SceneObject.ActiveSelf);
            int start = eat.ActivePixelsCount;
            Assert.True(start > 10_000, $"only {start} candy pixels");
            int bites = EatUp(game);
            Assert.True(eat.EndMenu!.ActiveSelf, $"not eaten after {bites} bites");
            // The limits are loose: at least 4, so that a single tap cannot clear the candy, and
            // well below the 400 at which EatUp gives up.
            Assert.InRange(bites, 4, 200);
        }

        EatAndCheck();
        var first = Eat(game);
        // Read after the candy was eaten, yet compared below with a fresh one, so
        // ActivePixelsCount must keep the starting amount and not fall with the bites.
        int firstCount = first.ActivePixelsCount;
        game.RunSeconds(0.6f);
        game.Tap("PopUps/EndMenu/AnimationHolder/Body/ButtonReplay");
        // The old scene's object can still be found for a while after the tap, so the wait asks
        // for a different one whose mask is ready.
        game.RunUntil(() => game.Engine.FindObjectOfType<GamepalyEatCotton>() is { } e && e != first && e.MaskReady, 6, "the candy again");
        // replaying asks for an interstitial: its card waits over the scene until closed
        game.RunSeconds(1.5f);
        Assert.NotNull(game.TryFind("AdScreen/InterstitialCard"));
        // The card has to be closed before EatAndCheck runs again, because that asserts that none
        // is showing.
        game.Tap("AdScreen/InterstitialCard/ButtonClose");
        Assert.Equal(firstCount, Eat(game).ActivePixelsCount);
        EatAndCheck();
        game.RunSeconds(0.6f);
        game.Tap("PopUps/EndMenu/AnimationHolder/Body/ButtonHome");
        game.RunUntilScene("HomeScene", 6);
    }
}
