/*
 * Measures the clips of SoundBank against rules for names, length, peak, loudness, fades, loop
 * seams and high frequencies. SoundBankFixture makes the bank once and xUnit passes it to the new
 * test object it creates for each case, so the costly synthesis isn't repeated. Tests either walk
 * SoundBank.Names or take one name per theory case, look up the samples and reduce them to a
 * number with the helpers at the end. The sample arrays are shared, so a test that filters in
 * place works on a clone.
 */
using CottonCandy.Game.Sound;
using CottonCandy.Platform;
using Xunit.Abstractions;

namespace CottonCandy.Game.Tests.Sound;

/// <summary>The whole bank, made once for all the tests of a class.</summary>
public sealed class SoundBankFixture
{
    public IReadOnlyDictionary<string, AudioClip> Clips { get; } = SoundBank.MakeAll();

    /// <summary>Each clip's samples as floats: what the device plays, to measure.</summary>
    public IReadOnlyDictionary<string, float[]> Played { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so Clips is already filled when it is
    /// converted here.
    /// </summary>
    public SoundBankFixture() => Played = Clips.ToDictionary(c => c.Key, c => c.Value.ToFloats());
}

public sealed class SoundBankTests : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Decibels to amplitude: 10^(-1/20) is about 0.891 of full scale.
    /// </summary>
    private static readonly float MinusOneDbfs = (float)Math.Pow(10, -1 / 20.0);

    private readonly IReadOnlyDictionary<string, AudioClip> _clips;
    private readonly IReadOnlyDictionary<string, float[]> _played;
    private readonly ITestOutputHelper _out;

    public SoundBankTests(SoundBankFixture fixture, ITestOutputHelper output)
    {
        _clips = fixture.Clips;
        _played = fixture.Played;
        _out = output;
    }

