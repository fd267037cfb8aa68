using CottonCandy.Game;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;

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
