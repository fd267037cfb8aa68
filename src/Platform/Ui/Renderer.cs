using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>Turns world quads into target pixels for one camera pass.</summary>
public sealed class DrawContext
{
    private readonly Vector2[] _corners = new Vector2[4];
    internal Engine Engine { get; }
    internal IRenderBackend Render { get; }
    private Vector2 _center;
    private float _ppu;
    private Vector2 _targetSize;

    /// <summary>Quads drawn in this pass (for statistics and tests).</summary>
    public int QuadCount { get; private set; }

    internal DrawContext(Engine engine)
    {
        Engine = engine;
        Render = engine.Frames;
    }

    internal void Begin(Camera camera, Vector2 targetSize)
    {
        var p = camera.SceneObject.WorldPosition;
        _center = new Vector2(p.X, p.Y);
        _targetSize = targetSize;
        _ppu = targetSize.Y / (camera.OrthographicSize * 2f);
        QuadCount = 0;
    }

    internal Vector2 ToTarget(Vector2 world) =>
        new((world.X - _center.X) * _ppu + _targetSize.X / 2f, _targetSize.Y / 2f - (world.Y - _center.Y) * _ppu);

    /// <summary>Draws a texture region over a local rectangle (min = bottom-left) under a world matrix.</summary>
    public void DrawRect(Texture texture, UvRect uv, Vector2 min, Vector2 size, in Matrix3x2 world, Color tint, Material? material)
    {
        if (tint.A <= 0.001f || size.X == 0 || size.Y == 0) return;
        // texture top-left sits at the rectangle's top-left (local y grows upward)
        _corners[0] = ToTarget(Vector2.Transform(new Vector2(min.X, min.Y + size.Y), world));
        _corners[1] = ToTarget(Vector2.Transform(new Vector2(min.X + size.X, min.Y + size.Y), world));
        _corners[2] = ToTarget(Vector2.Transform(new Vector2(min.X + size.X, min.Y), world));
        _corners[3] = ToTarget(Vector2.Transform(min, world));
        // A quad that can light no pixel (an open curtain beside the view, a pose scaled to nothing)
        // is not drawn. Its picture is still made ready as at any first draw, but for the run's very
        // first frame, which is on the screen sooner without it (what that frame does not show
        // goes to the GPU after it).
        if (!CoversAPixel(_corners, _targetSize))
        {
            if (Engine.Renderer.FramesDrawn > 0) texture.Handle(Render);
            return;
        }
        var handle = texture.Handle(Render);
        if (handle is null) return;
        IShaderHandle? shader = null;
        ITextureHandle? second = null;
        if (material is not null)
        {
            shader = material.Shader(Render, Engine.Log);
            if (material.SecondSampler is not null) second = material.GetTexture(material.SecondSampler)?.Handle(Render);
        }
        Render.DrawQuad(handle, uv, _corners, tint, shader, second);
        QuadCount++;
    }

    /// <summary>
    /// Whether the quad can light a pixel of the target: not when its bounds lie beside the target,
    /// nor when it is a speck under half a pixel that holds no pixel centre (the GL fills the pixels
    /// whose centre a triangle covers; a multisampled window could show a sample of it at most).
    /// </summary>
    internal static bool CoversAPixel(ReadOnlySpan<Vector2> corners, Vector2 target)
    {
        float minX = corners[0].X, maxX = minX, minY = corners[0].Y, maxY = minY;
        for (int i = 1; i < corners.Length; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        if (maxX <= 0f || maxY <= 0f || minX >= target.X || minY >= target.Y) return false;
        if (maxX - minX >= 0.5f || maxY - minY >= 0.5f) return true;
        // a speck: does a pixel centre (k + 0.5) lie inside it?
        return MathF.Ceiling(minX - 0.5f) <= MathF.Floor(maxX - 0.5f) && MathF.Ceiling(minY - 0.5f) <= MathF.Floor(maxY - 0.5f);
    }
}

/// <summary>Cache of rasterised strings; text is drawn once per string, style and width.</summary>
public sealed class TextCache
{
    private readonly ConcurrentDictionary<(string, TextStyle, float), Texture> _cache = new();

