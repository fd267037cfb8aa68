/*
 * Plays the music and the effects behind two switches held as static ints, so the settings panel
 * can read and flip them even when no manager exists. Start loads both switches from the settings
 * store and applies them to the sources. Button clicks and general effects test the sound switch
 * at the moment of the call, while popup sounds and the music fade run as sequences that finish
 * later. Other code reaches the component through Instance, which may be null.
 */
using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Owns the music loop and every sound effect, keeps the two switches (effects, music), plays
/// effects only while sound is on, and mutes or unmutes all of its sources at once.
/// The sources sit on the direct children of its object. It lives for the whole run.
/// </summary>
public class SoundManager : Component
{
    /// <summary>
    /// Both switches hold 1 for on and 0 for off, the same ints the store keeps; the play methods
    /// test for exactly 1.
    /// </summary>
    public static int musicOn = 1;
    public static int soundOn = 1;
    private static SoundManager? instance;

    public AudioSource? gameplayMusic;
    public AudioSource? ButtonClick;
    public AudioSource? PopUpShow;
    public AudioSource? PopUpHide;
    public AudioSource? SelectStick;
    public AudioSource? SelectFlavor;
    public AudioSource? SelectDecoration;
    public AudioSource? ShowShelf;
    public AudioSource? MenuHide;
    public AudioSource? CottonMachine;
    public AudioSource? EatingCompleted;
    public AudioSource? InsertSugar;
    public AudioSource? Bite;
    public AudioSource? MachineOn;
    public AudioSource? CottonDone;
    public AudioSource? Coins;
    public AudioSource? UnlockedDecoration;
    public AudioSource? ShowDecorationMenu;
    public AudioSource? HideDecorationMenu;
    private float OriginalMusicVolume;

    public static SoundManager? Instance
    {
        get
        {
            // A cached manager that is no longer alive is looked up again; with no current engine
            // the result is null, hence the ?. at the callers.
            if (!Alive(instance)) instance = Engine.HasCurrent ? Engine.Current.FindObjectOfType<SoundManager>() : null;
            return instance;
        }
    }

    protected override void Start()
    {
        // Read before any fade can lower it; Play_Music and FadeOut both go back to this volume.
        OriginalMusicVolume = gameplayMusic?.Volume ?? 1f;
        SceneObject.KeepAcrossLoads();
        var store = Services.Settings;
        if (store.HasKey(SettingsKeys.SoundOn))
        {
            soundOn = store.GetInt(SettingsKeys.SoundOn, 1);
            if (soundOn == 0) MuteAllSounds(); else UnmuteAllSounds();
        }
        else
        {
            // With no stored value, SetSound writes 1, so the key exists from then on.
            SetSound(true);
        }
        musicOn = store.GetInt(SettingsKeys.MusicOn, 1);
        if (musicOn == 1) Play_Music(); else Stop_Music();
        Services.App.KeepScreenAwake(true);
    }

    public void SetSound(bool bEnabled)
    {
        int value = bEnabled ? 1 : 0;
        Services.Settings.SetInt(SettingsKeys.SoundOn, value);
        if (bEnabled) UnmuteAllSounds(); else MuteAllSounds();
        soundOn = value;
    }

    public void Play_ButtonClick()
    {
        if (ButtonClick?.Clip is not null && soundOn == 1) ButtonClick.Play();
    }

    public void Play_Music()
    {
        if (gameplayMusic?.Clip is null || musicOn != 1 || gameplayMusic.IsPlaying) return;
        gameplayMusic.Volume = OriginalMusicVolume;
        gameplayMusic.Play();
    }

    public void Stop_Music()
    {
        if (gameplayMusic?.Clip is null || musicOn != 1) return;
        StartSequence(FadeOut(gameplayMusic, 0.1f));
    }

    public void Play_PopUpShow(float time)
    {
        // The switch is tested before the wait and not again in PlayClip: if sound goes off
        // meanwhile, the clip still starts and only the mute on its source silences it.
        if (PopUpShow?.Clip is not null && soundOn == 1) StartSequence(PlayClip(PopUpShow, time));
    }

    public void Play_PopUpHide(float time)
    {
        if (PopUpHide?.Clip is not null && soundOn == 1) StartSequence(PlayClip(PopUpHide, time));
    }

    public void MuteAllSounds() => SetMuteOnChildren(true);
    public void UnmuteAllSounds() => SetMuteOnChildren(false);

    private void SetMuteOnChildren(bool mute)
    {
        foreach (var child in SceneObject.Children)
        {
            var source = child.GetComponent<AudioSource>();
            if (source is not null) source.Mute = mute;
        }
    }

    public void Play_Sound(AudioSource? sound)
    {
        if (sound is null) return;
        if (!sound.IsPlaying && soundOn == 1) sound.Play();
    }

    public void StopAndPlay_Sound(AudioSource? sound)
    {
        if (sound is null) return;
        // Stops a running sound even when the switch is off; when it is on, quick repeats such as
        // bites restart the clip instead of being dropped as in Play_Sound.
        if (sound.IsPlaying) sound.Stop();
        if (soundOn == 1) sound.Play();
    }

    public void Stop_Sound(AudioSource? sound)
    {
        if (sound is not null && sound.IsPlaying) sound.Stop();
    }

    private IEnumerator PlayClip(AudioSource Clip, float time)
    {
        yield return new WaitSeconds(time);
        Clip.Play();
    }

    /// <summary>
    /// The time argument is the volume taken off per step, not seconds: from 1 with 0.1, the volume
    /// reaches about 0 in ten steps and the source stops.
    /// </summary>
    private IEnumerator FadeOut(AudioSource sound, float time)
    {
        float restore = sound.Volume;
        // A second fade begun during a first would read a half-lowered volume, so music gets its
        // recorded volume back instead.
        if (gameplayMusic is not null && sound.SceneObject.Name == gameplayMusic.SceneObject.Name) restore = OriginalMusicVolume;
        while (sound.Volume > 0.05f)
        {
            sound.Volume = Math.Max(0f, sound.Volume - time);
            yield return null;
        }
        sound.Stop();
        sound.Volume = restore;
    }

    /// <summary>Back to a fresh process's switches (tests run many games in one process).</summary>
    internal static void ResetStatics()
    {
        musicOn = 1;
        soundOn = 1;
        instance = null;
    }
}
