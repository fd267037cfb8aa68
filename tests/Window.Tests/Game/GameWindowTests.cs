using System.Diagnostics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Game;

/// <summary>Runs the real executable in a window, takes screenshots and checks their pixels.</summary>
public class GameWindowTests(ITestOutputHelper output)
{
    private static string ExecutablePath()
    {
        var here = AppContext.BaseDirectory; // tests/Window.Tests/bin/<Configuration>/net10.0/
        var config = new DirectoryInfo(here).Parent!.Name;
        var dll = Path.Combine(Repo.Root, "src", "CottonCandy", "bin", config, "net10.0", "CottonCandy.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the game first", dll);
        return dll;
    }

    /// <summary>Runs the game until the timed quit and returns its screenshot.</summary>
    private RawImage RunAndShoot(string name, double seconds, string settings, params string[] extra)
    {
        var shot = Path.Combine(Repo.Artifacts, name + ".png");
        if (File.Exists(shot)) File.Delete(shot);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ExecutablePath(), "--settings", settings, "--screenshot", shot, "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not quit by itself");
        output.WriteLine(stdout.Result);
        output.WriteLine(stderr.Result);
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        return PngFile.Load(shot);
    }

    [WindowFact]
    public void Splash_and_home_screen_are_drawn_with_the_play_button_in_place()
    {
        var settings = Path.Combine(Path.GetTempPath(), "cc-window-" + Guid.NewGuid().ToString("N"), "settings.json");
        // Played earlier today: the home screen shows no daily reward over the play button.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{\"version\":1,\"values\":{\"VremeIzlaska\":{\"text\":\"" + LocalClock.ToText(DateTime.Now) + "\"}}}");

        var splash = RunAndShoot("splash", 0.9, settings);
        Assert.Equal((540, 960), (splash.Width, splash.Height));
        Assert.True(Pixels.Variance(splash) > 100, "the splash looks blank");

        var home = RunAndShoot("home", 3.2, settings);
        Assert.True(Pixels.Variance(home) > 100, "the home screen looks blank");
        // The play button sits at canvas (0, -300): in a 540 × 960 window its centre is (270, 630),
        // with the white triangle there and the mint disc around it.
        var triangle = home.GetPixel(270, 630);
        var disc = home.GetPixel(190, 630);
        var beside = home.GetPixel(20, 630);
        Assert.True(triangle.R > 220 && triangle.G > 220 && triangle.B > 220, $"no white play triangle at the centre ({triangle})");
        Assert.True(disc.G - disc.R > 40, $"no mint button disc around it ({disc})");
        int diff = Math.Abs(disc.R - beside.R) + Math.Abs(disc.G - beside.G) + Math.Abs(disc.B - beside.B);
        Assert.True(diff > 60, $"the button does not stand out from the background ({disc} vs {beside})");
    }
}
