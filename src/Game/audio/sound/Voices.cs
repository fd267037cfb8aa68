using static CottonCandy.Game.Sound.Dsp;

namespace CottonCandy.Game.Sound;

/// <summary>
/// The family of timbres every sound is built from: a soft wooden mallet, a music box, a
/// glassy bell, a plucked string, a soft horn, and a warm motor hum. All notes are named by
/// MIDI number; the game sits in C major (pentatonic C D E G A).
/// </summary>
internal static class Voices
{
    // Note numbers used around the code (C major pentatonic and friends).
    public const int G2 = 43, A2 = 45, C3 = 48, D3 = 50, E3 = 52, F3 = 53, G3 = 55, A3 = 57, B3 = 59;
    public const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96, D7 = 98, E7 = 100, G7 = 103, A7 = 105;

    /// <summary>Marimba-like bar: strong fundamental, the tuned 4:1 overtone and a brief 10:1 tick.</summary>
    private static readonly P[] MalletPartials = { new(1, 1, 1), new(4.0, 0.20, 0.12), new(10.0, 0.04, 0.04) };

    /// <summary>Music-box tine: near-harmonic, a slightly detuned twin for shimmer, a short "ting".</summary>
    private static readonly P[] BoxPartials =
    {
        new(1, 1, 1), new(1.0016, 0.15, 0.9), new(2, 0.28, 0.45), new(3, 0.10, 0.28), new(5.95, 0.05, 0.10),
    };

    /// <summary>Glassy bell (glockenspiel ratios) with a beating twin on the fundamental.</summary>
    private static readonly P[] BellPartials =
    {
        new(1, 1, 1), new(1.0022, 0.3, 1), new(2.76, 0.35, 0.35), new(5.40, 0.12, 0.16), new(8.93, 0.04, 0.07),
    };

    public static void Mallet(float[] b, double t, double note, double amp, double tau = 0.35,
        double releaseAt = double.PositiveInfinity)
        => Tone(b, t, Midi(note), amp, tau, MalletPartials, attack: 0.0025, releaseAt: releaseAt, releaseTau: 0.08);

    public static void MusicBox(float[] b, double t, double note, double amp, double tau = 0.8,
        double releaseAt = double.PositiveInfinity)
        => Tone(b, t, Midi(note), amp, tau, BoxPartials, attack: 0.003, releaseAt: releaseAt, releaseTau: 0.15);

    public static void Bell(float[] b, double t, double note, double amp, double tau = 0.5)
        => Tone(b, t, Midi(note), amp, tau, BellPartials, attack: 0.002);

    /// <summary>A soft wooden "tock": a low mallet with very short decay.</summary>
    public static void Tock(float[] b, double t, double note, double amp)
        => Tone(b, t, Midi(note), amp, 0.05, MalletPartials, attack: 0.002);

    /// <summary>
    /// Soft horn for fanfares: two-operator FM (ratio 1:1) whose index swells in with the
    /// attack and relaxes, low-passed so it stays round. Adds <paramref name="dur"/> seconds
    /// plus a short release.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Horn(float[] b, double t, double note, double amp, double dur)
    {
        double f = Midi(note);
        int i0 = S(t), n = Math.Min(S(dur + 0.12), b.Length - i0);
        if (n <= 0) return;
        int nA = S(0.025), nRel = S(dur);
        double w = TwoPi * f / Sr, vib = TwoPi * 5.0 / Sr;
        double kBody = Math.Exp(-1.0 / (Sr * 1.2)), kRel = Math.Exp(-1.0 / (Sr * 0.03)), kIndex = Math.Exp(-1.0 / (Sr * 0.12));
        double body = 1, rel = 1, idx = 1, ph = 0;
        float lp = 0, lpA = (float)(1 - Math.Exp(-TwoPi * Math.Min(4 * f, 3500) / Sr));
        for (int i = 0; i < n; i++)
        {
            double env = (i < nA ? 0.5 - 0.5 * Math.Cos(Math.PI * i / nA) : 1.0) * body * rel;
            body *= kBody;
            if (i >= nRel) rel *= kRel;
            double index = 0.6 + 1.6 * (i < nA ? i / (double)nA : idx);
            if (i >= nA) idx *= kIndex;
            // A gentle vibrato (±0.2 %, 5 Hz) that starts after the attack.
            ph += w * (1 + (i < nA ? 0 : 0.002 * FastSin(vib * (i - nA))));
            double v = FastSin(ph + index * FastSin(ph));
            lp += lpA * ((float)v - lp);
            b[i0 + i] += (float)(amp * env) * lp;
        }
    }

    /// <summary>A plucked chord: the notes strummed upward <paramref name="strum"/> seconds apart.</summary>
    public static void Strum(float[] b, double t, ReadOnlySpan<int> notes, double amp, double t60, double ring,
        float brightness, double strum, ref Rng rng)
    {
        for (int i = 0; i < notes.Length; i++)
            Pluck(b, t + i * strum, Midi(notes[i]), amp * (1 - 0.08 * i), t60, ring, brightness, ref rng);
    }

    /// <summary>
    /// A tiny tinkle of high, quiet bell notes running up the pentatonic scale: the "sparkle"
    /// shared by the selections, the ta-da and the unlock.
    /// </summary>
    public static void Sparkle(float[] b, double t, int count, double step, double amp, int firstNote = C6)
    {
        ReadOnlySpan<int> scale = [0, 2, 4, 7, 9];
        int rel = firstNote % 12, deg = 0, octave = 0;
        for (int d = 0; d < scale.Length; d++)
            if (scale[d] <= rel) deg = d;
        int baseC = firstNote - rel;
        for (int i = 0; i < count; i++)
        {
            int note = baseC + 12 * octave + scale[deg];
            Bell(b, t + i * step, note, amp * (1 - 0.5 * i / Math.Max(1, count)), tau: 0.25);
            if (++deg == scale.Length) { deg = 0; octave++; }
        }
    }
}
