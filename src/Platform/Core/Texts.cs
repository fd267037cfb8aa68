namespace CottonCandy.Platform;

/// <summary>How a text label looks. Sizes are in canvas units.</summary>
public sealed record TextStyle(float FontSize, Color Fill, Color Outline, float OutlineWidth = 0f, bool Shadow = true, bool Bold = true);

/// <summary>
/// Turns a string into pixels. The platform knows no fonts; the game supplies this (it draws
/// with a real font) and the platform caches each result per string and style.
/// </summary>
public interface ITextRasterizer
{
    RawImage Rasterize(string text, TextStyle style, float maxWidth);
}
