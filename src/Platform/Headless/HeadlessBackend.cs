using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform.Headless;

/// <summary>
/// A backend without window, GPU or sound card, for tests and benchmarks. Input is scripted;
/// drawing is recorded (each quad with its texture and corners), and render targets are drawn
/// in software so read-backs hold real pixels.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessRender RenderImpl { get; } = new();
    public HeadlessInput InputImpl { get; } = new();
    public HeadlessAudio AudioImpl { get; } = new();
    public HeadlessApp AppImpl { get; } = new();

    public IRenderBackend Render => RenderImpl;
    public IInputBackend Input => InputImpl;
    public IAudioBackend Audio => AudioImpl;
    public IAppBackend App => AppImpl;
}

/// <summary>
/// Record equality compares Corners by array reference, so two quads with the same points are not
/// equal; compare the points one by one.
/// </summary>
public sealed record DrawnQuad(HeadlessTexture Texture, Vector2[] Corners, Color Tint, bool IntoTarget);

/// <summary>
/// A texture of the headless backend. Its pixels are a copy in native memory, made at upload and
/// given back when the texture is released, as a GPU would hold them: the managed heap then holds
/// what the game holds, and a picture the game lets go after upload really is gone.
/// </summary>
public sealed class HeadlessTexture : ITextureHandle
{
    private readonly HeadlessRender? _owner;
    private readonly bool _ownsPixels;
    private RawImage? _pixels;
    private WeakReference<RawImage>? _source;

    internal HeadlessTexture(int width, int height, RawImage? pixels, HeadlessRender? owner, bool ownsPixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        _owner = owner;
        _ownsPixels = ownsPixels;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    public bool Disposed { get; private set; }

    /// <summary>The picture last uploaded into this texture, while its maker still holds it (to tell which texture a quad drew).</summary>
    public RawImage? Source => _source is not null && _source.TryGetTarget(out var s) ? s : null;

    /// <summary>What the texture holds now, as a managed copy; null before anything was drawn into a target's texture.</summary>
    public RawImage? ReadPixels() => Held?.ToManaged();

    /// <summary>The texture's own pixels (a target's texture shares its target's); null once given back.</summary>
    internal RawImage? Held => _pixels is { IsDisposed: false } p ? p : null;

    /// <summary>Bytes of native memory this texture keeps.</summary>
    internal long Bytes => _ownsPixels && Held is { } p ? (long)p.Width * p.Height * 4 : 0;

    internal void Upload(RawImage image)
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        if (_pixels is null || _pixels.Width != image.Width || _pixels.Height != image.Height)
        {
            _pixels?.Dispose();
            _pixels = RawImage.InNativeMemory(image.Width, image.Height, clear: false, tellCollector: true);
        }
        image.Span.CopyTo(_pixels.Span);
        _source = new WeakReference<RawImage>(image);
    }

    /// <summary>A target's texture shows its target's pixels once something was drawn into it.</summary>
    internal void Show(RawImage targetPixels) => _pixels = targetPixels;

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (_ownsPixels) _pixels?.Dispose();
        _pixels = null;
        _owner?.Forget(this);
    }
}

public sealed class HeadlessTarget : IRenderTargetHandle
{
    private readonly HeadlessRender? _owner;

    internal HeadlessTarget(int width, int height, HeadlessRender? owner)
    {
        Width = width;
        Height = height;
        _owner = owner;
        Image = RawImage.InNativeMemory(width, height, tellCollector: true);
        Texture = new HeadlessTexture(width, height, null, null, ownsPixels: false);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The target's pixels, in native memory (rows from the top, as drawn).</summary>
    internal RawImage Image { get; }
    public HeadlessTexture Texture { get; }
    public bool Disposed { get; private set; }

    /// <summary>A managed copy of what the target holds (rows from the top).</summary>
    public RawImage ReadPixels() => Image.ToManaged();

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Texture.Dispose();
        Image.Dispose();
        _owner?.Forget(this);
    }
}

