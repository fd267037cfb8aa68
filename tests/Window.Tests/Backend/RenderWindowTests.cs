/*
 * Exercises the desktop backend in a real window: known shapes go in, and the pixels that come
 * back are checked against colours worked out by hand. InWindow opens a window on the window
 * thread, lets it settle and runs the test body there, because the backend refuses calls from
 * other threads. Frame runs one screen frame and hands back its capture, while render targets are
 * read through ReadTarget, whose rows run from the bottom. Some tests draw a scene twice, with a
 * RaylibRender shortcut off and on, and compare the two pictures. Those switches are static and
 * outlive a window, so they are put back in a finally block.
 */
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Raylib;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>The desktop backend in a real window: pixels read back from the screen and from render targets.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// #FFF4E0 is (255, 244, 224). Background, sprite and bar each have a colour of their own, so
    /// one sampled pixel tells which of them was drawn there.
    /// </summary>
    private static readonly Color Cream = Color.FromHex("#FFF4E0");
    private static readonly Color32 Pink = new(255, 105, 180, 255);
    /// <summary>
    /// Taken from the backend's own default, so the bar checks follow along if that colour changes.
    /// </summary>
    private static readonly Color32 Bar = RaylibBackend.DefaultBarColor.ToColor32();

    /// <summary>
    /// The whole test body runs inside one WindowThread.Run, so assertions and window calls share a
    /// thread. The local functions and lambdas of a test must stay inside it as well.
    /// </summary>
    private static void InWindow(int width, int height, Action<RaylibBackend> test) =>
        WindowThread.Run(() =>
        {
            // The using closes the window on this same thread even when an assertion throws. Only
            // one window may be open at a time, so one left open would make the next test fail on
            // Open.
            using var b = RaylibBackend.Open(new WindowOptions(width, height, "Cotton Candy backend test", Audio: false));
            Settle(b);
            test(b);
        });

    /// <summary>Runs empty frames so that resizes and the first map of the window have been seen.</summary>
    private static void Settle(RaylibBackend b, int frames = 3)
    {
        // A full poll, begin and end each time: the size is read again only as frames go by, so a
        // test that resizes or toggles fullscreen must call this before it looks at WindowSize or
        // the letterbox.
        for (int i = 0; i < frames; i++) { b.Input.Poll(); b.Render.BeginFrame(Cream); b.Render.EndFrame(); }
    }

    /// <summary>One frame as the engine runs it, returning the screen captured just before EndFrame.</summary>
    private static RawImage Frame(RaylibBackend b, Color clear, Action<IRenderBackend> draw)
    {
        b.Input.Poll();
        b.Audio.Update();
        b.Render.BeginFrame(clear);
        draw(b.Render);
        // The capture covers the whole window, bars included. Its coordinates are window pixels,
        // so in a letterboxed window a view position needs the letterbox offset added.
        var shot = b.Render.CaptureScreen();
        b.Render.EndFrame();
        // Checked after EndFrame, so that a failed capture does not leave the frame open.
        Assert.NotNull(shot);
        return shot!;
    }

    /// <summary>
    /// With one colour all over, neither the filtering nor the exact sampling point can change the
    /// result, so such quads can be checked with no tolerance.
    /// </summary>
    private static RawImage Solid(int w, int h, Color32 c)
    {
        var img = new RawImage(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img.SetPixel(x, y, c);
        return img;
    }

    /// <summary>A picture whose every texel differs from its neighbours, so any shift, blur or flip shows.</summary>
    private static RawImage Pattern(int w, int h, Func<int, byte> alphaOfColumn)
    {
        // Red follows the column, green the row and blue both. Texel (1, 0) is (37, 0, 11) and (0,
        // 1) is (0, 53, 11), so a slip of one texel changes a channel by far more than the one
        // step that Differing forgives.
        var img = new RawImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img.SetPixel(x, y, new Color32((byte)(x * 37 % 256), (byte)(y * 53 % 256), (byte)((x + y) * 11 % 256), alphaOfColumn(x)));
        return img;
    }

    /// <summary>Pixels further apart than one step of rounding in any colour (and in alpha, if asked).</summary>
    private static int Differing(RawImage a, RawImage b, bool alpha = false)
    {
        // Counts instead of asserting, so the caller can report how many pixels are off. The loops
        // follow the size of the first picture, so both must have the same size.
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // Bytes widen to int before the subtraction, so a negative difference does not
                // wrap round. 100 against 101 passes, 100 against 102 counts. Alpha is left out
                // unless asked for.
                if (Math.Abs(p.R - q.R) > 1 || Math.Abs(p.G - q.G) > 1 || Math.Abs(p.B - q.B) > 1 || (alpha && Math.Abs(p.A - q.A) > 1)) differing++;
            }
        return differing;
    }

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left, with y pointing down: Rect(10,
    /// 10, 50, 50) gives (10, 10), (60, 10), (60, 60), (10, 60). The order pairs each corner with a
    /// corner of the UV rectangle, so another order mirrors or turns the picture.
    /// </summary>
    private static Vector2[] Rect(float x, float y, float w, float h) => [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];

    /// <summary>
    /// The tolerance holds for each channel alone and includes its end value. Alpha counts too, so
    /// expected screen colours must be given as opaque.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual, int tolerance = 2, string? where = null)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
               && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Call it before the pixel checks, so that a failing test still leaves its picture to look at.
    /// </summary>
    private void Saved(RawImage shot, string name) => output.WriteLine($"screenshot: {WindowSession.SavePng(shot, name)}");

    [WindowFact]
    public void Textured_quads_land_where_the_view_says_with_their_tint_and_blending()
    {
        InWindow(270, 480, b =>
        {
            Assert.Equal(new Vector2(270, 480), b.Render.ViewSize);   // an exact 9:16 window: no bars
            var pink = b.Render.CreateTexture(Solid(4, 4, Pink), smooth: false);
            var white = b.Render.CreateTexture(Solid(2, 2, new Color32(255, 255, 255, 255)));
            var shot = Frame(b, Cream, r =>
            {
                r.DrawQuad(pink, UvRect.Full, Rect(10, 10, 50, 50), Color.White);
                r.DrawQuad(pink, UvRect.Full, Rect(70, 10, 50, 50), new Color(0.5f, 1f, 1f));          // tinted
                // The black must come first: the half-transparent white then covers only its left
                // 50 pixels. That leaves x = 90 pure black and makes x = 30 the mix.
                r.DrawQuad(white, UvRect.Full, Rect(10, 100, 100, 40), Color.Black);                    // opaque black
                r.DrawQuad(white, UvRect.Full, Rect(10, 100, 50, 40), new Color(1, 1, 1, 0.5f));         // 50% white over black
                // A mirrored sprite (corners given right-to-left) must not be culled.
                r.DrawQuad(pink, UvRect.Full, [new(200, 10), new(150, 10), new(150, 60), new(200, 60)], Color.White);
                // Rotated 45° around (200, 200), half-diagonal 40.
                r.DrawQuad(pink, UvRect.Full, [new(200, 160), new(240, 200), new(200, 240), new(160, 200)], Color.White);
            });
            Saved(shot, "quads.png");
            Assert.Equal(270, shot.Width);
            Assert.Equal(480, shot.Height);
            Near(Pink, shot.GetPixel(35, 35), 0, "plain quad");
            Near(Cream.ToColor32(), shot.GetPixel(5, 5), 0, "clear colour outside the quad");
            Near(Cream.ToColor32(), shot.GetPixel(65, 35), 0, "between the quads");
            // Only red is tinted: 255 × 0.5 = 127.5, which may round either way, hence a tolerance
            // of 1. Green and blue are multiplied by 1 and stay at 105 and 180.
            Near(new Color32(128, 105, 180, 255), shot.GetPixel(95, 35), 1, "tinted quad");
            Near(new Color32(0, 0, 0, 255), shot.GetPixel(90, 120), 0, "black quad");
            Near(new Color32(128, 128, 128, 255), shot.GetPixel(30, 120), 2, "50% white over black");
            Near(Pink, shot.GetPixel(175, 35), 0, "mirrored quad");
            Near(Pink, shot.GetPixel(200, 200), 0, "rotated quad centre");
            // The diamond holds points whose x and y distances from (200, 200) add up to at most
            // 40. Here they are 35 + 35 = 70, yet the point lies within the box from 160 to 240.
            Near(Cream.ToColor32(), shot.GetPixel(165, 165), 0, "outside the rotated quad, inside its bounding box");
        });
    }

    [WindowFact]
    public void Uv_rectangles_pick_the_part_of_the_texture_top_left_origin()
    {
        InWindow(270, 480, b =>
        {
            // 2×2 atlas: red, green / blue, yellow (rows from the top).
            var atlas = new RawImage(2, 2);
            atlas.SetPixel(0, 0, new Color32(255, 0, 0, 255)); atlas.SetPixel(1, 0, new Color32(0, 255, 0, 255));
            atlas.SetPixel(0, 1, new Color32(0, 0, 255, 255)); atlas.SetPixel(1, 1, new Color32(255, 255, 0, 255));
            // Nearest sampling is needed: with only two texels a side, smoothing would mix the
            // neighbouring colours into each cell.
            var tex = b.Render.CreateTexture(atlas, smooth: false);
            var shot = Frame(b, Cream, r =>
            {
                // UV rectangles are given as left, top, right, bottom in fractions of the texture.
                // Half of a two-texel side is exactly one texel, so each of the four small quads
                // must come out in a single colour.
                r.DrawQuad(tex, new UvRect(0, 0, 0.5f, 0.5f), Rect(0, 0, 40, 40), Color.White);
                r.DrawQuad(tex, new UvRect(0.5f, 0, 1, 0.5f), Rect(50, 0, 40, 40), Color.White);
                r.DrawQuad(tex, new UvRect(0, 0.5f, 0.5f, 1), Rect(100, 0, 40, 40), Color.White);
                r.DrawQuad(tex, new UvRect(0.5f, 0.5f, 1, 1), Rect(150, 0, 40, 40), Color.White);
                r.DrawQuad(tex, UvRect.Full, Rect(0, 100, 80, 80), Color.White);
            });
            Saved(shot, "uv.png");
            Near(new Color32(255, 0, 0, 255), shot.GetPixel(20, 20), 0, "top-left cell");
            Near(new Color32(0, 255, 0, 255), shot.GetPixel(70, 20), 0, "top-right cell");
            Near(new Color32(0, 0, 255, 255), shot.GetPixel(120, 20), 0, "bottom-left cell");
            Near(new Color32(255, 255, 0, 255), shot.GetPixel(170, 20), 0, "bottom-right cell");
            // The 80-pixel quad gives each texel 40 pixels, so this point falls in the red texel
            // and the next one in the yellow. Opposite corners together catch a flip along either
            // axis.
            Near(new Color32(255, 0, 0, 255), shot.GetPixel(10, 110), 0, "full texture, top-left");
            Near(new Color32(255, 255, 0, 255), shot.GetPixel(70, 170), 0, "full texture, bottom-right");
        });
    }

    [WindowFact]
    public void A_wide_window_letterboxes_the_view_with_bars_left_and_right()
    {
        InWindow(400, 300, b =>
        {
            var lb = b.Letterbox;
            Assert.Equal(300f, b.Render.ViewSize.Y);
            // 300 × 9 / 16 = 168.75: the view keeps its fraction while the letterbox offset below
            // is a whole number. The last argument is the number of decimals compared.
            Assert.Equal(300f * 9 / 16, b.Render.ViewSize.X, 3);
            Assert.Equal(115, lb.X);   // floor((400 - 168.75) / 2)
            Assert.Equal(0, lb.Y);
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var v = b.Render.ViewSize;
            var shot = Frame(b, Cream, r =>
            {
                r.DrawQuad(pink, UvRect.Full, Rect(0, 0, 20, 20), Color.White);
                // Placed from the view's own size, so the quad ends exactly at the bottom right
                // corner whatever the fraction in the width.
                r.DrawQuad(pink, UvRect.Full, Rect(v.X - 20, v.Y - 20, 20, 20), Color.White);
                r.DrawQuad(pink, UvRect.Full, Rect(-60, 100, 80, 20), Color.White);   // spills left: clipped at the view's edge
            });
            Saved(shot, "letterbox-wide.png");
            Near(Bar, shot.GetPixel(5, 150), 0, "left bar");
            Near(Bar, shot.GetPixel(394, 150), 0, "right bar");
            Near(Cream.ToColor32(), shot.GetPixel(200, 150), 0, "view centre");
            // Window (116, 1) less the offset (115, 0) is view (1, 1), just inside the first quad.
            Near(Pink, shot.GetPixel(116, 1), 0, "quad at the view's origin");
            Near(Bar, shot.GetPixel(113, 5), 0, "just left of the view");
            Near(Pink, shot.GetPixel(115 + 160, 290), 0, "quad at the view's bottom right");
            // The view ends at 115 + 168.75 = 283.75, so column 286 is already in the right bar.
            Near(Bar, shot.GetPixel(286, 290), 0, "just right of the view");
            // The quad runs from -60 to 20 in the view, which is 55 to 135 in the window. Column
            // 100 would be pink if drawing were not cut off at 115, and column 120 shows that the
            // rest of the quad survives.
            Near(Bar, shot.GetPixel(100, 110), 0, "the spilling quad is scissored out of the bar");
            Near(Pink, shot.GetPixel(120, 110), 0, "the spilling quad inside the view");
        });
    }

    [WindowFact]
    public void Resizing_to_a_tall_window_moves_the_bars_to_top_and_bottom()
    {
        InWindow(400, 300, b =>
        {
            // The window changes from wider to taller than 9:16, so the bars have to change sides
            // and not just their size.
            b.SetWindowSize(300, 700);
            Settle(b);
            Assert.Equal((300, 700), b.WindowSize);
            // Compared exactly, so the expected height is written as the same float expression,
            // about 533.33, and not as a rounded number.
            Assert.Equal(new Vector2(300, 300f * 16 / 9), b.Render.ViewSize);
            Assert.Equal(0, b.Letterbox.X);
            Assert.Equal(83, b.Letterbox.Y);   // floor((700 - 533.33) / 2)
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var shot = Frame(b, Cream, r => r.DrawQuad(pink, UvRect.Full, Rect(0, 0, 30, 30), Color.White));
            Saved(shot, "letterbox-tall.png");
            Assert.Equal(300, shot.Width);
            Assert.Equal(700, shot.Height);
            Near(Bar, shot.GetPixel(150, 40), 0, "top bar");
            // The view ends at 83 + 533.33 = 616.33, so row 660 lies well inside the lower bar.
            Near(Bar, shot.GetPixel(150, 660), 0, "bottom bar");
            // Row 88 less the offset of 83 is view row 5, inside the 30-pixel quad.
            Near(Pink, shot.GetPixel(5, 88), 0, "quad at the view's origin");
            Near(Bar, shot.GetPixel(5, 80), 0, "just above the view");
            Near(Cream.ToColor32(), shot.GetPixel(150, 400), 0, "view");
        });
    }

    [WindowFact]
    public void Fullscreen_toggle_keeps_the_letterbox_fitted_to_the_window()
    {
        InWindow(270, 480, b =>
        {
            b.ToggleFullscreen();
            Settle(b);
            var (w, h) = b.WindowSize;
            output.WriteLine($"fullscreen window: {w}×{h}, fullscreen={b.IsFullscreen}");
            // The fullscreen size is known only on the virtual display these tests start
            // themselves. On a desktop it depends on the monitor, so there the checks go by
            // whatever size was reported.
            if (WindowSession.OwnXvfb) Assert.Equal((WindowSession.XvfbWidth, WindowSession.XvfbHeight), (w, h));
            // Fit is called again here with the reported size, so this shows that the backend
            // refitted after the toggle. The arithmetic itself is checked with plain numbers in
            // the two letterbox tests.
            Assert.Equal(Letterbox.Fit(w, h), b.Letterbox);
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var shot = Frame(b, Cream, r => r.DrawQuad(pink, UvRect.Full, Rect(0, 0, 10, 10), Color.White));
            Saved(shot, "fullscreen.png");
            Assert.Equal((w, h), (shot.Width, shot.Height));
            Near(Pink, shot.GetPixel(b.Letterbox.X + 5, b.Letterbox.Y + 5), 0, "quad at the view's origin");
            // A screen no wider than 9:16 has no left bar to look at.
            if (b.Letterbox.X > 0) Near(Bar, shot.GetPixel(b.Letterbox.X - 2, h / 2), 0, "bar left of the view");

            // Toggling back must bring the windowed size back, not just leave fullscreen. Settle
            // is needed again before the sizes can be trusted to have caught up.
            b.ToggleFullscreen();
            Settle(b);
            Assert.Equal((270, 480), b.WindowSize);
            Assert.Equal(new Vector2(270, 480), b.Render.ViewSize);
        });
    }

    [WindowFact]
    public void A_translucent_sprite_drawn_into_a_cleared_target_keeps_its_alpha()
    {
        InWindow(270, 480, b =>
        {
            var sprite = b.Render.CreateTexture(Solid(2, 2, new Color32(255, 255, 255, 200)), smooth: false);
            var orange = b.Render.CreateTexture(Solid(2, 2, new Color32(240, 120, 60, 128)), smooth: false);
            var target = b.Render.CreateRenderTarget(64, 64);
            b.Input.Poll();
            b.Render.BeginFrame(Cream);
            // The target pass sits inside an open screen frame. EndTarget hands drawing back to
            // the screen, so the quad drawn after it lands in the view and not in the target.
            b.Render.BeginTarget(target, Color.Clear);
            b.Render.DrawQuad(sprite, UvRect.Full, Rect(0, 0, 32, 32), Color.White);     // top-left quarter
            b.Render.DrawQuad(orange, UvRect.Full, Rect(32, 0, 32, 32), Color.White);    // top-right quarter
            // Drawn twice on purpose: where a translucent sprite overlaps itself, the target's
            // alpha has to build up and not be replaced or multiplied down.
            b.Render.DrawQuad(sprite, UvRect.Full, Rect(0, 32, 32, 32), Color.White);    // bottom-left: twice, 200 over 200
            b.Render.DrawQuad(sprite, UvRect.Full, Rect(0, 32, 32, 32), Color.White);
            b.Render.EndTarget();
            // Draw it on screen too: it must come out upright.
            b.Render.DrawQuad(b.Render.TargetTexture(target), UvRect.Full, Rect(10, 10, 128, 128), Color.White);
            var shot = b.Render.CaptureScreen()!;
            b.Render.EndFrame();

            // Read after the frame has ended: a target keeps its picture until it is drawn again
            // or disposed.
            var back = b.Render.ReadTarget(target);
            Assert.Equal((64, 64), (back.Width, back.Height));
            // Rows from the bottom: y = 63 is the picture's top row.
            Near(new Color32(255, 255, 255, 200), back.GetPixel(8, 63 - 8), 1, "200-alpha sprite (top-left)");
            // Colour weighted by alpha would read about (120, 60, 30), so the read-back has to
            // divide by alpha again. At an alpha near one half that division doubles a rounding
            // error, hence the tolerance of 2.
            Near(new Color32(240, 120, 60, 128), back.GetPixel(48, 63 - 8), 2, "128-alpha colour keeps its colour (un-premultiplied)");
            // Each pass lets 55/255 of what is behind show through. Twice gives 55 × 55 / 255 =
            // 11.9, and adding 127 before the integer division rounds it to 12, so the alpha is
            // 255 - 12 = 243.
            Near(new Color32(255, 255, 255, 255 - (55 * 55 + 127) / 255), back.GetPixel(8, 63 - 48), 1, "200 over 200 = 1-(1-a)² ≈ 243");
            Near(new Color32(0, 0, 0, 0), back.GetPixel(48, 63 - 48), 0, "untouched: still clear");
            SaveTarget(back, "target-alpha.png");

            Saved(shot, "target-on-screen.png");
            // White 200/255 over cream on screen, in the top-left quarter of the drawn target.
            var cream = Cream.ToColor32();
            // The usual "over" sum, rounded to the nearest whole number. For green it is (255 ×
            // 200 + 244 × 55 + 127) / 255 = 253, and the whole colour comes to (255, 253, 248).
            Color32 over = new((byte)((255 * 200 + cream.R * 55 + 127) / 255), (byte)((255 * 200 + cream.G * 55 + 127) / 255), (byte)((255 * 200 + cream.B * 55 + 127) / 255), 255);
            // The 64-pixel target is drawn at twice its size from (10, 10), so screen (20, 20) is
            // target (5, 5), and (100, 100) below is target (45, 45) in the quarter left clear.
            Near(over, shot.GetPixel(20, 20), 2, "target's top-left shows at the top-left");
            Near(cream, shot.GetPixel(100, 100), 0, "target's bottom-right (clear) shows the view behind");
        });
    }

    /// <summary>
    /// Turns the picture over before saving, since a read-back starts with the bottom row. Whole
    /// rows are copied at 4 bytes a pixel: for a height of 64, row 0 goes to row 63.
    /// </summary>
    private void SaveTarget(RawImage rowsFromBottom, string name)
    {
        var upright = new RawImage(rowsFromBottom.Width, rowsFromBottom.Height);
        int stride = rowsFromBottom.Width * 4;
        for (int y = 0; y < rowsFromBottom.Height; y++)
            Array.Copy(rowsFromBottom.Pixels, y * stride, upright.Pixels, (rowsFromBottom.Height - 1 - y) * stride, stride);
        Saved(upright, name);
    }

    [WindowFact]
    public void Render_targets_work_outside_a_frame_and_use_target_pixels()
    {
        InWindow(270, 480, b =>
        {
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var target = b.Render.CreateRenderTarget(100, 50);
            // No BeginFrame has run here: a target can be drawn and read with no screen frame
            // open.
            b.Render.BeginTarget(target, new Color(0, 0, 1, 1));
            // Coordinates are the target's own pixels, 100 by 50, with no view scaling or
            // letterbox offset, and y still points down while drawing.
            b.Render.DrawQuad(pink, UvRect.Full, Rect(90, 40, 10, 10), Color.White);   // bottom-right corner of the target
            b.Render.EndTarget();
            var back = b.Render.ReadTarget(target);
            // Row 5 from the bottom is drawing row 49 - 5 = 44, inside the square's rows 40 to 49.
            // Row 45 below is drawing row 4, well above it.
            Near(Pink, back.GetPixel(95, 5), 0, "bottom-right, bottom row first");
            Near(new Color32(0, 0, 255, 255), back.GetPixel(95, 45), 0, "top-right is the clear colour");
            Near(new Color32(0, 0, 255, 255), back.GetPixel(5, 5), 0, "bottom-left is the clear colour");
            // And the next screen frame is not disturbed by the target.
            var shot = Frame(b, Cream, r => r.DrawQuad(pink, UvRect.Full, Rect(0, 0, 10, 10), Color.White));
            Near(Pink, shot.GetPixel(5, 5), 0, "screen quad after a target");
            Near(Cream.ToColor32(), shot.GetPixel(200, 300), 0, "screen clear after a target");
        });
    }

    [WindowFact]
    public void A_picture_read_back_from_a_gone_target_draws_as_it_was_read_and_an_edited_one_as_edited()
    {
        InWindow(270, 480, b =>
        {
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var translucent = b.Render.CreateTexture(Solid(2, 2, new Color32(240, 120, 60, 128)), smooth: false);
            // Returns the pixels after the target is gone, so a texture made from them has to work
            // without it. The read must come before the Dispose.
            RawImage Photograph()
            {
                // the snapshot's path: a target that lives for one render and one read-back
                var target = b.Render.CreateRenderTarget(100, 50);
                b.Render.BeginTarget(target, Color.Clear);
                b.Render.DrawQuad(pink, UvRect.Full, Rect(90, 40, 10, 10), Color.White);          // bottom right
                b.Render.DrawQuad(translucent, UvRect.Full, Rect(0, 0, 20, 10), Color.White);     // top left
                b.Render.EndTarget();
                var read = b.Render.ReadTarget(target);
                target.Dispose();
                return read;
            }
            // The target has the size of the picture, so each texel lands on one pixel and the
            // redrawn picture can be compared position by position.
            RawImage Redrawn(ITextureHandle texture)
            {
                var again = b.Render.CreateRenderTarget(100, 50);
                b.Render.BeginTarget(again, Color.Clear);
                b.Render.DrawQuad(texture, UvRect.Full, Rect(0, 0, 100, 50), Color.White);
                b.Render.EndTarget();
                return b.Render.ReadTarget(again);
            }

            var shot = Photograph();
            // Copied before the texture is made, so the comparison is with the bytes as they were
            // read, whatever happens to the image afterwards.
            var kept = (byte[])shot.Pixels.Clone();
            var redrawn = Redrawn(b.Render.CreateTexture(shot, smooth: false));
            // a texture made from an image keeps its first row at the top when drawn: the
            // read-back's bottom row first, so the redrawn picture is the read one upside down
            for (int y = 0; y < 50; y += 7)
                for (int x = 0; x < 100; x += 9)
                    Near(Px(kept, x, 49 - y), redrawn.GetPixel(x, y), 1, $"({x}, {y}) unchanged");

            // A second picture, edited between the read and the making of the texture: the texture
            // has to show the image as it is now, not as the target left it.
            var edited = Photograph();
            edited.SetPixel(95, 5, new Color32(0, 200, 0, 255));
            var redrawnEdited = Redrawn(b.Render.CreateTexture(edited, smooth: false));
            // Row 5 of the read picture is drawn as row 5 from the top, and reading that back from
            // the bottom gives 49 - 5 = 44.
            Near(new Color32(0, 200, 0, 255), redrawnEdited.GetPixel(95, 44), 0, "the edited pixel");
            Near(new Color32(240, 120, 60, 128), redrawnEdited.GetPixel(5, 4), 2, "the translucent corner");
        });
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]   // the way taken when the hand-declared blit does not match the loaded raylib
    public void A_picture_drawn_and_read_band_by_band_is_the_picture_drawn_and_read_whole(bool blit)
    {
        // BlitTrusted belongs to this window's renderer, so it goes with the window and needs no
        // putting back, unlike the static switches used in other tests.
        InWindow(270, 480, b =>
        {
            ((RaylibRender)b.Render).BlitTrusted = blit;
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var translucent = b.Render.CreateTexture(Solid(2, 2, new Color32(240, 120, 60, 128)), smooth: false);
            // One function draws both versions, so any difference comes from the banding and not
            // from the scene.
            void Scene(IRenderBackend r)
            {
                // quads across band edges, overlapping, translucent, and one on the last short band
                r.DrawQuad(pink, UvRect.Full, Rect(10, 5, 30, 40), Color.White);
                // Rows 14 to 19 cross the band edge at 16, and the next quad's rows 46 to 49 cross
                // the one at 48. A band that is shifted or blended twice would show at these
                // seams.
                r.DrawQuad(translucent, UvRect.Full, Rect(25, 14, 60, 6), Color.White);
                r.DrawQuad(translucent, UvRect.Full, Rect(0, 46, 100, 4), Color.White);
            }
            var whole = b.Render.CreateRenderTarget(100, 50);
            b.Render.BeginTarget(whole, Color.Clear);
            Scene(b.Render);
            b.Render.EndTarget();
            var expected = b.Render.ReadTarget(whole);

            // the snapshot's order: each step reads the band drawn before, then draws the next;
            // bands of 16 rows leave a last one of 2, and a screen frame runs between the steps
            var banded = b.Render.CreateRenderTarget(100, 50);
            var into = new RawImage(100, 50);
            (int First, int Rows)[] bands = [(0, 16), (16, 16), (32, 16), (48, 2)];
            // One step more than there are bands, because reading trails drawing by one. With four
            // bands, step 0 only draws, steps 1 to 3 read and then draw, and step 4 only reads the
            // last two rows.
            for (int step = 0; step <= bands.Length; step++)
            {
                if (step > 0) b.Render.ReadTargetBand(banded, into, bands[step - 1].First, bands[step - 1].Rows);
                if (step < bands.Length)
                {
                    // The scene is drawn whole for each band, in the coordinates of the full
                    // target. The caller does not shift or split anything; only first row and row
                    // count change.
                    b.Render.BeginTargetBand(banded, Color.Clear, bands[step].First, bands[step].Rows);
                    Scene(b.Render);
                    b.Render.EndTarget();
                }
                Frame(b, Cream, _ => { });
            }
            // Compared byte for byte with no tolerance: the same quads with the same rounding must
            // give the same picture however it was cut up.
            Assert.Equal(expected.Pixels, into.Pixels);

            // a banded picture is as good as a whole read-back when its target goes
            banded.Dispose();
            var again = b.Render.CreateRenderTarget(100, 50);
            b.Render.BeginTarget(again, Color.Clear);
            b.Render.DrawQuad(b.Render.CreateTexture(into, smooth: false), UvRect.Full, Rect(0, 0, 100, 50), Color.White);
            b.Render.EndTarget();
            var redrawn = b.Render.ReadTarget(again);
            for (int y = 0; y < 50; y += 3)
                for (int x = 0; x < 100; x += 7)
                    Near(into.GetPixel(x, 49 - y), redrawn.GetPixel(x, y), 1, $"({x}, {y}) redrawn");

            // Rows 40 to 50 would be needed, but a target of 50 rows ends at row 49. A band that
            // runs past the end is refused, not shortened.
            Assert.Throws<ArgumentOutOfRangeException>(() => b.Render.BeginTargetBand(again, Color.Clear, 40, 11));
        });
    }

    [WindowFact]
    public void Quads_cut_to_their_pictures_visible_part_draw_the_same_pixels()
    {
        InWindow(270, 480, b =>
        {
            // a soft disc off centre in a wide clear margin, small enough for mipmaps, and a large
            // one drawn magnified; rotated, mirrored, at fractional places, with a part of a sheet
            RawImage Disc(int size, int cx, int cy, int r)
            {
                // Alpha rises by 60 for each pixel inside the radius and is clamped to a byte.
                // With radius 12, distance 11 gives 60 and distance 7.75 or less gives 255, so the
                // rim is a soft ramp about four pixels wide.
                var img = new RawImage(size, size);
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                        byte a = (byte)Math.Clamp((r - d) * 60f, 0f, 255f);
                        // Pixels outside the disc are left untouched, which gives the clear margin
                        // that the trimming is meant to cut.
                        if (a > 0) img.SetPixel(x, y, new Color32((byte)(120 + x % 100), 80, (byte)(200 - y % 90), a));
                    }
                return img;
            }
            // The disc covers only about x 28 to 52 and y 10 to 34 of its 64 pixels. The margins
            // differ on each side, so a cut that confuses the sides would move the picture.
            var small = b.Render.CreateTexture(Disc(64, 40, 22, 12));
            var large = b.Render.CreateTexture(Disc(200, 70, 120, 40));
            RawImage Draw(bool trim)
            {
                // Both passes use the same textures, made before the switch is touched, so only
                // the drawing differs. The switch is static, and the finally block restores it
                // even when a draw fails.
                RaylibRender.TrimClearMargins = trim;
                try
                {
                    return Frame(b, Cream, r =>
                    {
                        // Shrinks 64 texels to 21 pixels at a fractional place, so a smaller
                        // mipmap level is sampled. There the cut must leave room for texels that
                        // blend in from the disc's edge.
                        r.DrawQuad(small, UvRect.Full, Rect(10.3f, 20.6f, 21, 21), Color.White);
                        r.DrawQuad(small, UvRect.Full, Rect(40, 20, 64, 64), Color.White);
                        // The top right quarter, x 32 to 64 and y 0 to 32, slices through the
                        // disc. The visible part has to be cut to the requested part as well as to
                        // the disc.
                        r.DrawQuad(small, new UvRect(0.5f, 0f, 1f, 0.5f), Rect(120, 10, 64, 64), Color.White);
                        r.DrawQuad(large, UvRect.Full, Rect(0.5f, 100.25f, 260, 260), Color.White.WithAlpha(0.8f));
                        var c = new Vector2(150, 400);
                        // Turns a corner by 30° about c: 0.866 and 0.5 are its cosine and sine.
                        Vector2 Turn(float x, float y) => c + new Vector2(x * 0.866f - y * 0.5f, x * 0.5f + y * 0.866f);
                        // The corners start at the right and run left, so the cut has to follow
                        // the given corners and cannot assume an upright, unmirrored rectangle.
                        r.DrawQuad(large, UvRect.Full, [Turn(50, -50), Turn(-50, -50), Turn(-50, 50), Turn(50, 50)], Color.White);   // mirrored too
                    });
                }
                finally { RaylibRender.TrimClearMargins = true; }
            }
            var whole = Draw(trim: false);
            var cut = Draw(trim: true);
            Saved(cut, "trimmed-quads.png");
            // Not one pixel may differ by more than a rounding step, so the trimming has to stay
            // invisible.
            Assert.Equal(0, Differing(whole, cut));
        });
    }

    [WindowFact]
    public void A_backdrop_drawn_texel_for_pixel_is_sampled_nearest_and_draws_the_same_pixels()
    {
        InWindow(270, 480, b =>
        {
            // Each third column has alpha 200, so this backdrop is not opaque and still needs
            // blending. That keeps this test to the choice of filter alone.
            var backdrop = b.Render.CreateTexture(Pattern(270, 480, x => (byte)(x % 3 == 0 ? 200 : 255)));
            RawImage Draw(bool nearest)
            {
                // A static switch read while drawing: the same texture serves both passes, and the
                // finally block puts the switch back for later tests.
                RaylibRender.SampleExactQuadsNearest = nearest;
                try
                {
                    return Frame(b, Cream, r =>
                    {
                        // 270 by 480 texels on as many pixels: each pixel centre falls on a texel
                        // centre, where smooth and nearest sampling give the same colour.
                        r.DrawQuad(backdrop, UvRect.Full, Rect(0, 0, 270, 480), Color.White);
                        // the same picture, a texel-exact part of it, then at a fractional place: each sampled as it must be
                        r.DrawQuad(backdrop, new UvRect(0.5f, 0.5f, 1f, 1f), Rect(0, 0, 135, 240), Color.White);
                        // 270 texels on 200 pixels from a fractional place: here nearest sampling
                        // would give other colours, and the pattern would make that show, so this
                        // quad must stay smooth.
                        r.DrawQuad(backdrop, UvRect.Full, Rect(20.5f, 30.25f, 200, 300), Color.White.WithAlpha(0.7f));
                    });
                }
                finally { RaylibRender.SampleExactQuadsNearest = true; }
            }
            var bilinear = Draw(nearest: false);
            var nearest = Draw(nearest: true);
            Saved(nearest, "texel-exact-backdrop.png");
            Assert.Equal(0, Differing(bilinear, nearest));
        });
    }

    [WindowFact]
    public void Opaque_backdrops_unblended_and_flat_fills_sampled_nearest_draw_the_same_pixels_on_screen_and_in_a_target()
    {
        InWindow(270, 480, b =>
        {
            // Opaque in each texel, so drawing it untinted without blending gives the same colours
            // as blending it. The test above uses a partly translucent one.
            var backdrop = b.Render.CreateTexture(Pattern(270, 480, _ => 255));
            // One flat colour, made with the default smoothing, so it can be stretched with either
            // kind of sampling without a visible change.
            var dim = b.Render.CreateTexture(Solid(4, 4, new Color32(255, 255, 255, 255)));
            var disc = new RawImage(64, 64);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    byte a = (byte)Math.Clamp((24 - MathF.Sqrt((x - 32) * (x - 32) + (y - 30) * (y - 30))) * 60f, 0f, 255f);
                    if (a > 0) disc.SetPixel(x, y, new Color32((byte)(120 + x), 80, (byte)(200 - y), a));
                }
            var sprite = b.Render.CreateTexture(disc);
            var target = b.Render.CreateRenderTarget(135, 240);
            // The size is passed in so that the same scene fills both the view and the smaller
            // target. On screen the backdrop is texel-exact, in the target it is halved.
            void Scene(IRenderBackend r, float w, float h)
            {
                r.DrawQuad(backdrop, UvRect.Full, Rect(0, 0, w, h), Color.White);                       // unblended
                r.DrawQuad(sprite, UvRect.Full, Rect(10, 20, 64, 64), Color.White);
                r.DrawQuad(backdrop, UvRect.Full, Rect(20.5f, 30.25f, w / 2, h / 2), Color.White);      // scaled, unblended
                // The texture is opaque but the tint is not, so it must still be blended. Looking
                // at the texture alone would lose what lies behind.
                r.DrawQuad(backdrop, UvRect.Full, Rect(40, 60, w / 3, h / 3), Color.White.WithAlpha(0.6f));   // tinted: blended
                // Nearest sampling is harmless here because the texels are alike, but the tint's
                // alpha of 0.55 means the fill itself still has to blend.
                r.DrawQuad(dim, UvRect.Full, Rect(0, 0, w, h), new Color(0.2f, 0.1f, 0.25f, 0.55f));     // a dimmer, stretched
                r.DrawQuad(sprite, UvRect.Full, Rect(30.5f, 200.5f, 90, 90), Color.White);
            }
            (RawImage Screen, RawImage Target) Draw(bool skip)
            {
                // Set before both the target pass and the screen frame, so one call to Draw gives
                // a pair of pictures made under the same setting.
                RaylibRender.SkipNeedlessBlendingAndFiltering = skip;
                try
                {
                    b.Render.BeginTarget(target, Color.Clear);
                    Scene(b.Render, 135, 240);
                    b.Render.EndTarget();
                    var read = b.Render.ReadTarget(target);
                    return (Frame(b, Cream, r => Scene(r, 270, 480)), read);
                }
                finally { RaylibRender.SkipNeedlessBlendingAndFiltering = true; }
            }
            var plain = Draw(skip: false);
            var lean = Draw(skip: true);
            Saved(lean.Screen, "unblended-backdrops.png");
            foreach (var (p, q, where) in new[] { (plain.Screen, lean.Screen, "screen"), (plain.Target, lean.Target, "target") })
            {
                // Alpha is compared here as well: writing without blending could leave the right
                // colour but another alpha, which would matter once the target is drawn elsewhere.
                int differing = Differing(p, q, alpha: true);
                Assert.True(differing == 0, $"{differing} pixels differ on the {where}");
            }
        });
    }

    /// <summary>
    /// Reads a pixel straight from a copied byte array, four bytes each in the order red, green,
    /// blue, alpha. With the default width of 100, which suits the 100 by 50 targets, (95, 5)
    /// starts at byte (5 × 100 + 95) × 4 = 2380.
    /// </summary>
    private static Color32 Px(byte[] rgba, int x, int y, int width = 100)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [WindowFact]
    public void Updating_a_texture_changes_what_is_drawn_even_at_a_new_size()
    {
        InWindow(270, 480, b =>
        {
            var tex = b.Render.CreateTexture(Solid(2, 2, Pink));
            b.Render.UpdateTexture(tex, Solid(2, 2, new Color32(0, 200, 0, 255)));
            var shot = Frame(b, Cream, r => r.DrawQuad(tex, UvRect.Full, Rect(0, 0, 40, 40), Color.White));
            Near(new Color32(0, 200, 0, 255), shot.GetPixel(20, 20), 0, "same size update");
            // 2 by 2 becomes 8 by 4 on the same handle. Callers keep the handle they hold, so its
            // Width and Height have to follow the new picture.
            b.Render.UpdateTexture(tex, Solid(8, 4, new Color32(0, 0, 200, 255)));
            Assert.Equal((8, 4), (tex.Width, tex.Height));
            shot = Frame(b, Cream, r => r.DrawQuad(tex, UvRect.Full, Rect(0, 0, 40, 40), Color.White));
            Near(new Color32(0, 0, 200, 255), shot.GetPixel(20, 20), 0, "resized update");
            tex.Dispose();
            tex.Dispose();   // twice is harmless
        });
    }

    [WindowFact]
    public void Smooth_textures_have_no_dark_fringe_at_transparent_edges()
    {
        InWindow(270, 480, b =>
        {
            // Opaque white in the middle, fully transparent *black* around it (as unpremultiplied
            // drawings store it). Magnified with bilinear filtering, straight alpha would give grey edges.
            var img = new RawImage(4, 4);
            // Only the middle two by two texels are filled; the ring around them keeps the values
            // of a new image.
            for (int y = 1; y < 3; y++) for (int x = 1; x < 3; x++) img.SetPixel(x, y, new Color32(255, 255, 255, 255));
            var tex = b.Render.CreateTexture(img, smooth: true);
            // White on white: the right answer is white throughout, so any darker pixel is a
            // fringe. Straight alpha halfway along the ramp would give half-grey at half strength,
            // 128 × 0.5 + 255 × 0.5 ≈ 191.
            var shot = Frame(b, Color.White, r => r.DrawQuad(tex, UvRect.Full, Rect(0, 0, 160, 160), Color.White));
            Saved(shot, "smooth-edges.png");
            // Row 80 runs through the middle of the picture. Each texel is 40 pixels wide, so the
            // ramps between clear and white lie at about x 20 to 60 and 100 to 140, and steps of 4
            // sample them many times.
            for (int x = 0; x < 160; x += 4)
                Near(new Color32(255, 255, 255, 255), shot.GetPixel(x, 80), 1, $"edge ramp at x={x}");
        });
    }

    /// <summary>
    /// The colour comes only from maskTex and the first texture gives just its alpha, so a quad in
    /// the second texture's colour proves that maskTex was bound. Multiplying by base.a gives
    /// colour already weighted by alpha.
    /// </summary>
    private const string SecondTextureShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTex;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec4 second = texture(maskTex, fragTexCoord);
            finalColor = vec4(second.rgb, 1.0) * base.a;
        }
        """;

    [WindowFact]
    public void Shaders_bind_the_second_texture_and_a_broken_one_gives_null()
    {
        InWindow(270, 480, b =>
        {
            // Source that does not compile gives null and no exception, so callers must check the
            // result before they use the shader.
            Assert.Null(b.Render.CreateShader("#version 330\nout vec4 finalColor; void main() { this is not glsl }", "maskTex"));
            // The second argument names the sampler that receives the second texture, so it must
            // match the uniform in the source.
            var shader = b.Render.CreateShader(SecondTextureShader, "maskTex");
            Assert.NotNull(shader);
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var blue = b.Render.CreateTexture(Solid(2, 2, new Color32(0, 0, 255, 255)), smooth: false);
            var green = b.Render.CreateTexture(Solid(2, 2, new Color32(0, 255, 0, 255)), smooth: false);
            var shot = Frame(b, Cream, r =>
            {
                r.DrawQuad(pink, UvRect.Full, Rect(0, 0, 40, 40), Color.White);
                // This quad and the next share a shader and a first texture and differ only in the
                // second one. If they were joined in one draw, both would show the same colour.
                r.DrawQuad(pink, UvRect.Full, Rect(50, 0, 40, 40), Color.White, shader, blue);
                r.DrawQuad(pink, UvRect.Full, Rect(100, 0, 40, 40), Color.White, shader, green);   // same shader, other texture
                // Passes no shader, so the one used just before must not stay active for later
                // quads.
                r.DrawQuad(pink, UvRect.Full, Rect(150, 0, 40, 40), Color.White);                  // back to the default shader
            });
            Saved(shot, "shader.png");
            Near(Pink, shot.GetPixel(20, 20), 0, "plain");
            Near(new Color32(0, 0, 255, 255), shot.GetPixel(70, 20), 0, "shader with the blue second texture");
            Near(new Color32(0, 255, 0, 255), shot.GetPixel(120, 20), 0, "shader with the green second texture");
            Near(Pink, shot.GetPixel(170, 20), 0, "plain after the shader");
            shader!.Dispose();
        });
    }

    [WindowFact]
    public void Many_quads_of_one_texture_draw_in_one_frame()
    {
        InWindow(270, 480, b =>
        {
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var blue = b.Render.CreateTexture(Solid(2, 2, new Color32(0, 0, 255, 255)), smooth: false);
            // More quads than one batch holds (8192 by default) and many texture switches (> 256 draw calls).
            var shot = Frame(b, Cream, r =>
            {
                // 27 columns by 48 rows of 10-pixel cells fill the 270 by 480 view, and the index
                // wraps to the top after 1296 quads. Each square is 9 pixels wide, which leaves a
                // cream line to check between cells.
                for (int i = 0; i < 10000; i++) r.DrawQuad(pink, UvRect.Full, Rect(i % 27 * 10, i / 27 % 48 * 10, 9, 9), Color.White);
                // Changing the texture with each quad keeps them from being joined, so 600 quads
                // need about 600 draws.
                for (int i = 0; i < 600; i++) r.DrawQuad(i % 2 == 0 ? pink : blue, UvRect.Full, Rect(i % 27 * 10, 400, 9, 9), Color.White);
            });
            Saved(shot, "many-quads.png");
            Near(Pink, shot.GetPixel(4, 4), 0, "first cell");
            Near(Pink, shot.GetPixel(264, 364), 0, "a late cell");
            Near(Cream.ToColor32(), shot.GetPixel(9, 9), 0, "gap between cells");
            // This is column 1, drawn for i = 1, 28, 55 and so on up to 595. The last of these is
            // odd and covers the earlier ones, so the cell ends up blue.
            Near(new Color32(0, 0, 255, 255), shot.GetPixel(14, 404), 0, "alternating texture cell");
        });
    }

    /// <summary>White-box: runs the frame on a render batch of our own, to count rlgl's draw calls.</summary>
    [WindowFact]
    public unsafe void Consecutive_quads_of_one_texture_share_one_draw_call()
    {
        InWindow(270, 480, b =>
        {
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var blue = b.Render.CreateTexture(Solid(2, 2, new Color32(0, 0, 255, 255)), smooth: false);
            var shader = b.Render.CreateShader(SecondTextureShader, "maskTex")!;
            // Native memory, because rlgl keeps the pointer while the batch is active and the
            // address must not move. The counters can then be read through the same pointer after
            // each quad.
            var batch = (Raylib_cs.RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(Raylib_cs.RenderBatch));
            *batch = Raylib_cs.Rlgl.LoadRenderBatch(1, Raylib_cs.Rlgl.DEFAULT_BATCH_BUFFER_ELEMENTS);
            try
            {
                // Made active before BeginFrame, so the quads of the frame are collected here and
                // not in the default batch.
                Raylib_cs.Rlgl.SetRenderBatchActive(batch);
                b.Input.Poll();
                b.Render.BeginFrame(Cream);
                for (int i = 0; i < 500; i++) b.Render.DrawQuad(pink, UvRect.Full, Rect(i % 20 * 10, i / 20 * 10, 8, 8), Color.White);
                // Read while the frame is still open: drawing the batch out empties its counters,
                // so these checks must come before EndFrame. 500 quads of 4 corners give the 2000
                // vertices below.
                Assert.Equal(1, batch->DrawCounter);
                Assert.Equal(2000, batch->Draws[0].VertexCount);
                Assert.Equal(((RaylibRender.TextureHandle)pink).Texture.Id, batch->Draws[0].TextureId);
                b.Render.DrawQuad(blue, UvRect.Full, Rect(0, 300, 8, 8), Color.White);
                b.Render.DrawQuad(blue, UvRect.Full, Rect(10, 300, 8, 8), new Color(1, 1, 1, 0.5f));   // tint changes nothing
                // The change of texture opens a second draw call, and both blue quads share it
                // with 2 × 4 = 8 vertices. The tint travels with the vertices and so does not
                // split it.
                Assert.Equal(2, batch->DrawCounter);
                Assert.Equal(8, batch->Draws[1].VertexCount);
                // Back to the first texture, but it cannot join the first draw call: that would
                // move it beneath the blue quads, so a third one opens.
                b.Render.DrawQuad(pink, UvRect.Full, Rect(20, 300, 8, 8), Color.White);
                Assert.Equal(3, batch->DrawCounter);
                // A shader starts a new batch (rlgl flushes on a shader change); its quads then batch too.
                for (int i = 0; i < 3; i++) b.Render.DrawQuad(pink, UvRect.Full, Rect(i * 10, 320, 8, 8), Color.White, shader, blue);
                // The count starts again at 1 because the earlier three calls were drawn out. The
                // three shader quads share one call of 3 × 4 = 12 vertices.
                Assert.Equal(1, batch->DrawCounter);
                Assert.Equal(12, batch->Draws[0].VertexCount);
                b.Render.EndFrame();
            }
            finally
            {
                // The order matters: null puts the default batch back first, then the GPU buffers
                // are released, and the struct is freed last. Freeing it earlier would leave rlgl
                // holding a dead pointer.
                Raylib_cs.Rlgl.SetRenderBatchActive(null);
                Raylib_cs.Rlgl.UnloadRenderBatch(*batch);
                System.Runtime.InteropServices.NativeMemory.Free(batch);
            }
        });
    }

    [WindowFact]
    public void Pointer_position_is_in_view_pixels()
    {
        InWindow(400, 300, b =>
        {
            // The mouse is placed in window pixels, and 215 - 115 = 100 is what the view should
            // report. In this wide window the vertical offset is 0, so y stays as it is.
            Raylib_cs.Raylib.SetMousePosition(215, 100);
            // The pointer position is taken when polling, so the poll must come after the mouse is
            // moved.
            b.Input.Poll();
            Assert.Equal(new Vector2(100, 100), b.Input.PointerPosition);   // the view starts at x = 115
            Assert.False(b.Input.PointerHeld);
            Assert.False(b.Input.KeyPressed(27));
        });
    }

    [WindowFact]
    public void A_frame_drawn_in_parts_changes_only_those_parts_of_the_kept_picture()
    {
        InWindow(270, 480, b =>
        {
            var render = (RaylibRender)b.Render;
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var view = b.Render.ViewSize;
            var all = new ViewRegion(0, 0, (int)view.X, (int)view.Y);
            // Hides the class's Frame inside this test. If the kept picture was lost, the
            // requested part is not enough and the whole view is drawn instead. The result tells
            // the caller which of the two happened.
            bool Frame(ViewRegion part, params float[] squaresAt)
            {
                b.Input.Poll();
                Assert.True(b.Render.TryBeginFrameInParts(Cream, out bool lost));
                b.Render.BeginPart(lost ? all : part);
                foreach (float x in squaresAt) b.Render.DrawQuad(pink, UvRect.Full, Rect(x, 10, 20, 20), Color.White);
                b.Render.EndFrame();
                return lost;
            }
            var cream = Cream.ToColor32();
            Assert.True(Frame(all, 10));   // a picture not kept yet: the whole view
            // Both squares are drawn, but only the one at x = 60 lies in the part. The one at x =
            // 10 must survive from the frame before.
            Assert.False(Frame(new ViewRegion(60, 10, 20, 20), 10, 60));
            var kept = render.ReadKeptPicture()!;
            Near(Pink, kept.GetPixel(20, 20), where: "outside the part, as it was");
            Near(Pink, kept.GetPixel(70, 20), where: "drawn in the part");
            Near(cream, kept.GetPixel(45, 20), where: "between");
            // Row 460 is the mirror image of row 19, which is inside the first square, so a
            // picture kept upside down would show pink here.
            Near(cream, kept.GetPixel(20, (int)view.Y - 20), where: "the bottom: rows are not flipped");

            // a part cleared and drawn again: what is drawn outside it does not show
            Frame(new ViewRegion(0, 0, 50, 40), 110);
            // The part spans x 0 to 50 and y 0 to 40, so clearing it wipes the square at 10 and
            // spares the one at 60. The new square at 110 lies outside and must leave no trace.
            kept = render.ReadKeptPicture()!;
            Near(cream, kept.GetPixel(20, 20), where: "cleared in the part");
            Near(Pink, kept.GetPixel(70, 20), where: "kept outside the part");
            Near(cream, kept.GetPixel(120, 20), where: "clipped to the part");

            // a frame begun in parts with no part at all shows the kept picture again, as it is
            render.KeepCopiedScreen = true;
            try
            {
                b.Input.Poll();
                Assert.True(b.Render.TryBeginFrameInParts(Cream, out bool lost));
                Assert.False(lost);
                b.Render.EndFrame();
                // The kept picture holds only the view, while the copied screen has the bars too,
                // so the view's offset is added to each position.
                var (vx, vy, _, _) = render.Layout.PixelRect;
                var shown = render.CopiedScreen!;
                Near(cream, shown.GetPixel(vx + 20, vy + 20), where: "the screen, cleared part");
                Near(Pink, shown.GetPixel(vx + 70, vy + 20), where: "the screen, kept square");
                Near(cream, shown.GetPixel(vx + 120, vy + 20), where: "the screen, clipped square");
            }
            finally { render.KeepCopiedScreen = false; }

            // a whole frame drawn straight leaves the kept picture behind: the next frame in parts draws all of it
            b.Render.BeginFrame(Cream);
            b.Render.EndFrame();
            Assert.True(Frame(new ViewRegion(0, 0, 10, 10)));
        });
    }

    [WindowFact]
    public void The_kept_picture_reaches_the_view_inside_its_bars_the_same_by_copy_or_by_quad()
    {
        InWindow(400, 300, b =>
        {
            var render = (RaylibRender)b.Render;
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            var (vx, vy, vw, vh) = render.Layout.PixelRect;
            // Makes sure there is a bar to look at, since the check at vx / 2 further down would
            // otherwise land in the view.
            Assert.True(vx > 50);   // a wide window: bars left and right
            RawImage Shown(bool blit)
            {
                // Two switches are set, one static and one on this renderer, and the finally block
                // puts both back. The static one would otherwise carry over into later tests.
                RaylibRender.CopyCanvasByBlit = blit;
                render.KeepCopiedScreen = true;
                try
                {
                    b.Input.Poll();
                    Assert.True(b.Render.TryBeginFrameInParts(Cream, out _));
                    // The part covers the whole view, so each picture is complete and owes nothing
                    // to the run before it.
                    b.Render.BeginPart(new ViewRegion(0, 0, vw, vh));
                    b.Render.DrawQuad(pink, UvRect.Full, Rect(10, 10, 20, 20), Color.White);
                    b.Render.EndFrame();
                    return render.CopiedScreen!;
                }
                finally
                {
                    RaylibRender.CopyCanvasByBlit = true;
                    render.KeepCopiedScreen = false;
                }
            }
            var byQuad = Shown(blit: false);
            var byCopy = Shown(blit: true);
            Near(Pink, byCopy.GetPixel(vx + 20, vy + 20), where: "the square, top left of the view");
            Near(Cream.ToColor32(), byCopy.GetPixel(vx + 20, vy + vh - 10), where: "the bottom of the view: not flipped");
            Near(RaylibBackend.DefaultBarColor.ToColor32(), byCopy.GetPixel(vx / 2, vh / 2), where: "the bar");
            // Each third pixel in both directions, bars included, is enough to catch a shift, a
            // flip or a wrong edge without reading all of them.
            for (int y = 0; y < byQuad.Height; y += 3)
                for (int x = 0; x < byQuad.Width; x += 3)
                    Near(byQuad.GetPixel(x, y), byCopy.GetPixel(x, y), 1, $"({x}, {y})");
        });
    }

    [WindowFact]
    public void Copies_and_draws_warmed_up_between_frames_leave_the_next_frames_as_they_would_be()
    {
        InWindow(400, 300, b =>
        {
            var render = (RaylibRender)b.Render;
            var pink = b.Render.CreateTexture(Solid(2, 2, Pink), smooth: false);
            // Draws a plain whole frame with fixed content, so the two calls can differ only
            // through what the warm-up between them left behind.
            RawImage? Whole()
            {
                b.Input.Poll();
                b.Render.BeginFrame(Cream);
                b.Render.DrawQuad(pink, UvRect.Full, Rect(10, 10, 20, 20), Color.White);
                var shot = b.Render.CaptureScreen();
                b.Render.EndFrame();
                return shot;
            }
            var before = Whole()!;
            // Called with no frame open. It may draw and copy, but bound textures, targets or
            // blending left changed would show in the next frame.
            b.WarmUpCopies();
            b.WarmUpCopies();   // once per window: the second does nothing
            var after = Whole()!;
            for (int y = 0; y < before.Height; y += 3)
                for (int x = 0; x < before.Width; x += 3)
                    Near(before.GetPixel(x, y), after.GetPixel(x, y), 0, $"({x}, {y})");

            // a frame in parts copies its picture to the screen as before
            var (vx, vy, vw, vh) = render.Layout.PixelRect;
            render.KeepCopiedScreen = true;
            try
            {
                // Whether the kept picture was lost does not matter here, since the part below
                // covers the whole view in either case.
                b.Input.Poll();
                Assert.True(b.Render.TryBeginFrameInParts(Cream, out _));
                b.Render.BeginPart(new ViewRegion(0, 0, vw, vh));
                b.Render.DrawQuad(pink, UvRect.Full, Rect(10, 10, 20, 20), Color.White);
                b.Render.EndFrame();
                Near(Pink, render.CopiedScreen!.GetPixel(vx + 20, vy + 20), where: "the square, drawn in parts");
                // View position (60, 60) lies clear of the square, which covers 10 to 30 both
                // ways.
                Near(Cream.ToColor32(), render.CopiedScreen!.GetPixel(vx + 60, vy + 60), where: "the view around it");
            }
            finally { render.KeepCopiedScreen = false; }
        });
    }

    [WindowFact]
    public void The_app_services_answer_and_the_window_closes_on_quit()
    {
        InWindow(270, 480, b =>
        {
            Assert.False(b.App.CloseRequested);
            double t0 = b.App.TimeNow;
            // The frame time needs finished frames to measure, and the clock needs time to pass,
            // so both are checked only after these.
            Settle(b, 3);   // three frames at 60 fps
            Assert.True(b.App.TimeNow > t0);
            Assert.True(b.FrameTime > 0);
            Assert.False(b.Audio.IsReady);   // opened with Audio: false
            // Without an audio device a request for a voice gives null and does not throw, so
            // callers have to allow for null. Update in the next line must be callable all the
            // same.
            Assert.Null(b.Audio.CreateVoice(new AudioClip("beep", new short[100], 44100), loop: false));
            b.Audio.Update();
            // Checks only that the call is accepted, as its effect cannot be seen from here.
            b.App.KeepScreenAwake(true);
            b.App.Quit();
            // Quit only raises the request, and it shows at once with no frame between. The window
            // itself stays open until InWindow disposes it.
            Assert.True(b.App.CloseRequested);
        });
    }

    [WindowFact]
    public void Only_one_window_at_a_time_and_a_new_one_after_dispose()
    {
        // Goes to the window thread directly and not through InWindow, because this test opens and
        // closes the windows itself.
        WindowThread.Run(() =>
        {
            var first = RaylibBackend.Open(new WindowOptions(90, 160, Audio: false));
            // Refused with an exception while the first window is open; the first one stays
            // usable, as the texture made next shows.
            Assert.Throws<InvalidOperationException>(() => RaylibBackend.Open(new WindowOptions(90, 160, Audio: false)));
            var tex = first.Render.CreateTexture(Solid(2, 2, Pink));
            first.Dispose();
            tex.Dispose();      // after the window: a no-op, not a crash
            first.Dispose();    // twice: harmless
            // Opening again proves that Dispose gave up the single place, and that the second
            // Dispose did not upset it.
            using var second = RaylibBackend.Open(new WindowOptions(90, 160, Audio: false));
            Settle(second, 1);
        });
    }

    [WindowFact]
    public void Calls_from_another_thread_are_refused()
    {
        RaylibBackend? b = null;
        // Opened on the window thread but kept in a variable of the test's own thread, so the next
        // call comes from the wrong one. Closing has to go back through WindowThread for the same
        // reason.
        WindowThread.Run(() => b = RaylibBackend.Open(new WindowOptions(90, 160, Audio: false)));
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => b!.Render.BeginFrame(Cream));
            // The message has to mention the thread, so that this refusal can be told from other
            // invalid operations, such as opening a second window.
            Assert.Contains("thread", e.Message);
        }
        finally { WindowThread.Run(() => b!.Dispose()); }
    }
}
