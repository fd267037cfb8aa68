using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Mesa's software GL (llvmpipe) starts a raster thread per core and wakes every one of them, and
/// waits for all of them, for each batch of drawing; on a window the size of a phone most of its
/// CPU goes to that hand-over rather than to pixels. Before the first window opens, the count is
/// fitted to the window's pixels, unless the user has set it. A hardware driver ignores it.
/// </summary>
internal static class SoftwareGl
{
    internal const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Window pixels per raster thread: the default window gets four.</summary>
    internal const int PixelsPerThread = 130_000;

    /// <summary>Raster threads for a window of this size: one per <see cref="PixelsPerThread"/>, at least two, never more than the cores.</summary>
    internal static int ThreadsFor(int width, int height, int cores)
    {
        double threads = Math.Ceiling(Math.Max(1, width) * (double)Math.Max(1, height) / PixelsPerThread);
        cores = Math.Max(1, cores);
        return (int)Math.Clamp(threads, Math.Min(2, cores), cores);
    }

    // Plain bytes in, no marshalling: the call is compiled ahead with the rest, where a string
    // signature would have its stub compiled at run time on the way to the window.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    /// <summary>
    /// Sets the raster threads for the window about to open (Linux, where the GL may be Mesa's
    /// software one). A window opened full screen keeps the driver's own count: its size is not
    /// known yet. A window made bigger later keeps the count it opened with.
    /// </summary>
    internal static unsafe void FitThreads(WindowOptions first)
    {
        if (!OperatingSystem.IsLinux() || first.Fullscreen) return;
        // the count as ASCII digits, written here: formatting through a culture would load the
        // system's globalization library on the way to the window
        byte* count = stackalloc byte[12];
        DigitsInto(ThreadsFor(first.Width, first.Height, Environment.ProcessorCount), new Span<byte>(count, 12));
        byte* name = stackalloc byte[ThreadsVariable.Length + 1];
        for (int i = 0; i < ThreadsVariable.Length; i++) name[i] = (byte)ThreadsVariable[i];
        name[ThreadsVariable.Length] = 0;
        try { SetEnv(name, count, overwrite: 0); }   // a value the user set stays
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>A non-negative number as ASCII digits ending in a NUL, as C reads it; the digits' count.</summary>
    internal static int DigitsInto(int value, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        int n = 0;
        do
        {
            into[n++] = (byte)('0' + value % 10);
            value /= 10;
        } while (value > 0);
        into[..n].Reverse();
        into[n] = 0;
        return n;
    }
}
