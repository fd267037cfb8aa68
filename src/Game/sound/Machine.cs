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
    /// Adds a warm, slightly buzzy hum (ten harmonics falling off as n^−1.3, the even ones a
    /// little softer) given its phase and level per sample. The harmonics come from the
    /// Chebyshev recurrence sin(nφ) = 2cos φ · sin((n−1)φ) − sin((n−2)φ): one sin and one cos
    /// per sample.
    /// </summary>
    public static void Hum(float[] b, int start, double[] phase, float[] amp)
    {
        Span<double> w = stackalloc double[Harmonics + 1];
        double norm = 0;
        for (int h = 1; h <= Harmonics; h++)
        {
            w[h] = Math.Pow(h, -1.3) * (h % 2 == 0 ? 0.7 : 1.0);
            norm += w[h];
        }
        for (int h = 1; h <= Harmonics; h++) w[h] /= norm * 0.45;
        int n = Math.Min(phase.Length, b.Length - start);
        for (int i = 0; i < n; i++)
        {
            double s1 = Math.Sin(phase[i]), c2 = 2 * Math.Cos(phase[i]);
            double sPrev = 0, sCur = s1, acc = w[1] * s1;
            for (int h = 2; h <= Harmonics; h++)
            {
                double sNext = c2 * sCur - sPrev;
                sPrev = sCur;
                sCur = sNext;
                acc += w[h] * sCur;
            }
            b[start + i] += (float)(amp[i] * acc);
        }
    }

    public static float[] Loop()
    {
        int n = S(LoopSeconds);
        var b = new float[n];
        var rng = new Rng(0xC0770);

        // Motor: two hums half a hertz apart (a slow beat), each with a gentle vibrato.
        AddHum(b, HumHz, vibDepth: 0.006, vibHz: 1.5, level: 0.5, tremHz: 0.75, tremDepth: 0.12, phase0: 0);
        AddHum(b, HumHz + 0.5, vibDepth: 0.004, vibHz: 1.0, level: 0.25, tremHz: 0.5, tremDepth: 0.2, phase0: 1.3);

        // Whirr: periodic noise band-passed around 700 Hz and 1.6 kHz, pulsing with the spinning head.
        var noise = new float[n];
        Noise(noise, ref rng);
        var low = (float[])noise.Clone();
        var bpLow = Biquad.BandPass(700, 1.4);
        Cyclic(low, S(0.1), x => bpLow.Process(x));
        var high = noise;
        var bpHigh = Biquad.BandPass(1600, 2.0);
        Cyclic(high, S(0.1), x => bpHigh.Process(x));
        const double spinHz = 11.0, wobbleHz = 0.5;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr;
            double wob = 1 + 0.25 * Math.Sin(TwoPi * wobbleHz * t);
            double spin = 0.65 + 0.35 * Math.Sin(TwoPi * spinHz * t);
            double spin2 = 0.6 + 0.4 * Math.Sin(TwoPi * 2 * spinHz * t + 0.7);
            b[i] += (float)(wob * (0.22 * spin * low[i] + 0.06 * spin2 * high[i]));
        }

        // A faint singing G4 from the spinning bowl, breathing with the wobble.
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr;
            double a = 0.025 * (0.7 + 0.3 * Math.Sin(TwoPi * wobbleHz * t + 2.0));
            b[i] += (float)(a * Math.Sin(TwoPi * 392.0 * t));
        }

        // Round off the top, as if heard through the machine's body.
        float z = 0;
        Cyclic(b, S(0.05), x => OnePoleLowPass(x, 2500, ref z));
        return b;
    }

    /// <summary>
    /// A hum whose instantaneous frequency is f·(1 + d·sin 2π f_v t): its phase, integrated in
    /// closed form, is 2πft + (f·d/f_v)(1 − cos 2π f_v t), which returns to a whole number of
    /// cycles at the loop's end whenever f·T and f_v·T are whole numbers.
    /// </summary>
    private static void AddHum(float[] b, double f, double vibDepth, double vibHz, double level,
        double tremHz, double tremDepth, double phase0)
    {
        int n = b.Length;
        var phase = new double[n];
        var amp = new float[n];
        double beta = f * vibDepth / vibHz;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Sr;
            phase[i] = TwoPi * f * t + beta * (1 - Math.Cos(TwoPi * vibHz * t)) + phase0;
            amp[i] = (float)(level * (1 + tremDepth * Math.Sin(TwoPi * tremHz * t)));
        }
        Hum(b, 0, phase, amp);
    }
}
