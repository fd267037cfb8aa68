// The render backend's frame: begin and end, quads, kept frames and parts, shaders, capture, resources.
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
internal sealed partial class RaylibRender : IRenderBackend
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
        Blending(true);   // raylib's own drawing (the kept picture's copy) and the next frame expect it
        if (_inCanvas)
        {
            PresentCanvas();
            if (KeepCopiedScreen) CopiedScreen = CaptureScreen();
        }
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
            _canvas = LoadColourTarget(w, h);   // sprites draw in order: no depth buffer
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
        if (CopyCanvasByBlit && BlitTrusted)
        {
            // A framebuffer copy neither blends nor shades: software GL fills the view for much
            // less than a quad costs. Both framebuffers keep rows from the bottom, so no flip.
            int bottom = RL.GetRenderHeight() - y - h;
            Rlgl.BindFramebuffer(ReadFramebuffer, _canvas.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, x, bottom, x + w, bottom + h, ColorBufferBit);
            Rlgl.DisableFramebuffer();
            return;
        }
        // opaque texels over premultiplied blending: an exact copy; stored bottom row first
        RL.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, w, -h), new Vector2(x, y), RlColor.White);
    }

    /// <summary>Whether the kept picture reaches the screen by a framebuffer copy rather than a quad (tests compare both).</summary>
    internal static bool CopyCanvasByBlit = true;

    /// <summary>For tests: the screen as a frame in parts left it, read before the swap.</summary>
    internal bool KeepCopiedScreen { get; set; }
    internal RawImage? CopiedScreen { get; private set; }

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
        if (t.Smooth && (t.SampledNearest || s is null)) SampleFor(t, s is null && ((t.Uniform && SkipNeedlessBlendingAndFiltering) || PixelExact(t, c0, c1, c2, c3, u0, u1, v0, v1, ox, oy)));
        if (t.FlipV) { v0 = 1f - v0; v1 = 1f - v1; }   // render targets are stored bottom row first

        var c = tint.ToColor32();
        int a = c.A;
        byte r = (byte)((c.R * a + 127) / 255), g = (byte)((c.G * a + 127) / 255), b = (byte)((c.B * a + 127) / 255);

        Blending(!(t.Opaque && s is null && a == 255 && SkipNeedlessBlendingAndFiltering));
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

    /// <summary>
    /// A big picture drawn texel for pixel (a backdrop) is sampled nearest: bilinear filtering
    /// there lands on texel centres and gives the same pixels, at a good part more of software
    /// GL's time. Small quads keep their filter, so a sprite drawn both ways never flips it back
    /// and forth within a frame.
    /// </summary>
    private void SampleFor(TextureHandle t, bool exact)
    {
        if (exact == t.SampledNearest) return;
        Rlgl.DrawRenderBatchActive();   // quads already batched keep the filter they were drawn with
        RL.SetTextureFilter(t.Texture, exact ? TextureFilter.Point : TextureFilter.Bilinear);
        t.SampledNearest = exact;
    }

    /// <summary>An upright, unmirrored quad on whole pixels, of exactly its texels' size, over an eighth of the view or more.</summary>
    private bool PixelExact(TextureHandle t, Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, float u0, float u1, float v0, float v1, float ox, float oy)
    {
        if (!SampleExactQuadsNearest || c0.Y != c1.Y || c3.Y != c2.Y || c0.X != c3.X || c1.X != c2.X) return false;
        float w = c1.X - c0.X, h = c3.Y - c0.Y;
        var view = Layout.Size;
        if (w <= 0 || h <= 0 || w * h < view.X * view.Y / 8) return false;
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        return Whole(c0.X + ox) && Whole(c0.Y + oy)
            && MathF.Abs(w - (u1 - u0) * t.Width) < 1e-3f && MathF.Abs(h - (v1 - v0) * t.Height) < 1e-3f;
    }

    /// <summary>Whether pixel-exact big quads are sampled nearest (tests compare with it off).</summary>
    internal static bool SampleExactQuadsNearest = true;

    /// <summary>Whether quads are cut to their picture's visible part (tests compare with it off).</summary>
    internal static bool TrimClearMargins = true;

    /// <summary>Whether opaque backdrops drawn untinted skip blending and flat fills skip filtering (tests compare with it off).</summary>
    internal static bool SkipNeedlessBlendingAndFiltering = true;

    private bool _unblended;

    /// <summary>
    /// Blending on or off for the quads that follow; the batch so far is drawn under the state it
    /// was made in. An opaque picture drawn untinted gives the same pixels either way, and
    /// software GL fills it for less unblended.
    /// </summary>
    private void Blending(bool on)
    {
        if (on != _unblended) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        _unblended = !on;
    }

    private void EndShader()
    {
        if (_activeShader is null) return;
        RL.EndShaderMode();
        _activeShader = null;
        _activeSecond = null;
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
        Blending(true);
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

    public GpuCounts Live
    {
        get
        {
            // RGBA8 with a third more for mipmaps
            static long Bytes(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;
            int textures = 0;
            long bytes = 0;
            if (_keptReadBack is { } kept) { textures++; bytes += Bytes(kept.Texture); }
            if (_canvas.Id != 0) bytes += Bytes(_canvas.Texture);
            foreach (var r in _resources)
            {
                if (r is TextureHandle t) bytes += Bytes(t.Texture);
                else if (r is RenderTarget rt) bytes += Bytes(rt.Target.Texture);
                else continue;
                textures++;
            }
            return new GpuCounts(_resources.Count + (_keptReadBack is null ? 0 : 1), textures, bytes);
        }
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
}
