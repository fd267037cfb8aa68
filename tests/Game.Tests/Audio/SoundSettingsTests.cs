/*
 * Exercises the settings panel's two toggles against a live sound manager and the settings file.
 * AddPanel builds a bare panel in the current scene and runs a frame so that SoundSettings loads
 * the switches; the tests then call SoundOnOff or MusicOnOff directly. The outcome is compared in
 * up to four places: the static switches, the audio sources, the off markers and the file. A
 * marker is enabled while its switch is 0. OnDisk opens a second store on the same path, so a
 * value held only in the game's memory does not pass as saved.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Audio;

public class SoundSettingsTests
{
    /// <summary>A settings panel: its two toggles find their off markers by name, anywhere in the scene.</summary>
    private sealed class Panel
    {
        public required SoundSettings Settings;
        public required Image SoundMarker;
        public required Image MusicMarker;
    }

    /// <summary>
    /// Both markers are created before SoundSettings is added, so they exist whenever it looks for
    /// them. The music marker hangs under a separate root, which forces the search beyond the
    /// panel's own children.
    /// </summary>
    private static Panel AddPanel(GameHost game)
    {
        var scene = game.Engine.ActiveScene!;
        var root = scene.CreateObject("SettingsPanel");
        var sound = root.AddChild("ToggleSound").AddChild("SoundOnOff").AddComponent<Image>();
        var music = scene.CreateObject("Elsewhere").AddChild("MusicOnOff").AddComponent<Image>();
        var panel = new Panel { Settings = root.AddComponent<SoundSettings>(), SoundMarker = sound, MusicMarker = music };
        game.Frame(); // its before-first-frame step reads the switches
        return panel;
    }

    private static GameHost AtHome(Action<string>? prepare = null)
    {
        var game = new GameHost(prepareSettings: prepare);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        return game;
    }

    private static SoundManager Sounds => SoundManager.Instance!;

    /// <summary>The music's volume as the sound manager's scene sets it.</summary>
    private static readonly float SceneMusicVolume = CottonCandy.Game.Sound.SoundBank.DefaultVolume("gameplayMusic");

    /// <summary>What the file holds now, read as the next launch would.</summary>
    private static SettingsStore OnDisk(GameHost game) => SettingsStore.Open(game.SettingsPath, new Log(new LogOptions { Console = false }));

    [Fact]
    public void The_panel_shows_the_stored_switches_and_neither_mutes_nor_stops_anything()
    {
        using var game = AtHome();
        // The sound manager has already read both switches as on, so the zeros asserted in the
        // static fields below must come from the panel's first frame.
        game.Settings.SetInt("SoundOn", 0); // changed behind the sound manager's back
        game.Settings.SetInt("MusicOn", 0);
        var panel = AddPanel(game);
        Assert.Equal(0, SoundManager.soundOn);
        Assert.Equal(0, SoundManager.musicOn);
        Assert.True(panel.SoundMarker.Enabled);
        Assert.True(panel.MusicMarker.Enabled);
        // Loading a switch is not applying it: soundOn is 0 by now, yet the source stays unmuted
        // until a toggle is pressed.
        Assert.False(Sounds.ButtonClick!.Mute);
        Assert.True(Sounds.gameplayMusic!.IsPlaying);
    }

    [Fact]
    public void The_sound_toggle_mutes_and_unmutes_everything_clicks_when_switched_on_and_saves()
    {
        using var game = AtHome();
        var panel = AddPanel(game);
        Assert.False(panel.SoundMarker.Enabled);
        Assert.False(panel.MusicMarker.Enabled);

        panel.Settings.SoundOnOff();
        Assert.Equal(0, SoundManager.soundOn);
        Assert.True(Sounds.Coins!.Mute);
        Assert.True(Sounds.gameplayMusic!.IsPlaying); // the music switch is its own
        Assert.False(Sounds.ButtonClick!.IsPlaying);
        Assert.True(panel.SoundMarker.Enabled);
        var saved = OnDisk(game);
        Assert.Equal(0, saved.GetInt("SoundOn", 1));
        // The fallback is 0, so a 1 proves that MusicOn itself is in the file, although a first
        // run leaves that key absent.
        Assert.Equal(1, saved.GetInt("MusicOn", 0));

        panel.Settings.SoundOnOff();
        Assert.Equal(1, SoundManager.soundOn);
        Assert.False(Sounds.Coins.Mute);
        // The press that switched sound off gave no click, so this one belongs to the second
        // press: the click is decided by the new value of soundOn.
        Assert.True(Sounds.ButtonClick.IsPlaying);
        Assert.False(panel.SoundMarker.Enabled);
    }

    /// <summary>
    /// The click obeys the sound switch, not the music switch. With SoundOn at 1 it plays, with 0
    /// it stays silent, and the music is switched the same way in both rows.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_music_toggle_clicks_before_it_switches(int soundOn, bool clickHeard)
    {
        using var game = AtHome(SettingsFile.With(("SoundOn", soundOn)));
        var panel = AddPanel(game);
        var music = Sounds.gameplayMusic!;

        panel.Settings.MusicOnOff();
        Assert.Equal(clickHeard, Sounds.ButtonClick!.IsPlaying);
        Assert.Equal(0, SoundManager.musicOn);
        Assert.True(panel.MusicMarker.Enabled);
        // Switching off starts a fade that lowers the volume step by step, so the source is
        // examined only after six frames.
        game.Frames(6);
        Assert.False(music.IsPlaying); // faded out
        Assert.Equal(0, OnDisk(game).GetInt("MusicOn", 1));

        panel.Settings.MusicOnOff();
        Assert.Equal(1, SoundManager.musicOn);
        Assert.True(music.IsPlaying);
        Assert.Equal(SceneMusicVolume, music.Volume);
        Assert.False(panel.MusicMarker.Enabled);
        Assert.Equal(soundOn, SoundManager.soundOn);
    }

    /// <summary>
    /// No marker objects are added here, so the toggles must change the switches even with no image
    /// to update.
    /// </summary>
    [Fact]
    public void Without_its_markers_the_panel_still_switches()
    {
        using var game = AtHome();
        var root = game.Engine.ActiveScene!.CreateObject("BarePanel");
        var settings = root.AddComponent<SoundSettings>();
        game.Frame();
        settings.SoundOnOff();
        settings.MusicOnOff();
        Assert.Equal(0, SoundManager.soundOn);
        Assert.Equal(0, SoundManager.musicOn);
    }
}
