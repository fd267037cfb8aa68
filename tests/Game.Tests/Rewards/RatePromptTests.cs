/*
 * Checks when the rate prompt appears, what each way of leaving it stores, and how it takes the
 * place of the daily reward on the same launch. SixthLaunch writes settings that make the prompt
 * due and runs to the home screen; PromptOpen builds on it and waits until the prompt accepts
 * taps. From there a test taps a star, declines or presses the back key, and then looks at the
 * alreadyRated key on disk, the escape stack and the addresses opened. Several tests restart the
 * same host to see what later launches do with the stored values.
 */
using CottonCandy.Game.Tests.Data;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Rewards;

public class RatePromptTests
{
    private const string Body = "PopUpRate/AnimationHolder/Body";
    private const string Stars = Body + "/ContentHolder/StarsHolder/StarBG";

    private const string StorePage = "https://store.distributor.test/cotton-candy";
    private static readonly GameOptions WithStorePage = new() { Addresses = new DistributorAddresses(new Uri(StorePage), null) };

    /// <summary>A launch after five earlier ones (the launch counts itself: six), with an old reward day.</summary>
    private static GameHost SixthLaunch(params (string, object)[] more) => SixthLaunch(WithStorePage, more);

    /// <summary>
    /// The seeded leaving time of yesterday and stored day 2 would normally make the reward for day
    /// 3 due. That makes its absence meaningful: the prompt has displaced it, and it was not simply
    /// a day without a reward.
    /// </summary>
    private static GameHost SixthLaunch(GameOptions options, params (string, object)[] more)
    {
        var values = new List<(string, object)> { ("appStartedNumber", 5), ("VremeIzlaska", LocalClock.ToText(GameHost.StartTime.AddDays(-1))), ("LevelReward", 2) };
        values.AddRange(more);
        var game = new GameHost(options, prepareSettings: SettingsFile.With(values.ToArray()), firstArrival: true);
        game.RunUntilScene("HomeScene");
        return game;
    }

    private static bool RewardOpen(GameHost game) => game.Find("PopUps/DailyReward").GetComponent<AnimationController>()!.GetBool("IsOpen");
    private static bool StarFilled(GameHost game, int k) => game.Find($"{Stars}{k}/Star{k}").GetComponent<Image>()!.Enabled;
    /// <summary>
    /// Returns -1 when the key was never written, which the back-key test relies on to tell "not
    /// rated" from a stored value.
    /// </summary>
    private static int OnDisk(GameHost game, string key) => DailyRewardTests.OnDisk(game).GetInt(key, -1);

    private static GameHost PromptOpen(params (string, object)[] more) => PromptOpen(WithStorePage, more);

    /// <summary>
    /// Brackets the half-second delay: the prompt must be absent after 0.45 seconds and present
    /// after 0.55. The last wait lets it finish opening, because taps are ignored while input is
    /// blocked.
    /// </summary>
    private static GameHost PromptOpen(GameOptions options, params (string, object)[] more)
    {
        var game = SixthLaunch(options, more);
        game.RunSeconds(0.45f);
        Assert.Null(game.TryFind("PopUps/PopUpRate")); // half a second after the home screen's first frame
        game.RunSeconds(0.1f);
        Assert.NotNull(game.TryFind("PopUps/PopUpRate"));
        game.RunSeconds(1.1f); // opened, and the first-arrival block is over
        Assert.False(game.InputBlocked);
        return game;
    }

