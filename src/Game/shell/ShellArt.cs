/*
 * Lists the sprites of the shell by name, size and draw method, and holds the cotton candy, stick
 * and face drawings that other artwork can reuse. Recipes yields one SpriteRecipe after another
 * through Sprite, which wraps Render in a delegate, so listing the sprites paints nothing. The
 * width and height in Recipes set the canvas, while many draw methods use fixed coordinates, so a
 * size must be changed in both places. Random details come from a seed, so a motif drawn again
 * with the same arguments gets the same pattern.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The sprites of the game's frame around the candy making: splash, home screen, buttons and
/// icons, pop-ups, the curtain, the simulated ads and the grown-ups gate.
/// </summary>
public sealed partial class ShellArt : IArtSource
{
    /// <summary>
    /// An iterator: each recipe is created when the caller asks for the next one, and a second
    /// enumeration creates new recipes.
    /// </summary>
    public IEnumerable<SpriteRecipe> Recipes()
    {
        yield return Sprite("ui/white", 8, 8, c => c.Clear(SKColors.White));
        yield return Sprite("fx/soft_dot", 64, 64, SoftDot);

        yield return Sprite("splash/background", 1080, 1920, SplashBackground);
        yield return Sprite("splash/logo", 900, 700, SplashLogo);
        // The frame is given 744 by 74, the size of the fill sprite on the next line. Keep these
        // numbers equal, or the fill will not match its frame; the ads progress bar has the same
        // tie at 748 by 44.
        yield return Sprite("splash/bar_frame", 780, 110, c => BarFrame(c, 780, 110, 744, 74, Lilac));
        yield return Sprite("splash/bar_fill", 744, 74, c => BarFill(c, 744, 74, CandyPink, Bubblegum));

        yield return Sprite("home/background", 1080, 1920, HomeBackground);
        yield return Sprite("home/cloud_1", 420, 220, c => Cloud(c, 420, 220, 11));
        yield return Sprite("home/cloud_2", 360, 190, c => Cloud(c, 360, 190, 23));
        yield return Sprite("home/cloud_3", 300, 160, c => Cloud(c, 300, 160, 37));
        yield return Sprite("home/float_1", 160, 160, FloatSweet);
        yield return Sprite("home/float_2", 160, 160, FloatLollipop);
        yield return Sprite("home/float_3", 160, 160, FloatStar);
        yield return Sprite("home/float_4", 160, 160, FloatBalloon);
        yield return Sprite("home/sparkle", 64, 64, HomeSparkle);
        yield return Sprite("home/title", 980, 460, HomeTitle);
        yield return Sprite("home/play_button", 460, 460, PlayButton);

        yield return Sprite("ui/button_round_pink", 180, 180, c => RoundButton(c, 180, CandyPink));
        yield return Sprite("ui/button_round_mint", 180, 180, c => RoundButton(c, 180, Mix(Mint, Teal, 0.25f)));
        yield return Sprite("ui/button_round_lilac", 180, 180, c => RoundButton(c, 180, Lilac));
        yield return Sprite("ui/button_round_sky", 180, 180, c => RoundButton(c, 180, Sky));
        // Icons supplies names and actions, and the shared size is set here, so every icon from
        // that list is drawn on a 120 square.
        foreach (var (name, draw) in Icons())
            yield return Sprite(name, 120, 120, draw);
        yield return Sprite("icon/sound_off_mark", 180, 180, SoundOffMark);

        yield return Sprite("ui/popup_panel", 920, 1100, PopupPanel);
        yield return Sprite("ui/popup_header_ribbon", 760, 180, HeaderRibbon);
        yield return Sprite("ui/button_wide_mint", 380, 160, c => WideButton(c, 380, 160, Mix(Mint, Teal, 0.3f)));
        yield return Sprite("ui/button_wide_pink", 380, 160, c => WideButton(c, 380, 160, CandyPink));
        yield return Sprite("ui/button_wide_gold", 380, 160, c => WideButton(c, 380, 160, Mix(Gold, Peach, 0.35f)));
        yield return Sprite("ui/text_box", 780, 420, TextBox);

        yield return Sprite("curtain/drape_left", 600, 1920, c => Drape(c, left: true));
        yield return Sprite("curtain/drape_right", 600, 1920, c => Drape(c, left: false));
        yield return Sprite("curtain/valance", 1080, 300, Valance);
        yield return Sprite("curtain/emblem", 360, 360, Emblem);

        yield return Sprite("ads/card_background", 1000, 1500, AdCard);
        yield return Sprite("ads/video_frame", 960, 720, VideoFrame);
        for (int i = 1; i <= 4; i++)
        {
            // A for loop has a single i that its lambdas would share. As drawing happens later, a
            // recipe run after the loop would see 5; the copy fixes pose at 1 to 4. The name needs
            // no copy because its string is built at once.
            int pose = i;
            yield return Sprite($"ads/clip_cloud_{i}", 360, 300, c => ClipCloud(c, pose));
        }
        yield return Sprite("ads/progress_frame", 780, 70, c => BarFrame(c, 780, 70, 748, 44, Sky));
        yield return Sprite("ads/progress_fill", 748, 44, c => BarFill(c, 748, 44, Mix(Mint, Teal, 0.35f), Mint));

        yield return Sprite("gate/panel", 900, GatePanelHeight, GatePanel);
        yield return Sprite("gate/key", 200, 160, GateKey);

        // An iterator cannot yield a whole sequence in one go, so the reward recipes are passed on
        // one by one.
        foreach (var recipe in RewardRecipes()) yield return recipe;
    }

    /// <summary>
    /// Captures the size and draw action in a delegate, so Render runs when the recipe is used and
    /// not when it is listed.
    /// </summary>
    private static SpriteRecipe Sprite(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, () => Render(width, height, draw));

    private static void SoftDot(SKCanvas c)
    {
        using var p = FillPaint(SKColors.White);
        // The gradient reaches zero alpha at radius 31, exactly the circle's rim, so the dot has
        // no hard edge. The last stop is transparent white, not transparent black, which would
        // grey the fade.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 31,
            [SKColors.White, WithAlpha(SKColors.White, 0.75f), WithAlpha(SKColors.White, 0.25f), SKColors.White.WithAlpha(0)],
            [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(32, 32, 31, p);
    }

    // ---- the cotton candy motif, shared by logo, title, emblem and ads -------------------

    /// <summary>A puff of spun sugar: two-tone gradient, soft inner lumps, swirls, light and outline.</summary>
    internal static void CottonPuff(SKCanvas c, float cx, float cy, float rx, float ry, SKColor a, SKColor b, int seed, bool shadow = true)
    {
        // The seed shapes the outline here and the lumps and glints below. rx and ry are nominal
        // radii; the gradient uses the real bounds of the finished outline.
        using var fluff = Fluff(cx, cy, rx, ry, 12, 0.36f, seed);
        if (shadow) SoftShadow(c, fluff, 0.18f);
        var bounds = fluff.Bounds;
        float r = MathF.Max(rx, ry);
        c.Save();
        c.ClipPath(fluff, SKClipOperation.Intersect, true);
        using (var p = FillPaint(a))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Bottom),
                [Lighten(a, 0.25f), a, b], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(bounds, p);
        }
        // Soft puffs inside the puff: each shaded lower right and lit upper left, like a cumulus.
        var rnd = new Random(seed * 31 + 7);
        // Lumps and glints draw from one seeded generator in a fixed order. Adding, removing or
        // reordering a NextDouble call changes everything drawn after it, and so the look of
        // existing puffs.
        var lumps = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 8; i++)
        {
            // The square root spreads the centres evenly over the area; without it they would
            // crowd the middle. A sample of 0.25 gives 0.5 * 0.62 = 0.31 of the radius, and no
            // centre lies beyond 0.62.
            double ang = rnd.NextDouble() * Math.Tau, dist = Math.Sqrt(rnd.NextDouble()) * 0.62;
            lumps.Add((cx + (float)(Math.Cos(ang) * dist) * rx, cy + (float)(Math.Sin(ang) * dist) * ry, r * (0.26f + (float)rnd.NextDouble() * 0.16f)));
        }
        // Upper lumps are painted first, so lower ones overlap them and seem to lie in front.
        foreach (var (lx, ly, lr) in lumps.OrderBy(l => l.Y))
        {
            using (var shade = FillPaint(WithAlpha(Darken(b, 0.45f), 0.13f)))
            {
                shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, lr * 0.4f);
                c.DrawCircle(lx + lr * 0.16f, ly + lr * 0.2f, lr, shade);
            }
            using var light = FillPaint(SKColors.White);
            light.Shader = SKShader.CreateRadialGradient(new SKPoint(lx - lr * 0.3f, ly - lr * 0.35f), lr * 1.05f,
                [WithAlpha(SKColors.White, 0.32f), WithAlpha(Lighten(a, 0.5f), 0.15f), SKColors.White.WithAlpha(0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(lx, ly, lr * 1.05f, light);
        }
        // Glints of sugar.
        using (var glint = FillPaint(WithAlpha(SKColors.White, 0.85f)))
            for (int i = 0; i < 7; i++)
            {
                // The same even spread as the lumps, reaching a little further, to 0.7. Dot radii
                // are 1.2 to 2.6 percent of the larger puff radius.
                double ang = rnd.NextDouble() * Math.Tau, dist = Math.Sqrt(rnd.NextDouble()) * 0.7;
                c.DrawCircle(cx + (float)(Math.Cos(ang) * dist) * rx, cy + (float)(Math.Sin(ang) * dist) * ry, r * (0.012f + (float)rnd.NextDouble() * 0.014f), glint);
            }
        // The clip has to end before Shade draws the outline, or the outer half of that line would
        // be cut away.
        c.Restore();
        Shade(c, fluff, Mix(a, b, 0.6f), OutlineWidthFor(bounds) * 0.9f, shine: false, strength: 0.8f);
    }

    /// <summary>A candy-striped paper stick, drawn from (x, top) downward.</summary>
    internal static void CandyStick(SKCanvas c, float x, float top, float bottom, float width, SKColor stripe)
    {
        using var stick = RoundRect(new SKRect(x - width / 2, top, x + width / 2, bottom), width * 0.45f);
        SoftShadow(c, stick, 0.15f);
        Stripes(c, stick, SKColors.White, stripe, width * 0.55f, -35f);
        // The outline width is taken from a square three stick widths wide, not from the stick's
        // bounds, so a long stick and a short one of equal width get the same line.
        Shade(c, stick, stripe, OutlineWidthFor(new SKRect(0, 0, width * 3, width * 3)), strength: 0.9f);
    }

    /// <summary>A whole cotton candy: a stick with a puff on it. The puff is centred at (cx, cy) with radius r.</summary>
    internal static void CottonCandy(SKCanvas c, float cx, float cy, float r, float stickLength, int seed = 5)
    {
        // The stick goes first so that the puff hides its top, which starts 0.2 r below the
        // centre. With r = 100 and stickLength = 80 it ends 155 below the centre; the puff reaches
        // about 92, so roughly 63 pixels show.
        CandyStick(c, cx, cy + r * 0.2f, cy + r * 0.75f + stickLength, r * 0.2f, Raspberry);
        CottonPuff(c, cx, cy, r * 1.08f, r * 0.92f, CandyPink, Lilac, seed);
    }

    /// <summary>A simple smiling face: eyes with shine, pink cheeks and a curved smile.</summary>
    internal static void Face(SKCanvas c, float cx, float cy, float s, bool wink = false, bool openMouth = false)
    {
        // Everything scales with s around (cx, cy). For s = 100 the eyes sit 32 to each side and 5
        // above the centre, each 20 wide and 28 high.
        var eye = new SKColor(0x4A, 0x2A, 0x5E);
        using var eyeP = FillPaint(eye);
        using var white = FillPaint(SKColors.White);
        using var lineP = StrokePaint(eye, s * 0.07f);
        float ex = s * 0.32f, ey = -s * 0.05f;
        // A wink replaces the eye on the viewer's left with an upward arc; the right eye is drawn
        // open in both cases.
        if (wink)
        {
            using var wp = new SKPathBuilder();
            wp.MoveTo(cx - ex - s * 0.12f, cy + ey);
            wp.QuadTo(cx - ex, cy + ey - s * 0.14f, cx - ex + s * 0.12f, cy + ey);
            using var w = wp.Detach();
            c.DrawPath(w, lineP);
        }
        else
        {
            c.DrawOval(new SKRect(cx - ex - s * 0.1f, cy + ey - s * 0.14f, cx - ex + s * 0.1f, cy + ey + s * 0.14f), eyeP);
            c.DrawCircle(cx - ex - s * 0.03f, cy + ey - s * 0.06f, s * 0.045f, white);
        }
        c.DrawOval(new SKRect(cx + ex - s * 0.1f, cy + ey - s * 0.14f, cx + ex + s * 0.1f, cy + ey + s * 0.14f), eyeP);
        c.DrawCircle(cx + ex - s * 0.03f, cy + ey - s * 0.06f, s * 0.045f, white);

        using var cheek = FillPaint(WithAlpha(Raspberry, 0.35f));
        cheek.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.03f);
        c.DrawOval(new SKRect(cx - ex - s * 0.3f, cy + s * 0.1f, cx - ex + s * 0.02f, cy + s * 0.26f), cheek);
        c.DrawOval(new SKRect(cx + ex - s * 0.02f, cy + s * 0.1f, cx + ex + s * 0.3f, cy + s * 0.26f), cheek);

        if (openMouth)
        {
            using var mb = new SKPathBuilder();
            mb.MoveTo(cx - s * 0.16f, cy + s * 0.12f);
            mb.CubicTo(cx - s * 0.14f, cy + s * 0.42f, cx + s * 0.14f, cy + s * 0.42f, cx + s * 0.16f, cy + s * 0.12f);
            mb.Close();
            using var m = mb.Detach();
            Fill(c, m, new SKColor(0xB8, 0x34, 0x6A));
            // The tongue's oval reaches 0.42 s below the centre, but the mouth's curve bottoms out
            // near 0.345 s, so the clip trims the overhang. The outline follows after Restore and
            // covers the cut edge.
            c.Save();
            c.ClipPath(m, SKClipOperation.Intersect, true);
            using var tongue = FillPaint(new SKColor(0xFF, 0x7A, 0x9E));
            c.DrawOval(new SKRect(cx - s * 0.12f, cy + s * 0.26f, cx + s * 0.12f, cy + s * 0.42f), tongue);
            c.Restore();
            Stroke(c, m, eye, s * 0.05f);
        }
        else
        {
            using var sb = new SKPathBuilder();
            sb.MoveTo(cx - s * 0.15f, cy + s * 0.14f);
            sb.QuadTo(cx, cy + s * 0.3f, cx + s * 0.15f, cy + s * 0.14f);
            using var smile = sb.Detach();
            c.DrawPath(smile, lineP);
        }
    }
}
