using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Ads;

/// <summary>The simulated network keeps full-screen breaks apart; the videos a child asks for are never held back.</summary>
public class BreakPacingTests
{
    private static GameHost InWorkshop(params (string, object)[] settings)
    {
        var game = new GameHost(new GameOptions { StartScene = "Gameplay" }, SettingsFile.With(settings));
        game.RunUntilScene("Gameplay");
        return game;
    }

    private static bool CardShowing(GameHost game) => game.TryFind("AdScreen/InterstitialCard") is not null;

    /// <summary>Long stretches in big frames: minutes of waiting need not cost thousands of frames.</summary>
    private static void Wait(GameHost game, double seconds)
    {
        for (double t = 0; t < seconds - 1e-6; t += 0.25) game.Engine.RunFrame((float)Math.Min(0.25, seconds - t));
    }

    private static bool BreakAfter(GameHost game, double seconds)
    {
        Wait(game, seconds);
        AdsManager.Instance!.ShowAdMob();
        bool shown = CardShowing(game);
        if (shown) game.Tap("AdScreen/InterstitialCard/ButtonClose");
        return shown;
    }

    [Theory]
    [InlineData("the grown-ups chose nothing", null, 180)]
    [InlineData("one minute", 1, 60)]
    [InlineData("ten minutes", 10, 600)]
    [InlineData("zero is too little", 0, 60)]
    [InlineData("a day is too long", 1440, 3600)]
    public void No_break_comes_in_the_first_minutes_and_the_next_only_a_pause_after_the_last(string @case, int? minutes, int pause)
    {
        using var game = minutes is { } m ? InWorkshop(("BreakMinutes", m)) : InWorkshop();
        double launched = game.Engine.Time.RealTimeSinceStart;
        // every trip home asks for one; none is there yet
        Assert.False(BreakAfter(game, 10), @case);
        Assert.False(BreakAfter(game, pause - 15 - launched), @case);
        Assert.True(BreakAfter(game, 10), @case); // just past the pause after launch
        // straight after a break, and for the whole pause, none is loaded
        Assert.False(BreakAfter(game, 5), @case);
        Assert.False(BreakAfter(game, pause - 15), @case);
        Assert.True(BreakAfter(game, 15), @case);
        Assert.Equal(minutes is null or (>= 1 and <= 60), !game.Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("break pause")));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_rewarded_video_the_child_asks_for_is_never_held_back()
    {
        using var game = InWorkshop(("BreakMinutes", 60));
        game.RunSeconds(2.5f); // the video's first load
        Shop.Instance!.WatchVideo();
        Assert.NotNull(game.TryFind("AdScreen/RewardedVideo"));
        game.RunUntil(() => game.TryFind("AdScreen/RewardedVideo") is null, 8f, "the clip to end");
        game.RunSeconds(2.5f);
        Shop.Instance.WatchVideo(); // and the next one right after
        Assert.NotNull(game.TryFind("AdScreen/RewardedVideo"));
        Assert.False(CardShowing(game));
    }
}
