/*
 * Copies the two stored switches into SoundManager's static fields when the panel starts, then on
 * a toggle flips one, applies it to the manager if there is one, updates the off marker and saves
 * both values. The order of steps inside a toggle matters, because the manager's methods test the
 * switches themselves.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>A settings panel's two toggles: sound effects and music, each with an off marker.</summary>
public class SoundSettings : Component
{
    protected override void Start() => InitialiseSoundSettings();

    public void InitialiseSoundSettings()
    {
        var store = Services.Settings;
        SoundManager.musicOn = store.GetInt(SettingsKeys.MusicOn, 1);
        SoundManager.soundOn = store.GetInt(SettingsKeys.SoundOn, 1);
        SetMarker("SoundOnOff", SoundManager.soundOn == 0);
        SetMarker("MusicOnOff", SoundManager.musicOn == 0);
    }

    public void SoundOnOff()
    {
        var sm = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            SoundManager.soundOn = 0;
            sm?.MuteAllSounds();
            SetMarker("SoundOnOff", true);
        }
        else
        {
            // The switch and the unmute come before the click, which plays only at soundOn 1, so
            // turning sound on is heard and turning it off is silent.
            SoundManager.soundOn = 1;
            sm?.UnmuteAllSounds();
            sm?.Play_ButtonClick();
            SetMarker("SoundOnOff", false);
        }
        SaveSwitches();
    }

    public void MusicOnOff()
    {
        var sm = SoundManager.Instance;
        sm?.Play_ButtonClick();
        if (SoundManager.musicOn == 1)
        {
            // Stop_Music returns at once unless musicOn is 1, so the fade has to start before the
            // switch is cleared.
            sm?.Stop_Music();
            SoundManager.musicOn = 0;
            SetMarker("MusicOnOff", true);
        }
        else
        {
            SoundManager.musicOn = 1;
            sm?.Play_Music();
            SetMarker("MusicOnOff", false);
        }
        SaveSwitches();
    }

    private static void SaveSwitches()
    {
        var store = Services.Settings;
        store.SetInt(SettingsKeys.SoundOn, SoundManager.soundOn);
        store.SetInt(SettingsKeys.MusicOn, SoundManager.musicOn);
        store.Save();
    }

    private static void SetMarker(string name, bool shown)
    {
        var image = Services.Find(name)?.GetComponent<Image>();
        if (image is not null) image.Enabled = shown;
    }
}
