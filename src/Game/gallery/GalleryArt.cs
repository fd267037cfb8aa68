using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The candy album's pictures: a gallery wall with bunting and a wainscot, candy-coloured picture
/// frames for the thumbnails, a big frame for the candy shown large, the empty frame that invites a
/// first candy, and the two icons (a picture frame for the home screen, a camera for grown-ups).
/// </summary>
public sealed class GalleryArt : IArtSource
{
    public const int FrameWidth = 300, FrameHeight = 500, HoleWidth = 246, HoleHeight = 437;
    public const int BigFrameWidth = 700, BigFrameHeight = 1180, BigHoleWidth = 600, BigHoleHeight = 1067;
    public const int FrameColours = 6;
    public const int EmptyWidth = 560, EmptyHeight = 860;

    private static readonly SKColor[] FrameFills = [CandyPink, Lilac, Sky, Mix(Mint, Teal, 0.2f), Mix(Lemon, Peach, 0.3f), Peach];

    public IEnumerable<SpriteRecipe> Recipes()
    {
        yield return new SpriteRecipe("gallery/wall", () => Render(1080, 1920, Wall));
        for (int i = 0; i < FrameColours; i++)
        {
            int k = i;
            yield return new SpriteRecipe($"gallery/frame_{k}", () => Render(FrameWidth, FrameHeight,
                c => Frame(c, FrameWidth, FrameHeight, HoleWidth, HoleHeight, FrameFills[k], bow: false)));
        }
        yield return new SpriteRecipe("gallery/frame_big", () => Render(BigFrameWidth, BigFrameHeight,
            c => Frame(c, BigFrameWidth, BigFrameHeight, BigHoleWidth, BigHoleHeight, Mix(Gold, Peach, 0.35f), bow: true)));
        yield return new SpriteRecipe("gallery/empty", () => Render(EmptyWidth, EmptyHeight, EmptyFrame));
        yield return new SpriteRecipe("icon/frame", () => Render(120, 120, c => Icon(c, FrameIcon)));
        yield return new SpriteRecipe("icon/camera", () => Render(120, 120, c => Icon(c, CameraIcon)));
    }

    // ---- the wall ------------------------------------------------------------------------

    private static void Wall(SKCanvas c)
    {
        const float w = 1080, h = 1920;
        using var all = RoundRect(0, 0, w, h, 0);
        FillVertical(c, all, 0, Lighten(Peach, 0.55f), h, Lighten(Bubblegum, 0.35f));
        // soft candy stripes on the wallpaper, quiet enough that the frames lead
        using (var paper = RoundRect(0, 0, w, 1560, 0))
            Stripes(c, paper, WithAlpha(SKColors.White, 0.0f), WithAlpha(SKColors.White, 0.32f), 70, 90);
        Glow(c, 250, 420, 620, WithAlpha(SKColors.White, 0.45f));
        // polka dots between the stripes
        using (var dot = FillPaint(WithAlpha(Lilac, 0.28f)))
            for (int row = 0; row < 12; row++)
                for (int col = 0; col < 8; col++)
                    c.DrawCircle(70 + col * 140 + (row % 2) * 70, 250 + row * 120, 9, dot);

        // the wainscot and its rail
        using var panel = RoundRect(0, 1560, w, 360, 0);
        FillVertical(c, panel, 1560, Lighten(Lilac, 0.25f), h, Darken(Lilac, 0.15f));
        using (var groove = StrokePaint(WithAlpha(Darken(Lilac, 0.4f), 0.45f), 6))
            for (int i = 0; i < 5; i++)
            {
                using var box = RoundRect(30 + i * 210, 1640, 180, 230, 28);
                c.DrawPath(box, groove);
            }
        using var rail = RoundRect(-20, 1530, w + 40, 56, 28);
        SoftShadow(c, rail, 0.22f);
        GlossyFill(c, rail, Mix(Peach, Raspberry, 0.25f), 5);

        // bunting across the top: soft rounded pennants on a drooping string
        var colours = new[] { CandyPink, Sky, Lemon, Mint, Lilac, Peach };
        using (var line = StrokePaint(Darken(Peach, 0.5f), 5))
        using (var stringPath = new SKPathBuilder())
        {
            stringPath.MoveTo(-10, 250);
            stringPath.QuadTo(540, 350, 1090, 250);
            using var p = stringPath.Detach();
            c.DrawPath(p, line);
        }
        for (int i = 0; i < 9; i++)
        {
            float t = (i + 0.5f) / 9f, x = -10 + t * 1100;
            // on the string's curve (the same quadratic as the string)
            float y = (1 - t) * (1 - t) * 250 + 2 * (1 - t) * t * 350 + t * t * 250;
            using var b = new SKPathBuilder();
            b.MoveTo(x - 38, y - 4);
            b.LineTo(x + 38, y - 4);
            b.QuadTo(x + 34, y + 44, x + 4, y + 74);
            b.QuadTo(x, y + 78, x - 4, y + 74);
            b.QuadTo(x - 34, y + 44, x - 38, y - 4);
            b.Close();
            using var flag = b.Detach();
            SoftShadow(c, flag, 0.18f);
            GlossyFill(c, flag, colours[i % colours.Length], 5);
        }
        // a few sparkles in the quiet corners
        foreach (var (x, y, r) in new[] { (120f, 1380f, 26f), (960f, 1420f, 20f), (980f, 330f, 18f), (90f, 300f, 16f) })
        {
            using var star = Star(x, y, r, r * 0.45f);
            Fill(c, star, WithAlpha(SKColors.White, 0.85f));
        }
    }

