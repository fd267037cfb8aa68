using System.Collections;
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The desktop has no ad network, so the game carries gentle, child-friendly stand-ins: the
/// interstitial is a full-screen in-game card with a big close button, a rewarded video is a
/// five-second cartoon with a progress bar. They raise their events on the frame thread, in the
/// networks' order, after realistic load times. The mode decides what is available. Like a
/// network that respects a child, the interstitial keeps a pause (a grown-ups' setting) after the
/// launch and after each break; rewarded videos, which the child asks for, are never held back.
/// </summary>
public sealed class SimulatedAdNetworks
{
    public const float InterstitialLoadSeconds = 1.5f;
    public const float RewardedLoadSeconds = 2.0f;
    public const float VideoNetworkInitSeconds = 1.0f;
    public const float ClipSeconds = 5.0f;

    public AdsMode Mode { get; }
    public SimulatedInterstitialRewardedNetwork InterstitialRewarded { get; }
    public SimulatedVideoNetwork Video { get; }

    /// <summary>The networks behind the game's facade in this run (null before the game is wired).</summary>
    public static SimulatedAdNetworks? Installed { get; private set; }

    /// <param name="breakPause">The pause between breaks instead of the grown-ups' setting (tests, scripted runs).</param>
    public SimulatedAdNetworks(AdsMode mode, TimeSpan? breakPause = null)
    {
        Mode = mode;
        _pauseOverride = breakPause;
        InterstitialRewarded = new SimulatedInterstitialRewardedNetwork(this);
        Video = new SimulatedVideoNetwork(this);
    }

    /// <summary>Minutes between two full-screen breaks when the grown-ups have not chosen.</summary>
    public const int DefaultBreakMinutes = 3;
    public const int MinBreakMinutes = 1, MaxBreakMinutes = 60;

    private double _lastBreakAt; // the launch counts as one, so none comes in the first minutes
    private int? _breakMinutes;
    private readonly TimeSpan? _pauseOverride;

    /// <summary>
    /// Minutes from one full-screen break to the next, and from the launch to the first: the
    /// grown-ups' setting, read once a run; a value out of range is brought into it with a warning.
    /// </summary>
    public int BreakMinutes => _breakMinutes ??= ReadBreakMinutes();

    private static int ReadBreakMinutes()
    {
        var settings = Services.Settings;
        if (!settings.HasKey(SettingsKeys.BreakMinutes)) return DefaultBreakMinutes;
        int stored = settings.GetInt(SettingsKeys.BreakMinutes, DefaultBreakMinutes);
        int kept = Math.Clamp(stored, MinBreakMinutes, MaxBreakMinutes);
        if (kept != stored)
            Services.Log.Warning($"The stored break pause of {stored} minutes is outside {MinBreakMinutes} to {MaxBreakMinutes}; using {kept}");
        return kept;
    }

    private static double Now => Services.Engine.Time.RealTimeSinceStart;

    /// <summary>When the next interstitial may be loaded, in the run's real seconds: a pause after the
    /// launch and after every break shown, so breaks never come close together.</summary>
    public double NextBreakAt => _lastBreakAt + PauseSeconds;

    /// <summary>The pause in seconds: the grown-ups' minutes, unless the run was given its own.</summary>
    public double PauseSeconds => _pauseOverride is { } own ? Math.Max(0, own.TotalSeconds) : BreakMinutes * 60.0;

    internal void BreakShown() => _lastBreakAt = Now;

    /// <summary>The minutes a grown-up chose on the information card: kept with the settings, and the
    /// next break comes that long after the last one.</summary>
    public int SetBreakMinutes(int minutes)
    {
        int kept = Math.Clamp(minutes, MinBreakMinutes, MaxBreakMinutes);
        _breakMinutes = kept;
        Services.Settings.SetInt(SettingsKeys.BreakMinutes, kept);
        Services.Settings.Save();
        Services.Log.Info($"Full-screen breaks now come at most every {kept} minutes");
        return kept;
    }

    /// <summary>The choices the information card steps through.</summary>
    public static readonly int[] BreakSteps = { 1, 2, 3, 5, 10, 15, 20, 30, 45, 60 };

    /// <summary>The next choice up (+1) or down (−1) from the minutes now.</summary>
    public static int StepBreakMinutes(int minutes, int direction)
    {
        if (direction > 0)
        {
            foreach (int m in BreakSteps) if (m > minutes) return m;
            return MaxBreakMinutes;
        }
        for (int i = BreakSteps.Length - 1; i >= 0; i--) if (BreakSteps[i] < minutes) return BreakSteps[i];
        return MinBreakMinutes;
    }

