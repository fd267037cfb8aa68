/*
 * Plays the first screens of the game as a player would, in a GameHost that steps frames itself,
 * so waits are game time. Each test starts its own host, waits for a scene by name, taps objects
 * by path and then reads the static game state, the scene objects and the stored settings. Scene
 * changes pass under a curtain that blocks input, so a test lets it open before tapping.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Journeys;

public class LaunchJourneyTests
{
    [Fact]
    public void Launch_goes_through_the_splash_to_the_home_screen_with_music()
    {
        using var game = new GameHost();
        game.RunUntilScene("Splash");
        var bar = game.Find("ProgressBar").GetComponent<Image>()!;
        // The bar should be near half after half a second; the wide range leaves room for easing
        // and frame steps.
        game.RunSeconds(0.5f);
        Assert.InRange(bar.FillAmount, 0.3f, 0.7f);

        // RunUntil gives back the time it waited, so with the 0.5 s above the splash lasts 0.8 to
        // 1.25 s.
        float t = game.RunUntil(() => game.Scene == "HomeScene", 3f);
        Assert.InRange(t, 0.3f, 0.75f); // about a second on the splash in all
        Assert.Equal(1, game.Settings.GetInt("appStartedNumber"));
        Assert.True(SoundManager.Instance!.gameplayMusic!.IsPlaying);
        Assert.NotNull(game.Find("ButtonPlay"));
    }

    [Fact]
    public void Play_closes_the_curtain_passes_the_transition_scene_and_opens_the_workshop()
    {
        using var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        Assert.False(game.InputBlocked);

        var scenes = new List<string>();
        // Hooked once home is loaded, so the list holds just what the tap on play brings.
        game.Engine.SceneLoaded += s => scenes.Add(s.Name);
        game.Tap("ButtonPlay");
        Assert.True(game.InputBlocked);
        Assert.True(LevelTransition.Instance!.bLoadScene);
        game.Tap("ButtonPlay"); // ignored while the curtain closes

        game.RunUntilScene("Gameplay", 2f);
        // Two entries in this order also prove that the second tap started no further load.
        Assert.Equal(new[] { "TransitionScene", "Gameplay" }, scenes);
        Assert.Equal("Gameplay", LevelTransition.nextLevelName);
        game.Frames(2); // the workshop opens the curtain from its first frames
        Assert.True(game.InputBlocked);
        game.RunSeconds(1.2f);
        Assert.False(game.InputBlocked);
        // A curtain left over from an earlier scene would make a second one here.
        Assert.Single(game.Engine.FindObjectsOfType<LevelTransition>());

        game.Tap("Canvas/ButtonHome");
        game.RunUntilScene("HomeScene", 2f);
    }

    [Fact]
    public void Sound_button_switches_both_and_a_restart_keeps_them()
    {
        using var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        game.Tap("Canvas/ButtonSound");
        Assert.Equal(0, SoundManager.soundOn);
        Assert.Equal(0, SoundManager.musicOn);
        Assert.True(game.Find("Canvas/ButtonSound/SoundOff").GetComponent<Image>()!.Enabled);
        game.RunSeconds(0.5f);
        Assert.False(SoundManager.Instance!.gameplayMusic!.IsPlaying);

        game.Restart();
        game.RunUntilScene("HomeScene");
        Assert.Equal(0, SoundManager.soundOn);
        Assert.Equal(0, SoundManager.musicOn);
        Assert.True(SoundManager.Instance!.ButtonClick!.Mute);
        Assert.False(SoundManager.Instance.gameplayMusic!.IsPlaying);
        // The icon is read a frame after the load, the static switches straight away.
        game.Frame();
        Assert.True(game.Find("Canvas/ButtonSound/SoundOff").GetComponent<Image>()!.Enabled);
        Assert.Equal(2, game.Settings.GetInt("appStartedNumber"));
    }
}
