/*
 * Plays a whole game through GameHost and checks that the pop-up menus, the stack of back-key
 * entries and the input blocker move together. Each test makes its own host, runs it to the home
 * scene or straight into the workshop, opens and closes pop-ups through MenuManager, and compares
 * the stack with the expected entries, newest first. The stack, the active menu name and the
 * visible flag are static, so they are read from their classes and not from a host. The waits
 * between steps matter: opening, closing and the back key's rest all take game time.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Shell;

public class PopUpStackTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static GameHost AtHome()
    {
        var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        return game;
    }

    /// <summary>
    /// Starting straight in the workshop means the home scene never adds its ExitGame entry, so
    /// tests that begin here expect a stack holding pop-up entries alone.
    /// </summary>
    private static GameHost InWorkshop()
    {
        var game = new GameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntilScene("Gameplay");
        game.RunSeconds(1.2f);
        return game;
    }

    /// <summary>
    /// Looked up afresh on each call, so a test that loads a scene can call it again and get the
    /// new scene's manager.
    /// </summary>
    private static MenuManager Menus(GameHost game) => game.Find("Canvas").GetComponent<MenuManager>()!;

    /// <summary>
    /// A copy taken at the moment of reading, with the newest entry at index 0 and the oldest last.
    /// </summary>
    private static string[] Stack => EscapeButtonManager.EscapeButonFunctionStack.ToArray();

    [Fact]
    public void Opening_a_pop_up_twice_pushes_two_entries_and_each_close_pops_one()
    {
        using var game = AtHome();
        var menus = Menus(game);
        menus.ShowPopUpMessage("A", "first");
        menus.ShowPopUpMessage("B", "second");
        // Both messages use the same pop-up object, so their entries are equal strings. ExitGame
        // from the home scene lies beneath them.
        Assert.Equal(new[] { "ClosePopUpMenuEsc*PopUpMessage", "ClosePopUpMenuEsc*PopUpMessage", "ExitGame" }, Stack);
        game.RunSeconds(0.6f);

        menus.ClosePopUpMenu(game.Find("PopUps/PopUpMessage"));
        Assert.Equal(new[] { "ClosePopUpMenuEsc*PopUpMessage", "ExitGame" }, Stack);
        // One close resets the name and the flag completely, even though an entry for the same
        // pop-up is still on the stack.
        Assert.Equal("", MenuManager.activeMenu);
        Assert.False(MenuManager.bPopUpVisible);
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/PopUpMessage"));

        // the stale entry is what the back key meets next: the pop-up is gone, so nothing closes
        game.PressKey(InputSystem.BackKey);
        Assert.Equal(new[] { "ClosePopUpMenuEsc*PopUpMessage", "ExitGame" }, Stack);
        // The leftover entry shields ExitGame below it, so this press can't quit the game.
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void Closing_the_pop_up_opened_last_clears_the_active_name_though_another_stays_open()
    {
        using var game = InWorkshop();
        var menus = Menus(game);
        menus.ShowPopUpMessage("One", "first");
        menus.ShowPopUpWatchAdStick(6);
        menus.HideStickWatchAdPopup();
        // The name and the flag describe a single pop-up, not a list: closing the second one
        // doesn't bring back "PopUpMessage", although that pop-up is still on screen.
        Assert.Equal("", MenuManager.activeMenu);
        Assert.False(MenuManager.bPopUpVisible);
        Assert.Equal(new[] { "ClosePopUpMenuEsc*PopUpMessage" }, Stack);
        game.RunSeconds(0.6f);
        Assert.NotNull(game.TryFind("PopUps/PopUpMessage"));
        Assert.Null(game.TryFind("PopUps/PopUpWatchAdStick"));
    }

    [Theory]
    [InlineData(false, 3, "PopUpWatchAdStick")]
    [InlineData(true, 17, "PopUpWatchAdDecoration")]
    public void A_watch_a_video_pop_up_keeps_the_item_number_it_offers(bool decoration, int item, string popUp)
    {
        using var game = InWorkshop();
        var menus = Menus(game);
        var dialog = UnlockDialog.Instance!;
        // Both fields get wrong values first, so the checks below prove that showing the pop-up
        // overwrites them: 99 becomes 3 or 17, and the old function name is cleared.
        dialog.functionName = "left over";
        dialog.itemNo = 99;
        if (decoration) menus.ShowPopUpWatchAdDecoration(item);
        else menus.ShowPopUpWatchAdStick(item);
        Assert.Equal(item, dialog.itemNo);
        Assert.Equal("", dialog.functionName);
        Assert.Equal(popUp, MenuManager.activeMenu);
        Assert.True(MenuManager.bPopUpVisible);
        Assert.Equal("ClosePopUpMenuEsc*" + popUp, Stack[0]);
        game.RunSeconds(0.6f);
        Assert.False(game.InputBlocked);

        game.PressKey(InputSystem.BackKey); // the back key closes it like any pop-up
        Assert.Empty(Stack);
        game.RunSeconds(0.5f);
        Assert.Null(game.TryFind("PopUps/" + popUp));
        Assert.Equal(item, dialog.itemNo); // the number outlives the pop-up
    }

    [Fact]
    public void A_pop_up_holds_the_input_blocker_while_it_opens_and_closes()
    {
        using var game = AtHome();
        var menus = Menus(game);
        menus.ShowPopUpMessage("T", "M");
        // No frame runs between the call and this check, so the blocker has to be taken inside the
        // call itself. The same holds for the close below.
        Assert.True(game.InputBlocked);
        game.RunSeconds(0.5f);
        Assert.False(game.InputBlocked);
        menus.ClosePopUpMenu(game.Find("PopUps/PopUpMessage"));
        Assert.True(game.InputBlocked);
        game.RunSeconds(0.4f);
        Assert.False(game.InputBlocked);
        Assert.Null(game.TryFind("PopUps/PopUpMessage"));
    }

    [Fact]
    public void A_scene_load_during_the_back_keys_rest_lets_it_work_at_once()
    {
        using var game = AtHome();
        var menus = Menus(game);
        menus.ShowPopUpMessage("T", "M");
        game.RunSeconds(0.6f);
        game.PressKey(InputSystem.BackKey); // closes it; the key rests for 2 seconds
        Assert.True(game.Engine.FindObjectOfType<EscapeButtonManager>()!.bDisableEsc);
        game.RunSeconds(0.5f);

        Menus(game).LoadScene("HomeScene");
        // About 0.5 of the 2 seconds of rest have passed here, so the key can only be free because
        // the load reset it. One frame is enough for the stack to be rebuilt with ExitGame alone.
        game.Frame();
        Assert.Equal(new[] { "ExitGame" }, Stack);
        Assert.False(game.Engine.FindObjectOfType<EscapeButtonManager>()!.bDisableEsc);
        game.PressKey(InputSystem.BackKey);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_rest_of_the_old_scene_does_not_cut_short_a_rest_in_the_new_one()
    {
        using var game = AtHome();
        Menus(game).ShowPopUpMessage("T", "M");
        game.RunSeconds(0.6f);
        game.PressKey(InputSystem.BackKey); // rest until about 2.0 s from here
        game.RunSeconds(1f);
        Menus(game).LoadScene("HomeScene");
        game.RunSeconds(0.1f);
        Menus(game).ShowPopUpMessage("T", "M");
        game.RunSeconds(0.6f);
        game.PressKey(InputSystem.BackKey); // rest until about 3.7 s
        // Counted from the first press, the load comes at about 1.0 s, the second press at 1.7 and
        // the third at 2.3. A timer left over from the old scene would free the key at 2.0 and let
        // the third press quit. The last press, at about 3.8, is past both rests.
        game.RunSeconds(0.6f);
        game.PressKey(InputSystem.BackKey); // past the old rest's end, within the new one
        Assert.False(game.Engine.QuitRequested);
        game.RunSeconds(1.5f);
        game.PressKey(InputSystem.BackKey);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Any_other_entry_with_a_parameter_is_sent_to_the_main_camera_and_popped()
    {
        using var game = AtHome();
        var probe = Camera.Main!.SceneObject.AddComponent<BackKeyProbe>();
        // The parameter is cut at its first asterisk, so Knock receives "twice" and the rest is
        // dropped.
        EscapeButtonManager.AddEscapeButonFunction("Knock", "twice*ignored");
        game.PressKey(InputSystem.BackKey);
        Assert.Equal(new[] { "twice" }, probe.Received);
        Assert.Equal(new[] { "ExitGame" }, Stack);
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>
    /// Sits on the main camera's object to catch the call. Knock is reached through the name given
    /// as a string above, so renaming it means changing that string too.
    /// </summary>
    private sealed class BackKeyProbe : Component
    {
        public readonly List<string> Received = new();
        public void Knock(string parameter) => Received.Add(parameter);
    }
}
