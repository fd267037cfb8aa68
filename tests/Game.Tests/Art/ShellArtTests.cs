/*
 * Holds the shell's sprites to a table of name, size and edge kind. The table drives a per-sprite
 * test and is also compared with the names in the art book, so a sprite added, renamed or removed
 * in the art source needs the same change here. Further tests probe what the table cannot express:
 * which side of a drape is open, the hole in the video frame and the solid middle of the progress
 * fills. Pictures come from one static book, because xUnit builds a new instance of the class for
 * each case.
 */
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

    /// <summary>
    /// Each row is a test case of its own and also an entry in the expected name list, so a name
    /// must appear here once only. The edge kind selects which alpha checks the sprite has to pass.
    /// </summary>
    public static readonly TheoryData<string, int, int, Edge> Sprites = new()
    {
        { "ui/white", 8, 8, Edge.Opaque },
        { "fx/soft_dot", 64, 64, Edge.Margin },
        { "splash/background", 1080, 1920, Edge.Opaque },
        { "splash/logo", 900, 700, Edge.Margin },
        { "splash/bar_frame", 780, 110, Edge.Margin },
        { "splash/bar_fill", 744, 74, Edge.Touches },
        { "home/background", 1080, 1920, Edge.Opaque },
        { "home/cloud_1", 420, 220, Edge.Margin },
        { "home/cloud_2", 360, 190, Edge.Margin },
        { "home/cloud_3", 300, 160, Edge.Margin },
        { "home/float_1", 160, 160, Edge.Margin },
        { "home/float_2", 160, 160, Edge.Margin },
        { "home/float_3", 160, 160, Edge.Margin },
        { "home/float_4", 160, 160, Edge.Margin },
        { "home/sparkle", 64, 64, Edge.Margin },
        { "home/title", 980, 460, Edge.Margin },
        { "home/play_button", 460, 460, Edge.Margin },
        { "ui/button_round_pink", 180, 180, Edge.Margin },
        { "ui/button_round_mint", 180, 180, Edge.Margin },
        { "ui/button_round_lilac", 180, 180, Edge.Margin },
        { "ui/button_round_sky", 180, 180, Edge.Margin },
        { "icon/sound", 120, 120, Edge.Margin },
        { "icon/sound_off_mark", 180, 180, Edge.Margin },
        { "icon/home", 120, 120, Edge.Margin },
        { "icon/back", 120, 120, Edge.Margin },
        { "icon/next", 120, 120, Edge.Margin },
        { "icon/replay", 120, 120, Edge.Margin },
        { "icon/close", 120, 120, Edge.Margin },
        { "icon/check", 120, 120, Edge.Margin },
        { "icon/privacy", 120, 120, Edge.Margin },
        { "icon/video", 120, 120, Edge.Margin },
        { "icon/lock", 120, 120, Edge.Margin },
        { "icon/star", 120, 120, Edge.Margin },
        { "icon/star_empty", 120, 120, Edge.Margin },
        { "icon/coin", 120, 120, Edge.Margin },
        { "icon/backspace", 120, 120, Edge.Margin },
        { "icon/folder", 120, 120, Edge.Margin },
        { "icon/copy", 120, 120, Edge.Margin },
        { "icon/bin", 120, 120, Edge.Margin },
        { "icon/picture", 120, 120, Edge.Margin },
        { "ui/popup_panel", 920, 1100, Edge.Margin },
        { "ui/popup_header_ribbon", 760, 180, Edge.Margin },
        { "ui/button_wide_mint", 380, 160, Edge.Margin },
        { "ui/button_wide_pink", 380, 160, Edge.Margin },
        { "ui/button_wide_gold", 380, 160, Edge.Margin },
        { "ui/text_box", 780, 420, Edge.Margin },
        { "curtain/drape_left", 600, 1920, Edge.Partly },
        { "curtain/drape_right", 600, 1920, Edge.Partly },
        { "curtain/valance", 1080, 300, Edge.Partly },
        { "curtain/emblem", 360, 360, Edge.Margin },
        { "ads/card_background", 1000, 1500, Edge.Margin },
        { "ads/video_frame", 960, 720, Edge.Margin },
        { "ads/clip_cloud_1", 360, 300, Edge.Margin },
        { "ads/clip_cloud_2", 360, 300, Edge.Margin },
        { "ads/clip_cloud_3", 360, 300, Edge.Margin },
        { "ads/clip_cloud_4", 360, 300, Edge.Margin },
        { "ads/progress_frame", 780, 70, Edge.Margin },
        { "ads/progress_fill", 748, 44, Edge.Touches },
        { "gate/panel", 900, 900, Edge.Margin },
        { "gate/key", 200, 160, Edge.Margin },
        { "home/reward_tile_locked", 240, 270, Edge.Margin },
        { "home/reward_tile_lit", 240, 270, Edge.Margin },
        { "home/reward_coins_1", 190, 150, Edge.Margin },
        { "home/reward_coins_2", 190, 150, Edge.Margin },
        { "home/reward_coins_3", 190, 150, Edge.Margin },
        { "home/reward_coins_4", 190, 150, Edge.Margin },
        { "home/reward_coins_5", 190, 150, Edge.Margin },
        { "home/reward_coins_6", 190, 150, Edge.Margin },
        { "home/reward_badge", 84, 84, Edge.Margin },
        { "home/reward_glow", 360, 360, Edge.Margin },
        { "home/reward_counter", 400, 130, Edge.Margin },
        { "home/rate_candy", 340, 340, Edge.Margin },
        { "home/rate_star_empty", 180, 180, Edge.Margin },
        { "home/rate_star_full", 180, 180, Edge.Margin },
    };

    // One book for the class: sprites are drawn once and shared by every case.
    private static readonly ArtBook Book = new([new ShellArt()]);

    [Fact]
    public void The_art_source_has_exactly_the_sprites_the_screens_ask_for()
    {
        // Both lists are sorted by ordinal value, so the order of registration does not matter,
        // while a missing, extra or repeated name fails.
        var expected = Sprites.Select(row => (string)row[0]).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, Book.Names.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_sprite_has_its_size_real_content_and_the_right_edges(string name, int width, int height, Edge edge)
    {
        var image = Book.Get(name);
        Assert.Equal((width, height), (image.Width, image.Height));

        // Not blank: something is painted, and (except the flat white) in more than one colour.
        int painted = 0;
        // Holds coarse colours, so slight noise or rounding does not pass for real variety.
        var colours = new HashSet<int>();
        // Samples a grid of roughly 64 by 64 points to keep large pictures quick. A height of 1920
        // gives steps of 30; a height of 44 would give 0 and loop for ever, hence the minimum of
        // 1.
        for (int y = 0; y < height; y += Math.Max(1, height / 64))
            for (int x = 0; x < width; x += Math.Max(1, width / 64))
            {
                var p = image.GetPixel(x, y);
                // Keeps 16 levels per channel and packs them into 12 bits: (255, 143, 199) becomes
                // 15, 8 and 12, which is 0xF8C. Division binds tighter than the shift, and the
                // shift tighter than the or, so no brackets are needed. Fully transparent pixels
                // are left out because their colour cannot be seen.
                if (p.A > 0) { painted++; colours.Add(p.R / 16 << 8 | p.G / 16 << 4 | p.B / 16); }
            }
        Assert.True(painted > 0, $"{name} is blank");
        // At least four coarse colours are needed. Shades that fall in the same 16-level steps
        // count as one.
        if (name != "ui/white") Assert.True(colours.Count > 3, $"{name} is a flat blot ({colours.Count} colours)");

        var corners = new[] { image.GetPixel(0, 0), image.GetPixel(width - 1, 0), image.GetPixel(0, height - 1), image.GetPixel(width - 1, height - 1) };
        switch (edge)
        {
            case Edge.Opaque:
                Assert.All(corners, c => Assert.Equal(255, c.A));
                break;
            case Edge.Touches:
                // Only the four corner pixels are checked, since the sides may be painted right up
                // to the edge. An alpha below 40 leaves room for the soft rim of a round cap.
                Assert.All(corners, c => Assert.True(c.A < 40, $"{name} has a square corner"));
                break;
            case Edge.Partly:
                // Asks for one fully opaque and one fully transparent corner, whichever they are.
                // The drape test below pins down the sides.
                Assert.Contains(corners, c => c.A == 255);
                Assert.Contains(corners, c => c.A == 0);
                break;
            case Edge.Margin:
                // Looks at the whole border and not just the corners, because a shadow can be cut
                // off in the middle of a side. An alpha of up to 6 is accepted as the faint tail
                // of a blur.
                Assert.True(MaxBorderAlpha(image) <= 6, $"{name} is cut off at its edge (border alpha {MaxBorderAlpha(image)})");
                break;
        }
    }

    /// <summary>
    /// Walks the top and bottom rows together, then the left and right columns, and returns the
    /// highest alpha met. Corners are read twice, which does no harm to a maximum.
    /// </summary>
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
        // Checks 20 rows, from 0 to 1843. The step of 97 is prime, so the samples do not fall into
        // step with a regular pattern in the folds.
        for (int y = 0; y < 1920; y += 97)
        {
            // Column 599 is the last of the 600, so the two drapes are tested as mirror images:
            // the left one is solid at column 0, the right one at column 599.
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
        // The probe points are derived from the rectangle the art code publishes, so they follow
        // the screen if it is moved or resized. The casts cut fractions off, which the insets of
        // 20 and 40 pixels easily absorb.
        var screen = ShellArt.VideoScreen;
        Assert.Equal(0, frame.GetPixel((int)screen.MidX, (int)screen.MidY).A);
        Assert.Equal(0, frame.GetPixel((int)screen.Left + 40, (int)screen.Top + 40).A);
        Assert.Equal(0, frame.GetPixel((int)screen.Right - 20, (int)screen.MidY).A);
        // A point 40 pixels below the screen must hit the solid frame; without this check an
        // entirely empty picture would pass.
        Assert.Equal(255, frame.GetPixel((int)screen.MidX, (int)screen.Bottom + 40).A);
    }

    [Fact]
    public void Progress_fills_are_solid_across_their_middle_so_any_crop_looks_filled()
    {
        foreach (var name in new[] { "splash/bar_fill", "ads/progress_fill" })
        {
            var fill = Book.Get(name);
            int mid = fill.Height / 2;
            // Leaves out half the height at each end, where the rounded caps are. For the 744 by
            // 74 fill that means x from 37 up to 706, in steps of 7.
            for (int x = fill.Height / 2; x < fill.Width - fill.Height / 2; x += 7)
                Assert.Equal(255, fill.GetPixel(x, mid).A);
        }
    }
}
