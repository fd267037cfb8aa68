using CottonCandy.Game.Tests.Data;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Rewards;

public class DailyRewardTests
{
    private const string PopUp = "PopUps/DailyReward";
    private static readonly DateTime Now = GameHost.StartTime;

    private static GameHost Launch(Action<string>? prepare = null) => new(prepareSettings: prepare, firstArrival: true);

    /// <summary>Reaches the home screen and waits past the first-arrival pause (half a second).</summary>
    private static void ArriveHome(GameHost game)
    {
        game.RunUntilScene("HomeScene");
        game.RunSeconds(0.55f);
    }

    private static DailyRewards Rewards(GameHost game) => game.Find(PopUp).GetComponent<DailyRewards>()!;
    private static bool IsOpen(GameHost game) => game.Find(PopUp).GetComponent<AnimationController>()!.GetBool("IsOpen");
    private static string Money(GameHost game) => game.Find(PopUp + "/AnimationHolder/Body/Counter/MoneyText").GetComponent<TextLabel>()!.Text;
    private static string TileState(GameHost game, int day) => game.Find("Day" + day).GetComponent<AnimationController>()!.CurrentState();
    private static string Stored(DateTime t) => LocalClock.ToText(t);

    /// <summary>The counter's texts, each as it first shows, until the pop-up closes.</summary>
    private static List<string> CountUp(GameHost game)
    {
        var shown = new List<string>();
        game.RunUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != Money(game)) shown.Add(Money(game));
            return !IsOpen(game);
        }, 2f, "the pop-up to close");
        return shown;
    }

    /// <summary>What the settings file holds now.</summary>
    internal static SettingsStore OnDisk(GameHost game) => SettingsStore.Open(game.SettingsPath, new Log(new LogOptions { Console = false }));

    /// <summary>The leaving time as a test writes it into a settings file.</summary>
    private static string Left(string when) => when switch
    {
        "yesterday" => Stored(Now.Date.AddDays(-1).AddHours(22)),
        "two days ago" => Stored(Now.AddDays(-2)),
        "earlier today" => Stored(Now.Date.AddHours(7)),
        "tomorrow" => Stored(Now.AddDays(1)),
        _ => when,
    };

    public static readonly TheoryData<string?, int?, bool, int, int> DayTests = new()
    {
        // left, stored day → due, day shown, stored day after the test
        { null, null, true, 1, 0 },               // first launch: both keys are created
        { "yesterday", 3, true, 4, 3 },
        { "yesterday", 6, true, 1, 6 },           // the cycle starts again after day six
        { "two days ago", 5, true, 1, 5 },
        { "earlier today", 2, false, 2, 2 },
        { "tomorrow", 4, false, 0, 0 },           // the clock was set back
        { "a while ago", 3, true, 1, 3 },         // unreadable: as if never left
        { "yesterday", 42, true, 1, 42 },         // a day outside the cycle counts from the start
    };

    [Theory]
    [MemberData(nameof(DayTests))]
    public void The_day_test_walks_the_cycle_on_consecutive_days_and_starts_again_after_a_break(
        string? left, int? storedDay, bool due, int day, int storedAfter)
    {
        var values = new List<(string, object)>();
        if (left is not null) values.Add(("VremeIzlaska", Left(left)));
        if (storedDay is int d) values.Add(("LevelReward", d));
        using var game = Launch(SettingsFile.With(values.ToArray()));
        ArriveHome(game);

        Assert.Equal(due, IsOpen(game));
        Assert.Equal(day, DailyRewards.LevelReward);
        Assert.Equal(storedAfter, game.Settings.GetInt("LevelReward", -1));
        // The leaving time is written when absent, unreadable or in the future; otherwise the test leaves it.
        bool rewritten = left is null or "tomorrow" or "a while ago";
        Assert.Equal(rewritten ? Stored(Now) : Left(left!), game.Settings.GetString("VremeIzlaska"));
        Assert.Equal(due ? "CloseDailyReward" : "ExitGame", EscapeButtonManager.EscapeButonFunctionStack.Peek());
        game.AssertNoErrors();
    }

    [Fact]
    public void A_fresh_game_shows_day_one_counts_up_by_ten_in_ten_steps_and_tomorrow_shows_day_two()
    {
        using var game = Launch();
        ArriveHome(game);
        Assert.True(IsOpen(game));
        Assert.Equal("DailyReward", MenuManager.activeMenu);
        Assert.True(MenuManager.bPopUpVisible);
        Assert.Equal(new[] { "CloseDailyReward", "ExitGame" }, EscapeButtonManager.EscapeButonFunctionStack);
        for (int i = 1; i <= 6; i++)
            Assert.Equal((i * 10).ToString(), game.Find($"Day{i}/NumberText").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Lit", TileState(game, 1));
        Assert.Equal("Locked", TileState(game, 2));
        Assert.True(game.Find("Day1/Today").ActiveSelf);   // today's tile glows
        Assert.Null(game.TryFind("Day2/Today"));
        Assert.Equal("0", Money(game));

        game.RunSeconds(1.2f); // landed, and the first-arrival block is over
        Assert.False(game.InputBlocked);
        game.Tap(PopUp + "/AnimationHolder/Body/ButtonCollect");
        Assert.True(SoundManager.Instance!.Coins!.IsPlaying);
        Assert.Equal(1, OnDisk(game).GetInt("LevelReward")); // saved at once
        var shown = CountUp(game);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), shown); // ten steps of one
        Assert.Equal("10", Money(game));
        Assert.Equal(new[] { "ExitGame" }, EscapeButtonManager.EscapeButonFunctionStack);
        Assert.False(MenuManager.bPopUpVisible);
        Assert.Equal("", MenuManager.activeMenu);
        game.RunSeconds(0.6f);
        Assert.True(game.Find(PopUp).LocalPosition.Y > 1900); // flown back above the screen
        Assert.False(game.InputBlocked);

        game.Restart(later: TimeSpan.FromDays(1));
        ArriveHome(game);
        Assert.True(IsOpen(game));
        Assert.Equal(2, DailyRewards.LevelReward);
        Assert.Equal("Lit", TileState(game, 2));
        Assert.Equal("Locked", TileState(game, 3));
        game.RunSeconds(1.2f);
        game.Tap(PopUp + "/AnimationHolder/Body/ButtonCollect");
        shown = CountUp(game);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (10 + i * 2).ToString()), shown); // from the coins kept yesterday

        game.Restart(); // the same day again: nothing more today
        ArriveHome(game);
        Assert.False(IsOpen(game));
        game.AssertNoErrors();
    }

    [Fact]
    public void The_back_key_collects_exactly_once_and_a_later_press_quits()
    {
        using var game = Launch();
        ArriveHome(game);
        game.RunSeconds(1.2f);
        game.PressKey(InputSystem.BackKey);
        var rewards = Rewards(game);
        Assert.True(rewards.bCollected);
        Assert.Equal(1, OnDisk(game).GetInt("LevelReward"));
        Assert.Equal("CloseDailyReward", EscapeButtonManager.EscapeButonFunctionStack.Peek()); // removed by the count-up
        game.RunSeconds(0.3f);
        game.PressKey(InputSystem.BackKey);   // resting: ignored
        rewards.Collect();                     // and a tap on the button too
        game.RunUntil(() => !IsOpen(game), 2f, "the pop-up to close");
        game.RunSeconds(0.5f);
        Assert.Equal("10", Money(game));
        Assert.False(game.Engine.QuitRequested);

        game.RunSeconds(1.3f);
        game.PressKey(InputSystem.BackKey);
        Assert.True(game.Engine.QuitRequested);
        game.AssertNoErrors();
    }

    [Fact]
    public void Leaving_with_the_pop_up_open_stores_the_leaving_time_but_not_the_day()
    {
        using var game = Launch(SettingsFile.With(("VremeIzlaska", Left("yesterday")), ("LevelReward", 2)));
        ArriveHome(game);
        Assert.Equal(3, DailyRewards.LevelReward);
        game.Clock.Advance(TimeSpan.FromHours(2)); // open for two hours, then the window is closed
        game.Restart();
        Assert.Equal(Stored(Now.AddHours(2)), game.Settings.GetString("VremeIzlaska"));
        Assert.Equal(2, game.Settings.GetInt("LevelReward"));

        ArriveHome(game);                        // the same day: no reward any more
        Assert.False(IsOpen(game));
        game.Restart(later: TimeSpan.FromDays(1));
        ArriveHome(game);                        // the next day goes on from the old stored day
        Assert.Equal(3, DailyRewards.LevelReward);
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void Going_to_the_background_and_quitting_write_the_leaving_time_in_any_scene()
    {
        using var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f);
        game.Clock.Advance(TimeSpan.FromMinutes(30));
        game.Backend.AppImpl.InBackground = true;  // minimised
        game.Frame();
        Assert.Equal(Stored(Now.AddMinutes(30)), OnDisk(game).GetString("VremeIzlaska"));
        Assert.Equal(Stored(Now.AddMinutes(30)), Rewards(game).timeQuitString);
        game.Clock.Advance(TimeSpan.FromMinutes(30));
        game.Frames(10);                           // no second write while it stays in the background
        Assert.Equal(Stored(Now.AddMinutes(30)), OnDisk(game).GetString("VremeIzlaska"));
        game.Backend.AppImpl.InBackground = false; // coming back writes nothing
        game.Frame();
        Assert.Equal(Stored(Now.AddMinutes(30)), OnDisk(game).GetString("VremeIzlaska"));

        game.Tap("ButtonPlay");                    // the workshop has no reward pop-up, the time is still kept
        game.RunUntilScene("Gameplay", 3f);
        game.Clock.Advance(TimeSpan.FromHours(3));
        game.Restart();
        Assert.Equal(Stored(Now.AddHours(4)), game.Settings.GetString("VremeIzlaska"));
        game.AssertNoErrors();
    }

    [Fact]
    public void While_the_game_is_in_the_background_the_count_up_stands_still()
    {
        using var game = Launch();
        ArriveHome(game);
        game.RunSeconds(1.2f);
        game.Tap(PopUp + "/AnimationHolder/Body/ButtonCollect");
        game.RunSeconds(0.2f);
        string counted = Money(game);
        game.Backend.AppImpl.InBackground = true;
        game.RunSeconds(3f);
        Assert.Equal(counted, Money(game));
        Assert.True(IsOpen(game));
        game.Backend.AppImpl.InBackground = false;
        game.RunUntil(() => !IsOpen(game), 2f, "the pop-up to close");
        Assert.Equal("10", Money(game));
    }

    [Fact]
    public void Todays_glow_stays_inside_the_panel_below_its_header()
    {
        using var game = Launch();
        ArriveHome(game);
        game.RunSeconds(2f);
        Assert.True(IsOpen(game));
        var glow = game.Find(PopUp + "/AnimationHolder/Body/Glows/Glow1");
        Assert.True(glow.GetComponent<Image>()!.Enabled);
        // the panel's rounded body, in its own units: 30 to 886 of 920 across, the header band above
        const float halfWidth = 428f, header = 314f, bottom = -470f;
        for (int day = 1; day <= 6; day++)
        {
            var g = game.Find(PopUp + "/AnimationHolder/Body/Glows/Glow" + day);
            float reach = 0.96f * g.Size.X / 2f * g.LocalScale.X;
            var at = g.LocalPosition;
            Assert.True(at.X - reach >= -halfWidth && at.X + reach <= halfWidth, $"day {day}'s glow reaches {at.X - reach}..{at.X + reach}");
            Assert.True(at.Y + reach <= header && at.Y - reach >= bottom, $"day {day}'s glow reaches {at.Y - reach}..{at.Y + reach}");
        }
        game.AssertNoErrors();
    }
}