    public Texture Get(ITextRasterizer raster, string text, TextStyle style, float maxWidth) =>
        _cache.GetOrAdd((text, style, maxWidth), k => new Texture(raster.Rasterize(k.Item1, k.Item2, k.Item3 > 0 ? k.Item3 : 100000f), text));

    public int Count => _cache.Count;

    /// <summary>
    /// Forgets (and frees on the GPU) every string not in <paramref name="keep"/>: texts that
    /// change as the child plays (counts, dates, folders) would otherwise pile up for good.
    /// Frame thread only.
    /// </summary>
    internal void KeepOnly(HashSet<(string, TextStyle, float)> keep)
    {
        foreach (var entry in _cache)
            if (!keep.Contains(entry.Key) && _cache.TryRemove(entry.Key, out var texture)) texture.Release();
    }
}

/// <summary>
/// Draws the loaded scenes: each camera draws its canvases and objects in hierarchy order
/// (depth first, children after their parent), canvases by sort order; alpha groups multiply down.
/// </summary>
public sealed class Renderer
{
    private readonly Engine _engine;
    private readonly DrawContext _ctx;
    // a render into a target may come in the middle of the frame's drawing (a picture still being
    // made finishes at its first draw), so it has a context and root lists of its own
    private readonly DrawContext _targetCtx;
    private readonly Stack<List<SceneObject>> _spareRootLists = new();
    private Action<RawImage>? _screenshotCallback;

    public TextCache TextCache { get; } = new();
    /// <summary>Quads drawn in the last frame.</summary>
    public int LastQuadCount { get; private set; }
    public long FramesDrawn { get; private set; }
    /// <summary>Frames of those whose picture was already on screen, so the backend drew nothing.</summary>
    public long FramesKept => _engine.Frames.FramesKept;
    /// <summary>Frames of those of which only the parts that changed were drawn again.</summary>
    public long FramesInParts => _engine.Frames.FramesInParts;
    /// <summary>The longest a still picture stays on screen without being drawn again (in the backend's seconds).</summary>
    public double StillRefreshSeconds { get => _engine.Frames.RefreshSeconds; set => _engine.Frames.RefreshSeconds = value; }