public sealed class HeadlessRender : IRenderBackend
{
    private readonly List<DrawnQuad> _frame = new();
    private HeadlessTarget? _target;

    public Vector2 ViewSize { get; set; } = new(540, 960);
    public IReadOnlyList<DrawnQuad> LastFrame { get; private set; } = Array.Empty<DrawnQuad>();
    /// <summary>
    /// Counts CreateTexture calls only; updates and the textures of render targets do not raise it.
    /// </summary>
    public int TexturesCreated { get; private set; }

    // what is not disposed yet, counted as a GPU backend would hold it
    private readonly HashSet<IDisposable> _live = new(ReferenceEqualityComparer.Instance);

    public GpuCounts Live
    {
        get
        {
            lock (_live)
            {
                int textures = 0;
                foreach (var r in _live) if (r is not HeadlessShader) textures++;
                return new GpuCounts(_live.Count, textures);
            }
        }
    }

    /// <summary>Bytes of native memory the live textures and targets keep, where a GPU would hold them (none of it on the managed heap).</summary>
    public long LivePixelBytes
    {
        get
        {
            long bytes = 0;
            lock (_live)
                foreach (var r in _live)
                    if (r is HeadlessTexture t) bytes += t.Bytes;
                    else if (r is HeadlessTarget { Disposed: false } target) bytes += (long)target.Width * target.Height * 4;
            return bytes;
        }
    }

    internal void Forget(IDisposable resource)
    {
        lock (_live) _live.Remove(resource);
    }

    private void Keep(IDisposable resource)
    {
        lock (_live) _live.Add(resource);
    }

    public ITextureHandle CreateTexture(RawImage image, bool smooth = true)
    {
        TexturesCreated++;
        var t = new HeadlessTexture(image.Width, image.Height, null, this, ownsPixels: true);
        t.Upload(image);
        Keep(t);
        return t;
    }

