using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>
/// Marks along the way to the first frame, kept only when CC_START_TRACE=1 and printed once the
/// first frame is up, as monotonic clock readings a launcher can set beside its own spawn time,
/// each with the marking thread's CPU time so far (Linux; -1 elsewhere) and what it has compiled at
/// run time: on a busy machine the wall clock between two marks says little, the thread's own CPU
/// and compiling between them say what it did.
/// Off, a mark costs one field read.
/// </summary>
public static partial class StartTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("CC_START_TRACE") == "1";

    private static readonly (long At, long Cpu, long Jitted, long JitTicks, string What, int Thread)[] s_marks = new (long, long, long, long, string, int)[On ? 256 : 0];
    private static int s_count;
    private static int s_printed;

    public static void Mark(string what)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        long cpu = ThreadCpuNs();
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long jitTicks = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
        int i = Interlocked.Increment(ref s_count) - 1;
        if (i < s_marks.Length) s_marks[i] = (now, cpu, jitted, jitTicks, what, Environment.CurrentManagedThreadId);
    }

    /// <summary>Writes the marks so far to standard error: the monotonic clock and the thread's CPU time in nanoseconds, then the methods the thread has compiled at run time and the nanoseconds it spent compiling them.</summary>
    public static void Print()
    {
        if (!On) return;
        int n = Math.Min(Volatile.Read(ref s_count), s_marks.Length);
        double toNs = 1e9 / Stopwatch.Frequency;
        // each call prints the marks made since the last, so a run can print along the way
        int from = s_printed;
        s_printed = n;
        for (int i = from; i < n; i++)
            Console.Error.WriteLine($"start-trace {(long)(s_marks[i].At * toNs)} {s_marks[i].What} [{s_marks[i].Thread}] cpu {s_marks[i].Cpu} jit {s_marks[i].Jitted} {s_marks[i].JitTicks * 100}");
    }

    private static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
    }

    private const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
