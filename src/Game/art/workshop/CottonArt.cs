using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// Cotton is drawn as a crowd of soft round puffs with one scalloped outline. Each shape's puffs
/// are laid out once; the growth stages move the same puffs from a round wisp towards the
/// shape, so every stage of a shape looks like the same cotton growing.
/// </summary>
internal static class CottonArt
{
    public const int StageCount = 7;

    /// <summary>A puff in shape space (the shape fills ±100 units).</summary>
    internal readonly record struct Puff(float X, float Y, float R);

    /// <summary>Light lilac grey: tinted with a flavour at run time it becomes that flavour's darker hue.</summary>
    public static readonly SKColor WhiteOutline = Hex("#D5C8E6");

    private static readonly SKColor[] Rainbow =
    {
        Hex("#FFA9D2"), Hex("#FFCBA8"), Hex("#FFEE9A"), Hex("#B4F2D2"), Hex("#AEDBFF"), Hex("#D3B6FF"),
    };

    private static readonly Lazy<Puff[]>[] ShapePuffs =
        Enumerable.Range(1, 4).Select(s => new Lazy<Puff[]>(() => MakeShapePuffs(s))).ToArray();

    public static Puff[] PuffsOf(int shape) => ShapePuffs[shape - 1].Value;

    /// <summary>The outline of a cotton shape in shape space (cloud, heart, star, bunny head).</summary>
    public static SKPath ShapePath(int shape) => shape switch
    {
        1 => Union(new[]
        {
            Circle(-66, 22, 32), Circle(-24, -20, 44), Circle(34, -34, 50), Circle(76, 14, 28),
            RoundRect(new SKRect(-98, 18, 104, 64), 23),
        }),
        2 => Heart(0, 2, 2f * 100),
        3 => Star(0, 10, 104, 50, 5, -90f, 12f / 104),
        4 => Bunny(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "shapes run from 1 to 4"),
    };

    private static SKPath Bunny()
    {
        SKPath Ear(float side)
        {
            var ear = Oval(0, 0, 20, 46);
            var m = SKMatrix.CreateRotationDegrees(side * 13);
            m = m.PostConcat(SKMatrix.CreateTranslation(side * 34, -50));
            ear.Transform(m);
            return ear;
        }
        return Union(new[] { Oval(0, 34, 74, 62), Ear(-1), Ear(1) });
    }

    private static Puff[] MakeShapePuffs(int shape)
    {
        using var path = ShapePath(shape);
        var dice = new Dice(shape * 97);
        var puffs = new List<Puff>();

        // Interior first: big puffs that stay clear of the outline, so the silhouette is set by the edge puffs.
        for (float y = -104; y <= 104; y += 19)
        {
            float shift = ((int)((y + 104) / 19) % 2) * 11f;
            for (float x = -110 + shift; x <= 110; x += 22)
            {
                float px = x + dice.Range(-5, 5), py = y + dice.Range(-5, 5), r = dice.Range(15, 22);
                if (FitsInside(path, px, py, r - 7)) puffs.Add(new Puff(px, py, r));
            }
        }

        // Small fillers wherever the grid left a gap, so no outline colour shows through inside.
        for (float y = -104; y <= 104; y += 7)
        for (float x = -110; x <= 110; x += 7)
        {
            if (!FitsInside(path, x, y, 3) || puffs.Any(p => Covers(p, x, y, 3))) continue;
            puffs.Add(new Puff(x + dice.Range(-1.5f, 1.5f), y + dice.Range(-1.5f, 1.5f), dice.Range(10, 13)));
        }

        using var measure = new SKPathMeasure(path, true);
        do
        {
            float len = measure.Length;
            int n = Math.Max(8, (int)(len / 8f));
            for (int i = 0; i < n; i++)
            {
                float d = (i + dice.Range(-0.2f, 0.2f)) * len / n;
                if (!measure.GetPositionAndTangent(Math.Clamp(d, 0, len), out var pos, out var tan)) continue;
                var normal = new SKPoint(-tan.Y, tan.X);
                if (!path.Contains(pos.X + normal.X * 4, pos.Y + normal.Y * 4)) normal = new SKPoint(-normal.X, -normal.Y);
                float r = dice.Range(8f, 13f);
                puffs.Add(new Puff(pos.X + normal.X * r * 0.5f, pos.Y + normal.Y * r * 0.5f, r));
            }
        } while (measure.NextContour());
        return puffs.ToArray();
    }

