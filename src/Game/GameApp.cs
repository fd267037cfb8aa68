using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Game;

/// <summary>How this run of the game should behave.</summary>
public sealed record GameOptions
{
    public AdsMode Ads { get; init; } = AdsMode.Ready;
    /// <summary>Start in this scene instead of the normal launch (for checking one screen).</summary>
    public string? StartScene { get; init; }
    /// <summary>Where the candy album lives; null: the user's data folder, or beside a settings file of its own.</summary>
    public string? AlbumFolder { get; init; }
    /// <summary>Where a grown-up's saved pictures go; null: the user's pictures folder.</summary>
    public string? PicturesFolder { get; init; }
    /// <summary>The monotonic clock for the upload queue's pacing, the automatic save and the album's dates; tests give one they move.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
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
    /// the cache folder instead of drawing them at every start. A new build of the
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

    /// <summary>
    /// The first frame's art that it does not show: the splash's, and the curtain, open beside the
    /// view until a screen closes it.
    /// </summary>
    private static bool IsSentAfterFirstFrame(string name) => IsSplashArt(name) || name.StartsWith("curtain/", StringComparison.Ordinal);

    /// <summary>The first frame's art, started before there is an engine to run it.</summary>
    private static Task? _firstFrameArt;

    /// <summary>
    /// What the executable starts before it opens its window: the first frame's few sprites, at
    /// the scale of a view of that height. The sounds and the rest of the art wait for the first
    /// frame: opening the window on cores that the synthesis keeps busy makes it slower.
    /// </summary>
    public static void PrepareFirstFrame(float viewHeight)
    {
        GameArt.UseViewHeight(viewHeight);
        _firstFrameArt = GameArt.WarmUpAsync(IsFirstFrameArt);
    }

    // ---------- work ahead: what each scene needs made while it shows, for the screens after it ----------
    // Declared with each scene below and run once per run by the engine's workers when the scene
    // has loaded; a failure is logged and that work runs again the next time it is asked for.

    /// <summary>After the first frame: the shell's art (the sounds start beside it).</summary>
    private static readonly WorkAhead HomeArt = new("the home screen's art", stop => GameArt.WarmUp(IsEarlyArt, ArtThreads, stop));

    // The workshop's, the album's and the eating scene's art only goes into the cache at home, and
    // is read back when the child leaves home (the curtain takes 1.2 s), so home holds only its own
    // textures. The ads' art never shows there, and the gate's only behind the grown-ups' card: it
    // is read back as that card opens (see MakeGateArtAhead); the later screens read both with their own.
    private static readonly WorkAhead GateArt = new("the grown-ups' gate's art", stop => GameArt.WarmUp(IsGateArt, ArtThreads, stop));
    private static bool IsGateArt(string name) => name.StartsWith("gate/", StringComparison.Ordinal);
    private static readonly WorkAhead WorkshopArtIntoCache = new("the workshop's art, into the cache", stop => GameArt.DrawIntoCache(GameArt.IsWorkshopArt, ArtThreads, stop));
    private static readonly WorkAhead JarNames = new("the jars' names", WorkshopScene.DrawNamesAhead);
    private static readonly WorkAhead PhysicsCode = new("the physics' first-time code", _ => PhysicsWorld.WarmUp());

    /// <summary>While the splash shows: the privacy statement's lines, which the home screen's grown-ups' card lays out as it is built.</summary>
    private static readonly WorkAhead PrivacyLines = new("the privacy statement's lines", _ => ScrolledText.WrapAhead(PrivacyStatement.Text, GrownUpsCards.PrivacyTextWidth));
    private static readonly WorkAhead WorkshopCode = new("the workshop's first-time code", WorkshopScene.WarmUpCode);

    /// <summary>The later screens' art: made (read back) as the curtain closes on home, or where a run starts in a later scene.</summary>
    private static readonly WorkAhead LaterArt = new("the later screens' art", stop => GameArt.WarmUp(IsLaterArt, ArtThreads, stop));
    private static readonly WorkAhead MenuIcons = new("the decorations menu's first icons", WorkshopScene.DrawMenuIconsAhead);
    private static readonly WorkAhead StripArt = new("the decorations' small pictures", stop => GameArt.WarmUp(GameArt.IsStripArt, ArtThreads, stop));

