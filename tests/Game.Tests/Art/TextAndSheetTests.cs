/*
 * Covers turning text into images and laying out sprites on a contact sheet. The text tests
 * rasterize short strings in one style and judge the result by size and pixels, so they depend on
 * rough ranges and ratios rather than exact glyph shapes. The sheet test writes a real PNG to the
 * temp folder, decodes it with SkiaSharp and removes it afterwards.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Tests.Art;

public class SkiaTextRasterizerTests
{
    /// <summary>
    /// One instance serves the whole class, including the test that calls it from many threads.
    /// </summary>
    private static readonly SkiaTextRasterizer Rasterizer = new();
    private static readonly Color Pink = Color.FromHex("E8407F");
    private static readonly TextStyle Title = new(64, Color.White, Pink, OutlineWidth: 6);

    [Fact]
    public void A_label_has_a_white_fill_inside_a_coloured_outline()
    {
        var image = Rasterizer.Rasterize("Hello", Title, 2000);
        Assert.InRange(image.Height, 60, 140);
        Assert.InRange(image.Width, 150, 400);
        // Only fully opaque pixels count, because smoothed edges blend fill and outline. The
        // outline may be off by up to 3 per channel from E8407F.
        bool white = false, outline = false;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.A == 255 && p is { R: 255, G: 255, B: 255 }) white = true;
                if (p.A == 255 && Math.Abs(p.R - 0xE8) < 4 && Math.Abs(p.G - 0x40) < 4 && Math.Abs(p.B - 0x7F) < 4) outline = true;
            }
        Assert.True(white, "no solid fill pixels");
        Assert.True(outline, "no solid outline pixels");
    }

    [Fact]
    public void Long_text_wraps_into_more_lines_when_the_width_is_small()
    {
        const string text = "Would you like to watch a short video to unlock the rainbow stick";
        var wide = Rasterizer.Rasterize(text, Title, 5000);
        var narrow = Rasterizer.Rasterize(text, Title, 500);
        // Ratios between the two images keep the test independent of the exact line height. A
        // wrapped image may be up to 40 pixels wider than the asked width.
        Assert.True(narrow.Height > wide.Height * 3, $"narrow {narrow.Height} vs wide {wide.Height}");
        Assert.True(narrow.Width <= 500 + 40, $"wrapped lines are {narrow.Width} wide");
        Assert.True(wide.Width > 1000);
    }

    [Fact]
    public void Labels_of_one_style_share_a_height_whatever_their_letters()
    {
        // "ace" has no tall or hanging letters while "Ag" has both, so equal heights show that the
        // height follows the style and not the letters drawn.
        var low = Rasterizer.Rasterize("ace", Title, 1000);
        var tall = Rasterizer.Rasterize("Ag", Title, 1000);
        Assert.Equal(low.Height, tall.Height);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_gives_a_single_transparent_pixel(string text)
    {
        // Text of spaces alone counts as empty too. The result is still an image with a valid
        // size, not null or one of zero width.
        var image = Rasterizer.Rasterize(text, Title, 500);
        Assert.Equal((1, 1), (image.Width, image.Height));
        Assert.Equal(0, image.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_broken_rather_than_overflowing()
    {
        var image = Rasterizer.Rasterize("Supercalifragilistic", Title, 300);
        Assert.True(image.Width <= 300 + 40, $"{image.Width} wide");
        // The first test holds a single line of this style to 140 pixels at most, so more than 150
        // means the word was split over lines.
        Assert.True(image.Height > 150);
    }

    [Fact]
    public void Newlines_start_new_lines_and_no_wrap_is_applied_without_a_width()
    {
        // An infinite width and a width of 0 both stand for no limit; the newline in the second
        // text must still add a line.
        var one = Rasterizer.Rasterize("Day 1", Title, float.PositiveInfinity);
        var two = Rasterizer.Rasterize("Day\n1", Title, 0);
        Assert.True(two.Height > one.Height * 1.5f);
    }

    [Fact]
    public void Rasterizing_from_many_threads_at_once_gives_the_same_pixels()
    {
        // Drawn alone before the parallel calls, so it shows what an undisturbed call gives.
        var reference = Rasterizer.Rasterize("Yummy 123", Title, 400);
        var results = new RawImage[16];
        Parallel.For(0, results.Length, i => results[i] = Rasterizer.Rasterize("Yummy 123", Title, 400));
        Assert.All(results, r => Assert.Equal(reference.Pixels, r.Pixels));
    }
}

public class ArtSheetTests
{
    [Fact]
    public void The_contact_sheet_is_a_png_that_decodes_and_holds_every_sprite()
    {
        var book = new ArtBook([new ShellArt()]);
        // The random part of the name keeps test runs at the same time from sharing a file, and
        // the finally block deletes it even when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"art-sheet-{Guid.NewGuid():N}.png");
        try
        {
            ArtSheet.Write(book, path);
            using var decoded = SKBitmap.Decode(path);
            Assert.NotNull(decoded);
            // Rounds up to full rows of eight: 8 sprites give 1 row and 9 give 2. Each row must
            // add at least 250 pixels of height.
            int rows = (book.Names.Count + 7) / 8;
            Assert.True(decoded.Width > 1000);
            Assert.True(decoded.Height >= rows * 250);
            // A cell holds its sprite: the centre of the first cell is ui/white (drawn over the checkerboard).
            var first = decoded.GetPixel(10 + 125, 10 + 125);
            // Holds only while ui/white is the first sprite that the book lists.
            Assert.Equal(new SKColor(255, 255, 255, 255), first);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
