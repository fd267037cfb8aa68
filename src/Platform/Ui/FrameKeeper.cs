using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>
/// Stands between the engine and the backend's renderer and keeps a still picture on screen
/// instead of drawing it again. A frame on screen is recorded rather than drawn; at its end the
/// record is compared with the last picture drawn (every quad's texture, corners, tint and
/// shader, the clear colour, the view's size). When nothing differs, no texture's pixels or
/// render target changed since, and the backend says the window still shows that picture, the
/// frame is not drawn: the backend only paces it and polls its events. Otherwise the record is
/// replayed, in order, into the backend. Whatever else happens inside a frame (a texture updated
/// or read, a render target drawn, the screen captured) first sends what was recorded, so the
/// backend sees every call in the order the engine made it. Still pictures are drawn again now
/// and then anyway, so a window the system lost the contents of heals by itself.
/// </summary>
internal sealed class FrameKeeper(IRenderBackend inner, Func<double> clock) : IRenderBackend
{
    private struct Quad
    {
        public ITextureHandle Texture;
        public UvRect Uv;
        public Vector2 C0, C1, C2, C3;
        public Color Tint;
        public IShaderHandle? Shader;
        public ITextureHandle? Second;

        public readonly bool Same(in Quad o) =>
            ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Shader, o.Shader) && ReferenceEquals(Second, o.Second)
            && Uv == o.Uv && C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3 && Tint == o.Tint;
    }

    private enum State { Outside, Recording, Drawing }

    private Quad[] _shown = new Quad[64], _next = new Quad[64];
    private int _shownCount = -1, _nextCount;   // -1: nothing drawn yet
    private Color _shownClear, _nextClear;
    private Vector2 _shownView, _nextView;
    private State _state;
    private bool _changed;
    private double _shownAt;

    /// <summary>The longest a still picture stays on screen without being drawn again.</summary>
    public double RefreshSeconds { get; set; } = 0.25;

    /// <summary>Frames left on screen as they were, and frames drawn.</summary>
    public long FramesKept { get; private set; }
    public long FramesSent { get; private set; }

    /// <summary>The next frame is drawn whatever it shows.</summary>
    public void Invalidate() => _changed = true;

    public Vector2 ViewSize => inner.ViewSize;

    public ITextureHandle CreateTexture(RawImage image, bool smooth = true) => inner.CreateTexture(image, smooth);

    public void UpdateTexture(ITextureHandle texture, RawImage image)
    {
        Send();
        _changed = true;
        inner.UpdateTexture(texture, image);
    }

    public void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height)
    {
        Send();
        _changed = true;
        inner.UpdateTextureRegion(texture, image, x, y, width, height);
    }

    public void BeginFrame(Color clear)
    {
        _state = State.Recording;
        _nextCount = 0;
        _nextClear = clear;
        _nextView = inner.ViewSize;
    }

    public void DrawQuad(ITextureHandle texture, in UvRect uv, ReadOnlySpan<Vector2> corners, Color tint, IShaderHandle? shader = null, ITextureHandle? secondTexture = null)
    {
        if (_state == State.Outside || _inTarget)
        {
            inner.DrawQuad(texture, uv, corners, tint, shader, secondTexture);
            return;
        }
        if (corners.Length < 4) throw new ArgumentException("a quad needs four corners", nameof(corners));
        if (_nextCount == _next.Length) Array.Resize(ref _next, _next.Length * 2);
        ref var q = ref _next[_nextCount++];
        q.Texture = texture;
        q.Uv = uv;
        q.C0 = corners[0];
        q.C1 = corners[1];
        q.C2 = corners[2];
        q.C3 = corners[3];
        q.Tint = tint;
        q.Shader = shader;
        q.Second = secondTexture;
        if (_state == State.Drawing) inner.DrawQuad(texture, uv, corners, tint, shader, secondTexture);
    }

    public void EndFrame()
    {
        if (_state == State.Outside)
        {
            inner.EndFrame();
            return;
        }
        if (_state == State.Recording && StillShown() && inner.TryKeepLastFrame())
        {
            _state = State.Outside;
            FramesKept++;
            return;
        }
        Send();
        inner.EndFrame();
        _state = State.Outside;
        (_shown, _next) = (_next, _shown);
        _shownCount = _nextCount;
        _shownClear = _nextClear;
        _shownView = _nextView;
        _shownAt = clock();
        _changed = false;
        FramesSent++;
    }

    public bool TryKeepLastFrame() => false;

    /// <summary>The recorded frame would draw the picture on screen now.</summary>
    private bool StillShown()
    {
        if (_changed || _shownCount != _nextCount || _shownClear != _nextClear || _shownView != _nextView) return false;
        double age = clock() - _shownAt;
        if (age < 0 || age >= RefreshSeconds) return false;
        for (int i = 0; i < _nextCount; i++)
            if (!_next[i].Same(_shown[i])) return false;
        return true;
    }

    /// <summary>Hands what this frame recorded so far to the backend; from now on the frame is drawn as it goes.</summary>
    private void Send()
    {
        if (_state != State.Recording) return;
        _state = State.Drawing;
        inner.BeginFrame(_nextClear);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < _nextCount; i++)
        {
            ref var q = ref _next[i];
            corners[0] = q.C0;
            corners[1] = q.C1;
            corners[2] = q.C2;
            corners[3] = q.C3;
            inner.DrawQuad(q.Texture, q.Uv, corners, q.Tint, q.Shader, q.Second);
        }
    }

    private bool _inTarget;

    public IRenderTargetHandle CreateRenderTarget(int width, int height) => inner.CreateRenderTarget(width, height);

    public void BeginTarget(IRenderTargetHandle target, Color clear)
    {
        Send();
        _changed = true;
        _inTarget = true;
        inner.BeginTarget(target, clear);
    }

    public void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows)
    {
        Send();
        _changed = true;
        _inTarget = true;
        inner.BeginTargetBand(target, clear, firstRow, rows);
    }

    public void EndTarget()
    {
        _inTarget = false;
        inner.EndTarget();
    }

    public RawImage ReadTarget(IRenderTargetHandle target)
    {
        Send();
        return inner.ReadTarget(target);
    }

    public void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows)
    {
        Send();
        inner.ReadTargetBand(target, into, firstRow, rows);
    }

    public ITextureHandle TargetTexture(IRenderTargetHandle target) => inner.TargetTexture(target);

    public IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName) => inner.CreateShader(fragmentSource, secondSamplerName);

    public RawImage? CaptureScreen()
    {
        Send();
        return inner.CaptureScreen();
    }
}
