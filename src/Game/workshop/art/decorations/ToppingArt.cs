using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The toppings a child sticks on the cotton (sugar pearls, hearts and flowers) and the satin
/// bows that tie a candy bag. Every item of a group is drawn by one parametric painter so the
/// set keeps one light and one outline, while shape and colour keep neighbours apart.
/// </summary>
public sealed partial class ToppingArt : IArtSource
{
    public const int PearlCount = 16, HeartFlowerCount = 24, BowCount = 8;
    public const int PearlSize = 140, HeartFlowerSize = 160, BowWidth = 300, BowHeight = 220;

    /// <summary>Sugar pearls in menu order: round the colour wheel, then the dotted and the rainbow one.</summary>
    public static readonly string[] PearlNames = Names("deco/pearl_", PearlCount);

    /// <summary>Twelve hearts, then twelve flowers.</summary>
    public static readonly string[] HeartFlowerNames = Names("deco/heartflower_", HeartFlowerCount);

    /// <summary>Pink, red, blue, purple, gold, mint, polka-dot, rainbow.</summary>
    public static readonly string[] BowNames = Names("deco/bow_", BowCount);

    private static string[] Names(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    public IEnumerable<SpriteRecipe> Recipes()
    {
        for (int i = 0; i < PearlCount; i++)
        {
            int k = i;
            yield return new SpriteRecipe(PearlNames[k], () => Render(PearlSize, PearlSize, c => DrawPearl(c, k)));
        }
        for (int i = 0; i < HeartFlowerCount; i++)
        {
            int k = i;
            yield return new SpriteRecipe(HeartFlowerNames[k], () => Render(HeartFlowerSize, HeartFlowerSize, c =>
            {
                if (k < 12) DrawHeart(c, k);
                else DrawFlower(c, k - 12);
            }));
        }
        for (int i = 0; i < BowCount; i++)
        {
            int k = i;
            yield return new SpriteRecipe(BowNames[k], () => Render(BowWidth, BowHeight, c => DrawBow(c, k)));
        }
    }

    // ---- small shared helpers ------------------------------------------------------------


    /// <summary>Outline for white or near-white pieces: a soft lilac plum, since a white's own hue would read as grey.</summary>
    private static readonly SKColor WhiteOutline = Mix(Lilac, Ink, 0.45f);

    private static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>Moves, rotates (degrees, about the origin) and scales a path drawn around the origin.</summary>
    private static SKPath Placed(SKPath path, float x, float y, float degrees = 0f, float scale = 1f)
    {
        var m = SKMatrix.CreateScale(scale, scale);
        m = m.PostConcat(SKMatrix.CreateRotationDegrees(degrees));
        m = m.PostConcat(SKMatrix.CreateTranslation(x, y));
        path.Transform(m);
        return path;
    }

    private static SKPath RotatedOval(float cx, float cy, float rx, float ry, float degrees) =>
        Placed(Oval(0, 0, rx, ry), cx, cy, degrees);

    /// <summary>A heart drawn around the origin, rotated and moved (its point aims down before rotating).</summary>
    private static SKPath RotatedHeart(float cx, float cy, float size, float degrees) =>
        Placed(Heart(0, 0, size), cx, cy, degrees);

    /// <summary>The shadow every topping casts on the cotton: soft, plum, down and to the right.</summary>
    private static void ToppingShadow(SKCanvas c, SKPath silhouette, float size)
    {
        float blur = MathF.Max(6f, size * 0.1f);
        DropShadow(c, silhouette, blur, size * 0.035f, size * 0.06f, 0.24f);
    }

    /// <summary>Round white dots clipped to a path, in a staggered grid.</summary>
    private static void Dots(SKCanvas c, SKPath clip, float spacing, float radius, SKColor color, float offsetX = 0f, float offsetY = 0f)
    {
        var b = clip.Bounds;
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var p = FillPaint(color);
        int row = 0;
        for (float y = b.Top - spacing + offsetY; y < b.Bottom + spacing; y += spacing * 0.87f, row++)
            for (float x = b.Left - spacing + offsetX + (row % 2) * spacing * 0.5f; x < b.Right + spacing; x += spacing)
                c.DrawCircle(x, y, radius, p);
        c.Restore();
    }

    /// <summary>A happy face: shiny eyes, a smile and rosy cheeks. s is the face's width.</summary>
    private static void Face(SKCanvas c, float cx, float cy, float s, SKColor ink)
    {
        float eyeDx = s * 0.24f, eyeR = s * 0.075f;
        using (var blush = FillPaint(WithAlpha(Hex(0xFF5F8F), 0.42f)))
        {
            c.DrawOval(new SKRect(cx - s * 0.5f, cy + s * 0.04f, cx - s * 0.26f, cy + s * 0.17f), blush);
            c.DrawOval(new SKRect(cx + s * 0.26f, cy + s * 0.04f, cx + s * 0.5f, cy + s * 0.17f), blush);
        }
        using (var eye = FillPaint(ink))
        {
            c.DrawOval(new SKRect(cx - eyeDx - eyeR, cy - s * 0.16f, cx - eyeDx + eyeR, cy), eye);
            c.DrawOval(new SKRect(cx + eyeDx - eyeR, cy - s * 0.16f, cx + eyeDx + eyeR, cy), eye);
        }
        using (var glint = FillPaint(SKColors.White))
        {
            c.DrawCircle(cx - eyeDx - eyeR * 0.25f, cy - s * 0.115f, eyeR * 0.42f, glint);
            c.DrawCircle(cx + eyeDx - eyeR * 0.25f, cy - s * 0.115f, eyeR * 0.42f, glint);
        }
        using var smile = Build(b =>
        {
            b.MoveTo(cx - s * 0.14f, cy + s * 0.07f);
            b.QuadTo(cx, cy + s * 0.24f, cx + s * 0.14f, cy + s * 0.07f);
        });
        Stroke(c, smile, ink, MathF.Max(2.5f, s * 0.05f));
    }

}
