/*
 * Draws the gift bows of the toppings from one hand-placed left half that is mirrored for the
 * right. DrawBow picks a look by index and DrawBowLook builds the outlines, lays one shadow under
 * the whole bow, then paints tails, loops and knot from back to front. Ribbon paints a tail or a
 * loop in layers, and PaintRibbonFill supplies the pattern underneath, for the knot as well. The
 * path coordinates are fixed numbers set around the knot point, so moving BowKnotX or BowKnotY
 * alone would pull the knot away from the loops.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ToppingArt
{
    /// <summary>Where the knot sits in a bow sprite: the point the bag's neck lines up with.</summary>
    public const float BowKnotX = 150f, BowKnotY = 86f;

    private enum BowPattern { Plain, Gold, Dots, Rainbow }

    /// <summary>
    /// Color feeds the fill, shade and outline of plain and dotted bows. Gold and rainbow bows take
    /// their gradient or bands from shared palettes and their outline from other colours, so
    /// changing Color there alters much less.
    /// </summary>
    private readonly record struct BowLook(SKColor Color, BowPattern Pattern);

    /// <summary>
    /// The position in this array is the bow index, so reordering the entries changes which bow an
    /// index shows. Valid indexes are 0 to 7; any other throws.
    /// </summary>
    private static readonly BowLook[] Bows =
    [
        new(Hex(0xFF9ACB), BowPattern.Plain),
        new(Hex(0xEE3A4E), BowPattern.Plain),
        new(Hex(0x4F8DF5), BowPattern.Plain),
        new(Hex(0x9A60EA), BowPattern.Plain),
        new(Hex(0xF2B631), BowPattern.Gold),
        new(Hex(0x5FD9AE), BowPattern.Plain),
        new(Hex(0xF2508F), BowPattern.Dots),
        new(Hex(0xB07BE8), BowPattern.Rainbow),
    ];

    private static void DrawBow(SKCanvas c, int index) => DrawBowLook(c, Bows[index], shadow: true);

    /// <summary>One side of the bow (side −1 left, +1 right), drawn for the left and mirrored.</summary>
    private static SKPath Mirrored(SKPath left, float side)
    {
        // The right side is the left one flipped about x = 150, so x becomes 300 - x: the loop's
        // inner end at 146 lands on 154. The path passed in is changed and handed back rather than
        // copied, so the caller disposes just the one it receives.
        if (side < 0) return left;
        left.Transform(SKMatrix.CreateScale(-1f, 1f, BowKnotX, 0f));
        return left;
    }

    /// <summary>
    /// The loop starts and ends at x = 146, short of the centre line, which leaves a gap of 8
    /// between the two loops. The knot, spanning x 128 to 172 and y 61 to 111, is painted later and
    /// hides it.
    /// </summary>
    private static SKPath LoopPath(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(146, 80);
        b.CubicTo(118, 44, 52, 10, 32, 44);
        b.CubicTo(18, 70, 28, 124, 66, 134);
        b.CubicTo(98, 140, 126, 114, 146, 96);
        b.Close();
    }), side);

    /// <summary>The far inside of the loop, seen through its opening: a darker fold near the tip.</summary>
    private static SKPath LoopFold(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(36, 46);
        b.CubicTo(20, 76, 30, 120, 70, 132);
        b.CubicTo(62, 108, 60, 74, 36, 46);
        b.Close();
    }), side);

    /// <summary>The edge where the ribbon turns back into the loop, catching the light.</summary>
    private static SKPath LoopFoldEdge(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(38, 50);
        b.CubicTo(60, 76, 62, 108, 70, 130);
    }), side);

    /// <summary>Soft gathers running out from the knot, where the satin is pinched.</summary>
    private static SKPath LoopGathers(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(136, 90);
        b.QuadTo(112, 92, 88, 106);
        b.MoveTo(138, 80);
        b.QuadTo(116, 70, 96, 72);
    }), side);

    private static SKPath LoopSheen(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(128, 74);
        b.CubicTo(106, 50, 66, 30, 48, 50);
    }), side);

    /// <summary>
    /// The top corners, at y 96 and 104, lie behind the knot, whose lower edge is at 111. The point
    /// at (100, 174) between the two lower corners cuts the notch in the ribbon's end.
    /// </summary>
    private static SKPath TailPath(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(136, 96);
        b.CubicTo(124, 124, 98, 144, 80, 182);
        b.LineTo(100, 174);
        b.LineTo(112, 194);
        b.CubicTo(124, 158, 146, 134, 160, 104);
        b.Close();
    }), side);

    private static SKPath TailSheen(float side) => Mirrored(Build(b =>
    {
        b.MoveTo(140, 110);
        b.CubicTo(128, 134, 110, 152, 100, 170);
    }), side);

    private static SKPath KnotPath() => RoundRect(BowKnotX - 22f, BowKnotY - 25f, 44f, 50f, 16f);

    private static void DrawBowLook(SKCanvas c, BowLook look, bool shadow)
    {
        var knotPoint = new SKPoint(BowKnotX, BowKnotY);
        using var loopL = LoopPath(-1);
        using var loopR = LoopPath(1);
        using var tailL = TailPath(-1);
        using var tailR = TailPath(1);
        using var knot = KnotPath();
        if (shadow)
        {
            // The five parts are merged before the shadow is cast, so the bow throws a single
            // shadow. A shadow for each part would darken the places where they overlap.
            using var all = Union(Combine([loopL, loopR, tailL, tailR, knot]));
            DropShadow(c, all, 12f, 4f, 7f, 0.24f);
        }

        // Tails come first so that the loops, and then the knot, cover their upper ends. The
        // tuples only borrow the paths, which the using declarations above still own.
        foreach (var (tail, side) in new[] { (tailL, -1f), (tailR, 1f) })
        {
            using var sheen = TailSheen(side);
            // Tails pass no fold, edge or gathers, and Ribbon skips those layers on null. The far
            // point is x = 95 on the left and 205 on the right, so the fill gradient runs from the
            // knot down to the tail's end.
            Ribbon(c, tail, look, knotPoint, new SKPoint(BowKnotX + side * 55f, 190f), sheen, null, null, null);
        }
        foreach (var (loop, side) in new[] { (loopL, -1f), (loopR, 1f) })
        {
            using var sheen = LoopSheen(side);
            using var fold = LoopFold(side);
            using var edge = LoopFoldEdge(side);
            using var gathers = LoopGathers(side);
            Ribbon(c, loop, look, knotPoint, new SKPoint(BowKnotX + side * 125f, 70f), sheen, fold, edge, gathers);
        }

        // The knot: a plump wrap with two soft creases where the ribbon pinches.
        PaintRibbonFill(c, knot, look, new SKPoint(BowKnotX, BowKnotY - 25f), new SKPoint(BowKnotX, BowKnotY + 25f), knotFill: true);
        Shade(c, knot, look.Color, 0f, strength: 0.7f);
        using (var crease = StrokePaint(WithAlpha(Darken(look.Color, 0.6f), 0.45f), 2.5f))
        {
            // The creases lean towards each other: 20 apart at the top (x 140 and 160) and 14 at
            // the bottom (143 and 157).
            c.DrawLine(BowKnotX - 10f, BowKnotY - 18f, BowKnotX - 7f, BowKnotY + 18f, crease);
            c.DrawLine(BowKnotX + 10f, BowKnotY - 18f, BowKnotX + 7f, BowKnotY + 18f, crease);
        }
        Stroke(c, knot, RibbonOutline(look), 5f);
        ShineDot(c, BowKnotX - 10f, BowKnotY - 14f, 4.5f);
    }

    private static SKColor RibbonOutline(BowLook look) => look.Pattern switch
    {
        BowPattern.Gold => Darken(Hex(0xA8660A), 0.35f),
        BowPattern.Rainbow => Outline(Grape),
        _ => Outline(look.Color),
    };

    /// <summary>A length of satin: its fill, shade toward the knot, the fold, a light stripe along its length and the outline.</summary>
    private static void Ribbon(SKCanvas c, SKPath part, BowLook look, SKPoint knot, SKPoint far, SKPath sheen, SKPath? fold, SKPath? foldEdge, SKPath? gathers)
    {
        // A missing fold is what marks a tail here. Tails are slim and get rainbow bands based on
        // 7, the wide loops on 17; the other patterns ignore the band width.
        PaintRibbonFill(c, part, look, knot, far, knotFill: false, bandWidth: fold is null ? 7f : 17f);
        c.Save();
        c.ClipPath(part, SKClipOperation.Intersect, true);
        var dark = Darken(look.Pattern == BowPattern.Rainbow ? Grape : look.Color, 0.65f);
        using (var p = FillPaint(SKColors.Transparent))
        {
            // Satin gathers into shadow where it is pinched by the knot.
            p.Shader = SKShader.CreateRadialGradient(knot, 70f, [WithAlpha(dark, 0.55f), dark.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRect(part.Bounds, p);
        }
        // Fold, edge, gathers and sheen are drawn while the clip is on, so their blur cannot spill
        // past the ribbon.
        if (fold is not null)
        {
            using var fp = FillPaint(WithAlpha(dark, 0.5f));
            fp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(fold, fp);
        }
        if (foldEdge is not null)
            using (var ep = StrokePaint(WithAlpha(SKColors.White, 0.5f), 3f)) c.DrawPath(foldEdge, ep);
        if (gathers is not null)
            using (var gp = StrokePaint(WithAlpha(dark, 0.3f), 3.5f))
            {
                gp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
                c.DrawPath(gathers, gp);
            }
        using (var glow = StrokePaint(WithAlpha(SKColors.White, 0.4f), 14f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawPath(sheen, glow);
        }
        using (var line = StrokePaint(WithAlpha(SKColors.White, 0.8f), 4.5f)) c.DrawPath(sheen, line);
        // The clip must end before the outline is stroked, or the outer half of its width of 5
        // would be cut away.
        c.Restore();
        Shade(c, part, look.Pattern == BowPattern.Rainbow ? Lilac : look.Color, 0f, strength: 0.45f);
        Stroke(c, part, RibbonOutline(look), 5f);
    }

    /// <summary>
    /// Fills the path by clipping to it and painting its bounding box. The points from and to steer
    /// the gradient of the gold, plain and dotted looks only, and knotFill matters only to the
    /// rainbow.
    /// </summary>
    private static void PaintRibbonFill(SKCanvas c, SKPath part, BowLook look, SKPoint from, SKPoint to, bool knotFill, float bandWidth = 10f)
    {
        var b = part.Bounds;
        c.Save();
        c.ClipPath(part, SKClipOperation.Intersect, true);
        switch (look.Pattern)
        {
            case BowPattern.Gold:
                using (var p = FillPaint(look.Color))
                {
                    // The seven positions must match the number of colours in GoldMetal, because
                    // Skia's gradient needs one position per colour.
                    p.Shader = SKShader.CreateLinearGradient(from, to, GoldMetal, [0f, 0.2f, 0.4f, 0.55f, 0.7f, 0.85f, 1f], SKShaderTileMode.Clamp);
                    c.DrawRect(b, p);
                }
                break;
            case BowPattern.Rainbow:
                if (knotFill)
                {
                    using var p = FillPaint(look.Color);
                    p.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Left, b.Bottom), RainbowBands, SKShaderTileMode.Clamp);
                    c.DrawRect(b, p);
                }
                else
                {
                    // Bands that follow the ribbon's edge: the outer colour is stroked last and narrowest.
                    using (var p = FillPaint(RainbowBands[^1])) c.DrawRect(b, p);
                    // Strokes are centred on the edge and the clip removes the outer half. With a
                    // band width of 17, colour 0 is 21 wide and shows 10.5 inside, while colour 1
                    // is 38 wide and reaches 19, so 8.5 of it stays visible. Painting the narrow
                    // strokes first would bury them under the wider ones. The last colour fills
                    // what remains in the middle.
                    for (int i = RainbowBands.Length - 2; i >= 0; i--)
                    {
                        using var band = StrokePaint(RainbowBands[i], (i + 1) * bandWidth + 4f);
                        c.DrawPath(part, band);
                    }
                }
                break;
            default:
                using (var p = FillPaint(look.Color))
                {
                    p.Shader = SKShader.CreateLinearGradient(from, to,
                        [Darken(look.Color, 0.2f), look.Color, Lighten(look.Color, 0.22f), Darken(look.Color, 0.12f)],
                        [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp);
                    c.DrawRect(b, p);
                }
                if (look.Pattern == BowPattern.Dots) Dots(c, part, 26f, 6f, WithAlpha(SKColors.White, 0.95f), 3f, 2f);
                break;
        }
        c.Restore();
    }
}