    /// <summary>
    /// An interstitial load: it takes its load time, and completes no sooner than the pause
    /// allows. A load still on its way when a break is shown waits for the new pause.
    /// </summary>
    internal void LoadInterstitial(Action loaded, Action<AdFailedToLoadEventArgs> failed)
    {
        if (Mode == AdsMode.None)
        {
            AdStage.Get().After(InterstitialLoadSeconds, () => failed(new AdFailedToLoadEventArgs("No fill")));
            return;
        }
        void Arrive()
        {
            double wait = NextBreakAt - Now;
            if (wait > 1e-6) AdStage.Get().After((float)wait, Arrive);
            else loaded();
        }
        AdStage.Get().After(InterstitialLoadSeconds, Arrive);
    }

    /// <summary>A load that answers after its time: loaded, or "No fill" when nothing is on offer.</summary>
    internal void Load(float seconds, Action loaded, Action<AdFailedToLoadEventArgs> failed) =>
        AdStage.Get().After(seconds, () =>
        {
            if (Mode == AdsMode.None) failed(new AdFailedToLoadEventArgs("No fill"));
            else loaded();
        });

    /// <summary>Puts these networks behind the game's ad facade.</summary>
    public void Install()
    {
        AdNetworks.InterstitialRewarded = InterstitialRewarded;
        AdNetworks.Video = Video;
        Installed = this;
    }
}

public sealed class SimulatedInterstitialRewardedNetwork(SimulatedAdNetworks owner) : IInterstitialRewardedNetwork
{
    private SimulatedRewardedVideo? _video;

    public void Initialize(string appId) { }

    public IRewardBasedVideoAd GetRewardBasedVideo() => _video ??= new SimulatedRewardedVideo(owner);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitial(owner);

    public AdRequest BuildRequest() => new();
}

public sealed class SimulatedInterstitial(SimulatedAdNetworks owner) : IInterstitialAd
{
    private bool _loaded;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    // The stand-ins never leave the game, so this event is never raised.
    public event EventHandler? OnAdLeavingApplication { add { } remove { } }

    public int LoadsStarted { get; private set; }

    public void LoadAd(AdRequest request)
    {
        LoadsStarted++;
        owner.LoadInterstitial(
            () => { _loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            e => OnAdFailedToLoad?.Invoke(this, e));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        owner.BreakShown();
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        AdStage.Get().ShowCard(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}

public sealed class SimulatedRewardedVideo(SimulatedAdNetworks owner) : IRewardBasedVideoAd
{
    private bool _loaded;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<RewardEventArgs>? OnAdRewarded;
    public event EventHandler? OnAdClosed;
    // The stand-ins never leave the game, so this event is never raised.
    public event EventHandler? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request, string adUnitId) =>
        owner.Load(SimulatedAdNetworks.RewardedLoadSeconds,
            () => { _loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); },
            e => OnAdFailedToLoad?.Invoke(this, e));

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        AdStage.Get().PlayClip(
            started: () => OnAdStarted?.Invoke(this, EventArgs.Empty),
            finished: () => OnAdRewarded?.Invoke(this, new RewardEventArgs("unlock", 1)),
            closed: _ => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}

public sealed class SimulatedVideoNetwork(SimulatedAdNetworks owner) : IVideoAdNetwork
{
    private bool _ready;

    public void Initialize(string gameId)
    {
        if (owner.Mode is AdsMode.None or AdsMode.InterstitialOnly) return;
        AdStage.Get().After(SimulatedAdNetworks.VideoNetworkInitSeconds, () => _ready = true);
    }

    public bool IsReady(string placementId) => _ready && placementId.Length > 0;

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        if (owner.Mode == AdsMode.Fail)
        {
            AdStage.Get().After(0.3f, () => resultCallback(ShowResult.Failed));
            return;
        }
        if (!_ready)
        {
            AdStage.Get().After(0f, () => resultCallback(ShowResult.Failed));
            return;
        }
        _ready = false;
        AdStage.Get().PlayClip(started: () => { }, finished: () => { },
            closed: watchedToEnd => resultCallback(watchedToEnd ? ShowResult.Finished : ShowResult.Skipped));
    }
}

/// <summary>
/// Where the stand-in ads appear: a canvas above every scene (below the curtain), kept across
/// scene loads, and the clock their load times run on.
/// </summary>
public sealed class AdStage : Component
{
    public const int SortOrder = 900;
    private SceneObject? _overlay;

    public static AdStage Get()
    {
        var stage = Services.FindObjectOfType<AdStage>();
        if (stage is not null) return stage;
        var scene = Services.Engine.ActiveScene ?? throw new InvalidOperationException("no scene to put the ad stage in");
        var root = Ui.Canvas(scene, "AdScreen", SortOrder);
        root.KeepAcrossLoads();
        return root.AddComponent<AdStage>();
    }

    private Action? _backKey;

    /// <summary>Whether a card or a clip covers the screen now.</summary>
    public bool Showing => SceneObject.Alive(_overlay);

    /// <summary>Whether any stand-in ad covers the screen (the back key then closes it).</summary>
    public static bool IsShowing => Services.FindObjectOfType<AdStage>() is { Showing: true };

    protected override void Update()
    {
        if (Showing && Services.Input.KeyDown(InputSystem.BackKey)) _backKey?.Invoke();
    }

