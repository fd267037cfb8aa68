using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using System.Numerics;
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

    // Where the eating scene wraps the candy, in reference pixels from the top left: the bag
    // (fitted into its box) round the cotton, the bow below it.
    private const float CandyCentreFromTop = 960f - WorkshopScene.CottonCentreY;
    private static readonly SKRect BagBox = SKRect.Create(540f - 380f, CandyCentreFromTop - 12f - 450f, 760f, 900f);
    private static readonly SKRect BowBox = SKRect.Create(540f - 150f, CandyCentreFromTop + 382f - 110f, 300f, 220f);
    /// <summary>A framed picture never zooms in further than this: the snapshots' pixels stay sharp enough.</summary>
    public const float MaxFrameZoom = 1.8f;

    /// <summary>
    /// The candy as eaten, in one picture of the given size: background, stick, the cotton with its
    /// toppings, the stick's front, the bag and the bow, and the toys (the snapshots are rows from
    /// the bottom). With <paramref name="frameToFill"/> the picture is cropped round the candy so
    /// it fills the picture instead of standing on an empty counter. Runs on any thread; the
    /// pictures are redrawn if their pixels were let go.
    /// </summary>
    public static RawImage Compose(CandyChoices c, RawImage cotton, RawImage toys, int width, int height, bool frameToFill = false)
    {
        // the layout first, in canvas units, so the art is drawn only as large as the picture shows it
        var background = c.Background >= 0 ? Art(WrapArt.BackgroundNames[c.Background], Backgrounds[c.Background]) : Art(WorkshopBackground, null);
        var stick = c.Stick > 0 ? Art("stick/" + c.Stick, null) : null;
        var bag = c.Bag >= 0 && c.Bag < WrapArt.BagNames.Length ? Art(WrapArt.BagNames[c.Bag], Bags[c.Bag]) : null;
        var bow = c.Bow >= 0 && c.Bow < ToppingArt.BowNames.Length ? Art(ToppingArt.BowNames[c.Bow], Bows[c.Bow]) : null;
        var stickRect = stick is null ? SKRect.Empty
            : SKRect.Create(Canvas.ReferenceWidth / 2f - stick.Size.X / 2f, StickEndFromTop - StickCentreAbove - stick.Size.Y / 2f, stick.Size.X, stick.Size.Y);
        var bagRect = bag is null ? SKRect.Empty : Fit(bag.Size, BagBox);
        var bowRect = bow is null ? SKRect.Empty : Fit(bow.Size, BowBox);
        var full = SKRect.Create(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var view = frameToFill ? Frame(Union(InkBounds(cotton), InkBounds(toys), stickRect, bagRect, bowRect), full, width / (float)height) : full;
        float scale = Math.Min(1f, width / view.Width);
        return ArtKit.Render(width, height, canvas =>
        {
            canvas.Scale(width / view.Width, height / view.Height);
            canvas.Translate(-view.Left, -view.Top);
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            if (background?.Pixels(scale) is { } bg) Draw(canvas, bg, bottomUp: false, full, sampling, paint);
            var stickPixels = stick?.Pixels(scale);
            if (stickPixels is not null) Draw(canvas, stickPixels, bottomUp: false, stickRect, sampling, paint);
            Draw(canvas, cotton, bottomUp: true, full, sampling, paint);
            if (stickPixels is not null && stick is not null)
            {
                // the stick's front, over the cotton: the same share of its pixels as of its layout
                float cut = stickPixels.Height * (1f - StickFrontShare), layoutCut = stick.Size.Y * (1f - StickFrontShare);
                Draw(canvas, stickPixels, bottomUp: false,
                    SKRect.Create(stickRect.Left, stickRect.Top + layoutCut, stickRect.Width, stickRect.Height - layoutCut), sampling, paint,
                    SKRect.Create(0, cut, stickPixels.Width, stickPixels.Height - cut));
            }
            if (bag?.Pixels(scale) is { } b) Draw(canvas, b, bottomUp: false, bagRect, sampling, paint);
            if (bow?.Pixels(scale) is { } w) Draw(canvas, w, bottomUp: false, bowRect, sampling, paint);
            Draw(canvas, toys, bottomUp: true, full, sampling, paint);
        });
    }

    /// <summary>A picture fitted into a box, keeping its shape, centred.</summary>
    private static SKRect Fit(Vector2 size, SKRect box)
    {
        float k = MathF.Min(box.Width / Math.Max(1, size.X), box.Height / Math.Max(1, size.Y));
        float w = size.X * k, h = size.Y * k;
        return SKRect.Create(box.MidX - w / 2f, box.MidY - h / 2f, w, h);
    }

    private static SKRect Union(params SKRect[] rects)
    {
        var u = SKRect.Empty;
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            u = u.Width <= 0 || u.Height <= 0 ? r : SKRect.Union(u, r);
        }
        return u;
    }

    /// <summary>The box of a snapshot's pixels that are not clear, in top-down reference pixels (rows are stored from the bottom).</summary>
    internal static SKRect InkBounds(RawImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Span;
        int minX = w, maxX = -1, minRow = h, maxRow = -1;
        for (int row = 0; row < h; row++)
        {
            int line = row * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (px[line + x * 4 + 3] < 16) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (row < minRow) minRow = row;
                maxRow = row;
            }
        }
        if (maxX < 0) return SKRect.Empty;
        float sx = Canvas.ReferenceWidth / w, sy = Canvas.ReferenceHeight / h;
        // row 0 is the bottom
        return new SKRect(minX * sx, (h - 1 - maxRow) * sy, (maxX + 1) * sx, (h - minRow) * sy);
    }

    /// <summary>
    /// The part of the screen the picture shows: the candy with a margin, widened to the
    /// picture's shape, no closer than <see cref="MaxFrameZoom"/>, and kept on the screen.
    /// </summary>
    internal static SKRect Frame(SKRect candy, SKRect screen, float aspect)
    {
        if (candy.Width <= 0 || candy.Height <= 0) return screen;
        float margin = 0.08f * MathF.Max(candy.Width, candy.Height);
        float w = candy.Width + 2 * margin, h = candy.Height + 2 * margin;
        if (w / h < aspect) w = h * aspect; else h = w / aspect;
        float minW = screen.Width / MaxFrameZoom;
        if (w < minW) { w = minW; h = w / aspect; }
        if (w > screen.Width) { w = screen.Width; h = w / aspect; }
        if (h > screen.Height) { h = screen.Height; w = h * aspect; }
        float left = Math.Clamp(candy.MidX - w / 2f, screen.Left, screen.Right - w);
        float top = Math.Clamp(candy.MidY - h / 2f, screen.Top, screen.Bottom - h);
        return SKRect.Create(left, top, w, h);
    }

    /// <summary>
    /// Draws a picture's own pixels, pinned for the call, rather than a copy of them (a snapshot
    /// is eight megabytes); rows stored from the bottom are turned upright.
    /// </summary>
    private static unsafe void Draw(SKCanvas canvas, RawImage image, bool bottomUp, SKRect to, SKSamplingOptions sampling, SKPaint paint, SKRect? from = null)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* pixels = image.Span)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels, image.Width * 4);
            // a raster canvas draws at once, so the image never outlives the pin
            using var sk = SKImage.FromPixels(pixmap) ?? throw new InvalidOperationException("cannot wrap the picture");
            canvas.Save();
            if (bottomUp)
            {
                canvas.Translate(0, to.Bottom + to.Top);
                canvas.Scale(1, -1);
            }
            canvas.DrawImage(sk, from ?? SKRect.Create(0, 0, image.Width, image.Height), to, sampling, paint);
            canvas.Restore();
        }
    }

    /// <summary>A sprite of the composition: its size in canvas units, and its pixels when drawn.</summary>
    private sealed class Piece(string name, Sprite? sprite, Vector2 size)
    {
        public Vector2 Size { get; } = size;

        /// <summary>
        /// The pixels: kept ones if there are any, else drawn again from the recipe at the scale
        /// the picture shows them, without keeping them (a full-screen background at the
        /// reference size would stay in the book for the rest of the run after each candy saved).
        /// </summary>
        public RawImage? Pixels(float scale)
        {
            var kept = sprite?.Texture.Pixels;
            // native pixels belong to their texture's upload on the frame thread, which gives them back
            if (kept is { IsNative: false }) return kept;
            return GameArt.Book.Contains(name) ? GameArt.Book.DrawAt(name, scale).Pixels : null;
        }
    }

    private static Piece? Art(string name, Sprite? sprite)
    {
        sprite ??= GameArt.Book.Contains(name) ? GameArt.Sprite(name) : null;
        return sprite is null ? null : new Piece(name, sprite, sprite.PixelSize);
    }
}
