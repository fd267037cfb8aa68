using System.Diagnostics;
using System.Globalization;
using CottonCandy.TestSupport;

// Reliability probes, printed (never timed in tests):
//   [--seed N] [--events N]       random play on the headless game (default 100,000 events)
//   gate-odds [--taps N]          random tapping on the grown-ups' gate: openings per 10,000 taps
//   save-kill [--rounds N]        kills a saving child N times (default 600) and checks every file
//   kill-after-unlock [--rounds N] kills the game straight after a video unlock N times (default 10)
// The probes themselves live in tests/TestSupport, which the tests run in smaller doses.

if (args.Length > 0 && args[0] == "save-kill")
{
    string folder = Path.Combine(Path.GetTempPath(), "cc-save-kill-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(folder);
    var report = KillProbes.RunSaveKill((int)Option("--rounds", 600), (int)Option("--seed", 1), folder);
    Directory.Delete(folder, recursive: true);
    Console.WriteLine(report);
    return report.Ok ? 0 : 1;
}
if (args.Length > 0 && args[0] == "kill-after-unlock")
{
    int rounds = (int)Option("--rounds", 10), kept = 0;
    for (int i = 0; i < rounds; i++)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-unlock-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (KillProbes.RunKillAfterUnlock(folder).Kept) kept++;
        Directory.Delete(folder, recursive: true);
    }
    Console.WriteLine($"{rounds} kill -9 straight after a video unlock: the unlock was kept {kept} time(s)");
    return kept == rounds ? 0 : 1;
}
if (args.Length > 0 && args[0] == "gate-odds")
{
    long taps = Option("--taps", 10_000_000);
    Console.WriteLine(GateOdds.Simulate(taps, seed: (int)Option("--seed", 1)));
    return 0;
}

int seed = (int)Option("--seed", Environment.TickCount & 0x7fffffff);
int events = (int)Option("--events", 100_000);
Console.WriteLine($"monkey: seed {seed}, {events} events (replay with --seed {seed} --events {events})");
var clock = Stopwatch.StartNew();
var result = new MonkeyRun(seed).Run(events, p => Console.WriteLine($"  {p} ({clock.Elapsed.TotalSeconds:F0} s)"));
Console.WriteLine(result);
Console.WriteLine($"{clock.Elapsed.TotalSeconds:F1} s, {result.Events / Math.Max(0.001, clock.Elapsed.TotalSeconds):F0} events/s");
return result.Failure is null ? 0 : 1;

long Option(string name, long fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : fallback;
}
