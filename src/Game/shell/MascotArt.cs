/*
 * Draws the mascot's separate pieces as vector art on small canvases, one per sprite. Recipes
 * pairs each sprite name with a function that paints it, and Mascot.Add looks the pieces up by the
 * same names and assembles them, so a name changed here must change there too. Coordinates are
 * canvas pixels with y growing downwards, while the rig that moves the pieces has y growing
 * upwards. Eyes and mouths are drawn to be swapped on one image, so their variants share canvas
 * size and centre.
 */
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>
/// The candy maker, the child's friend: a round pink cotton cloud in a little baker's hat, with
/// dot eyes, a smile, blush and stubby arms. Body, hat, arms and each face are separate sprites,
/// so the poses are moves of one rig and never a new drawing that jumps.
/// </summary>
public sealed class MascotArt : IArtSource
{
    /// <summary>
    /// Body, arms and feet take their colour from this one, lightened or darkened, so a change here
    /// recolours them together; blush and hat have colours of their own.
    /// </summary>
    public static readonly SKColor Body = new(0xFF, 0xB3, 0xD6);
    private static readonly SKColor Cheek = new(0xFF, 0x7E, 0xAE);

    /// <summary>
    /// An iterator that only hands out names and drawing functions; the painting sits inside the
    /// lambdas and does not run while the recipes are being listed.
    /// </summary>
    public IEnumerable<SpriteRecipe> Recipes()
    {
        yield return new SpriteRecipe("mascot/shadow", () => ArtKit.Render(200, 60, c =>
        {
            using var p = ArtKit.FillPaint(ArtKit.WithAlpha(ArtKit.Ink, 0.22f));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9f);
            c.DrawOval(100, 30, 78, 16, p);
        }));
        yield return new SpriteRecipe("mascot/body", () => ArtKit.Render(280, 250, DrawBody));
        yield return new SpriteRecipe("mascot/hat", () => ArtKit.Render(170, 140, DrawHat));
        yield return new SpriteRecipe("mascot/arm", () => ArtKit.Render(70, 110, DrawArm));
        yield return new SpriteRecipe("mascot/foot", () => ArtKit.Render(80, 50, c =>
        {
            using var foot = ArtKit.Oval(40, 26, 32, 18);
            ArtKit.GlossyFill(c, foot, ArtKit.Darken(Body, 0.25f), 4f);
        }));
        // The three eye sprites must keep the same 150 by 70 canvas, because Mascot swaps them on
        // a single image, and a blink borrows the sleepy pair for a moment.
        yield return new SpriteRecipe("mascot/eyes_open", () => ArtKit.Render(150, 70, c => Eyes(c, EyeKind.Open)));
        yield return new SpriteRecipe("mascot/eyes_happy", () => ArtKit.Render(150, 70, c => Eyes(c, EyeKind.Happy)));
        yield return new SpriteRecipe("mascot/eyes_sleepy", () => ArtKit.Render(150, 70, c => Eyes(c, EyeKind.Sleepy)));
        yield return new SpriteRecipe("mascot/mouth_smile", () => ArtKit.Render(90, 60, c => Mouth(c, open: false)));
        yield return new SpriteRecipe("mascot/mouth_open", () => ArtKit.Render(90, 60, c => Mouth(c, open: true)));
        yield return new SpriteRecipe("mascot/zzz", () => ArtKit.Render(90, 90, DrawZ));
    }

    private static void DrawBody(SKCanvas c)
    {
        using var cloud = ArtKit.Fluff(140, 130, 118, 104, bumps: 12, bumpScale: 0.34f, seed: 7);
        ArtKit.SoftShadow(c, cloud, 0.18f);
        ArtKit.GlossyFill(c, cloud, Body, 6f, highlight: 1.1f);
        // A few lighter puffs inside say "spun sugar" without a pattern.
        c.Save();
        // Holds the glows inside the cloud's outline. The low shade needs it: centred at y 206
        // with radius 70 it would reach y 276, well past the cloud's lower edge near 234.
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        (float x, float y, float r)[] puffs = { (92, 84, 40), (176, 74, 32), (214, 140, 34), (66, 150, 30), (140, 196, 38), (128, 60, 26) };
        foreach (var (x, y, r) in puffs) ArtKit.Glow(c, x, y, r, ArtKit.WithAlpha(SKColors.White, 0.36f));
        // A soft shade low on the right gives the cloud its roundness; no hard inner line.
        ArtKit.Glow(c, 196, 206, 70, ArtKit.WithAlpha(ArtKit.Darken(Body, 0.5f), 0.22f));
        // Lifts the clip, so the blush and the shine are painted over the finished cloud without
        // it.
        c.Restore();
        foreach (var x in new[] { 70f, 210f }) ArtKit.Glow(c, x, 162, 26, ArtKit.WithAlpha(Cheek, 0.75f));
        ArtKit.ShineDot(c, 82, 62, 12);
    }

    private static void DrawHat(SKCanvas c)
    {
        // A puffy baker's hat with a pink band: the one who makes the candy.
        using var top = ArtKit.Fluff(85, 58, 62, 44, bumps: 7, bumpScale: 0.42f, seed: 3);
        using var band = ArtKit.RoundRect(34, 78, 102, 40, 14);
        // Crown and band are merged first so that shadow and outline follow one silhouette; the
        // band is then painted again on top in its own colour.
        using var hat = ArtKit.Union(top, band);
        ArtKit.SoftShadow(c, hat, 0.16f);
        ArtKit.GlossyFill(c, hat, ArtKit.Cream, 5f, shine: true, outlineColor: new SKColor(0xC9, 0xA0, 0xB8));
        ArtKit.GlossyFill(c, band, ArtKit.CandyPink, 4f);
        using var dot = ArtKit.Heart(85, 97, 22);
        ArtKit.GlossyFill(c, dot, ArtKit.Cream, 0f);
    }

    /// <summary>
    /// Zero rotation must mean "pointing up", since Mascot subtracts 90 degrees from the target's
    /// angle: a thing straight to the right has angle 0 and turns the arm to -90.
    /// </summary>
    private static void DrawArm(SKCanvas c)
    {
        // Drawn pointing up from the shoulder at the bottom centre, which is the rig's pivot.
        using var arm = ArtKit.RoundRect(17, 14, 36, 90, 18);
        using var hand = ArtKit.Circle(35, 26, 22);
        using var all = ArtKit.Union(arm, hand);
        ArtKit.GlossyFill(c, all, ArtKit.Lighten(Body, 0.08f), 5f);
    }

    private enum EyeKind { Open, Happy, Sleepy }

    private static void Eyes(SKCanvas c, EyeKind kind)
    {
        var ink = new SKColor(0x4A, 0x24, 0x5E);
        // The eye centres lie 35 either side of x 75, the middle of the canvas, so the pair stays
        // centred on the face.
        foreach (var x in new[] { 40f, 110f })
        {
            switch (kind)
            {
                case EyeKind.Open:
                    using (var p = ArtKit.FillPaint(ink)) c.DrawOval(x, 35, 15, 19, p);
                    using (var p = ArtKit.FillPaint(SKColors.White))
                    {
                        c.DrawCircle(x - 5, 27, 6, p);
                        c.DrawCircle(x + 5, 43, 2.6f, p);
                    }
                    break;
                case EyeKind.Happy:
                    // The control point lies above the ends, so the line arches upwards: ends at y
                    // 42, top at y 28.
                    using (var p = ArtKit.StrokePaint(ink, 8))
                    using (var arc = Arc(x - 16, 42, x, 14, x + 16, 42)) c.DrawPath(arc, p);
                    break;
                default:
                    // Here the control point lies below the ends, so the lid line sags from y 34
                    // to y 40.
                    using (var p = ArtKit.StrokePaint(ink, 7))
                    using (var arc = Arc(x - 16, 34, x, 46, x + 16, 34)) c.DrawPath(arc, p);
                    break;
            }
        }
    }

    private static void Mouth(SKCanvas c, bool open)
    {
        var ink = new SKColor(0x4A, 0x24, 0x5E);
        if (open)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(18, 14);
            b.QuadTo(45, 12, 72, 14);
            b.QuadTo(70, 54, 45, 54);
            b.QuadTo(20, 54, 18, 14);
            b.Close();
            using var m = b.Detach();
            ArtKit.Fill(c, m, ink);
            using var tongue = ArtKit.Oval(45, 44, 15, 9);
            c.Save();
            // The clip keeps the tongue within the mouth whatever shape either is given.
            c.ClipPath(m, SKClipOperation.Intersect, true);
            ArtKit.Fill(c, tongue, ArtKit.Raspberry);
            c.Restore();
        }
        else
        {
            using var p = ArtKit.StrokePaint(ink, 7);
            using var arc = Arc(22, 18, 45, 46, 68, 18);
            c.DrawPath(arc, p);
        }
    }

    /// <summary>
    /// One quadratic curve from start to end. It does not pass through the control point: with
    /// level ends it gets only halfway there, so the smile (ends at 18, control at 46) bottoms out
    /// at y 32. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath Arc(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        b.QuadTo(cx, cy, x1, y1);
        return b.Detach();
    }

    private static void DrawZ(SKCanvas c)
    {
        // A soft lilac "z" shape for sleepiness: a drawn zigzag, not a letter to read.
        using var zb = new SKPathBuilder();
        zb.MoveTo(22, 24);
        zb.LineTo(66, 24);
        zb.LineTo(24, 68);
        zb.LineTo(68, 68);
        using var z = zb.Detach();
        using var under = ArtKit.StrokePaint(ArtKit.Outline(ArtKit.Lilac), 16);
        under.StrokeJoin = SKStrokeJoin.Round;
        // The wide stroke has to go first: the 9 wide one covers its middle and leaves a rim of
        // 3.5 on each side.
        c.DrawPath(z, under);
        using var over = ArtKit.StrokePaint(ArtKit.Lighten(ArtKit.Lilac, 0.35f), 9);
        over.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(z, over);
    }
}
