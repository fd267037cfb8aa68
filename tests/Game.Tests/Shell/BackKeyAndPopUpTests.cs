/*
 * Plays the menus through a simulated game host and checks what the back key does. Opening a
 * pop-up pushes an entry such as "ClosePopUpMenuEsc*PopUpMessage" on EscapeButtonManager's stack,
 * and the key acts on the top entry, which on the bare home screen is "ExitGame". The stack,
 * MenuManager.activeMenu and MenuManager.bPopUpVisible are static, so they describe the host that
 * ran last. The later tests go through the grown-ups' card to the parental gate, which takes the
 * back key before the pop-ups beneath it. Animations block input, so the tests let game time pass
 * between steps.
 */
using CottonCandy.Platform;
using CottonCandy.TestSupport;

namespace CottonCandy.Game.Tests.Shell;

public class BackKeyAndPopUpTests
{
    /// <summary>
    /// Brings a host to the home scene and runs it past the opening, so that taps and keys count.
    /// ClickBlockAndCurtainTests asserts that input is live after the same 1.1 s.
    /// </summary>
    private static GameHost AtHome(GameOptions? options = null)
    {
        var game = new GameHost(options);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        return game;
    }

    private static MenuManager Menus(GameHost game) => game.Find("Canvas").GetComponent<MenuManager>()!;

