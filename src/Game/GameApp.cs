using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Game;

/// <summary>How this run of the game should behave.</summary>
public sealed class GameOptions
{
    public AdsMode Ads { get; init; } = AdsMode.Ready;
    /// <summary>Start in this scene instead of the normal launch (for checking one screen).</summary>
    public string? StartScene { get; init; }
    /// <summary>Where the candy album lives; null: the user's data folder, or beside a settings file of its own.</summary>
    public string? AlbumFolder { get; init; }
    /// <summary>Where a grown-up's saved pictures go; null: the user's pictures folder.</summary>
    public string? PicturesFolder { get; init; }
    /// <summary>The pause between full-screen breaks (and before the first); null: the grown-ups' setting.</summary>
    public TimeSpan? BreakPause { get; init; }
    /// <summary>The store page and privacy page a distributor set; none by default.</summary>
    public DistributorAddresses Addresses { get; init; } = DistributorAddresses.None;
}

/// <summary>Wires the game onto an engine: its scenes, art, sounds and text.</summary>
public static class GameApp
{
    /// <summary>The store page and privacy page this run may offer (set by the distributor's file).</summary>
    public static DistributorAddresses Addresses { get; private set; } = DistributorAddresses.None;

    /// <summary>The scene the first scene hands over to instead of the splash (null: the splash).</summary>
    public static string? StartSceneOverride { get; private set; }

    public static readonly string[] SceneNames = { BootScene.Name, "Splash", "HomeScene", "TransitionScene", "Gameplay", "Gameplay2", "Gallery" };

    /// <summary>
    /// Art and sounds are made by the game's code; what one launch made, the next reads back from
    /// the cache folder (about a second and a half of CPU at every start). A new build of the
    /// code that makes them starts a fresh cache. Tests, which make art in many engines, leave it off.
    /// </summary>
    /// <param name="shipped">The cache made when the game was built, shipped beside it (read only), or null.</param>
    public static void KeepMadeArtAndSounds(string cacheFolder, Log log, string? shipped = null)
    {
        string build = ArtCache.BuildOf(typeof(GameArt), typeof(RawImage), typeof(SkiaSharp.SKCanvas));
        GameArt.Cache = new ArtCache(cacheFolder, build, log, shipped);
        GameSounds.Cache = new Sound.SoundCache(cacheFolder, build, log, shipped);
    }

