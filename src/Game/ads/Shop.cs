using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The relay of an unlock by video: asks the ad facade for a video and, when the reward is
/// earned, tells the workshop to unlock the chosen item. Creating it loads the unlock lists.
/// </summary>
public class Shop : Component
{
    public static Shop? Instance;

    protected override void Awake()
    {
        if (Alive(Instance) && Instance != this) SceneObject.Destroy();
        else
        {
            Instance = this;
            SceneObject.KeepAcrossLoads();
        }
        GameData.Init();
    }

    public void WatchVideo() => AdsManager.Instance?.IsVideoRewardAvailable();

    public void FinishWatchingVideo()
    {
        if (SceneManager.ActiveSceneName == "Gameplay")
            Camera.Main?.SceneObject.SendMessage("EndWatchingVideo", null, requireReceiver: true);
        var sm = SoundManager.Instance;
        if (sm is not null)
        {
            sm.Stop_Sound(sm.Coins);
            sm.Play_Sound(sm.Coins);
        }
    }

    public void FinishWatchingVideoError()
    {
        var menu = Services.Find("Canvas")?.GetComponent<MenuManager>();
        if (menu is null) return;
        menu.ShowPopUpDialogTitleText("Video not available");
        menu.ShowPopUpDialogCustomMessageText("Video is not available at this moment. Thank you for understanding.");
    }

    internal static void ResetStatics() => Instance = null;
}
