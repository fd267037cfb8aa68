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
        facade.privacyPolicyLink = Services.Settings.GetString(SettingsKeys.PrivacyPolicyAddress, GameApp.DefaultPrivacyPolicyAddress);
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
/// The first scene's content: once the sounds are made it creates the sound manager, lets it
/// start (it keeps itself across loads), and opens the splash screen.
/// </summary>
public sealed class BootLoader : Component
{
    private int _state;

    protected override void Update()
    {
        switch (_state)
        {
            case 0:
                var sounds = GameSounds.Start();
                if (!sounds.IsCompleted) return;
                IReadOnlyDictionary<string, AudioClip>? clips = null;
                if (sounds.IsCompletedSuccessfully) clips = sounds.Result;
                else Services.Log.Warning($"The game's sounds could not be made; playing silently ({sounds.Exception?.GetBaseException().Message})");
                SoundRig.Build(SceneObject.Scene, clips);
                _state = 1;
                break;
            case 1:
                // one frame later the sound manager has started and moved to the kept scene
                _state = 2;
                if (GameApp.StartSceneOverride is { } start) SceneManager.LoadScene(start);
                else GetComponent<IntroLoading>()?.LoadSpashScreen();
                break;
        }
    }
}