    // ---- frames --------------------------------------------------------------------------

    private static void Frame(SKCanvas c, float w, float h, float holeW, float holeH, SKColor fill, bool bow)
    {
        float pad = w * 0.03f;
        var outerRect = new SKRect(pad, pad, w - pad, h - pad * 1.6f);
        using var outer = RoundRect(outerRect, w * 0.12f);
        var holeRect = SKRect.Create(outerRect.MidX - holeW / 2f, outerRect.MidY - holeH / 2f, holeW, holeH);
        using var hole = RoundRect(holeRect, Math.Min(holeW, holeH) * 0.06f);
        using var ring = outer.Op(hole, SKPathOp.Difference) ?? new SKPath(outer);
        SoftShadow(c, ring, 0.24f);
        GlossyFill(c, ring, fill, outlineWidth: Math.Max(5f, w * 0.022f));
        // the inner edge is carved: a darker lip and a thin light line, like a real moulding
        Stroke(c, hole, Outline(fill), Math.Max(4f, w * 0.016f));
        using (var inner = RoundRect(SKRect.Inflate(holeRect, w * 0.028f, w * 0.028f), Math.Min(holeW, holeH) * 0.09f))
            Stroke(c, inner, WithAlpha(SKColors.White, 0.55f), Math.Max(2.5f, w * 0.008f));
        // candy studs in the corners
        float inset = (outerRect.Width - holeW) / 4f + pad * 0.2f;
        foreach (var (x, y) in new[] { (outerRect.Left + inset, outerRect.Top + inset), (outerRect.Right - inset, outerRect.Top + inset),
                     (outerRect.Left + inset, outerRect.Bottom - inset), (outerRect.Right - inset, outerRect.Bottom - inset) })
        {
            using var stud = Circle(x, y, inset * 0.42f);
            GlossyFill(c, stud, Lighten(fill, 0.45f), Math.Max(2f, w * 0.008f), shine: true);
        }
        if (!bow) return;
        float bx = outerRect.MidX, by = outerRect.Top + inset * 0.2f, s = w * 0.1f;
        foreach (float side in new[] { -1f, 1f })
        {
            using var loop = Oval(bx + side * s * 0.95f, by, s * 0.95f, s * 0.6f);
            SoftShadow(c, loop, 0.2f);
            GlossyFill(c, loop, Raspberry, 5);
        }
        using var knot = Circle(bx, by, s * 0.42f);
        GlossyFill(c, knot, Lighten(Raspberry, 0.2f), 5, shine: true);
    }

