using static CottonCandy.Game.Sound.Dsp;

namespace CottonCandy.Game.Sound;

/// <summary>
/// The running cotton machine: a warm motor hum (G2) with a slow pitch and level wobble, and
/// the soft "whirr" of the spinning head (band-passed noise pulsing at the rotation rate).
/// Every modulation completes a whole number of cycles in the loop, the noise is periodic and
/// filtered cyclically, so sample N−1 flows into sample 0.
/// </summary>
internal static class Machine
{
    /// <summary>The motor's fundamental, G2: the dominant of the game's C major.</summary>
    public const double HumHz = 98.0;

    /// <summary>Loop length: four seconds, so every frequency that is a multiple of 0.25 Hz is periodic.</summary>
    public const double LoopSeconds = 4.0;

    private const int Harmonics = 10;

    /// <summary>
    /// Harmonic weights of the warm, slightly buzzy hum: ten harmonics falling off as n^−1.6,
    /// the even ones a little softer.
    /// </summary>
    private static readonly double[] Weights = MakeWeights();

    private static double[] MakeWeights()
    {
        var w = new double[Harmonics + 1];
        double norm = 0;
        for (int h = 1; h <= Harmonics; h++)
        {
            w[h] = Math.Pow(h, -1.6) * (h % 2 == 0 ? 0.8 : 1.0);
            norm += w[h];
        }
        for (int h = 1; h <= Harmonics; h++) w[h] /= norm * 0.45;
        return w;
    }

    /// <summary>
    /// One sample of the hum at phase φ. The harmonics come from the Chebyshev recurrence
    /// sin(nφ) = 2cos φ · sin((n−1)φ) − sin((n−2)φ): one sine and one cosine per sample.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static double HumAt(double phi, double[] w)
    {
        double s1 = FastSin(phi), c2 = 2 * FastCos(phi);
        double sPrev = 0, sCur = s1, acc = w[1] * s1;
        for (int h = 2; h <= Harmonics; h++)
        {
            double sNext = c2 * sCur - sPrev;
            sPrev = sCur;
            sCur = sNext;
            acc += w[h] * sCur;
        }
        return acc;
    }

    /// <summary>Adds the hum given its phase and level per sample (the machine's power-up glide uses it).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Hum(float[] b, int start, double[] phase, float[] amp)
    {
        var w = Weights;
        int n = Math.Min(phase.Length, b.Length - start);
        for (int i = 0; i < n; i++) b[start + i] += (float)(amp[i] * HumAt(phase[i], w));
    }

    public static float[] Loop()
    {
        int n = S(LoopSeconds);
        var b = new float[n];
        var rng = new Rng(0xC0770);

        // Whirr: periodic noise band-passed around 700 Hz and 1.6 kHz (filtered cyclically).
        var low = new float[n];
        Noise(low, ref rng);
        var high = new float[n];
        Noise(high, ref rng);
        var bpLow = Biquad.BandPass(700, 1.4);
        var bpHigh = Biquad.BandPass(1600, 2.0);
        Parallel.Invoke(
            () => Cyclic(low, n, S(0.1), x => bpLow.Process(x)),
            () => Cyclic(high, n, S(0.1), x => bpHigh.Process(x)));

        // Everything else is a pure function of time: computed over segments in parallel.
        int blocks = n / Block, perSegment = (blocks + 7) / 8;
        Parallel.For(0, 8, k =>
        {
            int from = Math.Min(n, k * perSegment * Block), to = Math.Min(n, (k + 1) * perSegment * Block);
            // Motor: two hums half a hertz apart (a slow beat), each with a gentle vibrato.
            AddHum(b, from, to, HumHz, vibDepth: 0.006, vibHz: 1.5, level: 0.5, tremHz: 0.75, tremDepth: 0.1, phase0: 0);
            AddHum(b, from, to, HumHz + 0.5, vibDepth: 0.004, vibHz: 1.0, level: 0.1, tremHz: 0.5, tremDepth: 0.2, phase0: 1.3);
            AddWhirr(b, from, to, low, high);
        });

        // Round off the top, as if heard through the machine's body.
        float z = 0;
        Cyclic(b, n, S(0.05), x => OnePoleLowPass(x, 2500, ref z));
        return b;
    }

    /// <summary>The slow modulations are computed every <see cref="Block"/> samples and interpolated in between.</summary>
    private const int Block = 16;

    /// <summary>
    /// The whirr pulses with the spinning head (11 Hz and its octave) and swells with a slow
    /// wobble; a faint singing G4 from the spinning bowl breathes with it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AddWhirr(float[] b, int from, int to, float[] low, float[] high)
    {
        const double spinHz = 11.0, wobbleHz = 0.5, singHz = 392.0;
        double dt = 1.0 / Sr;
        for (int i = from; i < to; i++)
        {
            double t = i * dt;
            double wob = 1 + 0.2 * FastSin(TwoPi * wobbleHz * t);
            double spin = 0.65 + 0.35 * FastSin(TwoPi * spinHz * t);
            double spin2 = 0.6 + 0.4 * FastSin(TwoPi * 2 * spinHz * t + 0.7);
            double sing = 0.025 * (0.7 + 0.3 * FastSin(TwoPi * wobbleHz * t + 2.0)) * FastSin(TwoPi * singHz * t);
            b[i] += (float)(wob * (0.45 * spin * low[i] + 0.12 * spin2 * high[i]) + sing);
        }
    }

    /// <summary>
    /// Adds samples [from, to) of a hum whose instantaneous frequency is f·(1 + d·sin 2π f_v t):
    /// its phase, integrated in closed form, is 2πft + (f·d/f_v)(1 − cos 2π f_v t), which returns
    /// to a whole number of cycles at the loop's end whenever f·T and f_v·T are whole numbers.
    /// <paramref name="from"/> must be a multiple of <see cref="Block"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AddHum(float[] b, int from, int to, double f, double vibDepth, double vibHz, double level,
        double tremHz, double tremDepth, double phase0)
    {
        var w = Weights;
        double beta = f * vibDepth / vibHz;
        double Vib(int i) => beta * (1 - FastCos(TwoPi * vibHz * i / Sr)) + phase0;
        double Amp(int i) => level * (1 + tremDepth * FastSin(TwoPi * tremHz * i / Sr));
        double v0 = Vib(from), a0 = Amp(from);
        for (int j = from; j < to; j += Block)
        {
            double v1 = Vib(j + Block), a1 = Amp(j + Block);
            int m = Math.Min(Block, to - j);
            for (int k = 0; k < m; k++)
            {
                int i = j + k;
                double x = k / (double)Block;
                // 2πft is reduced to one cycle exactly (f·t's whole part dropped) to keep precision.
                double cycles = f * i / Sr;
                double phase = TwoPi * (cycles - Math.Floor(cycles)) + v0 + (v1 - v0) * x;
                b[i] += (float)((a0 + (a1 - a0) * x) * HumAt(phase, w));
            }
            v0 = v1;
            a0 = a1;
        }
    }
}
