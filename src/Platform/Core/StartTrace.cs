using System.Diagnostics;

namespace CottonCandy.Platform;

/// <summary>
/// Marks along the way to the first frame, kept only when CC_START_TRACE=1 and printed once the
/// first frame is up, as monotonic clock readings a launcher can set beside its own spawn time.
/// Off, a mark costs one field read.
/// </summary>
public static class StartTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("CC_START_TRACE") == "1";

    private static readonly (long At, string What, int Thread)[] s_marks = new (long, string, int)[On ? 256 : 0];
    private static int s_count;

    public static void Mark(string what)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        int i = Interlocked.Increment(ref s_count) - 1;
        if (i < s_marks.Length) s_marks[i] = (now, what, Environment.CurrentManagedThreadId);
    }

    /// <summary>Writes the marks so far to standard error, in nanoseconds of the monotonic clock.</summary>
    public static void Print()
    {
        if (!On) return;
        int n = Math.Min(Volatile.Read(ref s_count), s_marks.Length);
        double toNs = 1e9 / Stopwatch.Frequency;
        for (int i = 0; i < n; i++)
            Console.Error.WriteLine($"start-trace {(long)(s_marks[i].At * toNs)} {s_marks[i].What} [{s_marks[i].Thread}]");
    }
}
