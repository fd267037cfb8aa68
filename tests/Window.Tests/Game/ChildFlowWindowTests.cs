/*
 * Plays the game in a real window with scripted taps, keys and drags, and saves a screenshot at
 * the moments worth looking at. Each test makes its own WindowGameHost and moves time on itself:
 * RunUntil waits for a state, up to a limit in seconds, RunSeconds lets an animation play, and
 * Frame makes the game see the input just set. Pointer positions are view pixels, so scene objects
 * and world points go through ViewPointOf or ViewPoint first. The steps of a test build on one
 * another, and a tap sent before its screen is ready would miss.
 */
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.TestSupport;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>
/// The screens where a child's tap is answered, a control does what is tried first and the end of
/// eating is easy, in a real window, each kept as a screenshot.
/// </summary>
[Collection(WindowCollection.Name)]
public class ChildFlowWindowTests
{
    /// <summary>
    /// Queues the key and runs one frame, since the game sees queued input only when a frame runs.
    /// </summary>
    private static void PressKey(WindowGameHost game, int key)
    {
        game.Input.QueueKey(key);
        game.Frame();
    }

    [WindowFact]
    public void A_blocked_tap_sparkles_and_todays_gift_glows_inside_its_pop_up()
    {
        using var game = new WindowGameHost(firstArrival: true);
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(0.2f);
        // the first arrival holds input while the gift drops in: a tap on play is answered, not lost
        game.Tap("ButtonPlay");
        // The tap was aimed at the play button but lands on the cover over the screen, whose
        // TapAnswer counts it once.
        var answer = game.Find("Canvas/BlockAll").GetComponent<TapAnswer>()!;
        Assert.Equal(1, answer.Answered);
        game.Shot("home-blocked-tap-sparkle");
        game.RunSeconds(2.5f);
        Assert.NotNull(game.Engine.FindObject("PopUps/DailyReward/AnimationHolder/Body/Glows/Glow1"));
        game.Shot("daily-gift-day1-glow");
    }

