using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Workshop;

/// <summary>The workshop played as a child would, up to the decoration stage.</summary>
public static class WorkshopJourney
{
    /// <summary>The workshop in phase 10, the cotton done (the machine's hints already seen).</summary>
    public static GameHost Decorating(AdsMode ads = AdsMode.Ready)
    {
        var game = new GameHost(new GameOptions { StartScene = "Gameplay", Ads = ads });
        game.Settings.SetInt("TUTORIAL", 2);
        game.RunUntilScene("Gameplay");
        MakeCotton(game);
        return game;
    }

    /// <summary>From the workshop's opening to phase 10: shape 2, stick 1, flavor 1, then spinning.</summary>
    public static void MakeCotton(GameHost game)
    {
        game.RunSeconds(2.6f);
        game.Tap("ButtonShape2");
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.2f);
        game.Tap("StickSlot1");
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null && game.TryFind("StickScreen") is null, 8, "the flavor shelf");
        game.RunSeconds(0.2f);
        game.Tap("FlavorSlot1");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 25, "the switch");
        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        StirToTheEnd(game);
        game.RunUntil(() => g.GamePhase == 10, 8, "phase 10");
        game.RunSeconds(0.8f);
    }

    /// <summary>Holds the stick and stirs small circles in the bowl until the cotton is done, then lets go.</summary>
    public static void StirToTheEnd(GameHost game)
    {
        var stick = game.Engine.FindObjectOfType<Gameplay>()!.cottonStick!;
        var input = game.Backend.InputImpl;
        input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        input.PointerHeld = true;
        game.Frame();
        for (int i = 0; !stick.Finished && i < 1200; i++)
        {
            input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick")) + new Vector2(MathF.Cos(i * 0.2f) * 30, MathF.Sin(i * 0.2f) * 10 - 20);
            game.Frame();
        }
        input.PointerHeld = false;
    }

    public static void ChooseGroup(GameHost game, int group)
    {
        game.Tap("ButtonDecoration" + group);
        game.RunSeconds(0.7f);
    }
}
