using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;

namespace CottonCandy.TestSupport;

/// <summary>What a monkey run did, and the first thing that went wrong (null: nothing).</summary>
public sealed record MonkeyResult(int Seed, int Events, int Frames, int Episodes, IReadOnlyDictionary<string, int> EpisodesByStart,
    int GateTaps, int GateOpenings, string? Failure)
{
    public override string ToString() =>
        $"seed {Seed}: {Events} events, {Frames} frames, {Episodes} episodes ({string.Join(", ", EpisodesByStart.Select(p => $"{p.Key} {p.Value}"))}); " +
        $"{GateTaps} taps on the grown-ups' gate opened it {GateOpenings} time(s); " + (Failure is null ? "no exception, no error line" : "FAILED: " + Failure);
}

/// <summary>
/// Random play on the headless game: taps, drags, long presses, mashing, the back key, window
/// resizes, pauses and frame hitches, in every scene: each episode starts somewhere else (the
/// normal launch, the workshop, the workshop already decorating, and the eating scene with a candy
/// handed over from the workshop, when the game has it). The same seed plays the same run. Any exception the engine caught or any error line in
/// the log stops the run and is reported with the events that led to it.
/// </summary>
public sealed class MonkeyRun
{
    public const float FrameTime = 1f / 60f;
    private const int EventsPerEpisode = 400;

    private readonly int _seed;
    private readonly Random _random;
    private readonly string _folder;
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _byStart = new(StringComparer.Ordinal);
    private HeadlessBackend _backend = null!;
    private Engine _engine = null!;
    private Log _log = null!;
    private int _frames, _gateTaps, _gateOpenings, _openedBefore;
    private AdsMode _ads;

