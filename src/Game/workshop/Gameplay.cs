using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>The workshop's controller: opens the curtain on arrival and leaves by the home button.</summary>
public class Gameplay : Component
{
    protected override void Start() => StartSequence(Opening());

    private IEnumerator Opening()
    {
        yield return null;
        LevelTransition.Instance?.ShowScene();
    }

    public int stickToUnlock;
    public int flavorToUnlock;

    public void stickWatchDialogYes()
    {
        Services.FindObjectOfType<MenuManager>()?.HideStickWatchAdPopup();
        stickToUnlock = (UnlockDialog.Instance?.itemNo ?? 0) - 1;
        flavorToUnlock = stickToUnlock;
        Shop.Instance?.WatchVideo();
    }

    public void btnHomeClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        GameData.IncrementButtonHomeClickedCount();
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext("HomeScene");
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
        AdsManager.Instance?.ShowAdMob();
    }
}