    private static Task? _readingBack;

    /// <summary>
    /// Reads the gate's art on the engine's workers, once a run: called as a card that leads to the
    /// gate starts to open, so the art is on the GPU before a grown-up can reach the gate.
    /// </summary>
    public static void MakeGateArtAhead(Engine engine) => engine.Workers.RunOnce(GateArt);

    /// <summary>The screens that show the workshop's art and decorations (the eating scene shows the candy's).</summary>
    private static bool ShowsWorkshopArt(string scene) => scene is "Gameplay" or "Gameplay2";

    /// <summary>
    /// Past the workshop, its art and the decorations lie idle on the GPU: as a screen that does
    /// not show them loads (behind the closed curtain), they are given back, all but what the
    /// loaded scenes and the candy to eat hold, and read back from the cache as the curtain
    /// closes on the way to a screen that shows them.
    /// </summary>
    private static void LetGoOfWorkshopArt(Scene scene)
    {
        bool workshop = scene.Name == "Gameplay";
        if (!workshop && scene.Name is not ("Gameplay2" or "HomeScene" or "Gallery")) return;
        // a read-back still under way (a curtain closed faster than the disk) ends first, so
        // what is given back does not depend on its pace; the workshop's own, still coming in,
        // is none of what the workshop gives back
        if (!workshop && Interlocked.Exchange(ref _readingBack, null) is { IsCompleted: false } reading)
            try { reading.Wait(); } catch (AggregateException) { }
        var keep = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var candy = CandyToEat.Current;
        foreach (var sprite in new[] { candy.Background, candy.CottonBag, candy.Bow, candy.Stick })
            if (sprite is not null) keep.Add(sprite);
        foreach (var loaded in scene.Engine.LoadedScenes)
            foreach (var root in loaded.RootObjects)
            {
                foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                    if (image.Sprite is { } s) keep.Add(s);
                foreach (var emitter in root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                    if (emitter.Sprite is { } s) keep.Add(s);
            }
        int given = GameArt.LetGo(workshop ? IsHomeAndAlbumArt : IsIdlePastTheWorkshop, keep);
        // the boot screen's and the splash's art never shows again once home has
        if (scene.Name == "HomeScene") given += GameArt.LetGo(IsStartOnlyArt, keep, readBack: false);
        if (given > 0) scene.Engine.Log.Info($"{given} of the workshop's pictures given back off the GPU");
    }

    /// <summary>The workshop's own art and the decorations; not the eating scene's or the album's own.</summary>
    private static bool IsIdlePastTheWorkshop(string name) =>
        (GameArt.IsWorkshopArt(name) || name.StartsWith("deco/", StringComparison.Ordinal))
        && !name.StartsWith("eat/", StringComparison.Ordinal) && !name.StartsWith("gallery/", StringComparison.Ordinal);

    /// <summary>
    /// The largest pictures only home and the album show: away while the child is in the
    /// workshop, back as the curtain closes on the way home.
    /// </summary>
    private static bool IsHomeAndAlbumArt(string name) =>
        name is "home/background" or "home/title" || name.StartsWith("gallery/", StringComparison.Ordinal);

    private static bool IsStartOnlyArt(string name) => name.StartsWith("splash/", StringComparison.Ordinal);

    private static bool IsLaterArt(string name) => GameArt.IsLateShellArt(name) || GameArt.IsWorkshopArt(name);

    /// <summary>
    /// What a launch draws ahead, before any screen asks: the shell's and the workshop's art and
    /// the decorations' small pictures (the decorations themselves are drawn when first chosen).
    /// </summary>
    private static bool IsDrawnAhead(string name) => GameArt.IsShellArt(name) || IsLaterArt(name) || GameArt.IsStripArt(name);

    public static Engine Create(IBackend backend, Log log, SettingsStore settings, GameOptions? options = null, int? seed = null)
    {
        StartTrace.Mark("game: creating");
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
        engine.Renderer.Uploads.Time = options.Time;
        GameArt.Attach(engine);
        if (_firstFrameArt is { } firstFrameArt)
        {
            // made before there was a queue to take them; what is not ready yet is uploaded when first drawn
            _firstFrameArt = null;
            engine.Workers.Adopt("the first frame's art", firstFrameArt);
            GameArt.QueueMade(IsSentAfterFirstFrame);
        }
        bool warmedUp = false;
        engine.Renderer.FrameDrawn += _ =>
        {
            if (warmedUp) return;
            warmedUp = true;
            engine.Workers.Adopt("the sounds", GameSounds.Start());
            engine.Workers.RunOnce(HomeArt);
        };
        engine.App.Gate = new ParentalGate();
        SwitchPlay.Apply(engine);
        // What a child earns reaches the disk within moments, not only at a normal quit; an unlock
        // paid for with a whole video is on the disk before the game shows it.
        settings.Time = options.Time;
        settings.AutoSave = true;
        for (int list = 1; list <= 9; list++) settings.WriteThrough("Data" + list);
        settings.WriteThrough(SettingsKeys.Coins);
        LevelTransition.Leaving = next =>
        {
            engine.Workers.RunOnce(LaterArt);
            engine.Workers.RunOnce(MenuIcons);
            if (GameArt.LetGoCount == 0) return;
            if (ShowsWorkshopArt(next))
            {
                // the eating scene shows none of the making stages' art: it comes back for the workshop only
                bool making = next == "Gameplay";
                _readingBack = engine.Workers.Run("the workshop's art, read back", stop => GameArt.ReadBackLetGo(stop, name => !IsHomeAndAlbumArt(name) && (making || !WorkshopScene.IsMakingArt(name))));
            }
            else if (next is "HomeScene" or "Gallery")
                _readingBack = engine.Workers.Run("home's and the album's art, read back", stop => GameArt.ReadBackLetGo(stop, IsHomeAndAlbumArt));
        };
        engine.SceneLoaded += LetGoOfWorkshopArt;
        new SimulatedAdNetworks(options.Ads, options.BreakPause).Install();
        StartSceneOverride = null;
        if (options.StartScene is { } start)
        {
            if (SceneNames.Contains(start) && start != BootScene.Name) StartSceneOverride = start;
            else log.Warning($"There is no scene named {start} to start in; starting normally");
        }
        engine.RegisterScene(BootScene.Name, BootScene.Build);
        engine.RegisterScene("Splash", SplashSceneBuilder.Build, PrivacyLines);
        engine.RegisterScene("HomeScene", HomeSceneBuilder.Build, WorkshopArtIntoCache, JarNames, PhysicsCode, WorkshopCode);
        engine.RegisterScene("TransitionScene", TransitionSceneBuilder.Build);
        engine.RegisterScene("Gameplay", WorkshopScene.Build, LaterArt, MenuIcons, StripArt);
        engine.RegisterScene("Gameplay2", EatingScene.Build, LaterArt, MenuIcons);
        engine.RegisterScene("Gallery", GalleryScene.Build, LaterArt, MenuIcons);
        Gallery.CandyKeeper.Open(new Gallery.CandyAlbum(options.AlbumFolder ?? AlbumFolderFor(settings), log), options.PicturesFolder, options.Time);
        StartTrace.Mark("engine made: booting");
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
        _readingBack = null;
        GameData.ResetToDefaults();
        SoundManager.ResetStatics();
        LevelTransition.ResetStatics();
        BlockClicks.Instance = null;
        HomeScene.Instance = null;
        MenuManager.ResetStatics();
        CottonStick.ResetStatics();
        UnlockDialog.ResetStatics();
        CaptureCottonStickImg.ResetStatics();
        CandyToEat.Reset();
        Gallery.CandyKeeper.ResetStatics();
        AdsManager.ResetStatics();
        Shop.ResetStatics();
        EscapeButtonManager.EscapeButonFunctionStack.Clear();
        ParentalGate.ResetStatics();
        CoinBank.ResetStatics();
    }
}
