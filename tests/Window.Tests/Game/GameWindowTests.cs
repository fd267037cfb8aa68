using System.Diagnostics;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Game;

// Windows of games running side by side take the keyboard focus from one another (without a
// window manager it follows the pointer), and a game that loses it holds still: one at a time.
/// <summary>Runs the real executable in a window, takes screenshots and checks their pixels.</summary>
[Collection(Backend.WindowCollection.Name)]
public class GameWindowTests(ITestOutputHelper output)
{
    /// <summary>Runs the game until the timed quit and returns its screenshot.</summary>
    private RawImage RunAndShoot(string name, double seconds, string settings, params string[] extra) =>
        Shoot(name, settings, ["--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra], null);

    /// <summary>Runs the game until it has written a line, then ends it with a signal and returns the last frame.</summary>
    private RawImage ShootAfter(string line, string name, string settings) => Shoot(name, settings, [], line);

    private RawImage Shoot(string name, string settings, string[] extra, string? afterLine)
    {
        var shot = Path.Combine(Repo.Artifacts, name + ".png");
        if (File.Exists(shot)) File.Delete(shot);
        using var game = new GameProcess(["--settings", settings, "--screenshot", shot, .. extra]);
        if (afterLine is not null)
        {
            game.WaitFor(afterLine);
            game.Signal("TERM");
        }
        int code = game.Exit();
        output.WriteLine(game.Out);
        output.WriteLine(game.Err);
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        return PngFile.Load(shot);
    }

    [WindowFact]
    public void The_terminal_stays_quiet_while_the_log_file_keeps_every_line_and_verbose_shows_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cc-quiet-" + Guid.NewGuid().ToString("N"));
        (string Out, string Err, string LogFile) Run(params string[] extra)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { GameProcess.ExecutablePath(), "--settings", Path.Combine(folder, "settings.json"), "--quit-after", "8" }) psi.ArgumentList.Add(a);
            foreach (var a in extra) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display.Name;
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not quit by itself");
            Assert.Equal(0, p.ExitCode);
            string log = File.ReadAllText(Path.Combine(folder, "state", "cotton-candy", "cotton-candy.log"));
            return (stdout.Result, stderr.Result, log);
        }
        try
        {
            // to the home screen and a while on it; on a machine without a sound card the audio
            // library complains at length, into the file only
            var quiet = Run();
            output.WriteLine(quiet.Out + quiet.Err);
            Assert.Equal("", quiet.Out + quiet.Err);
            Assert.Contains("Home screen accepts input", quiet.LogFile);
            Assert.Contains("raylib: ", quiet.LogFile);
            var verbose = Run("--verbose");
            Assert.Contains("Home screen accepts input", verbose.Out);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Splash_and_home_screen_are_drawn_with_the_play_button_in_place()
    {
        var settings = Path.Combine(Path.GetTempPath(), "cc-window-" + Guid.NewGuid().ToString("N"), "settings.json");
        // Played earlier today: the home screen shows no daily reward over the play button.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{\"version\":1,\"values\":{\"VremeIzlaska\":{\"text\":\"" + LocalClock.ToText(DateTime.Now) + "\"}}}");

        var splash = RunAndShoot("splash", 0.9, settings);
        // the window may be shrunk to fit a small screen, always keeping the view's shape
        Assert.InRange(splash.Width * 16 - splash.Height * 9, -16, 16);
        Assert.True(Pixels.Variance(splash) > 100, "the splash looks blank");

        var home = ShootAfter("Home screen accepts input", "home", settings);
        Assert.True(Pixels.Variance(home) > 100, "the home screen looks blank");
        // The play button sits at canvas (0, -300): in a 540 × 960 window its centre is (270, 630),
        // with the white triangle there and the mint disc around it.
        float k = home.Width / 540f;
        var triangle = home.GetPixel((int)(270 * k), (int)(630 * k));
        var disc = home.GetPixel((int)(190 * k), (int)(630 * k));
        var beside = home.GetPixel((int)(20 * k), (int)(630 * k));
        Assert.True(triangle.R > 220 && triangle.G > 220 && triangle.B > 220, $"no white play triangle at the centre ({triangle})");
        Assert.True(disc.G - disc.R > 40, $"no mint button disc around it ({disc})");
        int diff = Math.Abs(disc.R - beside.R) + Math.Abs(disc.G - beside.G) + Math.Abs(disc.B - beside.B);
        Assert.True(diff > 60, $"the button does not stand out from the background ({disc} vs {beside})");
    }

    [WindowFact]
    public void The_window_comes_back_as_it_was_left_but_always_on_a_screen()
    {
        var settings = Path.Combine(Path.GetTempPath(), "cc-window-" + Guid.NewGuid().ToString("N"), "settings.json");

        // Left on a screen that is gone now.
        Remember(settings, new(30000, -30000, 450, 800), fullscreen: false);
        var shot = RunAndShoot("window-restored", 1.5, settings);
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        var (back, full) = Remembered(settings);
        Assert.False(full);
        Assert.Equal((450, 800), (back.Width, back.Height));
        if (Backend.WindowSession.OwnXvfb)
            Assert.True(back.X >= 0 && back.Y >= 0 && back.Right <= Backend.WindowSession.XvfbWidth && back.Bottom <= Backend.WindowSession.XvfbHeight,
                $"the window opened at {back}, not on the {Backend.WindowSession.XvfbWidth}x{Backend.WindowSession.XvfbHeight} screen");
        else Assert.True(back.X < 30000 && back.Y > -30000, $"the window stayed off-screen at {back}");

        // Left in full screen: it opens full screen, and the window beneath keeps its place.
        Remember(settings, back, fullscreen: true);
        shot = RunAndShoot("window-fullscreen", 1.5, settings);
        Assert.True(shot.Width > 450 && shot.Height > 800, $"not full screen: {shot.Width}x{shot.Height}");
        Assert.Equal((back, true), Remembered(settings));

        // A size on the command line wins, as a window.
        shot = RunAndShoot("window-asked", 1.5, settings, "--window", "300x400");
        Assert.Equal((300, 400), (shot.Width, shot.Height));
        Assert.Equal((back with { Width = 300, Height = 400 }, false), Remembered(settings));
    }

    private static void Remember(string path, ScreenRect window, bool fullscreen)
    {
        var store = SettingsStore.Open(path, new Log(new LogOptions { Console = false }));
        store.SetInt(SettingsKeys.WindowX, window.X);
        store.SetInt(SettingsKeys.WindowY, window.Y);
        store.SetInt(SettingsKeys.WindowWidth, window.Width);
        store.SetInt(SettingsKeys.WindowHeight, window.Height);
        store.SetInt(SettingsKeys.WindowFullscreen, fullscreen ? 1 : 0);
        store.Save();
    }

    private static (ScreenRect Window, bool Fullscreen) Remembered(string path)
    {
        var store = SettingsStore.Open(path, new Log(new LogOptions { Console = false }));
        return (new ScreenRect(store.GetInt(SettingsKeys.WindowX), store.GetInt(SettingsKeys.WindowY),
            store.GetInt(SettingsKeys.WindowWidth), store.GetInt(SettingsKeys.WindowHeight)), store.GetInt(SettingsKeys.WindowFullscreen) == 1);
    }
}
