/*
 * Drives the game through its screens with a scripted pointer, saves screenshots along the way and
 * asserts on a few of them. Each test builds its own WindowGameHost, waits for a scene, then
 * alternates taps, timed runs and shots. Waits count fixed frames of 1/60 second, so every delay
 * is game time and has to outlast the animation before it. The steps depend on each other in
 * order, because a tap needs its target to be on screen already. The workshop test goes furthest:
 * it makes a candy, compares the two captured pictures with the source sprites through the private
 * helpers, and then eats the candy.
 */
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>Walks the screens in a real window and keeps a screenshot of each for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public class ScreenTourTests
{
    /// <summary>
    /// Click calls the button directly, while Tap in the other tests goes through the pointer and
    /// hit testing, so this test proves nothing about whether these buttons can be reached by
    /// touch.
    /// </summary>
    [WindowFact]
    public void Pop_ups_and_the_rewarded_video()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(2.6f);
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpMessage("Hello!", "Pop-ups open with a little bounce.");
        game.RunSeconds(0.6f);
        var message = game.Shot("popup-message");
        // An evenly coloured picture has variance 0. More than 100 means the sampled brightness
        // has a standard deviation above 10, so something was really drawn.
        Assert.True(Pixels.Variance(message) > 100);

        game.Click("PopUps/PopUpMessage/AnimationHolder/Body/ButtonOk");
        game.RunSeconds(0.6f);
        var menus = game.Find("Canvas").GetComponent<MenuManager>()!;
        menus.ShowPopUpWatchAdStick(2);
        menus.ShowWatchAdItemPicture(CottonCandy.Game.Scenes.GameArt.Sprite("stick/2"));
        game.RunSeconds(0.6f);
        game.Shot("popup-watch-video");
        game.Click("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
        game.RunSeconds(2.5f);
        var video = game.Shot("rewarded-video");
        Assert.NotNull(game.Engine.FindObject("AdScreen/RewardedVideo"));
        // Changed samples every fifth pixel both ways and counts one as different when its red,
        // green and blue differences add up to more than 60. Over a fifth of the samples must
        // differ.
        Assert.True(Pixels.Changed(message, video) > 0.2, "the video screen looks like the message screen");
    }

    /// <summary>
    /// Locks the gate with wrong answers, then calls the gate's Opening directly to show its two
    /// notes. Only the lockout is asserted; the notes are just kept as pictures.
    /// </summary>
    [WindowFact]
    public void The_grown_ups_gate_its_lockout_and_its_note_for_the_grown_up()
    {
        var address = new Uri("https://distributor.test/privacy");
        using var game = new WindowGameHost(new GameOptions { Addresses = new DistributorAddresses(null, address) });
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        game.Tap("ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Tap("ButtonPrivacyPolicy");
        game.RunSeconds(0.6f);
        game.Tap("ButtonWebPage");
        game.RunSeconds(0.5f);
        var gate = game.Engine.FindObjectOfType<CottonCandy.Game.GateScreen>()!;
        var asking = game.Shot("gate-asking");
        for (int i = 0; i < CottonCandy.Game.GateLockout.TriesBeforeLockout; i++)
        {
            // One more than the expected answer is always wrong. If Expected were 12, this would
            // tap Key1 and then Key3. Expected is read again on each try, so a new question still
            // gets a wrong answer.
            foreach (char d in (gate.Expected + 1).ToString()) game.Tap("Keypad/Keys/Key" + d);
            // The extra 0.1 second carries the run past the pause after a wrong answer, before the
            // next try starts typing.
            game.RunSeconds(CottonCandy.Game.GateScreen.WrongPauseSeconds + 0.1f);
        }
        game.RunSeconds(0.3f);
        Assert.True(gate.IsLocked);
        var locked = game.Shot("gate-locked");
        Assert.True(Pixels.Changed(asking, locked) > 0.01, "the lockout does not show");

        gate.Cancel();
        game.RunSeconds(0.2f);
        // Nothing ever completes this task, so the gate stays in the state of waiting for the page
        // to open while the picture is taken.
        game.Engine.App.Gate!.Opening(address, new TaskCompletionSource<bool>().Task);
        game.RunSeconds(0.5f);
        game.Shot("gate-opening-note");
        game.Tap("Note/ButtonOk");
        game.RunSeconds(0.2f);
        // This task is already finished with false, which brings up the note for a page that could
        // not be opened.
        game.Engine.App.Gate!.Opening(address, Task.FromResult(false));
        game.RunSeconds(0.5f);
        game.Shot("gate-no-browser-note");
    }

    [WindowFact]
    public void The_curtain_between_scenes_and_the_interstitial_card()
    {
        // With BreakPause at zero, the card asserted at the end has to appear after a workshop
        // visit of under three seconds.
        using var game = new WindowGameHost(new GameOptions { BreakPause = TimeSpan.Zero });
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        var home = game.Shot("home-in-window");
        game.RunSeconds(4.8f); // nobody touches anything: the friend points at the play button
        game.Shot("mascot-home-hint");
        Assert.Equal("ButtonPlay", game.Engine.FindObjectOfType<CottonCandy.Game.Scenes.Mascot>()!.PointingAt?.Name);
        game.Tap("ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Shot("popup-grown-ups");
        game.Tap("PopUpInfo/AnimationHolder/Body/ButtonClose");
        game.RunSeconds(0.6f);
        game.Tap("ButtonPlay");
        // This wait is tuned to catch the curtain shut. A change to the curtain's timing can fail
        // the coverage check below even when the curtain works.
        game.RunSeconds(0.95f);
        var curtain = game.Shot("curtain-closed");
        Assert.True(Pixels.Changed(home, curtain) > 0.5, "the closed curtain does not cover the home screen");
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 3, "the workshop");
        game.RunSeconds(0.4f);
        game.Shot("curtain-opening");
        game.RunSeconds(2.2f);
        game.Tap("ButtonHome");
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 3, "the way home");
        game.RunSeconds(1.2f); // the curtain opens on the card waiting at home
        game.Shot("interstitial-card");
        Assert.NotNull(game.Engine.FindObject("AdScreen/InterstitialCard"));
    }

    /// <summary>
    /// Plays one candy from start to finish. Starting in Gameplay skips the home screen, and each
    /// stage relies on the state left by the one before it.
    /// </summary>
    [WindowFact]
    public void Workshop_screens_from_shape_to_the_eaten_candy()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(2.4f);
        var shapes = game.Shot("workshop-1-shapes");

        game.Click("ButtonShape3");
        game.RunSeconds(1.4f);
        game.Shot("workshop-2-shape-travelling");
        game.RunSeconds(2.6f);
        var sticks = game.Shot("workshop-3-sticks");
        Assert.True(Pixels.Changed(shapes, sticks) > 0.1);

        game.Click("StickSlot6");
        game.RunSeconds(3.5f);
        game.RunSeconds(1.6f);
        game.Shot("workshop-4-flavors");

        game.Click("FlavorSlot1");
        game.RunSeconds(3.2f);
        game.Shot("workshop-5-flavor-chosen");
        game.RunUntil(() => game.Engine.FindObject("MachineScreen") is not null, 12, "the machine");
        game.RunSeconds(2.2f);
        game.Shot("workshop-6-machine-pouring");
        game.RunSeconds(6.3f);
        game.Shot("workshop-7-machine-ready");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        // The machine has to reach phase 6 within about 8.5 seconds of its screen appearing: 2.2
        // before the pouring shot and 6.3 after it.
        Assert.Equal(6, g.GamePhase);

        // The switch is tapped only once, so the test waits until it is enabled; a tap that did
        // nothing would leave the wait for the stick to time out.
        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 6, "the switch");
        game.RunSeconds(0.8f);
        game.Shot("workshop-8-machine-hint");
        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        game.RunSeconds(1.3f);
        game.Shot("workshop-9-stick-hint");

        // grab the stick and stir in circles in the bowl
        game.Input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        // This frame lets the game see the press on the stick before the pointer moves to the
        // bowl. The pointer then stays held through both loops and the shot between them, making
        // one long drag.
        game.Input.PointerHeld = true;
        game.Frame();
        for (int i = 0; game.Engine.FindObjectOfType<CottonStick>()!.Percent < 0.65f && i < 2000; i++)
        {
            // At 0.15 radians a frame, a full turn takes about 42 frames, or 0.7 seconds. The path
            // is an ellipse around (-0.4, -5.3), starting at (0.2, -5.3) when i is 0.
            float a = i * 0.15f;
            game.Input.PointerPosition = game.ViewPoint(new System.Numerics.Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            game.Frame();
        }
        var spinning = game.Shot("workshop-10-spinning-half");
        // The count restarts, so the pointer jumps back to the start of the ellipse. Running out
        // of the 2000 frames does not fail here; the wait for phase 10 below would time out
        // instead.
        for (int i = 0; !g.cottonStick!.Finished && i < 2000; i++)
        {
            float a = i * 0.15f;
            game.Input.PointerPosition = game.ViewPoint(new System.Numerics.Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            game.Frame();
        }
        game.Input.PointerHeld = false;
        game.RunSeconds(1.4f);
        var done = game.Shot("workshop-11-cotton-done");
        Assert.True(Pixels.Changed(spinning, done) > 0.05);
        game.RunUntil(() => g.GamePhase == 10, 8, "the decoration stage");
        game.RunSeconds(0.5f);
        game.Shot("workshop-12-decorating");

        // toppings on the cotton, then the bag, the bow, a toy and a background
        void Pick(int group, params int[] items)
        {
            // The group must be opened first, because item paths such as Content/Item2 are the
            // same for every group. Pick(1, 0, 2, 4) makes four taps, each followed by 0.7
            // seconds.
            game.Tap("ButtonDecoration" + group);
            game.RunSeconds(0.7f);
            foreach (int i in items)
            {
                game.Tap("Content/Item" + i);
                game.RunSeconds(0.7f);
            }
        }
        Pick(1, 0, 2, 4);
        Pick(2, 0, 2);
        game.RunSeconds(0.5f);
        game.Shot("workshop-13-toppings");
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        Pick(4, 2);
        Pick(5, 0);
        Pick(6, 2);
        Pick(7, 2);
        game.RunSeconds(0.8f);
        game.Shot("workshop-14-wrapped");
        Assert.Equal(11, g.GamePhase);

        // next: the candy is photographed into two pictures and carried to the eating scene
        var toy = game.Find("DecorationsHolder/ToysHolder").Children.Last();
        // The name filter is needed because ToysHolder is a child of DecorationsHolder too.
        var topping = game.Find("DecorationsHolder").Children.Last(c => c.Name.StartsWith("_prefabDecoration"));
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        var finished = CaptureCottonStickImg.cottonStickFinished!;
        var toys = CaptureCottonStickImg.cottonStickToys!;
        // Only the saved files are flipped, to stand upright. The checks below read the unflipped
        // pixels.
        PngFile.Save(Flip(finished.Pixels!), Path.Combine(Repo.Artifacts, "eating-snapshot-cotton.png"));
        PngFile.Save(Flip(toys.Pixels!), Path.Combine(Repo.Artifacts, "eating-snapshot-toys.png"));
        Assert.Equal((1080, 1920), (finished.Width, finished.Height));
        // toppings in the first, toys alone in the second, transparent around the candy
        var toppingImage = topping.GetComponent<Image>()!;
        Assert.True(Near(SnapshotPixel(finished, topping), SpriteCentre(toppingImage), 40), "the topping is not in the cotton's picture");
        Assert.True(Near(SnapshotPixel(toys, toy), SpriteCentre(toy.GetComponent<Image>()!), 40), "the toy is not in the toys' picture");
        // Zero alpha also requires the toy's centre to lie clear of the cotton, and the topping's
        // centre to lie clear of the toys. Picking other items can break this without any fault in
        // the capture.
        Assert.Equal(0, SnapshotPixel(finished, toy).A);
        Assert.Equal(0, SnapshotPixel(toys, topping).A);
        // The four corners, three pixels in from each edge of a 1080 by 1920 picture: 1079 - 3 =
        // 1076 and 1919 - 3 = 1916.
        foreach (var (x, row) in new[] { (3, 3), (1076, 3), (3, 1916), (1076, 1916) })
        {
            Assert.Equal(0, finished.Pixels!.GetPixel(x, row).A);
            Assert.Equal(0, toys.Pixels!.GetPixel(x, row).A);
        }

        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay2", 4, "the eating scene");
        var eat = game.Engine.FindObjectOfType<GamepalyEatCotton>()!;
        game.RunSeconds(2.2f);
        var wrapped = game.Shot("eating-1-wrapped");
        game.Tap("ButtonTapToEat");
        game.RunSeconds(0.9f);
        game.Shot("eating-2-unwrapping");
        // Bites start only once EnableEat is set, so none are spent during the unwrapping.
        game.RunUntil(() => eat.EnableEat, 3, "the unwrapping");
        game.RunSeconds(0.3f);
        var unwrapped = game.Shot("eating-3-unwrapped");
        Assert.True(Pixels.Changed(wrapped, unwrapped) > 0.02, "unwrapping changed nothing on screen");
        int bites = 0;
        // The fixed seed repeats the same starting points on every run.
        var pick = new Random(5);
        void BiteNext()
        {
            // a candy pixel somewhere, as a child bites here and there
            var mask = eat.Mask!;
            // The search runs from a random index to the end of the mask; if nothing above 50 is
            // left there, the next line searches again from index 0.
            int i = Array.FindIndex(mask, pick.Next(mask.Length), b => b > 50);
            if (i < 0) i = Array.FindIndex(mask, b => b > 50);
            if (i < 0) return;
            // The mask is 400 cells wide and covers 1080 units, 2.7 per cell. Index 80200 is
            // column 200, row 200, so x and y are both 541.35. Mask rows count upwards and the
            // pointer's y counts down, hence the 1 - y below: in a 540 by 960 view the bite lands
            // near (271, 689).
            float x = (i % 400 + 0.5f) * 1080f / 400f, y = (i / 400 + 0.5f) * 1080f / 400f;
            var view = game.Backend.Render.ViewSize;
            game.Input.PointerPosition = new System.Numerics.Vector2(x / 1080f * view.X, (1 - y / 1920f) * view.Y);
            game.Input.PointerHeld = true;
            game.Frame();
            game.Input.PointerHeld = false;
            // The pointer is released for 21 frames, so each bite is a separate press.
            game.RunSeconds(0.34f);
            bites++;
        }
        for (int k = 0; k < 4; k++) BiteNext();
        game.RunSeconds(0.05f);
        var half = game.Shot("eating-4-half-eaten");
        Assert.True(Pixels.Changed(unwrapped, half) > 0.02, "the bites do not show");
        while (!eat.EndMenu!.ActiveSelf && bites < 400) BiteNext();
        Assert.True(eat.EndMenu.ActiveSelf, $"not eaten after {bites} bites");
        game.RunSeconds(1.2f);
        game.Shot("eating-5-end-menu");
        game.Click("PopUps/EndMenu/AnimationHolder/Body/ButtonHome");
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 4, "the way home");
    }

    /// <summary>The snapshot's pixel under an object's centre (the snapshot is stored bottom row first).</summary>
    private static Color32 SnapshotPixel(Texture t, SceneObject o)
    {
        // The centre stays the centre under any rotation or scale, so the object's own matrix is
        // enough. WorldToScreen gives reference units with y upwards, which match the snapshot's
        // pixels one to one, so no flip is needed. The point must fall inside the picture.
        var (min, size) = o.LocalRect;
        var c = System.Numerics.Vector2.Transform(min + size / 2, o.WorldMatrix);
        var s = Camera.Main!.WorldToScreen(new System.Numerics.Vector3(c, 0));
        return t.Pixels!.GetPixel((int)s.X, (int)s.Y);
    }

    private static Color32 SpriteCentre(Image image)
    {
        var sprite = image.Sprite!;
        // Region is the sprite's rectangle within its texture, so its offset has to be added: a
        // region at (100, 200) of 64 by 32 gives pixel (132, 216).
        var r = sprite.Region;
        return sprite.Texture.Pixels!.GetPixel(r.X + r.W / 2, r.Y + r.H / 2);
    }

    /// <summary>
    /// Each channel is judged alone, alpha included, and the limit is inclusive: with a tolerance
    /// of 40, a difference of 40 passes and 41 in one channel fails.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;

    /// <summary>
    /// Copies whole rows of four-byte pixels into a new image, row y going to Height - 1 - y, and
    /// leaves the source as it was. In a picture 1920 high, row 0 becomes row 1919.
    /// </summary>
    private static RawImage Flip(RawImage bottomUp)
    {
        var top = new RawImage(bottomUp.Width, bottomUp.Height);
        int row = bottomUp.Width * 4;
        for (int y = 0; y < bottomUp.Height; y++)
            Buffer.BlockCopy(bottomUp.Pixels, y * row, top.Pixels, (bottomUp.Height - 1 - y) * row, row);
        return top;
    }
}