    internal Renderer(Engine engine)
    {
        _engine = engine;
        _ctx = new DrawContext(engine);
        _targetCtx = new DrawContext(engine);
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var cam in _engine.Cameras)
            {
                if (!cam.IsActiveAndEnabled || cam.TargetTexture is not null) continue;
                if (cam.IsMain) return cam;
                any ??= cam;
            }
            return any;
        }
    }

    /// <summary>Captures the next drawn frame (the whole window) to a callback.</summary>
    public void CaptureNextFrame(Action<RawImage> callback) => _screenshotCallback = callback;

    private readonly List<Camera> _screenCameras = new();

    internal void DrawFrame()
    {
        var render = _engine.Frames;
        // screen cameras by depth, in creation order among equals
        var cameras = _screenCameras;
        cameras.Clear();
        foreach (var c in _engine.Cameras)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > c.Depth) at--;
            cameras.Insert(at, c);
        }
        var clear = cameras.Count > 0 ? cameras[0].BackgroundColor : Color.Black;
        render.BeginFrame(clear);
        int quads = 0;
        var view = render.ViewSize;
        if (view.X >= 1 && view.Y >= 1)
            for (int i = 0; i < cameras.Count; i++)
            {
                _ctx.Begin(cameras[i], view);
                DrawCamera(cameras[i], _ctx);
                quads += _ctx.QuadCount;
            }
        cameras.Clear();
        if (view.X >= 1 && view.Y >= 1) _engine.Input.Focus.Draw(render, view);
        LastQuadCount = quads;
        FramesDrawn++;
        if (_screenshotCallback is not null)
        {
            var cb = _screenshotCallback;
            _screenshotCallback = null;
            var shot = render.CaptureScreen();
            if (shot is not null) cb(shot);
            else _engine.Log.Warning("screenshot not possible on this backend");
        }
        if (FramesDrawn == 1) StartTrace.Mark("frame: ending");
        render.EndFrame();
        if (FramesDrawn == 1) StartTrace.Mark("frame: ended");
        FrameDrawn?.Invoke(view);
        Uploads.Run(render);
    }

    /// <summary>Once each frame is on screen (before the textures queued for upload go), with the view's size in pixels (art follows a growing window).</summary>
    public event Action<Vector2>? FrameDrawn;

    /// <summary>
    /// Rasterises on a worker the labels of a scene just built, shown or not yet, so that a
    /// screen or pop-up does not draw its words on the frame thread the first time it shows.
    /// </summary>
    internal Task? DrawTextsAhead(Scene scene)
    {
        var raster = _engine.Text;
        if (raster is null) return null;
        var labels = new List<(string, TextStyle, float)>();
        foreach (var root in scene.RootObjects)
            foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
                if (label.Text.Length > 0) labels.Add((label.Text, label.Style, label.SingleLine ? 0f : label.SceneObject.RectSize.X));
        // the cache keeps what the scenes now loaded can show, and lets the scenes gone take theirs
        var keep = new HashSet<(string, TextStyle, float)>(labels);
        foreach (var loaded in _engine.LoadedScenes)
            if (loaded != scene)
                foreach (var root in loaded.RootObjects)
                    foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
                        if (label.Text.Length > 0) keep.Add((label.Text, label.Style, label.SingleLine ? 0f : label.SceneObject.RectSize.X));
        TextCache.KeepOnly(keep);
        if (labels.Count == 0) return null;
        var cache = TextCache;
        return _engine.Workers.Run("the labels of " + scene.Name, stop =>
        {
            foreach (var (text, style, width) in labels)
            {
                if (stop.IsCancellationRequested) return;
                cache.Get(raster, text, style, width);
            }
        });
    }

    /// <summary>Textures waiting to go to the GPU ahead of their first draw, a few each frame.</summary>
    public UploadQueue Uploads { get; } = new();

    internal void RenderToTarget(Camera cam) => RenderToTarget(cam, 0, cam.TargetTexture?.Height ?? 0);

    /// <summary>Renders the camera into its target, clearing and drawing only the given rows (from the top).</summary>
    internal void RenderToTarget(Camera cam, int firstRow, int rows)
    {
        if (cam.TargetTexture is null) return;
        var render = _engine.Frames;
        var target = cam.TargetTexture.Target(render);
        render.BeginTargetBand(target, cam.BackgroundColor, firstRow, rows);
        _targetCtx.Begin(cam, new Vector2(target.Width, target.Height));
        DrawCamera(cam, _targetCtx);
        render.EndTarget();
    }

    /// <summary>Reads a render texture back into a CPU-readable texture (rows from the bottom, alpha kept).</summary>
    public RawImage ReadPixels(RenderTexture rt) => _engine.Frames.ReadTarget(rt.Target(_engine.Frames));

    /// <summary>Reads some rows (from the top) of a render texture into their place in a picture of its size.</summary>
    public void ReadPixels(RenderTexture rt, RawImage into, int firstRow, int rows) =>
        _engine.Frames.ReadTargetBand(rt.Target(_engine.Frames), into, firstRow, rows);

    private readonly record struct RootKey(SceneObject Root, int Sort, long Scene, int Index);
    private readonly List<RootKey> _rootKeys = new();
    private readonly List<SceneObject> _roots = new();
    private static readonly Comparison<RootKey> ByDrawOrder = (a, b) =>
        a.Sort != b.Sort ? a.Sort.CompareTo(b.Sort) : a.Scene != b.Scene ? a.Scene.CompareTo(b.Scene) : a.Index.CompareTo(b.Index);

    /// <summary>
    /// Draw roots in order: canvases by sort order, then scene load order and hierarchy. The list
    /// is reused: it holds until the next call (input and drawing each take it once a frame).
    /// </summary>
    internal List<SceneObject> OrderedRoots()
    {
        _rootKeys.Clear();
        var scenes = _engine.SceneList;
        for (int s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            if (!scene.IsLoaded) continue;
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var r = scene.Roots[i];
                _rootKeys.Add(new RootKey(r, r.GetComponent<Canvas>()?.SortOrder ?? 0, scene.LoadIndex, i));
            }
        }
        _rootKeys.Sort(ByDrawOrder);
        _roots.Clear();
        for (int i = 0; i < _rootKeys.Count; i++) _roots.Add(_rootKeys[i].Root);
        _rootKeys.Clear();
        return _roots;
    }

    private void DrawCamera(Camera cam, DrawContext ctx)
    {
        var ordered = OrderedRoots();
        var roots = _spareRootLists.Count > 0 ? _spareRootLists.Pop() : new List<SceneObject>();
        roots.AddRange(ordered);
        ordered.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed || !cam.SeesLayer(root.Layer)) continue;
            if (root.GetComponent<Camera>() is not null && root.ChildCount == 0) continue;
            DrawNode(root, Matrix3x2.Identity, 1f, ctx);
        }
        roots.Clear();
        _spareRootLists.Push(roots);
    }

    private void DrawNode(SceneObject node, Matrix3x2 parentWorld, float alpha, DrawContext ctx)
    {
        var world = node.LocalMatrix * parentWorld;
        var components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AlphaGroup g && g.Enabled) alpha *= g.Alpha;
        if (alpha <= 0.001f) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.Draw(ctx, world, alpha);
            else if (c is ICustomDrawer d && c.Enabled) d.Draw(ctx, world, alpha);
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) DrawNode(child, world, alpha, ctx);
        }
    }
}

