/*
 * Runs a whole game host from the splash scene to the home scene, recording each new fill of the
 * progress bar and the time the change takes.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

public class SplashTests
{
    [Fact]
    public void The_bar_fills_in_twenty_steps_of_a_twentieth_and_the_home_screen_follows_after_a_second()
    {
        using var game = new GameHost();
        game.RunUntilScene("Splash");
        var bar = game.Find("ProgressBar").GetComponent<Image>()!;
        var fills = new List<float>();
        float t = game.RunUntil(() =>
        {
            if (game.Scene == "Splash" && (fills.Count == 0 || fills[^1] != bar.FillAmount)) fills.Add(bar.FillAmount);
            return game.Scene == "HomeScene";
        }, 3f);
        // An empty bar may be seen first; it is the start, not a step.
        if (fills[0] == 0f) fills.RemoveAt(0);
        Assert.Equal(20, fills.Count);
        for (int i = 0; i < 20; i++) Assert.Equal(0.05f * (i + 1), fills[i], 0.0001f);
        Assert.InRange(t, 0.95f, 1.1f);
    }
}
