/*
 * Paints the scenery and overlay sprites around the machine onto a canvas the caller supplies. The
 * methods don't call one another and share no state, so each can be used alone and in any order.
 * Those with detailed shapes scale a design grid to the requested size, while the veil and the
 * spotlight work directly from the width, height or size. Within a method, later shapes
 * deliberately cover the joints and loose ends of earlier ones, so reordering statements changes
 * the picture.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>The workshop's furniture: the kitchen wall, shelves, lock badge, darkening, glow and the hint hand.</summary>
internal static class SceneArt
{
    /// <summary>A calm candy kitchen: striped wallpaper, a window with a cloud, a shelf of jars and a tiled counter.</summary>
    public static void DrawBackground(SKCanvas c, int width, int height)
    {
        // The grid is 1080 × 1920. Heights split the scene into wallpaper down to 1280, wainscot
        // down to 1700 and the tiled surface below; several shapes repeat these numbers, so moving
        // a boundary means changing them all.
        float u = width / 1080f, v = height / 1920f;
        using (var p = new SKPaint())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                new[] { Hex("#FFF3F7"), Hex("#FFEAF2") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, width, height, p);
        }
        // Stripes 50 units wide repeat every 120 and stop at 1280, where the wainscot begins. Nine
        // fit, the last starting at 990.
        using (var stripe = FillPaint(Hex("#FFE2EE").WithAlpha(150)))
            for (float x = 30 * u; x < width; x += 120 * u)
                c.DrawRect(x, 0, 50 * u, 1280 * v, stripe);

        // A garland of soft flags along the top.
        using (var cord = StrokePaint(Hex("#EBC3D6"), 5 * u))
        using (var garland = Build(b =>
        {
            // The cord starts and ends 10 pixels outside the picture, so its ends are never seen.
            b.MoveTo(-10, 120 * v);
            b.QuadTo(width / 2f, 220 * v, width + 10, 120 * v);
        }))
            c.DrawPath(garland, cord);
        var flagColors = new[] { "#FFD3E6", "#D9F5EA", "#FFF0BF", "#DDEBFF", "#EADDFF" };
        for (int i = 0; i < 9; i++)
        {
            float t = (i + 0.5f) / 9f, x = t * width;
            float y = 120 * v + 4 * t * (1 - t) * 100 * v * 0.98f;
            using var flag = RoundedPolygon(new[] { new SKPoint(x - 36 * u, y - 2 * v), new SKPoint(x + 36 * u, y - 2 * v), new SKPoint(x, y + 70 * v) }, 8 * u);
            // Nine flags share five colours; the remainder wraps the index, so the sixth flag
            // takes the first colour again.
            Glossy(c, flag, Hex(flagColors[i % flagColors.Length]), 4 * u, highlight: 0.3f, shade: 0.1f);
        }

        // A round-topped window with sky and a cloud.
        var frame = new SKRect(610 * u, 330 * v, 960 * u, 760 * v);
        using var window = Build(b =>
        {
            b.MoveTo(frame.Left, frame.Bottom);
            b.LineTo(frame.Left, frame.Top + frame.Width / 2);
            // The box is as high as it is wide, using the frame's width in both directions, so the
            // arch is a true half circle even when u and v differ. It starts at the top of the
            // left side and passes over the top to the right side.
            b.ArcTo(new SKRect(frame.Left, frame.Top, frame.Right, frame.Top + frame.Width), 180, 180, false);
            b.LineTo(frame.Right, frame.Bottom);
            b.Close();
        });
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, frame.Top), new SKPoint(0, frame.Bottom),
                new[] { Hex("#CFEBFF"), Hex("#EAF6FF") }, null, SKShaderTileMode.Clamp);
            c.DrawPath(window, p);
        }
        c.Save();
        // Keeps the clouds inside the glass. The clip is lifted before the bars and the frame,
        // because the frame's stroke must also show outside the window's outline.
        c.ClipPath(window, SKClipOperation.Intersect, true);
        using (var cloud = Cloud(730 * u, 560 * v, 80 * u))
        using (var p = FillPaint(SKColors.White.WithAlpha(230))) c.DrawPath(cloud, p);
        using (var cloud = Cloud(890 * u, 470 * v, 48 * u))
        using (var p = FillPaint(SKColors.White.WithAlpha(200))) c.DrawPath(cloud, p);
        c.Restore();
        using (var bar = StrokePaint(Hex("#F3D3E2"), 14 * u))
        {
            c.DrawLine(frame.MidX, frame.Top + 10 * v, frame.MidX, frame.Bottom, bar);
            c.DrawLine(frame.Left, frame.Top + frame.Width * 0.62f, frame.Right, frame.Top + frame.Width * 0.62f, bar);
        }
        // Painted after the bars so that its 24 unit stroke hides their ends. The sill then covers
        // the frame's bottom edge in the same way.
        using (var edge = StrokePaint(Hex("#F0C6DA"), 24 * u)) c.DrawPath(window, edge);
        using (var sill = RoundRect(new SKRect(585 * u, 752 * v, 985 * u, 790 * v), 16 * u))
        using (var p = FillPaint(Hex("#F6D2E2"))) c.DrawPath(sill, p);

        // A wall shelf with jar and cotton-candy silhouettes.
        using (var shelf = RoundRect(new SKRect(90 * u, 610 * v, 500 * u, 636 * v), 12 * u))
        using (var p = FillPaint(Hex("#F4D2E1"))) c.DrawPath(shelf, p);
        using (var ghost = FillPaint(Hex("#F8DCE8")))
        {
            // Each pair is a jar's centre and height. The jar at 260 with height 150 spans 460 to
            // 606, and its lid 440 to 466. The 6 units of overlap and the shared paint make jar
            // and lid read as one silhouette.
            foreach (var (x, h) in new[] { (140f, 120f), (260f, 150f), (380f, 110f) })
            {
                using var jar = RoundRect(new SKRect((x - 44) * u, (610 - h) * v, (x + 44) * u, 606 * v), 26 * u);
                c.DrawPath(jar, ghost);
                using var lid = RoundRect(new SKRect((x - 34) * u, (610 - h - 20) * v, (x + 34) * u, (610 - h + 6) * v), 8 * u);
                c.DrawPath(lid, ghost);
            }
            using var candy = Cloud(460 * u, 470 * v, 46 * u);
            c.DrawPath(candy, ghost);
            c.DrawRect(456 * u, 500 * v, 8 * u, 106 * v, ghost);
        }

        // Wainscot, counter and tiles below: the machine stands here.
        using (var panel = FillPaint(Hex("#E9F7F1")))
            c.DrawRect(0, 1280 * v, width, height - 1280 * v, panel);
        // Runs from 1270 to 1296, across the line at 1280 where wallpaper and wainscot meet, and
        // so hides the seam.
        using (var trim = FillPaint(Hex("#D5EFE4"))) c.DrawRect(0, 1270 * v, width, 26 * v, trim);
        // Frames are 120 units wide and 180 apart, which leaves gaps of 60. Six fit on the grid,
        // with the first and last 30 units from the sides.
        using (var line = StrokePaint(Hex("#D8F0E6"), 6 * u))
            for (float x = 90 * u; x < width; x += 180 * u)
                c.DrawRoundRect(x - 60 * u, 1350 * v, 120 * u, 300 * v, 30 * u, 30 * u, line);
        using (var floor = new SKPaint())
        {
            floor.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1700 * v), new SKPoint(0, height),
                new[] { Hex("#FBE9D9"), Hex("#F6DCC8") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 1700 * v, width, height - 1700 * v, floor);
        }
        // Only squares whose row and column add up to an even number are painted; the rest show
        // the gradient beneath. Ten columns of 110 and four rows of 56 reach slightly past the
        // right and bottom edges, so no strip is left bare.
        using (var tile = FillPaint(Hex("#F3D5C0").WithAlpha(140)))
            for (int row = 0; row < 4; row++)
            for (int col = 0; col < 10; col++)
                if ((row + col) % 2 == 0)
                    c.DrawRect(col * 110 * u, (1700 + row * 56) * v, 110 * u, 56 * v, tile);
    }

    /// <summary>A pastel wooden shelf board with a scalloped trim under its front edge.</summary>
    public static void DrawShelf(SKCanvas c, int width, int height)
    {
        float u = width / 1000f, v = height / 140f;
        var wood = Hex("#F5CFA6");
        using var front = RoundRect(new SKRect(14 * u, 34 * v, 986 * u, 82 * v), 20 * u);
        // The front board casts its shadow first but is itself painted near the end. In between
        // come the scallops and the top board, which have to lie over the shadow and under the
        // front.
        DropShadow(c, front, 16 * u, 6 * u, 10 * v, 0.22f);
        // The scalloped trim hangs under the board.
        int n = 20;
        // Twenty scallops of 47 units run from 30 to 970, a little short of the board at both
        // ends. Their centres sit on the board's lower edge at 82, so the front board later hides
        // the upper halves and only half circles hang down.
        float w = 940f / n * u;
        for (int i = 0; i < n; i++)
        {
            using var scallop = Circle(30 * u + (i + 0.5f) * w, 82 * v, w * 0.5f);
            Glossy(c, scallop, i % 2 == 0 ? Hex("#FFB8DE") : Hex("#FFD6EC"), 3 * u, Hex("#E58DB8"), highlight: 0.3f, shade: 0.15f);
        }
        using var top = RoundRect(new SKRect(24 * u, 14 * v, 976 * u, 44 * v), 14 * u);
        Glossy(c, top, Lighten(wood, 0.35f), 5 * u, Darken(wood, 0.7f), highlight: 0.3f, shade: 0.1f);
        // Covers the lower edge of the top board, which reaches 44 while the front begins at 34,
        // so the two meet without a gap.
        Glossy(c, front, wood, 6 * u, Darken(wood, 0.7f), highlight: 0.45f, shade: 0.25f);
        using var grain = StrokePaint(Darken(wood, 0.4f).WithAlpha(90), 3 * u);
        foreach (var (x, y, len) in new[] { (80f, 52f, 160f), (330f, 64f, 210f), (640f, 50f, 140f), (820f, 66f, 120f) })
        {
            using var line = Build(b =>
            {
                b.MoveTo(x * u, y * v);
                // The control point is 5 units higher than the ends, and a quadratic curve rises
                // half that far, so each grain line bows upwards by 2.5 units.
                b.QuadTo((x + len / 2) * u, (y - 5) * v, (x + len) * u, y * v);
            });
            c.DrawPath(line, grain);
        }
    }

    /// <summary>The badge on locked sticks and flavours: a golden padlock on a round plum badge.</summary>
    public static void DrawLock(SKCanvas c, int size)
    {
        float u = size / 110f;
        using var badge = Circle(54 * u, 53 * u, 46 * u);
        DropShadow(c, badge, 8 * u, 2 * u, 4 * u, 0.3f);
        Glossy(c, badge, Hex("#9A6BE6"), 4 * u, highlight: 0.45f);
        using (var ring = StrokePaint(SKColors.White.WithAlpha(170), 3 * u)) c.DrawCircle(54 * u, 53 * u, 39 * u, ring);

        var gold = Hex("#FFCB3D");
        using (var shackleOutline = StrokePaint(Outline(gold), 13 * u))
        using (var shackle = StrokePaint(Hex("#FFE27A"), 7 * u))
        {
            // The box's middle is at y = 40, where the left leg ends, so leg and arc join
            // smoothly. The legs run down to 52, below the body's top at 46, and the body painted
            // later hides their open ends.
            var arc = new SKRect(39 * u, 24 * u, 69 * u, 56 * u);
            using var path = Build(b =>
            {
                b.MoveTo(39 * u, 52 * u);
                b.LineTo(39 * u, 40 * u);
                b.ArcTo(arc, 180, 180, false);
                b.LineTo(69 * u, 52 * u);
            });
            // The same path is stroked twice, 13 units wide in the dark tone and then 7 in the
            // light one, which leaves an outline of 3 units on either side.
            c.DrawPath(path, shackleOutline);
            c.DrawPath(path, shackle);
        }
        using var body = RoundRect(new SKRect(29 * u, 46 * u, 79 * u, 84 * u), 11 * u);
        Glossy(c, body, gold, 4 * u, highlight: 0.7f);
        using (var hole = FillPaint(Darken(gold, 1.2f)))
        {
            // The round hole and the slot below it overlap between 62 and 67, so together they
            // form one keyhole.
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
        // The radius depends on the height alone. At 1080 × 1920 it is about 1190 while the
        // corners are about 1101 away, so the veil goes from an alpha of 90 in the middle to
        // roughly 189 in the corners and never quite reaches 200.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), height * 0.62f,
            new[] { plum.WithAlpha(90), plum.WithAlpha(120), plum.WithAlpha(200) }, new[] { 0f, 0.45f, 1f },
            SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, width, height, p);
    }

    /// <summary>A soft warm glow with gentle rays, behind a chosen item.</summary>
    public static void DrawSpotlight(SKCanvas c, int size)
    {
        float cx = size / 2f, r = size / 2f;
        using (var rays = new SKPaint { IsAntialias = true })
        {
            // One gradient serves all the rays, because it is fixed to the canvas centre and not
            // to a single ray. It reaches zero at r, where the rays end, so their outer edges do
            // not show.
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), r,
                new[] { SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0) },
                new[] { 0.2f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            for (int i = 0; i < 12; i++)
            {
                // Rays are 30 degrees apart. Each spreads 0.11 radians to either side, about 12.6
                // degrees in total, so the gaps are wider than the rays.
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
        // Laid over the rays, so they melt into it near the centre. The last stop is fully
        // transparent at r, where the circle touches the edges of the sprite, so no cut-off line
        // appears.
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
        // Finger and fist are joined only for the shadow, which then falls as one silhouette;
        // separate shadows would darken twice where they overlap. Both shapes are built again
        // below with the same numbers, so a change to either must be made in both places.
        using var all = Union(new[]
        {
            RoundRect(new SKRect(52 * u, 10 * v, 94 * u, 140 * v), 21 * u), RoundRect(new SKRect(40 * u, 96 * v, 166 * u, 196 * v), 40 * u),
        });
        DropShadow(c, all, 14 * u, 6 * u, 8 * v, 0.22f);

        using var cuff = RoundRect(new SKRect(52 * u, 182 * v, 156 * u, 230 * v), 18 * u);
        // The cuff comes before the fist, which covers its upper edge between 182 and 196.
        Glossy(c, cuff, Hex("#FFB8DE"), o);
        using var fist = RoundRect(new SKRect(40 * u, 96 * v, 166 * u, 196 * v), 40 * u);
        Glossy(c, fist, glove, o, line, highlight: 0.3f, shade: 0.28f);
        // Knuckles of the three curled fingers along the fist's top.
        using (var crease = StrokePaint(line, 4.5f * u))
            foreach (float x in new[] { 112f, 140f })
                c.DrawLine(x * u, 100 * v, x * u, 124 * v, crease);
        // Painted over the fist to hide the outline between them. The fingertip is at x = 73, y =
        // 10 on the 200 × 240 grid, the point to line up with whatever the hand should indicate.
        using var finger = RoundRect(new SKRect(52 * u, 10 * v, 94 * u, 140 * v), 21 * u);
        Glossy(c, finger, glove, o, line, highlight: 0.3f, shade: 0.28f);
        // Comes last of the glove's parts: it spans 132 to 170 and so covers the rounded base of
        // the finger, which ends at 140.
        using var thumb = RoundRect(new SKRect(40 * u, 132 * v, 138 * u, 170 * v), 19 * u);
        Glossy(c, thumb, glove, o, line, highlight: 0.25f, shade: 0.2f);
        using (var stitch = StrokePaint(line.WithAlpha(150), 3.5f * u))
        {
            // The stitches start at 202, below the fist's edge at 196, so they lie wholly on the
            // visible part of the cuff.
            c.DrawLine(96 * u, 202 * v, 96 * u, 222 * v, stitch);
            c.DrawLine(116 * u, 202 * v, 116 * u, 222 * v, stitch);
        }
        ShineDot(c, 64 * u, 28 * v, 5 * u);
    }
}
