/*
 * Paints one ball-shaped topping, picked by index from a fixed table that pairs a colour with a
 * finish. DrawPearl lays down the drop shadow, paints the surface inside a circular clip, then
 * adds the outline ring and the highlights with the clip lifted. The surface comes from MetalBall,
 * BallBody or a rainbow gradient with BallLight over it, and all three routes end in RimLight. The
 * helpers take centre and radius and scale everything from them, and they rely on the caller's
 * clip to trim what spills past the edge. The only shared state is the read-only tables.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ToppingArt
{
    private enum PearlFinish { Glossy, Pastel, Metallic, Dotted, Rainbow }

    /// <summary>
    /// Metal must be set when Finish is Metallic, because DrawPearl reads it there without a null
    /// check; the other finishes ignore it.
    /// </summary>
    private readonly record struct PearlLook(SKColor Color, PearlFinish Finish, SKColor[]? Metal = null);

    /// <summary>
    /// MetalBall pairs these colours with seven fixed stops, so the count must stay seven. Position
    /// matters too: entry 0 tints the rim light, and entry 3, the darkest, also gives the outline
    /// its colour.
    /// </summary>
    private static readonly SKColor[] GoldMetal =
        [Hex(0xFFF7CF), Hex(0xFFD84E), Hex(0xD99A17), Hex(0xA8660A), Hex(0xF2B631), Hex(0xFFE58A), Hex(0xB87810)];

    /// <summary>
    /// Keeps the same order of light and dark as GoldMetal, since the same code indexes both.
    /// </summary>
    private static readonly SKColor[] SilverMetal =
        [Hex(0xFFFFFF), Hex(0xE0E6F0), Hex(0xAAB4C6), Hex(0x7D879C), Hex(0xC9D1DF), Hex(0xF2F5FA), Hex(0x8C96AA)];

    private static readonly SKColor[] RainbowBands =
        [Hex(0xFF6B8A), Hex(0xFFA552), Hex(0xFFE15C), Hex(0x7EDC7A), Hex(0x5FB8FF), Hex(0xA77BF2)];

    // Round the colour wheel from red to pink, the two metals at the warm and the cool end,
    // pastel and glossy ones taking turns so neighbours differ in finish as well as hue.
    private static readonly PearlLook[] Pearls =
    [
        new(Hex(0xF23F55), PearlFinish.Glossy),
        new(Hex(0xFFB08A), PearlFinish.Pastel),
        new(Hex(0xFF8A1F), PearlFinish.Glossy),
        new(Hex(0xF2B631), PearlFinish.Metallic, GoldMetal),
        new(Hex(0xFFEC80), PearlFinish.Pastel),
        new(Hex(0x8FDB4A), PearlFinish.Glossy),
        new(Hex(0xA6F0D2), PearlFinish.Pastel),
        new(Hex(0x1DB8A6), PearlFinish.Glossy),
        new(Hex(0xA8DCFF), PearlFinish.Pastel),
        new(Hex(0xB9C2D2), PearlFinish.Metallic, SilverMetal),
        new(Hex(0x4C7CF2), PearlFinish.Glossy),
        new(Hex(0xC9B4FF), PearlFinish.Pastel),
        new(Hex(0x9650E6), PearlFinish.Glossy),
        new(Hex(0xDE52DC), PearlFinish.Glossy),
        new(Hex(0xFF5FB0), PearlFinish.Dotted),
        new(Hex(0xB07BE8), PearlFinish.Rainbow),
    ];

    /// <summary>
    /// Index must be 0 to 15, a position in Pearls; anything else throws. The ball sits at fixed
    /// canvas coordinates, covering 16 to 116 across and 14 to 114 down before its ring and shadow.
    /// </summary>
    private static void DrawPearl(SKCanvas c, int index)
    {
        var look = Pearls[index];
        const float cx = 66f, cy = 64f, r = 50f;
        using var ball = Circle(cx, cy, r);
        DropShadow(c, ball, 11f, 4f, 7f, 0.24f);

        SKColor outline = look.Finish switch
        {
            PearlFinish.Metallic => Darken(look.Metal![3], 0.4f),
            PearlFinish.Rainbow => Outline(Grape),
            _ => Outline(look.Color),
        };

        // The clip keeps the blurred rim light from leaking outside the ball.
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        switch (look.Finish)
        {
            case PearlFinish.Metallic:
                MetalBall(c, cx, cy, r, look.Metal!);
                break;
            case PearlFinish.Rainbow:
                using (var p = FillPaint(look.Color))
                {
                    // Bands curve round the ball, so paint them as rings centred off to the lower left.
                    var colors = RainbowBands.Concat([RainbowBands[0]]).ToArray();
                    // The centre lands at (6, 129) with radius 145, so the seven evenly spaced
                    // colours are about 24 units apart. The ball lies between roughly 38 and 138
                    // units from that centre, so it starts between orange and yellow at the lower
                    // left and is turning from purple back to red at the upper right.
                    p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 1.2f, cy + r * 1.3f), r * 2.9f, colors, SKShaderTileMode.Clamp);
                    c.DrawCircle(cx, cy, r, p);
                }
                BallLight(c, cx, cy, r, Darken(look.Color, 0.4f), 0.8f);
                break;
            default:
                BallBody(c, cx, cy, r, look.Color, look.Finish == PearlFinish.Pastel);
                if (look.Finish == PearlFinish.Dotted) BallDots(c, cx, cy, r);
                break;
        }
        // The clip has to end before the ring is drawn, or the outer half of its 4.5 stroke would
        // be cut off.
        c.Restore();

        using (var ring = StrokePaint(outline, 4.5f)) c.DrawCircle(cx, cy, r, ring);

        // Highlights come after the ring so that nothing covers them. Glossy, Dotted and Rainbow
        // share the last branch.
        if (look.Finish == PearlFinish.Metallic)
        {
            // Metal has a hard, bright glint rather than a soft glow.
            Sparkle(c, cx - r * 0.42f, cy - r * 0.44f, r * 0.34f, WithAlpha(SKColors.White, 0.95f));
            using var dot = FillPaint(SKColors.White);
            c.DrawCircle(cx - r * 0.42f, cy - r * 0.44f, r * 0.09f, dot);
            c.DrawCircle(cx + r * 0.38f, cy + r * 0.5f, r * 0.06f, dot);
        }
        else if (look.Finish == PearlFinish.Pastel)
        {
            Glow(c, cx - r * 0.36f, cy - r * 0.4f, r * 0.42f, WithAlpha(SKColors.White, 0.7f));
            ShineDot(c, cx - r * 0.44f, cy - r * 0.46f, r * 0.14f, 0.85f);
        }
        else
        {
            ShineDot(c, cx - r * 0.46f, cy - r * 0.48f, r * 0.19f);
        }
    }

    /// <summary>A lit sphere: bright where the light hits, deepening toward the lower right, with light bounced back onto the rim.</summary>
    private static void BallBody(SKCanvas c, float cx, float cy, float r, SKColor color, bool pastel)
    {
        using (var p = FillPaint(color))
        {
            var hi = pastel ? Lighten(color, 0.55f) : Lighten(color, 0.45f);
            var deep = Darken(color, pastel ? 0.35f : 0.55f);
            // The light centre is about 0.57r from the middle, so the farthest rim point is about
            // 1.57r away, and the deepest colour is reached only at the lower right edge.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.38f, cy - r * 0.42f), r * 1.55f,
                [hi, Lighten(color, 0.12f), color, deep], [0f, 0.28f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        RimLight(c, cx, cy, r, Lighten(color, pastel ? 0.6f : 0.4f), pastel ? 0.55f : 0.7f);
    }

    /// <summary>Shading laid over a patterned ball: highlight upper left, shadow lower right, bounce light on the rim.</summary>
    private static void BallLight(SKCanvas c, float cx, float cy, float r, SKColor dark, float strength)
    {
        using (var p = FillPaint(SKColors.Transparent))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.38f, cy - r * 0.42f), r * 1.55f,
                [WithAlpha(SKColors.White, 0.55f * strength), SKColors.White.WithAlpha(0), dark.WithAlpha(0), WithAlpha(dark, 0.6f * strength)],
                [0f, 0.32f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        RimLight(c, cx, cy, r, SKColors.White, 0.35f);
    }

    private static void RimLight(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha)
    {
        // Subtracting a slightly smaller circle shifted to the upper left leaves a crescent at the
        // lower right, about 0.2r thick at its widest (10 units when r is 50).
        using var crescent = Circle(cx, cy, r).Op(Circle(cx - r * 0.1f, cy - r * 0.12f, r * 0.95f), SKPathOp.Difference);
        // The path operation gives null when it fails; the ball then simply goes without its rim
        // light.
        if (crescent is null) return;
        using var p = FillPaint(WithAlpha(color, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f);
        c.DrawPath(crescent, p);
    }

    /// <summary>Polished metal: sharp light and dark bands reflected across the ball.</summary>
    private static void MetalBall(SKCanvas c, float cx, float cy, float r, SKColor[] metal)
    {
        using (var p = FillPaint(metal[1]))
        {
            // The darkest entry sits at 0.56, just past the ball's middle, which falls at about
            // 0.52 along this slanted axis.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - r * 0.7f, cy - r), new SKPoint(cx + r * 0.5f, cy + r),
                metal, [0f, 0.22f, 0.44f, 0.56f, 0.7f, 0.84f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        using (var p = FillPaint(SKColors.Transparent))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.2f, cy - r * 0.25f), r * 1.3f,
                [metal[3].WithAlpha(0), metal[3].WithAlpha(0), WithAlpha(metal[3], 0.7f)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, p);
        }
        RimLight(c, cx, cy, r, metal[0], 0.8f);
    }

    /// <summary>White dots that shrink and flatten toward the rim, so they sit on the curved surface.</summary>
    private static void BallDots(SKCanvas c, float cx, float cy, float r)
    {
        (float U, float V)[] spots =
        [
            (0f, 0f), (0.55f, -0.2f), (-0.5f, 0.25f), (0.1f, 0.62f), (-0.15f, -0.6f),
            (0.55f, 0.5f), (-0.62f, -0.35f), (0.45f, -0.72f), (-0.3f, 0.85f), (0.88f, 0.12f), (-0.9f, 0.25f),
        ];
        using var p = FillPaint(WithAlpha(SKColors.White, 0.95f));
        foreach (var (u, v) in spots)
        {
            float d = MathF.Sqrt(u * u + v * v);
            // Foreshortening factor for a point d radii from the middle. The spot (0.88, 0.12)
            // gives z of about 0.46, so with r at 50 its oval is 3.7 by 8 in half-widths. The 0.05
            // floor keeps the root real for a spot placed on or beyond the rim.
            float z = MathF.Sqrt(MathF.Max(0.05f, 1f - d * d));
            float dr = r * 0.16f;
            c.Save();
            c.Translate(cx + u * r, cy + v * r);
            // Turns the x axis outward so the squeeze by z runs along the radius; the middle spot
            // has no direction and stays round.
            if (d > 0.01f) c.RotateRadians(MathF.Atan2(v, u));
            c.DrawOval(new SKRect(-dr * z, -dr, dr * z, dr), p);
            c.Restore();
        }
        // Comes after the dots so the rim light falls across the outer ones too. The pink repeats
        // the Dotted entry in Pearls and must be changed along with it.
        BallLight(c, cx, cy, r, Darken(Hex(0xFF5FB0), 0.5f), 0.55f);
    }
}
