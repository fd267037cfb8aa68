using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using CottonCandy.Window.Tests.Backend;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Game;

/// <summary>
/// A candy made and eaten in the real window with real key presses (xdotool) and nothing else:
/// the keys reach the game through raylib's own keyboard, and every screen is kept as a picture
/// with the focus highlight on it. The window also carries the game's icon.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowJourneyTests(ITestOutputHelper output)
{
    /// <summary>The game in a real window; each step runs frames on the window's thread while xdotool presses keys.</summary>
    private sealed class Player(Engine engine, string window)
    {
        public FocusNavigator Focus => engine.Input.Focus;
        public int Shots { get; private set; }

        public void Frame() => engine.RunFrame(1f / 60f);

        public void Seconds(float s)
        {
            for (int i = 0; i < (int)MathF.Ceiling(s * 60); i++) Frame();
        }

        public void Until(Func<bool> condition, float seconds, string what)
        {
            float t = 0;
            while (!condition())
            {
                if (t > seconds) throw new Xunit.Sdk.XunitException($"timed out waiting for {what} (scene {engine.ActiveSceneName}, focus {Focus.Focused?.Path})");
                Frame();
                t += 1f / 60f;
            }
        }

        /// <summary>Keys go down together, stay down for some frames, and come up; frames run all the while.</summary>
        public void Keys(int frames, params string[] keys)
        {
            var down = Task.Run(() => { foreach (var k in keys) Xdo.Run("keydown", "--window", window, k); });
            while (!down.IsCompleted) Frame();
            for (int i = 0; i < frames; i++) Frame();
            var up = Task.Run(() => { foreach (var k in keys) Xdo.Run("keyup", "--window", window, k); });
            while (!up.IsCompleted) Frame();
            for (int i = 0; i < 3; i++) Frame();
        }

        public void Tap(string key) => Keys(6, key);

        public SceneObject Find(string path) => engine.FindObject(path) ?? throw new Xunit.Sdk.XunitException($"no active object at '{path}'");

        private static Vector2 Centre(SceneObject o)
        {
            var (min, size) = o.LocalRect;
            var w = Vector2.Transform(min + size / 2, o.WorldMatrix);
            return Camera.Main!.WorldToScreen(new Vector3(w, 0));
        }

        /// <summary>The highlight is on the object, on what holds it, or on something inside it.</summary>
        private static bool Is(SceneObject? focused, SceneObject target) =>
            focused is not null && (Within(focused, target) || Within(target, focused));

        private static bool Within(SceneObject o, SceneObject ancestor)
        {
            for (var p = o; p is not null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        private static string Arrow(Vector2 d) =>
            MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? "Right" : "Left") : (d.Y > 0 ? "Up" : "Down");

        /// <summary>Arrows toward an object until the highlight is on it, then Return.</summary>
        public void Choose(string path)
        {
            Until(() => engine.FindObject(path) is { ActiveInHierarchy: true } && !Blocked, 15, path);
            var target = Find(path);
            if (!Focus.Visible) Tap("Up");
            var been = new HashSet<SceneObject>();
            for (int i = 0; i < 40 && !Is(Focus.Focused, target); i++)
            {
                // toward it along the longer way; once back somewhere already seen, along the shorter
                var d = Centre(target) - Focus.Spot;
                if (Focus.Focused is { } at && !been.Add(at)) d = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(0, d.Y) : new Vector2(d.X, 0);
                if (d == Vector2.Zero) d = Centre(target) - Focus.Spot;
                Tap(Arrow(d));
            }
            Assert.True(Is(Focus.Focused, target), $"the highlight is on {Focus.Focused?.Path ?? "nothing"}, not {path}");
            Until(() => !Blocked, 5, "input free");
            Tap("Return");
        }

        public bool Blocked => engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>()?.BlocksRaycasts ?? false;

        /// <summary>Keeps the screen as artifacts/NAME.png, the highlight on something (waiting for input to be free, as a blocked screen has nothing to highlight).</summary>
        public RawImage Shot(string name)
        {
            Until(() => Focus.Animating, 5, "the highlight");
            RawImage? shot = null;
            engine.Renderer.CaptureNextFrame(img => shot = img);
            Frame();
            Assert.NotNull(shot);
            PngFile.Save(shot!, Path.Combine(Repo.Artifacts, "keyboard-" + name + ".png"));
            Shots++;
            return shot!;
        }
    }

    [XdotoolFact]
    public void A_candy_by_keyboard_alone_from_home_to_the_end_menu_with_the_highlight_on_every_screen()
    {
        string title = $"Cotton Candy keyboard journey {Environment.ProcessId}";
        string folder = Path.Combine(Path.GetTempPath(), "cc-keys-" + Guid.NewGuid().ToString("N"));
        string icon = "";
        int shots = 0;
        // Without a window manager the window under the pointer has the keyboard focus, and a
        // game window that loses it holds still. Keys sent to the window need no focus, so the
        // pointer goes to a corner where no window opens: this one never takes the focus from
        // another test's game, nor loses it to one.
        Xdo.Run("mousemove", "--sync", "0", "0");
        WindowThread.Run(() =>
        {
            var log = new Log(new LogOptions { Console = false });
            CottonCandy.Game.Scenes.GameSounds.Start().Wait();
            using var backend = RaylibBackend.Open(new WindowOptions(540, 960, title, Audio: false));
            backend.SetIcons(GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());
            var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
            settings.SetInt("TUTORIAL", 2);
            var engine = GameApp.Create(backend, log, settings, new GameOptions { Ads = AdsMode.None, AlbumFolder = Path.Combine(folder, "album") }, seed: 7);
            MenuManager.bFirstLoadMainScene = false;
            try
            {
                for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
                var window = Xdo.FindWindow(title) ?? throw new InvalidOperationException("xdotool did not find the window");
                icon = Run("xprop", "-len", "100000000", "-id", window, "_NET_WM_ICON");   // xprop cuts long properties short by default
                var p = new Player(engine, window);
                p.Until(() => engine.ActiveSceneName == "HomeScene", 15, "home");
                p.Seconds(1.5f);

                p.Tap("Up");
                p.Until(() => p.Focus.Focused?.Name == "ButtonPlay", 3, "the highlight on play");
                p.Shot("1-home");
                p.Choose("ButtonPlay");
                p.Until(() => engine.ActiveSceneName == "Gameplay", 8, "the workshop");
                var g = engine.FindObjectOfType<Gameplay>()!;
                p.Seconds(2.6f);
                p.Tap("Right");
                p.Shot("2-shapes");
                p.Choose("ButtonShape2");
                p.Until(() => engine.FindObject("StickShelf") is not null && engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>()?.BlocksRaycasts != true, 8, "the sticks");
                p.Seconds(1.2f);
                p.Tap("Right");
                p.Shot("3-sticks");
                p.Choose("StickSlot1");
                p.Until(() => engine.FindObject("FlavorShelf") is not null && engine.FindObject("StickScreen") is null, 10, "the flavors");
                p.Seconds(0.3f);
                p.Tap("Right");
                p.Shot("4-flavors");
                p.Choose("FlavorSlot1");
                p.Until(() => g.ButtonMachineOn!.Enabled, 25, "the switch");
                p.Seconds(0.3f);
                p.Tap("Left");
                p.Shot("5-machine");
                p.Choose("ButtonMachineOn");
                p.Until(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 4, "the stick");
                p.Seconds(0.5f);

                // pick the stick up and stir with the arrows in circles
                p.Choose(g.cottonStick!.SceneObject.Path);
                Assert.True(p.Focus.Holding, "Return did not pick the stick up");
                string[][] circle = [["Right"], ["Right", "Up"], ["Up"], ["Left", "Up"], ["Left"], ["Left", "Down"], ["Down"], ["Right", "Down"]];
                for (int i = 0; !g.cottonStick.Finished && i < 400; i++)
                {
                    p.Keys(5, circle[i % circle.Length]);
                    if (i == 6) p.Shot("6-stirring");
                }
                Assert.True(g.cottonStick.Finished, "the arrows did not grow the cotton");
                p.Until(() => g.GamePhase == 10, 10, "decorating");
                p.Seconds(0.8f);

                p.Choose("ButtonDecoration1");
                p.Seconds(0.7f);
                p.Choose("Content/Item0");
                p.Seconds(0.7f);
                p.Shot("7-decorating");
                p.Choose("ButtonNext");
                p.Until(() => g.GamePhase == 11, 4, "the second menu");
                p.Seconds(1.1f);
                p.Choose("ButtonDecoration6");
                p.Seconds(0.7f);
                p.Choose("Content/Item0");
                p.Seconds(0.7f);
                p.Shot("8-toys");
                p.Choose("ButtonNext");
                p.Until(() => engine.ActiveSceneName == "Gameplay2", 10, "the eating scene");

                var eat = engine.FindObjectOfType<GamepalyEatCotton>()!;
                p.Until(() => eat.MaskReady, 5, "the mask");
                p.Seconds(1.2f);
                p.Until(() => !p.Blocked, 5, "input free");
                p.Tap("Down");
                p.Shot("9-wrapped");
                p.Choose("ButtonTapToEat");
                p.Until(() => eat.EnableEat, 4, "the unwrapping");
                for (int bites = 0; !eat.EndMenu!.ActiveSelf && bites < 120; bites++)
                {
                    p.Until(() => eat.EnableEat || eat.EndMenu.ActiveSelf, 3, "the next bite");
                    if (eat.EndMenu.ActiveSelf) break;
                    int at = Array.FindIndex(eat.Mask!, b => b > 50);
                    if (at < 0) break;
                    var goal = new Vector2((at % 400 + 0.5f) * 1080f / 400f, (at / 400 + 0.5f) * 1080f / 400f);
                    if (p.Focus.Focused?.Name != "CottonImage") p.Tap("Down");
                    // hold each arrow for as many frames as the distance needs (the spot moves 15 units a frame)
                    var d = goal - p.Focus.Spot;
                    if (MathF.Abs(d.X) > 30) p.Keys((int)(MathF.Abs(d.X) / 15), d.X > 0 ? "Right" : "Left");
                    d = goal - p.Focus.Spot;
                    if (MathF.Abs(d.Y) > 30) p.Keys((int)(MathF.Abs(d.Y) / 15), d.Y > 0 ? "Up" : "Down");
                    if (bites == 1) p.Shot("10-eating");
                    p.Tap("Return");
                    p.Seconds(0.3f);
                }
                Assert.True(eat.EndMenu!.ActiveSelf, "the candy was not eaten by keys");
                p.Seconds(0.8f);
                p.Tap("Down");
                p.Shot("11-end-menu");
                shots = p.Shots;
                Assert.Empty(engine.Exceptions);
            }
            finally
            {
                engine.Shutdown();
            }
        });
        try { Directory.Delete(folder, true); } catch (IOException) { }
        output.WriteLine(string.Join("\n", icon.Split('\n').Where(l => l.Contains("Icon ("))));
        Assert.Equal(11, shots);
        // the window manager's icon property holds the game's pictures, the small ones first
        Assert.Contains("Icon (16 x 16)", icon);
        Assert.Contains("Icon (256 x 256)", icon);
    }

    [WindowFact]
    public void The_grown_ups_switch_play_panel_turns_it_on_and_sets_the_pace()
    {
        using var game = new WindowGameHost();
        game.RunUntil(() => game.Engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        game.RunSeconds(1.5f);
        var panel = SwitchPlayPanel.Open()!;
        game.RunSeconds(0.5f);
        game.Tap("SwitchPlaySettings/Panel/ButtonToggle");
        game.Tap("SwitchPlaySettings/Panel/ButtonSlower");
        game.RunSeconds(0.4f);
        game.Shot("switch-play-panel");
        Assert.True(game.Engine.Input.Focus.SwitchMode);
        Assert.Equal(2.5f, game.Engine.Input.Focus.SwitchStepSeconds, 3);
        Assert.Equal("A step every 2.5 s", game.Find("SwitchPlaySettings/Panel/Pace").GetComponent<TextLabel>()!.Text);
        panel.Close();
        game.RunSeconds(2.2f);   // the highlight now steps by itself
        game.Shot("switch-play-home");
        Assert.True(game.Engine.Input.Focus.Animating);
    }

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }
}
