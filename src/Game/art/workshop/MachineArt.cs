/*
 * Paints the sprites of the cotton machine onto a canvas the caller supplies. Drawing methods turn
 * the requested pixel size into scale factors and multiply design-grid coordinates by them, so one
 * set of numbers serves any output size. Shapes are painted from back to front, which makes the
 * order of statements the stacking order. DrawBowlBack and DrawBowlFront must agree on the rim:
 * both derive it from the same constants and finish with RimArc, one for the far half and one for
 * the near half. No state is kept between calls, so the sprites can be drawn in any order.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The cotton machine, seen from the front and a little above: a candy cart with a wide bowl on
/// top. The bowl comes in a back and a front layer, so that the stick and the cotton can be
/// drawn inside it, between the two.
/// </summary>
internal static class MachineArt
{
    /// <summary>
    /// Pink also gives the awning edge and the panel's inset their darkened tones, so a change here
    /// shifts those along with the cabinet.
    /// </summary>
    private static readonly SKColor Pink = Hex("#FF9CCB");
    private static readonly SKColor Cream = Hex("#FFF6E9");
    /// <summary>
    /// Used for the bowl's front wall and, darkened, for the outline of the rim in both bowl
    /// layers, so the two halves keep matching when it changes.
    /// </summary>
    private static readonly SKColor Sky = Hex("#9FD8FF");
    private static readonly SKColor Lilac = Hex("#C9A7FF");

    // The bowl's rim in its 860 × 300 sprite; both layers share it so they fit together.
    private const float RimX = 430, RimY = 92, RimRx = 410, RimRy = 76;

    /// <summary>
    /// Coordinates are on a 900 × 620 grid. Radii and stroke widths use u alone, so wheels, dots
    /// and bulbs stay round even if the requested size has other proportions; only their positions
    /// stretch.
    /// </summary>
    public static void DrawBody(SKCanvas c, int width, int height)
    {
        // The float literals matter: with whole numbers a width of 450 would give 0 instead of
        // 0.5. At 0.5 the first wheel lands at x = 95 with a radius of 28.
        float u = width / 900f, v = height / 620f;
        // Wheels first: the cart stands on them.
        foreach (float x in new[] { 190f, 710f })
            Wheel(c, x * u, 552 * v, 56 * u);

        // Painted before the cabinet, whose top edge at 62 covers the collar's lower part (it
        // reaches down to 84), so the collar seems to rise from behind the cart.
        using var collar = RoundRect(new SKRect(170 * u, 8 * v, 730 * u, 84 * v), 30 * u);
        Glossy(c, collar, Lilac, 8 * u);

        using var cabinet = RoundRect(new SKRect(40 * u, 62 * v, 860 * u, 540 * v), 80 * u);
        DropShadow(c, cabinet, 28 * u, 10 * u, 14 * v, 0.22f);
        Glossy(c, cabinet, Pink, 10 * u, highlight: 0.45f, shade: 0.28f);

        // The scalloped awning along the top of the cart.
        c.Save();
        // The scallops span the full width of the cabinet, so without the clip the outer ones
        // would stick out past its rounded corners. The clip also holds for the edge lines and the
        // dots, until the matching Restore.
        c.ClipPath(cabinet, SKClipOperation.Intersect, true);
        int scallops = 10;
        // Ten scallops share 820 units, 82 each, which fills the cabinet exactly from 40 to 860.
        // The last one starts at 40 + 9 × 82 = 778.
        float sw = 820f / scallops * u;
        for (int i = 0; i < scallops; i++)
        {
            float x = 40 * u + i * sw;
            using var scallop = Build(b =>
            {
                b.MoveTo(x, 60 * v);
                b.LineTo(x + sw, 60 * v);
                b.LineTo(x + sw, 110 * v);
                // Angle 0 is the right end of the oval and a positive sweep runs clockwise on
                // screen, so the arc goes from right to left through the bottom. The oval's middle
                // is at 110, just where the line before it ended, so no extra joining line
                // appears.
                b.ArcTo(new SKRect(x, 80 * v, x + sw, 140 * v), 0, 180, false);
                b.Close();
            });
            using var p = FillPaint(i % 2 == 0 ? SKColors.White : Hex("#FFD3E8"));
            c.DrawPath(scallop, p);
        }
        // The edges get a loop of their own after the fills; stroked inside the first loop, half
        // of each line could be covered by the next scallop's fill.
        using (var edge = StrokePaint(Darken(Pink, 0.5f).WithAlpha(120), 5 * u))
            for (int i = 0; i < scallops; i++)
            {
                float x = 40 * u + i * sw;
                c.DrawArc(new SKRect(x, 80 * v, x + sw, 140 * v), 0, 180, false, edge);
            }
        // Polka dots on the sides of the cart.
        using (var dot = FillPaint(SKColors.White.WithAlpha(150)))
            foreach (var (x, y) in new[] { (80f, 200f), (80f, 320f), (80f, 440f), (820f, 200f), (820f, 320f), (820f, 440f) })
                c.DrawCircle(x * u, y * v, 14 * u, dot);
        c.Restore();

        // The front panel, with a cotton-candy emblem and the socket the switch sits in.
        using var panel = RoundRect(new SKRect(120 * u, 170 * v, 780 * u, 490 * v), 56 * u);
        using (var inset = FillPaint(Darken(Pink, 0.6f).WithAlpha(90)))
        {
            // The panel's outline is filled once in a dark tone 6 units lower. The cream panel
            // then covers all but a thin strip at the bottom, which reads as depth. Save and
            // Restore keep the shift from reaching later shapes.
            c.Save();
            c.Translate(0, 6 * v);
            c.DrawPath(panel, inset);
            c.Restore();
        }
        Glossy(c, panel, Cream, 7 * u, Hex("#E58DB8"), highlight: 0.5f, shade: 0.16f);

        Emblem(c, 300 * u, 330 * v, 112 * u);

        using var socket = Circle(610 * u, 330 * v, 100 * u);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The gradient's centre lies 20 units below the socket's, so the light patch sits low.
            // Parts of the socket more than 100 units from that centre take the end colour through
            // Clamp.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(610 * u, 350 * v), 100 * u,
                new[] { Hex("#F5D6E6"), Hex("#E9B7D0") }, null, SKShaderTileMode.Clamp);
            c.DrawPath(socket, p);
        }
        using (var s = StrokePaint(Hex("#E58DB8"), 6 * u)) c.DrawPath(socket, s);
        using (var tick = StrokePaint(Hex("#E58DB8"), 8 * u))
            for (int i = 0; i < 8; i++)
            {
                // Eight ticks stand 45 degrees apart, each running from 86 to 94 units from the
                // centre, inside the socket's radius of 100. For i = 2 the angle is 90 degrees and
                // the tick points straight down, from y = 416 to 424.
                float a = i * MathF.PI / 4;
                c.DrawLine(610 * u + MathF.Cos(a) * 86 * u, 330 * v + MathF.Sin(a) * 86 * u,
                    610 * u + MathF.Cos(a) * 94 * u, 330 * v + MathF.Sin(a) * 94 * u, tick);
            }

        // A little row of lights along the panel's foot.
        var lights = new[] { Hex("#FFE680"), Hex("#9EEBCF"), Hex("#9FD8FF"), Hex("#C9A7FF"), Hex("#FFC29E") };
        // Bulb centres run from 330 to 570 in steps of 60, which puts the middle one at 450, the
        // centre of the cart. The count must not exceed the length of the colour array, or the
        // index runs past its end.
        for (int i = 0; i < 5; i++)
        {
            using var bulb = Circle((330 + i * 60) * u, 460 * v, 13 * u);
            Glossy(c, bulb, lights[i], 4 * u, highlight: 0.7f);
        }
    }

    /// <summary>
    /// Takes a centre and radius already scaled to pixels. Every size inside is a fraction of r, so
    /// the wheel keeps its proportions whatever radius is passed.
    /// </summary>
    private static void Wheel(SKCanvas c, float x, float y, float r)
    {
        using var tyre = Circle(x, y, r);
        DropShadow(c, tyre, r * 0.24f, r * 0.08f, r * 0.12f, 0.25f);
        Glossy(c, tyre, Hex("#9C7ADB"), r * 0.12f);
        using var hub = Circle(x, y, r * 0.55f);
        Glossy(c, hub, Hex("#F3ECFF"), r * 0.08f, Hex("#9C7ADB"));
        using var spoke = StrokePaint(Hex("#B9A0EA"), r * 0.1f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            c.DrawLine(x - MathF.Cos(a) * r * 0.45f, y - MathF.Sin(a) * r * 0.45f, x + MathF.Cos(a) * r * 0.45f, y + MathF.Sin(a) * r * 0.45f, spoke);
        }
        using var cap = Circle(x, y, r * 0.16f);
        Glossy(c, cap, Hex("#FF8FC7"), r * 0.05f);
    }

    /// <summary>A cotton candy on a stick, the machine's badge.</summary>
    private static void Emblem(SKCanvas c, float x, float y, float r)
    {
        using var disc = Circle(x, y, r);
        Glossy(c, disc, Hex("#FFE0EF"), r * 0.06f, Hex("#E58DB8"), highlight: 0.4f, shade: 0.1f);
        // The stick starts just below the disc's centre and is painted before the cotton, so the
        // cotton covers it wherever the two overlap.
        using var stick = RoundRect(new SKRect(x - r * 0.07f, y + r * 0.05f, x + r * 0.07f, y + r * 0.82f), r * 0.07f);
        Glossy(c, stick, Hex("#F3C98E"), r * 0.04f);
        using var cotton = Cloud(x, y - r * 0.16f, r * 0.6f);
        Glossy(c, cotton, Hex("#FF9CCB"), r * 0.06f, highlight: 0.7f);
        Sparkle(c, x + r * 0.55f, y - r * 0.6f, r * 0.16f, SKColors.White);
        Sparkle(c, x - r * 0.6f, y - r * 0.45f, r * 0.11f, SKColors.White);
    }

    /// <summary>The inside of the bowl seen through its opening, and the back half of its rim.</summary>
    public static void DrawBowlBack(SKCanvas c, int width, int height)
    {
        float u = width / 860f, v = height / 300f;
        // On the 860 × 300 grid this is 20 to 840 across and 16 to 168 down. DrawBowlFront repeats
        // the expression, and the two must stay equal or the rim halves no longer meet.
        var rim = new SKRect((RimX - RimRx) * u, (RimY - RimRy) * v, (RimX + RimRx) * u, (RimY + RimRy) * v);
        using var opening = Build(b => b.AddOval(rim, SKPathDirection.Clockwise));
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Both points have x = 0, so the colour changes only with height: darkest at the far
            // wall, lightest towards the viewer.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rim.Top), new SKPoint(0, rim.Bottom),
                new[] { Hex("#5FA9D9"), Hex("#8CCBF2"), Hex("#B8E2FA") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(opening, p);
        }
        // The floor of the bowl, with the ring the spinner turns on.
        using (var floor = FillPaint(Hex("#7DBCE6"))) c.DrawOval(RimX * u, (RimY + 26) * v, 250 * u, 36 * v, floor);
        // Shares the floor's centre at y = 118. With half-heights of 22 and 36 the ring spans 96
        // to 140 inside a floor of 82 to 154, which itself stays inside the opening.
        using (var ring = StrokePaint(Hex("#5FA0CF"), 5 * u)) c.DrawOval(RimX * u, (RimY + 26) * v, 150 * u, 22 * v, ring);
        // Shadow of the rim on the inner back wall.
        using (var p = StrokePaint(Hex("#4A8FC2").WithAlpha(90), 16 * u))
            c.DrawArc(new SKRect(rim.Left + 14 * u, rim.Top + 12 * v, rim.Right - 14 * u, rim.Bottom + 4 * v), 180, 180, false, p);
        // Starting at 180 degrees the half turn passes over the top, which is the far side. It
        // comes last so that the rim covers the edge of the opening and of the shadow.
        RimArc(c, rim, 180, u);
    }

    /// <summary>The front wall of the bowl and the front half of its rim, open above the rim.</summary>
    public static void DrawBowlFront(SKCanvas c, int width, int height)
    {
        float u = width / 860f, v = height / 300f;
        var rim = new SKRect((RimX - RimRx) * u, (RimY - RimRy) * v, (RimX + RimRx) * u, (RimY + RimRy) * v);
        using var wall = Build(b =>
        {
            b.MoveTo(rim.Left, RimY * v);
            // The negative sweep runs from the left end through the bottom to the right end, so
            // the wall's upper edge dips along the near side of the rim. A positive sweep would go
            // over the top and close off the opening, hiding what is drawn inside the bowl.
            b.ArcTo(rim, 180, -180, false);
            b.CubicTo(rim.Right - 10 * u, 200 * v, 730 * u, 262 * v, 620 * u, 276 * v);
            b.LineTo(240 * u, 276 * v);
            b.CubicTo(130 * u, 262 * v, rim.Left + 10 * u, 200 * v, rim.Left, RimY * v);
            b.Close();
        });
        using var shadowPath = Build(b => b.AddPath(wall, SKPathAddMode.Append));
        DropShadow(c, shadowPath, 20 * u, 8 * u, 10 * v, 0.18f);
        Glossy(c, wall, Sky, 9 * u, highlight: 0.5f, shade: 0.3f);

        // A band of white stars and dots round the bowl's belly.
        c.Save();
        // The band is as wide as the rim while the wall narrows downwards, so the clip trims the
        // band to the wall's outline.
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        using (var band = FillPaint(SKColors.White.WithAlpha(110)))
        using (var bandPath = Build(b =>
        {
            b.MoveTo(rim.Left, 190 * v);
            b.QuadTo(RimX * u, 250 * v, rim.Right, 190 * v);
            b.LineTo(rim.Right, 214 * v);
            b.QuadTo(RimX * u, 274 * v, rim.Left, 214 * v);
            b.Close();
        }))
            c.DrawPath(bandPath, band);
        for (int i = 0; i < 9; i++)
        {
            float t = (i + 0.5f) / 9f;
            float x = rim.Left + 60 * u + t * (rim.Width - 120 * u);
            // Distance from the middle as a share of the half width, negative on the left. The
            // next line turns it into a parabola that follows the curve of the bowl: the middle
            // item (i = 4) has dx = 0 and y = 220, while the first has dx near -0.76 and y near
            // 190.
            float dx = (x - RimX * u) / (rim.Width / 2);
            float y = (168 + 52 * (1 - dx * dx)) * v;
            if (i % 2 == 0)
            {
                // The scale cancels in the last argument, which is 0.125 at any sprite size. Stars
                // fall on even i, giving five stars with four dots between them.
                using var star = Star(x, y, 16 * u, 7 * u, 5, -90f, (2 * u) / (16 * u));
                using var p = FillPaint(SKColors.White);
                c.DrawPath(star, p);
            }
            else
            {
                using var p = FillPaint(Hex("#FFE680"));
                c.DrawCircle(x, y, 8 * u, p);
            }
        }
        c.Restore();
        // Comes after the Restore, since the clip to the wall would otherwise cut away the part of
        // the rim that lies above the wall's edge.
        RimArc(c, rim, 0, u);
    }

    /// <summary>Half of the bowl's rolled white rim, starting at <paramref name="start"/> degrees.</summary>
    private static void RimArc(SKCanvas c, SKRect rim, float start, float u)
    {
        // The outline is 30 units wide and the white lip over it 20, so 5 units of outline stay
        // visible on either side.
        using var outline = StrokePaint(Darken(Sky, 0.9f), 30 * u);
        // Round caps carry the outline half its width past both ends of the arc, so the back and
        // front halves overlap where they meet at the left and right.
        outline.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(rim, start, 180, false, outline);
        using var lip = StrokePaint(SKColors.White, 20 * u);
        c.DrawArc(rim, start, 180, false, lip);
        using var shade = StrokePaint(Hex("#DDEBF7"), 7 * u);
        var lower = new SKRect(rim.Left, rim.Top + 5 * u, rim.Right, rim.Bottom + 5 * u);
        c.DrawArc(lower, start, 180, false, shade);
        using var gleam = StrokePaint(SKColors.White, 6 * u);
        var upper = new SKRect(rim.Left, rim.Top - 4 * u, rim.Right, rim.Bottom - 4 * u);
        // The highlight covers 50 degrees, starting 20 in from the end. That puts it at the upper
        // left for the back half (200 to 250) and at the lower right for the front half (20 to
        // 70).
        c.DrawArc(upper, start + 20, 50, false, gleam);
    }

    /// <summary>The head in the middle of the bowl that spins and throws out the sugar.</summary>
    public static void DrawSpinner(SKCanvas c, int width, int height)
    {
        float u = width / 300f, v = height / 120f;
        float cx = 150 * u, top = 40 * v, bottom = 82 * v, rx = 112 * u, ry = 26 * v;
        using var side = Build(b =>
        {
            b.MoveTo(cx - rx, top);
            b.LineTo(cx - rx, bottom);
            // Sweeps from left to right through the bottom, giving the drum its rounded lower
            // edge. The top edge is left flat, because the cap oval painted later is centred on it
            // and covers it.
            b.ArcTo(new SKRect(cx - rx, bottom - ry, cx + rx, bottom + ry), 180, -180, false);
            b.LineTo(cx + rx, top);
            b.Close();
        });
        DropShadow(c, side, 10 * u, 4 * u, 6 * v, 0.2f);
        var metal = Hex("#DCD3F5");
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - rx, 0), new SKPoint(cx + rx, 0),
                new[] { Hex("#B7A9E6"), Hex("#FFFFFF"), Hex("#D8CEF3"), Hex("#A898DB") }, new[] { 0f, 0.3f, 0.6f, 1f },
                SKShaderTileMode.Clamp);
            c.DrawPath(side, p);
        }
        // The holes the sugar flies out of; spacing them round the side makes the spin visible.
        using (var hole = FillPaint(Hex("#7A5FC2")))
            for (int i = 0; i < 7; i++)
            {
                // Spreads seven holes over the half turn facing the viewer, with angle 0 in front.
                // Sine places a hole and cosine narrows it: the middle one is 11 units wide, the
                // outer ones, at about 77 degrees, only 4. The cosine also lowers the middle
                // holes, which follows the drum's curve.
                float a = -MathF.PI / 2 + (i + 0.5f) * MathF.PI / 7;
                float x = cx + MathF.Sin(a) * rx * 0.86f, w = 9 * u * MathF.Cos(a) + 2 * u;
                float y = (top + bottom) / 2 + ry * 0.55f * MathF.Cos(a);
                c.DrawRoundRect(x - w / 2, y - 8 * v, w, 16 * v, w / 2, w / 2, hole);
            }
        using (var s = StrokePaint(Darken(metal, 0.9f), 6 * u)) c.DrawPath(side, s);
        using var cap = Oval(cx, top, rx, ry);
        Glossy(c, cap, Hex("#F1ECFF"), 6 * u, Darken(metal, 0.9f), highlight: 0.8f, shade: 0.2f);
        using var knob = Oval(cx, top - 4 * v, 30 * u, 13 * v);
        Glossy(c, knob, Hex("#FF8FC7"), 4 * u);
        ShineDot(c, cx - 12 * u, top - 9 * v, 5 * u);
    }

    /// <summary>Translucent swirls of spun sugar; three variants are cycled while the machine runs.</summary>
    public static void DrawStrands(SKCanvas c, int variant, int width, int height)
    {
        float cx = width / 2f, cy = height * 0.5f;
        // The seed comes from the variant alone, 500, 517 and 534 for variants 0, 1 and 2, and
        // does not involve the size. Swirls and crystals take their values from this one Dice in
        // turn.
        var dice = new Dice(500 + variant * 17);
        for (int i = 0; i < 14; i++)
        {
            float rx = width * dice.Range(0.18f, 0.47f), ry = height * dice.Range(0.16f, 0.4f);
            // Steps of 53 degrees scatter the 14 arcs over about two turns, and each variant is
            // turned a further 40. Variant 1 with i = 2 starts at 146 degrees, give or take 10.
            float start = variant * 40 + i * 53 + dice.Range(-10, 10);
            float sweep = dice.Range(60, 150);
            using var p = StrokePaint(SKColors.White.WithAlpha((byte)dice.Range(90, 200)), dice.Range(3, 8));
            c.DrawArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), start, sweep, false, p);
        }
        using var crystal = FillPaint(SKColors.White.WithAlpha(200));
        for (int i = 0; i < 22; i++)
        {
            // k is the share of the way from the centre to the edge. Its lower limit keeps
            // crystals out of the middle and its upper one keeps their centres inside the ellipse.
            float a = dice.Range(0, MathF.Tau), k = dice.Range(0.3f, 0.95f);
            c.DrawCircle(cx + MathF.Cos(a) * width * 0.46f * k, cy + MathF.Sin(a) * height * 0.42f * k, dice.Range(2, 4.5f), crystal);
        }
    }

    /// <summary>The big round machine switch: raspberry when off, glowing mint when on.</summary>
    public static void DrawSwitch(SKCanvas c, bool on, int size)
    {
        float cx = size / 2f, cy = size * 0.47f, r = size * 0.36f;
        if (on)
        {
            using var glow = new SKPaint { IsAntialias = true };
            // The plate painted next reaches about 0.42 of the size, so only the outer part of
            // this glow shows. It fades to nothing at exactly the radius of the circle, which
            // leaves no visible rim.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy + size * 0.02f), size * 0.5f,
                new[] { Hex("#FFF7A8").WithAlpha(220), Hex("#B8FFD9").WithAlpha(120), Hex("#B8FFD9").WithAlpha(0) },
                new[] { 0.55f, 0.78f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy + size * 0.02f, size * 0.5f, glow);
        }
        using var plate = Circle(cx, cy + size * 0.03f, r * 1.18f);
        DropShadow(c, plate, size * 0.06f, size * 0.015f, size * 0.03f, 0.25f);
        Glossy(c, plate, Hex("#F3ECFF"), size * 0.025f, Hex("#A08CD0"), highlight: 0.5f, shade: 0.25f);

        var face = on ? Hex("#3ED19A") : Hex("#FF5C8D");
        // When on, the button moves down while the dark lip below it stays put, so less of the lip
        // shows and the button looks pushed in. At size 200 the offset between them drops from 9
        // to 5 pixels.
        float press = on ? size * 0.02f : 0f;
        using (var lip = Circle(cx, cy + size * 0.045f, r))
        using (var p = FillPaint(Darken(face, 0.7f))) c.DrawPath(lip, p);
        using var button = Circle(cx, cy + press, r);
        Glossy(c, button, face, size * 0.025f, highlight: 0.65f);

        // The power symbol: white with its own outline.
        float pr = r * 0.48f, py = cy + press + r * 0.04f;
        var symbolOutline = Darken(face, 0.9f);
        // The whole symbol is drawn in the wide dark pass before the white pass begins. Outlining
        // arc and bar one after the other would lay the bar's dark edge over the finished white
        // arc.
        foreach (var (color, extra) in new[] { (symbolOutline, size * 0.035f), (SKColors.White, 0f) })
        {
            using var s = StrokePaint(color, size * 0.07f + extra);
            // From -50 degrees the arc runs clockwise for 280 and ends at 230, leaving a gap of 80
            // degrees centred on the top, where the bar passes through.
            c.DrawArc(new SKRect(cx - pr, py - pr, cx + pr, py + pr), -50, 280, false, s);
            c.DrawLine(cx, py - pr * 1.25f, cx, py - pr * 0.2f, s);
        }
        ShineDot(c, cx - r * 0.5f, cy + press - r * 0.55f, r * 0.14f);
        if (on)
        {
            Sparkle(c, cx + r * 1.05f, cy - r * 0.95f, size * 0.07f, SKColors.White);
            Sparkle(c, cx - r * 1.1f, cy - r * 0.7f, size * 0.05f, SKColors.White);
        }
    }

    /// <summary>A heap of sugar crystals, white so that the flavour colour can tint it.</summary>
    public static void DrawSugar(SKCanvas c, int size)
    {
        float u = size / 180f;
        using var heap = Build(b =>
        {
            b.MoveTo(14 * u, 150 * u);
            b.CubicTo(20 * u, 110 * u, 60 * u, 40 * u, 92 * u, 38 * u);
            b.CubicTo(124 * u, 40 * u, 162 * u, 110 * u, 168 * u, 150 * u);
            b.QuadTo(90 * u, 166 * u, 14 * u, 150 * u);
            b.Close();
        });
        DropShadow(c, heap, 10 * u, 4 * u, 6 * u, 0.2f);
        Glossy(c, heap, Hex("#FBF8FF"), 6 * u, CottonArt.WhiteOutline, highlight: 0.6f, shade: 0.35f);
        c.Save();
        c.ClipPath(heap, SKClipOperation.Intersect, true);
        var dice = new Dice(180);
        for (int i = 0; i < 70; i++)
        {
            // Positions are picked from roughly the box around the heap, so some grains fall
            // beside it and the clip removes them or cuts them off.
            float x = dice.Range(14, 168) * u, y = dice.Range(36, 160) * u, r = dice.Range(2.5f, 5.5f) * u;
            // This inner Save and Restore undo the grain's rotation each time while keeping the
            // clip; without them the rotations would add up from grain to grain.
            c.Save();
            c.RotateDegrees(dice.Range(0, 90), x, y);
            using var p = FillPaint(i % 3 == 0 ? Hex("#E2D8EE") : SKColors.White);
            c.DrawRect(x - r, y - r, r * 2, r * 2, p);
            c.Restore();
        }
        c.Restore();
        Sparkle(c, 70 * u, 70 * u, 11 * u, SKColors.White);
        Sparkle(c, 120 * u, 110 * u, 8 * u, SKColors.White);
    }

    /// <summary>A small paper sack of sugar, open at the top.</summary>
    public static void DrawSugarBag(SKCanvas c, int width, int height)
    {
        float u = width / 260f, v = height / 300f;
        using var sack = Build(b =>
        {
            b.MoveTo(40 * u, 70 * v);
            b.LineTo(220 * u, 70 * v);
            b.CubicTo(236 * u, 150 * v, 240 * u, 230 * v, 222 * u, 262 * v);
            b.QuadTo(220 * u, 282 * v, 196 * u, 284 * v);
            b.LineTo(64 * u, 284 * v);
            b.QuadTo(40 * u, 282 * v, 38 * u, 262 * v);
            b.CubicTo(20 * u, 230 * v, 24 * u, 150 * v, 40 * u, 70 * v);
            b.Close();
        });
        DropShadow(c, sack, 16 * u, 6 * u, 8 * v, 0.22f);
        var paper = Hex("#FFE3C7");
        Glossy(c, sack, paper, 7 * u, highlight: 0.45f, shade: 0.3f);

        // The sugar peeking out of the opening.
        using var top = Build(b =>
        {
            b.MoveTo(44 * u, 74 * v);
            b.CubicTo(70 * u, 34 * v, 110 * u, 40 * v, 130 * u, 30 * v);
            b.CubicTo(160 * u, 40 * v, 196 * u, 34 * v, 216 * u, 74 * v);
            b.Close();
        });
        Glossy(c, top, Hex("#FFFFFF"), 5 * u, CottonArt.WhiteOutline, highlight: 0.3f, shade: 0.3f);
        // The folded-down paper lip.
        using var lip = RoundRect(new SKRect(30 * u, 64 * v, 230 * u, 100 * v), 16 * u);
        // Painted after the sugar, so the lip (64 to 100) hides the flat base of the sugar at 74
        // and the top edge of the sack at 70.
        Glossy(c, lip, Hex("#FFD0A6"), 6 * u);
        using (var zig = StrokePaint(Darken(Hex("#FFD0A6"), 0.6f), 4 * u))
        using (var zz = Build(b =>
        {
            b.MoveTo(40 * u, 92 * v);
            // Ten points from x = 50 to 212 alternate between 84 and 92, which keeps the zigzag
            // inside the lip.
            for (int i = 0; i < 10; i++) b.LineTo((50 + i * 18) * u, (i % 2 == 0 ? 84 : 92) * v);
        }))
            c.DrawPath(zz, zig);

        // A pink label with three sugar cubes.
        using var label = RoundRect(new SKRect(62 * u, 140 * v, 198 * u, 246 * v), 30 * u);
        Glossy(c, label, Hex("#FF9CCB"), 6 * u);
        // The upper cube comes last on purpose: it ends at y = 190 while the lower two begin at
        // 186, so it overlaps them and looks stacked on top.
        foreach (var (x, y) in new[] { (104f, 206f), (156f, 206f), (130f, 170f) })
        {
            using var cube = RoundRect(new SKRect((x - 20) * u, (y - 20) * v, (x + 20) * u, (y + 20) * v), 8 * u);
            Glossy(c, cube, SKColors.White, 4 * u, Hex("#C95B93"), highlight: 0.3f, shade: 0.25f);
        }
        Sparkle(c, 84 * u, 162 * v, 9 * u, SKColors.White);
    }
}
