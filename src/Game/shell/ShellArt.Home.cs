/*
 * Paints the splash, home and button artwork as SkiaSharp vector shapes on a canvas the caller
 * supplies. Picture methods work back to front, so statement order is the layering and moving a
 * draw call changes what covers what. Most use literal pixel coordinates, while bars, clouds,
 * tents and buttons scale from their arguments. Spiral and Hill build paths that the caller must
 * dispose, and the picture methods then fill, clip or stroke them. Random details come from fixed
 * or passed seeds, and no state is kept between calls. Hill, HillFill, LollipopTree and
 * DrawTwinkle also serve the curtain and ad scenes, so a change to them shows there too.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ShellArt
{
    // ---- splash --------------------------------------------------------------------------

    private static void SplashBackground(SKCanvas c)
    {
        var all = new SKRect(0, 0, 1080, 1920);
        // The shader set below supplies the colours. The paint's own colour then matters only
        // through its alpha, so it has to be opaque.
        using (var p = FillPaint(Cream))
        {
            // The gradient axis leans 400 px to the right over the full height, which tilts the
            // colour bands instead of leaving them level.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(400, 1920),
                [new SKColor(0xFF, 0xD3, 0xEA), new SKColor(0xFF, 0xE2, 0xE0), new SKColor(0xFF, 0xF1, 0xE2)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(all, p);
        }
        Glow(c, 260, 420, 760, WithAlpha(SKColors.White, 0.5f));
        Glow(c, 880, 1480, 640, WithAlpha(Lilac, 0.25f));
        // One seeded generator feeds all three loops in turn: three numbers per puff, four per
        // spiral, four per dot. Adding or removing a draw shifts everything painted after it.
        var rnd = new Random(42);
        for (int i = 0; i < 9; i++)
        {
            float x = (float)rnd.NextDouble() * 1080, y = (float)rnd.NextDouble() * 1920;
            // The radius runs from 70 to just under 140, and the width passed on is 1.2 times
            // that.
            float r = 70 + (float)rnd.NextDouble() * 70;
            using var puff = Fluff(x, y, r * 1.2f, r, 9, 0.38f, i + 3);
            Fill(c, puff, WithAlpha(i % 2 == 0 ? SKColors.White : Bubblegum, 0.28f));
        }
        for (int i = 0; i < 16; i++)
        {
            float x = (float)rnd.NextDouble() * 1080, y = (float)rnd.NextDouble() * 1920;
            // The outer radius is 34 to 70. The phase is in radians, so 0 to 6 covers nearly a
            // full turn (6.28) and the spirals start at different angles.
            using var spiral = Spiral(x, y, 34 + (float)rnd.NextDouble() * 36, 2.2f, (float)rnd.NextDouble() * 6f);
            Stroke(c, spiral, WithAlpha(SKColors.White, 0.3f), 8);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = (float)rnd.NextDouble() * 1080, y = (float)rnd.NextDouble() * 1920;
            float r = 5 + (float)rnd.NextDouble() * 14;
            // Dots 0, 3, 6 and so on are lilac and the rest white, with an alpha between 0.22 and
            // 0.47.
            using var dot = FillPaint(WithAlpha(i % 3 == 0 ? Lilac : SKColors.White, 0.22f + (float)rnd.NextDouble() * 0.25f));
            c.DrawCircle(x, y, r, dot);
        }
    }

    /// <summary>An open spiral of the given outer radius and number of turns.</summary>
    private static SKPath Spiral(float cx, float cy, float radius, float turns, float phase)
    {
        using var b = new SKPathBuilder();
        // 36 segments per turn means about 10 degrees each, short enough to look curved. 2.2 turns
        // give 79 steps. At least 1/36 of a turn is needed, because zero steps would make t below
        // 0/0, which is NaN.
        int steps = (int)(turns * 36);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = phase + t * turns * MathF.Tau;
            // The arm starts at 8% of the radius instead of the exact centre, then grows evenly. A
            // radius of 50 runs from 4 out to 50.
            float r = radius * (0.08f + 0.92f * t);
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
        }
        // Ownership of the finished path passes to the caller, who must dispose it.
        return b.Detach();
    }

    /// <summary>
    /// The cotton candy goes down before the lettering so the words overlap it, and "Candy" is
    /// painted after "Cotton" so it wins where the two lines meet. The lines are 130 px apart.
    /// </summary>
    private static void SplashLogo(SKCanvas c)
    {
        Glow(c, 450, 205, 195, WithAlpha(SKColors.White, 0.5f));
        CottonCandy(c, 450, 190, 158, 250, seed: 5);
        DrawTwinkle(c, 170, 110, 34, Lemon);
        DrawTwinkle(c, 745, 70, 26, SKColors.White);
        DrawTwinkle(c, 770, 300, 20, Lemon);
        DrawTwinkle(c, 120, 330, 18, SKColors.White);

        var top = BouncyLetters("Cotton", 450, 506, 158, tilt: 6f, bounce: 0.035f, seed: 1);
        var bottom = BouncyLetters("Candy", 450, 636, 158, tilt: 6f, bounce: 0.035f, seed: 2);
        CandyLetters(c, top, SKColors.White, Raspberry, 9, 158, lowerTint: new SKColor(0xFF, 0xDD, 0xEE), rim: SKColors.White);
        CandyLetters(c, bottom, SKColors.White, Grape, 9, 158, lowerTint: new SKColor(0xEC, 0xE0, 0xFF), rim: SKColors.White);
        // Both letter sets are owned here and can be released only after the two CandyLetters
        // calls have painted them.
        foreach (var l in top.Concat(bottom)) l.Dispose();
    }

    /// <summary>A small twinkle with a glow, in the given colour with an outline of its own hue.</summary>
    internal static void DrawTwinkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The glow goes first so it stays behind the star, with a radius 30% larger.
        Glow(c, x, y, r * 1.3f, WithAlpha(SKColors.White, 0.6f));
        using var t = Twinkle(x, y, r, 0.24f);
        Fill(c, t, color);
        // White has no hue to derive an outline from, so it borrows lilac. The test is for exact
        // opaque white; a translucent white takes the other branch. The width is a tenth of the
        // radius with a floor of 2: r = 34 gives 3.4, r = 12 gives 2.
        Stroke(c, t, color == SKColors.White ? WithAlpha(Lilac, 0.9f) : Outline(color), MathF.Max(2f, r * 0.1f));
        using var dot = FillPaint(WithAlpha(SKColors.White, 0.9f));
        c.DrawCircle(x - r * 0.1f, y - r * 0.1f, r * 0.14f, dot);
    }

    /// <summary>
    /// Draws an empty progress bar: a raised pill of about w by h with a sunken opening of innerW
    /// by innerH in its middle.
    /// </summary>
    private static void BarFrame(SKCanvas c, int w, int h, int innerW, int innerH, SKColor tint)
    {
        // Half of the leftover size goes to each side, which centres the opening. With w = 400 and
        // innerW = 360, mx is 20.
        float mx = (w - innerW) / 2f, my = (h - innerH) / 2f;
        float lip = MathF.Max(3f, h * 0.04f);
        // The bottom edge stops short by the lip's depth, leaving room for the darker pill that
        // shows below the face.
        using var outer = Pill(new SKRect(6, 5, w - 6, h - lip - 4));
        DropShadow(c, outer, 3, 0, lip * 0.5f, 0.16f);
        // Same size as the face but moved down by lip. It must be filled before the face, which
        // then hides all but a thin strip at the bottom.
        using var lipPath = Pill(new SKRect(6, 5 + lip, w - 6, h - 4));
        Fill(c, lipPath, Darken(tint, 0.35f));
        GlossyFill(c, outer, Lighten(tint, 0.55f), MathF.Max(3f, h * 0.045f), outlineColor: Outline(tint), highlight: 0.6f);
        // The opening is 1 px larger on each side than innerW by innerH, so a fill of exactly that
        // size leaves a sliver of the recess showing.
        using var inner = Pill(new SKRect(mx - 1, my - 1, w - mx + 1, h - my + 1));
        Fill(c, inner, Mix(Lighten(tint, 0.35f), Ink, 0.16f));
        InnerShadow(c, inner, innerH * 0.16f, 0.32f);
        Stroke(c, inner, WithAlpha(Outline(tint), 0.6f), 2.5f);
    }

    /// <summary>
    /// Draws the filled part of a bar. Colour a sets one stripe and the outline, while b tints only
    /// the other stripe.
    /// </summary>
    private static void BarFill(SKCanvas c, int w, int h, SKColor a, SKColor b)
    {
        using var pill = Pill(new SKRect(1, 1, w - 1, h - 1));
        Stripes(c, pill, a, Lighten(b, 0.35f), h * 0.42f, 35f);
        c.Save();
        c.ClipPath(pill, SKClipOperation.Intersect, true);
        using (var shade = FillPaint(SKColors.Transparent))
        {
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [SKColors.Transparent, SKColors.Transparent, WithAlpha(Darken(a, 0.6f), 0.35f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, shade);
        }
        // The corner radius is half of the strip's height (0.24 h), so its ends are fully round.
        // The strip needs w above 0.7 h, or its left edge would pass its right.
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.5f)))
            c.DrawRoundRect(new SKRect(h * 0.35f, h * 0.14f, w - h * 0.35f, h * 0.38f), h * 0.12f, h * 0.12f, gloss);
        c.Restore();
        // Stroked after Restore, because the clip would otherwise cut away the outer half of the
        // line.
        Stroke(c, pill, Outline(a), MathF.Max(2.5f, h * 0.05f));
    }

    // ---- home ----------------------------------------------------------------------------

    private static void HomeBackground(SKCanvas c)
    {
        using (var p = FillPaint(Sky))
        {
            // The gradient ends at y = 1500. Clamp carries the cream on below that, where the
            // hills cover most of it.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1500),
                [new SKColor(0xB6, 0xE2, 0xFF), new SKColor(0xD9, 0xEC, 0xFF), new SKColor(0xFF, 0xEC, 0xF3), Cream], [0f, 0.4f, 0.75f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 1080, 1920, p);
        }
        // Two glows share one centre, a wide pale one and a small warm one on top, and together
        // read as a hazy sun.
        Glow(c, 180, 260, 640, WithAlpha(new SKColor(0xFF, 0xF6, 0xF4), 0.8f));
        Glow(c, 180, 260, 200, WithAlpha(new SKColor(0xFF, 0xF3, 0xD6), 0.9f));

        // Far hill with the candy fair on it.
        using var far = Hill([(0f, 1330f), (260f, 1270f), (560f, 1320f), (820f, 1250f), (1080f, 1300f)]);
        HillFill(c, far, new SKColor(0xEA, 0xDB, 0xFF));
        // The ground heights follow the far ridge by literal values. The ridge drops from 1330 at
        // x = 0 to 1270 at x = 260, so it passes 1300 halfway at x = 130, which suits this tree at
        // x = 120. Changing the ridge means moving the trees and tents too.
        LollipopTree(c, 120, 1300, 95, CandyPink, 1);
        Tent(c, 330, 1300, 150, CandyPink);
        LollipopTree(c, 520, 1318, 70, Mint, 2);
        Tent(c, 700, 1275, 190, Lilac);
        LollipopTree(c, 905, 1265, 110, Lemon, 3);
        LollipopTree(c, 1010, 1290, 70, Sky, 4);

        // The hills go from far to near, each ridge lower on the canvas than the last. Since every
        // hill is filled down to the bottom, a nearer one must come later or it would be buried.
        using var mid = Hill([(0f, 1470f), (300f, 1420f), (640f, 1500f), (900f, 1440f), (1080f, 1460f)]);
        HillFill(c, mid, new SKColor(0xCF, 0xF3, 0xE2));
        using var near = Hill([(0f, 1640f), (350f, 1720f), (700f, 1640f), (1080f, 1700f)]);
        HillFill(c, near, new SKColor(0xFF, 0xDD, 0xEC));
        using var front = Hill([(0f, 1830f), (420f, 1790f), (800f, 1850f), (1080f, 1800f)]);
        HillFill(c, front, new SKColor(0xFF, 0xEE, 0xD9));

        // Flowers and sprinkles dotted on the hills.
        var rnd = new Random(8);
        using var white = FillPaint(WithAlpha(SKColors.White, 0.8f));
        SKColor[] sprinkle = [CandyPink, Lilac, Lemon, Sky, Mint];
        // Even items become flowers and odd ones sprinkles, 20 of each, scattered between y = 1520
        // and 1900.
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rnd.NextDouble() * 1080, y = 1520 + (float)rnd.NextDouble() * 380;
            if (i % 2 == 0)
            {
                // Five petals of radius 6 sit 72 degrees apart, 7 px from the centre. The yellow
                // dot comes afterwards to cover the point where they meet.
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5;
                    c.DrawCircle(x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, 6, white);
                }
                using var mid2 = FillPaint(WithAlpha(Lemon, 0.95f));
                c.DrawCircle(x, y, 5, mid2);
            }
            else
            {
                // The index i is odd here, yet i % 5 still reaches all five colours: 1, 3, 5, 7, 9
                // give 1, 3, 0, 2, 4.
                using var sp = StrokePaint(WithAlpha(sprinkle[i % sprinkle.Length], 0.7f), 7);
                // Half a turn is enough to vary the slant of a line. Only sprinkles take this
                // third random number, so swapping an item between the two kinds shifts all later
                // positions.
                float a = (float)rnd.NextDouble() * MathF.PI;
                c.DrawLine(x, y, x + MathF.Cos(a) * 14, y + MathF.Sin(a) * 14, sp);
            }
        }
    }

    /// <summary>A hill whose top runs smoothly through the given points and whose body reaches the bottom of the canvas.</summary>
    private static SKPath Hill((float X, float Y)[] ridge)
    {
        using var b = new SKPathBuilder();
        // The body runs 20 px past the left, right and bottom of a 1080 by 1920 canvas, so the
        // outline that HillFill strokes shows along the ridge but not down the sides.
        b.MoveTo(-20, 1940);
        // The ridge needs at least one point, since an empty array throws here, and its points
        // must run from left to right.
        b.LineTo(-20, ridge[0].Y);
        b.LineTo(ridge[0].X, ridge[0].Y);
        for (int i = 1; i < ridge.Length; i++)
        {
            var (x0, y0) = ridge[i - 1];
            var (x1, y1) = ridge[i];
            float mx = (x0 + x1) / 2;
            // Both control points sit halfway across, each at the height of its own end. The curve
            // is therefore level at every ridge point and joins without a kink. From (0, 1330) to
            // (260, 1270) the controls are (130, 1330) and (130, 1270).
            b.CubicTo(mx, y0, mx, y1, x1, y1);
        }
        b.LineTo(1100, ridge[^1].Y);
        b.LineTo(1100, 1940);
        b.Close();
        return b.Detach();
    }

    private static void HillFill(SKCanvas c, SKPath hill, SKColor color)
    {
        // Bounds takes in control points as well, but Hill keeps those at the heights of the ridge
        // points, so this is the highest point of the ridge.
        var top = hill.Bounds.Top;
        using (var p = FillPaint(color))
        {
            // The lighter tint fades out within 260 px below the crest. Clamp keeps the plain
            // colour from there down.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + 260),
                [Lighten(color, 0.45f), color], SKShaderTileMode.Clamp);
            c.DrawPath(hill, p);
        }
        Stroke(c, hill, WithAlpha(Outline(color), 0.32f), 5);
    }

    /// <summary>
    /// Height spans from the ground to the top of the disc. A height of 95 on ground 1300 gives r =
    /// 30.4 and a centre at 1235.4, so the top is at 1205.
    /// </summary>
    private static void LollipopTree(SKCanvas c, float x, float groundY, float height, SKColor color, int seed)
    {
        float r = height * 0.32f;
        float cy = groundY - height + r;
        // The stick starts at the disc's centre, where the disc will hide its upper end, and sinks
        // 6 px below the ground line.
        using var stick = RoundRect(new SKRect(x - 5, cy, x + 5, groundY + 6), 5);
        Fill(c, stick, new SKColor(0xFF, 0xF8, 0xF0));
        Stroke(c, stick, WithAlpha(Outline(Peach), 0.45f), 3);
        using var disc = Circle(x, cy, r);
        Fill(c, disc, Lighten(color, 0.35f));
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        // The seed is used directly as the spiral's phase in radians, so it turns the swirl. The
        // radius is 5% too large on purpose: the clip trims the outer end at the disc's edge.
        using var sp = Spiral(x, cy, r * 1.05f, 2.4f, seed);
        Stroke(c, sp, WithAlpha(SKColors.White, 0.85f), r * 0.2f);
        c.Restore();
        // Drawn after Restore so the rim keeps its full width and covers the trimmed ends of the
        // spiral.
        Stroke(c, disc, WithAlpha(Outline(color), 0.5f), 3.5f);
        using var shine = FillPaint(WithAlpha(SKColors.White, 0.7f));
        c.DrawCircle(x - r * 0.4f, cy - r * 0.42f, r * 0.14f, shine);
    }

    /// <summary>
    /// Everything scales from width, with x as the centre line. A width of 150 gives a height of
    /// 123 and puts the eave about 64 px above the ground.
    /// </summary>
    private static void Tent(SKCanvas c, float x, float groundY, float width, SKColor color)
    {
        float h = width * 0.82f;
        float left = x - width / 2, right = x + width / 2;
        float eave = groundY - h * 0.52f;
        using var b = new SKPathBuilder();
        b.MoveTo(left + width * 0.06f, groundY);
        b.LineTo(left + width * 0.06f, eave);
        // The control point lies below the straight line from eave to peak, which makes the roof
        // sag inward like cloth. The next curve mirrors it.
        b.QuadTo(x - width * 0.12f, eave - h * 0.2f, x, groundY - h);
        b.QuadTo(x + width * 0.12f, eave - h * 0.2f, right - width * 0.06f, eave);
        b.LineTo(right - width * 0.06f, groundY);
        b.Close();
        using var body = b.Detach();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var bg = FillPaint(new SKColor(0xFF, 0xF8, 0xF2))) c.DrawRect(body.Bounds, bg);
        using var stripe = FillPaint(Lighten(color, 0.2f));
        int n = 6;
        // Stepping by two colours slots 0, 2 and 4 of the six and leaves the pale background
        // showing in the others.
        for (int i = 0; i < n; i += 2)
        {
            // Multiplying by the float width first avoids integer division, where i / n would be
            // zero for every stripe.
            float x0 = left + width * i / n, x1 = left + width * (i + 1) / n;
            using var sb = new SKPathBuilder();
            sb.MoveTo(x, groundY - h - 4);
            // The stripes fan out from just above the peak, and their feet are pushed 10% further
            // from the centre line. Any excess falls outside the body clip.
            sb.LineTo(x0 + (x0 - x) * 0.1f, groundY + 4);
            sb.LineTo(x1 + (x1 - x) * 0.1f, groundY + 4);
            sb.Close();
            using var s = sb.Detach();
            c.DrawPath(s, stripe);
        }
        // The door reaches 10 px below the ground so that the clip cuts it there, hiding much of
        // the rounding at its foot.
        using (var door = FillPaint(WithAlpha(Outline(color), 0.35f)))
            c.DrawRoundRect(new SKRect(x - width * 0.11f, groundY - h * 0.3f, x + width * 0.11f, groundY + 10), width * 0.1f, width * 0.1f, door);
        c.Restore();
        // Scalloped valance along the eave.
        using var val = ScallopBand(left + width * 0.02f, right - width * 0.02f, eave + h * 0.06f, h * 0.08f, 5, h * 0.07f);
        // The valance hangs past the walls, so it is painted after the body clip has been removed.
        Fill(c, val, color);
        Stroke(c, val, WithAlpha(Outline(color), 0.5f), 3);
        Stroke(c, body, WithAlpha(Outline(color), 0.5f), 3.5f);
        // Pennant on top.
        using var pole = StrokePaint(WithAlpha(Outline(color), 0.6f), 3);
        c.DrawLine(x, groundY - h, x, groundY - h - 26, pole);
        using var fb = new SKPathBuilder();
        fb.MoveTo(x, groundY - h - 26);
        fb.LineTo(x + 24, groundY - h - 19);
        fb.LineTo(x, groundY - h - 12);
        fb.Close();
        using var flag = fb.Detach();
        Fill(c, flag, Lemon);
    }

    private static void Cloud(SKCanvas c, int w, int h, int seed)
    {
        var rnd = new Random(seed);
        // Scales a lobe by 0.92 to 1.08. Each call uses up one random number, so the order of the
        // five lobes below decides which seed value shapes which lobe.
        float J() => 0.92f + (float)rnd.NextDouble() * 0.16f;
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(w * 0.1f, h * 0.5f, w * 0.9f, h * 0.86f), h * 0.18f, h * 0.18f);
        b.AddCircle(w * 0.27f, h * 0.56f, h * 0.26f * J());
        b.AddCircle(w * 0.47f, h * 0.42f, h * 0.36f * J());
        b.AddCircle(w * 0.68f, h * 0.5f, h * 0.28f * J());
        b.AddCircle(w * 0.82f, h * 0.64f, h * 0.19f * J());
        b.AddCircle(w * 0.16f, h * 0.68f, h * 0.17f * J());
        // Merging the overlapping lobes leaves one silhouette. Without it the final stroke would
        // also trace the lines inside the cloud.
        using var cloud = Union(b.Detach());
        var bounds = cloud.Bounds;
        DropShadow(c, cloud, h * 0.06f, 0, h * 0.04f, 0.08f);
        using (var p = FillPaint(SKColors.White))
        {
            // The gradient spans the real bounds, because the jitter moves the cloud's top and
            // bottom slightly from seed to seed.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [SKColors.White, SKColors.White, new SKColor(0xFF, 0xE4, 0xF2)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(cloud, p);
        }
        c.Save();
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        // A blurred oval tints the underside. Both the blur and the oval spill past the cloud, and
        // the clip holds them in.
        using (var under = FillPaint(WithAlpha(new SKColor(0xF0, 0xC8, 0xEC), 0.55f)))
        {
            under.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.06f);
            c.DrawOval(new SKRect(w * 0.2f, h * 0.78f, w * 0.95f, h * 1.05f), under);
        }
        c.Restore();
        Stroke(c, cloud, new SKColor(0xEC, 0xC3, 0xE6), MathF.Max(3f, h * 0.025f));
        using var shine = FillPaint(WithAlpha(SKColors.White, 0.9f));
        c.DrawOval(new SKRect(w * 0.36f, h * 0.16f, w * 0.46f, h * 0.24f), shine);
    }

    private static void FloatSweet(SKCanvas c)
    {
        c.Save();
        // Turns the whole sweet about its centre. All coordinates down to Restore are those of an
        // upright one.
        c.RotateDegrees(-18, 80, 80);
        // Twisted wrapper ends.
        foreach (int side in new[] { -1, 1 })
        {
            // The side flips the shape about x = 80: -1 gives x values 50, 10, 16, 10 and +1 gives
            // 110, 150, 144, 150. The narrow tips lie inside the body oval, which is painted later
            // and hides them.
            var pts = new[]
            {
                new SKPoint(80 + side * 30, 80), new SKPoint(80 + side * 70, 50), new SKPoint(80 + side * 64, 80), new SKPoint(80 + side * 70, 110),
            };
            using var end = RoundedPolygon(pts, 8);
            GlossyFill(c, end, Lemon, 4f);
            using var pleat = StrokePaint(WithAlpha(Outline(Lemon), 0.6f), 3);
            c.DrawLine(80 + side * 44, 78, 80 + side * 62, 62, pleat);
            c.DrawLine(80 + side * 44, 82, 80 + side * 62, 98, pleat);
        }
        using var body = Oval(80, 80, 40, 32);
        SoftShadow(c, body, 0.15f);
        Stripes(c, body, CandyPink, SKColors.White, 12, 30);
        Shade(c, body, CandyPink, 4.5f, shine: true);
        c.Restore();
    }

    private static void FloatLollipop(SKCanvas c)
    {
        // The stick begins at y = 82, well inside the disc that ends at y = 118, so no gap can
        // show between them.
        using var stick = RoundRect(new SKRect(74, 82, 86, 150), 6);
        SoftShadow(c, stick, 0.15f);
        GlossyFill(c, stick, new SKColor(0xFF, 0xF6, 0xEE), 3.5f, outlineColor: Outline(Peach));
        using var disc = Circle(80, 66, 52);
        SoftShadow(c, disc, 0.15f);
        Fill(c, disc, Lilac);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using var sp = Spiral(80, 66, 56, 2.6f, 0.5f);
        Stroke(c, sp, SKColors.White, 12);
        // Half a turn of phase places this arm midway between the coils of the white one. Both
        // arms overshoot the disc by 4 px and are trimmed by the clip.
        using var sp2 = Spiral(80, 66, 56, 2.6f, 0.5f + MathF.PI);
        Stroke(c, sp2, CandyPink, 10);
        c.Restore();
        Shade(c, disc, Lilac, 4.5f, shine: true);
        // A little bow where the stick meets the sweet.
        using var bowL = RoundedPolygon([new SKPoint(80, 122), new SKPoint(56, 110), new SKPoint(58, 136)], 5);
        // Mirrors the left loop about x = 80. The knot comes last and covers the point they share.
        using var bowR = RoundedPolygon([new SKPoint(80, 122), new SKPoint(104, 110), new SKPoint(102, 136)], 5);
        GlossyFill(c, bowL, Mint, 3f);
        GlossyFill(c, bowR, Mint, 3f);
        using var knot = Circle(80, 122, 7);
        GlossyFill(c, knot, Mint, 3f);
    }

    private static void FloatStar(SKCanvas c)
    {
        using var star = Star(80, 84, 66, 32, 5, -90, 0.2f);
        SoftShadow(c, star, 0.16f);
        GlossyFill(c, star, Lemon, 5f, shine: true);
        Face(c, 80, 88, 42);
    }

    private static void FloatBalloon(SKCanvas c)
    {
        using var sb = new SKPathBuilder();
        // The string starts behind the knot and the knot's tip lies behind the heart, so these
        // three have to be painted in this order.
        sb.MoveTo(80, 116);
        sb.CubicTo(64, 128, 96, 138, 78, 154);
        using var str = sb.Detach();
        Stroke(c, str, Outline(Bubblegum), 3);
        using var knot = RoundedPolygon([new SKPoint(80, 108), new SKPoint(71, 121), new SKPoint(89, 121)], 3);
        GlossyFill(c, knot, CandyPink, 3f);
        using var heart = Heart(80, 64, 112);
        SoftShadow(c, heart, 0.15f);
        GlossyFill(c, heart, CandyPink, 4.5f, shine: true);
    }

    private static void HomeSparkle(SKCanvas c)
    {
        Glow(c, 32, 32, 30, WithAlpha(new SKColor(0xFF, 0xF6, 0xC8), 0.7f));
        using var t = Twinkle(32, 32, 28, 0.2f);
        using var p = FillPaint(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 28, [SKColors.White, new SKColor(0xFF, 0xF0, 0xB0)], SKShaderTileMode.Clamp);
        c.DrawPath(t, p);
        using var small = Twinkle(32, 32, 14, 0.3f);
        c.Save();
        // Turning about 32, 32 keeps the small twinkle centred on the large one.
        c.RotateDegrees(45, 32, 32);
        Fill(c, small, WithAlpha(SKColors.White, 0.8f));
        c.Restore();
    }

    private static void HomeTitle(SKCanvas c)
    {
        var board = new SKRect(40, 44, 940, 408);
        using var outer = RoundRect(board, 120);
        SoftShadow(c, outer, 0.22f);
        GlossyFill(c, outer, Raspberry, 8f, highlight: 0.8f);
        // SKRect is a struct, so this is a copy. Inflate shrinks only the copy, and board keeps
        // its size for the bulb track below.
        var panelRect = board;
        panelRect.Inflate(-36, -36);
        using var panel = RoundRect(panelRect, 86);
        Stripes(c, panel, Cream, new SKColor(0xFF, 0xE6, 0xF1), 34, 0);
        InnerShadow(c, panel, 14, 0.25f);
        Stroke(c, panel, Outline(Raspberry), 5);

        // Bulb lights running round the frame.
        using var track = RoundRect(new SKRect(board.Left + 18, board.Top + 18, board.Right - 18, board.Bottom - 18), 102);
        // The track lies 18 px inside the board, the middle of the 36 px frame, so the bulbs are
        // centred on it. Passing true measures it as a closed loop.
        using var measure = new SKPathMeasure(track, true);
        int bulbs = 26;
        // Bulbs are spaced evenly by distance along the track. Index 26 would land on bulb 0
        // again, so the loop stops before it. The even count keeps the two colours alternating
        // across the join.
        for (int i = 0; i < bulbs; i++)
        {
            // GetPosition returns false when it has no point to give, and that bulb is then left
            // out.
            if (!measure.GetPosition(measure.Length * i / bulbs, out var pos)) continue;
            Glow(c, pos.X, pos.Y, 18, WithAlpha(new SKColor(0xFF, 0xF4, 0xB8), 0.75f));
            using var bulb = Circle(pos.X, pos.Y, 9);
            GlossyFill(c, bulb, i % 2 == 0 ? Lemon : SKColors.White, 2.5f, outlineColor: Outline(Lemon), highlight: 0.9f);
        }

        var top = BouncyLetters("Cotton", 490, 232, 150, tilt: 5f, bounce: 0.03f, seed: 1);
        var bottom = BouncyLetters("Candy", 490, 372, 150, tilt: 5f, bounce: 0.03f, seed: 2);
        CandyLetters(c, top, CandyPink, Darken(Raspberry, 0.45f), 8, 150, lowerTint: Raspberry, rim: SKColors.White);
        CandyLetters(c, bottom, Lilac, Darken(Grape, 0.25f), 8, 150, lowerTint: Mix(Lilac, Grape, 0.5f), rim: SKColors.White);
        foreach (var l in top.Concat(bottom)) l.Dispose();

        // Two little cotton candies leaning in from the corners.
        c.Save();
        c.RotateDegrees(-14, 130, 300);
        CottonCandy(c, 130, 250, 62, 80, seed: 9);
        c.Restore();
        c.Save();
        c.RotateDegrees(14, 850, 300);
        // Stick and puff are drawn separately here to choose their colours. The stick goes first
        // so the puff covers its top.
        CandyStick(c, 850, 262, 380, 13, Teal);
        CottonPuff(c, 850, 250, 66, 56, Sky, Lilac, 4);
        c.Restore();
        DrawTwinkle(c, 238, 96, 22, Lemon);
        DrawTwinkle(c, 760, 410, 18, SKColors.White);
    }

    private static void PlayButton(SKCanvas c)
    {
        var face = Mix(Mint, Teal, 0.4f);
        using var ring = Circle(226, 222, 200);
        SoftShadow(c, ring, 0.22f);
        GlossyFill(c, ring, new SKColor(0xFF, 0xF8, 0xEE), 7f, outlineColor: Outline(face), highlight: 0.5f);
        RaisedDisc(c, 226, 216, 170, face);

        // The triangle is placed by its centre of mass, not its box: the x values average about
        // 229 and the y values 216, close to the disc's centre at 226, 216.
        var tri = new[] { new SKPoint(178, 126), new SKPoint(330, 216), new SKPoint(178, 306) };
        using var play = RoundedPolygon(tri, 34);
        DropShadow(c, play, 10, 4, 9, 0.24f);
        // Stroked before the fill, which then covers the inner half, so 8 px of the 16 remain
        // visible around the shape.
        Stroke(c, play, Outline(face), 16);
        // 126 and 306 are the triangle's top and bottom. Change them together with its points.
        FillVertical(c, play, 126, SKColors.White, 306, new SKColor(0xE2, 0xFA, 0xF0));
        ShineDot(c, 128, 112, 20);
    }

    /// <summary>A raised round button face: darker lip below, lighter top, a gloss arc.</summary>
    internal static void RaisedDisc(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        float lip = r * 0.09f;
        // The lip is the same circle moved down by 9% of the radius, 15.3 px for r = 170. The face
        // hides all but a crescent below.
        using var lipPath = Circle(cx, cy + lip, r);
        Fill(c, lipPath, Darken(color, 0.55f));
        using var facePath = Circle(cx, cy, r);
        using (var p = FillPaint(color))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
                [Lighten(color, 0.35f), color, Darken(color, 0.15f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(facePath, p);
        }
        c.Save();
        c.ClipPath(facePath, SKClipOperation.Intersect, true);
        Glow(c, cx - r * 0.35f, cy - r * 0.4f, r * 0.9f, WithAlpha(SKColors.White, 0.45f));
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.28f)))
            c.DrawOval(new SKRect(cx - r * 0.72f, cy - r * 0.92f, cx + r * 0.72f, cy - r * 0.02f), gloss);
        c.Restore();
        // Outlining the merged shape gives one line around face and lip, with no arc crossing the
        // button.
        using var union = Union(lipPath, facePath);
        Stroke(c, union, Outline(color), MathF.Max(3f, r * 0.04f));
        // Angles run clockwise from three o'clock, so 20 to 160 degrees follows the lower edge of
        // the face, where it meets the lip.
        using (var seam = StrokePaint(WithAlpha(Outline(color), 0.5f), MathF.Max(1.5f, r * 0.015f)))
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 20, 140, false, seam);
    }

    private static void RoundButton(SKCanvas c, int size, SKColor color)
    {
        // The disc sits slightly up and to the left to leave room for the lip and shadow. For size
        // 100 the centre is 48, 45 and r is 42, so the lip ends near y = 91.
        float cx = size / 2f - 2, r = size * 0.42f, cy = size / 2f - 5;
        // The 0.09 offset repeats the lip depth in RaisedDisc, so the shadow is cast from the lip.
        // The two must change together.
        using var shadow = Circle(cx, cy + r * 0.09f, r);
        SoftShadow(c, shadow, 0.2f);
        RaisedDisc(c, cx, cy, r, color);
        ShineDot(c, cx - r * 0.55f, cy - r * 0.55f, r * 0.1f);
    }
}
