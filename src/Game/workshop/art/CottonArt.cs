using CottonCandy.Platform;
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// Spun sugar. Every cotton (the four shapes on the stick, the icons, the mound in the bowl) is one
/// recipe: a rim displaced by noise so it is uneven, a soft body filled by a few hundred lit puffs
/// and clipped by a blurred copy of the rim, an inner shade toward the lower right, a rim light on
/// the upper left, thin wisps leaving the rim and a few sugar glints. The sprites are near-white so
/// that a flavour's tint colours them at run time; the shading keeps its volume under any tint.
/// </summary>
internal static class CottonArt
{
    public const int StageCount = 7;

    /// <summary>Lilac grey used where cotton meets the paper; tinted with a flavour it becomes that flavour's darker hue.</summary>
    public static readonly SKColor WhiteOutline = Hex("#D5C8E6");

    // The shading colours of white sugar: lilac greys that turn into the flavour's own deeper hue under a tint.
    private static readonly SKColor Body = Hex("#E9E0F1"), Shadow = Hex("#A893C6"), Deep = Hex("#8C76B0");

    private static readonly SKColor[] Rainbow =
    {
        Hex("#FFA9D2"), Hex("#FFCBA8"), Hex("#FFEE9A"), Hex("#B4F2D2"), Hex("#AEDBFF"), Hex("#D3B6FF"),
    };

    /// <summary>A puff in shape space (the shape fills ±100 units); its rank decides at which stage it appears.</summary>
    internal readonly record struct Puff(float X, float Y, float R, float Rank);

    private static readonly Lazy<Puff[]>[] ShapePuffs =
        Enumerable.Range(1, 4).Select(s => new Lazy<Puff[]>(() => ScatterPuffs(s))).ToArray();

