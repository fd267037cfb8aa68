using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art;

public class ArtScaleTests
{
    [Theory]
    [InlineData(960f, 0.5f)]      // the default window
    [InlineData(942f, 0.5f)]      // fitted to a small monitor
    [InlineData(1080f, 0.625f)]   // full screen on a 1080p monitor: rounded up, never blurrier
    [InlineData(1920f, 1f)]
    [InlineData(4000f, 1f)]       // the reference is the upper bound
    [InlineData(100f, 0.125f)]
    [InlineData(0f, 1f)]          // no view yet: the reference
    [InlineData(float.NaN, 1f)]
    public void The_art_scale_follows_the_view_in_eighths(float viewHeight, float scale) =>
        Assert.Equal(scale, ArtScale.ForViewHeight(viewHeight));

    [Fact]
    public void A_sprite_whose_drawing_failed_is_drawn_again_at_the_next_ask_not_kept_failed()
    {
        int draws = 0;
        var made = new Sprite(new Texture(new RawImage(1, 1)), null, "test/flaky", new System.Numerics.Vector2(1, 1));
        Sprite Draw(string _) => ++draws == 1 ? throw new InvalidOperationException("out of memory on a worker") : made;

        string name = "test/flaky-" + Guid.NewGuid();
        try
        {
            Assert.Throws<InvalidOperationException>(() => CottonCandy.Game.Scenes.GameArt.Cached(name, Draw));
            Assert.Same(made, CottonCandy.Game.Scenes.GameArt.Cached(name, Draw));
            Assert.Same(made, CottonCandy.Game.Scenes.GameArt.Cached(name, Draw));
            Assert.Equal(2, draws);
        }
        finally
        {
            CottonCandy.Game.Scenes.GameArt.Forget(name);   // the cache is the process's: later runs would try to redraw it
        }
    }

    [Fact]
    public void Shrinking_averages_colours_without_dark_fringes_at_transparent_edges()
    {
        // a translucent pink square on transparent pixels, every other column opaque white
        var image = new RawImage(8, 8);
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            var c = x < 4 ? (x % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(240, 80, 160, 255))
                : x < 6 ? new Color32(240, 80, 160, 128) : new Color32(0, 0, 0, 0);
            image.SetPixel(x, y, c);
        }
        var half = ArtScale.Shrink(image, 0.5f);
        Assert.Equal((4, 4), (half.Width, half.Height));
        var mixed = half.GetPixel(0, 1);
        Assert.InRange(mixed.R, 240, 255);
        Assert.InRange(mixed.G, 160, 175);    // white and pink averaged
        var edge = half.GetPixel(2, 1);
        Assert.InRange(edge.A, 120, 136);
        Assert.InRange(edge.R, 230, 250);     // still pink, not darkened by the black of transparent pixels
        Assert.Same(image, ArtScale.Shrink(image, 1f));
    }

    private static RawImage Disc() => ArtKit.Render(100, 60, c =>
    {
        using var path = ArtKit.Circle(70, 30, 20);
        ArtKit.Fill(c, path, ArtKit.CandyPink);
    });

    [Fact]
    public void Art_drawn_at_a_scale_keeps_its_canvas_size_and_matches_the_shrunk_reference()
    {
        var (pixels, width, height) = ArtKit.RenderAtScale(0.5f, Disc);
        Assert.Equal((100, 60), (width, height));
        Assert.Equal((50, 30), (pixels.Width, pixels.Height));
        // the disc sits where the shrunk reference has it, not cropped to the canvas's top left
        var reference = ArtScale.Shrink(Disc(), 0.5f);
        foreach (var (x, y) in new[] { (35, 15), (26, 15), (10, 15), (45, 15), (35, 5) })
            Assert.InRange(pixels.GetPixel(x, y).A - reference.GetPixel(x, y).A, -40, 40);
        Assert.Equal(255, pixels.GetPixel(35, 15).A);
        Assert.Equal(0, pixels.GetPixel(10, 15).A);
        // outside the scope nothing is scaled
        Assert.Equal((100, 60), (Disc().Width, Disc().Height));
    }

    [Fact]
    public void A_recipe_whose_picture_does_not_come_from_the_canvas_is_shrunk_instead()
    {
        var made = new RawImage(40, 20);
        var (pixels, width, height) = ArtKit.RenderAtScale(0.5f, () => { Disc(); return made; });
        Assert.Equal((40, 20), (width, height));
        Assert.Equal((20, 10), (pixels.Width, pixels.Height));
        var (same, w, h) = ArtKit.RenderAtScale(1f, () => made);
        Assert.Same(made, same);
        Assert.Equal((40, 20), (w, h));
    }

    [Theory]
    [InlineData(true, 2, 5)]
    [InlineData(false, 3, 4)]   // the white twin then comes from the shared cache, drawn on no canvas of its own
    public void Cottons_drawn_at_a_scale_keep_their_size_and_the_magic_one_lies_on_its_white_twin(bool whiteFirst, int shape, int stage)
    {
        RawImage white, magic;
        int ww, wh, mw, mh;
        if (whiteFirst)
        {
            (white, ww, wh) = ArtKit.RenderAtScale(0.5f, () => CottonArt.WhiteShape(shape, stage, 420));
            (magic, mw, mh) = ArtKit.RenderAtScale(0.5f, () => CottonArt.MagicShape(shape, stage, 420));
        }
        else
        {
            (magic, mw, mh) = ArtKit.RenderAtScale(0.5f, () => CottonArt.MagicShape(shape, stage, 420));
            (white, ww, wh) = ArtKit.RenderAtScale(0.5f, () => CottonArt.WhiteShape(shape, stage, 420));
        }
        Assert.Equal((420, 420, 210, 210), (ww, wh, white.Width, white.Height));
        Assert.Equal((420, 420, 210, 210), (mw, mh, magic.Width, magic.Height));
        // the rainbow only tints: every pixel of the magic cotton is as opaque as its twin's
        int covered = 0;
        for (int i = 3; i < white.Pixels.Length; i += 4)
        {
            Assert.Equal(white.Pixels[i], magic.Pixels[i]);
            if (white.Pixels[i] > 128) covered++;
        }
        Assert.True(covered > 210 * 210 / 10, $"only {covered} pixels of the cotton are covered");
    }
}
