using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Bench;

/// <summary>The real window for drawing and sound, with a scripted pointer.</summary>
internal sealed class ScriptedBackend(RaylibBackend window, HeadlessInput input) : IBackend
{
    /// <summary>
    /// Created once and kept, because Render must hand the engine the same wrapper whose counters
    /// Journey reads.
    /// </summary>
    public TimedRender Timed { get; } = new(window.Render);
    public IRenderBackend Render => Timed;
    public IInputBackend Input => input;
    public IAudioBackend Audio => window.Audio;
    public IAppBackend App => window.App;
}

/// <summary>
/// A whole candy in the real window, played by script at 60 frames a second: launch, home,
/// workshop, spinning, 200 decorations. Each segment reports its hitches (frames over 25 ms
/// of wall time) and each steady state its managed allocation per frame on the frame thread.
/// </summary>
internal sealed class Journey
{
    private const double HitchMs = 25;
    /// <summary>Frames over this are close to a hitch: on a busier machine they become ones.</summary>
    private const double NearMs = 20;
    private readonly RaylibBackend _window;
    private readonly HeadlessInput _input = new();
    private readonly Engine _engine;
    private readonly ScriptedBackend _backend;
    private readonly string? _shots;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    /// <summary>
    /// Milliseconds on _wall. Work the script does between two frames is charged to the later one,
    /// since a frame is timed from the end of the one before.
    /// </summary>
    private double _lastFrameEnd;
    private bool _firstFrameSeen;
    private Segment? _segment;
    /// <summary>
    /// The listener turns on the runtime's allocation events as soon as it is constructed, so it
    /// exists only when asked for.
    /// </summary>
    private readonly AllocationTrace? _trace = Environment.GetEnvironmentVariable("CC_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;

    private sealed class Segment(string name)
    {
        public string Name = name;
        public int Frames, Hitches, Near;
        public double Worst;
        // by how the frame was drawn (kept, in small parts, whole, not at all, in one part the size of
        // the view): frames, the process's CPU and the worst wall time
        public readonly int[] Kinds = new int[5];
        public readonly double[] KindCpu = new double[5], KindWorst = new double[5];
        // each frame's kind in turn (CC_FRAME_KINDS=1): k, p, w, n, v as above
        public readonly System.Text.StringBuilder Sequence = new(8192);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserMicro, SysSec, SysMicro;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>The CPU this process has used, every thread (the software GL's raster threads too), in ms.</summary>
    private static double ProcessCpuMs()
    {
        if (!Explain || getrusage(0, out var u) != 0) return 0;
        return (u.UserSec + u.SysSec) * 1000.0 + (u.UserMicro + u.SysMicro) / 1000.0;
    }

    private static readonly string[] KindNames = ["kept", "in parts", "whole", "not drawn", "in a part the size of the view"];

    private readonly bool _launchOnly;

    /// <param name="launchOnly">Play only the launch to the home screen: for trying a change to the start-up quickly.</param>
    public Journey(string? shots, string folder, bool launchOnly = false)
    {
        _shots = shots;
        _launchOnly = launchOnly;
        // as the executable starts: what the last launch compiled at run time is compiled again
        // on another core while this one starts (the runner's first launch leaves the list)
        Directory.CreateDirectory(UserFolders.CacheDir());
        System.Runtime.ProfileOptimization.SetProfileRoot(UserFolders.CacheDir());
        System.Runtime.ProfileOptimization.StartProfile("journey-start-up.jitprofile");
        var log = new Log(new LogOptions { Console = false });
        GameArt.DiscardPixelsAfterUpload = true;   // as the executable runs
        GameApp.KeepMadeArtAndSounds(UserFolders.CacheDir(), log);
        GameApp.PrepareFirstFrame(960);   // as the executable starts
        var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
        _window = RaylibBackend.Open(new WindowOptions(540, 960));
        _backend = new ScriptedBackend(_window, _input);
        // an address behind the grown-ups' gate, as the shipped game has (never opened: the sum is not answered)
        var addresses = new DistributorAddresses(null, new Uri("https://distributor.test/privacy"));
        _engine = GameApp.Create(_backend, log, settings, new GameOptions { Addresses = addresses }, seed: 7);
        NativeMemoryTrim.AfterSceneLoads(_engine, TimeSpan.FromSeconds(3));   // as the executable runs
        void WarmUpCopies(Vector2 _)
        {
            _engine.Renderer.FrameDrawn -= WarmUpCopies;
            _window.WarmUpCopies();   // as the executable does once its first picture shows
        }
        _engine.Renderer.FrameDrawn += WarmUpCopies;
        _lastFrameEnd = _wall.Elapsed.TotalMilliseconds;
    }

    private static readonly bool Explain = Environment.GetEnvironmentVariable("CC_HITCHES") == "1";
    private static readonly bool KindTrace = Environment.GetEnvironmentVariable("CC_FRAME_KINDS") == "1";

    private void Frame()
    {
        var timed = _backend.Timed;
        long uploads = timed.Uploads, uploadTicks = timed.UploadTicks, endTicks = timed.EndTicks, quads = timed.Quads, parts = timed.Parts, partPixels = timed.PartPixels, viewParts = timed.ViewParts;
        long quadTicks = timed.QuadTicks;
        long updateTicks = timed.UpdateTicks, targetTicks = timed.TargetTicks, readTicks = timed.ReadTicks, shaderTicks = timed.ShaderTicks;
        long kept = _engine.Renderer.FramesKept, inParts = _engine.Renderer.FramesInParts, drawnBefore = _engine.Renderer.FramesDrawn;
        double cpu = ProcessCpuMs();
        long frameStart = Stopwatch.GetTimestamp();
        _engine.RunFrame(1f / 60f);
        long frameEnd = Stopwatch.GetTimestamp();
        cpu = ProcessCpuMs() - cpu;
        double now = _wall.Elapsed.TotalMilliseconds;
        double ms = now - _lastFrameEnd;
        _lastFrameEnd = now;
        if (_segment is null) return;
        if (!_firstFrameSeen)
        {
            // Nothing is on screen before the first frame, and what it costs is the start → first
            // frame figure the runner prints: the launch counts the frames after it.
            _firstFrameSeen = true;
            if (Explain) Console.WriteLine($"  first frame {ms:F1} ms (not counted)");
            SkipOwnOutput();
            return;
        }
        _segment.Frames++;
        if (ms > HitchMs) _segment.Hitches++;
        if (ms > NearMs) _segment.Near++;
        int kind = _engine.Renderer.FramesKept > kept ? 0 : _engine.Renderer.FramesInParts > inParts ? (timed.ViewParts > viewParts ? 4 : 1) : _engine.Renderer.FramesDrawn > drawnBefore ? 2 : 3;
        _segment.Kinds[kind]++;
        _segment.KindCpu[kind] += cpu;
        _segment.KindWorst[kind] = Math.Max(_segment.KindWorst[kind], ms);
        if (KindTrace) _segment.Sequence.Append("kpwnv"[kind]);
        if (ms > HitchMs && Explain)
        {
            static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            // before drawing: game steps; drawing: quads handed to GL; after: queued uploads, scene loads
            var view = _window.Render.ViewSize;
            string drawn = kind is 1 or 4 ? $"{timed.Parts - parts} parts of {(timed.PartPixels - partPixels) / (view.X * view.Y):F2} views" : KindNames[kind];
            // the frame's own span on the monotonic clock, to find it in a profile (perf -k CLOCK_MONOTONIC)
            string span = $"at {Stopwatch.GetElapsedTime(0, frameStart).TotalMilliseconds:F1}-{Stopwatch.GetElapsedTime(0, frameEnd).TotalMilliseconds:F1} ms";
            Console.WriteLine($"  hitch {ms:F1} ms in {_engine.ActiveSceneName} {span}, {drawn}, {timed.Quads - quads} quads, CPU {cpu:F1} ms: {timed.Uploads - uploads} uploads {Ms(timed.UploadTicks - uploadTicks):F1} ms, end of frame {Ms(timed.EndTicks - endTicks):F1} ms"
                + $" (before drawing {Ms(timed.BeganAt - frameStart):F1}, drawing {Ms(timed.EndedAt - timed.BeganAt - (timed.EndTicks - endTicks)):F1}, after {Ms(frameEnd - timed.EndedAt):F1}, outside the frame {ms - Ms(frameEnd - frameStart):F1})"
                + $"; quads {Ms(timed.QuadTicks - quadTicks):F1}, texture updates {Ms(timed.UpdateTicks - updateTicks):F1}, render targets {Ms(timed.TargetTicks - targetTicks):F1}, read-backs {Ms(timed.ReadTicks - readTicks):F1}, shaders {Ms(timed.ShaderTicks - shaderTicks):F1}");
            SkipOwnOutput();
        }
        _segment.Worst = Math.Max(_segment.Worst, ms);
    }

    /// <summary>
    /// The explanation printed between two frames is the benchmark's cost, not the game's (the
    /// first line written to the console takes several milliseconds): the next frame starts after it.
    /// </summary>
    private void SkipOwnOutput()
    {
        if (Explain) _lastFrameEnd = _wall.Elapsed.TotalMilliseconds;
    }

    private void Begin(string name) => _segment = new Segment(name);

    private void End()
    {
        var s = _segment!;
        Console.WriteLine($"segment\t{s.Name}\t{s.Frames}\t{s.Hitches}\t{s.Worst:F1}");
        if (Explain)
        {
            Console.WriteLine($"  {s.Name}: {s.Near} frames over {NearMs} ms; "
                + string.Join(", ", Enumerable.Range(0, 5).Where(k => s.Kinds[k] > 0).Select(k => $"{s.Kinds[k]} {KindNames[k]} (CPU {s.KindCpu[k] / s.Kinds[k]:F1} ms each, worst {s.KindWorst[k]:F1} ms)"))
                + $"; CPU {s.KindCpu.Sum() / Math.Max(1, s.Frames):F2} ms a frame");
        }
        if (KindTrace) Console.WriteLine($"  frames of {s.Name}: {s.Sequence}");
        _segment = null;
    }

    /// <summary>
    /// Game seconds, not wall seconds: 1.5 runs 90 frames, and a part of a frame is rounded up to a
    /// whole one.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60); i < n; i++) Frame();
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs none. The timeout is
    /// in game seconds too, and passing it throws, which ends the journey.
    /// </summary>
    private void RunUntil(Func<bool> condition, float timeout, string what)
    {
        for (float t = 0; !condition(); t += 1f / 60f)
        {
            if (t > timeout) throw new TimeoutException($"no {what} after {timeout} s (scene {_engine.ActiveSceneName})");
            Frame();
        }
    }

    private SceneObject Find(string path) => _engine.FindObject(path) ?? throw new InvalidOperationException($"no active object at {path}");

    /// <summary>
    /// Turns a world point into the pointer's view pixels. The canvas has y going up and the view
    /// has it going down, hence the 1 - y: a point a quarter across and three quarters up lands at
    /// (135, 240) in a 540 by 960 view.
    /// </summary>
    private Vector2 ViewPoint(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreen(world);
        var view = _window.Render.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    /// <summary>
    /// Aims at the middle of the object's rectangle rather than its origin, which need not be at
    /// the centre.
    /// </summary>
    private Vector2 ViewPointOf(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        return ViewPoint(new Vector3(Vector2.Transform(min + size / 2, o.WorldMatrix), 0));
    }

    /// <summary>
    /// The released frame comes first so that the press is a fresh one even if the pointer was held
    /// before. The position is taken once, so the target should be at rest.
    /// </summary>
    private void Tap(string path)
    {
        _input.PointerPosition = ViewPointOf(Find(path));
        _input.PointerHeld = false;
        Frame();
        _input.PointerHeld = true;
        Frame();
        _input.PointerHeld = false;
        Frame();
    }

    /// <summary>
    /// The capture happens in the next frame drawn, so one is run here. Call it between segments,
    /// or saving the picture counts as a hitch.
    /// </summary>
    private void Shot(string name)
    {
        if (_shots is null) return;
        _engine.Renderer.CaptureNextFrame(img => PngFile.Save(img, Path.Combine(_shots, name + ".png")));
        Frame();
    }

    /// <summary>Managed bytes the frame thread allocates per frame, over a run of steady frames.</summary>
    private void Steady(string name, int frames, Action? perFrame = null, Func<long>? impactPasses = null)
    {
        for (int i = 0; i < 30; i++) { perFrame?.Invoke(); Frame(); }   // let caches and JIT settle
        int gen0 = GC.CollectionCount(0);
        var timed = _backend.Timed;
        timed.Reset();
        long start = Stopwatch.GetTimestamp();
        if (_trace is not null) _trace.Recording = true;
        long before = GC.GetAllocatedBytesForCurrentThread(), impactBytes = 0;
        int impactFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long passes = impactPasses?.Invoke() ?? 0, at = GC.GetAllocatedBytesForCurrentThread();
            perFrame?.Invoke();
            Frame();
            if (impactPasses is not null && impactPasses() > passes)
            {
                impactFrames++;
                impactBytes += GC.GetAllocatedBytesForCurrentThread() - at;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_trace is not null) { _trace.Recording = false; _trace.Print(name); }
        if (impactPasses is not null)
        {
            // A step where a body may strike runs the physics library's own impact pass, which
            // makes fresh lists for each pair it weighs: printed apart, the steady figure is the rest.
            Console.WriteLine($"impacts\t{name}\t{impactFrames}\t{impactBytes}");
            bytes -= impactBytes;
        }
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"cost\t{name}\t{ms(Stopwatch.GetTimestamp() - start):F2}\t{ms(timed.QuadTicks):F2}\t{ms(timed.EndTicks):F2}\t{timed.Quads / frames}");
        if (Explain)
        {
            var view = _window.Render.ViewSize;
            Console.WriteLine($"  {name}: quads cover {timed.Area / frames / (view.X * view.Y):F2} views a frame");
            timed.DumpNext = true;
            Frame();
        }
        Console.WriteLine($"steady\t{name}\t{frames - impactFrames}\t{bytes / (double)Math.Max(1, frames - impactFrames):F0}\t{GC.CollectionCount(0) - gen0}");
    }

    /// <summary>
    /// The process's CPU time per second (every thread: the software GL's too) while the screen
    /// sits as it is, nothing touched, paced at 60 frames a second like the game.
    /// </summary>
    private void Idle(string name, float seconds)
    {
        RunSeconds(1f);
        long kept = _engine.Renderer.FramesKept, inPart = _engine.Renderer.FramesInParts, frames = 0;
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int i = 0, n = (int)(seconds * 60); i < n; i++, frames++) Frame();
        self.Refresh();
        double perSecond = (self.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"idle\t{name}\t{perSecond:F3}\t{_engine.Renderer.FramesKept - kept}\t{_engine.Renderer.FramesInParts - inPart}\t{frames}");
    }

    /// <summary>The decorating screen's hands-on states: the strip scrolled, a topping dragged, turned and sized.</summary>
    private void Decorate(DecorationsMenuScript menu)
    {
        // the strip, dragged sideways to and fro without letting go
        var strip = ViewPointOf(Find("TopHolder/Viewport"));
        var view = _window.Render.ViewSize;
        float reach = view.X * 0.12f;
        int k = 0;
        _input.PointerPosition = strip;
        _input.PointerHeld = true;
        Frame();
        void Scroll() => _input.PointerPosition = strip + new Vector2(MathF.Sin(k++ * 0.05f) * reach, 0);
        Steady("decorating, the strip scrolled", 300, Scroll);
        Shot("decorating-strip-scrolled");
        _input.PointerHeld = false;
        RunSeconds(1f);

        // the topping last placed, carried round in a small circle
        var tool = menu.decorationTransform!;
        var item = tool.ActiveDecoration!;
        var at = ViewPoint(item.WorldPosition);
        _input.PointerPosition = at;
        _input.PointerHeld = true;
        Frame();
        k = 0;
        void Carry() => _input.PointerPosition = at + new Vector2(MathF.Cos(k * 0.06f), MathF.Sin(k++ * 0.06f)) * view.X * 0.05f;
        // CC_FULL_IMPACT_PASS=1 lets the physics library's impact pass run at every step, to compare
        // the physics' time and garbage with the idle passes spared
        var physics = PhysicsWorld.Of(_engine);
        physics.SparesIdleImpactPasses = Environment.GetEnvironmentVariable("CC_FULL_IMPACT_PASS") != "1";
        long ticks = physics.StepTicks, lastTicks = ticks, run = physics.ImpactPassesRun, spared = physics.ImpactPassesSpared;
        int lastSteps = physics.Steps;
        var oneStep = new List<long>(400);   // the physics' time in frames of one step: its median shrugs off a busy machine
        void Measured()
        {
            if (physics.Steps - lastSteps == 1) oneStep.Add(physics.StepTicks - lastTicks);
            (lastTicks, lastSteps) = (physics.StepTicks, physics.Steps);
            Carry();
        }
        Steady("decorating, a topping dragged", 300, Measured, () => physics.ImpactPassesRun);
        oneStep.Sort();
        double us(double t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"physics\tdecorating, a topping dragged\t{us(oneStep[oneStep.Count / 2]):F1}\t{us(physics.StepTicks - ticks) / 330:F1}\t{physics.ImpactPassesRun - run}\t{physics.ImpactPassesSpared - spared}\t{(physics.SparesIdleImpactPasses ? "spared" : "full")}");
        Shot("decorating-topping-dragged");
        _input.PointerHeld = false;
        RunSeconds(1f);

        // the tool's corner button, turned round the topping and pulled in and out
        _input.PointerPosition = ViewPoint(item.WorldPosition);
        _input.PointerHeld = true;
        Frame();
        _input.PointerHeld = false;
        RunSeconds(0.6f);
        var centre = ViewPoint(tool.SceneObject.WorldPosition);
        var corner = ViewPointOf(tool.ButtonScale!);
        var arm = corner - centre;
        float radius = arm.Length(), start = MathF.Atan2(arm.Y, arm.X);
        _input.PointerPosition = corner;
        _input.PointerHeld = true;
        Frame();
        k = 0;
        void Turn()
        {
            float a = start + MathF.Sin(k * 0.03f) * 0.8f, r = radius * (1 + 0.2f * MathF.Sin(k++ * 0.07f));
            _input.PointerPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Steady("decorating, a topping turned and sized", 300, Turn);
        Shot("decorating-topping-turned");
        _input.PointerHeld = false;
        RunSeconds(0.6f);
    }

    /// <summary>Bites at the fullest spot left until the candy is eaten and the end menu shows.</summary>
    private void EatUp(GamepalyEatCotton eat)
    {
        for (int bites = 0; !eat.Eaten; bites++)
        {
            if (bites > 150) throw new TimeoutException("the candy is not eaten after 150 bites");
            RunUntil(() => eat.EnableEat || eat.Eaten, 5, "a bite's check");
            if (eat.Eaten) break;
            var (x, y) = Fullest(eat.Mask!, eat.MaskHeight);
            float scale = GamepalyEatCotton.MaskWidth / (float)Canvas.ReferenceWidth;
            var view = _window.Render.ViewSize;
            _input.PointerPosition = new Vector2((x + 0.5f) / scale / Canvas.ReferenceWidth * view.X, (1 - (y + 0.5f) / scale / Canvas.ReferenceHeight) * view.Y);
            _input.PointerHeld = true;
            Frame();
            _input.PointerHeld = false;
            Frame();
        }
        RunUntil(() => _engine.FindObject("PopUps/EndMenu/AnimationHolder/Body/ButtonReplay") is not null, 5, "the end menu");
        RunSeconds(2f);
    }

    /// <summary>Where a bite takes the most cotton, on a coarse grid (mask pixels, rows from the bottom).</summary>
    private static (int X, int Y) Fullest(byte[] mask, int h)
    {
        const int r = 50, step = 10, w = GamepalyEatCotton.MaskWidth;
        int best = -1, bx = 0, by = 0;
        for (int y = 0; y < h; y += step)
        for (int x = 0; x < w; x += step)
        {
            int n = 0;
            for (int yy = Math.Max(0, y - r); yy < Math.Min(h, y + r); yy += 3)
            for (int xx = Math.Max(0, x - r); xx < Math.Min(w, x + r); xx += 3)
                if (mask[yy * w + xx] > 50) n++;
            if (n > best) (best, bx, by) = (n, x, y);
        }
        return (bx, by);
    }

    /// <summary>Home from the end menu, then the album with the candy just made.</summary>
    private void Album()
    {
        Tap("PopUps/EndMenu/AnimationHolder/Body/ButtonHome");
        RunUntil(() => _engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        RunUntil(HomeReady, 8, "home screen input");
        CloseBreakCard();
        Tap("ButtonGallery");
        RunUntil(() => _engine.ActiveSceneName == "Gallery", 10, "the album");
        RunSeconds(3f);
        Shot("album");
        Held("album");
        Steady("the album page", 300);
        Tap("ButtonHome");
        RunUntil(() => _engine.ActiveSceneName == "HomeScene", 10, "the home screen");
        RunUntil(HomeReady, 8, "home screen input");
        CloseBreakCard();
    }

    /// <summary>The break card that may show on the way home, closed as a child would.</summary>
    private void CloseBreakCard()
    {
        RunSeconds(1.5f);
        if (_engine.FindObject("InterstitialCard/ButtonClose") is null) return;
        Tap("InterstitialCard/ButtonClose");
        RunSeconds(1f);
    }

    /// <summary>The grown-ups' gate, asked on the way to the privacy page, left unanswered.</summary>
    private void Gate()
    {
        Tap("ButtonPrivacy");
        RunSeconds(0.8f);
        Tap("ButtonPrivacyPolicy");
        RunSeconds(0.8f);
        Tap("ButtonWebPage");
        RunUntil(() => _engine.FindObjectOfType<GateScreen>() is not null, 5, "the grown-ups' gate");
        RunSeconds(1f);
        Shot("gate");
        Steady("the grown-ups' gate", 300);
        _engine.FindObjectOfType<GateScreen>()!.Cancel();
        RunSeconds(0.5f);
        Held("the grown-ups' gate");
    }

    /// <summary>
    /// What the process holds on the screen on show: resident and peak memory, the managed heap
    /// and the live textures. Read between frames, so the step's frames are what it measures.
    /// </summary>
    private void Held(string step)
    {
        double rss = 0, hwm = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:")) rss = Kib(line);
            else if (line.StartsWith("VmHWM:")) hwm = Kib(line);
        }
        static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
        var live = _window.Render.Live;
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"held\t{step}\t{rss:F0}\t{hwm:F0}\t{gc.HeapSizeBytes / (1024.0 * 1024):F0}\t{live.Textures}\t{live.TextureBytes / (1024.0 * 1024):F1}");
    }

    /// <summary>
    /// A missing blocker counts as not ready, so RunUntil keeps waiting and then times out.
    /// </summary>
    private bool HomeReady()
    {
        var blocker = _engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>();
        return _engine.ActiveSceneName == "HomeScene" && blocker is { BlocksRaycasts: false };
    }

    public void Run()
    {
        Begin("launch to home");
        RunUntil(() => _engine.ActiveSceneName == "HomeScene", 15, "home screen");
        RunUntil(HomeReady, 5, "home screen input");
        RunSeconds(1.5f);
        End();
        if (_launchOnly)
        {
            StartTrace.Print();
            _engine.Shutdown();
            _window.Dispose();
            return;
        }
        Shot("home-daily-gift");
        Begin("the daily gift");
        if (_engine.FindObject("DailyReward/AnimationHolder/Body/ButtonCollect") is not null)
        {
            Steady("home, the daily gift", 300);
            Tap("DailyReward/AnimationHolder/Body/ButtonCollect");
            RunSeconds(3f);
        }
        End();
        Held("home");
        Steady("home", 600);
        Idle("home", 4);
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        Console.WriteLine($"heap\thome\t{GC.GetTotalMemory(true) / (1024.0 * 1024):F1}");
        Shot("home");

        Begin("play to workshop");
        Tap("ButtonPlay");
        RunUntil(() => _engine.ActiveSceneName == "Gameplay", 6, "workshop");
        RunSeconds(2.6f);
        End();
        Held("workshop arrival");
        Steady("workshop shapes", 300);
        Idle("the workshop", 4);

        Begin("shape, stick, flavor, machine");
        Tap("ButtonShape3");
        RunSeconds(4f);
        // the next screen's art may still be on its way on a busy machine
        RunUntil(() => _engine.FindObject("StickSlot6") is not null, 20, "the stick choice");
        Steady("the stick choice", 300);
        Tap("StickSlot6");
        RunSeconds(5f);
        RunUntil(() => _engine.FindObject("FlavorSlot1") is not null, 20, "the flavor choice");
        Steady("the flavor choice", 300);
        Tap("FlavorSlot1");
        var g = _engine.FindObjectOfType<Gameplay>()!;
        RunUntil(() => g.ButtonMachineOn is { Enabled: true }, 25, "the machine's switch");
        RunSeconds(1f);
        End();
        Held("machine");
        Shot("machine");
        RunSeconds(5f);   // the machine's arrival ends: the shelf's last sound and the screen unblocked
        Steady("the machine waiting", 300);

        Begin("spinning");
        Tap("ButtonMachineOn");
        RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 4, "the stick");
        RunSeconds(1.3f);
        _input.PointerPosition = ViewPointOf(Find("StickHolder/Stick"));
        _input.PointerHeld = true;
        Frame();
        int step = 0;
        void Stir()
        {
            float a = step++ * 0.15f;
            _input.PointerPosition = ViewPoint(new Vector3(-0.4f + MathF.Cos(a) * 0.6f, -5.3f + MathF.Sin(a) * 0.4f, 0));
        }
        for (int i = 0; i < 60; i++) { Stir(); Frame(); }
        Steady("spinning", 240, Stir);
        for (int i = 0; !g.cottonStick!.Finished && i < 3000; i++) { Stir(); Frame(); }
        _input.PointerHeld = false;
        RunUntil(() => g.GamePhase == 10, 10, "the decorating stage");
        RunSeconds(0.8f);
        End();
        Held("spun, decorating");
        Shot("decorating");

        Begin("placing 200 decorations");
        var menu = _engine.FindObjectOfType<DecorationsMenuScript>()!;
        Tap("ButtonDecoration1");
        RunSeconds(0.7f);
        for (int i = 0; i < 200; i++)
        {
            menu.ButtonSelectDecoration(i % 16 / 2 * 2);   // the unlocked ones
            Frame();
        }
        RunSeconds(2f);
        End();
        Console.WriteLine($"placed\t{menu.Toppings.Count}");
        Held("200 decorations");
        Shot("decorated-200");
        Begin("600 frames, 200 decorations");
        RunSeconds(10f);
        End();
        Steady("200 decorations", 600);
        Idle("200 decorations", 4);
        // many frames, not paced, for the collector's count
        _window.SetTargetFps(0);
        Steady("200 decorations, unpaced", 3000);
        _window.SetTargetFps(60);
        Decorate(menu);

        Begin("decorating to wrapping");
        Tap("ButtonNext");
        RunSeconds(1.1f);
        End();
        Steady("wrapping", 300);
        Held("wrapping");
        Begin("wrapping, photographing, to the eating scene");
        Tap("ButtonNext");
        RunUntil(() => _engine.ActiveSceneName == "Gameplay2", 12, "the eating scene");
        RunSeconds(2.5f);
        if (_engine.FindObject("ButtonTapToEat") is not null) Tap("ButtonTapToEat");
        RunSeconds(2f);
        End();
        Held("eating");
        if (Explain) Console.WriteLine($"  snapshots: {CaptureCottonStickImg.LastRenderMs1:F1} ms and {CaptureCottonStickImg.LastRenderMs2:F1} ms in all (the last: drawing {CaptureCottonStickImg.LastDrawMs:F1}, reading back {CaptureCottonStickImg.LastReadMs:F1}, the most in one frame {CaptureCottonStickImg.LastWorstFrameMs:F1}; finished at once: {CaptureCottonStickImg.FinishedEarly})");
        Shot("eating");
        var eat = _engine.FindObjectOfType<GamepalyEatCotton>()!;
        var cotton = eat.cottonImage!.SceneObject;
        var centre = ViewPointOf(cotton);
        int bite = 0;
        void Bite()
        {
            // a bite every 20 frames, walking round the middle of the candy
            int k = bite++;
            if (k % 20 == 0) { float a = k * 0.13f; _input.PointerPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (10 + k % 60); }
            _input.PointerHeld = k % 20 == 1;
        }
        Begin("eating, a bite every third of a second");
        for (int i = 0; i < 120; i++) { Bite(); Frame(); }
        End();
        Steady("eating, between bites", 240, () => _input.PointerHeld = false);
        Idle("eating", 4);
        Steady("eating, biting", 240, Bite);
        Held("bitten");
        Shot("eaten");
        EatUp(eat);
        Steady("eating, the end menu", 300);
        Held("eaten up");   // the end of eating: the journey's memory goal is counted to here
        Album();
        Gate();

        _engine.Shutdown();
        _window.Dispose();
    }
}
