/*
 * Synthesizes the short effects in code, layering overlapping voices into one float buffer per
 * call. A recipe allocates with Buffer, adds voices at start times in seconds, runs Space over the
 * mix (ButtonClick alone stays dry) and returns the samples with a fade length. Space processes
 * the buffer in place, so a voice added after it would miss the room. Recipes that need randomness
 * create their own Rng from a constant seed and pass it by ref, so the draws depend on call order:
 * moving or inserting a random voice can change the ones after it. MachineOn borrows the running
 * machine's hum from Machine.
 */
using static CottonCandy.Game.Sound.Dsp;
using static CottonCandy.Game.Sound.Voices;

namespace CottonCandy.Game.Sound;

/// <summary>
/// The recipes of the short effects. Each returns raw samples at an arbitrary level (the bank
/// level-matches them afterwards) and the length of its fade-out. Pitches stay in C major so
/// that an effect never clashes with the music under it. Clicks and pops are short mallet
/// notes; selections rise; hiding falls.
/// </summary>
internal static class Effects
{
    /// <summary>
    /// Record equality compares Samples by reference, so two results of the same recipe are unequal
    /// even when their samples match.
    /// </summary>
    public readonly record struct Raw(float[] Samples, double FadeOut);

    // ------------------------------------------------------------ clicks and pop-ups

    public static Raw ButtonClick()
    {
        var b = Buffer(0.24);
        Mallet(b, 0.000, G5, 0.8, tau: 0.05);
        Mallet(b, 0.000, C5, 0.35, tau: 0.03);
        return new(b, 0.07);
    }

    public static Raw PopUpShow()
    {
        var b = Buffer(0.52);
        // Glide takes frequencies, hence Midi() around the notes, whereas MusicBox, Mallet, Bell
        // and the like take the note numbers themselves.
        Glide(b, 0.000, Midi(E4), Midi(E5), glide: 0.07, dur: 0.13, amp: 0.55, attack: 0.006, tau: 0.05);
        MusicBox(b, 0.060, C6, 0.45, tau: 0.16);
        Mallet(b, 0.060, G5, 0.35, tau: 0.10);
        Space(b, 0.25);
        return new(b, 0.1);
    }

    public static Raw PopUpHide()
    {
        var b = Buffer(0.4);
        Glide(b, 0.000, Midi(E5), Midi(E4), glide: 0.09, dur: 0.15, amp: 0.55, attack: 0.006, tau: 0.06);
        Mallet(b, 0.075, C5, 0.35, tau: 0.07);
        Space(b, 0.2);
        return new(b, 0.08);
    }

    // ------------------------------------------------------------ selections: sparkly upward arpeggios

    public static Raw SelectStick()
    {
        var b = Buffer(0.8);
        ReadOnlySpan<int> notes = [C5, E5, G5, C6];
        // Notes start 50 ms apart, at 0, 0.05, 0.10 and 0.15 s; only the last gets the long decay,
        // so the run stays crisp and the top note rings.
        for (int i = 0; i < notes.Length; i++)
            Mallet(b, 0.05 * i, notes[i], 0.55, tau: i == notes.Length - 1 ? 0.25 : 0.12);
        // Starts at 0.15 s to double the arpeggio's last C6; changing the 0.05 spacing or the
        // number of notes means moving this too.
        MusicBox(b, 0.15, C6, 0.18, tau: 0.25);
        Sparkle(b, 0.17, 3, 0.04, 0.07, G6);
        Space(b, 0.2);
        return new(b, 0.15);
    }

    public static Raw SelectFlavor()
    {
        var b = Buffer(0.8);
        Glide(b, 0.000, Midi(G4), Midi(G5), glide: 0.06, dur: 0.10, amp: 0.35, attack: 0.005, tau: 0.04);
        ReadOnlySpan<int> notes = [E5, G5, A5, C6];
        for (int i = 0; i < notes.Length; i++)
            MusicBox(b, 0.045 + 0.05 * i, notes[i], 0.5, tau: i == notes.Length - 1 ? 0.28 : 0.14);
        Sparkle(b, 0.22, 3, 0.04, 0.06, A6);
        Space(b, 0.2);
        return new(b, 0.15);
    }

