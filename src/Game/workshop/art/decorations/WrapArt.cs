/*
 * Supplies sprite recipes that pair a name with a deferred drawing, so listing the recipes paints
 * nothing. One index ties it together: it picks the name, the row in the style or scene table and,
 * for a bag, the random seed. A bag is painted back to front as shadow, film, print, creases,
 * reflections and outlines, with the print and creases clipped to the body. A thumbnail redraws
 * its scene, shrunk and with stronger colour, instead of scaling down a finished picture. The
 * tables are fixed and the index-seeded random numbers repeat, so an index always asks for the
 * same picture.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// What goes around the candy: sixteen clear printed bags gathered at the stick, and the sixteen
/// scenes behind it, each also as a small rounded thumbnail for the item buttons.
/// </summary>
public sealed partial class WrapArt : IArtSource
{
    /// <summary>
    /// Drives the name arrays and the recipe loops, and those indices go straight into Bags and
    /// Scenes. Both tables need an entry for each index from 0 to 15; a larger count without new
    /// rows would fail only when the extra sprite is rendered.
    /// </summary>
    public const int Count = 16;
    /// <summary>
    /// The bag outlines, creases and many prints use absolute pixels centred on x = 380, half this
    /// width. Changing the size therefore moves the canvas edge but does not rescale the drawing.
    /// </summary>
    public const int BagWidth = 760, BagHeight = 900;
    public const int BackgroundWidth = 1080, BackgroundHeight = 1920;
    public const int ThumbSize = 150;

    /// <summary>Where the bag is gathered round the stick (the bow sits here), in bag pixels.</summary>
    public static readonly SKPoint BagNeck = new(380, 820);

    public static readonly string[] BagNames = Enumerable.Range(0, Count).Select(i => $"deco/bag_{i}").ToArray();
    public static readonly string[] BackgroundNames = Enumerable.Range(0, Count).Select(i => $"deco/background_{i}").ToArray();
    public static readonly string[] BackgroundThumbNames = Enumerable.Range(0, Count).Select(i => $"deco/background_thumb_{i}").ToArray();

    /// <summary>
    /// Yields the bags first, then the backgrounds, then the thumbnails. As an iterator it builds
    /// each recipe only when the caller asks for it.
    /// </summary>
    public IEnumerable<SpriteRecipe> Recipes()
    {
        for (int i = 0; i < Count; i++)
        {
            // A for loop has a single variable that its lambdas would share. Since the drawing
            // runs later, capturing i directly could render with the value it has reached by then,
            // so each pass takes its own copy.
            int k = i;
            yield return new SpriteRecipe(BagNames[k], () => Render(BagWidth, BagHeight, c => DrawBag(c, k)));
        }
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            yield return new SpriteRecipe(BackgroundNames[k], () => Render(BackgroundWidth, BackgroundHeight, c => DrawBackground(c, k)));
        }
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            yield return new SpriteRecipe(BackgroundThumbNames[k], () => Render(ThumbSize, ThumbSize, c => DrawThumb(c, k)));
        }
    }

    // ---- bags -------------------------------------------------------------------------------

    private enum Print { Dots, Stripes, Stars, Hearts, Clouds, Rainbow, Checks, Confetti, CandyStripes, Bubbles, Daisies, Swirls, Zigzag, Waves, Lace, Sparkle }

    /// <summary>
    /// Print selects the case in DrawPrint, Tint colours the film and gives the outline and creases
    /// their colour, and Alpha is the film's base opacity, which DrawFilm varies across the shape.
    /// </summary>
    private readonly record struct BagStyle(Print Print, SKColor Tint, float Alpha);

    private static readonly SKColor ClearFilm = new(0xE6, 0xF4, 0xFF);

    /// <summary>
    /// The position in this table is the bag number. Moving a row changes which sprite name shows
    /// that style, and also its scattered pattern, because DrawPrint seeds from the same index.
    /// </summary>
    private static readonly BagStyle[] Bags =
    [
        new(Print.Dots, Bubblegum, 0.20f),
        new(Print.Stripes, Mint, 0.20f),
        new(Print.Stars, Lilac, 0.22f),
        new(Print.Hearts, Bubblegum, 0.22f),
        new(Print.Clouds, Sky, 0.30f),
        new(Print.Rainbow, ClearFilm, 0.20f),
        new(Print.Checks, Lilac, 0.18f),
        new(Print.Confetti, ClearFilm, 0.20f),
        new(Print.CandyStripes, CandyPink, 0.24f),
        new(Print.Bubbles, Sky, 0.28f),
        new(Print.Daisies, Mint, 0.28f),
        new(Print.Swirls, Lilac, 0.26f),
        new(Print.Zigzag, Lemon, 0.3f),
        new(Print.Waves, Peach, 0.28f),
        new(Print.Lace, ClearFilm, 0.18f),
        new(Print.Sparkle, Gold, 0.26f),
    ];

    /// <summary>The bag's body: a round dome over the cotton that narrows into folds at the stick.</summary>
    private static SKPath BagBody()
    {
        using var b = new SKPathBuilder();
        // The curves mirror each other about x = 380: for each pair of points the x values add up
        // to 760, as in 352 + 408 or 36 + 724. Keep that sum when editing or the bag leans. Close
        // draws the 56-pixel neck along y = 810.
        b.MoveTo(352, 810);
        b.CubicTo(250, 742, 44, 624, 36, 384);
        b.CubicTo(30, 124, 150, 42, 380, 42);
        b.CubicTo(610, 42, 730, 124, 724, 384);
        b.CubicTo(716, 624, 510, 742, 408, 810);
        b.Close();
        // Detach hands the finished path over, so it outlives the builder disposed here; the
        // caller disposes the path.
        return b.Detach();
    }

    /// <summary>The ruffle of film below the tie, crinkled at its open end.</summary>
    private static SKPath BagTail()
    {
        using var b = new SKPathBuilder();
        // Starts at y = 800, ten pixels above the body's lower edge, so the two pieces overlap at
        // the tie and leave no gap.
        b.MoveTo(360, 800);
        b.CubicTo(350, 830, 318, 856, 300, 878);
        // Four shallow curves form the crinkle. Their control points lie at y = 892 to 894, but a
        // quadratic curve only goes about halfway to its control point, so the hem dips to roughly
        // 885 and stays inside the 900-pixel canvas.
        b.QuadTo(320, 892, 338, 876);
        b.QuadTo(358, 894, 380, 878);
        b.QuadTo(402, 894, 422, 876);
        b.QuadTo(440, 892, 460, 878);
        b.CubicTo(442, 856, 410, 830, 400, 800);
        b.Close();
        return b.Detach();
    }

    private static void DrawBag(SKCanvas c, int index)
    {
        var style = Bags[index];
        var tint = style.Tint;
        var line = Outline(tint);
        using var body = BagBody();
        using var tail = BagTail();

        // Only the outside of the shadow shows: the film is clear, so it must not darken the candy.
        c.Save();
        c.ClipPath(body, SKClipOperation.Difference, true);
        DropShadow(c, body, 30, 8, 16, 0.14f);
        c.Restore();

        // Film: a faint wash that thickens toward the rim and the gathered neck, as real film does.
        DrawFilm(c, tail, tint, style.Alpha * 1.15f, line);
        DrawFilm(c, body, tint, style.Alpha, line);

        // The prints run well past the bag, so this clip is what trims them to its shape. It is
        // lifted before the outlines because a stroke straddles its path: under the clip, the
        // outer 2.5 pixels of the 5-pixel body line would be cut off.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        DrawPrint(c, style, index);
        DrawFolds(c, tint);
        c.Restore();

        DrawReflections(c);
        Stroke(c, body, WithAlpha(line, 0.75f), 5f);
        Stroke(c, tail, WithAlpha(line, 0.75f), 4.5f);
    }

    private static void DrawFilm(SKCanvas c, SKPath shape, SKColor tint, float alpha, SKColor line)
    {
        // The gradient runs from the upper left to the lower right of these bounds, with opacity
        // rising from 0.8 to 1.25 times alpha. For an alpha of 0.20 that gives 0.16 at the start,
        // 0.20 just past halfway and 0.25 at the end.
        var b = shape.Bounds;
        using (var p = FillPaint(tint))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.8f, b.Bottom),
                [WithAlpha(Lighten(tint, 0.5f), alpha * 0.8f), WithAlpha(tint, alpha), WithAlpha(Darken(tint, 0.15f), alpha * 1.25f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(shape, p);
        }
        c.Save();
        // The clip hides the outer half of each stroke, so widths 56, 36 and 18 reach 28, 18 and 9
        // pixels inward. The outermost 9 pixels receive all three layers and the innermost zone
        // only one, which builds the soft falloff.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Stacked strokes rather than a blur: nearly as soft, and a fraction of the cost.
        foreach (float w in new[] { 56f, 36f, 18f })
            using (var rim = StrokePaint(WithAlpha(tint, alpha * 0.38f), w))
                c.DrawPath(shape, rim);
        using (var edge = StrokePaint(WithAlpha(Lighten(line, 0.3f), 0.35f), 12f)) c.DrawPath(shape, edge);
        c.Restore();
    }

    /// <summary>Soft creases that run up from the tie and fade out over the candy.</summary>
    private static void DrawFolds(SKCanvas c, SKColor tint)
    {
        var crease = Outline(tint);
        // Horizontal offsets of the creases from the centre line. The middle one climbs to y =
        // 520, while those at ±300 stop at y = 655 and end 285 pixels to the side, so the set
        // opens like a fan.
        float[] spread = [-300, -190, -95, 0, 95, 190, 300];
        foreach (float s in spread)
        {
            using var fold = new SKPathBuilder();
            float endX = 380 + s * 0.95f, endY = 520 + MathF.Abs(s) * 0.45f;
            // Only 6% of the offset is used at the bottom, so the creases start between x = 362
            // and 398, within the body's 56-pixel neck.
            fold.MoveTo(380 + s * 0.06f, 808);
            fold.QuadTo(380 + s * 0.35f, 740, endX, endY);
            using var path = fold.Detach();
            using (var dark = StrokePaint(WithAlpha(crease, 0.22f), 7f))
            {
                // The gradient is purely vertical and ends at this crease's own endY, so each one
                // fades out exactly at its tip whatever its length. Skia multiplies a shader by
                // the paint's alpha, so both opacities count: 0.42 × 0.22 is about 0.09 at the
                // tie.
                dark.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 808), new SKPoint(0, endY),
                    [WithAlpha(crease, 0.42f), WithAlpha(crease, 0f)], SKShaderTileMode.Clamp);
                c.DrawPath(path, dark);
            }
            c.Save();
            // Shifts the same path to lay a white highlight beside the dark line, which makes the
            // crease read as a raised fold. The shader is in local coordinates and moves along
            // with it.
            c.Translate(9, -2);
            using (var light = StrokePaint(WithAlpha(SKColors.White, 0.5f), 4f))
            {
                light.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 808), new SKPoint(0, endY),
                    [WithAlpha(SKColors.White, 0.7f), WithAlpha(SKColors.White, 0f)], SKShaderTileMode.Clamp);
                c.DrawPath(path, light);
            }
            c.Restore();
        }
        // The pinch itself is darker where the film bunches up.
        Glow(c, 380, 800, 110, WithAlpha(crease, 0.28f));
    }

    /// <summary>Crisp white streaks of the light from the upper left on shiny film.</summary>
    private static void DrawReflections(SKCanvas c)
    {
        // The middle point (cx, cy) is a control point that bends the streak; the line does not
        // pass through it. DrawBag calls this with no clip active, so the coordinates themselves
        // must keep the streaks on the film.
        void Streak(float x0, float y0, float cx, float cy, float x1, float y1, float width, float alpha)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x0, y0);
            b.QuadTo(cx, cy, x1, y1);
            using var path = b.Detach();
            using var p = StrokePaint(WithAlpha(SKColors.White, alpha), width);
            c.DrawPath(path, p);
        }
        Streak(150, 150, 78, 260, 84, 440, 26, 0.72f);
        Streak(96, 500, 104, 560, 136, 620, 14, 0.55f);
        Streak(250, 92, 290, 72, 340, 66, 14, 0.7f);
        Streak(196, 200, 170, 250, 164, 300, 9, 0.45f);
        Streak(672, 300, 684, 380, 664, 470, 10, 0.38f);
        Streak(560, 690, 520, 730, 470, 762, 7, 0.35f);
        ShineDot(c, 226, 134, 16, 0.85f);
    }

    private static void DrawPrint(SKCanvas c, BagStyle style, int index)
    {
        // A fixed seed per bag makes the pattern repeat on each render; bag 2, for example, uses
        // 69. The cases and Scatter draw from this one generator in sequence, so adding or
        // removing a random call shifts everything placed after it in that bag.
        var rnd = new Random(7 + index * 31);
        switch (style.Print)
        {
            case Print.Dots:
                for (int row = 0; row < 9; row++)
                for (int col = 0; col < 9; col++)
                {
                    // Odd rows move right by 44, half the column spacing of 88, so the dots
                    // interlock like bricks. The overshoot on the right is trimmed by the caller's
                    // clip.
                    float x = 40 + col * 88 + (row % 2) * 44, y = 70 + row * 84;
                    float r = 19;
                    using var dot = Circle(x, y, r);
                    Fill(c, dot, WithAlpha(CandyPink, 0.78f));
                    using var s = FillPaint(WithAlpha(SKColors.White, 0.6f));
                    c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.3f, s);
                }
                break;

            case Print.Stripes:
                // Stripes fan out from the tie, so they follow the gathered film.
                for (int i = -10; i <= 10; i += 2)
                {
                    // Each wedge spans 6.2 degrees and, as i advances by 2, is followed by an
                    // equal gap. Minus 90 turns the fan upward: i = 0 covers -90 to -83.8 degrees.
                    // The radius of 1100 exceeds the bag's height, so the wedges' outer ends fall
                    // outside the clip.
                    float a0 = (i * 6.2f - 90f) * MathF.PI / 180f, a1 = ((i + 1) * 6.2f - 90f) * MathF.PI / 180f;
                    using var b = new SKPathBuilder();
                    b.MoveTo(380, 860);
                    b.LineTo(380 + MathF.Cos(a0) * 1100, 860 + MathF.Sin(a0) * 1100);
                    b.LineTo(380 + MathF.Cos(a1) * 1100, 860 + MathF.Sin(a1) * 1100);
                    b.Close();
                    using var wedge = b.Detach();
                    Fill(c, wedge, WithAlpha(Mix(Mint, Teal, 0.45f), 0.42f));
                }
                break;

            case Print.Stars:
                Scatter(rnd, 30, 58, (x, y, r, turn) =>
                {
                    using var star = Star(x, y, r, r * 0.48f, 5, -90f + turn, 0.14f);
                    Fill(c, star, WithAlpha(Gold, 0.88f));
                    Stroke(c, star, WithAlpha(Outline(Gold), 0.8f), 3f);
                    using var s = FillPaint(WithAlpha(SKColors.White, 0.7f));
                    c.DrawCircle(x - r * 0.2f, y - r * 0.25f, r * 0.16f, s);
                });
                break;

            case Print.Hearts:
                Scatter(rnd, 28, 50, (x, y, r, turn) =>
                {
                    c.Save();
                    // Scatter's turn lies within ±20 degrees; halving it keeps the hearts nearly
                    // upright. The glint is drawn under the same rotation so it stays on the same
                    // lobe.
                    c.RotateDegrees(turn * 0.5f, x, y);
                    using var heart = Heart(x, y, r * 1.8f);
                    // This extra draw comes from the generator Scatter is using, so the colour
                    // choice also affects the position of the hearts that follow.
                    Fill(c, heart, WithAlpha(rnd.Next(3) == 0 ? CandyPink : Raspberry, 0.78f));
                    using var s = FillPaint(WithAlpha(SKColors.White, 0.6f));
                    c.DrawOval(x - r * 0.45f, y - r * 0.35f, r * 0.2f, r * 0.13f, s);
                    c.Restore();
                });
                break;

            case Print.Clouds:
                foreach (var (x, y, r) in new[] { (150f, 150f, 62f), (480f, 120f, 54f), (610f, 300f, 60f), (250f, 360f, 66f),
                             (110f, 560f, 50f), (500f, 520f, 58f), (330f, 690f, 40f), (660f, 560f, 38f) })
                {
                    using var cloud = CloudShape(x, y, r);
                    Fill(c, cloud, WithAlpha(SKColors.White, 0.85f));
                    Stroke(c, cloud, WithAlpha(Outline(Sky), 0.55f), 4f);
                }
                break;

            case Print.Rainbow:
                {
                    SKColor[] bands = [Raspberry, Peach, Lemon, Mint, Sky, Lilac];
                    for (int i = 0; i < bands.Length; i++)
                    {
                        // Bright but thin enough for the candy to show through the bands.
                        using var arc = StrokePaint(WithAlpha(bands[i], 0.42f), 30f);
                        // Flat caps end the bands exactly on y = 600; round ones would bulge below
                        // that line.
                        arc.StrokeCap = SKStrokeCap.Butt;
                        // The radius shrinks by 30, the same as the stroke width, so neighbouring
                        // bands meet without overlapping: the first covers 315 to 345 and the
                        // second 285 to 315. Overlap would show as darker seams because the bands
                        // are translucent.
                        float r = 330 - i * 30;
                        c.DrawArc(new SKRect(380 - r, 600 - r, 380 + r, 600 + r), 180, 180, false, arc);
                    }
                    foreach (var (x, y) in new[] { (80f, 600f), (680f, 600f) })
                    {
                        using var cloud = CloudShape(x, y - 10, 62);
                        Fill(c, cloud, WithAlpha(SKColors.White, 0.9f));
                        Stroke(c, cloud, WithAlpha(Outline(Sky), 0.5f), 4f);
                    }
                    break;
                }

            case Print.Checks:
                {
                    var band = WithAlpha(Mix(Lilac, Grape, 0.35f), 0.32f);
                    using var p = FillPaint(band);
                    // Bands of 55 every 110 leave equal gaps. The second set is painted over the
                    // first, so crossings get two coats: at 0.32 opacity each, they reach about
                    // 0.54, which creates the darker squares of the check.
                    for (float x = 0; x < BagWidth; x += 110) c.DrawRect(x, 0, 55, BagHeight, p);
                    for (float y = 20; y < BagHeight; y += 110) c.DrawRect(0, y, BagWidth, 55, p);
                    break;
                }

            case Print.Confetti:
                {
                    SKColor[] colors = [Raspberry, Gold, Teal, Grape, Sky, CandyPink, Peach, Mix(Mint, Teal, 0.4f)];
                    for (int i = 0; i < 120; i++)
                    {
                        float x = 30 + (float)rnd.NextDouble() * 700, y = 60 + (float)rnd.NextDouble() * 700;
                        var col = WithAlpha(colors[i % colors.Length], 0.85f);
                        c.Save();
                        // The angle is drawn for round pieces too, although it cannot show on
                        // them, so each piece uses three random numbers whatever its shape.
                        c.RotateDegrees((float)rnd.NextDouble() * 180f, x, y);
                        // One piece in three is a dot, which makes 40 of the 120. Colours repeat
                        // every eight pieces and shapes every three, so each colour appears in
                        // both shapes.
                        if (i % 3 == 0)
                        {
                            using var dot = Circle(x, y, 11);
                            Fill(c, dot, col);
                        }
                        else
                        {
                            using var bit = RoundRect(x - 18, y - 7, 36, 14, 7);
                            Fill(c, bit, col);
                        }
                        c.Restore();
                    }
                    break;
                }

            case Print.Sparkle:
                Scatter(rnd, 34, 40, (x, y, r, turn) =>
                {
                    using var twinkle = Twinkle(x, y, r * 0.9f, 0.2f);
                    // Here turn is not a rotation: its sign serves as a coin toss between two gold
                    // tones.
                    Fill(c, twinkle, WithAlpha(turn > 0 ? Lighten(Gold, 0.5f) : Gold, 0.95f));
                    Stroke(c, twinkle, WithAlpha(Outline(Gold), 0.6f), 2.5f);
                });
                using (var glitter = FillPaint(WithAlpha(Lighten(Gold, 0.3f), 0.8f)))
                    for (int i = 0; i < 90; i++)
                        c.DrawCircle(30 + (float)rnd.NextDouble() * 700, 50 + (float)rnd.NextDouble() * 740, 2.5f + (float)rnd.NextDouble() * 3f, glitter);
                break;

            case Print.CandyStripes:
                // Diagonal candy-cane bands, white edged, like a sweet shop's paper.
                c.Save();
                // The stripes are vertical rectangles tilted by this rotation about the bag's
                // middle. They extend far beyond the canvas so that no corner is left bare once
                // turned.
                c.RotateDegrees(-32f, 380, 450);
                using (var band = FillPaint(WithAlpha(Raspberry, 0.26f)))
                using (var edge = FillPaint(WithAlpha(SKColors.White, 0.7f)))
                    for (float x = -600; x < 1400; x += 150)
                    {
                        // One 150-pixel repeat holds a 62-pixel band, a 6-pixel gap, a 12-pixel
                        // white edge and 70 clear pixels.
                        c.DrawRect(x, -400, 62, 1800, band);
                        c.DrawRect(x + 68, -400, 12, 1800, edge);
                    }
                c.Restore();
                break;

            case Print.Bubbles:
                Scatter(rnd, 36, 92, (x, y, r, turn) =>
                {
                    using var ring = StrokePaint(WithAlpha(Mix(Sky, Grape, 0.25f), 0.55f), 4f);
                    c.DrawCircle(x, y, r, ring);
                    using var film = FillPaint(WithAlpha(SKColors.White, 0.22f));
                    c.DrawCircle(x, y, r, film);
                    using var glint = StrokePaint(WithAlpha(SKColors.White, 0.9f), 5f);
                    // Skia measures angles clockwise from the right, so 195 to 255 degrees places
                    // the glint on the upper left, matching the light in DrawReflections.
                    c.DrawArc(new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), 195, 60, false, glint);
                });
                break;

            case Print.Daisies:
                Scatter(rnd, 50, 76, (x, y, r, turn) =>
                {
                    c.Save();
                    c.RotateDegrees(turn, x, y);
                    using var petal = FillPaint(WithAlpha(SKColors.White, 0.92f));
                    using var petalEdge = StrokePaint(WithAlpha(Outline(Mint), 0.6f), 2.5f);
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.Tau / 6;
                        // A petal reaching upward from the flower's centre, which the translation
                        // below makes the origin. The inner Save and Restore keep the 60-degree
                        // steps from adding up, and the gold disc of radius 0.3r, painted last,
                        // hides the inner tips at 0.2r.
                        var oval = new SKRect(-r * 0.28f, -r, r * 0.28f, -r * 0.2f);
                        c.Save();
                        c.Translate(x, y);
                        c.RotateRadians(a);
                        c.DrawOval(oval, petal);
                        c.DrawOval(oval, petalEdge);
                        c.Restore();
                    }
                    using var heart = Circle(x, y, r * 0.3f);
                    Fill(c, heart, WithAlpha(Gold, 0.9f));
                    c.Restore();
                });
                break;

            case Print.Swirls:
                Scatter(rnd, 58, 80, (x, y, r, turn) =>
                {
                    using var swirl = StrokePaint(WithAlpha(Mix(Lilac, Grape, 0.5f), 0.6f), 7f);
                    using var spiral = Build(b =>
                    {
                        for (int i = 0; i <= 48; i++)
                        {
                            // Two full turns in 48 short segments, with the radius growing from
                            // 0.1r to r; at i = 24 the line has made one turn and stands at 0.55r.
                            // The turn value becomes a start angle in radians, at most 1 either
                            // way.
                            float a = turn * 0.05f + i / 48f * MathF.Tau * 2f, rr = r * (0.1f + 0.9f * i / 48f);
                            var at = new SKPoint(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
                            if (i == 0) b.MoveTo(at); else b.LineTo(at);
                        }
                    });
                    c.DrawPath(spiral, swirl);
                });
                break;

            case Print.Zigzag:
                {
                    using var zig = StrokePaint(WithAlpha(Mix(Lemon, Gold, 0.6f), 0.7f), 22f);
                    zig.StrokeJoin = SKStrokeJoin.Round;
                    using var white = StrokePaint(WithAlpha(SKColors.White, 0.75f), 8f);
                    for (float y = 90; y < 860; y += 120)
                    {
                        using var line = Build(b =>
                        {
                            b.MoveTo(-20, y);
                            // Points alternate between 40 below the row line and on it, starting
                            // at x = -20 and ending at 820, so both ends lie outside the bag. The
                            // white line reuses this path 40 pixels lower.
                            for (int i = 0; i < 14; i++) b.LineTo(-20 + (i + 1) * 60, y + (i % 2 == 0 ? 40 : 0));
                        });
                        c.DrawPath(line, zig);
                        c.Save();
                        c.Translate(0, 40);
                        c.DrawPath(line, white);
                        c.Restore();
                    }
                    break;
                }

            case Print.Waves:
                {
                    SKColor[] tones = [WithAlpha(Mix(Peach, Raspberry, 0.3f), 0.55f), WithAlpha(SKColors.White, 0.75f)];
                    int k = 0;
                    for (float y = 70; y < 880; y += 64, k++)
                    {
                        using var wave = StrokePaint(tones[k % 2], k % 2 == 0 ? 16f : 9f);
                        using var line = Build(b =>
                        {
                            b.MoveTo(-20, y);
                            // The control point flips between 24 above and 24 below, which gives
                            // crests of about 12 pixels. Because the direction matches at each
                            // joint, the arcs flow into one smooth wave.
                            for (int i = 0; i < 9; i++)
                                b.QuadTo(-20 + i * 100 + 50, y + (i % 2 == 0 ? -24 : 24), -20 + (i + 1) * 100, y);
                        });
                        c.DrawPath(line, wave);
                    }
                    break;
                }

            case Print.Lace:
                // A clear bag with two bands of white paper lace: scallops and eyelets.
                foreach (var (y, scale) in new[] { (210f, 1f), (640f, 0.7f) })
                {
                    // The scale shrinks the lower band as a whole: its height is 49 instead of 70
                    // and its scallop radius 23.8 instead of 34.
                    float h = 70 * scale, r = 34 * scale;
                    using var band = ScallopBand(0, BagWidth, y + h / 2, h, (int)(BagWidth / (r * 2)), r * 0.8f);
                    Fill(c, band, WithAlpha(SKColors.White, 0.85f));
                    Stroke(c, band, WithAlpha(Outline(Sky), 0.45f), 3f);
                    using var hole = FillPaint(WithAlpha(Mix(Sky, ClearFilm, 0.5f), 0.9f));
                    // Large eyelets sit one scallop diameter apart, with small ones halfway
                    // between them and higher up. They are painted on in pale blue, not cut out of
                    // the lace.
                    for (float x = r; x < BagWidth; x += r * 2)
                    {
                        c.DrawCircle(x, y + h / 2 + r * 0.2f, r * 0.28f, hole);
                        c.DrawCircle(x + r, y - h * 0.05f, r * 0.18f, hole);
                    }
                }
                break;
        }
    }

    /// <summary>Scatters motifs on a jittered grid (no clumps, no gaps) over the bag's face.</summary>
    private static void Scatter(Random rnd, float smallest, float largest, Action<float, float, float, float> draw)
    {
        // Rows are 128 × 0.86, about 110 pixels, apart and odd rows shift by 64, giving 39 motifs
        // in a loose honeycomb. Motifs near the edge may cross it, so callers rely on the clip.
        const float step = 128;
        int row = 0;
        for (float y = 80; y < 820; y += step * 0.86f, row++)
        for (float x = 40 + (row % 2) * step / 2; x < 740; x += step)
        {
            // Jitter moves a motif at most 20 pixels sideways and 18 vertically, well under the
            // grid spacing, which keeps the spread even.
            float jx = ((float)rnd.NextDouble() - 0.5f) * 40, jy = ((float)rnd.NextDouble() - 0.5f) * 36;
            // The limits are diameters and draw receives a radius: with 30 and 58, a random value
            // of 0.5 gives 44, so r = 22.
            float r = (smallest + (float)rnd.NextDouble() * (largest - smallest)) * 0.5f;
            float turn = ((float)rnd.NextDouble() - 0.5f) * 40f;
            draw(x + jx, y + jy, r, turn);
        }
    }

    /// <summary>A flat-bottomed puffy cloud made of merged circles.</summary>
    private static SKPath CloudShape(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx - r * 0.6f, cy + r * 0.12f, r * 0.48f);
        b.AddCircle(cx - r * 0.12f, cy - r * 0.22f, r * 0.62f);
        b.AddCircle(cx + r * 0.5f, cy - r * 0.02f, r * 0.52f);
        // This slab supplies the flat base at cy + 0.6r; the circles reach no lower. The union
        // then removes the inner edges, which would otherwise show as lines when DrawPrint strokes
        // the cloud.
        b.AddRoundRect(new SKRect(cx - r * 1.05f, cy + r * 0.05f, cx + r * 1.0f, cy + r * 0.6f), r * 0.28f, r * 0.28f);
        return Union(b.Detach());
    }

    // ---- thumbnails -------------------------------------------------------------------------

    private static void DrawThumb(SKCanvas c, int index)
    {
        const float inset = 6, radius = 36;
        var frame = new SKRect(inset, inset, ThumbSize - inset, ThumbSize - inset);
        var scene = Scenes[index];
        // The frame is 138 pixels wide, so the scale is about 0.128. The 1080 is BackgroundWidth
        // written as a number, and the two must agree for the scene to fill the frame.
        float scale = frame.Width / 1080f;
        c.Save();
        c.ClipRoundRect(new SKRoundRect(frame, radius), SKClipOperation.Intersect, true);
        // The scenes are pale on purpose; at button size a little more colour lets them be told apart.
        using var vivid = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(Saturate(1.6f)) };
        // The scene is collected in a layer and the colour filter is applied once to the combined
        // result at Restore, rather than to each shape separately.
        c.SaveLayer(frame, vivid);
        // Moving before scaling keeps the offset in thumbnail pixels. The scene row at ThumbTop
        // lands on the frame's top edge, and because the frame is square, the 1080 scene rows from
        // there down are visible.
        c.Translate(frame.Left, frame.Top - scene.ThumbTop * scale);
        c.Scale(scale);
        scene.Draw(c);
        // The first Restore blends the layer in and undoes the scaling; the second lifts the
        // rounded clip. The borders that follow are therefore in thumbnail pixels and are not cut
        // at the frame.
        c.Restore();
        c.Restore();
        // Set 4 pixels in, this 3-pixel line covers 2.5 to 5.5 pixels inside the frame. The
        // 5-pixel edge drawn next reaches 2.5 pixels to either side, so the two meet without a
        // gap, and its outer half fits in the 6-pixel inset.
        using var rim = StrokePaint(WithAlpha(SKColors.White, 0.7f), 3f);
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(frame, -4, -4), radius - 4), rim);
        using var edge = StrokePaint(Mix(Outline(scene.Key), scene.Key, 0.25f), 5f);
        c.DrawRoundRect(new SKRoundRect(frame, radius), edge);
    }

    /// <summary>A colour matrix that scales saturation around the luminance (1 leaves colours as they are).</summary>
    private static float[] Saturate(float s)
    {
        // Luminance weights that add up to 1, so each colour row also sums to 1 and greys stay
        // unchanged. For s = 1.6, t is -0.6 and the red row is about 1.472, -0.429, -0.043. An s
        // of 0 would give plain grey, and the last row leaves alpha alone.
        const float r = 0.2126f, g = 0.7152f, b = 0.0722f;
        float t = 1 - s;
        return
        [
            t * r + s, t * g, t * b, 0, 0,
            t * r, t * g + s, t * b, 0, 0,
            t * r, t * g, t * b + s, 0, 0,
            0, 0, 0, 1, 0,
        ];
    }
}
