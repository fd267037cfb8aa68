using System.Collections.Concurrent;
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The process's sprites, drawn once and shared by every scene and every run. A sprite's pixels
/// are kept at the scale of the window (<see cref="Scale"/>): drawn straight at that scale, and
/// drawn again sharper when the window grows. Its layout size stays in canvas units.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<ArtBook> LazyBook = new(() => new ArtBook(Sources()));
    // Lazy: two threads asking for one sprite at once must not both draw it (a failed drawing is
    // taken out again, so it is retried rather than kept)
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> SpriteCache = new(StringComparer.Ordinal);
    /// <summary>The scale each sprite's pixels were made at.</summary>
    private static readonly ConcurrentDictionary<string, float> MadeAt = new(StringComparer.Ordinal);

    public static ArtBook Book => LazyBook.Value;

    /// <summary>The scale sprites are made at (1: the 1080 × 1920 reference).</summary>
    public static float Scale { get; private set; } = 1f;

    /// <summary>Where drawn sprites wait for the GPU (the current engine's), or null.</summary>
    private static UploadQueue? _uploads;

    private static readonly string[] ShellPrefixes = { "ui/", "splash/", "home/", "icon/", "curtain/", "ads/", "gate/", "fx/", "mascot/" };

    /// <summary>Sprites of the screens before the workshop: drawn while the splash shows.</summary>
    public static bool IsShellArt(string name)
    {
        foreach (var prefix in ShellPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The ad stand-ins' and the grown-ups' gate's art: drawn after the home screen's, as few runs show them early.</summary>
    public static bool IsLateShellArt(string name) =>
        name.StartsWith("ads/", StringComparison.Ordinal) || name.StartsWith("gate/", StringComparison.Ordinal);

    /// <summary>The workshop's sprites (decorations excepted, which are drawn when first shown).</summary>
    public static bool IsWorkshopArt(string name) => !IsShellArt(name) && !name.StartsWith("deco/", StringComparison.Ordinal);

    /// <summary>
    /// Sprites of a known size whose pixels are drawn only when they first show (the decorations:
    /// many, some large, and most never chosen in a given run).
    /// </summary>
    public static Sprite?[] LazySprites(IEnumerable<string> names, int width, int height) =>
        names.Select(n => (Sprite?)Cached(n, name =>
        {
            // the pixels come at the scale of the moment the sprite is first asked for
            float scale = Scale;
            var (w, h) = ArtScale.ShrunkSize(width, height, scale);
            var texture = new Texture(w, h, () => Make(name, scale).Pixels, name) { DiscardPixelsAfterUpload = DiscardPixelsAfterUpload };
            return new CottonCandy.Platform.Sprite(texture, null, name, new Vector2(width, height));
        })).ToArray();

    /// <summary>Every sprite is made again from nothing when next asked for (a test that let their pixels go).</summary>
    internal static void ForgetAll()
    {
        SpriteCache.Clear();
        MadeAt.Clear();
        lock (_letGo) _letGo.Clear();
    }

    /// <summary>Takes a sprite out of the process's cache (a test's own sprite, which no recipe could draw sharper).</summary>
    internal static void Forget(string name) => SpriteCache.TryRemove(name, out _);

    internal static Sprite Cached(string name, Func<string, Sprite> make)
    {
        var lazy = SpriteCache.GetOrAdd(name, static (n, m) => new Lazy<Sprite>(() => m(n), LazyThreadSafetyMode.ExecutionAndPublication), make);
        try
        {
            return lazy.Value;
        }
        catch
        {
            SpriteCache.TryRemove(new KeyValuePair<string, Lazy<Sprite>>(name, lazy));
            throw;
        }
    }

    /// <summary>The decorations' smaller pictures, drawn on worker threads once the workshop opens.</summary>
    public static bool IsStripArt(string name) =>
        name.StartsWith("deco/", StringComparison.Ordinal) && !name.StartsWith("deco/background_", StringComparison.Ordinal)
        || name.StartsWith("deco/background_thumb_", StringComparison.Ordinal) || name.StartsWith("tool/", StringComparison.Ordinal);

    private static IEnumerable<IArtSource> Sources()
    {
        yield return new ShellArt();
        yield return new WorkshopArt();
        yield return new ToppingArt();
        yield return new TreatArt();
        yield return new WrapArt();
        yield return new ToolArt();
        yield return new EatingArt();
        yield return new MascotArt();
        yield return new GalleryArt();
    }

    private static readonly ConcurrentDictionary<(string, TextStyle), Sprite> TextSprites = new();
    private static readonly SkiaTextRasterizer Text = new();

    /// <summary>A word drawn as a picture (a label that an image shows).</summary>
    public static Sprite TextSprite(string text, TextStyle style) =>
        TextSprites.GetOrAdd((text, style), k => CottonCandy.Platform.Sprite.FromImage(Text.Rasterize(k.Item1, k.Item2, 0), "text:" + k.Item1));

    /// <summary>
    /// Makes ahead, on worker threads, the sprites of a part of the set that are not made yet and
    /// queues them for the GPU, so the screens that show them neither draw nor upload on their first frame.
    /// </summary>
    /// <param name="threads">At most this many worker threads (all cores when null).</param>
    public static Task WarmUpAsync(Func<string, bool> only, int? threads = null) => Task.Run(() => WarmUp(only, threads, CancellationToken.None));

    /// <summary>What <see cref="WarmUpAsync"/> does, on the calling thread and its helpers, until stopped.</summary>
    public static void WarmUp(Func<string, bool> only, int? threads, CancellationToken stop)
    {
        var uploads = _uploads;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads ?? -1, CancellationToken = stop };
        Parallel.ForEach(Book.Names.Where(only), parallel, name =>
        {
            Sprite made;
            if (SpriteCache.TryGetValue(name, out var cached) && cached.IsValueCreated)
            {
                made = cached.Value;
                // a decoration made lazily: draw its pixels here rather than at its first show
                if (!made.Texture.MakePixels()) return;
            }
            else made = Sprite(name);
            uploads?.Add(made.Texture);
        });
    }

    /// <summary>Queues for the current engine's GPU the sprites of a part of the set that are already made.</summary>
    public static void QueueMade(Func<string, bool> only)
    {
        foreach (var (name, sprite) in SpriteCache)
            if (sprite.IsValueCreated && only(name)) _uploads?.Add(sprite.Value.Texture);
    }

    // The sprites whose GPU copies were given back, to be read back before a screen that shows them.
    private static readonly List<Sprite> _letGo = [];

    /// <summary>How many sprites are off the GPU, waiting to be read back from the cache.</summary>
    public static int LetGoCount { get { lock (_letGo) return _letGo.Count; } }

    /// <summary>
    /// Gives back the GPU copies of the made sprites that <paramref name="only"/> names and
    /// <paramref name="keep"/> does not hold, where the cache can give their pixels back; they are
    /// read back by <see cref="ReadBackLetGo"/>, or at their first draw if nothing read them back.
    /// Frame thread only, between frames (while a curtain covers the screen). Returns how many went.
    /// </summary>
    /// <param name="readBack">False for art no later screen shows: only a draw would make it again.</param>
    public static int LetGo(Func<string, bool> only, IReadOnlySet<Sprite> keep, bool readBack = true)
    {
        var cache = Cache;
        if (cache is null) return 0;
        int count = 0;
        foreach (var (name, lazy) in SpriteCache)
        {
            if (!lazy.IsValueCreated || !only(name)) continue;
            var sprite = lazy.Value;
            if (keep.Contains(sprite) || !MadeAt.TryGetValue(name, out var scale) || !cache.Has(name, scale)) continue;
            if (!sprite.Texture.Unload(() => Make(name, scale).Pixels)) continue;
            if (readBack) lock (_letGo) _letGo.Add(sprite);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Reads back from the cache, on the calling thread (a worker), the sprites given back by
    /// <see cref="LetGo"/>, and queues them for the GPU.
    /// </summary>
    /// <param name="only">The sprites to read back (the others stay off the GPU); all when null.</param>
    public static void ReadBackLetGo(CancellationToken stop, Func<string, bool>? only = null)
    {
        Sprite[] sprites;
        lock (_letGo)
        {
            sprites = only is null ? _letGo.ToArray() : _letGo.Where(s => only(s.Name)).ToArray();
            if (only is null) _letGo.Clear();
            else _letGo.RemoveAll(s => only(s.Name));
        }
        var uploads = _uploads;
        Parallel.ForEach(sprites, new ParallelOptions { MaxDegreeOfParallelism = 2, CancellationToken = stop }, sprite =>
        {
            if (sprite.Texture.MakePixels()) uploads?.Add(sprite.Texture);
        });
    }

    /// <summary>
    /// In a run with one window the pixels of a sprite are needed only until they are on the GPU;
    /// the executable switches this on to keep the memory of the art to one copy. Tests, which
    /// open many windows and engines in one process, keep the pixels.
    /// </summary>
    public static bool DiscardPixelsAfterUpload { get; set; }

    /// <summary>The sprite of that name; one texture per sprite, uploaded on first draw (or from the upload queue).</summary>
    public static Sprite Sprite(string name) => Cached(name, static n =>
    {
        var (pixels, size) = Make(n, Scale);
        return new CottonCandy.Platform.Sprite(NewTexture(pixels, n), null, n, size);
    });

    private static Texture NewTexture(RawImage pixels, string name) => new(pixels, name) { DiscardPixelsAfterUpload = DiscardPixelsAfterUpload };

    /// <summary>A sprite's pixels at a scale: as kept from an earlier launch, else drawn (and kept).</summary>
    private static (RawImage Pixels, Vector2 Size) Make(string name, float scale)
    {
        var cache = Cache;
        MadeAt[name] = Math.Min(scale, 1f);
        // a texture that lets its pixels go after upload takes them in native memory and gives them back then
        if (cache?.TryLoad(name, scale, inNativeMemory: DiscardPixelsAfterUpload) is { } kept) return kept;
        var made = Draw(name, scale);
        cache?.Store(name, scale, made.Pixels, made.Size);
        return made;
    }

    /// <summary>
    /// Draws into the cache, without keeping their pixels or making their textures, the sprites
    /// of a part of the set that it lacks: the art of the screens after home is then read back
    /// when the child heads for them, and the home screen holds only its own. Without a cache
    /// they are made ahead as by <see cref="WarmUp"/>.
    /// </summary>
    public static void DrawIntoCache(Func<string, bool> only, int threads, CancellationToken stop)
    {
        var cache = Cache;
        if (cache is null)
        {
            WarmUp(only, threads, stop);
            return;
        }
        float scale = Scale;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = stop };
        Parallel.ForEach(Book.Names.Where(only), parallel, name =>
        {
            if (SpriteCache.ContainsKey(name) || cache.Has(name, scale)) return;
            var (pixels, size) = Draw(name, scale);
            cache.Store(name, scale, pixels, size);
        });
    }

    /// <summary>
    /// Drawn sprites kept between launches, or null (drawn every time). The executable keeps them
    /// in the user's cache folder; tests, which draw into many engines, leave it off.
    /// </summary>
    public static ArtCache? Cache { get; set; }

    /// <summary>
    /// Draws a sprite at a scale: straight at that scale below the reference (a quarter of the
    /// pixels at half size, and no reference-size picture to let go). The book keeps no second
    /// copy of what the screen needs.
    /// </summary>
    private static (RawImage Pixels, Vector2 Size) Draw(string name, float scale)
    {
        if (scale < 1f)
        {
            var (small, width, height) = Book.DrawAt(name, scale);
            Book.Forget(name);
            return (small, new Vector2(width, height));
        }
        var full = Book.Get(name);
        if (DiscardPixelsAfterUpload) Book.Forget(name);
        return (full, new Vector2(full.Width, full.Height));
    }

    /// <summary>
    /// Follows the current engine: its upload queue takes the art made ahead, and the size of its
    /// view sets the scale of the art (sprites already made are drawn again when the view grows).
    /// </summary>
    public static void Attach(Engine engine)
    {
        _uploads = engine.Renderer.Uploads;
        _workers = engine.Workers;
        UseViewHeight(engine.Backend.Render.ViewSize.Y);   // sprites already made are sharpened after the first frame if need be
        engine.Renderer.FrameDrawn += FollowView;
    }

    /// <summary>Before the very first sprite is made: the scale of the window the game opens in.</summary>
    public static void UseViewHeight(float viewHeight)
    {
        if (SpriteCache.IsEmpty) Scale = ArtScale.ForViewHeight(viewHeight);
    }

    private static Workers? _workers;
    private static Task? _sharpening;

    private static void FollowView(Vector2 view)
    {
        float wanted = ArtScale.ForViewHeight(view.Y);
        if (wanted <= Scale || _sharpening is { IsCompleted: false } || _workers is null) return;
        Sharpen(wanted, _workers);
    }

    /// <summary>Apart from <see cref="FollowView"/>, which runs every frame: its closures are made only here.</summary>
    private static void Sharpen(float wanted, Workers workers)
    {
        Scale = wanted;
        var uploads = _uploads;
        _sharpening = workers.Run("the art drawn sharper for a larger window", stop =>
            Parallel.ForEach(SpriteCache.ToArray(), new ParallelOptions { CancellationToken = stop }, entry =>
            {
                var (name, cached) = entry;
                if (!cached.IsValueCreated) return;
                var sprite = cached.Value;
                if (MadeAt.TryGetValue(name, out var at) && at >= wanted) return;
                if (sprite.Texture.IsWaitingForPixels) return;   // a lazy sprite not shown yet is drawn at the new scale anyway
                var sharper = NewTexture(Make(name, wanted).Pixels, name);
                // swapped in between frames, where the sprite is not being drawn
                workers.Post(() =>
                {
                    sprite.Replace(sharper);
                    uploads?.Add(sharper);
                });
            }));
    }
}
