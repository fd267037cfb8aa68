/*
 * Tests how text becomes pictures, and how the art book is written out as one contact sheet. The
 * text tests share one rasterizer and one title style; they measure the size of the result, scan
 * its pixels, or call the wrapping step directly with a font of their own. One test also covers
 * the shortening that TextLabel applies to its text before it is rasterized. The sheet test writes
 * a real PNG to the temp folder and decodes it again.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Tests.Art;

public class SkiaTextRasterizerTests
{
    private static readonly SkiaTextRasterizer Rasterizer = new();
    private static readonly Color Pink = Color.FromHex("E8407F");
    /// <summary>
    /// The style is shared so that sizes can be compared between tests. The outline is painted
    /// outside the letters, so width checks allow 40 pixels beyond the wrapping width.
    /// </summary>
    private static readonly TextStyle Title = new(64, Color.White, Pink, OutlineWidth: 6);

    [Fact]
    public void A_label_has_a_white_fill_inside_a_coloured_outline()
    {
        var image = Rasterizer.Rasterize("Hello", Title, 2000);
        Assert.InRange(image.Height, 60, 140);
        Assert.InRange(image.Width, 150, 400);
        bool white = false, outline = false;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                // Only fully opaque pixels count, because blended edge pixels could match neither
                // colour reliably.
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
        // One wide line is the yardstick, so more than three times its height shows real wrapping
        // without fixing the line height.
        Assert.True(narrow.Height > wide.Height * 3, $"narrow {narrow.Height} vs wide {wide.Height}");
        Assert.True(narrow.Width <= 500 + 40, $"wrapped lines are {narrow.Width} wide");
        Assert.True(wide.Width > 1000);
    }

    [Fact]
    public void Labels_of_one_style_share_a_height_whatever_their_letters()
    {
        var low = Rasterizer.Rasterize("ace", Title, 1000);
        var tall = Rasterizer.Rasterize("Ag", Title, 1000);
        // "ace" has neither ascenders nor descenders and "Ag" has both, so equal heights show that
        // the height comes from the style and not from the letters' bounds.
        Assert.Equal(low.Height, tall.Height);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_gives_a_single_transparent_pixel(string text)
    {
        var image = Rasterizer.Rasterize(text, Title, 500);
        Assert.Equal((1, 1), (image.Width, image.Height));
        Assert.Equal(0, image.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_broken_rather_than_overflowing()
    {
        var image = Rasterizer.Rasterize("Supercalifragilistic", Title, 300);
        Assert.True(image.Width <= 300 + 40, $"{image.Width} wide");
        // The first test holds one line of this style to at most 140 pixels, so a height above 150
        // shows that the word went on to another line.
        Assert.True(image.Height > 150);
    }

    [Fact]
    public void A_long_word_breaks_into_the_longest_heads_that_fit_and_loses_no_letter()
    {
        using var font = new SKFont(ArtKit.BoldTypeface, 48);
        // Builds 300 letters with no space, so every break must fall inside the word. Steps of 7
        // modulo 26 run a, h, o, v, c and visit all 26 letters before repeating, which mixes
        // narrow and wide ones.
        string word = string.Concat(Enumerable.Range(0, 300).Select(i => (char)('a' + i * 7 % 26)));
        var lines = SkiaTextRasterizer.Wrap(word, font, 400);
        Assert.Equal(word, string.Concat(lines));
        Assert.True(lines.Count > 5);
        foreach (var line in lines) Assert.True(font.MeasureText(line) <= 400, $"'{line}' is wider than the line");
        // every line but the last is as long as it can be: one more letter would not fit
        int at = 0;
        foreach (var line in lines.SkipLast(1))
        {
            // Moves to the index in the word of the first letter after this line. That holds
            // because the lines joined together were shown above to equal the word; the last line
            // is skipped as no letter follows it.
            at += line.Length;
            Assert.True(font.MeasureText(line + word[at]) > 400, $"'{line}' could take one more letter");
        }
    }

    [Fact]
    public void A_five_thousand_character_folder_on_a_label_keeps_its_two_ends_around_an_ellipsis()
    {
        // The length is 12 + 280 * 18 + 5 = 5057 characters.
        string folder = "/home/child/" + string.Concat(Enumerable.Repeat("pictures-of-candy/", 280)) + "album";
        Assert.True(folder.Length > 5000);
        var label = new TextLabel { Text = $"It is in {folder} as Cotton candy 2026-03-10 10.15.00.png" };
        Assert.Equal(TextLabel.MaxCharacters, label.Text.Length);
        Assert.StartsWith("It is in /home/child/pictures-of-candy/", label.Text);
        Assert.EndsWith("album as Cotton candy 2026-03-10 10.15.00.png", label.Text);
        Assert.Single(label.Text, '…');
        // short text stays as it is, and a character made of two halves is never cut
        Assert.Equal("Picture saved", new TextLabel { Text = "Picture saved" }.Text);
        // Each flower takes two UTF-16 chars, so this is 400 chars, and a cut at an odd position
        // would split a pair.
        string cut = new TextLabel { Text = string.Concat(Enumerable.Repeat("🌸", 200)) }.Text;
        for (int i = 0; i < cut.Length; i++)
        {
            if (char.IsHighSurrogate(cut[i])) Assert.True(i + 1 < cut.Length && char.IsLowSurrogate(cut[i + 1]), $"half a flower at {i}");
            if (char.IsLowSurrogate(cut[i])) Assert.True(i > 0 && char.IsHighSurrogate(cut[i - 1]), $"half a flower at {i}");
        }
        var image = Rasterizer.Rasterize(label.Text, Title, 900);
        Assert.True(image.Width <= 900 + 40, $"{image.Width} wide");
    }

    [Fact]
    public void Newlines_start_new_lines_and_no_wrap_is_applied_without_a_width()
    {
        var one = Rasterizer.Rasterize("Day 1", Title, float.PositiveInfinity);
        // A width of 0 stands for no limit here, just as infinity does in the line above; only the
        // newline may add a line.
        var two = Rasterizer.Rasterize("Day\n1", Title, 0);
        Assert.True(two.Height > one.Height * 1.5f);
    }

    [Fact]
    public void Rasterizing_from_many_threads_at_once_gives_the_same_pixels()
    {
        var reference = Rasterizer.Rasterize("Yummy 123", Title, 400);
        var results = new RawImage[16];
        // Each iteration writes its own slot, so the array needs no lock and only the rasterizer
        // is under test for sharing between threads.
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
        // The random name keeps test runs that happen at the same time from overwriting each
        // other's sheet.
        var path = Path.Combine(Path.GetTempPath(), $"art-sheet-{Guid.NewGuid():N}.png");
        try
        {
            ArtSheet.Write(book, path);
            using var decoded = SKBitmap.Decode(path);
            Assert.NotNull(decoded);
            // Rounds up to whole rows of eight: 8 names give 1 row, 9 names give 2.
            int rows = (book.Names.Count + 7) / 8;
            Assert.True(decoded.Width > 1000);
            Assert.True(decoded.Height >= rows * 250);
            // A cell holds its sprite: the centre of the first cell is ui/white (drawn over the checkerboard).
            var first = decoded.GetPixel(10 + 125, 10 + 125);
            Assert.Equal(new SKColor(255, 255, 255, 255), first);
        }
        finally
        {
            // Runs after a failed check too, and File.Delete does not throw if the sheet was never
            // written.
            File.Delete(path);
        }
    }
}
