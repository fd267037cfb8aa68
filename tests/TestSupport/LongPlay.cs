using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;

namespace CottonCandy.TestSupport;

/// <summary>
/// What the process holds after a journey: managed heap after a full collection (the game's own:
/// the headless backend keeps its textures in native memory, as a GPU driver would), the native
/// pixels of that stand-in, RSS and GPU objects.
/// </summary>
public readonly record struct Holding(int Journey, double HeapMiB, double GpuStandInMiB, double RssMiB, GpuCounts Gpu)
{
    /// <summary>Where the RSS goes: what the collector keeps committed, and what malloc hands out and keeps free (glibc).</summary>
    public (double GcCommittedMiB, double MallocUsedMiB, double MallocFreeMiB) Split { get; init; }

    /// <summary>Resident memory by kind of mapping (Linux), to tell which of them grows.</summary>
    public ResidentSplit Resident { get; init; }

    public override string ToString() =>
        $"journey {Journey,4}: heap {HeapMiB,6:F1} MiB after a full collection"
        + (GpuStandInMiB > 0 ? $" (besides it {GpuStandInMiB:F1} MiB of textures in native memory, in place of a GPU)" : "")
        + $", RSS {RssMiB,7:F1} MiB (collector {Split.GcCommittedMiB:F0}, malloc {Split.MallocUsedMiB:F0} used {Split.MallocFreeMiB:F0} free"
        + (Resident.Known ? $"; resident: {Resident}" : "") + $"), {Gpu}";
}

/// <summary>How a long play went: the figures at each checkpoint, and why it failed (null: it held flat).</summary>
public sealed record LongPlayResult(IReadOnlyList<Holding> Checkpoints, TimeSpan Took, string? Failure)
{
    public override string ToString() =>
        $"{Checkpoints.LastOrDefault().Journey} journeys in {Took.TotalSeconds:F0} s: " + (Failure is null ? "flat" : "FAILED: " + Failure);
}

/// <summary>
/// The limits a long play is held to: growth is measured from the checkpoint after the tenth
/// journey (the first checkpoint when there is none by then), once the first screens' art is made.
/// </summary>
public sealed record LongPlayLimits(double RssGrowthMiB = 50, double HeapGrowthMiB = 16, double? MaxHeapMiB = null)
{
    /// <summary>The journey whose holdings later ones are compared with.</summary>
    public int ReferenceJourney { get; init; } = 10;
}

/// <summary>
/// A child's long afternoon: the same game, journey after journey. Each journey makes a candy in
/// the workshop (shape, stick, flavor, spinning, a bag), eats a few bites of it, goes home, opens
/// the album, pages on, shows a candy large, eats it again and goes home. Every few journeys the
/// process's holdings are printed; the GPU objects must stay exactly the same, the heap and RSS
/// within their limits of the first checkpoint. Drives the real scenes through a scripted
/// pointer, on the headless backend or in the real window.
/// </summary>
public sealed class LongPlay
{
    private readonly Engine _engine;
    private readonly IRenderBackend _render;
    private readonly HeadlessInput _input;
    private readonly Log _log;
    private readonly float _waitStep;
    private readonly int _seed;
    private Random _random;
    private int _journey;

    /// <summary>
    /// Journeys this many apart make the same choices (shape, stick, flavor, bag, the candy shown
    /// again), so checkpoints a multiple of it apart have drawn the same art.
    /// </summary>
    public int Period { get; init; } = 10;

    /// <summary>Lets the collector hand emptied memory back before RSS is read at a checkpoint (a second each).</summary>
    public bool SettleMemory { get; init; } = true;

    /// <summary>A folder for screenshots of the first journey's steps (null: none).</summary>
    public string? Shots { get; init; }

    /// <param name="waitStep">The frame time while only waiting (a window draws at most 60 frames a second).</param>
    public LongPlay(Engine engine, IRenderBackend render, HeadlessInput input, Log log, int seed, float waitStep = 1f / 60f)
    {
        _log = log;
        _engine = engine;
        _render = render;
        _input = input;
        _waitStep = waitStep;
        _seed = seed;
        _random = new Random(seed);
    }

