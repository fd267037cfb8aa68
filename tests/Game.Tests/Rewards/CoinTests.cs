/*
 * Runs a hosted game and checks how coins are earned, kept, shown and spent. A test can seed the
 * settings file with a balance, taps through the screens, and then compares views of the same
 * number: CoinBank in memory, the counter label on screen, and the settings file reopened from
 * disk. Workshop has to run first to bring the game to the stick shelf; OfferStick then opens the
 * unlock pop-up whose buttons the test taps. Each test ends with AssertNoErrors.
 */
using CottonCandy.Game.Tests.Workshop;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Rewards;

/// <summary>The daily gift's coins are kept, shown and spent on unlocks.</summary>
public class CoinTests
{
    private const string StickPopUp = "PopUps/PopUpWatchAdStick/AnimationHolder/Body/";

    /// <summary>
    /// Seeds the balance, starts directly in Gameplay and picks the first shape, because the stick
    /// shelf appears after that choice. It waits for the shelf and for input to be unblocked, since
    /// a slot tapped earlier would not open the offer the tests need. The caller owns the returned
    /// host and disposes it.
    /// </summary>
    private static GameHost Workshop(int coins, AdsMode ads = AdsMode.Ready)
    {
        var game = new GameHost(new GameOptions { StartScene = "Gameplay", Ads = ads }, SettingsFile.With(("Coins", coins)));
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.6f);
        game.Tap("ButtonShape1");
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.2f);
        return game;
    }

    /// <summary>
    /// Reopens the settings file through a new store, so a value that was changed in memory but not
    /// written fails the test. The default of -1 tells a missing key from a stored zero.
    /// </summary>
    private static int OnDisk(GameHost game) => DailyRewardTests.OnDisk(game).GetInt("Coins", -1);
    private static string Counter(GameHost game) => game.Find("Canvas/CoinCounter/Number").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Slots are numbered from 1 while GameData.UnlockedSticks counts from 0, so slot 2 is checked
    /// as UnlockedSticks[1] and slot 4 as UnlockedSticks[3].
    /// </summary>
    private static void OfferStick(GameHost game, int stick)
    {
        game.Tap("StickSlot" + stick);
        game.RunSeconds(0.6f);
    }

    [Fact]
    public void The_daily_gifts_coins_are_kept_and_fly_into_the_home_counter()
    {
        using var game = new GameHost(firstArrival: true);
        game.RunUntilScene("HomeScene");
        game.Frame();
        Assert.Equal("0", Counter(game)); // no key yet: no coins
        game.RunSeconds(1.8f);
        game.Tap("PopUps/DailyReward/AnimationHolder/Body/ButtonCollect");
        Assert.Equal(10, OnDisk(game)); // kept at once
        Assert.Equal("0", Counter(game)); // the gift's own counter counts first
        game.RunUntil(() => MenuManager.activeMenu == "", 3, "the gift's count-up");
        game.RunSeconds(0.2f);
        // The flying coins are looked for 0.2 seconds after the pop-up closes, while they are
        // still under way; the counter is read 1.5 seconds later, once they have landed.
        Assert.Contains(game.Find("Canvas/CoinCounter").Children, c => c.Name.StartsWith("Flying") && c.GetComponent<Image>()!.Enabled);
        game.RunSeconds(1.5f);
        Assert.Equal("10", Counter(game));

        game.Restart(later: TimeSpan.FromDays(1));
        game.RunUntilScene("HomeScene");
        game.Frame();
        Assert.Equal("10", Counter(game));
        game.RunSeconds(1.8f);
        game.Tap("PopUps/DailyReward/AnimationHolder/Body/ButtonCollect");
        game.RunSeconds(3f);
        // Day two's gift is 20, so the 10 kept from yesterday becomes 30 both on screen and on
        // disk.
        Assert.Equal("30", Counter(game));
        Assert.Equal(30, OnDisk(game));
        game.AssertNoErrors();
    }

    /// <summary>
    /// A negative balance reads as zero and one above CoinBank.MaxBalance is cut down to it, both
    /// with a warning. The 250 row is the control: it must come through unchanged and without a
    /// warning, because the flag is compared for equality.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, true)]
    [InlineData(250, 250, false)]
    [InlineData(int.MaxValue, CoinBank.MaxBalance, true)]
    public void A_stored_balance_that_makes_no_sense_is_read_as_zero_or_clamped_with_a_warning(int stored, int read, bool warned)
    {
        using var game = new GameHost(prepareSettings: SettingsFile.With(("Coins", stored)));
        game.RunUntilScene("HomeScene");
        game.Frame();
        Assert.Equal(read, CoinBank.Balance);
        Assert.Equal(read.ToString(), Counter(game));
        Assert.Equal(warned, game.Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("coin balance")));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_balance_stored_as_text_reads_as_zero_with_a_warning()
    {
        using var game = new GameHost(prepareSettings: SettingsFile.With(("Coins", "lots")));
        game.RunUntilScene("HomeScene");
        Assert.Equal(0, CoinBank.Balance);
        Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Warning);
        game.AssertNoErrors();
    }

    [Fact]
    public void Coins_unlock_a_stick_at_once_saved_and_celebrated_and_a_double_tap_spends_once()
    {
        using var game = Workshop(120);
        Assert.Equal("120", Counter(game));
        OfferStick(game, 2);
        Assert.True(game.Find(StickPopUp + "ButtonCoins").GetComponent<Button>()!.Interactable);
        Assert.Null(game.TryFind(StickPopUp + "Missing"));
        Assert.Equal(CoinBank.UnlockPrice.ToString(), game.Find(StickPopUp + "ButtonCoins/Price").GetComponent<TextLabel>()!.Text);

        var coins = game.Find(StickPopUp + "ButtonCoins").GetComponent<Button>()!;
        // Both clicks go to the button component with no frame run between them, so the second
        // arrives before the game has had a frame to close the pop-up.
        coins.Click();
        coins.Click(); // the second tap of a double tap
        game.Frame();
        // One payment leaves 70 of the 120 coins, which puts the price at 50; paying twice would
        // leave 20.
        Assert.Equal(120 - CoinBank.UnlockPrice, OnDisk(game));
        Assert.True(GameData.UnlockedSticks[1]);
        // The saved list holds indexes counted from 0. It now includes 1, the stick just bought,
        // while 3 is still absent because slot 4 is bought further down.
        Assert.Equal("0;1;2;5;7;8;10", DailyRewardTests.OnDisk(game).GetString("Data8"));
        Assert.Equal("70", Counter(game));
        Assert.Equal(0, GameData.SelectedStick); // paying chooses nothing
        // the item bursts free of its lock and bounces
        var slot = game.Find("StickSlot2").GetChild(0);
        Assert.False(slot.GetChild(5).GetComponent<Image>()!.Enabled);
        Assert.True(slot.GetComponent<UnlockBurst>()!.Playing);
        Assert.True(SoundManager.Instance!.UnlockedDecoration!.IsPlaying);
        game.RunSeconds(0.6f);
        // Partway through the bounce the scale must differ from 1, and two seconds later it must
        // be back at 1 to three decimals, so the burst may not leave the item resized.
        Assert.NotEqual(1f, slot.LocalScale.X);
        game.RunSeconds(2f);
        Assert.False(slot.GetComponent<UnlockBurst>()!.Playing);
        Assert.Equal(1f, slot.LocalScale.X, 3);

        OfferStick(game, 4); // another locked stick: the offer is fresh
        game.Tap(StickPopUp + "ButtonCoins");
        // The second purchase brings the total spent to 100, leaving 20.
        Assert.Equal(120 - 2 * CoinBank.UnlockPrice, OnDisk(game));
        Assert.True(GameData.UnlockedSticks[3]);
        game.AssertNoErrors();
    }

    [Fact]
    public void Too_few_coins_grey_the_button_and_show_what_is_missing()
    {
        using var game = Workshop(30);
        OfferStick(game, 2);
        var button = game.Find(StickPopUp + "ButtonCoins");
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.True(button.GetComponent<AlphaGroup>()!.Alpha < 1f);
        Assert.True(game.Find(StickPopUp + "Missing").ActiveSelf);
        // With a price of 50 and 30 coins in hand the label reads "20 more coins".
        Assert.Equal($"{CoinBank.UnlockPrice - 30} more coins", game.Find(StickPopUp + "Missing/Text").GetComponent<TextLabel>()!.Text);
        game.Tap(StickPopUp + "ButtonCoins");
        // Calling the handler directly goes round the greyed button, so the refusal must come from
        // the balance check and not just from the button's state.
        game.Engine.FindObjectOfType<Gameplay>()!.stickCoinsDialogYes(); // even when called straight
        Assert.Equal(30, CoinBank.Balance);
        Assert.False(GameData.UnlockedSticks[1]);
        // A refused purchase leaves the offer open.
        Assert.NotNull(game.TryFind("PopUpWatchAdStick"));
        game.AssertNoErrors();
    }

    [Fact]
    public void Without_videos_the_coins_still_unlock_and_the_video_button_says_it_is_not_there()
    {
        // 60 coins pay for one stick and leave 10, the amount expected on disk at the end.
        using var game = Workshop(60, AdsMode.None);
        OfferStick(game, 2);
        game.Tap(StickPopUp + "ButtonYes");
        game.RunSeconds(0.6f);
        Assert.Equal("Video not available", game.Find("PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader").GetComponent<TextLabel>()!.Text);
        Assert.False(GameData.UnlockedSticks[1]);
        game.Tap("PopUps/PopUpMessage/AnimationHolder/Body/ButtonOk");
        game.RunSeconds(0.6f);

        // The stick is offered again once the message has been dismissed, and this time it is paid
        // for with coins.
        OfferStick(game, 2);
        game.Tap(StickPopUp + "ButtonCoins");
        Assert.True(GameData.UnlockedSticks[1]);
        Assert.Equal(10, OnDisk(game));
        game.AssertNoErrors();
    }

    [Fact]
    public void Coins_unlock_a_decoration_too()
    {
        using var game = WorkshopJourney.Decorating();
        // Adds exactly one price, so the final balance of 0 shows both that the whole price was
        // taken and that the journey itself brought no coins.
        CoinBank.Add(CoinBank.UnlockPrice);
        WorkshopJourney.ChooseGroup(game, 1);
        game.Tap("Content/Item1");
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpWatchAdDecoration/AnimationHolder/Body/ButtonCoins");
        Assert.True(GameData.UnlockedPearls[1]);
        Assert.Equal("0;1;2;4;6;8;10;12;14", game.Settings.GetString("Data1"));
        Assert.Equal(0, CoinBank.Balance);
        // Item1 is the child at index 1 of the buttons holder, matching UnlockedPearls[1]. Its own
        // child 1 carries the picture that must disappear on unlocking.
        var item = game.Engine.FindObjectOfType<DecorationsMenuScript>()!.DecorationsButtonsHolder!.GetChild(1);
        Assert.False(item.GetChild(1).GetComponent<Image>()!.Enabled);
        Assert.True(item.GetComponent<UnlockBurst>()!.Playing);
        game.AssertNoErrors();
    }
}
