using CottonCandy.Platform;
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The eating scene's pictures: the clear film around an unbagged candy, the big tap-to-eat
/// button, crumbs and confetti, the happy face of the end menu, and the bite stamp.
/// </summary>
public sealed class EatingArt : IArtSource
{
    public const int FilmWidth = 760, FilmHeight = 900;
    public const int BiteSize = 128;

    public IEnumerable<SpriteRecipe> Recipes()
    {
        yield return new SpriteRecipe("eat/film", () => Render(FilmWidth, FilmHeight, Film));
        yield return new SpriteRecipe("eat/button_eat", () => Render(320, 320, EatButton));
        yield return new SpriteRecipe("eat/crumb", () => Render(40, 40, Crumb));
        yield return new SpriteRecipe("eat/confetti", () => Render(44, 26, Confetti));
        yield return new SpriteRecipe("eat/happy_face", () => Render(420, 360, HappyFace));
        yield return new SpriteRecipe("eat/bite", BiteShape);
    }

    /// <summary>
    /// The bite stamp, read only by its blue channel: a dark core of tooth marks that removes
    /// cotton, a mid-grey ring that leaves it faint, and a light outside that leaves it be.
    /// Centred on pixel (64, 64).
    /// </summary>
    public static RawImage BiteShape() => Render(BiteSize, BiteSize, c =>
    {
        c.Clear(SKColors.White);
        const float mid = BiteSize / 2f;
        // The bitten area's edge is a row of rounded tooth marks: bumps that reach outward, so the
        // cotton that stays shows the little scallops of a real bite.
        using var ring = Teeth(mid, mid, 56f, 12, 0.1f);
        using var core = Teeth(mid, mid, 52f, 12, 0.1f);
        using var grey = FillPaint(new SKColor(128, 128, 128));
        c.DrawPath(ring, grey);
        using var dark = FillPaint(SKColors.Black);
        c.DrawPath(core, dark);
    });

