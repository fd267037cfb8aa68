using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;

using CottonCandy.TestSupport;

namespace CottonCandy.Bench.Monkey;

/// <summary>The real window for drawing, with the long play's scripted pointer.</summary>
internal sealed class ScriptedWindow(RaylibBackend window, HeadlessInput input) : IBackend
{
    public IRenderBackend Render => window.Render;
    public IInputBackend Input => input;
    public IAudioBackend Audio => window.Audio;
    public IAppBackend App => window.App;
}

/// <summary>The long play in the real window, set up as the executable runs (art let go once on the GPU).</summary>
internal static class WindowPlay
{
    public static LongPlayResult Run(int journeys, int every, int seed, LongPlayLimits limits, Log log, SettingsStore settings, GameOptions options, string? shots)
    {
        GameArt.DiscardPixelsAfterUpload = true;
        GameApp.PrepareFirstFrame(960);
        using var window = RaylibBackend.Open(new WindowOptions(540, 960, Audio: false));
        // as fast as the machine draws: waiting steps a tenth of a second of game time a frame
        Raylib_cs.Raylib.SetTargetFPS(0);
        var input = new HeadlessInput();
        var engine = GameApp.Create(new ScriptedWindow(window, input), log, settings, options, seed: seed);
        NativeMemoryTrim.AfterSceneLoads(engine, TimeSpan.FromSeconds(3));   // as the executable runs
        MenuManager.bFirstLoadMainScene = false;
        var result = new LongPlay(engine, window.Render, input, log, seed, waitStep: 0.1f) { Shots = shots }
            .Run(journeys, every, limits, line => Console.WriteLine($"{line}, the last trim of the C heap {NativeMemoryTrim.LastMilliseconds:F1} ms"));
        engine.Shutdown();
        return result;
    }
}

/// <summary>Sets up the game for a long play, headless or in the window, and runs it.</summary>
public static class LongPlayRunner
{
    public static LongPlayResult Run(int journeys, int every, bool window, bool fullAlbum, int seed, LongPlayLimits limits, string? shots = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-long-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string album = Path.Combine(folder, "album");
        if (fullAlbum) AlbumCrowd.Fill(album, CandyAlbum.Limit);
        Console.WriteLine($"long play: {journeys} journeys {(window ? "in the window" : "headless")}{(fullAlbum ? ", the album full from the start" : "")}, seed {seed}");
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        var log = new Log(new LogOptions { Console = false });
        var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
        var options = new GameOptions { Ads = AdsMode.None, AlbumFolder = album, PicturesFolder = Path.Combine(folder, "pictures") };
        try
        {
            if (!window)
            {
                // headless RSS is mostly what the collector keeps committed after the software
                // rasteriser's full-screen pictures; the window's figure is the one held flat
                limits = limits with { RssGrowthMiB = double.MaxValue };
                // as the executable runs: a sprite's pixels go once on the (stand-in) GPU, whose
                // copies are native, so the heap after a collection is what the game holds
                GameArt.DiscardPixelsAfterUpload = true;
                NativeMemoryTrim.KeepPicturesOutOfTheArenas();   // the C heap as the window has it
                var backend = new HeadlessBackend();
                var engine = GameApp.Create(backend, log, settings, options, seed: seed);
                MenuManager.bFirstLoadMainScene = false;
                var result = new LongPlay(engine, backend.Render, backend.InputImpl, log, seed).Run(journeys, every, limits, Console.WriteLine);
                engine.Shutdown();
                return result;
            }
            return WindowPlay.Run(journeys, every, seed, limits, log, settings, options, shots);
        }
        finally
        {
            CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20));
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
