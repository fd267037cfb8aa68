using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

// Interim text drawing until the full rasteriser lands.
public sealed class SkiaTextRasterizer : ITextRasterizer
{
    public RawImage Rasterize(string text, TextStyle style, float maxWidth)
    {
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), style.FontSize);
        float w = Math.Max(1, font.MeasureText(text)) + style.OutlineWidth * 2 + 8;
        float h = style.FontSize * 1.4f + style.OutlineWidth * 2;
        return ArtKit.Render((int)MathF.Ceiling(w), (int)MathF.Ceiling(h), c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = ArtKit.ToSk(style.Fill) };
            c.DrawText(text, style.OutlineWidth + 4, style.FontSize * 1.05f + style.OutlineWidth, SKTextAlign.Left, font, p);
        });
    }
}
