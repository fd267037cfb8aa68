/*
 * Covers the way from a finished video to the workshop's reward, and how the interstitial is
 * loaded again after use. Shop starts a video and, when it ends, plays the coins sound and calls
 * EndWatchingVideo on the main camera's object, where RewardProbe counts the calls. The
 * interstitial tests count log lines instead, since each load and each opening leaves one. Shop,
 * SoundManager and AdsManager are reached through static instances, so a GameHost must be running
 * before they are used.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Ads;

public class RewardRelayTests
{
    /// <summary>Stands in for the workshop's receiver of a finished video and counts the calls.</summary>
    private sealed class RewardProbe : Component
    {
        public int Rewards;
        /// <summary>
        /// The game cannot know this private type, so the call must find the method by its name.
        /// Rename it and the count stays at zero.
        /// </summary>
        public void EndWatchingVideo() => Rewards++;
    }

    private static GameHost InWorkshop(AdsMode mode = AdsMode.Ready, Action<string>? prepare = null)
    {
        var game = new GameHost(new GameOptions { Ads = mode, StartScene = "Gameplay", BreakPause = TimeSpan.Zero }, prepare);
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.5f);
        return game;
    }

    /// <summary>
    /// Add the probe only once the workshop is loaded: it sits on the camera that is main at that
    /// moment, beside the workshop's own receiver.
    /// </summary>
    private static RewardProbe Probe() => Camera.Main!.SceneObject.AddComponent<RewardProbe>();

    private static bool ClipShowing(GameHost game) => game.TryFind("AdScreen/RewardedVideo") is not null;

    private static void WatchToTheEnd(GameHost game)
    {
        // Calls Shop directly and so skips the pop-up; a video must already be loaded, or the next
        // assertion fails.
        Shop.Instance!.WatchVideo();
        Assert.True(ClipShowing(game));
        game.RunUntil(() => !ClipShowing(game), 8f, "the clip to end");
    }

    [Fact]
    public void A_second_shop_loads_the_lists_again_and_removes_itself()
    {
        // The setting holds the unlocked stick indices, separated by semicolons; "3" unlocks
        // UnlockedSticks[3] as the first Shop loads, before the Gameplay scene is reached.
        using var game = new GameHost(new GameOptions { StartScene = "Gameplay" }, SettingsFile.With(("Data8", "3")));
        var first = Shop.Instance!;
        Assert.True(GameData.UnlockedSticks[3]);
        game.Settings.SetString("Data8", "1;3"); // only a second load can see this
        game.RunUntilScene("Gameplay");
        // One more frame gives the second Shop time to be gone before the Shops are counted.
        game.Frame();

        Assert.Same(first, Shop.Instance);
        Assert.Same(first, Assert.Single(game.Engine.FindObjectsOfType<Shop>()));
        // Index 1 and index 3 are both true, as "1;3" asks. The other true entries are not named
        // in the setting, so a change to what is unlocked without it also changes this list.
        Assert.Equal(new[] { true, true, true, true, false, true, false, true, true, false, true, false }, GameData.UnlockedSticks);
    }

    [Theory]
    [InlineData(AdsMode.Ready)]
    [InlineData(AdsMode.InterstitialOnly)]
    public void Each_finished_video_reaches_the_workshop_exactly_once(AdsMode mode)
    {
        using var game = InWorkshop(mode);
        var probe = Probe();
        WatchToTheEnd(game);
        Assert.Equal(1, probe.Rewards);
        Assert.True(SoundManager.Instance!.Coins!.IsPlaying);
        game.RunSeconds(3f); // the networks reload; nothing more is rewarded
        Assert.Equal(1, probe.Rewards);

        WatchToTheEnd(game);
        game.RunSeconds(3f);
        // Two videos, two rewards: the second clip needs the reload that took place in the wait
        // before it, and the last wait would expose a late duplicate.
        Assert.Equal(2, probe.Rewards);
        Assert.Equal(2, game.LogTexts.Count(t => t == "REWARDED "));
        game.AssertNoErrors();
    }

    [Fact]
    public void With_sound_off_the_workshop_still_hears_of_the_reward_but_no_coins_sound()
    {
        using var game = InWorkshop(prepare: SettingsFile.With(("SoundOn", 0)));
        var probe = Probe();
        // Enters at the point a finished video reaches, so no clip has to play; the receiver is
        // called whatever the sound setting, and only the coins depend on it.
        Shop.Instance!.FinishWatchingVideo();
        Assert.Equal(1, probe.Rewards);
        Assert.False(SoundManager.Instance!.Coins!.IsPlaying);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_reward_outside_the_workshop_only_plays_the_coins_sound_again_from_the_start()
    {
        using var game = new GameHost();
        game.RunUntilScene("HomeScene");
        var coins = SoundManager.Instance!.Coins!;
        Shop.Instance!.FinishWatchingVideo();
        Assert.True(coins.IsPlaying);
        game.RunSeconds(0.2f);
        // Playback must first have moved on, or the zero checked below would not prove a restart.
        Assert.True(coins.PlaybackTime > 0.1f);
        Shop.Instance.FinishWatchingVideo(); // a coin sound that is playing starts over
        Assert.True(coins.IsPlaying);
        Assert.Equal(0f, coins.PlaybackTime);
        game.AssertNoErrors(); // no receiver was required outside the workshop
    }

    [Fact]
    public void Show_twice_while_no_interstitial_is_loaded_starts_two_loads_and_shows_nothing()
    {
        using var game = new GameHost(new GameOptions { Ads = AdsMode.Ready, StartScene = "Gameplay", BreakPause = TimeSpan.Zero });
        // The wait for loads is left out on purpose, so both calls below find no interstitial
        // ready.
        game.RunUntilScene("Gameplay"); // the first load is still under way
        AdsManager.Instance!.ShowAdMob();
        AdsManager.Instance.ShowAdMob();
        Assert.Null(game.TryFind("AdScreen/InterstitialCard"));
        game.RunSeconds(2f);
        // One load from launch plus one for each of the two calls makes three; a request does not
        // join a load already under way.
        Assert.Equal(3, game.LogTexts.Count(t => t == "HandleAdLoaded event received"));

        AdsManager.Instance.ShowInterstitial(); // the same as ShowAdMob
        Assert.NotNull(game.TryFind("AdScreen/InterstitialCard"));
        Assert.Equal(1, game.LogTexts.Count(t => t == "HandleAdOpened event received"));
    }

    [Fact]
    public void Closing_an_interstitial_loads_the_next_one()
    {
        using var game = InWorkshop();
        AdsManager.Instance!.ShowAdMob();
        game.RunSeconds(0.6f);
        game.Tap("AdScreen/InterstitialCard/ButtonClose");
        Assert.Contains("HandleAdClosed event received", game.LogTexts);
        game.RunSeconds(2f);
        // The first load and the one begun by closing the card make two, so the last show finds an
        // interstitial without having to ask for a load.
        Assert.Equal(2, game.LogTexts.Count(t => t == "HandleAdLoaded event received"));
        AdsManager.Instance.ShowAdMob();
        Assert.NotNull(game.TryFind("AdScreen/InterstitialCard"));
    }

    [Fact]
    public void Without_a_canvas_the_not_available_path_shows_nothing()
    {
        using var game = new GameHost(new GameOptions { Ads = AdsMode.None, StartScene = "TransitionScene" });
        game.RunUntilScene("TransitionScene");
        game.RunSeconds(2.5f);
        // The call does more than answer: with no video it logs and takes the path that would open
        // the message, which is why its result is not used. This scene has no canvas to hold a
        // pop-up, and that must not raise an error.
        AdsManager.Instance!.IsVideoRewardAvailable();
        var log = game.LogTexts.ToList();
        Assert.Contains("Video reward is not available!", log);
        Assert.Contains("VIDEO IS NOT READY", log);
        Assert.Null(game.TryFind("PopUpMessage"));
        game.AssertNoErrors();
    }
}