    /// <summary>
    /// xUnit reads member data from a static member, without a fixture. That is why the cases carry
    /// only names and each test looks up its samples itself.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Names) data.Add(n);
        return data;
    }

    /// <summary>
    /// Written out by hand, so it has to be kept in step with SoundBank.Loops. The test of looping
    /// names below pins the same two.
    /// </summary>
    public static TheoryData<string> LoopNames() => new() { "gameplayMusic", "CottonMachine" };

    [Fact]
    public void Names_are_the_nineteen_scene_sources_in_order()
    {
        string[] expected =
        {
            "gameplayMusic", "ButtonClick", "PopUpShow", "PopUpHide", "SelectStick", "SelectFlavor",
            "SelectDecoration", "ShowShelf", "MenuHide", "CottonMachine", "EatingCompleted", "InsertSugar",
            "Bite", "MachineOn", "CottonDone", "Coins", "UnlockedDecoration", "ShowDecorationMenu",
            "HideDecorationMenu",
        };
        // The comparison goes position by position, so a name that merely moves fails too.
        Assert.Equal(expected, SoundBank.Names);
    }

    [Fact]
    public void Only_the_music_and_the_running_machine_loop()
    {
        foreach (var n in SoundBank.Names)
            Assert.Equal(n is "gameplayMusic" or "CottonMachine", SoundBank.Loops(n));
    }

    [Fact]
    public void MakeAll_makes_every_clip_under_its_own_name()
    {
        // Equal counts together with a successful lookup of each name leave no room for a missing
        // or an extra clip.
        Assert.Equal(SoundBank.Names.Count, _clips.Count);
        foreach (var n in SoundBank.Names)
        {
            var clip = _clips[n];
            Assert.Equal(n, clip.Name);
            Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
        }
    }

    [Fact]
    public void Sample_rate_is_a_standard_one() => Assert.Contains(SoundBank.SampleRate, new[] { 32000, 44100 });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_sounds_and_never_clips(string name)
    {
        var s = _played[name];
        // An RMS of 0.01 is 40 dB below full scale.
        Assert.True(Rms(s) > 0.01, $"{name} is (nearly) silent: RMS {Rms(s)}");
        float peak = 0;
        foreach (var v in s)
        {
            // Checked for each sample, so a NaN or an infinity is reported as such and not as a
            // peak that is too high.
            Assert.True(float.IsFinite(v), $"{name} has a non-finite sample");
            peak = Math.Max(peak, Math.Abs(v));
        }
        Assert.True(peak <= MinusOneDbfs, $"{name} peaks at {20 * Math.Log10(peak):F2} dBFS");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Lengths_follow_the_direction(string name)
    {
        float len = _clips[name].Length;
        if (name == "gameplayMusic") Assert.InRange(len, 20f, 40f);
        else if (name == "CottonMachine") Assert.InRange(len, 1f, 10f);
        else Assert.InRange(len, 0.05f, 1.5f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void No_DC(string name)
    {
        var s = _played[name];
        // Summed in double: the music has at least 20 seconds of samples, and a float sum of so
        // many small values would gather rounding errors.
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        Assert.True(Math.Abs(mean) < 1e-3, $"{name} has a DC offset of {mean}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Effects_start_and_end_in_silence(string name)
    {
        // Loops pass here unmeasured, because they have to join end to start and not fade out.
        // Loops_are_seamless checks their ends.
        if (SoundBank.Loops(name)) return;
        var s = _played[name];
        Assert.True(Math.Abs(s[0]) < 1e-3, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs(s[^1]) < 1e-3, $"{name} ends at {s[^1]}");
        // The first and last 2 ms only ramp: nothing there is louder than a soft fade.
        int ms2 = SoundBank.SampleRate / 500;
        // Two milliseconds are 88 samples at 44100 Hz or 64 at 32000 Hz. Within them, neighbouring
        // samples may differ by less than a twentieth of full scale.
        Assert.True(MaxStep(s.AsSpan(0, ms2)) < 0.05f, $"{name} starts with a click");
        Assert.True(MaxStep(s.AsSpan(s.Length - ms2)) < 0.05f, $"{name} ends with a click");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_are_seamless(string name)
    {
        var s = _played[name];
        int n = s.Length;
        // The jump from the last sample back to the first must look like any other step...
        var steps = new float[n - 1];
        // The n samples give n - 1 inner steps. The wrap from last to first is kept out, so the
        // seam can't raise the limit it is judged by.
        for (int i = 0; i + 1 < n; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        float seam = Math.Abs(s[0] - s[n - 1]);
        float p999 = Percentile(steps, 0.999);
        Assert.True(seam <= p999, $"{name}: seam step {seam} > 99.9th percentile step {p999}");
        double rmsStep = Rms(steps);
        // The percentile alone would accept a seam as big as the clip's rare largest jumps. This
        // second limit ties it to the typical step.
        Assert.True(seam <= 4 * rmsStep, $"{name}: seam step {seam} > 4 × RMS step {rmsStep}");
        // ...and there is no kink either: the curvature across the seam is ordinary.
        var curv = new float[n - 2];
        // The second difference is 0 on a straight line and grows at a bend: 0.1, 0.2, 0.3 gives
        // 0, while 0.1, 0.2, 0.1 gives 0.2.
        for (int i = 1; i + 1 < n; i++) curv[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        // Two groups of three neighbours span the seam: the last two samples with the first, and
        // the last one with the first two. The worse of them counts.
        float seamCurv = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        Assert.True(seamCurv <= Percentile(curv, 0.999), $"{name}: kink at the seam ({seamCurv})");
    }

    [Fact]
    public void The_machine_hum_is_steady_across_the_wrap()
    {
        // A steady sound: its level just before the end and just after the start agree.
        var s = _played["CottonMachine"];
        int win = SoundBank.SampleRate / 10;
        double before = Rms(s.AsSpan(s.Length - win)), after = Rms(s.AsSpan(0, win));
        // A window of a tenth of a second on each side, and 1.5 dB either way allows an amplitude
        // ratio of about 0.84 to 1.19.
        Assert.InRange(20 * Math.Log10(after / before), -1.5, 1.5);
    }

    [Fact]
    public void Effects_are_level_matched_and_the_music_sits_about_6_dB_below()
    {
        var effects = new List<double>();
        foreach (var n in SoundBank.Names)
        {
            // Adds the playing volume in decibels to the clip's loudness, so the levels are
            // compared as they play by default. A volume of 0.5, for example, adds about -6 dB.
            double played = Dsp.Loudness(_played[n], SoundBank.SampleRate) + 20 * Math.Log10(SoundBank.DefaultVolume(n));
            if (n != "gameplayMusic" && n != "CottonMachine") effects.Add(played);
        }
        double lo = effects.Min(), hi = effects.Max(), mean = effects.Average();
        Assert.True(hi - lo <= 0.5, $"effects span {lo:F1} .. {hi:F1} dB");

        double music = Dsp.Loudness(_played["gameplayMusic"], SoundBank.SampleRate)
                       + 20 * Math.Log10(SoundBank.DefaultVolume("gameplayMusic"));
        // A positive difference means the music is quieter than the average effect.
        Assert.InRange(mean - music, 4.0, 8.0);

        double machine = Dsp.Loudness(_played["CottonMachine"], SoundBank.SampleRate)
                         + 20 * Math.Log10(SoundBank.DefaultVolume("CottonMachine"));
        Assert.InRange(mean - machine, 0.0, 6.0);
    }

    /// <summary>
    /// A second loudness measure, apart from the bank's: K-weighted power in 50 ms windows every
    /// 10 ms, over the windows within 20 dB of the loudest (the audible part, however short).
    /// </summary>
    private static double AudibleLevel(float[] clip)
    {
        // The filters overwrite their input, and this array is shared with the other tests.
        var x = (float[])clip.Clone();
        var shelf = Dsp.Biquad.HighShelf(1681.97, 0.7072, 4.0);
        var hp = Dsp.Biquad.HighPass(38.13, 0.5003);
        shelf.Process(x);
        hp.Process(x);
        // At 44100 Hz a window is 2205 samples and the hop 441. The clip must hold at least one
        // whole window, otherwise there is no maximum to take below.
        int w = SoundBank.SampleRate / 20, hop = SoundBank.SampleRate / 100;
        var powers = new List<double>();
        for (int s = 0; s + w <= x.Length; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + w; i++) sum += x[i] * (double)x[i];
            powers.Add(sum / w);
        }
        // These are powers, not amplitudes, so 20 dB below the loudest is a division by 100, and
        // the result is turned into decibels with a factor of 10.
        double gate = powers.Max() / 100;
        return 10 * Math.Log10(powers.Where(p => p >= gate).Average());
    }

    [Fact]
    public void Effects_sound_alike_loud_on_a_measure_of_their_audible_part_alone()
    {
        // The short blips and the long jingles measured the way an ear hears a single sound:
        // they once differed by several dB although the bank said they matched.
        var levels = SoundBank.Names.Where(n => !SoundBank.Loops(n))
            .ToDictionary(n => n, n => AudibleLevel(_played[n]));
        foreach (var (n, v) in levels) _out.WriteLine($"{n}: {v:F1} dB");
        double lo = levels.Values.Min(), hi = levels.Values.Max();
        // The bank isn't levelled by this measure, so the span allowed here is 2 dB, against 0.5
        // dB on Dsp.Loudness.
        Assert.True(hi - lo <= 2.0, $"effects span {lo:F1} .. {hi:F1} dB");
        double music = AudibleLevel(_played["gameplayMusic"]) + 20 * Math.Log10(SoundBank.DefaultVolume("gameplayMusic"));
        Assert.InRange(levels.Values.Average() - music, 4.5, 8.0);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void No_harsh_highs(string name)
    {
        // Share of the energy above about 8 kHz (two cascaded 2nd-order high-passes).
        var s = (float[])_played[name].Clone();
        // Has to be taken before the filters run, since they replace the samples in s. The limit
        // below, a share of 1e-3, is -30 dB.
        double total = Energy(s);
        var hp1 = Dsp.Biquad.HighPass(8000);
        var hp2 = Dsp.Biquad.HighPass(8000);
        hp1.Process(s);
        hp2.Process(s);
        double share = Energy(s) / total;
        _out.WriteLine($"{name}: {10 * Math.Log10(share):F1} dB above 8 kHz");
        Assert.True(share < 1e-3, $"{name}: {100 * share:F3} % of the energy is above 8 kHz");
    }

    [Fact]
    public void Volumes_are_sensible()
    {
        foreach (var n in SoundBank.Names) Assert.InRange(SoundBank.DefaultVolume(n), 0.1f, 1f);
        // The music plays at about half the button's volume: 0.45 to 0.56 is roughly -7 to -5 dB.
        Assert.InRange(SoundBank.DefaultVolume("gameplayMusic") / SoundBank.DefaultVolume("ButtonClick"), 0.45f, 0.56f);
    }

    [Fact]
    public void Unknown_names_throw()
    {
        Assert.Throws<ArgumentException>(() => SoundBank.Make("Trumpet"));
        Assert.Throws<ArgumentException>(() => SoundBank.Make(""));
        Assert.Throws<ArgumentException>(() => SoundBank.DefaultVolume("Trumpet"));
    }

    /// <summary>
    /// A clip must not depend on what was made before or beside it. Random state shared between
    /// clips, for instance, would make these comparisons fail.
    /// </summary>
    [Theory]
    [InlineData("Bite")]
    [InlineData("InsertSugar")]
    [InlineData("CottonMachine")]
    public void Output_is_deterministic(string name)
    {
        // Made again, alone: the same samples as the parallel MakeAll gave.
        Assert.Equal(_clips[name].Samples.ToArray(), SoundBank.Make(name).Samples.ToArray());
    }

    /// <summary>
    /// The lower bound of 1 makes an empty span give 0 instead of NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> x) => Math.Sqrt(Energy(x) / Math.Max(1, x.Length));

    private static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        // Widened before multiplying, so neither the square nor the sum is rounded to float.
        foreach (var v in x) e += (double)v * v;
        return e;
    }

    private static float MaxStep(ReadOnlySpan<float> x)
    {
        float m = 0;
        // With fewer than two samples there is no step, and the result is 0.
        for (int i = 0; i + 1 < x.Length; i++) m = Math.Max(m, Math.Abs(x[i + 1] - x[i]));
        return m;
    }

    private static float Percentile(float[] values, double p)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        // The index is cut down to a whole number and capped at the last element: with 5 values, p
        // = 0.5 gives 2.5 and so index 2, and p = 1 gives 5, capped to 4. The array needs at least
        // one value. Sorting a clone leaves the caller's order alone.
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }
}
