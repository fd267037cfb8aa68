using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>Two candies made in a real window, then the album: both framed on the wall, one shown large.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    /// <summary>
    /// Waits in tenth-of-a-second frames: a window draws at most sixty frames a second, and the
    /// workshop's shelves and machine take half a minute of game time that this test does not look at.
    /// </summary>
    private static void Wait(WindowGameHost game, Func<bool> until, float atMost, string what)
    {
        for (float t = 0; !until(); t += 0.1f)
        {
            if (t > atMost) throw new Xunit.Sdk.XunitException($"timed out waiting for {what} (scene {game.Engine.ActiveSceneName})");
            game.Engine.RunFrame(0.1f);
        }
    }

    private static void Wait(WindowGameHost game, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) game.Engine.RunFrame(0.1f);
    }

    /// <summary>From the workshop's opening to the eating scene: a shape, a stick, a topping, a bag.</summary>
    private static void MakeCandy(WindowGameHost game, int shape, int topping, int bag)
    {
        Wait(game, () => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        Wait(game, 2.4f);
        game.Click("ButtonShape" + shape);
        Wait(game, 5.5f);
        game.Click("StickSlot1");
        Wait(game, 5f);
        game.Click("FlavorSlot1");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        Wait(game, () => g.ButtonMachineOn is { Enabled: true }, 25, "the switch");
        game.RunSeconds(0.5f);
        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        game.Input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        game.Input.PointerHeld = true;
        game.Frame();
        for (int i = 0; !g.cottonStick!.Finished && i < 3000; i++)
        {
            float a = i * 0.15f;
            game.Input.PointerPosition = game.ViewPoint(new Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            game.Frame();
        }
        game.Input.PointerHeld = false;
        Wait(game, () => g.GamePhase == 10, 8, "the decoration stage");
        game.RunSeconds(0.5f);
        void Pick(int group, int item)
        {
            game.Tap("ButtonDecoration" + group);
            game.RunSeconds(0.7f);
            game.Tap("Content/Item" + item);
            game.RunSeconds(0.7f);
        }
        Pick(1, topping);
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        Pick(4, bag);
        game.Tap("ButtonNext");
        Wait(game, () => game.Engine.ActiveSceneName == "Gameplay2", 5, "the eating scene");
        Wait(game, 2.5f);
    }

    [WindowFact]
    public void Two_candies_made_hang_in_the_album_and_one_shows_large()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay", Ads = AdsMode.None });
        MakeCandy(game, shape: 2, topping: 0, bag: 0);
        game.Tap("Canvas/ButtonHome");
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 4, "the home screen");
        game.RunSeconds(1.5f);
        game.Tap("ButtonPlay");
        MakeCandy(game, shape: 3, topping: 2, bag: 2);
        game.Tap("Canvas/ButtonHome");
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 4, "the home screen");
        game.RunSeconds(1.5f);
        var home = game.Shot("gallery-0-home-button");

        // the candies are kept and the album read on workers: waited for, not timed
        Assert.True(CandyKeeper.WaitForPending(TimeSpan.FromSeconds(60)), "the candies were never kept");
        game.Tap("ButtonGallery");
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gallery", 4, "the album");
        var screen = game.Engine.FindObjectOfType<GalleryScreen>()!;
        Assert.True(screen.WaitForWorkers(TimeSpan.FromSeconds(60)), "the album was never read");
        game.RunUntil(() => screen.Ready, 10, "the album read");
        game.RunSeconds(1.8f);
        var wall = game.Shot("gallery-1-two-candies");
        Assert.Equal(2, screen.Candies.Count);
        Assert.True(Pixels.Changed(home, wall) > 0.5, "the album looks like the home screen");
        // each framed window shows a candy picture, not a flat fill
        foreach (var slot in new[] { "Page0/Slot0/Candy", "Page0/Slot1/Candy" })
        {
            var at = game.ViewPointOf(game.Find(slot));
            Assert.True(Variance(wall, at, 40) > 50, slot + " shows no picture");
        }

        game.Tap("Page0/Slot1/Candy");
        game.RunSeconds(1.2f);
        var large = game.Shot("gallery-2-candy-large");
        Assert.True(Pixels.Changed(wall, large) > 0.3, "the candy is not shown large");
    }

    /// <summary>How much the colours vary in a square around a view point (a picture varies, a fill does not).</summary>
    private static double Variance(RawImage shot, Vector2 at, int half)
    {
        var values = new List<double>();
        for (int y = (int)at.Y - half; y < at.Y + half; y += 2)
            for (int x = (int)at.X - half; x < at.X + half; x += 2)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var p = shot.GetPixel(x, y);
                values.Add((p.R + p.G + p.B) / 3.0);
            }
        double mean = values.Average();
        return values.Sum(v => (v - mean) * (v - mean)) / values.Count;
    }
}
