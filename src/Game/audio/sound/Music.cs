using static CottonCandy.Game.Sound.Dsp;
using static CottonCandy.Game.Sound.Voices;

namespace CottonCandy.Game.Sound;

/// <summary>
/// "gameplayMusic": sixteen bars of C major at 100 BPM (38.4 s), form A A′ B A″. A pentatonic
/// tune on a music box doubled by a soft mallet (with a dotted-eighth echo), light plucked
/// chords (strummed in the A sections, picked in eighths in B), a round bass, and from bar 5
/// a soft kick and shaker, all in a small room.
/// </summary>
/// <remarks>
/// Made in four parallel steps: (1) the score lists every hit and the distinct notes it needs;
/// (2) each distinct note (pitch, length, take) is rendered once, in parallel; (3) each part
/// mixes copies of its notes into its own loop, wrapping tails past the end onto the start;
/// (4) the echo and the room run over time segments in parallel, each segment first warmed
/// up on the seconds before it (wrapping round the loop), so the loop has no seam.
/// </remarks>
internal static class Music
{
    public const double Bpm = 100;
    public const int Bars = 16;
    public const double Beat = 60.0 / Bpm; // 0.6 s = 26 460 samples, so the grid is sample-exact
    public const double Bar = 4 * Beat;
    public const double LoopSeconds = Bars * Bar;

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

    private const int MelodyPart = 0, PluckPart = 1, BassPart = 2;

    /// <summary>One note to render: its length of buffer and how to draw it at unit level.</summary>
    private readonly record struct NoteRecipe(double Seconds, Action<float[]> Render);

    /// <summary>One copy of a rendered note in a part, at a time, at a gain.</summary>
    private readonly record struct Hit(int Part, int Note, double At, float Gain);

    /// <summary>The whole piece as data: the distinct notes and where they are played.</summary>
    private sealed class Score
    {
        private readonly Dictionary<(int Kind, int Pitch, int Length, int Take), int> _index = new();
        public readonly List<NoteRecipe> Notes = new();
        public readonly List<Hit> Hits = new();

        public void Play(int part, (int Kind, int Pitch, int Length, int Take) key, double seconds, Action<float[]> render,
            double at, double gain)
        {
            if (!_index.TryGetValue(key, out int id))
            {
                id = Notes.Count;
                _index[key] = id;
                Notes.Add(new NoteRecipe(seconds, render));
            }
            Hits.Add(new Hit(part, id, at, (float)gain));
        }
    }

    public static float[] Loop()
    {
        int n = S(LoopSeconds);
        var score = new Score();
        WriteMelody(score);
        WritePlucks(score);
        WriteBassAndDrums(score);

        // (2) Render each distinct note once, in parallel, longest first.
        var rendered = new (float[] Samples, int Used)[score.Notes.Count];
        var order = new int[rendered.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => score.Notes[b].Seconds.CompareTo(score.Notes[a].Seconds));
        Parallel.ForEach(order, i =>
        {
            var r = score.Notes[i];
            var buf = Buffer(r.Seconds);
            r.Render(buf);
            rendered[i] = (buf, UsedLength(buf));
        });

        // (3) The tune mixes its hits into its own loop (it alone gets the echo); plucks, bass
        // and drums go into the final mix. Each in score order, so the sums are deterministic.
        var melody = new float[n];
        var mix = new float[n];
        Parallel.Invoke(
            () => MixPart(score, rendered, MelodyPart, melody),
            () => MixPart(score, rendered, PluckPart, mix));
        MixPart(score, rendered, BassPart, mix);

        // (4) mix += echo(tune); then mix += room(high-passed mix). Over time segments in
        // parallel: first every segment's processors warm up on the 3 s before it (reading
        // only the dry parts), then every segment processes its own samples in place.
        const int segments = 4;
        int seg = (n + segments - 1) / segments, warm = S(3.0);
        var chains = new SpaceChain[segments];
        Parallel.For(0, segments, k =>
        {
            chains[k] = new SpaceChain();
            chains[k].Run(melody, mix, k * seg - warm, warm, write: false);
        });
        Parallel.For(0, segments, k => chains[k].Run(melody, mix, k * seg, Math.Min(n, (k + 1) * seg) - k * seg, write: true));
        return mix;
    }

    private static void MixPart(Score score, (float[] Samples, int Used)[] rendered, int part, float[] loop)
    {
        foreach (var h in score.Hits)
            if (h.Part == part)
                MixWrapped(loop, rendered[h.Note].Samples, rendered[h.Note].Used, S(h.At), h.Gain);
    }

    /// <summary>The music's space: a dotted-eighth echo on the tune, then a small room fed through a 250 Hz high-pass.</summary>
    private sealed class SpaceChain
    {
        private readonly Echo _echo = new(0.75 * Beat, feedback: 0.3, mix: 0.22, lowPassHz: 2500);
        private readonly Room _room = new(0.8, 0.78, 0.4, 0.32);
        private Biquad _hp = Biquad.HighPass(250);
        private readonly float[] _a = new float[4096], _b = new float[4096];

        /// <summary>
        /// Runs samples [from, from + count) of the loop (wrapping) through the chain. With
        /// <paramref name="write"/> the result replaces the mix there; without, it only warms up.
        /// </summary>
        public void Run(float[] melody, float[] mix, int from, int count, bool write)
        {
            for (int done = 0; done < count; done += _a.Length)
            {
                int len = Math.Min(_a.Length, count - done);
                var a = _a.AsSpan(0, len);
                var b = _b.AsSpan(0, len);
                CopyWrapped(melody, from + done, a);
                _echo.Process(a);
                CopyWrapped(mix, from + done, b);
                AddInto(a, b);          // a: the dry mix with the echoed tune
                a.CopyTo(b);
                _hp.Process(b);         // b: what feeds the room
                _room.Process(b, a);    // a += reverb
                if (write) a.CopyTo(mix.AsSpan(from + done, len));
            }
        }
    }

