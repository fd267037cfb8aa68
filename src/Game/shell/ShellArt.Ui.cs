/*
 * Draws the white icons, the coin and stars, the sound-off slash, and the panels, ribbon, wide
 * buttons and text box of the pop-ups. Icons pairs names with draw actions; for the white signs,
 * IconOf builds an Icon, PaintIcon draws it in layers, and the Icon then disposes its paths. The
 * other methods paint straight onto the canvas, from the shadow up to the outline and highlights.
 * Coordinates are fixed pixels that must fit the sprite sizes given in Recipes, for example 120 by
 * 120 for what Icons yields. Where a clip is used, it is restored before the outer outline is
 * stroked, because half of that stroke lies outside the shape.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ShellArt
{
    // ---- white icons ---------------------------------------------------------------------

    /// <summary>
    /// A white icon built from filled and stroked parts. They are outlined and shadowed together
    /// so the parts read as one sign; details (a door, a keyhole) are painted on top in ink.
    /// </summary>
    private sealed class Icon : IDisposable
    {
        /// <summary>
        /// A stroke of 0 marks a filled part; a positive value is the line width. PaintIcon picks
        /// the paint by this test, so a Line needs a width above 0 or it would be filled.
        /// </summary>
        public readonly List<(SKPath Path, float Stroke)> Parts = [];
        public readonly List<SKPath> Details = [];
        public Icon Fill(SKPath p) { Parts.Add((p, 0f)); return this; }
        public Icon Line(SKPath p, float width) { Parts.Add((p, width)); return this; }
        public Icon Detail(SKPath p) { Details.Add(p); return this; }
        public void Dispose()
        {
            // The icon owns the paths handed to Fill, Line and Detail, so callers build a fresh
            // path for it and do not dispose that path themselves.
            foreach (var (p, _) in Parts) p.Dispose();
            foreach (var p in Details) p.Dispose();
        }
    }

    private const float IconOutline = 6f;

    /// <summary>
    /// Paints back to front: blurred shadow, ink outline, white parts, then details. The outline of
    /// the whole sign goes down before any white, so the white covers ink where parts meet and
    /// leaves a rim around their joint shape.
    /// </summary>
    private static void PaintIcon(SKCanvas c, Icon icon)
    {
        // Draws the parts swollen by grow on each side. A stroke is centred on its path, so the
        // width rises by twice that: with grow 6, a 9 wide line becomes 21 wide, and a filled part
        // gets a 12 wide stroke whose outer half shows.
        void Silhouette(SKColor color, float grow)
        {
            foreach (var (path, stroke) in icon.Parts)
            {
                using var p = StrokePaint(color, stroke > 0 ? stroke + grow * 2 : grow * 2);
                if (stroke <= 0) p.Style = SKPaintStyle.StrokeAndFill;
                c.DrawPath(path, p);
            }
        }
        // Shadow and outline are each drawn opaque into a layer and faded as a whole, so the
        // parts' overlaps do not show as darker seams.
        using (var layer = new SKPaint { Color = WithAlpha(SKColors.Black, 0.22f), ImageFilter = SKImageFilter.CreateBlur(3.5f, 3.5f) })
        {
            // The layer paint's alpha and blur take effect when Restore merges the layer. The same
            // Restore also undoes the Translate, so the outline that follows is not shifted.
            c.SaveLayer(layer);
            c.Translate(2, 5);
            Silhouette(Ink, IconOutline);
            c.Restore();
        }
        using (var layer = new SKPaint { Color = WithAlpha(SKColors.Black, 0.6f) })
        {
            c.SaveLayer(layer);
            Silhouette(Ink, IconOutline);
            c.Restore();
        }
        foreach (var (path, stroke) in icon.Parts)
        {
            using var p = stroke > 0 ? StrokePaint(SKColors.White, stroke) : FillPaint(SKColors.White);
            // The gradient is set in canvas coordinates, not per part, so neighbouring parts have
            // the same tint at the same height and no seam shows. It stays white down to y 62.5,
            // halfway from 20 to 105, then turns pale lilac.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 105),
                [SKColors.White, SKColors.White, new SKColor(0xF1, 0xE8, 0xFF)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        // Details come last and are not in Parts, so they add nothing to the outline or shadow.
        foreach (var d in icon.Details) ArtKit.Fill(c, d, WithAlpha(Ink, 0.5f));
    }

    /// <summary>
    /// Joins the points into an open path, with no closing segment. At least one point is required,
    /// since pts[0] is read unchecked. The caller owns the result.
    /// </summary>
    private static SKPath Polyline(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) b.LineTo(pts[i]);
        return b.Detach();
    }

    /// <summary>
    /// Angles are in degrees, 0 pointing right and positive turning clockwise on screen. The inner
    /// sound wave, start -42 and sweep 84, thus bulges right and spans 42 degrees above and below
    /// the horizontal.
    /// </summary>
    private static SKPath Arc(float cx, float cy, float r, float start, float sweep)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        return b.Detach();
    }

    /// <summary>
    /// Defers building until the sprite is drawn, and disposes the icon's paths straight
    /// afterwards. Each draw therefore calls build again, which must return a new Icon and not a
    /// shared one.
    /// </summary>
    private static Action<SKCanvas> IconOf(Func<Icon> build) => c =>
    {
        using var icon = build();
        PaintIcon(c, icon);
    };

    /// <summary>
    /// Yields names and draw actions without drawing anything. Recipes turns each pair into a 120
    /// by 120 sprite, so the shapes, with their 6 pixel outline and shadow, have to fit that
    /// square.
    /// </summary>
    private static IEnumerable<(string, Action<SKCanvas>)> Icons()
    {
        yield return ("icon/sound", IconOf(() => new Icon()
            .Fill(RoundedPolygon([new(20, 46), new(40, 46), new(64, 24), new(64, 96), new(40, 74), new(20, 74)], 7))
            .Line(Arc(62, 60, 20, -42, 84), 9)
            .Line(Arc(62, 60, 38, -45, 90), 9)));
        yield return ("icon/home", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(29, 52, 91, 102), 10))
            .Fill(RoundRect(new SKRect(74, 24, 88, 50), 4))
            .Line(Polyline(new(22, 60), new(60, 26), new(98, 60)), 15)
            .Detail(RoundRect(new SKRect(50, 70, 70, 102), 9))));
        yield return ("icon/back", IconOf(() => new Icon()
            .Line(Polyline(new(34, 60), new(94, 60)), 17)
            .Line(Polyline(new(58, 32), new(28, 60), new(58, 88)), 17)));
        // Mirror image of icon/back about x = 60: each x becomes 120 - x, so the tip at 28 moves
        // to 92. Change the two together to keep them a pair.
        yield return ("icon/next", IconOf(() => new Icon()
            .Line(Polyline(new(86, 60), new(26, 60)), 17)
            .Line(Polyline(new(62, 32), new(92, 60), new(62, 88)), 17)));
        yield return ("icon/replay", IconOf(ReplayIcon));
        yield return ("icon/close", IconOf(() => new Icon()
            .Line(Polyline(new(34, 34), new(86, 86)), 19)
            .Line(Polyline(new(86, 34), new(34, 86)), 19)));
        yield return ("icon/check", IconOf(() => new Icon()
            .Line(Polyline(new(26, 62), new(50, 86), new(96, 36)), 19)));
        yield return ("icon/privacy", IconOf(() => new Icon()
            .Fill(ShieldPath())
            .Detail(Circle(60, 40, 7.5f))
            .Detail(RoundRect(new SKRect(53.5f, 53, 66.5f, 88), 6.5f))));
        yield return ("icon/video", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(14, 34, 106, 102), 18))
            .Line(Polyline(new(48, 30), new(36, 14)), 7)
            .Line(Polyline(new(72, 30), new(84, 14)), 7)
            .Detail(RoundedPolygon([new(50, 50), new(78, 68), new(50, 86)], 6))));
        // The shackle's legs run down to y 56, 6 past the top of the body at 50, so the two parts
        // join without a gap.
        yield return ("icon/lock", IconOf(() => new Icon()
            .Line(LockShackle(), 12)
            .Fill(RoundRect(new SKRect(25, 50, 95, 100), 17))
            .Detail(Circle(60, 70, 8.5f))
            .Detail(RoundRect(new SKRect(55.5f, 71, 64.5f, 89), 4.5f))));
        // The two stars and the coin have colours of their own, so they skip IconOf and PaintIcon
        // and do their own shadow and outline.
        yield return ("icon/star", GoldStar);
        yield return ("icon/star_empty", EmptyStar);
        yield return ("icon/coin", Coin);
        // the gate's delete key: a tag pointing left with a cross in it
        yield return ("icon/backspace", IconOf(() => new Icon()
            .Fill(RoundedPolygon([new(12, 60), new(40, 28), new(106, 28), new(106, 92), new(40, 92)], 9))
            .Detail(RotatedBar(70, 60, 38, 10, 45))
            .Detail(RotatedBar(70, 60, 38, 10, -45))));
        // The tab reaches down to y 50 while the body starts at 38. The overlap hides the tab's
        // rounded lower corners and makes one silhouette.
        yield return ("icon/folder", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(14, 26, 56, 50), 8))
            .Fill(RoundRect(new SKRect(14, 38, 106, 96), 11))
            .Detail(RoundRect(new SKRect(24, 50, 96, 56), 3))));
        yield return ("icon/copy", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(20, 16, 74, 80), 10))
            .Fill(RoundRect(new SKRect(46, 40, 100, 104), 10))
            .Detail(RoundRect(new SKRect(58, 56, 88, 62), 3))
            .Detail(RoundRect(new SKRect(58, 70, 88, 76), 3))
            .Detail(RoundRect(new SKRect(58, 84, 78, 90), 3))));
        // The lid ends at y 40 and the can starts at 44. The ink outlines of both fill this 4
        // pixel gap and draw the line between lid and can.
        yield return ("icon/bin", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(24, 28, 96, 40), 6))
            .Fill(RoundRect(new SKRect(48, 18, 72, 32), 6))
            .Fill(RoundedPolygon([new(30, 44), new(90, 44), new(83, 98), new(37, 98)], 8))
            .Detail(RoundRect(new SKRect(45, 54, 52, 88), 3.5f))
            .Detail(RoundRect(new SKRect(56.5f, 54, 63.5f, 88), 3.5f))
            .Detail(RoundRect(new SKRect(68, 54, 75, 88), 3.5f))));
        yield return ("icon/picture", IconOf(() => new Icon()
            .Fill(RoundRect(new SKRect(18, 26, 102, 94), 13))
            .Detail(Circle(43, 47, 9))
            .Detail(RoundedPolygon([new(26, 86), new(52, 58), new(68, 72), new(80, 60), new(94, 86)], 5))));
    }

    /// <summary>A rounded bar of the given length and thickness, turned about its centre.</summary>
    private static SKPath RotatedBar(float cx, float cy, float length, float thickness, float degrees)
    {
        // A corner radius of half the thickness gives fully round ends. The bar is made level and
        // then turned in place about its own centre, so two bars with the same centre at 45 and
        // -45 degrees form an even cross.
        var bar = RoundRect(new SKRect(cx - length / 2, cy - thickness / 2, cx + length / 2, cy + thickness / 2), thickness / 2);
        bar.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return bar;
    }

    /// <summary>
    /// Builds a circular arrow from an arc and a triangular head placed at the angle end. Moving
    /// end turns the whole sign, because the arc's start is derived from it too.
    /// </summary>
    private static Icon ReplayIcon()
    {
        const float cx = 60, cy = 62, r = 32, end = 215f;
        float a = end * MathF.PI / 180f;
        // p is the point on the circle at 215 degrees, about (33.8, 43.6). t is the clockwise
        // direction of travel there and n points outward from the centre; the head's corners are
        // measured along these two.
        var p = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        var t = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
        var n = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        // The tip lies 16 ahead of p, and the base 6 behind it and 19 to either side, so the head
        // is 38 wide against a 14 wide line.
        var head = RoundedPolygon(
        [
            new(p.X + t.X * 16, p.Y + t.Y * 16),
            new(p.X - t.X * 6 + n.X * 19, p.Y - t.Y * 6 + n.Y * 19),
            new(p.X - t.X * 6 - n.X * 19, p.Y - t.Y * 6 - n.Y * 19),
        ], 5);
        // The arc runs from -75 to 207 degrees, 8 short of the head's anchor at 215. Its end lies
        // inside the head, so it neither pokes out at the tip nor leaves a gap.
        return new Icon().Line(Arc(cx, cy, r, end - 290, 282), 14).Fill(head);
    }

    private static SKPath ShieldPath()
    {
        using var b = new SKPathBuilder();
        // Runs clockwise from the top centre to the bottom point and back up. The left half
        // mirrors the right about x = 60 (97 pairs with 23, 99 with 21), so edit both curves of a
        // pair together.
        b.MoveTo(60, 14);
        b.CubicTo(72, 21, 84, 24, 97, 24);
        b.CubicTo(99, 58, 90, 85, 60, 101);
        b.CubicTo(30, 85, 21, 58, 23, 24);
        b.CubicTo(36, 24, 48, 21, 60, 14);
        b.Close();
        return b.Detach();
    }

    private static SKPath LockShackle()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(39, 56);
        b.LineTo(39, 40);
        // A half circle over the top, from (39, 40) clockwise to (81, 40), centred on (60, 40)
        // with radius 21. Passing false keeps it in the same contour as the legs, so the shackle
        // is one unbroken line.
        b.ArcTo(new SKRect(39, 19, 81, 61), 180, 180, false);
        b.LineTo(81, 56);
        return b.Detach();
    }

    private static void GoldStar(SKCanvas c)
    {
        using var star = Star(60, 63, 52, 25, 5, -90, 0.18f);
        SoftShadow(c, star, 0.2f);
        GlossyFill(c, star, Gold, 5f, shine: true, outlineColor: new SKColor(0xD9, 0x7B, 0x12));
    }

    private static void EmptyStar(SKCanvas c)
    {
        // The same star arguments as in GoldStar, so the empty and gold stars have matching shapes
        // and positions when one takes the other's place.
        using var star = Star(60, 63, 52, 25, 5, -90, 0.18f);
        Fill(c, star, WithAlpha(new SKColor(0xE9, 0xDC, 0xFF), 0.7f));
        InnerShadow(c, star, 7, 0.3f);
        Stroke(c, star, WithAlpha(Outline(Lilac), 0.85f), 5f);
    }

    private static void Coin(SKCanvas c)
    {
        using var edge = Circle(60, 63, 48);
        SoftShadow(c, edge, 0.2f);
        Fill(c, edge, new SKColor(0xE8, 0x9B, 0x1E));
        // The face is 2 smaller in radius and sits 2 left and 4 up from the edge. About 6.5 pixels
        // of the darker edge stay in view at the lower right, which gives the coin its thickness.
        using var face = Circle(58, 59, 46);
        GlossyFill(c, face, Gold, 4.5f, outlineColor: new SKColor(0xC9, 0x72, 0x10));
        using var ring = StrokePaint(WithAlpha(new SKColor(0xC9, 0x72, 0x10), 0.55f), 3.5f);
        c.DrawCircle(58, 59, 34, ring);
        using var star = Star(58, 61, 22, 10.5f, 5, -90, 0.2f);
        GlossyFill(c, star, Lighten(Gold, 0.45f), 3f, outlineColor: new SKColor(0xD9, 0x86, 0x1A));
        ShineDot(c, 34, 34, 6.5f);
    }

    private static void SoundOffMark(SKCanvas c)
    {
        // Laid out for a 180 square, the size of the round buttons, not the 120 square of the
        // icons.
        using var slash = Polyline(new(46, 44), new(132, 130));
        using (var sh = StrokePaint(WithAlpha(Ink, 0.22f), 34))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.Save();
            c.Translate(2, 5);
            c.DrawPath(slash, sh);
            c.Restore();
        }
        // Widest stroke first, so each narrower one leaves a border of the last: 3.5 pixels of
        // outline colour on each side, then 5.5 of white, then the 16 wide core.
        Stroke(c, slash, Outline(Raspberry), 34);
        Stroke(c, slash, SKColors.White, 27);
        Stroke(c, slash, Raspberry, 16);
        using var gloss = Polyline(new(50, 46), new(126, 122));
        Stroke(c, gloss, WithAlpha(SKColors.White, 0.45f), 4.5f);
    }

    // ---- pop-ups -------------------------------------------------------------------------

    private static void PopupPanel(SKCanvas c)
    {
        var bodyRect = new SKRect(30, 36, 886, 1062);
        using var body = RoundRect(bodyRect, 96);
        SoftShadow(c, body, 0.22f);
        FillVertical(c, body, bodyRect.Top, Cream, bodyRect.Bottom, new SKColor(0xFF, 0xEC, 0xDC));
        // Keeps the glow and header inside the panel's rounded corners. The header band is made 10
        // pixels too wide on both sides so that its ends fall outside this clip.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Glow(c, 220, 420, 520, WithAlpha(SKColors.White, 0.6f));
        using var header = ScallopBand(bodyRect.Left - 10, bodyRect.Right + 10, 212, 200, 10, 26);
        using (var hs = FillPaint(WithAlpha(Ink, 0.16f)))
        {
            hs.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.Save();
            c.Translate(0, 8);
            c.DrawPath(header, hs);
            c.Restore();
        }
        FillVertical(c, header, bodyRect.Top, Lighten(CandyPink, 0.25f), 240, CandyPink);
        // A second clip, nested in the first, holds the dots and gloss within the header. It is
        // restored before the header outline is stroked, while the body clip stays in force until
        // the Restore after that.
        c.Save();
        c.ClipPath(header, SKClipOperation.Intersect, true);
        // Odd rows shift by 45, half the 90 pixel spacing, so the dots are staggered: row 0 starts
        // at x 60, row 1 at x 105.
        using (var dots = FillPaint(WithAlpha(SKColors.White, 0.28f)))
            for (int row = 0; row < 4; row++)
                for (float x = 60 + (row % 2) * 45; x < 900; x += 90)
                    c.DrawCircle(x, 62 + row * 45, 9, dots);
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.35f)))
            c.DrawRoundRect(new SKRect(110, 52, 806, 86), 17, 17, gloss);
        c.Restore();
        Stroke(c, header, Outline(CandyPink), 6);
        c.Restore();

        using var stitchPath = RoundRect(new SKRect(bodyRect.Left + 26, 268, bodyRect.Right - 26, bodyRect.Bottom - 26), 72);
        using (var stitch = StrokePaint(WithAlpha(Peach, 0.75f), 6))
        {
            stitch.PathEffect = SKPathEffect.CreateDash([16f, 16f], 0);
            c.DrawPath(stitchPath, stitch);
        }
        // Stroked after both clips are gone, so the full 9 pixels show and cover the cut edge of
        // the header.
        Stroke(c, body, Outline(CandyPink), 9);
        ShineDot(c, 92, 96, 14);
    }

    private static void HeaderRibbon(SKCanvas c)
    {
        var band = Raspberry;
        var tail = Darken(CandyPink, 0.35f);
        // Draws the two tails as mirror images about x = 380, the middle of the 760 wide sprite.
        // They go first because the main band must cover their inner ends: the right tail starts
        // at x 630 and the band reaches 660.
        foreach (int side in new[] { -1, 1 })
        {
            float o = 380;
            var pts = new SKPoint[]
            {
                new(o + side * 250, 62), new(o + side * 368, 62), new(o + side * 330, 108), new(o + side * 368, 154), new(o + side * 250, 154),
            };
            using var t = RoundedPolygon(pts, 10);
            SoftShadow(c, t, 0.16f);
            GlossyFill(c, t, tail, 5f, highlight: 0.5f);
            // A dark triangle at the tail's inner lower corner. Its part below the main band stays
            // visible and reads as ribbon folded behind.
            using var fold = RoundedPolygon([new(o + side * 250, 128), new(o + side * 300, 154), new(o + side * 250, 154)], 3);
            Fill(c, fold, Darken(tail, 0.6f));
        }
        using var bb = new SKPathBuilder();
        bb.MoveTo(100, 40);
        // A quadratic curve rises halfway to its control point, so the top edge peaks at y 22, not
        // 4. The lower edge has the same bend, peaking at 114, which keeps the band 92 high at the
        // ends and in the middle.
        bb.QuadTo(380, 4, 660, 40);
        bb.LineTo(660, 132);
        bb.QuadTo(380, 96, 100, 132);
        bb.Close();
        using var raw = bb.Detach();
        using var main = RoundedFrom(raw, 16);
        SoftShadow(c, main, 0.18f);
        GlossyFill(c, main, Mix(CandyPink, band, 0.3f), 6f, highlight: 0.8f);
        using var sb = new SKPathBuilder();
        sb.MoveTo(118, 54);
        sb.QuadTo(380, 20, 642, 54);
        sb.MoveTo(118, 118);
        sb.QuadTo(380, 84, 642, 118);
        using var stitchPath = sb.Detach();
        using var stitch = StrokePaint(WithAlpha(SKColors.White, 0.7f), 4.5f);
        stitch.PathEffect = SKPathEffect.CreateDash([14f, 12f], 0);
        c.DrawPath(stitchPath, stitch);
    }

    /// <summary>Rounds the corners of an existing path.</summary>
    private static SKPath RoundedFrom(SKPath path, float radius)
    {
        using var p = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(radius) };
        using var result = new SKPathBuilder();
        // Both branches give the caller a path of its own, so HeaderRibbon can dispose raw and the
        // result separately. If GetFillPath returns false, the copy keeps its sharp corners.
        return p.GetFillPath(path, result) ? result.Detach() : new SKPath(path);
    }

    private static void WideButton(SKCanvas c, int w, int h, SKColor color)
    {
        // The lip is the button's visible thickness under the face. For h = 160 it is 11.2, so the
        // face ends at y 132.8 and the lip at 144, leaving 16 pixels for outline and shadow.
        float lip = h * 0.07f;
        var faceRect = new SKRect(8, 6, w - 10, h - 16 - lip);
        using var face = Pill(faceRect);
        // SKRect is a struct, so this is a copy and Offset leaves faceRect where it is.
        var lipRect = faceRect;
        lipRect.Offset(0, lip);
        using var lipPath = Pill(lipRect);
        SoftShadow(c, lipPath, 0.2f);
        Fill(c, lipPath, Darken(color, 0.55f));
        FillVertical(c, face, faceRect.Top, Lighten(color, 0.35f), faceRect.Bottom, color);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        Glow(c, faceRect.Left + faceRect.Width * 0.25f, faceRect.Top + faceRect.Height * 0.2f, faceRect.Height, WithAlpha(SKColors.White, 0.35f));
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.35f)))
            c.DrawRoundRect(new SKRect(faceRect.Left + 34, faceRect.Top + 12, faceRect.Right - 34, faceRect.Top + faceRect.Height * 0.38f),
                faceRect.Height * 0.16f, faceRect.Height * 0.16f, gloss);
        c.Restore();
        // Outlining the union puts one line around face and lip together, with no line where the
        // face overlaps the lip.
        using var union = Union(lipPath, face);
        Stroke(c, union, Outline(color), 6f);
        ShineDot(c, faceRect.Left + 30, faceRect.Top + 26, 9);
    }

    private static void TextBox(SKCanvas c)
    {
        var rect = new SKRect(8, 8, 772, 410);
        using var box = RoundRect(rect, 64);
        FillVertical(c, box, rect.Top, new SKColor(0xF7, 0xE6, 0xD4), rect.Bottom, new SKColor(0xFD, 0xF1, 0xE4));
        InnerShadow(c, box, 16, 0.2f);
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        using (var rim = StrokePaint(WithAlpha(SKColors.White, 0.8f), 6))
        {
            // The clip is set before this shift and stays put. Moved up 4, the white rim's top
            // edge leaves the clip and vanishes, while its bottom edge shows just inside the box
            // as light on the lower lip of a hollow.
            c.Translate(0, -4);
            c.DrawPath(box, rim);
        }
        c.Restore();
        Stroke(c, box, WithAlpha(Outline(Peach), 0.45f), 4);
    }
}
