using System.Runtime.InteropServices;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>
/// Drawing primitives shared by every art source: the palette, the house light (highlight upper
/// left, darker band lower right, outline of the fill's own hue), shadows and the soft shapes.
/// All sizes are pixels, which are canvas units.
/// </summary>
public static class ArtKit
{
    // ---- palette -------------------------------------------------------------------------

    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE9);
    public static readonly SKColor CandyPink = new(0xFF, 0x8F, 0xC7);
    public static readonly SKColor Bubblegum = new(0xFF, 0xB8, 0xDE);
    public static readonly SKColor Lilac = new(0xC9, 0xA7, 0xFF);
    public static readonly SKColor Sky = new(0x9F, 0xD8, 0xFF);
    public static readonly SKColor Mint = new(0x9E, 0xEB, 0xCF);
    public static readonly SKColor Lemon = new(0xFF, 0xE6, 0x80);
    public static readonly SKColor Peach = new(0xFF, 0xC2, 0x9E);
    public static readonly SKColor Raspberry = new(0xE8, 0x40, 0x7F);
    public static readonly SKColor Grape = new(0x7A, 0x4F, 0xD6);
    public static readonly SKColor Teal = new(0x1F, 0xB5, 0xA8);
    /// <summary>Warm gold for coins, stars and trims.</summary>
    public static readonly SKColor Gold = new(0xFF, 0xC9, 0x3C);
    /// <summary>Deep plum used (translucent) for shadows and the outlines of white icons, so they take the hue of what lies below.</summary>
    public static readonly SKColor Ink = new(0x5A, 0x2E, 0x78);

    // ---- rendering -----------------------------------------------------------------------

    // The scale the sprite being drawn on this thread is made at (0: the reference), and the
    // canvas and pixel size of the last picture drawn under it.
    [ThreadStatic] private static float t_scale;
    [ThreadStatic] private static int t_width, t_height, t_pixelWidth, t_pixelHeight;

    /// <summary>
    /// Runs a recipe with every picture it renders drawn at <paramref name="scale"/> of its canvas
    /// size (the drawing still works in canvas units), so small windows pay for the pixels they
    /// show and no more. Returns the pixels and the sprite's size in canvas units. A recipe whose
    /// result did not come from <see cref="Render"/> at that scale is taken as reference-size and
    /// shrunk.
    /// </summary>
    public static (RawImage Pixels, int Width, int Height) RenderAtScale(float scale, Func<RawImage> recipe)
    {
        if (!(scale < 1f) || !float.IsFinite(scale) || scale <= 0f)
        {
            var full = recipe();
            return (full, full.Width, full.Height);
        }
        float outer = t_scale;
        t_scale = scale;
        t_width = t_height = t_pixelWidth = t_pixelHeight = 0;
        RawImage image;
        int width, height, pixelWidth, pixelHeight;
        try
        {
            image = recipe();
            (width, height, pixelWidth, pixelHeight) = (t_width, t_height, t_pixelWidth, t_pixelHeight);
        }
        finally { t_scale = outer; }
        if (width > 0 && image.Width == pixelWidth && image.Height == pixelHeight) return (image, width, height);
        return (ArtScale.Shrink(image, scale), image.Width, image.Height);
    }

    /// <summary>The scale pictures drawn on this thread are made at now (1: the reference).</summary>
    internal static float DrawingScale => t_scale > 0f ? t_scale : 1f;

    /// <summary>
    /// Takes a picture drawn earlier at the current scale (on any thread) as the one this recipe
    /// drew, so <see cref="RenderAtScale"/> keeps it as it is rather than shrinking it again.
    /// </summary>
    internal static void Reuse(RawImage image, int width, int height)
    {
        if (t_scale > 0f) (t_width, t_height, t_pixelWidth, t_pixelHeight) = (width, height, image.Width, image.Height);
    }

    /// <summary>
    /// Runs a drawing callback on a transparent canvas of the given size and returns straight-alpha
    /// RGBA pixels; inside <see cref="RenderAtScale"/> the pixels are fewer, the canvas the same.
    /// </summary>
    public static RawImage Render(int width, int height, Action<SKCanvas> draw)
    {
        float scale = t_scale;
        var (pixelWidth, pixelHeight) = scale > 0f ? ArtScale.ShrunkSize(width, height, scale) : (width, height);
        // Skia blends correctly only in premultiplied space, so draw premultiplied and let
        // ReadPixels convert to the straight alpha that RawImage promises.
        var drawInfo = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(drawInfo) ?? throw new InvalidOperationException($"cannot make a {pixelWidth}×{pixelHeight} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        if (pixelWidth != width || pixelHeight != height)
            surface.Canvas.Scale(pixelWidth / (float)width, pixelHeight / (float)height);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var pixels = GC.AllocateUninitializedArray<byte>(pixelWidth * pixelHeight * 4);
        var outInfo = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* at = pixels)
                if (!surface.ReadPixels(outInfo, (IntPtr)at, pixelWidth * 4, 0, 0))
                    throw new InvalidOperationException("reading the drawn pixels back failed");
        }
        if (scale > 0f) (t_width, t_height, t_pixelWidth, t_pixelHeight) = (width, height, pixelWidth, pixelHeight);
        return new RawImage(pixelWidth, pixelHeight, pixels);
    }

    /// <summary>Wraps a RawImage (straight alpha) as an SKImage, e.g. to draw one sprite into another.</summary>
    public static SKImage ToSKImage(RawImage image) =>
        SKImage.FromPixelCopy(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), image.Pixels, image.Width * 4)
        ?? throw new InvalidOperationException("cannot wrap the image");

    // ---- colour --------------------------------------------------------------------------

    /// <summary>The outline for a fill: the same hue, darker and more saturated (yellows lean to amber so they never turn olive).</summary>
    public static SKColor Outline(SKColor fill)
    {
        fill.ToHsv(out float h, out float s, out float v);
        if (h is > 38f and < 75f) h -= 14f;
        float s2 = Math.Clamp(s + (100f - s) * 0.35f + 6f, 0f, 100f);
        float v2 = v * 0.74f;
        return SKColor.FromHsv(h, s2, v2, fill.Alpha);
    }

    /// <summary>Moves a colour toward white by t (0..1).</summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>Moves a colour toward its own outline hue by t (0..1): shading, not greying.</summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, Outline(c), t);

    /// <summary>Linear mix of two colours, alpha included.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte x, byte y) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }

    /// <summary>The colour with alpha set to a (0..1).</summary>
    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));

    /// <summary>A colour from "#RRGGBB" or "#AARRGGBB".</summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Converts a Skia colour to a platform colour (for tints and particles).</summary>
    public static Color FromSk(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);

    /// <summary>Converts a platform colour to a Skia colour.</summary>
    public static SKColor ToSk(Color c)
    {
        var c32 = c.ToColor32();
        return new SKColor(c32.R, c32.G, c32.B, c32.A);
    }

    // ---- paints and basic painting -------------------------------------------------------

    /// <summary>An antialiased fill paint.</summary>
    public static SKPaint FillPaint(SKColor color) => new() { IsAntialias = true, IsDither = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>An antialiased stroke paint with round joins and caps.</summary>
    public static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a path with a flat colour.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var p = FillPaint(color);
        canvas.DrawPath(path, p);
    }

    /// <summary>Strokes a path with round joins and caps.</summary>
    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var p = StrokePaint(color, width);
        canvas.DrawPath(path, p);
    }

    /// <summary>Fills a path with a vertical gradient between two y positions.</summary>
    /// <remarks>Without dithering a screen-sized gradient draws in half the time; pale steps show no bands.</remarks>
    public static void FillVertical(SKCanvas canvas, SKPath path, float y0, SKColor top, float y1, SKColor bottom, bool dither = true)
    {
        using var p = FillPaint(top);
        p.IsDither = dither;
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, p);
    }

    /// <summary>Fills a path with a gradient of several stops between two points.</summary>
    public static void FillGradient(SKCanvas canvas, SKPath path, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null, bool dither = true)
    {
        using var p = FillPaint(colors[0]);
        p.IsDither = dither;
        p.Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        canvas.DrawPath(path, p);
    }

    /// <summary>A soft radial glow: colour at the centre fading to transparent at radius r.</summary>
    public static void Glow(SKCanvas canvas, float cx, float cy, float r, SKColor color, bool dither = true)
    {
        using var p = FillPaint(color);
        p.IsDither = dither;
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(cx, cy, r, p);
    }

    /// <summary>Default outline width for a shape: about 3 % of its larger side, at least 2 px.</summary>
    public static float OutlineWidthFor(SKRect bounds) => MathF.Max(2f, 0.03f * MathF.Max(bounds.Width, bounds.Height));

    /// <summary>
    /// The house look for a solid thing: base fill, radial highlight upper left, darker band lower
    /// right, outline of the fill's own hue (width &lt; 0 → automatic, 0 → none) and an optional shine dot.
    /// </summary>
    public static void GlossyFill(SKCanvas canvas, SKPath path, SKColor fill, float outlineWidth = -1f, bool shine = false,
        SKColor? outlineColor = null, float highlight = 1f)
    {
        var b = path.Bounds;
        float size = MathF.Max(b.Width, b.Height);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);

        using (var p = FillPaint(fill))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [Lighten(fill, 0.2f), fill, Darken(fill, 0.3f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(b, p);
        }
        // Darker band lower right: a vignette that opens around the light.
        var light = new SKPoint(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.30f);
        using (var p = FillPaint(SKColors.Transparent))
        {
            var dark = Darken(fill, 0.55f);
            p.Shader = SKShader.CreateRadialGradient(light, size * 0.82f,
                [dark.WithAlpha(0), dark.WithAlpha(0), dark.WithAlpha(150)], [0f, 0.56f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(b, p);
        }
        if (highlight > 0f)
            using (var p = FillPaint(SKColors.Transparent))
            {
                p.Shader = SKShader.CreateRadialGradient(light, size * 0.46f,
                    [WithAlpha(SKColors.White, 0.62f * highlight), WithAlpha(SKColors.White, 0.22f * highlight), SKColors.White.WithAlpha(0)],
                    [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(b, p);
            }
        canvas.Restore();

        if (outlineWidth < 0f) outlineWidth = OutlineWidthFor(b);
        if (outlineWidth > 0f) Stroke(canvas, path, outlineColor ?? Outline(fill), outlineWidth);
        if (shine) ShineDot(canvas, b.Left + b.Width * 0.27f, b.Top + b.Height * 0.24f, size * 0.075f);
    }

    /// <summary>A white shine: an oval tilted along the light with a small dot beside it.</summary>
    public static void ShineDot(SKCanvas canvas, float x, float y, float r, float alpha = 0.92f)
    {
        using var p = FillPaint(WithAlpha(SKColors.White, alpha));
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(-35f);
        canvas.DrawOval(0, 0, r * 1.25f, r * 0.72f, p);
        canvas.Restore();
        canvas.DrawCircle(x + r * 1.35f, y + r * 1.35f, r * 0.38f, p);
    }

    /// <summary>A soft drop shadow of a path: blurred, dark plum at the given opacity, offset down and right.</summary>
    public static void DropShadow(SKCanvas canvas, SKPath path, float blur, float dx, float dy, float opacity = 0.2f)
    {
        using var p = FillPaint(WithAlpha(Ink, opacity));
        if (blur > 0f) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur * 0.5f);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, p);
        canvas.Restore();
    }

    /// <summary>A shadow sized for a thing (use before drawing it): blur and offset grow with its smaller side, reaching at most ≈ 50 px beyond it.</summary>
    public static void SoftShadow(SKCanvas canvas, SKPath path, float opacity = 0.2f)
    {
        float s = MathF.Min(path.Bounds.Width, path.Bounds.Height);
        float blur = MathF.Min(s * 0.07f, 26f), dy = MathF.Min(s * 0.035f, 12f);
        DropShadow(canvas, path, blur, dy * 0.45f, dy, opacity);
    }

    /// <summary>An inner shadow along the top edge of a path (an inset look).</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath path, float depth, float opacity = 0.22f)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = StrokePaint(WithAlpha(Ink, opacity), depth * 2f);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, depth * 0.5f);
        canvas.Translate(0, depth * 0.6f);
        canvas.DrawPath(path, p);
        canvas.Restore();
    }

    /// <summary>Paints stripes of alternating colours at an angle, clipped to a path.</summary>
    public static void Stripes(SKCanvas canvas, SKPath clip, SKColor a, SKColor b, float stripeWidth, float angleDegrees)
    {
        var r = clip.Bounds;
        canvas.Save();
        canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        using (var pa = FillPaint(a)) canvas.DrawRect(r, pa);
        canvas.Translate(r.MidX, r.MidY);
        canvas.RotateDegrees(angleDegrees);
        float reach = (r.Width + r.Height) * 0.75f + stripeWidth * 2f;
        using var pb = FillPaint(b);
        for (float x = -reach; x < reach; x += stripeWidth * 2f)
            canvas.DrawRect(x, -reach, stripeWidth, reach * 2f, pb);
        canvas.Restore();
    }

    /// <summary>
    /// The house light alone, over whatever already fills the path: a radial highlight near its
    /// upper left and a soft darker band at its lower right (both 0..1).
    /// </summary>
    public static void Light(SKCanvas canvas, SKPath path, SKColor fill, float highlight = 0.55f, float shade = 0.22f)
    {
        var b = path.Bounds;
        float size = MathF.Max(b.Width, b.Height);
        var light = new SKPoint(b.Left + b.Width * 0.32f, b.Top + b.Height * 0.27f);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        if (shade > 0f)
            using (var p = FillPaint(SKColors.Transparent))
            {
                var dark = Darken(fill, 0.8f);
                p.Shader = SKShader.CreateRadialGradient(light, size * 0.9f,
                    [dark.WithAlpha(0), dark.WithAlpha(0), WithAlpha(dark, shade)], [0f, 0.58f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(b, p);
            }
        if (highlight > 0f)
            using (var p = FillPaint(SKColors.Transparent))
            {
                p.Shader = SKShader.CreateRadialGradient(light, size * 0.5f,
                    [WithAlpha(SKColors.White, highlight), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
                canvas.DrawRect(b, p);
            }
        canvas.Restore();
    }

    /// <summary>
    /// The gentler house look: a flat fill under <see cref="Light"/> and an outline of the fill's own
    /// darker hue (0 → none). <see cref="GlossyFill"/> is the stronger, gradient-based version.
    /// </summary>
    public static void Glossy(SKCanvas canvas, SKPath path, SKColor fill, float outline,
        SKColor? outlineColor = null, float highlight = 0.55f, float shade = 0.22f)
    {
        Fill(canvas, path, fill);
        Light(canvas, path, fill, highlight, shade);
        if (outline > 0f) Stroke(canvas, path, outlineColor ?? Outline(fill), outline);
    }

    /// <summary>Highlight and shade on top of an already painted path (for striped or patterned fills), with its outline.</summary>
    public static void Shade(SKCanvas canvas, SKPath path, SKColor baseColor, float outlineWidth = -1f, bool shine = false, float strength = 1f)
    {
        var b = path.Bounds;
        Light(canvas, path, baseColor, 0.5f * strength, 0.45f * strength);
        if (outlineWidth < 0f) outlineWidth = OutlineWidthFor(b);
        if (outlineWidth > 0f) Stroke(canvas, path, Outline(baseColor), outlineWidth);
        if (shine) ShineDot(canvas, b.Left + b.Width * 0.27f, b.Top + b.Height * 0.24f, MathF.Max(b.Width, b.Height) * 0.075f);
    }

    /// <summary>A small four-pointed sparkle (blend mode SrcATop keeps it on what is drawn already).</summary>
    public static void Sparkle(SKCanvas canvas, float x, float y, float r, SKColor color, SKBlendMode mode = SKBlendMode.SrcOver)
    {
        using var path = Twinkle(x, y, r, 0.26f);
        using var p = FillPaint(color);
        p.BlendMode = mode;
        canvas.DrawPath(path, p);
    }

    // ---- shapes --------------------------------------------------------------------------

    /// <summary>Builds a path (Skia's paths are immutable; a builder collects the segments).</summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>A rounded rectangle path.</summary>
    public static SKPath RoundRect(SKRect rect, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(rect, radius, radius);
        return path.Detach();
    }

    /// <summary>A rounded rectangle path from position and size.</summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float radius) => RoundRect(SKRect.Create(x, y, w, h), radius);

    /// <summary>A capsule (a rounded rectangle with fully round ends).</summary>
    public static SKPath Pill(SKRect rect) => RoundRect(rect, MathF.Min(rect.Width, rect.Height) * 0.5f);

    /// <summary>A circle path.</summary>
    public static SKPath Circle(float cx, float cy, float r)
    {
        using var path = new SKPathBuilder();
        path.AddCircle(cx, cy, r);
        return path.Detach();
    }

    /// <summary>An ellipse path.</summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var path = new SKPathBuilder();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path.Detach();
    }

    /// <summary>A closed polygon whose corners are rounded by the given radius.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> points, float radius)
    {
        using var path = new SKPathBuilder();
        int n = points.Count;
        if (radius <= 0f)
        {
            for (int i = 0; i < n; i++)
                if (i == 0) path.MoveTo(points[i]); else path.LineTo(points[i]);
            path.Close();
            return path.Detach();
        }
        var last = points[n - 1];
        var first = points[0];
        path.MoveTo((last.X + first.X) * 0.5f, (last.Y + first.Y) * 0.5f);
        for (int i = 0; i < n; i++)
            path.ArcTo(points[i], points[(i + 1) % n], radius);
        path.Close();
        return path.Detach();
    }

    /// <summary>A star with softly rounded points (stars are the one shape allowed points).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = -90f, float roundness = 0.12f)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return RoundedPolygon(pts, outer * roundness);
    }

    /// <summary>A plump heart centred on (cx, cy), size = its width.</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size / 2f;
        using var path = new SKPathBuilder();
        path.MoveTo(cx, cy + s * 0.95f);
        path.CubicTo(cx - s * 0.35f, cy + s * 0.62f, cx - s * 1.02f, cy + s * 0.22f, cx - s * 1.0f, cy - s * 0.3f);
        path.CubicTo(cx - s * 0.98f, cy - s * 0.78f, cx - s * 0.5f, cy - s * 0.98f, cx - s * 0.02f, cy - s * 0.52f);
        path.LineTo(cx, cy - s * 0.5f);
        path.LineTo(cx + s * 0.02f, cy - s * 0.52f);
        path.CubicTo(cx + s * 0.5f, cy - s * 0.98f, cx + s * 0.98f, cy - s * 0.78f, cx + s * 1.0f, cy - s * 0.3f);
        path.CubicTo(cx + s * 1.02f, cy + s * 0.22f, cx + s * 0.35f, cy + s * 0.62f, cx, cy + s * 0.95f);
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// A fluffy cotton outline: an ellipse ringed by overlapping round bumps, merged into one
    /// outline. The seed varies the bumps so puffs are not identical.
    /// </summary>
    public static SKPath Fluff(float cx, float cy, float rx, float ry, int bumps = 11, float bumpScale = 0.32f, int seed = 1)
    {
        var rnd = new Random(seed);
        using var all = new SKPathBuilder();
        all.AddOval(new SKRect(cx - rx * 0.86f, cy - ry * 0.86f, cx + rx * 0.86f, cy + ry * 0.86f));
        float baseR = MathF.Min(rx, ry) * bumpScale;
        float phase = (float)rnd.NextDouble() * MathF.PI;
        for (int i = 0; i < bumps; i++)
        {
            float a = phase + i * MathF.Tau / bumps + ((float)rnd.NextDouble() - 0.5f) * 0.25f;
            float br = baseR * (0.75f + (float)rnd.NextDouble() * 0.5f);
            float reach = 0.78f + (float)rnd.NextDouble() * 0.14f;
            float px = cx + MathF.Cos(a) * (rx - br * reach);
            float py = cy + MathF.Sin(a) * (ry - br * reach);
            all.AddCircle(px, py, br);
        }
        return Union(all.Detach());
    }

    /// <summary>Merges every contour of a path into one outline (overlaps removed), so strokes trace only the outside.</summary>
    public static SKPath Union(SKPath path)
    {
        var merged = path.Simplify();
        if (merged is null) return path;
        path.Dispose();
        return merged;
    }

    /// <summary>Puts several paths into one (contours kept as they are; see Union to merge them).</summary>
    public static SKPath Combine(IEnumerable<SKPath> parts)
    {
        using var b = new SKPathBuilder();
        foreach (var p in parts) b.AddPath(p);
        return b.Detach();
    }

    /// <summary>Joins two paths into one outline.</summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? a;

    /// <summary>Joins several paths into one outline and disposes of the parts.</summary>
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

    /// <summary>A puffy cloud of radius r: a few circles merged into one outline with a flat-ish base.</summary>
    public static SKPath Cloud(float cx, float cy, float r)
    {
        ReadOnlySpan<(float x, float y, float r)> circles =
        [
            (-0.58f, 0.22f, 0.40f), (-0.2f, -0.18f, 0.5f), (0.3f, -0.28f, 0.56f), (0.62f, 0.2f, 0.38f), (0.05f, 0.22f, 0.5f),
        ];
        var parts = new List<SKPath>(circles.Length);
        foreach (var k in circles) parts.Add(Circle(cx + k.x * r, cy + k.y * r, k.r * r));
        return Union(parts);
    }

    /// <summary>A four-point twinkle with curved sides; waist (0..1) sets how thin the arms are.</summary>
    public static SKPath Twinkle(float cx, float cy, float r, float waist = 0.22f)
    {
        using var path = new SKPathBuilder();
        float w = r * waist;
        path.MoveTo(cx, cy - r);
        path.QuadTo(cx + w, cy - w, cx + r, cy);
        path.QuadTo(cx + w, cy + w, cx, cy + r);
        path.QuadTo(cx - w, cy + w, cx - r, cy);
        path.QuadTo(cx - w, cy - w, cx, cy - r);
        path.Close();
        return path.Detach();
    }

    /// <summary>A row of round scallops hanging below the line y from x0 to x1 (closed shape including the band above, of height bandHeight).</summary>
    public static SKPath ScallopBand(float x0, float x1, float y, float bandHeight, int count, float depth)
    {
        using var path = new SKPathBuilder();
        float w = (x1 - x0) / count;
        path.MoveTo(x0, y - bandHeight);
        path.LineTo(x1, y - bandHeight);
        path.LineTo(x1, y);
        for (int i = count - 1; i >= 0; i--)
        {
            float a = x0 + (i + 1) * w, b = x0 + i * w;
            path.CubicTo(a, y + depth * 1.33f, b, y + depth * 1.33f, b, y);
        }
        path.Close();
        return path.Detach();
    }

    // ---- type ----------------------------------------------------------------------------

    private static readonly string[] FriendlyFamilies =
    [
        "Nunito", "Baloo 2", "Baloo", "Fredoka", "Fredoka One", "Comfortaa", "Varela Round", "Quicksand",
        "Arial Rounded MT Bold", "M PLUS Rounded 1c", "Ubuntu", "Open Sans", "DejaVu Sans", "Liberation Sans",
        "Noto Sans", "Arial", "Helvetica", "Segoe UI",
    ];

    private static readonly Lazy<SKTypeface> _bold = new(() => FindTypeface(SKFontStyleWeight.ExtraBold), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SKTypeface> _regular = new(() => FindTypeface(SKFontStyleWeight.SemiBold), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The friendliest bold sans this system has (rounded families first), cached.</summary>
    public static SKTypeface BoldTypeface => _bold.Value;

    /// <summary>The same family in a lighter weight, for non-bold text.</summary>
    public static SKTypeface RegularTypeface => _regular.Value;

    private static SKTypeface FindTypeface(SKFontStyleWeight weight)
    {
        var style = new SKFontStyle(weight, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
        var manager = SKFontManager.Default;
        foreach (var family in FriendlyFamilies)
        {
            // MatchFamily gives null for a family the system lacks (FromFamilyName would silently fall back).
            var tf = manager.MatchFamily(family, style);
            if (tf is not null) return tf;
        }
        return SKTypeface.FromFamilyName(null, style) ?? SKTypeface.Default;
    }

    /// <summary>
    /// Outline of a word with each letter tilted and bobbed a little for a bouncy candy look,
    /// centred horizontally on cx with its baseline at y. tilt and bounce are in degrees and in
    /// fractions of the size; seed varies the pattern.
    /// </summary>
    public static List<SKPath> BouncyLetters(string text, float cx, float baselineY, float size, float tilt = 5f, float bounce = 0.05f,
        float tracking = -0.02f, int seed = 3)
    {
        using var font = new SKFont(BoldTypeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var advances = text.Select(ch => font.MeasureText(ch.ToString()) + size * tracking).ToArray();
        float total = advances.Sum() - size * tracking;
        float x = cx - total / 2f;
        var letters = new List<SKPath>();
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsWhiteSpace(text[i]))
            {
                var glyph = font.GetTextPath(text[i].ToString(), new SKPoint(0, 0));
                float sign = ((i + seed) % 2 == 0) ? 1f : -1f;
                float angle = sign * tilt * (0.6f + 0.4f * (((i * 7 + seed) % 5) / 4f));
                float dy = -sign * bounce * size;
                var m = SKMatrix.CreateTranslation(-advances[i] / 2f, size * 0.35f);
                m = m.PostConcat(SKMatrix.CreateRotationDegrees(angle));
                m = m.PostConcat(SKMatrix.CreateTranslation(x + advances[i] / 2f, baselineY - size * 0.35f + dy));
                glyph.Transform(m);
                letters.Add(glyph);
            }
            x += advances[i];
        }
        return letters;
    }

    /// <summary>
    /// Draws letters as sweets: soft shadow, a thick round outline, then the fill (rounded by a
    /// fill-coloured stroke so even a square font reads soft), a darker lower tint and a shine.
    /// </summary>
    public static void CandyLetters(SKCanvas canvas, IReadOnlyList<SKPath> letters, SKColor fill, SKColor outline, float outlineWidth,
        float size, SKColor? lowerTint = null, bool shadow = true, SKColor? rim = null)
    {
        float soft = size * 0.045f;
        using var all = Combine(letters);
        if (shadow)
        {
            using var sp = StrokePaint(WithAlpha(Ink, 0.28f), outlineWidth * 2f + soft);
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.04f);
            canvas.Save();
            canvas.Translate(size * 0.03f, size * 0.06f);
            canvas.DrawPath(all, sp);
            canvas.Restore();
        }
        if (rim is { } rimColor)
            using (var rp = StrokePaint(rimColor, outlineWidth * 2f + soft + size * 0.09f))
                canvas.DrawPath(all, rp);
        using (var op = StrokePaint(outline, outlineWidth * 2f + soft)) canvas.DrawPath(all, op);
        foreach (var l in letters)
        {
            var lb = l.Bounds;
            using var fp = StrokePaint(fill, soft);
            fp.Style = SKPaintStyle.StrokeAndFill;
            var bottom = lowerTint ?? Mix(fill, outline, 0.18f);
            fp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, lb.Top), new SKPoint(0, lb.Bottom),
                [fill, fill, bottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(l, fp);
        }
        // A glossy streak across the top of the letters.
        canvas.Save();
        canvas.ClipPath(all, SKClipOperation.Intersect, true);
        foreach (var l in letters)
        {
            var lb = l.Bounds;
            using var gp = FillPaint(WithAlpha(SKColors.White, 0.8f));
            canvas.DrawOval(new SKRect(lb.Left + lb.Width * 0.18f, lb.Top + lb.Height * 0.06f, lb.Left + lb.Width * 0.42f, lb.Top + lb.Height * 0.2f), gp);
        }
        canvas.Restore();
    }

    // ---- chance --------------------------------------------------------------------------

    /// <summary>A deterministic stream of numbers, so that every run draws the same sprites.</summary>
    public sealed class Dice(int seed)
    {
        private uint _s = (uint)seed * 2654435761u + 12345u;

        /// <summary>The next number in [0, 1).</summary>
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }
}