    [Fact]
    public void Back_key_on_the_home_screen_with_nothing_open_quits()
    {
        using var game = AtHome();
        // The home scene supplies this entry itself, with no pop-up involved; without it the back
        // key would have nothing to run.
        Assert.Equal(new[] { "ExitGame" }, EscapeButtonManager.EscapeButonFunctionStack);
        game.PressKey(InputSystem.BackKey);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void First_press_closes_the_pop_up_a_second_within_two_seconds_is_ignored_a_later_one_quits()
    {
        using var game = AtHome();
        Menus(game).ShowPopUpMessage("Hello", "A message for you");
        Assert.Equal("ClosePopUpMenuEsc*PopUpMessage", EscapeButtonManager.EscapeButonFunctionStack.Peek());
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.True(MenuManager.bPopUpVisible);
        game.RunSeconds(0.6f);
        Assert.False(game.InputBlocked); // the open animation has ended

        // The key presses fall at 0 s, 0.5 s and 2.1 s. The second finds "ExitGame" on top but
        // comes inside the two seconds, so it does nothing. The third comes only 1.6 s after the
        // second and still quits, so an ignored press does not start the wait again.
        game.PressKey(InputSystem.BackKey);
        Assert.Equal(new[] { "ExitGame" }, EscapeButtonManager.EscapeButonFunctionStack);
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpMessage")); // closed and deactivated
        game.PressKey(InputSystem.BackKey);
        Assert.False(game.Engine.QuitRequested);

        game.RunSeconds(1.6f);
        game.PressKey(InputSystem.BackKey);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Message_pop_up_shows_its_texts_and_closes_with_its_button()
    {
        using var game = AtHome();
        Menus(game).ShowPopUpMessage("Title here", "Body here");
        game.RunSeconds(0.6f);
        var body = "PopUps/PopUpMessage/AnimationHolder/Body";
        Assert.Equal("Title here", game.Find(body + "/HeaderHolder/TextHeader").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Body here", game.Find(body + "/ContentHolder/TextBG/TextMessage").GetComponent<TextLabel>()!.Text);
        // Closing by the button must release the input block and empty activeMenu as well as
        // remove the pop-up.
        game.Tap(body + "/ButtonOk");
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpMessage"));
        Assert.False(game.InputBlocked);
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void Closing_the_lower_of_two_pop_ups_pops_the_upper_ones_entry()
    {
        // The workshop starts with an empty stack, so the two entries checked below come from the
        // two pop-ups alone.
        using var game = new GameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntilScene("Gameplay");
        game.RunSeconds(1.2f);
        var menus = Menus(game);
        menus.ShowPopUpMessage("One", "first");
        menus.ShowPopUpWatchAdStick(4);
        Assert.Equal(4, UnlockDialog.Instance!.itemNo);
        Assert.Equal("PopUpWatchAdStick", MenuManager.activeMenu);
        // Closing takes the top entry off the stack without matching it to the pop-up being
        // closed. The lower pop-up goes, the upper one's entry is popped, and the lower one's
        // entry stays. activeMenu keeps its value because it names the other pop-up.
        menus.ClosePopUpMenu(game.Find("PopUps/PopUpMessage"));
        Assert.Equal(new[] { "ClosePopUpMenuEsc*PopUpMessage" }, EscapeButtonManager.EscapeButonFunctionStack);
        Assert.False(MenuManager.bPopUpVisible); // a single value: the pop-up closed last
        Assert.Equal("PopUpWatchAdStick", MenuManager.activeMenu);
    }

    [Fact]
    public void Back_key_does_nothing_in_the_workshop_with_nothing_open_and_a_scene_load_clears_the_rest()
    {
        using var game = new GameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntilScene("Gameplay");
        // Unlike the home scene, the workshop puts no "ExitGame" on the stack, so a press here
        // must cope with an empty stack and neither quit nor change the scene.
        Assert.Empty(EscapeButtonManager.EscapeButonFunctionStack);
        game.PressKey(InputSystem.BackKey);
        Assert.False(game.Engine.QuitRequested);
        Assert.Equal("Gameplay", game.Scene);
    }

    /// <summary>
    /// An empty parameter leaves the star out: "ExitGame" stays bare, while "PopUpRate" is joined
    /// on as "ClosePopUpMenuEsc*PopUpRate".
    /// </summary>
    [Theory]
    [InlineData("ExitGame", "", "ExitGame")]
    [InlineData("ClosePopUpMenuEsc", "PopUpRate", "ClosePopUpMenuEsc*PopUpRate")]
    public void Escape_entries_are_a_name_or_a_name_star_parameter(string function, string parameter, string entry)
    {
        // No host is started here and the stack is static, so entries left by an earlier test are
        // cleared first. The Pop below leaves it empty again for the next case.
        EscapeButtonManager.EscapeButonFunctionStack.Clear();
        EscapeButtonManager.AddEscapeButonFunction(function, parameter);
        Assert.Equal(entry, EscapeButtonManager.EscapeButonFunctionStack.Pop());
    }

    /// <summary>
    /// Both bad names log an error that begins with this text, and the test provokes them on
    /// purpose.
    /// </summary>
    [ExpectsLoggedErrors("Can't load scene")]
    [Fact]
    public void Scene_loads_by_name_report_an_empty_or_unknown_name_and_stay()
    {
        using var game = AtHome();
        var menus = Menus(game);
        menus.LoadScene("");
        menus.LoadScene("NoSuchScene");
        // Two frames give a wrongly accepted load the chance to show before the scene name is
        // checked.
        game.Frames(2);
        Assert.Equal("HomeScene", game.Scene);
        var errors = game.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains("Can't load scene: Level name to set", errors);
        Assert.Contains(errors, t => t.StartsWith("Can't load scene: Scene 'NoSuchScene'"));
    }

    /// <summary>
    /// Opens the grown-ups' card from the home screen and waits out its opening animation, so that
    /// the next tap or key is not blocked.
    /// </summary>
    private static void OpenInfo(GameHost game)
    {
        game.Tap("Canvas/ButtonPrivacy");
        game.RunSeconds(0.6f);
    }

    [Fact]
    public void The_grown_ups_pop_up_opens_with_the_mouse_and_closes_with_the_back_key()
    {
        using var game = AtHome();
        OpenInfo(game);
        Assert.Equal("PopUpInfo", MenuManager.activeMenu);
        Assert.Equal("ClosePopUpMenuEsc*PopUpInfo", EscapeButtonManager.EscapeButonFunctionStack.Peek());
        game.PressKey(InputSystem.BackKey);
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpInfo"));
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_back_key_cancels_the_gate_and_never_quits_from_behind_it()
    {
        // The button to the distributor's page is there only when an address is configured, so the
        // gate can't be reached with the default options.
        using var game = AtHome(WithPrivacyPage);
        OpenInfo(game);
        OpenPrivacyPage(game);
        Assert.NotNull(game.Engine.FindObjectOfType<GateScreen>());
        // The press is used up by the gate: the privacy pop-up keeps its place and no address is
        // opened.
        game.PressKey(InputSystem.BackKey);
        game.Frame();
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());
        Assert.False(game.Engine.QuitRequested);
        Assert.Empty(game.Backend.AppImpl.Opened);
        Assert.NotNull(game.TryFind("PopUps/PopUpPrivacy")); // the pop-up below is still open
    }

    /// <summary>
    /// Sets a privacy page and no store page.
    /// </summary>
    private static readonly GameOptions WithPrivacyPage = new() { Addresses = new DistributorAddresses(null, new Uri("https://distributor.test/privacy")) };

    /// <summary>From the grown-ups' card: the privacy statement, and its button to the distributor's page.</summary>
    private static void OpenPrivacyPage(GameHost game)
    {
        game.Tap("PopUps/PopUpInfo/AnimationHolder/Body/ButtonPrivacyPolicy");
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpPrivacy/AnimationHolder/Body/ButtonWebPage");
    }

    [Fact]
    public void The_privacy_page_opens_only_after_a_grown_up_answers_the_gate()
    {
        using var game = AtHome(WithPrivacyPage);
        OpenInfo(game);
        OpenPrivacyPage(game);
        var gate = game.Engine.FindObjectOfType<GateScreen>()!;
        Assert.NotNull(gate);
        // Answers have three digits, so 999 steps down to 998, because 1000 would have a fourth
        // digit. Other answers step up by one, 412 to 413 for example.
        int wrong = gate.Expected == 999 ? 998 : gate.Expected + 1;
        foreach (char d in wrong.ToString()) gate.Type(d - '0');
        Assert.Empty(game.Backend.AppImpl.Opened);
        // Digits typed during the pause after a wrong answer are ignored. Expected is read again
        // afterwards because the question changes.
        game.RunSeconds(GateScreen.WrongPauseSeconds + 0.1f);
        foreach (char d in gate.Expected.ToString()) gate.Type(d - '0');
        game.WaitForOpener();
        var opened = Assert.Single(game.Backend.AppImpl.Opened);
        Assert.Equal("https", opened.Scheme);
        game.RunSeconds(GateScreen.OpenedNoteSeconds + 0.2f); // the note for the grown-up closes by itself
        Assert.Null(game.Engine.FindObjectOfType<GateScreen>());

        // A right answer serves one opening only. The next tap brings the gate back, and
        // cancelling it leaves the count of opened addresses at one.
        game.Tap("PopUps/PopUpPrivacy/AnimationHolder/Body/ButtonWebPage");
        game.Tap("ParentalGate/ButtonCancel");
        Assert.Single(game.Backend.AppImpl.Opened);
    }
}
