using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art;

public class ShellArtTests
{
    /// <summary>How a sprite meets its edges.</summary>
    public enum Edge
    {
        /// <summary>Transparent all round, so its shadow is never cut off.</summary>
        Margin,
        /// <summary>Touches its edges by design but has transparent corners (bars, round caps).</summary>
        Touches,
        /// <summary>Opaque at every corner (full-screen pictures, flat fills).</summary>
        Opaque,
        /// <summary>Opaque at the corners on one side only (drapes, the awning).</summary>
        Partly,
    }

    /// <summary>The sprites that meet their edges by design; every other one keeps a clear margin.</summary>
    private static readonly Dictionary<string, Edge> NotMargin = new()
    {
        ["ui/white"] = Edge.Opaque,
        ["splash/background"] = Edge.Opaque,
        ["home/background"] = Edge.Opaque,
        ["splash/bar_fill"] = Edge.Touches,
        ["ads/progress_fill"] = Edge.Touches,
        ["curtain/drape_left"] = Edge.Partly,
        ["curtain/drape_right"] = Edge.Partly,
        ["curtain/valance"] = Edge.Partly,
    };

    // One book for the class: sprites are drawn once and shared by every case.
    private static readonly ArtBook Book = new([new ShellArt()]);

    public static TheoryData<string> Names() => new(Book.Names);

    [Fact]
    public void Every_sprite_said_to_meet_its_edges_is_one_the_art_makes()
    {
        Assert.All(NotMargin.Keys, n => Assert.Contains(n, Book.Names));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sprite_has_real_content_and_the_right_edges(string name)
    {
        var image = Book.Get(name);
        int width = image.Width, height = image.Height;
        var edge = NotMargin.GetValueOrDefault(name, Edge.Margin);

        // Not blank: something is painted, and (except the flat white) in more than one colour.
        int painted = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y += Math.Max(1, height / 64))
            for (int x = 0; x < width; x += Math.Max(1, width / 64))
            {
                var p = image.GetPixel(x, y);
                if (p.A > 0) { painted++; colours.Add(p.R / 16 << 8 | p.G / 16 << 4 | p.B / 16); }
            }
        Assert.True(painted > 0, $"{name} is blank");
        if (name != "ui/white") Assert.True(colours.Count > 3, $"{name} is a flat blot ({colours.Count} colours)");

        var corners = new[] { image.GetPixel(0, 0), image.GetPixel(width - 1, 0), image.GetPixel(0, height - 1), image.GetPixel(width - 1, height - 1) };
        switch (edge)
        {
            case Edge.Opaque:
                Assert.All(corners, c => Assert.Equal(255, c.A));
                break;
            case Edge.Touches:
                Assert.All(corners, c => Assert.True(c.A < 40, $"{name} has a square corner"));
                break;
            case Edge.Partly:
                Assert.Contains(corners, c => c.A == 255);
                Assert.Contains(corners, c => c.A == 0);
                break;
            case Edge.Margin:
                Assert.True(MaxBorderAlpha(image) <= 6, $"{name} is cut off at its edge (border alpha {MaxBorderAlpha(image)})");
                break;
        }
    }

    private static int MaxBorderAlpha(RawImage image)
    {
        int max = 0;
        for (int x = 0; x < image.Width; x++)
            max = Math.Max(max, Math.Max(image.GetPixel(x, 0).A, image.GetPixel(x, image.Height - 1).A));
        for (int y = 0; y < image.Height; y++)
            max = Math.Max(max, Math.Max(image.GetPixel(0, y).A, image.GetPixel(image.Width - 1, y).A));
        return max;
    }

    [Fact]
    public void Drapes_are_opaque_at_the_outer_screen_edge_and_open_at_the_inner_one()
    {
        var left = Book.Get("curtain/drape_left");
        var right = Book.Get("curtain/drape_right");
        for (int y = 0; y < 1920; y += 97)
        {
            Assert.Equal(255, left.GetPixel(0, y).A);
            Assert.Equal(0, left.GetPixel(599, y).A);
            Assert.Equal(255, right.GetPixel(599, y).A);
            Assert.Equal(0, right.GetPixel(0, y).A);
        }
    }

    [Fact]
    public void The_video_frame_leaves_its_screen_see_through()
    {
        var frame = Book.Get("ads/video_frame");
        var screen = ShellArt.VideoScreen;
        Assert.Equal(0, frame.GetPixel((int)screen.MidX, (int)screen.MidY).A);
        Assert.Equal(0, frame.GetPixel((int)screen.Left + 40, (int)screen.Top + 40).A);
        Assert.Equal(0, frame.GetPixel((int)screen.Right - 20, (int)screen.MidY).A);
        Assert.Equal(255, frame.GetPixel((int)screen.MidX, (int)screen.Bottom + 40).A);
    }

    [Fact]
    public void Progress_fills_are_solid_across_their_middle_so_any_crop_looks_filled()
    {
        foreach (var name in new[] { "splash/bar_fill", "ads/progress_fill" })
        {
            var fill = Book.Get(name);
            int mid = fill.Height / 2;
            for (int x = fill.Height / 2; x < fill.Width - fill.Height / 2; x += 7)
                Assert.Equal(255, fill.GetPixel(x, mid).A);
        }
    }
}
