using System.Collections.Concurrent;
using CottonCandy.Platform;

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

    /// <summary>Lets go of a drawn sprite (it is drawn again if asked for once more).</summary>
    public void Forget(string name) => _drawn.TryRemove(name, out _);

    /// <summary>Draws every sprite not drawn yet (or those the filter picks), spread over the thread pool.</summary>
    public Task WarmUpAsync(CancellationToken cancel = default, Func<string, bool>? only = null) =>
        Task.Run(() => Parallel.ForEach(only is null ? _order : _order.Where(only), new ParallelOptions { CancellationToken = cancel }, n => Get(n)), cancel);
}
