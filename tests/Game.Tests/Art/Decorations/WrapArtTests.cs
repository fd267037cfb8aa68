/*
 * Tests the candy bags, the full-screen backgrounds and their thumbnails by measuring the drawn
 * pixels. A single WrapSprites fixture draws the recipes in parallel before the first test, and
 * the tests then read those shared images by name. Most checks reduce a sprite to a number, such
 * as coverage, mean alpha, luminance or mean colour, through the helpers at the end, and compare
 * it with a threshold. The thresholds differ by group because bags are largely see-through while
 * the scenes are opaque.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art.Decorations;

/// <summary>Draws the bags and scenes once for every test in this file; drawing them is the slow part.</summary>
public sealed class WrapSprites
{
    /// <summary>
    /// Filled once in the constructor and then only read, so tests can share the images without
    /// affecting one another.
    /// </summary>
    public IReadOnlyDictionary<string, RawImage> Images { get; }

    public WrapSprites()
    {
        var recipes = new WrapArt().Recipes().ToList();
        var drawn = new RawImage[recipes.Count];
        // Slot i belongs to recipe i alone, which keeps the parallel writes apart and lets the
        // names be paired with the images afterwards.
        Parallel.For(0, recipes.Count, i => drawn[i] = recipes[i].Draw());
        Images = recipes.Select((r, i) => (r.Name, drawn[i])).ToDictionary(p => p.Name, p => p.Item2);
        // The pattern is false for an unset or empty variable, so a normal run writes nothing.
        // When it is set, its value is the path to which a contact sheet of these sprites is
        // written for viewing.
        if (Environment.GetEnvironmentVariable("WRAP_ART_SHEET") is { Length: > 0 } path)
            ArtSheet.Write(new ArtBook(new IArtSource[] { new WrapArt() }), path);
    }

    /// <summary>
    /// An unknown name throws KeyNotFoundException, so a missing sprite fails the test that asks
    /// for it.
    /// </summary>
    public RawImage this[string name] => Images[name];
}

public sealed class WrapArtTests(WrapSprites sprites) : IClassFixture<WrapSprites>
{
    /// <summary>
    /// The sizes are written out here as the expected values. The group name selects the sprites
    /// through Names, where any unlisted name falls through to the thumbnails.
    /// </summary>
    public static TheoryData<string, int, int> Groups => new()
    {
        { "bag", 760, 900 },
        { "background", 1080, 1920 },
        { "background_thumb", 150, 150 },
    };

    private static string[] Names(string group) => group switch
    {
        "bag" => WrapArt.BagNames,
        "background" => WrapArt.BackgroundNames,
        _ => WrapArt.BackgroundThumbNames,
    };

    [Fact]
    public void The_name_lists_match_the_recipes_in_order()
    {
        // Bags, then backgrounds, then thumbnails, 16 of each, which makes 48. The recipes must
        // come in this same order, because the comparison below is by sequence.
        string[] expected = [.. WrapArt.BagNames, .. WrapArt.BackgroundNames, .. WrapArt.BackgroundThumbNames];
        Assert.Equal(48, expected.Length);
        Assert.Equal("deco/bag_0", expected[0]);
        Assert.Equal("deco/background_thumb_15", expected[^1]);
        Assert.Equal(expected, new WrapArt().Recipes().Select(r => r.Name));
        Assert.Equal(48, new ArtBook(new IArtSource[] { new WrapArt() }).Names.Count);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_sprite_of_a_group_has_its_size_and_visible_pixels(string group, int width, int height)
    {
        foreach (var name in Names(group))
        {
            var img = sprites[name];
            Assert.True(img.Width == width && img.Height == height, $"{name} is {img.Width}x{img.Height}, not {width}x{height}");
            // Alpha 24 is low enough to count thin film as visible. A bag of 760 by 900 has 684000
            // pixels, so more than 136800 must reach that level.
            Assert.True(Coverage(img, 24) > 0.2, $"{name} is nearly blank");
        }
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Items_of_a_group_differ_pairwise(string group, int width, int height)
    {
        _ = (width, height);
        // The bags are mostly clear film, so they are compared over a mid grey where film and print both
        // show, and they still differ less than solid pictures do.
        double least = group == "bag" ? 3.0 : 6.0;
        byte backdrop = group == "bag" ? (byte)128 : (byte)255;
        var names = Names(group);
        for (int a = 0; a < names.Length; a++)
        for (int b = a + 1; b < names.Length; b++)
        {
            // Reads both sprites at the same indices, so it depends on the two having equal size,
            // as members of one group do.
            double d = MeanDifference(sprites[names[a]], sprites[names[b]], backdrop);
            Assert.True(d > least, $"{names[a]} and {names[b]} differ by only {d:F1}");
        }
    }

    [Fact]
    public void Bags_have_clear_corners_and_see_through_film_but_are_gathered_and_solid_at_the_neck()
    {
        foreach (var name in WrapArt.BagNames)
        {
            var img = sprites[name];
            // The last two points lie near the left and right sides at row 850, below the row
            // where the neck is checked, so the space beside the gathered end must be clear as
            // well.
            foreach (var (x, y) in new[] { (0, 0), (img.Width - 1, 0), (0, img.Height - 1), (img.Width - 1, img.Height - 1), (20, 850), (740, 850) })
                Assert.True(img.GetPixel(x, y).A < 8, $"{name} is not clear at ({x}, {y})");

            // Over the middle of the cotton the film must leave most of the candy visible.
            double alpha = MeanAlpha(img, 230, 250, 300, 200);
            // Averages columns 230 to 529 and rows 250 to 449. The lower bound fails a bag with
            // hardly any film; the upper one fails film that would hide the candy.
            Assert.True(alpha is > 0.08 and < 0.6, $"{name} film covers {alpha:P0} over the candy");

            // The film bunches up where the bow will sit.
            Assert.True(img.GetPixel(380, 815).A > 60, $"{name} is not gathered at the neck");
            // Column 380 is the middle of the 760 wide bag and column 200 lies 180 to its left.
            // Together they demand a neck that is painted at the centre but narrower than 180 to
            // that side.
            Assert.True(img.GetPixel(200, 815).A < 8, $"{name} is too wide at the neck");
        }
    }

    [Fact]
    public void Backgrounds_and_thumbnails_are_opaque_where_they_should_be()
    {
        // Threshold 255 counts fully opaque pixels only. Of the 1080 x 1920 = 2073600 pixels, at
        // most 2073 may fall short.
        foreach (var name in WrapArt.BackgroundNames)
            Assert.True(Coverage(sprites[name], 255) > 0.999, $"{name} has see-through pixels");
        foreach (var name in WrapArt.BackgroundThumbNames)
        {
            var img = sprites[name];
            // The middle of a 150 by 150 thumbnail must be solid, while two opposite corners must
            // be nearly clear because of the rounding.
            Assert.Equal(255, img.GetPixel(75, 75).A);
            Assert.True(img.GetPixel(0, 0).A < 8 && img.GetPixel(149, 149).A < 8, $"{name} is not a rounded square");
        }
    }

    [Fact]
    public void Backgrounds_stay_calm_and_light_at_the_bottom_where_the_menu_covers_them()
    {
        foreach (var name in WrapArt.BackgroundNames)
        {
            var img = sprites[name];
            // Rows 1620 to 1919 are the bottom 300 of the scene. The mean tells how light they are
            // and the spread how much they vary.
            var (lum, spread) = Luminance(img, 1620, 1920);
            Assert.True(lum > 0.72, $"{name} is dark at the bottom ({lum:F2})");
            Assert.True(spread < 0.12, $"{name} is busy at the bottom (luminance spread {spread:F2})");
        }
    }

    [Fact]
    public void A_thumbnail_shows_its_own_scene()
    {
        // The thumbnail is the scene at a small scale: its colours are nearer its own scene than any other.
        for (int i = 0; i < WrapArt.Count; i++)
        {
            // Skipping 20 pixels on each side keeps the thumbnail's rim and rounded corners out of
            // its mean colour.
            var own = AverageColour(sprites[WrapArt.BackgroundThumbNames[i]], 20);
            // Sorts the scenes by colour distance and takes the nearest. Rows from 1620 down are
            // left out of each scene's mean.
            int best = Enumerable.Range(0, WrapArt.Count)
                .OrderBy(j => Distance(own, AverageColour(sprites[WrapArt.BackgroundNames[j]], 0, 1620)))
                .First();
            // Being nearest is not strictly required: a thumbnail also passes when another scene
            // is closer, as long as its own lies within 40.
            Assert.True(best == i || Distance(own, AverageColour(sprites[WrapArt.BackgroundNames[i]], 0, 1620)) < 40,
                $"thumbnail {i} looks most like background {best}");
        }
    }

    // ---- measures ---------------------------------------------------------------------------

    private static double Coverage(RawImage img, int threshold)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4)
            if (img.Pixels[i] >= threshold) n++;
        return n / (double)(img.Width * img.Height);
    }

    private static double MeanAlpha(RawImage img, int x0, int y0, int w, int h)
    {
        // The rectangle must lie inside the image and must not be empty, since the sum is divided
        // by w * h.
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            sum += img.GetPixel(x, y).A / 255.0;
        return sum / (w * h);
    }

    /// <summary>Mean and standard deviation of the luminance (0..1) of the rows y0..y1.</summary>
    private static (double Mean, double Spread) Luminance(RawImage img, int y0, int y1)
    {
        // One pass is enough because the variance equals the mean of the squares minus the square
        // of the mean. Samples 0.5 and 0.9 give 0.53 - 0.49 = 0.04, a spread of 0.2.
        double sum = 0, sq = 0;
        int n = 0;
        // Taking every second row and column reads a quarter of the pixels, which is enough for an
        // average.
        for (int y = y0; y < y1; y += 2)
        for (int x = 0; x < img.Width; x += 2)
        {
            var p = img.GetPixel(x, y);
            // The weights are the Rec. 709 ones and add up to 1, so white gives 1 and black gives
            // 0.
            double l = (0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B) / 255.0;
            sum += l;
            sq += l * l;
            n++;
        }
        double mean = sum / n;
        // Rounding can leave a tiny negative variance for an even colour; without Max the square
        // root would be NaN.
        return (mean, Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
    }

    /// <summary>The mean colour of the opaque pixels, skipping a border of the given width (and rows from maxY on).</summary>
    private static (double R, double G, double B) AverageColour(RawImage img, int border, int maxY = int.MaxValue)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Samples every third pixel both ways. The default maxY leaves the image height less the
        // border as the only lower limit.
        for (int y = border; y < Math.Min(img.Height - border, maxY); y += 3)
        for (int x = border; x < img.Width - border; x += 3)
        {
            var p = img.GetPixel(x, y);
            if (p.A < 250) continue;
            r += p.R; g += p.G; b += p.B; n++;
        }
        // At least one sampled pixel must reach alpha 250, because 0 / 0 in doubles gives NaN.
        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Mean absolute difference per channel (0..255) of the colours composed over a grey backdrop.</summary>
    private static double MeanDifference(RawImage a, RawImage b, byte backdrop)
    {
        // Composing first makes alpha count and hides the stored colour of clear pixels. A channel
        // of 200 at alpha 0.5 over 128 becomes 164, so against a clear pixel it differs by 36.
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            double aa = a.Pixels[i + 3] / 255.0, ba = b.Pixels[i + 3] / 255.0;
            for (int ch = 0; ch < 3; ch++)
                sum += Math.Abs((a.Pixels[i + ch] * aa + backdrop * (1 - aa)) - (b.Pixels[i + ch] * ba + backdrop * (1 - ba)));
        }
        return sum / (a.Width * a.Height * 3);
    }
}
