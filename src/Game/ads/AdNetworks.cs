namespace CottonCandy.Game;

/// <summary>An ad request: no targeting, no keywords; usable for any number of loads.</summary>
public sealed class AdRequest
{
    internal AdRequest() { }
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class RewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A full-screen interstitial of the interstitial/rewarded network.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The interstitial/rewarded network's rewarded video (one object per process).</summary>
public interface IRewardBasedVideoAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdStarted;
    event EventHandler<RewardEventArgs>? OnAdRewarded;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The network that serves interstitials and rewarded videos.</summary>
public interface IInterstitialRewardedNetwork
{
    void Initialize(string appId);
    IRewardBasedVideoAd GetRewardBasedVideo();
    IInterstitialAd CreateInterstitial(string adUnitId);
    AdRequest BuildRequest();
}

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>The network that serves rewarded videos by placement.</summary>
public interface IVideoAdNetwork
{
    void Initialize(string gameId);
    bool IsReady(string placementId);
    void Show(string placementId, Action<ShowResult> resultCallback);
}

/// <summary>The two networks the game talks to; the desktop build installs simulated ones.</summary>
public static class AdNetworks
{
    public static IInterstitialRewardedNetwork? InterstitialRewarded { get; set; }
    public static IVideoAdNetwork? Video { get; set; }
}
