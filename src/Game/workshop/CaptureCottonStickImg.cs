using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Photographs the finished candy for the eating scene: the cotton with its toppings into one
/// texture and the toys alone into another, so the cotton can be bitten while the toys stay
/// whole. It does not photograph the screen: it copies the candy onto a canvas that only the
/// capture camera sees and renders that camera once per texture.
/// <para>A full-size picture of a well-decorated candy is too slow to draw and read back in one
/// frame, so each is drawn and read a band of rows per frame while the hand-over waits. The
/// field holds its texture from the call on: a reader that reads its pixels or draws it before
/// the last band finishes the rest at once, as <see cref="Complete"/> does.</para>
/// </summary>
public class CaptureCottonStickImg : Component
{
    /// <summary>
    /// The cotton and its toppings, 8-bit RGBA with alpha kept, rows from the bottom as the GPU
    /// reads them back (an image shows it with a flipped V). Null until the first snapshot.
    /// </summary>
    public static Texture? cottonStickFinished;
    /// <summary>The toys alone, stored like <see cref="cottonStickFinished"/>.</summary>
    public static Texture? cottonStickToys;
    public static CaptureCottonStickImg? Instance;

    public Camera? camera2;
    public SceneObject? canvas1;
    public SceneObject? canvas2;
    public SceneObject? RTDecorationHolder;

    /// <summary>
    /// The capture is the whole 9:16 view at the reference size, whatever the window: the eating
    /// scene maps reference screen units straight onto it, and a small window still gets a sharp candy.
    /// </summary>
    public const int CaptureWidth = (int)Canvas.ReferenceWidth, CaptureHeight = (int)Canvas.ReferenceHeight;

    /// <summary>The layer only the capture camera draws.</summary>
    public const int CaptureLayer = 5;

    /// <summary>Rows drawn, and read back, in one frame: 16 bands for the full height.</summary>
    public const int BandRows = 120;

    /// <summary>Frame-thread time the last two snapshots took in all, over their frames (the benchmark prints them).</summary>
    public static double LastRenderMs1, LastRenderMs2;
    /// <summary>The last snapshot's drawing and reading back in all, and the most one frame carried of it.</summary>
    public static double LastDrawMs, LastReadMs, LastWorstFrameMs;

    /// <summary>A snapshot on its way: a band is drawn, and the band before it read back, each frame.</summary>
    private sealed class PendingCapture(RenderTexture target, bool toys)
    {
        public readonly RenderTexture Target = target;
        // native in a run that keeps one copy of its art: freed when no candy shows it, not at some
        // later collection, and lent to the worker that saves it
        public readonly RawImage Pixels = Scenes.GameArt.DiscardPixelsAfterUpload
            ? RawImage.InNativeMemory(CaptureWidth, CaptureHeight) : new(CaptureWidth, CaptureHeight);
        public readonly bool Toys = toys;
        public Texture? Snapshot;
        public int Drawn, Read;
        public long LastFrame = -1;
        public double DrawMs, ReadMs, WorstMs;
    }

    private PendingCapture? _pending;
    private static int Bands => (CaptureHeight + BandRows - 1) / BandRows;

    /// <summary>True while a snapshot is still being drawn or read back.</summary>
    public bool Capturing => _pending is not null;

    /// <summary>Snapshots finished at once by a reader or a <see cref="Complete"/> before their bands were done (the benchmark and tests read it).</summary>
    public static int FinishedEarly;

    protected override void Start() => Instance = this;

    protected override void Update()
    {
        // one band a frame, also in the frame that started the picture
        if (_pending is { } p && p.LastFrame != Time.FrameCount) Step(p);
    }

    /// <summary>
    /// Makes both pictures' targets on the GPU ahead, after a frame each while the child decorates:
    /// making a full-size target is slow in software GL, too slow for the hand-over's first frame
    /// on top of drawing a well-decorated candy.
    /// </summary>
    public void PrepareTargets()
    {
        if (_readyTargets.Count > 0) return;
        for (int i = 0; i < 2; i++)
        {
            var target = new RenderTexture(CaptureWidth, CaptureHeight);
            _readyTargets.Enqueue(target);
            Services.Engine.Renderer.Uploads.Add(target);
        }
    }

    private readonly Queue<RenderTexture> _readyTargets = new();

