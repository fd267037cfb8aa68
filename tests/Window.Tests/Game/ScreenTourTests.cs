using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>Walks the screens in a real window and keeps a screenshot of each for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public class ScreenTourTests
{
    [WindowFact]
    public void Pop_ups_and_the_rewarded_video()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(2.6f);
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpMessage("Hello!", "Pop-ups open with a little bounce.");
        game.RunSeconds(0.6f);
        var message = game.Shot("popup-message");
        Assert.True(Pixels.Variance(message) > 100);

        game.Click("PopUps/PopUpMessage/AnimationHolder/Body/ButtonOk");
        game.RunSeconds(0.6f);
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpWatchAdStick(2);
        game.RunSeconds(0.6f);
        game.Shot("popup-watch-video");
        game.Click("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
        game.RunSeconds(2.5f);
        var video = game.Shot("rewarded-video");
        Assert.NotNull(game.Engine.FindObject("AdScreen/RewardedVideo"));
        Assert.True(Pixels.Changed(message, video) > 0.2, "the video screen looks like the message screen");
    }

    [WindowFact]
    public void The_grown_ups_gate_its_lockout_and_its_note_for_the_grown_up()
    {
        using var game = new WindowGameHost();
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        game.Tap("ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Tap("ButtonPrivacyPolicy");
        game.RunSeconds(0.5f);
        var gate = game.Engine.FindObjectOfType<CottonCandy.Game.GateScreen>()!;
        var asking = game.Shot("gate-asking");
        for (int i = 0; i < CottonCandy.Game.GateLockout.TriesBeforeLockout; i++)
            foreach (char d in (gate.Expected + 1).ToString()) game.Tap("Keypad/Keys/Key" + d);
        game.RunSeconds(0.3f);
        Assert.True(gate.IsLocked);
        var locked = game.Shot("gate-locked");
        Assert.True(Pixels.Changed(asking, locked) > 0.01, "the lockout does not show");

        gate.Cancel();
        game.RunSeconds(0.2f);
        var address = new Uri(CottonCandy.Game.GameApp.DefaultPrivacyPolicyAddress);
        game.Engine.App.Gate!.Opening(address, new TaskCompletionSource<bool>().Task);
        game.RunSeconds(0.5f);
        game.Shot("gate-opening-note");
        game.Tap("Note/ButtonOk");
        game.RunSeconds(0.2f);
        game.Engine.App.Gate!.Opening(address, Task.FromResult(false));
        game.RunSeconds(0.5f);
        game.Shot("gate-no-browser-note");
    }

    [WindowFact]
    public void The_curtain_between_scenes_and_the_interstitial_card()
    {
        using var game = new WindowGameHost();
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        var home = game.Shot("home-in-window");
        game.Tap("ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Shot("popup-grown-ups");
        game.Tap("ButtonPrivacyPolicy");
        game.RunSeconds(0.5f);
        game.Shot("parental-gate");
        game.Tap("ParentalGate/ButtonCancel");
        game.Tap("PopUpInfo/AnimationHolder/Body/ButtonClose");
        game.RunSeconds(0.6f);
        game.Tap("ButtonPlay");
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

    [WindowFact]
    public void Workshop_screens_from_shape_to_the_arriving_machine()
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
        game.RunSeconds(3.5f);
        game.Shot("workshop-6-machine-pouring");
        game.RunSeconds(5f);
        game.Shot("workshop-7-machine-ready");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        Assert.Equal(6, g.GamePhase);

        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 6, "the switch");
        game.RunSeconds(0.8f);
        game.Shot("workshop-8-machine-hint");
        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        game.RunSeconds(1.3f);
        game.Shot("workshop-9-stick-hint");

        // grab the stick and stir in circles in the bowl
        game.Input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        game.Input.PointerHeld = true;
        game.Frame();
        for (int i = 0; game.Engine.FindObjectOfType<CottonStick>()!.Percent < 0.65f && i < 2000; i++)
        {
            float a = i * 0.15f;
            game.Input.PointerPosition = game.ViewPoint(new System.Numerics.Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            game.Frame();
        }
        var spinning = game.Shot("workshop-10-spinning-half");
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
    }
}