    public MonkeyRun(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
        _folder = Path.Combine(Path.GetTempPath(), "cc-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    /// <summary>Where each episode starts: the normal launch, the workshop, decorating, and eating when it exists.</summary>
    public static IReadOnlyList<string> Starts()
    {
        var starts = new List<string> { "Launch", "Gameplay", "Decorating" };
        if (GameApp.SceneNames.Contains("Gameplay2")) starts.Add("Gameplay2");
        return starts;
    }

    public MonkeyResult Run(int events, Action<string>? progress = null)
    {
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        var starts = Starts();
        int done = 0, episode = 0;
        string? failure = null;
        try
        {
            while (done < events && failure is null)
            {
                string start = starts[episode % starts.Count];
                _byStart[start] = _byStart.GetValueOrDefault(start) + 1;
                failure = Launch(start, episode);
                int n = Math.Min(EventsPerEpisode, events - done);
                for (int i = 0; i < n && failure is null; i++, done++)
                {
                    if (_engine.QuitRequested) break; // the back key quit from the home screen: next episode
                    OneEvent();
                    failure = Check($"episode {episode} ({start}), event {i}");
                }
                _engine.Shutdown();
                failure ??= Check($"episode {episode} ({start}), quitting");
                episode++;
                if (progress is not null && episode % 10 == 0) progress($"{done} events, {episode} episodes");
            }
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
        return new MonkeyResult(_seed, done, _frames, episode, _byStart, _gateTaps, _gateOpenings, failure);
    }

    private string? Launch(string start, int episode)
    {
        _backend = new HeadlessBackend();
        _log = new Log(new LogOptions { Console = false });
        // One settings file for the whole run, as one child's game over many days.
        var settings = SettingsStore.Open(Path.Combine(_folder, "settings.json"), _log);
        var ads = (AdsMode)(episode / 4 % 4);
        _ads = ads;
        // The eating scene is reached the real way: a decorated candy handed over from the workshop.
        string? scene = start switch { "Launch" => null, "Decorating" or "Gameplay2" => "Gameplay", _ => start };
        _engine = GameApp.Create(_backend, _log, settings, new GameOptions { StartScene = scene, Ads = ads }, seed: _random.Next());
        _openedBefore = 0;
        Note($"launch {start}, ads {ads}");
        if (start == "Decorating") return ReachDecorating();
        if (start == "Gameplay2") return ReachDecorating() ?? ReachEating();
        Frames(_random.Next(30, 200));
        return null;
    }

    // ---------- the events ----------

    private void OneEvent()
    {
        int roll = _random.Next(100);
        if (roll < 40) Tap(RandomPoint());
        else if (roll < 52) TapAButton();
        else if (roll < 67) Drag();
        else if (roll < 73) Mash();
        else if (roll < 77) LongPress();
        else if (roll < 83) { Note("back key"); _backend.InputImpl.QueueKey(InputSystem.BackKey); Frames(1); }
        else if (roll < 87) Resize();
        else if (roll < 90) Pause();
        else if (roll < 93) Hitch();
        else Frames(_random.Next(1, 90));
        Frames(_random.Next(0, 20));
    }

    private Vector2 View => _backend.RenderImpl.ViewSize;
    private Vector2 RandomPoint() => new(_random.NextSingle() * View.X, _random.NextSingle() * View.Y);

    private void Tap(Vector2 at)
    {
        Note($"tap {at.X:F0},{at.Y:F0}");
        bool gate = _engine.FindObjectOfType<GateScreen>() is not null;
        var input = _backend.InputImpl;
        input.PointerPosition = at;
        input.PointerHeld = true;
        Frames(_random.Next(1, 4));
        input.PointerHeld = false;
        Frames(1);
        if (gate) _gateTaps++;
        int opened = _engine.App.OpenedAddresses.Count;
        if (opened > _openedBefore) { _gateOpenings += opened - _openedBefore; _openedBefore = opened; }
    }

    /// <summary>A tap on a button that is showing, so the monkey gets through menus faster than chance.</summary>
    private void TapAButton()
    {
        var buttons = new List<Button>();
        foreach (var b in _engine.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled) buttons.Add(b);
        if (buttons.Count == 0) { Tap(RandomPoint()); return; }
        var button = buttons[_random.Next(buttons.Count)];
        Note($"button {button.SceneObject.Path}");
        if (PointOf(button.SceneObject) is { } at) Tap(at);
    }

    private void Drag()
    {
        var input = _backend.InputImpl;
        var at = RandomPoint();
        var to = RandomPoint();
        int steps = _random.Next(2, 60);
        Note($"drag {at.X:F0},{at.Y:F0} -> {to.X:F0},{to.Y:F0} in {steps}");
        input.PointerPosition = at;
        input.PointerHeld = true;
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            input.PointerPosition = Vector2.Lerp(at, to, i / (float)steps) + new Vector2(_random.NextSingle() * 6 - 3, _random.NextSingle() * 6 - 3);
            // Now and then the finger leaves the window mid-drag.
            if (_random.Next(40) == 0) input.PointerPosition = null;
            Frames(1);
        }
        input.PointerHeld = false;
        Frames(1);
    }

    private void Mash()
    {
        var at = RandomPoint();
        int n = _random.Next(3, 12);
        Note($"mash x{n} near {at.X:F0},{at.Y:F0}");
        for (int i = 0; i < n; i++) Tap(at + new Vector2(_random.NextSingle() * 40 - 20, _random.NextSingle() * 40 - 20));
    }

    private void LongPress()
    {
        var input = _backend.InputImpl;
        input.PointerPosition = RandomPoint();
        Note($"long press {input.PointerPosition}");
        input.PointerHeld = true;
        Frames(_random.Next(30, 180));
        input.PointerHeld = false;
        Frames(1);
    }

    private void Resize()
    {
        // Odd sizes too: a sliver, a square, a huge one; the view keeps 9:16 inside whatever it gets.
        Vector2[] sizes = [new(540, 960), new(1, 1), new(2000, 300), new(300, 2000), new(777, 777), new(1080, 1920), new(90, 160)];
        var size = sizes[_random.Next(sizes.Length)];
        Note($"resize {size}");
        _backend.RenderImpl.ViewSize = size;
        Frames(_random.Next(1, 10));
        if (_random.Next(2) == 0) _backend.RenderImpl.ViewSize = new Vector2(540, 960);
    }

    private void Pause()
    {
        Note("pause and resume");
        _engine.Pause(true);
        Frames(_random.Next(0, 3));
        _engine.Pause(false);
    }

    private void Hitch()
    {
        Note("slow frame");
        _engine.RunFrame(_random.Next(2) == 0 ? 0.34f : 2.5f);
        _frames++;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _engine.RunFrame(FrameTime);
            _frames++;
        }
    }

    // ---------- scripted road to decorating ----------

    private string? ReachDecorating()
    {
        _engine.Settings.SetInt("TUTORIAL", 2);
        if (!RunUntil(() => _engine.ActiveSceneName == "Gameplay", 10)) return "the workshop did not load";
        Frames(160);
        var g = _engine.FindObjectOfType<Gameplay>();
        if (g is null) return "the workshop has no controller";
        // A locked stick or flavor would ask for a video: the road keeps to unlocked ones.
        string[] steps = ["ButtonShape" + _random.Next(1, 5), "StickSlot" + Unlocked(GameData.UnlockedSticks), "FlavorSlot" + Unlocked(GameData.UnlockedFlavors)];
        Func<bool>[] ready =
        [
            () => _engine.FindObject("StickShelf") is not null && !Blocked(),
            () => _engine.FindObject("FlavorShelf") is not null && _engine.FindObject("StickScreen") is null,
            () => true,
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            if (!TapPath(steps[i])) return $"could not tap {steps[i]}";
            if (!RunUntil(ready[i], 8)) return $"no way on after {steps[i]}";
            Frames(i == 0 ? 75 : 15);
        }
        if (!RunUntil(() => g.ButtonMachineOn!.Enabled, 25)) return "the machine's switch never came";
        TapPath("ButtonMachineOn");
        if (!RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3)) return "no stick to spin";
        var input = _backend.InputImpl;
        var stick = _engine.FindObject("StickHolder/Stick");
        if (stick is null || PointOf(stick) is not { } start) return "the stick is not on screen";
        input.PointerPosition = start;
        input.PointerHeld = true;
        Frames(1);
        for (int i = 0; !g.cottonStick!.Finished && i < 1500; i++)
        {
            input.PointerPosition = start + new Vector2(MathF.Cos(i * 0.2f) * 30, MathF.Sin(i * 0.2f) * 10 - 20);
            Frames(1);
        }
        input.PointerHeld = false;
        if (!RunUntil(() => g.GamePhase == 10, 8)) return "decorating never began";
        Note("decorating");
        Frames(50);
        return null;
    }