    public static Raw SelectDecoration()
    {
        var b = Buffer(0.82);
        ReadOnlySpan<int> notes = [G5, A5, C6, E6];
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(b, 0.05 * i, notes[i], 0.4, tau: i == notes.Length - 1 ? 0.3 : 0.12);
            // Note numbers count semitones, so subtracting 12 puts a mallet one octave under each
            // bell.
            Mallet(b, 0.05 * i, notes[i] - 12, 0.25, tau: 0.08);
        }
        Sparkle(b, 0.2, 4, 0.035, 0.06, G6);
        Space(b, 0.2);
        return new(b, 0.15);
    }

    // ------------------------------------------------------------ menus and shelves: whooshes

    public static Raw ShowShelf()
    {
        var b = Buffer(0.75);
        var rng = new Rng(0x5E1F);
        // peakAt is a fraction of the whoosh, not a time: 0.7 of 0.32 s puts the swell at about
        // 0.22 s, just ahead of the knock at 0.26.
        Whoosh(b, 0.00, 0.32, 350, 1800, 0.9, q: 1.3, peakAt: 0.7, ref rng);
        Tock(b, 0.26, G4, 0.45);
        Mallet(b, 0.33, C5, 0.45, tau: 0.12);
        Space(b, 0.15);
        return new(b, 0.12);
    }

    public static Raw MenuHide()
    {
        var b = Buffer(0.5);
        var rng = new Rng(0x41DE);
        Mallet(b, 0.00, C5, 0.45, tau: 0.10);
        Tock(b, 0.07, G4, 0.4);
        // The reverse of ShowShelf: the sweep falls instead of rising and peaks early, at 0.3,
        // after the note and knock have opened the sound.
        Whoosh(b, 0.02, 0.36, 1800, 330, 0.9, q: 1.3, peakAt: 0.3, ref rng);
        Space(b, 0.15);
        return new(b, 0.08);
    }

    public static Raw ShowDecorationMenu()
    {
        var b = Buffer(0.66);
        var rng = new Rng(0xDEC0);
        // The swell peaks at 0.8 × 0.26 ≈ 0.21 s, exactly where the upward glide takes over.
        Whoosh(b, 0.00, 0.26, 400, 2200, 0.85, q: 1.4, peakAt: 0.8, ref rng);
        Glide(b, 0.21, Midi(C5), Midi(C6), glide: 0.05, dur: 0.12, amp: 0.5, attack: 0.004, tau: 0.045);
        Bell(b, 0.25, E6, 0.18, tau: 0.18);
        Space(b, 0.2);
        return new(b, 0.12);
    }

    public static Raw HideDecorationMenu()
    {
        var b = Buffer(0.5);
        var rng = new Rng(0xDEC1);
        Glide(b, 0.00, Midi(C6), Midi(C5), glide: 0.09, dur: 0.15, amp: 0.5, attack: 0.004, tau: 0.06);
        Whoosh(b, 0.03, 0.32, 2000, 350, 0.85, q: 1.4, peakAt: 0.25, ref rng);
        Tock(b, 0.12, G4, 0.3);
        Space(b, 0.15);
        return new(b, 0.08);
    }

    // ------------------------------------------------------------ the machine

    public static Raw InsertSugar()
    {
        const double len = 0.9;
        var b = Buffer(len);
        var rng = new Rng(0x5C6A);
        // Grains: tiny decaying "tinks" of sugar crystals, their density a smooth hump.
        double t = 0.005;
        // Grains stop 0.08 s before the buffer ends, leaving room for the last ones to decay;
        // Density is scaled to the same 0.82 s span, so it has faded to zero by then.
        while (t < len - 0.08)
        {
            double d = Density(t / (len - 0.08));
            double f = rng.Range(1200, 3500);
            double amp = rng.Range(0.15f, 1f) * d;
            Partial(b, t, f, 0.35 * amp, tau: rng.Range(0.0012f, 0.003f), attack: 0.0006);
            // The gap shrinks as density grows: up to about 41 ms at d = 0 but at most about 6.7
            // ms at d = 1. The 0.15 keeps the division finite when d is 0, and the fixed 1.5 ms
            // guarantees that the loop advances.
            t += 0.0015 + rng.Next01() * 0.006 / (0.15 + d);
        }
        // A few pitched glints in the high pentatonic: the sprinkle is magic sugar.
        ReadOnlySpan<int> glints = [E7, G7, C7, A6, D7, G6, E7, C7];
        for (int i = 0; i < glints.Length; i++)
            Bell(b, 0.06 + 0.085 * i + rng.Range(0, 0.02f), glints[i], 0.05, tau: 0.07);
        // A soft "shhh" bed under the grains.
        var bed = new float[b.Length];
        Noise(bed, ref rng);
        var bp = Biquad.BandPass(2400, 0.9);
        bp.Process(bed);
        // The bed has its own buffer so that the band-pass shapes only the noise. Its hump spans
        // the whole buffer, so it outlasts the grains slightly.
        for (int i = 0; i < b.Length; i++) b[i] += 0.08f * (float)Density(i / (double)b.Length) * bed[i];
        var soft = Biquad.LowPass(5000);
        soft.Process(b);
        Space(b, 0.15);
        return new(b, 0.06);

        static double Density(double x)
        {
            // Outside (0, 1) the density is zero. Inside, it climbs over the first 15 %, holds at
            // 1 and falls over the last 45 %: x = 0.075 gives up = 0.5 and a density of sin(π/4) ≈
            // 0.71, as does x = 0.775 on the way down.
            if (x <= 0 || x >= 1) return 0;
            double up = Math.Min(1, x / 0.15), down = Math.Min(1, (1 - x) / 0.45);
            return Math.Sin(0.5 * Math.PI * up) * Math.Sin(0.5 * Math.PI * down);
        }
    }

    public static Raw MachineOn()
    {
        var b = Buffer(1.15);
        var rng = new Rng(0x0A11);
        // The motor spins up: the same warm hum as the running machine, gliding 35 → 98 Hz.
        int n = S(0.95), nGlide = (int)(0.6 * n);
        var phase = new double[n];
        var amp = new float[n];
        // r is the per-sample ratio that multiplies 35 Hz up to HumHz in nGlide steps. Equal
        // ratios make the pitch rise evenly to the ear: halfway through the glide it is √(35 · 98)
        // ≈ 58.6 Hz.
        double ph = 0, inc = TwoPi * 35 / Sr, r = Math.Pow(Machine.HumHz / 35.0, 1.0 / nGlide);
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            // Phase is accumulated rather than computed as frequency × time, so it stays
            // continuous while the pitch moves and when the glide stops.
            ph += inc;
            if (i < nGlide) inc *= r;
            phase[i] = ph;
            double rise = FastSin(0.5 * Math.PI * Math.Min(1, x / 0.45));
            // The level is full from x = 0.45 to 0.55, then fades to almost nothing at the last
            // sample; the fade starts near 0.52 s, just after the chime's first note enters.
            double fall = x < 0.55 ? 1 : FastCos(0.5 * Math.PI * (x - 0.55) / 0.45);
            amp[i] = (float)(0.55 * rise * rise * fall);
        }
        // Hum takes its length from phase and the room left in b, without checking amp, so amp
        // must be at least as long as phase.
        Machine.Hum(b, 0, phase, amp);
        Whoosh(b, 0.02, 0.7, 250, 1100, 0.25, q: 2.0, peakAt: 0.75, ref rng);
        // The friendly "on": a rising two-note chime.
        MusicBox(b, 0.50, C5, 0.45, tau: 0.25);
        MusicBox(b, 0.64, G5, 0.5, tau: 0.35);
        Mallet(b, 0.64, G4, 0.2, tau: 0.2);
        Space(b, 0.2);
        return new(b, 0.15);
    }

    public static Raw CottonDone()
    {
        var b = Buffer(1.45);
        var rng = new Rng(0xC0D0);
        // Sparkle glissando up...
        Sparkle(b, 0.0, 7, 0.03, 0.22, C6);
        // ..."ta"...
        Mallet(b, 0.26, G4, 0.35, tau: 0.08);
        Mallet(b, 0.26, B4, 0.3, tau: 0.08);
        MusicBox(b, 0.26, D5, 0.4, tau: 0.09);
        // ..."da!"
        double t = 0.42;
        // The short G major triad at 0.26 s, the dominant, resolves here to C major; its decays of
        // under 0.1 s clear the way for these of 0.3 s and more.
        MusicBox(b, t, C5, 0.35, tau: 0.45);
        MusicBox(b, t, E5, 0.3, tau: 0.45);
        MusicBox(b, t, G5, 0.3, tau: 0.5);
        MusicBox(b, t, C6, 0.4, tau: 0.55);
        Mallet(b, t, C4, 0.35, tau: 0.3);
        Strum(b, t, [C4, E4, G4, C5], 0.18, t60: 1.2, ring: 0.9, brightness: 0.35f, strum: 0.012, ref rng);
        Bell(b, t + 0.05, C7, 0.07, tau: 0.3);
        Space(b, 0.25);
        return new(b, 0.2);
    }

    public static Raw Coins()
    {
        var b = Buffer(0.8);
        Bell(b, 0.000, B5, 0.55, tau: 0.10);
        Mallet(b, 0.000, B5, 0.2, tau: 0.05);
        // The second coin sits a fourth higher and rings about three times as long, so the ear
        // hears a quick pickup and a landing.
        Bell(b, 0.085, E6, 0.65, tau: 0.32);
        Mallet(b, 0.085, E6, 0.2, tau: 0.06);
        Space(b, 0.2);
        return new(b, 0.15);
    }

    public static Raw UnlockedDecoration()
    {
        var b = Buffer(1.4);
        var rng = new Rng(0x0F4F);
        ReadOnlySpan<int> notes = [G4, C5, E5];
        for (int i = 0; i < notes.Length; i++)
        {
            Horn(b, 0.11 * i, notes[i], 0.4, 0.08);
            Mallet(b, 0.11 * i, notes[i], 0.25, tau: 0.08);
        }
        // Equals 3 × 0.11, the next step of the loop's rhythm, so the long chord lands on the
        // beat.
        double t = 0.33;
        Horn(b, t, G5, 0.42, 0.6);
        Horn(b, t, E4, 0.2, 0.6);
        Horn(b, t, C4, 0.2, 0.6);
        Mallet(b, t, G5, 0.25, tau: 0.3);
        Strum(b, t, [C4, E4, G4, C5], 0.15, t60: 1.2, ring: 0.8, brightness: 0.35f, strum: 0.01, ref rng);
        Sparkle(b, t + 0.04, 6, 0.035, 0.12, C6);
        Space(b, 0.25);
        return new(b, 0.2);
    }

    public static Raw EatingCompleted()
    {
        var b = Buffer(1.46);
        var rng = new Rng(0xEA7E);
        // A happy little jingle: up the chord, a bounce, and home on the high C.
        (double T, int Note)[] tune = [(0.00, C5), (0.10, E5), (0.20, G5), (0.30, A5), (0.45, G5), (0.55, A5)];
        foreach (var (t0, note) in tune)
        {
            MusicBox(b, t0, note, 0.4, tau: 0.14);
            Mallet(b, t0, note, 0.25, tau: 0.09);
        }
        double t = 0.68;
        MusicBox(b, t, C6, 0.45, tau: 0.45);
        MusicBox(b, t, G5, 0.22, tau: 0.4);
        MusicBox(b, t, E5, 0.2, tau: 0.4);
        Mallet(b, t, C6, 0.25, tau: 0.2);
        // Chords go C, F, C under the tune, with the plucked bass below on the same starts. Each
        // ring ends just before the next chord: 0.28 before 0.30, and 0.30 + 0.36 = 0.66 before
        // 0.68.
        Strum(b, 0.00, [C4, E4, G4], 0.15, t60: 0.8, ring: 0.28, brightness: 0.35f, strum: 0.01, ref rng);
        Strum(b, 0.30, [A3, C4, F4], 0.15, t60: 0.8, ring: 0.36, brightness: 0.35f, strum: 0.01, ref rng);
        Strum(b, t, [C4, E4, G4, C5], 0.17, t60: 1.2, ring: 0.7, brightness: 0.35f, strum: 0.012, ref rng);
        Pluck(b, 0.00, Midi(C3), 0.25, 0.8, 0.28, 0.3f, ref rng);
        Pluck(b, 0.30, Midi(F3), 0.22, 0.8, 0.36, 0.3f, ref rng);
        Pluck(b, t, Midi(C3), 0.25, 1.2, 0.7, 0.3f, ref rng);
        Sparkle(b, t + 0.03, 4, 0.04, 0.08, G6);
        Space(b, 0.25);
        return new(b, 0.2);
    }

    public static Raw Bite()
    {
        var b = Buffer(0.42);
        var rng = new Rng(0xB17E);
        // Crunch: a cluster of short band-passed noise crackles, getting softer.
        ReadOnlySpan<double> at = [0.000, 0.016, 0.037, 0.055, 0.079, 0.105];
        for (int k = 0; k < at.Length; k++)
        {
            // Crackles last 12 to 24 ms but start only 16 to 26 ms apart, so neighbours can
            // overlap; that is why they are added to b rather than assigned.
            int i0 = S(at[k]), n = S(rng.Range(0.012f, 0.024f));
            // A fresh filter per crackle keeps the previous one's ringing out of the next.
            var svf = new Svf();
            svf.Set(rng.Range(1100, 2600), 1.1);
            double amp = (1 - 0.13 * k) * rng.Range(0.7f, 1f), tau = rng.Range(0.003f, 0.007f);
            for (int i = 0; i < n && i0 + i < b.Length; i++)
            {
                svf.Tick(rng.NextSigned(), out _, out float bp, out _);
                // A linear 0.8 ms rise times an exponential decay: e is 0 at i = 0, so each
                // crackle starts from silence without a click.
                double e = Math.Min(1, i / (Sr * 0.0008)) * Math.Exp(-i / (Sr * tau));
                b[i0 + i] += (float)(1.3 * amp * e) * bp;
            }
        }
        // Filters only the crackles, since the thump and the hum are added later.
        var soft = Biquad.LowPass(3500);
        soft.Process(b);
        // A soft thump of the teeth closing.
        Glide(b, 0.0, 170, 90, glide: 0.05, dur: 0.07, amp: 0.3, attack: 0.002, tau: 0.025, h2: 0, h3: 0);
        // "Nom": a round, hummed pitch drop, low-passed like a closed mouth.
        var nom = new float[b.Length];
        Glide(nom, 0.09, 300, 185, glide: 0.16, dur: 0.26, amp: 0.6, attack: 0.018, tau: 0.09, h2: 0.35, h3: 0.15);
        // Each pass needs its own filter memory; run in series, the two gentle slopes add up to a
        // steeper one above 1400 Hz. The hum is filtered in a separate buffer so that the crunch
        // keeps its edge.
        float z1 = 0, z2 = 0;
        OnePoleLowPass(nom, 900, ref z1);
        OnePoleLowPass(nom, 1400, ref z2);
        for (int i = 0; i < b.Length; i++) b[i] += nom[i];
        Space(b, 0.1);
        return new(b, 0.05);
    }

    /// <summary>The shared little room that glues the family together.</summary>
    private static void Space(float[] b, double wet) => new Room(0.45, 0.72, 0.35, wet).Process(b);
}
