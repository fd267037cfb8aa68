using CottonCandy.Platform;
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// Decorations of the fruit-and-cake and toy groups: sixteen sweets that stick on the cotton and
/// sixteen toys that stand beside the candy. Each is drawn on a 100-unit design grid and scaled
/// to its sprite, so proportions (and outline weight) hold at any size.
/// </summary>
public sealed partial class TreatArt : IArtSource
{
    public const int FruitCakeSize = 170;
    public const int ToySize = 300;

    /// <summary>Strawberry, cherry pair, blueberry trio, raspberry, banana slice, kiwi slice, orange slice, apple, cupcake, donut, macaron, cake slice, cookie, ice-cream cone, lollipop, wrapped candy.</summary>
    public static readonly string[] FruitCakeNames = Enumerable.Range(0, 16).Select(i => $"deco/fruitcake_{i}").ToArray();

    /// <summary>Teddy bear, unicorn, bunny, duckling, kitten, puppy, panda, dinosaur, whale, owl, frog, penguin, robot, rocket, balloon, star wand.</summary>
    public static readonly string[] ToyNames = Enumerable.Range(0, 16).Select(i => $"deco/toy_{i}").ToArray();

    public IEnumerable<SpriteRecipe> Recipes()
    {
        Action<SKCanvas>[] sweets =
        [
            Strawberry, CherryPair, BlueberryTrio, Raspberry, BananaSlice, KiwiSlice, OrangeSlice, Apple,
            Cupcake, Donut, Macaron, CakeSlice, Cookie, IceCreamCone, Lollipop, WrappedCandy,
        ];
        Action<SKCanvas>[] toys =
        [
            Teddy, Unicorn, Bunny, Duckling, Kitten, Puppy, Panda, Dinosaur,
            Whale, Owl, Frog, Penguin, Robot, Rocket, Balloon, StarWand,
        ];
        for (int i = 0; i < sweets.Length; i++)
        {
            var draw = sweets[i];
            yield return new SpriteRecipe(FruitCakeNames[i], () => OnGrid(FruitCakeSize, draw));
        }
        for (int i = 0; i < toys.Length; i++)
        {
            var draw = toys[i];
            yield return new SpriteRecipe(ToyNames[i], () => OnGrid(ToySize, draw));
        }
    }

    private static RawImage OnGrid(int size, Action<SKCanvas> draw) => Render(size, size, c =>
    {
        c.Scale(size / 100f);
        draw(c);
    });

    // ---- shared bits (all in grid units) -----------------------------------------------------

    /// <summary>Outline of sweets on the grid: 3 units = about 5 px at their size.</summary>
    private const float SweetLine = 3f;

    /// <summary>Outline of toys on the grid: 2.5 units = about 7.5 px at their size.</summary>
    private const float ToyLine = 2.5f;

    /// <summary>Eyes are a deep plum rather than black, like every other dark in the game.</summary>
    private static readonly SKColor EyeInk = new(0x3B, 0x23, 0x47);

    private static readonly SKColor Cheek = new(0xFF, 0x7F, 0xA8, 0x9A);

