/*
 * Checks how a kept candy becomes a picture, and how its folder and path are worded, by calling
 * the static helpers of CandyCatalogue and GalleryScreen directly, with no game running. The
 * composing tests paint flat squares into full-size 1080 by 1920 snapshots, have them composed at
 * a quarter of that size, and count pixels of a known colour to judge what was covered or
 * enlarged. The remaining tests pass plain rectangles or strings and check the result against
 * limits or exact text.
 */
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Gallery;

/// <summary>The picture of a kept candy is the whole candy, and the saved one is framed round it.</summary>
public class CandyPictureTests
{
    private static readonly Color32 Blob = new(0, 255, 0, 255);

    /// <summary>A snapshot with a square of one colour round a point (top-down pixels), clear elsewhere; rows stored from the bottom.</summary>
    private static RawImage Snapshot(int cx, int cy, int half, Color32? color = null)
    {
        var image = new RawImage(1080, 1920);
        var c = color ?? Blob;
        // The upper bounds are exclusive, so the side is twice half: 150 round x 540 paints
        // columns 390 to 689. Nothing clamps here, so callers must keep the square inside the
        // image.
        for (int y = cy - half; y < cy + half; y++)
            for (int x = cx - half; x < cx + half; x++)
                image.SetPixel(x, 1919 - y, c);
        return image;
    }

    private static int Count(RawImage picture, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                if (match(picture.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Thresholds rather than equality, so slightly blended pixels still count; alpha is not looked
    /// at.
    /// </summary>
    private static bool IsBlob(Color32 c) => c.G > 230 && c.R < 50 && c.B < 50;

    // The cotton's middle on the screen, from the top: the canvas middle less the cotton's height.
    private const int CottonFromTop = 960 - 138;

    [Fact]
    public void The_bag_and_the_bow_are_in_the_picture()
    {
        var cotton = Snapshot(540, CottonFromTop, 150);
        var toys = new RawImage(1080, 1920);
        var bare = CandyCatalogue.Compose(new CandyChoices(-1, -1, -1, 3), cotton, toys, 270, 480);
        var wrapped = CandyCatalogue.Compose(new CandyChoices(-1, 2, 4, 3), cotton, toys, 270, 480);
        // Differs from the wrapped candy only in the third choice, so any difference between the
        // two comes from the bow.
        var bagOnly = CandyCatalogue.Compose(new CandyChoices(-1, 2, -1, 3), cotton, toys, 270, 480);

        // the bag lies over the cotton, the bow below it, where the eating scene puts them
        Assert.True(Count(wrapped, IsBlob) < Count(bare, IsBlob) * 0.9, "no bag over the cotton");
        // Screen rows shrink by four in the picture: (822 + 382) / 4 = 301.
        int bowY = (CottonFromTop + 382) / 4;
        double bowChange = 0;
        // Sums the change in red along one row, each pixel giving 0 to 1, so the limit of 3 needs
        // the equivalent of more than three fully changed pixels out of 70.
        for (int x = 100; x < 170; x++) bowChange += Math.Abs(wrapped.GetPixel(x, bowY).R - bagOnly.GetPixel(x, bowY).R) / 255.0;
        Assert.True(bowChange > 3, $"no bow below the candy ({bowChange})");
    }

    [Fact]
    public void The_saved_picture_is_framed_so_the_candy_fills_it()
    {
        var cotton = Snapshot(540, CottonFromTop, 150);
        // Blue, and in rows 1032 to 1111, wholly below the cotton's last row 971, so a frame
        // fitted to the cotton alone could lose it.
        var toys = Snapshot(700, CottonFromTop + 250, 40, new Color32(0, 0, 255, 255));
        var choices = new CandyChoices(-1, -1, -1, 3);
        var full = CandyCatalogue.Compose(choices, cotton, toys, 270, 480);
        var framed = CandyCatalogue.Compose(choices, cotton, toys, 270, 480, frameToFill: true);
        // The count grows with area: 1.5 times the pixels is a zoom of about 1.22 each way.
        Assert.True(Count(framed, IsBlob) > 1.5 * Count(full, IsBlob), "the framed picture does not come closer");
        // the toy is still in it, and no clear corner: the background fills the frame
        Assert.True(Count(framed, c => c.B > 230 && c.R < 50 && c.G < 50) > 0, "the toy was cut off");
        Assert.Equal(255, framed.GetPixel(0, 0).A);
        Assert.Equal(255, framed.GetPixel(269, 479).A);
    }

    [Theory]
    [InlineData("a small candy comes no closer than the limit", 440, 700, 200, 200)]
    [InlineData("a candy at the edge stays on the screen", 0, 0, 300, 300)]
    [InlineData("a candy as big as the screen shows all of it", 0, 0, 1080, 1920)]
    public void The_frame_fits_the_candy_to_the_pictures_shape_and_stays_on_the_screen(string @case, float x, float y, float w, float h)
    {
        var screen = SkiaSharp.SKRect.Create(0, 0, 1080, 1920);
        // In the edge case a 300 wide frame is about 533 tall; centred on the candy it would start
        // near -117, so it has to be shifted back onto the screen.
        var frame = CandyCatalogue.Frame(SkiaSharp.SKRect.Create(x, y, w, h), screen, 9f / 16f);
        Assert.True(Math.Abs(frame.Width / frame.Height - 9f / 16f) < 0.01, @case);
        Assert.True(frame.Left >= -0.01 && frame.Top >= -0.01 && frame.Right <= 1080.01 && frame.Bottom <= 1920.01, $"{@case}: {frame}");
        Assert.True(frame.Width >= 1080 / CandyCatalogue.MaxFrameZoom - 0.01, @case);
        // A candy may stick out only when the frame already spans the screen's width.
        Assert.True(frame.Contains(SkiaSharp.SKRect.Create(x, y, w, h)) || frame.Width >= 1079.9, $"{@case}: {frame}");
    }

    /// <summary>
    /// A trailing slash must not yield an empty name, and the root, having no last part, stands for
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("/home/kid/Pictures", "Pictures")]
    [InlineData("/home/kid/Pictures/", "Pictures")]
    [InlineData("/", "/")]
    public void The_card_names_the_folder_by_its_own_name(string folder, string name) =>
        Assert.Equal(name, GalleryScreen.FolderName(folder));

    [Fact]
    public void A_long_path_gives_way_in_the_middle()
    {
        // 10 + 12 × 17 + 27 = 241 characters.
        string path = "/home/kid/" + string.Concat(Enumerable.Repeat("very-long-folder/", 12)) + "Cotton candy 2026-03-10.png";
        var shown = GalleryScreen.ShortPath(path);
        // The ellipsis counts towards the limit, which is met exactly, while a path that already
        // fits comes back unchanged.
        Assert.Equal(GalleryScreen.MaxPathShown, shown.Length);
        Assert.StartsWith("/home/kid/", shown);
        Assert.EndsWith("Cotton candy 2026-03-10.png", shown);
        Assert.Contains("…", shown);
        Assert.Equal("/short/path.png", GalleryScreen.ShortPath("/short/path.png"));
    }
}