    [WindowFact]
    public void Decorating_asks_again_before_replay_pages_the_strip_and_carries_an_item_to_the_finger()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        game.Engine.Settings.SetInt("TUTORIAL", 2);
        game.RunSeconds(2.4f);
        game.Tap("ButtonShape2");
        // Waits for two things: the shelf must exist and the cover must have stopped catching
        // taps, or the tap on the stick would land on the cover.
        game.RunUntil(() => game.Engine.FindObject("StickShelf") is not null && game.Engine.FindObject("Canvas/BlockAll")!.GetComponent<AlphaGroup>()!.BlocksRaycasts == false, 8, "the sticks");
        game.RunSeconds(1.2f);
        game.Tap("StickSlot1");
        // The new shelf can exist while the old stick screen is still there, so the wait also asks
        // for that screen to be gone.
        game.RunUntil(() => game.Engine.FindObject("FlavorShelf") is not null && game.Engine.FindObject("StickScreen") is null, 10, "the flavors");
        game.RunSeconds(0.3f);
        game.Tap("FlavorSlot1");
        game.RunSeconds(3.4f);
        game.Shot("workshop-jar-tipping");
        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 20, "the switch");
        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        game.RunSeconds(0.6f);
        var panel = game.Find("Machine/Body").GetComponent<MachinePanel>()!;
        Assert.True(panel.Chasing);
        game.Shot("machine-stick-waits-lights-chase");

        // Presses on the stick itself and runs a frame there, so the game sees the press begin on
        // the stick before the pointer starts to circle.
        game.Input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        game.Input.PointerHeld = true;
        game.Frame();
        for (int i = 0; !g.cottonStick!.Finished && i < 3000; i++)
        {
            // Winds the cotton by moving the held pointer round an ellipse, 0.6 by 0.4 world units
            // from its centre. At 0.15 radians a frame one turn takes about 42 frames, so frame
            // 200 is near the end of the fifth turn. The cap of 3000 frames, about 71 turns, ends
            // the loop if the stick never finishes; the wait for phase 10 below then catches it.
            float a = i * 0.15f;
            game.Input.PointerPosition = game.ViewPoint(new Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            if (i == 200) game.Shot("machine-gauge-filling");
            game.Frame();
        }
        game.Input.PointerHeld = false;
        game.RunUntil(() => g.GamePhase == 10, 10, "the decoration stage");
        game.RunSeconds(1f);
        game.Tap("ButtonDecoration1");
        game.RunSeconds(0.8f);
        game.Shot("decorating-strip-at-rest");
        var menu = game.Engine.FindObjectOfType<DecorationsMenuScript>()!;
        game.Tap("ArrowRight");
        game.RunSeconds(0.8f);
        // One tap on the arrow brings the strip to position 3; the comparison is to two decimals
        // because the position is a float.
        Assert.Equal(3f, menu.StripItemPosition, 2);
        game.Shot("decorating-strip-next-page");

        // carry the middle item of this page (an open one) up onto the cotton
        var from = game.ViewPointOf(game.Find("Content/Item4"));
        // View pixels grow downwards, so this drops the item 60 to the right of the cotton's
        // centre and 40 above it.
        var to = game.ViewPointOf(game.Find("DecorationsHolder/StickHolder/Cotton")) + new Vector2(60, -40);
        game.Input.PointerPosition = from;
        game.Input.PointerHeld = true;
        game.Frame();
        // Twenty even steps make a drag of it instead of a jump: step 10 is halfway, and step 20
        // lands exactly on the target.
        for (int i = 1; i <= 20; i++)
        {
            game.Input.PointerPosition = from + (to - from) * (i / 20f);
            game.Frame();
        }
        Assert.True(menu.DragGhost!.Enabled);
        game.Shot("decorating-carrying-an-item");
        // Counted while the item is still held, so the comparison below shows that letting go is
        // what adds the topping.
        int before = menu.Toppings.Count;
        game.Input.PointerHeld = false;
        game.Frame();
        game.RunSeconds(0.6f);
        Assert.Equal(before + 1, menu.Toppings.Count);
        game.Shot("decorating-item-dropped");

        game.Tap("ButtonReplay");
        game.RunSeconds(0.3f);
        // The first tap on replay only brings up the cue.
        Assert.True(game.Find("AgainCue").ActiveSelf);
        game.Shot("decorating-replay-asks-again");
        game.RunSeconds(3.5f);
        Assert.Equal("Gameplay", game.Engine.ActiveSceneName);
        // The scene's name cannot show a restart, because a reloaded workshop would have the same
        // one; finding the same Gameplay object does.
        Assert.Same(g, game.Engine.FindObjectOfType<Gameplay>());
    }

    [WindowFact]
    public void The_last_pieces_glow_and_the_end_menu_shows_the_candy_and_comes_back_after_the_back_key()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(1.5f);
        // a heart of cotton with a few toppings, photographed as the hand-over does
        var menu = CandyDressing.PutStickOnTable(game.Engine, 2);
        // Five toppings 100 units apart from x = -200 to 200, with y going between 0 and 60: the
        // fourth (i = 3) sits at (100, 60).
        for (int i = 0; i < 5; i++)
            CandyDressing.AddTopping(menu, menu.FruitsCakes[i], new Vector3(-200 + 100 * i, 60 * (i % 2), 0));
        game.Frame();
        var capture = CaptureCottonStickImg.Instance!;
        // Each capture is completed before the next step, as the hand-over below reads the
        // finished pictures from static members.
        capture.Screenshot1();
        capture.Complete();
        capture.Screenshot2();
        capture.Complete();
        // Must come before the scene changes: the sprite is read from the workshop's own stick,
        // which is looked up in the running scene.
        CandyToEat.HandOver(new CandyToEat(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys,
            null, null, null, game.Engine.FindObjectOfType<Gameplay>()!.cottonStick!.SceneObject.GetChild(0).GetComponent<Image>()!.Sprite));
        game.Engine.LoadScene("Gameplay2");
        game.Frame();
        // The pattern is false both while the eating screen does not exist yet and while its mask
        // is not ready, so the lookup after it finds an object.
        game.RunUntil(() => game.Engine.FindObjectOfType<GamepalyEatCotton>() is { MaskReady: true }, 5, "the mask");
        game.RunSeconds(2f);
        var eat = game.Engine.FindObjectOfType<GamepalyEatCotton>()!;
        game.Tap("ButtonTapToEat");
        game.RunUntil(() => eat.EnableEat, 3, "the unwrapping");

        // bite the cotton nearest the middle of the largest piece until little is left
        void Bite()
        {
            // A piece's middle may already be bitten away, so the bite goes to the nearest cotton
            // found around it. When none is found, Value throws and the test fails.
            var p = eat.Pieces[0];
            var near = LeftoverPieces.Nearest(eat.Mask!, GamepalyEatCotton.MaskWidth, eat.MaskHeight, 50, (int)p.X, (int)p.Y, 400)!.Value;
            var at = eat.CanvasPoint(near.X, near.Y);
            // 192 canvas units make one world unit: a canvas x of 96 becomes 0.5.
            game.Input.PointerPosition = game.ViewPoint(new Vector3(at.X / 192f, at.Y / 192f, 0));
            game.Input.PointerHeld = true;
            game.Frame();
            game.Input.PointerHeld = false;
            game.Frame();
            // Eaten is part of the condition so that the last bite can end the wait without eating
            // being enabled again.
            game.RunUntil(() => eat.EnableEat || eat.Eaten, 2, "the check");
        }
        // Stops at the first bite that leaves little, because the glow has to be seen before
        // everything is gone; thirty bites is the limit.
        for (int i = 0; i < 30 && !eat.LittleLeft; i++) Bite();
        Assert.True(eat.LittleLeft && !eat.Eaten);
        game.RunSeconds(4.5f); // the hint comes to the largest piece left
        Assert.True(eat.Glow!.Shown);
        game.Shot("eating-little-left-glow-and-hint");
        for (int i = 0; i < 30 && !eat.Eaten; i++) Bite();
        Assert.True(eat.Eaten);
        game.RunSeconds(1.2f);
        game.Shot("eating-end-menu-photo-and-new-candy");

        // The back key only hides the menu: the object stays, and the tap below makes the same one
        // active again.
        PressKey(game, InputSystem.BackKey);
        game.RunSeconds(0.8f);
        Assert.False(eat.EndMenu!.ActiveSelf);
        game.Shot("eating-end-menu-closed-by-back-key");
        // This tap goes to a world point, not to a named object, so press and release are sent by
        // hand with a frame each.
        game.Input.PointerPosition = game.ViewPoint(new Vector3(0.5f, 1f, 0));
        game.Input.PointerHeld = true;
        game.Frame();
        game.Input.PointerHeld = false;
        game.Frame();
        Assert.True(eat.EndMenu.ActiveSelf);
        game.RunSeconds(1f);
        game.Shot("eating-end-menu-back-after-a-tap");
    }
}
