using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>
/// A picture on the GPU, made from CPU pixels (uploaded on first use, on the frame thread)
/// or from a render texture. A readable texture keeps its pixels for reading and writing blocks.
/// </summary>
public class Texture
{
    private ITextureHandle? _handle;
    private IRenderBackend? _owner;
    private bool _dirty = true;

    public int Width { get; }
    public int Height { get; }
    public bool Smooth { get; set; } = true;
    /// <summary>
    /// Lets go of the CPU pixels once they are on the GPU (art that is never read back); pixels in
    /// native memory are given back then, so whoever hands such a texture native pixels hands
    /// them over for good. Such a texture cannot be uploaded to a second backend.
    /// </summary>
    public bool DiscardPixelsAfterUpload { get; set; }
    private RawImage? _pixels;

    /// <summary>
    /// Pixels, rows from the top; null for a render texture's colour buffer. A texture whose
    /// pixels are still being made over frames finishes them at this first read.
    /// </summary>
    public RawImage? Pixels
    {
        get
        {
            if (_finish is not null) FinishPending();
            return _pixels;
        }
        private set => _pixels = value;
    }

    public string Name { get; set; } = "";

    private Action? _finish;

    /// <summary>
    /// A texture whose pixels are still being made into <paramref name="pixels"/> over the next
    /// frames. <paramref name="finish"/> makes the rest at once; it runs at the first read of
    /// <see cref="Pixels"/> or the first draw, unless the work said it was done before
    /// (<see cref="MarkFinished"/>). Read and draw such a texture on the frame thread.
    /// </summary>
    public Texture(RawImage pixels, Action finish, string name = "") : this(pixels, name)
    {
        _finish = finish;
    }

    /// <summary>The pixels are still being made over frames.</summary>
    public bool IsPending => _finish is not null;

    /// <summary>The pixels are complete: a later read or draw has nothing to finish.</summary>
    public void MarkFinished() => _finish = null;

    private void FinishPending()
    {
        // taken first, so the finishing work may read its own texture
        if (Interlocked.Exchange(ref _finish, null) is { } finish) finish();
    }

    public Texture(RawImage pixels, string name = "")
    {
        Pixels = pixels;
        Width = pixels.Width;
        Height = pixels.Height;
        Name = name;
    }

    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    private Func<RawImage>? _source;

    /// <summary>A texture whose pixels are made only when it is first drawn (big art that may never show).</summary>
    public Texture(int width, int height, Func<RawImage> source, string name = "")
    {
        Width = width;
        Height = height;
        _source = source;
        Name = name;
    }

    /// <summary>Uploads changed pixels at the next draw.</summary>
    public void Apply()
    {
        _dirty = true;
        _block = null;
    }

    // The one block changed since the last upload (a bite in a mask), when only a block changed.
    private (int X, int Y, int W, int H)? _block;

    /// <summary>Uploads only a changed block (rows counted from the first stored row) at the next draw.</summary>
    public void Apply(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (_dirty && _block is null) return;   // a whole upload is already due
        if (_block is { } b)
        {
            int x0 = Math.Min(b.X, x), y0 = Math.Min(b.Y, y);
            int x1 = Math.Max(b.X + b.W, x + width), y1 = Math.Max(b.Y + b.H, y + height);
            _block = (x0, y0, x1 - x0, y1 - y0);
        }
        else _block = (x, y, width, height);
        _dirty = true;
    }

    private readonly object _sourceGate = new();

    /// <summary>A texture made at first draw whose pixels are not made yet.</summary>
    public bool IsWaitingForPixels => _source is not null;

    /// <summary>
    /// Makes the pixels of a texture made at first draw, on the calling thread (a worker drawing
    /// ahead); true when it made them now.
    /// </summary>
    public bool MakePixels()
    {
        if (_source is null) return false;
        lock (_sourceGate)
        {
            if (_source is null || _pixels is not null || _handle is not null) return false;
            Pixels = _source();
            _source = null;
            return true;
        }
    }

    internal virtual ITextureHandle? Handle(IRenderBackend render)
    {
        if (_source is not null) MakePixels();
        if (_finish is not null) FinishPending();
        if (_pixels is null) return _handle;
        // Sprites are shared by every run of the process; a new backend (a new window) needs its own upload.
        if (_handle is not null && _owner != render) _handle = null;
        if (_handle is null)
        {
            _owner = render;
            _handle = render.CreateTexture(_pixels, Smooth);
            _dirty = false;
            _block = null;
            if (DiscardPixelsAfterUpload)
            {
                var uploaded = _pixels;
                Pixels = null;
                uploaded.Dispose();   // native pixels go back now, not at some later collection
            }
        }
        else if (_dirty)
        {
            if (_block is { } b) render.UpdateTextureRegion(_handle, _pixels, b.X, b.Y, b.W, b.H);
            else render.UpdateTexture(_handle, _pixels);
            _dirty = false;
            _block = null;
        }
        return _handle;
    }