    private static bool Covers(Puff p, float x, float y, float margin)
    {
        float dx = p.X - x, dy = p.Y - y, r = p.R - margin;
        return r > 0 && dx * dx + dy * dy < r * r;
    }

    private static bool FitsInside(SKPath path, float x, float y, float r)
    {
        if (!path.Contains(x, y)) return false;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            if (!path.Contains(x + r * MathF.Cos(a), y + r * MathF.Sin(a))) return false;
        }
        return true;
    }

    /// <summary>How far stage k has grown (scale) and how far its puffs have moved from a round wisp into the shape.</summary>
    public static (float Scale, float Morph) Stage(int k)
    {
        float t = (k - 1) / (float)(StageCount - 1);
        float morph = 1 - MathF.Pow(1 - t, 1.7f);
        return (0.34f + 0.66f * t, morph);
    }

    /// <summary>The puffs of a shape at a growth stage, in canvas units around (cx, cy).</summary>
    public static List<Puff> Place(int shape, float morph, float cx, float cy, float unit)
    {
        var puffs = PuffsOf(shape);
        var placed = new List<Puff>(puffs.Length);
        const float blob = 58;
        foreach (var p in puffs)
        {
            float dist = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
            float k = dist > blob ? blob / dist : 1;
            float x = p.X * (k + (1 - k) * morph), y = p.Y * (k + (1 - k) * morph);
            float r = p.R * (1.25f - 0.25f * morph);
            placed.Add(new Puff(cx + x * unit, cy + y * unit, r * unit));
        }
        return placed;
    }

    /// <summary>
    /// Draws puffs as one cotton: one outline under everything, then each puff lit from the upper
    /// left (drawn from the lower right forwards so the bright tops overlap), then a soft shade.
    /// </summary>
    public static void DrawPuffs(SKCanvas c, List<Puff> puffs, SKColor outline, float outlineWidth, float alpha = 1f)
    {
        if (puffs.Count == 0) return;
        puffs.Sort((a, b) => (b.X + b.Y).CompareTo(a.X + a.Y));
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, bt = float.MinValue;
        foreach (var p in puffs)
        {
            l = Math.Min(l, p.X - p.R); t = Math.Min(t, p.Y - p.R);
            r = Math.Max(r, p.X + p.R); bt = Math.Max(bt, p.Y + p.R);
        }
        var bounds = new SKRect(l - outlineWidth, t - outlineWidth, r + outlineWidth, bt + outlineWidth);

        c.SaveLayer(bounds, alpha < 1 ? new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) } : null);
        using (var o = FillPaint(outline))
            foreach (var p in puffs) c.DrawCircle(p.X, p.Y, p.R + outlineWidth, o);

        var stops = new[] { 0f, 0.45f, 0.78f, 1f };
        var colors = new[] { SKColors.White, SKColors.White, Hex("#FAF8FC"), Hex("#EDE7F4") };
        using (var f = new SKPaint { IsAntialias = true })
            foreach (var p in puffs)
            {
                f.Shader?.Dispose();
                f.Shader = SKShader.CreateRadialGradient(new SKPoint(p.X - p.R * 0.3f, p.Y - p.R * 0.36f), p.R * 1.4f,
                    colors, stops, SKShaderTileMode.Clamp);
                c.DrawCircle(p.X, p.Y, p.R, f);
            }

        // The whole cotton is a little darker towards the lower right, like every other thing.
        using (var s = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.SrcATop })
        {
            var shade = Hex("#8E78B0");
            s.Shader = SKShader.CreateRadialGradient(new SKPoint(bounds.Left + bounds.Width * 0.34f, bounds.Top + bounds.Height * 0.3f),
                Math.Max(bounds.Width, bounds.Height) * 0.9f,
                new[] { shade.WithAlpha(0), shade.WithAlpha(0), shade.WithAlpha(75) }, new[] { 0f, 0.45f, 1f },
                SKShaderTileMode.Clamp);
            c.DrawRect(bounds, s);
            s.Shader.Dispose();
            s.Shader = SKShader.CreateRadialGradient(new SKPoint(bounds.Left + bounds.Width * 0.33f, bounds.Top + bounds.Height * 0.28f),
                Math.Max(bounds.Width, bounds.Height) * 0.42f,
                new[] { SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(bounds, s);
        }
        c.Restore();
    }

    /// <summary>Spun-sugar threads across the cotton, light on the lit side, lilac grey on the shaded side.</summary>
    public static void Threads(SKCanvas c, float cx, float cy, float radius, int count, int seed, float alpha = 1f)
    {
        var dice = new Dice(seed);
        using var p = StrokePaint(SKColors.White, Math.Max(1.5f, radius * 0.018f));
        p.BlendMode = SKBlendMode.SrcATop;
        for (int i = 0; i < count; i++)
        {
            float a = dice.Range(0, MathF.Tau), rr = radius * dice.Range(0.25f, 0.75f);
            float x = cx + MathF.Cos(a) * rr * 0.8f, y = cy + MathF.Sin(a) * rr * 0.8f;
            bool lit = x + y < cx + cy;
            p.Color = (lit ? SKColors.White : Hex("#DDD3EA")).WithAlpha((byte)(alpha * (lit ? 200 : 120)));
            float w = radius * dice.Range(0.12f, 0.2f);
            float start = dice.Range(0, 360);
            c.DrawArc(new SKRect(x - w, y - w * 0.6f, x + w, y + w * 0.6f), start, dice.Range(60, 110), false, p);
        }
    }

    /// <summary>Turns drawn white cotton into the magic flavour's pastel rainbow, keeping its shading.</summary>
    public static void RainbowOver(SKCanvas c, SKRect area, int seed)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Modulate };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(area.Left, area.Top), new SKPoint(area.Right, area.Bottom),
            Rainbow, null, SKShaderTileMode.Clamp);
        c.DrawRect(area, p);
        var dice = new Dice(seed);
        for (int i = 0; i < 9; i++)
        {
            float x = area.Left + area.Width * dice.Range(0.2f, 0.8f), y = area.Top + area.Height * dice.Range(0.2f, 0.8f);
            // Only on the cotton itself, never in the air beside it.
            Sparkle(c, x, y, area.Width * dice.Range(0.025f, 0.045f), SKColors.White.WithAlpha(235), SKBlendMode.SrcATop);
        }
    }

    /// <summary>A cotton of a shape at a growth stage, centred on a square sprite.</summary>
    public static void DrawShape(SKCanvas c, int shape, int stage, bool magic, int size)
    {
        var (scale, morph) = Stage(stage);
        float unit = size / 240f * scale;
        float cx = size / 2f, cy = size / 2f;
        var puffs = Place(shape, morph, cx, cy, unit);
        float outline = size * 0.014f * (0.6f + 0.4f * scale);
        DrawPuffs(c, puffs, WhiteOutline, outline);
        Threads(c, cx, cy, 100 * unit, 4 + stage, shape * 31 + stage);
        if (stage <= 3)
            Wisps(c, cx, cy, 100 * unit * 0.75f, 1 - (stage - 1) / 3f, shape + stage * 7);
        if (magic)
        {
            float half = 108 * unit;
            RainbowOver(c, new SKRect(cx - half, cy - half, cx + half, cy + half), shape * 13 + stage);
        }
    }

    /// <summary>Loose strands round a young cotton, which make the first stages read as a wisp.</summary>
    private static void Wisps(SKCanvas c, float cx, float cy, float r, float strength, int seed)
    {
        var dice = new Dice(seed);
        using var p = StrokePaint(SKColors.White, Math.Max(2f, r * 0.05f));
        using var o = StrokePaint(WhiteOutline, Math.Max(2f, r * 0.05f) + 3f);
        for (int i = 0; i < 5; i++)
        {
            float a = dice.Range(0, 360);
            float rr = r * dice.Range(1.05f, 1.3f);
            var rect = new SKRect(cx - rr, cy - rr * 0.85f, cx + rr, cy + rr * 0.85f);
            float sweep = dice.Range(50, 95);
            o.Color = WhiteOutline.WithAlpha((byte)(200 * strength));
            p.Color = SKColors.White.WithAlpha((byte)(255 * strength));
            c.DrawArc(rect, a, sweep, false, o);
            c.DrawArc(rect, a, sweep, false, p);
        }
    }

    /// <summary>A shape-screen button: a round pastel plate with the shape's cotton on a little stick.</summary>
    public static void DrawIcon(SKCanvas c, int shape, int size)
    {
        var plate = shape switch
        {
            1 => Hex("#9FD8FF"),
            2 => Hex("#FFA8D4"),
            3 => Hex("#FFDF73"),
            _ => Hex("#9EEBCF"),
        };
        float cx = size / 2f, cy = size / 2f - size * 0.01f, r = size * 0.44f;
        using var disc = Circle(cx, cy, r);
        DropShadow(c, disc, size * 0.05f, size * 0.015f, size * 0.03f, 0.25f);
        // A darker lip under the plate gives the raised button look.
        using (var lip = Circle(cx, cy + size * 0.025f, r))
        using (var p = FillPaint(Darken(plate, 0.55f))) c.DrawPath(lip, p);
        Glossy(c, disc, plate, size * 0.03f, highlight: 0.6f);
        using (var ring = StrokePaint(SKColors.White.WithAlpha(150), size * 0.018f))
            c.DrawCircle(cx, cy, r * 0.84f, ring);

        // The stick peeks out under the cotton, so the icon reads as cotton candy.
        var wood = Hex("#F3C98E");
        using (var stick = RoundRect(new SKRect(cx - size * 0.03f, cy + size * 0.12f, cx + size * 0.03f, cy + size * 0.39f), size * 0.03f))
            Glossy(c, stick, wood, size * 0.012f);

        float unit = size * 0.0029f;
        var puffs = Place(shape, 1, cx, cy - size * 0.035f, unit);
        DrawPuffs(c, puffs, Darken(plate, 0.9f), size * 0.014f);
        Threads(c, cx, cy - size * 0.035f, 100 * unit, 6, shape * 5);
    }

    /// <summary>Cotton inside the machine's bowl: a mound that rises and widens over eight stages.</summary>
    public static void DrawBowlCotton(SKCanvas c, int stage, int width, int height)
    {
        float t = (stage - 1) / 7f;
        float cx = width / 2f, bottom = height - 22;
        float halfWidth = width * (0.3f + 0.17f * t);
        float rise = height * (0.2f + 0.58f * t);
        var dice = new Dice(404);
        var puffs = new List<Puff>();
        // One fixed jittered grid shared by every stage: a later stage holds all the puffs of an earlier one.
        for (float y = bottom; y > 0; y -= 20)
        for (float x = 30; x < width - 30; x += 26)
        {
            float px = x + dice.Range(-8, 8), py = y + dice.Range(-6, 6), r = dice.Range(20, 30);
            float u = (px - cx) / halfWidth;
            if (Math.Abs(u) >= 1) continue;
            float top = bottom - rise * MathF.Sqrt(1 - u * u);
            if (py - r * 0.3f < top || py + r > height - 8) continue;
            puffs.Add(new Puff(px, py, r));
        }
        DrawPuffs(c, puffs, WhiteOutline, 5f);
        Threads(c, cx, bottom - rise * 0.5f, halfWidth * 0.8f, 6 + stage, 77 + stage);
    }
}
