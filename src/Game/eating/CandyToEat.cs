using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The candy the eating scene shows: its two snapshots (the cotton with its toppings, the toys)
/// and the four sprites around them. The workshop and the album each hand one over the same way
/// just before they load the eating scene; a replay of that scene finds the one it ate still here.
/// </summary>
public sealed record CandyToEat(Texture? Cotton, Texture? Toys, Sprite? Background, Sprite? CottonBag, Sprite? Bow, Sprite? Stick)
{
    /// <summary>No candy: what the eating scene finds before the first hand-over.</summary>
    public static readonly CandyToEat None = new(null, null, null, null, null, null);

    /// <summary>The candy the eating scene shows next (frame thread only).</summary>
    public static CandyToEat Current { get; private set; } = None;

    /// <summary>Makes this the candy to eat. The snapshots of the candy before that this one does
    /// not show are let go, on the GPU and by the workshop's camera if they were its last pictures.</summary>
    public static void HandOver(CandyToEat candy)
    {
        ArgumentNullException.ThrowIfNull(candy);
        var before = Current;
        Current = candy;
        LetGo(before.Cotton, candy);
        LetGo(before.Toys, candy);
    }

    private static void LetGo(Texture? texture, CandyToEat kept)
    {
        if (texture is null || ReferenceEquals(texture, kept.Cotton) || ReferenceEquals(texture, kept.Toys)) return;
        // the candy owned them: a worker still saving them holds a loan of the pixels of its own
        texture.ReleaseWithPixels();
        CaptureCottonStickImg.Forget(texture);
    }

    /// <summary>A new game in the same process (tests) starts with no candy.</summary>
    internal static void Reset()
    {
        var candy = Current;
        Current = None;
        candy.Cotton?.ReleaseWithPixels();
        candy.Toys?.ReleaseWithPixels();
    }
}
