/*
 * Checks the workshop's sprites, its flavour colours and its magic colours. A fixture draws every
 * recipe once, in parallel, and xUnit passes that one set to each test, so the tests must only
 * read the images. Names and sizes are compared with a list built by hand, while the other sprite
 * tests turn pixels into numbers with the helpers at the end: covered share, silhouette difference
 * and mean colour difference. The colour tests call WorkshopArt directly and need no pictures.
 */
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art.Workshop;

/// <summary>Draws the workshop's sprites once for every test in this file; drawing them is the slow part.</summary>
public sealed class WorkshopSprites
{
    public IReadOnlyDictionary<string, RawImage> Images { get; }

    /// <summary>
    /// Runs once for the test class. A recipe that throws makes the fixture fail, and with it the
    /// tests that depend on it.
    /// </summary>
    public WorkshopSprites()
    {
        // The list is made once so that the count and the indexes stay fixed while the drawing
        // threads use them.
        var recipes = new WorkshopArt().Recipes().ToList();
        var drawn = new RawImage[recipes.Count];
        // Each thread fills the slot of its own recipe, so the results need no lock and keep the
        // order of the recipes. Recipes must therefore be able to draw at the same time as one
        // another.
        Parallel.For(0, recipes.Count, i => drawn[i] = recipes[i].Draw());
        // Pairs each name with the picture at the same index. ToDictionary throws on a repeated
        // name, so a clash stops the fixture.
        Images = recipes.Select((r, i) => (r.Name, drawn[i])).ToDictionary(p => p.Name, p => p.Item2);
    }

    public RawImage this[string name] => Images[name];
}

public sealed class WorkshopArtTests(WorkshopSprites sprites) : IClassFixture<WorkshopSprites>
{
    private static readonly (string Name, int W, int H)[] Expected = BuildExpected();

    /// <summary>
    /// Numbers in the names start at 1. The list must change together with the recipes, since the
    /// test below rejects both missing and surplus names.
    /// </summary>
    private static (string, int, int)[] BuildExpected()
    {
        var list = new List<(string, int, int)>();
        for (int s = 1; s <= 4; s++) list.Add(($"shape/icon_{s}", 260, 260));
        // Two kinds, four shapes and seven stages give 56 cotton sprites.
        foreach (var kind in new[] { "white", "magic" })
            for (int s = 1; s <= 4; s++)
                for (int k = 1; k <= 7; k++) list.Add(($"cotton/{kind}_{s}_{k}", 420, 420));
        for (int i = 1; i <= 12; i++) list.Add(($"stick/{i}", 70, 520));
        list.Add(("stick/slot", 150, 600));
        for (int f = 1; f <= 12; f++)
        {
            list.Add(($"flavor/jar_{f}", 220, 280));
            list.Add(($"flavor/cream_{f}", 200, 120));
            list.Add(($"flavor/label_{f}", 120, 120));
        }
        list.Add(("machine/body", 1000, 300));
        list.Add(("machine/needle", 50, 20));
        list.Add(("machine/bowl_back", 860, 300));
        list.Add(("machine/bowl_front", 860, 300));
        list.Add(("machine/spinner", 300, 120));
        for (int i = 1; i <= 3; i++) list.Add(($"machine/strands_{i}", 760, 220));
        list.Add(("machine/switch_off", 170, 170));
        list.Add(("machine/switch_on", 170, 170));
        // Plain cotton in the machine has eight stages and magic cotton seven; the growth test
        // further down repeats these counts and has to change with them.
        for (int i = 1; i <= 8; i++) list.Add(($"machine/cotton_{i}", 700, 240));
        for (int i = 1; i <= 7; i++) list.Add(($"machine/magic_cotton_{i}", 700, 240));
        list.Add(("machine/sugar", 180, 180));
        list.Add(("machine/scoop_back", 380, 220));
        list.Add(("machine/scoop_front", 380, 220));
        list.Add(("machine/sugar_bag", 260, 300));
        list.Add(("workshop/background", 1080, 1920));
        list.Add(("workshop/window_sky", 410, 490));
        list.Add(("workshop/window_frame", 410, 490));
        list.Add(("workshop/sky_cloud", 200, 130));
        list.Add(("workshop/clock", 240, 250));
        list.Add(("workshop/pendulum", 80, 200));
        list.Add(("workshop/wall_shelf", 380, 300));
        list.Add(("workshop/shelf", 1000, 140));
        list.Add(("workshop/lock", 110, 110));
        list.Add(("workshop/vignette", 1080, 1920));
        list.Add(("workshop/spotlight", 600, 600));
        list.Add(("workshop/hand", 200, 240));
        return list.ToArray();
    }

    [Fact]
    public void Every_sprite_the_scene_asks_for_exists_at_its_size_and_no_other()
    {
        // Names are compared first, so a missing sprite shows up as a difference between the lists
        // and not as a failed lookup in the loop below.
        Assert.Equal(Expected.Select(e => e.Name).OrderBy(n => n, StringComparer.Ordinal),
            sprites.Images.Keys.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (name, w, h) in Expected)
        {
            var img = sprites[name];
            Assert.True(img.Width == w && img.Height == h, $"{name} is {img.Width}x{img.Height}, not {w}x{h}");
        }
    }

