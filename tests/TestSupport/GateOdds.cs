using CottonCandy.Game;

namespace CottonCandy.TestSupport;

/// <summary>
/// How often random tapping gets through the grown-ups' gate, with the gate's own rules (its sums,
/// its answer length, its lockout). The worst case for the gate: every tap lands on a key, at a
/// child's mashing pace, and a success changes nothing for the next tries.
/// </summary>
public static class GateOdds
{
    public static string Simulate(long taps, int seed)
    {
        var lines = new List<string> { $"gate odds over {taps:N0} random taps, all on the keypad (seed {seed}):" };
        foreach (double perSecond in new[] { 2.0, 4.0, 8.0 })
        {
            var (successes, firstAt) = Run(taps, perSecond, seed, lockout: true);
            lines.Add($"  {perSecond} taps/s with the lockout: {successes} opening(s), {successes * 10_000.0 / taps:G3} per 10,000 taps; first after {(firstAt < 0 ? "never" : firstAt.ToString("N0"))} taps");
        }
        var (relaunched, _) = Run(taps, 4, seed, lockout: true, relaunchAtLockout: true);
        lines.Add($"  4 taps/s, quitting and starting again at every lockout (5 s each): {relaunched * 10_000.0 / taps:G3} per 10,000 taps");
        var (free, _) = Run(Math.Min(taps, 3_000_000), 4, seed, lockout: false);
        lines.Add($"  without the lockout (the answer length alone): {free * 10_000.0 / Math.Min(taps, 3_000_000):G3} per 10,000 taps");
        return string.Join(Environment.NewLine, lines);
    }

    /// <param name="relaunchAtLockout">At each lockout the game is quit and started again: the lockout
    /// goes through its stored form and comes back on a new run's clock, as a relaunch reads it.</param>
    private static (long Successes, long FirstAt) Run(long taps, double perSecond, int seed, bool lockout, bool relaunchAtLockout = false)
    {
        var wallStart = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        double runStart = 0; // the current run's clock starts here, on the simulation's own
        const double RelaunchSeconds = 5;
        var random = new Random(seed);
        var gate = new GateLockout();
        var (a, b) = ParentalGate.NewSum(random);
        int expected = a * b, entry = 0, typed = 0;
        long successes = 0, firstAt = -1;
        for (long tap = 1; tap <= taps; tap++)
        {
            double now = tap / perSecond;
            if (lockout && gate.IsLocked(now - runStart)) continue; // the keys are dimmed and take nothing
            entry = entry * 10 + random.Next(10);
            if (++typed < GateScreen.Digits) continue;
            if (entry == expected)
            {
                successes++;
                if (firstAt < 0) firstAt = tap;
                gate.Right();
            }
            else if (lockout && gate.Wrong(now - runStart) && relaunchAtLockout)
            {
                string stored = gate.ToText(wallStart.AddSeconds(now), now - runStart);
                runStart = now + RelaunchSeconds;
                GateLockout.TryParse(stored, wallStart.AddSeconds(runStart), 0, out gate);
            }
            (a, b) = ParentalGate.NewSum(random);
            expected = a * b;
            entry = typed = 0;
        }
        return (successes, firstAt);
    }
}
