/*
 * Draws the candy flavours as vector art on a caller's SkiaSharp canvas: a full jar, a heap of
 * sugar, a round label or the bare icon. A flavour is a number from 1 to 12 that picks its colours
 * through Get and its picture through the switch in DrawIcon. DrawJar and DrawCream build an
 * outline and let SugarFill colour it; DrawJar then adds glass, lid and DrawLabel, which ends in
 * DrawIcon. Shapes are laid out in design units and scaled to the requested size. The only shared
 * data are two read-only colour tables, and each clip or rotation sits between Save and Restore,
 * so later drawing is unaffected.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// A flavour's colours: its particles (and tint of the cotton), the sugar in its jar and the jar's lid.
/// The particle colours are pastel because they multiply the white cotton: a strong one would flatten its shading.
/// </summary>
internal sealed record FlavorLook(SKColor Particle, SKColor Sugar, SKColor Lid);

/// <summary>
/// The twelve flavour jars. Each jar carries a round label with its fruit or symbol, so that no
/// flavour is told by colour alone.
/// </summary>
internal static class FlavorArt
{
    /// <summary>
    /// The position in this table is the flavour number minus one. The same numbers are used in
    /// DrawIcon's switch and in SugarFill's tests for 4 and 10, so reordering the rows would pair a
    /// jar's colours with another flavour's icon.
    /// </summary>
    private static readonly FlavorLook[] Looks =
    {
        new(Hex("#FF9ABF"), Hex("#FF8DB8"), Hex("#E8407F")), // strawberry
        new(Hex("#9AB9FF"), Hex("#8DB0FF"), Hex("#4A6FD8")), // blueberry
        new(Hex("#FFE788"), Hex("#FFE680"), Hex("#F2B62B")), // lemon
        new(Hex("#EBD7FF"), Hex("#F1E2FF"), Hex("#A77BF0")), // magic
        new(Hex("#9AE9C6"), Hex("#9EEBCF"), Hex("#2FBF86")), // mint
        new(Hex("#FFB876"), Hex("#FFB066"), Hex("#F07A1A")), // orange
        new(Hex("#BFA3F4"), Hex("#B898F5"), Hex("#7A4FD6")), // grape
        new(Hex("#EF7183"), Hex("#F25A6E"), Hex("#C21F3A")), // cherry
        new(Hex("#FFCAE5"), Hex("#FFC6E4"), Hex("#FF7FBF")), // bubblegum
        new(Hex("#FFA397"), Hex("#FF8F80"), Hex("#3FB565")), // watermelon: a green lid like its rind
        new(Hex("#D9AD7D"), Hex("#D9A05E"), Hex("#9C6530")), // caramel
        new(Hex("#70DBDF"), Hex("#5ED9DC"), Hex("#1FA3A8")), // blue raspberry
    };

    /// <summary>
    /// Listed from top to bottom as SugarFill stacks them; DrawIcon also runs them through the
    /// star's gradient. SugarFill divides its height by the array's length, so a different number
    /// of colours still fills the same area.
    /// </summary>
    private static readonly SKColor[] MagicBands =
        { Hex("#FF9CC8"), Hex("#FFC29E"), Hex("#FFE680"), Hex("#9EEBCF"), Hex("#9FD8FF"), Hex("#C9A7FF") };

    /// <summary>
    /// Flavour 10 reads Looks[9], the watermelon row, while 0 or 13 throws. DrawJar, DrawCream and
    /// DrawLabel call this first, so a bad number fails before they have touched the canvas.
    /// </summary>
    public static FlavorLook Get(int flavor) =>
        flavor is >= 1 and <= 12 ? Looks[flavor - 1]
            : throw new ArgumentOutOfRangeException(nameof(flavor), flavor, "flavours run from 1 to 12");

    public static void DrawJar(SKCanvas c, int flavor, int width, int height)
    {
        // All jar measures are for a width of 220 and scale with width alone. The glass ends at
        // 262u and its outline reaches 265u, so a 220 wide jar needs at least 265 of height, plus
        // room for the shadow. Height only sets how far down the sugar and the reflection
        // rectangle go.
        var look = Get(flavor);
        float u = width / 220f;
        var glassOutline = Darken(look.Sugar, 0.7f);
        // The body alone clips the sugar, keeping it out of the neck. The glass joins body and
        // neck, which overlap between 70u and 84u, into one path, so the outline has no line
        // across the join.
        using var body = RoundRect(new SKRect(16 * u, 70 * u, 200 * u, 262 * u), 46 * u);
        using var glass = Union(new[] { RoundRect(new SKRect(16 * u, 70 * u, 200 * u, 262 * u), 46 * u), RoundRect(new SKRect(40 * u, 52 * u, 176 * u, 84 * u), 14 * u) });
        DropShadow(c, glass, 14 * u, 5 * u, 8 * u, 0.22f);

        // Glass back: a pale tint so the jar reads as glass on any shelf.
        using (var p = FillPaint(SKColors.White.WithAlpha(120))) c.DrawPath(glass, p);

        c.Save();
        // The sugar path below is a plain block with a wavy top; this clip is what gives it the
        // jar's rounded sides and bottom.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        float top = 112 * u;
        using var sugar = Build(b =>
        {
            b.MoveTo(0, top);
            // Six arcs of 40u span 240u, past the 220u width, so the surface ends outside the
            // clip. Even arcs bulge up and odd ones dip. A quadratic curve goes only half way to
            // its control point, so -12 gives a crest of 6u and 10 a dip of 5u.
            for (int i = 0; i < 6; i++)
            {
                float x0 = i * 40 * u;
                b.QuadTo(x0 + 20 * u, top + (i % 2 == 0 ? -12 : 10) * u, x0 + 40 * u, top);
            }
            b.LineTo(width, height);
            b.LineTo(0, height);
            b.Close();
        });
        // The area starts 12u above the mean surface, which takes in the crests. Its width of 184u
        // makes the scale inside SugarFill come out as exactly u.
        SugarFill(c, sugar, flavor, look, new SKRect(16 * u, top - 12 * u, 200 * u, 262 * u));
        c.Restore();

        // Glass front: side reflections and a bright streak.
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // White fades out over the first quarter, by x = 62u, the middle stays clear up to
            // about 148u, and the outline colour then darkens the right side. It is painted over
            // the sugar, so it shades glass and contents together.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(16 * u, 0), new SKPoint(200 * u, 0),
                new[]
                {
                    SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(0),
                    glassOutline.WithAlpha(70),
                },
                new[] { 0f, 0.25f, 0.72f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, width, height, p);
        }
        using (var streak = RoundRect(new SKRect(30 * u, 92 * u, 46 * u, 230 * u), 8 * u))
        using (var p = FillPaint(SKColors.White.WithAlpha(150))) c.DrawPath(streak, p);
        using (var dot = FillPaint(SKColors.White.WithAlpha(140))) c.DrawCircle(38 * u, 244 * u, 6 * u, dot);
        c.Restore();
        // Stroked only after Restore: under the glass clip the outer half of this 6u line would be
        // cut away.
        using (var s = StrokePaint(glassOutline, 6 * u)) c.DrawPath(glass, s);

        // The lid: a glossy cap with a rolled rim.
        using var lid = RoundRect(new SKRect(30 * u, 18 * u, 186 * u, 60 * u), 16 * u);
        // The lid reaches down to 60u and the neck starts at 52u, so drawing it after the glass
        // outline hides the neck's top edge.
        Glossy(c, lid, look.Lid, 6 * u);
        // The lid is 156u wide, which is eight steps of 19.5u; the seven ridges stand on the inner
        // divisions, from 49.5u to 166.5u.
        using (var ridge = StrokePaint(Darken(look.Lid, 0.5f).WithAlpha(140), 4 * u))
            for (int i = 1; i < 8; i++)
                c.DrawLine((30 + i * 19.5f) * u, 30 * u, (30 + i * 19.5f) * u, 50 * u, ridge);
        ShineDot(c, 50 * u, 28 * u, 7 * u);

        // The label comes after sugar, glass and reflections so that none of them tints it. Its x
        // of 108u is the middle of the body, which runs from 16u to 200u.
        DrawLabel(c, flavor, 108 * u, 178 * u, 54 * u);
        ShineDot(c, 164 * u, 98 * u, 7 * u, 0.8f);
    }

    /// <summary>The coloured sugar of a flavour: glossy colour, sparkling crystals and the flavour's own marks.</summary>
    private static void SugarFill(SKCanvas c, SKPath shape, int flavor, FlavorLook look, SKRect area)
    {
        // Flavour 4 gets the rainbow instead of one flat colour. Each band is filled from its wavy
        // top edge right down to the bottom of the area, and the next is painted over it, so
        // neighbouring bands can't leave a gap. The loop must therefore run from top to bottom.
        if (flavor == 4)
        {
            c.Save();
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            float h = area.Height / MagicBands.Length;
            for (int i = 0; i < MagicBands.Length; i++)
            {
                using var band = Build(b =>
                {
                    float y = area.Top + i * h + h * 0.3f;
                    b.MoveTo(area.Left - 10, y);
                    // One control point lies 0.6h above the line and the other 0.6h below, which
                    // bends the edge into a flat S. The ends lie 10 pixels outside the area, where
                    // the clip hides the band's straight sides.
                    b.CubicTo(area.MidX - area.Width * 0.2f, y - h * 0.6f, area.MidX + area.Width * 0.2f, y + h * 0.6f, area.Right + 10, y);
                    b.LineTo(area.Right + 10, area.Bottom + 10);
                    b.LineTo(area.Left - 10, area.Bottom + 10);
                    b.Close();
                });
                using var p = FillPaint(MagicBands[i]);
                c.DrawPath(band, p);
            }
            c.Restore();
            Light(c, shape, look.Sugar, 0.35f, 0.2f);
        }
        else
        {
            using (var p = FillPaint(look.Sugar)) c.DrawPath(shape, p);
            Light(c, shape, look.Sugar, 0.4f, 0.3f);
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // The seed depends on the flavour alone (4 gives 29), not on time or size. Crystals draw
        // from the dice first, then seeds or sparkles, so adding or moving a draw shifts the
        // layout of what follows it.
        var dice = new Dice(flavor * 7 + 1);
        // 184 is the width of the jar's sugar in design units, so crystals, seeds and sparkles
        // grow with the area. The heap of DrawCream, 182u wide in its own units, gets nearly the
        // same scale.
        float s = area.Width / 184f;
        using (var crystal = FillPaint(SKColors.White.WithAlpha(190)))
        using (var deep = FillPaint(Darken(look.Sugar, 0.5f).WithAlpha(110)))
            for (int i = 0; i < 60; i++)
            {
                // Places are picked over the whole rectangle, not the shape, so the clip may cut
                // or hide some of the 60 crystals.
                float x = area.Left + dice.Next() * area.Width, y = area.Top + dice.Next() * area.Height;
                float r = dice.Range(1.5f, 3.2f) * s;
                // The radius is half the side of the square. One crystal in three is dark, making
                // 20 dark and 40 white; the dark ones keep the grain visible on pale sugar.
                c.DrawRect(x - r, y - r, r * 2, r * 2, i % 3 == 0 ? deep : crystal);
            }
        // Watermelon seeds go over the crystals. Starting at 0.2 of the height keeps their centres
        // below the sugar's surface.
        if (flavor == 10)
        {
            using var seed = FillPaint(Hex("#3A2A33"));
            for (int i = 0; i < 14; i++)
            {
                float x = area.Left + dice.Range(0.08f, 0.92f) * area.Width, y = area.Top + dice.Range(0.2f, 0.95f) * area.Height;
                c.DrawOval(x, y, 3.2f * s, 5f * s, seed);
            }
        }
        if (flavor == 4)
            for (int i = 0; i < 7; i++)
                Sparkle(c, area.Left + dice.Range(0.1f, 0.9f) * area.Width, area.Top + dice.Range(0.2f, 0.9f) * area.Height,
                    dice.Range(6, 10) * s, SKColors.White);
        c.Restore();
    }

    /// <summary>The coloured sugar that pours into the machine: a soft heap with a curl on top.</summary>
    public static void DrawCream(SKCanvas c, int flavor, int width, int height)
    {
        var look = Get(flavor);
        // The heap is laid out in a 200 by 120 box and stretched separately in each direction.
        // Line widths and dot sizes follow u alone, so they stay even when the box has other
        // proportions.
        float u = width / 200f, v = height / 120f;
        using var heap = Build(b =>
        {
            // The outline runs clockwise from the lower left: up the left slope, over the tip near
            // (112, 18), back under the curl at (108, 36), then down the right side to a slightly
            // sagging base.
            b.MoveTo(14 * u, 104 * v);
            b.CubicTo(10 * u, 74 * v, 40 * u, 58 * v, 62 * u, 54 * v);
            b.CubicTo(66 * u, 30 * v, 92 * u, 12 * v, 112 * u, 18 * v);
            b.CubicTo(124 * u, 22 * v, 118 * u, 34 * v, 108 * u, 36 * v);
            b.CubicTo(130 * u, 34 * v, 146 * u, 48 * v, 142 * u, 58 * v);
            b.CubicTo(168 * u, 62 * v, 192 * u, 80 * v, 186 * u, 104 * v);
            b.QuadTo(100 * u, 114 * v, 14 * u, 104 * v);
            b.Close();
        });
        DropShadow(c, heap, 8 * u, 3 * u, 5 * v, 0.2f);
        // A curve stays within its control points, so 10 to 192 across and 12 at the top enclose
        // the heap. The base sags only to 109, half way to its control point at 114, so 112 is
        // enough below.
        SugarFill(c, heap, flavor, look, new SKRect(10 * u, 12 * v, 192 * u, 112 * v));
        using (var s = StrokePaint(Darken(look.Sugar, 0.85f), 5 * u)) c.DrawPath(heap, s);
        // A swirl line shows the soft heap's layers.
        using (var swirl = StrokePaint(SKColors.White.WithAlpha(160), 4 * u))
        {
            using var line = Build(b =>
            {
                b.MoveTo(40 * u, 80 * v);
                b.QuadTo(95 * u, 62 * v, 160 * u, 82 * v);
            });
            c.DrawPath(line, swirl);
        }
        ShineDot(c, 88 * u, 34 * v, 6 * u);
    }

    /// <summary>A round label with the flavour's fruit or symbol, centred on (cx, cy).</summary>
    public static void DrawLabel(SKCanvas c, int flavor, float cx, float cy, float r)
    {
        var look = Get(flavor);
        // The parts nest inside r: disc to 0.92, dashed ring at 0.72, icon scale 0.62. In a jar of
        // width 220, r is 54, so these are about 50, 39 and 33.
        using var disc = Circle(cx, cy, r * 0.92f);
        DropShadow(c, disc, r * 0.1f, r * 0.03f, r * 0.06f, 0.2f);
        Glossy(c, disc, Hex("#FFFCF5"), r * 0.1f, look.Lid, highlight: 0.3f, shade: 0.12f);
        using (var ring = StrokePaint(look.Particle.WithAlpha(110), r * 0.04f))
        {
            // Dash and gap add up to 0.18r on a circle about 4.52r long, so roughly 25 dashes fit
            // at any size and the pattern nearly closes on itself.
            ring.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.1f, r * 0.08f }, 0);
            c.DrawCircle(cx, cy, r * 0.72f, ring);
        }
        DrawIcon(c, flavor, cx, cy, r * 0.62f);
    }

    /// <summary>The fruit or symbol of a flavour filling about ±s around (cx, cy).</summary>
    public static void DrawIcon(SKCanvas c, int flavor, float cx, float cy, float s)
    {
        // Outlines are 9% of s but at least 1.5 pixels, so small icons keep a visible edge. The
        // floor takes over below s of about 16.7; at s = 33.5 the width is 3.
        float o = Math.Max(1.5f, s * 0.09f);
        // Turns icon units into canvas points, with (0, 0) at the centre and y pointing down: P(0,
        // 0.92f) is 0.92s below the centre.
        SKPoint P(float x, float y) => new(cx + x * s, cy + y * s);
        // The range isn't checked here: the default branch draws the blue raspberry for 12 and for
        // every number without its own case. A new flavour needs a case of its own as well as a
        // row in Looks.
        switch (flavor)
        {
            case 1: // strawberry
            {
                using var berry = Build(b =>
                {
                    b.MoveTo(P(-0.78f, -0.3f));
                    b.CubicTo(P(-0.85f, 0.25f), P(-0.3f, 0.8f), P(0, 0.92f));
                    b.CubicTo(P(0.3f, 0.8f), P(0.85f, 0.25f), P(0.78f, -0.3f));
                    b.CubicTo(P(0.6f, -0.66f), P(-0.6f, -0.66f), P(-0.78f, -0.3f));
                    b.Close();
                });
                Glossy(c, berry, Hex("#F4435F"), o);
                using var seed = FillPaint(Hex("#FFE27A"));
                foreach (var (x, y) in new[] { (-0.4f, -0.1f), (0f, -0.15f), (0.4f, -0.1f), (-0.2f, 0.2f), (0.2f, 0.2f), (0f, 0.5f), (-0.45f, 0.3f), (0.45f, 0.3f) })
                    c.DrawOval(cx + x * s, cy + y * s, s * 0.05f, s * 0.08f, seed);
                Leaves(c, cx, cy - s * 0.5f, s * 0.5f, Hex("#4CC26A"), o);
                break;
            }
            case 2: // blueberries
                // The list runs from back to front: the upper berry comes last and overlaps the
                // two below it.
                foreach (var (x, y, r) in new[] { (-0.42f, 0.3f, 0.46f), (0.44f, 0.32f, 0.44f), (0f, -0.34f, 0.5f) })
                {
                    using var berry = Circle(cx + x * s, cy + y * s, r * s);
                    Glossy(c, berry, Hex("#5B7FE0"), o);
                    // The last argument is a length of one pixel divided by the star's outer
                    // radius. With s = 33.5 and r = 0.5 that radius is about 5, giving 0.2; it
                    // needs an s above zero.
                    using var crown = Star(cx + x * s, cy + (y - r * 0.45f) * s, r * s * 0.3f, r * s * 0.13f, 5, -90f, 1 / (r * s * 0.3f));
                    using var cp = FillPaint(Hex("#2F4A9C"));
                    c.DrawPath(crown, cp);
                    ShineDot(c, cx + (x - r * 0.45f) * s, cy + (y - r * 0.2f) * s, r * s * 0.16f, 0.8f);
                }
                break;
            case 3: // lemon
            {
                c.Save();
                // Turning the canvas tilts body, tips and dimples together. The leaf is drawn
                // after Restore because it has its own position and lean.
                c.RotateDegrees(-25, cx, cy);
                using var lemon = Union(new[] { Oval(cx, cy + s * 0.08f, s * 0.82f, s * 0.6f), Circle(cx - s * 0.8f, cy + s * 0.08f, s * 0.16f), Circle(cx + s * 0.8f, cy + s * 0.08f, s * 0.16f) });
                Glossy(c, lemon, Hex("#FFD93B"), o);
                using (var dimple = FillPaint(Hex("#F0B820").WithAlpha(150)))
                    foreach (var (x, y) in new[] { (0.3f, 0.3f), (0.45f, 0.05f), (0.1f, 0.45f) })
                        c.DrawCircle(cx + x * s, cy + y * s, s * 0.04f, dimple);
                c.Restore();
                using var leaf = LeafPath(cx + s * 0.28f, cy - s * 0.58f, s * 0.5f, 20);
                Glossy(c, leaf, Hex("#4CC26A"), o * 0.8f);
                break;
            }
            case 4: // magic: a rainbow star among sparkles
            {
                using var star = Star(cx, cy + s * 0.06f, s * 0.9f, s * 0.45f, 5, -90f, (s * 0.1f) / (s * 0.9f));
                using (var p = new SKPaint { IsAntialias = true })
                {
                    // Without positions the six colours are spaced evenly from the upper left to
                    // the lower right. The star is filled by hand because it needs this shader, so
                    // its light and outline are added in separate steps below.
                    p.Shader = SKShader.CreateLinearGradient(P(-0.9f, -0.9f), P(0.9f, 0.9f), MagicBands, null, SKShaderTileMode.Clamp);
                    c.DrawPath(star, p);
                }
                Light(c, star, Hex("#C9A7FF"), 0.5f, 0.2f);
                using (var st = StrokePaint(Hex("#9A6BE6"), o)) c.DrawPath(star, st);
                Sparkle(c, cx + s * 0.85f, cy - s * 0.7f, s * 0.26f, Hex("#FFC93C"));
                Sparkle(c, cx - s * 0.85f, cy - s * 0.55f, s * 0.18f, Hex("#FF8FC7"));
                Sparkle(c, cx + s * 0.78f, cy + s * 0.7f, s * 0.16f, Hex("#7CC6FF"));
                break;
            }
            case 5: // a sprig of mint: three leaves from one stem
            {
                // The common foot of the three leaves. LeafPath puts the foot half a length below
                // the point it is given, so the loop passes baseY minus half the length. The
                // upright leaf comes last, to lie over the side ones.
                float baseY = cy + s * 0.72f;
                using var stem = StrokePaint(Hex("#2FA56E"), o * 1.3f);
                c.DrawLine(cx, cy + s * 0.98f, cx, baseY, stem);
                using var vein = StrokePaint(Hex("#E9FFF4").WithAlpha(210), o * 0.6f);
                foreach (var (deg, len, color) in new[] { (-52f, 1.05f, "#3CCB8A"), (52f, 1.05f, "#3CCB8A"), (0f, 1.45f, "#52D99C") })
                {
                    using var leaf = LeafPath(cx, baseY - len * s * 0.5f, len * s, deg);
                    Glossy(c, leaf, Hex(color), o);
                    // A lean of 0 means upright, but sine and cosine count from the x axis, hence
                    // the minus 90: at 0 the direction is (0, -1), straight up. The vein runs from
                    // 12% to 75% of the leaf's length.
                    float a = (deg - 90) * MathF.PI / 180;
                    c.DrawLine(cx + MathF.Cos(a) * len * s * 0.12f, baseY + MathF.Sin(a) * len * s * 0.12f,
                        cx + MathF.Cos(a) * len * s * 0.75f, baseY + MathF.Sin(a) * len * s * 0.75f, vein);
                }
                break;
            }
            case 6: // orange
            {
                using var fruit = Circle(cx, cy + s * 0.1f, s * 0.8f);
                Glossy(c, fruit, Hex("#FF9A2E"), o);
                using (var dimple = FillPaint(Hex("#E0701A").WithAlpha(130)))
                    foreach (var (x, y) in new[] { (0.3f, 0.35f), (0.5f, 0.05f), (0.05f, 0.55f), (-0.35f, 0.45f), (0.35f, 0.6f) })
                        c.DrawCircle(cx + x * s, cy + y * s, s * 0.045f, dimple);
                using var leaf = LeafPath(cx + s * 0.28f, cy - s * 0.72f, s * 0.45f, 60);
                Glossy(c, leaf, Hex("#4CC26A"), o * 0.8f);
                using var stem = StrokePaint(Hex("#8A5A2B"), o * 1.3f);
                c.DrawLine(cx, cy - s * 0.62f, cx + s * 0.05f, cy - s * 0.85f, stem);
                break;
            }
            case 7: // grapes
            {
                // Stem and leaf come before the grapes, which then cover their lower ends.
                using var stem = StrokePaint(Hex("#7A5230"), o * 1.3f);
                c.DrawLine(cx, cy - s * 0.6f, cx + s * 0.1f, cy - s * 0.95f, stem);
                using var leaf = LeafPath(cx + s * 0.42f, cy - s * 0.72f, s * 0.42f, 70);
                Glossy(c, leaf, Hex("#4CC26A"), o * 0.8f);
                foreach (var (x, y) in new[] { (-0.5f, -0.42f), (0f, -0.46f), (0.5f, -0.42f), (-0.26f, 0.05f), (0.26f, 0.05f), (0f, 0.52f) })
                {
                    using var g = Circle(cx + x * s, cy + y * s, s * 0.3f);
                    Glossy(c, g, Hex("#9160E6"), o * 0.8f);
                    ShineDot(c, cx + (x - 0.12f) * s, cy + (y - 0.12f) * s, s * 0.06f, 0.8f);
                }
                break;
            }
            case 8: // cherries
            {
                using var stems = StrokePaint(Hex("#4E9E3F"), o * 1.2f);
                using var stemPath = Build(b =>
                {
                    // Two separate curves that meet at (0.15, -0.85). Each starts inside its
                    // cherry's circle, and the fruit drawn later hides that end.
                    b.MoveTo(P(-0.45f, 0.3f));
                    b.QuadTo(P(-0.3f, -0.4f), P(0.15f, -0.85f));
                    b.MoveTo(P(0.45f, 0.38f));
                    b.QuadTo(P(0.35f, -0.3f), P(0.15f, -0.85f));
                });
                c.DrawPath(stemPath, stems);
                using var leaf = LeafPath(cx + s * 0.42f, cy - s * 0.78f, s * 0.42f, 75);
                Glossy(c, leaf, Hex("#4CC26A"), o * 0.8f);
                foreach (var (x, y) in new[] { (-0.45f, 0.42f), (0.45f, 0.5f) })
                {
                    using var ch = Circle(cx + x * s, cy + y * s, s * 0.42f);
                    Glossy(c, ch, Hex("#E8264A"), o);
                    ShineDot(c, cx + (x - 0.18f) * s, cy + (y - 0.16f) * s, s * 0.08f);
                }
                break;
            }
            case 9: // a bubblegum bubble
            {
                using var bubble = Circle(cx - s * 0.08f, cy + s * 0.05f, s * 0.78f);
                Glossy(c, bubble, Hex("#FF9CCF"), o, highlight: 0.7f);
                using (var arc = StrokePaint(SKColors.White.WithAlpha(220), o * 1.1f))
                    c.DrawArc(new SKRect(cx - s * 0.7f, cy - s * 0.57f, cx + s * 0.54f, cy + s * 0.67f), 195, 55, false, arc);
                using var small = Circle(cx + s * 0.72f, cy - s * 0.62f, s * 0.2f);
                Glossy(c, small, Hex("#FFB8DE"), o * 0.7f);
                using var tiny = Circle(cx + s * 0.78f, cy + s * 0.55f, s * 0.12f);
                Glossy(c, tiny, Hex("#FFB8DE"), o * 0.6f);
                break;
            }
            case 10: // a watermelon slice
            {
                var rect = new SKRect(cx - s * 0.95f, cy - s * 1.05f, cx + s * 0.95f, cy + s * 0.85f);
                // Half a turn from 0 degrees traces the lower half of the oval, and Close draws
                // the flat cut across the top.
                using var rind = Build(b => { b.AddArc(rect, 0, 180); b.Close(); });
                Glossy(c, rind, Hex("#3FB565"), o);
                // The top moves in less than the bottom, so each layer's flat edge sits higher:
                // rind at -0.1s, white at -0.17s, flesh at -0.2s. The inner layers thus cover most
                // of the rind's cut side and leave green along the curve.
                var inner = new SKRect(rect.Left + s * 0.16f, rect.Top + s * 0.02f, rect.Right - s * 0.16f, rect.Bottom - s * 0.16f);
                using var white = Build(b => { b.AddArc(inner, 0, 180); b.Close(); });
                using (var p = FillPaint(Hex("#F3FFE8"))) c.DrawPath(white, p);
                var fleshRect = new SKRect(inner.Left + s * 0.08f, inner.Top + s * 0.02f, inner.Right - s * 0.08f, inner.Bottom - s * 0.08f);
                using var flesh = Build(b => { b.AddArc(fleshRect, 0, 180); b.Close(); });
                Glossy(c, flesh, Hex("#FF6F6B"), 0, highlight: 0.4f);
                using var seed = FillPaint(Hex("#3A2A33"));
                foreach (var (x, y) in new[] { (-0.45f, 0.0f), (0f, 0.05f), (0.45f, 0.0f), (-0.22f, 0.35f), (0.22f, 0.35f) })
                    c.DrawOval(cx + x * s, cy + y * s, s * 0.06f, s * 0.1f, seed);
                break;
            }
            case 11: // a wrapped caramel
            {
                var wrap = Hex("#FFD08A");
                // The wrapper ends point inwards to 0.45s, while the candy drawn after them
                // reaches 0.58s and hides the points.
                using var leftEnd = RoundedPolygon(new[] { P(-0.45f, 0), P(-0.95f, -0.45f), P(-0.95f, 0.45f) }, s * 0.1f);
                using var rightEnd = RoundedPolygon(new[] { P(0.45f, 0), P(0.95f, -0.45f), P(0.95f, 0.45f) }, s * 0.1f);
                Glossy(c, leftEnd, wrap, o * 0.9f);
                Glossy(c, rightEnd, wrap, o * 0.9f);
                using var candy = RoundRect(new SKRect(cx - s * 0.58f, cy - s * 0.48f, cx + s * 0.58f, cy + s * 0.48f), s * 0.26f);
                Glossy(c, candy, Hex("#D98A35"), o);
                using var drip = StrokePaint(Hex("#FFE3B0").WithAlpha(220), o);
                c.DrawLine(cx - s * 0.3f, cy - s * 0.2f, cx + s * 0.3f, cy - s * 0.2f, drip);
                c.DrawLine(cx - s * 0.3f, cy + s * 0.12f, cx + s * 0.1f, cy + s * 0.12f, drip);
                break;
            }
            default: // blue raspberry: a rounded berry covered in little glossy drupes
            {
                var blue = Hex("#2EC4C9");
                using var berry = Build(b =>
                {
                    b.MoveTo(P(-0.72f, -0.2f));
                    b.CubicTo(P(-0.78f, 0.45f), P(-0.35f, 0.92f), P(0, 0.92f));
                    b.CubicTo(P(0.35f, 0.92f), P(0.78f, 0.45f), P(0.72f, -0.2f));
                    b.CubicTo(P(0.6f, -0.62f), P(-0.6f, -0.62f), P(-0.72f, -0.2f));
                    b.Close();
                });
                Glossy(c, berry, blue, o);
                c.Save();
                c.ClipPath(berry, SKClipOperation.Intersect, true);
                using (var rim = StrokePaint(Darken(blue, 0.6f).WithAlpha(170), o * 0.6f))
                using (var shine = FillPaint(SKColors.White.WithAlpha(200)))
                    for (int row = 0; row < 4; row++)
                    for (int i = 0; i < 4 - (row == 3 ? 1 : 0); i++)
                    {
                        // Rows 0 to 2 hold four circles and row 3 three, 15 in all. Subtracting
                        // 1.5 or 1 centres a row, and odd rows shift by 0.1: row 0 runs from -0.54
                        // to 0.54, row 3 from -0.26 to 0.46. The clip trims circles that cross the
                        // berry's edge.
                        float x = (i - (row == 3 ? 1f : 1.5f)) * 0.36f + (row % 2 == 1 ? 0.1f : 0), y = -0.22f + row * 0.32f;
                        c.DrawCircle(cx + x * s, cy + y * s, s * 0.18f, rim);
                        c.DrawCircle(cx + (x - 0.06f) * s, cy + (y - 0.06f) * s, s * 0.05f, shine);
                    }
                c.Restore();
                // Drawn after Restore, since the leaves reach beyond the berry and its clip would
                // cut them.
                Leaves(c, cx, cy - s * 0.5f, s * 0.55f, Hex("#4CC26A"), o);
                break;
            }
        }
    }

    /// <summary>A pointed leaf standing on (x, y), leaning by <paramref name="degrees"/>.</summary>
    private static SKPath LeafPath(float x, float y, float length, float degrees)
    {
        // The leaf is built with its foot at the origin and its tip at -length. After the move, an
        // upright leaf is centred on (x, y), with its foot at y + length / 2. It is 0.45 of its
        // length wide, and the caller disposes of the returned path.
        var leaf = Build(b =>
        {
            b.MoveTo(0, 0);
            b.QuadTo(length * 0.45f, -length * 0.45f, 0, -length);
            b.QuadTo(-length * 0.45f, -length * 0.45f, 0, 0);
            b.Close();
        });
        // Rotation has to come first, while the foot is still at the origin, so the leaf leans
        // about its foot; positive degrees lean right. Moving it first would swing it around the
        // canvas origin.
        var m = SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(x, y + length * 0.5f));
        leaf.Transform(m);
        return leaf;
    }

    /// <summary>A crown of small leaves, as on a strawberry or a raspberry.</summary>
    private static void Leaves(SKCanvas c, float x, float y, float size, SKColor color, float outline)
    {
        // The angle is 90 where the other stars use -90, half a turn that sets the five-pointed
        // crown upside down. The last argument comes to 0.16 at any size.
        using var crown = Star(x, y, size * 0.75f, size * 0.32f, 5, 90f, (size * 0.12f) / (size * 0.75f));
        Glossy(c, crown, color, outline);
        using var stem = StrokePaint(Outline(color), outline * 1.3f);
        c.DrawLine(x, y - size * 0.1f, x + size * 0.12f, y - size * 0.55f, stem);
    }
}
