using System.Diagnostics;

namespace CottonCandy.Bench;

/// <summary>Seconds since the bench began.</summary>
static class Clock
{
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    public static double Now => s_clock.Elapsed.TotalSeconds;
}
