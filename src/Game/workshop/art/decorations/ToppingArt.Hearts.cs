/*
 * Draws the heart-shaped toppings onto a SkiaSharp canvas, one style for each kind number.
 * DrawHeart is the way in: it turns the number into a call to one drawing method and hands over
 * that style's colours. Each method builds its outline path, lays a shadow under it, paints the
 * body, then adds pattern, edge and glints, so the order of calls decides what covers what. The
 * styles share one set of centre and width constants and keep nothing between calls. Where a style
 * clips or transforms the canvas, its Restore must run before the parts meant to lie outside that
 * clip.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ToppingArt
{
    /// <summary>
    /// Body, face, seams and sparkles are placed from these, so a change here moves them together.
    /// The fixed offsets added to the centre, such as a shine dot's -38 and -34, do not scale with
    /// the width.
    /// </summary>
    private const float HeartCx = 78f, HeartCy = 80f, HeartWide = 122f;

    /// <summary>
    /// Kinds 0 to 10 each have a look of their own. Any other number, negative ones included, falls
    /// to the puffy heart, so an unknown kind still draws a topping instead of throwing.
    /// </summary>
    private static void DrawHeart(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0: PlainHeart(c, Hex(0xF2394F)); break;
            case 1: StripedHeart(c, Hex(0xFF6FB5)); break;
            case 2: DottedHeart(c, Hex(0x72D24E)); break;
            case 3: FaceHeart(c, Hex(0xFF8A66)); break;
            case 4: WingedHeart(c, Hex(0xB38BFF)); break;
            case 5: GlitterHeart(c); break;
            case 6: DoubleHeart(c, Hex(0x1FBBA8), Hex(0x9EEBCF)); break;
            case 7: BowHeart(c, Hex(0xFFDD4F)); break;
            case 8: HollowHeart(c, Hex(0x7E49DC)); break;
            case 9: GemHeart(c, Hex(0xD84ADF)); break;
            case 10: LollipopHeart(c, Hex(0xFF9430)); break;
            default: PuffyHeart(c, Hex(0xA4D6FF)); break;
        }
    }

    /// <summary>
    /// Builds a new path on each call, which the caller has to dispose. BowHeart's 0.96 and 6 give
    /// a width of 117.12 centred at y 86.
    /// </summary>
    private static SKPath MainHeart(float shrink = 1f, float dy = 0f) => Heart(HeartCx, HeartCy + dy, HeartWide * shrink);

    private static void PlainHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        GlossyFill(c, heart, color, 5f, shine: true);
    }

    private static void StripedHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        // Stripes lays down both colours, so no GlossyFill is needed first. Shade follows it so
        // that light and edge lie over the pattern.
        Stripes(c, heart, color, Lighten(color, 0.85f), 13f, 35f);
        Shade(c, heart, color, 5f, shine: true);
    }

    private static void DottedHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        // The 0 stands where other hearts pass 5. That 5 goes to Shade after the dots instead, so
        // dots near the rim cannot cover the edge.
        GlossyFill(c, heart, color, 0f);
        Dots(c, heart, 27f, 6.5f, WithAlpha(SKColors.White, 0.95f), 4f, 6f);
        Shade(c, heart, color, 5f, shine: true, strength: 0.5f);
    }

    private static void FaceHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        GlossyFill(c, heart, color, 5f);
        Face(c, HeartCx + 2f, HeartCy + 6f, 74f, Darken(Ink, 0.1f));
        ShineDot(c, HeartCx - 38f, HeartCy - 34f, 8f);
    }

    private static void WingedHeart(SKCanvas c, SKColor color)
    {
        // A width of 94 instead of 122 leaves room for a wing on either side.
        const float wide = 94f, cy = HeartCy + 6f;
        using var heart = Heart(HeartCx, cy, wide);
        using var wings = Union(Wing(HeartCx, cy, -1f), Wing(HeartCx, cy, 1f));
        using var all = Union(wings, heart);
        // Wings and heart cast their shadow as one joined shape, so the overlap between them is
        // not shadowed twice.
        ToppingShadow(c, all, HeartWide);
        var wingColor = Hex(0xFFFDFB);
        GlossyFill(c, wings, wingColor, 4.5f, outlineColor: WhiteOutline, highlight: 0.3f);
        // Feather lines, so the wings read as wings and not as clouds.
        using (var feather = StrokePaint(WithAlpha(WhiteOutline, 0.55f), 2.5f))
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < 2; i++)
                {
                    // side mirrors the lines about the centre. On the right, the first runs from
                    // (120, 66) to (140, 60) and the second, shorter and flatter, from (120, 79)
                    // to (136, 75).
                    float x0 = HeartCx + side * 42f, y0 = cy - 20f + i * 13f;
                    c.DrawLine(x0, y0, x0 + side * (20f - i * 4f), y0 - 6f + i * 2f, feather);
                }
        // The heart goes on after wings and feather lines so that it hides the wings' inner ends.
        GlossyFill(c, heart, color, 4.5f, shine: true);
    }

    /// <summary>
    /// side is -1 for left and 1 for right. It flips both the offsets and the tilts, so the two
    /// wings stay mirror images; the caller owns the returned path.
    /// </summary>
    private static SKPath Wing(float cx, float cy, float side)
    {
        // Three rounded feathers fanning out and up, joined into one wing.
        var feathers = new[]
        {
            RotatedOval(cx + side * 50f, cy - 28f, 22f, 12f, side * -30f),
            RotatedOval(cx + side * 49f, cy - 13f, 19f, 10.5f, side * -14f),
            RotatedOval(cx + side * 44f, cy + 0f, 15f, 9f, side * 4f),
        };
        // The union must be finished before the loop below disposes the feathers it is made from.
        var wing = Union(Combine(feathers));
        foreach (var p in feathers) p.Dispose();
        return wing;
    }

    private static void GlitterHeart(SKCanvas c)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        var b = heart.Bounds;
        c.Save();
        c.ClipPath(heart, SKClipOperation.Intersect, true);
        using (var p = FillPaint(Gold))
        {
            // GoldMetal has seven colours and needs exactly seven positions here; SkiaSharp
            // rejects a gradient whose two arrays differ in length.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom), GoldMetal,
                [0f, 0.22f, 0.44f, 0.56f, 0.7f, 0.84f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(b, p);
        }
        // Glitter: a crowd of tiny specks in light and deep gold with a few white flashes.
        var rnd = new Random(17);
        using var bright = FillPaint(Hex(0xFFF6C4));
        using var deep = FillPaint(WithAlpha(Hex(0xA8660A), 0.75f));
        using var white = FillPaint(SKColors.White);
        for (int i = 0; i < 130; i++)
        {
            // Specks are scattered over the whole bounding box and the clip drops those outside
            // the heart. The fixed seed repeats the same pattern on each draw, as long as the
            // number and order of NextDouble calls stay the same.
            float x = b.Left + (float)rnd.NextDouble() * b.Width, y = b.Top + (float)rnd.NextDouble() * b.Height;
            float r = 1.4f + (float)rnd.NextDouble() * 2.2f;
            // The test for 3 wins over the test for 7, so speck 21 is deep and speck 7 is white.
            // Of the 130, 44 are deep, 12 white and 74 bright.
            c.DrawCircle(x, y, r, i % 3 == 0 ? deep : i % 7 == 0 ? white : bright);
        }
        c.Restore();
        Shade(c, heart, Gold, 0f, strength: 0.7f);
        // The rim is stroked after Restore; inside the clip its outer half would be cut away.
        using (var rim = StrokePaint(Darken(Hex(0xA8660A), 0.3f), 5f)) c.DrawPath(heart, rim);
        Sparkle(c, HeartCx - 30f, HeartCy - 26f, 17f, WithAlpha(SKColors.White, 0.95f));
        Sparkle(c, HeartCx + 28f, HeartCy + 12f, 11f, WithAlpha(SKColors.White, 0.95f));
        Sparkle(c, HeartCx + 34f, HeartCy - 30f, 8f, WithAlpha(SKColors.White, 0.95f));
    }

    private static void DoubleHeart(SKCanvas c, SKColor back, SKColor front)
    {
        using var big = RotatedHeart(HeartCx - 14f, HeartCy - 10f, 98f, -14f);
        using var small = RotatedHeart(HeartCx + 26f, HeartCy + 22f, 74f, 16f);
        using var both = Union(big, small);
        ToppingShadow(c, both, HeartWide);
        GlossyFill(c, big, back, 5f, shine: true);
        // This shadow sits between the two fills so that the front heart darkens the back one.
        // Drawn any earlier, the back heart's fill would cover it.
        DropShadow(c, small, 6f, 2f, 3f, 0.25f);
        GlossyFill(c, small, front, 5f, shine: true);
    }

    private static void BowHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart(0.96f, 6f);
        ToppingShadow(c, heart, HeartWide);
        GlossyFill(c, heart, color, 5f, shine: false);
        ShineDot(c, HeartCx - 12f, HeartCy - 4f, 6f, 0.8f);
        // A little raspberry bow tied on the left lobe.
        c.Save();
        // Canvas transforms reach the points in reverse order: the knot is first moved to the
        // origin, then scaled to 0.36, turned by -20 degrees and set down at (54, 52). The bow
        // therefore turns and shrinks about its knot.
        c.Translate(HeartCx - 24f, HeartCy - 28f);
        c.RotateDegrees(-20f);
        c.Scale(0.36f);
        c.Translate(-BowKnotX, -BowKnotY);
        DrawBowLook(c, new BowLook(Hex(0xEE3D77), BowPattern.Plain), shadow: true);
        c.Restore();
    }

    private static void HollowHeart(SKCanvas c, SKColor color)
    {
        using var outer = MainHeart();
        using var inner = Heart(HeartCx, HeartCy + 4f, HeartWide * 0.56f);
        // Op gives null when the path operation fails; the fallback is then a solid heart.
        using var ring = outer.Op(inner, SKPathOp.Difference) ?? MainHeart();
        ToppingShadow(c, ring, HeartWide);
        GlossyFill(c, ring, color, 5f, shine: true);
        using var innerLine = StrokePaint(Lighten(color, 0.55f), 2.5f);
        // At 0.78 of the width the dashed line runs between the outer edge and the hole, which is
        // 0.56 wide.
        using var inset = Heart(HeartCx, HeartCy + 1f, HeartWide * 0.78f);
        using var dash = SKPathEffect.CreateDash([2f, 9f], 0f);
        innerLine.PathEffect = dash;
        c.DrawPath(inset, innerLine);
    }

    private static void GemHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        var b = heart.Bounds;
        var center = new SKPoint(HeartCx - 4f, HeartCy - 6f);
        c.Save();
        c.ClipPath(heart, SKClipOperation.Intersect, true);
        // A plain coat goes under the facets, so fine seams between neighbouring wedges show the
        // gem's colour and not what lies behind.
        using (var p = FillPaint(color)) c.DrawRect(b, p);
        // Facets: a fan of wedges round the table, lit one side, shaded the other.
        const int wedges = 14;
        for (int i = 0; i < wedges; i++)
        {
            // Each wedge spans 360 / 14, about 25.7 degrees, and its end angle is the next one's
            // start, so the fan closes without gaps. The -0.3 turns the whole fan.
            float a0 = i * MathF.Tau / wedges - 0.3f, a1 = (i + 1) * MathF.Tau / wedges - 0.3f;
            float mid = (a0 + a1) * 0.5f;
            float lit = 0.5f - 0.5f * MathF.Cos(mid - (MathF.PI * 1.25f)); // 1 toward the upper left
            var shade = lit > 0.5f ? Lighten(color, (lit - 0.5f) * 0.9f) : Darken(color, (0.5f - lit) * 1.1f);
            // Odd wedges are blended with the plain colour, so neighbours of similar brightness
            // still show an edge.
            if (i % 2 == 1) shade = Mix(shade, color, 0.35f);
            using var wedge = Build(w =>
            {
                w.MoveTo(center);
                // The 120 reaches well past the outline on purpose; the clip trims the wedges to
                // the heart.
                w.LineTo(center.X + MathF.Cos(a0) * 120f, center.Y + MathF.Sin(a0) * 120f);
                w.LineTo(center.X + MathF.Cos(a1) * 120f, center.Y + MathF.Sin(a1) * 120f);
                w.Close();
            });
            Fill(c, wedge, shade);
        }
        c.Restore();
        // The table covers the point where the wedges meet, so it has to come after them.
        using var table = Heart(center.X + 2f, center.Y + 4f, HeartWide * 0.46f);
        FillGradient(c, table, new SKPoint(table.Bounds.Left, table.Bounds.Top), new SKPoint(table.Bounds.Right, table.Bounds.Bottom),
            [Lighten(color, 0.6f), Lighten(color, 0.25f), color]);
        Stroke(c, table, WithAlpha(Lighten(color, 0.7f), 0.9f), 2.5f);
        Stroke(c, heart, Outline(color), 5f);
        Sparkle(c, HeartCx - 30f, HeartCy - 28f, 16f, WithAlpha(SKColors.White, 0.95f));
        Sparkle(c, HeartCx + 30f, HeartCy + 18f, 9f, WithAlpha(SKColors.White, 0.8f));
    }

    private static void LollipopHeart(SKCanvas c, SKColor color)
    {
        const float cy = HeartCy - 20f, wide = 104f;
        // The stick starts at y 90, inside the heart, and ends at y 142. The heart is filled later
        // and hides the top of it.
        using var stick = RoundRect(HeartCx - 6f, cy + 30f, 12f, 52f, 6f);
        using var heart = Heart(HeartCx, cy, wide);
        using var all = Union(stick, heart);
        ToppingShadow(c, all, HeartWide);
        GlossyFill(c, stick, Hex(0xFFF4EA), 3.5f, outlineColor: Hex(0xD9B9A4));
        Fill(c, heart, color);
        // The candy's swirl: a white spiral wound from the middle.
        c.Save();
        c.ClipPath(heart, SKClipOperation.Intersect, true);
        using (var swirl = Build(s =>
        {
            const int steps = 90;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                float a = t * MathF.Tau * 2.6f;
                float rad = 4f + t * 62f;
                // The spiral makes 2.6 turns while its radius grows from 4 to 66, about 24 per
                // turn, which leaves colour between the 8 wide strokes. The 0.92 flattens it
                // slightly.
                float x = HeartCx + MathF.Cos(a) * rad, y = cy + 4f + MathF.Sin(a) * rad * 0.92f;
                if (i == 0) s.MoveTo(x, y); else s.LineTo(x, y);
            }
        }))
            Stroke(c, swirl, WithAlpha(Lighten(color, 0.9f), 0.95f), 8f);
        c.Restore();
        // Shade waits until the swirl is down and the clip is gone, so the edge is neither painted
        // over nor cut.
        Shade(c, heart, color, 5f, shine: true);
    }

    private static void PuffyHeart(SKCanvas c, SKColor color)
    {
        using var heart = MainHeart();
        ToppingShadow(c, heart, HeartWide);
        GlossyFill(c, heart, color, 5f, highlight: 1.5f);
        InnerShadow(c, heart, 6f, 0.12f);
        // Stitches round the edge, like a stuffed cushion heart.
        using var seam = Heart(HeartCx, HeartCy + 3f, HeartWide * 0.8f);
        // The seam heart is 0.8 of the full width and 3 lower, which keeps the stitches inside the
        // edge; equal dashes and gaps of 7 make them.
        using var stitch = StrokePaint(WithAlpha(SKColors.White, 0.95f), 3.5f);
        using var dash = SKPathEffect.CreateDash([7f, 7f], 0f);
        stitch.PathEffect = dash;
        c.DrawPath(seam, stitch);
        Glow(c, HeartCx - 26f, HeartCy - 22f, 26f, WithAlpha(SKColors.White, 0.75f));
        ShineDot(c, HeartCx - 34f, HeartCy - 30f, 8f);
    }
}
