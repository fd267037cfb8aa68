using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system a few seconds after each scene load. The GL
/// driver, raylib and the art toolkit allocate and free full-screen pictures (snapshots, uploads,
/// read-backs) from many threads; glibc keeps what they free in its arenas, so over a long play
/// the resident size climbs although nothing is held. The trim runs on a worker once the new
/// screen has settled, never on the frame thread. Elsewhere than glibc it does nothing.
/// </summary>
public static class NativeMemoryTrim
{
    private static int s_pending;
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>How long the last trim took, in milliseconds (for the benchmarks).</summary>
    public static double LastMilliseconds { get; private set; }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    /// <summary>Free memory at the top of the C heap kept for the next allocations (the trim after a scene load gives it back).</summary>
    public const int KeepAtTop = 4 * 1024 * 1024;

    /// <summary>Blocks from this size up get pages of their own from the system, given back when freed.</summary>
    public const int OwnPagesFrom = 256 * 1024;

    private static int s_tuned;

    /// <summary>
    /// Gives every block of <see cref="OwnPagesFrom"/> or more its own mapping, returned to the
    /// system the moment it is freed. glibc otherwise raises that threshold to the largest block
    /// freed so far (a full-screen picture), after which every picture of a few hundred kilobytes
    /// (uploads, read-backs, thumbnails, the GL driver's copies) is carved out of its arenas, and
    /// the holes they leave between longer-lived blocks are kept for good: the resident size of a
    /// long play climbs while what is in use stays flat. Fixing the threshold also fixes the top
    /// of the heap that is kept rather than handed back at every free: a few megabytes, so the
    /// frame's own short-lived blocks do not move the heap's end up and down hundreds of times a
    /// second. Done once, before the window opens.
    /// </summary>
    public static void KeepPicturesOutOfTheArenas()
    {
        if (s_unavailable || Interlocked.Exchange(ref s_tuned, 1) == 1) return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, OwnPagesFrom);
            MallOpt(M_TRIM_THRESHOLD, KeepAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    /// <summary>Trims <paramref name="delay"/> after every scene the engine loads, and after pictures given back mid-scene (one trim at a time).</summary>
    public static void AfterSceneLoads(Engine engine, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SceneLoaded += _ => Soon(delay);
        // pictures freed mid-scene (a stage's art) leave their pages in the arenas until a trim
        engine.PicturesGivenBack += () => Soon(delay);
    }

    /// <summary>Trims once, on a worker, after a delay; a trim already waiting covers this one.</summary>
    public static void Soon(TimeSpan delay)
    {
        if (s_unavailable || Interlocked.Exchange(ref s_pending, 1) == 1) return;
        Task.Delay(delay).ContinueWith(_ =>
        {
            Volatile.Write(ref s_pending, 0);
            Now();
        }, TaskScheduler.Default);
    }

    /// <summary>Trims now, on the calling thread.</summary>
    public static void Now()
    {
        if (s_unavailable) return;
        try
        {
            long start = Stopwatch.GetTimestamp();
            MallocTrim(0);
            LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;   // not glibc (musl has no trim): its allocator keeps its own counsel
        }
    }
}
