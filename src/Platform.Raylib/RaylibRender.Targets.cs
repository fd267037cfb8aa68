// The render backend's render targets: creating them, banded drawing and read-back.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CottonCandy.Platform.Raylib;

using Image = Raylib_cs.Image;

internal sealed partial class RaylibRender
{
    // ---------------------------------------------------------------- render targets

    public IRenderTargetHandle CreateRenderTarget(int width, int height)
    {
        _owner.CheckThread();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render target needs a positive size");
        var rt = LoadColourTarget(width, height);
        if (rt.Id == 0 || rt.Texture.Id == 0) throw new InvalidOperationException($"could not create a {width}×{height} render target");
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var handle = new RenderTarget(this, rt);
        _resources.Add(handle);
        return handle;
    }

    /// <summary>
    /// A framebuffer with a colour texture only. Sprites are drawn in order without depth testing,
    /// so raylib's depth buffer would only cost time: allocating it is most of the price of a
    /// full-screen target in software GL (15 ms of 15.2).
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || colour == 0)
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(fbo);
            return RL.LoadRenderTexture(width, height);   // the driver wants it its own way
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void BeginTarget(IRenderTargetHandle target, Color clear) => BeginTargetBand(target, clear, 0, target?.Height ?? 0);

    public void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows)
    {
        _owner.CheckThread();
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        CheckBand(rt, firstRow, rows);
        if (_target is not null) throw new InvalidOperationException("render targets do not nest: EndTarget first");
        EndShader();
        Blending(true);
        RL.EndScissorMode();                       // the view's scissor must not clip the target
        RL.BeginTextureMode(rt.Target);           // flushes; projection = target pixels, y down
        rt.ReadBack = null;                       // drawing changes what a read-back saw
        rt.BandsRead?.Forget(firstRow, rows);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        _targetBanded = rows < rt.Height;
        if (_targetBanded)
        {
            // GL counts scissor rows from the bottom; the clear below honours the scissor too
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, rt.Height - firstRow - rows, rt.Width, rows);
        }
        RL.ClearBackground(ToRl(clear, premultiply: true));
        _target = rt;
    }

    private static void CheckBand(RenderTarget rt, int firstRow, int rows)
    {
        if (firstRow < 0 || rows <= 0 || firstRow + rows > rt.Height)
            throw new ArgumentOutOfRangeException(nameof(rows), $"rows {firstRow}..{firstRow + rows} are not inside a target {rt.Height} rows high");
    }

    public void EndTarget()
    {
        _owner.CheckThread();
        if (_target is null) return;
        EndShader();
        Blending(true);
        if (_targetBanded)
        {
            Rlgl.DrawRenderBatchActive();   // the band's quads are still clipped by its scissor
            Rlgl.DisableScissorTest();
            _targetBanded = false;
        }
        RL.EndTextureMode();   // flushes, back to the window's framebuffer and projection
        _target = null;
        if (_inFrame) ApplyViewScissor();
    }

    public unsafe RawImage ReadTarget(IRenderTargetHandle target)
    {
        _owner.CheckThread();
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(rt.Target.Texture);   // bottom row first, as the interface wants
        try
        {
            var raw = ToRawImage(img);
            Unpremultiply(raw.Pixels);
            rt.ReadBack = (raw, Checksum(raw.Pixels));
            return raw;
        }
        finally { RL.UnloadImage(img); }
    }

    public unsafe void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows)
    {
        _owner.CheckThread();
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        ArgumentNullException.ThrowIfNull(into);
        if (into.Width != rt.Width || into.Height != rt.Height) throw new ArgumentException("the picture is not the target's size", nameof(into));
        CheckBand(rt, firstRow, rows);
        if (_target is not null) throw new InvalidOperationException("EndTarget before reading a band");
        Rlgl.DrawRenderBatchActive();
        int glRow = rt.Height - firstRow - rows;   // GL rows count from the bottom, like the picture's
        if (!BlitTrusted)
        {
            ReadBandFromWhole(rt, into, firstRow, glRow, rows);
            return;
        }
        // GL reads whole textures only: the band is copied into a texture of its own size first
        var band = BandTarget(rt.Width, rows);
        Rlgl.DisableScissorTest();                  // it would clip the copy
        Rlgl.BindFramebuffer(ReadFramebuffer, rt.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, band.Target.Id);
        BlitFramebuffer(0, glRow, rt.Width, glRow + rows, 0, 0, rt.Width, rows, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        if (_inFrame) ApplyViewScissor();
        var img = RL.LoadImageFromTexture(band.Target.Texture);
        try
        {
            if (img.Data == null || img.Width != rt.Width || img.Height != rows || img.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException("raylib returned no RGBA8 pixels");
            var place = into.Span.Slice(glRow * rt.Width * 4, rows * rt.Width * 4);
            CopyLeavingClearPages(new ReadOnlySpan<byte>(img.Data, place.Length), place);
            Unpremultiply(place);
        }
        finally { RL.UnloadImage(img); }
        CountBand(rt, into, firstRow, rows);
    }

    /// <summary>Bands of one picture add up; a whole picture is as good as ReadTarget's for a snapshot.</summary>
    private void CountBand(RenderTarget rt, RawImage into, int firstRow, int rows)
    {
        if (rt.BandsRead is not { } read || !ReferenceEquals(read.Into, into)) rt.BandsRead = read = new BandsRead(into);
        if (read.Add(firstRow, rows)) rt.ReadBack = (into, Checksum(into.Span));
    }

    /// <summary>The band out of a read of the whole target: slower, but it needs no hand-declared call.</summary>
    private unsafe void ReadBandFromWhole(RenderTarget rt, RawImage into, int firstRow, int glRow, int rows)
    {
        var img = RL.LoadImageFromTexture(rt.Target.Texture);
        try
        {
            if (img.Data == null || img.Width != rt.Width || img.Height != rt.Height || img.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException("raylib returned no RGBA8 pixels");
            int at = glRow * rt.Width * 4;
            var place = into.Span.Slice(at, rows * rt.Width * 4);
            CopyLeavingClearPages(new ReadOnlySpan<byte>((byte*)img.Data + at, place.Length), place);
            Unpremultiply(place);
        }
        finally { RL.UnloadImage(img); }
        CountBand(rt, into, firstRow, rows);
    }

    private const int PageBytes = 4096;

    /// <summary>
    /// Copies a read-back band, leaving alone each page of the picture that is clear and stays
    /// clear: a new picture's untouched pages then cost no memory, and a snapshot is mostly
    /// clear (the toys often all of it). Pages are counted from the picture's own address.
    /// </summary>
    internal static unsafe void CopyLeavingClearPages(ReadOnlySpan<byte> from, Span<byte> to)
    {
        if (from.Length != to.Length) throw new ArgumentException("the band and its place differ in size", nameof(to));
        int at = 0;
        fixed (byte* start = to)
        {
            int first = (int)(PageBytes - ((nuint)start & (PageBytes - 1))) & (PageBytes - 1);
            while (at < to.Length)
            {
                int length = Math.Min(at == 0 && first > 0 ? first : PageBytes, to.Length - at);
                var source = from.Slice(at, length);
                var place = to.Slice(at, length);
                // reading a page never written maps no memory; writing it would
                if (source.ContainsAnyExcept((byte)0) || place.ContainsAnyExcept((byte)0)) source.CopyTo(place);
                at += length;
            }
        }
    }

    /// <summary>Whether band reads copy through the hand-declared blit (checked once against the
    /// loaded raylib, with a warning when it does not match); tests turn it off to try the other way.</summary>
    internal bool BlitTrusted
    {
        get
        {
            if (_blitTrusted is null)
            {
                string? problem = RaylibNative.ProblemWith("rlBlitFramebuffer");
                if (problem is not null) _owner.Warn(problem + "; snapshots are read whole, band by band");
                _blitTrusted = problem is null;
            }
            return _blitTrusted.Value;
        }
        set => _blitTrusted = value;
    }

    private bool? _blitTrusted;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Raylib-cs binds this one without its arguments, so it is declared here as raylib 5.5 has it
    // (checked by BlitTrusted); raylib copies with GL_NEAREST, so exactly.
    [DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private bool _targetBanded;
    private RenderTarget? _band;

    /// <summary>The band-sized target reads go through (half a megabyte), kept for the next band of its size.</summary>
    private RenderTarget BandTarget(int width, int rows)
    {
        if (_band is { Disposed: false } b && b.Width == width && b.Height == rows) return b;
        _band?.Dispose();
        _band = (RenderTarget)CreateRenderTarget(width, rows);
        return _band;
    }

    public ITextureHandle TargetTexture(IRenderTargetHandle target)
    {
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        return rt.AsTexture;
    }
}
