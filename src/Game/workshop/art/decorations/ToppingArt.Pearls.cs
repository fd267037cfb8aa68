/*
 * Draws the sugar pearl toppings, each picked by its index in a table that pairs a colour with a
 * kind. DrawPearl sends the shaped kinds, such as heart, star or crystal, straight to a method of
 * their own and returns. The remaining kinds are balls that share one path: shadow, clip to the
 * circle, body and pattern, end of clip, outline, glint. The helpers that light a ball or scatter
 * sugar and glitter do not clip, so they rely on the caller having done it. Scattered details take
 * their places from seeded dice, so the order of the draws is part of the look.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ToppingArt
{
    /// <summary>What a sugar topping is: each of the sixteen is a different sweet, not only a different colour.</summary>
    private enum PearlKind
    {
        /// <summary>
        /// DrawPearl chooses by these names, not by their numeric values. A new kind with no case
        /// of its own is drawn as a plain pastel ball.
        /// </summary>
        Glossy, Heart, Sprinkles, GoldStar, TwoTone, Striped, Nonpareils, Swirl,
        Frosted, Silver, Flower, Meringue, Crystal, Ring, Dotted, RainbowGlitter,
    }

    /// <summary>
    /// Color is the base that tints and outlines are worked out from. Silver ignores it and
    /// GoldStar uses its metal table instead.
    /// </summary>
    private readonly record struct PearlLook(SKColor Color, PearlKind Kind);

    /// <summary>
    /// MetalBall, MetalShape and GlitterHeart depend on this layout: seven entries to match seven
    /// gradient positions, the light tone for the rim first, and the darkest at index 3 for
    /// outlines. SilverMetal follows the same layout.
    /// </summary>
    private static readonly SKColor[] GoldMetal =
        [Hex(0xFFF7CF), Hex(0xFFD84E), Hex(0xD99A17), Hex(0xA8660A), Hex(0xF2B631), Hex(0xFFE58A), Hex(0xB87810)];

    private static readonly SKColor[] SilverMetal =
        [Hex(0xFFFFFF), Hex(0xE0E6F0), Hex(0xAAB4C6), Hex(0x7D879C), Hex(0xC9D1DF), Hex(0xF2F5FA), Hex(0x8C96AA)];

    /// <summary>
    /// The six bands are evenly spread by the rainbow ball, which adds the first one again at the
    /// end.
    /// </summary>
    private static readonly SKColor[] RainbowBands =
        [Hex(0xFF6B8A), Hex(0xFFA552), Hex(0xFFE15C), Hex(0x7EDC7A), Hex(0x5FB8FF), Hex(0xA77BF2)];

    // Round the colour wheel from red to pink, so the strip still reads as a rainbow, while the
    // kind changes at every step: neighbours differ in shape and finish as well as in hue.
    private static readonly PearlLook[] Pearls =
    [
        new(Hex(0xF23F55), PearlKind.Glossy),
        new(Hex(0xFFB08A), PearlKind.Heart),
        new(Hex(0xFF8A1F), PearlKind.Sprinkles),
        new(Hex(0xF2B631), PearlKind.GoldStar),
        new(Hex(0xFFEC80), PearlKind.TwoTone),
        new(Hex(0x8FDB4A), PearlKind.Striped),
        new(Hex(0xA6F0D2), PearlKind.Nonpareils),
        new(Hex(0x1DB8A6), PearlKind.Swirl),
        new(Hex(0xA8DCFF), PearlKind.Frosted),
        new(Hex(0xB9C2D2), PearlKind.Silver),
        new(Hex(0x4C7CF2), PearlKind.Flower),
        new(Hex(0xC9B4FF), PearlKind.Meringue),
        new(Hex(0x9650E6), PearlKind.Crystal),
        new(Hex(0xDE52DC), PearlKind.Ring),
        new(Hex(0xFF5FB0), PearlKind.Dotted),
        new(Hex(0xB07BE8), PearlKind.RainbowGlitter),
    ];

    /// <summary>
    /// One centre and radius serve all kinds, so a ball covers x 16 to 116 and y 14 to 114 before
    /// its outline and shadow.
    /// </summary>
    private const float PearlX = 66f, PearlY = 64f, PearlR = 50f;

    /// <summary>
    /// The index is a row of Pearls, so moving rows changes what a given index draws. Only 0 to 15
    /// are valid; other values throw at the lookup, with no fallback look.
    /// </summary>
    private static void DrawPearl(SKCanvas c, int index)
    {
        var look = Pearls[index];
        const float cx = PearlX, cy = PearlY, r = PearlR;
        switch (look.Kind)
        {
            case PearlKind.Heart:
                // ShapedSweet disposes the path it is given, and so does MetalShape below, which
                // is why the new path is passed in without a using.
                ShapedSweet(c, Heart(cx, cy + 2, r * 2.05f), look.Color, pastel: true);
                return;
            case PearlKind.GoldStar:
                MetalShape(c, Star(cx, cy + 3, r * 1.05f, r * 0.5f, 5, -90f, 0.14f), GoldMetal);
                return;
            case PearlKind.Flower:
                FlowerSweet(c, cx, cy, r, look.Color);
                return;
            case PearlKind.Sprinkles:
                Sprinkles(c, cx, cy, r, look.Color);
                return;
            case PearlKind.Nonpareils:
                Nonpareils(c, cx, cy, r, look.Color);
                return;
            case PearlKind.Meringue:
                Meringue(c, cx, cy, r, look.Color);
                return;
            case PearlKind.Crystal:
                Crystal(c, cx, cy, r, look.Color);
                return;
            case PearlKind.Ring:
                GummyRing(c, cx, cy, r, look.Color);
                return;
        }

        using var ball = Circle(cx, cy, r);
        // The shadow comes before the clip, since it has to fall outside the ball.
        DropShadow(c, ball, 11f, 4f, 7f, 0.24f);
        // These three kinds do not show look.Color as their main surface tone, or show it too pale
        // for an edge, so they name their own outline base. The rest derive it from the look.
        SKColor outline = look.Kind switch
        {
            PearlKind.Silver => Darken(SilverMetal[3], 0.4f),
            PearlKind.RainbowGlitter => Outline(Grape),
            PearlKind.TwoTone => Outline(Hex(0xF2C94C)),
            _ => Outline(look.Color),
        };

        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        switch (look.Kind)
        {
            case PearlKind.Silver:
                MetalBall(c, cx, cy, r, SilverMetal);
                break;
            case PearlKind.RainbowGlitter:
                using (var p = FillPaint(look.Color))
                {
                    // Bands curve round the ball, so paint them as rings centred off to the lower left.
                    var colors = RainbowBands.Concat([RainbowBands[0]]).ToArray();
                    // The ring centre is (6, 129) and the radius 145. The ball's points lie about
                    // 38 to 138 from there, so it shows roughly the stretch from 0.27 to 0.96 of
                    // the gradient. With no positions given, the seven colours are spaced evenly.
                    p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 1.2f, cy + r * 1.3f), r * 2.9f, colors, SKShaderTileMode.Clamp);
                    c.DrawCircle(cx, cy, r, p);
                }
                Glitter(c, cx, cy, r, 60, 7);
                BallLight(c, cx, cy, r, Darken(look.Color, 0.4f), 0.8f);
                break;
            case PearlKind.TwoTone:
                // The white body covers the full ball first; the lemon one is then painted over it
                // inside the narrower clip.
                BallBody(c, cx, cy, r, SKColors.White, pastel: true);
                using (var half = Build(b =>
                {
                    // The lemon half meets the white one along a gentle S, like a dipped sweet.
                    b.MoveTo(cx - r * 1.2f, cy + r * 0.05f);
                    // The curve runs from (6, 66.5) to (126, 44), both beyond the ball's sides, so
                    // the ends of the seam are never seen.
                    b.CubicTo(cx - r * 0.4f, cy - r * 0.5f, cx + r * 0.3f, cy + r * 0.2f, cx + r * 1.2f, cy - r * 0.4f);
                    b.LineTo(cx + r * 1.2f, cy + r * 1.2f);
                    b.LineTo(cx - r * 1.2f, cy + r * 1.2f);
                    b.Close();
                }))
                {
                    // The inner Save keeps the ball's clip in force: the half is cut against it,
                    // and the matching Restore drops only the half.
                    c.Save();
                    c.ClipPath(half, SKClipOperation.Intersect, true);
                    BallBody(c, cx, cy, r, look.Color, pastel: false);
                    c.Restore();
                }
                BallLight(c, cx, cy, r, Darken(look.Color, 0.5f), 0.4f);
                break;
            case PearlKind.Striped:
                BallBody(c, cx, cy, r, look.Color, pastel: false);
                using (var band = StrokePaint(WithAlpha(SKColors.White, 0.92f), r * 0.2f))
                {
                    // Stripes bow round the ball, as seen on a sphere.
                    for (int i = -2; i <= 2; i++)
                    {
                        float x = cx + i * r * 0.48f;
                        using var stripe = Build(b =>
                        {
                            b.MoveTo(x - r * 0.5f, cy - r * 1.1f);
                            // Both ends sit 25 left of x and the control point pulls the middle to
                            // the right. The pull shrinks as i grows: the middle moves about 27
                            // from the ends at i = -2, 21 at i = 0 and 15 at i = 2, so the stripes
                            // are not parallel copies.
                            b.QuadTo(x + r * 0.35f - i * r * 0.12f, cy, x - r * 0.5f, cy + r * 1.1f);
                        });
                        c.DrawPath(stripe, band);
                    }
                }
                BallLight(c, cx, cy, r, Darken(look.Color, 0.5f), 0.6f);
                break;
            case PearlKind.Swirl:
                BallBody(c, cx, cy, r, look.Color, pastel: false);
                using (var swirl = StrokePaint(WithAlpha(SKColors.White, 0.95f), r * 0.17f))
                using (var spiral = Build(b =>
                {
                    for (int i = 0; i <= 80; i++)
                    {
                        // Over 2.4 turns the radius grows from 4 to 45. With half the stroke
                        // width, 4.25, added, the spiral ends just inside the radius of 50.
                        float a = i / 80f * MathF.Tau * 2.4f, rr = r * (0.08f + 0.82f * i / 80f);
                        var at = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
                        if (i == 0) b.MoveTo(at); else b.LineTo(at);
                    }
                }))
                    c.DrawPath(spiral, swirl);
                BallLight(c, cx, cy, r, Darken(look.Color, 0.5f), 0.55f);
                break;
            case PearlKind.Frosted:
                BallBody(c, cx, cy, r, look.Color, pastel: true);
                SandingSugar(c, cx, cy, r, look.Color);
                break;
            default:
                // Glossy and Dotted arrive here. Only Glossy gets the stronger contrast; Dotted
                // takes the pastel body and then its spots.
                BallBody(c, cx, cy, r, look.Color, look.Kind != PearlKind.Glossy);
                if (look.Kind == PearlKind.Dotted) BallDots(c, cx, cy, r);
                break;
        }
        // The clip must end before the outline, or the outer half of the 4.5 wide ring would be
        // lost.
        c.Restore();

        using (var ring = StrokePaint(outline, 4.5f)) c.DrawCircle(cx, cy, r, ring);

        // Glints go on last, over the outline and free of the clip, so a sparkle may reach past
        // the ball's edge.
        switch (look.Kind)
        {
            case PearlKind.Silver:
                // Metal has a hard, bright glint rather than a soft glow.
                Sparkle(c, cx - r * 0.42f, cy - r * 0.44f, r * 0.34f, WithAlpha(SKColors.White, 0.95f));
                using (var dot = FillPaint(SKColors.White))
                {
                    c.DrawCircle(cx - r * 0.42f, cy - r * 0.44f, r * 0.09f, dot);
                    c.DrawCircle(cx + r * 0.38f, cy + r * 0.5f, r * 0.06f, dot);
                }
                break;
            case PearlKind.Frosted:
                Glow(c, cx - r * 0.36f, cy - r * 0.4f, r * 0.42f, WithAlpha(SKColors.White, 0.55f));
                break;
            default:
                ShineDot(c, cx - r * 0.46f, cy - r * 0.48f, r * 0.19f);
                break;
        }
    }

    /// <summary>A flat-backed sugar shape with a soft dome: lit body, outline and a shine.</summary>
    private static void ShapedSweet(SKCanvas c, SKPath shape, SKColor color, bool pastel)
    {
        // Takes ownership of shape and disposes it here, also when drawing throws, so callers must
        // not use the path afterwards.
        using (shape)
        {
            DropShadow(c, shape, 11f, 4f, 7f, 0.24f);
            var b = shape.Bounds;
            using (var p = FillPaint(color))
            {
                // The light is centred at 30 percent of the bounds from the left and top. Working
                // from the bounds lets hearts and flowers share the method; pastel gives a paler
                // highlight and a milder dark edge.
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.3f), MathF.Max(b.Width, b.Height) * 0.85f,
                    [Lighten(color, pastel ? 0.55f : 0.4f), color, Darken(color, pastel ? 0.35f : 0.5f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
                c.DrawPath(shape, p);
            }
            Stroke(c, shape, Outline(color), 4.5f);
            ShineDot(c, b.Left + b.Width * 0.26f, b.Top + b.Height * 0.26f, b.Width * 0.09f);
        }
    }

    /// <summary>A shape in polished metal, with the hard glint metal has.</summary>
    private static void MetalShape(SKCanvas c, SKPath shape, SKColor[] metal)
    {
        // Ownership passes in here as well: the path is gone when the method returns.
        using (shape)
        {
            var b = shape.Bounds;
            DropShadow(c, shape, 11f, 4f, 7f, 0.24f);
            c.Save();
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            // The metal is painted as a disc around the middle of the bounds, and the clip cuts it
            // to the shape, so a star gets the same banding as the silver ball.
            MetalBall(c, b.MidX, b.MidY, MathF.Max(b.Width, b.Height) * 0.5f, metal);
            c.Restore();
            Stroke(c, shape, Darken(metal[3], 0.4f), 4.5f);
            Sparkle(c, b.Left + b.Width * 0.36f, b.Top + b.Height * 0.36f, b.Width * 0.16f, SKColors.White);
        }
    }

    private static void FlowerSweet(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        var petals = new List<SKPath>(5);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            // With r = 50 the petals have radius 23 and sit 26 from the centre, starting at the
            // top. Neighbours are about 31 apart and overlap, so their union has one outer
            // outline. The centre itself stays uncovered by 3, which the middle disc of radius 15
            // hides.
            petals.Add(Circle(cx + MathF.Cos(a) * r * 0.52f, cy + MathF.Sin(a) * r * 0.52f, r * 0.46f));
        }
        ShapedSweet(c, Union(petals), color, pastel: false);
        using var middle = Circle(cx, cy, r * 0.3f);
        GlossyFill(c, middle, Hex(0xFFE680), 3f, shine: true);
    }

    /// <summary>A little heap of rod sprinkles in the topping's colour, a few paler ones among them.</summary>
    private static void Sprinkles(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        var dice = new Dice(23);
        var shades = new[] { color, Lighten(color, 0.35f), Darken(color, 0.25f), SKColors.White };
        for (int i = 0; i < 26; i++)
        {
            // The square root spreads the rods evenly by area: a draw of 0.25 gives half the full
            // distance, and the inner half of a disc's radius holds a quarter of its area. The
            // dice calls here and below run in a fixed order; an extra one would shift all later
            // rods.
            float a = dice.Range(0, MathF.Tau), d = r * 0.82f * MathF.Sqrt(dice.Next());
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d * 0.9f;
            // Index 3 is white and is taken at i = 6, 13 and 20; the other rods cycle through the
            // first three shades.
            var tone = shades[i % 7 == 6 ? 3 : i % 3];
            c.Save();
            // Turning the canvas about the rod's own middle lets the pill be built level. The
            // Restore at the end of the pass keeps turns from adding up.
            c.RotateDegrees(dice.Range(0, 180), x, y);
            using var rod = Pill(new SKRect(x - 15, y - 5, x + 15, y + 5));
            DropShadow(c, rod, 4f, 1.5f, 2.5f, 0.25f);
            // White and pale rods keep the topping's outline colour, so the heap reads as one
            // sweet.
            GlossyFill(c, rod, tone, 2.2f, outlineColor: Outline(color));
            c.Restore();
        }
    }

    /// <summary>A mound of tiny round nonpareils.</summary>
    private static void Nonpareils(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        var dice = new Dice(41);
        var balls = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 64; i++)
        {
            // The power 0.75 packs the balls closer to the middle than an even spread would: a
            // draw of 0.25 lands at 0.35 of the distance, where a square root would give 0.5.
            float a = dice.Range(0, MathF.Tau), d = r * 0.84f * MathF.Pow(dice.Next(), 0.75f);
            balls.Add((cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d * 0.92f, dice.Range(6.5f, 9.5f)));
        }
        // Back to front, so the nearer balls overlap.
        balls.Sort((p, q) => p.Y.CompareTo(q.Y));
        var deep = Darken(color, 0.35f);
        for (int i = 0; i < balls.Count; i++)
        {
            var (x, y, br) = balls[i];
            // i counts in sorted order, so the tones alternate from back to front. Every sixth
            // ball is white, the other even ones are darker and the odd ones plain.
            var tone = i % 6 == 0 ? SKColors.White : i % 2 == 0 ? Darken(color, 0.2f) : color;
            using var ball = Circle(x, y, br);
            DropShadow(c, ball, 3f, 1f, 2f, 0.25f);
            GlossyFill(c, ball, tone, 1.8f, outlineColor: Outline(deep));
            using var dot = FillPaint(WithAlpha(SKColors.White, 0.9f));
            c.DrawCircle(x - br * 0.35f, y - br * 0.4f, br * 0.22f, dot);
        }
    }

    /// <summary>A meringue kiss: a swirled drop with a curled tip.</summary>
    private static void Meringue(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var drop = Build(b =>
        {
            // The outline starts at the tip, goes down the right side, across the rounded base and
            // back up the left side to the same point.
            b.MoveTo(cx + r * 0.08f, cy - r * 1.02f);
            b.CubicTo(cx + r * 0.2f, cy - r * 0.55f, cx + r * 1.05f, cy - r * 0.1f, cx + r * 0.98f, cy + r * 0.5f);
            b.CubicTo(cx + r * 0.92f, cy + r * 0.92f, cx - r * 0.92f, cy + r * 0.92f, cx - r * 0.98f, cy + r * 0.5f);
            b.CubicTo(cx - r * 1.05f, cy - r * 0.1f, cx - r * 0.3f, cy - r * 0.5f, cx + r * 0.08f, cy - r * 1.02f);
            b.Close();
        });
        DropShadow(c, drop, 11f, 4f, 7f, 0.24f);
        // The 0 leaves the edge to the Stroke further down, which has to come after the ridges so
        // that they do not run over it.
        GlossyFill(c, drop, color, 0f);
        c.Save();
        c.ClipPath(drop, SKClipOperation.Intersect, true);
        // The piped ridges wind up the drop.
        using (var ridge = StrokePaint(WithAlpha(Darken(color, 0.45f), 0.55f), 3.5f))
        using (var lit = StrokePaint(WithAlpha(SKColors.White, 0.75f), 3f))
            for (int i = 0; i < 4; i++)
            {
                // Ridges climb and narrow: the first is at y 95 with half-width 50, the last at y
                // 35 with half-width 20.
                float y = cy + r * (0.62f - i * 0.4f), w = r * (1.0f - i * 0.2f);
                var arc = new SKRect(cx - w, y - r * 0.2f, cx + w, y + r * 0.2f);
                // Angles run clockwise from the right, so 10 to 170 degrees is the lower half of
                // the oval. The lit arc, 200 to 310, takes the upper part and is raised by 4.
                c.DrawArc(arc, 10, 160, false, ridge);
                arc.Offset(0, -4);
                c.DrawArc(arc, 200, 110, false, lit);
            }
        c.Restore();
        Stroke(c, drop, Outline(color), 4.5f);
        ShineDot(c, cx - r * 0.42f, cy - r * 0.05f, r * 0.15f);
    }

    /// <summary>A faceted rock-candy gem: lit facets left and top, shaded ones right and below.</summary>
    private static void Crystal(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        var rim = new SKPoint[6];
        for (int i = 0; i < 6; i++)
        {
            // The first corner points straight up and the rest follow clockwise in steps of 60
            // degrees; the facet loop relies on this order.
            float a = -MathF.PI / 2 + i * MathF.Tau / 6;
            rim[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        using var gem = RoundedPolygon(rim, 6f);
        DropShadow(c, gem, 11f, 4f, 7f, 0.24f);
        Fill(c, gem, color);
        var table = new SKPoint[6];
        // Each table corner lies halfway between the centre and its rim corner, so both arrays
        // share one index and a facet can join i and j in each.
        for (int i = 0; i < 6; i++) table[i] = new SKPoint(cx + (rim[i].X - cx) * 0.5f, cy + (rim[i].Y - cy) * 0.5f);
        c.Save();
        c.ClipPath(gem, SKClipOperation.Intersect, true);
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            // Each facet's brightness follows how much it faces the light at the upper left.
            float mx = (rim[i].X + rim[j].X) / 2 - cx, my = (rim[i].Y + rim[j].Y) / 2 - cy;
            // facing is positive when the facet's middle lies up and left. The facet left of the
            // top corner gets about 0.91 and is lightened by 0.41; the one opposite gets -0.91 and
            // is darkened by 0.55. The minus in the Darken call keeps that amount positive.
            float facing = -(mx + my) / (r * 1.3f);
            var tone = facing > 0 ? Lighten(color, 0.45f * facing) : Darken(color, -0.6f * facing);
            using var facet = Build(b =>
            {
                // Facets use the sharp rim corners while the gem's are rounded, so the clip has to
                // trim the points.
                b.MoveTo(rim[i]);
                b.LineTo(rim[j]);
                b.LineTo(table[j]);
                b.LineTo(table[i]);
                b.Close();
            });
            Fill(c, facet, tone);
        }
        // The top goes on after the facets and covers their inner edges.
        using (var top = RoundedPolygon(table, 0f))
        {
            Fill(c, top, Lighten(color, 0.2f));
            using var edges = StrokePaint(WithAlpha(SKColors.White, 0.45f), 2f);
            c.DrawPath(top, edges);
        }
        c.Restore();
        Stroke(c, gem, Outline(color), 4.5f);
        Sparkle(c, cx - r * 0.3f, cy - r * 0.38f, r * 0.22f, SKColors.White);
    }

    /// <summary>A gummy ring with sugar crystals on it.</summary>
    private static void GummyRing(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var outer = Circle(cx, cy, r);
        using var hole = Circle(cx + 1, cy + 1, r * 0.4f);
        // If the path operation fails and gives null, a full disc is drawn in place of the ring.
        using var ring = outer.Op(hole, SKPathOp.Difference) ?? Circle(cx, cy, r);
        DropShadow(c, ring, 11f, 4f, 7f, 0.24f);
        using (var p = FillPaint(color))
        {
            // Lit as a tube: bright along its upper left inner and outer crests.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.12f, cy - r * 0.14f), r,
                [Darken(color, 0.4f), Lighten(color, 0.35f), color, Darken(color, 0.45f)], [0.38f, 0.58f, 0.78f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(ring, p);
        }
        c.Save();
        c.ClipPath(ring, SKClipOperation.Intersect, true);
        // Sugar is scattered over the whole disc, hole included, and the ring clip removes what
        // falls into the hole.
        SandingSugar(c, cx, cy, r, color);
        c.Restore();
        Stroke(c, ring, Outline(color), 4.5f);
        ShineDot(c, cx - r * 0.58f, cy - r * 0.5f, r * 0.13f);
    }

    /// <summary>Fine sugar crystals scattered over a surface: small white and paler squares, lit and shaded.</summary>
    private static void SandingSugar(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // Expects the caller to have clipped: grains are centred as far out as r and can stick out
        // past it. Both the frosted ball and the gummy ring do so.
        var dice = new Dice(61);
        using var light = FillPaint(WithAlpha(SKColors.White, 0.55f));
        using var shade = FillPaint(WithAlpha(Darken(color, 0.3f), 0.22f));
        for (int i = 0; i < 120; i++)
        {
            float a = dice.Range(0, MathF.Tau), d = r * MathF.Sqrt(dice.Next());
            // s is half a side, so grains are 2.8 to 5.2 wide. A square looks the same after a
            // quarter turn, so 0 to 90 degrees covers all its positions.
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d, s = dice.Range(1.4f, 2.6f);
            c.Save();
            c.RotateDegrees(dice.Range(0, 90), x, y);
            // One grain in three is dark, giving 40 dark and 80 light ones.
            c.DrawRect(x - s, y - s, s * 2, s * 2, i % 3 == 0 ? shade : light);
            c.Restore();
        }
    }

    /// <summary>Glitter: tiny white and gold flecks with a few bright twinkles.</summary>
    private static void Glitter(SKCanvas c, float cx, float cy, float r, int count, int seed)
    {
        // count sets only the small flecks; the four twinkles at the end are always added. Both
        // draw from the same dice, so changing count also moves the twinkles.
        var dice = new Dice(seed);
        using var fleck = FillPaint(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            float a = dice.Range(0, MathF.Tau), d = r * MathF.Sqrt(dice.Next());
            fleck.Color = i % 3 == 0 ? Hex(0xFFF2B0) : WithAlpha(SKColors.White, 0.9f);
            c.DrawCircle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, dice.Range(1.2f, 2.4f), fleck);
        }
        // Twinkles stay within 0.6 of the radius on each axis, so even a corner position, about
        // 0.85 out, keeps its centre on the ball.
        for (int i = 0; i < 4; i++)
            Sparkle(c, cx + dice.Range(-0.6f, 0.6f) * r, cy + dice.Range(-0.6f, 0.6f) * r, dice.Range(5f, 9f), SKColors.White);
    }

    /// <summary>A lit sphere: bright where the light hits, deepening toward the lower right, with light bounced back onto the rim.</summary>
    private static void BallBody(SKCanvas c, float cx, float cy, float r, SKColor color, bool pastel)
    {
        using (var p = FillPaint(color))
        {
            var hi = pastel ? Lighten(color, 0.55f) : Lighten(color, 0.45f);
            var deep = Darken(color, pastel ? 0.35f : 0.55f);
            // With r = 50 the light sits at (47, 43) and the gradient reaches 77.5. The ball's far
            // lower right edge is about 78 away, so the deepest tone falls just there.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.38f, cy - r * 0.42f), r * 1.55f,
                [hi, Lighten(color, 0.12f), color, deep], [0f, 0.28f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        RimLight(c, cx, cy, r, Lighten(color, pastel ? 0.6f : 0.4f), pastel ? 0.55f : 0.7f);
    }

    /// <summary>Shading laid over a patterned ball: highlight upper left, shadow lower right, bounce light on the rim.</summary>
    private static void BallLight(SKCanvas c, float cx, float cy, float r, SKColor dark, float strength)
    {
        using (var p = FillPaint(SKColors.Transparent))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.38f, cy - r * 0.42f), r * 1.55f,
                [WithAlpha(SKColors.White, 0.55f * strength), SKColors.White.WithAlpha(0), dark.WithAlpha(0), WithAlpha(dark, 0.6f * strength)],
                [0f, 0.32f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        // The edge light stays at 0.35 white whatever strength is passed.
        RimLight(c, cx, cy, r, SKColors.White, 0.35f);
    }

    private static void RimLight(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha)
    {
        // Cutting away a slightly smaller circle, moved up and left, leaves a crescent at the
        // lower right. At r = 50 it is about 10 thick there and has no width at the upper left.
        using var crescent = Circle(cx, cy, r).Op(Circle(cx - r * 0.1f, cy - r * 0.12f, r * 0.95f), SKPathOp.Difference);
        // Without a crescent the light is simply left out.
        if (crescent is null) return;
        using var p = FillPaint(WithAlpha(color, alpha));
        // The blur softens both sides of the crescent and spreads past the ball, so the caller's
        // clip is needed to hold it in.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f);
        c.DrawPath(crescent, p);
    }

    /// <summary>Polished metal: sharp light and dark bands reflected across the ball.</summary>
    private static void MetalBall(SKCanvas c, float cx, float cy, float r, SKColor[] metal)
    {
        // metal must hold seven colours to match the seven positions below. The indexes used here
        // and in the outlines, 0, 1 and 3, also fix what each slot is for.
        using (var p = FillPaint(metal[1]))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - r * 0.7f, cy - r), new SKPoint(cx + r * 0.5f, cy + r),
                metal, [0f, 0.22f, 0.44f, 0.56f, 0.7f, 0.84f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        using (var p = FillPaint(SKColors.Transparent))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.2f, cy - r * 0.25f), r * 1.3f,
                [metal[3].WithAlpha(0), metal[3].WithAlpha(0), WithAlpha(metal[3], 0.7f)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        RimLight(c, cx, cy, r, metal[0], 0.8f);
    }

    /// <summary>White dots that shrink and flatten toward the rim, so they sit on the curved surface.</summary>
    private static void BallDots(SKCanvas c, float cx, float cy, float r)
    {
        (float U, float V)[] spots =
        [
            (0f, 0f), (0.55f, -0.2f), (-0.5f, 0.25f), (0.1f, 0.62f), (-0.15f, -0.6f),
            (0.55f, 0.5f), (-0.62f, -0.35f), (0.45f, -0.72f), (-0.3f, 0.85f), (0.88f, 0.12f), (-0.9f, 0.25f),
        ];
        using var p = FillPaint(WithAlpha(SKColors.White, 0.95f));
        foreach (var (u, v) in spots)
        {
            float d = MathF.Sqrt(u * u + v * v);
            // z is the height of a unit sphere at that spot and serves as the squeeze. For (0.88,
            // 0.12) it is about 0.46, so the dot is 3.7 by 8 in half-widths at r = 50. The 0.05
            // keeps the root valid for spots at or beyond the rim.
            float z = MathF.Sqrt(MathF.Max(0.05f, 1f - d * d));
            float dr = r * 0.16f;
            c.Save();
            c.Translate(cx + u * r, cy + v * r);
            // The turn points the oval's narrow axis outward from the centre. The middle spot has
            // no such direction and stays a circle, so it is skipped.
            if (d > 0.01f) c.RotateRadians(MathF.Atan2(v, u));
            c.DrawOval(new SKRect(-dr * z, -dr, dr * z, dr), p);
            c.Restore();
        }
        // The pink repeats the colour of the Dotted row in Pearls; a new colour there has to be
        // carried over here by hand.
        BallLight(c, cx, cy, r, Darken(Hex(0xFF5FB0), 0.5f), 0.55f);
    }
}
