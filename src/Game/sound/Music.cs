using static CottonCandy.Game.Sound.Dsp;
using static CottonCandy.Game.Sound.Voices;

namespace CottonCandy.Game.Sound;

/// <summary>
/// "gameplayMusic": sixteen bars of C major at 100 BPM (38.4 s), form A A′ B A″. A pentatonic
/// tune on a music box doubled by a soft mallet (with a dotted-eighth echo), light plucked
/// chords (strummed in the A sections, picked in eighths in B), a round bass, and from bar 5
/// a soft kick and shaker. Each part is rendered with its tails in parallel, folded so the
/// tails ring into the start, and processed cyclically: the loop has no seam.
/// </summary>
internal static class Music
{
    public const double Bpm = 100;
    public const int Bars = 16;
    public const double Beat = 60.0 / Bpm; // 0.6 s = 26 460 samples, so the grid is sample-exact
    public const double Bar = 4 * Beat;
    public const double LoopSeconds = Bars * Bar;
    private const double Tail = 3.0;

    /// <summary>The tune, bar by bar: note/beats, "r" for a rest.</summary>
    private const string Tune =
        "E5/1 G5/1 A5/.5 G5/.5 E5/1 | C5/1 E5/.5 D5/.5 C5/1 A4/1 | A4/1 C5/1 D5/.5 C5/.5 A4/1 | G4/1 A4/.5 C5/.5 D5/2 |" +
        "E5/1 G5/1 A5/.5 C6/.5 A5/1 | G5/1 E5/1 C5/.5 D5/.5 E5/1 | D5/1 C5/1 D5/.5 E5/.5 D5/1 | C5/3 r/1 |" +
        "A5/.5 G5/.5 A5/1 C6/1 A5/1 | G5/.5 E5/.5 G5/1 E5/2 | D5/.5 E5/.5 D5/1 A4/1 D5/1 | G4/1 A4/1 C5/1 D5/1 |" +
        "E5/1 G5/1 A5/.5 G5/.5 E5/1 | C6/1 A5/.5 G5/.5 E5/1 C5/1 | D5/1 C5/.5 A4/.5 G4/1 D5/1 | C5/2 r/1 G4/1";

    /// <summary>Two chords per bar (first half, second half).</summary>
    private static readonly string[] Chords =
    {
        "C C", "Am Am", "F F", "G G", "C C", "Am Am", "F G", "C C",
        "F F", "C C", "Dm Dm", "G G", "C C", "Am Am", "F G", "C C",
    };

    private readonly record struct Chord(int[] Voicing, int Root, int Fifth);

    private static Chord ChordOf(string name) => name switch
    {
        "C" => new([C4, E4, G4], C3, G2),
        "Am" => new([A3, C4, E4], A2, E3),
        "F" => new([A3, C4, F4], 41, C3),
        "G" => new([G3, B3, D4], G2, D3),
        "Dm" => new([A3, D4, F4], D3, A2),
        _ => throw new ArgumentException(name),
    };

    public static float[] Loop()
    {
        int n = S(LoopSeconds);
        float[] melody = [], chords = [], bass = [], drums = [];
        Parallel.Invoke(
            () => { var sw = System.Diagnostics.Stopwatch.StartNew(); melody = Melody(n); Console.WriteLine($"melody {sw.ElapsedMilliseconds}"); },
            () => { var sw = System.Diagnostics.Stopwatch.StartNew(); chords = Plucks(n); Console.WriteLine($"plucks {sw.ElapsedMilliseconds}"); },
            () => { var sw = System.Diagnostics.Stopwatch.StartNew(); bass = Bass(n); Console.WriteLine($"bass {sw.ElapsedMilliseconds}"); },
            () => { var sw = System.Diagnostics.Stopwatch.StartNew(); drums = Drums(n); Console.WriteLine($"drums {sw.ElapsedMilliseconds}"); });
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = melody[i] + chords[i] + bass[i] + drums[i];
        float z = 0;
        Cyclic(mix, S(0.05), x => OnePoleLowPass(x, 7500, ref z));
        return mix;
    }

    private static float[] Render() => Buffer(LoopSeconds + Tail);

