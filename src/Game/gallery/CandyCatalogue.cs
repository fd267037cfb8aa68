using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Gallery;

/// <summary>
/// Turns a candy's choices into the sprites the eating scene shows and back, through the same
/// shared sprites the decorations menu lists; and composes a candy into one picture.
/// </summary>
public static class CandyCatalogue
{
    public const int BackgroundCount = WrapArt.Count, BagCount = WrapArt.Count, BowCount = ToppingArt.BowCount, StickCount = 12;

    private static Sprite?[] Backgrounds => GameArt.LazySprites(WrapArt.BackgroundNames, WrapArt.BackgroundWidth, WrapArt.BackgroundHeight);
    private static Sprite?[] Bags => GameArt.LazySprites(WrapArt.BagNames, WrapArt.BagWidth, WrapArt.BagHeight);
    private static Sprite?[] Bows => GameArt.LazySprites(ToppingArt.BowNames, ToppingArt.BowWidth, ToppingArt.BowHeight);

    /// <summary>What the workshop's decorations menu shows now; a picture that is no catalogue item counts as none.</summary>
    public static CandyChoices FromWorkshop(DecorationsMenuScript? menu, int stick) => new(
        IndexIn(menu?.BackgroundSpites, menu?.Background),
        IndexIn(menu?.CottonBagSpites, menu?.CottonBag),
        IndexIn(menu?.BowSpites, menu?.Bow),
        stick is >= 1 and <= StickCount ? stick : 0);

    private static int IndexIn(Sprite?[]? list, Image? image) =>
        list is null || image?.Sprite is not { } s ? -1 : Array.IndexOf(list, s);

    /// <summary>The candy to eat with these snapshots and choices, with the sprites the workshop's hand-over would pass.</summary>
    public static CandyToEat ToEat(CandyChoices c, Texture cotton, Texture toys) => new(cotton, toys,
        // the workshop's own backdrop when no background was chosen, as the hand-over passes it on
        Background: c.Background >= 0 ? Backgrounds[c.Background] : GameArt.Sprite(WorkshopBackground),
        CottonBag: c.Bag >= 0 ? Bags[c.Bag] : null,
        Bow: c.Bow >= 0 ? Bows[c.Bow] : null,
        Stick: c.Stick > 0 ? StickSprite(c.Stick) : null);

    private const string WorkshopBackground = "workshop/background";

    private static Sprite StickSprite(int n) => GameArt.Sprite("stick/" + n);

    // Where the eating scene stands the stick, in reference pixels from the top left: its lower
    // end at world y −2.2 below the middle, the picture centred 260 units above that end.
    private const float StickEndFromTop = 960f + 2.2f * Canvas.UnitsPerWorldUnit;
    private const float StickCentreAbove = 260f;
    /// <summary>The share of the stick, from its lower end, drawn in front of the cotton.</summary>
    private const float StickFrontShare = 0.55f;

    /// <summary>
    /// The candy as eaten, in one picture of the given size: background, stick, the cotton with its
    /// toppings, the stick's front, and the toys (the snapshots are rows from the bottom). Runs on
    /// any thread; the background and stick pictures are redrawn if their pixels were let go.
    /// </summary>
    public static RawImage Compose(CandyChoices c, RawImage cotton, RawImage toys, int width, int height)
    {
        var background = c.Background >= 0 ? ArtPixels(WrapArt.BackgroundNames[c.Background], Backgrounds[c.Background]) : ArtPixels(WorkshopBackground, null);
        var stick = c.Stick > 0 ? ArtPixels("stick/" + c.Stick, null) : null;
        return ArtKit.Render(width, height, canvas =>
        {
            float s = width / Canvas.ReferenceWidth;
            canvas.Scale(s, height / Canvas.ReferenceHeight);
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            var full = SKRect.Create(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            if (background is not null)
                using (var bg = ArtKit.ToSKImage(background)) canvas.DrawImage(bg, full, sampling, paint);
            SKImage? stickImage = stick is null ? null : ArtKit.ToSKImage(stick);
            var stickRect = stick is null ? SKRect.Empty
                : SKRect.Create(Canvas.ReferenceWidth / 2f - stick.Width / 2f, StickEndFromTop - StickCentreAbove - stick.Height / 2f, stick.Width, stick.Height);
            if (stickImage is not null) canvas.DrawImage(stickImage, stickRect, sampling, paint);
            DrawBottomUp(canvas, cotton, full, sampling, paint);
            if (stickImage is not null && stick is not null)
            {
                float cut = stick.Height * (1f - StickFrontShare);
                canvas.DrawImage(stickImage, SKRect.Create(0, cut, stick.Width, stick.Height - cut),
                    SKRect.Create(stickRect.Left, stickRect.Top + cut, stickRect.Width, stickRect.Height - cut), sampling, paint);
            }
            DrawBottomUp(canvas, toys, full, sampling, paint);
            stickImage?.Dispose();
        });
    }

    private static void DrawBottomUp(SKCanvas canvas, RawImage image, SKRect to, SKSamplingOptions sampling, SKPaint paint)
    {
        using var sk = ArtKit.ToSKImage(image);
        canvas.Save();
        canvas.Translate(0, to.Bottom + to.Top);
        canvas.Scale(1, -1);
        canvas.DrawImage(sk, to, sampling, paint);
        canvas.Restore();
    }

    /// <summary>A sprite's pixels: kept ones if there are any, else drawn again from its recipe.</summary>
    private static RawImage? ArtPixels(string name, Sprite? sprite)
    {
        var kept = (sprite ?? (GameArt.Book.Contains(name) ? GameArt.Sprite(name) : null))?.Texture.Pixels;
        if (kept is not null) return kept;
        return GameArt.Book.Contains(name) ? GameArt.Book.Get(name) : null;
    }
}
