using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>
/// Where the memory of pictures goes once they are on the GPU. Their pixels are large-object
/// garbage, which only a full collection frees, and the collector's own budget lets tens of
/// megabytes of them wait; so every few megabytes let go start a background collection.
/// </summary>
public static class PixelMemory
{
    /// <summary>Bytes of pixels let go between two collections.</summary>
    public const long CollectEvery = 12L << 20;

    private static long _letGo;

    /// <summary>Counts pixels no longer referenced; past <see cref="CollectEvery"/> a background collection starts.</summary>
    public static void LetGo(RawImage pixels)
    {
        if (Interlocked.Add(ref _letGo, pixels.Pixels.Length) < CollectEvery) return;
        Interlocked.Exchange(ref _letGo, 0);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    private const int ArenaMax = -8, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>
    /// Asks the C heap to hand big blocks back to the system as soon as they are freed (the C
    /// library otherwise raises its threshold after the first big free and keeps every later
    /// one), and to keep few per-thread arenas. Pictures pass through big native blocks: Skia's
    /// surfaces on the drawing threads, the premultiplied copy of each upload, and, with software
    /// GL, the textures themselves. Linux only; elsewhere, or without glibc, nothing changes.
    /// </summary>
    public static void ReturnBigBlocksAtOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 128 * 1024);
            MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
