using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CottonCandy.Game.Sound;

/// <summary>Small deterministic random source (xorshift64*), so every build makes the same sounds.</summary>
internal struct Rng
{
    private ulong _s;

    public Rng(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL | 1UL;

    public ulong NextU64()
    {
        _s ^= _s >> 12;
        _s ^= _s << 25;
        _s ^= _s >> 27;
        return _s * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextU64() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();
}

/// <summary>
/// Building blocks of the synthesiser: tones, plucks, noise, filters, envelopes, reverb, and
/// the level tools. Everything writes into plain float arrays in tight loops; nothing allocates
/// per sample.
/// </summary>
internal static class Dsp
{
    public const int Sr = SoundBank.SampleRate;
    public const double TwoPi = Math.PI * 2;

    /// <summary>Highest partial we let through: keeps the family soft, far below harsh air.</summary>
    public const double MaxPartialHz = 7000;

    public static int S(double seconds) => (int)Math.Round(seconds * Sr);

    public static float[] Buffer(double seconds) => new float[S(seconds)];

    public static double Db(double db) => Math.Pow(10, db / 20);

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>sin x to about 1e-9, several times cheaper than Math.Sin (range reduction and a Taylor polynomial).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double FastSin(double x)
    {
        x -= TwoPi * Math.Floor(x * (1 / TwoPi) + 0.5);
        if (x > Math.PI / 2) x = Math.PI - x;
        else if (x < -Math.PI / 2) x = -Math.PI - x;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800)))))));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double FastCos(double x) => FastSin(x + Math.PI / 2);

    // ---------------------------------------------------------------- tones

    /// <summary>
    /// Adds one decaying sine partial: raised-cosine attack, exponential decay (time constant
    /// <paramref name="tau"/>), and from <paramref name="releaseAt"/> seconds on a faster release.
    /// The sine comes from a rotating phasor (no trig per sample). Stops at −60 dB.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(float[] buf, double start, double freq, double amp, double tau,
        double attack = 0.003, double releaseAt = double.PositiveInfinity, double releaseTau = 0.06,
        double phase = 0)
    {
        if (freq <= 0 || freq > MaxPartialHz || freq >= Sr * 0.45 || amp <= 0) return;
        int i0 = S(start);
        if (i0 >= buf.Length) return;
        double w = TwoPi * freq / Sr;
        double c = Math.Cos(phase), s = Math.Sin(phase);
        double k = Math.Exp(-1.0 / (tau * Sr));
        double kr = Math.Exp(-1.0 / (Math.Min(tau, releaseTau) * Sr));
        int n = buf.Length - i0;
        int nA = Math.Min(n, Math.Max(1, S(attack)));
        int iRel = double.IsPositiveInfinity(releaseAt) ? n : Math.Clamp(S(releaseAt) - i0, nA, n);
        double env = amp, floor = amp * 1e-3;
        var dst = buf.AsSpan(i0, n);
        double wc = Math.Cos(w), ws = Math.Sin(w);
        // Attack: scalar, with the raised-cosine ramp.
        for (int i = 0; i < nA; i++)
        {
            dst[i] += (float)(env * (0.5 - 0.5 * Math.Cos(Math.PI * i / nA)) * s);
            double c2 = c * wc - s * ws;
            s = s * wc + c * ws;
            c = c2;
            env *= i < iRel ? k : kr;
        }
        int done = nA + Osc(dst[nA..iRel], ref c, ref s, ref env, w, k, floor);
        if (done < iRel) return;
        Osc(dst[iRel..], ref c, ref s, ref env, w, kr, floor);
    }

    /// <summary>
    /// The oscillator's inner loop: adds env·sin to <paramref name="dst"/>, the sine a rotating
    /// phasor, env multiplied by <paramref name="k"/> each sample, until env falls below
    /// <paramref name="floor"/>. The SIMD lanes hold consecutive samples and rotate by
    /// lanes·ω per step. Returns the samples written; the state is advanced past them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Osc(Span<float> dst, ref double c, ref double s, ref double env, double w, double k, double floor)
    {
        int n = dst.Length, i = 0, lanes = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && n >= 4 * lanes)
        {
            Span<float> ls = stackalloc float[lanes], lc = stackalloc float[lanes], le = stackalloc float[lanes];
            double wc = Math.Cos(w), ws = Math.Sin(w), cc = c, ss = s, ee = env;
            for (int j = 0; j < lanes; j++)
            {
                ls[j] = (float)ss; lc[j] = (float)cc; le[j] = (float)ee;
                double c2 = cc * wc - ss * ws;
                ss = ss * wc + cc * ws;
                cc = c2;
                ee *= k;
            }
            var vs = new Vector<float>(ls);
            var vc = new Vector<float>(lc);
            var ve = new Vector<float>(le);
            var cL = new Vector<float>((float)Math.Cos(lanes * w));
            var sL = new Vector<float>((float)Math.Sin(lanes * w));
            var kL = new Vector<float>((float)Math.Pow(k, lanes));
            ref float d0 = ref MemoryMarshal.GetReference(dst);
            float fl = (float)floor;
            while (i + lanes <= n)
            {
                var o = Vector.LoadUnsafe(ref d0, (nuint)i) + ve * vs;
                o.StoreUnsafe(ref d0, (nuint)i);
                var nc = vc * cL - vs * sL;
                vs = vs * cL + vc * sL;
                vc = nc;
                ve *= kL;
                i += lanes;
                if (ve[0] < fl) break;
            }
            c = vc[0]; s = vs[0]; env = ve[0];
            if (env < floor) return i;
        }
        double wc1 = Math.Cos(w), ws1 = Math.Sin(w);
        for (; i < n; i++)
        {
            dst[i] += (float)(env * s);
            double c2 = c * wc1 - s * ws1;
            s = s * wc1 + c * ws1;
            c = c2;
            env *= k;
            if (env < floor) return i + 1;
        }
        return n;
    }

    /// <summary>A partial recipe: frequency ratio, relative amplitude, decay as a fraction of the note's tau.</summary>
    public readonly record struct P(double Ratio, double Amp, double Decay);

    /// <summary>Adds a tone made of several partials (the mallet, bell and music-box voices).</summary>
    public static void Tone(float[] buf, double start, double freq, double amp, double tau, ReadOnlySpan<P> partials,
        double attack = 0.003, double releaseAt = double.PositiveInfinity, double releaseTau = 0.06)
    {
        for (int p = 0; p < partials.Length; p++)
        {
            var pr = partials[p];
            // Higher partials start a touch later and softer: the soft-mallet "no click" attack.
            Partial(buf, start, freq * pr.Ratio, amp * pr.Amp, tau * pr.Decay,
                attack * (1 + 0.5 * p), releaseAt, releaseTau, phase: 0);
        }
    }

    /// <summary>
    /// Adds a sine (with a little second and third harmonic, for warmth) whose pitch glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="glide"/>
    /// seconds; attack then exponential decay; total length <paramref name="dur"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] buf, double start, double f0, double f1, double glide, double dur,
        double amp, double attack, double tau, double h2 = 0.15, double h3 = 0.05)
    {
        int i0 = S(start), n = Math.Min(S(dur), buf.Length - i0);
        if (n <= 0) return;
        int nG = Math.Max(1, S(glide)), nA = Math.Max(1, S(attack));
        int nFade = Math.Min(n, S(0.008));
        double r = Math.Exp(Math.Log(f1 / f0) / nG);
        double k = Math.Exp(-1.0 / (tau * Sr));
        double env = amp, d = TwoPi * f0 / Sr, c = 1, s = 0;
        for (int i = 0; i < n; i++)
        {
            double a = env;
            if (i < nA) a *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nA);
            if (i >= n - nFade) a *= (n - i) / (double)nFade;
            // sin 2φ and sin 3φ from sin φ and cos φ.
            double v = s * (1 + 2 * h2 * c + h3 * (3 - 4 * s * s));
            buf[i0 + i] += (float)(a * v);
            // Rotate by the (gliding) phase step; cos/sin of the small step by Taylor series.
            double d2 = d * d;
            double cd = 1 - d2 * (0.5 - d2 * (1.0 / 24 - d2 / 720));
            double sd = d * (1 - d2 * (1.0 / 6 - d2 * (1.0 / 120 - d2 / 5040)));
            double c2 = c * cd - s * sd;
            s = s * cd + c * sd;
            c = c2;
            if ((i & 63) == 63)
            {
                double m = 1 / Math.Sqrt(c * c + s * s);
                c *= m;
                s *= m;
            }
            if (i < nG) d *= r;
            env *= k;
        }
    }

    /// <summary>
    /// Karplus–Strong plucked string: a soft pluck shape circulating in a delay line tuned by
    /// an allpass (within a cent), with an averaging loss filter. <paramref name="amp"/> is the
    /// level of the ringing low harmonics; the fundamental decays to −60 dB in about
    /// <paramref name="t60"/> seconds, and the note is damped from <paramref name="ring"/> on.
    /// <paramref name="brightness"/> (0..1) colours the little noise in the pluck.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] buf, double start, double freq, double amp, double t60, double ring,
        float brightness, ref Rng rng)
    {
        int i0 = S(start);
        if (i0 >= buf.Length) return;
        double period = (double)Sr / freq;
        int nInt = (int)Math.Floor(period - 0.5 - 0.1);
        double frac = period - 0.5 - nInt; // 0.1 .. 1.1: the allpass delay
        double apc = (1 - frac) / (1 + frac);
        double g = Math.Pow(0.001, 1.0 / (freq * t60));
        double gDamp = Math.Pow(0.001, 1.0 / (freq * 0.08));

        Span<float> line = nInt <= 2048 ? stackalloc float[nInt] : new float[nInt];
        // Excitation: the string's shape when plucked a fifth of the way along (a triangle, its
        // harmonics falling as 1/n²) plus a little noise through two one-pole low-passes.
        float lp1 = 0, lp2 = 0, sum = 0;
        int apex = Math.Max(1, nInt / 5);
        for (int i = 0; i < 2 * nInt; i++)
        {
            lp1 += brightness * (rng.NextSigned() - lp1);
            lp2 += brightness * (lp1 - lp2);
            if (i < nInt) continue;
            int j = i - nInt;
            float shape = j < apex ? j / (float)apex : (nInt - j) / (float)(nInt - apex);
            float v = shape + 0.6f * lp2;
            line[j] = v;
            sum += v;
        }
        float mean = sum / nInt;
        for (int i = 0; i < nInt; i++) line[i] -= mean;
        // Level by what the string keeps ringing: the first three harmonics of the burst.
        double energy = 0;
        for (int h = 1; h <= 3; h++)
        {
            double re = 0, im = 0, dw = TwoPi * h / nInt;
            for (int i = 0; i < nInt; i++) { re += line[i] * Math.Cos(dw * i); im += line[i] * Math.Sin(dw * i); }
            energy += (re * re + im * im) * 4.0 / ((double)nInt * nInt);
        }
        float norm = (float)(amp / Math.Sqrt(Math.Max(energy, 1e-12)));
        for (int i = 0; i < nInt; i++) line[i] *= norm;

        int n = Math.Min(buf.Length - i0, S(ring + 0.1));
        int iRing = S(ring);
        int nA = S(0.003);
        int pos = 0;
        float prev = 0, apX1 = 0, apY1 = 0, outLp = 0;
        float gf = (float)g, gd = (float)gDamp, a = (float)apc;
        float outA = (float)(1 - Math.Exp(-TwoPi * 5000 / Sr));
        for (int i = 0; i < n; i++)
        {
            float x = line[pos];
            // Loss: two-point average (a gentle low-pass), then the tuning allpass.
            float avg = 0.5f * (x + prev) * (i < iRing ? gf : gd);
            prev = x;
            float y = a * avg + apX1 - a * apY1;
            apX1 = avg;
            apY1 = y;
            line[pos] = y;
            if (++pos == nInt) pos = 0;
            // A soft onset and a 5 kHz low-pass keep the pick's noise from sounding scratchy.
            outLp += outA * (x - outLp);
            float o = outLp;
            if (i < nA) o *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nA);
            buf[i0 + i] += o;
        }
    }

    // ---------------------------------------------------------------- noise

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(Span<float> dst, ref Rng rng, float amp = 1)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = amp * rng.NextSigned();
    }

    /// <summary>
    /// Noise through a band-pass whose centre glides exponentially from <paramref name="fc0"/>
    /// to <paramref name="fc1"/>; the loudness follows a smooth sin² hump peaking at
    /// <paramref name="peakAt"/> (0..1 of the length). The whoosh of sliding menus.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Whoosh(float[] buf, double start, double dur, double fc0, double fc1, double amp,
        double q, double peakAt, ref Rng rng)
    {
        int i0 = S(start), n = Math.Min(S(dur), buf.Length - i0);
        if (n <= 0) return;
        var svf = new Svf();
        int nPeak = Math.Max(1, (int)(n * peakAt));
        double lr = Math.Log(fc1 / fc0) / n;
        // The noise is darkened first (two one-poles at 3 kHz), so the whoosh is airy, not hissy.
        float a = (float)(1 - Math.Exp(-TwoPi * 3000 / Sr)), z1 = 0, z2 = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) svf.Set(fc0 * Math.Exp(lr * i), q);
            z1 += a * (rng.NextSigned() - z1);
            z2 += a * (z1 - z2);
            svf.Tick(2.5f * z2, out _, out float bp, out _);
            double e = i < nPeak
                ? Math.Sin(0.5 * Math.PI * i / nPeak)
                : Math.Cos(0.5 * Math.PI * (i - nPeak) / (n - nPeak));
            buf[i0 + i] += (float)(amp * e * e * bp);
        }
    }

    // ---------------------------------------------------------------- filters

    /// <summary>Topology-preserving state-variable filter (Zavalishin); safe to retune every few samples.</summary>
    public struct Svf
    {
        private float _g, _k, _a1, _ic1, _ic2;

        public void Set(double fc, double q)
        {
            fc = Math.Clamp(fc, 10, Sr * 0.45);
            _g = (float)Math.Tan(Math.PI * fc / Sr);
            _k = (float)(1 / q);
            _a1 = 1 / (1 + _g * (_g + _k));
        }

        public void Tick(float x, out float lp, out float bp, out float hp)
        {
            float v1 = _a1 * (_ic1 + _g * (x - _ic2));
            float v2 = _ic2 + _g * v1;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            lp = v2;
            bp = v1;
            hp = x - _k * v1 - v2;
        }
    }

    /// <summary>RBJ-cookbook biquad (direct form I), block-processed in place.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad LowPass(double fc, double q = 0.7071) => Make(0, fc, q, 0);
        public static Biquad HighPass(double fc, double q = 0.7071) => Make(1, fc, q, 0);
        public static Biquad BandPass(double fc, double q) => Make(2, fc, q, 0);
        public static Biquad HighShelf(double fc, double q, double gainDb) => Make(3, fc, q, gainDb);

        private static Biquad Make(int type, double fc, double q, double gainDb)
        {
            double w = TwoPi * Math.Min(fc, Sr * 0.45) / Sr, cw = Math.Cos(w), sw = Math.Sin(w);
            double alpha = sw / (2 * q);
            double b0, b1, b2, a0, a1, a2;
            switch (type)
            {
                case 0: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = b0; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
                case 1: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = b0; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
                case 2: b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha; break;
                default:
                    double A = Math.Pow(10, gainDb / 40), sA = 2 * Math.Sqrt(A) * alpha;
                    b0 = A * ((A + 1) + (A - 1) * cw + sA);
                    b1 = -2 * A * ((A - 1) + (A + 1) * cw);
                    b2 = A * ((A + 1) + (A - 1) * cw - sA);
                    a0 = (A + 1) - (A - 1) * cw + sA;
                    a1 = 2 * ((A - 1) - (A + 1) * cw);
                    a2 = (A + 1) - (A - 1) * cw - sA;
                    break;
            }
            return new Biquad
            {
                _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
                _a1 = (float)(a1 / a0), _a2 = (float)(a2 / a0),
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(Span<float> x)
        {
            float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
            float x1 = _x1, x2 = _x2, y1 = _y1, y2 = _y2;
            for (int i = 0; i < x.Length; i++)
            {
                float xi = x[i];
                float y = b0 * xi + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = xi; y2 = y1; y1 = y;
                x[i] = y;
            }
            _x1 = x1; _x2 = x2; _y1 = y1; _y2 = y2;
        }
    }

    /// <summary>One-pole low-pass, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void OnePoleLowPass(Span<float> x, double fc, ref float state)
    {
        float a = (float)(1 - Math.Exp(-TwoPi * fc / Sr));
        float z = state;
        for (int i = 0; i < x.Length; i++) { z += a * (x[i] - z); x[i] = z; }
        state = z;
    }

    /// <summary>Removes DC and sub-bass rumble (one-pole high-pass at about 20 Hz).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DcBlock(float[] x)
    {
        float r = (float)(1 - TwoPi * 20 / Sr);
        float x1 = 0, y1 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float y = x[i] - x1 + r * y1;
            x1 = x[i];
            y1 = y;
            x[i] = y;
        }
    }

    // ---------------------------------------------------------------- loops

    /// <summary>
    /// Runs a stateful in-place processor on a loop (the first <paramref name="length"/>
    /// samples of <paramref name="loop"/>) as if it had been playing forever: first over a copy
    /// of the loop's last <paramref name="warmup"/> samples (output dropped), then over the
    /// whole loop, so the state at sample 0 is (nearly) the state after sample N−1. The warm-up
    /// must outlast the processor's memory (its reverb or echo tail).
    /// </summary>
    public static void Cyclic(float[] loop, int length, int warmup, Action<Span<float>> process)
    {
        warmup = Math.Min(warmup, length);
        var scratch = new float[Math.Min(Math.Max(1, warmup), 8192)];
        for (int a = length - warmup; a < length; a += scratch.Length)
        {
            int len = Math.Min(scratch.Length, length - a);
            var part = scratch.AsSpan(0, len);
            loop.AsSpan(a, len).CopyTo(part);
            process(part);
        }
        process(loop.AsSpan(0, length));
    }

    /// <summary>
    /// Adds a rendered note (its first <paramref name="used"/> samples, times <paramref name="gain"/>)
    /// into a loop at <paramref name="offset"/>, wrapping past the end back to the start.
    /// </summary>
    public static void MixWrapped(float[] loop, float[] note, int used, int offset, float gain)
    {
        int n = loop.Length;
        offset %= n;
        if (offset < 0) offset += n;
        int first = Math.Min(used, n - offset);
        AddInto(loop.AsSpan(offset, first), note.AsSpan(0, first), gain);
        for (int from = first; from < used; from += n)
        {
            int len = Math.Min(n, used - from);
            AddInto(loop.AsSpan(0, len), note.AsSpan(from, len), gain);
        }
    }

    /// <summary>Samples up to the last non-silent one (renders are allocated generously, then trimmed).</summary>
    public static int UsedLength(float[] x)
    {
        int i = x.Length;
        while (i > 0 && x[i - 1] == 0) i--;
        return i;
    }

    /// <summary>dst += gain·src, vectorised.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddInto(Span<float> dst, ReadOnlySpan<float> src, float gain = 1)
    {
        int i = 0, lanes = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
        {
            ref float d0 = ref MemoryMarshal.GetReference(dst);
            ref float s0 = ref MemoryMarshal.GetReference(src);
            var g = new Vector<float>(gain);
            for (; i + lanes <= src.Length; i += lanes)
                (Vector.LoadUnsafe(ref d0, (nuint)i) + g * Vector.LoadUnsafe(ref s0, (nuint)i)).StoreUnsafe(ref d0, (nuint)i);
        }
        for (; i < src.Length; i++) dst[i] += gain * src[i];
    }

    // ---------------------------------------------------------------- space

    /// <summary>
    /// A small, soft Schroeder/Freeverb-style room (four damped combs, two allpasses), mono;
    /// <c>wet</c> sets how much of it is added to the signal.
    /// </summary>
    public sealed class Room
    {
        private static readonly int[] CombDelays = { 1116, 1188, 1277, 1356 };
        private static readonly int[] ApDelays = { 556, 441 };
        private readonly float[] _c0, _c1, _c2, _c3, _a0, _a1;
        private int _p0, _p1, _p2, _p3, _q0, _q1;
        private float _l0, _l1, _l2, _l3;
        private readonly float _feedback, _damp, _wet;

        public Room(double size, double feedback, double damp, double wet)
        {
            float[] Line(int d) => new float[Math.Max(8, (int)(d * size * Sr / 44100.0))];
            _c0 = Line(CombDelays[0]); _c1 = Line(CombDelays[1]); _c2 = Line(CombDelays[2]); _c3 = Line(CombDelays[3]);
            _a0 = Line(ApDelays[0]); _a1 = Line(ApDelays[1]);
            _feedback = (float)feedback;
            _damp = (float)damp;
            _wet = (float)wet;
        }

        /// <summary>Adds the reverb of x to x, in place.</summary>
        public void Process(Span<float> x) => Process(x, x);

        /// <summary>Adds the reverb of <paramref name="input"/> to <paramref name="output"/> (they may be the same span).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(ReadOnlySpan<float> input, Span<float> output)
        {
            var x = output;
            float fb = _feedback, d = _damp, wet = _wet * 0.25f;
            float[] c0 = _c0, c1 = _c1, c2 = _c2, c3 = _c3, a0 = _a0, a1 = _a1;
            int p0 = _p0, p1 = _p1, p2 = _p2, p3 = _p3, q0 = _q0, q1 = _q1;
            float l0 = _l0, l1 = _l1, l2 = _l2, l3 = _l3;
            for (int i = 0; i < input.Length; i++)
            {
                float inp = input[i] * 0.5f;
                float o0 = c0[p0], o1 = c1[p1], o2 = c2[p2], o3 = c3[p3];
                l0 = o0 + d * (l0 - o0);
                l1 = o1 + d * (l1 - o1);
                l2 = o2 + d * (l2 - o2);
                l3 = o3 + d * (l3 - o3);
                c0[p0] = inp + fb * l0;
                c1[p1] = inp + fb * l1;
                c2[p2] = inp + fb * l2;
                c3[p3] = inp + fb * l3;
                if (++p0 == c0.Length) p0 = 0;
                if (++p1 == c1.Length) p1 = 0;
                if (++p2 == c2.Length) p2 = 0;
                if (++p3 == c3.Length) p3 = 0;
                float acc = o0 + o1 + o2 + o3;
                float b0 = a0[q0];
                a0[q0] = acc + 0.5f * b0;
                acc = b0 - acc;
                if (++q0 == a0.Length) q0 = 0;
                float b1 = a1[q1];
                a1[q1] = acc + 0.5f * b1;
                acc = b1 - acc;
                if (++q1 == a1.Length) q1 = 0;
                x[i] += wet * acc;
            }
            _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3; _q0 = q0; _q1 = q1;
            _l0 = l0; _l1 = l1; _l2 = l2; _l3 = l3;
        }
    }

    /// <summary>Feedback echo with a low-passed return, adds to the signal in place.</summary>
    public sealed class Echo
    {
        private readonly float[] _line;
        private int _pos;
        private float _lp;
        private readonly float _fb, _mix, _lpA;

        public Echo(double seconds, double feedback, double mix, double lowPassHz)
        {
            _line = new float[Math.Max(1, S(seconds))];
            _fb = (float)feedback;
            _mix = (float)mix;
            _lpA = (float)(1 - Math.Exp(-TwoPi * lowPassHz / Sr));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(Span<float> x)
        {
            var line = _line;
            int pos = _pos;
            float lp = _lp, a = _lpA, fb = _fb, mix = _mix;
            for (int i = 0; i < x.Length; i++)
            {
                float d = line[pos];
                lp += a * (d - lp);
                line[pos] = x[i] + fb * lp;
                if (++pos == line.Length) pos = 0;
                x[i] += mix * lp;
            }
            _pos = pos;
            _lp = lp;
        }
    }

    // ---------------------------------------------------------------- shaping and levels

    /// <summary>Raised-cosine fade-in and fade-out, so a clip starts and ends at silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fades(float[] x, double fadeIn = 0.002, double fadeOut = 0.012)
    {
        int a = Math.Min(x.Length / 2, Math.Max(1, S(fadeIn)));
        int b = Math.Min(x.Length / 2, Math.Max(1, S(fadeOut)));
        for (int i = 0; i < a; i++) x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / a));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / b));
        x[^1] = 0;
    }

    /// <summary>
    /// Loudness estimate in dB (relative to a full-scale sine ≈ −3 dB) of the audible part of a
    /// clip: the signal is K-weighted (the BS.1770 high-shelf and high-pass), cut into 100 ms
    /// windows every 10 ms, and the mean power of the windows within 10 dB of the loudest is
    /// taken. Windows short against the shortest effect (a click lasts a quarter second) keep
    /// the silence after a blip out of its measure; long loops come out at their integrated level.
    /// </summary>
    public static double Loudness(float[] x, int sampleRate)
    {
        const int window = 10; // blocks per window
        int hop = sampleRate / 100, blocks = (x.Length + hop - 1) / hop;
        var blockPower = new double[blocks + window - 1];
        const int segment = 200; // blocks per parallel segment (2 s), each warmed up on 0.1 s before it
        int segments = (blocks + segment - 1) / segment;
        if (segments <= 2)
        {
            BlockPowers(x, hop, 0, blocks, sampleRate / 10, blockPower);
        }
        else
        {
            Parallel.For(0, segments, k =>
                BlockPowers(x, hop, k * segment, Math.Min(blocks, (k + 1) * segment), sampleRate / 10, blockPower));
        }
        int count = Math.Max(1, blocks - (window - 1));
        var pw = new double[count];
        double max = 0, run = 0;
        for (int k = 0; k < window - 1 && k < blockPower.Length; k++) run += blockPower[k];
        for (int k = 0; k < count; k++)
        {
            run += blockPower[k + window - 1];
            pw[k] = run / ((double)window * hop);
            run -= blockPower[k];
            max = Math.Max(max, pw[k]);
        }
        if (max <= 0) return -200;
        double gate = max * 0.1, total = 0;
        int used = 0;
        for (int k = 0; k < count; k++)
            if (pw[k] >= gate) { total += pw[k]; used++; }
        return 10 * Math.Log10(total / used);
    }

    /// <summary>K-weighted power of blocks [b0, b1), the filters first run over the <paramref name="warm"/> samples before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlockPowers(ReadOnlySpan<float> x, int hop, int b0, int b1, int warm, double[] power)
    {
        var shelf = Biquad.HighShelf(1681.97, 0.7072, 4.0);
        var hp = Biquad.HighPass(38.13, 0.5003);
        Span<float> w = stackalloc float[1024];
        int start = b0 * hop;
        for (int a = Math.Max(0, start - warm); a < start; a += w.Length)
        {
            var part = w[..Math.Min(w.Length, start - a)];
            x.Slice(a, part.Length).CopyTo(part);
            shelf.Process(part);
            hp.Process(part);
        }
        for (int bk = b0; bk < b1; bk++)
        {
            int from = bk * hop, to = Math.Min(x.Length, from + hop);
            double sum = 0;
            for (int a = from; a < to; a += w.Length)
            {
                var part = w[..Math.Min(w.Length, to - a)];
                x.Slice(a, part.Length).CopyTo(part);
                shelf.Process(part);
                hp.Process(part);
                for (int i = 0; i < part.Length; i++) sum += part[i] * part[i];
            }
            power[bk] = sum;
        }
    }

    /// <summary>
    /// Transparent below <paramref name="knee"/>, then bends every sample smoothly towards the
    /// <paramref name="ceiling"/> (never reaching it). Memoryless, so loops stay seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] x, float knee, float ceiling)
    {
        float room = ceiling - knee;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i], a = Math.Abs(v);
            if (a <= knee) continue;
            float y = knee + room * MathF.Tanh((a - knee) / room);
            x[i] = v < 0 ? -y : y;
        }
    }
}
