/*
 * Connects the home screen's buttons to sound settings, scene changes and quitting. On arrival it
 * opens the curtain through LevelTransition, and it leaves through the same curtain. Each
 * transition or sound change blocks clicks at once and then asks BlockClicks for a timed release,
 * in that order.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>The home screen: the sound button, the play button and quitting the game.</summary>
public class HomeScene : Component
{
    public Image? SoundOff;
    public static HomeScene? Instance;

    protected override void Awake()
    {
        Services.Input.MultiTouchEnabled = false;
        Instance = this;
    }

    protected override void Start()
    {
        Services.Input.MultiTouchEnabled = false;
        LevelTransition.Instance?.ShowScene();
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
        // The icon marks silence, so it shows for any stored value other than 1.
        if (SoundOff is not null) SoundOff.Enabled = SoundManager.soundOn != 1;
    }

    /// <summary>
    /// Sound and music flip on their own flags: from 1 and 1, one press stores 0 and 0. The click
    /// is played only when sound comes back on, after unmuting.
    /// </summary>
    public void btnSoundClicked()
    {
        var sm = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            if (SoundOff is not null) SoundOff.Enabled = true;
            SoundManager.soundOn = 0;
            sm?.MuteAllSounds();
        }
        else
        {
            if (SoundOff is not null) SoundOff.Enabled = false;
            SoundManager.soundOn = 1;
            sm?.UnmuteAllSounds();
            sm?.Play_ButtonClick();
        }
        if (SoundManager.musicOn == 1)
        {
            sm?.Stop_Music();
            SoundManager.musicOn = 0;
        }
        else
        {
            SoundManager.musicOn = 1;
            sm?.Play_Music();
        }
        var store = Services.Settings;
        store.SetInt(SettingsKeys.SoundOn, SoundManager.soundOn);
        store.SetInt(SettingsKeys.MusicOn, SoundManager.musicOn);
        store.Save();
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.3f, false);
    }

    public void btnPlayClick() => LeaveFor("Gameplay");

    /// <summary>Opens the album of the candies made so far.</summary>
    public void btnGalleryClicked() => LeaveFor("Gallery");

    /// <summary>
    /// The curtain closes first, and LevelTransition loads the target by way of its pass-through
    /// scene.
    /// </summary>
    private void LeaveFor(string scene)
    {
        SoundManager.Instance?.Play_ButtonClick();
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(scene);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    /// <summary>
    /// The back key reaches this by the text "ExitGame", so the name must match the stack entry.
    /// </summary>
    public void ExitGame() => Services.App.Quit();
}
