/*
 * Checks the sound manager inside a running game: how the stored SoundOn and MusicOn switches
 * decide what plays, and how the play, stop, delay and fade calls behave. A test builds its game
 * with AtHome, which can write a settings file first, then reaches the manager through Sounds and
 * watches its audio sources while simulated time advances. The switches soundOn and musicOn are
 * static, so they are read from the class. Sound off mutes the sources and refuses new effects,
 * whereas music off stops the music source itself, so Mute and IsPlaying are asserted separately.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The prepare callback gets the path of the settings file and runs before the game reads it,
    /// so a test can begin with stored switches; null gives a first run with nothing stored.
    /// </summary>
    private static GameHost AtHome(Action<string>? prepare = null)
    {
        var game = new GameHost(prepareSettings: prepare);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        return game;
    }

    /// <summary>
    /// Looked up at each use, so it follows the current game; it may only be used once AtHome has
    /// run.
    /// </summary>
    private static SoundManager Sounds => SoundManager.Instance!;

    /// <summary>The music's volume as the sound manager's scene sets it.</summary>
    private static readonly float SceneMusicVolume = CottonCandy.Game.Sound.SoundBank.DefaultVolume("gameplayMusic");

    /// <summary>
    /// One source per child of the manager's object, the music included. A child without an
    /// AudioSource would come out as null and break the assertions that read it.
    /// </summary>
    private static AudioSource[] AllSources => Sounds.SceneObject.Children.Select(c => c.GetComponent<AudioSource>()!).ToArray();

    [Fact]
    public void The_first_run_switches_sound_on_in_the_store_and_starts_the_music()
    {
        using var game = AtHome();
        Assert.True(game.Settings.HasKey("SoundOn"));
        Assert.Equal(1, game.Settings.GetInt("SoundOn"));
        Assert.False(game.Settings.HasKey("MusicOn")); // absent counts as on; nothing writes it yet
        Assert.Equal(19, AllSources.Length);
        Assert.All(AllSources, s => Assert.False(s.Mute));
        Assert.True(Sounds.gameplayMusic!.IsPlaying);
        Assert.Equal(SceneMusicVolume, Sounds.gameplayMusic.Volume);
    }

    [Fact]
    public void Stored_sound_off_mutes_every_source_and_starts_no_effect_until_switched_on()
    {
        using var game = AtHome(SettingsFile.With(("SoundOn", 0)));
        Assert.Equal(0, SoundManager.soundOn);
        Assert.All(AllSources, s => Assert.True(s.Mute));
        Assert.True(Sounds.gameplayMusic!.IsPlaying); // music has its own switch; it plays muted

        // These calls cover a plain start, a restart and a delayed start. The 0.2 seconds outlast
        // both 0.05 delays, so an effect that was merely late would be caught too.
        Sounds.Play_ButtonClick();
        Sounds.Play_Sound(Sounds.Coins);
        Sounds.StopAndPlay_Sound(Sounds.Bite);
        Sounds.Play_PopUpShow(0.05f);
        Sounds.Play_PopUpHide(0.05f);
        game.RunSeconds(0.2f);
        Assert.All(AllSources.Where(s => s != Sounds.gameplayMusic), s => Assert.False(s.IsPlaying, s.Name));

        game.Tap("Canvas/ButtonSound"); // both switches flip, so they stay different
        Assert.Equal(1, SoundManager.soundOn);
        Assert.Equal(0, SoundManager.musicOn);
        // The music source is unmuted as well, although musicOn is now 0: Mute follows the sound
        // switch alone.
        Assert.All(AllSources, s => Assert.False(s.Mute));
        Sounds.Play_Sound(Sounds.Coins);
        Assert.True(Sounds.Coins!.IsPlaying);
    }

    [Fact]
    public void Stored_music_off_keeps_the_music_silent_until_it_is_switched_on()
    {
        using var game = AtHome(SettingsFile.With(("MusicOn", 0)));
        Assert.Equal(0, SoundManager.musicOn);
        Assert.False(Sounds.gameplayMusic!.IsPlaying);
        // Play_Music looks at musicOn itself, so an explicit request does not get round the
        // switch.
        Sounds.Play_Music();
        Assert.False(Sounds.gameplayMusic.IsPlaying);

        game.Tap("Canvas/ButtonSound"); // music on, sound off
        Assert.Equal(1, SoundManager.musicOn);
        Assert.True(Sounds.gameplayMusic.IsPlaying);
    }

    [Fact]
    public void Play_sound_leaves_a_playing_source_alone_while_stop_and_play_restarts_it()
    {
        using var game = AtHome();
        var machine = Sounds.CottonMachine!;
        Sounds.Play_Sound(machine);
        game.RunSeconds(0.5f);
        float t = machine.PlaybackTime;
        Assert.True(t > 0.4f);

        // No frame runs between reading t and this call, so the times must match exactly; a
        // restart would show as 0.
        Sounds.Play_Sound(machine);
        Assert.Equal(t, machine.PlaybackTime);
        Sounds.StopAndPlay_Sound(machine);
        Assert.True(machine.IsPlaying);
        Assert.Equal(0f, machine.PlaybackTime);

        game.RunSeconds(0.2f);
        // Only the static switch changes here, which neither mutes nor stops anything, so the stop
        // seen below is the work of StopAndPlay_Sound.
        SoundManager.soundOn = 0;
        Sounds.StopAndPlay_Sound(machine); // with sound off it only stops
        Assert.False(machine.IsPlaying);
        Sounds.Play_Sound(null);
        Sounds.StopAndPlay_Sound(null);
        Sounds.Stop_Sound(null);
    }

    [Fact]
    public void Play_music_while_it_plays_changes_nothing_not_even_the_volume()
    {
        using var game = AtHome();
        var music = Sounds.gameplayMusic!;
        music.Volume = 0.2f;
        float t = music.PlaybackTime;
        // A real start would set the scene's volume again, so the surviving 0.2 shows that the
        // call ended before that step.
        Sounds.Play_Music();
        Assert.Equal(0.2f, music.Volume);
        Assert.Equal(t, music.PlaybackTime);
    }

    [Fact]
    public void The_music_fade_ends_in_silence_and_gives_the_music_its_scene_volume_back()
    {
        using var game = AtHome();
        var music = Sounds.gameplayMusic!;
        music.Volume = 0.3f; // whatever it was turned to, the scene's volume comes back
        Sounds.Stop_Music();
        game.Frame();
        Assert.True(music.IsPlaying);
        // From 0.3 one step leaves 0.2 and two leave 0.1. The range accepts either and rejects a
        // source that has not faded yet or is silent already.
        Assert.InRange(music.Volume, 0.05f, 0.25f);
        game.Frames(5); // 0.1 per frame step, whatever the frame rate
        Assert.False(music.IsPlaying);
        Assert.Equal(SceneMusicVolume, music.Volume);

        // Set while the music is stopped, so only the start that follows can bring the volume
        // back.
        music.Volume = 0.1f;
        Sounds.Play_Music(); // a start also brings the scene's volume back
        Assert.True(music.IsPlaying);
        Assert.Equal(SceneMusicVolume, music.Volume);
    }

    [Fact]
    public void A_closing_sound_plays_after_its_delay_even_when_sound_was_switched_off_meanwhile()
    {
        using var game = AtHome();
        var hide = Sounds.PopUpHide!;
        // Sound is on at this call, and this is when the switch is consulted; the delayed start
        // does not ask again.
        Sounds.Play_PopUpHide(0.4f);
        game.Tap("Canvas/ButtonSound"); // sound off (and muted) within the delay
        Assert.Equal(0, SoundManager.soundOn);
        game.RunSeconds(0.3f);
        Assert.False(hide.IsPlaying);
        game.RunSeconds(0.1f);
        Assert.True(hide.IsPlaying);
        Assert.True(hide.Mute); // started, but nothing is heard

        Sounds.Play_PopUpHide(0.05f); // asked while off: never started
        // Half a second lets the sound started above run out and the 0.05 delay pass, so a source
        // still playing would mean a second start.
        game.RunSeconds(0.5f);
        Assert.False(hide.IsPlaying);
    }

    [Fact]
    public void Set_sound_writes_the_switch_and_leaves_the_music_alone()
    {
        using var game = AtHome();
        Sounds.SetSound(false);
        Assert.Equal(0, SoundManager.soundOn);
        // The fallback of 1 differs from the expected 0, so a missing key would fail here.
        Assert.Equal(0, game.Settings.GetInt("SoundOn", 1));
        Assert.All(AllSources, s => Assert.True(s.Mute));
        Assert.True(Sounds.gameplayMusic!.IsPlaying);
        Assert.Equal(1, SoundManager.musicOn);
        Sounds.SetSound(true);
        Assert.All(AllSources, s => Assert.False(s.Mute));
    }
}