    private static float[] Melody(int n)
    {
        var b = Render();
        var rng = new Rng(0x3E10D7);
        double t = 0;
        int bar = 0;
        foreach (var bt in Tune.Split('|'))
        {
            double beatInBar = 0;
            foreach (var tok in bt.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int slash = tok.IndexOf('/');
                double beats = double.Parse(tok[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                string name = tok[..slash];
                if (name != "r")
                {
                    int note = NoteNumber(name);
                    double vel = beatInBar == 0 ? 1.0 : beatInBar % 1 == 0 ? 0.86 : 0.76;
                    vel *= 1 + 0.06 * rng.NextSigned();
                    double at = t + 0.004 * rng.NextSigned() + 0.004;
                    double dur = beats * Beat;
                    MusicBox(b, at, note, 0.32 * vel, tau: 0.45 + 0.25 * beats, releaseAt: at + dur + 0.25);
                    Mallet(b, at, note, 0.16 * vel, tau: 0.25, releaseAt: at + dur + 0.1);
                    // The last chorus gets a glassy octave above, very quiet.
                    if (bar >= 12) Bell(b, at, note + 12, 0.05 * vel, tau: 0.3);
                }
                t += beats * Beat;
                beatInBar += beats;
            }
            if (Math.Abs(beatInBar - 4) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} has {beatInBar} beats");
            bar++;
        }
        var loop = Fold(b, n);
        var echo = new Echo(0.75 * Beat, feedback: 0.3, mix: 0.22, lowPassHz: 2500);
        Cyclic(loop, S(6), x => echo.Process(x));
        var room = new Room(0.8, 0.78, 0.4, 0.35);
        Cyclic(loop, S(3), x => room.Process(x));
        return loop;
    }

    private static float[] Plucks(int n)
    {
        var b = Render();
        var rng = new Rng(0xC40D5);
        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            var halves = Chords[bar].Split(' ');
            bool picked = bar is >= 8 and < 12;
            for (int h = 0; h < 2; h++)
            {
                var ch = ChordOf(halves[h]);
                double t = t0 + h * 2 * Beat;
                if (picked)
                {
                    // B section: the chord picked in eighths, up and back.
                    ReadOnlySpan<int> order = [0, 1, 2, 1];
                    for (int k = 0; k < order.Length; k++)
                        Pluck(b, t + k * 0.5 * Beat, Midi(ch.Voicing[order[k]]), 0.16 * (k == 0 ? 1 : 0.8), 0.9, 0.45, 0.4f, ref rng);
                }
                else
                {
                    // A sections: a strum on the beat and a soft, short chord on the "and".
                    Strum(b, t, ch.Voicing, 0.15, t60: 1.1, ring: 0.9, brightness: 0.38f, strum: 0.014, ref rng);
                    Strum(b, t + 1.5 * Beat, ch.Voicing, 0.08, t60: 0.6, ring: 0.22, brightness: 0.3f, strum: 0.008, ref rng);
                }
            }
        }
        var loop = Fold(b, n);
        var room = new Room(0.8, 0.78, 0.4, 0.3);
        Cyclic(loop, S(3), x => room.Process(x));
        return loop;
    }

    private static readonly P[] BassPartials = { new(1, 1, 1), new(2, 0.3, 0.6), new(3, 0.08, 0.4) };

    private static float[] Bass(int n)
    {
        var sw0 = System.Diagnostics.Stopwatch.StartNew();
        var b = Render();
        Console.WriteLine($"alloc {sw0.ElapsedMilliseconds}");
        for (int bar = 0; bar < Bars; bar++)
        {
            var halves = Chords[bar].Split(' ');
            for (int h = 0; h < 2; h++)
            {
                var ch = ChordOf(halves[h]);
                double t = bar * Bar + h * 2 * Beat;
                int note = halves[0] == halves[1] && h == 1 ? ch.Fifth : ch.Root;
                Tone(b, t, Midi(note), 0.3, 0.5, BassPartials, attack: 0.006, releaseAt: t + 1.8 * Beat, releaseTau: 0.08);
            }
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var f = Fold(b, n);
        Console.WriteLine($"fold {sw.ElapsedMilliseconds}");
        return f;
    }

    private static float[] Drums(int n)
    {
        var b = Render();
        var rng = new Rng(0xD7D7);
        var grain = new float[S(0.04)];
        // Shaker on the eighths from bar 5, leaning on the off-beats.
        for (int bar = 4; bar < Bars; bar++)
        for (int e = 0; e < 8; e++)
        {
            float level = e % 2 == 1 ? 0.05f : 0.025f;
            Noise(grain, ref rng);
            int i0 = S(bar * Bar + e * 0.5 * Beat);
            for (int i = 0; i < grain.Length; i++)
            {
                double env = Math.Min(1, i / (Sr * 0.004)) * Math.Exp(-i / (Sr * 0.012));
                b[i0 + i] += (float)(level * env) * grain[i];
            }
        }
        // The shaker is soft and dark: band-limited to 2–6 kHz.
        var hp = Biquad.HighPass(2000);
        hp.Process(b);
        var lp = Biquad.LowPass(6000);
        lp.Process(b);
        // A soft, round kick on beats one and three.
        for (int bar = 4; bar < Bars; bar++)
        for (int beat = 0; beat < 4; beat += 2)
            Glide(b, bar * Bar + beat * Beat, 120, 52, glide: 0.06, dur: 0.2, amp: 0.22, attack: 0.003, tau: 0.07, h2: 0, h3: 0);
        return Fold(b, n);
    }

    private static int NoteNumber(string name)
    {
        int pc = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException(name),
        };
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        int octave = name[i] - '0';
        return 12 * (octave + 1) + pc;
    }
}
