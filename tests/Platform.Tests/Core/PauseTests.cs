/*
 * Checks that the game holds still while it is in the background and takes up where it left off.
 * The pause comes from two sides, the host's call to Pause and the window's background flag, which
 * the engine takes in when a frame runs. A listener component records each change, and a timed
 * sequence and a looping sound show whether time passed.
 */
using System.Collections;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class PauseTests
{
    private sealed class Listener : Component
    {
        public readonly List<bool> Heard = new();
        public float Waited;
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);

        public IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            Waited = 1f;
        }
    }

    private static (EngineFixture f, Listener l, AudioSource music) Game()
    {
        Listener? l = null;
        AudioSource? music = null;
        var f = EngineFixture.With(s =>
        {
            var o = s.CreateObject("Game");
            l = o.AddComponent<Listener>();
            music = o.AddComponent<AudioSource>();
        });
        f.Frames();
        music!.Clip = new AudioClip("loop", new short[44100 * 4], 44100);
        music.Loop = true;
        music.Play();
        return (f, l!, music);
    }

    [Fact]
    public void In_the_background_time_timers_and_music_stand_still_and_go_on_when_the_window_is_back()
    {
        var (f, l, music) = Game();
        using var _ = f;
        l.StartSequence(l.Wait());
        // Half of the one-second wait passes here, so it is still open when the pause begins.
        f.Frames(30);
        float played = music.PlaybackTime;
        double time = f.Time.TimeSinceStart;

        f.Backend.AppImpl.InBackground = true;
        // Two seconds of frames would end the wait and move the clock if paused frames counted.
        f.Frames(120);
        Assert.True(f.Engine.IsPaused);
        Assert.True(f.Backend.AudioImpl.Paused);
        Assert.Equal(played, music.PlaybackTime);
        Assert.Equal(time, f.Time.TimeSinceStart);
        Assert.Equal(0f, l.Waited);

        f.Backend.AppImpl.InBackground = false;
        f.Frames(40);
        Assert.False(f.Backend.AudioImpl.Paused);
        Assert.True(music.IsPlaying);
        // 40 frames are 0.67 s, counted on from the position held before the pause.
        Assert.InRange(music.PlaybackTime, played + 0.6f, played + 0.7f);
        Assert.Equal(1f, l.Waited); // 0.5 s before, 0.67 s after: the wait of one second is over
        Assert.Equal(new[] { true, false }, l.Heard);
    }

    [Fact]
    public void The_host_and_the_window_can_both_say_paused_and_each_change_is_heard_once()
    {
        var (f, l, _) = Game();
        using var __ = f;
        f.Engine.Pause(true);            // the host saw the window minimised
        f.Backend.AppImpl.InBackground = true;
        f.Frames(3);
        // The host's side is a flag, not a count: the one Pause(false) below undoes both calls.
        f.Engine.Pause(true);
        f.Engine.Pause(false);           // restored, but the window has not got the focus back
        f.Frames(3);
        // Still paused because the window's flag alone is enough; the game resumes only when both
        // sides have let go.
        Assert.True(f.Engine.IsPaused);
        f.Backend.AppImpl.InBackground = false;
        f.Frames();
        Assert.False(f.Engine.IsPaused);
        Assert.Equal(new[] { true, false }, l.Heard);
        Assert.Contains("In the background: the game holds still", f.Log.Recent.Select(x => x.Text));
    }
}
