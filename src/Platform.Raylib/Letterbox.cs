using System.Numerics;

namespace CottonCandy.Platform.Raylib;

/// <summary>Where the 9:16 game view sits inside the window.</summary>
/// <param name="X">Left edge of the view in window pixels (whole pixels, so sprites stay crisp).</param>
/// <param name="Y">Top edge of the view in window pixels.</param>
/// <param name="Size">The view's size: exactly 9:16, as large as fits.</param>
public readonly record struct Letterbox(int X, int Y, Vector2 Size)
{
    public const float Aspect = 9f / 16f;

    /// <summary>The largest centred 9:16 rectangle inside a window; null for an empty window (minimised, 0×0).</summary>
    public static Letterbox? Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return null;
        float w, h;
        if (windowWidth * 16L >= windowHeight * 9L) { h = windowHeight; w = h * Aspect; }   // wide window: bars left and right
        else { w = windowWidth; h = w / Aspect; }                                             // tall window: bars top and bottom
        int x = (int)MathF.Floor((windowWidth - w) / 2f);
        int y = (int)MathF.Floor((windowHeight - h) / 2f);
        return new Letterbox(Math.Max(0, x), Math.Max(0, y), new Vector2(w, h));
    }

    /// <summary>The scissor rectangle in whole window pixels (at least 1×1).</summary>
    public (int X, int Y, int Width, int Height) PixelRect =>
        (X, Y, Math.Max(1, (int)MathF.Round(Size.X)), Math.Max(1, (int)MathF.Round(Size.Y)));
}
