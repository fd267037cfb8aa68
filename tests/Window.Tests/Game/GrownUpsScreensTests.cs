/*
 * Plays the game in a real window up to each card or pop-up, keeps a screenshot and checks that
 * the words fit their panel. Four of the tests start their own WindowGameHost, wait for a scene or
 * object, let a fixed time run, then tap, click or call the game directly. Steps build on the ones
 * before, so order matters: the coin balance and the open pop-up carry over from step to step.
 * ShotWithTextsInside joins the picture to the geometry check done by AssertTextsInside. The last
 * test opens no window and compares files in the program's build output with what the code
 * expects.
 */
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>
/// The coin counter, the unlock pop-up and every card for grown-ups in a real window, kept as
/// screenshots; each card's words must lie inside its panel.
/// </summary>
[Collection(WindowCollection.Name)]
public class GrownUpsScreensTests
{
    /// <summary>Every text label shown under a panel lies inside the panel's rectangle.</summary>
    private static void AssertTextsInside(SceneObject panel)
    {
        // The comparison happens in the panel's own coordinates, where its edges are straight and
        // its rectangle is just a minimum and a size, whatever scale or rotation the panel has on
        // screen.
        var (pmin, psize) = panel.LocalRect;
        Matrix3x2.Invert(panel.WorldMatrix, out var toPanel);
        foreach (var label in panel.GetComponentsInChildren<TextLabel>())
        {
            // Hidden or empty labels are skipped, as they draw nothing; a line shown only in some
            // states is therefore checked only when a test brings up that state.
            if (!label.Enabled || !label.SceneObject.ActiveInHierarchy || label.Text.Length == 0) continue;
            var (min, size) = label.SceneObject.LocalRect;
            // Four corners are enough: a rectangle is convex, so a label whose corners all lie
            // inside the panel lies inside as a whole, even when turned.
            foreach (var corner in new[] { min, min + size, new Vector2(min.X, min.Y + size.Y), new Vector2(min.X + size.X, min.Y) })
            {
                // The inner transform takes the corner from label to world coordinates, the outer
                // one from world to panel. Half a unit of slack on each side absorbs rounding:
                // with a left edge at -300, a corner at -300.4 passes and one at -300.6 fails.
                var p = Vector2.Transform(Vector2.Transform(corner, label.SceneObject.WorldMatrix), toPanel);
                Assert.True(p.X >= pmin.X - 0.5f && p.X <= pmin.X + psize.X + 0.5f && p.Y >= pmin.Y - 0.5f && p.Y <= pmin.Y + psize.Y + 0.5f,
                    $"\"{label.Text}\" ({label.SceneObject.Path}) leaves its panel {panel.Path}");
            }
        }
    }

    /// <summary>
    /// The picture is taken before the check, so a label that sticks out still leaves a screenshot
    /// to look at.
    /// </summary>
    private static void ShotWithTextsInside(WindowGameHost game, string name, string body)
    {
        game.Shot(name);
        AssertTextsInside(game.Find(body));
    }

    /// <summary>
    /// The balance drives this test: 120 coins are added, the first stick costs 50 and leaves 70,
    /// and a direct spend of 50 leaves 20, too few for the next stick.
    /// </summary>
    [WindowFact]
    public void The_coin_counters_and_the_unlock_pop_up()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "HomeScene" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        CoinBank.Add(120);
        // A short wait catches the counter while it is still running up; the longer one below lets
        // it reach its final number before the text is compared.
        game.RunSeconds(0.25f);
        game.Shot("coins-home-counting");
        game.RunSeconds(1.2f);
        game.Shot("coins-home-counter");
        // An exact 120 also requires that the balance was zero before the coins were added.
        Assert.Equal("120", game.Find("Canvas/CoinCounter/Number").GetComponent<TextLabel>()!.Text);

