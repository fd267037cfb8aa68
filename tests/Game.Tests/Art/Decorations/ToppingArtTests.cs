/*
 * Checks the drawn toppings as pictures: their names, sizes, margins, colours and shapes, and that
 * no two in a group look alike. The fixture draws every recipe once, and the test framework hands
 * that same object to each test. The tests therefore share the images and must not change them;
 * one that needs an altered picture copies it first. The private measures at the end reduce a
 * picture to numbers, reading its pixels as four bytes each with alpha last.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Tests.Art.Decorations;

/// <summary>Draws every topping once for the whole test class; drawing is the slow part.</summary>
public sealed class ToppingSprites
{
    /// <summary>
    /// Keeps the order of the recipes, which the test of the menu lists compares; a dictionary
    /// promises no order.
    /// </summary>
    public IReadOnlyList<string> Names { get; }
    public IReadOnlyDictionary<string, RawImage> Images { get; }

    public ToppingSprites()
    {
        var recipes = new ToppingArt().Recipes().ToList();
        var drawn = new RawImage[recipes.Count];
        // Each task writes only the slot of its own index, so no lock is needed and the order
        // survives. The recipes must be able to draw at the same time.
        Parallel.For(0, recipes.Count, i => drawn[i] = recipes[i].Draw());
        Names = recipes.Select(r => r.Name).ToList();
        // A repeated name throws here, which fails every test of the class and not just one.
        Images = recipes.Select((r, i) => (r.Name, drawn[i])).ToDictionary(p => p.Name, p => p.Item2);
    }

    public RawImage this[string name] => Images[name];
}

public sealed class ToppingArtTests(ToppingSprites sprites) : IClassFixture<ToppingSprites>
{
    /// <summary>
    /// Name prefix, number of items, width and height. The counts 16, 24 and 8 add up to the 48
    /// expected of the book.
    /// </summary>
    public static readonly TheoryData<string, int, int, int> Groups = new()
    {
        { "deco/pearl_", 16, 140, 140 },
        { "deco/heartflower_", 24, 160, 160 },
        { "deco/bow_", 8, 300, 220 },
    };

    /// <summary>
    /// Any prefix not listed falls through to the bows, so a new group needs its own arm.
    /// </summary>
    private static string[] NamesOf(string prefix) => prefix switch
    {
        "deco/pearl_" => ToppingArt.PearlNames,
        "deco/heartflower_" => ToppingArt.HeartFlowerNames,
        _ => ToppingArt.BowNames,
    };

    [Fact]
    public void The_menu_lists_are_exactly_the_drawn_sprites_in_order()
    {
        var listed = ToppingArt.PearlNames.Concat(ToppingArt.HeartFlowerNames).Concat(ToppingArt.BowNames);
        Assert.Equal(listed, sprites.Names);
        // The book refuses two sprites of one name; building it proves the names are unique.
        Assert.Equal(48, new ArtBook([new ToppingArt()]).Names.Count);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_item_has_its_name_and_size_real_content_and_a_clear_margin(string prefix, int count, int width, int height)
    {
        // Compares the whole sequence, so a missing, extra or misplaced number fails too.
        Assert.Equal(Enumerable.Range(0, count).Select(i => prefix + i), NamesOf(prefix));
        foreach (var name in NamesOf(prefix))
        {
            var img = sprites[name];
            Assert.True(img.Width == width && img.Height == height, $"{name} is {img.Width}×{img.Height}, not {width}×{height}");
            double covered = Coverage(img);
            // Rules out a nearly empty sprite and one filled to its box. For a pearl of 140 by 140
            // that means between 2940 and 15680 covered pixels.
            Assert.True(covered is > 0.15 and < 0.8, $"{name} covers {covered:P0} of its sprite");
            Assert.True(MaxBorderAlpha(img) <= 6, $"{name} is cut off at its edge (border alpha {MaxBorderAlpha(img)})");
        }
    }

    [Theory]
    [InlineData("deco/pearl_")]
    [InlineData("deco/heartflower_")]
    [InlineData("deco/bow_")]
    public void Items_of_a_group_differ_pairwise(string prefix)
    {
        var names = NamesOf(prefix);
        // Starting b after a compares each pair once and never a sprite with itself.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                double d = LookDifference(sprites[names[a]], sprites[names[b]]);
                Assert.True(d > 0.05, $"{names[a]} and {names[b]} look alike (difference {d:F3})");
            }
    }

    [Fact]
    public void The_difference_measure_tells_a_copy_from_a_neighbour()
    {
        // The pairwise check is only worth something if a near copy scores below its threshold.
        var red = sprites["deco/pearl_0"];
        // The pixels are cloned because the fixture's image serves the other tests as well.
        var shifted = new RawImage(red.Width, red.Height, (byte[])red.Pixels.Clone());
        // Raises green by 6, capped at 255. On an opaque pixel that scores 6 / 3 / 255, about
        // 0.008, far below the 0.05 limit.
        for (int i = 0; i < shifted.Pixels.Length; i += 4) shifted.Pixels[i + 1] = (byte)Math.Min(255, shifted.Pixels[i + 1] + 6);
        Assert.True(LookDifference(red, shifted) < 0.05);
        Assert.True(LookDifference(red, sprites["deco/pearl_1"]) > 0.05);
    }

    [Fact]
    public void Plain_pearls_run_round_the_colour_wheel_so_the_strip_reads_as_a_rainbow()
    {
        // Metals (3, 9) and the rainbow pearl (15) stand outside the wheel.
        int[] wheel = [0, 1, 2, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14];
        // Lower than any hue, so the first pearl passes.
        float previous = -1000f;
        foreach (int i in wheel)
        {
            var (r, g, b) = MeanOpaqueColour(sprites[ToppingArt.PearlNames[i]]);
            new SKColor(r, g, b).ToHsv(out float hue, out float sat, out _);
            // A red at 350 becomes -10 and so comes before a red at 5.
            if (hue > 345f) hue -= 360f; // red sits at the start of the wheel
            Assert.True(hue > previous, $"pearl {i} (hue {hue:F0}) does not follow the one before (hue {previous:F0})");
            // The hue of a near grey means little, so the order is only worth checking on clear
            // colours.
            Assert.True(sat > 15f, $"pearl {i} is nearly grey");
            previous = hue;
        }
    }

    [Fact]
    public void Metal_pearls_have_a_wider_spread_of_light_than_a_pastel_one()
    {
        // Metal reads by its hard contrast: dark bands beside near-white glints.
        double Spread(RawImage img)
        {
            var lum = OpaqueLuminances(img);
            // Takes the 5th and 95th percentiles of the sorted list, so a few extreme pixels do
            // not decide: with 1000 values, those at 50 and 950.
            return lum[(int)(lum.Count * 0.95)] - lum[(int)(lum.Count * 0.05)];
        }
        double pastel = Spread(sprites["deco/pearl_8"]);
        Assert.True(Spread(sprites["deco/pearl_3"]) > pastel + 30, "the gold pearl does not look metallic");
        Assert.True(Spread(sprites["deco/pearl_9"]) > pastel + 30, "the silver pearl does not look metallic");
    }

    [Fact]
    public void Every_bow_has_its_knot_at_the_published_point()
    {
        foreach (var name in ToppingArt.BowNames)
        {
            var img = sprites[name];
            Assert.Equal(255, img.GetPixel((int)ToppingArt.BowKnotX, (int)ToppingArt.BowKnotY).A);
            // Both loops reach out either side of the knot, the same distance.
            int left = FirstOpaqueColumn(img, (int)ToppingArt.BowKnotY - 10, fromLeft: true);
            int right = FirstOpaqueColumn(img, (int)ToppingArt.BowKnotY - 10, fromLeft: false);
            Assert.InRange(ToppingArt.BowKnotX - left, 90f, 140f);
            // Compares the reach to each side: 120 and 122 pass, 120 and 124 do not.
            Assert.InRange(Math.Abs((ToppingArt.BowKnotX - left) - (right - ToppingArt.BowKnotX)), 0f, 3f);
        }
    }

    [Fact]
    public void The_hollow_heart_is_open_in_the_middle_and_the_others_are_not()
    {
        var hollow = sprites["deco/heartflower_8"];
        Assert.True(hollow.GetPixel(78, 84).A < 24, "the hollow heart is filled");
        // The same point is solid in another heart, so the gap is not simply a spot outside the
        // shape.
        Assert.Equal(255, sprites["deco/heartflower_0"].GetPixel(78, 84).A);
    }

    // ---- measures ------------------------------------------------------------------------

    private static double Coverage(RawImage img)
    {
        int n = 0;
        // Starts at the first alpha byte and steps a pixel at a time; a pixel counts when more
        // than about half opaque.
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 128) n++;
        return n / (double)(img.Width * img.Height);
    }

    private static int MaxBorderAlpha(RawImage img)
    {
        int max = 0;
        // The top and bottom rows come first, then the left and right columns; the largest alpha
        // shows whether the drawing touches an edge.
        for (int x = 0; x < img.Width; x++) max = Math.Max(max, Math.Max(img.GetPixel(x, 0).A, img.GetPixel(x, img.Height - 1).A));
        for (int y = 0; y < img.Height; y++) max = Math.Max(max, Math.Max(img.GetPixel(0, y).A, img.GetPixel(img.Width - 1, y).A));
        return max;
    }

    /// <summary>
    /// Mean per-pixel difference over the pixels either sprite covers (0..1): the colour channels
    /// (premultiplied) averaged, plus the coverage, so a change of shape counts fully.
    /// </summary>
    private static double LookDifference(RawImage a, RawImage b)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            int aa = a.Pixels[i + 3], ba = b.Pixels[i + 3];
            // Pixels nearly clear in both are left out, or a wide empty border would make any two
            // sprites look alike.
            if (aa < 16 && ba < 16) continue;
            n++;
            double colour = 0;
            for (int k = 0; k < 3; k++) colour += Math.Abs(a.Pixels[i + k] * aa - b.Pixels[i + k] * ba) / 255.0;
            // An opaque white pixel against a clear one gives 255 for colour and 255 for coverage,
            // 2.0 in all, so the cap keeps each pixel within 1.
            sum += Math.Min(1.0, (colour / 3 + Math.Abs(aa - ba)) / 255.0);
        }
        // Two sprites that cover nothing count as equal, which also avoids dividing by zero.
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// Only fully opaque pixels count, so soft edges do not tint the mean. The image needs at least
    /// one, as their number is the divisor.
    /// </summary>
    private static (byte, byte, byte) MeanOpaqueColour(RawImage img)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
            if (img.Pixels[i + 3] == 255) { r += img.Pixels[i]; g += img.Pixels[i + 1]; b += img.Pixels[i + 2]; n++; }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static List<double> OpaqueLuminances(RawImage img)
    {
        var list = new List<double>();
        for (int i = 0; i < img.Pixels.Length; i += 4)
            if (img.Pixels[i + 3] == 255) list.Add(0.3 * img.Pixels[i] + 0.59 * img.Pixels[i + 1] + 0.11 * img.Pixels[i + 2]);
        // Callers pick percentiles by position, which needs ascending order.
        list.Sort();
        return list;
    }

    /// <summary>
    /// Walks one row inwards from the chosen side and returns the column of the first pixel more
    /// than about half opaque, or -1 if the row has none. From the right, k = 0 is the last column.
    /// </summary>
    private static int FirstOpaqueColumn(RawImage img, int y, bool fromLeft)
    {
        for (int k = 0; k < img.Width; k++)
        {
            int x = fromLeft ? k : img.Width - 1 - k;
            if (img.GetPixel(x, y).A > 128) return x;
        }
        return -1;
    }
}
