/*
 * Exercises the gate that asks a multiplication before a web page opens: typing by keypad and
 * keyboard, the note after the answer, the pause after a wrong one, and the lockout after several.
 * A GateScreen is made for each showing, while ParentalGate.Lockout is static and outlives it, and
 * its state is stored so that a relaunch can't clear it. The helpers reach the gate through the
 * home screen's cards and tap the real keys. After a wrong answer the pause must pass before more
 * digits count, so TapWrong includes it.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

public class ParentalGateTests
{
    /// <summary>
    /// The key names follow this prefix: "Key7", "KeyDelete".
    /// </summary>
    private const string Keys = "ParentalGate/Panel/Keypad/Keys/";

    private const string PrivacyPage = "https://distributor.test/privacy";
    private static readonly GameOptions WithPrivacyPage = new() { Addresses = new DistributorAddresses(null, new Uri(PrivacyPage)) };

    /// <summary>The grown-ups' card, its privacy card, and the distributor's privacy page behind the gate.</summary>
    private static GameHost AtTheGate(GameHost? launched = null)
    {
        // A host passed in must have been built with the privacy page set, or the last tap of
        // OpenGate finds no button.
        var game = launched ?? new GameHost(WithPrivacyPage);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        OpenGate(game);
        return game;
    }

    /// <summary>
    /// The waits let each card finish opening, since taps made while input is blocked would be
    /// lost.
    /// </summary>
    private static void OpenGate(GameHost game)
    {
        game.Tap("Canvas/ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpPrivacy/AnimationHolder/Body/ButtonWebPage");
        game.RunSeconds(0.4f);
    }

    /// <summary>A wrong answer, then the moment the keypad takes to shake it off.</summary>
    private static void TapWrong(GameHost game)
    {
        // Stays at three digits: 999 becomes 998, other answers go up by one. The third digit
        // submits the answer, so no further key is needed.
        TapNumber(game, Gate(game).Expected == 999 ? 998 : Gate(game).Expected + 1);
        game.RunSeconds(GateScreen.WrongPauseSeconds + 0.1f);
    }

    /// <summary>
    /// Looks the gate up at each call, because closing and reopening makes a new one, and fails
    /// with a clear reason when none is showing.
    /// </summary>
    private static GateScreen Gate(GameHost game) => game.Engine.FindObjectOfType<GateScreen>() ?? throw new Xunit.Sdk.XunitException("the gate is not showing");

    /// <summary>Types a number by tapping the keypad, as a grown-up would.</summary>
    private static void TapNumber(GameHost game, int number)
    {
        foreach (char d in number.ToString("000")) game.Tap(Keys + "Key" + d);
    }

    /// <summary>
    /// Gives the label as shown: "_ _ _" when empty, "7 _ _" after one digit, or a text beginning
    /// with "Wait " while locked.
    /// </summary>
    private static string Typed(GameHost game) => game.Find("ParentalGate/Panel/Keypad/Answer").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void A_grown_up_who_knows_the_answer_gets_through_in_one_go_and_is_told_what_happens()
    {
        using var game = AtTheGate();
        int answer = Gate(game).Expected;
        Assert.InRange(answer, 100, 999);
        Assert.Equal("_ _ _", Typed(game));

        TapNumber(game, answer);
        game.WaitForOpener();
        game.Frames(2);

        var gate = Gate(game);
        Assert.Equal("Opening in your browser…", gate.Note);
        Assert.Equal(PrivacyPage, game.Find("ParentalGate/Panel/Note/Address").GetComponent<TextLabel>()!.Text);
        game.Tap("ParentalGate/Panel/Note/ButtonOk");
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
        game.AssertNoErrors();
    }

    [Fact]
    public void When_no_browser_opens_the_note_says_so_and_keeps_the_address()
    {
        using var game = AtTheGate();
        var address = new Uri(PrivacyPage);
        Gate(game).Cancel();
        game.Frame();
        // Hands the gate an opening that has already failed, so the result does not depend on a
        // browser.
        game.Engine.App.Gate!.Opening(address, Task.FromResult(false));
        // Runs past the time after which the note of a successful opening closes by itself, to
        // show that this one stays.
        game.RunSeconds(GateScreen.OpenedNoteSeconds + 1);

        var gate = Gate(game); // stays until the grown-up closes it
        Assert.Equal("Please type this address into a browser:", gate.Note);
        Assert.Equal("No browser opened", game.Find("ParentalGate/Panel/Title").GetComponent<TextLabel>()!.Text);
        Assert.Equal(address.AbsoluteUri, game.Find("ParentalGate/Panel/Note/Address").GetComponent<TextLabel>()!.Text);
        game.PressKey(InputSystem.BackKey);
        game.Frame();
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
    }

    [Fact]
    public void Wrong_answers_in_a_row_lock_the_keypad_for_a_wait_that_grows()
    {
        using var game = AtTheGate();
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapWrong(game);

        Assert.True(Gate(game).IsLocked);
        Assert.StartsWith("Wait ", Typed(game));
        int answer = Gate(game).Expected;
        // The answer is correct, so only the lockout can be what keeps the page from opening.
        TapNumber(game, answer); // even the right answer waits
        Assert.Empty(game.Backend.AppImpl.Opened);

        // Closing and reopening does not start afresh.
        game.Tap("ParentalGate/ButtonCancel");
        game.RunSeconds(0.3f);
        game.Tap("PopUps/PopUpPrivacy/AnimationHolder/Body/ButtonWebPage");
        game.RunSeconds(0.4f);
        Assert.True(Gate(game).IsLocked);

        // Some of the 30 s have already passed since the last wrong answer, so another 30 s must
        // end the lockout.
        game.RunSeconds((float)GateLockout.FirstLockoutSeconds);
        Assert.False(Gate(game).IsLocked);
        Assert.Equal("_ _ _", Typed(game));
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapWrong(game);
        // The second lockout lasts 60 s: it still holds after 31 s and has ended once 30 s more
        // have gone by.
        game.RunSeconds((float)GateLockout.FirstLockoutSeconds + 1);
        Assert.True(Gate(game).IsLocked); // the second wait is longer
        game.RunSeconds((float)GateLockout.FirstLockoutSeconds);
        Assert.False(Gate(game).IsLocked);

        TapNumber(game, Gate(game).Expected);
        game.WaitForOpener();
        game.AssertNoErrors();
    }

    [Fact]
    public void The_lockout_doubles_up_to_its_longest_wait_and_a_right_answer_forgives()
    {
        var lockout = new GateLockout();
        // The time is passed in by hand, so hours of waiting are tested at once and without a
        // game.
        double now = 0;
        var waits = new List<double>();
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) lockout.Wrong(now);
            waits.Add(lockout.SecondsLeft(now));
            // The locked call must not lengthen the wait either, as the next line moves the time
            // to the end of the lockout and the following round counts from there.
            Assert.False(lockout.Wrong(now)); // taps while locked count for nothing
            now += lockout.SecondsLeft(now);
        }
        // Each wait is twice the one before until the limit: 480 would become 960 and is held to
        // 600.
        Assert.Equal([30, 60, 120, 240, 480, 600, 600, 600], waits);
        // A right answer clears both the count and the length of the wait. Two wrong answers then
        // leave the gate open, and the third locks it for 30 s again instead of 600.
        lockout.Right();
        lockout.Wrong(now);
        lockout.Wrong(now);
        Assert.False(lockout.IsLocked(now));
        lockout.Wrong(now);
        Assert.Equal(GateLockout.FirstLockoutSeconds, lockout.SecondsLeft(now));
    }

    [Fact]
    public void Questions_vary_in_both_factors_and_a_wrong_answer_shakes_before_the_next_one()
    {
        using var game = AtTheGate();
        var asked = new List<(int A, int B)>();
        for (int i = 0; i < 12; i++)
        {
            asked.Add(Gate(game).Asked!.Value);
            // Three wrong answers in a row would lock the keypad, so the count is cleared in every
            // second round.
            if (i % 2 == 1) ParentalGate.Lockout.Right(); // never reach a lockout
            TapNumber(game, Gate(game).Expected == 999 ? 998 : Gate(game).Expected + 1);
            // the wrong answer stays, the keypad shakes, and the question waits a moment
            Assert.True(Gate(game).Pausing);
            Assert.Equal(asked[^1], Gate(game).Asked);
            game.RunSeconds(0.1f);
            Assert.NotEqual(0f, game.Find("ParentalGate/Panel/Keypad/Keys").LocalPosition.X);
            game.Tap(Keys + "Key1"); // taps while it shakes count for nothing
            // With the 0.1 s above this runs just past the end of the pause. The ignored tap must
            // leave no digit behind in the fresh answer.
            game.RunSeconds(GateScreen.WrongPauseSeconds);
            Assert.False(Gate(game).Pausing);
            Assert.Equal("_ _ _", Typed(game));
        }
        for (int i = 1; i < asked.Count; i++)
        {
            // Neighbouring questions must differ in both factors, so the last product gives no
            // help with the next one.
            Assert.NotEqual(asked[i - 1].A, asked[i].A);
            Assert.NotEqual(asked[i - 1].B, asked[i].B);
        }
        Assert.True(asked.Select(q => q.A).Distinct().Count() >= 3);
        Assert.True(asked.Select(q => q.B).Distinct().Count() >= 3);
        Assert.All(asked, q => Assert.InRange(q.A * q.B, 100, 999));
    }

    [Fact]
    public void The_delete_key_and_the_keyboard_type_the_answer()
    {
        using var game = AtTheGate();
        game.Tap(Keys + "Key7");
        game.Tap(Keys + "Key3");
        game.Tap(Keys + "KeyDelete");
        Assert.Equal("7 _ _", Typed(game));
        game.PressKey(8); // Backspace
        Assert.Equal("_ _ _", Typed(game));
        game.Tap(Keys + "KeyDelete"); // nothing left to delete
        Assert.Equal("_ _ _", Typed(game));

        string answer = Gate(game).Expected.ToString();
        // The character code of a digit serves as its key code, so '7' is passed as 55.
        game.PressKey(answer[0]);
        game.PressKey(answer[1]);
        Assert.Equal($"{answer[0]} {answer[1]} _", Typed(game));
        // Enter submits an unfinished answer. Two digits can't equal a three-digit product, so it
        // counts as wrong.
        game.PressKey(13); // Enter with two digits: checked as it stands, and wrong
        Assert.True(Gate(game).Pausing);
        game.RunSeconds(GateScreen.WrongPauseSeconds + 0.1f);

        foreach (char d in Gate(game).Expected.ToString()) game.PressKey(d);
        game.WaitForOpener();
        Assert.Equal(PrivacyPage, Assert.Single(game.Backend.AppImpl.Opened).AbsoluteUri);
        game.AssertNoErrors();
    }

    /// <summary>
    /// The cases start from a 30 s lockout. After 20 s of wall time 10 s are left, and after 40 s
    /// none. A clock set back would give a negative time passed, and the whole 30 s are kept
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("relaunched at once", 0, 30)]
    [InlineData("relaunched after 20 s", 20, 10)]
    [InlineData("the clock set back an hour", -3600, 30)]
    [InlineData("the clock set back a day", -86400, 30)]
    [InlineData("relaunched after the wait", 40, 0)]
    public void A_lockout_survives_a_relaunch_and_a_clock_set_back_does_not_shorten_it(string @case, int wallSecondsLater, int secondsLeft)
    {
        using var game = AtTheGate();
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapWrong(game);
        Assert.True(Gate(game).IsLocked, @case);

        game.Restart(TimeSpan.FromSeconds(wallSecondsLater));
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        OpenGate(game);
        var lockout = ParentalGate.Lockout;
        double now = game.Engine.Time.RealTimeSinceStart;
        // What is left is the stored wait, less no more than the time since this launch (the
        // test's wall clock stands still, so the lockout is read back whole when first asked).
        double left = lockout.SecondsLeft(now);
        // The game clock has been running since the relaunch, so up to that much may already be
        // gone, with half a second to spare. The upper bound makes sure the wait never grows.
        Assert.True(left >= Math.Max(0, secondsLeft - now - 0.5) && left <= secondsLeft + 0.01, $"{@case}: {left} s left of {secondsLeft}");
        double expected = left;
        Assert.Equal(expected > 0, Gate(game).IsLocked);
        // the count goes on: the next lockout is the longer one
        if (expected > 0) game.RunSeconds((float)expected + 1);
        // A lockout that has run out still counts towards the next, so this one is 60 s in every
        // case. The tolerance of 2.5 s covers the pause after the last wrong answer.
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapWrong(game);
        Assert.True(Math.Abs(ParentalGate.Lockout.SecondsLeft(game.Engine.Time.RealTimeSinceStart) - 2 * GateLockout.FirstLockoutSeconds) < 2.5, @case);
    }

    /// <summary>
    /// A stored lockout has four parts split by semicolons. The first case has only one part and
    /// the second no readable date. The last two are well formed but carry a number out of range, 9
    /// in the first part and 99999 in the last.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("1;1;not a date;30")]
    [InlineData("9;1;2026-03-10T10:15:00.0000000Z;30")]
    [InlineData("0;1;2026-03-10T10:15:00.0000000Z;99999")]
    public void A_damaged_stored_lockout_starts_the_gate_afresh_with_a_warning(string stored)
    {
        using var game = new GameHost(WithPrivacyPage, prepareSettings: SettingsFile.With(("GateLockout", stored)));
        AtTheGate(game);
        Assert.False(Gate(game).IsLocked);
        // Damage is reported as a warning and not as an error, so the check for errors below still
        // passes.
        Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("gate lockout"));
        game.AssertNoErrors();
    }
}