    /// <summary>Where the published build keeps the cache made when it was built: beside the program.</summary>
    public static string? ShippedCache()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "cache");
        return Directory.Exists(folder) ? folder : null;
    }

    /// <summary>
    /// Makes the art drawn ahead, at the scale of a view of that height, and every sound into a cache
    /// folder (the publish step ships one for the default window, so the first launch reads its
    /// art instead of drawing it).
    /// </summary>
    public static void FillCache(string folder, float viewHeight, Log log)
    {
        GameArt.UseViewHeight(viewHeight);
        KeepMadeArtAndSounds(folder, log);
        GameArt.WarmUpAsync(IsDrawnAhead).Wait();
        GameSounds.Start().Wait();
    }

    /// <summary>Starts making sound and the screens' art before the workshop on worker threads.</summary>
    public static void WarmUp()
    {
        GameSounds.Start();
        _ = GameArt.WarmUpAsync(IsEarlyArt, ArtThreads);
    }

    /// <summary>
    /// Art is drawn on a third of the cores: enough to have each screen's art ready before it
    /// shows, and each thread holds a reference-size picture or two while it draws (fewer threads,
    /// lower peak memory), and the window and its frames keep cores of their own.
    /// </summary>
    private static int ArtThreads => Math.Max(2, Environment.ProcessorCount / 3);

    private static bool IsEarlyArt(string name) => GameArt.IsShellArt(name) && !GameArt.IsLateShellArt(name);

    /// <summary>The few sprites of the very first frame (the boot screen and the curtain) and of the splash that follows it.</summary>
    private static bool IsFirstFrameArt(string name) =>
        name == "splash/background" || name == "ui/white" || name.StartsWith("curtain/", StringComparison.Ordinal) || IsSplashArt(name);

    /// <summary>
    /// The splash's own sprites: made while the window opens and sent to the GPU after the first
    /// frame, so the splash is built without waiting for them and its first frame uploads nothing.
    /// </summary>
    private static bool IsSplashArt(string name) => name is "splash/logo" or "splash/bar_frame" or "splash/bar_fill" or "home/sparkle";

    private static bool _firstFramePrepared;

    /// <summary>
    /// What the executable starts before it opens its window: the first frame's few sprites, at
    /// the scale of a view of that height. The sounds and the rest of the art wait for the first
    /// frame: opening the window on cores that the synthesis keeps busy takes half as long again.
    /// </summary>
    public static void PrepareFirstFrame(float viewHeight)
    {
        GameArt.UseViewHeight(viewHeight);
        _ = GameArt.WarmUpAsync(IsFirstFrameArt);
        _firstFramePrepared = true;
    }

    private static void WarmUpAfterFirstFrame(System.Numerics.Vector2 view)
    {
        if (_warmedUp) return;
        _warmedUp = true;
        WarmUp();
    }

    private static bool _warmedUp;

    /// <summary>
    /// The workshop's art is drawn once the home screen is up, while the child looks at it, so the
    /// splash only waits for what it needs and the memory peak stays lower.
    /// </summary>
    private static void WarmUpWorkshopOnHome(Scene scene)
    {
        if (scene.Name == "HomeScene")
        {
            // The gate and the ad card can show on the home screen; the workshop's, the album's
            // and the eating scene's art only goes into the cache here, and is read back when the
            // child leaves home (the curtain takes 1.2 s), so home holds only its own textures.
            _ = GameArt.WarmUpAsync(GameArt.IsLateShellArt, ArtThreads);
            _ = GameArt.DrawIntoCacheAsync(GameArt.IsWorkshopArt, ArtThreads);
            _ = WorkshopScene.DrawNamesAhead();
            _ = PhysicsWorld.WarmUpAsync();
            _ = WorkshopScene.WarmUpCodeAsync();
        }
        else if (scene.Name is not (BootScene.Name or "Splash" or "TransitionScene"))
            WarmUpLaterArt();   // started straight in a later scene
        if (scene.Name == "Gameplay") _ = GameArt.WarmUpAsync(GameArt.IsStripArt, ArtThreads);
    }

    /// <summary>The curtain closes on the way out of home: the later screens' art is made (read back) now.</summary>
    private static void WarmUpOnLeaving(string target) => WarmUpLaterArt();

    private static bool _laterArtStarted;

    /// <summary>The later screens' art, made once per run: leaving home, or starting in a later scene.</summary>
    private static void WarmUpLaterArt()
    {
        if (_laterArtStarted) return;
        _laterArtStarted = true;
        _ = GameArt.WarmUpAsync(IsLaterArt, ArtThreads);
        _ = WorkshopScene.DrawMenuIconsAhead();
    }

    private static bool IsLaterArt(string name) => GameArt.IsLateShellArt(name) || GameArt.IsWorkshopArt(name);

    /// <summary>
    /// What a launch draws ahead, before any screen asks: the shell's and the workshop's art and
    /// the decorations' small pictures (the decorations themselves are drawn when first chosen).
    /// </summary>
    private static bool IsDrawnAhead(string name) => GameArt.IsShellArt(name) || IsLaterArt(name) || GameArt.IsStripArt(name);

    public static Engine Create(IBackend backend, Log log, SettingsStore settings, GameOptions? options = null, int? seed = null)
    {
        options ??= new GameOptions();
        Addresses = options.Addresses;
        GameArt.UseViewHeight(backend.Render.ViewSize.Y);
        ResetStatics();
        var engine = new Engine(new EngineOptions
        {
            Backend = backend,
            Log = log,
            Settings = settings,
            Text = SharedText,
            RandomSeed = seed,
        });
        GameArt.Attach(engine);
        if (_firstFramePrepared)
        {
            // made before there was a queue to take them; what is not ready yet is uploaded when first drawn
            _firstFramePrepared = false;
            GameArt.QueueMade(IsSplashArt);
        }
        _warmedUp = false;
        _laterArtStarted = false;
        engine.Renderer.FrameDrawn += WarmUpAfterFirstFrame;
        engine.App.Gate = new ParentalGate();
        SwitchPlay.Apply(engine);
        // What a child earns reaches the disk within moments, not only at a normal quit; an unlock
        // paid for with a whole video is on the disk before the game shows it.
        settings.AutoSave = true;
        for (int list = 1; list <= 9; list++) settings.WriteThrough("Data" + list);
        settings.WriteThrough(SettingsKeys.Coins);
        engine.SceneLoaded += WarmUpWorkshopOnHome;
        LevelTransition.Leaving = WarmUpOnLeaving;
        new SimulatedAdNetworks(options.Ads, options.BreakPause).Install();
        StartSceneOverride = null;
        if (options.StartScene is { } start)
        {
            if (SceneNames.Contains(start) && start != BootScene.Name) StartSceneOverride = start;
            else log.Warning($"There is no scene named {start} to start in; starting normally");
        }
        engine.RegisterScene(BootScene.Name, BootScene.Build);
        engine.RegisterScene("Splash", SplashSceneBuilder.Build);
        engine.RegisterScene("HomeScene", HomeSceneBuilder.Build);
        engine.RegisterScene("TransitionScene", TransitionSceneBuilder.Build);
        engine.RegisterScene("Gameplay", WorkshopScene.Build);
        engine.RegisterScene("Gameplay2", EatingScene.Build);
        engine.RegisterScene("Gallery", GalleryScene.Build);
        Gallery.CandyKeeper.Open(new Gallery.CandyAlbum(options.AlbumFolder ?? AlbumFolderFor(settings), log), options.PicturesFolder);
        engine.Boot(BootScene.Name);
        return engine;
    }

    private static readonly SkiaTextRasterizer SharedText = new();

    /// <summary>
    /// The album sits in the user's data folder; a run with a settings file of its own (a test, a
    /// scripted check) keeps its candies beside that file, so it never touches the child's album.
    /// </summary>
    private static string AlbumFolderFor(SettingsStore settings)
    {
        string defaultSettings = Path.GetFullPath(SettingsStore.DefaultPath());
        string? own = Path.GetDirectoryName(settings.FilePath);
        return settings.FilePath == defaultSettings || own is null
            ? Path.Combine(UserFolders.DataDir(), "candies")
            : Path.Combine(own, "candies");
    }

    /// <summary>The game's statics start as in a fresh process (one process may run many games in tests).</summary>
    internal static void ResetStatics()
    {
        GameData.ResetToDefaults();
        SoundManager.ResetStatics();
        LevelTransition.ResetStatics();
        BlockClicks.Instance = null;
        HomeScene.Instance = null;
        MenuManager.ResetStatics();
        CottonStick.ResetStatics();
        UnlockDialog.ResetStatics();
        CaptureCottonStickImg.ResetStatics();
        GamepalyEatCotton.ResetStatics();
        Gallery.CandyKeeper.ResetStatics();
        AdsManager.ResetStatics();
        Shop.ResetStatics();
        EscapeButtonManager.EscapeButonFunctionStack.Clear();
        ParentalGate.ResetStatics();
        CoinBank.ResetStatics();
    }
}
