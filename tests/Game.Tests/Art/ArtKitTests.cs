/*
 * Checks the drawing helpers by rendering small pictures and reading single pixels back. The
 * rendering tests hand ArtKit.Render a callback that paints on its canvas, then probe the returned
 * image at points whose colour follows from the geometry; the outline test compares colours in HSV
 * and draws nothing. The tests share only the constant palette, so they can run in any order.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Tests.Art;

public class ArtKitTests
{
    [Theory]
    [InlineData(0x80, 255, 255, 255)]
    [InlineData(0x40, 232, 64, 127)]
    [InlineData(0xC0, 122, 79, 214)]
    public void Render_returns_straight_alpha_so_translucent_pixels_keep_their_colour(byte alpha, byte r, byte g, byte b)
    {
        var image = ArtKit.Render(6, 6, c =>
        {
            using var p = ArtKit.FillPaint(new SKColor(r, g, b, alpha));
            c.DrawRect(0, 0, 6, 6, p);
        });
        var px = image.GetPixel(3, 3);
        // Premultiplied storage would show up here: red 232 at alpha 0x40 would read about 58. The
        // allowance of 2 covers 8-bit rounding, since at alpha 64 one stored step spans about 4
        // colour levels.
        Assert.Equal(alpha, px.A);
        Assert.InRange(px.R, r - 2, r + 2);
        Assert.InRange(px.G, g - 2, g + 2);
        Assert.InRange(px.B, b - 2, b + 2);
    }

    [Fact]
    public void Render_is_transparent_where_nothing_is_drawn_and_rows_run_from_the_top()
    {
        var image = ArtKit.Render(10, 10, c =>
        {
            using var p = ArtKit.FillPaint(SKColors.Red);
            c.DrawRect(0, 0, 10, 3, p);
        });
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(5, 1));
        Assert.Equal(0, image.GetPixel(5, 8).A);
    }

    public static readonly TheoryData<string> Palette = new() { "FFF6E9", "FF8FC7", "FFB8DE", "C9A7FF", "9FD8FF", "9EEBCF", "FFE680", "FFC29E", "E8407F", "7A4FD6", "1FB5A8" };

    [Theory]
    [MemberData(nameof(Palette))]
    public void Outline_keeps_the_hue_darkens_saturates_and_is_never_black(string hex)
    {
        var fill = SKColor.Parse(hex);
        var edge = ArtKit.Outline(fill);
        fill.ToHsv(out float h, out float s, out float v);
        edge.ToHsv(out float eh, out float es, out float ev);
        // Takes the shorter way round the hue circle. From 10° to 350° the raw gap is 340; (340 +
        // 540) % 360 - 180 gives -20, so the gap is 20 and not 340.
        float hueGap = MathF.Abs(((eh - h) % 360 + 540) % 360 - 180);
        Assert.True(hueGap <= 16f, $"hue moved by {hueGap}°");
        Assert.True(ev < v - 10f, "outline is not darker");
        Assert.True(es >= s, "outline is less saturated");
        // Skia gives saturation and value on a 0 to 100 scale, so 35 is about a third of full
        // brightness.
        Assert.True(ev > 35f, "outline is nearly black");
    }

    [Fact]
    public void Fluff_is_one_outline_so_strokes_trace_only_the_outside()
    {
        using var fluff = ArtKit.Fluff(100, 100, 80, 60, 11, 0.34f, 3);
        // The middle is inside and the far corners are outside; a stroke drawn on the merged
        // outline must not cross the middle (it would if the bump circles were left separate).
        Assert.True(fluff.Contains(100, 100));
        Assert.False(fluff.Contains(5, 5));
        var image = ArtKit.Render(200, 200, c => ArtKit.Stroke(c, fluff, SKColors.Black, 4));
        Assert.Equal(0, image.GetPixel(100, 100).A);
        Assert.Equal(0, image.GetPixel(100, 80).A);
    }

    [Fact]
    public void Glossy_fill_lights_the_upper_left_and_shades_the_lower_right()
    {
        using var circle = ArtKit.Circle(50, 50, 40);
        var image = ArtKit.Render(100, 100, c => ArtKit.GlossyFill(c, circle, ArtKit.Sky));
        static int Bright(Color32 p) => p.R + p.G + p.B;
        // Both probes lie inside the circle on opposite sides of its centre. Brightness sums three
        // channels, so a lead of 45 means 15 per channel on average.
        int lit = Bright(image.GetPixel(32, 32)), shaded = Bright(image.GetPixel(74, 74));
        Assert.True(lit > shaded + 45, $"lit {lit}, shaded {shaded}");
        Assert.Equal(0, image.GetPixel(2, 2).A);
        // The outline is the fill's own hue, darker: blue dominant, not grey or black.
        var rim = image.GetPixel(50, 10);
        // The probe sits on the circle's topmost point, 50 - 40 = 10, where the outline runs.
        Assert.True(rim.B > rim.R + 40 && rim.B > 90, $"rim {rim}");
    }
}
