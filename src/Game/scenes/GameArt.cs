using System.Collections.Concurrent;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>The process's sprites, drawn once and shared by every scene and every run.</summary>
public static class GameArt
{
    private static readonly Lazy<ArtBook> LazyBook = new(() => new ArtBook(Sources()));
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public static ArtBook Book => LazyBook.Value;

    private static IEnumerable<IArtSource> Sources()
    {
        yield return new ShellArt();
        yield return new WorkshopArt();
    }

    /// <summary>The sprite of that name; one texture per sprite, uploaded on first draw.</summary>
    public static Sprite Sprite(string name) => Sprites.GetOrAdd(name, n => CottonCandy.Platform.Sprite.FromImage(Book.Get(n), n));
}