    private static SKPath Teeth(float cx, float cy, float r, int teeth, float depth)
    {
        using var path = new SKPathBuilder();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth, a1 = (i + 1) * MathF.Tau / teeth, am = (a0 + a1) / 2f;
            var p0 = new SKPoint(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
            var p1 = new SKPoint(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            var bulge = new SKPoint(cx + r * (1f + depth) * MathF.Cos(am), cy + r * (1f + depth) * MathF.Sin(am));
            if (i == 0) path.MoveTo(p0);
            path.QuadTo(bulge, p1);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>Clear cellophane gathered at the top, with soft shine streaks: the candy shows through.</summary>
    private static void Film(SKCanvas c)
    {
        float w = FilmWidth, h = FilmHeight;
        // drawn neck up, then turned over: like the bags, it is gathered round the stick below
        c.Save();
        c.Translate(0, h);
        c.Scale(1, -1);
        using var bagB = new SKPathBuilder();
        bagB.MoveTo(w * 0.44f, h * 0.08f);
        bagB.CubicTo(w * 0.30f, h * 0.16f, w * 0.05f, h * 0.30f, w * 0.06f, h * 0.58f);
        bagB.CubicTo(w * 0.07f, h * 0.86f, w * 0.26f, h * 0.96f, w * 0.5f, h * 0.96f);
        bagB.CubicTo(w * 0.74f, h * 0.96f, w * 0.93f, h * 0.86f, w * 0.94f, h * 0.58f);
        bagB.CubicTo(w * 0.95f, h * 0.30f, w * 0.70f, h * 0.16f, w * 0.56f, h * 0.08f);
        bagB.Close();
        using var bag = bagB.Detach();
        FillGradient(c, bag, new SKPoint(0, 0), new SKPoint(w, h),
            [WithAlpha(SKColors.White, 0.30f), WithAlpha(Sky, 0.12f), WithAlpha(Lilac, 0.18f)]);
        Stroke(c, bag, WithAlpha(Lighten(Lilac, 0.2f), 0.75f), 6f);
        // the gathered neck under the bow
        using var neckB = new SKPathBuilder();
        neckB.MoveTo(w * 0.40f, 0);
        neckB.LineTo(w * 0.60f, 0);
        neckB.LineTo(w * 0.56f, h * 0.10f);
        neckB.LineTo(w * 0.44f, h * 0.10f);
        neckB.Close();
        using var neck = neckB.Detach();
        Fill(c, neck, WithAlpha(SKColors.White, 0.45f));
        Stroke(c, neck, WithAlpha(Lilac, 0.7f), 4f);
        c.Save();
        c.ClipPath(bag, antialias: true);
        // long soft streaks of light from the upper left, and a few crinkles
        using var streak = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f) };
        (float x0, float y0, float x1, float y1, float width, float alpha)[] streaks =
        {
            (0.20f, 0.30f, 0.16f, 0.70f, 26f, 0.55f),
            (0.30f, 0.22f, 0.27f, 0.48f, 12f, 0.5f),
            (0.78f, 0.40f, 0.82f, 0.72f, 16f, 0.35f),
            (0.62f, 0.86f, 0.40f, 0.90f, 10f, 0.35f),
        };
        foreach (var s in streaks)
        {
            streak.StrokeWidth = s.width;
            streak.Color = WithAlpha(SKColors.White, s.alpha);
            using var pB = new SKPathBuilder();
            pB.MoveTo(w * s.x0, h * s.y0);
            pB.QuadTo(w * (s.x0 + s.x1) / 2f - 20f, h * (s.y0 + s.y1) / 2f, w * s.x1, h * s.y1);
            using var p = pB.Detach();
            c.DrawPath(p, streak);
        }
        using var crinkle = StrokePaint(WithAlpha(SKColors.White, 0.6f), 4f);
        crinkle.StrokeCap = SKStrokeCap.Round;
        foreach (var (x, y) in new[] { (0.42f, 0.16f), (0.56f, 0.15f), (0.5f, 0.2f) })
            c.DrawLine(w * x, h * y, w * (x + (x - 0.5f) * 0.6f), h * (y + 0.07f), crinkle);
        c.Restore();
        c.Restore();
        ShineDot(c, w * 0.24f, h * 0.30f, 14f);
    }

    /// <summary>A big raised raspberry button with a bitten cotton cloud on it.</summary>
    private static void EatButton(SKCanvas c)
    {
        const float cx = 160, cy = 156, r = 140;
        using var lip = Circle(cx, cy + 10, r);
        Fill(c, lip, Outline(Raspberry));
        using var disc = Circle(cx, cy, r);
        SoftShadow(c, disc, 0.22f);
        GlossyFill(c, disc, Mix(CandyPink, Raspberry, 0.35f), shine: true);
        // the cloud with a bite out of its upper right
        using var cloud = Fluff(cx - 4, cy + 10, 82, 66, 9, 0.3f, 7);
        using var bite = Teeth(cx + 62, cy - 34, 38f, 7, 0.2f);
        using var shadow = new SKPaint { IsAntialias = true, Color = WithAlpha(Ink, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) };
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        // the cloud is drawn whole in a layer and the bite is cut out of it, outline and all
        c.SaveLayer();
        c.Save();
        c.Translate(3, 6);
        c.DrawPath(cloud, shadow);
        c.Restore();
        GlossyFill(c, cloud, SKColors.White, outlineWidth: 6f);
        c.DrawPath(bite, clear);
        c.Save();
        c.ClipPath(cloud, antialias: true);
        Stroke(c, bite, Outline(SKColors.White), 6f);
        c.Restore();
        c.Restore();
        // crumbs flying from the bite
        foreach (var (x, y, s) in new[] { (cx + 88, cy - 62, 8f), (cx + 104, cy - 36, 6f), (cx + 66, cy - 78, 5.5f) })
        {
            using var crumb = Circle(x, y, s);
            GlossyFill(c, crumb, SKColors.White, outlineWidth: 3f);
        }
        // a smile on the cloud: it is happy to be eaten
        using var smileB = new SKPathBuilder();
        smileB.MoveTo(cx - 30, cy + 26);
        smileB.QuadTo(cx - 8, cy + 48, cx + 16, cy + 26);
        using var line = StrokePaint(Ink, 7f);
        line.StrokeCap = SKStrokeCap.Round;
        using var smile = smileB.Detach();
        c.DrawPath(smile, line);
        using var eye = FillPaint(Ink);
        c.DrawCircle(cx - 40, cy, 8, eye);
        c.DrawCircle(cx + 24, cy, 8, eye);
        using var blush = FillPaint(WithAlpha(CandyPink, 0.6f));
        c.DrawOval(cx - 62, cy + 20, 14, 8, blush);
        c.DrawOval(cx + 46, cy + 20, 14, 8, blush);
    }

    /// <summary>A white sugar crumb (tinted by the emitter).</summary>
    private static void Crumb(SKCanvas c)
    {
        using var p = Fluff(20, 20, 14, 12, 6, 0.25f, 3);
        GlossyFill(c, p, SKColors.White, outlineWidth: 2.5f, shine: true);
    }

    private static void Confetti(SKCanvas c)
    {
        using var p = RoundRect(3, 3, 38, 20, 8);
        GlossyFill(c, p, SKColors.White, outlineWidth: 2f);
    }

    /// <summary>The cotton cloud friend, full and happy: closed smiling eyes and a big open grin.</summary>
    private static void HappyFace(SKCanvas c)
    {
        const float cx = 210, cy = 190;
        using var cloud = Fluff(cx, cy, 170, 140, 12, 0.28f, 11);
        SoftShadow(c, cloud, 0.2f);
        GlossyFill(c, cloud, Bubblegum, shine: true);
        using var eyes = StrokePaint(Ink, 12f);
        eyes.StrokeCap = SKStrokeCap.Round;
        foreach (float ex in new[] { cx - 62f, cx + 62f })
        {
            using var arcB = new SKPathBuilder();
            arcB.MoveTo(ex - 26, cy - 14);
            arcB.QuadTo(ex, cy - 46, ex + 26, cy - 14);
            using var arc = arcB.Detach();
            c.DrawPath(arc, eyes);
        }
        using var mouthB = new SKPathBuilder();
        mouthB.MoveTo(cx - 60, cy + 20);
        mouthB.QuadTo(cx, cy + 30, cx + 60, cy + 20);
        mouthB.QuadTo(cx + 50, cy + 96, cx, cy + 98);
        mouthB.QuadTo(cx - 50, cy + 96, cx - 60, cy + 20);
        mouthB.Close();
        using var mouth = mouthB.Detach();
        Fill(c, mouth, new SKColor(0x9A, 0x2A, 0x5E));
        Stroke(c, mouth, Ink, 7f);
        c.Save();
        c.ClipPath(mouth, antialias: true);
        using var tongue = Oval(cx + 8, cy + 92, 40, 26);
        Fill(c, tongue, new SKColor(0xFF, 0x7A, 0x9C));
        c.Restore();
        using var blush = FillPaint(WithAlpha(Raspberry, 0.35f));
        c.DrawOval(cx - 110, cy + 30, 28, 16, blush);
        c.DrawOval(cx + 110, cy + 30, 28, 16, blush);
        foreach (var (x, y, s) in new[] { (cx - 150f, cy - 120f, 26f), (cx + 160f, cy - 110f, 20f), (cx + 140f, cy + 120f, 16f) })
        {
            using var star = Twinkle(x, y, s);
            GlossyFill(c, star, Gold, outlineWidth: 3f);
        }
    }
}
