using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CottonCandy.Platform.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// Drawing through rlgl's batch.
/// <para>Colour convention: every texture lives on the GPU with <b>premultiplied</b> alpha (straight
/// <see cref="RawImage"/>s are premultiplied on upload), tints are premultiplied as vertex colours, and
/// all drawing blends with <c>ONE, ONE_MINUS_SRC_ALPHA</c> for colour and alpha
/// (<see cref="BlendMode.AlphaPremultiply"/>). So bilinear filtering and mipmaps never bleed dark
/// fringes from transparent texels, and render targets keep alpha exact (a 200-alpha sprite drawn
/// into a cleared target reads back as 200). <see cref="ReadTarget"/> un-premultiplies.</para>
/// <para>Custom fragment shaders therefore receive premultiplied texels and a premultiplied
/// <c>fragColor</c>, and must output premultiplied colour: to fade by a mask, multiply the whole
/// vec4 (not only <c>.a</c>) — e.g. <c>finalColor = texture(texture0, fragTexCoord) * fragColor * texture(_AlphaTex, fragTexCoord).a;</c></para>
/// </summary>
internal sealed class RaylibRender : IRenderBackend
{
    private readonly RaylibBackend _owner;
    private readonly HashSet<IDisposable> _resources = [];
    private bool _inFrame;
    private RenderTarget? _target;
    private ShaderHandle? _activeShader;
    private TextureHandle? _activeSecond;

    internal Letterbox Layout { get; private set; }
    internal Color BarColor { get; set; } = RaylibBackend.DefaultBarColor;

    public RaylibRender(RaylibBackend owner)
    {
        _owner = owner;
        Rlgl.DisableBackfaceCulling();   // arbitrary corners may mirror a sprite (negative scale)
        // rlgl remembers the blend mode in process-wide state that outlives CloseWindow, and skips a
        // "change" to the mode it thinks is current; a new GL context starts with plain alpha blending.
        // Switch through another mode so the premultiplied factors really reach this context.
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        UpdateLayout();
    }

    public Vector2 ViewSize => Layout.Size;

    /// <summary>Recomputes the letterbox from the window size; keeps the last one for an empty (minimised) window.</summary>
    internal void UpdateLayout()
    {
        // The framebuffer size (equal to the screen size: the window is not created HiDPI-scaled) is
        // what the viewport follows; it changes once raylib has seen the resize event.
        var fit = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
        if (fit is { } f) Layout = f;
        else if (Layout.Size == Vector2.Zero) Layout = new Letterbox(0, 0, new Vector2(9, 16));
    }

    // ---------------------------------------------------------------- textures