    [Fact]
    public void The_sixth_launch_opens_the_rate_prompt_resets_the_count_and_offers_no_reward()
    {
        using var game = PromptOpen();
        Assert.Contains("appStartedNumber 6", game.LogTexts);
        // The count reached 6 on this launch and is already back at 0 on disk while the prompt is
        // still open.
        Assert.Equal(0, OnDisk(game, "appStartedNumber"));
        Assert.Equal("ClosePopUpMenuEsc*PopUpRate", EscapeButtonManager.EscapeButonFunctionStack.Peek());
        Assert.False(RewardOpen(game));
        // Had the day test run, this would be 3, the day after the stored day 2.
        Assert.Equal(0, DailyRewards.LevelReward); // no day test on this launch
        Assert.Equal(2, game.Settings.GetInt("LevelReward"));
        for (int k = 1; k <= 5; k++) Assert.False(StarFilled(game, k));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_star_fills_the_stars_up_to_it_ends_the_prompts_and_the_store_page_waits_for_a_grown_up()
    {
        using var game = PromptOpen();
        game.Tap(Stars + "3");
        Assert.Equal(1, OnDisk(game, "alreadyRated")); // for good, from the tap on
        // A tap on star 3 fills stars 1 to 3 and leaves 4 and 5 empty.
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(1, 5).Select(k => StarFilled(game, k)));
        var gate = game.Engine.FindObjectOfType<GateScreen>();
        Assert.NotNull(gate);
        // The gate is showing but nothing has been opened yet; the address may open only after the
        // gate has been answered.
        Assert.Empty(game.Backend.AppImpl.Opened);

        // Calls the handler directly while the prompt is still waiting to close. Star 5 staying
        // empty shows that the first rating stands.
        game.Find("PopUps/PopUpRate").GetComponent<Rate>()!.RateClicked(5); // a second tap inside the half second
        Assert.False(StarFilled(game, 5));
        game.RunSeconds(0.45f);
        Assert.NotNull(game.TryFind("PopUps/PopUpRate"));
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpRate")); // closed behind the gate
        Assert.Equal(new[] { "ExitGame" }, EscapeButtonManager.EscapeButonFunctionStack);

        // Types the expected answer one digit at a time; subtracting '0' turns a character into
        // its number, so '7' becomes 7.
        foreach (char d in gate!.Expected.ToString()) gate.Type(d - '0');
        game.WaitForOpener();   // the opener is asked on a worker
        Assert.Equal(StorePage, Assert.Single(game.Backend.AppImpl.Opened).AbsoluteUri);

        game.Restart();
        // Puts the count well past the 5 that brought up the prompt before. It has to be set after
        // the restart and before the home scene runs, and the prompt must still stay away.
        game.Settings.SetInt("appStartedNumber", 11);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1f);
        Assert.Null(game.TryFind("PopUps/PopUpRate"));
        game.AssertNoErrors();
    }

    [Fact]
    public void Declining_closes_at_once_opens_nothing_and_the_daily_reward_comes_on_later_launches()
    {
        using var game = PromptOpen();
        game.Tap(Body + "/ButtonNoThanks");
        Assert.Equal(1, OnDisk(game, "alreadyRated"));
        // Declining stores the same alreadyRated value as a star does, but raises no gate since
        // there is nothing to open.
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpRate"));
        Assert.Empty(game.Backend.AppImpl.Opened);

        game.Restart(later: TimeSpan.FromDays(1));
        game.Settings.SetInt("appStartedNumber", 8);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(0.6f);
        Assert.Null(game.TryFind("PopUps/PopUpRate"));
        Assert.True(RewardOpen(game)); // left yesterday, on the prompt's launch: the day after the stored day two
        Assert.Equal(3, DailyRewards.LevelReward);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_back_key_closes_the_prompt_without_ending_it_so_it_comes_back_six_launches_later()
    {
        using var game = PromptOpen();
        game.PressKey(InputSystem.BackKey);
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpRate"));
        // The key is still missing, so closing with the back key does not count as an answer. The
        // press is used up by the prompt and does not also quit the game.
        Assert.Equal(-1, OnDisk(game, "alreadyRated"));
        Assert.False(game.Engine.QuitRequested);

        // Opening the prompt reset the count to 0, so these launches count 1 to 6. The comparison
        // also fails if the prompt shows up early, on any of launches 1 to 5.
        for (int launch = 1; launch <= 6; launch++)
        {
            game.Restart();
            game.RunUntilScene("HomeScene");
            game.RunSeconds(0.6f);
            Assert.Equal(launch == 6, game.TryFind("PopUps/PopUpRate") is not null);
        }
    }

    [Fact]
    public void Without_a_store_page_a_star_is_thanked_with_a_celebration_and_opens_nothing()
    {
        // Default options carry no store page, which sends the star tap down the thank-you path
        // instead of to the gate.
        using var game = PromptOpen(new GameOptions());
        game.Tap(Stars + "4");
        game.Frame();
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>()); // nothing to open, so no gate
        Assert.True(game.Find(Body + "/ContentHolder/Thanks").ActiveSelf);
        Assert.True(game.Find(Body + "/ContentHolder/Celebration").GetComponent<SparkleBurst>()!.Playing);
        Assert.Equal(new[] { true, true, true, true, false }, Enumerable.Range(1, 5).Select(k => StarFilled(game, k)));
        Assert.Equal(1, OnDisk(game, "alreadyRated"));
        // Nobody taps here: the prompt has to close by itself after the celebration.
        game.RunSeconds(2.5f);
        Assert.Null(game.TryFind("PopUps/PopUpRate"));
        // Checks both the platform's and the engine's record of opened addresses.
        Assert.Empty(game.Backend.AppImpl.Opened);
        Assert.Empty(game.Engine.App.OpenedAddresses);
        game.AssertNoErrors();
    }
}
