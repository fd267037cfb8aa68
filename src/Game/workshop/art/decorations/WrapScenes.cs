using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// The sixteen scenes behind the candy. They stay pale and soft so the candy is the brightest
/// thing on screen, keep the middle quiet where the candy stands, and fade to a light plain
/// ground at the bottom, which the decorations menu covers.
/// </summary>
public sealed partial class WrapArt
{
    private const float W = BackgroundWidth, Hgt = BackgroundHeight;

    /// <summary>A scene: how to draw it, where its thumbnail's square view starts, and the colour that frames the thumbnail.</summary>
    private sealed record Scene(Action<SKCanvas> Draw, float ThumbTop, SKColor Key);

    private static readonly Scene[] Scenes =
    [
        new(CandyShop, 60, CandyPink),
        new(Funfair, 520, Sky),
        new(Beach, 560, Sky),
        new(Meadow, 620, Mix(Mint, Teal, 0.3f)),
        new(CloudLand, 560, Sky),
        new(NightSky, 120, Grape),
        new(UnderTheSea, 420, Teal),
        new(SnowyDay, 560, Sky),
        new(RainbowHills, 520, Lilac),
        new(Castle, 420, Lilac),
        new(Forest, 520, Mix(Mint, Teal, 0.3f)),
        new(Space, 180, Grape),
        new(Kitchen, 120, Lemon),
        new(GardenParty, 300, Mix(Mint, Teal, 0.3f)),
        new(CircusTent, 20, Raspberry),
        new(Sunset, 560, Peach),
    ];