    /// <summary>Targets made ahead and not taken by a snapshot yet (tests read it).</summary>
    internal int TargetsReady => _readyTargets.Count;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // the scene went before the picture was done: it is taken back, and its target goes
        if (_pending is { } p)
        {
            _pending = null;
            if (camera2 is not null) camera2.TargetTexture = null;
            p.Target.ReleaseTarget();
            Unpublish(p);
        }
        while (_readyTargets.TryDequeue(out var unused)) unused.ReleaseTarget();
    }

    /// <summary>Finishes a snapshot on its way now, in this frame.</summary>
    public void Complete()
    {
        if (_pending is null) return;
        FinishedEarly++;
        while (_pending is { } p) Step(p);
    }

    private static bool IsDecoration(SceneObject o) => o.Name.StartsWith("_prefabDecoration", StringComparison.Ordinal);

    /// <summary>A copy is a picture only: no collider, no body, no dragging, so none is even made.</summary>
    private static readonly Func<Component, bool> PicturePart = c => c is not (CircleCollider or RigidBody or Decoration);

    private Vector3 Offset => (canvas2?.WorldPosition ?? Vector3.Zero) - (canvas1?.WorldPosition ?? Vector3.Zero);

    public void Screenshot1()
    {
        if (camera2 is null || canvas2 is null || RTDecorationHolder is null) return;
        camera2.SceneObject.SetActive(true);
        canvas2.SetActive(true);
        var source = RTDecorationHolder.Find("StickHolder/Cotton")?.GetComponent<Image>();
        var copy = canvas2.Find("Cotton")?.GetComponent<Image>();
        if (source is not null && copy is not null)
        {
            copy.Sprite = source.Sprite;
            copy.Color = source.Color;
            copy.PreserveAspect = source.PreserveAspect;
            copy.Enabled = source.Enabled && source.SceneObject.ActiveInHierarchy;
            var o = copy.SceneObject;
            o.Size = source.SceneObject.Size;
            o.Pivot = source.SceneObject.Pivot;
            var parentScale = o.Parent?.LossyScale ?? Vector2.One;
            var scale = source.SceneObject.LossyScale;
            o.LocalScale = new Vector3(scale.X / parentScale.X, scale.Y / parentScale.Y, 1f);
            o.LocalRotation = WorldRotation(source.SceneObject) - WorldRotation(canvas2);
            o.WorldPosition = source.SceneObject.WorldPosition + Offset;
        }
        var holder = canvas2.Find("DecorationsHolder");
        if (holder is not null)
        {
            // the copies keep their local placement, so the holder stands where the real one does
            holder.WorldPosition = RTDecorationHolder.WorldPosition + Offset;
            foreach (var child in RTDecorationHolder.Children)
                if (IsDecoration(child) && !child.IsDestroyed) PictureOnly(child.Instantiate(holder, PicturePart));
        }
        BeginCapture(toys: false);
    }

    public void Screenshot2()
    {
        if (camera2 is null || canvas2 is null || RTDecorationHolder is null) return;
        // the cotton's picture must be whole before its copies are hidden
        Complete();
        if (canvas2.Find("Cotton")?.GetComponent<Image>() is { } cotton) cotton.Enabled = false;
        canvas2.Find("DecorationsHolder")?.SetActive(false);
        var sourceHolder = RTDecorationHolder.Find("ToysHolder");
        var copyHolder = canvas2.Find("ToysHolder");
        if (sourceHolder is not null && copyHolder is not null)
        {
            var offset = Offset;
            copyHolder.WorldPosition = sourceHolder.WorldPosition + offset;
            foreach (var child in sourceHolder.Children)
            {
                if (!IsDecoration(child) || child.IsDestroyed) continue;
                var copy = child.Instantiate(copyHolder, PicturePart);
                copy.WorldPosition = child.WorldPosition + offset;
                PictureOnly(copy);
            }
        }
        BeginCapture(toys: true);
    }

    /// <summary>Leaves a copied decoration a picture that takes no taps.</summary>
    private static void PictureOnly(SceneObject copy)
    {
        if (copy.GetComponent<Image>() is { } picture) picture.RaycastTarget = false;
        // the active decoration is lifted toward the camera while edited; the picture lies flat
        copy.LocalPosition = copy.LocalPosition with { Z = 0 };
    }

    /// <summary>Starts a snapshot into a target that lives until its last band is read back.</summary>
    private void BeginCapture(bool toys)
    {
        if (camera2 is null) return;
        Complete();
        // a new snapshot lets the previous picture go, on the GPU and in memory; the candy handed
        // over to the eating scene owns its pictures' pixels from then on
        if (toys) { LetGoOfPrevious(cottonStickToys); cottonStickToys = null; }
        else { LetGoOfPrevious(cottonStickFinished); cottonStickFinished = null; }
        var target = _readyTargets.TryDequeue(out var ready) ? ready : new RenderTexture(CaptureWidth, CaptureHeight);
        camera2.TargetTexture = target;
        var p = new PendingCapture(target, toys);
        // published at once: whoever reads or draws it before the last band finishes it then
        p.Snapshot = new Texture(p.Pixels, () => { if (_pending == p) Complete(); }, "cotton snapshot") { Smooth = true };
        if (toys) cottonStickToys = p.Snapshot;
        else cottonStickFinished = p.Snapshot;
        _pending = p;
        Step(p);
    }

    private static void LetGoOfPrevious(Texture? snapshot)
    {
        if (snapshot is null) return;
        var candy = CandyToEat.Current;
        if (ReferenceEquals(snapshot, candy.Cotton) || ReferenceEquals(snapshot, candy.Toys)) snapshot.Release();
        else snapshot.ReleaseWithPixels();
    }

    /// <summary>A snapshot that can no longer be finished leaves its field empty, as no snapshot would.</summary>
    private static void Unpublish(PendingCapture p)
    {
        p.Snapshot?.MarkFinished();
        if (p.Toys && cottonStickToys == p.Snapshot) cottonStickToys = null;
        if (!p.Toys && cottonStickFinished == p.Snapshot) cottonStickFinished = null;
        // never handed over: its pixels are the capture's alone
        if (p.Snapshot is { } snapshot) snapshot.ReleaseWithPixels();
        else p.Pixels.Dispose();
    }

    /// <summary>
    /// One frame's share: the band drawn in the frame before is read back first (its drawing has
    /// been flushed by then), then the next band is drawn.
    /// </summary>
    private void Step(PendingCapture p)
    {
        var renderer = Services.Engine.Renderer;
        p.LastFrame = Time.FrameCount;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (p.Read < p.Drawn)
        {
            int first = p.Read * BandRows;
            renderer.ReadPixels(p.Target, p.Pixels, first, Math.Min(BandRows, CaptureHeight - first));
            p.Read++;
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (p.Drawn < Bands && camera2 is not null)
        {
            int first = p.Drawn * BandRows;
            camera2.TargetTexture = p.Target;
            camera2.RenderBand(first, Math.Min(BandRows, CaptureHeight - first));
            p.Drawn++;
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        p.ReadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        p.DrawMs += System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        p.WorstMs = Math.Max(p.WorstMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
        if (p.Read == Bands || camera2 is null) Finish(p);
    }

    private void Finish(PendingCapture p)
    {
        _pending = null;
        if (camera2 is not null) camera2.TargetTexture = null;
        if (p.Read == Bands && p.Snapshot is { } snapshot)
        {
            snapshot.MarkFinished();
            // on the GPU straight after this frame, where it takes over the target's texture
            // (no upload): the eating scene's first frame then draws it at no cost
            Services.Engine.Renderer.Uploads.Add(snapshot);
        }
        else Unpublish(p);
        p.Target.ReleaseTarget();
        if (p.Toys) LastRenderMs2 = p.DrawMs + p.ReadMs;
        else LastRenderMs1 = p.DrawMs + p.ReadMs;
        LastDrawMs = p.DrawMs;
        LastReadMs = p.ReadMs;
        LastWorstFrameMs = p.WorstMs;
    }

    private static float WorldRotation(SceneObject o)
    {
        float r = 0f;
        for (var p = o; p is not null; p = p.Parent) r += p.LocalRotation;
        return r;
    }

    /// <summary>A snapshot the eating scene no longer shows is not kept here either.</summary>
    internal static void Forget(Texture texture)
    {
        if (ReferenceEquals(texture, cottonStickFinished)) cottonStickFinished = null;
        if (ReferenceEquals(texture, cottonStickToys)) cottonStickToys = null;
    }

    internal static void ResetStatics()
    {
        LetGoOfPrevious(cottonStickFinished);
        LetGoOfPrevious(cottonStickToys);
        cottonStickFinished = null;
        cottonStickToys = null;
        Instance = null;
        FinishedEarly = 0;
    }
}
