using System.Collections.Concurrent;
using CottonCandy.Platform;

namespace CottonCandy.Game.Sound;

/// <summary>
/// Every sound of the game, synthesised by code (no asset files): made in floats,
/// deterministically (seeded noise), and kept as mono 16-bit PCM. <see cref="MakeAll"/> makes
/// the whole bank in parallel in about a tenth of a second, hidden behind the splash screen. <see cref="DumpAll"/>
/// writes it out as WAV files for listening (the executable's <c>--sound-dump DIR</c>).
/// </summary>
/// <remarks>
/// Levels: every clip, the music included, is level-matched in its samples to the same
/// loudness (<see cref="TargetLoudnessDb"/>, a K-weighted, gated 200 ms-window estimate) and
/// soft-limited so no peak reaches −1 dBFS. The mix lives in one place, <see cref="DefaultVolume"/>:
/// effects play at 1, the music at 0.5 (−6 dB), the running machine at 0.7 (−3 dB, because a
/// continuous sound feels louder than a blip at the same measured level).
/// </remarks>
public static class SoundBank
{
    /// <summary>
    /// 44.1 kHz: the standard PCM rate, which every device and mixer path handles (the mixer
    /// resamples to the device's 44.1 or 48 kHz with the smallest step), and at 100 BPM a beat is
    /// exactly 26 460 samples, so the music's grid and loop are sample-exact. 32 kHz would save
    /// about a quarter of the synthesis time, which the budget does not need.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The loudness every clip is normalised to, in dB on <see cref="Dsp.Loudness"/>'s scale.</summary>
    internal const double TargetLoudnessDb = -19;

    /// <summary>Peaks are bent softly from the knee towards the ceiling (−1.1 dBFS), never past it.</summary>
    internal const float LimiterKnee = 0.5f, LimiterCeiling = 0.88f;

    private static readonly string[] _names =
    {
        "gameplayMusic", "ButtonClick", "PopUpShow", "PopUpHide", "SelectStick", "SelectFlavor",
        "SelectDecoration", "ShowShelf", "MenuHide", "CottonMachine", "EatingCompleted", "InsertSugar",
        "Bite", "MachineOn", "CottonDone", "Coins", "UnlockedDecoration", "ShowDecorationMenu",
        "HideDecorationMenu",
    };

    /// <summary>The 19 sound names, in the scene's order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(_names);

    /// <summary>True for the clips that play as seamless loops: the music and the running machine.</summary>
    public static bool Loops(string name) => name is "gameplayMusic" or "CottonMachine";

    /// <summary>The volume the scene gives the source playing this clip (the clips themselves are level-matched).</summary>
    public static float DefaultVolume(string name) => name switch
    {
        "gameplayMusic" => 0.5f,
        "CottonMachine" => 0.7f,
        _ => Known(name) ? 1.0f : throw Unknown(name),
    };

    /// <summary>Synthesises one clip (mono, <see cref="SampleRate"/>).</summary>
    public static AudioClip Make(string name) => AudioClip.FromFloats(name, Synthesise(name), SampleRate);

    /// <summary>One clip's samples as the synthesis leaves them, before they are rounded to 16 bits.</summary>
    internal static float[] Synthesise(string name)
    {
        float[] samples;
        if (name == "gameplayMusic") samples = FinishLoop(Music.Loop());
        else if (name == "CottonMachine") samples = FinishLoop(Machine.Loop());
        else
        {
            Effects.Raw raw = name switch
            {
                "ButtonClick" => Effects.ButtonClick(),
                "PopUpShow" => Effects.PopUpShow(),
                "PopUpHide" => Effects.PopUpHide(),
                "SelectStick" => Effects.SelectStick(),
                "SelectFlavor" => Effects.SelectFlavor(),
                "SelectDecoration" => Effects.SelectDecoration(),
                "ShowShelf" => Effects.ShowShelf(),
                "MenuHide" => Effects.MenuHide(),
                "EatingCompleted" => Effects.EatingCompleted(),
                "InsertSugar" => Effects.InsertSugar(),
                "Bite" => Effects.Bite(),
                "MachineOn" => Effects.MachineOn(),
                "CottonDone" => Effects.CottonDone(),
                "Coins" => Effects.Coins(),
                "UnlockedDecoration" => Effects.UnlockedDecoration(),
                "ShowDecorationMenu" => Effects.ShowDecorationMenu(),
                "HideDecorationMenu" => Effects.HideDecorationMenu(),
                _ => throw Unknown(name),
            };
            samples = FinishEffect(raw);
        }
        return samples;
    }

    /// <summary>Synthesises every clip in parallel (the longest first), keyed by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> MakeAll()
    {
        var made = new ConcurrentDictionary<string, AudioClip>(Environment.ProcessorCount, _names.Length, StringComparer.Ordinal);
        // _names starts with the music, by far the longest job, so it is picked up first.
        Parallel.ForEach(Partitioner.Create(_names, EnumerablePartitionerOptions.NoBuffering),
            name => made[name] = Make(name));
        var result = new Dictionary<string, AudioClip>(_names.Length, StringComparer.Ordinal);
        foreach (var name in _names) result[name] = made[name];
        return result;
    }

    /// <summary>Writes every clip as <c>&lt;name&gt;.wav</c> (16-bit PCM) into <paramref name="directory"/>, creating it.</summary>
    public static void DumpAll(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var (name, clip) in MakeAll())
            WavWriter.Write(Path.Combine(directory, name + ".wav"), clip);
    }

    private static bool Known(string name) => Array.IndexOf(_names, name) >= 0;

    private static ArgumentException Unknown(string name) =>
        new($"no sound named '{name}'", nameof(name));

    private static float[] FinishEffect(Effects.Raw raw)
    {
        var x = raw.Samples;
        Dsp.DcBlock(x);
        Dsp.Fades(x, fadeIn: 0.002, fadeOut: raw.FadeOut);
        Level(x);
        return x;
    }

    private static float[] FinishLoop(float[] x)
    {
        // Removing the mean keeps the loop seamless (a high-pass would need to run cyclically).
        double mean = 0;
        for (int i = 0; i < x.Length; i++) mean += x[i];
        float m = (float)(mean / x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= m;
        Level(x);
        return x;
    }

    private static void Level(float[] x)
    {
        // The limiter takes a little loudness from peaky clips; measuring again after it and
        // making up the difference brings every clip to the target within a tenth of a dB.
        for (int pass = 0; pass < 4; pass++)
        {
            double miss = TargetLoudnessDb - Dsp.Loudness(x, SampleRate);
            if (pass > 0 && Math.Abs(miss) < 0.05) break;
            float gain = (float)Dsp.Db(miss);
            for (int i = 0; i < x.Length; i++) x[i] *= gain;
            Dsp.SoftLimit(x, LimiterKnee, LimiterCeiling);
        }
    }
}