    public void After(float seconds, Action action) => StartSequence(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    private SceneObject NewOverlay(string name)
    {
        if (SceneObject.Alive(_overlay)) _overlay!.Destroy();
        var o = Ui.Node(SceneObject, name, stretch: true);
        Ui.Fill(o, "Dim", Color.FromHex("#3A2340").WithAlpha(0.78f), hits: true);
        _overlay = o;
        return o;
    }

    /// <summary>The interstitial: a friendly full-screen card that the child closes with a big button.</summary>
    public void ShowCard(Action closed)
    {
        var o = NewOverlay("InterstitialCard");
        var card = Ui.Image(o, "Card", "ads/card_background", new Vector2(0, 60));
        card.SceneObject.AddComponent<PopIn>().Duration = 0.45f;
        bool done = false;
        void Close()
        {
            if (done) return;
            done = true;
            SoundManager.Instance?.Play_ButtonClick();
            o.Destroy();
            closed();
        }
        _backKey = Close;
        var closeButton = Ui.Button(o, "ButtonClose", "ui/button_round_mint", new Vector2(0, -780), Close, icon: "icon/close", size: new Vector2(200, 200)).SceneObject;
        closeButton.Find("Icon")!.Size = new Vector2(130, 130);
    }

    /// <summary>
    /// The rewarded video: a short cartoon with a progress bar and a close button. Watching to the
    /// end calls <paramref name="finished"/>; <paramref name="closed"/> says whether it was watched to the end.
    /// </summary>
    public void PlayClip(Action started, Action finished, Action<bool> closed)
    {
        var o = NewOverlay("RewardedVideo");
        // The TV frame's screen is a hole: a sky goes behind it and the cartoon plays in between.
        var tv = Ui.Node(o, "Tv", new Vector2(0, 120), new Vector2(960, 720));
        tv.AddComponent<PopIn>().Duration = 0.4f;
        var sky = Ui.Fill(tv, "Sky", Color.FromHex("#BFE6FF"), stretch: false);
        sky.SceneObject.Size = new Vector2(830, 540);
        sky.SceneObject.LocalPosition = new Vector3(0, 31, 0);
        var ground = Ui.Fill(tv, "Meadow", Color.FromHex("#BDEFD6"), stretch: false);
        ground.SceneObject.Size = new Vector2(830, 150);
        ground.SceneObject.LocalPosition = new Vector3(0, -165, 0);
        var screen = Ui.Node(tv, "Screen", new Vector2(0, 20), new Vector2(760, 520));
        var actor = Ui.Image(screen, "Actor", "ads/clip_cloud_1", Vector2.Zero);
        actor.SceneObject.Size *= 1.35f;
        Ui.Image(tv, "Frame", "ads/video_frame", Vector2.Zero);
        Ui.Text(o, "Caption", "Cartoon time!", Ui.TitleStyle, new Vector2(0, 620), new Vector2(900, 160));
        var bar = Ui.Image(o, "ProgressFrame", "ads/progress_frame", new Vector2(0, -380));
        var fill = Ui.Image(bar.SceneObject, "ProgressFill", "ads/progress_fill", Vector2.Zero);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var clip = o.AddComponent<RewardedClip>();
        clip.Actor = actor;
        clip.Fill = fill;
        clip.Finished = finished;
        clip.Closed = watched =>
        {
            o.Destroy();
            closed(watched);
        };
        Ui.Button(o, "ButtonClose", "ui/button_round_pink", new Vector2(400, 760), clip.CloseEarly, icon: "icon/close");
        _backKey = clip.CloseEarly;
        started();
    }
}

/// <summary>The five-second cartoon: a bouncing cloud friend, sparkles and a filling bar.</summary>
public sealed class RewardedClip : Component
{
    public Image? Actor;
    public Image? Fill;
    public Action? Finished;
    public Action<bool>? Closed;
    private float _t;
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / SimulatedAdNetworks.ClipSeconds, 0f, 1f);
        if (Fill is not null) Fill.FillAmount = k;
        if (Actor is not null)
        {
            int pose = 1 + (int)(_t / 0.45f) % 4;
            Actor.Sprite = GameArt.Sprite($"ads/clip_cloud_{pose}");
            float hop = MathF.Abs(MathF.Sin(_t * MathF.PI * 1.6f));
            Actor.SceneObject.LocalPosition = new Vector3(MathF.Sin(_t * 1.3f) * 170f, -120f + hop * 170f, 0);
            float squash = 1f + 0.08f * MathF.Cos(_t * MathF.PI * 3.2f);
            Actor.SceneObject.LocalScale = new Vector3(squash, 2f - squash, 1);
        }
        if (k >= 1f)
        {
            _done = true;
            Finished?.Invoke();
            StartSequence(CloseSoon());
        }
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitSeconds(0.6f);
        Closed?.Invoke(true);
    }

    public void CloseEarly()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (_done) return;
        _done = true;
        Closed?.Invoke(false);
    }
}
