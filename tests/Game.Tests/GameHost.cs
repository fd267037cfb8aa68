using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;
using CottonCandy.TestSupport;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CottonCandy.Game.Tests;

/// <summary>
/// Boots the real game on the headless backend with a fixed frame time and drives it as a
/// player would: taps and drags objects by path, presses keys, runs for a while or until
/// something holds. A restart reopens the same settings file, like a new launch. The local clock
/// is the machine's: it stands at a fixed day, is shared by every launch, and tests move it.
/// Journeys about something else skip the first arrival's offers (rate prompt, daily reward).
/// The monotonic clock (upload pacing, automatic save, the album's dates) moves with the frames
/// and nothing else, so a loaded machine plays the same journey.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _folder;
    private readonly GameOptions _options;
    private readonly bool _firstArrival;
    public string SettingsPath { get; }
    public HeadlessBackend Backend { get; private set; } = null!;
    public Engine Engine { get; private set; } = null!;
    public Log Log { get; private set; } = null!;
    public SettingsStore Settings => Engine.Settings;
    public LocalClock Clock { get; } = new();
    public ManualTime Time { get; } = new();

    /// <summary>A quarter past ten on a Tuesday, far from midnight.</summary>
    public static readonly DateTime StartTime = new(2026, 3, 10, 10, 15, 0);

    public GameHost(GameOptions? options = null, Action<string>? prepareSettings = null, bool firstArrival = false)
    {
        _firstArrival = firstArrival;
        Clock.Set(StartTime);
        _folder = Path.Combine(Path.GetTempPath(), "cc-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        SettingsPath = Path.Combine(_folder, "settings.json");
        prepareSettings?.Invoke(SettingsPath);
        _options = (options ?? new GameOptions()) with { Time = Time };
        Launch();
    }

    private void Launch()
    {
        // Sounds are made on worker threads in real time; a headless frame takes far less than
        // its game time, so wait for them here to keep every journey deterministic.
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        Backend = new HeadlessBackend();
        Log = new Log(new LogOptions { Console = false });
        var settings = SettingsStore.Open(SettingsPath, Log);
        Engine = GameApp.Create(Backend, Log, settings, _options, seed: 1234);
        Engine.Clock = Clock;
        if (!_firstArrival) MenuManager.bFirstLoadMainScene = false;
    }

    /// <summary>Quits normally (unsaved settings are written) and launches again, some time later if asked.</summary>
    public void Restart(TimeSpan? later = null)
    {
        // as the executable quits: the last changes written, the automatic save stopped
        Engine.Shutdown();
        Settings.StopAutoSave();
        if (later is { } wait) Clock.Advance(wait);
        Launch();
    }

    public void Frame()
    {
        Time.Advance(TimeSpan.FromSeconds(FrameTime));
        Engine.RunFrame(FrameTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void RunSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Runs until the condition holds; fails the test after the timeout (game seconds).</summary>
    public float RunUntil(Func<bool> condition, float timeoutSeconds = 10f, string? what = null)
    {
        float t = 0f;
        while (!condition())
        {
            if (t > timeoutSeconds) throw new Xunit.Sdk.XunitException($"timed out after {timeoutSeconds} s waiting for {what ?? "a condition"} (scene {Engine.ActiveSceneName})");
            Frame();
            t += FrameTime;
        }
        return t;
    }

    /// <summary>Runs frames until the system opener was asked for <paramref name="count"/> addresses,
    /// waits for its answer (it is asked on a worker), and runs one more frame to take it in.</summary>
    public void WaitForOpener(int count = 1)
    {
        RunUntil(() => Engine.App.OpenedAddresses.Count >= count, 10, $"{count} address(es) handed to the opener");
        Assert.True(Engine.App.LastOpening!.Wait(TimeSpan.FromSeconds(60)), "the opener never answered");
        Frame();
    }

    public string Scene => Engine.ActiveSceneName;

    public void RunUntilScene(string name, float timeoutSeconds = 10f) =>
        RunUntil(() => Engine.ActiveSceneName == name, timeoutSeconds, $"scene {name}");

    public SceneObject Find(string path) =>
        Engine.FindObject(path) ?? throw new Xunit.Sdk.XunitException($"no active object at '{path}' in scene {Engine.ActiveSceneName}");

    public SceneObject? TryFind(string path) => Engine.FindObject(path);

    /// <summary>Where an object's centre is, in view pixels of the headless window.</summary>
    public Vector2 ViewPointOf(SceneObject o)
    {
        var cam = Camera.Main ?? throw new Xunit.Sdk.XunitException("no main camera");
        var (min, size) = o.LocalRect;
        var centre = Vector2.Transform(min + size / 2, o.WorldMatrix);
        var screen = cam.WorldToScreen(new Vector3(centre, 0));
        var view = Backend.RenderImpl.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    /// <summary>Presses and releases the pointer on an object, as a tap (a frame down, a frame up).</summary>
    public void Tap(string path) => TapAt(ViewPointOf(Find(path)));

    public void TapAt(Vector2 viewPoint)
    {
        var input = Backend.InputImpl;
        input.PointerPosition = viewPoint;
        input.PointerHeld = false;
        Frame();
        input.PointerHeld = true;
        Frame();
        input.PointerHeld = false;
        Frame();
    }

    /// <summary>Drags from an object by a distance in view pixels over some frames.</summary>
    public void Drag(string path, Vector2 byViewPixels, int frames = 20)
    {
        var input = Backend.InputImpl;
        var start = ViewPointOf(Find(path));
        input.PointerPosition = start;
        input.PointerHeld = true;
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            input.PointerPosition = start + byViewPixels * (i / (float)frames);
            Frame();
        }
        input.PointerHeld = false;
        Frame();
    }

    public void PressKey(int keyCode)
    {
        Backend.InputImpl.QueueKey(keyCode);
        Frame();
    }

    public bool InputBlocked => Engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>()?.BlocksRaycasts ?? false;

    public IEnumerable<string> LogTexts => Log.Recent.Select(l => l.Text);

    /// <summary>Fails here if the test has logged an unexpected error so far (the test host fails it at its end anyway).</summary>
    public void AssertNoErrors() => LoggedErrors.AssertNoneYet();

    public void Dispose()
    {
        try
        {
            Engine.Shutdown();
            Settings.StopAutoSave();
        }
        catch { /* the test already failed if this matters */ }
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