    public void UpdateTexture(ITextureHandle texture, RawImage image) => ((HeadlessTexture)texture).Upload(image);
    // the whole picture: a superset of the block a GPU would be sent
    public void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height) => ((HeadlessTexture)texture).Upload(image);

    public void BeginFrame(Color clear)
    {
        _frame.Clear();
        _lastParts.Clear();
    }

    /// <summary>
    /// The corners are copied because the span is valid only during the call. Quads drawn into a
    /// target join the frame's list too, marked by IntoTarget; the UVs and shader are not recorded.
    /// </summary>
    public void DrawQuad(ITextureHandle texture, in UvRect uv, ReadOnlySpan<Vector2> corners, Color tint, IShaderHandle? shader = null, ITextureHandle? secondTexture = null)
    {
        var tex = (HeadlessTexture)texture;
        if (_target is not null) SoftwareRaster.DrawQuad(_target.Image, tex, uv, corners, tint, _bandFirst, _bandEnd);
        _frame.Add(new DrawnQuad(tex, corners.ToArray(), tint, _target is not null));
    }

    public void EndFrame()
    {
        LastFrame = _frame.ToArray();
        FramesEnded++;
    }

    /// <summary>Frames ended by drawing them.</summary>
    public int FramesEnded { get; private set; }

    /// <summary>Whether a still picture may stay as it is (a window that lost its contents would say no).</summary>
    public bool KeepsLastFrame { get; set; } = true;

    public bool TryKeepLastFrame() => KeepsLastFrame;

    /// <summary>Whether frames may be drawn in parts (off unless a test asks: such a frame records only the quads drawn).</summary>
    public bool DrawsInParts { get; set; }

    /// <summary>The parts of the view the last frame drew again; empty for a whole frame.</summary>
    public IReadOnlyList<ViewRegion> LastParts => _lastParts;
    private readonly List<ViewRegion> _lastParts = new();

    /// <summary>The picture a frame in parts would draw over was lost (as a window's can be).</summary>
    public bool LostPicture { get; set; }

    public bool TryBeginFrameInParts(Color clear, out bool lost)
    {
        lost = LostPicture;
        if (!DrawsInParts) return false;
        _frame.Clear();
        _lastParts.Clear();
        LostPicture = false;
        return true;
    }

    public void BeginPart(ViewRegion part) => _lastParts.Add(part);

    public IRenderTargetHandle CreateRenderTarget(int width, int height)
    {
        var t = new HeadlessTarget(width, height, this);
        Keep(t);
        return t;
    }

    public void BeginTarget(IRenderTargetHandle target, Color clear) => BeginTargetBand(target, clear, 0, target?.Height ?? 0);

    public void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows)
    {
        var t = (HeadlessTarget)target;
        CheckBand(t, firstRow, rows);
        _target = t;
        _bandFirst = firstRow;
        _bandEnd = firstRow + rows;
        var c = clear.ToColor32();
        var px = t.Image.Span;
        for (int i = firstRow * t.Width * 4, end = _bandEnd * t.Width * 4; i < end; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
    }

    /// <summary>
    /// The end row is exclusive; both values matter only while a target is bound.
    /// </summary>
    private int _bandFirst, _bandEnd;

    private static void CheckBand(HeadlessTarget t, int firstRow, int rows)
    {
        // An empty band is refused as well. For a height of 10, first row 8 with 2 rows passes and
        // with 3 throws.
        if (firstRow < 0 || rows <= 0 || firstRow + rows > t.Height)
            throw new ArgumentOutOfRangeException(nameof(rows), $"rows {firstRow}..{firstRow + rows} are not inside a target {t.Height} rows high");
    }

    public void EndTarget()
    {
        if (_target is not null) _target.Texture.Show(_target.Image);
        _target = null;
    }

    public RawImage ReadTarget(IRenderTargetHandle target)
    {
        var src = ((HeadlessTarget)target).Image;
        var flipped = new RawImage(src.Width, src.Height);
        ReadTargetBand(target, flipped, 0, src.Height);
        return flipped;
    }

    public void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows)
    {
        var t = (HeadlessTarget)target;
        CheckBand(t, firstRow, rows);
        if (into.Width != t.Width || into.Height != t.Height) throw new ArgumentException("the picture is not the target's size", nameof(into));
        // rows from the bottom, as a GPU read-back gives them
        int row = t.Width * 4;
        var from = t.Image.Span;
        var to = into.Span;
        for (int y = firstRow; y < firstRow + rows; y++)
            from.Slice(y * row, row).CopyTo(to.Slice((t.Height - 1 - y) * row, row));
    }

    public ITextureHandle TargetTexture(IRenderTargetHandle target) => ((HeadlessTarget)target).Texture;

    public IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName)
    {
        var s = new HeadlessShader(this);
        Keep(s);
        return s;
    }

    public RawImage? CaptureScreen() => null;

    private sealed class HeadlessShader(HeadlessRender owner) : IShaderHandle
    {
        public void Dispose() => owner.Forget(this);
    }
}

public sealed class HeadlessInput : IInputBackend
{
    private readonly HashSet<int> _queued = new();
    private readonly HashSet<int> _pressed = new();

    public Vector2? PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The key will read as pressed in the next frame.</summary>
    public void QueueKey(int keyCode) => _queued.Add(keyCode);

    /// <summary>
    /// Makes a queued key read as pressed until the next call, so each poll starts a new input
    /// frame. A key queued twice counts once.
    /// </summary>
    public void Poll()
    {
        _pressed.Clear();
        foreach (var k in _queued) _pressed.Add(k);
        _queued.Clear();
    }

    public bool KeyPressed(int keyCode) => _pressed.Contains(keyCode);

    /// <summary>Keys scripted as held down.</summary>
    public HashSet<int> HeldKeys { get; } = new();
    public bool KeyHeld(int keyCode) => HeldKeys.Contains(keyCode);

    /// <summary>The scripted gamepad.</summary>
    public GamepadState Gamepad { get; set; }
}