    /// <summary>A random unlocked item, counted from 1.</summary>
    private int Unlocked(IReadOnlyList<bool> list)
    {
        var open = new List<int>();
        for (int i = 0; i < list.Count; i++) if (list[i]) open.Add(i + 1);
        return open[_random.Next(open.Count)];
    }

    private string? ReachEating()
    {
        TapPath("ButtonNext");   // to the second decorations menu
        Frames(70);
        TapPath("ButtonNext");   // the candy is done: photographed and handed over
        if (!RunUntil(() => _engine.ActiveSceneName == "Gameplay2", 10)) return "the eating scene never came";
        Note("eating");
        Frames(60);
        return null;
    }

    private bool Blocked() => BlockClicks.InputBlocked(_engine);

    private bool TapPath(string path)
    {
        var o = _engine.FindObject(path);
        if (o is null || PointOf(o) is not { } at) return false;
        Tap(at);
        return true;
    }

    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0; t < seconds; t += FrameTime)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    /// <summary>An object's centre in view pixels, or null without a camera.</summary>
    private Vector2? PointOf(SceneObject o)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var (min, size) = o.LocalRect;
        var centre = Vector2.Transform(min + size / 2, o.WorldMatrix);
        var screen = cam.WorldToScreen(new Vector3(centre, 0));
        return new Vector2(screen.X / Canvas.ReferenceWidth * View.X, (1 - screen.Y / Canvas.ReferenceHeight) * View.Y);
    }

    // ---------- checking ----------

    /// <summary>The game's one fixed error line is the ad network's own failure, which the failing networks cause on purpose.</summary>
    private bool Expected(string error) => _ads == AdsMode.Fail && error == "Video failed to show";

    private void Note(string what)
    {
        _recent.Enqueue(what);
        if (_recent.Count > 25) _recent.Dequeue();
    }

    private string? Check(string where)
    {
        if (_engine.Exceptions.Count > 0)
            return $"{where}: {_engine.Exceptions[0].GetType().Name}: {_engine.Exceptions[0].Message}\n{_engine.Exceptions[0].StackTrace}\nlast events:\n  {string.Join("\n  ", _recent)}";
        foreach (var line in _log.Recent)
            if (line.Level == LogLevel.Error && !Expected(line.Text))
                return $"{where}: error line: {line.Text}\nlast events:\n  {string.Join("\n  ", _recent)}";
        return null;
    }
}