        game.Tap("ButtonPlay");
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 6, "the workshop");
        game.RunSeconds(2.6f);
        game.Click("ButtonShape2");
        game.RunUntil(() => game.Engine.FindObject("StickShelf") is not null, 6, "the sticks");
        game.RunSeconds(2.4f);
        game.Shot("coins-workshop-corner");
        game.Click("StickSlot4");
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "popup-unlock", "PopUps/PopUpWatchAdStick/AnimationHolder/Body");
        game.Click("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonCoins");
        game.RunSeconds(0.25f);
        // Two pictures of one animation, 0.25 and 0.75 seconds after the purchase, so changing
        // either wait changes the moment that is kept.
        game.Shot("unlock-burst");
        game.RunSeconds(0.5f);
        game.Shot("unlock-bounce");
        Assert.Equal(70, CoinBank.Balance);

        // Spends straight from the bank, without the pop-up, only to bring the balance down to 20
        // before the next locked stick is clicked.
        CoinBank.TrySpend(50);
        game.RunSeconds(1.5f);
        game.Click("StickSlot5");
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "popup-unlock-too-few-coins", "PopUps/PopUpWatchAdStick/AnimationHolder/Body");
        // The line about missing coins must be active; the text check alone would pass without it,
        // because it skips hidden labels.
        Assert.True(game.Find("PopUps/PopUpWatchAdStick/AnimationHolder/Body/Missing").ActiveSelf);

        game.Click("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonClose");
        game.RunSeconds(0.6f);
        // The message card is opened through MenuManager instead of a failed video, with title and
        // message set in two calls before the shot.
        var menus = game.Find("Canvas").GetComponent<MenuManager>()!;
        menus.ShowPopUpDialogTitleText("Video not available");
        menus.ShowPopUpDialogCustomMessageText("Video is not available at this moment. Thank you for understanding.");
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "popup-video-not-available", "PopUps/PopUpMessage/AnimationHolder/Body");
    }

    /// <summary>
    /// Goes down one chain of cards: info, privacy, the gate in front of the web page, and last the
    /// locked gate. Each card is opened from the one before, so no step can be left out.
    /// </summary>
    [WindowFact]
    public void Every_card_for_grown_ups()
    {
        var page = new Uri("https://distributor.test/privacy");
        using var game = new WindowGameHost(new GameOptions { Addresses = new DistributorAddresses(null, page) });
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        game.Tap("ButtonPrivacy");
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "grown-ups-info", "PopUps/PopUpInfo/AnimationHolder/Body");
        game.Tap("ButtonPrivacyPolicy");
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "grown-ups-privacy", "PopUps/PopUpPrivacy/AnimationHolder/Body");
        for (int i = 0; i < 3; i++) game.Click("PopUps/PopUpPrivacy/AnimationHolder/Body/ButtonScrollDown");
        game.RunSeconds(0.3f);
        ShotWithTextsInside(game, "grown-ups-privacy-scrolled", "PopUps/PopUpPrivacy/AnimationHolder/Body");

        game.Tap("ButtonWebPage");
        game.RunSeconds(0.5f);
        var gate = game.Engine.FindObjectOfType<GateScreen>()!;
        ShotWithTextsInside(game, "grown-ups-gate", "ParentalGate/Panel");
        // Two digits and a delete put a partly typed answer on the gate for the picture.
        game.Tap("Keypad/Keys/Key1");
        game.Tap("Keypad/Keys/Key2");
        game.Tap("Keypad/Keys/KeyDelete");
        game.Shot("grown-ups-gate-typing");
        for (int i = 0; i < CottonCandy.Game.GateLockout.TriesBeforeLockout; i++)
        {
            // Builds a three-digit answer that is sure to be wrong: one above the expected, so 41
            // gives "042", while 999 gives "998" because 1000 would need a fourth digit. Expected
            // is read again on each pass.
            foreach (char d in (gate.Expected == 999 ? 998 : gate.Expected + 1).ToString("000")) game.Tap("Keypad/Keys/Key" + d);
            if (i == 0)
            {
                game.RunSeconds(0.1f);
                game.Shot("grown-ups-gate-wrong");
            }
            // Waits a little longer than the gate's pause after a wrong answer, so that the next
            // try's digits are typed once it is over.
            game.RunSeconds(GateScreen.WrongPauseSeconds + 0.1f);
        }
        Assert.True(gate.IsLocked);
        ShotWithTextsInside(game, "grown-ups-gate-locked", "ParentalGate/Panel");
    }

    [WindowFact]
    public void The_picture_saved_card_and_the_rate_thanks()
    {
        // The long folder name puts the card's layout under strain. It sits inside a uniquely
        // named parent, and that parent is what the last line deletes.
        string pictures = Path.Combine(Path.GetTempPath(), "cc-wpictures-" + Guid.NewGuid().ToString("N"), "A folder with a rather long name for pictures of cotton candy");
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gallery" });
        game.RunUntil(() => game.Engine.FindObjectOfType<GalleryScreen>() is { Ready: true }, 10, "the album");
        game.RunSeconds(1.5f);
        var screen = game.Engine.FindObjectOfType<GalleryScreen>()!;
        var small = new RawImage(GalleryScreen.CardPictureWidth, GalleryScreen.CardPictureHeight);
        for (int y = 0; y < small.Height; y++)
            for (int x = 0; x < small.Width; x++)
                small.SetPixel(x, y, new Color32((byte)(200 + x % 40), (byte)(150 + y % 80), 220, 255));
        Directory.CreateDirectory(pictures);
        // A path with no error text shows the saved card. Only the folder exists; no picture file
        // is written at that path.
        screen.ShowPictureCard(Path.Combine(pictures, "Cotton candy 2026-03-10 10.15.00.png"), null, pictures, small);
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "grown-ups-picture-saved", "PopUps/PopUpPictureSaved/AnimationHolder/Body");
        game.Click("PopUps/PopUpPictureSaved/AnimationHolder/Body/ButtonClose");
        game.RunSeconds(0.6f);
        // The same card with no path and no picture but a reason, which gives its other form.
        screen.ShowPictureCard(null, "there is no room left on the disk", pictures, null);
        game.RunSeconds(0.6f);
        ShotWithTextsInside(game, "grown-ups-picture-not-saved", "PopUps/PopUpPictureSaved/AnimationHolder/Body");
        Directory.Delete(Path.GetDirectoryName(pictures)!, true);
    }

    /// <summary>
    /// The options name no addresses, so the fifth star has to lead to thanks inside the pop-up,
    /// where the text check looks.
    /// </summary>
    [WindowFact]
    public void The_rate_prompt_thanks_a_star_when_there_is_no_store_page()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "HomeScene" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(2.2f);
        var rate = game.Engine.FindObject("PopUps/PopUpRate")!;
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpMenu(game.Engine.FindObject("Canvas")!.Find("PopUps/PopUpRate") ?? rate);
        game.RunSeconds(0.7f);
        game.Click("StarsHolder/StarBG5");
        game.RunSeconds(0.35f);
        ShotWithTextsInside(game, "rate-thanks", "PopUps/PopUpRate/AnimationHolder/Body");
    }

    [Fact]
    public void The_privacy_statement_and_the_distributors_file_ship_beside_the_program()
    {
        // Picks the program's output of the same build configuration as the running tests, so that
        // configuration must have been built first.
        string config = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
        string bin = Path.Combine(Repo.Root, "src", "CottonCandy", "bin", config, "net10.0");
        // Line endings and outer blank space are evened out, so only a difference in the wording
        // itself fails.
        Assert.Equal(PrivacyStatement.Text, File.ReadAllText(Path.Combine(bin, "PRIVACY.txt")).Replace("\r\n", "\n").Trim());
        var log = new Log(new LogOptions { Console = false });
        // The file as shipped must load as "no addresses", and the empty log shows that reading it
        // raised no complaint.
        Assert.Equal(DistributorAddresses.None, DistributorAddresses.Load(Path.Combine(bin, DistributorAddresses.FileName), log));
        Assert.Empty(log.Recent);
    }
}