    [Fact]
    public void Every_sprite_has_visible_pixels()
    {
        // More than 1% of the pixels must have an alpha of 40 or higher. For the 50 by 20 needle
        // that is at least 11 of 1000 pixels.
        foreach (var (name, img) in sprites.Images)
            Assert.True(OpaqueFraction(img, 40) > 0.01, $"{name} is blank");
    }

    [Fact]
    public void Sprites_with_margins_keep_their_corners_clear()
    {
        // The wall and the darkening layer fill the screen; everything else stands free.
        foreach (var (name, img) in sprites.Images)
        {
            if (name is "workshop/background" or "workshop/vignette") continue;
            foreach (var (x, y) in new[] { (0, 0), (img.Width - 1, 0), (0, img.Height - 1), (img.Width - 1, img.Height - 1) })
                Assert.True(img.GetPixel(x, y).A < 8, $"{name} has an opaque corner at ({x}, {y})");
        }
    }

    [Fact]
    public void Translucent_pixels_keep_their_own_colour_and_are_not_premultiplied()
    {
        // A premultiplied read-back would darken the soft edge of white cotton towards black.
        var img = sprites["cotton/white_1_7"];
        int edge = 0, dark = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            byte a = img.Pixels[i + 3];
            // Keeps alpha 40 to 200. Fainter pixels hold too little colour to judge, and nearly
            // opaque ones would hardly darken even if premultiplied.
            if (a is < 40 or > 200) continue;
            edge++;
            // One channel is enough for near-white cotton: a value of 240 premultiplied at alpha
            // 100 would drop to about 94, well under 150.
            if (img.Pixels[i] < 150) dark++;
        }
        Assert.True(edge > 50, "the cotton has no soft edge to check");
        // Fewer than a tenth may be dark, which leaves room for real shading. The division is
        // between whole numbers, so 51 edge pixels allow at most 4 dark ones.
        Assert.True(dark < edge / 10, $"{dark} of {edge} edge pixels are dark");
    }

    [Fact]
    public void The_four_full_grown_shapes_have_clearly_different_silhouettes()
    {
        foreach (var kind in new[] { "white", "magic" })
            for (int a = 1; a <= 4; a++)
            for (int b = a + 1; b <= 4; b++)
            {
                // Compares the last stage, where the shapes are fully grown. Starting b at a + 1
                // visits each of the six pairs once and never compares a shape with itself.
                double diff = MaskDifference(sprites[$"cotton/{kind}_{a}_7"], sprites[$"cotton/{kind}_{b}_7"]);
                Assert.True(diff > 0.15, $"{kind} shapes {a} and {b} differ in only {diff:P0} of their covered pixels");
            }
    }

    [Fact]
    public void The_shape_buttons_differ_from_each_other()
    {
        // These are compared by colour and not by silhouette, so buttons with the same outline
        // pass if their pictures differ enough.
        for (int a = 1; a <= 4; a++)
        for (int b = a + 1; b <= 4; b++)
            Assert.True(MeanDifference(sprites[$"shape/icon_{a}"], sprites[$"shape/icon_{b}"]) > 10,
                $"shape buttons {a} and {b} look alike");
    }

    [Theory]
    [InlineData("cotton/white_{0}_{1}", 7)]
    [InlineData("cotton/magic_{0}_{1}", 7)]
    [InlineData("machine/cotton_{1}", 8)]
    [InlineData("machine/magic_cotton_{1}", 7)]
    public void Cotton_grows_from_stage_to_stage(string pattern, int stages)
    {
        // A pattern without {0} has no shapes to step through and gets a single pass;
        // string.Format ignores the argument it does not use.
        for (int shape = 1; shape <= (pattern.Contains("{0}") ? 4 : 1); shape++)
        {
            double previous = 0;
            for (int k = 1; k <= stages; k++)
            {
                string name = string.Format(pattern, shape, k);
                double covered = OpaqueFraction(sprites[name], 128);
                // Growth is relative: after a stage covering 20%, the next must cover more than
                // 21%. The first stage is compared with 0 and only has to cover something.
                Assert.True(covered > previous * 1.05, $"{name} covers {covered:P1}, not more than the stage before ({previous:P1})");
                previous = covered;
            }
        }
    }

    [Theory]
    [InlineData("stick/{0}", 12)]
    [InlineData("flavor/jar_{0}", 12)]
    [InlineData("flavor/label_{0}", 12)]
    [InlineData("flavor/cream_{0}", 12)]
    public void Items_of_a_group_differ_pairwise(string pattern, int count)
    {
        // Twelve items make 66 pairs, and one pair that looks too alike fails the whole group.
        for (int a = 1; a <= count; a++)
        for (int b = a + 1; b <= count; b++)
        {
            double d = MeanDifference(sprites[string.Format(pattern, a)], sprites[string.Format(pattern, b)]);
            Assert.True(d > 8, $"{string.Format(pattern, a)} and {string.Format(pattern, b)} differ by only {d:F1}");
        }
    }

    [Fact]
    public void The_switch_looks_different_when_on()
    {
        // The mean runs over the whole sprite, so the change must be large or strong enough to
        // show against the parts that stay the same.
        Assert.True(MeanDifference(sprites["machine/switch_off"], sprites["machine/switch_on"]) > 15);
    }

    [Fact]
    public void Particle_colours_are_opaque_and_distinct()
    {
        for (int a = 1; a <= WorkshopArt.FlavorCount; a++)
        {
            Assert.Equal(1f, WorkshopArt.ParticleColor(a).A);
            for (int b = a + 1; b <= WorkshopArt.FlavorCount; b++)
            {
                Color x = WorkshopArt.ParticleColor(a), y = WorkshopArt.ParticleColor(b);
                // Straight-line distance in RGB with channels from 0 to 1. The limit of 0.12
                // equals about 31 of 255 levels in a single channel.
                double d = Math.Sqrt(Sq(x.R - y.R) + Sq(x.G - y.G) + Sq(x.B - y.B));
                Assert.True(d > 0.12, $"flavours {a} and {b} have nearly the same particle colour ({d:F2})");
            }
        }
    }

    [Fact]
    public void Halfway_colour_lies_midway_between_white_and_the_particle_colour()
    {
        for (int f = 1; f <= WorkshopArt.FlavorCount; f++)
        {
            Color c = WorkshopArt.ParticleColor(f), h = WorkshopArt.HalfwayColor(f);
            // A red of 0.6 must give 0.8. The values are compared to five decimals, because float
            // arithmetic need not match exactly.
            Assert.Equal((1 + c.R) / 2, h.R, 5);
            Assert.Equal((1 + c.G) / 2, h.G, 5);
            Assert.Equal((1 + c.B) / 2, h.B, 5);
            Assert.Equal((1 + c.A) / 2, h.A, 5);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void Flavour_numbers_outside_1_to_12_are_refused(int flavor)
    {
        // The cases 0 and 13 sit right beside the valid range, so a limit that is off by one is
        // caught.
        Assert.Throws<ArgumentOutOfRangeException>(() => WorkshopArt.ParticleColor(flavor));
    }

    [Fact]
    public void Magic_colours_are_a_distinct_rainbow()
    {
        Assert.True(WorkshopArt.MagicColors.Count >= 5);
        Assert.Equal(WorkshopArt.MagicColors.Count, WorkshopArt.MagicColors.Distinct().Count());
    }

    [Fact]
    public void Sprite_names_register_in_the_art_book_without_clashes()
    {
        var book = new ArtBook(new IArtSource[] { new WorkshopArt() });
        // The fixture's names are already unique, so equal counts mean the book has kept every
        // recipe.
        Assert.Equal(sprites.Images.Count, book.Names.Count);
    }

    private static double Sq(double v) => v * v;

    /// <summary>
    /// Share of pixels whose alpha reaches the threshold, from 0 to 1. Alpha is the fourth byte of
    /// each pixel, hence the start at 3 and the step of 4.
    /// </summary>
    private static double OpaqueFraction(RawImage img, int threshold)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4)
            if (img.Pixels[i] >= threshold) n++;
        return n / (double)(img.Width * img.Height);
    }

    /// <summary>Pixels covered by exactly one of the two sprites, as a share of those covered by either.</summary>
    private static double MaskDifference(RawImage a, RawImage b)
    {
        // With 100 pixels covered by both, 20 only by a and 30 only by b, the result is 50 / 150,
        // or 0.33. Both images must have the same size, as the loop follows the length of a.
        int either = 0, one = 0;
        for (int i = 3; i < a.Pixels.Length; i += 4)
        {
            bool x = a.Pixels[i] >= 128, y = b.Pixels[i] >= 128;
            if (x || y) either++;
            if (x != y) one++;
        }
        // Two empty masks count as equal; without this case the division would give NaN.
        return either == 0 ? 0 : one / (double)either;
    }

    /// <summary>Mean absolute difference per channel (0..255) of the colours composed over white.</summary>
    private static double MeanDifference(RawImage a, RawImage b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            // Blending over white makes the hidden colour of transparent pixels irrelevant: at
            // alpha 0 a channel counts as 255 whatever it stores. An opaque 55 against a
            // transparent pixel therefore differs by 200.
            double aa = a.Pixels[i + 3] / 255.0, ba = b.Pixels[i + 3] / 255.0;
            for (int ch = 0; ch < 3; ch++)
                sum += Math.Abs((a.Pixels[i + ch] * aa + 255 * (1 - aa)) - (b.Pixels[i + ch] * ba + 255 * (1 - ba)));
        }
        // Divides by all pixels, including those blank in both images, so a difference of 100 on a
        // tenth of the area averages to 10.
        return sum / (a.Width * a.Height * 3);
    }
}
