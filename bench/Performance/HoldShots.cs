using System.Diagnostics;
using System.Globalization;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Bench;

/// <summary>
/// What the window shows beside what that moment's frame would draw, at chosen moments of the
/// launch, splash and home (a fresh settings file, so the daily gift comes too): idle screens
/// keep slow motion on screen until it adds up to a pixel's step, and this says how far the two
/// pictures differ. The window is read from the X server (ImageMagick's import), the exact
/// picture by the game's own capture of a frame that lets no time pass.
/// </summary>
internal sealed class HoldShots(string folder)
{
    private static readonly (string Name, float Seconds)[] Moments =
    [
        ("splash", 0.7f), ("splash-late", 1.1f), ("home", 2.6f), ("home-gift", 4.5f), ("home-gift-late", 6f),
    ];

    public void Run()
    {
        Directory.CreateDirectory(folder);
        var log = new Log(new LogOptions { Console = false });
        GameArt.DiscardPixelsAfterUpload = true;
        GameApp.KeepMadeArtAndSounds(UserFolders.CacheDir(), log);
        GameApp.PrepareFirstFrame(960);
        string scratch = Path.Combine(Path.GetTempPath(), "cc-holdshots-" + Guid.NewGuid().ToString("N"));
        var settings = SettingsStore.Open(Path.Combine(scratch, "settings.json"), log);
        using var window = RaylibBackend.Open(new WindowOptions(540, 960));
        var engine = GameApp.Create(new ScriptedBackend(window, new HeadlessInput()), log, settings, seed: 7);
        int frame = 0;
        foreach (var (name, seconds) in Moments)
        {
            while (frame < seconds * 60) { engine.RunFrame(1f / 60f); frame++; }
            string shown = Path.Combine(folder, name + "-shown.png"), exact = Path.Combine(folder, name + "-exact.png");
            var at = Raylib_cs.Raylib.GetWindowPosition();
            Import($"-window root -crop 540x960+{(int)at.X}+{(int)at.Y} +repage {shown}");
            engine.Renderer.CaptureNextFrame(image => PngFile.Save(image, exact));
            engine.RunFrame(0f);   // no time passes: the same moment, drawn whole
            Console.WriteLine($"{name}\t{seconds.ToString(CultureInfo.InvariantCulture)} s\t{engine.ActiveSceneName}\t{Difference(shown, exact)}");
        }
        engine.Shutdown();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    private static void Import(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("import", arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }

    /// <summary>Pixels differing by more than 8 in a channel, and the largest channel difference.</summary>
    private static string Difference(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return "a picture is missing";
        RawImage x = PngFile.Load(a), y = PngFile.Load(b);
        if (x.Width != y.Width || x.Height != y.Height) return $"sizes differ: {x.Width}x{x.Height} and {y.Width}x{y.Height}";
        int differing = 0, worst = 0;
        for (int i = 0; i < x.Pixels.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(x.Pixels[i] - y.Pixels[i]), Math.Max(Math.Abs(x.Pixels[i + 1] - y.Pixels[i + 1]), Math.Abs(x.Pixels[i + 2] - y.Pixels[i + 2])));
            if (d > 8) differing++;
            worst = Math.Max(worst, d);
        }
        return $"{differing} pixels ({100.0 * differing / (x.Width * x.Height):F2} %) differ by more than 8 of 255, at most by {worst}";
    }
}
