/*
 * These tests run the whole game without a window and follow an ad request from button to outcome.
 * Most start in the Gameplay scene through InWorkshop, which waits out the simulated networks'
 * first loads, then ask for a rewarded video with AskForVideo or for an interstitial. Results are
 * read from two places: scene objects under AdScreen or PopUps show what the player sees, and the
 * log lines show which network acted and whether a reward was given. The order matters: a request
 * made before the loads finish finds nothing to show.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Ads;

public class AdsTests
{
    /// <summary>The workshop with the networks' first loads done.</summary>
    private static GameHost InWorkshop(AdsMode mode)
    {
        // A zero BreakPause lets the interstitial load at once; with a real pause the simulated
        // network would hold it back and the card tests would find none.
        var game = new GameHost(new GameOptions { Ads = mode, StartScene = "Gameplay", BreakPause = TimeSpan.Zero });
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.5f);
        return game;
    }

    /// <summary>
    /// Goes the player's way: MenuManager opens the offer for the item, the frames that follow let
    /// the pop-up come up, and the tap on its yes button starts the request. Whether a clip or a
    /// message results depends on the host's AdsMode.
    /// </summary>
    private static void AskForVideo(GameHost game, int item = 4)
    {
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpWatchAdStick(item);
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
    }

    /// <summary>
    /// A clip counts as showing for as long as its object exists in the scene, so this works for
    /// either network's video.
    /// </summary>
    private static bool ClipShowing(GameHost game) => game.TryFind("AdScreen/RewardedVideo") is not null;

    [Fact]
    public void With_both_networks_ready_the_video_network_plays_and_the_reward_reaches_the_workshop()
    {
        using var game = InWorkshop(AdsMode.Ready);
        AskForVideo(game);
        Assert.True(ClipShowing(game));
        // Item numbers start at one and StickToUnlock at zero, so the default item 4 is expected
        // as 3.
        Assert.Equal(3, game.Engine.FindObjectOfType<Gameplay>()!.StickToUnlock);
        game.RunUntil(() => !ClipShowing(game), 8f, "the clip to end");
        var log = game.LogTexts.ToList();
        Assert.Contains("Video completed - Offer a reward to the player", log);
        Assert.Contains("REWARDED ", log);
        // The HandleRewardBasedVideo events come from the interstitial network's own video, so
        // this line's absence proves that the other network played the clip.
        Assert.DoesNotContain("HandleRewardBasedVideoOpened event received", log);
        Assert.True(SoundManager.Instance!.Coins!.IsPlaying);
    }

    [Fact]
    public void With_only_the_interstitial_network_ready_its_rewarded_video_plays_with_events_in_order()
    {
        using var game = InWorkshop(AdsMode.InterstitialOnly);
        AskForVideo(game);
        Assert.True(ClipShowing(game));
        game.RunUntil(() => !ClipShowing(game), 8f, "the clip to end");
        var log = game.LogTexts.ToList();
        int opened = log.IndexOf("HandleRewardBasedVideoOpened event received");
        int started = log.IndexOf("HandleRewardBasedVideoStarted event received");
        int rewarded = log.IndexOf("HandleRewardBasedVideoRewarded event received for 1 unlock");
        int closed = log.IndexOf("HandleRewardBasedVideoClosed event received");
        // IndexOf gives -1 for a missing line. Only opened needs the check against zero: the
        // rising chain then forces the other three to be present as well. The joined log is the
        // failure message.
        Assert.True(opened >= 0 && opened < started && started < rewarded && rewarded < closed, string.Join("\n", log));
        Assert.Contains("REWARDED ", log);
    }

    [Theory]
    [InlineData(AdsMode.None)]
    [InlineData(AdsMode.Fail)]
    public void Without_a_playable_video_the_message_says_video_not_available(AdsMode mode)
    {
        using var game = InWorkshop(mode);
        AskForVideo(game);
        game.RunSeconds(1f);
        var body = "PopUps/PopUpMessage/AnimationHolder/Body";
        Assert.Equal("Video not available", game.Find(body + "/HeaderHolder/TextHeader").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Video is not available at this moment. Thank you for understanding.",
            game.Find(body + "/ContentHolder/TextBG/TextMessage").GetComponent<TextLabel>()!.Text);
        Assert.DoesNotContain("REWARDED ", game.LogTexts);
        // Both modes end in the same message for the player, but a video that fails on showing
        // must also leave an error in the log.
        if (mode == AdsMode.Fail) Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Error && l.Text == "Video failed to show");
    }

    [Theory]
    [InlineData(AdsMode.Ready, "Video was skipped - Do NOT reward the player")]
    [InlineData(AdsMode.InterstitialOnly, "HandleRewardBasedVideoClosed event received")]
    public void A_video_closed_early_rewards_nothing(AdsMode mode, string logged)
    {
        using var game = InWorkshop(mode);
        AskForVideo(game);
        game.RunSeconds(2f);
        game.Tap("AdScreen/RewardedVideo/ButtonClose");
        Assert.False(ClipShowing(game));
        // Two seconds of clip and six more make eight, the limit within which the other tests
        // expect a full clip to end, so a reward still timed to the clip's end would be caught
        // here.
        game.RunSeconds(6f);
        // Each network reports an early close in its own words, hence the parameter; the missing
        // REWARDED line is the rule they share.
        Assert.Contains(logged, game.LogTexts);
        Assert.DoesNotContain("REWARDED ", game.LogTexts);
    }

    [Fact]
    public void The_back_key_closes_a_playing_video_early_and_does_nothing_else()
    {
        using var game = InWorkshop(AdsMode.Ready);
        AskForVideo(game);
        game.RunSeconds(1f);
        game.PressKey(InputSystem.BackKey);
        Assert.False(ClipShowing(game));
        game.RunSeconds(0.5f);
        Assert.Contains("Video was skipped - Do NOT reward the player", game.LogTexts);
        // Still being in Gameplay shows that the key press was used up by the clip and did not
        // also leave the workshop.
        Assert.Equal("Gameplay", game.Scene);
    }

    [Fact]
    public void A_failed_background_load_does_not_open_a_message_nobody_asked_for()
    {
        using var game = InWorkshop(AdsMode.None);
        // This load was started by the game, not the player, and had already failed during the
        // wait in InWorkshop.
        Assert.Contains("HandleRewardBasedVideoFailedToLoad event received with message: No fill", game.LogTexts);
        Assert.Null(game.TryFind("PopUps/PopUpMessage"));
    }

    [Fact]
    public void Home_button_requests_an_interstitial_and_the_card_closes_with_its_button()
    {
        using var game = InWorkshop(AdsMode.Ready);
        game.Tap("Canvas/ButtonHome");
        Assert.True(game.TryFind("AdScreen/InterstitialCard") is not null);
        Assert.Contains("HandleAdOpened event received", game.LogTexts);
        // The card is left open while the scene changes beneath it; that its button can still be
        // tapped in HomeScene shows that it outlives the workshop.
        game.RunUntilScene("HomeScene", 3f);
        game.RunSeconds(0.6f);
        game.Tap("AdScreen/InterstitialCard/ButtonClose");
        Assert.Null(game.TryFind("AdScreen/InterstitialCard"));
        Assert.Contains("HandleAdClosed event received", game.LogTexts);
    }

    [Fact]
    public void Show_with_no_interstitial_loaded_shows_nothing_and_starts_a_load()
    {
        // Built by hand because InWorkshop would wait until the first load had failed; here that
        // load may still be running when the show is asked for.
        using var game = new GameHost(new GameOptions { Ads = AdsMode.None, StartScene = "Gameplay", BreakPause = TimeSpan.Zero });
        game.RunUntilScene("Gameplay");
        AdsManager.Instance!.ShowAdMob();
        Assert.Null(game.TryFind("AdScreen/InterstitialCard"));
        game.RunSeconds(2f);
        // Two failures are expected: one from the load at launch and one from the load that
        // ShowAdMob starts when it has nothing to show.
        Assert.Equal(2, game.LogTexts.Count(t => t == "HandleFailedToReceiveAd event received with message: No fill"));
    }
}