    /// <summary>
    /// Uploads the pixels now if they exist and are not on this backend yet; never draws a
    /// texture whose pixels are made at first draw or still being made over frames (the upload
    /// queue calls this between frames).
    /// </summary>
    internal virtual void Prepare(IRenderBackend render)
    {
        // between frames nothing is finished early: what is still being made uploads at its first draw
        if (_pixels is null || _finish is not null) return;
        if (_handle is not null && _owner == render) return;
        Handle(render);
    }

    public void Release()
    {
        _handle?.Dispose();
        _handle = null;
        _dirty = true;
    }

    /// <summary>
    /// Releases the GPU copy and gives the pixels back for good (native ones at once, or when
    /// the last loan of them is returned): for a picture its texture alone owns, such as a
    /// snapshot no candy shows any more. Later reads find no pixels; a second call does nothing.
    /// </summary>
    public void ReleaseWithPixels()
    {
        Release();
        _finish = null;
        var pixels = _pixels;
        _pixels = null;
        pixels?.Dispose();
    }

    /// <summary>
    /// Gives back a texture whose pixels go once on the GPU: its GPU copy, or the pixels still
    /// waiting for their upload. They are made again by <paramref name="source"/> when it is next
    /// drawn or made ahead (<see cref="MakePixels"/>). False, and nothing changes, for a texture
    /// that keeps its pixels, is still being made or holds nothing. Frame thread only.
    /// </summary>
    public bool Unload(Func<RawImage> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_sourceGate)
        {
            if (!DiscardPixelsAfterUpload || _finish is not null || _source is not null || (_handle is null && _pixels is null)) return false;
            _handle?.Dispose();
            _handle = null;
            _pixels = null;
            _owner = null;
            _dirty = true;
            _block = null;
            _source = source;
            return true;
        }
    }
}

/// <summary>A region of a texture with a pivot: what an image shows.</summary>
public sealed class Sprite
{
    private Vector2? _size;

    /// <summary>The picture; art kept at the window's scale may swap it for a sharper one when the window grows.</summary>
    public Texture Texture { get; private set; }
    /// <summary>Region in pixels, top-left origin.</summary>
    public (int X, int Y, int W, int H) Region { get; private set; }
    public string Name { get; }

    /// <param name="size">The sprite's size in canvas units when its pixels are not at the reference scale.</param>
    public Sprite(Texture texture, (int X, int Y, int W, int H)? region = null, string? name = null, Vector2? size = null)
    {
        Texture = texture;
        Region = region ?? (0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
        _size = size;
    }

    public static Sprite FromImage(RawImage image, string name = "") => new(new Texture(image, name), null, name);

    /// <summary>The size the sprite is laid out at, in canvas units (its pixels, at the reference scale).</summary>
    public Vector2 PixelSize => _size ?? new Vector2(Region.W, Region.H);

    /// <summary>Shows the whole of another texture from now on (same layout size); the old one is released.</summary>
    public void Replace(Texture texture)
    {
        var old = Texture;
        _size = PixelSize;
        Texture = texture;
        Region = (0, 0, texture.Width, texture.Height);
        if (!ReferenceEquals(old, texture)) old.Release();
    }

    public UvRect Uv => new(
        Region.X / (float)Texture.Width, Region.Y / (float)Texture.Height,
        (Region.X + Region.W) / (float)Texture.Width, (Region.Y + Region.H) / (float)Texture.Height);

    public override string ToString() => Name;
}

/// <summary>A texture a camera renders into, once or on demand.</summary>
public sealed class RenderTexture : Texture
{
    private IRenderTargetHandle? _target;

    public RenderTexture(int width, int height) : base(width, height) { }

    internal IRenderTargetHandle Target(IRenderBackend render) => _target ??= render.CreateRenderTarget(Width, Height);

    /// <summary>Frees the render target on the GPU; a later render makes a new one.</summary>
    public void ReleaseTarget()
    {
        _target?.Dispose();
        _target = null;
    }

    internal override ITextureHandle? Handle(IRenderBackend render) => render.TargetTexture(Target(render));

    /// <summary>Made ahead through the upload queue: the target exists before its first render.</summary>
    internal override void Prepare(IRenderBackend render) => Target(render);
}

/// <summary>A shader and named texture properties ("_AlphaTex").</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private IShaderHandle? _shader;
    private bool _compiled;

    public string Name { get; }
    public string FragmentSource { get; }
    public string? SecondSampler { get; }

    public Material(string name, string fragmentSource, string? secondSampler = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
        SecondSampler = secondSampler;
    }

    public void SetTexture(string property, Texture texture) => _textures[property] = texture;
    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    internal IShaderHandle? Shader(IRenderBackend render, Log log)
    {
        if (!_compiled)
        {
            _compiled = true;
            _shader = render.CreateShader(FragmentSource, SecondSampler);
            if (_shader is null) log.Warning($"shader of material {Name} did not compile; drawing without it");
        }
        return _shader;
    }

    /// <summary>
    /// Frees the compiled shader (on the frame thread, as every GPU object); a later draw compiles
    /// it again. The textures set on the material belong to whoever set them.
    /// </summary>
    public void Release()
    {
        _shader?.Dispose();
        _shader = null;
        _compiled = false;
    }
}
