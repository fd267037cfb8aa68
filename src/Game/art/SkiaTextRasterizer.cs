using System.Text;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>
/// Turns labels into pixels with the friendliest bold system font: a soft shadow, an outline
/// (round joins, <see cref="TextStyle.OutlineWidth"/> visible outside the letters), then the fill.
/// Words wrap to the maximum width and lines are centred. Safe to call from any thread: each
/// call makes its own font and paints; only the immutable typeface is shared.
/// </summary>
public sealed class SkiaTextRasterizer : ITextRasterizer
{
    public RawImage Rasterize(string text, TextStyle style, float maxWidth)
    {
        float size = MathF.Max(1f, style.FontSize);
        float outline = MathF.Max(0f, style.OutlineWidth);
        using var font = new SKFont(style.Bold ? ArtKit.BoldTypeface : ArtKit.RegularTypeface, size)
        {
            Edging = SKFontEdging.Antialias, Subpixel = true,
        };
        float wrapAt = float.IsFinite(maxWidth) && maxWidth > 0f ? MathF.Max(1f, maxWidth - 2f * outline) : float.PositiveInfinity;
        var lines = Wrap(text ?? "", font, wrapAt);
        font.GetFontMetrics(out var metrics);
        float lineHeight = MathF.Max(font.Spacing, size * 1.1f);

        // Lay the lines out round x = 0, baselines from 0 down.
        using var builder = new SKPathBuilder();
        float widest = lines.Count == 0 ? 0f : lines.Max(l => font.MeasureText(l));
        for (int i = 0; i < lines.Count; i++)
        {
            float w = font.MeasureText(lines[i]);
            using var linePath = font.GetTextPath(lines[i], new SKPoint((widest - w) / 2f, i * lineHeight));
            builder.AddPath(linePath);
        }
        using var path = builder.Detach();
        var ink = path.Bounds;
        if (path.IsEmpty || ink.Width <= 0f || ink.Height <= 0f) return new RawImage(1, 1);

        float shadowDy = style.Shadow ? size * 0.06f : 0f, shadowBlur = style.Shadow ? size * 0.035f : 0f;
        float pad = outline + 2f;
        // Every label of one style gets the same height and baseline, whatever its letters.
        float top = MathF.Min(ink.Top, metrics.Ascent), bottom = MathF.Max(ink.Bottom, (lines.Count - 1) * lineHeight + metrics.Descent);
        float left = ink.Left - pad, right = ink.Right + pad + shadowDy * 0.5f + shadowBlur * 2f;
        top -= pad;
        bottom += pad + shadowDy + shadowBlur * 2f;
        int width = Math.Max(1, (int)MathF.Ceiling(right - left));
        int height = Math.Max(1, (int)MathF.Ceiling(bottom - top));

        var fill = ArtKit.ToSk(style.Fill);
        var edge = ArtKit.ToSk(style.Outline);
        return ArtKit.Render(width, height, c =>
        {
            c.Translate(-left, -top);
            if (style.Shadow)
            {
                using var sp = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outline * 2f, StrokeJoin = SKStrokeJoin.Round,
                    Color = ArtKit.WithAlpha(ArtKit.Ink, 0.3f * style.Fill.A),
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, shadowBlur)),
                };
                c.Save();
                c.Translate(shadowDy * 0.4f, shadowDy);
                c.DrawPath(path, sp);
                c.Restore();
            }
            if (outline > 0f)
            {
                using var op = ArtKit.StrokePaint(edge, outline * 2f);
                c.DrawPath(path, op);
            }
            using var fp = ArtKit.FillPaint(fill);
            c.DrawPath(path, fp);
        });
    }

    /// <summary>The lines a label of this style would break the text into at this width (for text laid out line by line).</summary>
    public static List<string> WrapLines(string text, TextStyle style, float maxWidth)
    {
        using var font = new SKFont(style.Bold ? ArtKit.BoldTypeface : ArtKit.RegularTypeface, MathF.Max(1f, style.FontSize));
        float outline = MathF.Max(0f, style.OutlineWidth);
        return Wrap(text ?? "", font, MathF.Max(1f, maxWidth - 2f * outline));
    }

    /// <summary>Breaks text into lines no wider than maxWidth: at newlines, then between words, and inside a word only when it alone is too wide.</summary>
    internal static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (font.MeasureText(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                var rest = word;
                while (font.MeasureText(rest) > maxWidth && rest.Length > 1)
                {
                    int n = rest.Length - 1;
                    while (n > 1 && font.MeasureText(rest[..n]) > maxWidth) n--;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
