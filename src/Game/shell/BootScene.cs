using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The first scene, loaded once per run: it carries the services that live for the whole run
/// (global services, the curtain, the sound manager) and hands over to the splash screen.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var globals = scene.CreateObject("GlobalVariables");
        globals.AddComponent<GlobalVariables>();
        globals.AddComponent<BlockClicks>();
        globals.AddComponent<EscapeButtonManager>();
        var ads = scene.CreateObject("Ads");
        var facade = ads.AddComponent<AdsManager>();
        facade.privacyPolicyLink = GameApp.Addresses.PrivacyPage?.AbsoluteUri ?? "";
        facade.adMobAppID = "cotton-candy-desktop";
        facade.interstitalAdMobId = "interstitial-home";
        facade.videoAdMobId = "rewarded-unlock";
        facade.videoAdsGameId = "cotton-candy-desktop";
        scene.CreateObject("Shop").AddComponent<Shop>();
        Curtain.Build(scene);
        Ui.MainCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "splash/background", Vector2.Zero);
        Ui.BlockAll(canvas);
        var loader = scene.CreateObject("IntroLoading");
        loader.AddComponent<IntroLoading>();
        loader.AddComponent<BootLoader>();
    }
}

/// <summary>
/// The first scene's content: it creates the sound manager (with the sounds made so far; the rest
/// join it when ready, so the splash never waits for the synthesis), lets it start (it keeps
/// itself across loads), and opens the splash screen. The sounds start once the first picture is
/// up: their reading would take the thread pool's start and a core from the first frame.
/// </summary>
public sealed class BootLoader : Component
{
    private bool _loaded;

    // Made while the scene is built, so the sound manager starts in the very first frame (before
    // the frame steps) and the splash can follow at the end of that frame, not one frame later.
    protected override void Awake()
    {
        var sounds = GameSounds.Started;
        var manager = SoundRig.Build(SceneObject.Scene, sounds is { IsCompletedSuccessfully: true } ? sounds.Result : null);
        if (sounds is null) manager.SceneObject.AddComponent<LateSounds>().StartAfterFirstFrame();
        else if (!sounds.IsCompletedSuccessfully) manager.SceneObject.AddComponent<LateSounds>().Wait(sounds);
    }

    protected override void Update()
    {
        // the sound manager has started and moved to the kept scene by now
        if (_loaded) return;
        _loaded = true;
        if (GameApp.StartSceneOverride is { } start) SceneManager.LoadScene(start);
        else GetComponent<IntroLoading>()?.LoadSpashScreen();
    }
}

/// <summary>
/// Gives the sound manager's sources their clips once the synthesis is done, and starts the
/// music then if it is on; until then the game plays silently.
/// </summary>
public sealed class LateSounds : Component
{
    private Task<IReadOnlyDictionary<string, AudioClip>>? _sounds;
    private bool _startAfterFirstFrame;

    public void Wait(Task<IReadOnlyDictionary<string, AudioClip>> sounds) => _sounds = sounds;

    /// <summary>Starts the sounds (if nothing else has by then) in the frame after the first, and waits for them.</summary>
    public void StartAfterFirstFrame() => _startAfterFirstFrame = true;

    protected override void Update()
    {
        if (_startAfterFirstFrame && Time.FrameCount > 1)
        {
            _startAfterFirstFrame = false;
            _sounds = GameSounds.Start();
        }
        if (_sounds is not { IsCompleted: true } sounds) return;
        _sounds = null;
        Enabled = false;
        if (!sounds.IsCompletedSuccessfully)
        {
            Services.Log.Warning($"The game's sounds could not be made; playing silently ({sounds.Exception?.GetBaseException().Message})");
            return;
        }
        var clips = sounds.Result;
        foreach (var source in SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
            if (clips.TryGetValue(source.SceneObject.Name, out var clip)) source.Clip = clip;
        if (SoundManager.musicOn == 1) GetComponent<SoundManager>()?.Play_Music();
    }
}
