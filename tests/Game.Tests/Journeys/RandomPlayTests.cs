/*
 * Drives the game with seeded random taps, holds and back keys, and watches two rules: home is
 * reached only through its button, and a workshop does not show flavors before a stick is chosen.
 * The SceneLoaded handler checks the first and the local Run the second, after each frame. Both
 * share the clock, the step log and the fault list, and the first fault ends the play. The random
 * draws must keep their order, or a seed no longer replays the same game.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Journeys;

/// <summary>
/// A restless child: taps buttons and empty places, holds, presses back now and then, on frames
/// of uneven length and with every kind of ad network. Each seed replays exactly, so a failure
/// names the seed and the steps that led to it.
/// </summary>
public class RandomPlayTests
{
    /// <summary>
    /// Picked by seed modulo 4, and the seeds below reach all four: 112 gives Ready, 29 None, 206
    /// Fail and 7 InterstitialOnly.
    /// </summary>
    private static readonly AdsMode[] Modes = { AdsMode.Ready, AdsMode.None, AdsMode.Fail, AdsMode.InterstitialOnly };

    /// <summary>
    /// Matched as the start of a name, so "Item" covers Item0, Item1 and so on.
    /// </summary>
    private static readonly string[] Wanted =
    {
        "ButtonPlay", "ButtonShape", "StickSlot", "FlavorSlot", "ButtonYes", "ButtonCoins", "ButtonNo", "ButtonClose", "ButtonOk",
        "ButtonMachineOn", "ButtonDecoration", "Item", "ButtonNext", "ButtonBack", "ButtonDelete", "ButtonHome", "ButtonReplay",
    };

    [Theory]
    [InlineData(7)]
    [InlineData(29)]
    [InlineData(51)]
    [InlineData(112)]
    [InlineData(206)]
    [InlineData(333)]
    public void A_restless_child_only_goes_home_by_the_home_button_and_every_workshop_opens_on_the_shapes(int seed)
    {
        var rnd = new Random(seed);
        using var game = new GameHost(new GameOptions { Ads = Modes[seed % Modes.Length] });
        var steps = new List<string>();
        // Far in the past, so that "no press yet" counts as longer ago than 3 seconds.
        float time = 0f, homePressedAt = -99f, workshopOpenedAt = -99f;
        var faults = new List<string>();
        var hooked = new HashSet<Button>();
        string? previous = null;
        game.Engine.SceneLoaded += s =>
        {
            steps.Add($"{time:F2} scene {s.Name}");
            // Home is a fault when it comes through the transition, over 3 seconds after the last
            // press of its button, and a workshop or eating scene was already seen.
            if (s.Name == "HomeScene" && previous == "TransitionScene" && time - homePressedAt > 3f && steps.Any(x => x.Contains("scene Gameplay")))
                faults.Add($"{time:F2}: home without the home button");
            if (s.Name == "Gameplay") workshopOpenedAt = time;
            previous = s.Name;
        };
        void Run(float dt)
        {
            game.Engine.RunFrame(dt);
            time += dt;
            // The first half second of a workshop is not judged, while it still sets itself up.
            if (game.Scene != "Gameplay" || time - workshopOpenedAt < 0.5f) return;
            if (GameData.SelectedStick == 0 && game.TryFind("FlavorShelf") is not null)
                faults.Add($"{time:F2}: the flavors show before a stick was chosen");
        }

        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f);
        for (int step = 0; step < 160 && time < 70f && faults.Count == 0; step++)
        {
            // New scenes bring new buttons, so this looks again at each step; the set keeps a
            // button from being hooked twice.
            foreach (var b in game.Engine.FindObjectsOfType<Button>())
                if (b.SceneObject.Name == "ButtonHome" && hooked.Add(b)) b.OnClick.AddListener(() => homePressedAt = time);
            var buttons = game.Engine.FindObjectsOfType<Button>()
                .Where(b => b.IsActiveAndEnabled && Wanted.Any(w => b.SceneObject.Name.StartsWith(w, StringComparison.Ordinal)))
                .Select(b => b.SceneObject).ToList();
            var input = game.Backend.InputImpl;
            var view = game.Backend.RenderImpl.ViewSize;
            // About six taps in ten hit a wanted button; the rest land anywhere in the view.
            var at = buttons.Count > 0 && rnd.NextDouble() < 0.6
                ? game.ViewPointOf(buttons[rnd.Next(buttons.Count)])
                : new Vector2((float)rnd.NextDouble() * view.X, (float)rnd.NextDouble() * view.Y);
            steps.Add($"{time:F2} tap {at.X:F0},{at.Y:F0} in {game.Scene}");
            input.PointerPosition = at;
            input.PointerHeld = true;
            // Holds for 1 to 11 frames of 10 to 50 ms, from a quick tap to about half a second.
            for (int h = rnd.Next(1, 12); h > 0; h--) Run(0.01f + (float)rnd.NextDouble() * 0.04f);
            input.PointerHeld = false;
            Run(1f / 60f);
            if (rnd.NextDouble() < 0.04)
            {
                steps.Add($"{time:F2} back key");
                game.Backend.InputImpl.QueueKey(InputSystem.BackKey);
            }
            // Now and then, one frame in a hundred, a long stall of 0.34 seconds.
            for (int w = rnd.Next(1, 100); w > 0 && faults.Count == 0; w--)
                Run(rnd.NextDouble() < 0.01 ? 0.34f : 0.005f + (float)rnd.NextDouble() * 0.04f);
        }
        if (faults.Count > 0) Assert.Fail($"seed {seed}: {faults[0]}\n" + string.Join("\n", steps.TakeLast(25)));
        Assert.Empty(game.Engine.Exceptions);
    }
}
