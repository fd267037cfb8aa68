/*
 * Opens the grown-ups' cards on the home screen and checks their texts, the scrolling privacy
 * statement, the distributor's addresses and the choice of how often breaks come. The path runs
 * from the home button to the information card, and from there to the privacy card or the row for
 * breaks, whose first change in a showing passes the parental gate. Settings are put in place
 * before the launch or read back from disk and after a restart. Lines wrapped ahead of time are
 * held statically by ScrolledText and so reach hosts started later.
 */
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

/// <summary>The grown-ups' cards say what the game does, and the privacy statement is the game's own.</summary>
public class GrownUpsCardsTests
{
    /// <summary>
    /// Ends in a slash, so that the tests can append the name of a child object.
    /// </summary>
    private const string Privacy = "PopUps/PopUpPrivacy/AnimationHolder/Body/";

    /// <summary>
    /// Leaves the host with the information card open and its animation finished, ready for a tap
    /// on the card.
    /// </summary>
    private static GameHost WithCards(GameOptions? options = null)
    {
        var game = new GameHost(options);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        game.Tap("Canvas/ButtonPrivacy");
        game.RunSeconds(0.6f);
        return game;
    }

    [Fact]
    public void The_information_card_names_the_multiplication_the_coins_and_how_often_a_break_comes()
    {
        // The interval has to be in the settings before the launch, so this test goes to the card
        // by itself instead of through WithCards.
        using var game = new GameHost(prepareSettings: SettingsFile.With(("BreakMinutes", 5)));
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        game.Tap("Canvas/ButtonPrivacy");
        var text = game.Find("PopUps/PopUpInfo/AnimationHolder/Body/ContentHolder/TextBG/TextMessage").GetComponent<TextLabel>()!.Text;
        Assert.Contains("multiplication", text);
        // Matches letters anywhere, so a longer word that contains "sum" would fail too.
        Assert.DoesNotContain("sum", text);
        Assert.Contains("coins", text);
        Assert.Contains("every 5 minutes", text);
        Assert.Contains("game's own cartoons", text);
    }

