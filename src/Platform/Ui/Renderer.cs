using System.Collections.Concurrent;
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
        Render = engine.Backend.Render;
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
        var handle = texture.Handle(Render);
        if (handle is null) return;
        // texture top-left sits at the rectangle's top-left (local y grows upward)
        _corners[0] = ToTarget(Vector2.Transform(new Vector2(min.X, min.Y + size.Y), world));
        _corners[1] = ToTarget(Vector2.Transform(new Vector2(min.X + size.X, min.Y + size.Y), world));
        _corners[2] = ToTarget(Vector2.Transform(new Vector2(min.X + size.X, min.Y), world));
        _corners[3] = ToTarget(Vector2.Transform(min, world));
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
}

/// <summary>Cache of rasterised strings; text is drawn once per string, style and width.</summary>
public sealed class TextCache
{
    private readonly ConcurrentDictionary<(string, TextStyle, float), Texture> _cache = new();

    public Texture Get(ITextRasterizer raster, string text, TextStyle style, float maxWidth) =>
        _cache.GetOrAdd((text, style, maxWidth), k => new Texture(raster.Rasterize(k.Item1, k.Item2, k.Item3 > 0 ? k.Item3 : 100000f), text));

    public int Count => _cache.Count;
}

/// <summary>
/// Draws the loaded scenes: each camera draws its canvases and objects in hierarchy order
/// (depth first, children after their parent), canvases by sort order; alpha groups multiply down.
/// </summary>
public sealed class Renderer
{
    private readonly Engine _engine;
    private readonly DrawContext _ctx;
    private Action<RawImage>? _screenshotCallback;

    public TextCache TextCache { get; } = new();
    /// <summary>Quads drawn in the last frame.</summary>
    public int LastQuadCount { get; private set; }
    public long FramesDrawn { get; private set; }

    internal Renderer(Engine engine)
    {
        _engine = engine;
        _ctx = new DrawContext(engine);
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

    internal void DrawFrame()
    {
        var render = _engine.Backend.Render;
        var cameras = _engine.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).ToList();
        var clear = cameras.Count > 0 ? cameras[0].BackgroundColor : Color.Black;
        render.BeginFrame(clear);
        int quads = 0;
        var view = render.ViewSize;
        if (view.X >= 1 && view.Y >= 1)
            foreach (var cam in cameras)
            {
                _ctx.Begin(cam, view);
                DrawCamera(cam);
                quads += _ctx.QuadCount;
            }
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
        render.EndFrame();
    }

    internal void RenderToTarget(Camera cam)
    {
        if (cam.TargetTexture is null) return;
        var render = _engine.Backend.Render;
        var target = cam.TargetTexture.Target(render);
        render.BeginTarget(target, cam.BackgroundColor);
        _ctx.Begin(cam, new Vector2(target.Width, target.Height));
        DrawCamera(cam);
        render.EndTarget();
    }

    /// <summary>Reads a render texture back into a CPU-readable texture (rows from the bottom, alpha kept).</summary>
    public RawImage ReadPixels(RenderTexture rt) => _engine.Backend.Render.ReadTarget(rt.Target(_engine.Backend.Render));

    /// <summary>Draw roots in order: canvases by sort order, then scene load order and hierarchy.</summary>
    internal List<SceneObject> OrderedRoots()
    {
        var roots = new List<(SceneObject o, int sort, long scene, int index)>();
        foreach (var scene in _engine.DrawScenes())
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var r = scene.Roots[i];
                roots.Add((r, r.GetComponent<Canvas>()?.SortOrder ?? 0, scene.LoadIndex, i));
            }
        return roots.OrderBy(r => r.sort).ThenBy(r => r.scene).ThenBy(r => r.index).Select(r => r.o).ToList();
    }

    private void DrawCamera(Camera cam)
    {
        foreach (var root in OrderedRoots())
        {
            if (!root.ActiveSelf || root.IsDestroyed || !cam.SeesLayer(root.Layer)) continue;
            if (root.GetComponent<Camera>() is not null && root.ChildCount == 0) continue;
            DrawNode(root, Matrix3x2.Identity, 1f);
        }
    }

    private void DrawNode(SceneObject node, Matrix3x2 parentWorld, float alpha)
    {
        var world = node.LocalMatrix * parentWorld;
        foreach (var c in node.ComponentList)
        {
            if (c is AlphaGroup g && g.Enabled) alpha *= g.Alpha;
        }
        if (alpha <= 0.001f) return;
        foreach (var c in node.ComponentList)
        {
            if (c is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.Draw(_ctx, world, alpha);
            else if (c is ICustomDrawer d && c.Enabled) d.Draw(_ctx, world, alpha);
        }
        foreach (var child in node.Children)
            if (child.ActiveSelf && !child.IsDestroyed) DrawNode(child, world, alpha);
    }
}

/// <summary>A component that draws something other than one rectangle (particles, strands).</summary>
public interface ICustomDrawer
{
    void Draw(DrawContext ctx, in Matrix3x2 world, float alpha);
}