    public ITextureHandle CreateTexture(RawImage image, bool smooth = true)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(image);
        var handle = new TextureHandle(this, AdoptReadBack(image, smooth) ?? Upload(image, smooth), smooth, flipV: false, owned: true);
        handle.Content = ContentBounds(image, handle.Texture.Mipmaps > 1 ? 8 : 1);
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
        t.Content = ContentBounds(image, t.Texture.Mipmaps > 1 ? 8 : 1);
        if (t.Texture.Width == image.Width && t.Texture.Height == image.Height && t.Texture.Mipmaps <= 1)
        {
            using var pixels = new PremultipliedPixels(image.Pixels, 1);
            Rlgl.UpdateTexture(t.Texture.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, pixels.Data);
        }
        else
        {
            RL.UnloadTexture(t.Texture);
            t.Texture = Upload(image, t.Smooth);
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
        if (t.Texture.Mipmaps > 1)
        {
            // A texture that changes block by block (a bite mask) is shown about its own size:
            // it drops its mipmaps once instead of rebuilding them at every change.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(t.Texture);
            t.Texture = UploadPlain(image, t.Smooth);
            return;
        }
        Rlgl.DrawRenderBatchActive();   // quads already batched with the old pixels draw with the old pixels
        int row = width * 4;
        if (_blockScratch.Length < row * height) _blockScratch = new byte[row * height];
        // Only the block is premultiplied and sent: a bite in a mask is a few kilobytes, not the whole picture.
        fixed (byte* src = image.Pixels)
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
        using (var pixels = new PremultipliedPixels(image.Pixels, 1))
        {
            var img = new Image { Data = pixels.Data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) throw new InvalidOperationException($"could not create a {image.Width}×{image.Height} texture");
        RL.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private unsafe Texture2D Upload(RawImage image, bool smooth)
    {
        Texture2D tex;
        // Mipmaps are averaged here, in premultiplied space: software GL builds them ten times slower.
        int levels = WantsMipmaps(image.Width, image.Height, smooth) ? MipLevels(image.Width, image.Height) : 1;
        using (var pixels = new PremultipliedPixels(image.Pixels, levels, image.Width, image.Height))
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
        var px = image.Pixels;
        bool RowClear(int y, int x0, int x1)
        {
            for (int x = x0, i = (y * w + x0) * 4 + 3; x < x1; x++, i += 4) if (px[i] != 0) return false;
            return true;
        }
        bool ColumnClear(int x, int y0, int y1)
        {
            for (int y = y0, i = (y0 * w + x) * 4 + 3; y < y1; y++, i += w * 4) if (px[i] != 0) return false;
            return true;
        }
        int top = 0, bottom = h;
        while (top < bottom && RowClear(top, 0, w)) top++;
        if (top == bottom) return new UvRect(0, 0, 0, 0);   // nothing to draw
        while (bottom > top && RowClear(bottom - 1, 0, w)) bottom--;
        int left = 0, right = w;
        while (left < right && ColumnClear(left, top, bottom)) left++;
        while (right > left && ColumnClear(right - 1, top, bottom)) right--;
        left = Math.Max(0, left - margin);
        top = Math.Max(0, top - margin);
        right = Math.Min(w, right + margin);
        bottom = Math.Min(h, bottom + margin);
        return new UvRect(left / (float)w, top / (float)h, right / (float)w, bottom / (float)h);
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

        public PremultipliedPixels(byte[] straight, int levels, int width = 0, int height = 0)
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

    // ---------------------------------------------------------------- frame

    public void BeginFrame(Color clear)
    {
        _owner.CheckThread();
        if (_target is not null) throw new InvalidOperationException("EndTarget before BeginFrame");
        if (!_inFrame) { RL.BeginDrawing(); _inFrame = true; }
        UpdateLayout();
        RL.EndScissorMode();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        RL.ClearBackground(ToRl(BarColor, premultiply: false));
        ApplyViewScissor();
        RL.ClearBackground(ToRl(clear, premultiply: false));   // glClear honours the scissor: only the view
    }

    private void ApplyViewScissor()
    {
        var (x, y, w, h) = Layout.PixelRect;
        RL.BeginScissorMode(x, y, w, h);
    }

    public void EndFrame()
    {
        _owner.CheckThread();
        if (_target is not null) throw new InvalidOperationException("EndTarget before EndFrame");
        if (!_inFrame) return;
        EndShader();
        if (_inCanvas) PresentCanvas();
        else _canvasHeld = false;   // drawn straight on screen: the kept picture is an older one
        RL.EndScissorMode();
        RL.EndDrawing();   // flushes, swaps, waits for the 60 fps slot, polls input events
        _inFrame = false;
        if (NativeHooks.CheckCaptureKeyAfterEndDrawing())
            _owner.Warn("raylib does not see F12 held: its screenshot keys (F12, Ctrl+F12) may write files into the working folder");
        // raylib's own wait counts from its previous frame: after kept frames it sees one long
        // frame and waits for nothing, so the slot is kept here.
        if (_keptSince) WaitForSlot();
        _keptSince = false;
        _shownSize = (RL.GetRenderWidth(), RL.GetRenderHeight());
        _shownFocused = RL.IsWindowFocused();
        _shownBars = BarColor;
        FrameEnded();
    }

    private (int W, int H) _shownSize;
    private bool _shownFocused, _keptSince;
    private Color _shownBars;
    private long _lastFrameEnd;

    /// <summary>The 60 fps slot, or 0 for none (as raylib's target frame rate).</summary>
    internal double TargetFrameSeconds { get; set; } = 1.0 / 60;

    /// <summary>Seconds between the ends of the last two frames, drawn or kept (the pacing wait included).</summary>
    internal float FrameSeconds { get; private set; }

    private void FrameEnded()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrameEnd != 0) FrameSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalSeconds;
        _lastFrameEnd = now;
    }

    private void WaitForSlot()
    {
        if (_lastFrameEnd == 0 || TargetFrameSeconds <= 0) return;
        double left = TargetFrameSeconds - System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameEnd).TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    // ------------------------------------------------ the kept picture, for frames drawn in part

    // The view's last picture, drawn into a texture of its own: a frame that changes only a part
    // of it draws that part there and copies the whole view to the screen (what the back buffer
    // holds after a swap is undefined, so it cannot be drawn into in part).
    private RenderTexture2D _canvas;
    private bool _canvasHeld, _inCanvas;

    public bool TryBeginFrameInParts(Color clear, out bool lost)
    {
        _owner.CheckThread();
        lost = true;
        if (_target is not null || _inFrame) return false;
        UpdateLayout();
        var (_, _, w, h) = Layout.PixelRect;
        if (w <= 0 || h <= 0) return false;
        if (_canvas.Id == 0 || _canvas.Texture.Width != w || _canvas.Texture.Height != h)
        {
            if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
            _canvas = RL.LoadRenderTexture(w, h);
            _canvasHeld = false;
            if (_canvas.Id == 0) return false;
        }
        lost = !_canvasHeld;
        RL.BeginDrawing();
        _inFrame = true;
        RL.EndScissorMode();
        RL.BeginTextureMode(_canvas);   // projection = the view's pixels, y down
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableScissorTest();
        _canvasClear = ToRl(clear, premultiply: true);
        _inCanvas = true;
        return true;
    }

    private RlColor _canvasClear;

    public void BeginPart(ViewRegion part)
    {
        _owner.CheckThread();
        if (!_inCanvas) throw new InvalidOperationException("a part belongs to a frame begun in parts");
        EndShader();
        Rlgl.DrawRenderBatchActive();   // the quads so far belong to the previous part's scissor
        int h = _canvas.Texture.Height;
        Rlgl.Scissor(part.X, h - part.Bottom, part.Width, part.Height);   // GL counts rows from the bottom
        RL.ClearBackground(_canvasClear);   // the clear honours the scissor
    }

    /// <summary>Ends drawing into the kept picture and copies it, whole, into the view on screen.</summary>
    private void PresentCanvas()
    {
        Rlgl.DrawRenderBatchActive();   // the part's quads are still clipped by its scissor
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
        _inCanvas = false;
        _canvasHeld = true;
        var (x, y, w, h) = Layout.PixelRect;
        RL.EndScissorMode();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        RL.ClearBackground(ToRl(BarColor, premultiply: false));
        // opaque texels over premultiplied blending: an exact copy; stored bottom row first
        RL.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, w, -h), new Vector2(x, y), RlColor.White);
    }

    /// <summary>The kept picture as it stands (rows from the top, premultiplied), or null before the first frame in parts.</summary>
    internal RawImage? ReadKeptPicture()
    {
        _owner.CheckThread();
        if (_canvas.Id == 0) return null;
        var image = RL.LoadImageFromTexture(_canvas.Texture);
        try
        {
            RL.ImageFlipVertical(ref image);
            return ToRawImage(image);
        }
        finally { RL.UnloadImage(image); }
    }

    private void ReleaseCanvas()
    {
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = default;
        _canvasHeld = _inCanvas = false;
    }

    public bool TryKeepLastFrame()
    {
        _owner.CheckThread();
        if (_inFrame || _target is not null || _lastFrameEnd == 0) return false;
        // A window that changed size, gained or lost the focus (a window manager may have drawn
        // over it) or changed its bars is drawn again.
        if (RL.IsWindowResized() || (RL.GetRenderWidth(), RL.GetRenderHeight()) != _shownSize
            || RL.IsWindowFocused() != _shownFocused || BarColor != _shownBars) return false;
        WaitForSlot();
        RL.PollInputEvents();
        _keptSince = true;
        FrameEnded();
        return true;
    }

    public void DrawQuad(ITextureHandle texture, in UvRect uv, ReadOnlySpan<Vector2> corners, Color tint, IShaderHandle? shader = null, ITextureHandle? secondTexture = null)
    {
        _owner.CheckThread();
        if (corners.Length < 4) throw new ArgumentException("a quad needs four corners", nameof(corners));
        var t = Own(texture);
        if (t.Disposed) return;
        var s = shader is null ? null : OwnShader(shader);
        var second = secondTexture is null ? null : Own(secondTexture);
        if (s is { Disposed: true }) s = null;

        if (s is null) EndShader();
        else
        {
            if (!ReferenceEquals(s, _activeShader))
            {
                RL.BeginShaderMode(s.Shader);   // flushes when the shader changes
                _activeShader = s;
                _activeSecond = null;
            }
            else if (!ReferenceEquals(second, _activeSecond))
            {
                Rlgl.DrawRenderBatchActive();   // the sampler binding is per batch: quads before use the old texture
            }
            _activeSecond = second;
        }

        float ox = 0, oy = 0;
        if (_target is null && !_inCanvas) { ox = Layout.X; oy = Layout.Y; }

        float u0 = uv.U0, u1 = uv.U1, v0 = uv.V0, v1 = uv.V1;
        Vector2 c0 = corners[0], c1 = corners[1], c2 = corners[2], c3 = corners[3];
        // Software GL fills every pixel of a quad, clear ones too: the quad is cut to the part
        // of the picture that shows (a sprite's transparent margins, a snapshot's empty screen).
        var content = t.Content;
        if (TrimClearMargins && u0 < u1 && v0 < v1 && (content.U0 > u0 || content.V0 > v0 || content.U1 < u1 || content.V1 < v1))
        {
            float nu0 = MathF.Max(u0, content.U0), nu1 = MathF.Min(u1, content.U1);
            float nv0 = MathF.Max(v0, content.V0), nv1 = MathF.Min(v1, content.V1);
            if (nu0 >= nu1 || nv0 >= nv1) return;   // only clear texels: nothing shows
            float fx0 = (nu0 - u0) / (u1 - u0), fx1 = (nu1 - u0) / (u1 - u0);
            float fy0 = (nv0 - v0) / (v1 - v0), fy1 = (nv1 - v0) / (v1 - v0);
            // corners: 0 top left (u0, v0), 1 top right, 2 bottom right, 3 bottom left (u0, v1)
            Vector2 At(float fx, float fy) => Vector2.Lerp(Vector2.Lerp(c0, c1, fx), Vector2.Lerp(c3, c2, fx), fy);
            (c0, c1, c2, c3) = (At(fx0, fy0), At(fx1, fy0), At(fx1, fy1), At(fx0, fy1));
            (u0, u1, v0, v1) = (nu0, nu1, nv0, nv1);
        }
        if (t.FlipV) { v0 = 1f - v0; v1 = 1f - v1; }   // render targets are stored bottom row first

        var c = tint.ToColor32();
        int a = c.A;
        byte r = (byte)((c.R * a + 127) / 255), g = (byte)((c.G * a + 127) / 255), b = (byte)((c.B * a + 127) / 255);

        // Same texture as the previous quad: rlSetTexture does nothing and the quad joins the same draw call.
        Rlgl.SetTexture(t.Texture.Id);
        if (s is not null)
        {
            // Make room first: a flush between binding the sampler and the vertices would drop the binding.
            Rlgl.CheckRenderBatchLimit(4);
            if (second is not null && s.SecondLocation >= 0 && !second.Disposed)
                RL.SetShaderValueTexture(s.Shader, s.SecondLocation, second.Texture);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, (byte)a);
        // rlgl's quad order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(c0.X + ox, c0.Y + oy);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(c3.X + ox, c3.Y + oy);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c2.X + ox, c2.Y + oy);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(c1.X + ox, c1.Y + oy);
        Rlgl.End();
        Rlgl.SetTexture(0);   // only checks the batch limit; the next same-texture quad still batches
    }

    /// <summary>Whether quads are cut to their picture's visible part (tests compare with it off).</summary>
    internal static bool TrimClearMargins = true;

    private void EndShader()
    {
        if (_activeShader is null) return;
        RL.EndShaderMode();
        _activeShader = null;
        _activeSecond = null;
    }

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
            var place = into.Pixels.AsSpan(glRow * rt.Width * 4, rows * rt.Width * 4);
            new ReadOnlySpan<byte>(img.Data, place.Length).CopyTo(place);
            Unpremultiply(place);
        }
        finally { RL.UnloadImage(img); }
        CountBand(rt, into, firstRow, rows);
    }

    /// <summary>Bands of one picture add up; a whole picture is as good as ReadTarget's for a snapshot.</summary>
    private void CountBand(RenderTarget rt, RawImage into, int firstRow, int rows)
    {
        if (rt.BandsRead is not { } read || !ReferenceEquals(read.Into, into)) rt.BandsRead = read = new BandsRead(into);
        if (read.Add(firstRow, rows)) rt.ReadBack = (into, Checksum(into.Pixels));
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
            var place = into.Pixels.AsSpan(at, rows * rt.Width * 4);
            new ReadOnlySpan<byte>((byte*)img.Data + at, place.Length).CopyTo(place);
            Unpremultiply(place);
        }
        finally { RL.UnloadImage(img); }
        CountBand(rt, into, firstRow, rows);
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
        if (WantsMipmaps(image.Width, image.Height, smooth) || Checksum(image.Pixels) != kept.Checksum) return null;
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

    public ITextureHandle TargetTexture(IRenderTargetHandle target)
    {
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        return rt.AsTexture;
    }

    // ---------------------------------------------------------------- shaders

    public unsafe IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Shader shader;
        byte[] fs = NulTerminated(fragmentSource);
        fixed (byte* f = fs) shader = RL.LoadShaderFromMemory(null, (sbyte*)f);
        // A fragment shader that fails to compile falls back to raylib's default program (and a
        // failed link gives 0): both mean "did not compile".
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !RL.IsShaderValid(shader))
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
            return null;
        }
        int loc = -1;
        if (!string.IsNullOrEmpty(secondSamplerName))
        {
            byte[] name = NulTerminated(secondSamplerName);
            fixed (byte* n = name) loc = RL.GetShaderLocation(shader, (sbyte*)n);
        }
        var handle = new ShaderHandle(this, shader, loc);
        _resources.Add(handle);
        return handle;
    }

    private static byte[] NulTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    // ---------------------------------------------------------------- screen capture

    public unsafe RawImage? CaptureScreen()
    {
        _owner.CheckThread();
        if (_target is not null) throw new InvalidOperationException("EndTarget before capturing the screen");
        Rlgl.DrawRenderBatchActive();
        // Like LoadImageFromScreen, but sized by the framebuffer, which is what was drawn into (the
        // screen size runs one event poll ahead of it after a resize). Rows come flipped to the top
        // first, alpha forced to 255.
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        byte* px = Rlgl.ReadScreenPixels(w, h);
        if (px == null) return null;
        try
        {
            var raw = new RawImage(w, h);
            new ReadOnlySpan<byte>(px, raw.Pixels.Length).CopyTo(raw.Pixels);
            return raw;
        }
        finally { RL.MemFree(px); }
    }

    private static unsafe RawImage ToRawImage(Image img)
    {
        if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8)
            throw new InvalidOperationException("raylib returned no RGBA8 pixels");
        // every byte is overwritten at once: no need to zero 8 MB first
        var pixels = GC.AllocateUninitializedArray<byte>(img.Width * img.Height * 4);
        new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
        return new RawImage(img.Width, img.Height, pixels);
    }

    // ---------------------------------------------------------------- helpers

    private static RlColor ToRl(Color c, bool premultiply)
    {
        var c32 = c.ToColor32();
        if (!premultiply) return new RlColor(c32.R, c32.G, c32.B, c32.A);
        int a = c32.A;
        return new RlColor((byte)((c32.R * a + 127) / 255), (byte)((c32.G * a + 127) / 255), (byte)((c32.B * a + 127) / 255), (byte)a);
    }

    private TextureHandle Own(ITextureHandle texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture is TextureHandle t && ReferenceEquals(t.Owner, this)) return t;
        throw new ArgumentException("the texture was not made by this backend", nameof(texture));
    }

    private ShaderHandle OwnShader(IShaderHandle shader)
    {
        if (shader is ShaderHandle s && ReferenceEquals(s.Owner, this)) return s;
        throw new ArgumentException("the shader was not made by this backend", nameof(shader));
    }

    private RenderTarget OwnTarget(IRenderTargetHandle target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is RenderTarget t && ReferenceEquals(t.Owner, this)) return t;
        throw new ArgumentException("the render target was not made by this backend", nameof(target));
    }

    /// <summary>Frees a resource now (flushing the batch first, which may still reference it).</summary>
    /// <returns>False when there is nothing to free (the window, and the GL context with it, is gone).</returns>
    internal bool Release(IDisposable resource)
    {
        if (_owner.IsDisposed) return false;
        _owner.CheckThread();   // GL objects can only be freed on the window's thread
        if (!_resources.Remove(resource)) return false;
        Rlgl.DrawRenderBatchActive();
        if (ReferenceEquals(resource, _activeShader)) EndShader();
        if (ReferenceEquals(resource, _activeSecond)) _activeSecond = null;
        if (ReferenceEquals(resource, _target)) EndTarget();
        return true;
    }

    internal void Shutdown()
    {
        if (_target is not null) EndTarget();
        EndShader();
        if (_inCanvas) PresentCanvas();
        if (_inFrame) { RL.EndScissorMode(); RL.EndDrawing(); _inFrame = false; }
        ReleaseCanvas();
        foreach (var r in _resources.ToArray()) r.Dispose();
        _resources.Clear();
        DropKeptReadBack();
    }

    // ---------------------------------------------------------------- handles

    internal sealed class TextureHandle(RaylibRender owner, Texture2D texture, bool smooth, bool flipV, bool owned) : ITextureHandle
    {
        public RaylibRender Owner { get; } = owner;
        public Texture2D Texture { get; set; } = texture;
        public bool Smooth { get; } = smooth;
        /// <summary>Stored bottom row first (a render target): v is flipped when drawn.</summary>
        public bool FlipV { get; } = flipV;
        /// <summary>False for a render target's texture, which the target owns.</summary>
        public bool Owned { get; } = owned;
        public bool Disposed { get; private set; }
        public int Width => Texture.Width;
        public int Height => Texture.Height;
        /// <summary>Where the picture is not clear, in texture coordinates (all of it when unknown).</summary>
        public UvRect Content { get; set; } = UvRect.Full;

        internal void MarkDisposed() => Disposed = true;

        public void Dispose()
        {
            if (Disposed || !Owned) return;
            if (Owner.Release(this)) RL.UnloadTexture(Texture);
            Disposed = true;
        }
    }

    internal sealed class RenderTarget : IRenderTargetHandle
    {
        public RenderTarget(RaylibRender owner, RenderTexture2D target)
        {
            Owner = owner;
            Target = target;
            AsTexture = new TextureHandle(owner, target.Texture, smooth: false, flipV: true, owned: false);
        }

        public RaylibRender Owner { get; }
        public RenderTexture2D Target { get; }
        public TextureHandle AsTexture { get; }
        public bool Disposed { get; private set; }
        public int Width => Target.Texture.Width;
        public int Height => Target.Texture.Height;
        /// <summary>The last picture read back, while nothing has been drawn into the target since.</summary>
        internal (RawImage Image, ulong Checksum)? ReadBack { get; set; }
        /// <summary>The picture bands are being read into, and which of its rows are still current.</summary>
        internal BandsRead? BandsRead { get; set; }

        public void Dispose()
        {
            if (Disposed) return;
            if (Owner.Release(this))
            {
                if (Owner.KeepReadBack(this)) Rlgl.UnloadFramebuffer(Target.Id);   // the colour texture stays
                else RL.UnloadRenderTexture(Target);
            }
            Disposed = true;
            AsTexture.MarkDisposed();
        }
    }

    /// <summary>Which rows of a picture read band by band still hold what the target holds.</summary>
    internal sealed class BandsRead(RawImage into)
    {
        private readonly bool[] _rows = new bool[into.Height];
        private int _count;
        public RawImage Into { get; } = into;

        /// <summary>Marks rows read; true once every row is.</summary>
        public bool Add(int firstRow, int rows)
        {
            for (int y = firstRow; y < firstRow + rows; y++)
                if (!_rows[y]) { _rows[y] = true; _count++; }
            return _count == _rows.Length;
        }

        /// <summary>Rows drawn again no longer match what was read.</summary>
        public void Forget(int firstRow, int rows)
        {
            for (int y = firstRow; y < firstRow + rows; y++)
                if (_rows[y]) { _rows[y] = false; _count--; }
        }
    }

    internal sealed class ShaderHandle(RaylibRender owner, Shader shader, int secondLocation) : IShaderHandle
    {
        public RaylibRender Owner { get; } = owner;
        public Shader Shader { get; } = shader;
        public int SecondLocation { get; } = secondLocation;
        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed) return;
            if (Owner.Release(this)) RL.UnloadShader(Shader);
            Disposed = true;
        }
    }
}