    public LongPlayResult Run(int journeys, int every, LongPlayLimits limits, Action<string>? print = null)
    {
        var clock = Stopwatch.StartNew();
        var checkpoints = new List<Holding>();
        string? failure = null;
        try
        {
            ReachHome();
            for (_journey = 1; _journey <= journeys && failure is null; _journey++)
            {
                OneJourney();
                failure = Problems();
                if (failure is null && (_journey % every == 0 || _journey == journeys))
                {
                    var h = Measure(_journey, _render, SettleMemory);
                    checkpoints.Add(h);
                    print?.Invoke($"  {h} ({clock.Elapsed.TotalSeconds:F0} s)");
                    failure = Grown(checkpoints, limits);
                }
            }
        }
        catch (TimeoutException e)
        {
            var warnings = _log.Recent.Where(l => l.Level != LogLevel.Info).TakeLast(5).Select(l => l.Text);
            failure = $"journey {_journey}: {e.Message}; the last warnings: {string.Join(" | ", warnings)}";
        }
        return new LongPlayResult(checkpoints, clock.Elapsed, failure);
    }

    /// <summary>Compares the last checkpoint with the first (GPU objects) and with the reference one (heap, RSS).</summary>
    public static string? Grown(IReadOnlyList<Holding> checkpoints, LongPlayLimits limits)
    {
        var now = checkpoints[^1];
        if (limits.MaxHeapMiB is { } max && now.HeapMiB > max) return $"{now}: the heap is over {max} MiB";
        if (now.Gpu != checkpoints[0].Gpu) return $"{now}: GPU objects changed from {checkpoints[0].Gpu} at journey {checkpoints[0].Journey}";
        // growth from the first checkpoint at or after the reference journey
        var first = checkpoints.FirstOrDefault(c => c.Journey >= limits.ReferenceJourney, checkpoints[0]);
        if (first.Journey >= now.Journey) return null;
        if (now.HeapMiB - first.HeapMiB > limits.HeapGrowthMiB) return $"{now}: the heap grew by more than {limits.HeapGrowthMiB} MiB since journey {first.Journey}";
        if (now.RssMiB - first.RssMiB > limits.RssGrowthMiB) return $"{now}: RSS grew by more than {limits.RssGrowthMiB} MiB since journey {first.Journey}";
        return null;
    }

