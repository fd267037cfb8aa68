/*
 * Paints the workshop's scenery and overlays with Skia, each method drawing onto a canvas the
 * caller supplies. Much of the layout is written in the units of a design size and multiplied by a
 * scale worked out from the width or height passed in. DrawBackground calls Window for a complete
 * still window, while DrawWindowLayer calls it for the sky or the frame alone, so both share one
 * geometry. Nothing is remembered between calls. The order of painting matters throughout, because
 * later shapes hide the ends and seams of earlier ones. ShelfArea and WindowArea repeat extents of
 * the drawing by hand and must be changed along with it.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>The workshop's furniture: the kitchen wall, shelves, lock badge, darkening, glow and the hint hand.</summary>
internal static class SceneArt
{
    /// <summary>The wall shelf and its jars in the 1080 × 1920 background (pixels from the top left).</summary>
    internal static readonly (float Left, float Top, float Right, float Bottom) ShelfArea = (90, 424, 510, 636);

    /// <summary>A calm candy kitchen: striped wallpaper, a window with a cloud, a shelf of jars and a tiled counter.</summary>
    public static void DrawBackground(SKCanvas c, int width, int height)
    {
        // Horizontal and vertical scales are kept apart, so a 540 × 960 surface gives 0.5 for
        // both, while another aspect ratio stretches positions. Stroke widths and corner radii use
        // u alone, which keeps them even.
        float u = width / 1080f, v = height / 1920f;
        using (var p = new SKPaint())
        {
            // With null positions the two colours sit at the ends of the gradient, which here runs
            // the full height of the surface.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                new[] { Hex("#FFF3F7"), Hex("#FFEAF2") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, width, height, p);
        }
        // At 1080 wide the stripes start at x = 30, 150 and so on up to 990, nine in all. They
        // stop at 1280, where the wainscot takes over.
        using (var stripe = FillPaint(Hex("#FFE2EE").WithAlpha(150)))
            for (float x = 30 * u; x < width; x += 120 * u)
                c.DrawRect(x, 0, 50 * u, 1280 * v, stripe);

        // A garland of soft flags along the top.
        using (var cord = StrokePaint(Hex("#EBC3D6"), 5 * u))
        using (var garland = Build(b =>
        {
            // The cord starts and ends 10 pixels outside the surface, so its line ends are out of
            // sight. A quadratic curve reaches half way to its control point, so the middle hangs
            // at 170, not 220.
            b.MoveTo(-10, 120 * v);
            b.QuadTo(width / 2f, 220 * v, width + 10, 120 * v);
        }))
            c.DrawPath(garland, cord);
        var flagColors = new[] { "#FFD3E6", "#D9F5EA", "#FFF0BF", "#DDEBFF", "#EADDFF" };
        for (int i = 0; i < 9; i++)
        {
            // The half step centres each flag in one ninth of the width: at 1080 the first is at x
            // = 60, the last at 1020, 120 apart.
            float t = (i + 0.5f) / 9f, x = t * width;
            float y = 120 * v + 4 * t * (1 - t) * 100 * v * 0.98f;
            using var flag = RoundedPolygon(new[] { new SKPoint(x - 36 * u, y - 2 * v), new SKPoint(x + 36 * u, y - 2 * v), new SKPoint(x, y + 70 * v) }, 8 * u);
            // Five colours serve nine flags, so the remainder starts the list again at the sixth.
            Glossy(c, flag, Hex(flagColors[i % flagColors.Length]), 4 * u, highlight: 0.3f, shade: 0.1f);
        }

        // With all three switches on, the window is baked into the picture, clouds included, and
        // cannot move afterwards.
        Window(c, u, v, glass: true, clouds: true, frame: true);

        // A wall shelf with jar and cotton-candy silhouettes (within ShelfArea).
        using (var shelf = RoundRect(new SKRect(90 * u, 610 * v, 500 * u, 636 * v), 12 * u))
        using (var p = FillPaint(Hex("#F4D2E1"))) c.DrawPath(shelf, p);
        // One flat colour fills the jars, lids, candy and stick, so where they overlap they merge
        // into plain silhouettes.
        using (var ghost = FillPaint(Hex("#F8DCE8")))
        {
            foreach (var (x, h) in new[] { (140f, 120f), (260f, 150f), (380f, 110f) })
            {
                // Heights are measured up from 610, the top of the board. A jar with h = 150
                // starts at 460.
                using var jar = RoundRect(new SKRect((x - 44) * u, (610 - h) * v, (x + 44) * u, 606 * v), 26 * u);
                c.DrawPath(jar, ghost);
                // The lid reaches 6 units below the jar's top line, so the two shapes join without
                // a gap: for h = 150 it runs from 440 to 466.
                using var lid = RoundRect(new SKRect((x - 34) * u, (610 - h - 20) * v, (x + 34) * u, (610 - h + 6) * v), 8 * u);
                c.DrawPath(lid, ghost);
            }
            // ShelfArea depends on these numbers: its top, 424, is this cloud's centre 470 less
            // its size 46. Moving the candy or the board means editing that field too.
            using var candy = Cloud(460 * u, 470 * v, 46 * u);
            c.DrawPath(candy, ghost);
            c.DrawRect(456 * u, 500 * v, 8 * u, 106 * v, ghost);
        }

        // Wainscot, counter and tiles below: the machine stands here.
        using (var panel = FillPaint(Hex("#E9F7F1")))
            c.DrawRect(0, 1280 * v, width, height - 1280 * v, panel);
        // The trim spans 1270 to 1296 and is painted after the panel, so it covers the seam at
        // 1280 where the wallpaper stripes end.
        using (var trim = FillPaint(Hex("#D5EFE4"))) c.DrawRect(0, 1270 * v, width, 26 * v, trim);
        // Six outlines fit a 1080 wall, centred at 90, 270 and so on to 990. Each is 120 wide,
        // which leaves 60 between neighbours.
        using (var line = StrokePaint(Hex("#D8F0E6"), 6 * u))
            for (float x = 90 * u; x < width; x += 180 * u)
                c.DrawRoundRect(x - 60 * u, 1350 * v, 120 * u, 300 * v, 30 * u, 30 * u, line);
        using (var floor = new SKPaint())
        {
            // The gradient begins at the floor's own top edge, since shader points are canvas
            // coordinates. Starting at 0 would leave only the last part of the colour change
            // visible.
            floor.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1700 * v), new SKPoint(0, height),
                new[] { Hex("#FBE9D9"), Hex("#F6DCC8") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 1700 * v, width, height - 1700 * v, floor);
        }
        // Ten columns of 110 and four rows of 56 reach 1100 and 1924, just past the right and
        // bottom edges, so no strip is left bare. Testing row + col for even gives the
        // chequerboard, and the alpha lets the floor's gradient show through.
        using (var tile = FillPaint(Hex("#F3D5C0").WithAlpha(140)))
            for (int row = 0; row < 4; row++)
            for (int col = 0; col < 10; col++)
                if ((row + col) % 2 == 0)
                    c.DrawRect(col * 110 * u, (1700 + row * 56) * v, 110 * u, 56 * v, tile);
    }

    /// <summary>Where the window sits on the 1080 × 1920 wall; the sky and frame sprites are cut out around it.</summary>
    public static readonly SKRect WindowArea = new(580, 310, 990, 800);

    /// <summary>
    /// The round-topped window: its sky (with two clouds when still), and its bars, frame and sill. The
    /// machine screen lays the sky and the frame apart, with clouds drifting between them.
    /// </summary>
    public static void Window(SKCanvas c, float u, float v, bool glass, bool clouds, bool frame)
    {
        // The arch takes its height from the box's width, so it stays a true half circle even when
        // u and v differ. At scale 1 the box is 350 wide, the arch fills 330 to 505 and the
        // straight sides run from there to 760.
        var box = new SKRect(610 * u, 330 * v, 960 * u, 760 * v);
        using var window = Build(b =>
        {
            b.MoveTo(box.Left, box.Bottom);
            b.LineTo(box.Left, box.Top + box.Width / 2);
            // Starting at 180 degrees and sweeping 180 goes clockwise from the left side over the
            // top to the right. Passing false continues the outline instead of starting a new one,
            // which keeps the path one closed shape.
            b.ArcTo(new SKRect(box.Left, box.Top, box.Right, box.Top + box.Width), 180, 180, false);
            b.LineTo(box.Right, box.Bottom);
            b.Close();
        });
        // The clouds switch counts only inside this branch: without glass, no clouds are drawn
        // whatever its value.
        if (glass)
        {
            FillVertical(c, window, box.Top, Hex("#CFEBFF"), box.Bottom, Hex("#EAF6FF"));
            if (clouds)
            {
                // The clip keeps the clouds inside the arched opening. Restoring it afterwards
                // matters, because the frame's stroke lies partly outside that opening and would
                // be cut.
                c.Save();
                c.ClipPath(window, SKClipOperation.Intersect, true);
                using (var cloud = Cloud(730 * u, 560 * v, 80 * u))
                using (var p = FillPaint(SKColors.White.WithAlpha(230))) c.DrawPath(cloud, p);
                using (var cloud = Cloud(890 * u, 470 * v, 48 * u))
                using (var p = FillPaint(SKColors.White.WithAlpha(200))) c.DrawPath(cloud, p);
                c.Restore();
            }
        }
        // Leaving here gives the sky alone, which is what lets something be placed between the sky
        // and the bars.
        if (!frame) return;
        using (var bar = StrokePaint(Hex("#F3D3E2"), 14 * u))
        {
            // The upright bar starts 10 units below the arch's top so that its end stays under the
            // frame's stroke. The cross bar sits at 62% of the width below the top, y = 547 at
            // scale 1.
            c.DrawLine(box.MidX, box.Top + 10 * v, box.MidX, box.Bottom, bar);
            c.DrawLine(box.Left, box.Top + box.Width * 0.62f, box.Right, box.Top + box.Width * 0.62f, bar);
        }
        // The frame goes over the ends of the bars, and the sill then goes over the frame's bottom
        // edge at 760, so the order bars, frame, sill must stay.
        using (var edge = StrokePaint(Hex("#F0C6DA"), 24 * u)) c.DrawPath(window, edge);
        using (var sill = RoundRect(new SKRect(585 * u, 752 * v, 985 * u, 790 * v), 16 * u))
        using (var p = FillPaint(Hex("#F6D2E2"))) c.DrawPath(sill, p);
    }

    /// <summary>One layer of the window cut out of the wall (see <see cref="WindowArea"/>).</summary>
    public static void DrawWindowLayer(SKCanvas c, bool frame)
    {
        // Moves wall coordinates to the sprite's origin: the window's left side at 610 lands on x
        // = 30 and its top at 330 on y = 20. WindowArea must hold the widest part, the sill from
        // 585 to 985, or the sprite would cut it. The move stays on the canvas after the method
        // returns.
        c.Translate(-WindowArea.Left, -WindowArea.Top);
        // Exactly one layer is painted per call. Both use scale 1 and the same offset, so the two
        // sprites line up when laid at the same place.
        Window(c, 1, 1, glass: !frame, clouds: false, frame: frame);
    }

    /// <summary>A small fair-weather cloud that drifts past the window.</summary>
    public static void DrawSkyCloud(SKCanvas c, int width, int height)
    {
        // The size follows the width alone; the height only places the centre and the shadow's
        // drop.
        using var cloud = Cloud(width / 2f, height * 0.52f, width * 0.34f);
        // The blurred blue copy, shifted slightly right and down, is painted before the white
        // cloud, so only its lower fringe remains visible as a shadow.
        using (var p = FillPaint(WithAlpha(Hex("#B9D9F2"), 0.5f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.02f);
            c.Save();
            c.Translate(width * 0.01f, height * 0.05f);
            c.DrawPath(cloud, p);
            c.Restore();
        }
        Fill(c, cloud, SKColors.White);
        Light(c, cloud, Hex("#DDEBF7"), 0f, 0.5f);
    }

    /// <summary>A round candy clock for the wall, its pendulum drawn apart so it can swing.</summary>
    public static void DrawClock(SKCanvas c, int width, int height)
    {
        // The clock is designed 240 units wide and scales by width alone; height is not used. From
        // the bells' tops at 22 to the rim's bottom at 230, the caller's surface must be tall
        // enough.
        float u = width / 240f;
        float cx = 120 * u, cy = 130 * u;
        // Two little bells on top, like an alarm clock.
        foreach (float side in new[] { -1f, 1f })
        {
            using var bell = Circle(cx + side * 62 * u, cy - 84 * u, 24 * u);
            Glossy(c, bell, Lemon, 5 * u, highlight: 0.6f);
        }
        using var rim = Circle(cx, cy, 100 * u);
        DropShadow(c, rim, 16 * u, 4 * u, 8 * u, 0.2f);
        Glossy(c, rim, Hex("#FF9CCB"), 7 * u, highlight: 0.5f, shade: 0.3f);
        using var face = Circle(cx, cy, 78 * u);
        Glossy(c, face, Cream, 5 * u, Hex("#E58DB8"), highlight: 0.3f, shade: 0.12f);
        var dots = new[] { Hex("#FF9CCB"), Hex("#9FD8FF"), Hex("#9EEBCF"), Hex("#FFE680") };
        for (int i = 0; i < 12; i++)
        {
            // Sine for x and minus cosine for y start the angle at twelve o'clock and turn
            // clockwise: i = 3 lands directly right of the centre. Multiples of 3 get the larger
            // dot, marking the quarters.
            float a = i * MathF.Tau / 12;
            using var p = FillPaint(dots[i % 4]);
            c.DrawCircle(cx + MathF.Sin(a) * 62 * u, cy - MathF.Cos(a) * 62 * u, (i % 3 == 0 ? 8f : 5f) * u, p);
        }
        // One paint serves both hands, so the width must be changed between the two lines. The
        // first hand is about 40 units long and thick, the second about 50 and thinner; the hub
        // then hides where they meet.
        using (var hand = StrokePaint(Hex("#7A4FD6"), 9 * u))
        {
            c.DrawLine(cx, cy, cx + 26 * u, cy - 30 * u, hand);
            hand.StrokeWidth = 6 * u;
            c.DrawLine(cx, cy, cx - 6 * u, cy - 50 * u, hand);
        }
        using (var hub = Circle(cx, cy, 10 * u)) Glossy(c, hub, Hex("#7A4FD6"), 3 * u, highlight: 0.7f);
        ShineDot(c, cx - 62 * u, cy - 58 * u, 9 * u);
    }

    /// <summary>The clock's pendulum: a ribbon rod with a golden bob, pivoting at its top.</summary>
    public static void DrawPendulum(SKCanvas c, int width, int height)
    {
        // The rod begins at y = 0 and is centred at 40 of 80 units, so the middle of the sprite's
        // top edge is the pivot. Extra height lengthens the rod but leaves the bob's size alone.
        float u = width / 80f;
        using var rod = RoundRect(new SKRect(34 * u, 0, 46 * u, height - 60 * u), 6 * u);
        Glossy(c, rod, Lilac, 3 * u, highlight: 0.4f);
        // The bob's top is at height − 66 units and the rod ends at height − 60, so the bob covers
        // the rod's lower end.
        using var bob = Circle(40 * u, height - 36 * u, 30 * u);
        DropShadow(c, bob, 8 * u, 2 * u, 4 * u, 0.2f);
        Glossy(c, bob, Gold, 4 * u, highlight: 0.7f);
        ShineDot(c, 30 * u, height - 50 * u, 5 * u);
    }

    /// <summary>A little wall shelf with a jar of sugar pearls, a cup of cotton candies and a flower pot.</summary>
    public static void DrawWallShelf(SKCanvas c, int width, int height)
    {
        float u = width / 380f, v = height / 300f;
        var wood = Hex("#F5CFA6");
        // Shared resting line: the jar, cup and pot end here and the board starts here, so moving
        // it keeps them standing on the shelf.
        float top = 236 * v;

        // A jar of colourful pearls.
        using var jar = RoundRect(new SKRect(26 * u, 110 * v, 126 * u, top), 30 * u);
        DropShadow(c, jar, 12 * u, 4 * u, 6 * v, 0.16f);
        Fill(c, jar, WithAlpha(Hex("#EAF6FF"), 0.85f));
        // Pearls may land at the jar's very edge, for example at x = 30 with a radius of 9, which
        // reaches 21 while the glass starts at 26. The clip trims them to the jar.
        c.Save();
        c.ClipPath(jar, SKClipOperation.Intersect, true);
        var dice = new Dice(17);
        var pearls = new[] { Hex("#FF8FC7"), Hex("#9FD8FF"), Hex("#FFE680"), Hex("#9EEBCF"), Hex("#C9A7FF"), Hex("#FFC29E") };
        for (int i = 0; i < 40; i++)
        {
            // Heights start at 150 although the jar begins at 110, so the upper part of the jar
            // stays empty.
            float x = dice.Range(30, 122) * u, y = dice.Range(150, 234) * v;
            using var pearl = Circle(x, y, 9 * u);
            Glossy(c, pearl, pearls[i % pearls.Length], 1.5f * u, highlight: 0.7f, shade: 0.2f);
        }
        // The clip has to end before the jar is outlined and the lid drawn, since both reach
        // outside the jar's shape.
        c.Restore();
        Light(c, jar, Hex("#EAF6FF"), 0.4f, 0.1f);
        Stroke(c, jar, Hex("#A9CBE6"), 4 * u);
        using (var lid = RoundRect(new SKRect(36 * u, 92 * v, 116 * u, 116 * v), 10 * u)) Glossy(c, lid, Hex("#FF9CCB"), 4 * u);

        // A striped cup holding two cotton candies on sticks.
        foreach (var (x, tilt, tint) in new[] { (196f, -10f, Hex("#FFD6EA")), (238f, 9f, Hex("#DDEBFF")) })
        {
            // Each candy turns about the foot of its stick at y = 200, so a negative tilt leans
            // the top left and a positive one right, with the foot staying put. The fluff is drawn
            // under the same rotation and follows the stick.
            c.Save();
            c.RotateDegrees(tilt, x * u, 200 * v);
            using (var stick = RoundRect(new SKRect((x - 4) * u, 90 * v, (x + 4) * u, 200 * v), 4 * u)) Glossy(c, stick, Hex("#F3C98E"), 2 * u);
            using var fluff = Fluff(x * u, 76 * v, 42 * u, 38 * v, 10, 0.34f, (int)x);
            Fill(c, fluff, tint);
            Light(c, fluff, tint, 0.55f, 0.35f);
            Stroke(c, fluff, Darken(tint, 0.7f), 3 * u);
            c.Restore();
        }
        // Painted after the candies, so the cup hides the sticks from y = 168 down and they seem
        // to stand inside. It narrows from 80 units at the rim to 64 at the base.
        using var cup = Build(b =>
        {
            b.MoveTo(178 * u, 168 * v);
            b.LineTo(258 * u, 168 * v);
            b.LineTo(250 * u, top);
            b.LineTo(186 * u, top);
            b.Close();
        });
        Stripes(c, cup, Hex("#FFFFFF"), Hex("#FFB8DE"), 12 * u, 0);
        Shade(c, cup, Hex("#FFB8DE"), 4 * u);

        // A pot with a round pink flower.
        using var pot = RoundRect(new SKRect(290 * u, 184 * v, 354 * u, top), 12 * u);
        using (var leafStem = StrokePaint(Hex("#6CCB9C"), 6 * u)) c.DrawLine(322 * u, 186 * v, 322 * u, 120 * v, leafStem);
        using (var leaf = Oval(304 * u, 150 * v, 16 * u, 8 * v)) Glossy(c, leaf, Mint, 3 * u, highlight: 0.5f);
        for (int i = 0; i < 6; i++)
        {
            // Six petals stand 60 degrees apart. Both offsets use u, so the ring stays round even
            // when the sprite is stretched, and the yellow centre covers where the petals meet.
            float a = i * MathF.Tau / 6;
            using var petal = Circle(322 * u + MathF.Cos(a) * 17 * u, 112 * v + MathF.Sin(a) * 17 * u, 13 * u);
            Glossy(c, petal, CandyPink, 3 * u, highlight: 0.5f);
        }
        using (var heart = Circle(322 * u, 112 * v, 11 * u)) Glossy(c, heart, Lemon, 3 * u, highlight: 0.7f);
        Glossy(c, pot, Peach, 4 * u, highlight: 0.5f);

        // The board with a scalloped trim.
        using var board = RoundRect(new SKRect(6 * u, top, 374 * u, top + 24 * v), 10 * u);
        DropShadow(c, board, 14 * u, 4 * u, 8 * v, 0.2f);
        for (int i = 0; i < 9; i++)
        {
            using var scallop = Circle((26 + i * 41) * u, top + 24 * v, 16 * u);
            Glossy(c, scallop, i % 2 == 0 ? Bubblegum : Hex("#FFD6EC"), 2.5f * u, Hex("#E58DB8"), highlight: 0.3f, shade: 0.15f);
        }
        Glossy(c, board, wood, 5 * u, Darken(wood, 0.7f), highlight: 0.45f, shade: 0.25f);
    }

    /// <summary>A pastel wooden shelf board with a scalloped trim under its front edge.</summary>
    public static void DrawShelf(SKCanvas c, int width, int height)
    {
        float u = width / 1000f, v = height / 140f;
        var wood = Hex("#F5CFA6");
        using var front = RoundRect(new SKRect(14 * u, 34 * v, 986 * u, 82 * v), 20 * u);
        DropShadow(c, front, 16 * u, 6 * u, 10 * v, 0.22f);
        // The scalloped trim hangs under the board.
        int n = 20;
        // Divides 940 units by the count, so each scallop is 47 wide with a radius of half that,
        // and neighbours just touch. Changing n resizes them to fill the same 30 to 970.
        float w = 940f / n * u;
        for (int i = 0; i < n; i++)
        {
            using var scallop = Circle(30 * u + (i + 0.5f) * w, 82 * v, w * 0.5f);
            Glossy(c, scallop, i % 2 == 0 ? Hex("#FFB8DE") : Hex("#FFD6EC"), 3 * u, Hex("#E58DB8"), highlight: 0.3f, shade: 0.15f);
        }
        // The lighter upper face reaches down to 44 and the front starts at 34, so painting the
        // front second gives a clean edge between them. The front also hides the upper halves of
        // the scallops.
        using var top = RoundRect(new SKRect(24 * u, 14 * v, 976 * u, 44 * v), 14 * u);
        Glossy(c, top, Lighten(wood, 0.35f), 5 * u, Darken(wood, 0.7f), highlight: 0.3f, shade: 0.1f);
        Glossy(c, front, wood, 6 * u, Darken(wood, 0.7f), highlight: 0.45f, shade: 0.25f);
        using var grain = StrokePaint(Darken(wood, 0.4f).WithAlpha(90), 3 * u);
        // Start, height and length of four grain lines, kept within the front's 34 to 82. The
        // control point 5 units higher bends each line up by about 2.5.
        foreach (var (x, y, len) in new[] { (80f, 52f, 160f), (330f, 64f, 210f), (640f, 50f, 140f), (820f, 66f, 120f) })
        {
            using var line = Build(b =>
            {
                b.MoveTo(x * u, y * v);
                b.QuadTo((x + len / 2) * u, (y - 5) * v, (x + len) * u, y * v);
            });
            c.DrawPath(line, grain);
        }
    }

    /// <summary>The badge on locked sticks and flavours: a golden padlock on a round plum badge.</summary>
    public static void DrawLock(SKCanvas c, int size)
    {
        // Everything is laid out on a 110-unit square. The badge spans 8 to 100 across and 7 to 99
        // down, leaving a margin for its shadow.
        float u = size / 110f;
        using var badge = Circle(54 * u, 53 * u, 46 * u);
        DropShadow(c, badge, 8 * u, 2 * u, 4 * u, 0.3f);
        Glossy(c, badge, Hex("#9A6BE6"), 4 * u, highlight: 0.45f);
        using (var ring = StrokePaint(SKColors.White.WithAlpha(170), 3 * u)) c.DrawCircle(54 * u, 53 * u, 39 * u, ring);

        var gold = Hex("#FFCB3D");
        // The same path is stroked twice, 13 wide in the dark tone and then 7 wide in the light
        // one, which leaves a 3-unit outline on both sides.
        using (var shackleOutline = StrokePaint(Outline(gold), 13 * u))
        using (var shackle = StrokePaint(Hex("#FFE27A"), 7 * u))
        {
            // The oval's middle height is 40, exactly where the left leg ends, so the arc joins
            // without a kink. The legs run to 52 and the body, painted later from 46, hides their
            // ends.
            var arc = new SKRect(39 * u, 24 * u, 69 * u, 56 * u);
            using var path = Build(b =>
            {
                b.MoveTo(39 * u, 52 * u);
                b.LineTo(39 * u, 40 * u);
                b.ArcTo(arc, 180, 180, false);
                b.LineTo(69 * u, 52 * u);
            });
            c.DrawPath(path, shackleOutline);
            c.DrawPath(path, shackle);
        }
        using var body = RoundRect(new SKRect(29 * u, 46 * u, 79 * u, 84 * u), 11 * u);
        Glossy(c, body, gold, 4 * u, highlight: 0.7f);
        // A circle and a slot, both centred on x = 54, share one opaque-toned paint and overlap,
        // so they read as a single keyhole.
        using (var hole = FillPaint(Darken(gold, 1.2f)))
        {
            c.DrawCircle(54 * u, 61 * u, 6 * u, hole);
            c.DrawRoundRect(51 * u, 62 * u, 6 * u, 13 * u, 3 * u, 3 * u, hole);
        }
        ShineDot(c, 37 * u, 53 * u, 3.5f * u);
    }

    /// <summary>The darkening behind a travelling item: a plum veil that is lighter in the middle.</summary>
    public static void DrawVignette(SKCanvas c, int width, int height)
    {
        var plum = Hex("#3A1F4D");
        using var p = new SKPaint { IsAntialias = true };
        // The veil never clears fully: its alpha is 90 in the middle. At 1080 × 1920 the radius is
        // about 1190 and a corner lies about 1101 away, so corners reach roughly 189 of the final
        // 200.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), height * 0.62f,
            new[] { plum.WithAlpha(90), plum.WithAlpha(120), plum.WithAlpha(200) }, new[] { 0f, 0.45f, 1f },
            SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, width, height, p);
    }

    /// <summary>A soft warm glow with gentle rays, behind a chosen item.</summary>
    public static void DrawSpotlight(SKCanvas c, int size)
    {
        // The sprite is square, so cx serves as the vertical centre as well.
        float cx = size / 2f, r = size / 2f;
        using (var rays = new SKPaint { IsAntialias = true })
        {
            // One gradient, centred on the sprite, is shared by the twelve rays. It fades to
            // nothing at the radius, so the wedges' straight outer edges do not show.
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), r,
                new[] { SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0) },
                new[] { 0.2f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            for (int i = 0; i < 12; i++)
            {
                // Rays are 30 degrees apart and about 12.6 wide (0.11 radians either side), which
                // leaves gaps wider than the rays.
                float a = i * MathF.Tau / 12;
                using var ray = RoundedPolygon(new[]
                {
                    new SKPoint(cx, cx),
                    new SKPoint(cx + MathF.Cos(a - 0.11f) * r, cx + MathF.Sin(a - 0.11f) * r),
                    new SKPoint(cx + MathF.Cos(a + 0.11f) * r, cx + MathF.Sin(a + 0.11f) * r),
                }, 0);
                c.DrawPath(ray, rays);
            }
        }
        using var glow = new SKPaint { IsAntialias = true };
        // Painted over the rays, brightest in the middle, where it softens the point at which they
        // meet. The alpha reaches 0 at the circle's edge, so no rim is visible.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), r,
            new[] { Hex("#FFFBE0").WithAlpha(240), Hex("#FFF2B3").WithAlpha(150), Hex("#FFE6F2").WithAlpha(50), SKColors.White.WithAlpha(0) },
            new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cx, r, glow);
    }

    /// <summary>
    /// A white-gloved cartoon hand pointing up with its index finger (tip at the top, left of centre),
    /// the thumb folded across the curled fingers so the gesture reads as pointing.
    /// </summary>
    public static void DrawHand(SKCanvas c, int width, int height)
    {
        float u = width / 200f, v = height / 240f;
        var glove = Hex("#FFFFFF");
        var line = Hex("#9C86C4");
        float o = 6 * u;
        // Finger and fist are merged so that they cast one shadow; two separate ones would darken
        // where they overlap. These rectangles repeat those of fist and finger below and must be
        // changed with them.
        using var all = Union(new[]
        {
            RoundRect(new SKRect(52 * u, 10 * v, 94 * u, 140 * v), 21 * u), RoundRect(new SKRect(40 * u, 96 * v, 166 * u, 196 * v), 40 * u),
        });
        DropShadow(c, all, 14 * u, 6 * u, 8 * v, 0.22f);

        // Painting runs from back to front: cuff, fist, creases, finger, thumb. The fist covers
        // the cuff's top 14 units, and the thumb, from y = 132, covers the finger's lower end at
        // 140.
        using var cuff = RoundRect(new SKRect(52 * u, 182 * v, 156 * u, 230 * v), 18 * u);
        Glossy(c, cuff, Hex("#FFB8DE"), o);
        using var fist = RoundRect(new SKRect(40 * u, 96 * v, 166 * u, 196 * v), 40 * u);
        Glossy(c, fist, glove, o, line, highlight: 0.3f, shade: 0.28f);
        // Knuckles of the three curled fingers along the fist's top.
        using (var crease = StrokePaint(line, 4.5f * u))
            foreach (float x in new[] { 112f, 140f })
                c.DrawLine(x * u, 100 * v, x * u, 124 * v, crease);
        using var finger = RoundRect(new SKRect(52 * u, 10 * v, 94 * u, 140 * v), 21 * u);
        Glossy(c, finger, glove, o, line, highlight: 0.3f, shade: 0.28f);
        using var thumb = RoundRect(new SKRect(40 * u, 132 * v, 138 * u, 170 * v), 19 * u);
        Glossy(c, thumb, glove, o, line, highlight: 0.25f, shade: 0.2f);
        using (var stitch = StrokePaint(line.WithAlpha(150), 3.5f * u))
        {
            // The stitches lie on the part of the cuff left visible between the fist's bottom at
            // 196 and the cuff's at 230.
            c.DrawLine(96 * u, 202 * v, 96 * u, 222 * v, stitch);
            c.DrawLine(116 * u, 202 * v, 116 * u, 222 * v, stitch);
        }
        ShineDot(c, 64 * u, 28 * v, 5 * u);
    }
}
