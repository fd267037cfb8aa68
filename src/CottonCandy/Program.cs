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

        // A quiet terminal: the console shows warnings and errors, the file every line.
        using var log = Log.OpenDefault(consoleLevel: options.Verbose ? LogLevel.Info : LogLevel.Warning);
        log.Info($"{Title} starting");
        if (options.ArtSheetPath is { } sheet) return WriteArtSheet(sheet, log);
        if (options.SoundDumpDir is { } dump) return DumpSounds(dump, log);
        if (options.IconsDir is { } iconsDir) return WriteIcons(iconsDir, log);
        if (options.FillCacheDir is { } fill) return FillCache(fill, (options.Window ?? DefaultWindow).Height, log);

        // The first frame's art is made on worker threads while the window opens, the sound and
        // the rest of the art after the first frame. One window per run, so sprite pixels can go
        // once they are on the GPU. Setting that up (the art's tables, the cache's folders) runs
        // on a worker too, while this thread reads the settings and opens the window.
        GameArt.DiscardPixelsAfterUpload = true;
        int firstFrameHeight = (options.Window ?? DefaultWindow).Height;
        var artReady = Task.Run(() =>
        {
            GameApp.KeepMadeArtAndSounds(UserFolders.CacheDir(), log, GameApp.ShippedCache());
            GameApp.PrepareFirstFrame(firstFrameHeight);
        });
        string settingsPath = options.SettingsPath ?? SettingsStore.DefaultPath();
        using var instance = LockSettings(settingsPath, log, out int lockExit);
        if (lockExit != 0) return lockExit;
        var settings = SettingsStore.Open(settingsPath, log);
        using var signals = QuitOnSignals(settings, log);

        NativeLog.RouteInto(log);
        // the icon's sizes are drawn while the window opens
        var icons = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());
        RaylibBackend backend;
        try
        {
            var (window, remembered) = WindowFor(options, settings, log);
            backend = RaylibBackend.Open(window);
            try { backend.SetIcons(icons.Result); }
            catch (Exception e) { log.Warning($"The window keeps the system's icon: {e.GetType().Name}: {e.Message}"); }
            // A stale remembered place is worth a warning; a default size on a small screen is not.
            if (backend.PlacementAdjusted is { } adjusted)
            {
                if (remembered) log.Warning("The remembered window was fitted to the screens: " + adjusted);
                else log.Info("Window: " + adjusted);
            }
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Cotton Candy needs a display to open its window: {e.Message}");
            log.Error("No display: " + e.Message);
            return 3;
        }

        int exitCode;
        using (backend)
        {
            artReady.Wait();
            var engine = GameApp.Create(backend, log, settings, new GameOptions { Ads = options.Ads, StartScene = options.Scene, Addresses = DistributorAddresses.Shipped(log) });
            NativeMemoryTrim.AfterSceneLoads(engine, TimeSpan.FromSeconds(3));
            exitCode = RunThenSave(() => RunLoop(engine, backend, options, log, started), () =>
            {
                try { RememberWindow(backend, settings); }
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

    private static void RunLoop(Engine engine, RaylibBackend backend, CommandLine options, Log log, Stopwatch started)
    {
        double? quitAt = options.QuitAfterSeconds;
        bool firstFrame = true, minimized = false, homeBlocked = false, homeReady = false, shotAsked = false, shotTaken = false;
        int framesAfterShot = 0;
        double firstFrameAt = 0, waitsAtFirstFrame = 0;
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
                firstFrameAt = started.Elapsed.TotalMilliseconds;
                waitsAtFirstFrame = engine.TimeInTimedWaits;
                log.Info($"First frame drawn {firstFrameAt:F0} ms after start");
            }
            if (!homeReady && engine.ActiveSceneName == "HomeScene")
            {
                // The home screen holds input while its curtain opens; the first free frame is "ready".
                bool blocked = BlockClicks.InputBlocked(engine);
                if (blocked) homeBlocked = true;
                else if (homeBlocked)
                {
                    homeReady = true;
                    double now = started.Elapsed.TotalMilliseconds, waits = (engine.TimeInTimedWaits - waitsAtFirstFrame) * 1000;
                    log.Info($"Home screen accepts input {now:F0} ms after start, {now - firstFrameAt - waits:F0} ms more than the {waits:F0} ms its screens wait on purpose");
                }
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

    /// <summary>"Cotton Candy 0.9.0": the product and version from the build's package facts.</summary>
    private static string Title { get; } = MakeTitle();

    private static string MakeTitle()
    {
        var assembly = typeof(Program).Assembly;
        string product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Cotton Candy";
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
