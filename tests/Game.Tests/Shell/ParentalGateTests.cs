using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

public class ParentalGateTests
{
    private const string Keys = "ParentalGate/Panel/Keypad/Keys/";

    private static GameHost AtTheGate()
    {
        var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        game.Tap("Canvas/ButtonPrivacy");
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
        game.RunSeconds(0.4f);
        return game;
    }

    private static GateScreen Gate(GameHost game) => game.Engine.FindObjectOfType<GateScreen>() ?? throw new Xunit.Sdk.XunitException("the gate is not showing");

    /// <summary>Types a number by tapping the keypad, as a grown-up would.</summary>
    private static void TapNumber(GameHost game, int number)
    {
        foreach (char d in number.ToString("000")) game.Tap(Keys + "Key" + d);
    }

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
        Assert.Equal(GameApp.DefaultPrivacyPolicyAddress, game.Find("ParentalGate/Panel/Note/Address").GetComponent<TextLabel>()!.Text);
        game.Tap("ParentalGate/Panel/Note/ButtonOk");
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
    }

    [Fact]
    public void When_no_browser_opens_the_note_says_so_and_keeps_the_address()
    {
        using var game = AtTheGate();
        var address = new Uri(GameApp.DefaultPrivacyPolicyAddress);
        Gate(game).Cancel();
        game.Frame();
        game.Engine.App.Gate!.Opening(address, Task.FromResult(false));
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
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapNumber(game, Gate(game).Expected == 999 ? 998 : Gate(game).Expected + 1);

        Assert.True(Gate(game).IsLocked);
        Assert.StartsWith("Wait ", Typed(game));
        int answer = Gate(game).Expected;
        TapNumber(game, answer); // even the right answer waits
        Assert.Empty(game.Backend.AppImpl.Opened);

        // Closing and reopening does not start afresh.
        game.Tap("ParentalGate/ButtonCancel");
        game.RunSeconds(0.3f);
        game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
        game.RunSeconds(0.4f);
        Assert.True(Gate(game).IsLocked);

        game.RunSeconds((float)GateLockout.FirstLockoutSeconds);
        Assert.False(Gate(game).IsLocked);
        Assert.Equal("_ _ _", Typed(game));
        for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) TapNumber(game, Gate(game).Expected + 1);
        game.RunSeconds((float)GateLockout.FirstLockoutSeconds + 1);
        Assert.True(Gate(game).IsLocked); // the second wait is longer
        game.RunSeconds((float)GateLockout.FirstLockoutSeconds);
        Assert.False(Gate(game).IsLocked);

        TapNumber(game, Gate(game).Expected);
        game.WaitForOpener();
    }

    [Fact]
    public void The_lockout_doubles_up_to_its_longest_wait_and_a_right_answer_forgives()
    {
        var lockout = new GateLockout();
        double now = 0;
        var waits = new List<double>();
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < GateLockout.TriesBeforeLockout; i++) lockout.Wrong(now);
            waits.Add(lockout.SecondsLeft(now));
            Assert.False(lockout.Wrong(now)); // taps while locked count for nothing
            now += lockout.SecondsLeft(now);
        }
        Assert.Equal([30, 60, 120, 240, 480, 600, 600, 600], waits);
        lockout.Right();
        lockout.Wrong(now);
        lockout.Wrong(now);
        Assert.False(lockout.IsLocked(now));
        lockout.Wrong(now);
        Assert.Equal(GateLockout.FirstLockoutSeconds, lockout.SecondsLeft(now));
    }
}