    [Fact]
    public void The_privacy_statement_scrolls_in_its_box_and_without_a_distributors_page_opens_nothing()
    {
        using var game = WithCards();
        game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
        game.RunSeconds(0.6f);
        var text = game.Find(Privacy + "ContentHolder/TextBG/Viewport").GetComponent<ScrolledText>()!;
        var lines = text.Lines;
        Assert.True(lines.Count > 15, $"{lines.Count} lines");
        // every letter of the statement, in order (a long path may break inside it), and it says what matters
        static string Letters(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
        // Wrapping moves or drops blanks at line ends, so both sides are compared without white
        // space. A lost, repeated or misplaced letter still shows.
        Assert.Equal(Letters(PrivacyStatement.Text), Letters(string.Concat(lines.Select(l => l.Text))));
        Assert.Contains("collects nothing and sends nothing", PrivacyStatement.Text);
        foreach (var kept in new[] { "settings.json", "album", "cache" }) Assert.Contains(kept, PrivacyStatement.Text);

        // the top shows, the end waits below the box; the arrows bring it up
        Assert.Equal(1f, lines[0].Color.A, 2);
        Assert.False(lines[^1].Enabled);
        // Taps until the last line is almost opaque. The limit of 12 makes a box that stops
        // scrolling fail at the assertion below instead of looping for ever.
        for (int i = 0; i < 12 && !(lines[^1].Color.A > 0.98f); i++)
        {
            game.Tap(Privacy + "ButtonScrollDown");
            game.RunSeconds(0.2f);
        }
        Assert.True(lines[^1].Enabled && lines[^1].Color.A > 0.98f, "the end of the statement never came into the box");
        Assert.False(lines[0].Enabled);
        // no line ever shows outside the box
        float half = game.Find(Privacy + "ContentHolder/TextBG/Viewport").Size.Y / 2f;
        var content = game.Find(Privacy + "ContentHolder/TextBG/Viewport/Content");
        // A line's place in the content plus the content's own shift gives its distance from the
        // middle of the box. Half a line is added, so the line's outer edge is what must stay
        // inside, above as well as below.
        foreach (var line in lines.Where(l => l.Enabled))
            Assert.True(MathF.Abs(line.SceneObject.LocalPosition.Y + content.LocalPosition.Y) + ScrolledText.LineHeight / 2 <= half + 0.01f, line.Text);

        // No address was configured, so the button must be missing altogether.
        Assert.Null(game.TryFind(Privacy + "ButtonWebPage"));
        game.Tap(Privacy + "ButtonOk");
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpPrivacy"));
        Assert.Empty(game.Backend.AppImpl.Opened);
        game.AssertNoErrors();
    }

    [Fact]
    public void Lines_wrapped_ahead_are_the_ones_the_box_lays_out_and_serve_only_their_own_text()
    {
        // Starts a fresh game, opens the privacy card and returns its lines with their heights, so
        // that two layouts can be compared as one string.
        string Shown()
        {
            using var game = WithCards();
            game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
            game.RunSeconds(0.6f);
            var text = game.Find(Privacy + "ContentHolder/TextBG/Viewport").GetComponent<ScrolledText>()!;
            return string.Join("\n", text.Lines.Select(l => l.Text + " @" + l.SceneObject.LocalPosition.Y));
        }
        // The foreign text goes first, at the same width, so the first layout must reject lines
        // that don't belong to it. Only then is the statement itself wrapped ahead, and the second
        // layout must match the first exactly.
        ScrolledText.WrapAhead("Another text altogether, wrapped ahead for another box.", GrownUpsCards.PrivacyTextWidth);
        string inPlace = Shown();
        Assert.DoesNotContain("Another", inPlace);
        ScrolledText.WrapAhead(PrivacyStatement.Text, GrownUpsCards.PrivacyTextWidth);
        Assert.Equal(inPlace, Shown());
    }

    [Theory]
    [InlineData("no file", null, null, null)]
    [InlineData("empty addresses", "{\"storePage\": \"\", \"privacyPage\": \"\"}", null, null)]
    [InlineData("both set", "{\"storePage\": \"https://store.test/cc\", \"privacyPage\": \"https://store.test/privacy\"}", "https://store.test/cc", "https://store.test/privacy")]
    [InlineData("not a web address", "{\"storePage\": \"javascript:alert(1)\", \"privacyPage\": \"file:///etc/passwd\"}", null, null)]
    [InlineData("damaged", "{\"storePage\": ", null, null)]
    [InlineData("no object", "[1, 2]", null, null)]
    public void The_distributors_addresses_come_from_a_small_file(string @case, string? file, string? store, string? privacy)
    {
        // A folder with a random name keeps test cases from reading each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "cc-dist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, DistributorAddresses.FileName);
            // A null file means nothing is written, so Load meets a path that does not exist.
            if (file is not null) File.WriteAllText(path, file);
            var log = new Log(new LogOptions { Console = false });
            var read = DistributorAddresses.Load(path, log);
            Assert.True(store == read.StorePage?.AbsoluteUri, @case);
            Assert.True(privacy == read.PrivacyPage?.AbsoluteUri, @case);
            // A missing file and empty addresses are ordinary and stay silent. Only a file that
            // can't be used, or an address of the wrong kind, logs a warning, and the addresses
            // come out as null either way.
            bool bad = @case is "not a web address" or "damaged" or "no object";
            Assert.Equal(bad, log.Recent.Any(l => l.Level == LogLevel.Warning));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_grown_up_chooses_how_often_a_break_may_come_behind_the_gate()
    {
        using var game = WithCards();
        const string Row = "PopUps/PopUpInfo/AnimationHolder/Body/Breaks/";
        // Three minutes is the value with no setting stored, and the steps below count up from it.
        Assert.Equal("A break at most every 3 min", game.Find(Row + "Text").GetComponent<TextLabel>()!.Text);

        game.Tap(Row + "ButtonMore");
        var gate = game.Engine.FindObjectOfType<GateScreen>()!;
        gate.Cancel(); // a child's tap changes nothing
        game.Frame();
        Assert.Equal(3, SimulatedAdNetworks.Installed!.BreakMinutes);

        game.Tap(Row + "ButtonMore");
        gate = game.Engine.FindObjectOfType<GateScreen>()!;
        game.RunSeconds(0.4f);
        // The tap that raised the gate takes effect once the answer is right: the value goes from
        // 3 to 5 without another tap.
        foreach (char d in gate.Expected.ToString()) gate.Type(d - '0');
        game.Frame();
        Assert.Equal(5, SimulatedAdNetworks.Installed.BreakMinutes);
        // Five minutes are 300 s, so the new interval also moves the next break.
        Assert.Equal(300, SimulatedAdNetworks.Installed.NextBreakAt, 3);
        Assert.Equal(5, Rewards.DailyRewardTests.OnDisk(game).GetInt("BreakMinutes"));
        Assert.Contains("every 5 minutes", game.Find("PopUps/PopUpInfo/AnimationHolder/Body/ContentHolder/TextBG/TextMessage").GetComponent<TextLabel>()!.Text);
        Assert.Empty(game.Backend.AppImpl.Opened);

        game.Tap(Row + "ButtonMore"); // the same showing asks no more
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
        Assert.Equal(10, SimulatedAdNetworks.Installed.BreakMinutes);
        // Twelve taps are more than the steps available, which shows that the value stops at its
        // lower limit.
        for (int i = 0; i < 12; i++) game.Tap(Row + "ButtonFewer");
        Assert.Equal(SimulatedAdNetworks.MinBreakMinutes, SimulatedAdNetworks.Installed.BreakMinutes);

        game.Restart();
        game.RunUntilScene("HomeScene");
        Assert.Equal(SimulatedAdNetworks.MinBreakMinutes, SimulatedAdNetworks.Installed!.BreakMinutes);
        game.AssertNoErrors();
    }
}
