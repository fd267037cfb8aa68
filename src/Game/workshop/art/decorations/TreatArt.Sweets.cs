/*
 * Paints sixteen small fruits and cakes, one static method for each, on a canvas laid out as
 * roughly a 100 by 100 square with most pieces centred near (50, 50). Every painter works in the
 * same order: it builds its paths, passes the outer silhouette to SweetShadow, then paints from
 * back to front, so moving a call changes what covers what. The painters do not call one another
 * and share only a few colours and the Calyx helper. Where sprinkles or crumbs are scattered,
 * Random gets a fixed seed, so a sweet comes out the same on each drawing. Canvas clips and
 * rotations are wrapped in Save and Restore, which must stay paired so that they do not leak into
 * later drawing.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

// The sixteen fruits and cakes. They are seen small on the cotton, so each keeps one bold
// silhouette and one or two telling marks (seeds, a bite, a swirl), no fine texture.
public sealed partial class TreatArt
{
    private static readonly SKColor LeafGreen = Hex("#5DCB6A");
    private static readonly SKColor StemBrown = Hex("#A0703F");
    /// <summary>
    /// Cupcake picks from these at random and Donut walks through them in order; both use the
    /// array's length, so entries can be added. Reordering changes which colour lands where, and
    /// Donut swaps the pure white entry for a warmer one.
    /// </summary>
    private static readonly SKColor[] SprinkleColors =
        [Hex("#FFE680"), Hex("#9FD8FF"), Hex("#9EEBCF"), Hex("#FFFFFF"), Hex("#C9A7FF"), Hex("#FF8FC7")];

    /// <summary>
    /// Fans five leaves out from one point and merges them into a single path, so the leaf cap is
    /// filled and outlined as one piece. Leaf width follows length: size 17 gives leaves 5.78 wide.
    /// The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Calyx(float cx, float cy, float size)
    {
        var parts = new List<SKPath>();
        foreach (float a in new[] { 180f, 140f, 90f, 40f, 0f })
            parts.Add(Leaf(cx, cy, size, size * 0.34f, a));
        return Merge(parts.ToArray());
    }

    private static void Strawberry(SKCanvas c)
    {
        using var body = Build(b =>
        {
            // The outline starts at the bottom tip, climbs the left side to the dip at (50, 28)
            // and returns down the right. The right half mirrors the left about x = 50, for
            // example (13, 62) against (87, 62), so move control points in pairs.
            b.MoveTo(50, 89);
            b.CubicTo(30, 84, 13, 62, 15, 43);
            b.CubicTo(17, 27, 34, 22, 50, 28);
            b.CubicTo(66, 22, 83, 27, 85, 43);
            b.CubicTo(87, 62, 70, 84, 50, 89);
            b.Close();
        });
        using var leaves = Calyx(50, 29, 17);
        using var sil = Merge(body, leaves);
        SweetShadow(c, sil);
        Glossy(c, body, Hex("#FF4F63"), SweetLine);
        using (var seed = FillPaint(Hex("#FFF1A8")))
        using (var seedLine = StrokePaint(Hex("#E8A23A"), 0.7f))
            for (int row = 0; row < 6; row++)
            {
                float y = 41 + row * 8.5f;
                for (int col = -4; col <= 4; col++)
                {
                    // Odd rows shift by 4.5, half the column step of 9, which staggers the seeds.
                    // Columns run from -4 to 4, wider than the berry, and the next test drops
                    // those that fall outside.
                    float x = 50 + col * 9f + (row % 2) * 4.5f;
                    // Three probes around the seed (left, lower right and above) must lie inside
                    // the body, which keeps seeds clear of the outline. In row 0, column 4 gives x
                    // = 86, so the right probe at 90.5 misses the body and the seed is skipped.
                    if (!body.Contains(x - 4.5f, y) || !body.Contains(x + 4.5f, y + 5f) || !body.Contains(x, y - 6f)) continue;
                    c.Save();
                    c.Translate(x, y);
                    // Seeds lean more the further they sit from the middle: x = 68 turns by 14.4
                    // degrees and x = 50 not at all. Translating first makes each seed turn about
                    // its own centre instead of the canvas corner.
                    c.RotateDegrees((x - 50) * 0.8f);
                    c.DrawOval(0, 0, 1.5f, 2.4f, seed);
                    c.DrawOval(0, 0, 1.5f, 2.4f, seedLine);
                    c.Restore();
                }
            }
        // The leaves go on after the body and seeds so that the cap lies over both.
        Glossy(c, leaves, LeafGreen, 2.4f);
        Tube(c, Hex("#4FB85E"), 3.4f, 1.5f, b => { b.MoveTo(50, 27); b.QuadTo(50, 18, 55, 12); });
        ShineDot(c, 27, 40, 4.2f);
    }

    private static void CherryPair(SKCanvas c)
    {
        using var left = Circle(34, 68, 17.5f);
        using var right = Circle(65, 62, 17.5f);
        // Only the two cherries form the shadow's silhouette; the thin stems and the leaf are left
        // out of it.
        using var sil = Merge(left, right);
        SweetShadow(c, sil);
        var stem = Hex("#6FAE48");
        // Both stems end at (58, 14), where the leaf is attached. Their lower ends reach just
        // inside the cherries (y = 52 against a top edge of 50.5 on the left), so the cherries
        // painted afterwards hide the cut ends.
        Tube(c, stem, 3f, 1.4f, b => { b.MoveTo(36, 52); b.CubicTo(38, 36, 48, 22, 58, 14); });
        Tube(c, stem, 3f, 1.4f, b => { b.MoveTo(64, 46); b.CubicTo(64, 34, 62, 22, 58, 14); });
        using (var leaf = Leaf(58, 14, 24, 8, -18)) Glossy(c, leaf, LeafGreen, 2.2f);
        Line(c, Darken(LeafGreen, 0.7f), 1.3f, b => { b.MoveTo(61, 13); b.LineTo(78, 8.5f); });
        var red = Hex("#E8324C");
        foreach (var cherry in new[] { left, right })
        {
            Glossy(c, cherry, red, SweetLine);
            var bb = cherry.Bounds;
            ShineDot(c, bb.Left + 9, bb.Top + 9, 3.6f);
        }
        // Dimples where the stems go in.
        Line(c, Outline(red), 1.6f, b => { b.MoveTo(32, 52.5f); b.QuadTo(36, 55, 40, 52.5f); });
        Line(c, Outline(red), 1.6f, b => { b.MoveTo(60, 46.5f); b.QuadTo(64, 49, 68, 46.5f); });
    }

    private static void BlueberryTrio(SKCanvas c)
    {
        var berries = new[] { (50f, 36f), (33f, 63f), (67f, 63f) };
        var paths = berries.Select(p => Circle(p.Item1, p.Item2, 18f)).ToArray();
        using var sil = Merge(paths);
        SweetShadow(c, sil);
        var blue = Hex("#6C86E8");
        // The berries overlap, with centres about 32 to 34 apart and radii of 18, so array order
        // is depth order: the top berry is painted first and the lower two cover its edge. Each
        // berry is finished, crown and shine included, before the next begins.
        for (int i = 0; i < 3; i++)
        {
            var (x, y) = berries[i];
            Glossy(c, paths[i], blue, SweetLine);
            // A dusty bloom, then the little star-shaped crown.
            using (var bloom = FillPaint(WithAlpha(Hex("#DDE6FF"), 0.35f)))
            {
                bloom.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
                c.DrawCircle(x - 4, y - 4, 8, bloom);
            }
            using var crown = Star(x + 3, y - 6, 5.6f, 2.6f, 5, -90f, 0.3f);
            Fill(c, crown, Hex("#3F4FA8"));
            Stroke(c, crown, Hex("#3F4FA8"), 1.2f);
            Dot(c, x + 3, y - 6, 1.5f, Hex("#8FA2F2"));
            ShineDot(c, x - 9, y - 6, 3.2f);
        }
        foreach (var p in paths) p.Dispose();
    }

    private static void Raspberry(SKCanvas c)
    {
        // Each row gives its height, bead count and bead radius, 22 beads in all. Later rows are
        // painted over earlier ones, so the list must run from top to bottom.
        var rows = new (float y, int n, float r)[] { (40, 5, 7.8f), (51, 6, 7.8f), (62, 5, 7.8f), (72, 4, 7.4f), (81, 2, 7f) };
        var beads = new List<(float x, float y, float r)>();
        foreach (var (y, n, r) in rows)
        {
            // Centres the row on x = 50. Five beads span 45.6, so they run from x = 27.2 to 72.8.
            // The step of 11.4 is less than a bead's diameter, so neighbours overlap and leave
            // only small gaps.
            float span = (n - 1) * 11.4f;
            for (int i = 0; i < n; i++) beads.Add((50 - span / 2 + i * 11.4f, y, r));
        }
        var paths = beads.Select(b => Circle(b.x, b.y, b.r)).ToList();
        using var leaves = Calyx(50, 33, 14);
        // The leaves join the list just long enough to be part of the merged silhouette.
        paths.Add(leaves);
        using var sil = Merge(paths.ToArray());
        // Taking the leaves out again keeps paths and beads matched index for index. Left in, the
        // paint loop would read past the end of beads, and the closing loop would dispose a path
        // that its using declaration already owns.
        paths.RemoveAt(paths.Count - 1);
        SweetShadow(c, sil);
        // A dark core fills the gaps between the drupelets so the cluster reads as one berry.
        using (var core = Oval(50, 58, 27, 25)) Fill(c, core, Hex("#B5234F"));
        var pink = Hex("#EE4A80");
        for (int i = 0; i < paths.Count; i++)
        {
            var (x, y, r) = beads[i];
            Glossy(c, paths[i], pink, 2f);
            Dot(c, x - r * 0.35f, y - r * 0.38f, r * 0.24f, WithAlpha(SKColors.White, 0.85f));
        }
        Glossy(c, leaves, LeafGreen, 2.2f);
        Tube(c, Hex("#4FB85E"), 3f, 1.4f, b => { b.MoveTo(50, 31); b.QuadTo(51, 22, 56, 17); });
        foreach (var p in paths) p.Dispose();
    }

    private static void BananaSlice(SKCanvas c)
    {
        // Two equal ovals, one 6 units lower, give the slice its thickness: the top face is
        // painted over the side and leaves a crescent of it showing underneath.
        using var side = Oval(50, 57, 37, 31);
        using var top = Oval(50, 51, 37, 31);
        using var sil = Merge(side, top);
        SweetShadow(c, sil);
        var flesh = Hex("#FFF0AE");
        Glossy(c, side, Hex("#F5D97A"), SweetLine);
        Glossy(c, top, flesh, SweetLine, outline: Hex("#E2B443"), highlight: 0.6f);
        // The pale rim and the little star of seeds in the middle.
        using (var rim = Oval(50, 51, 31, 25.5f)) Stroke(c, rim, WithAlpha(Hex("#F2D877"), 0.8f), 2.2f);
        using (var heart = Oval(50, 51, 12, 9.5f)) Fill(c, heart, WithAlpha(Hex("#F2D77C"), 0.9f));
        using var seed = FillPaint(Hex("#9C6B3A"));
        for (int i = 0; i < 6; i++)
        {
            // Six seeds sit 60 degrees apart on an ellipse of 7 by 5.6, flattened like the slice
            // itself. The rotation below uses the same angle, so each seed's long axis points away
            // from the middle.
            float a = i * MathF.Tau / 6 + 0.3f;
            c.Save();
            c.Translate(50 + MathF.Cos(a) * 7f, 51 + MathF.Sin(a) * 5.6f);
            c.RotateDegrees(a * 180f / MathF.PI);
            c.DrawOval(0, 0, 2.8f, 1.5f, seed);
            c.Restore();
        }
        Dot(c, 50, 51, 1.8f, Hex("#9C6B3A"));
        ShineDot(c, 28, 36, 3.6f);
    }

    private static void KiwiSlice(SKCanvas c)
    {
        using var skin = Circle(50, 50, 37);
        SweetShadow(c, skin);
        Glossy(c, skin, Hex("#B5844F"), SweetLine);
        using var flesh = Circle(50, 50, 31.5f);
        Glossy(c, flesh, Hex("#86D04A"), 0f);
        using (var ring = Circle(50, 50, 31.5f)) Stroke(c, ring, Hex("#C9EE8A"), 2f);
        // Faint rays from the heart, then the seed ring.
        using (var ray = StrokePaint(WithAlpha(Hex("#D8F5A6"), 0.7f), 1.3f))
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays, 22.5 degrees apart, run from radius 11 to 27. They start just
                // outside the pale heart, which is at most 9.5 wide from its centre, and stop
                // short of the flesh's edge at 31.5.
                float a = i * MathF.Tau / 16;
                c.DrawLine(50 + MathF.Cos(a) * 11, 50 + MathF.Sin(a) * 11, 50 + MathF.Cos(a) * 27, 50 + MathF.Sin(a) * 27, ray);
            }
        using (var heart = Oval(50, 50, 9.5f, 8)) Glossy(c, heart, Hex("#F7FBD8"), 0f, highlight: 0.4f);
        using var seed = FillPaint(Hex("#3A2A30"));
        for (int i = 0; i < 14; i++)
        {
            // Fourteen seeds lie on a ring of 15.5 by 14.5 and point outwards. They are painted
            // after the rays, so they sit on top of them.
            float a = i * MathF.Tau / 14 + 0.1f;
            c.Save();
            c.Translate(50 + MathF.Cos(a) * 15.5f, 50 + MathF.Sin(a) * 14.5f);
            c.RotateDegrees(a * 180f / MathF.PI);
            c.DrawOval(0, 0, 2.4f, 1.3f, seed);
            c.Restore();
        }
        ShineDot(c, 27, 27, 3.8f);
    }

    private static void OrangeSlice(SKCanvas c)
    {
        // A half-moon wedge: its silhouette tells it apart from the round banana and kiwi slices.
        const float cx = 50, cy = 32, r = 42;
        c.Save();
        // The wedge is built level and the canvas is tilted instead, so all coordinates below are
        // in the untilted frame until the Restore at the end.
        c.RotateDegrees(-10, 50, 52);
        using var disc = Circle(cx, cy, r);
        using var lower = RoundRect(cx - r, cy, 2 * r, r + 2, 6);
        // Keeps the lower half of the disc and takes rounded upper corners from the rectangle. Op
        // returns null when the path operation fails; the fallback is then a copy of the
        // rectangle, so that lower and rounded are separate objects to dispose.
        using var rounded = disc.Op(lower, SKPathOp.Intersect) ?? new SKPath(lower);
        SweetShadow(c, rounded);
        Glossy(c, rounded, Hex("#FF9A3C"), SweetLine);
        using var pith = Build(b =>
        {
            b.MoveTo(cx - r + 5, cy + 0.5f);
            // The sweep is negative, so the arc runs from the left end through the bottom to the
            // right end, and Close draws the flat cut. A positive sweep would pass over the top
            // and fill the missing half.
            b.ArcTo(new SKRect(cx - r + 5, cy - r + 5, cx + r - 5, cy + r - 5), 180, -180, false);
            b.Close();
        });
        Fill(c, pith, Hex("#FFF4DC"));
        var segment = Hex("#FFB347");
        for (int i = 0; i < 5; i++)
        {
            // Five segments share the 180 degrees, 36 each, with 4 trimmed from both sides to
            // leave pith between them. The first runs from 4 to 32 degrees.
            float a0 = (i * 36f + 4f) * MathF.PI / 180f, a1 = ((i + 1) * 36f - 4f) * MathF.PI / 180f;
            float rr = r - 9.5f;
            float am0 = (a0 + a1) / 2;
            // Each segment is a four-cornered kite around its middle angle: a tip 4.5 from the
            // centre, two outer corners at 32.5 and a middle point at 34 that hints at the curved
            // rind.
            using var soft = Poly(2.2f,
                cx + MathF.Cos(am0) * 4.5f, cy + 2 + MathF.Sin(am0) * 4.5f,
                cx + MathF.Cos(a0) * rr, cy + 2 + MathF.Sin(a0) * rr,
                cx + MathF.Cos(am0) * (rr + 1.5f), cy + 2 + MathF.Sin(am0) * (rr + 1.5f),
                cx + MathF.Cos(a1) * rr, cy + 2 + MathF.Sin(a1) * rr);
            Glossy(c, soft, segment, 0f, highlight: 0.7f);
            using var juice = StrokePaint(WithAlpha(SKColors.White, 0.55f), 1.1f);
            float am = (a0 + a1) / 2;
            c.DrawLine(cx + MathF.Cos(am) * 10, cy + 2 + MathF.Sin(am) * 10, cx + MathF.Cos(am) * 22, cy + 2 + MathF.Sin(am) * 22, juice);
        }
        // The outline is stroked a second time because the pith begins only half a unit below the
        // cut edge and has covered the inner part of the first line.
        Stroke(c, rounded, Outline(Hex("#FF9A3C")), SweetLine);
        ShineDot(c, 18, 38, 3.2f);
        c.Restore();
    }

    private static void Apple(SKCanvas c)
    {
        using var body = Build(b =>
        {
            // The outline starts at the dip under the stem, goes down the right side, across the
            // shallow notch at the base and up the left. Points mirror about x = 50, so change
            // them in pairs.
            b.MoveTo(50, 31);
            b.CubicTo(62, 20, 87, 24, 87, 51);
            b.CubicTo(87, 73, 71, 89, 59, 87);
            b.CubicTo(55, 86, 45, 86, 41, 87);
            b.CubicTo(29, 89, 13, 73, 13, 51);
            b.CubicTo(13, 24, 38, 20, 50, 31);
            b.Close();
        });
        SweetShadow(c, body);
        var green = Hex("#9BDA57");
        Glossy(c, body, green, SweetLine);
        // A rosy blush on the sunny side.
        c.Save();
        // The blush reaches 24 from (70, 60), up to x = 94, while the apple ends at 87; the clip
        // keeps the colour from spilling outside.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Glow(c, 70, 60, 24, WithAlpha(Hex("#FF7A7A"), 0.45f));
        c.Restore();
        Line(c, WithAlpha(Outline(green), 0.8f), 1.8f, b => { b.MoveTo(44, 31); b.QuadTo(50, 35, 56, 31); });
        Tube(c, StemBrown, 3.6f, 1.5f, b => { b.MoveTo(50, 32); b.QuadTo(49, 22, 54, 13); });
        using (var leaf = Leaf(53, 20, 22, 7.5f, -30)) Glossy(c, leaf, LeafGreen, 2.2f);
        Line(c, Darken(LeafGreen, 0.7f), 1.2f, b => { b.MoveTo(56, 18.5f); b.LineTo(69, 11); });
        ShineDot(c, 24, 40, 4.2f);
    }

    private static void Cupcake(SKCanvas c)
    {
        using var wrapper = Poly(4f, 24, 60, 76, 60, 68, 89, 32, 89);
        // Three ovals shrinking upwards and a round tip are merged into one path, so the layers
        // share one outline and the swirl lines below can suggest the turns.
        using var frosting = Merge(Oval(50, 58, 30, 10.5f), Oval(50, 46, 23, 10), Oval(50, 35, 15, 9), Circle(50, 27, 6.5f));
        using var cherry = Circle(53, 19, 7.5f);
        using var sil = Merge(wrapper, frosting, cherry);
        SweetShadow(c, sil);
        var lilac = Hex("#B99AF5");
        c.Save();
        c.ClipPath(wrapper, SKClipOperation.Intersect, true);
        using (var p = FillPaint(lilac)) c.DrawPath(wrapper, p);
        using (var pleat = FillPaint(Lighten(lilac, 0.45f)))
            for (int i = 0; i < 6; i++)
            {
                // Pleat tops are 9 apart and their bottoms 6, so they close in with the tapering
                // wrapper: the first runs from x = 28 to 35, the last from 73 to 65. They
                // overshoot the wrapper above and below, and the clip trims them.
                float xt = 28 + i * 9, xb = 35 + i * 6;
                using var band = Poly(0.5f, xt, 58, xt + 4.5f, 58, xb + 3f, 92, xb, 92);
                c.DrawPath(band, pleat);
            }
        c.Restore();
        // Shading comes after the pleats so that it falls across them, and after the Restore so
        // that the clip does not cut off the outer half of the outline.
        Shade(c, wrapper, lilac, SweetLine);
        var pink = Hex("#FF94C6");
        Glossy(c, frosting, pink, SweetLine);
        // The piping's swirl lines.
        var swirl = WithAlpha(Outline(pink), 0.6f);
        Line(c, swirl, 1.6f, b => { b.MoveTo(26, 57); b.QuadTo(50, 64, 73, 56); });
        Line(c, swirl, 1.6f, b => { b.MoveTo(30, 45); b.QuadTo(50, 52, 70, 45); });
        Line(c, swirl, 1.6f, b => { b.MoveTo(37, 34); b.QuadTo(50, 40, 63, 34); });
        // Each sprinkle takes two numbers from this generator, colour and then angle. Adding,
        // removing or reordering draws or positions changes the look of the sprinkles that follow.
        var dice = new Random(9);
        using (var sp = StrokePaint(SKColors.White, 2f))
            foreach (var (x, y) in new[] { (34f, 50f), (44f, 56f), (60f, 52f), (66f, 60f), (40f, 40f), (58f, 40f), (29f, 60f) })
            {
                sp.Color = SprinkleColors[dice.Next(SprinkleColors.Length)];
                // Half a turn covers all directions, since a short line looks the same when turned
                // by 180 degrees.
                float a = (float)dice.NextDouble() * MathF.PI;
                c.DrawLine(x - MathF.Cos(a) * 2f, y - MathF.Sin(a) * 2f, x + MathF.Cos(a) * 2f, y + MathF.Sin(a) * 2f, sp);
            }
        Line(c, StemBrown, 1.8f, b => { b.MoveTo(54, 12); b.QuadTo(56, 6, 62, 4.5f); });
        Glossy(c, cherry, Hex("#E8324C"), 2.4f, shine: true);
        ShineDot(c, 34, 41, 3f);
    }

    private static void Donut(SKCanvas c)
    {
        using var ringOuter = Circle(50, 52, 37);
        using var hole = Circle(50, 52, 10.5f);
        // The hole is really cut out of the path, so the shadow and fill follow a ring and
        // whatever lies behind shows through the middle.
        using var dough = Cut(ringOuter, hole);
        SweetShadow(c, dough);
        Glossy(c, dough, Hex("#E9B477"), SweetLine);
        // The two sine waves keep the icing's radius between 28 and 35. With its centre 2 units
        // above the dough's, it still stays within the dough's radius of 37. The whole-number
        // frequencies 6 and 11 make the wavy edge join up after a full turn.
        using var icingOuter = Wobbly(50, 50, a => 31.5f + 2.4f * MathF.Sin(6 * a + 0.5f) + 1.1f * MathF.Sin(11 * a), 60);
        using var icingHole = Circle(50, 51, 14.5f);
        using var icing = Cut(icingOuter, icingHole);
        var pink = Hex("#FF8FC7");
        Glossy(c, icing, pink, 2.2f);
        using (var inner = Circle(50, 52, 10.5f)) Stroke(c, inner, Outline(Hex("#E9B477")), SweetLine);
        var dice = new Random(4);
        using var sp = StrokePaint(SKColors.White, 2.3f);
        int placed = 0;
        for (int tries = 0; placed < 16 && tries < 200; tries++)
        {
            // Sprinkle centres lie from 19 to just under 28 out from the middle, between the
            // icing's hole and the shallowest point of its wavy edge.
            float a = (float)dice.NextDouble() * MathF.Tau, r = 19 + (float)dice.NextDouble() * 9;
            float x = 50 + MathF.Cos(a) * r, y = 50 + MathF.Sin(a) * r;
            sp.Color = SprinkleColors[placed % SprinkleColors.Length];
            // Pure white becomes a slightly warm white here. With the present colour order this
            // happens for placed values 3, 9 and 15.
            if (sp.Color == SKColors.White) sp.Color = Hex("#FFFDF5");
            float t = (float)dice.NextDouble() * MathF.PI;
            c.DrawLine(x - MathF.Cos(t) * 2.2f, y - MathF.Sin(t) * 2.2f, x + MathF.Cos(t) * 2.2f, y + MathF.Sin(t) * 2.2f, sp);
            placed++;
        }
        ShineDot(c, 28, 30, 3.6f);
    }

    private static void Macaron(SKCanvas c)
    {
        using var topShell = Build(b => b.AddRoundRect(new SKRect(16, 21, 84, 48), 22, 15));
        using var bottomShell = Build(b => b.AddRoundRect(new SKRect(16, 63, 84, 83), 22, 10));
        using var filling = Build(b => b.AddRoundRect(new SKRect(21, 49, 79, 62), 6, 6));
        using var sil = Merge(topShell, bottomShell, filling);
        SweetShadow(c, sil);
        var mint = Hex("#86E0BE");
        Glossy(c, filling, Hex("#FFF7E8"), 2.2f, outline: Hex("#E2C39C"), highlight: 0.5f);
        Glossy(c, bottomShell, mint, SweetLine);
        Glossy(c, topShell, mint, SweetLine, shine: true);
        // The ruffled "feet" where each shell meets the filling: one frilly band, outlined once.
        var foot = Darken(mint, 0.2f);
        foreach (float y in new[] { 48.5f, 63f })
        {
            var parts = new List<SKPath> { Build(b => b.AddRoundRect(new SKRect(19, y - 2.2f, 81, y + 2.2f), 2.2f, 2.2f)) };
            // Fourteen bumps, 4.4 apart, run from x = 21.5 to 78.7. They are shifted 1.6 towards
            // the filling: down for the upper band at 48.5, up for the lower one at 63. The 55
            // merely tells the two bands apart.
            for (int i = 0; i < 14; i++) parts.Add(Circle(21.5f + i * 4.4f, y + (y < 55 ? 1.6f : -1.6f), 2.2f));
            using var frill = Merge(parts.ToArray());
            Glossy(c, frill, foot, 1.5f, highlight: 0.5f);
            foreach (var part in parts) part.Dispose();
        }
    }

    private static void CakeSlice(SKCanvas c)
    {
        // A wedge with its point to the left: a frosted top face over a layered front face.
        var A = new SKPoint(11, 53); var B = new SKPoint(60, 25); var C = new SKPoint(89, 42);
        var A2 = new SKPoint(11, 81); var C2 = new SKPoint(89, 79);
        using var front = Poly(3.5f, A.X, A.Y, C.X, C.Y, C2.X, C2.Y, A2.X, A2.Y);
        using var topFace = Poly(3.5f, A.X, A.Y, B.X, B.Y, C.X, C.Y);
        using var berry = Build(b =>
        {
            b.MoveTo(56, 40);
            b.CubicTo(47, 38, 43, 29, 45, 24);
            b.CubicTo(47, 19, 54, 20, 56, 23);
            b.CubicTo(58, 20, 65, 19, 67, 24);
            b.CubicTo(69, 29, 65, 38, 56, 40);
            b.Close();
        });
        using var sil = Merge(front, topFace, berry);
        SweetShadow(c, sil);
        var sponge = Hex("#FFE3A0");
        var jam = Hex("#FF6FA6");
        c.Save();
        c.ClipPath(front, SKClipOperation.Intersect, true);
        using (var p = FillPaint(sponge)) c.DrawPath(front, p);
        foreach (float t in new[] { 0.42f, 0.74f })
        {
            // Finds the layer's height at the left and right edges by going the fraction t from
            // top to bottom. For t = 0.42 this gives about 64.8 on the left and 57.5 on the right,
            // so the jam follows the slant of the slice.
            float yl = A.Y + (A2.Y - A.Y) * t, yr = C.Y + (C2.Y - C.Y) * t;
            using var layer = Build(b =>
            {
                // The band runs from x = 0 to 100, past both ends of the slice, and relies on the
                // clip to trim it.
                b.MoveTo(0, yl - 3.2f); b.LineTo(100, yr - 3.2f - (yl - yr) * 0.1f);
                b.LineTo(100, yr + 3.2f); b.LineTo(0, yl + 3.2f); b.Close();
            });
            Fill(c, layer, jam);
            using var crumbs = FillPaint(WithAlpha(Hex("#E8B96A"), 0.7f));
            // Seeding from t gives the two layers different crumb patterns that still repeat from
            // one drawing to the next.
            var dice = new Random((int)(t * 100));
            for (int i = 0; i < 10; i++)
                c.DrawCircle(14 + (float)dice.NextDouble() * 72, yl - 8 + (float)dice.NextDouble() * 3 - (yl - yr) * 0.5f, 0.9f, crumbs);
        }
        c.Restore();
        Shade(c, front, sponge, SweetLine, strength: 0.7f);
        // Cream top with drips over the front edge.
        var cream = Hex("#FFFBF4");
        using var drips = Build(b =>
        {
            b.MoveTo(A.X, A.Y);
            b.LineTo(C.X, C.Y);
            b.LineTo(C.X, C.Y + 4);
            float[] depth = { 5, 10, 5, 8, 4, 9 };
            int n = depth.Length;
            for (int i = 0; i < n; i++)
            {
                // Walks back from C to A in six equal steps, 4 units below the edge. The first
                // drip goes from x = 89 to 76, and each ends exactly where the next starts.
                float x0 = C.X + (A.X - C.X) * i / n, x1 = C.X + (A.X - C.X) * (i + 1) / n;
                float y0 = C.Y + (A.Y - C.Y) * i / n + 4, y1 = C.Y + (A.Y - C.Y) * (i + 1) / n + 4;
                // Both control points hang straight below the drip's ends. Such a curve sags by
                // three quarters of their drop, so 1.3 times the depth gives a drip about as long
                // as its depth value.
                b.CubicTo(x0, y0 + depth[i] * 1.3f, x1, y1 + depth[i] * 1.3f, x1, y1);
            }
            b.LineTo(A.X, A.Y);
            b.Close();
        });
        // Merging the top face with the drips removes the line along their shared edge, so the
        // cream reads as one sheet folding over the front.
        using var frosting = Merge(topFace, drips);
        Glossy(c, frosting, cream, SweetLine, outline: Hex("#E8B9C9"), highlight: 0.5f);
        var red = Hex("#FF4F63");
        Glossy(c, berry, red, 2.4f);
        using (var seed = FillPaint(Hex("#FFF1A8")))
            foreach (var (x, y) in new[] { (51f, 28f), (56f, 33f), (61f, 28f), (56f, 26.5f) })
                c.DrawOval(x, y, 0.9f, 1.4f, seed);
        using (var leaves = Calyx(56, 23, 7)) Glossy(c, leaves, LeafGreen, 1.6f);
        ShineDot(c, 49, 27, 1.8f);
    }

    private static void Cookie(SKCanvas c)
    {
        using var round = Wobbly(50, 51, a => 37 + 1.4f * MathF.Sin(5 * a) + 0.9f * MathF.Sin(9 * a + 1), 48);
        // A bite out of the top right says "cookie" even at a glance.
        using var bite = Merge(Circle(79, 24, 9), Circle(70, 17, 7.5f), Circle(86, 34, 7.5f));
        // The bite is cut before the shadow is cast, so the shadow shows it too.
        using var cookie = Cut(round, bite);
        SweetShadow(c, cookie);
        var dough = Hex("#E8AC62");
        Glossy(c, cookie, dough, SweetLine);
        using (var crumb = FillPaint(WithAlpha(Darken(dough, 0.5f), 0.55f)))
        {
            var dice = new Random(21);
            for (int i = 0; i < 18; i++)
            {
                float a = (float)dice.NextDouble() * MathF.Tau, r = (float)dice.NextDouble() * 29;
                float x = 50 + MathF.Cos(a) * r, y = 51 + MathF.Sin(a) * r;
                // Crumbs that would land in the bite are skipped. The random numbers are drawn
                // before this test, so changing the bite does not move the other crumbs.
                if (cookie.Contains(x, y)) c.DrawCircle(x, y, 0.9f, crumb);
            }
        }
        var choc = Hex("#7B4A33");
        foreach (var (x, y, s, t) in new[] { (33f, 35f, 1.5f, 10f), (54f, 36f, 1.35f, -20f), (26f, 57f, 1.45f, 30f), (46f, 55f, 1.5f, 0f),
                     (68f, 55f, 1.5f, 45f), (39f, 75f, 1.4f, -30f), (60f, 74f, 1.5f, 15f) })
        {
            // The triangle is laid out around (x, y) and scaled by s, then given t and that same
            // point so it turns in place.
            using var chip = Turned(Poly(2.2f * s, x - 4.5f * s, y + 2.5f * s, x, y - 4.2f * s, x + 4.5f * s, y + 2.5f * s), t, x, y);
            Glossy(c, chip, choc, 1.3f, highlight: 0.7f);
            Dot(c, x - 1.2f * s, y - 1f * s, 0.8f * s, WithAlpha(SKColors.White, 0.7f));
        }
        ShineDot(c, 26, 30, 3.2f, 0.75f);
    }

    private static void IceCreamCone(SKCanvas c)
    {
        using var cone = Poly(5f, 29, 52, 71, 52, 51, 93, 49, 93);
        // The ripple applies only where the sine of the angle is above 0.3; elsewhere the radius
        // stays at 21. This leaves most of the ball smooth and frills one side, within 1.6 of the
        // base radius.
        using var scoop = Wobbly(50, 47, a => 21 + (MathF.Sin(a) > 0.3f ? 1.6f * MathF.Sin(9 * a) : 0f), 48);
        // A drip running down over the cone, part of the scoop's own outline.
        using var drip = Build(b => b.AddRoundRect(new SKRect(57, 56, 64, 72), 3.5f, 3.5f));
        using var low = Merge(scoop, drip);
        using var high = Circle(50, 27, 16.5f);
        using var sil = Merge(cone, low, high);
        SweetShadow(c, sil);
        var wafer = Hex("#F2B86C");
        Glossy(c, cone, wafer, SweetLine);
        c.Save();
        c.ClipPath(cone, SKClipOperation.Intersect, true);
        using (var grid = StrokePaint(WithAlpha(Outline(wafer), 0.75f), 1.5f))
            for (int i = -4; i < 6; i++)
            {
                c.DrawLine(20 + i * 9, 50, 50 + i * 9, 96, grid);
                c.DrawLine(80 - i * 9, 50, 50 - i * 9, 96, grid);
            }
        c.Restore();
        var mint = Hex("#8FE6C4");
        Glossy(c, high, mint, SweetLine);
        using (var chip = FillPaint(Hex("#7B4A33")))
            foreach (var (x, y) in new[] { (44f, 21f), (56f, 26f), (47f, 32f), (59f, 17f), (40f, 29f) })
                c.DrawOval(x, y, 1.6f, 1.1f, chip);
        ShineDot(c, 42, 17, 2.8f);
        var pink = Hex("#FF9CC8");
        // The lower scoop is painted last so that it overlaps both the upper scoop and the rim of
        // the cone, with its drip lying over the wafer grid.
        Glossy(c, low, pink, SweetLine);
        ShineDot(c, 36, 37, 3.4f);
    }

    private static SKPath Rect(float x, float y, float w, float h) => Build(b => b.AddRect(SKRect.Create(x, y, w, h)));

    private static void Lollipop(SKCanvas c)
    {
        using var stick = RoundRect(46.5f, 56, 7, 38, 3.5f);
        using var disc = Circle(50, 40, 31);
        using var sil = Merge(stick, disc);
        SweetShadow(c, sil);
        Glossy(c, stick, Hex("#FFFDF8"), 2.2f, outline: Hex("#C9B5E8"));
        using (var p = FillPaint(Hex("#FFFDF8"))) c.DrawPath(disc, p);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        var colors = new[] { Hex("#FF6FB1"), Hex("#7CC8FF") };
        for (int k = 0; k < 2; k++)
        {
            // Each arm is a polyline of 121 points making 3.4 turns, and the second starts half a
            // turn round from the first. The radius grows 9.6 per turn, so the arms lie 4.8 apart;
            // at 5.6 wide, the strokes meet without gaps.
            using var spiral = Build(b =>
            {
                for (int i = 0; i <= 120; i++)
                {
                    float th = i / 120f * 3.4f * MathF.Tau;
                    // The radius ends at about 34.1, beyond the disc's 31, so the spiral fills the
                    // candy right to its rim and the clip cuts the excess.
                    float r = 1.5f + th / MathF.Tau * 9.6f;
                    float a = th + k * MathF.PI;
                    var pt = new SKPoint(50 + MathF.Cos(a) * r, 40 + MathF.Sin(a) * r);
                    if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
                }
            });
            Stroke(c, spiral, colors[k], 5.6f);
        }
        c.Restore();
        Shade(c, disc, Hex("#FFB0D8"), SweetLine, shine: true, strength: 0.8f);
        Stroke(c, disc, Hex("#D9569A"), SweetLine);
        // A little bow where the stick meets the candy.
        var bowColor = Hex("#FFD36A");
        // Two triangles meeting at (50, 75) and a round knot are merged into one piece. It is
        // painted last, over the join between disc and stick.
        using var bow = Merge(Poly(2.5f, 50, 75, 39, 69, 39, 81), Poly(2.5f, 50, 75, 61, 69, 61, 81), Circle(50, 75, 3.2f));
        Glossy(c, bow, bowColor, 1.8f);
    }

    private static void WrappedCandy(SKCanvas c)
    {
        c.Save();
        // The candy is built level and tilted by the canvas. The clip below uses its own nested
        // Save and Restore, so removing it leaves this tilt in force until the last Restore.
        c.RotateDegrees(-18, 50, 50);
        var wrap = Hex("#9FD8FF");
        // The wrapper ends reach in to x = 33 and 67, inside the candy's edges at 28 and 72. The
        // candy is painted after them and hides their inner tips.
        using var leftSoft = Poly(2.5f, 33, 50, 11, 32, 6, 50, 11, 68);
        using var rightSoft = Poly(2.5f, 67, 50, 89, 32, 94, 50, 89, 68);
        using var candy = Oval(50, 50, 22, 18);
        using var sil = Merge(leftSoft, rightSoft, candy);
        SweetShadow(c, sil);
        foreach (var end in new[] { leftSoft, rightSoft })
        {
            Glossy(c, end, wrap, 2.4f, highlight: 0.8f);
            // Compares path objects, not shapes, to tell which end is being drawn; -1 sends the
            // pleats left and 1 sends them right.
            float dir = end == leftSoft ? -1 : 1;
            using var pleat = StrokePaint(WithAlpha(Outline(wrap), 0.55f), 1.3f);
            // Three pleats fan out from the pinch: on the left they start at x = 29 within 1.35 of
            // the centre line and spread to 9 above and below it at x = 12.
            foreach (float dy in new[] { -9f, 0f, 9f })
                c.DrawLine(50 + dir * 21, 50 + dy * 0.15f, 50 + dir * 38, 50 + dy, pleat);
        }
        var teal = Hex("#2FC2C9");
        c.Save();
        c.ClipPath(candy, SKClipOperation.Intersect, true);
        Stripes(c, candy, teal, Hex("#E9FBFF"), 5f, 35f);
        c.Restore();
        Shade(c, candy, teal, SweetLine, shine: true);
        // Twists where the wrapper pinches.
        foreach (float x in new[] { 29.5f, 70.5f })
            using (var knot = Build(b => b.AddRoundRect(new SKRect(x - 2.8f, 44, x + 2.8f, 56), 2.5f, 2.5f)))
                Glossy(c, knot, Darken(wrap, 0.2f), 1.8f);
        c.Restore();
    }
}
