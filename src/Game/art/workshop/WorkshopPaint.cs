using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>
/// The few drawing helpers the workshop sprites share: the house light (highlight upper left,
/// darker band lower right), outlines in the fill's own darker hue, soft shadows and the
/// round paths of the catalogue.
/// </summary>
internal static class WorkshopPaint
{
    /// <summary>
    /// Draws into a premultiplied surface (the only kind Skia rasterises into reliably) and
    /// reads it back as straight alpha, which is what textures are uploaded with.
    /// </summary>
    public static unsafe RawImage Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"no raster surface of {width}x{height}");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = pixels)
        {
            if (!surface.ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                throw new InvalidOperationException("could not read the drawn sprite back");
        }
        return new RawImage(width, height, pixels);
    }

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor ToSk(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public static Color FromSk(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    /// <summary>The outline colour of a fill: same hue, darker and a little more saturated.</summary>
    public static SKColor Deep(SKColor c, float amount = 1f)
    {
        c.ToHsv(out float h, out float s, out float v);
        // Skia's HSV runs 0..100 for saturation and value.
        s = Math.Clamp(s + (s * 0.15f + 22f) * amount, 0, 100);
        v = Math.Clamp(v * (1f - 0.32f * amount), 0, 100);
        return SKColor.FromHsv(h, s, v, c.Alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A soft blurred shadow of the path, offset down and to the right.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float blur, float alpha = 0.2f)
    {
        using var p = Fill(new SKColor(70, 30, 80, (byte)(alpha * 255)));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, blur));
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// The house look of a solid thing: the fill, a radial highlight near its upper left, a soft
    /// darker band at its lower right and an outline of the fill's own darker hue.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor fill, float outline,
        SKColor? outlineColor = null, float highlight = 0.55f, float shade = 0.22f)
    {
        using (var p = Fill(fill)) c.DrawPath(path, p);
        Light(c, path, fill, highlight, shade);
        if (outline > 0)
            using (var s = Stroke(outlineColor ?? Deep(fill), outline)) c.DrawPath(path, s);
    }

    /// <summary>The highlight and shade of <see cref="Glossy"/> alone, over whatever fills the path.</summary>
    public static void Light(SKCanvas c, SKPath path, SKColor fill, float highlight = 0.55f, float shade = 0.22f)
    {
        var b = path.Bounds;
        float size = Math.Max(b.Width, b.Height);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        if (shade > 0)
        {
            var dark = Deep(fill, 0.8f);
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(b.Left + b.Width * 0.32f, b.Top + b.Height * 0.28f),
                size * 0.95f,
                new[] { dark.WithAlpha(0), dark.WithAlpha(0), dark.WithAlpha((byte)(shade * 255)) },
                new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(b, p);
        }
        if (highlight > 0)
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.25f),
                size * 0.5f,
                new[] { SKColors.White.WithAlpha((byte)(highlight * 255)), SKColors.White.WithAlpha(0) },
                null, SKShaderTileMode.Clamp);
            c.DrawRect(b, p);
        }
        c.Restore();
    }

    /// <summary>The small white shine of glossy things.</summary>
    public static void Shine(SKCanvas c, float x, float y, float r, float alpha = 0.9f)
    {
        using var p = Fill(SKColors.White.WithAlpha((byte)(alpha * 255)));
        c.DrawOval(x, y, r, r * 0.75f, p);
        using var q = Fill(SKColors.White.WithAlpha((byte)(alpha * 160)));
        c.DrawCircle(x + r * 1.5f, y + r * 1.3f, r * 0.35f, q);
    }

    /// <summary>Builds a path (Skia's paths are immutable; a builder collects the segments).</summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    public static SKPath Circle(float x, float y, float r) => Build(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));

    public static SKPath RoundRect(float l, float t, float r, float b, float radius) =>
        Build(p => p.AddRoundRect(new SKRect(l, t, r, b), radius, radius, SKPathDirection.Clockwise));

    public static SKPath Oval(float cx, float cy, float rx, float ry) =>
        Build(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise));

    /// <summary>A star with rounded tips; the first tip points up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rounding = 0f, float turn = 0f)
    {
        var v = new SKPoint[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(v, rounding);
    }

    /// <summary>A closed polygon whose corners are rounded with tangent arcs.</summary>
    public static SKPath Polygon(SKPoint[] v, float rounding) => Build(p =>
    {
        if (rounding <= 0)
        {
            p.AddPoly(v, true);
            return;
        }
        int n = v.Length;
        p.MoveTo(new SKPoint((v[n - 1].X + v[0].X) / 2, (v[n - 1].Y + v[0].Y) / 2));
        for (int i = 0; i < n; i++)
            p.ArcTo(v[i], v[(i + 1) % n], rounding);
        p.Close();
    });

    /// <summary>A heart filling the box of half-width <paramref name="r"/> around (cx, cy).</summary>
    public static SKPath Heart(float cx, float cy, float r) => Build(p =>
    {
        SKPoint P(float x, float y) => new(cx + x * r, cy + y * r);
        p.MoveTo(P(0, -0.52f));
        p.CubicTo(P(-0.22f, -1.02f), P(-1.02f, -1.0f), P(-1.0f, -0.32f));
        p.CubicTo(P(-0.98f, 0.2f), P(-0.42f, 0.56f), P(0, 0.96f));
        p.CubicTo(P(0.42f, 0.56f), P(0.98f, 0.2f), P(1.0f, -0.32f));
        p.CubicTo(P(1.02f, -1.0f), P(0.22f, -1.02f), P(0, -0.52f));
        p.Close();
    });

    /// <summary>A puffy cloud: a few circles merged into one outline with a flat-ish base.</summary>
    public static SKPath Cloud(float cx, float cy, float r)
    {
        var circles = new (float x, float y, float r)[]
        {
            (-0.58f, 0.22f, 0.40f), (-0.2f, -0.18f, 0.5f), (0.3f, -0.28f, 0.56f), (0.62f, 0.2f, 0.38f),
            (0.05f, 0.22f, 0.5f),
        };
        return Union(circles.Select(k => Circle(cx + k.x * r, cy + k.y * r, k.r * r)));
    }

    public static SKPath Union(IEnumerable<SKPath> parts)
    {
        using var builder = new SKPath.OpBuilder();
        var owned = parts.ToList();
        foreach (var part in owned) builder.Add(part, SKPathOp.Union);
        var result = new SKPath();
        builder.Resolve(result);
        foreach (var part in owned) part.Dispose();
        return result;
    }

    /// <summary>A small four-pointed sparkle.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color, SKBlendMode mode = SKBlendMode.SrcOver)
    {
        using var path = Star(x, y, r, r * 0.28f, 4, r * 0.08f);
        using var p = Fill(color);
        p.BlendMode = mode;
        c.DrawPath(path, p);
    }

    /// <summary>A deterministic stream of numbers so that every run draws the same sprites.</summary>
    public sealed class Dice(int seed)
    {
        private uint _s = (uint)seed * 2654435761u + 12345u;

        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }
}