    /// <summary>Joins parts into one outline (for silhouettes and shapes that are stroked once).</summary>
    private static SKPath Merge(params SKPath[] parts)
    {
        var acc = parts[0];
        for (int i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union);
            if (next is null) continue;
            if (i > 1) acc.Dispose();
            acc = next;
        }
        return acc;
    }

    private static SKPath Cut(SKPath from, SKPath hole) => from.Op(hole, SKPathOp.Difference) ?? from;

    private static SKPath Turned(SKPath path, float degrees, float cx, float cy)
    {
        path.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return path;
    }

    private static SKPath TiltedOval(float cx, float cy, float rx, float ry, float degrees) => Turned(Oval(cx, cy, rx, ry), degrees, cx, cy);

    /// <summary>A leaf or petal: a lens from its base point, pointing along the angle (degrees, 0 = right, 90 = down).</summary>
    private static SKPath Leaf(float x, float y, float length, float width, float degrees)
    {
        var leaf = Build(b =>
        {
            b.MoveTo(0, 0);
            b.CubicTo(length * 0.25f, -width, length * 0.8f, -width * 0.8f, length, 0);
            b.CubicTo(length * 0.8f, width * 0.8f, length * 0.25f, width, 0, 0);
            b.Close();
        });
        var m = SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(x, y));
        leaf.Transform(m);
        return leaf;
    }

    /// <summary>A smooth closed blob whose radius varies with the angle (wavy icing, a hand-made cookie).</summary>
    private static SKPath Wobbly(float cx, float cy, Func<float, float> radius, int points = 48, float squash = 1f)
    {
        var pts = new SKPoint[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            float r = radius(a);
            pts[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r * squash);
        }
        return Build(b =>
        {
            var mid = Mid(pts[points - 1], pts[0]);
            b.MoveTo(mid);
            for (int i = 0; i < points; i++)
                b.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % points]));
            b.Close();
        });
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);

    private static SKPath Poly(float radius, params float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        return RoundedPolygon(pts, radius);
    }

    private static void Glossy(SKCanvas c, SKPath path, SKColor fill, float line, bool shine = false, SKColor? outline = null, float highlight = 1f) =>
        GlossyFill(c, path, fill, line, shine, outline, highlight);

    private static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = FillPaint(color);
        c.DrawCircle(x, y, r, p);
    }

    private static void Line(SKCanvas c, SKColor color, float width, Action<SKPathBuilder> draw)
    {
        using var path = Build(draw);
        Stroke(c, path, color, width);
    }

    /// <summary>A thick rounded stroke with its own outline (stems, tails, strings).</summary>
    private static void Tube(SKCanvas c, SKColor fill, float width, float line, Action<SKPathBuilder> draw, SKColor? outline = null)
    {
        using var path = Build(draw);
        Stroke(c, path, outline ?? Outline(fill), width + line * 2f);
        Stroke(c, path, fill, width);
        using var hi = StrokePaint(WithAlpha(SKColors.White, 0.35f), width * 0.35f);
        c.Save();
        c.Translate(-width * 0.18f, -width * 0.18f);
        c.DrawPath(path, hi);
        c.Restore();
    }

    /// <summary>The sweets' drop shadow: blurred, offset down and right, inside the sprite's margin.</summary>
    private static void SweetShadow(SKCanvas c, SKPath silhouette) => DropShadow(c, silhouette, 6f, 1.6f, 3.2f, 0.22f);

    /// <summary>The toys' shadow: a soft pool on the ground below them.</summary>
    private static void Ground(SKCanvas c, float cx, float cy, float rx, float ry = 4.5f, float opacity = 0.22f)
    {
        using var p = FillPaint(WithAlpha(Ink, opacity));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.8f);
        c.DrawOval(cx + 1.5f, cy, rx, ry, p);
    }

    /// <summary>Two big round eyes, each with a white shine and a small second glint.</summary>
    private static void Eyes(SKCanvas c, float cx, float cy, float gap, float size = 1f, SKColor? ink = null)
    {
        using var dark = FillPaint(ink ?? EyeInk);
        using var white = FillPaint(SKColors.White);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = cx + side * gap;
            c.DrawOval(x, cy, 3.2f * size, 3.9f * size, dark);
            c.DrawCircle(x - 1.05f * size, cy - 1.45f * size, 1.35f * size, white);
            c.DrawCircle(x + 1.1f * size, cy + 1.3f * size, 0.6f * size, white);
        }
    }

    private static void Cheeks(SKCanvas c, float cx, float cy, float gap, float size = 1f)
    {
        using var p = FillPaint(Cheek);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.5f * size);
        c.DrawOval(cx - gap, cy, 3.4f * size, 2.1f * size, p);
        c.DrawOval(cx + gap, cy, 3.4f * size, 2.1f * size, p);
    }

    private static void Smile(SKCanvas c, float cx, float cy, float width = 5.5f, float depth = 2.8f, float line = 1.3f) =>
        Line(c, EyeInk, line, b =>
        {
            b.MoveTo(cx - width * 0.5f, cy);
            b.QuadTo(cx, cy + depth * 2f, cx + width * 0.5f, cy);
        });

    /// <summary>The little "w" mouth of cats and bunnies, hanging under a nose at (cx, cy).</summary>
    private static void CatMouth(SKCanvas c, float cx, float cy, float s = 1f) =>
        Line(c, EyeInk, 1.2f * s, b =>
        {
            b.MoveTo(cx - 4f * s, cy + 1.2f * s);
            b.QuadTo(cx - 2f * s, cy + 3.6f * s, cx, cy);
            b.QuadTo(cx + 2f * s, cy + 3.6f * s, cx + 4f * s, cy + 1.2f * s);
        });

    /// <summary>A full face: eyes, rosy cheeks and a small smile.</summary>
    private static void Face(SKCanvas c, float cx, float cy, float gap, float size = 1f)
    {
        Cheeks(c, cx, cy + 4.6f * size, gap + 3.4f * size, size);
        Eyes(c, cx, cy, gap, size);
        Smile(c, cx, cy + 4.4f * size, 5.2f * size, 2.4f * size, 1.3f * size);
    }

}
