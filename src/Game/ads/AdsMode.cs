namespace CottonCandy.Game;

/// <summary>How the simulated ad networks behave (the desktop has no real one).</summary>
public enum AdsMode
{
    /// <summary>Interstitials and rewarded videos are available.</summary>
    Ready,
    /// <summary>Interstitials are available, rewarded videos are not.</summary>
    InterstitialOnly,
    /// <summary>Nothing is available.</summary>
    None,
    /// <summary>Every request fails.</summary>
    Fail,
}
