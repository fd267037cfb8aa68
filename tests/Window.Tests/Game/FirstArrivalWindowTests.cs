/*
 * Opens the home screen as on a first arrival and checks two pop-ups, the daily reward and the
 * rate prompt, by the pixels of their screenshots as well as by the game's state. Each test writes
 * the settings that bring up its pop-up before it waits for the home screen, then takes shots at
 * set times in the animation. View turns canvas points into the pixels to sample, which holds only
 * for a 540 × 960 window.
 */
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>The home screen's first-arrival pop-ups in a real window, kept as screenshots.</summary>
[Collection(WindowCollection.Name)]
public class FirstArrivalWindowTests
{
    /// <summary>A view pixel of a canvas point (canvas units, origin at the centre, y up) in the 540 × 960 window.</summary>
    private static (int X, int Y) View(float x, float y) => ((int)(270 + x * 0.5f), (int)(480 - y * 0.5f));

    [WindowFact]
    public void The_daily_reward_lights_the_days_reached_and_counts_the_coins_up()
    {
        using var game = new WindowGameHost(firstArrival: true);
        // Last left yesterday with day 3 reached, so this arrival counts as day 4, as checked
        // below.
        game.Engine.Settings.SetString("VremeIzlaska", LocalClock.ToText(DateTime.Now.AddDays(-1)));
        game.Engine.Settings.SetInt("LevelReward", 3);
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(0.3f);
        // Taken before the pop-up covers the screen: both later comparisons are made against this
        // picture.
        var home = game.Shot("first-arrival-home");
        game.RunSeconds(0.45f);
        game.Shot("popup-daily-reward-dropping");
        game.RunSeconds(1.75f);
        var shown = game.Shot("popup-daily-reward");
        Assert.Equal(4, DailyRewards.LevelReward);
        Assert.True(Pixels.Changed(home, shown) > 0.3, "the daily reward does not cover the home screen");
        // Day 4 (lit, gold-peach) against day 5 (not reached, lilac), on the panel at (0, 40).
        var (x4, y4) = View(-270, -125 + 40 - 60);
        // Both days lie in one row: -125 + 40 - 60 = -145 gives y = 552, with x = 135 for day 4
        // and 270 for day 5.
        var (x5, y5) = View(0, -125 + 40 - 60);
        var lit = shown.GetPixel(x4, y4);
        var locked = shown.GetPixel(x5, y5);
        Assert.True(lit.R > lit.B + 40, $"day 4 is not lit ({lit})");
        Assert.True(locked.B >= locked.G, $"day 5 looks lit ({locked})");

        game.Tap("PopUps/DailyReward/AnimationHolder/Body/ButtonCollect");
        game.RunSeconds(0.4f);
        game.Shot("popup-daily-reward-counting");
        game.RunSeconds(1.2f);
        var after = game.Shot("popup-daily-reward-collected");
        Assert.Equal("40", game.Find("PopUps/DailyReward/AnimationHolder/Body/Counter/MoneyText").GetComponent<TextLabel>()!.Text);
        // Nearly the same picture as before the pop-up means that it has gone again.
        Assert.True(Pixels.Changed(home, after) < 0.2, "the reward did not fly away");
    }

    [WindowFact]
    public void The_rate_prompt_shows_five_stars_that_fill_up_to_the_tapped_one()
    {
        var store = new DistributorAddresses(new Uri("https://store.distributor.test/cotton-candy"), null);
        using var game = new WindowGameHost(new GameOptions { Addresses = store }, firstArrival: true);
        game.Engine.Settings.SetInt("appStartedNumber", 5);
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(1.8f);
        var prompt = game.Shot("popup-rate");
        // Star 1 is at canvas (-308, -100), which is pixel (116, 530). It is read before the tap,
        // and the same pixel again after it.
        var (sx, sy) = View(-308, 40 + 40 - 180);
        var empty = prompt.GetPixel(sx, sy);

        // Taps star 4 but samples star 1, to show that the stars before the tapped one fill too.
        game.Tap("StarBG4");
        Assert.NotNull(game.Engine.FindObjectOfType<GateScreen>()); // the store page waits for a grown-up
        game.Shot("popup-rate-gate");
        game.Tap("ParentalGate/ButtonCancel");
        game.RunSeconds(0.25f);
        var filled = game.Shot("popup-rate-stars");
        var gold = filled.GetPixel(sx, sy);
        // Gold has strong red and green and little blue, and the blue must also have dropped by
        // more than 40 from the empty star.
        Assert.True(gold.R > 200 && gold.G > 140 && gold.B < 140 && empty.B > gold.B + 40, $"star 1 did not fill ({empty} → {gold})");
        game.RunSeconds(1f);
        // Cancelling at the gate still counts as an answer: the prompt closes and the rating is
        // remembered.
        Assert.Null(game.Engine.FindObject("PopUps/PopUpRate"));
        Assert.Equal(1, game.Engine.Settings.GetInt("alreadyRated"));
    }
}
