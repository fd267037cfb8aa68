using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>
/// Stands between the engine and the backend's renderer and draws no more of a picture than
/// changed. A frame on screen is recorded rather than drawn; at its end the record is compared
/// with the last picture presented (every quad's texture, corners, tint and shader, the clear
/// colour, the view's size, and which textures' pixels changed since). When nothing differs and
/// the backend says the window still shows that picture, the frame is not drawn: the backend
/// only paces it and polls its events. When only parts differ (a mascot breathing, clouds
/// drifting on a still screen), a backend that keeps its last picture draws again only those
/// parts, each with the quads that touch it, clipped to it. Otherwise the record is replayed, in
/// order, into the backend. Whatever else happens inside a frame that could change a quad already
/// recorded (its texture updated or drawn into, the screen captured) first sends what was
/// recorded, so the backend sees those calls in the order the engine made them. Pictures are
/// drawn again as a whole now and then anyway, so a window the system lost the contents of heals
/// by itself.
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
        public float MinX, MinY, MaxX, MaxY;

        public readonly bool Same(in Quad o) =>
            ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Shader, o.Shader) && ReferenceEquals(Second, o.Second)
            && Uv == o.Uv && C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3 && Tint == o.Tint;

        public readonly bool Shows(List<ITextureHandle> textures) =>
            textures.Contains(Texture) || (Second is not null && textures.Contains(Second));

        public readonly bool Touches(in ViewRegion r) => MaxX >= r.X && MinX <= r.Right && MaxY >= r.Y && MinY <= r.Bottom;
    }

    private enum State { Outside, Recording, Drawing }

    /// <summary>Parts covering at least this share of the view are drawn as a whole frame: clipping would save little.</summary>
    private const float WholeShare = 0.6f;
    /// <summary>More separate parts than this are joined into one.</summary>
    private const int MaxParts = 12;
    /// <summary>Pixels of margin round a change, for soft edges; parts this close are joined.</summary>
    private const int Margin = 2, JoinDistance = 8;

    private Quad[] _shown = new Quad[64], _next = new Quad[64];
    private int _shownCount = -1, _nextCount;   // -1: nothing presented yet
    private Color _shownClear, _nextClear;
    private Vector2 _shownView, _nextView;
    private State _state;
    private bool _inTarget, _changed, _lastInParts;
    private double _shownAt;
    // textures whose pixels changed since the last picture presented: every quad showing one is drawn again
    private readonly List<ITextureHandle> _altered = new();
    private readonly List<ViewRegion> _parts = new();

    /// <summary>The longest a picture stays on screen without being drawn again as a whole.</summary>
    public double RefreshSeconds { get; set; } = 0.25;

    /// <summary>Frames left on screen as they were; frames presented; of those, frames drawn only in parts.</summary>
    public long FramesKept { get; private set; }
    public long FramesSent { get; private set; }
    public long FramesInParts { get; private set; }

    /// <summary>The next frame is drawn as a whole whatever it shows.</summary>
    public void Invalidate() => _changed = true;

    public Vector2 ViewSize => inner.ViewSize;

    public ITextureHandle CreateTexture(RawImage image, bool smooth = true) => inner.CreateTexture(image, smooth);

    public void UpdateTexture(ITextureHandle texture, RawImage image)
    {
        Changing(texture);
        inner.UpdateTexture(texture, image);
    }

    public void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height)
    {
        Changing(texture);
        inner.UpdateTextureRegion(texture, image, x, y, width, height);
    }

    /// <summary>
    /// A texture's pixels are about to change. Quads of this frame already recorded that show it
    /// must be drawn with the old pixels, so they are sent first; otherwise the change can go
    /// ahead of the whole frame.
    /// </summary>
    private void Changing(ITextureHandle texture)
    {
        if (!_altered.Contains(texture)) _altered.Add(texture);
        if (_state != State.Recording) return;
        for (int i = 0; i < _nextCount; i++)
            if (ReferenceEquals(_next[i].Texture, texture) || ReferenceEquals(_next[i].Second, texture))
            {
                Send();
                return;
            }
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
        q.MinX = MathF.Min(MathF.Min(q.C0.X, q.C1.X), MathF.Min(q.C2.X, q.C3.X));
        q.MaxX = MathF.Max(MathF.Max(q.C0.X, q.C1.X), MathF.Max(q.C2.X, q.C3.X));
        q.MinY = MathF.Min(MathF.Min(q.C0.Y, q.C1.Y), MathF.Min(q.C2.Y, q.C3.Y));
        q.MaxY = MathF.Max(MathF.Max(q.C0.Y, q.C1.Y), MathF.Max(q.C2.Y, q.C3.Y));
        if (_state == State.Drawing) inner.DrawQuad(texture, uv, corners, tint, shader, secondTexture);
    }

    public void EndFrame()
    {
        if (_state == State.Outside)
        {
            inner.EndFrame();
            return;
        }
        if (_state == State.Recording)
        {
            bool whole = FindChanges();
            if (!whole && _parts.Count == 0 && inner.TryKeepLastFrame())
            {
                _state = State.Outside;
                FramesKept++;
                return;
            }
            // A picture drawn again as a whole while parts are being drawn stays with the kept
            // picture (the next parts need it); a change to most of the view leaves it.
            if ((whole ? _lastInParts : _parts.Count > 0) && TrySendParts(whole))
            {
                inner.EndFrame();
                Presented(inParts: true);
                FramesInParts++;
                return;
            }
        }
        Send();
        inner.EndFrame();
        Presented(inParts: false);
    }

    public bool TryKeepLastFrame() => false;

    public bool TryBeginFrameInParts(Color clear, out bool whole)
    {
        whole = false;
        return false;
    }

    public void BeginPart(ViewRegion part) { }

    private void Presented(bool inParts)
    {
        _state = State.Outside;
        (_shown, _next) = (_next, _shown);
        _shownCount = _nextCount;
        _shownClear = _nextClear;
        _shownView = _nextView;
        _shownAt = clock();
        _changed = false;
        _altered.Clear();
        _lastInParts = inParts;
        FramesSent++;
    }

    /// <summary>
    /// Where the recorded frame differs from the picture on screen, into <see cref="_parts"/>;
    /// true when it must be drawn again as a whole. Lists of the same length are compared quad
    /// by quad: outside the parts every pair is the same, so each pixel there is made of the same
    /// quads in the same order as on screen. Lists of different lengths keep the quads that are
    /// the same at their start and end; every quad between, old and new, goes into the parts.
    /// Every quad showing a texture whose pixels changed does too.
    /// </summary>
    private bool FindChanges()
    {
        _parts.Clear();
        double age = clock() - _shownAt;
        if (_changed || _shownCount < 0 || _shownClear != _nextClear || _shownView != _nextView || age < 0 || age >= RefreshSeconds)
            return true;
        if (_shownCount == _nextCount)
        {
            for (int i = 0; i < _nextCount; i++)
                if (!_next[i].Same(_shown[i]))
                {
                    AddPart(_shown[i]);
                    AddPart(_next[i]);
                }
        }
        else
        {
            int n = Math.Min(_shownCount, _nextCount), head = 0, tail = 0;
            while (head < n && _next[head].Same(_shown[head])) head++;
            while (tail < n - head && _next[_nextCount - 1 - tail].Same(_shown[_shownCount - 1 - tail])) tail++;
            for (int i = head; i < _shownCount - tail; i++) AddPart(_shown[i]);
            for (int i = head; i < _nextCount - tail; i++) AddPart(_next[i]);
        }
        if (_altered.Count > 0)
            for (int i = 0; i < _nextCount; i++)
                if (_next[i].Shows(_altered)) AddPart(_next[i]);
        double area = 0;
        foreach (var p in _parts) area += p.Width * (double)p.Height;
        if (area >= WholeShare * _nextView.X * _nextView.Y)
        {
            _parts.Clear();
            return true;
        }
        return false;
    }

    /// <summary>Adds a quad's box (with its margin, inside the view) to the parts, joining those it meets.</summary>
    private void AddPart(in Quad q)
    {
        int w = (int)MathF.Ceiling(_nextView.X), h = (int)MathF.Ceiling(_nextView.Y);
        int x0 = Math.Max(0, (int)MathF.Floor(q.MinX) - Margin), y0 = Math.Max(0, (int)MathF.Floor(q.MinY) - Margin);
        int x1 = Math.Min(w, (int)MathF.Ceiling(q.MaxX) + Margin), y1 = Math.Min(h, (int)MathF.Ceiling(q.MaxY) + Margin);
        if (x1 <= x0 || y1 <= y0) return;   // outside the view
        var part = new ViewRegion(x0, y0, x1 - x0, y1 - y0);
        for (int i = 0; i < _parts.Count;)
        {
            var p = _parts[i];
            if (p.X - JoinDistance <= part.Right && part.X - JoinDistance <= p.Right && p.Y - JoinDistance <= part.Bottom && part.Y - JoinDistance <= p.Bottom)
            {
                int jx = Math.Min(p.X, part.X), jy = Math.Min(p.Y, part.Y);
                part = new ViewRegion(jx, jy, Math.Max(p.Right, part.Right) - jx, Math.Max(p.Bottom, part.Bottom) - jy);
                _parts.RemoveAt(i);
                i = 0;   // the bigger part may now meet one passed over
            }
            else i++;
        }
        _parts.Add(part);
        if (_parts.Count > MaxParts)
        {
            var all = _parts[0];
            foreach (var p in _parts)
            {
                int jx = Math.Min(p.X, all.X), jy = Math.Min(p.Y, all.Y);
                all = new ViewRegion(jx, jy, Math.Max(p.Right, all.Right) - jx, Math.Max(p.Bottom, all.Bottom) - jy);
            }
            _parts.Clear();
            _parts.Add(all);
        }
    }

    /// <summary>Draws again only the parts, each with the quads that touch it, where the backend keeps its picture.</summary>
    private bool TrySendParts(bool whole)
    {
        if (_nextClear.A < 1f || !inner.TryBeginFrameInParts(_nextClear, out bool lost)) return false;
        if (whole || lost)
        {
            _parts.Clear();
            _parts.Add(new ViewRegion(0, 0, (int)MathF.Ceiling(_nextView.X), (int)MathF.Ceiling(_nextView.Y)));
        }
        _state = State.Drawing;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int p = 0; p < _parts.Count; p++)
        {
            var part = _parts[p];
            inner.BeginPart(part);
            for (int i = 0; i < _nextCount; i++)
            {
                ref var q = ref _next[i];
                if (!q.Touches(part)) continue;
                corners[0] = q.C0;
                corners[1] = q.C1;
                corners[2] = q.C2;
                corners[3] = q.C3;
                inner.DrawQuad(q.Texture, q.Uv, corners, q.Tint, q.Shader, q.Second);
            }
        }
        return true;
    }

    /// <summary>Hands what this frame recorded so far to the backend as a whole frame; from now on it is drawn as it goes.</summary>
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

    public IRenderTargetHandle CreateRenderTarget(int width, int height) => inner.CreateRenderTarget(width, height);

    public void BeginTarget(IRenderTargetHandle target, Color clear)
    {
        Changing(inner.TargetTexture(target));
        inner.BeginTarget(target, clear);
        _inTarget = true;
    }

    public void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows)
    {
        Changing(inner.TargetTexture(target));
        inner.BeginTargetBand(target, clear, firstRow, rows);
        _inTarget = true;
    }

    public void EndTarget()
    {
        _inTarget = false;
        inner.EndTarget();
    }

    // what a render target holds does not depend on the screen's quads
    public RawImage ReadTarget(IRenderTargetHandle target) => inner.ReadTarget(target);

    public void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows) => inner.ReadTargetBand(target, into, firstRow, rows);

    public ITextureHandle TargetTexture(IRenderTargetHandle target) => inner.TargetTexture(target);

    public IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName) => inner.CreateShader(fragmentSource, secondSamplerName);

    public RawImage? CaptureScreen()
    {
        Send();
        return inner.CaptureScreen();
    }
}
