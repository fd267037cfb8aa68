using System.Collections.Concurrent;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>The process's sprites, drawn once and shared by every scene and every run.</summary>
public static class GameArt
{
    private static readonly Lazy<ArtBook> LazyBook = new(() => new ArtBook(Sources()));
    private static readonly ConcurrentDictionary<string, Sprite> SpriteCache = new(StringComparer.Ordinal);

    public static ArtBook Book => LazyBook.Value;

    private static readonly string[] ShellPrefixes = { "ui/", "splash/", "home/", "icon/", "curtain/", "ads/", "gate/", "fx/" };

    /// <summary>Sprites of the screens before the workshop: drawn while the splash shows.</summary>
    public static bool IsShellArt(string name) => ShellPrefixes.Any(name.StartsWith);

    /// <summary>The workshop's sprites (decorations excepted, which are drawn when first shown).</summary>
    public static bool IsWorkshopArt(string name) => !IsShellArt(name) && !name.StartsWith("deco/", StringComparison.Ordinal);

    /// <summary>
    /// Sprites of a known size whose pixels are drawn only when they first show (the decorations:
    /// many, some large, and most never chosen in a given run).
    /// </summary>
    public static Sprite?[] LazySprites(IEnumerable<string> names, int width, int height) =>
        names.Select(n => (Sprite?)SpriteCache.GetOrAdd(n, name =>
        {
            var texture = new Texture(width, height, () =>
            {
                var image = Book.Get(name);
                if (DiscardPixelsAfterUpload) Forget(name);
                return image;
            }, name) { DiscardPixelsAfterUpload = DiscardPixelsAfterUpload };
            return new CottonCandy.Platform.Sprite(texture, null, name);
        })).ToArray();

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
    }

    private static readonly ConcurrentDictionary<(string, TextStyle), Sprite> TextSprites = new();
    private static readonly SkiaTextRasterizer Text = new();

    /// <summary>A word drawn as a picture (a label that an image shows).</summary>
    public static Sprite TextSprite(string text, TextStyle style) =>
        TextSprites.GetOrAdd((text, style), k => CottonCandy.Platform.Sprite.FromImage(Text.Rasterize(k.Item1, k.Item2, 0), "text:" + k.Item1));

    /// <summary>
    /// Draws ahead, on worker threads, the sprites of a part of the set that are not sprites yet
    /// (a sprite whose pixels were let go after upload is not drawn again).
    /// </summary>
    public static Task WarmUpAsync(Func<string, bool> only) => Book.WarmUpAsync(only: n => only(n) && !LetGo.ContainsKey(n));

    /// <summary>Sprites whose pixels are on the GPU only.</summary>
    private static readonly ConcurrentDictionary<string, bool> LetGo = new(StringComparer.Ordinal);

    private static void Forget(string name)
    {
        LetGo[name] = true;
        Book.Forget(name);
    }

    /// <summary>
    /// In a run with one window the pixels of a sprite are needed only until they are on the GPU;
    /// the executable switches this on to keep the memory of the art to one copy. Tests, which
    /// open many windows and engines in one process, keep the pixels.
    /// </summary>
    public static bool DiscardPixelsAfterUpload { get; set; }

    /// <summary>The sprite of that name; one texture per sprite, uploaded on first draw.</summary>
    public static Sprite Sprite(string name) => SpriteCache.GetOrAdd(name, n =>
    {
        var sprite = CottonCandy.Platform.Sprite.FromImage(Book.Get(n), n);
        if (DiscardPixelsAfterUpload)
        {
            sprite.Texture.DiscardPixelsAfterUpload = true;
            Forget(n);
        }
        return sprite;
    });
}
