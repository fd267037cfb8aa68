/*
 * Checks that an audio source keeps its own playing time, driven by the engine's frames, when no
 * sound device is ready. Source builds an engine with one speaker object, and each test gives it a
 * clip, steps frames at 60 to the second and reads its state.
 */
namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 a second last 0.5 s, or 30 frames. Silence will do, as only the
    /// length matters.
    /// </summary>
    private static AudioClip HalfSecond() => new("pop", new short[22050], 44100);

    private static (EngineFixture f, AudioSource a) Source()
    {
        AudioSource? a = null;
        var f = EngineFixture.With(s => a = s.CreateObject("Speaker").AddComponent<AudioSource>());
        f.Frames();
        return (f, a!);
    }

    [Fact]
    public void Without_a_sound_device_a_source_still_keeps_time()
    {
        var (f, a) = Source();
        using var _ = f;
        Assert.False(f.Backend.Audio.IsReady);
        a.Clip = HalfSecond();
        a.Play();
        Assert.True(a.IsPlaying);
        // 27 frames are 0.45 s, still inside the clip. Four more reach 0.517 s, past its end.
        f.Frames(27);
        Assert.True(a.IsPlaying);
        Assert.InRange(a.PlaybackTime, 0.44f, 0.46f);
        f.Frames(4);
        Assert.False(a.IsPlaying);

        a.Play(); // plays again from the start
        Assert.True(a.IsPlaying);
        Assert.Equal(0f, a.PlaybackTime);
        f.Frames(10);
        a.Stop();
        Assert.False(a.IsPlaying);
        f.Frames();
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var (f, a) = Source();
        using var _ = f;
        a.Clip = HalfSecond();
        a.Loop = true;
        a.Play();
        // 2.5 s is five times the clip's length, yet the playback time stays within one pass.
        f.Frames(150);
        Assert.True(a.IsPlaying);
        Assert.InRange(a.PlaybackTime, 0f, 0.5f);
        a.Stop();
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_a_new_clip_stops_the_old()
    {
        var (f, a) = Source();
        using var _ = f;
        a.Play();
        Assert.False(a.IsPlaying);
        a.Clip = HalfSecond();
        a.Play();
        // Changing the clip during play stops the source, and it does not start the new clip by
        // itself.
        a.Clip = new AudioClip("other", new short[100], 44100);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_are_kept()
    {
        var (f, a) = Source();
        using var _ = f;
        Assert.Equal((1f, false), (a.Volume, a.Mute));
        a.Volume = 0.3f;
        a.Mute = true;
        Assert.Equal((0.3f, true), (a.Volume, a.Mute));
        // Volume is clamped to the range 0 to 1 when set, so 1.5 reads back as 1 and −1 as 0.
        a.Volume = 1.5f;
        Assert.Equal(1f, a.Volume);
        a.Volume = -1f;
        Assert.Equal(0f, a.Volume);
        a.Clip = HalfSecond();
        a.Play();
        Assert.True(a.IsPlaying); // a muted source still plays (and keeps time)
    }
}
