using System.Diagnostics;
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

        using var log = Log.OpenDefault();
        if (options.ArtSheetPath is { } sheet) return WriteArtSheet(sheet, log);
        if (options.SoundDumpDir is { } dump) return DumpSounds(dump, log);

        // Sound and the first frame's art are made on worker threads while the window opens, the
        // rest of the art after the first frame. One window per run, so sprite pixels can go once
        // they are on the GPU.
        GameArt.DiscardPixelsAfterUpload = true;
        GameApp.PrepareFirstFrame((options.Window ?? new WindowSize(540, 960)).Height);
        var settings = SettingsStore.Open(options.SettingsPath ?? SettingsStore.DefaultPath(), log);

        RaylibBackend backend;
        try
        {
            var size = options.Window ?? new WindowSize(540, 960);
            backend = RaylibBackend.Open(new WindowOptions(size.Width, size.Height));
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Cotton Candy needs a display to open its window: {e.Message}");
            log.Error("No display: " + e.Message);
            return 3;
        }

        using (backend)
        {
            var engine = GameApp.Create(backend, log, settings, new GameOptions { Ads = options.Ads, StartScene = options.Scene });
            RunLoop(engine, backend, options, log, started);
            engine.Shutdown();
        }
        return 0;
    }

    private static void RunLoop(Engine engine, RaylibBackend backend, CommandLine options, Log log, Stopwatch started)
    {
        double? quitAt = options.QuitAfterSeconds;
        bool firstFrame = true, minimized = false, homeBlocked = false, homeReady = false;
        var runClock = Stopwatch.StartNew();
        while (!backend.App.CloseRequested && !engine.QuitRequested)
        {
            bool lastFrame = quitAt is double q && runClock.Elapsed.TotalSeconds >= q;
            if (lastFrame && options.ScreenshotPath is { } shot)
                engine.Renderer.CaptureNextFrame(image => SaveScreenshot(image, shot, log));
            engine.RunFrame(firstFrame ? 0f : backend.FrameTime);
            if (firstFrame)
            {
                firstFrame = false;
                log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:F0} ms after start");
            }
            if (!homeReady && engine.ActiveSceneName == "HomeScene")
            {
                // The home screen holds input while its curtain opens; the first free frame is "ready".
                bool blocked = engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>()?.BlocksRaycasts ?? false;
                if (blocked) homeBlocked = true;
                else if (homeBlocked)
                {
                    homeReady = true;
                    log.Info($"Home screen accepts input {started.Elapsed.TotalMilliseconds:F0} ms after start");
                }
            }
            bool nowMinimized = Raylib_cs.Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                engine.Pause(minimized);
            }
            if (lastFrame) break;
        }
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
