/*
 * Requests ads from both networks on Start, then shows them on demand and routes each outcome. The
 * interstitial and the rewarded video of the first network are held as objects with their
 * requests, so that closing one can load the next with the same request. A video request enters at
 * IsVideoRewardAvailable, tries the placement network first and the rewarded object second, and
 * ends in VideoRewarded or VideoRewardNotReady. Network events and result callbacks drive
 * everything after a show. AdNetworks.InterstitialRewarded has to be set before Start runs,
 * because its ad objects are fetched only there.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The game's single entry to its two ad networks: an interstitial when a game scene is left,
/// and a rewarded video when the child asks to unlock an item. The outcome of a video goes to
/// the reward relay <see cref="Shop"/>.
/// </summary>
public class AdsManager : Component
{
    public string privacyPolicyLink = "";
    public string adMobAppID = "";
    public string interstitalAdMobId = "";
    public string videoAdMobId = "";
    private IInterstitialAd? interstitialAdMob;
    private IRewardBasedVideoAd? rewardBasedAdMobVideo;
    /// <summary>
    /// Both requests are kept after the first load because an AdRequest can be used for any number
    /// of loads.
    /// </summary>
    private AdRequest? requestAdMobInterstitial;
    private AdRequest? AdMobVideoRequest;
    public string videoAdsGameId = "";
    public string videoAdsPlacementId = "rewardedVideo";
    private static AdsManager? instance;

    /// <summary>
    /// Read from AdNetworks at each use, so null simply means that no such network is installed and
    /// the calls below do nothing.
    /// </summary>
    private IInterstitialRewardedNetwork? Network => AdNetworks.InterstitialRewarded;
    private IVideoAdNetwork? VideoAds => AdNetworks.Video;

    /// <summary>
    /// The cached component is looked up again once it is no longer alive. The result is null when
    /// no engine is running or no AdsManager is found, so callers use a null-conditional call.
    /// </summary>
    public static AdsManager? Instance
    {
        get
        {
            if (!Alive(instance)) instance = Engine.HasCurrent ? Engine.Current.FindObjectOfType<AdsManager>() : null;
            return instance;
        }
    }

    protected override void Awake()
    {
        SceneObject.Name = nameof(AdsManager);
        // The object has to outlive the scene because it holds the loaded ads and the event
        // subscriptions.
        SceneObject.KeepAcrossLoads();
    }

    protected override void Start() => InitializeAds();

    private void InitializeAds()
    {
        if (Network is { } network)
        {
            // The network is initialized before any ad object is taken from it;
            // RequestInterstitial further down relies on this too.
            network.Initialize(adMobAppID);
            rewardBasedAdMobVideo = network.GetRewardBasedVideo();
            RequestRewardedVideo();
        }
        VideoAds?.Initialize(videoAdsGameId);
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        if (Network is not { } network) return;
        interstitialAdMob = network.CreateInterstitial(interstitalAdMobId);
        // Handlers are attached before LoadAd so that no outcome of the load can be missed.
        interstitialAdMob.OnAdLoaded += HandleOnAdLoaded;
        interstitialAdMob.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAdMob.OnAdOpening += HandleOnAdOpened;
        interstitialAdMob.OnAdClosed += HandleOnAdClosed;
        interstitialAdMob.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        requestAdMobInterstitial = network.BuildRequest();
        interstitialAdMob.LoadAd(requestAdMobInterstitial);
    }

    private void RequestRewardedVideo()
    {
        // Runs after InitializeAds has fetched the rewarded object. It subscribes on every call,
        // so a second call would make each event, the reward included, arrive twice; later loads
        // call LoadAd directly instead.
        if (rewardBasedAdMobVideo is null || Network is null) return;
        rewardBasedAdMobVideo.OnAdLoaded += HandleRewardBasedVideoLoadedAdMob;
        rewardBasedAdMobVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoadAdMob;
        rewardBasedAdMobVideo.OnAdOpening += HandleRewardBasedVideoOpenedAdMob;
        rewardBasedAdMobVideo.OnAdStarted += HandleRewardBasedVideoStartedAdMob;
        rewardBasedAdMobVideo.OnAdRewarded += HandleRewardBasedVideoRewardedAdMob;
        rewardBasedAdMobVideo.OnAdClosed += HandleRewardBasedVideoClosedAdMob;
        rewardBasedAdMobVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplicationAdMob;
        AdMobVideoRequest = Network.BuildRequest();
        rewardBasedAdMobVideo.LoadAd(AdMobVideoRequest, videoAdMobId);
    }

    /// <summary>
    /// The rewarded object exists once per process and can outlive this component. Without
    /// detaching, it would keep this component referenced and go on calling its handlers. Each
    /// subscription made in RequestRewardedVideo needs its counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (rewardBasedAdMobVideo is not null)
        {
            rewardBasedAdMobVideo.OnAdLoaded -= HandleRewardBasedVideoLoadedAdMob;
            rewardBasedAdMobVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoadAdMob;
            rewardBasedAdMobVideo.OnAdOpening -= HandleRewardBasedVideoOpenedAdMob;
            rewardBasedAdMobVideo.OnAdStarted -= HandleRewardBasedVideoStartedAdMob;
            rewardBasedAdMobVideo.OnAdRewarded -= HandleRewardBasedVideoRewardedAdMob;
            rewardBasedAdMobVideo.OnAdClosed -= HandleRewardBasedVideoClosedAdMob;
            rewardBasedAdMobVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplicationAdMob;
        }
    }

    // ---------- interstitial ----------

    public void ShowAdMob()
    {
        // Shows the interstitial only if it is already loaded. Otherwise this call starts a load
        // and shows nothing; the ad serves a later call. This is also how loading resumes after a
        // failure, since the failure handler only logs.
        if (interstitialAdMob is null) return;
        if (interstitialAdMob.IsLoaded()) interstitialAdMob.Show();
        else if (requestAdMobInterstitial is not null) interstitialAdMob.LoadAd(requestAdMobInterstitial);
    }

    public void ShowInterstitial() => ShowAdMob();

    private void HandleOnAdLoaded(object? sender, EventArgs args) => Services.Log.Info("HandleAdLoaded event received");

    private void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Services.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    private void HandleOnAdOpened(object? sender, EventArgs args) => Services.Log.Info("HandleAdOpened event received");

    private void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Services.Log.Info("HandleAdClosed event received");
        // A shown interstitial is used up (the simulated one clears its loaded flag in Show), so
        // the next is loaded as soon as this one closes.
        if (requestAdMobInterstitial is not null) interstitialAdMob?.LoadAd(requestAdMobInterstitial);
    }

    private void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Services.Log.Info("HandleAdLeftApplication event received");

    // ---------- rewarded video ----------

    public void IsVideoRewardAvailable()
    {
        // Despite its name this is an action, not a query: it starts the video at once or tells
        // the player there is none. Shop.WatchVideo calls it.
        Services.Log.Info("Is video reward available?");
        if (isVideoAvaiable())
        {
            Services.Log.Info("Video reward is available!");
            VideoRewardIsReady();
        }
        else
        {
            Services.Log.Info("Video reward is not available!");
            VideoRewardNotReady();
        }
    }

    private bool isVideoAvaiable()
    {
        Services.Log.Info("isVideoAvailable");
        // Comparing with true makes a missing network count as not ready.
        if (VideoAds?.IsReady(videoAdsPlacementId) == true) return true;
        return rewardBasedAdMobVideo?.IsLoaded() == true;
    }

    private void VideoRewardIsReady()
    {
        Services.Log.Info("VIDEO IS READY");
        ShowVideoReward();
    }

    public void ShowVideoReward()
    {
        // Readiness is tested again because this method is public and can be reached without the
        // check above. The order matches isVideoAvaiable: the placement network wins when both
        // have a video.
        if (VideoAds?.IsReady(videoAdsPlacementId) == true) VideoAdsShowVideo();
        else if (rewardBasedAdMobVideo?.IsLoaded() == true) AdMobShowVideo();
        else VideoRewardNotReady();
    }

    private void VideoAdsShowVideo() => VideoAds?.Show(videoAdsPlacementId, HandleShowResultVideoAds);

    private void AdMobShowVideo() => rewardBasedAdMobVideo?.Show();

    private void HandleShowResultVideoAds(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Services.Log.Info("Video completed - Offer a reward to the player");
                VideoRewarded();
                // Initializing again prepares the next video: the simulated network clears its
                // ready flag in Show and sets it only some time after Initialize.
                VideoAds?.Initialize(videoAdsGameId);
                break;
            // A video closed early brings neither a reward nor the unavailable message.
            case ShowResult.Skipped:
                Services.Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Failed:
                Services.Log.Error("Video failed to show");
                VideoRewardNotReady();
                break;
        }
    }

    private void VideoRewardNotReady()
    {
        Services.Log.Info("VIDEO IS NOT READY");
        var menu = Services.Find("Canvas")?.GetComponent<MenuManager>();
        // Without a MenuManager on the Canvas only the log line remains. Shop's error method looks
        // up the same menu, so returning before it loses nothing.
        if (menu is null) return;
        menu.ShowPopUpMessageTitleText("Sorry");
        menu.ShowPopUpMessageCustomMessageText("Video is currently unavailable, please try again later");
        Shop.Instance?.FinishWatchingVideoError();
    }

    /// <summary>
    /// Both networks' successes meet here, and Shop passes the unlock on. Nothing is checked at
    /// this point, so call it only once a video has earned its reward.
    /// </summary>
    public void VideoRewarded()
    {
        Services.Log.Info("REWARDED ");
        Shop.Instance?.FinishWatchingVideo();
    }

    private void HandleRewardBasedVideoLoadedAdMob(object? sender, EventArgs args) =>
        Services.Log.Info("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoadAdMob(object? sender, AdFailedToLoadEventArgs args)
    {
        Services.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        // A background load that fails while nobody asked for a video says nothing to the child:
        // the not-available message belongs to a request, and a request that finds no video
        // already shows it.
    }

    private void HandleRewardBasedVideoOpenedAdMob(object? sender, EventArgs args) =>
        Services.Log.Info("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStartedAdMob(object? sender, EventArgs args) =>
        Services.Log.Info("HandleRewardBasedVideoStarted event received");

    private void HandleRewardBasedVideoRewardedAdMob(object? sender, RewardEventArgs args)
    {
        // Amount and type are only logged, never used to size the reward; the simulated video's
        // ("unlock", 1) gives "1 unlock". The invariant culture keeps the number's format
        // independent of the device language.
        Services.Log.Info("HandleRewardBasedVideoRewarded event received for " +
                          args.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + args.Type);
        VideoRewarded();
    }

    private void HandleRewardBasedVideoClosedAdMob(object? sender, EventArgs args)
    {
        Services.Log.Info("HandleRewardBasedVideoClosed event received");
        // Closing loads the next video whether or not a reward was earned, since the simulated
        // video raises this event in both cases.
        if (AdMobVideoRequest is not null) rewardBasedAdMobVideo?.LoadAd(AdMobVideoRequest, videoAdMobId);
    }

    private void HandleRewardBasedVideoLeftApplicationAdMob(object? sender, EventArgs args) =>
        Services.Log.Info("HandleRewardBasedVideoLeftApplication event received");

    /// <summary>
    /// Drops the cached component, so the next read of Instance searches again.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
