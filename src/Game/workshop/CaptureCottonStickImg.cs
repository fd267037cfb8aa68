using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Photographs the finished candy for the eating scene: the cotton with its toppings into one
/// texture and the toys alone into another, so the cotton can be bitten while the toys stay
/// whole. It does not photograph the screen: it copies the candy onto a canvas that only the
/// capture camera sees and renders that camera once per texture.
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

    /// <summary>How long the last two renders and read-backs took (the benchmark prints them).</summary>
    public static double LastRenderMs1, LastRenderMs2;
    /// <summary>The last capture's two halves: making the target and drawing, and reading it back.</summary>
    public static double LastDrawMs, LastReadMs;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static bool IsDecoration(SceneObject o) => o.Name.StartsWith("_prefabDecoration", StringComparison.Ordinal);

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
                if (IsDecoration(child) && !child.IsDestroyed) PictureOnly(child.Instantiate(holder));
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        cottonStickFinished = Capture(cottonStickFinished);
        LastRenderMs1 = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    public void Screenshot2()
    {
        if (camera2 is null || canvas2 is null || RTDecorationHolder is null) return;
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
                var copy = child.Instantiate(copyHolder);
                copy.WorldPosition = child.WorldPosition + offset;
                PictureOnly(copy);
            }
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        cottonStickToys = Capture(cottonStickToys);
        LastRenderMs2 = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Leaves a copied decoration a picture only: no collider, no body, no dragging.</summary>
    private static void PictureOnly(SceneObject copy)
    {
        copy.GetComponent<CircleCollider>()?.DestroyComponent();
        copy.GetComponent<RigidBody>()?.DestroyComponent();
        copy.GetComponent<Decoration>()?.DestroyComponent();
        if (copy.GetComponent<Image>() is { } picture) picture.RaycastTarget = false;
        // the active decoration is lifted toward the camera while edited; the picture lies flat
        copy.LocalPosition = copy.LocalPosition with { Z = 0 };
    }

    /// <summary>One render into a target that lives only for this call, and one read-back.</summary>
    private Texture? Capture(Texture? previous)
    {
        if (camera2 is null) return previous;
        // a new snapshot lets the previous picture go, on the GPU and in memory
        previous?.Release();
        var target = new RenderTexture(CaptureWidth, CaptureHeight);
        camera2.TargetTexture = target;
        try
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            camera2.Render();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            var pixels = Services.Engine.Renderer.ReadPixels(target);
            LastReadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            var snapshot = new Texture(pixels, "cotton snapshot") { Smooth = true };
            // on the GPU straight after this frame, where it takes over the target's texture
            // (no upload): the eating scene's first frame then draws it at no cost
            Services.Engine.Renderer.Uploads.Add(snapshot);
            return snapshot;
        }
        finally
        {
            camera2.TargetTexture = null;
            target.ReleaseTarget();
        }
    }

    private static float WorldRotation(SceneObject o)
    {
        float r = 0f;
        for (var p = o; p is not null; p = p.Parent) r += p.LocalRotation;
        return r;
    }

    internal static void ResetStatics()
    {
        cottonStickFinished?.Release();
        cottonStickToys?.Release();
        cottonStickFinished = null;
        cottonStickToys = null;
        Instance = null;
    }
}
