/*
 * Checks the fruitcake and toy sprites by measuring their pixels rather than comparing them with
 * stored pictures. xUnit builds one TreatSprites before the tests run and hands it to each test
 * instance, so the drawing cost is paid once and the tests share the same images. Tests look
 * sprites up by name and pass them to the private measuring helpers. Those helpers read the pixel
 * array directly: four bytes per pixel with alpha last, and rows stored from the top down. The
 * last test is the exception that draws some recipes again, to compare them with the shared
 * copies.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art.Decorations;

/// <summary>Draws the sweets and toys once for every test in this file.</summary>
public sealed class TreatSprites
{
    /// <summary>
    /// Kept apart from Images because a dictionary makes no promise about the order in which it
    /// lists its entries.
    /// </summary>
    public IReadOnlyList<string> Order { get; }
    public IReadOnlyDictionary<string, RawImage> Images { get; }

    public TreatSprites()
    {
        // The list fixes the recipes' order, so index i means the same recipe in the drawing loop,
        // in Order and in Images.
        var recipes = new TreatArt().Recipes().ToList();
        var drawn = new RawImage[recipes.Count];
        // Each iteration writes only its own array slot, so no lock is needed. Draw has to
        // tolerate running on several threads at once.
        Parallel.For(0, recipes.Count, i => drawn[i] = recipes[i].Draw());
        Order = recipes.Select(r => r.Name).ToList();
        // ToDictionary throws on a repeated name, so a name clash fails the fixture and with it
        // the tests that depend on it.
        Images = recipes.Select((r, i) => (r.Name, drawn[i])).ToDictionary(p => p.Name, p => p.Item2);
    }
}

public sealed class TreatArtTests(TreatSprites sprites) : IClassFixture<TreatSprites>
{
    /// <summary>
    /// One row makes one case of each theory below. A new group also needs a branch in NamesOf,
    /// which treats anything but "toy" as fruitcakes.
    /// </summary>
    public static TheoryData<string, int> Groups => new()
    {
        { "fruitcake", TreatArt.FruitCakeSize },
        { "toy", TreatArt.ToySize },
    };

    private static string[] NamesOf(string group) => group == "toy" ? TreatArt.ToyNames : TreatArt.FruitCakeNames;

    [Fact]
    public void The_source_yields_exactly_the_published_names_in_order_and_a_book_accepts_them()
    {
        Assert.Equal(16, TreatArt.FruitCakeNames.Length);
        Assert.Equal(16, TreatArt.ToyNames.Length);
        Assert.Equal("deco/fruitcake_0", TreatArt.FruitCakeNames[0]);
        Assert.Equal("deco/toy_15", TreatArt.ToyNames[15]);
        // Sequence equality checks the names, their count and their order: fruitcakes first, then
        // toys.
        Assert.Equal(TreatArt.FruitCakeNames.Concat(TreatArt.ToyNames), sprites.Order);
        var book = new ArtBook([new TreatArt()]);
        Assert.Equal(32, book.Names.Count);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_item_has_its_size_real_content_and_a_clear_margin(string group, int size)
    {
        foreach (var name in NamesOf(group))
        {
            var img = sprites.Images[name];
            Assert.True(img.Width == size && img.Height == size, $"{name} is {img.Width}x{img.Height}, not {size}x{size}");
            // Alpha 200 counts solid paint and leaves out soft shadows, so a sprite can't pass on
            // its shadow alone.
            double covered = OpaqueFraction(img, 200);
            Assert.True(covered > 0.12, $"{name} covers only {covered:P0} of its sprite");
            // Nothing solid reaches the border: the shadow has room and no part is clipped.
            int worst = MaxAlphaOnFrame(img, 2);
            // Faint shadow below alpha 60 may enter the outer two pixels, but the four corner
            // pixels checked next must be fully clear.
            Assert.True(worst < 60, $"{name} reaches its edge (alpha {worst})");
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.True(img.GetPixel(x, y).A == 0, $"{name} has a painted corner at ({x}, {y})");
        }
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Items_of_a_group_differ_pairwise_in_shape_or_colour(string group, int size)
    {
        // The shared case rows carry a size that this test has no use for; the parameter must stay
        // to match them.
        _ = size;
        var names = NamesOf(group);
        // Failures are gathered instead of asserted at once, so one run names every pair that is
        // too alike among the 120 pairs of 16 items.
        var failures = new List<string>();
        for (int i = 0; i < names.Length; i++)
        for (int j = i + 1; j < names.Length; j++)
        {
            var a = sprites.Images[names[i]];
            var b = sprites.Images[names[j]];
            double mask = MaskDifference(a, b), colour = MeanColourDistance(a, b);
            // A pair fails only when both measures are low. Two items with the same outline pass
            // if their mean colours lie at least 40 apart.
            if (mask < 0.06 && colour < 40)
                failures.Add($"{names[i]} ~ {names[j]} (mask {mask:F3}, colour {colour:F0})");
        }
        Assert.True(failures.Count == 0, "too alike: " + string.Join("; ", failures));
    }

    [Fact]
    public void No_item_is_outlined_or_filled_in_black()
    {
        // Darks are the fills' own hues or plum; near-black pixels mean a stray default colour.
        foreach (var (name, img) in sprites.Images)
        {
            int black = 0;
            var px = img.Pixels;
            for (int i = 0; i < px.Length; i += 4)
                if (px[i + 3] > 200 && px[i] < 28 && px[i + 1] < 28 && px[i + 2] < 28) black++;
            // The limit is an integer division: a 200 by 200 sprite would give 40000 / 2000 = 20,
            // so 19 such pixels pass and 20 fail.
            Assert.True(black < img.Width * img.Height / 2000, $"{name} has {black} near-black pixels");
        }
    }

    [Fact]
    public void Toys_stand_on_a_soft_shadow_below_them()
    {
        foreach (var name in TreatArt.ToyNames)
        {
            var img = sprites.Images[name];
            // Below the feet (the lowest rows with solid paint) lie translucent, not empty, pixels.
            int lowestSolid = LowestRowWith(img, a => a > 220);
            // Both searches start at the bottom row, so this result can't lie above lowestSolid;
            // equal rows mean nothing fainter lies underneath.
            int lowestAny = LowestRowWith(img, a => a > 8);
            Assert.True(lowestAny > lowestSolid, $"{name} has no shadow below its lowest solid row ({lowestSolid})");
            // Rows count downwards, so a larger number is nearer the ground. A toy with no solid
            // pixel gives -1 and fails here too.
            Assert.True(lowestSolid > img.Height * 0.6, $"{name} floats: its lowest solid row is {lowestSolid}");
        }
    }

    [Fact]
    public void Drawing_again_gives_the_same_pixels()
    {
        // A forgotten sprite is drawn anew later; it must come back identical, so no unseeded randomness.
        foreach (var recipe in new TreatArt().Recipes().Where(r => r.Name is "deco/fruitcake_9" or "deco/fruitcake_12" or "deco/toy_14"))
            Assert.Equal(sprites.Images[recipe.Name].Pixels, recipe.Draw().Pixels);
    }

    private static double OpaqueFraction(RawImage img, int threshold)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] >= threshold) n++;
        return (double)n / (img.Width * img.Height);
    }

    private static int MaxAlphaOnFrame(RawImage img, int depth)
    {
        // With depth 2 the frame is columns and rows 0 and 1 plus the last two of each, and the
        // result is its strongest alpha.
        int worst = 0;
        for (int y = 0; y < img.Height; y++)
        for (int x = 0; x < img.Width; x++)
        {
            bool edge = x < depth || y < depth || x >= img.Width - depth || y >= img.Height - depth;
            if (edge) worst = Math.Max(worst, img.Pixels[(y * img.Width + x) * 4 + 3]);
        }
        return worst;
    }

    private static int LowestRowWith(RawImage img, Func<byte, bool> test)
    {
        // Scanning upwards lets the first hit be the answer; -1 means that no pixel passed the
        // test.
        for (int y = img.Height - 1; y >= 0; y--)
            for (int x = 0; x < img.Width; x++)
                if (test(img.Pixels[(y * img.Width + x) * 4 + 3])) return y;
        return -1;
    }

    /// <summary>Fraction of pixels that are solid in one sprite and clear in the other.</summary>
    private static double MaskDifference(RawImage a, RawImage b)
    {
        // Both sprites must have the same size, because b is read at a's indices. Callers compare
        // items of one group only.
        int n = 0;
        for (int i = 3; i < a.Pixels.Length; i += 4)
            if ((a.Pixels[i] > 128) != (b.Pixels[i] > 128)) n++;
        return (double)n / (a.Width * a.Height);
    }

    /// <summary>Distance between the mean colours of the solid pixels of two sprites (0..441).</summary>
    private static double MeanColourDistance(RawImage a, RawImage b)
    {
        var ma = MeanColour(a);
        var mb = MeanColour(b);
        return Math.Sqrt(Sq(ma.r - mb.r) + Sq(ma.g - mb.g) + Sq(ma.b - mb.b));
    }

    private static (double r, double g, double b) MeanColour(RawImage img)
    {
        // Pixels below alpha 200 are skipped so that shadows and soft edges don't pull the mean.
        // With no solid pixel the result is black, which avoids dividing by zero.
        double r = 0, g = 0, b = 0;
        int n = 0;
        var px = img.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200) continue;
            r += px[i]; g += px[i + 1]; b += px[i + 2]; n++;
        }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    private static double Sq(double v) => v * v;
}