    /// <summary>An empty frame waiting for the first candy: a dashed candy outline and a sparkle inside.</summary>
    private static void EmptyFrame(SKCanvas c)
    {
        const float w = EmptyWidth, h = EmptyHeight;
        Frame(c, w, h, 440, 700, Mix(Lilac, Bubblegum, 0.4f), bow: false);
        var hole = SKRect.Create(w / 2f - 220, (h - 0.048f * w) / 2f - 350, 440, 700);
        using (var mat = RoundRect(hole, 26))
        {
            FillVertical(c, mat, hole.Top, Lighten(Cream, 0.4f), hole.Bottom, Lighten(Bubblegum, 0.55f));
            InnerShadow(c, mat, 18, 0.18f);
        }
        // the candy to come, drawn as a dashed outline in the frame's own lilac
        float cx = hole.MidX, cy = hole.Top + 270;
        using var cotton = Fluff(cx, cy, 150, 135, 11, 0.3f, 5);
        using var stick = RoundRect(cx - 16, cy + 120, 32, 250, 16);
        using var dashes = StrokePaint(WithAlpha(Darken(Lilac, 0.35f), 0.8f), 9);
        dashes.PathEffect = SKPathEffect.CreateDash([26, 18], 0);
        dashes.StrokeCap = SKStrokeCap.Round;
        Fill(c, cotton, WithAlpha(SKColors.White, 0.55f));
        c.DrawPath(cotton, dashes);
        c.DrawPath(stick, dashes);
        // a plus made of two soft bars: something new goes here
        using var bar1 = RoundRect(cx - 60, cy - 16, 120, 32, 16);
        using var bar2 = RoundRect(cx - 16, cy - 60, 32, 120, 16);
        using var plus = bar1.Op(bar2, SKPathOp.Union) ?? new SKPath(bar1);
        SoftShadow(c, plus, 0.2f);
        GlossyFill(c, plus, CandyPink, 6, shine: true);
        foreach (var (x, y, r) in new[] { (hole.Left + 70, hole.Top + 80, 30f), (hole.Right - 70, hole.Top + 130, 22f), (hole.Right - 90, hole.Bottom - 110, 26f) })
        {
            using var star = Star(x, y, r, r * 0.45f);
            GlossyFill(c, star, Lemon, 3);
        }
    }

    // ---- icons ---------------------------------------------------------------------------

    /// <summary>The house icon look: white with a soft lilac shade, a plum outline and a small shadow.</summary>
    private static void Icon(SKCanvas c, Func<SKPath> shape)
    {
        using var path = shape();
        using var outline = StrokePaint(WithAlpha(Ink, 0.6f), 12);
        outline.StrokeJoin = SKStrokeJoin.Round;
        using (var shadow = new SKPaint { Color = WithAlpha(SKColors.Black, 0.22f), ImageFilter = SKImageFilter.CreateBlur(3.5f, 3.5f) })
        {
            c.SaveLayer(shadow);
            c.Translate(2, 5);
            using var solid = StrokePaint(Ink, 12);
            solid.Style = SKPaintStyle.StrokeAndFill;
            c.DrawPath(path, solid);
            c.Restore();
        }
        c.DrawPath(path, outline);
        using var white = FillPaint(SKColors.White);
        white.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 105),
            [SKColors.White, SKColors.White, new SKColor(0xF1, 0xE8, 0xFF)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawPath(path, white);
    }

    /// <summary>A picture frame with a little hill and sun inside, cut out of the white.</summary>
    private static SKPath FrameIcon()
    {
        using var outer = RoundRect(14, 20, 92, 82, 16);
        using var inner = RoundRect(28, 34, 64, 54, 8);
        var frame = outer.Op(inner, SKPathOp.Difference) ?? new SKPath(outer);
        using var hill = new SKPathBuilder();
        hill.MoveTo(30, 86);
        hill.QuadTo(52, 56, 72, 74);
        hill.QuadTo(80, 66, 90, 72);
        hill.LineTo(90, 86);
        hill.Close();
        using var hillPath = hill.Detach();
        using var sun = Circle(74, 48, 8);
        using var withHill = frame.Op(hillPath, SKPathOp.Union) ?? frame;
        var all = withHill.Op(sun, SKPathOp.Union) ?? new SKPath(withHill);
        frame.Dispose();
        return all;
    }

    /// <summary>A rounded camera body with its lens cut out.</summary>
    private static SKPath CameraIcon()
    {
        using var body = RoundRect(12, 38, 96, 64, 16);
        using var top = RoundRect(38, 26, 38, 22, 8);
        using var shape = body.Op(top, SKPathOp.Union) ?? new SKPath(body);
        using var lensRing = Circle(60, 70, 21);
        using var lens = Circle(60, 70, 12);
        using var cut = shape.Op(lensRing, SKPathOp.Difference) ?? new SKPath(shape);
        return cut.Op(lens, SKPathOp.Union) ?? new SKPath(cut);
    }
}