    /// <summary>Copies dst.Length samples of a loop starting at <paramref name="from"/> (may be negative), wrapping.</summary>
    private static void CopyWrapped(float[] loop, int from, Span<float> dst)
    {
        int n = loop.Length, i = 0;
        int pos = ((from % n) + n) % n;
        while (i < dst.Length)
        {
            int len = Math.Min(dst.Length - i, n - pos);
            loop.AsSpan(pos, len).CopyTo(dst[i..]);
            i += len;
            pos = 0;
        }
    }

    private static void WriteMelody(Score score)
    {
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
                    score.Play(MelodyPart, (0, note, (int)(beats * 4), 0), dur + 1.3, b =>
                    {
                        MusicBox(b, 0, note, 0.32, tau: 0.45 + 0.25 * beats, releaseAt: dur + 0.25);
                        Mallet(b, 0, note, 0.16, tau: 0.25, releaseAt: dur + 0.1);
                    }, at, vel);
                    // The last chorus gets a glassy octave above, very quiet.
                    if (bar >= 12)
                        score.Play(MelodyPart, (1, note, 0, 0), 0.9, b => Bell(b, 0, note + 12, 0.05, tau: 0.3), at, vel);
                }
                t += beats * Beat;
                beatInBar += beats;
            }
            if (Math.Abs(beatInBar - 4) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} has {beatInBar} beats");
            bar++;
        }
    }

    private static void WritePlucks(Score score)
    {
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
                        String(score, 2, ch.Voicing[order[k]], ref rng, 0.9, 0.45, 0.4f,
                            t + k * 0.5 * Beat, 0.3 * (k == 0 ? 1 : 0.8));
                }
                else
                {
                    // A sections: a strum on the beat and a soft, short chord on the "and".
                    for (int k = 0; k < ch.Voicing.Length; k++)
                    {
                        String(score, 0, ch.Voicing[k], ref rng, 1.1, 0.9, 0.38f, t + 0.014 * k, 0.28 * (1 - 0.08 * k));
                        String(score, 1, ch.Voicing[k], ref rng, 0.6, 0.22, 0.3f, t + 1.5 * Beat + 0.008 * k, 0.15 * (1 - 0.08 * k));
                    }
                }
            }
        }
    }

    /// <summary>A plucked string: three takes of each pitch and kind, picked at random.</summary>
    private static void String(Score score, int kind, int note, ref Rng rng, double t60, double ring, float brightness,
        double at, double gain)
    {
        int take = (int)(rng.Next01() * 3);
        ulong seed = (ulong)(kind * 1000 + note * 10 + take);
        score.Play(PluckPart, (10 + kind, note, 0, take), ring + 0.15, b =>
        {
            var r = new Rng(seed);
            Pluck(b, 0, Midi(note), 1.0, t60, ring, brightness, ref r);
        }, at, gain);
    }

    private static readonly P[] BassPartials = { new(1, 1, 1), new(2, 0.3, 0.6), new(3, 0.08, 0.4) };

    private static void WriteBassAndDrums(Score score)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var halves = Chords[bar].Split(' ');
            for (int h = 0; h < 2; h++)
            {
                var ch = ChordOf(halves[h]);
                double t = bar * Bar + h * 2 * Beat;
                int note = halves[0] == halves[1] && h == 1 ? ch.Fifth : ch.Root;
                score.Play(BassPart, (20, note, 0, 0), 2.0, b =>
                    Tone(b, 0, Midi(note), 0.3, 0.5, BassPartials, attack: 0.006, releaseAt: 1.8 * Beat, releaseTau: 0.08), t, 1);
            }
        }

        // Shaker on the eighths from bar 5, leaning on the off-beats: eight takes of a soft,
        // dark noise grain (band-limited to 2–6 kHz).
        var rng = new Rng(0xD7D7);
        for (int bar = 4; bar < Bars; bar++)
        for (int e = 0; e < 8; e++)
        {
            int take = (int)(rng.Next01() * 8);
            score.Play(BassPart, (30, 0, 0, take), 0.06, b =>
            {
                var r = new Rng(0x5A4E + (ulong)take);
                int len = S(0.04);
                for (int i = 0; i < len; i++)
                {
                    double env = Math.Min(1, i / (Sr * 0.004)) * Math.Exp(-i / (Sr * 0.012));
                    b[i] = (float)env * r.NextSigned();
                }
                var hp = Biquad.HighPass(2000);
                hp.Process(b);
                var lp = Biquad.LowPass(6000);
                lp.Process(b);
            }, bar * Bar + e * 0.5 * Beat, e % 2 == 1 ? 0.05 : 0.025);
        }
        // A soft, round kick on beats one and three.
        for (int bar = 4; bar < Bars; bar++)
        for (int beat = 0; beat < 4; beat += 2)
            score.Play(BassPart, (31, 0, 0, 0), 0.2,
                b => Glide(b, 0, 120, 52, glide: 0.06, dur: 0.2, amp: 0.22, attack: 0.003, tau: 0.07, h2: 0, h3: 0),
                bar * Bar + beat * Beat, 1);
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
