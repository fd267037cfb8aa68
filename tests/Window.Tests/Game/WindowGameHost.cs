using CottonCandy.Game;
using CottonCandy.Game.Art;
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;
using CottonCandy.TestSupport;

namespace CottonCandy.Window.Tests.Game;

/// <summary>The desktop window for drawing and sound, with a scripted pointer and keys.</summary>
internal sealed class ScriptedInputBackend(RaylibBackend window, HeadlessInput input) : IBackend
{
    public IRenderBackend Render => window.Render;
    public IInputBackend Input => input;
    public IAudioBackend Audio => window.Audio;
    public IAppBackend App => window.App;
}

/// <summary>
/// The real game in a real window, stepped with a fixed frame time. The pointer is scripted
/// (Xvfb takes no synthetic mouse), so taps and drags go through the game's own hit testing;
/// screenshots land in artifacts/. The local clock stands at a fixed day and the monotonic one
/// moves with the frames, as in the headless game host.
/// </summary>
public sealed class WindowGameHost : IDisposable
{
    private readonly string _folder;
    public RaylibBackend Backend { get; }
    public HeadlessInput Input { get; } = new();
    public Engine Engine { get; }
    public Log Log { get; }
    public LocalClock Clock { get; } = new();
    public ManualTime Time { get; } = new();

    /// <summary>A quarter past ten on a Tuesday, far from midnight.</summary>
    public static readonly DateTime StartTime = new(2026, 3, 10, 10, 15, 0);

    /// <summary>Screens about something else skip the first arrival's offers (rate prompt, daily reward).</summary>
    public WindowGameHost(GameOptions? options = null, bool firstArrival = false)
    {
        _folder = Path.Combine(Path.GetTempPath(), "cc-wgame-" + Guid.NewGuid().ToString("N"));
        Log = new Log(new LogOptions { Console = false });
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        Backend = RaylibBackend.Open(new WindowOptions(540, 960, Audio: false));
        var settings = SettingsStore.Open(Path.Combine(_folder, "settings.json"), Log);
        Clock.Set(StartTime);
        Engine = GameApp.Create(new ScriptedInputBackend(Backend, Input), Log, settings, (options ?? new GameOptions()) with { Time = Time }, seed: 99);
        Engine.Clock = Clock;
        if (!firstArrival) MenuManager.bFirstLoadMainScene = false;
    }

    public void Frame() => Step();

    private void Step()
    {
        Time.Advance(TimeSpan.FromSeconds(1.0 / 60));
        Engine.RunFrame(1f / 60f);
    }

    /// <summary>Where a world point is in view pixels.</summary>
    public Vector2 ViewPoint(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreen(world);
        var view = Backend.Render.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    public Vector2 ViewPointOf(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        var c = Vector2.Transform(min + size / 2, o.WorldMatrix);
        return ViewPoint(new Vector3(c, 0));
    }

    /// <summary>A tap on an object through the game's hit testing.</summary>
    public void Tap(string path)
    {
        Input.PointerPosition = ViewPointOf(Find(path));
        Input.PointerHeld = false;
        Frame();
        Input.PointerHeld = true;
        Frame();
        Input.PointerHeld = false;
        Frame();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunUntil(Func<bool> condition, float timeoutSeconds, string what)
    {
        float t = 0;
        while (!condition())
        {
            if (t > timeoutSeconds) throw new Xunit.Sdk.XunitException($"timed out waiting for {what} (scene {Engine.ActiveSceneName})");
            Step();
            t += 1f / 60f;
        }
    }

    public SceneObject Find(string path) =>
        Engine.FindObject(path) ?? throw new Xunit.Sdk.XunitException($"no active object at '{path}'");

    /// <summary>Clicks the button at a path, as a tap would.</summary>
    public void Click(string path)
    {
        var b = Find(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{path}' is no button");
        b.Click();
        Step();
    }

    /// <summary>Draws one more frame and keeps it as artifacts/NAME.png.</summary>
    public RawImage Shot(string name)
    {
        RawImage? shot = null;
        Engine.Renderer.CaptureNextFrame(img => shot = img);
        Step();
        if (shot is null) throw new Xunit.Sdk.XunitException("no screenshot was taken");
        PngFile.Save(shot, Path.Combine(Repo.Artifacts, name + ".png"));
        return shot;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Settings.StopAutoSave();
        Backend.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>Pictures of a picture: helpers for pixel checks on screenshots.</summary>
public static class Pixels
{
    public static double Variance(RawImage img)
    {
        double sum = 0, sum2 = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y += 7)
        for (int x = 0; x < img.Width; x += 7)
        {
            var c = img.GetPixel(x, y);
            double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
            sum += l; sum2 += l * l; n++;
        }
        double mean = sum / n;
        return sum2 / n - mean * mean;
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures of the same size.</summary>
    public static double Changed(RawImage a, RawImage b)
    {
        int n = 0, changed = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 5)
        for (int x = 0; x < Math.Min(a.Width, b.Width); x += 5)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            n++;
        }
        return changed / (double)n;
    }
}