public sealed class HeadlessAudio : IAudioBackend
{
    public bool IsReady => false;
    /// <summary>What the engine last asked of the (absent) device.</summary>
    public bool Paused { get; private set; }
    /// <summary>
    /// No voice is ever made, so callers must cope with null.
    /// </summary>
    public IAudioVoice? CreateVoice(AudioClip clip, bool loop) => null;
    public void Update() { }
    public void SetPaused(bool paused) => Paused = paused;
}

public sealed class HeadlessApp : IAppBackend
{
    public bool CloseRequested { get; private set; }
    public bool KeepAwake { get; private set; }
    public List<Uri> Opened { get; } = new();
    public double TimeNow { get; set; }
    /// <summary>Scripted: the window was minimised or lost its focus.</summary>
    public bool InBackground { get; set; }
    public void Quit() => CloseRequested = true;
    public bool OpenUrl(Uri address) { Opened.Add(address); return true; }
    public void KeepScreenAwake(bool awake) => KeepAwake = awake;
    /// <summary>Folders shown and texts copied, in order.</summary>
    public List<string> OpenedFolders { get; } = new();
    public List<string> Copied { get; } = new();
    public bool OpenFolder(string path) { lock (OpenedFolders) OpenedFolders.Add(path); return true; }
    public bool CopyText(string text) { Copied.Add(text); return true; }
}

/// <summary>Nearest-sample textured quads with straight-alpha "over" blending, for render targets.</summary>
internal static class SoftwareRaster
{
    /// <summary>Blends a quad into <paramref name="dst"/>, inside rows <paramref name="firstRow"/> to <paramref name="endRow"/> (exclusive).</summary>
    public static void DrawQuad(RawImage dst, HeadlessTexture tex, UvRect uv, ReadOnlySpan<Vector2> c, Color tint, int firstRow, int endRow)
    {
        if (tex.Held is not { } src) return;
        // The quad is a parallelogram (affine transforms only): corner 0 origin, edges to 1 and 3.
        var o = c[0];
        var ex = c[1] - c[0];
        var ey = c[3] - c[0];
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-6f) return;
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(dst.Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(firstRow, (int)MathF.Floor(minY)), y1 = Math.Min(endRow - 1, (int)MathF.Ceiling(maxY));
        var d = dst.Span;
        var s = src.Span;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - o;
            float a = (p.X * ey.Y - p.Y * ey.X) / det;
            float b = (ex.X * p.Y - ex.Y * p.X) / det;
            if (a < 0 || a >= 1 || b < 0 || b >= 1) continue;
            float u = uv.U0 + (uv.U1 - uv.U0) * a, v = uv.V0 + (uv.V1 - uv.V0) * b;
            int sx = Math.Clamp((int)(u * src.Width), 0, src.Width - 1), sy = Math.Clamp((int)(v * src.Height), 0, src.Height - 1);
            int si = (sy * src.Width + sx) * 4, di = (y * dst.Width + x) * 4;
            float sa = s[si + 3] / 255f * tint.A;
            if (sa <= 0f) continue;
            float sr = s[si] / 255f * tint.R, sg = s[si + 1] / 255f * tint.G, sb = s[si + 2] / 255f * tint.B;
            float da = d[di + 3] / 255f;
            float oa = sa + da * (1 - sa);
            if (oa <= 0f) continue;
            d[di] = (byte)Math.Clamp((sr * sa + d[di] / 255f * da * (1 - sa)) / oa * 255f + 0.5f, 0, 255);
            d[di + 1] = (byte)Math.Clamp((sg * sa + d[di + 1] / 255f * da * (1 - sa)) / oa * 255f + 0.5f, 0, 255);
            d[di + 2] = (byte)Math.Clamp((sb * sa + d[di + 2] / 255f * da * (1 - sa)) / oa * 255f + 0.5f, 0, 255);
            d[di + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0, 255);
        }
    }
}