    private static void DrawBackground(SKCanvas c, int index)
    {
        Scenes[index].Draw(c);
        // Every ground ends pale and plain where the menu covers it.
        using var veil = Wash(SKColors.White);
        veil.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1480), new SKPoint(0, Hgt),
            [SKColors.White.WithAlpha(0), WithAlpha(SKColors.White, 0.38f)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 1480, W, Hgt - 1480, veil);
    }

    // ---- little painters ----------------------------------------------------------------------

    private static SKColor H(string hex) => SKColor.Parse(hex);

    /// <summary>A fill for large gradients. Dithering would double the cost of a screen-sized fill, and steps this pale do not band.</summary>
    private static SKPaint Wash(SKColor color) => new() { IsAntialias = true, Color = color };

    private static void SkyWash(SKCanvas c, float y0, float y1, params SKColor[] colors)
    {
        using var p = Wash(colors[0]);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, Hgt, p);
    }

    private static void Box(SKCanvas c, float l, float t, float r, float b, SKColor top, SKColor? bottom = null)
    {
        using var p = Wash(top);
        if (bottom is { } bot)
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, t), new SKPoint(0, b), [top, bot], SKShaderTileMode.Clamp);
        c.DrawRect(l, t, r - l, b - t, p);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = FillPaint(color);
        c.DrawCircle(x, y, r, p);
    }

    private static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = StrokePaint(color, width);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    private static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>A rolling ridge across the whole width, filled down to the bottom.</summary>
    private static void Hill(SKCanvas c, float y, float amp, float waves, float phase, SKColor top, SKColor bottom, float depth = 700)
    {
        using var path = Build(b =>
        {
            b.MoveTo(-20, Hgt + 10);
            for (float x = -20; x <= W + 20; x += 24)
                b.LineTo(x, y + amp * MathF.Sin(phase + x / W * waves * MathF.Tau));
            b.LineTo(W + 20, Hgt + 10);
            b.Close();
        });
        FillVertical(c, path, y - amp, top, y + depth, bottom, dither: false);
        // A light rim along the crest, as if the sun caught it.
        using var rim = StrokePaint(WithAlpha(Lighten(top, 0.6f), 0.7f), 8);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        c.Translate(0, 5);
        using var crest = Build(b =>
        {
            b.MoveTo(-20, y + amp * MathF.Sin(phase + -20 / W * waves * MathF.Tau));
            for (float x = -20; x <= W + 20; x += 24)
                b.LineTo(x, y + amp * MathF.Sin(phase + x / W * waves * MathF.Tau));
        });
        c.DrawPath(crest, rim);
        c.Restore();
    }

    /// <summary>A puffy cloud of overlapping discs in one opaque colour, with a slightly darker belly.</summary>
    private static void Puff(SKCanvas c, float x, float y, float r, SKColor color, SKColor? belly = null)
    {
        using var cloud = CloudShape(x, y, r);
        var under = belly ?? Mix(color, H("#C9D8F2"), 0.35f);
        FillVertical(c, cloud, y - r * 0.6f, color, y + r * 0.6f, under, dither: false);
    }

    private static void Glint(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var t = Twinkle(x, y, r, 0.2f);
        Fill(c, t, color);
    }

    /// <summary>A string of soft pennants sagging between the two sides.</summary>
    private static void Bunting(SKCanvas c, float y, float sag, int count, SKColor[] colors, float size = 70)
    {
        using (var cord = StrokePaint(H("#E6C6D8"), 5))
        using (var path = Build(b => { b.MoveTo(-10, y); b.QuadTo(W / 2, y + sag * 2, W + 10, y); }))
            c.DrawPath(path, cord);
        for (int i = 0; i < count; i++)
        {
            float t = (i + 0.5f) / count, x = t * W;
            float yy = y + 4 * t * (1 - t) * sag;
            using var flag = RoundedPolygon([new SKPoint(x - size * 0.5f, yy), new SKPoint(x + size * 0.5f, yy), new SKPoint(x, yy + size)], 8);
            var col = colors[i % colors.Length];
            Fill(c, flag, col);
            Stroke(c, flag, WithAlpha(Outline(col), 0.45f), 3);
        }
    }

    private static void Rays(SKCanvas c, float cx, float cy, int count, float half, SKColor color, float reach = 2600)
    {
        using var p = FillPaint(color);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            using var ray = Build(b =>
            {
                b.MoveTo(cx, cy);
                b.LineTo(cx + MathF.Cos(a - half) * reach, cy + MathF.Sin(a - half) * reach);
                b.LineTo(cx + MathF.Cos(a + half) * reach, cy + MathF.Sin(a + half) * reach);
                b.Close();
            });
            c.DrawPath(ray, p);
        }
    }

    private static void Stars(SKCanvas c, int seed, int count, float yMax, SKColor color)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = (float)rnd.NextDouble() * yMax;
            if (i % 4 == 0) Glint(c, x, y, 14 + (float)rnd.NextDouble() * 14, color);
            else Disc(c, x, y, 2.5f + (float)rnd.NextDouble() * 3.5f, WithAlpha(color, 0.55f + (float)rnd.NextDouble() * 0.4f));
        }
    }

    private static void RoundTree(SKCanvas c, float x, float ground, float r, SKColor leaf, SKColor trunk)
    {
        using var stem = RoundRect(x - r * 0.16f, ground - r * 1.5f, r * 0.32f, r * 1.5f, r * 0.12f);
        Fill(c, stem, trunk);
        using var crown = Build(b =>
        {
            b.AddCircle(x, ground - r * 1.9f, r);
            b.AddCircle(x - r * 0.62f, ground - r * 1.45f, r * 0.66f);
            b.AddCircle(x + r * 0.62f, ground - r * 1.45f, r * 0.7f);
        });
        FillVertical(c, crown, ground - r * 2.9f, Lighten(leaf, 0.18f), ground - r * 0.8f, Darken(leaf, 0.12f), dither: false);
        Disc(c, x - r * 0.35f, ground - r * 2.2f, r * 0.22f, WithAlpha(SKColors.White, 0.25f));
    }

    private static void PineTree(SKCanvas c, float x, float ground, float h, SKColor leaf, bool snow)
    {
        Box(c, x - h * 0.05f, ground - h * 0.2f, x + h * 0.05f, ground, H("#D9BFA8"));
        for (int tier = 0; tier < 3; tier++)
        {
            float top = ground - h + tier * h * 0.24f, width = h * (0.34f + tier * 0.12f), bottom = top + h * 0.42f;
            using var t = RoundedPolygon([new SKPoint(x, top), new SKPoint(x + width, bottom), new SKPoint(x - width, bottom)], h * 0.05f);
            FillVertical(c, t, top, Lighten(leaf, 0.15f), bottom, Darken(leaf, 0.1f), dither: false);
            if (snow)
            {
                using var cap = RoundedPolygon([new SKPoint(x, top), new SKPoint(x + width * 0.45f, top + h * 0.19f), new SKPoint(x - width * 0.45f, top + h * 0.19f)], h * 0.04f);
                Fill(c, cap, WithAlpha(SKColors.White, 0.92f));
            }
        }
    }

    private static void Fish(SKCanvas c, float x, float y, float s, SKColor color, bool left)
    {
        c.Save();
        c.Translate(x, y);
        if (left) c.Scale(-1, 1);
        using var body = Oval(0, 0, s, s * 0.62f);
        using var tail = RoundedPolygon([new SKPoint(-s * 0.8f, 0), new SKPoint(-s * 1.5f, -s * 0.5f), new SKPoint(-s * 1.5f, s * 0.5f)], s * 0.15f);
        Fill(c, tail, Darken(color, 0.15f));
        Fill(c, body, color);
        Disc(c, s * 0.45f, -s * 0.1f, s * 0.13f, WithAlpha(Ink, 0.5f));
        Disc(c, -s * 0.2f, -s * 0.25f, s * 0.18f, WithAlpha(SKColors.White, 0.35f));
        c.Restore();
    }

    private static void Bird(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using var wing = Build(b =>
        {
            b.MoveTo(x - s, y);
            b.QuadTo(x - s * 0.5f, y - s * 0.6f, x, y);
            b.QuadTo(x + s * 0.5f, y - s * 0.6f, x + s, y);
        });
        Stroke(c, wing, color, s * 0.18f);
    }

    private static void Flower(SKCanvas c, float x, float y, float r, SKColor petal)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            Disc(c, x + MathF.Cos(a) * r * 0.62f, y + MathF.Sin(a) * r * 0.62f, r * 0.48f, petal);
        }
        Disc(c, x, y, r * 0.36f, H("#FFE08A"));
    }

    // ---- the scenes ----------------------------------------------------------------------------

    private static void CandyShop(SKCanvas c)
    {
        SkyWash(c, 0, 1400, H("#FFF2F7"), H("#FFE9F2"));
        using (var stripe = FillPaint(H("#FFE1EE").WithAlpha(170)))
            for (float x = 40; x < W; x += 135) c.DrawRect(x, 0, 58, 1400, stripe);
        // A sweet-shop awning along the top.
        for (int i = 0; i < 8; i++)
        {
            float x = i * 135f;
            var col = i % 2 == 0 ? H("#FFB9D6") : H("#FFF8F3");
            using var flap = Build(b =>
            {
                b.AddRect(new SKRect(x, 0, x + 135, 150));
                b.AddCircle(x + 67.5f, 150, 67.5f);
            });
            Fill(c, flap, col);
        }
        using (var under = Build(b => { for (int i = 0; i < 8; i++) b.AddCircle(i * 135 + 67.5f, 150, 67.5f); }))
        {
            c.Save();
            c.Translate(0, 10);
            using var clip = Build(b => b.AddRect(new SKRect(0, 150, W, 240)));
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            Fill(c, under, WithAlpha(H("#E9A5C3"), 0.25f));
            c.Restore();
        }
        Box(c, 0, 0, W, 26, H("#F7A6C9"));

        // Shelves of sweet jars at both sides, pale so they stay behind the candy.
        SKColor[] jarColors = [H("#FFD2E6"), H("#D8F3E8"), H("#FFF0C2"), H("#E3D8FF"), H("#D6ECFF"), H("#FFE0CC")];
        int n = 0;
        foreach (float shelfY in new[] { 560f, 930f })
        foreach (float x0 in new[] { 40f, 770f })
        {
            using var board = RoundRect(x0, shelfY, 270, 26, 12);
            Fill(c, board, H("#F5CFE0"));
            for (int j = 0; j < 2; j++)
            {
                float jx = x0 + 26 + j * 124, h = 150 + ((n + j) % 2) * 30;
                var col = jarColors[(n * 2 + j) % jarColors.Length];
                using var jar = RoundRect(jx, shelfY - h, 100, h, 30);
                Fill(c, jar, WithAlpha(SKColors.White, 0.75f));
                using var sweets = RoundRect(jx + 8, shelfY - h * 0.62f, 84, h * 0.62f - 8, 24);
                Fill(c, sweets, col);
                for (int d = 0; d < 5; d++)
                    Disc(c, jx + 22 + (d % 3) * 28, shelfY - h * 0.45f + (d / 3) * 34, 11, Lighten(col, 0.5f));
                using var lid = RoundRect(jx + 10, shelfY - h - 22, 80, 28, 10);
                Fill(c, lid, Darken(col, 0.12f));
                Stroke(c, jar, WithAlpha(Outline(col), 0.25f), 4);
                Box(c, jx + 16, shelfY - h + 14, jx + 26, shelfY - h * 0.7f, WithAlpha(SKColors.White, 0.7f));
            }
            n++;
        }
        // A striped lollipop stand in each lower corner of the wall.
        foreach (float x in new[] { 150f, 930f })
        {
            Line(c, x, 1180, x, 1380, H("#F2D9C8"), 14);
            using var pop = Circle(x, 1150, 64);
            Stripes(c, pop, H("#FFF8F3"), H("#FFC3DC"), 20, 35);
            Stroke(c, pop, WithAlpha(H("#E9A5C3"), 0.5f), 5);
        }
        // The counter.
        Box(c, 0, 1380, W, 1430, H("#F6CFC0"));
        Box(c, 0, 1430, W, Hgt, H("#FFEDE3"), H("#FFF6F0"));
        using (var panel = StrokePaint(H("#F7DCCF"), 6))
            for (float x = 60; x < W; x += 250) c.DrawRoundRect(x, 1480, 210, 360, 30, 30, panel);
    }

    private static void Funfair(SKCanvas c)
    {
        SkyWash(c, 0, 1300, H("#D8EDFF"), H("#FFF0F7"));
        Puff(c, 820, 300, 110, H("#FFFFFF"));
        Puff(c, 180, 200, 80, H("#FFFFFF"));
        // A big wheel far away on the left.
        float wx = 330, wy = 800, wr = 320;
        Line(c, wx, wy, wx - 170, 1300, H("#E9CFE6"), 22);
        Line(c, wx, wy, wx + 170, 1300, H("#E9CFE6"), 22);
        using (var ring = StrokePaint(H("#F2C7DE"), 16))
        {
            c.DrawCircle(wx, wy, wr, ring);
            ring.StrokeWidth = 8;
            c.DrawCircle(wx, wy, wr * 0.72f, ring);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                c.DrawLine(wx, wy, wx + MathF.Cos(a) * wr, wy + MathF.Sin(a) * wr, ring);
            }
        }
        Disc(c, wx, wy, 34, H("#F7B5D3"));
        SKColor[] cars = [H("#FFC9DF"), H("#CDEBFF"), H("#FFEFB0"), H("#D5F3E5"), H("#E5D7FF"), H("#FFD6C2")];
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            float x = wx + MathF.Cos(a) * wr, y = wy + MathF.Sin(a) * wr;
            using var car = RoundRect(x - 30, y + 2, 60, 50, 18);
            Fill(c, car, cars[i % cars.Length]);
            Stroke(c, car, WithAlpha(Outline(cars[i % cars.Length]), 0.35f), 4);
        }
        // A striped tent on the right.
        using (var roof = RoundedPolygon([new SKPoint(820, 820), new SKPoint(1010, 1060), new SKPoint(630, 1060)], 16))
        {
            Stripes(c, roof, H("#FFF6F0"), H("#FFC2D8"), 36, 0);
            Stroke(c, roof, WithAlpha(H("#E6A3C0"), 0.5f), 5);
        }
        using (var tent = RoundRect(660, 1060, 320, 250, 10))
        {
            Stripes(c, tent, H("#FFF6F0"), H("#FFC2D8"), 40, 0);
            Stroke(c, tent, WithAlpha(H("#E6A3C0"), 0.5f), 5);
        }
        using (var door = Build(b => { b.MoveTo(770, 1310); b.LineTo(770, 1200); b.ArcTo(new SKRect(770, 1140, 870, 1240), 180, 180, false); b.LineTo(870, 1310); b.Close(); }))
            Fill(c, door, H("#F4BCD2"));
        using (var flag = RoundedPolygon([new SKPoint(820, 760), new SKPoint(880, 780), new SKPoint(820, 800)], 5))
            Fill(c, flag, H("#C7E9FF"));
        Line(c, 820, 760, 820, 822, H("#E6A3C0"), 5);
        Bunting(c, 120, 90, 10, [H("#FFD3E6"), H("#D9F5EA"), H("#FFF0BF"), H("#DDEBFF"), H("#EADDFF")]);
        // Balloons drifting up.
        foreach (var (x, y, col) in new[] { (560f, 470f, H("#FFC9DF")), (620f, 520f, H("#CFEAFF")), (590f, 580f, H("#FFF0B5")) })
        {
            Line(c, x, y + 46, x - 10, y + 150, WithAlpha(H("#D9B9CC"), 0.8f), 3);
            using var b = Oval(x, y, 36, 44);
            Fill(c, b, col);
            Disc(c, x - 12, y - 16, 8, WithAlpha(SKColors.White, 0.6f));
        }
        Box(c, 0, 1300, W, Hgt, H("#E3F5E6"), H("#F5FBF3"));
        Hill(c, 1300, 10, 2, 0, H("#D6F0DA"), H("#F4FBF2"), 500);
    }

    private static void Beach(SKCanvas c)
    {
        SkyWash(c, 0, 1000, H("#CDE9FF"), H("#EEF8FF"));
        Glow(c, 850, 300, 260, WithAlpha(H("#FFF4C9"), 0.9f), dither: false);
        Disc(c, 850, 300, 96, H("#FFEFB0"));
        Puff(c, 250, 330, 90, SKColors.White);
        Bird(c, 420, 520, 30, WithAlpha(H("#A7B9D9"), 0.8f));
        Bird(c, 500, 470, 22, WithAlpha(H("#A7B9D9"), 0.8f));
        Box(c, 0, 1000, W, 1280, H("#A9E0F0"), H("#CDEFF2"));
        using (var foam = StrokePaint(WithAlpha(SKColors.White, 0.7f), 8))
            for (int row = 0; row < 3; row++)
            {
                float y = 1050 + row * 70;
                using var wave = Build(b =>
                {
                    b.MoveTo(-20, y);
                    for (float x = -20; x < W + 40; x += 120) b.QuadTo(x + 30, y - 18, x + 60, y);
                });
                c.DrawPath(wave, foam);
            }
        Hill(c, 1270, 18, 1.5f, 0.6f, H("#FFE6C8"), H("#FFF5E8"), 600);
        // A striped parasol planted in the sand.
        Line(c, 190, 930, 230, 1480, H("#E9C9A8"), 14);
        using (var shade = Build(b =>
        {
            b.MoveTo(-30, 990);
            b.CubicTo(0, 800, 360, 780, 420, 960);
            b.QuadTo(370, 940, 330, 970);
            b.QuadTo(270, 930, 200, 965);
            b.QuadTo(120, 935, 60, 975);
            b.QuadTo(20, 950, -30, 990);
            b.Close();
        }))
        {
            Stripes(c, shade, H("#FFF6EE"), H("#FFBCD6"), 60, 15);
            Stroke(c, shade, WithAlpha(H("#E9A5C3"), 0.55f), 5);
        }
        // A starfish and a shell.
        using (var star = Star(880, 1440, 60, 28, 5, -80, 0.3f))
        {
            Fill(c, star, H("#FFC7B0"));
            Stroke(c, star, WithAlpha(Outline(H("#FFC7B0")), 0.4f), 4);
        }
        using (var shell = Build(b =>
        {
            b.MoveTo(120, 1560);
            b.CubicTo(90, 1480, 230, 1480, 200, 1560);
            b.Close();
        }))
        {
            Fill(c, shell, H("#FFD9E6"));
            Stroke(c, shell, WithAlpha(Outline(H("#FFD9E6")), 0.4f), 4);
        }
    }

    private static void Meadow(SKCanvas c)
    {
        SkyWash(c, 0, 1100, H("#D3EEFF"), H("#F3FBFF"));
        Puff(c, 230, 280, 100, SKColors.White);
        Puff(c, 830, 420, 80, SKColors.White);
        Hill(c, 1000, 50, 1.1f, 0.3f, H("#CFEFCE"), H("#DDF4DA"));
        Hill(c, 1140, 40, 0.8f, 2.2f, H("#BFE7BE"), H("#DDF4D6"));
        var rnd = new Random(5);
        SKColor[] petals = [H("#FFFFFF"), H("#FFD0E3"), H("#FFF1B0"), H("#E3D6FF")];
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = 1180 + (float)rnd.NextDouble() * 300;
            Line(c, x, y, x, y + 36, H("#A9DBA6"), 5);
            Flower(c, x, y, 16 + (float)rnd.NextDouble() * 8, petals[i % petals.Length]);
        }
        Hill(c, 1440, 26, 1.3f, 1.1f, H("#D8F3D2"), H("#EEFAEA"), 480);
        // Two butterflies.
        foreach (var (x, y, col) in new[] { (300f, 700f, H("#FFC4DD")), (790f, 860f, H("#CBE6FF")) })
        {
            Disc(c, x - 18, y - 10, 20, col);
            Disc(c, x + 18, y - 10, 20, col);
            Disc(c, x - 14, y + 14, 13, col);
            Disc(c, x + 14, y + 14, 13, col);
            Line(c, x, y - 22, x, y + 22, Darken(col, 0.6f), 6);
        }
    }

    private static void CloudLand(SKCanvas c)
    {
        SkyWash(c, 0, 1500, H("#FFE2F0"), H("#E4ECFF"), H("#F1E9FF"));
        Glow(c, 540, 520, 480, WithAlpha(H("#FFF6D8"), 0.7f), dither: false);
        Puff(c, 170, 250, 110, SKColors.White, H("#F6E3F4"));
        Puff(c, 860, 170, 90, SKColors.White, H("#E6E9FB"));
        Puff(c, 900, 640, 120, SKColors.White, H("#F6E3F4"));
        Puff(c, 140, 820, 100, SKColors.White, H("#E6E9FB"));
        Puff(c, 620, 360, 60, H("#FFF8FC"));
        Glint(c, 420, 200, 26, WithAlpha(SKColors.White, 0.9f));
        Glint(c, 720, 520, 20, WithAlpha(SKColors.White, 0.9f));
        Glint(c, 300, 640, 16, WithAlpha(SKColors.White, 0.9f));
        Glint(c, 960, 980, 22, WithAlpha(SKColors.White, 0.9f));
        // The cloud bank the candy floats above.
        float[] xs = [-40, 160, 380, 600, 820, 1060];
        for (int i = 0; i < xs.Length; i++) Puff(c, xs[i], 1290 + (i % 2) * 40, 170, H("#FCEFF8"), H("#F1E4F6"));
        for (int i = 0; i < xs.Length; i++) Puff(c, xs[i] + 100, 1450 + (i % 2) * 30, 180, SKColors.White, H("#F7F1FB"));
        Box(c, 0, 1560, W, Hgt, SKColors.White, H("#FBF7FF"));
    }

    private static void NightSky(SKCanvas c)
    {
        SkyWash(c, 0, 1350, H("#514C97"), H("#7A6EBE"), H("#AE9EDD"));
        Stars(c, 11, 70, 1150, H("#FFF6D6"));
        // A smiling-soft crescent moon with a halo.
        Glow(c, 800, 320, 280, WithAlpha(H("#FFF3C9"), 0.35f), dither: false);
        using (var moon = Circle(800, 320, 115))
        using (var bite = Circle(860, 280, 100))
        using (var crescent = moon.Op(bite, SKPathOp.Difference) ?? Circle(800, 320, 115))
        {
            Fill(c, crescent, H("#FFF1C2"));
            Stroke(c, crescent, WithAlpha(H("#F2D38A"), 0.6f), 5);
        }
        Puff(c, 230, 520, 90, H("#8F84CC"), H("#8077BE"));
        Puff(c, 880, 760, 70, H("#9A8FD2"), H("#8B80C6"));
        Hill(c, 1220, 40, 1.0f, 0.4f, H("#9A8CD3"), H("#B3A6E0"));
        Hill(c, 1330, 30, 1.4f, 2.0f, H("#B4A7E2"), H("#D7CCF2"), 560);
        // Lit windows of a far-away cottage.
        using (var house = RoundRect(780, 1150, 120, 90, 14)) Fill(c, house, H("#A597D8"));
        using (var roof = RoundedPolygon([new SKPoint(840, 1090), new SKPoint(920, 1160), new SKPoint(760, 1160)], 10))
            Fill(c, roof, H("#9486CC"));
        using (var window = RoundRect(822, 1180, 36, 34, 8)) Fill(c, window, H("#FFE9A8"));
    }

    private static void UnderTheSea(SKCanvas c)
    {
        SkyWash(c, 0, 1500, H("#8ED8E6"), H("#B7E8EF"), H("#DDF5EF"));
        Rays(c, 380, -300, 28, 0.03f, WithAlpha(SKColors.White, 0.13f));
        using (var ring = StrokePaint(WithAlpha(SKColors.White, 0.7f), 4))
        {
            var rnd = new Random(3);
            for (int i = 0; i < 26; i++)
            {
                float x = (float)rnd.NextDouble() * W, y = 150 + (float)rnd.NextDouble() * 1200, r = 8 + (float)rnd.NextDouble() * 20;
                c.DrawCircle(x, y, r, ring);
                Disc(c, x - r * 0.35f, y - r * 0.35f, r * 0.22f, WithAlpha(SKColors.White, 0.8f));
            }
        }
        Fish(c, 240, 480, 48, H("#FFD2B8"), false);
        Fish(c, 820, 380, 40, H("#FFE8A3"), true);
        Fish(c, 880, 880, 52, H("#FFC6DC"), true);
        Fish(c, 170, 940, 34, H("#D8CCFF"), false);
        Hill(c, 1400, 24, 1.2f, 0.8f, H("#FFEFD6"), H("#FFF7EA"), 520);
        // Swaying weed and soft coral on the sea bed.
        foreach (var (x, h, col) in new[] { (60f, 520f, H("#9FDCC0")), (130f, 380f, H("#B5E6C9")), (960f, 560f, H("#9FDCC0")), (1030f, 400f, H("#B5E6C9")) })
        {
            using var weed = Build(b =>
            {
                b.MoveTo(x, 1460);
                for (int k = 1; k <= 4; k++) b.QuadTo(x + (k % 2 == 0 ? -40 : 40), 1460 - h * (k - 0.5f) / 4, x, 1460 - h * k / 4);
            });
            Stroke(c, weed, col, 26);
        }
        foreach (var (x, y, col) in new[] { (250f, 1450f, H("#FFC2D4")), (820f, 1470f, H("#FFD1BA")) })
        {
            using var coral = Build(b =>
            {
                b.AddCircle(x, y - 40, 46);
                b.AddCircle(x - 50, y - 10, 34);
                b.AddCircle(x + 48, y - 14, 36);
                b.AddRoundRect(new SKRect(x - 70, y - 20, x + 70, y + 20), 20, 20);
            });
            Fill(c, coral, col);
            for (int k = 0; k < 4; k++) Disc(c, x - 40 + k * 27, y - 30 + (k % 2) * 18, 7, Lighten(col, 0.5f));
        }
    }

    private static void SnowyDay(SKCanvas c)
    {
        SkyWash(c, 0, 1200, H("#D6E7FA"), H("#F0F6FD"));
        Puff(c, 200, 260, 100, H("#F7FAFF"), H("#E2EAF6"));
        Puff(c, 860, 380, 90, H("#F7FAFF"), H("#E2EAF6"));
        Hill(c, 1050, 60, 0.9f, 0.2f, H("#E8F0FA"), H("#F4F8FD"));
        foreach (var (x, g, h) in new[] { (120f, 1090f, 300f), (250f, 1060f, 230f), (860f, 1110f, 280f), (980f, 1080f, 220f) })
            PineTree(c, x, g, h, H("#A8D8C6"), snow: true);
        Hill(c, 1240, 40, 1.2f, 2.4f, H("#FFFFFF"), H("#EEF4FB"), 600);
        // A little snowman on the right.
        using (var bottom = Circle(850, 1330, 80)) { Fill(c, bottom, H("#FFFFFF")); Stroke(c, bottom, H("#D6E2F2"), 5); }
        using (var top = Circle(850, 1210, 56)) { Fill(c, top, H("#FFFFFF")); Stroke(c, top, H("#D6E2F2"), 5); }
        Disc(c, 832, 1200, 7, H("#8C87B8"));
        Disc(c, 868, 1200, 7, H("#8C87B8"));
        using (var nose = RoundedPolygon([new SKPoint(850, 1214), new SKPoint(895, 1224), new SKPoint(850, 1230)], 4))
            Fill(c, nose, H("#FFC29E"));
        using (var scarf = RoundRect(800, 1256, 100, 24, 12)) Fill(c, scarf, H("#FFB3CF"));
        // Falling snow.
        var rnd = new Random(21);
        for (int i = 0; i < 80; i++)
            Disc(c, (float)rnd.NextDouble() * W, (float)rnd.NextDouble() * 1500, 4 + (float)rnd.NextDouble() * 6, WithAlpha(SKColors.White, 0.9f));
    }

    private static void RainbowHills(SKCanvas c)
    {
        SkyWash(c, 0, 1200, H("#DCEFFF"), H("#FFF3F8"));
        SKColor[] bands = [H("#FFC1CF"), H("#FFD6B5"), H("#FFF0B0"), H("#CDEFD9"), H("#C9E4FF"), H("#DCCFFF")];
        for (int i = 0; i < bands.Length; i++)
        {
            using var arc = StrokePaint(bands[i], 56);
            arc.StrokeCap = SKStrokeCap.Butt;
            float r = 640 - i * 56;
            c.DrawArc(new SKRect(540 - r, 1250 - r, 540 + r, 1250 + r), 180, 180, false, arc);
        }
        Puff(c, 110, 1150, 130, SKColors.White);
        Puff(c, 980, 1150, 130, SKColors.White);
        Puff(c, 760, 260, 70, SKColors.White);
        Hill(c, 1170, 60, 1.0f, 0.0f, H("#E3D5FA"), H("#EFE7FC"));
        Hill(c, 1260, 50, 1.3f, 2.0f, H("#FFD4E5"), H("#FFE9F1"));
        Hill(c, 1360, 40, 0.9f, 4.0f, H("#CFF0DC"), H("#E9F8EE"));
        Hill(c, 1480, 30, 1.6f, 1.0f, H("#FFF1C4"), H("#FFF9E6"), 440);
    }

    private static void Castle(SKCanvas c)
    {
        SkyWash(c, 0, 1200, H("#DDEEFF"), H("#FFF1F7"));
        Puff(c, 180, 280, 90, SKColors.White);
        Puff(c, 900, 210, 70, SKColors.White);
        Hill(c, 1160, 40, 0.7f, 0.5f, H("#CDEDCC"), H("#E6F7E2"));
        var wall = H("#FAD9E8");
        var roofCol = H("#D5C0F5");
        void Tower(float x, float top, float width, float bottom)
        {
            using var body = RoundRect(x - width / 2, top, width, bottom - top, 12);
            FillVertical(c, body, top, Lighten(wall, 0.3f), bottom, wall, dither: false);
            Stroke(c, body, WithAlpha(Outline(wall), 0.3f), 5);
            using var roof = RoundedPolygon([new SKPoint(x, top - width * 1.1f), new SKPoint(x + width * 0.62f, top + 6), new SKPoint(x - width * 0.62f, top + 6)], 12);
            FillVertical(c, roof, top - width, Lighten(roofCol, 0.2f), top, roofCol, dither: false);
            Stroke(c, roof, WithAlpha(Outline(roofCol), 0.3f), 5);
            Line(c, x, top - width * 1.1f, x, top - width * 1.1f - 50, H("#D9B9CC"), 5);
            using var flag = RoundedPolygon([new SKPoint(x, top - width * 1.1f - 50), new SKPoint(x + 54, top - width * 1.1f - 36), new SKPoint(x, top - width * 1.1f - 20)], 5);
            Fill(c, flag, H("#FFC2D8"));
            using var window = Build(b =>
            {
                float wx = x - 18, wy = top + 60;
                b.MoveTo(wx, wy + 60);
                b.LineTo(wx, wy + 18);
                b.ArcTo(new SKRect(wx, wy, wx + 36, wy + 36), 180, 180, false);
                b.LineTo(wx + 36, wy + 60);
                b.Close();
            });
            Fill(c, window, H("#EDBCD3"));
        }
        using (var main = RoundRect(300, 860, 480, 330, 12))
        {
            FillVertical(c, main, 860, Lighten(wall, 0.3f), 1190, wall, dither: false);
            Stroke(c, main, WithAlpha(Outline(wall), 0.3f), 5);
        }
        for (int i = 0; i < 7; i++)
        {
            using var merlon = RoundRect(300 + i * 72, 826, 48, 50, 10);
            Fill(c, merlon, Lighten(wall, 0.3f));
        }
        Tower(250, 700, 150, 1190);
        Tower(830, 700, 150, 1190);
        Tower(540, 560, 170, 880);
        using (var door = Build(b => { b.MoveTo(480, 1190); b.LineTo(480, 1080); b.ArcTo(new SKRect(480, 1020, 600, 1140), 180, 180, false); b.LineTo(600, 1190); b.Close(); }))
            Fill(c, door, H("#E7B2CB"));
        Hill(c, 1260, 30, 1.1f, 2.5f, H("#D9F3D5"), H("#EEFAEA"), 560);
        Bird(c, 420, 430, 26, WithAlpha(H("#B7A9DA"), 0.8f));
    }

    private static void Forest(SKCanvas c)
    {
        SkyWash(c, 0, 1100, H("#E0F4EA"), H("#F3FBF6"));
        Glow(c, 540, 200, 500, WithAlpha(H("#FFF8DA"), 0.6f), dither: false);
        for (int i = 0; i < 9; i++) Disc(c, i * 135f, 1060 + (i % 2) * 20, 120, H("#D3EEDA"));
        Hill(c, 1120, 20, 1.0f, 0.4f, H("#D9F1DA"), H("#E9F7E6"));
        RoundTree(c, 90, 1300, 190, H("#A7DCB4"), H("#E1C4A8"));
        RoundTree(c, 990, 1330, 200, H("#B3E2BD"), H("#E1C4A8"));
        RoundTree(c, 300, 1180, 110, H("#C0E8C8"), H("#E7D0BA"));
        RoundTree(c, 780, 1170, 120, H("#BAE5C3"), H("#E7D0BA"));
        // A pale path winding in from the front.
        using (var path = Build(b =>
        {
            b.MoveTo(330, Hgt);
            b.CubicTo(400, 1600, 620, 1400, 540, 1170);
            b.LineTo(580, 1170);
            b.CubicTo(700, 1400, 620, 1620, 760, Hgt);
            b.Close();
        }))
            Fill(c, path, H("#FBF1DF"));
        foreach (var (x, y, s) in new[] { (200f, 1450f, 1f), (880f, 1500f, 0.8f), (330f, 1340f, 0.6f) })
        {
            using var stem = RoundRect(x - 16 * s, y - 40 * s, 32 * s, 50 * s, 12 * s);
            Fill(c, stem, H("#FFF6EA"));
            using var cap = Build(b =>
            {
                b.MoveTo(x - 60 * s, y - 30 * s);
                b.CubicTo(x - 60 * s, y - 110 * s, x + 60 * s, y - 110 * s, x + 60 * s, y - 30 * s);
                b.Close();
            });
            Fill(c, cap, H("#FFB5B8"));
            Disc(c, x - 22 * s, y - 64 * s, 9 * s, SKColors.White);
            Disc(c, x + 20 * s, y - 54 * s, 7 * s, SKColors.White);
        }
        var rnd = new Random(8);
        for (int i = 0; i < 14; i++)
            Glint(c, 150 + (float)rnd.NextDouble() * 780, 300 + (float)rnd.NextDouble() * 800, 10 + (float)rnd.NextDouble() * 8, WithAlpha(H("#FFF4B8"), 0.9f));
    }

    private static void Space(SKCanvas c)
    {
        SkyWash(c, 0, 1500, H("#3F3C80"), H("#6456AA"), H("#9A86D3"));
        Stars(c, 42, 90, 1400, H("#FFFFFF"));
        Glow(c, 800, 380, 260, WithAlpha(H("#FFD9C2"), 0.25f), dither: false);
        using (var planet = Circle(800, 380, 110))
        {
            FillVertical(c, planet, 270, H("#FFD8C4"), 490, H("#F2B6A8"), dither: false);
            c.Save();
            c.ClipPath(planet, SKClipOperation.Intersect, true);
            using var band = StrokePaint(WithAlpha(SKColors.White, 0.3f), 16);
            c.DrawLine(680, 360, 920, 340, band);
            c.DrawLine(680, 410, 920, 390, band);
            c.Restore();
        }
        using (var ring = StrokePaint(WithAlpha(H("#E3D3FF"), 0.85f), 14))
        {
            c.Save();
            c.RotateDegrees(-14, 800, 380);
            c.DrawOval(800, 380, 190, 42, ring);
            c.Restore();
        }
        using (var small = Circle(190, 760, 62))
        {
            FillVertical(c, small, 700, H("#CFF5E6"), 820, H("#9FDCC8"), dither: false);
            Disc(c, 170, 745, 12, WithAlpha(H("#8FCDB8"), 0.7f));
            Disc(c, 210, 785, 8, WithAlpha(H("#8FCDB8"), 0.7f));
        }
        using (var trail = StrokePaint(WithAlpha(SKColors.White, 0.45f), 6))
        {
            trail.Shader = SKShader.CreateLinearGradient(new SKPoint(180, 250), new SKPoint(420, 360),
                [SKColors.White.WithAlpha(0), WithAlpha(SKColors.White, 0.8f)], SKShaderTileMode.Clamp);
            c.DrawLine(180, 250, 420, 360, trail);
        }
        Glint(c, 425, 362, 22, H("#FFF6D6"));
        // The grey-lilac ground of a little moon.
        using (var ground = Circle(540, 3100, 1760)) FillVertical(c, ground, 1340, H("#CBC1EA"), 1900, H("#E6E0F6"), dither: false);
        foreach (var (x, y, rx) in new[] { (220f, 1450f, 70f), (700f, 1420f, 50f), (900f, 1560f, 80f), (420f, 1620f, 60f) })
        {
            using var crater = Oval(x, y, rx, rx * 0.36f);
            Fill(c, crater, H("#B9AEDD"));
            using var lip = Oval(x, y + rx * 0.08f, rx * 0.8f, rx * 0.24f);
            Fill(c, lip, H("#C4BAE4"));
        }
    }

    private static void Kitchen(SKCanvas c)
    {
        Box(c, 0, 0, W, 1000, H("#FFF7E2"), H("#FFF3DA"));
        // A window with gingham curtains.
        using (var pane = RoundRect(330, 200, 420, 420, 40))
        {
            FillVertical(c, pane, 200, H("#CFEAFF"), 620, H("#EEF8FF"), dither: false);
            c.Save();
            c.ClipPath(pane, SKClipOperation.Intersect, true);
            Puff(c, 470, 420, 70, SKColors.White);
            Puff(c, 660, 320, 44, SKColors.White);
            c.Restore();
            Stroke(c, pane, H("#F5DDB8"), 22);
            Line(c, 540, 210, 540, 610, H("#F5DDB8"), 12);
            Line(c, 340, 410, 740, 410, H("#F5DDB8"), 12);
        }
        foreach (bool left in new[] { true, false })
        {
            using var curtain = left
                ? Build(b => { b.MoveTo(300, 170); b.LineTo(440, 170); b.QuadTo(390, 420, 420, 650); b.QuadTo(340, 660, 300, 650); b.Close(); })
                : Build(b => { b.MoveTo(780, 170); b.LineTo(640, 170); b.QuadTo(690, 420, 660, 650); b.QuadTo(740, 660, 780, 650); b.Close(); });
            c.Save();
            c.ClipPath(curtain, SKClipOperation.Intersect, true);
            using (var p = FillPaint(H("#FFFBF2"))) c.DrawRect(curtain.Bounds, p);
            using (var check = FillPaint(WithAlpha(H("#FFCF8A"), 0.35f)))
            {
                for (float x = 290; x < 800; x += 40) c.DrawRect(x, 160, 20, 520, check);
                for (float y = 160; y < 680; y += 40) c.DrawRect(280, y, 520, 20, check);
            }
            c.Restore();
        }
        Box(c, 280, 150, 800, 176, H("#F1CDA0"));
        // Shelf with cups and a hanging rail of spoons.
        using (var shelf = RoundRect(40, 560, 220, 24, 10)) Fill(c, shelf, H("#F1CDA0"));
        foreach (var (x, col) in new[] { (90f, H("#FFD1E3")), (200f, H("#CFEFE2")) })
        {
            using var cup = RoundRect(x - 40, 470, 80, 90, 24);
            Fill(c, cup, col);
            using var handle = StrokePaint(col, 12);
            c.DrawArc(new SKRect(x + 26, 490, x + 62, 530), -90, 180, false, handle);
        }
        Line(c, 840, 520, 1040, 520, H("#F1CDA0"), 12);
        foreach (var (x, len) in new[] { (880f, 180f), (950f, 220f), (1010f, 160f) })
        {
            Line(c, x, 520, x, 520 + len, H("#E7CFE0"), 10);
            using var head = Oval(x, 540 + len, 24, 34);
            Fill(c, head, H("#EADCF2"));
        }
        // A tiled splashback and the counter.
        Box(c, 0, 1000, W, 1380, H("#EAF7F0"));
        using (var tile = FillPaint(H("#D9F1E5")))
            for (int row = 0; row < 5; row++)
            for (int col = 0; col < 14; col++)
                if ((row + col) % 2 == 0) c.DrawRect(col * 80f, 1000 + row * 80f, 80, 80, tile);
        Box(c, 0, 1360, W, 1420, H("#F3CFA8"), H("#EDC29A"));
        Box(c, 0, 1420, W, Hgt, H("#FFF1DE"), H("#FFF8EE"));
        using (var door = StrokePaint(H("#F5DFC4"), 6))
            for (float x = 40; x < W; x += 260)
            {
                c.DrawRoundRect(x, 1470, 220, 400, 28, 28, door);
                Disc(c, x + 190, 1530, 11, H("#F1CDA0"));
            }
        // A plate of cookies on the counter's far corner.
        using (var jar = RoundRect(60, 1230, 150, 140, 40)) { Fill(c, jar, WithAlpha(SKColors.White, 0.8f)); Stroke(c, jar, H("#EBD9C6"), 5); }
        using (var lid = RoundRect(80, 1206, 110, 32, 14)) Fill(c, lid, H("#FFC9DD"));
        Disc(c, 110, 1320, 26, H("#F2CC9E"));
        Disc(c, 160, 1300, 24, H("#F7D8AE"));
    }

    private static void GardenParty(SKCanvas c)
    {
        SkyWash(c, 0, 1100, H("#D8EEFF"), H("#FFF7EC"));
        Puff(c, 830, 420, 80, SKColors.White);
        Bunting(c, 90, 70, 9, [H("#FFD3E6"), H("#FFF0BF"), H("#D9F5EA"), H("#DDEBFF")]);
        // A string of fairy lights below the flags.
        using (var wire = StrokePaint(H("#E2D2C8"), 3))
        using (var path = Build(b => { b.MoveTo(-10, 300); b.QuadTo(W / 2, 460, W + 10, 300); }))
            c.DrawPath(path, wire);
        SKColor[] bulbs = [H("#FFE9A0"), H("#FFD0E4"), H("#D3ECFF"), H("#DDF6E6")];
        for (int i = 0; i < 13; i++)
        {
            float t = (i + 0.5f) / 13, x = t * W, y = 300 + 4 * t * (1 - t) * 80;
            Glow(c, x, y + 14, 34, WithAlpha(bulbs[i % 4], 0.6f), dither: false);
            using var bulb = Oval(x, y + 16, 11, 15);
            Fill(c, bulb, bulbs[i % 4]);
        }
        // Paper lanterns.
        foreach (var (x, y, col) in new[] { (160f, 560f, H("#FFCFE2")), (920f, 600f, H("#FFEDB3")) })
        {
            Line(c, x, 330, x, y - 70, H("#E2D2C8"), 3);
            using var lantern = Oval(x, y, 72, 80);
            Fill(c, lantern, col);
            using var ribs = StrokePaint(WithAlpha(Outline(col), 0.25f), 4);
            c.DrawOval(x, y, 36, 80, ribs);
            c.DrawLine(x, y - 80, x, y + 80, ribs);
            using var cap = RoundRect(x - 30, y - 88, 60, 16, 6);
            Fill(c, cap, Darken(col, 0.25f));
            using var foot = RoundRect(x - 30, y + 74, 60, 16, 6);
            Fill(c, foot, Darken(col, 0.25f));
        }
        // Hedge, white fence, lawn and flowers.
        for (int i = 0; i < 10; i++) Disc(c, i * 120f, 1040 + (i % 2) * 16, 100, H("#C4E7BD"));
        Box(c, 0, 1040, W, 1260, H("#C4E7BD"), H("#BCE2B5"));
        for (int i = 0; i < 13; i++)
        {
            float x = 20 + i * 84;
            using var picket = RoundedPolygon([new SKPoint(x + 25, 1080), new SKPoint(x + 52, 1110), new SKPoint(x + 52, 1280), new SKPoint(x, 1280), new SKPoint(x, 1110)], 8);
            Fill(c, picket, H("#FFFFFF"));
            Stroke(c, picket, H("#E4E4EE"), 4);
        }
        Box(c, 0, 1150, W, 1176, WithAlpha(H("#FFFFFF"), 0.95f));
        Box(c, 0, 1230, W, 1256, WithAlpha(H("#FFFFFF"), 0.95f));
        Box(c, 0, 1280, W, Hgt, H("#DDF3D5"), H("#F2FBEE"));
        var rnd = new Random(9);
        SKColor[] petals = [H("#FFC6DC"), H("#FFF0B0"), H("#E3D6FF"), H("#FFFFFF")];
        for (int i = 0; i < 12; i++)
        {
            float x = 40 + i * 90 + (float)rnd.NextDouble() * 30, y = 1290 + (float)rnd.NextDouble() * 30;
            Flower(c, x, y, 22, petals[i % petals.Length]);
        }
    }

    private static void CircusTent(SKCanvas c)
    {
        Box(c, 0, 0, W, Hgt, H("#FFF4EE"));
        Rays(c, 540, -120, 22, MathF.PI / 22, H("#FFDCE8"));
        Glow(c, 540, 800, 620, WithAlpha(H("#FFF9E8"), 0.85f), dither: false);
        // Swags along the top.
        using (var swag = ScallopBand(-20, W + 20, 140, 160, 6, 70)) { Fill(c, swag, H("#F7B3CB")); Stroke(c, swag, WithAlpha(H("#E48BAE"), 0.5f), 6); }
        for (int i = 0; i <= 6; i++) Disc(c, -20 + i * (W + 40) / 6f, 150, 16, H("#FFE39A"));
        // Side drapes tied back.
        foreach (bool left in new[] { true, false })
        {
            float s = left ? 1 : -1, x0 = left ? 0 : W;
            using var drape = Build(b =>
            {
                b.MoveTo(x0, 100);
                b.LineTo(x0 + s * 240, 100);
                b.QuadTo(x0 + s * 120, 620, x0 + s * 70, 900);
                b.QuadTo(x0 + s * 150, 1200, x0 + s * 190, 1500);
                b.LineTo(x0, 1500);
                b.Close();
            });
            FillGradient(c, drape, new SKPoint(x0, 0), new SKPoint(x0 + s * 240, 0), [H("#F2A3C0"), H("#F8C0D4"), H("#F2A8C3")], [0f, 0.6f, 1f], dither: false);
            Stroke(c, drape, WithAlpha(H("#E48BAE"), 0.5f), 6);
            using var tie = RoundRect(x0 + s * 70 - 40, 880, 80, 36, 18);
            Fill(c, tie, H("#FFDB8A"));
        }
        Bunting(c, 310, 80, 8, [H("#FFF0BF"), H("#D9F0FF"), H("#DDF6E8"), H("#EADDFF")], 60);
        // The ring floor.
        using (var ring = Oval(540, 1560, 620, 220)) FillVertical(c, ring, 1340, H("#F8B7CD"), 1780, H("#F9C7D7"), dither: false);
        using (var sand = Oval(540, 1570, 560, 180)) FillVertical(c, sand, 1390, H("#FFEEDC"), 1750, H("#FFF6EC"), dither: false);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            Disc(c, 540 + MathF.Cos(a) * 590, 1560 + MathF.Sin(a) * 200, 10, H("#FFE39A"));
        }
        Glint(c, 300, 560, 22, WithAlpha(H("#FFE39A"), 0.9f));
        Glint(c, 780, 480, 18, WithAlpha(H("#FFE39A"), 0.9f));
    }

    private static void Sunset(SKCanvas c)
    {
        SkyWash(c, 0, 1150, H("#C6B4EC"), H("#F6BFD9"), H("#FFD2B4"), H("#FFE6B2"));
        Glow(c, 540, 1150, 520, WithAlpha(H("#FFF0C0"), 0.8f), dither: false);
        Disc(c, 540, 1150, 190, H("#FFE7A6"));
        foreach (var (x, y, w) in new[] { (200f, 420f, 300f), (820f, 320f, 260f), (720f, 700f, 340f) })
        {
            using var streak = Pill(new SKRect(x - w / 2, y, x + w / 2, y + 38));
            Fill(c, streak, WithAlpha(H("#FFE1EC"), 0.8f));
        }
        Bird(c, 320, 600, 30, WithAlpha(H("#B48BB8"), 0.7f));
        Bird(c, 390, 560, 22, WithAlpha(H("#B48BB8"), 0.7f));
        // Islands on the horizon.
        using (var isle = Build(b => { b.MoveTo(-20, 1152); b.QuadTo(120, 1040, 300, 1152); b.Close(); })) Fill(c, isle, H("#D7A8CF"));
        using (var isle = Build(b => { b.MoveTo(760, 1152); b.QuadTo(960, 1060, 1100, 1152); b.Close(); })) Fill(c, isle, H("#DDB1D4"));
        Box(c, 0, 1150, W, Hgt, H("#F5B9CC"), H("#FBDDE4"));
        // The sun's glitter on the water.
        using (var p = FillPaint(WithAlpha(H("#FFEBB5"), 0.75f)))
            for (int i = 0; i < 7; i++)
            {
                float w = 300 - i * 34, y = 1180 + i * 50;
                c.DrawRoundRect(540 - w / 2, y, w, 16, 8, 8, p);
            }
        Hill(c, 1560, 20, 1.0f, 0.5f, H("#FFE4D2"), H("#FFF1E6"), 360);
    }
}
