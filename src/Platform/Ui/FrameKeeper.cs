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
/// parts, each with the quads that touch it, clipped to it, when that fills fewer pixels than the
/// whole. Otherwise the record is replayed, in order, into the backend. Motion too slow to see
/// from one frame to the next (a cloud's drift, a breath) is drawn when it adds up to a pixel's
/// step, and everything else that moved steps with it. Whatever else happens inside a frame that could change a quad already
/// recorded (its texture updated or drawn into, the screen captured) first sends what was
/// recorded, so the backend sees those calls in the order the engine made them. Pictures are
/// presented again now and then anyway (drawn whole, or the kept picture copied when nothing
/// changed), so a window the system lost the contents of heals by itself.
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

        /// <summary>
        /// The same picture within a step too small to see: no corner farther than
        /// <paramref name="pixels"/>, no part of the tint off by <paramref name="tint"/> or more.
        /// A small quad may step further in tint: a glint's flicker of light shows less than a
        /// whole screen's.
        /// </summary>
        public readonly bool Near(in Quad o, float pixels, float tint)
        {
            if (!ReferenceEquals(Texture, o.Texture) || !ReferenceEquals(Shader, o.Shader) || !ReferenceEquals(Second, o.Second) || Uv != o.Uv
                || !Close(C0, o.C0, pixels) || !Close(C1, o.C1, pixels) || !Close(C2, o.C2, pixels) || !Close(C3, o.C3, pixels))
                return false;
            float extent = MathF.Max(MathF.Max(MaxX - MinX, MaxY - MinY), 1f);
            tint = Math.Clamp(tint * SmallQuadPixels / extent, tint, 4f * tint);
            return MathF.Abs(Tint.R - o.Tint.R) < tint && MathF.Abs(Tint.G - o.Tint.G) < tint
                && MathF.Abs(Tint.B - o.Tint.B) < tint && MathF.Abs(Tint.A - o.Tint.A) < tint;
        }

        private static bool Close(Vector2 a, Vector2 b, float pixels) => MathF.Abs(a.X - b.X) < pixels && MathF.Abs(a.Y - b.Y) < pixels;

        public readonly bool Shows(List<ITextureHandle> textures) =>
            textures.Contains(Texture) || (Second is not null && textures.Contains(Second));

        /// <summary>The area of the quad's box inside <paramref name="r"/>.</summary>
        public readonly double Within(in ViewRegion r)
        {
            float w = MathF.Min(MaxX, r.Right) - MathF.Max(MinX, r.X), h = MathF.Min(MaxY, r.Bottom) - MathF.Max(MinY, r.Y);
            return w > 0 && h > 0 ? w * (double)h : 0;
        }

        public readonly bool Touches(in ViewRegion r) => MaxX >= r.X && MinX <= r.Right && MaxY >= r.Y && MinY <= r.Bottom;
    }

    private enum State { Outside, Recording, Drawing }

    /// <summary>Quads smaller than this many pixels across take bigger tint steps, in proportion.</summary>
    private const float SmallQuadPixels = 96f;
    /// <summary>At most this many separate parts: beyond it, the two cheapest to join become one.</summary>
    private const int MaxParts = 12;
    /// <summary>Pixels of margin round a change, for soft edges; parts this close are joined.</summary>
    private const int Margin = 2, JoinDistance = 8;

    private Quad[] _shown = new Quad[64], _next = new Quad[64];
    private int _shownCount = -1, _nextCount;   // -1: nothing presented yet
    private Color _shownClear, _nextClear;
    private Vector2 _shownView, _nextView;
    private State _state;
    private bool _inTarget, _changed, _lastInParts, _lastWhole, _refreshByCopy;
    private double _shownAt;
    private int _keptSinceShown;
    // held quads left where the screen shows them, in this frame and since when (-1: none)
    private bool _carrying;
    private double _carryingSince = -1;
    // textures whose pixels changed since the last picture presented: every quad showing one is drawn again
    private readonly List<ITextureHandle> _altered = new();
    private readonly List<ViewRegion> _parts = new(), _partsNow = new();
    private bool[] _held = new bool[64];   // per quad of this frame: a step too small to see, not drawn yet

    /// <summary>The longest a picture stays on screen without being presented again.</summary>
    public double RefreshSeconds { get; set; } = 0.25;

    /// <summary>
    /// Slow motion is drawn in steps of about this many view pixels rather than every frame: while
    /// every quad that moved is still nearer than this to where the screen shows it (and its tint
    /// nearer than <see cref="HoldTint"/>), the picture on screen stays. Once one quad is that far,
    /// all of them are drawn where they are now, so slow things step together. 0 draws every change.
    /// </summary>
    public float HoldPixels { get; set; } = 1f;

    /// <summary>The tint step, per channel, below which a change waits as motion under <see cref="HoldPixels"/> does.</summary>
    public float HoldTint { get; set; } = 1f / 48;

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
            if (!whole && _parts.Count == 0 && !_refreshByCopy && inner.TryKeepLastFrame())
            {
                _state = State.Outside;
                FramesKept++;
                _keptSinceShown++;
                return;
            }
            // A picture drawn again as a whole right after parts stays with the kept picture (the
            // next parts need it); a second whole one in a row leaves it, as a change to most of
            // the view does: copying the kept picture to the screen costs a whole view each frame.
            if ((whole ? _lastInParts && !_lastWhole : _parts.Count > 0 || _refreshByCopy) && TrySendParts(whole))
            {
                inner.EndFrame();
                Presented(inParts: true, whole);
                FramesInParts++;
                return;
            }
        }
        Send();
        inner.EndFrame();
        Presented(inParts: false, whole: true);
    }

    public bool TryKeepLastFrame() => false;

    public bool TryBeginFrameInParts(Color clear, out bool whole)
    {
        whole = false;
        return false;
    }

    public void BeginPart(ViewRegion part) { }

    private void Presented(bool inParts, bool whole)
    {
        _lastWhole = whole;
        _keptSinceShown = 0;
        if (!_carrying) _carryingSince = -1;
        _carrying = false;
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
    /// quads in the same order as on screen. A quad only a step too small to see from the screen
    /// is held: drawn where the screen shows it, unless a frame drawn anyway takes it along.
    /// Lists of different lengths keep the quads that are the same at their start and end; every
    /// quad between, old and new, goes into the parts. Every quad showing a texture whose pixels
    /// changed does too.
    /// </summary>
    private bool FindChanges()
    {
        _parts.Clear();
        _carrying = false;
        _refreshByCopy = false;
        double age = clock() - _shownAt;
        if (_changed || _shownCount < 0 || _shownClear != _nextClear || _shownView != _nextView || age < 0)
            return true;
        // A refresh draws a picture presented straight again as a whole. One that went out through
        // the kept picture heals the window by copying that, so only what differs is drawn, every
        // step held so far with it; nothing at all when nothing differs.
        bool refresh = age >= RefreshSeconds;
        if (refresh && !_lastInParts) return true;
        if (_shownCount != _nextCount)
        {
            int n = Math.Min(_shownCount, _nextCount), head = 0, tail = 0;
            while (head < n && _next[head].Same(_shown[head])) head++;
            while (tail < n - head && _next[_nextCount - 1 - tail].Same(_shown[_shownCount - 1 - tail])) tail++;
            for (int i = head; i < _shownCount - tail; i++) AddPart(_shown[i]);
            for (int i = head; i < _nextCount - tail; i++) AddPart(_next[i]);
            if (_altered.Count > 0)
                for (int i = 0; i < _nextCount; i++)
                    if (_next[i].Shows(_altered)) AddPart(_next[i]);
            return WholeIsCheaper();
        }
        if (_held.Length < _nextCount) Array.Resize(ref _held, _shown.Length);
        bool seen = false;   // a change big enough to draw
        int held = 0;
        for (int i = 0; i < _nextCount; i++)
        {
            _held[i] = false;
            bool differs = !_next[i].Same(_shown[i]), altered = _altered.Count > 0 && _next[i].Shows(_altered);
            if (!differs && !altered) continue;
            if (refresh || altered || !_next[i].Near(_shown[i], HoldPixels, HoldTint))
            {
                AddPart(_shown[i]);
                AddPart(_next[i]);
                seen = true;
            }
            else
            {
                _held[i] = true;
                held++;
            }
        }
        if (!seen)
        {
            // only steps too small to see: the screen keeps its picture, and the next drawn frame
            // is compared with that picture, so the steps add up until they show
            _parts.Clear();
            _refreshByCopy = refresh;
            return false;
        }
        if (held > 0)
        {
            // The held steps come along, so slow things step together and fewer frames are
            // drawn, unless drawing only what must move now fills under half as much, or less
            // while frames are drawn one after the other anyway (a quick spin over a busy
            // screen): then the held ones stay where the screen shows them until they show.
            double alone = PartsFill();
            _partsNow.Clear();
            _partsNow.AddRange(_parts);
            for (int i = 0; i < _nextCount; i++)
                if (_held[i])
                {
                    AddPart(_shown[i]);
                    AddPart(_next[i]);
                }
            // Held ones are taken along at least every RefreshSeconds, so none is left a step
            // behind for long where it stopped.
            double all = Math.Min(PartsFill(), WholeFill()), now = clock();
            if ((_carryingSince < 0 || now - _carryingSince < RefreshSeconds) && (2 * alone <= all || (_keptSinceShown == 0 && alone < all)))
            {
                _parts.Clear();
                _parts.AddRange(_partsNow);
                for (int i = 0; i < _nextCount; i++)
                    if (_held[i]) _next[i] = _shown[i];
                if (_carryingSince < 0) _carryingSince = now;
                _carrying = true;
                return false;
            }
        }
        return WholeIsCheaper();
    }

    /// <summary>True (and no parts) when drawing the whole frame fills no more than drawing the parts.</summary>
    private bool WholeIsCheaper()
    {
        if (PartsFill() < WholeFill()) return false;
        _parts.Clear();
        return true;
    }

    /// <summary>
    /// Pixels software GL fills to draw the whole frame: every quad's box inside the view. Cheap
    /// screens (one backdrop and a few sprites) cost less drawn whole than in parts, which add
    /// the copy of the kept picture to the screen.
    /// </summary>
    private double WholeFill()
    {
        var view = new ViewRegion(0, 0, (int)MathF.Ceiling(_nextView.X), (int)MathF.Ceiling(_nextView.Y));
        double fill = 0;
        for (int i = 0; i < _nextCount; i++) fill += _next[i].Within(view);
        return fill;
    }

    /// <summary>Pixels filled to draw the parts (each cleared, then the quads that touch it, clipped) and copy the kept picture to the screen.</summary>
    private double PartsFill()
    {
        double fill = _nextView.X * (double)_nextView.Y;
        foreach (var part in _parts)
        {
            fill += part.Width * (double)part.Height;
            for (int i = 0; i < _nextCount; i++) fill += _next[i].Within(part);
        }
        return fill;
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
        if (_parts.Count > MaxParts) JoinCheapestPair();
    }

    /// <summary>
    /// One part too many: the two whose box round both adds the least area become one, and it
    /// takes in every part it now overlaps. Changes scattered over a deep screen (a pop-up over a
    /// lively one) stay small parts instead of one box round all of them.
    /// </summary>
    private void JoinCheapestPair()
    {
        int a = 0, b = 1;
        double least = double.MaxValue;
        for (int i = 0; i < _parts.Count; i++)
            for (int j = i + 1; j < _parts.Count; j++)
            {
                double added = Area(Union(_parts[i], _parts[j])) - Area(_parts[i]) - Area(_parts[j]);
                if (added < least) (least, a, b) = (added, i, j);
            }
        var joined = Union(_parts[a], _parts[b]);
        _parts.RemoveAt(b);
        _parts.RemoveAt(a);
        for (int i = 0; i < _parts.Count;)
        {
            var p = _parts[i];
            if (p.X < joined.Right && joined.X < p.Right && p.Y < joined.Bottom && joined.Y < p.Bottom)
            {
                joined = Union(joined, p);
                _parts.RemoveAt(i);
                i = 0;   // the bigger part may now overlap one passed over
            }
            else i++;
        }
        _parts.Add(joined);
    }

    private static ViewRegion Union(in ViewRegion p, in ViewRegion q)
    {
        int x = Math.Min(p.X, q.X), y = Math.Min(p.Y, q.Y);
        return new ViewRegion(x, y, Math.Max(p.Right, q.Right) - x, Math.Max(p.Bottom, q.Bottom) - y);
    }

    private static double Area(in ViewRegion r) => r.Width * (double)r.Height;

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
