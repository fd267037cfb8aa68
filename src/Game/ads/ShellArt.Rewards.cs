using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ShellArt
{
    /// <summary>The home screen's first-arrival pop-ups: the daily reward's day tiles and coins, the rate prompt's stars.</summary>
    private static IEnumerable<SpriteRecipe> RewardRecipes()
    {
        yield return Sprite("home/reward_tile_locked", 240, 270, c => RewardTile(c, lit: false));
        yield return Sprite("home/reward_tile_lit", 240, 270, c => RewardTile(c, lit: true));
        for (int i = 1; i <= 6; i++)
        {
            int coins = i;
            yield return Sprite($"home/reward_coins_{i}", 190, 150, c => CoinPile(c, coins));
        }
        yield return Sprite("home/reward_badge", 84, 84, DayBadge);
        yield return Sprite("home/reward_glow", 360, 360, TodayGlow);
        yield return Sprite("home/reward_counter", 400, 130, CounterPlate);
        yield return Sprite("home/rate_candy", 340, 340, HappyCandy);
        yield return Sprite("home/rate_star_empty", 180, 180, c => { c.Scale(1.5f); EmptyStar(c); });
        yield return Sprite("home/rate_star_full", 180, 180, c => { c.Scale(1.5f); GoldStar(c); });
    }

    /// <summary>A day card: a calm lilac slot until reached, then warm gold-peach and glossy.</summary>
    private static void RewardTile(SKCanvas c, bool lit)
    {
        var rect = new SKRect(12, 10, 226, 252);
        using var card = RoundRect(rect, 54);
        SoftShadow(c, card, lit ? 0.22f : 0.12f);
        if (lit)
        {
            FillVertical(c, card, rect.Top, Lighten(Lemon, 0.35f), rect.Bottom, Peach);
            c.Save();
            c.ClipPath(card, SKClipOperation.Intersect, true);
            Glow(c, rect.Left + rect.Width * 0.3f, rect.Top + rect.Height * 0.25f, rect.Height * 0.6f, WithAlpha(SKColors.White, 0.55f));
            using (var band = FillPaint(WithAlpha(Darken(Peach, 0.5f), 0.22f)))
                c.DrawRect(new SKRect(rect.Left, rect.Bottom - 62, rect.Right, rect.Bottom), band);
            c.Restore();
            Stroke(c, card, Outline(Mix(Peach, Gold, 0.5f)), 7);
            ShineDot(c, rect.Left + 34, rect.Top + 30, 9);
        }
        else
        {
            FillVertical(c, card, rect.Top, new SKColor(0xF1, 0xE9, 0xFF), rect.Bottom, new SKColor(0xE3, 0xD6, 0xFA));
            InnerShadow(c, card, 10, 0.16f);
            using (var dash = StrokePaint(WithAlpha(Outline(Lilac), 0.55f), 6))
            {
                dash.PathEffect = SKPathEffect.CreateDash([14f, 11f], 0);
                c.DrawPath(card, dash);
            }
        }
    }

    /// <summary>A pile of gold coins that grows with the day: one coin on day one, six on day six.</summary>
    private static void CoinPile(SKCanvas c, int coins)
    {
        // Bottom row first, then stacked rows, so the nearest coins are drawn last.
        (float X, float Y)[] spots = coins switch
        {
            1 => [(95, 80)],
            2 => [(72, 88), (118, 80)],
            3 => [(60, 94), (130, 94), (95, 60)],
            4 => [(55, 98), (100, 102), (145, 96), (78, 62)],
            5 => [(50, 102), (95, 106), (140, 102), (72, 68), (118, 66)],
            _ => [(48, 104), (95, 108), (142, 104), (70, 72), (120, 70), (95, 38)],
        };
        float r = coins <= 2 ? 40 : coins <= 4 ? 35 : 32;
        foreach (var (x, y) in spots) OneCoin(c, x, y, r);
    }

    private static void OneCoin(SKCanvas c, float cx, float cy, float r)
    {
        var rim = new SKColor(0xE0, 0x8E, 0x18);
        using var edge = Oval(cx + r * 0.04f, cy + r * 0.12f, r, r * 0.94f);
        SoftShadow(c, edge, 0.18f);
        Fill(c, edge, rim);
        using var face = Oval(cx, cy, r * 0.96f, r * 0.9f);
        GlossyFill(c, face, Gold, r * 0.09f, outlineColor: new SKColor(0xC2, 0x6C, 0x10));
        using var ring = StrokePaint(WithAlpha(new SKColor(0xC2, 0x6C, 0x10), 0.5f), r * 0.07f);
        c.DrawOval(new SKRect(cx - r * 0.68f, cy - r * 0.64f, cx + r * 0.68f, cy + r * 0.64f), ring);
        using var star = Star(cx, cy + r * 0.03f, r * 0.44f, r * 0.21f, 5, -90, 0.2f);
        GlossyFill(c, star, Lighten(Gold, 0.45f), r * 0.06f, outlineColor: new SKColor(0xD0, 0x80, 0x18));
        ShineDot(c, cx - r * 0.5f, cy - r * 0.52f, r * 0.13f);
    }

    /// <summary>The round raspberry badge that carries the day's number.</summary>
    private static void DayBadge(SKCanvas c)
    {
        using var disc = Circle(41, 40, 34);
        SoftShadow(c, disc, 0.2f);
        GlossyFill(c, disc, Mix(CandyPink, Raspberry, 0.45f), 5, shine: true);
    }

    /// <summary>Today's halo: warm golden light with soft rays (it turns slowly behind the tile).</summary>
    private static void TodayGlow(SKCanvas c)
    {
        const float cx = 180, cy = 180;
        var warm = Mix(Gold, Peach, 0.35f);
        Glow(c, cx, cy, 178, WithAlpha(warm, 0.75f));
        using (var rays = FillPaint(SKColors.White))
        {
            // The rays are drawn around the origin after the move to the centre; so is their light.
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 176,
                [WithAlpha(SKColors.White, 0.95f), WithAlpha(Lemon, 0.9f), WithAlpha(Lemon, 0f)], [0.4f, 0.72f, 1f], SKShaderTileMode.Clamp);
            for (int i = 0; i < 12; i++)
            {
                c.Save();
                c.Translate(cx, cy);
                c.RotateDegrees(i * 30f);
                using var ray = RoundedPolygon([new(-14, 0), new(14, 0), new(30, -172), new(-30, -172)], 12);
                c.DrawPath(ray, rays);
                c.Restore();
            }
        }
        Glow(c, cx, cy, 140, WithAlpha(SKColors.White, 0.7f));
    }

    /// <summary>The counter's plate: a cream pill with a sunken window for the number.</summary>
    private static void CounterPlate(SKCanvas c)
    {
        var rect = new SKRect(8, 8, 390, 116);
        using var plate = Pill(rect);
        SoftShadow(c, plate, 0.2f);
        GlossyFill(c, plate, Mix(Lilac, Grape, 0.25f), 7, highlight: 0.7f);
        var window = new SKRect(96, 24, 374, 100);
        using var hole = Pill(window);
        FillVertical(c, hole, window.Top, Mix(Grape, Ink, 0.5f), window.Bottom, Mix(Grape, Lilac, 0.2f));
        InnerShadow(c, hole, 8, 0.35f);
        ShineDot(c, 34, 30, 8);
    }

    /// <summary>A cotton candy beaming with joy, with a little heart: "do you like me?"</summary>
    private static void HappyCandy(SKCanvas c)
    {
        CottonCandy(c, 170, 150, 112, 70, seed: 9);
        Face(c, 170, 158, 120, openMouth: true);
        using var heart = Heart(272, 70, 70);
        SoftShadow(c, heart, 0.2f);
        GlossyFill(c, heart, Raspberry, 5, shine: true);
    }
}
