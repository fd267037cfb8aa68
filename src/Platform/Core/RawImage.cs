using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>
/// A CPU-side picture: 8-bit RGBA with straight (not premultiplied) alpha, rows from the top.
/// Art is drawn into these and uploaded as textures. A render-texture read-back
/// (<see cref="Renderer.ReadPixels"/>) is one too, but its rows run from the bottom.
/// The pixels are a managed array, or native memory (<see cref="InNativeMemory"/>) for pictures
/// that only pass through on their way to the GPU: those never reach the large-object heap and
/// are given back by <see cref="Dispose"/> the moment they are no longer needed.
/// </summary>
public sealed class RawImage : IDisposable
{
    private readonly byte[]? _array;
    private readonly NativeBlock? _native;
    // this picture's claim on native pixels: the owner's, or a loan from it (see Lend)
    private readonly Claim? _claim;
    private readonly bool _lent;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R, G, B, A, as a managed array; a picture in native memory has none (use <see cref="Span"/>).</summary>
    public byte[] Pixels => _array ?? throw new InvalidOperationException("this picture's pixels are in native memory: read them through Span");

    /// <summary>Width × Height × 4 bytes, R, G, B, A, wherever they are kept.</summary>
    public Span<byte> Span => _array ?? _claim!.Span(_native!);

    /// <summary>The pixels are in native memory.</summary>
    public bool IsNative => _native is not null;

    /// <summary>A native picture whose memory was given back.</summary>
    public bool IsDisposed => _claim is { Returned: true };

    public RawImage(int width, int height, byte[]? pixels = null)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _array = pixels ?? new byte[width * height * 4];
        if (_array.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    private RawImage(int width, int height, NativeBlock native, bool lent = false)
    {
        Width = width;
        Height = height;
        _native = native;
        _claim = new Claim();
        _lent = lent;
    }

    /// <summary>
    /// The same pixels for another holder (a worker saving them), valid until that holder
    /// disposes what it got, even when this picture is disposed first: native memory goes back
    /// once this picture and every loan of it are disposed, and never twice. A managed picture
    /// lends itself (the collector keeps its pixels alive). Lending pixels already given back
    /// throws <see cref="ObjectDisposedException"/>.
    /// </summary>
    public RawImage Lend()
    {
        if (_native is null) return this;
        ObjectDisposedException.ThrowIf(_claim!.Returned, this);
        bool added = false;
        _native.DangerousAddRef(ref added);   // throws once the pixels are given back
        return new RawImage(Width, Height, _native, lent: true);
    }

    /// <summary>
    /// A picture whose pixels live in native memory, cleared to transparent unless asked not to.
    /// Whoever makes it gives it back with <see cref="Dispose"/>; a forgotten one is given back
    /// when the collector finds it unreachable.
    /// </summary>
    /// <param name="tellCollector">Counts the pixels as memory pressure, so forgotten pictures are collected sooner.</param>
    public static RawImage InNativeMemory(int width, int height, bool clear = true, bool tellCollector = false)
    {
        CheckSize(width, height);
        return new RawImage(width, height, new NativeBlock(width * height * 4, clear, tellCollector));
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if ((long)width * height * 4 > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(width), $"a {width} × {height} picture is too large");
    }

    /// <summary>A copy of the pixels as a managed picture.</summary>
    public RawImage ToManaged() => new(Width, Height, Span.ToArray());

    /// <summary>
    /// Gives native pixels back at once, or as soon as the last loan of them is returned (a
    /// managed picture has nothing to give back). A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_claim is null || !_claim.Return()) return;
        if (_lent) _native!.DangerousRelease();
        else _native!.Dispose();
    }

    /// <summary>One holder's claim on native pixels: returned once, after which it reads nothing.</summary>
    private sealed class Claim
    {
        private int _returned;

        public bool Returned => Volatile.Read(ref _returned) == 1;

        /// <summary>True for the one call that returns it.</summary>
        public bool Return() => Interlocked.Exchange(ref _returned, 1) == 0;

        public Span<byte> Span(NativeBlock block)
        {
            ObjectDisposedException.ThrowIf(Returned, this);
            return block.Pixels;
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        var px = Span;
        int i = (y * Width + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var px = Span;
        int i = (y * Width + x) * 4;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
    }

    /// <summary>Copies a block of another image into this one at (x, y).</summary>
    public void Blit(RawImage src, int x, int y)
    {
        var from = src.Span;
        var to = Span;
        for (int row = 0; row < src.Height; row++)
        {
            int dy = y + row;
            if (dy < 0 || dy >= Height) continue;
            int sx0 = Math.Max(0, -x), sx1 = Math.Min(src.Width, Width - x);
            if (sx1 <= sx0) continue;
            from.Slice((row * src.Width + sx0) * 4, (sx1 - sx0) * 4).CopyTo(to.Slice((dy * Width + x + sx0) * 4));
        }
    }

    /// <summary>
    /// Native memory held by a handle: freed once by <see cref="SafeHandle.Dispose()"/>, or by
    /// the runtime's critical finaliser when a picture was forgotten.
    /// </summary>
    private sealed unsafe class NativeBlock : SafeHandle
    {
        private readonly int _length;
        private readonly bool _pressure;

        public NativeBlock(int length, bool clear, bool pressure) : base(IntPtr.Zero, ownsHandle: true)
        {
            _length = length;
            SetHandle((IntPtr)(clear ? NativeMemory.AllocZeroed((nuint)length) : NativeMemory.Alloc((nuint)length)));
            _pressure = pressure;
            if (pressure) GC.AddMemoryPressure(length);
        }

        public override bool IsInvalid => handle == IntPtr.Zero;

        /// <summary>The pixels; a holder's claim (checked by the caller) keeps them from being freed.</summary>
        public Span<byte> Pixels => new((void*)handle, _length);

        protected override bool ReleaseHandle()
        {
            NativeMemory.Free((void*)handle);
            if (_pressure) GC.RemoveMemoryPressure(_length);
            return true;
        }
    }
}

/// <summary>An 8-bit colour, as stored in pixels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
