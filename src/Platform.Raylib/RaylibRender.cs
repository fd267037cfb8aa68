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
        var handle = new TextureHandle(this, Upload(image, smooth), smooth, flipV: false, owned: true);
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
        if (t.Texture.Width == image.Width && t.Texture.Height == image.Height)
        {
            using var pixels = new PremultipliedPixels(image.Pixels);
            Rlgl.UpdateTexture(t.Texture.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, pixels.Data);
            if (t.Texture.Mipmaps > 1)
            {
                var tex = t.Texture;
                RL.GenTextureMipmaps(ref tex);
                t.Texture = tex;
            }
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
        if (!smooth || Environment.GetEnvironmentVariable("CC_NOMIP") == "1") return false;
        var view = Layout.Size;
        return width < view.X * 0.5f && height < view.Y * 0.5f;
    }

    private unsafe Texture2D Upload(RawImage image, bool smooth)
    {
        Texture2D tex;
        using (var pixels = new PremultipliedPixels(image.Pixels))
        {
            var img = new Image { Data = pixels.Data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);   // copies to the GPU
        }
        if (tex.Id == 0) throw new InvalidOperationException($"could not create a {image.Width}×{image.Height} texture");
        if (WantsMipmaps(image.Width, image.Height, smooth))
        {
            RL.GenTextureMipmaps(ref tex);
            // the nearest mipmap level, sampled bilinearly: as smooth for still 2D art as trilinear
            // filtering, at about half the sampling cost in software GL
            RL.SetTextureFilter(tex, Environment.GetEnvironmentVariable("CC_TRI") == "1" ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else RL.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>A premultiplied copy of straight pixels in native memory, freed once uploaded (no managed garbage).</summary>
    private readonly unsafe struct PremultipliedPixels : IDisposable
    {
        public readonly byte* Data;

        public PremultipliedPixels(byte[] straight)
        {
            Data = (byte*)NativeMemory.Alloc((nuint)straight.Length);
            Premultiply(straight, new Span<byte>(Data, straight.Length));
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
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255) continue;
            if (a == 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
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
        RL.EndScissorMode();
        RL.EndDrawing();   // flushes, swaps, waits for the 60 fps slot, polls input events
        _inFrame = false;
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
        if (_target is null) { ox = Layout.X; oy = Layout.Y; }

        float v0 = uv.V0, v1 = uv.V1;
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
        Rlgl.TexCoord2f(uv.U0, v0); Rlgl.Vertex2f(corners[0].X + ox, corners[0].Y + oy);
        Rlgl.TexCoord2f(uv.U0, v1); Rlgl.Vertex2f(corners[3].X + ox, corners[3].Y + oy);
        Rlgl.TexCoord2f(uv.U1, v1); Rlgl.Vertex2f(corners[2].X + ox, corners[2].Y + oy);
        Rlgl.TexCoord2f(uv.U1, v0); Rlgl.Vertex2f(corners[1].X + ox, corners[1].Y + oy);
        Rlgl.End();
        Rlgl.SetTexture(0);   // only checks the batch limit; the next same-texture quad still batches
    }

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
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0 || rt.Texture.Id == 0) throw new InvalidOperationException($"could not create a {width}×{height} render target");
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var handle = new RenderTarget(this, rt);
        _resources.Add(handle);
        return handle;
    }

    public void BeginTarget(IRenderTargetHandle target, Color clear)
    {
        _owner.CheckThread();
        var rt = OwnTarget(target);
        ObjectDisposedException.ThrowIf(rt.Disposed, rt);
        if (_target is not null) throw new InvalidOperationException("render targets do not nest: EndTarget first");
        EndShader();
        RL.EndScissorMode();                       // the view's scissor must not clip the target
        RL.BeginTextureMode(rt.Target);           // flushes; projection = target pixels, y down
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        RL.ClearBackground(ToRl(clear, premultiply: true));
        _target = rt;
    }

    public void EndTarget()
    {
        _owner.CheckThread();
        if (_target is null) return;
        EndShader();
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
            return raw;
        }
        finally { RL.UnloadImage(img); }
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
        var raw = new RawImage(img.Width, img.Height);
        new ReadOnlySpan<byte>(img.Data, raw.Pixels.Length).CopyTo(raw.Pixels);
        return raw;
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
        if (_inFrame) { RL.EndScissorMode(); RL.EndDrawing(); _inFrame = false; }
        foreach (var r in _resources.ToArray()) r.Dispose();
        _resources.Clear();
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

        public void Dispose()
        {
            if (Disposed) return;
            if (Owner.Release(this)) RL.UnloadRenderTexture(Target);
            Disposed = true;
            AsTexture.MarkDisposed();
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