/// <summary>A component that draws something other than one rectangle (particles, strands).</summary>
public interface ICustomDrawer
{
    void Draw(DrawContext ctx, in Matrix3x2 world, float alpha);
}

/// <summary>
/// Textures sent to the GPU ahead of their first draw, a few milliseconds' worth after each frame,
/// so a screen's first frame does not stall on its uploads. Any thread may add; the frame thread uploads.
/// </summary>
public sealed class UploadQueue
{
    // A lock and a plain queue rather than a concurrent one: peeking a concurrent queue keeps
    // every item of its segment referenced after it is taken, snapshots' pixels included.
    private readonly Queue<Texture> _queue = new();
    private long _lastRun;
    private bool _ranBefore;
    private bool _skipped;
    // measured upload speed, so a texture that would run far past the budget waits for the next frame
    private double _msPerPixel;

    /// <summary>Time after a frame spent on uploads; at least one texture goes each frame (only one with a budget of 0).</summary>
    public double BudgetMilliseconds { get; set; } = 4;

    /// <summary>
    /// A frame this long or longer (counted from the last uploads, so with what ran after them:
    /// a scene built, a screen's first draw) uploads nothing, once: adding to it would only make
    /// the stall longer.
    /// </summary>
    public double LongFrameMilliseconds { get; set; } = 25;

    public int Count
    {
        get { lock (_queue) return _queue.Count; }
    }

    public void Add(Texture texture)
    {
        lock (_queue) _queue.Enqueue(texture);
    }

    private bool TryPeek(out Texture texture)
    {
        lock (_queue) return _queue.TryPeek(out texture!);
    }

    /// <summary>The clock the pacing reads (tests give one that moves only when they say).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    internal void Run(IRenderBackend render)
    {
        var time = Time;
        long start = time.GetTimestamp();
        bool longFrame = _ranBefore && time.GetElapsedTime(_lastRun, start).TotalMilliseconds >= LongFrameMilliseconds;
        _lastRun = start;
        _ranBefore = true;
        if (Count == 0) return;
        if (longFrame && !_skipped)
        {
            _skipped = true;
            return;
        }
        _skipped = false;
        bool any = false;
        while (TryPeek(out var texture))
        {
            double spent = time.GetElapsedTime(start).TotalMilliseconds;
            if (any && spent + _msPerPixel * texture.Width * texture.Height >= BudgetMilliseconds) break;
            lock (_queue) _queue.Dequeue();
            long one = time.GetTimestamp();
            texture.Prepare(render);
            double ms = time.GetElapsedTime(one).TotalMilliseconds;
            // big textures set the pace (small ones are dominated by fixed costs)
            if (texture.Width * texture.Height >= 64 * 64) _msPerPixel = Math.Max(_msPerPixel * 0.5, ms / (texture.Width * texture.Height));
            any = true;
        }
        _lastRun = time.GetTimestamp();
    }
}
