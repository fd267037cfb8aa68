using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Raylib;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>A fact that needs a playback device; skipped, with the reason shown, where there is none.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_reason = new(Probe);

    public AudioFactAttribute()
    {
        if (WindowSession.SkipReason is { } window) Skip = window;
        else if (s_reason.Value is { } audio) Skip = audio;
    }

    private static string? Probe()
    {
        bool ready = false;
        WindowThread.Run(() =>
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            Raylib_cs.Raylib.InitAudioDevice();
            ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (ready) Raylib_cs.Raylib.CloseAudioDevice();
        });
        return ready ? null : "no sound device: raylib's InitAudioDevice found no playback device (no sound card or sound server)";
    }
}

/// <summary>Voices on a real playback device (a sound server with a null sink is enough).</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class AudioWindowTests(ITestOutputHelper output)
{
    private static AudioClip Sine(string name, double seconds, double hz, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin((float)(2 * Math.PI * hz * i / rate));
        return AudioClip.FromFloats(name, s, rate);
    }

    /// <summary>Runs frames as the engine does for a while.</summary>
    private static void RunFor(RaylibBackend b, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            b.Input.Poll();
            b.Audio.Update();
            b.Render.BeginFrame(Color.White);
            b.Render.EndFrame();
        }
    }

    [AudioFact]
    public void A_one_shot_plays_to_its_end_and_stops()
    {
        WindowThread.Run(() =>
        {
            using var b = RaylibBackend.Open(new WindowOptions(90, 160));
            Assert.True(b.Audio.IsReady);
            var voice = b.Audio.CreateVoice(Sine("blip", 0.25, 660), loop: false);
            Assert.NotNull(voice);
            Assert.False(voice!.IsPlaying);
            voice.SetVolume(0.5f);
            voice.Play();
            Assert.True(voice.IsPlaying);
            // Sound servers add latency (PulseAudio's null sink: ~0.5 s), so wait for the end rather than time it.
            var sw = Stopwatch.StartNew();
            while (voice.IsPlaying && sw.Elapsed.TotalSeconds < 60) RunFor(b, 0.05);
            output.WriteLine($"the 0.25 s one-shot played for {sw.Elapsed.TotalSeconds:F2} s");
            Assert.False(voice.IsPlaying);
            voice.Play();
            Assert.True(voice.IsPlaying);
            voice.Stop();
            Assert.False(voice.IsPlaying);
            voice.Dispose();
            Assert.False(voice.IsPlaying);
            voice.Play();   // after dispose: ignored, not a crash
        });
    }

    // The mixed output, written by raylib's audio thread.
    private static readonly float[] s_mix = new float[44100 * 2 * 4];
    private static int s_mixed;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Capture(void* buffer, uint frames)
    {
        var src = new ReadOnlySpan<float>(buffer, (int)frames * 2);   // the device mixes float32 stereo
        int at = s_mixed;
        int n = Math.Min(src.Length, s_mix.Length - at);
        if (n <= 0) return;
        src[..n].CopyTo(s_mix.AsSpan(at));
        Volatile.Write(ref s_mixed, at + n);
    }

    // 0.1 s of a 440 Hz sine: 44 whole periods, so a gapless loop is a continuous tone.
    // Playing it for a while crosses the loop point (and the stream's pieces) many times.
    [AudioFact]
    public void A_loop_keeps_playing_without_gaps_until_stopped() => PlaysWithoutGaps(Sine("loop", 0.1, 440));

    [AudioFact]
    public void A_loop_left_in_its_file_streams_from_there_without_gaps()
    {
        var sine = Sine("loop", 0.1, 440);
        string path = Path.Combine(Path.GetTempPath(), "cc-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(path, WavFormat.Encode(sine));
            using var file = File.OpenRead(path);
            PlaysWithoutGaps(AudioClip.InFile("loop", file, WavFormat.HeaderSize, sine.SampleCount, sine.SampleRate, 1));
        }
        finally { File.Delete(path); }
    }

    private void PlaysWithoutGaps(AudioClip clip)
    {
        WindowThread.Run(() =>
        {
            using var b = RaylibBackend.Open(new WindowOptions(90, 160));
            var voice = b.Audio.CreateVoice(clip, loop: true)!;
            Assert.NotNull(voice);
            s_mixed = 0;
            Raylib_cs.Raylib.AttachAudioMixedProcessor(&Capture);
            try
            {
                voice.Play();
                // until a second of mixed sound has come out, however slowly the device takes it
                var sw = Stopwatch.StartNew();
                while (Volatile.Read(ref s_mixed) < 44100 * 2 && sw.Elapsed.TotalSeconds < 60) RunFor(b, 0.05);
                Assert.True(voice.IsPlaying);
            }
            finally { Raylib_cs.Raylib.DetachAudioMixedProcessor(&Capture); }
            voice.Stop();
            Assert.False(voice.IsPlaying);

            int count = Volatile.Read(ref s_mixed);
            var left = new float[count / 2];
            for (int i = 0; i < left.Length; i++) left[i] = s_mix[2 * i];
            int first = Array.FindIndex(left, v => MathF.Abs(v) > 0.05f);
            int last = Array.FindLastIndex(left, v => MathF.Abs(v) > 0.05f);
            output.WriteLine($"captured {count} samples");
            Assert.True(first >= 0, "the loop was never heard");
            // A sine at 440 Hz crosses near zero only briefly; a gap would be a long quiet run.
            int longestQuiet = 0, run = 0;
            for (int i = first; i <= last; i++)
            {
                run = MathF.Abs(left[i]) < 0.02f ? run + 1 : 0;
                longestQuiet = Math.Max(longestQuiet, run);
            }
            double heard = (last - first) / 44100.0;
            output.WriteLine($"captured {left.Length} frames, tone for {heard:F2} s, longest quiet run {longestQuiet} frames");
            // A sound server may consume slower than real time (PulseAudio's null sink does, in a
            // container): judge by the audio that came out, not by the wall clock.
            Assert.True(heard > 0.35, $"too little of the loop was heard to cross its loop point: {heard:F2} s");
            Assert.True(left.Length - last < 4410, "the loop went quiet before it was stopped");
            Assert.True(longestQuiet < 8, $"a gap of {longestQuiet} frames in the loop");
        });
    }
}
