using System.Numerics;
using CottonCandy.Platform.Headless;
using CottonCandy.TestSupport;

// One test at a time, so every logged error belongs to the test that was running.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CottonCandy.Platform.Tests.Core;

/// <summary>Engine tests share the static current engine, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}

/// <summary>
/// An engine on the headless backend with a quiet log and a settings file of its own; scenes are
/// lambdas and frames run with a fixed 1/60 s unless told otherwise.
/// </summary>
internal sealed class EngineFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _dir;

    public HeadlessBackend Backend { get; } = new();
    public Log Log { get; }
    public Engine Engine { get; }
    public HeadlessInput Input => Backend.InputImpl;
    public HeadlessRender Render => Backend.RenderImpl;
    public FrameClock Time => Engine.Time;
    /// <summary>The monotonic clock of the upload queue's pacing: it stands still unless a test moves it.</summary>
    public ManualTime Clock { get; } = new();

    public EngineFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cc-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log = new Log(new LogOptions { Console = false });
        var settings = SettingsStore.Open(Path.Combine(_dir, "settings.json"), Log);
        Engine = new Engine(new EngineOptions { Backend = Backend, Log = Log, Settings = settings, RandomSeed = 1 });
        Engine.Renderer.Uploads.Time = Clock;
    }

    public EngineFixture Scene(string name, SceneBuilder build)
    {
        Engine.RegisterScene(name, build);
        return this;
    }

    public EngineFixture Boot(string name)
    {
        Engine.Boot(name);
        return this;
    }

    /// <summary>Registers one scene and boots it.</summary>
    public static EngineFixture With(SceneBuilder build) => new EngineFixture().Scene("Main", build).Boot("Main");

    public void Frames(int count = 1, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.RunFrame(Dt);
        }
        return done();
    }

    public string[] Errors => Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    public string[] Warnings => Log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    // ---------- pointer ----------

    /// <summary>Puts the pointer over a canvas point (canvas units, origin at the centre, y up).</summary>
    public void PointerAt(float x, float y) => Input.PointerPosition = ViewPixel(x, y);

    /// <summary>The headless view (540 × 960, top-left origin) pixel over a canvas point.</summary>
    public Vector2 ViewPixel(float x, float y)
    {
        var view = Render.ViewSize;
        return new Vector2((x + Canvas.ReferenceWidth / 2f) / Canvas.ReferenceWidth * view.X,
                           (Canvas.ReferenceHeight / 2f - y) / Canvas.ReferenceHeight * view.Y);
    }

    /// <summary>Presses at a canvas point, lets go there, one frame each.</summary>
    public void Tap(float x, float y)
    {
        PointerAt(x, y);
        Input.PointerHeld = true;
        Frames();
        Input.PointerHeld = false;
        Frames();
    }

    public void Dispose()
    {
        Log.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Builds the few objects interface tests need: a main camera, canvases and images.</summary>
internal static class Ui
{
    public static Camera AddCamera(Scene scene, string name = "Main Camera")
    {
        var cam = scene.CreateObject(name).AddComponent<Camera>();
        cam.IsMain = true;
        return cam;
    }

    /// <summary>A canvas root in world space: 1080 × 1920 canvas units, one world unit per 192.</summary>
    public static SceneObject AddCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.LocalScale = new Vector3(1f / Canvas.UnitsPerWorldUnit, 1f / Canvas.UnitsPerWorldUnit, 1f);
        o.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An image of a plain 4 × 4 picture of its own (so drawn quads can be told apart by their pixels).</summary>
    public static Image AddImage(SceneObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.FromImage(Solid(4, 4, new Color32(255, 255, 255, 255)), name);
        if (color is Color c) img.Color = c;
        return img;
    }

    public static RawImage Solid(int w, int h, Color32 c)
    {
        var img = new RawImage(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) img.SetPixel(x, y, c);
        return img;
    }

    /// <summary>The quads of the last drawn frame that show this image.</summary>
    public static DrawnQuad[] QuadsOf(this HeadlessRender render, Image image) =>
        render.LastFrame.Where(q => ReferenceEquals(q.Texture.Source, image.Sprite!.Texture.Pixels)).ToArray();
}

/// <summary>Lines written by probes, in the order things happened.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Writes each lifecycle step it receives, as "Tag.Step", and runs optional hooks.</summary>
internal class Probe : Component
{
    public Journal Journal { get; init; } = new();
    public string Tag { get; init; } = "p";
    public Action<Probe>? OnAwakeDo { get; set; }
    public Action<Probe>? OnStartDo { get; set; }
    public Action<Probe>? OnUpdateDo { get; set; }
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    protected void Note(string step) => Journal.Add(Tag + "." + step);

    protected internal override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Updates++; Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void OnDestroy() => Note("OnDestroy");
}