    /// <summary>The outline of a cotton shape in shape space (cloud, heart, star, bunny head).</summary>
    public static SKPath ShapePath(int shape) => shape switch
    {
        1 => Union(new[]
        {
            Circle(-66, 22, 32), Circle(-24, -20, 44), Circle(34, -34, 50), Circle(76, 14, 28),
            // Fills the gap the round bumps leave above the base, which would be a hole in the cotton.
            Circle(18, 4, 42),
            RoundRect(new SKRect(-98, 18, 104, 64), 23),
        }),
        2 => Heart(0, 2, 200),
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

    /// <summary>How far stage k has grown (scale) and how far it has turned from a round wisp into the shape.</summary>
    public static (float Scale, float Morph) Stage(int k)
    {
        float t = (k - 1) / (float)(StageCount - 1);
        float morph = 1 - MathF.Pow(1 - t, 1.7f);
        return (0.34f + 0.66f * t, morph);
    }

    // A young cotton is a round wisp of this radius; growing pulls everything outside it out into the shape.
    private const float Blob = 58f;

    private static SKPoint MorphPoint(float x, float y, float morph)
    {
        float dist = MathF.Sqrt(x * x + y * y);
        if (dist <= Blob) return new SKPoint(x, y);
        float k = Blob / dist;
        float f = k + (1 - k) * morph;
        return new SKPoint(x * f, y * f);
    }

    /// <summary>
    /// The rim of a shape at a growth stage in canvas units: the outline sampled and pulled toward the
    /// round wisp by the stage's morph, wobbled a little, and ringed by round tufts of varied size
    /// merged into it, so the silhouette is a soft run of bumps rather than a clean line.
    /// </summary>
    public static SKPath Rim(int shape, float morph, float cx, float cy, float unit, int seed, float bumpiness = 1f)
    {
        using var path = ShapePath(shape);
        var dice = new Dice(seed);
        using var measure = new SKPathMeasure(path, true);
        using var b = new SKPathBuilder();
        SKPoint Place(float x, float y)
        {
            var m = MorphPoint(x, y, morph);
            return new SKPoint(cx + m.X * unit, cy + m.Y * unit);
        }
        do
        {
            float len = measure.Length;
            int n = Math.Max(48, (int)(len / 3f));
            float p1 = dice.Range(0, MathF.Tau), p2 = dice.Range(0, MathF.Tau);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)n;
                if (!measure.GetPositionAndTangent(t * len, out var pos, out var tan)) continue;
                var normal = Outward(path, pos, tan);
                float wobble = (MathF.Sin(MathF.Tau * MathF.Round(len / 90f) * t + p1) * 2f + MathF.Sin(MathF.Tau * MathF.Round(len / 33f) * t + p2)) * bumpiness - 4f;
                var at = Place(pos.X + normal.X * wobble, pos.Y + normal.Y * wobble);
                if (i == 0) b.MoveTo(at); else b.LineTo(at);
            }
            b.Close();
            // Tufts along the edge, each a circle a little inside it; neighbours overlap so no notch is deep.
            for (float d = dice.Range(0, 6); d < len; d += dice.Range(8f, 15f))
            {
                if (!measure.GetPositionAndTangent(d, out var pos, out var tan)) continue;
                var normal = Outward(path, pos, tan);
                float r = dice.Range(7f, 13f) * bumpiness;
                var at = Place(pos.X - normal.X * r * 0.55f, pos.Y - normal.Y * r * 0.55f);
                b.AddCircle(at.X, at.Y, r * unit * (1.15f - 0.15f * morph));
            }
        } while (measure.NextContour());
        return Union(b.Detach());
    }

    private static SKPoint Outward(SKPath path, SKPoint pos, SKPoint tan)
    {
        var normal = new SKPoint(tan.Y, -tan.X);
        return path.Contains(pos.X + normal.X * 3, pos.Y + normal.Y * 3) ? new SKPoint(-normal.X, -normal.Y) : normal;
    }

    /// <summary>The puffs of a shape, scattered once; each stage shows those ranked below its density.</summary>
    private static Puff[] ScatterPuffs(int shape)
    {
        using var path = ShapePath(shape);
        var dice = new Dice(shape * 131 + 7);
        var bounds = path.Bounds;
        var puffs = new List<Puff>(420);
        for (int tries = 0; puffs.Count < 380 && tries < 20000; tries++)
        {
            float x = dice.Range(bounds.Left, bounds.Right), y = dice.Range(bounds.Top, bounds.Bottom);
            if (!path.Contains(x, y)) continue;
            // Sizes vary 1:4; the smallest fill the gaps between the big ones.
            float r = 8f + 24f * MathF.Pow(dice.Next(), 1.4f);
            puffs.Add(new Puff(x, y, r, dice.Next()));
        }
        return puffs.ToArray();
    }

    /// <summary>
    /// Draws spun sugar filling a rim path: the soft body, lit puffs, the shade and the rim light,
    /// all clipped by a blurred copy of the rim. density (0..1) thins a young cotton out.
    /// </summary>
    public static void DrawFloss(SKCanvas c, SKPath rim, IReadOnlyList<(SKPoint At, float R, float Rank)> puffs, float density, int seed)
    {
        var b = rim.Bounds;
        float size = MathF.Max(b.Width, b.Height);
        float soft = MathF.Max(0.8f, size * 0.0045f);
        var area = SKRect.Inflate(b, size * 0.1f + soft * 3, size * 0.1f + soft * 3);

        c.SaveLayer(area, null);
        // The body: nearly opaque in the middle, a light translucency toward the rim.
        using (var p = FillPaint(Body))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(b.MidX - b.Width * 0.08f, b.MidY - b.Height * 0.1f), size * 0.62f,
                [WithAlpha(Body, 0.7f + 0.3f * density), WithAlpha(Body, 0.65f + 0.3f * density), WithAlpha(Body, 0.45f + 0.35f * density)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(rim, p);
        }

        // Lit puffs, the lower right ones first so the bright tops overlap them, as in a real cloud.
        using (var puff = new SKPaint { IsAntialias = true, IsDither = true })
        {
            puff.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.32f, -0.36f), 1.35f,
                [SKColors.White, WithAlpha(SKColors.White, 0.96f), WithAlpha(Hex("#EFE9F6"), 0.9f), WithAlpha(Hex("#D2C5E3"), 0.55f), WithAlpha(Hex("#C9BBDD"), 0f)],
                [0f, 0.34f, 0.6f, 0.82f, 1f], SKShaderTileMode.Clamp);
            for (int i = 0; i < puffs.Count; i++)
            {
                var (at, r, rank) = puffs[i];
                if (rank > density) continue;
                c.Save();
                c.Translate(at.X, at.Y);
                c.Scale(r);
                c.DrawCircle(0, 0, 1f, puff);
                c.Restore();
            }
        }

        // Inner shade toward the lower right, deeper at the very bottom where the cloud turns away.
        var light = new SKPoint(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.28f);
        using (var p = new SKPaint { IsAntialias = true, IsDither = true, BlendMode = SKBlendMode.SrcATop })
        {
            p.Shader = SKShader.CreateRadialGradient(light, size * 0.95f,
                [Shadow.WithAlpha(0), Shadow.WithAlpha(0), WithAlpha(Shadow, 0.26f), WithAlpha(Deep, 0.42f)], [0f, 0.4f, 0.76f, 1f],
                SKShaderTileMode.Clamp);
            c.DrawRect(area, p);
        }

        // A few soft folds: darker crescents under some big puffs give the surface depth without lines.
        var dice = new Dice(seed);
        using (var fold = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.SrcATop })
        {
            fold.Shader = SKShader.CreateRadialGradient(new SKPoint(0.25f, 0.35f), 1f,
                [WithAlpha(Shadow, 0.22f), Shadow.WithAlpha(0)], SKShaderTileMode.Clamp);
            int folds = 6 + (int)(10 * density);
            for (int i = 0, made = 0; i < puffs.Count && made < folds; i++)
            {
                var (at, r, rank) = puffs[i];
                if (rank > density || r < 16f * size / 240f || dice.Next() > 0.35f) continue;
                made++;
                c.Save();
                c.Translate(at.X, at.Y);
                c.Scale(r * 1.1f);
                c.DrawCircle(0.25f, 0.35f, 1f, fold);
                c.Restore();
            }
        }

        // Rim light: light passes through the thin edge of the upper left.
        using (var glow = StrokePaint(SKColors.White, size * 0.07f))
        {
            glow.BlendMode = SKBlendMode.SrcATop;
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.02f);
            glow.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.MidX + b.Width * 0.05f, b.MidY + b.Height * 0.1f),
                [WithAlpha(SKColors.White, 0.95f), WithAlpha(SKColors.White, 0.5f), SKColors.White.WithAlpha(0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(rim, glow);
        }
        using (var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.SrcATop })
        {
            p.Shader = SKShader.CreateRadialGradient(light, size * 0.4f,
                [WithAlpha(SKColors.White, 0.55f), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRect(area, p);
        }

        // Clip everything by a softened copy of the rim: the edge fades over a few pixels, like floss.
        // The mask is a layer of its own, so that puffs beyond the rim are cleared too (a shape drawn
        // with DstIn only touches the pixels it covers).
        using (var keep = new SKPaint { BlendMode = SKBlendMode.DstIn })
        {
            c.SaveLayer(area, keep);
            using var mask = FillPaint(SKColors.White);
            mask.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, soft);
            c.DrawPath(rim, mask);
            c.Restore();
        }
        c.Restore();
    }

    /// <summary>Thin curved strands leaving the rim, light on the lit side and lilac on the shaded side.</summary>
    public static void Wisps(SKCanvas c, SKPath rim, int count, float strength, int seed)
    {
        var b = rim.Bounds;
        float size = MathF.Max(b.Width, b.Height);
        var dice = new Dice(seed);
        using var measure = new SKPathMeasure(rim, true);
        float len = measure.Length;
        using var p = StrokePaint(SKColors.White, 1f);
        for (int i = 0; i < count; i++)
        {
            if (!measure.GetPositionAndTangent(dice.Range(0, len), out var pos, out var tan)) continue;
            var outward = new SKPoint(pos.X - b.MidX, pos.Y - b.MidY);
            float ol = MathF.Max(1f, MathF.Sqrt(outward.X * outward.X + outward.Y * outward.Y));
            outward = new SKPoint(outward.X / ol, outward.Y / ol);
            float reach = size * dice.Range(0.02f, 0.055f);
            float along = size * dice.Range(-0.08f, 0.08f);
            // Each strand starts a little inside the cotton, arcs out and curls back along the rim.
            var start = new SKPoint(pos.X - outward.X * reach * 0.6f, pos.Y - outward.Y * reach * 0.6f);
            var ctrl = new SKPoint(pos.X + outward.X * reach + tan.X * along, pos.Y + outward.Y * reach + tan.Y * along);
            var end = new SKPoint(pos.X + outward.X * reach * 0.3f + tan.X * along * 2f, pos.Y + outward.Y * reach * 0.3f + tan.Y * along * 2f);
            bool lit = outward.X + outward.Y < 0.2f;
            p.StrokeWidth = MathF.Max(0.8f, size * dice.Range(0.003f, 0.008f));
            p.Color = WithAlpha(SKColors.White, strength * (lit ? dice.Range(0.55f, 0.9f) : dice.Range(0.3f, 0.55f)));
            using var strand = Build(s =>
            {
                s.MoveTo(start);
                s.QuadTo(ctrl, end);
            });
            c.DrawPath(strand, p);
        }
    }

    /// <summary>A handful of tiny sparkling sugar crystals on the cotton itself.</summary>
    public static void Glints(SKCanvas c, SKPath rim, int count, int seed)
    {
        var b = rim.Bounds;
        float size = MathF.Max(b.Width, b.Height);
        var dice = new Dice(seed);
        for (int i = 0, tries = 0; i < count && tries < 200; tries++)
        {
            float x = dice.Range(b.Left, b.Right), y = dice.Range(b.Top, b.Bottom);
            if (!rim.Contains(x, y)) continue;
            i++;
            float r = size * dice.Range(0.012f, 0.028f);
            Sparkle(c, x, y, r, WithAlpha(SKColors.White, 0.95f), SKBlendMode.SrcATop);
            using var dot = FillPaint(WithAlpha(SKColors.White, 0.9f));
            c.DrawCircle(x + r * 1.6f, y - r * 0.9f, MathF.Max(0.8f, r * 0.22f), dot);
        }
    }

    /// <summary>Turns drawn white cotton into the magic flavour's pastel rainbow across its own extent, keeping its shading.</summary>
    public static void RainbowOver(SKCanvas c, SKRect area, int seed)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Modulate };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(area.Left, area.Top), new SKPoint(area.Right, area.Bottom),
            Rainbow, null, SKShaderTileMode.Clamp);
        // The bands span the cotton, but the whole canvas is tinted so stray wisps take the end colours.
        c.DrawRect(c.LocalClipBounds, p);
        var dice = new Dice(seed);
        for (int i = 0; i < 7; i++)
        {
            float x = area.Left + area.Width * dice.Range(0.2f, 0.8f), y = area.Top + area.Height * dice.Range(0.2f, 0.8f);
            // Only on the cotton itself, never in the air beside it.
            Sparkle(c, x, y, MathF.Max(area.Width, area.Height) * dice.Range(0.014f, 0.028f), SKColors.White.WithAlpha(230), SKBlendMode.SrcATop);
        }
    }

    private static List<(SKPoint, float, float)> PlacePuffs(int shape, float morph, float cx, float cy, float unit)
    {
        var puffs = ShapePuffs[shape - 1].Value;
        var placed = new List<(SKPoint, float, float)>(puffs.Length);
        // From the lower right forwards, so the puffs nearer the light lie on top.
        // A little jitter in the order keeps narrow parts (ears, star tips) from showing a shell pattern.
        foreach (var p in puffs.OrderByDescending(p => p.X + p.Y + (p.Rank - 0.5f) * 40f))
        {
            var m = MorphPoint(p.X, p.Y, morph);
            placed.Add((new SKPoint(cx + m.X * unit, cy + m.Y * unit), p.R * unit * (1.2f - 0.2f * morph), p.Rank));
        }
        return placed;
    }

    // The magic cotton is the white one under a rainbow: each white cotton is drawn once for both
    // sprites (at the scale they are made at) and let go as soon as both have it, so the cache
    // never keeps pixels the book let go.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Shape, int Stage, int Size, float Scale), (Lazy<RawImage> Image, int Users)> White = new();

    /// <summary>The white cotton of a shape at a growth stage, as a square sprite of the given size.</summary>
    public static RawImage WhiteShape(int shape, int stage, int size)
    {
        var white = Shared((shape, stage, size, DrawingScale));
        Reuse(white, size, size);   // perhaps drawn by the magic twin on another thread
        return white;
    }

    /// <summary>The magic flavour's cotton: the white one with the pastel rainbow over it.</summary>
    public static RawImage MagicShape(int shape, int stage, int size)
    {
        var white = Shared((shape, stage, size, DrawingScale));
        return Render(size, size, c =>
        {
            // the whole canvas is the white's pixel grid at any scale, so it lands pixel for pixel
            using (var image = ToSKImage(white)) c.DrawImage(image, SKRect.Create(0, 0, size, size), new SKSamplingOptions(SKFilterMode.Nearest), null);
            var (scale, morph) = Stage(stage);
            using var rim = Rim(shape, morph, size / 2f, size / 2f, size / 240f * scale, shape * 17);
            var b = rim.Bounds;
            b.Inflate(size * 0.03f, size * 0.03f);
            RainbowOver(c, b, shape * 13 + stage);
        });
    }

    private static RawImage Shared((int Shape, int Stage, int Size, float Scale) key)
    {
        while (true)
        {
            var entry = White.GetOrAdd(key, k => (new Lazy<RawImage>(() =>
                Render(k.Size, k.Size, c => DrawShape(c, k.Shape, k.Stage, false, k.Size)), LazyThreadSafetyMode.ExecutionAndPublication), 0));
            var image = entry.Image.Value;
            // The second user takes the image out; a race only means drawing it once more.
            if (entry.Users == 0 ? White.TryUpdate(key, (entry.Image, 1), entry) : White.TryRemove(KeyValuePair.Create(key, entry)))
                return image;
        }
    }

    /// <summary>A cotton of a shape at a growth stage, centred on a square sprite.</summary>
    public static void DrawShape(SKCanvas c, int shape, int stage, bool magic, int size)
    {
        var (scale, morph) = Stage(stage);
        float unit = size / 240f * scale;
        float cx = size / 2f, cy = size / 2f;
        float t = (stage - 1) / (float)(StageCount - 1);
        // The same cloud at every stage, growing denser: a young cotton is a loose, see-through wisp.
        float density = 0.45f + 0.55f * t;
        using var rim = Rim(shape, morph, cx, cy, unit, shape * 17);
        var puffs = PlacePuffs(shape, morph, cx, cy, unit);
        Wisps(c, rim, 10 + stage * 2, 0.85f - 0.25f * t, shape * 31 + 1);
        DrawFloss(c, rim, puffs, density, shape * 7 + stage);
        Glints(c, rim, 2 + stage, shape * 53);
        if (magic)
        {
            var b = rim.Bounds;
            b.Inflate(size * 0.03f, size * 0.03f);
            RainbowOver(c, b, shape * 13 + stage);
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
        float ccy = cy - size * 0.035f;
        using var rim = Rim(shape, 1, cx, ccy, unit, shape * 17, 0.8f);
        // A soft plate-coloured shadow under the cotton lifts it off the plate.
        using (var sh = FillPaint(WithAlpha(Darken(plate, 0.8f), 0.35f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.012f);
            c.Save();
            c.Translate(size * 0.008f, size * 0.016f);
            c.DrawPath(rim, sh);
            c.Restore();
        }
        DrawFloss(c, rim, PlacePuffs(shape, 1, cx, ccy, unit), 1f, shape * 5);
        Glints(c, rim, 3, shape * 11);
    }

    /// <summary>The mound of spun sugar in the machine's bowl over eight stages: the same floss, rising and widening.</summary>
    public static void DrawBowlCotton(SKCanvas c, int stage, int width, int height, bool magic = false)
    {
        var rim = BowlMound(stage, width, height);
        var b = rim.Bounds;
        var dice = new Dice(404);
        var puffs = new List<(SKPoint, float, float)>(300);
        // One fixed scatter over the whole sprite shared by every stage: a later mound holds every puff of an earlier one.
        for (int i = 0; i < 520; i++)
        {
            float x = dice.Range(0, width), y = dice.Range(0, height), r = dice.Range(10, 34), rank = dice.Next();
            if (rim.Contains(x, y)) puffs.Add((new SKPoint(x, y), r, rank));
        }
        puffs.Sort((p, q) => (q.Item1.X + q.Item1.Y).CompareTo(p.Item1.X + p.Item1.Y));
        float t = (stage - 1) / 7f;
        Wisps(c, rim, 10 + stage * 3, 0.8f, 91);
        DrawFloss(c, rim, puffs, 0.7f + 0.3f * t, 77 + stage);
        Glints(c, rim, 2 + stage / 2, 19 + stage);
        if (magic)
        {
            b.Inflate(10, 10);
            RainbowOver(c, b, 500 + stage);
        }
        rim.Dispose();
    }

    /// <summary>The mound's rim: a low dome over the bowl's floor with a soft bumpy top.</summary>
    private static SKPath BowlMound(int stage, int width, int height)
    {
        float t = (stage - 1) / 7f;
        float cx = width / 2f, bottom = height - 24;
        float halfWidth = width * (0.22f + 0.25f * t);
        float rise = height * (0.2f + 0.58f * t);
        var dice = new Dice(211);
        float p1 = dice.Range(0, MathF.Tau), p2 = dice.Range(0, MathF.Tau);
        return Build(b =>
        {
            const int n = 120;
            for (int i = 0; i <= n; i++)
            {
                float u = -1 + 2f * i / n;
                float dome = MathF.Pow(MathF.Max(0, 1 - u * u), 0.6f);
                float bump = MathF.Pow(MathF.Abs(MathF.Sin(u * (7 + 4 * t) + p1)), 0.7f) * 9f + MathF.Sin(u * 23 + p2) * 2.5f;
                var at = new SKPoint(cx + u * halfWidth, bottom - rise * dome - bump * dome);
                if (i == 0) b.MoveTo(at); else b.LineTo(at);
            }
            // The bottom tucks into the bowl with a gentle curve, hidden behind its front wall.
            b.QuadTo(cx + halfWidth * 0.6f, bottom + 16, cx, bottom + 18);
            b.QuadTo(cx - halfWidth * 0.6f, bottom + 16, cx - halfWidth, bottom);
            b.Close();
        });
    }
}
