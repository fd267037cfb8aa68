/*
 * Draws a candy stick in one of twelve patterns, and the holder it stands in. Draw sets out a
 * rounded rod, clips to it, lets Pattern pick the surface by number, and lays the light of
 * Cylinder over the result before adding outline and shine. The pattern methods paint freely past
 * the rod's edges and depend on that clip. MainColor supplies the outline's tone, while the
 * patterns carry their own colours, so a recoloured stick may need both changed. DrawSlot stands
 * apart and works only from the size it is given.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>The twelve sticks: one round rod, twelve patterns, lit like a glossy cylinder.</summary>
internal static class StickArt
{
    /// <summary>The colour that gives each stick its outline and overall tone.</summary>
    public static SKColor MainColor(int stick) => stick switch
    {
        1 => Hex("#E8B678"),
        2 => Hex("#FF6FAE"),
        3 => Hex("#5FD9A8"),
        4 => Hex("#FFD84A"),
        5 => Hex("#B48CF5"),
        6 => Hex("#FF9BC8"),
        7 => Hex("#FFFFFF"),
        8 => Hex("#F2BC36"),
        9 => Hex("#7CC6FF"),
        10 => Hex("#8A5234"),
        11 => Hex("#FF5C7A"),
        12 => Hex("#C9CFDC"),
        _ => throw new ArgumentOutOfRangeException(nameof(stick), stick, "sticks run from 1 to 12"),
    };

    /// <summary>
    /// Thickness, margins and outline follow the width, so a greater height only makes the rod
    /// longer.
    /// </summary>
    public static void Draw(SKCanvas c, int stick, int width, int height)
    {
        // The rod sits left of centre by 3% of the width: at width 100 it runs from 15 to 79. With
        // 10 above and 16 below, the wider margins are at the right and bottom.
        float w = width * 0.64f, l = (width - w) / 2 - width * 0.03f, r = l + w;
        float t = width * 0.1f, b = height - width * 0.16f;
        var rod = new SKRect(l, t, r, b);
        // A radius of half the width turns both ends into half circles.
        using var path = RoundRect(new SKRect(l, t, r, b), w / 2);
        DropShadow(c, path, width * 0.1f, width * 0.05f, width * 0.06f, 0.22f);

        // A number outside 1 to 12 throws here, before Pattern, whose switch has no default and
        // would paint nothing.
        var main = MainColor(stick);
        c.Save();
        // Stripes, bands and the light are drawn as plain rectangles or overshooting lines; this
        // clip gives them the rounded ends. It is lifted before the outline, whose outer half lies
        // beyond the rod.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Pattern(c, stick, rod);
        Cylinder(c, rod);
        c.Restore();
        // Stick 7's main colour is pure white, so its outline is given by hand instead of being
        // darkened from it.
        var outline = stick == 7 ? Hex("#B9A6D9") : Darken(main, 0.85f);
        using (var s = StrokePaint(outline, width * 0.055f)) c.DrawPath(path, s);
        ShineDot(c, l + w * 0.3f, t + w * 0.5f, w * 0.13f);
    }

    /// <summary>Round-rod light: a bright streak left of centre, a darker edge on the right.</summary>
    private static void Cylinder(SKCanvas c, SKRect rod)
    {
        using var p = new SKPaint { IsAntialias = true };
        var dark = new SKColor(60, 20, 70);
        // Both points share the same y, so the light changes only across the rod. White peaks at
        // 26% and is gone by 46%; the tint switches to dark while the alpha is 0, up to 62%, so no
        // muddy band appears between. The dark then builds to the right edge.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(rod.Left, 0), new SKPoint(rod.Right, 0),
            new[]
            {
                dark.WithAlpha(30), SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0),
                dark.WithAlpha(0), dark.WithAlpha(75),
            },
            new[] { 0f, 0.26f, 0.46f, 0.62f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(rod, p);
    }

    /// <summary>
    /// Each case covers the whole rod with an opaque ground before any detail, since Draw puts
    /// nothing but a shadow beneath. The numbers must stay in step with MainColor.
    /// </summary>
    private static void Pattern(SKCanvas c, int stick, SKRect rod)
    {
        float w = rod.Width;
        switch (stick)
        {
            case 1: Wood(c, rod); break;
            case 2: Diagonal(c, rod, Hex("#FFF7FB"), Hex("#FF6FAE"), w * 0.42f, w * 1.15f, 1); break;
            case 3:
                Base(c, rod, Hex("#F4FFFA"));
                for (float y = rod.Top; y < rod.Bottom; y += w * 1.1f)
                {
                    using var band = FillPaint(Hex("#5FD9A8"));
                    c.DrawRect(rod.Left, y, w, w * 0.42f, band);
                    using var line = FillPaint(Hex("#1FB5A8"));
                    c.DrawRect(rod.Left, y + w * 0.7f, w, w * 0.1f, line);
                }
                break;
            case 4: Diagonal(c, rod, Hex("#FFE066"), Hex("#FFFBE6"), w * 0.22f, w * 0.62f, -1); break;
            case 5: Spiral(c, rod); break;
            case 6:
                var bands = new[] { "#FF8FB8", "#FFB27A", "#FFE066", "#7EE5B4", "#7CC6FF", "#B592FF" };
                float h = w * 0.8f;
                for (int i = 0; rod.Top + i * h < rod.Bottom; i++)
                {
                    using var p = FillPaint(Hex(bands[i % bands.Length]));
                    // Each band is one pixel taller than its step, and the next one paints over
                    // the extra, so no hairline shows between them. The last may run past the
                    // rod's end, where the clip cuts it.
                    c.DrawRect(rod.Left, rod.Top + i * h, w, h + 1, p);
                }
                break;
            case 7: Dots(c, rod); break;
            case 8: Gold(c, rod); break;
            case 9: Zigzag(c, rod); break;
            case 10: Chocolate(c, rod); break;
            case 11: Checks(c, rod); break;
            case 12: Glitter(c, rod); break;
        }
    }

    private static void Base(SKCanvas c, SKRect rod, SKColor color)
    {
        using var p = FillPaint(color);
        c.DrawRect(rod, p);
    }

    private static void Wood(SKCanvas c, SKRect rod)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rod.Top), new SKPoint(0, rod.Bottom),
                new[] { Hex("#F2C58C"), Hex("#E3AD6E") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(rod, p);
        }
        var dice = new Dice(11);
        using var grain = StrokePaint(Hex("#B97A3E").WithAlpha(110), rod.Width * 0.045f);
        for (int i = 0; i < 5; i++)
        {
            // Five lines at 14%, 32%, 50%, 68% and 86% of the width, evenly placed about the
            // middle.
            float x = rod.Left + rod.Width * (0.14f + i * 0.18f);
            using var line = Build(b =>
            {
                b.MoveTo(x, rod.Top);
                // The line is built from 60-pixel curves, each starting where the last ended.
                // Offsets are taken from the fixed x, not from the previous point, so the grain
                // wobbles without drifting sideways on a long rod.
                for (float y = rod.Top; y < rod.Bottom; y += 60)
                    b.QuadTo(x + dice.Range(-5, 5), y + 30, x + dice.Range(-2, 2), y + 60);
            });
            c.DrawPath(line, grain);
        }
        using var knot = StrokePaint(Hex("#B97A3E").WithAlpha(140), rod.Width * 0.05f);
        // Knots are placed by a share of the rod's height but sized by its width, so a longer rod
        // spreads them without stretching them.
        c.DrawOval(rod.MidX + rod.Width * 0.12f, rod.Top + rod.Height * 0.58f, rod.Width * 0.13f, rod.Width * 0.22f, knot);
        c.DrawOval(rod.MidX - rod.Width * 0.15f, rod.Top + rod.Height * 0.25f, rod.Width * 0.1f, rod.Width * 0.17f, knot);
    }

    /// <summary>Slanted stripes; <paramref name="dir"/> 1 leans them like "\", −1 like "/".</summary>
    private static void Diagonal(SKCanvas c, SKRect rod, SKColor ground, SKColor stripe, float thick, float pitch, int dir)
    {
        Base(c, rod, ground);
        // Thickness is measured across the slanted line, but pitch is measured down the rod. With
        // the slope used here, a stripe of 0.42 widths fills about 0.8 of a 1.15-width pitch.
        using var p = StrokePaint(stripe, thick);
        p.StrokeCap = SKStrokeCap.Butt;
        // Canvas y grows downward, so a positive rise puts the left end higher and the stripe
        // falls to the right. A negative dir swaps the ends.
        float rise = rod.Width * 0.8f * dir;
        // A stripe reaches 0.8 widths above and below its middle, so the loop starts and ends two
        // widths beyond the rod; otherwise the corners at both ends would lack stripes. The pitch
        // must be above zero or the loop would not finish.
        for (float y = rod.Top - rod.Width * 2; y < rod.Bottom + rod.Width * 2; y += pitch)
            c.DrawLine(rod.Left - 4, y - rise, rod.Right + 4, y + rise, p);
    }

    private static void Spiral(SKCanvas c, SKRect rod)
    {
        Base(c, rod, Hex("#EADCFF"));
        float w = rod.Width;
        using var p = StrokePaint(Hex("#A77BF0"), w * 0.26f);
        using var thin = StrokePaint(Hex("#FFFFFF").WithAlpha(200), w * 0.06f);
        // Each ribbon climbs 0.6 widths from left to right, nearly level at both edges and steep
        // between, which makes it look wound round the rod. The extra width at top and bottom lets
        // partly visible ribbons in.
        for (float y = rod.Top - w; y < rod.Bottom + w; y += w * 0.95f)
        {
            using var s = Build(b =>
            {
                b.MoveTo(rod.Left - 4, y + w * 0.55f);
                b.CubicTo(rod.Left + w * 0.35f, y + w * 0.6f, rod.Left + w * 0.6f, y - w * 0.1f, rod.Right + 4, y - w * 0.05f);
            });
            c.DrawPath(s, p);
            c.Save();
            // The same path is reused lower down for the thin white line. At 0.42 of a 0.95-width
            // spacing, it falls in the gap between two ribbons.
            c.Translate(0, w * 0.42f);
            c.DrawPath(s, thin);
            c.Restore();
        }
    }

    private static void Dots(SKCanvas c, SKRect rod)
    {
        Base(c, rod, Hex("#FFFDF8"));
        var colors = new[] { Hex("#FF6FAE"), Hex("#5BB8FF"), Hex("#FFC93C"), Hex("#4FD69C"), Hex("#A77BF0") };
        float w = rod.Width, step = w * 0.62f;
        int i = 0;
        for (float y = rod.Top + step * 0.5f; y < rod.Bottom; y += step, i++)
        {
            // Even dots go left and odd ones right. Sides repeat every 2 and colours every 5, so
            // the whole arrangement repeats after 10 dots.
            float x = i % 2 == 0 ? rod.Left + w * 0.3f : rod.Left + w * 0.72f;
            using var p = FillPaint(colors[i % colors.Length]);
            c.DrawCircle(x, y, w * 0.16f, p);
        }
    }

    private static void Gold(SKCanvas c, SKRect rod)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Four colours without positions are spaced evenly, at 0, one third, two thirds and
            // the full height, giving light and dark bands like polished metal.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rod.Top), new SKPoint(0, rod.Bottom),
                new[] { Hex("#FFE27A"), Hex("#F2BC36"), Hex("#FFD95C"), Hex("#E0A526") }, null, SKShaderTileMode.Mirror);
            c.DrawRect(rod, p);
        }
        float w = rod.Width;
        int i = 0;
        // Stars start 0.7 widths down and repeat every 1.05 widths, more than the 0.54 a star
        // spans, so they do not touch. They alternate between 40% and 62% across.
        for (float y = rod.Top + w * 0.7f; y < rod.Bottom; y += w * 1.05f, i++)
        {
            float x = i % 2 == 0 ? rod.Left + w * 0.4f : rod.Left + w * 0.62f;
            using var star = Star(x, y, w * 0.27f, w * 0.12f, 5, -90f, (w * 0.03f) / (w * 0.27f));
            using var f = FillPaint(Hex("#FFFBEA"));
            c.DrawPath(star, f);
            using var o = StrokePaint(Hex("#D18E12"), w * 0.04f);
            c.DrawPath(star, o);
        }
    }

    private static void Zigzag(SKCanvas c, SKRect rod)
    {
        Base(c, rod, Hex("#8FD0FF"));
        float w = rod.Width, pitch = w * 0.85f;
        using var p = StrokePaint(SKColors.White, w * 0.17f);
        // Mitred joins keep the corners of the zigzag sharp.
        p.StrokeJoin = SKStrokeJoin.Miter;
        // Peaks rise 0.28 widths above y, so a line whose base lies below the rod can still show
        // its points; the loop therefore goes one pitch further.
        for (float y = rod.Top; y < rod.Bottom + pitch; y += pitch)
        {
            using var z = Build(b =>
            {
                // Starting and ending 4 pixels outside the rod puts the line ends under the clip.
                b.MoveTo(rod.Left - 4, y);
                b.LineTo(rod.Left + w * 0.25f, y - w * 0.28f);
                b.LineTo(rod.Left + w * 0.5f, y);
                b.LineTo(rod.Left + w * 0.75f, y - w * 0.28f);
                b.LineTo(rod.Right + 4, y);
            });
            c.DrawPath(z, p);
        }
    }

    private static void Chocolate(SKCanvas c, SKRect rod)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rod.Top), new SKPoint(0, rod.Bottom),
                new[] { Hex("#9C6240"), Hex("#7A4529") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(rod, p);
        }
        var colors = new[] { Hex("#FF8FC7"), Hex("#FFE066"), Hex("#9EEBCF"), Hex("#FFFFFF"), Hex("#9FD8FF") };
        var dice = new Dice(10);
        float w = rod.Width;
        for (int i = 0; i < 34; i++)
        {
            // Each sprinkle gets its own slice, one 34th of the height, and lands between 10% and
            // 90% of it. On a rod 680 tall a slice is 20, so i = 3 falls between 62 and 78. This
            // avoids both clumps and bare stretches.
            float x = rod.Left + dice.Range(0.12f, 0.88f) * w, y = rod.Top + (i + dice.Range(0.1f, 0.9f)) / 34f * rod.Height;
            c.Save();
            // Turns the sprinkle about its own centre. Half a turn covers every look of this
            // symmetrical pill, and the restore keeps turns from adding up.
            c.RotateDegrees(dice.Range(0, 180), x, y);
            using var p = FillPaint(colors[i % colors.Length]);
            c.DrawRoundRect(x - w * 0.12f, y - w * 0.04f, w * 0.24f, w * 0.08f, w * 0.04f, w * 0.04f, p);
            c.Restore();
        }
    }

    private static void Checks(SKCanvas c, SKRect rod)
    {
        Base(c, rod, Hex("#FFE1E8"));
        // Three cells fill the width, and rows continue until the rod's end. Row 0 colours columns
        // 0 and 2, row 1 only column 1. The extra half pixel on each square makes diagonal
        // neighbours overlap slightly at their corners.
        float cell = rod.Width / 3;
        using var p = FillPaint(Hex("#FF5C7A"));
        for (int row = 0; rod.Top + row * cell < rod.Bottom; row++)
        for (int col = 0; col < 3; col++)
            if ((row + col) % 2 == 0)
                c.DrawRect(rod.Left + col * cell, rod.Top + row * cell, cell + 0.5f, cell + 0.5f, p);
    }

    private static void Glitter(SKCanvas c, SKRect rod)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rod.Top), new SKPoint(0, rod.Bottom),
                new[] { Hex("#F1F3F8"), Hex("#C3CAD8"), Hex("#E8EBF2"), Hex("#B3BBCB") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(rod, p);
        }
        var dice = new Dice(12);
        var tints = new[] { SKColors.White, Hex("#FFC2E2"), Hex("#BFE3FF"), Hex("#FFF2B3"), Hex("#8D95A8") };
        float w = rod.Width;
        for (int i = 0; i < 90; i++)
        {
            using var p = FillPaint(tints[i % tints.Length]);
            c.DrawCircle(rod.Left + dice.Next() * w, rod.Top + dice.Next() * rod.Height, w * dice.Range(0.03f, 0.06f), p);
        }
        // Sparkles go on after the dots so that none is covered. Each sits at the middle of one
        // eighth of the height, with only its sideways place left to the dice.
        for (int i = 0; i < 8; i++)
            Sparkle(c, rod.Left + dice.Range(0.25f, 0.75f) * w, rod.Top + (i + 0.5f) / 8 * rod.Height, w * 0.2f, SKColors.White);
    }

    /// <summary>The holder a stick stands in on the shelf: a soft recessed panel with a round cup at its foot.</summary>
    public static void DrawSlot(SKCanvas c, int width, int height)
    {
        // The margin comes from the width: at 200 wide it is 16 at the top and sides, and 1.4
        // times that, 22.4, at the bottom.
        float m = width * 0.08f;
        using var panel = RoundRect(new SKRect(m, m, width - m, height - m * 1.4f), width * 0.3f);
        DropShadow(c, panel, width * 0.08f, width * 0.02f, width * 0.04f, 0.15f);
        var cream = Hex("#FFEAF3");
        Glossy(c, panel, cream, width * 0.03f, Hex("#E7A9C8"), highlight: 0.4f, shade: 0.12f);
        // A recessed groove, darker at its top edge, where the stick rests.
        using var groove = RoundRect(new SKRect(width * 0.3f, m * 2.2f, width * 0.7f, height - width * 0.75f), width * 0.2f);
        using (var g = new SKPaint { IsAntialias = true })
        {
            // The shading ends at 30% of the height; Clamp keeps the lighter colour from there to
            // the groove's foot.
            g.Shader = SKShader.CreateLinearGradient(new SKPoint(0, m * 2), new SKPoint(0, height * 0.3f),
                new[] { Hex("#F2C6DA"), Hex("#FBDDEA") }, null, SKShaderTileMode.Clamp);
            c.DrawPath(groove, g);
        }
        float cy = height - width * 0.55f;
        using var cup = Build(b =>
        {
            // The cup is 0.64 widths across at the rim and 0.32 at the foot, with curved sides
            // joining the two.
            b.MoveTo(width * 0.18f, cy - width * 0.12f);
            b.LineTo(width * 0.82f, cy - width * 0.12f);
            b.QuadTo(width * 0.8f, cy + width * 0.3f, width * 0.66f, cy + width * 0.32f);
            b.LineTo(width * 0.34f, cy + width * 0.32f);
            b.QuadTo(width * 0.2f, cy + width * 0.3f, width * 0.18f, cy - width * 0.12f);
            b.Close();
        });
        Glossy(c, cup, Hex("#FF8FC7"), width * 0.03f);
        // The oval is slightly wider than the cup, 0.66 widths against 0.64, and is painted after
        // it, so it hides the cup's flat top edge. The lip follows the dark hole so that its full
        // line stays visible.
        using (var rim = Oval(width / 2, cy - width * 0.12f, width * 0.33f, width * 0.08f))
        {
            using var hole = FillPaint(Hex("#C2477F"));
            using var lip = StrokePaint(Hex("#FFC4E1"), width * 0.035f);
            c.DrawPath(rim, hole);
            c.DrawPath(rim, lip);
        }
    }
}