    /// <summary>Holdings now, after a full, compacting collection (finalisers run, twice over).</summary>
    public static Holding Measure(int journey, IRenderBackend render, bool settle = true)
    {
        for (int i = 0; i < 2; i++)
        {
            // the big pictures live in the large object heap, which only this compacts
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        double heap = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024);
        if (settle)
        {
            // the collector keeps emptied regions committed for later allocations, more or fewer
            // by chance; RSS is read once it has handed them back, so it shows what is held
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Thread.Sleep(500);
        }
        double standIn = render is HeadlessRender headless ? headless.LivePixelBytes / (1024.0 * 1024) : 0;
        return new Holding(journey, heap, standIn, RssMiB(), render.Live)
        {
            Split = (GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024), Malloc().Used, Malloc().Free),
            Resident = ResidentSplit.OfThisProcess(),
        };
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    private static (double Used, double Free) Malloc()
    {
        try
        {
            var m = mallinfo2();
            return ((m.Uordblks + m.Hblkhd) / (1024.0 * 1024), m.Fordblks / (1024.0 * 1024));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }

    /// <summary>Resident memory of this process from /proc (the working set elsewhere).</summary>
    public static double RssMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024);
    }

    private string? Problems()
    {
        if (_engine.Exceptions.Count > 0)
            return $"journey {_journey}: {_engine.Exceptions[0].GetType().Name}: {_engine.Exceptions[0].Message}\n{_engine.Exceptions[0].StackTrace}";
        foreach (var line in _log.Recent)
            if (line.Level == LogLevel.Error) return $"journey {_journey}: error line: {line.Text}";
        return null;
    }

    // ---------- one journey ----------

    private void OneJourney()
    {
        _random = new Random(_seed * 31 + _journey % Period);
        Click("ButtonPlay");
        Until(() => _engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        MakeCandy();
        Until(() => _engine.ActiveSceneName == "Gameplay2", 12, "the eating scene");
        EatAFewBites();
        Shot("1-eaten");
        Click("Canvas/ButtonHome");
        Until(() => _engine.ActiveSceneName == "HomeScene", 6, "home after eating");
        Wait(1.5f);

        Click("ButtonGallery");
        Until(() => _engine.ActiveSceneName == "Gallery", 6, "the album");
        var screen = _engine.FindObjectOfType<GalleryScreen>() ?? throw new TimeoutException("the album has no screen");
        Until(() => screen.Ready, 10, "the album read", joinWorkers: true);
        Wait(1.5f);
        Shot("2-album");
        if (_engine.FindObject("ArrowForward") is not null)
        {
            // a page on and back, as a child looks around the wall
            screen.ForwardPage();
            Wait(1f);
            screen.BackPage();
            Wait(1f);
        }
        screen.ShowCandy(_random.Next(Math.Min(screen.Candies.Count, GalleryScreen.PerPage)));
        Wait(1.2f, joinWorkers: true);
        Shot("3-candy-large");
        screen.btnEatAgainClicked();
        // the candy's two full pictures are decoded by a worker, which a loaded machine makes wait
        Until(() => _engine.ActiveSceneName == "Gameplay2", 60, "eating again", joinWorkers: true);
        EatAFewBites();
        Shot("4-eaten-again");
        Click("Canvas/ButtonHome");
        Until(() => _engine.ActiveSceneName == "HomeScene", 6, "home after eating again");
        Wait(1.5f);
    }

    private void ReachHome()
    {
        Until(() => _engine.ActiveSceneName == "HomeScene", 20, "the home screen");
        Wait(2f);
        // the first arrival's offers (a daily gift) are closed as a child would
        if (_engine.FindObject("DailyReward/AnimationHolder/Body/ButtonCollect") is { } collect)
        {
            collect.GetComponent<Button>()?.Click();
            Wait(3f);
        }
    }

    private void MakeCandy()
    {
        var g = _engine.FindObjectOfType<Gameplay>() ?? throw new TimeoutException("the workshop has no controller");
        Wait(2.6f);
        TapUntil("ButtonShape" + _random.Next(1, 5), () => g.GamePhase >= 2, 8, "the shape taken");
        Until(() => _engine.FindObject("StickShelf") is not null, 8, "the stick shelf");
        Wait(1.4f);
        TapUntil("StickSlot" + Unlocked(GameData.UnlockedSticks), () => g.GamePhase >= 3, 8, "the stick taken");
        Until(() => _engine.FindObject("FlavorShelf") is not null && _engine.FindObject("StickScreen") is null, 8, "the flavor shelf");
        Wait(0.3f);
        TapUntil("FlavorSlot" + Unlocked(GameData.UnlockedFlavors), () => g.GamePhase >= 4, 8, "the flavor taken");
        Until(() => g.ButtonMachineOn is { Enabled: true }, 25, "the machine's switch");
        Wait(0.3f);
        Click("ButtonMachineOn");
        Until(() => g.cottonStick is { } s && s.SceneObject.ActiveInHierarchy, 4, "the stick");
        Wait(0.5f);
        var stick = _engine.FindObject("StickHolder/Stick") ?? throw new TimeoutException("no stick on screen");
        var start = ViewPointOf(stick);
        _input.PointerPosition = start;
        _input.PointerHeld = true;
        Frame(1f / 60f);
        for (int i = 0; !g.cottonStick!.Finished && i < 8000; i++)
        {
            float a = i * 0.15f;
            _input.PointerPosition = ViewPoint(new Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
            Frame(1f / 60f);
        }
        _input.PointerHeld = false;
        Until(() => g.GamePhase == 10, 20, "the decorating stage");
        Wait(0.8f);
        Click("ButtonNext");
        Wait(1.1f);
        // a bag from the second menu, so the wrapping is on every candy
        Click("ButtonDecoration4");
        Wait(0.7f);
        if (_engine.FindObject("Content/Item" + _random.Next(0, 3)) is { } bag) TapAt(ViewPointOf(bag));
        Wait(0.7f);
        Click("ButtonNext");
    }

    private void EatAFewBites()
    {
        var eat = _engine.FindObjectOfType<GamepalyEatCotton>() ?? throw new TimeoutException("the eating scene has no controller");
        Wait(2.5f);
        if (_engine.FindObject("ButtonTapToEat") is not null) Click("ButtonTapToEat");
        Until(() => eat.EnableEat && eat.MaskReady, 6, "the first bite");
        var centre = ViewPointOf(eat.cottonImage!.SceneObject);
        for (int k = 0; k < 12; k++)
        {
            float a = k * 0.9f;
            TapAt(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (20 + k * 6) * _render.ViewSize.X / 540f);
            Until(() => eat.EnableEat || _engine.FindObject("EndMenu") is not null, 3, "the next bite");
        }
        Wait(0.5f);
    }

    // ---------- pointer and frames ----------

    private int Unlocked(IReadOnlyList<bool> list)
    {
        var open = new List<int>();
        for (int i = 0; i < list.Count; i++) if (list[i]) open.Add(i + 1);
        return open[_random.Next(open.Count)];
    }

    private void Click(string path)
    {
        var o = _engine.FindObject(path) ?? throw new TimeoutException($"no {path} in {_engine.ActiveSceneName}");
        (o.GetComponent<Button>() ?? throw new TimeoutException($"{path} is no button")).Click();
        Frame(1f / 60f);
    }

    /// <summary>
    /// Taps a button again, as a child would, until it has done its work: a busy machine can still
    /// hold the screen's input blocked when the scripted wait is over, and that tap is dropped.
    /// </summary>
    private void TapUntil(string path, Func<bool> done, float seconds, string what)
    {
        long started = Stopwatch.GetTimestamp();
        for (float t = 0; ; )
        {
            Click(path);
            for (float w = 0; w < 1f; w += _waitStep, t += _waitStep)
            {
                if (done()) return;
                Frame(_waitStep);
            }
            if (t > seconds && Stopwatch.GetElapsedTime(started).TotalSeconds > seconds)
                throw new TimeoutException($"no {what} after {seconds} s (in {_engine.ActiveSceneName})");
        }
    }

    private void TapAt(Vector2 at)
    {
        _input.PointerPosition = at;
        _input.PointerHeld = false;
        Frame(1f / 60f);
        _input.PointerHeld = true;
        Frame(1f / 60f);
        _input.PointerHeld = false;
        Frame(1f / 60f);
    }

    private void Frame(float dt) => _engine.RunFrame(dt);

    private void Shot(string name)
    {
        if (Shots is null || _journey != 1) return;
        Directory.CreateDirectory(Shots);
        string path = Path.Combine(Shots, $"long-play-{name}.png");
        _engine.Renderer.CaptureNextFrame(img => CottonCandy.Game.Art.PngFile.Save(img, path));
        Frame(1f / 60f);
    }

    /// <param name="joinWorkers">The album's workers read and decode in real time, the candy is kept
    /// on a worker: they are joined before each frame, so they are done in the frame's game time
    /// however busy the machine is.</param>
    private void Wait(float seconds, bool joinWorkers = false)
    {
        for (float t = 0; t < seconds; t += _waitStep)
        {
            if (joinWorkers) JoinWorkers();
            Frame(_waitStep);
        }
    }

    /// <remarks>
    /// The wait ends in failure only once both the game's time and real time are past the limit:
    /// art runs on workers in real time, which a busy machine stretches while the frames (a tenth
    /// of a second each in the window) run on.
    /// </remarks>
    private void Until(Func<bool> condition, float seconds, string what, bool joinWorkers = false)
    {
        long started = Stopwatch.GetTimestamp();
        for (float t = 0; ; t += _waitStep)
        {
            if (joinWorkers) JoinWorkers();
            if (condition()) return;
            if (t > seconds && Stopwatch.GetElapsedTime(started).TotalSeconds > seconds)
                throw new TimeoutException($"no {what} after {seconds} s (in {_engine.ActiveSceneName})");
            Frame(_waitStep);
        }
    }

    private void JoinWorkers()
    {
        // generous: only a hung worker reaches it
        var limit = TimeSpan.FromSeconds(120);
        if (_engine.FindObjectOfType<GalleryScreen>() is { } screen && !screen.WaitForWorkers(limit))
            throw new TimeoutException($"the album's workers still busy after {limit.TotalSeconds} s");
        if (!CandyKeeper.WaitForPending(limit))
            throw new TimeoutException($"the candy still being kept after {limit.TotalSeconds} s");
    }

    private Vector2 ViewPoint(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreen(world);
        var view = _render.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    private Vector2 ViewPointOf(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        return ViewPoint(new Vector3(Vector2.Transform(min + size / 2, o.WorldMatrix), 0));
    }
}
