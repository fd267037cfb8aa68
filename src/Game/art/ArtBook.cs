using System.Collections.Concurrent;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>One sprite the game can ask for: a unique name and the code that draws it.</summary>
public sealed record SpriteRecipe(string Name, Func<RawImage> Draw);

/// <summary>A group of sprites drawn by one family of parametric functions.</summary>
public interface IArtSource
{
    IEnumerable<SpriteRecipe> Recipes();
}

/// <summary>
/// Every sprite of the game, drawn by code. A sprite is drawn the first time it is asked for
/// (on any thread) and kept; <see cref="WarmUpAsync"/> draws all of them in parallel so that
/// the splash screen can hide the work.
/// </summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, SpriteRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<RawImage>> _drawn = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public ArtBook(IEnumerable<IArtSource> sources)
    {
        foreach (var source in sources)
        foreach (var recipe in source.Recipes())
        {
            if (!_recipes.TryAdd(recipe.Name, recipe))
                throw new InvalidOperationException($"two sprites are named '{recipe.Name}'");
            _order.Add(recipe.Name);
        }
    }

    /// <summary>Sprite names in registration order (the contact sheet uses it).</summary>
    public IReadOnlyList<string> Names => _order;

    public bool Contains(string name) => _recipes.ContainsKey(name);

    public RawImage Get(string name)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"no sprite named '{name}'");
        return _drawn.GetOrAdd(name, _ => new Lazy<RawImage>(recipe.Draw, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Draws a sprite afresh at a scale of its canvas size, without keeping it (one already kept
    /// is shrunk instead); returns the pixels and the size in canvas units.
    /// </summary>
    public (RawImage Pixels, int Width, int Height) DrawAt(string name, float scale)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"no sprite named '{name}'");
        if (_drawn.TryGetValue(name, out var kept) && kept.IsValueCreated)
            return (ArtScale.Shrink(kept.Value, scale), kept.Value.Width, kept.Value.Height);
        return ArtKit.RenderAtScale(scale, recipe.Draw);
    }

    /// <summary>Lets go of a drawn sprite (it is drawn again if asked for once more).</summary>
    public void Forget(string name) => _drawn.TryRemove(name, out _);

    /// <summary>Draws every sprite not drawn yet (or those the filter picks), spread over the thread pool.</summary>
    public Task WarmUpAsync(CancellationToken cancel = default, Func<string, bool>? only = null) =>
        Task.Run(() => Parallel.ForEach(only is null ? _order : _order.Where(only), new ParallelOptions { CancellationToken = cancel }, n => Get(n)), cancel);
}

/// <summary>Sprites at the scale of the window: the art is drawn at the reference size and shrunk once.</summary>
public static class ArtScale
{
    /// <summary>
    /// The scale art is kept at for a view of that height: the view's share of the reference
    /// height, rounded up to eighths (so small changes of the window do not redraw the art) and at
    /// most 1, the reference itself.
    /// </summary>
    public static float ForViewHeight(float viewHeight)
    {
        if (!float.IsFinite(viewHeight) || viewHeight <= 0) return 1f;
        float share = viewHeight / 1920f;
        return Math.Clamp(MathF.Ceiling(share * 8f - 1e-3f) / 8f, 0.125f, 1f);
    }

    /// <summary>The size in pixels of a sprite of that size in canvas units kept at a scale.</summary>
    public static (int Width, int Height) ShrunkSize(int width, int height, float scale) =>
        scale >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>
    /// The image shrunk by <paramref name="scale"/> (the same image at 1 or above), resampled in
    /// premultiplied space through mipmaps (an average of the pixels each new one covers).
    /// </summary>
    public static RawImage Shrink(RawImage image, float scale)
    {
        if (scale >= 1f) return image;
        var (w, h) = ShrunkSize(image.Width, image.Height, scale);
        if (w >= image.Width && h >= image.Height) return image;
        var source = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var target = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = new RawImage(w, h);
        unsafe
        {
            fixed (byte* src = image.Pixels)
            fixed (byte* dst = result.Pixels)
            {
                using var from = new SKPixmap(source, (IntPtr)src, image.Width * 4);
                using var to = new SKPixmap(target, (IntPtr)dst, w * 4);
                if (!from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)))
                    throw new InvalidOperationException($"could not shrink a {image.Width}×{image.Height} sprite");
            }
        }
        return result;
    }
}
