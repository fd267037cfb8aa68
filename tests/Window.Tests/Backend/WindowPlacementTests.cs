/*
 * Checks WindowPlacement.Place, which turns a wanted size, an optional position and a list of
 * monitors into a window rectangle, a monitor index and a note about any adjustment. The table
 * gives exact results for each request, and the theory adds rules that hold for every row. Two
 * facts cover the cases without a usable monitor and without a remembered position.
 */
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>Where a restored window opens, for screens that changed since it was left.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    private static readonly ScreenRect Primary = new(0, 0, 1920, 1080);
    /// <summary>
    /// Covers x from -1280 to 0 and y from 200 to 1224, so valid positions here can be negative.
    /// </summary>
    private static readonly ScreenRect LeftOfPrimary = new(-1280, 200, 1280, 1024);

    /// <summary>
    /// In the straddling row the window has 400 of its 540 columns on the left screen, so that one
    /// wins. Its height becomes 942, 92 percent of 1024 rounded down, and the width follows at 9:16
    /// as 529. The right edge then lands on 0 and the bottom on 1224, the screen's own edges.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?, ScreenRect[], ScreenRect, int> Cases => new()
    {
        // what, asked w, h, x, y, monitors, expected window, expected monitor
        { "a window well inside its screen is kept exactly", 540, 960, 700, 60, [Primary], new(700, 60, 540, 960), 0 },
        { "on a second screen at negative coordinates, kept", 450, 800, -900, 250, [Primary, LeftOfPrimary], new(-900, 250, 450, 800), 1 },
        { "its screen unplugged: moved onto the primary, inside it", 540, 960, -900, 250, [Primary], new(0, 120, 540, 960), 0 },
        { "far off every screen: inside the preferred one", 500, 600, 30000, -30000, [Primary], new(1420, 32, 500, 600), 0 },
        { "a corrupt place at the ends of the number range", 540, 960, int.MaxValue - 100, int.MinValue, [Primary], new(1380, 32, 540, 960), 0 },
        { "half off the right edge: moved in on the screen it mostly covers", 540, 960, 1600, 100, [Primary, new(1920, 0, 1024, 768)], new(1380, 100, 540, 960), 0 },
        { "straddling two screens: goes to the one with the larger share", 540, 960, -400, 300, [Primary, LeftOfPrimary], new(-529, 282, 529, 942), 1 },
        { "too tall for a laptop: shrunk keeping 9:16 and centred", 1080, 1920, null, null, [Laptop], new(484, 32, 397, 706), 0 },
        { "title bar above the top edge: room kept to grab it", 540, 700, 100, -5, [Primary], new(100, 32, 540, 700), 0 },
        { "smaller than the game can show: raised to the minimum", 10, 10, 50, 50, [Primary], new(50, 50, 90, 160), 0 },
        { "a monitor reporting no size is never chosen", 540, 960, 10, 40, [new(0, 0, 0, 0), Primary], new(10, 40, 540, 960), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_is_fitted_onto_a_screen(string what, int w, int h, int? x, int? y, ScreenRect[] monitors, ScreenRect expected, int monitor)
    {
        (int, int)? position = x is int px && y is int py ? (px, py) : null;
        var placed = WindowPlacement.Place(w, h, position, monitors);
        Assert.NotNull(placed);
        Assert.True(expected == placed.Value.Window, $"{what}: got {placed.Value.Window}");
        Assert.Equal(monitor, placed.Value.Monitor);
        var m = monitors[monitor];
        var r = placed.Value.Window;
        Assert.True(r.X >= m.X && r.Y >= m.Y && r.Right <= m.Right && r.Bottom <= m.Bottom, $"{what}: {r} is not inside {m}");
        // Centring a window that had no position is not a move: the laptop row expects a note only
        // because its size changed.
        bool moved = position is not null && position != (r.X, r.Y), resized = (w, h) != (r.Width, r.Height);
        // "is not null" binds tighter than "==", so this compares two truths: something changed,
        // and a note exists.
        Assert.True((moved || resized) == placed.Value.Adjusted is not null, $"{what}: note '{placed.Value.Adjusted}'");
    }

    [Fact]
    public void Without_a_usable_monitor_nothing_is_placed()
    {
        Assert.Null(WindowPlacement.Place(540, 960, (0, 0), []));
        // One side of zero is enough to rule a monitor out.
        Assert.Null(WindowPlacement.Place(540, 960, null, [new(0, 0, 0, 768)]));
    }

    [Fact]
    public void A_window_that_fits_is_centred_on_the_preferred_monitor_when_it_has_no_place()
    {
        var placed = WindowPlacement.Place(540, 960, null, [LeftOfPrimary, Primary], preferred: 1)!.Value;
        // Centred on 1920 × 1080: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60.
        Assert.Equal(new ScreenRect(690, 60, 540, 960), placed.Window);
        Assert.Null(placed.Adjusted);
    }
}
