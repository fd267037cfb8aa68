using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Game.Sound;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;

namespace CottonCandy;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.StartNew();
        StartTrace.Mark("Main");
        var parsed = CommandLine.Parse(args);
        if (!parsed.Success)
        {
            Console.Error.WriteLine(parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.ArtSheetPath is not null || options.SoundDumpDir is not null || options.IconsDir is not null || options.FillCacheDir is not null)
            return RunTool(options);
        if (options.WarmGlCache) return WarmGlCache(options);

        // The window's native set-up is most of a launch's wait, and needs nothing of the game:
        // this thread opens it (hidden) at once, while a worker opens the log, takes the settings
        // file's lock, reads the settings and starts the first frame's art. The window is then
        // sized and placed as the settings remember it before it shows.
        StartTrace.Mark("parsed");
        NativeLog.Hold();
        // a thread of its own: the thread pool's start would come first on this thread
        var preparing = new TaskCompletionSource<Prepared>();
        new Thread(() =>
        {
            try { preparing.SetResult(Prepare(options)); }
            catch (Exception e) { preparing.SetException(e); }
        }) { IsBackground = true, Name = "start-up" }.Start();
        RaylibBackend? backend = null;
        Exception? noWindow = null;
        bool remembered = false;
        try
        {
            backend = RaylibBackend.Open(new WindowOptions(FirstWindow(options).Width, FirstWindow(options).Height, Product), () =>
            {
                var ready = preparing.Task.GetAwaiter().GetResult();
                StartTrace.Mark("window settling");
                NativeLog.RouteInto(ready.Log);
                if (ready.LockExit != 0) throw new LaunchAbandoned();
                var (window, fromSettings) = WindowFor(options, ready.Settings, ready.Log);
                remembered = fromSettings;
                return window;
            });
        }
        catch (DisplayUnavailableException e) { noWindow = e; }
        catch (LaunchAbandoned) { }

        StartTrace.Mark("window open");
        using var run = preparing.Task.GetAwaiter().GetResult();
        var log = run.Log;
        NativeLog.RouteInto(log);
        if (run.LockExit != 0)
        {
            backend?.Dispose();
            return run.LockExit;
        }
        if (backend is null)
        {
            string why = noWindow?.Message ?? "the window did not open";
            Console.Error.WriteLine($"Cotton Candy needs a display to open its window: {why}");
            log.Error("No display: " + why);
            return 3;
        }
        var screen = backend;
        // the icon goes on after the first frame, which it would only delay
        void SetIcons()
        {
            try { screen.SetIcons(run.Icons.Result); }
            catch (Exception e) { log.Warning($"The window keeps the system's icon: {e.GetType().Name}: {e.Message}"); }
        }
        // A stale remembered place is worth a warning; a default size on a small screen is not.
        if (screen.PlacementAdjusted is { } adjusted)
        {
            if (remembered) log.Warning("The remembered window was fitted to the screens: " + adjusted);
            else log.Info("Window: " + adjusted);
        }

        int exitCode;
        var settings = run.Settings;
        using (screen)
        {
            run.ArtReady.Wait();
            var engine = GameApp.Create(screen, log, settings, new GameOptions { Ads = options.Ads, StartScene = options.Scene, Addresses = run.Addresses });
            StartTrace.Mark("engine created");
            NativeMemoryTrim.AfterSceneLoads(engine, TimeSpan.FromSeconds(3));
            exitCode = RunThenSave(() => RunLoop(engine, screen, options, log, started, SetIcons), () =>
            {
                try { RememberWindow(screen, settings); }
                catch (Exception e) { log.Warning($"The window's place could not be remembered: {e.Message}"); }
                engine.Shutdown();
                settings.StopAutoSave();
                // the run has ended: a slow exit after this (a loaded machine) is no stuck run
                s_runEnded.Set();
            }, log);
            if (s_quitSignal is { } signal) log.Info($"Quit on {signal}; settings saved");
        }
        return exitCode;
    }

    /// <summary>The tools that make files and quit (art sheet, sounds, icons, the shipped cache).</summary>
    private static int RunTool(CommandLine options)
    {
        using var log = Log.OpenDefault(consoleLevel: options.Verbose ? LogLevel.Info : LogLevel.Warning);
        log.Info($"{Title} starting");
        if (options.ArtSheetPath is { } sheet) return WriteArtSheet(sheet, log);
        if (options.SoundDumpDir is { } dump) return DumpSounds(dump, log);
        if (options.IconsDir is { } iconsDir) return WriteIcons(iconsDir, log);
        return FillCache(options.FillCacheDir!, FirstWindow(options).Height, log);
    }

    /// <summary>The helper a first launch starts: the later screens' shaders drawn once in a hidden window.</summary>
    private static int WarmGlCache(CommandLine options)
    {
        try
        {
            var size = FirstWindow(options);
            GlCacheWarmUp.Run(size.Width, size.Height, [new GlCacheWarmUp.ShaderUse(EatingScene.MaskShader, "_AlphaTex")]);
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"No window for the GL's warm-up: {e.Message}");
            return 3;
        }
    }

    /// <summary>
    /// Once per installed copy, while the first screens show: the helper process above,
    /// so that a child's first photograph and first bite do not wait for the GL's compiler.
    /// Its failure only means those compile at their first use, as without it.
    /// </summary>
    private static void WarmGlCacheOnce(Log log)
    {
        if (!OperatingSystem.IsLinux()) return;   // where the GL is often software, and compiling slow
        Task.Run(() =>
        {
            try
            {
                string marker = Path.Combine(UserFolders.CacheDir(), $"gl-warm-{FolderKey(AppContext.BaseDirectory)}");
                if (File.Exists(marker)) return;
                var self = SelfStart();
                if (self is null) return;
                self.ArgumentList.Add("--warm-gl-cache");
                self.UseShellExecute = false;
                self.RedirectStandardOutput = true;
                self.RedirectStandardError = true;
                using var helper = Process.Start(self);
                if (helper is null) return;
                _ = helper.StandardOutput.ReadToEndAsync();
                var errors = helper.StandardError.ReadToEndAsync();
                if (!helper.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    helper.Kill();
                    log.Info("The GL's warm-up took too long and was stopped");
                    return;
                }
                if (helper.ExitCode != 0)
                {
                    log.Info($"The GL's warm-up failed (exit code {helper.ExitCode}): {errors.Result.Trim()}");
                    return;
                }
                File.WriteAllText(marker, "");
                log.Info("The later screens' shaders are in the GL's cache");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                log.Info($"The GL's warm-up did not run: {e.Message}");
            }
        });
    }

    /// <summary>How to start this program again: its own executable, or the host with this assembly.</summary>
    private static ProcessStartInfo? SelfStart()
    {
        string? process = Environment.ProcessPath;
        if (process is null) return null;
        var start = new ProcessStartInfo(process);
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string assembly = typeof(Program).Assembly.Location;
            if (assembly.Length == 0) return null;
            start.ArgumentList.Add(assembly);
        }
        return start;
    }

    /// <summary>What a run sets up beside the window's opening; disposing it lets go of the signals, the lock and the log, in that order.</summary>
    private sealed class Prepared(Log log) : IDisposable
    {
        public Log Log { get; } = log;
        public int LockExit { get; set; }
        public InstanceLock? Lock { get; set; }
        public SettingsStore Settings { get; set; } = null!;
        public IDisposable? Signals { get; set; }
        public Task<RawImage[]> Icons { get; set; } = Task.FromResult(Array.Empty<RawImage>());
        public Task ArtReady { get; set; } = Task.CompletedTask;
        public DistributorAddresses Addresses { get; set; } = DistributorAddresses.None;

        public void Dispose()
        {
            Signals?.Dispose();
            Lock?.Dispose();
            Log.Dispose();
        }
    }

    /// <summary>Thrown inside the window's opening when this copy is not to run (another holds its settings).</summary>
    private sealed class LaunchAbandoned : Exception;

    /// <summary>
    /// The log, the settings file's lock and the settings, the quit signals, and the first frame's
    /// art and the icon started on workers. One window per run, so sprite pixels can go once they
    /// are on the GPU.
    /// </summary>
    private static Prepared Prepare(CommandLine options)
    {
        StartTrace.Mark("prepare");
        StartJitProfile();
        // A quiet terminal: the console shows warnings and errors, the file every line.
        var log = Log.OpenDefault(consoleLevel: options.Verbose ? LogLevel.Info : LogLevel.Warning);
        var run = new Prepared(log);
        try
        {
            log.Info($"{Title} starting");
            StartTrace.Mark("log open");
            GameArt.DiscardPixelsAfterUpload = true;
            int firstFrameHeight = FirstWindow(options).Height;
            run.ArtReady = Task.Run(() =>
            {
                GameApp.KeepMadeArtAndSounds(UserFolders.CacheDir(), log, GameApp.ShippedCache());
                StartTrace.Mark("caches open");
                GameApp.PrepareFirstFrame(firstFrameHeight);
                StartTrace.Mark("first frame art started");
            });
            run.Icons = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());
            string settingsPath = options.SettingsPath ?? SettingsStore.DefaultPath();
            run.Lock = LockSettings(settingsPath, log, out int lockExit);
            run.LockExit = lockExit;
            if (lockExit != 0) return run;
            run.Settings = SettingsStore.Open(settingsPath, log);
            run.Signals = QuitOnSignals(run.Settings, log);
            run.Addresses = DistributorAddresses.Shipped(log);
            StartTrace.Mark("prepared");
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Keeps the list of methods this launch compiled in the cache folder, and compiles the last
    /// launch's list on another core while this one starts: the code of the first frames is
    /// then mostly ready when the window is. One list per installed copy (a plain build and a
    /// published one compile different methods); the runtime skips what a new build left stale.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            string folder = UserFolders.CacheDir();
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile($"start-up-{FolderKey(AppContext.BaseDirectory)}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the launch only compiles as it goes
        }
    }

    /// <summary>A short name for the installed copy's folder, for the files kept per install.</summary>
    private static string FolderKey(string path) => ArtCache.NameKey(path);

    /// <summary>The size the window first opens at, and the first frame's art is made for: the one asked for, or the default.</summary>
    private static WindowSize FirstWindow(CommandLine options) => options.Window ?? DefaultWindow;

    /// <summary>Exit code of a run whose frame loop broke (what the child earned was still saved).</summary>
    public const int StoppedUnexpectedlyExitCode = 1;

    /// <summary>
    /// Runs the frame loop, then the final save whatever happened in it. A loop that broke is a
    /// failed run for whoever started the game (a script, the desktop), though nothing was lost.
    /// </summary>
    internal static int RunThenSave(Action loop, Action save, Log log)
    {
        try
        {
            loop();
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"The game stopped unexpectedly: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return StoppedUnexpectedlyExitCode;
        }
        finally
        {
            save();
        }
    }

    /// <summary>Exit code of a second copy of the game started on the same settings file.</summary>
    public const int AlreadyRunningExitCode = 4;

    private static volatile string? s_quitSignal;
    private static readonly ManualResetEventSlim s_runEnded = new();

    /// <summary>One copy per settings file; a second one says so and leaves with its own exit code.</summary>
    private static InstanceLock? LockSettings(string settingsPath, Log log, out int exitCode)
    {
        exitCode = 0;
        string target;
        try { target = SettingsStore.ResolveTarget(Path.GetFullPath(settingsPath), log); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return null; // the store reports a path it cannot use
        }
        // Nothing is saved over a device or a FIFO, and no lock file belongs beside one (in /dev).
        if (FileSystemChecks.KindOf(target) is FileKind.Special or FileKind.Directory) return null;
        switch (InstanceLock.TryAcquire(target, out var held, out string detail))
        {
            case InstanceLock.Outcome.Acquired:
                return held;
            case InstanceLock.Outcome.HeldElsewhere:
                string message = $"Cotton Candy is already running with the settings file '{settingsPath}' ({detail}); this copy quits so that neither loses the other's changes.";
                log.Error(message); // the console's error stream shows it too
                log.Flush();
                exitCode = AlreadyRunningExitCode;
                return null;
            default:
                log.Warning($"Could not take the lock beside the settings file ({detail}); a second copy of the game would not be noticed.");
                return null;
        }
    }

    /// <summary>
    /// SIGTERM (logout, shutdown), SIGINT (Ctrl+C) and SIGHUP (a closed terminal) end the run like the
    /// window's close button: the loop stops, quit notifications run and the settings are written.
    /// The settings are saved at once as well, in case the frame thread is stuck, and a run that does
    /// not end within a few seconds is ended here.
    /// </summary>
    private static IDisposable QuitOnSignals(SettingsStore settings, Log log)
    {
        var registrations = new List<PosixSignalRegistration>();
        void Handler(PosixSignalContext context)
        {
            context.Cancel = true;
            if (s_quitSignal is not null) return;
            s_quitSignal = context.Signal.ToString();
            log.Info($"Received {s_quitSignal}: saving and quitting");
            settings.SaveIfDirty();
            var watchdog = new Thread(() =>
            {
                // Leaving while the runtime is already shutting down could hang the exit itself.
                if (s_runEnded.Wait(5000)) return;
                log.Warning("The game did not end within 5 s of the signal; leaving now (settings were saved)");
                log.Flush();
                Environment.Exit(1);
            }) { IsBackground = true, Name = "quit watchdog" };
            watchdog.Start();
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Handler)); }
            catch (PlatformNotSupportedException) { /* SIGHUP has no counterpart on Windows */ }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }

    private static void RunLoop(Engine engine, RaylibBackend backend, CommandLine options, Log log, Stopwatch started, Action afterFirstFrame)
    {
        double? quitAt = options.QuitAfterSeconds;
        bool glWarming = false;
        bool firstFrame = true, minimized = false, homeBlocked = false, homeReady = false, shotAsked = false, shotTaken = false;
        int framesAfterShot = 0;
        double firstFrameAt = 0, waitsAtFirstFrame = 0;
        // said the moment the first picture is on the screen, before the rest of that frame's work (the splash's load, the GL's first copies)
        void OnScreen(System.Numerics.Vector2 _)
        {
            engine.Renderer.FrameDrawn -= OnScreen;
            firstFrameAt = started.Elapsed.TotalMilliseconds;
            log.Info($"First frame drawn {firstFrameAt:F0} ms after start");
            StartTrace.Mark("first frame logged");
        }
        engine.Renderer.FrameDrawn += OnScreen;
        // after the moment is taken: the copies' first use costs the still first picture, not a moving frame
        void WarmUpCopies(System.Numerics.Vector2 _)
        {
            engine.Renderer.FrameDrawn -= WarmUpCopies;
            backend.WarmUpCopies();
        }
        engine.Renderer.FrameDrawn += WarmUpCopies;
        var runClock = Stopwatch.StartNew();
        while (!backend.App.CloseRequested && !engine.QuitRequested)
        {
            // a quit signal ends the run after one more frame, so a screenshot asked for is of the screen as it was
            bool lastFrame = s_quitSignal is not null || quitAt is double q && runClock.Elapsed.TotalSeconds >= q;
            if (lastFrame && options.ScreenshotPath is { } shot && !shotAsked)
            {
                shotAsked = true;
                engine.Renderer.CaptureNextFrame(image => { SaveScreenshot(image, shot, log); shotTaken = true; });
            }
            engine.RunFrame(firstFrame ? 0f : backend.FrameTime);
            if (firstFrame)
            {
                firstFrame = false;
                if (firstFrameAt == 0)
                {
                    // a first frame that failed to draw: said once it is over
                    engine.Renderer.FrameDrawn -= OnScreen;
                    firstFrameAt = started.Elapsed.TotalMilliseconds;
                    log.Info($"First frame drawn {firstFrameAt:F0} ms after start");
                }
                waitsAtFirstFrame = engine.TimeInTimedWaits;
                StartTrace.Print();
                afterFirstFrame();
            }
            if (!homeReady && engine.ActiveSceneName == "HomeScene")
            {
                // The home screen holds input while its curtain opens; the first free frame is "ready".
                bool blocked = BlockClicks.InputBlocked(engine);
                if (blocked) homeBlocked = true;
                else if (homeBlocked)
                {
                    homeReady = true;
                    StartTrace.Print();
                    double now = started.Elapsed.TotalMilliseconds, waits = (engine.TimeInTimedWaits - waitsAtFirstFrame) * 1000;
                    log.Info($"Home screen accepts input {now:F0} ms after start, {now - firstFrameAt - waits:F0} ms more than the {waits:F0} ms its screens wait on purpose");
                }
            }
            // once the splash shows: a run that quits at once (a script) starts no helper
            if (!glWarming && runClock.Elapsed.TotalSeconds >= GlWarmUpAfterSeconds)
            {
                glWarming = true;
                WarmGlCacheOnce(log);
            }
            bool nowMinimized = Raylib_cs.Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                engine.Pause(minimized);
            }
            // a frame that ends in a scene load is not drawn: the screenshot waits for the next one
            if (lastFrame && (!shotAsked || shotTaken || ++framesAfterShot > 30)) break;
        }
    }

    private const double GlWarmUpAfterSeconds = 0.5;

    /// <summary>"Cotton Candy 0.9.0": the product and version from the build's package facts.</summary>
    private static string Title => s_title ??= MakeTitle();

    private static string? s_title;

    /// <summary>The name the window opens with, before the version is read.</summary>
    private const string Product = "Cotton Candy";

    private static string MakeTitle()
    {
        var assembly = typeof(Program).Assembly;
        string product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? Product;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrEmpty(version) ? product : $"{product} {version}";
    }

    private const int MaxRememberedSide = 16384;

    /// <summary>The window a first launch opens (and the size the shipped art is made for).</summary>
    private static readonly WindowSize DefaultWindow = new(540, 960);

    /// <summary>
    /// The window as the player left it last time. A size given on the command line wins (and opens
    /// a window, not full screen); a remembered value that makes no sense is dropped with a warning.
    /// The backend then fits whatever is asked onto the screens there are now.
    /// </summary>
    private static (WindowOptions Window, bool Remembered) WindowFor(CommandLine options, SettingsStore settings, Log log)
    {
        var size = DefaultWindow;
        bool remembered = false;
        if (settings.HasKey(SettingsKeys.WindowWidth) && settings.HasKey(SettingsKeys.WindowHeight))
        {
            int w = settings.GetInt(SettingsKeys.WindowWidth), h = settings.GetInt(SettingsKeys.WindowHeight);
            if (w is >= 1 and <= MaxRememberedSide && h is >= 1 and <= MaxRememberedSide)
            {
                size = new WindowSize(w, h);
                remembered = true;
            }
            else log.Warning($"The remembered window size {w}x{h} is not usable; opening at {size}");
        }
        (int X, int Y)? position = null;
        if (settings.HasKey(SettingsKeys.WindowX) && settings.HasKey(SettingsKeys.WindowY))
        {
            position = (settings.GetInt(SettingsKeys.WindowX), settings.GetInt(SettingsKeys.WindowY));
            remembered = true;
        }
        bool fullscreen = settings.GetInt(SettingsKeys.WindowFullscreen) != 0;
        if (options.Window is { } asked)
        {
            size = asked;
            fullscreen = false;
        }
        return (new WindowOptions(size.Width, size.Height, Title, Position: position, Fullscreen: fullscreen, Warn: log.Warning), remembered);
    }

    /// <summary>Keeps the window's size, place and full-screen state for the next launch.</summary>
    private static void RememberWindow(RaylibBackend backend, SettingsStore settings)
    {
        var state = backend.State;
        var r = state.Windowed;
        if (r.Width <= 0 || r.Height <= 0) return;   // never seen as a window: keep what was remembered
        settings.SetInt(SettingsKeys.WindowWidth, r.Width);
        settings.SetInt(SettingsKeys.WindowHeight, r.Height);
        settings.SetInt(SettingsKeys.WindowX, r.X);
        settings.SetInt(SettingsKeys.WindowY, r.Y);
        settings.SetInt(SettingsKeys.WindowFullscreen, state.Fullscreen ? 1 : 0);
    }

    private static void SaveScreenshot(RawImage image, string path, Log log)
    {
        try
        {
            PngFile.Save(image, path);
            log.Info($"Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
    }

    private static int FillCache(string folder, int viewHeight, Log log)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(folder);
            GameApp.FillCache(folder, viewHeight, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Could not make the art and sounds into {folder}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Art for a {viewHeight}-pixel-high window and the sounds made into {folder} in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    private static int WriteIcons(string folder, Log log)
    {
        try
        {
            GameIcon.WriteFiles(folder);
            log.Info("Icons written to " + folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the icons to {folder}: {e.Message}");
            return 1;
        }
    }

    private static int WriteArtSheet(string path, Log log)
    {
        try
        {
            GameArt.Book.WarmUpAsync().Wait();
            ArtSheet.Write(GameArt.Book, path);
            Console.WriteLine($"Contact sheet of {GameArt.Book.Names.Count} sprites written to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the contact sheet {path}: {e.Message}");
            return 1;
        }
    }

    private static int DumpSounds(string folder, Log log)
    {
        try
        {
            SoundBank.DumpAll(folder);
            Console.WriteLine($"{SoundBank.Names.Count} sounds written to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the sounds to {folder}: {e.Message}");
            return 1;
        }
    }
}
