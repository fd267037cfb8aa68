// The render backend's textures: upload, adoption of a read-back, and the CPU work on their pixels.
using System.Numerics;
using System.Runtime.Intrinsics;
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
    // ---------------------------------------------------------------- textures

    public ITextureHandle CreateTexture(RawImage image, bool smooth = true)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(image);
        var handle = new TextureHandle(this, AdoptReadBack(image, smooth) ?? Upload(image, smooth), smooth, flipV: false, owned: true);
        Describe(handle, image);
        _resources.Add(handle);
        return handle;
    }

    public unsafe void UpdateTexture(ITextureHandle texture, RawImage image)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(image);
        var t = Own(texture);
        if (!t.Owned) throw new InvalidOperationException("a render target's texture is updated by drawing into the target");
        ObjectDisposedException.ThrowIf(t.Disposed, t);
        Rlgl.DrawRenderBatchActive();   // quads already batched with the old pixels draw with the old pixels
        Describe(t, image);
        if (t.Texture.Width == image.Width && t.Texture.Height == image.Height && t.Texture.Mipmaps <= 1)
        {
            using var pixels = new PremultipliedPixels(image.Span, 1);
            Rlgl.UpdateTexture(t.Texture.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, pixels.Data);
        }
        else
        {
            RL.UnloadTexture(t.Texture);
            t.Texture = Upload(image, t.Smooth);
            t.SampledNearest = false;
        }
    }

    /// <summary>
    /// Whether a texture gets mipmaps: only smooth art that may be drawn well below its size. Art
    /// of half the view or more is drawn at about the window's scale, where bilinear filtering
    /// is as sharp, and building its mipmaps costs milliseconds of software GL per upload.
    /// </summary>
    internal bool WantsMipmaps(int width, int height, bool smooth)
    {
        if (!smooth) return false;
        var view = Layout.Size;
        return width < view.X * 0.5f && height < view.Y * 0.5f;
    }


    private byte[] _blockScratch = Array.Empty<byte>();

    /// <summary>(alpha &lt;&lt; 8 | channel) → the channel premultiplied, rounded as <see cref="Premultiply"/> does.</summary>
    private static readonly byte[] PremultiplyTable = BuildPremultiplyTable();

    private static byte[] BuildPremultiplyTable()
    {
        var t = new byte[256 * 256];
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
                t[a << 8 | c] = (byte)((c * a + 127) / 255);
        return t;
    }

    public unsafe void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(image);
        var t = Own(texture);
        if (!t.Owned) throw new InvalidOperationException("a render target's texture is updated by drawing into the target");
        ObjectDisposedException.ThrowIf(t.Disposed, t);
        if (t.Texture.Width != image.Width || t.Texture.Height != image.Height) { UpdateTexture(texture, image); return; }
        x = Math.Clamp(x, 0, image.Width);
        y = Math.Clamp(y, 0, image.Height);
        width = Math.Min(width, image.Width - x);
        height = Math.Min(height, image.Height - y);
        if (width <= 0 || height <= 0) return;
        t.Content = UvRect.Full;   // a changed block may reach past the old bounds
        t.Opaque = t.Uniform = false;
        if (t.Texture.Mipmaps > 1)
        {
            // A texture that changes block by block (a bite mask) is shown about its own size:
            // it drops its mipmaps once instead of rebuilding them at every change.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(t.Texture);
            t.Texture = UploadPlain(image, t.Smooth);
            t.SampledNearest = false;
            return;
        }
        Rlgl.DrawRenderBatchActive();   // quads already batched with the old pixels draw with the old pixels
        int row = width * 4;
        if (_blockScratch.Length < row * height) _blockScratch = new byte[row * height];
        // Only the block is premultiplied and sent: a bite in a mask is a few kilobytes, not the whole picture.
        fixed (byte* src = image.Span)
        fixed (byte* table = PremultiplyTable)
        fixed (byte* dst = _blockScratch)
        {
            for (int r = 0; r < height; r++)
            {
                byte* s = src + ((y + r) * image.Width + x) * 4;
                byte* d = dst + r * row;
                for (int i = 0; i < row; i += 4)
                {
                    int a = s[i + 3] << 8;
                    d[i] = table[a | s[i]];
                    d[i + 1] = table[a | s[i + 1]];
                    d[i + 2] = table[a | s[i + 2]];
                    d[i + 3] = s[i + 3];
                }
            }
            RL.UpdateTextureRec(t.Texture, new Rectangle(x, y, width, height), dst);
        }
    }

    private static unsafe Texture2D UploadPlain(RawImage image, bool smooth)
    {
        Texture2D tex;
        if (IsOpaque(image)) tex = UploadAsItIs(image);
        else
            using (var pixels = new PremultipliedPixels(image.Span, 1))
            {
                var img = new Image { Data = pixels.Data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        if (tex.Id == 0) throw new InvalidOperationException($"could not create a {image.Width}×{image.Height} texture");
        RL.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// An opaque picture premultiplied is the same picture: it goes to the GPU from where it lies,
    /// with no copy (a full-view backdrop is two megabytes, and the run's first frame shows one).
    /// </summary>
    private static unsafe Texture2D UploadAsItIs(RawImage image)
    {
        fixed (byte* data = image.Span)
        {
            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);   // copies to the GPU
        }
    }

    private unsafe Texture2D Upload(RawImage image, bool smooth)
    {
        Texture2D tex;
        // Mipmaps are averaged here, in premultiplied space: software GL builds them ten times slower.
        int levels = WantsMipmaps(image.Width, image.Height, smooth) ? MipLevels(image.Width, image.Height) : 1;
        if (levels == 1 && IsOpaque(image)) tex = UploadAsItIs(image);
        else
            using (var pixels = new PremultipliedPixels(image.Span, levels, image.Width, image.Height))
            {
                var img = new Image { Data = pixels.Data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);   // copies to the GPU
            }
        if (tex.Id == 0) throw new InvalidOperationException($"could not create a {image.Width}×{image.Height} texture");
        // with mipmaps: the nearest level, sampled bilinearly; as smooth for still 2D art as
        // trilinear filtering, at about half the sampling cost in software GL
        RL.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// The part of a picture that is not fully transparent, widened by a margin of texels (what
    /// bilinear filtering, and mipmap levels, reach), as texture coordinates. Scanned from the
    /// edges inward, so an opaque picture costs a few reads and a sprite only its margins.
    /// </summary>
    internal static UvRect ContentBounds(RawImage image, int margin)
    {
        int w = image.Width, h = image.Height;
        ReadOnlySpan<byte> px = image.Span;
        int top = 0, bottom = h;
        while (top < bottom && RowClear(px, w, top, 0, w)) top++;
        if (top == bottom) return new UvRect(0, 0, 0, 0);   // nothing to draw
        while (bottom > top && RowClear(px, w, bottom - 1, 0, w)) bottom--;
        int left = 0, right = w;
        while (left < right && ColumnClear(px, w, left, top, bottom)) left++;
        while (right > left && ColumnClear(px, w, right - 1, top, bottom)) right--;
        left = Math.Max(0, left - margin);
        top = Math.Max(0, top - margin);
        right = Math.Min(w, right + margin);
        bottom = Math.Min(h, bottom + margin);
        return new UvRect(left / (float)w, top / (float)h, right / (float)w, bottom / (float)h);
    }

    /// <summary>What drawing a texture may skip: its clear margins, blending (an opaque backdrop), filtering (a flat fill).</summary>
    private void Describe(TextureHandle t, RawImage image)
    {
        t.Content = ContentBounds(image, t.Texture.Mipmaps > 1 ? 8 : 1);
        var view = Layout.Size;
        t.Opaque = image.Width * (float)image.Height >= view.X * view.Y / 8 && IsOpaque(image);
        t.Uniform = IsUniform(image);
    }

    /// <summary>Whether every texel's alpha is 255 (a sprite's clear corner ends the scan at once).</summary>
    internal static bool IsOpaque(RawImage image)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(image.Span);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        // many texels at a time: a backdrop is scanned whole before its upload (a fixed-size
        // vector, so the scan is compiled ahead with the rest rather than on the first frame)
        if (Vector128.IsHardwareAccelerated)
        {
            var alphas = Vector128.Create(alpha);
            ref uint first = ref MemoryMarshal.GetReference(texels);
            for (; i + Vector128<uint>.Count <= texels.Length; i += Vector128<uint>.Count)
                if ((Vector128.LoadUnsafe(ref first, (nuint)i) & alphas) != alphas) return false;
        }
        for (; i < texels.Length; i++) if ((texels[i] & alpha) != alpha) return false;
        return texels.Length > 0;
    }

    /// <summary>Whether every texel is the same colour.</summary>
    internal static bool IsUniform(RawImage image)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(image.Span);
        return texels.Length > 0 && texels[1..].IndexOfAnyExcept(texels[0]) < 0;
    }

    private static bool RowClear(ReadOnlySpan<byte> px, int w, int y, int x0, int x1)
    {
        for (int x = x0, i = (y * w + x0) * 4 + 3; x < x1; x++, i += 4) if (px[i] != 0) return false;
        return true;
    }

    private static bool ColumnClear(ReadOnlySpan<byte> px, int w, int x, int y0, int y1)
    {
        for (int y = y0, i = (y0 * w + x) * 4 + 3; y < y1; y++, i += w * 4) if (px[i] != 0) return false;
        return true;
    }

    /// <summary>Levels down to 1 × 1, halving as raylib does (rounding down).</summary>
    internal static int MipLevels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// A premultiplied copy of straight pixels in native memory, freed once uploaded (no managed
    /// garbage), with its smaller mipmap levels after it as raylib lays them out: each pixel the
    /// average of the 2 × 2 it covers.
    /// </summary>
    private readonly unsafe struct PremultipliedPixels : IDisposable
    {
        public readonly byte* Data;

        public PremultipliedPixels(ReadOnlySpan<byte> straight, int levels, int width = 0, int height = 0)
        {
            long total = straight.Length;
            for (int l = 1, w = width, h = height; l < levels; l++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                total += (long)w * h * 4;
            }
            Data = (byte*)NativeMemory.Alloc((nuint)total);
            Premultiply(straight, new Span<byte>(Data, straight.Length));
            byte* src = Data;
            for (int l = 1, w = width, h = height; l < levels; l++)
            {
                int sw = w, sh = h;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                byte* dst = src + (long)sw * sh * 4;
                HalveInto(src, sw, sh, dst, w, h);
                src = dst;
            }
        }

        private static void HalveInto(byte* src, int sw, int sh, byte* dst, int w, int h)
        {
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    byte* a = src + ((long)y0 * sw + x0) * 4, b = src + ((long)y0 * sw + x1) * 4;
                    byte* c = src + ((long)y1 * sw + x0) * 4, d = src + ((long)y1 * sw + x1) * 4;
                    byte* o = dst + ((long)y * w + x) * 4;
                    for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
        }

        public void Dispose() => NativeMemory.Free(Data);
    }

    /// <summary>Straight RGBA → premultiplied RGBA (rounded).</summary>
    internal static byte[] Premultiply(byte[] straight)
    {
        var dst = new byte[straight.Length];
        Premultiply(straight, dst);
        return dst;
    }

    internal static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> dst)
    {
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255) { dst[i] = straight[i]; dst[i + 1] = straight[i + 1]; dst[i + 2] = straight[i + 2]; }
            else if (a != 0)
            {
                dst[i] = (byte)((straight[i] * a + 127) / 255);
                dst[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
                dst[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            }
            else dst[i] = dst[i + 1] = dst[i + 2] = 0;
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Premultiplied RGBA → straight RGBA, in place.</summary>
    internal static void Unpremultiply(Span<byte> px)
    {
        // A read-back is mostly clear or opaque: pairs of such pixels are skipped eight bytes at a time.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(px);
        const ulong alphas = 0xFF000000FF000000UL;
        for (int w = 0; w < words.Length; w++)
        {
            ulong v = words[w];
            ulong a = v & alphas;
            if (a == alphas || v == 0) continue;
            UnpremultiplyPixels(px.Slice(w * 8, 8));
        }
        UnpremultiplyPixels(px.Slice(words.Length * 8));
    }

    private static void UnpremultiplyPixels(Span<byte> px)
    {
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255) continue;
            if (a == 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
            int k = a << 8;
            px[i] = UnpremultiplyTable[k | px[i]];
            px[i + 1] = UnpremultiplyTable[k | px[i + 1]];
            px[i + 2] = UnpremultiplyTable[k | px[i + 2]];
        }
    }

    /// <summary>(alpha &lt;&lt; 8 | channel) → the straight channel, rounded: a soft read-back has many translucent pixels.</summary>
    private static readonly byte[] UnpremultiplyTable = BuildUnpremultiplyTable();

    private static byte[] BuildUnpremultiplyTable()
    {
        var t = new byte[256 * 256];
        for (int a = 1; a < 256; a++)
            for (int c = 0; c < 256; c++)
                t[a << 8 | c] = (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return t;
    }

    // A picture read back from a target and then made into a texture unchanged (a snapshot) is
    // what the target's colour texture already holds, in the same row order: the target keeps
    // that texture when it goes, and the new texture takes it instead of uploading 8 MB again.
    private (RawImage Image, ulong Checksum, Texture2D Texture)? _keptReadBack;

    /// <summary>Called as a target goes: true when its colour texture is kept for its last read-back.</summary>
    private bool KeepReadBack(RenderTarget rt)
    {
        if (rt.ReadBack is not { } read || rt.Target.Texture.Id == 0) return false;
        DropKeptReadBack();
        _keptReadBack = (read.Image, read.Checksum, rt.Target.Texture);
        return true;
    }

    private void DropKeptReadBack()
    {
        if (_keptReadBack is { } kept) RL.UnloadTexture(kept.Texture);
        _keptReadBack = null;
    }

    private Texture2D? AdoptReadBack(RawImage image, bool smooth)
    {
        if (_keptReadBack is not { } kept || !ReferenceEquals(kept.Image, image)) return null;
        // mipmapped art is uploaded with its levels; changed pixels need the upload too
        if (WantsMipmaps(image.Width, image.Height, smooth) || Checksum(image.Span) != kept.Checksum) return null;
        _keptReadBack = null;
        RL.SetTextureFilter(kept.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(kept.Texture, TextureWrap.Clamp);
        return kept.Texture;
    }

    /// <summary>A cheap fingerprint of a picture's bytes (a fraction of a millisecond for a full screen).</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong a = 0, b = 0;
        for (int i = 0; i < words.Length; i++)
        {
            a += words[i];
            b += a;   // order matters too: a moved block changes it
        }
        for (int i = words.Length * 8; i < bytes.Length; i++) a += bytes[i];
        return a ^ (b * 0x9E3779B97F4A7C15UL);
    }
}
