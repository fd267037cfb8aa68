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
    private static readonly SKColor Pink = Hex("#FF9CCB");
    private static readonly SKColor Cream = Hex("#FFF6E9");
    private static readonly SKColor Sky = Hex("#9FD8FF");
    private static readonly SKColor Lilac = Hex("#C9A7FF");

    // The bowl's rim in its 860 × 300 sprite; both layers share it so they fit together.
    private const float RimX = 430, RimY = 92, RimRx = 410, RimRy = 76;

    /// <summary>Where the panel's lights and the gauge's middle are in the body's 1000 × 300 sprite.</summary>
    public static readonly (float X, float Y)[] LightSpots = [(318, 160), (380, 160), (442, 160), (504, 160), (566, 160)];
    public const float GaugeX = 690, GaugeY = 178, NeedleLength = 37;

    /// <summary>The gauge's needle, pointing right from its hub at the sprite's left middle.</summary>
    public static void DrawNeedle(SKCanvas c, int width, int height)
    {
        float r = height / 2f;
        using (var needle = StrokePaint(Hex("#7A4FD6"), 6))
        {
            needle.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(r, r, width - 4, r, needle);
        }
        using var hub = Circle(r, r, 8);
        Glossy(c, hub, Hex("#7A4FD6"), 2.5f, highlight: 0.7f);
    }

    /// <summary>
    /// The cart the bowl stands on, low enough to fit under the bowl on screen: a pink cabinet with
    /// a scalloped trim, a cream front panel (badge, lights and a sugar gauge), little wheels, and on
    /// its right a round control pod the switch sits in. The bowl's centre is at x = 450 of 1000.
    /// </summary>
    public static void DrawBody(SKCanvas c, int width, int height)
    {
        float u = width / 1000f, v = height / 300f;
        // The cart's soft shadow on the floor.
        using (var floor = FillPaint(WithAlpha(Ink, 0.2f)))
        {
            floor.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9 * u);
            c.DrawOval(455 * u, 268 * v, 430 * u, 16 * v, floor);
        }
        foreach (float x in new[] { 150f, 750f })
            Wheel(c, x * u, 236 * v, 36 * u);

        // The arm that holds the control pod, behind the cabinet's edge.
        using (var arm = RoundRect(new SKRect(820 * u, 118 * v, 940 * u, 176 * v), 24 * u))
            Glossy(c, arm, Lilac, 6 * u, highlight: 0.5f, shade: 0.3f);

        using var cabinet = RoundRect(new SKRect(30 * u, 44 * v, 870 * u, 226 * v), 60 * u);
        DropShadow(c, cabinet, 20 * u, 8 * u, 10 * v, 0.2f);
        Glossy(c, cabinet, Pink, 9 * u, highlight: 0.45f, shade: 0.28f);

        // The scalloped trim along the cabinet's top edge.
        c.Save();
        c.ClipPath(cabinet, SKClipOperation.Intersect, true);
        int scallops = 12;
        float sw = 840f / scallops * u;
        for (int i = 0; i < scallops; i++)
        {
            float x = 30 * u + i * sw;
            using var scallop = Build(b =>
            {
                b.MoveTo(x, 40 * v);
                b.LineTo(x + sw, 40 * v);
                b.LineTo(x + sw, 74 * v);
                b.ArcTo(new SKRect(x, 52 * v, x + sw, 96 * v), 0, 180, false);
                b.Close();
            });
            using var p = FillPaint(i % 2 == 0 ? SKColors.White : Hex("#FFD3E8"));
            c.DrawPath(scallop, p);
        }
        using (var edge = StrokePaint(Darken(Pink, 0.5f).WithAlpha(120), 4 * u))
            for (int i = 0; i < scallops; i++)
            {
                float x = 30 * u + i * sw;
                c.DrawArc(new SKRect(x, 52 * v, x + sw, 96 * v), 0, 180, false, edge);
            }
        using (var dot = FillPaint(SKColors.White.WithAlpha(150)))
            foreach (var (x, y) in new[] { (66f, 140f), (66f, 192f), (834f, 140f), (834f, 192f) })
                c.DrawCircle(x * u, y * v, 10 * u, dot);
        c.Restore();

        // The cream front panel, set a little into the cabinet.
        using var panel = RoundRect(new SKRect(106 * u, 106 * v, 794 * u, 212 * v), 40 * u);
        using (var inset = FillPaint(Darken(Pink, 0.6f).WithAlpha(90)))
        {
            c.Save();
            c.Translate(0, 5 * v);
            c.DrawPath(panel, inset);
            c.Restore();
        }
        Glossy(c, panel, Cream, 6 * u, Hex("#E58DB8"), highlight: 0.5f, shade: 0.16f);
        Emblem(c, 214 * u, 160 * v, 42 * u);

        // A row of little lights.
        var lights = new[] { Hex("#FFE680"), Hex("#9EEBCF"), Hex("#9FD8FF"), Hex("#C9A7FF"), Hex("#FFC29E") };
        for (int i = 0; i < 5; i++)
        {
            using var bulb = Circle((318 + i * 62) * u, 160 * v, 15 * u);
            Glossy(c, bulb, lights[i], 4 * u, highlight: 0.7f);
            ShineDot(c, (312 + i * 62) * u, 154 * v, 3.2f * u);
        }

        // The sugar gauge: a half dial with a needle leaning toward "plenty".
        float gx = GaugeX * u, gy = GaugeY * v, gr = 54 * u;
        using (var dial = Build(b =>
        {
            b.MoveTo(gx - gr, gy);
            b.ArcTo(new SKRect(gx - gr, gy - gr, gx + gr, gy + gr), 180, 180, false);
            b.Close();
        }))
        {
            Glossy(c, dial, SKColors.White, 5 * u, Hex("#E58DB8"), highlight: 0.2f, shade: 0.1f);
            var bands = new[] { Hex("#9EEBCF"), Hex("#FFE680"), Hex("#FF9CCB") };
            for (int i = 0; i < 3; i++)
                using (var arc = StrokePaint(bands[i], 10 * u))
                {
                    arc.StrokeCap = SKStrokeCap.Butt;
                    c.DrawArc(new SKRect(gx - gr * 0.72f, gy - gr * 0.72f, gx + gr * 0.72f, gy + gr * 0.72f), 184 + i * 58, 54, false, arc);
                }
        }
        // The needle and its hub are a sprite of their own: they sweep across the dial as the cotton grows.

        // The control pod: a round lilac socket, so the switch reads as part of the machine.
        using var pod = Circle(920 * u, 145 * v, 76 * u);
        DropShadow(c, pod, 14 * u, 5 * u, 8 * v, 0.22f);
        Glossy(c, pod, Lilac, 7 * u, highlight: 0.5f, shade: 0.3f);
        using (var well = Circle(920 * u, 147 * v, 62 * u))
        {
            using var p = FillPaint(Darken(Lilac, 0.55f));
            c.DrawPath(well, p);
            InnerShadow(c, well, 8 * u, 0.3f);
        }
    }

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
        var rim = new SKRect((RimX - RimRx) * u, (RimY - RimRy) * v, (RimX + RimRx) * u, (RimY + RimRy) * v);
        using var opening = Build(b => b.AddOval(rim, SKPathDirection.Clockwise));
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rim.Top), new SKPoint(0, rim.Bottom),
                new[] { Hex("#5FA9D9"), Hex("#8CCBF2"), Hex("#B8E2FA") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(opening, p);
        }
        // The floor of the bowl, with the ring the spinner turns on.
        using (var floor = FillPaint(Hex("#7DBCE6"))) c.DrawOval(RimX * u, (RimY + 26) * v, 250 * u, 36 * v, floor);
        using (var ring = StrokePaint(Hex("#5FA0CF"), 5 * u)) c.DrawOval(RimX * u, (RimY + 26) * v, 150 * u, 22 * v, ring);
        // Shadow of the rim on the inner back wall.
        using (var p = StrokePaint(Hex("#4A8FC2").WithAlpha(90), 16 * u))
            c.DrawArc(new SKRect(rim.Left + 14 * u, rim.Top + 12 * v, rim.Right - 14 * u, rim.Bottom + 4 * v), 180, 180, false, p);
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
            float dx = (x - RimX * u) / (rim.Width / 2);
            float y = (168 + 52 * (1 - dx * dx)) * v;
            if (i % 2 == 0)
            {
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
        RimArc(c, rim, 0, u);
    }

    /// <summary>Half of the bowl's rolled white rim, starting at <paramref name="start"/> degrees.</summary>
    private static void RimArc(SKCanvas c, SKRect rim, float start, float u)
    {
        using var outline = StrokePaint(Darken(Sky, 0.9f), 30 * u);
        outline.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(rim, start, 180, false, outline);
        using var lip = StrokePaint(SKColors.White, 20 * u);
        c.DrawArc(rim, start, 180, false, lip);
        using var shade = StrokePaint(Hex("#DDEBF7"), 7 * u);
        var lower = new SKRect(rim.Left, rim.Top + 5 * u, rim.Right, rim.Bottom + 5 * u);
        c.DrawArc(lower, start, 180, false, shade);
        using var gleam = StrokePaint(SKColors.White, 6 * u);
        var upper = new SKRect(rim.Left, rim.Top - 4 * u, rim.Right, rim.Bottom - 4 * u);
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

    /// <summary>
    /// Floss flung from the spinning head: soft white swirls with a faint lilac underside so they
    /// show on the pale bowl, fluffy tufts caught on them and crystals of sugar. Three variants are
    /// cycled while the machine runs.
    /// </summary>
    public static void DrawStrands(SKCanvas c, int variant, int width, int height)
    {
        float cx = width / 2f, cy = height * 0.52f;
        var dice = new Dice(500 + variant * 17);
        for (int pass = 0; pass < 2; pass++)
        {
            var local = new Dice(900 + variant * 31);
            for (int i = 0; i < 18; i++)
            {
                float rx = width * local.Range(0.16f, 0.48f), ry = height * local.Range(0.14f, 0.42f);
                float start = variant * 40 + i * 47 + local.Range(-10, 10);
                float sweep = local.Range(70, 160);
                float w = local.Range(3, 9);
                var rect = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
                if (pass == 0)
                {
                    // A lilac shadow a touch below each strand.
                    using var s = StrokePaint(Hex("#B8A6DA").WithAlpha(70), w + 4);
                    s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                    rect.Offset(0, 3);
                    c.DrawArc(rect, start, sweep, false, s);
                }
                else
                {
                    using var glow = StrokePaint(SKColors.White.WithAlpha(90), w * 2.4f);
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.8f);
                    c.DrawArc(rect, start, sweep, false, glow);
                    using var p = StrokePaint(SKColors.White.WithAlpha((byte)local.Range(150, 240)), w * 0.6f);
                    c.DrawArc(rect, start, sweep, false, p);
                }
            }
        }
        // Tufts of floss caught in the swirl.
        for (int i = 0; i < 9; i++)
        {
            float a = dice.Range(0, MathF.Tau), k = dice.Range(0.45f, 0.95f);
            float x = cx + MathF.Cos(a) * width * 0.44f * k, y = cy + MathF.Sin(a) * height * 0.38f * k;
            float r = dice.Range(10, 22);
            using var tuft = Fluff(x, y, r * 1.4f, r, 7, 0.4f, variant * 10 + i);
            using var p = FillPaint(SKColors.White.WithAlpha(200));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(tuft, p);
            Light(c, tuft, SKColors.White, 0f, 0.35f);
        }
        using var crystal = FillPaint(SKColors.White.WithAlpha(230));
        for (int i = 0; i < 26; i++)
        {
            float a = dice.Range(0, MathF.Tau), k = dice.Range(0.3f, 1f);
            c.DrawCircle(cx + MathF.Cos(a) * width * 0.47f * k, cy + MathF.Sin(a) * height * 0.44f * k, dice.Range(2, 4.5f), crystal);
        }
        for (int i = 0; i < 4; i++)
            Sparkle(c, cx + dice.Range(-0.4f, 0.4f) * width, cy + dice.Range(-0.35f, 0.35f) * height, dice.Range(8, 13), SKColors.White);
    }

    /// <summary>The big round machine switch: raspberry when off, glowing mint when on.</summary>
    public static void DrawSwitch(SKCanvas c, bool on, int size)
    {
        float cx = size / 2f, cy = size * 0.47f, r = size * 0.36f;
        if (on)
        {
            using var glow = new SKPaint { IsAntialias = true };
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy + size * 0.02f), size * 0.5f,
                new[] { Hex("#FFF7A8").WithAlpha(220), Hex("#B8FFD9").WithAlpha(120), Hex("#B8FFD9").WithAlpha(0) },
                new[] { 0.55f, 0.78f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy + size * 0.02f, size * 0.5f, glow);
        }
        using var plate = Circle(cx, cy + size * 0.03f, r * 1.18f);
        DropShadow(c, plate, size * 0.06f, size * 0.015f, size * 0.03f, 0.25f);
        Glossy(c, plate, Hex("#F3ECFF"), size * 0.025f, Hex("#A08CD0"), highlight: 0.5f, shade: 0.25f);

        var face = on ? Hex("#3ED19A") : Hex("#FF5C8D");
        float press = on ? size * 0.02f : 0f;
        using (var lip = Circle(cx, cy + size * 0.045f, r))
        using (var p = FillPaint(Darken(face, 0.7f))) c.DrawPath(lip, p);
        using var button = Circle(cx, cy + press, r);
        Glossy(c, button, face, size * 0.025f, highlight: 0.65f);

        // The power symbol: white with its own outline.
        float pr = r * 0.48f, py = cy + press + r * 0.04f;
        var symbolOutline = Darken(face, 0.9f);
        foreach (var (color, extra) in new[] { (symbolOutline, size * 0.035f), (SKColors.White, 0f) })
        {
            using var s = StrokePaint(color, size * 0.07f + extra);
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
            float x = dice.Range(14, 168) * u, y = dice.Range(36, 160) * u, r = dice.Range(2.5f, 5.5f) * u;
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

    /// <summary>
    /// The sugar scoop the flavour arrives in, back half: its bowl, seen a little from above, and
    /// its handle to the left. The heap of flavoured sugar is drawn in it, then <see cref="DrawScoopFront"/>.
    /// </summary>
    public static void DrawScoopBack(SKCanvas c, int width, int height)
    {
        float u = width / 380f, v = height / 220f;
        var metal = Hex("#DCD3F5");
        using var handle = RoundRect(new SKRect(4 * u, 96 * v, 92 * u, 136 * v), 20 * u);
        DropShadow(c, handle, 10 * u, 4 * u, 6 * v, 0.2f);
        Glossy(c, handle, Hex("#FF9CCB"), 5 * u, highlight: 0.6f);
        using (var stripe = StrokePaint(SKColors.White.WithAlpha(170), 6 * u))
            foreach (float x in new[] { 30f, 52f })
                c.DrawLine(x * u, 104 * v, x * u, 128 * v, stripe);
        // The inside of the scoop, shaded toward its back.
        using var inside = Oval(220 * u, 108 * v, 150 * u, 40 * v);
        using (var p = FillPaint(metal))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 68 * v), new SKPoint(0, 148 * v),
                [Hex("#A898DB"), Hex("#D8CEF3"), Hex("#F1ECFF")], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(inside, p);
        }
        using (var rim = StrokePaint(Outline(metal), 6 * u)) c.DrawArc(new SKRect(70 * u, 68 * v, 370 * u, 148 * v), 180, 180, false, rim);
    }

    /// <summary>The scoop's front wall and rim, drawn over the heap of sugar so the heap sits inside it.</summary>
    public static void DrawScoopFront(SKCanvas c, int width, int height)
    {
        float u = width / 380f, v = height / 220f;
        var metal = Hex("#DCD3F5");
        var rim = new SKRect(70 * u, 68 * v, 370 * u, 148 * v);
        using var wall = Build(b =>
        {
            b.MoveTo(rim.Left, rim.MidY);
            b.ArcTo(rim, 180, -180, false);
            b.CubicTo(rim.Right - 4 * u, 170 * v, 300 * u, 206 * v, 220 * u, 208 * v);
            b.CubicTo(140 * u, 206 * v, rim.Left + 4 * u, 170 * v, rim.Left, rim.MidY);
            b.Close();
        });
        DropShadow(c, wall, 12 * u, 4 * u, 7 * v, 0.2f);
        using (var p = FillPaint(metal))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(rim.Left, 0), new SKPoint(rim.Right, 0),
                [Hex("#C9BCEF"), Hex("#FFFFFF"), Hex("#E2DAF7"), Hex("#B3A4E2")], [0f, 0.3f, 0.62f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(wall, p);
        }
        Light(c, wall, metal, 0.3f, 0.25f);
        // A pink band with white dots round the scoop's belly.
        c.Save();
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        using (var band = StrokePaint(Hex("#FF9CCB"), 16 * v))
            c.DrawArc(new SKRect(rim.Left, rim.Top + 50 * v, rim.Right, rim.Bottom + 30 * v), 20, 140, false, band);
        c.Restore();
        Stroke(c, wall, Outline(metal), 6 * u);
        using (var lip = StrokePaint(SKColors.White, 9 * u)) c.DrawArc(rim, 0, 180, false, lip);
        using (var edge = StrokePaint(Outline(metal), 3 * u))
        {
            var lower = new SKRect(rim.Left, rim.Top + 5 * v, rim.Right, rim.Bottom + 5 * v);
            c.DrawArc(lower, 8, 164, false, edge);
        }
        ShineDot(c, 128 * u, 160 * v, 8 * u);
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
        Glossy(c, lip, Hex("#FFD0A6"), 6 * u);
        using (var zig = StrokePaint(Darken(Hex("#FFD0A6"), 0.6f), 4 * u))
        using (var zz = Build(b =>
        {
            b.MoveTo(40 * u, 92 * v);
            for (int i = 0; i < 10; i++) b.LineTo((50 + i * 18) * u, (i % 2 == 0 ? 84 : 92) * v);
        }))
            c.DrawPath(zz, zig);

        // A pink label with three sugar cubes.
        using var label = RoundRect(new SKRect(62 * u, 140 * v, 198 * u, 246 * v), 30 * u);
        Glossy(c, label, Hex("#FF9CCB"), 6 * u);
        foreach (var (x, y) in new[] { (104f, 206f), (156f, 206f), (130f, 170f) })
        {
            using var cube = RoundRect(new SKRect((x - 20) * u, (y - 20) * v, (x + 20) * u, (y + 20) * v), 8 * u);
            Glossy(c, cube, SKColors.White, 4 * u, Hex("#C95B93"), highlight: 0.3f, shade: 0.25f);
        }
        Sparkle(c, 84 * u, 162 * v, 9 * u, SKColors.White);
    }
}
