/*
 * Checks that sounds which become ready only after the SoundManager was made still reach its audio
 * sources. Each test runs a game until the manager exists and then adds a LateSounds component to
 * the manager's object. Two tests first empty the clips of all sources to imitate a manager made
 * without sounds, and the third hands over a task that has already failed.
 */
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Sound;

public class LateSoundsTests
{
    [Fact]
    public void Sounds_made_after_the_splash_opened_join_the_manager_and_start_the_music()
    {
        using var game = new GameHost();
        game.RunUntil(() => SoundManager.Instance is not null, what: "the sound manager");
        var manager = SoundManager.Instance!;
        // Collected before the sources are emptied. The key is the name of the object each source
        // sits on, and sources without a clip are left out.
        var made = manager.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true)
            .Where(s => s.Clip is not null).ToDictionary(s => s.SceneObject.Name, s => s.Clip!);
        Assert.Contains("gameplayMusic", made.Keys);
        // as if the synthesis were still running when the manager was made
        foreach (var source in manager.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Clip = null;
        // The test decides when this task completes: ten frames with it pending must leave the
        // music empty, and two frames after the result must fill it.
        var pending = new TaskCompletionSource<IReadOnlyDictionary<string, AudioClip>>();
        manager.SceneObject.AddComponent<LateSounds>().Wait(pending.Task);
        game.Frames(10);
        Assert.Null(manager.gameplayMusic!.Clip);

        pending.SetResult(made);
        game.Frames(2);
        Assert.Same(made["ButtonClick"], manager.ButtonClick!.Clip);
        Assert.True(manager.gameplayMusic.IsPlaying);
    }

    [Fact]
    public void Sounds_started_after_the_first_frame_reach_the_manager_that_was_made_without_them()
    {
        using var game = new GameHost();
        game.RunUntil(() => SoundManager.Instance is not null, what: "the sound manager");
        var manager = SoundManager.Instance!;
        var click = manager.ButtonClick!.Clip;
        Assert.NotNull(click);
        foreach (var source in manager.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Clip = null;
        manager.SceneObject.AddComponent<LateSounds>().StartAfterFirstFrame();
        game.Frames(2);
        // The very same clip object comes back, so the component reuses the sounds already made
        // and doesn't synthesise new ones.
        Assert.Same(click, manager.ButtonClick.Clip);
        Assert.True(manager.gameplayMusic!.IsPlaying);
    }

    [Fact]
    public void Sounds_that_could_not_be_made_leave_the_game_silent_with_a_warning()
    {
        using var game = new GameHost();
        game.RunUntil(() => SoundManager.Instance is not null, what: "the sound manager");
        var manager = SoundManager.Instance!;
        var failed = Task.FromException<IReadOnlyDictionary<string, AudioClip>>(new InvalidOperationException("no synthesis"));
        manager.SceneObject.AddComponent<LateSounds>().Wait(failed);
        // Running on must not throw. The failure has to surface as one log line that also carries
        // the exception's own message.
        game.Frames(2);
        Assert.Contains(game.Log.Recent, l => l.Text.Contains("sounds could not be made") && l.Text.Contains("no synthesis"));
    }
}
