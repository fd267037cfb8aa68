/*
 * Draws the flower toppings, one method per kind, chosen by number in DrawFlower. Most of them
 * follow one path: PetalRing builds the petals around a centre, Silhouette merges them into one
 * shape for the shadow, the petals are glossed one by one, and a centre is painted over their
 * inner ends. The shadow has to come first, as later layers cover it. Petal paths are held in
 * plain lists, so each method frees them with Dispose after their last use. Angles given in
 * degrees start at the top and run clockwise.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ToppingArt
{
    /// <summary>
    /// The centre shared by the radial flowers. Rose, Clover and StarFlower shift it a few units up
    /// or down, while Tulip and ForgetMeNots use fixed coordinates of their own.
    /// </summary>
    private const float FlowerCx = 78f, FlowerCy = 77f;

    private static readonly SKColor LeafGreen = Hex(0x5CC85E);
    private static readonly SKColor FlowerHeart = Hex(0xFFD43B);

    private static void DrawFlower(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0: Daisy(c); break;
            case 1: Tulip(c, Hex(0xFF5FA8)); break;
            case 2: Rose(c, Hex(0xEE3550)); break;
            case 3: Sunflower(c); break;
            case 4: CherryBlossom(c, Hex(0xFFC2DC)); break;
            case 5: FivePetal(c, Hex(0xA877F5), Hex(0xFFF1A6)); break;
            case 6: FivePetal(c, Hex(0xFF9A3D), Hex(0xFFF3D6)); break;
            case 7: FivePetal(c, Hex(0x82C8FF), FlowerHeart); break;
            case 8: Clover(c); break;
            case 9: StarFlower(c, Hex(0x2FCBC3)); break;
            case 10: ForgetMeNots(c, Hex(0x4F86EE)); break;
            // Takes number 11 and also any number outside 0 to 10, so an unknown kind draws a
            // smiling flower instead of throwing.
            default: SmilingFlower(c, Hex(0xFF7FC2)); break;
        }
    }

    /// <summary>Petals round a centre, each its own glossy shape so they read as separate petals.</summary>
    private static List<SKPath> PetalRing(float cx, float cy, int count, float distance, Func<float, float, float, SKPath> petal, float turn = 0f)
    {
        var list = new List<SKPath>();
        for (int i = 0; i < count; i++)
        {
            // With count 5 and turn 18 the angles are 18, 90, 162, 234 and 306 degrees. Sine for x
            // and minus cosine for y put 0 at the top, because y grows downwards on the canvas.
            // The same angle goes to the petal function, so a petal drawn upright ends up pointing
            // outward. The caller owns the returned paths.
            float deg = turn + i * 360f / count;
            float a = deg * MathF.PI / 180f;
            list.Add(petal(cx + MathF.Sin(a) * distance, cy - MathF.Cos(a) * distance, deg));
        }
        return list;
    }

    private static void PaintPetals(SKCanvas c, List<SKPath> petals, SKColor color, float outline, SKColor? outlineColor = null, float highlight = 0.8f)
    {
        // Painted in list order, so where neighbours overlap the later petal lies on top, and the
        // last one covers part of the first.
        foreach (var p in petals) GlossyFill(c, p, color, outline, outlineColor: outlineColor, highlight: highlight);
    }

    /// <summary>
    /// The merged shape has to outlive its pieces: ForgetMeNots disposes them straight after this
    /// call and goes on drawing the result.
    /// </summary>
    private static SKPath Silhouette(IEnumerable<SKPath> pieces) => Union(Combine(pieces));

    private static void Dispose(IEnumerable<SKPath> paths)
    {
        foreach (var p in paths) p.Dispose();
    }

    /// <summary>A glossy round flower centre with a ring of tiny seed dots.</summary>
    private static void FlowerCentre(SKCanvas c, float cx, float cy, float r, SKColor color, bool seeds = true)
    {
        using var disc = Circle(cx, cy, r);
        // The outline grows with the disc but never drops below 3: a radius of 22 gives 3.52,
        // while 18 would give 2.88 and is raised to 3.
        GlossyFill(c, disc, color, MathF.Max(3f, r * 0.16f));
        if (seeds)
            using (var dot = FillPaint(WithAlpha(Darken(color, 0.6f), 0.6f)))
                for (int i = 0; i < 7; i++)
                {
                    // Seven seeds, a seventh of a turn apart, sit on a circle at 0.55 of the
                    // radius. The added 0.4 radians turns the ring so that no seed lies exactly to
                    // the right of the centre.
                    float a = i * MathF.Tau / 7f + 0.4f;
                    c.DrawCircle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, MathF.Max(1.3f, r * 0.1f), dot);
                }
        ShineDot(c, cx - r * 0.42f, cy - r * 0.45f, r * 0.2f);
    }

    private static void Leaf(SKCanvas c, float cx, float cy, float length, float degrees, SKColor color)
    {
        using var leaf = Build(b =>
        {
            b.MoveTo(0, -length * 0.5f);
            b.CubicTo(length * 0.36f, -length * 0.25f, length * 0.3f, length * 0.3f, 0, length * 0.5f);
            b.CubicTo(-length * 0.3f, length * 0.3f, -length * 0.36f, -length * 0.25f, 0, -length * 0.5f);
            b.Close();
        });
        // The leaf is built upright around the origin, then turned and moved in place, so the path
        // drawn next is the placed one.
        Placed(leaf, cx, cy, degrees);
        GlossyFill(c, leaf, color, 3.5f);
        // Repeats the placement by hand for the vein, using the same clockwise-from-top angle. The
        // vein stops at 0.34 of the length towards the tip and 0.36 towards the root, inside the
        // leaf's half length of 0.5. A leaf of 40 at (62, 128) turned by -52 has its vein tip near
        // (51.3, 119.6).
        var tip = new SKPoint(cx + MathF.Sin(degrees * MathF.PI / 180f) * length * 0.34f, cy - MathF.Cos(degrees * MathF.PI / 180f) * length * 0.34f);
        var root = new SKPoint(cx - MathF.Sin(degrees * MathF.PI / 180f) * length * 0.36f, cy + MathF.Cos(degrees * MathF.PI / 180f) * length * 0.36f);
        using var vein = StrokePaint(WithAlpha(Lighten(color, 0.6f), 0.85f), 2.2f);
        c.DrawLine(root, tip, vein);
    }

    private static void Daisy(SKCanvas c)
    {
        var petals = PetalRing(FlowerCx, FlowerCy, 13, 38f, (x, y, d) => RotatedOval(x, y, 11f, 25f, d));
        using var all = Silhouette(petals);
        ToppingShadow(c, all, 130f);
        PaintPetals(c, petals, Hex(0xFFFFFF), 3.5f, WhiteOutline, 0.4f);
        // A faint crease down each petal.
        using (var crease = StrokePaint(WithAlpha(Lilac, 0.35f), 2f))
            for (int i = 0; i < 13; i++)
            {
                // These are the angles PetalRing gives for 13 petals with no turn. Changing the
                // petal count above means changing it here too, or the creases drift off the
                // petals.
                float a = i * MathF.Tau / 13f;
                c.DrawLine(FlowerCx + MathF.Sin(a) * 26f, FlowerCy - MathF.Cos(a) * 26f, FlowerCx + MathF.Sin(a) * 50f, FlowerCy - MathF.Cos(a) * 50f, crease);
            }
        Dispose(petals);
        FlowerCentre(c, FlowerCx, FlowerCy, 22f, FlowerHeart);
    }

    private static void Tulip(SKCanvas c, SKColor color)
    {
        using var stem = Build(b =>
        {
            b.MoveTo(80, 100);
            b.QuadTo(76, 124, 82, 144);
        });
        using var cup = Build(b =>
        {
            b.MoveTo(47, 40);
            b.QuadTo(60, 48, 64, 62);
            b.QuadTo(70, 42, 80, 30);
            b.QuadTo(90, 42, 96, 62);
            b.QuadTo(100, 48, 113, 40);
            b.CubicTo(122, 72, 112, 108, 80, 110);
            b.CubicTo(48, 108, 38, 72, 47, 40);
            b.Close();
        });
        // The stem is turned from a line into an area so that it can join the shadow shape and
        // take a glossy fill with an outline. It starts at y = 100, above the cup's base at 110,
        // and the cup painted later hides the joint.
        using var stemShape = StrokeToPath(stem, 8f);
        using var all = Union(cup, stemShape);
        ToppingShadow(c, all, 120f);
        Leaf(c, 62f, 128f, 40f, -52f, LeafGreen);
        Leaf(c, 100f, 126f, 36f, 50f, Mix(LeafGreen, Teal, 0.25f));
        GlossyFill(c, stemShape, Darken(LeafGreen, 0.1f), 3f);
        GlossyFill(c, cup, color, 4.5f);
        // The front petal overlapping the two side ones.
        using var front = Build(b =>
        {
            // The upper edge reuses the cup's own rim points (64, 62), (80, 30) and (96, 62), so
            // this petal lines up with the cup; move them in both paths together.
            b.MoveTo(64, 62);
            b.QuadTo(70, 42, 80, 30);
            b.QuadTo(90, 42, 96, 62);
            b.QuadTo(94, 96, 80, 108);
            b.QuadTo(66, 96, 64, 62);
            b.Close();
        });
        Fill(c, front, WithAlpha(Lighten(color, 0.35f), 0.55f));
        Stroke(c, front, WithAlpha(Outline(color), 0.6f), 2.5f);
        ShineDot(c, 60f, 56f, 6f);
    }

    /// <summary>The area a stroke of the given width would cover, as a fillable path.</summary>
    private static SKPath StrokeToPath(SKPath line, float width)
    {
        // The colour has no effect, as only the paint's stroke settings shape the result. The
        // caller owns the path that Detach hands over.
        using var p = StrokePaint(SKColors.Black, width);
        using var b = new SKPathBuilder();
        p.GetFillPath(line, b);
        return b.Detach();
    }

    private static void Rose(SKCanvas c, SKColor color)
    {
        float cy = FlowerCy - 4f;
        using var bloom = Fluff(FlowerCx, cy, 48f, 46f, 7, 0.42f, seed: 5);
        using var leafA = RotatedOval(FlowerCx - 38f, FlowerCy + 38f, 14f, 26f, -55f);
        using var leafB = RotatedOval(FlowerCx + 40f, FlowerCy + 36f, 13f, 24f, 58f);
        using var all = Union(Union(bloom, leafA), leafB);
        ToppingShadow(c, all, 120f);
        // Leaves go down before the bloom, which then covers their inner ends.
        Leaf(c, FlowerCx - 38f, FlowerCy + 38f, 52f, -128f, LeafGreen);
        Leaf(c, FlowerCx + 40f, FlowerCy + 36f, 48f, 126f, Mix(LeafGreen, Teal, 0.2f));
        GlossyFill(c, bloom, color, 4.5f);
        // Rings of petals cupped one inside the other, each catching light on its rim,
        // around a tight bud that winds into the middle.
        (float R, int Bumps, int Seed, float Light)[] rings = [(35f, 6, 9, 0.12f), (24f, 5, 13, 0.22f)];
        foreach (var (r, bumps, seed, light) in rings)
        {
            using var ring = Fluff(FlowerCx + 1f, cy + 1f, r, r * 0.94f, bumps, 0.45f, seed);
            DropShadow(c, ring, 5f, 1.5f, 3f, 0.3f);
            var tone = Lighten(color, light);
            GlossyFill(c, ring, tone, 3f, outlineColor: Darken(color, 0.55f), highlight: 0.6f);
        }
        using var bud = Build(s =>
        {
            const int steps = 50;
            // The loop includes the last step, so t runs from 0 to exactly 1 over 51 points. The
            // line makes 1.8 turns while its radius grows from 2 to 14, which keeps it within the
            // inner ring of size 24, and the 0.9 flattens it slightly.
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                float a = t * MathF.Tau * 1.8f + 0.6f;
                float rad = 2f + t * 12f;
                float x = FlowerCx + 1f + MathF.Cos(a) * rad, y = cy + MathF.Sin(a) * rad * 0.9f;
                if (i == 0) s.MoveTo(x, y); else s.LineTo(x, y);
            }
        });
        Stroke(c, bud, Darken(color, 0.55f), 3f);
        ShineDot(c, FlowerCx - 30f, cy - 30f, 6f);
    }

    private static void Sunflower(SKCanvas c)
    {
        // Sixteen petals stand 22.5 degrees apart, so a turn of 11.25 sets the back ring halfway
        // between the front petals, where it shows through the gaps.
        var back = PetalRing(FlowerCx, FlowerCy, 16, 41f, (x, y, d) => RotatedOval(x, y, 9.5f, 22f, d), 11.25f);
        var front = PetalRing(FlowerCx, FlowerCy, 16, 39f, (x, y, d) => RotatedOval(x, y, 10f, 22f, d));
        using var all = Silhouette(back.Concat(front));
        ToppingShadow(c, all, 130f);
        PaintPetals(c, back, Hex(0xF5B21C), 3f);
        PaintPetals(c, front, Hex(0xFFD83A), 3f);
        Dispose(back);
        Dispose(front);
        using var disc = Circle(FlowerCx, FlowerCy, 27f);
        GlossyFill(c, disc, Hex(0x9A5A2E), 4f);
        // Seeds laid out by the golden angle, as a real sunflower's are.
        using var seed = FillPaint(WithAlpha(Hex(0x5E3114), 0.75f));
        using var glint = FillPaint(WithAlpha(Hex(0xD49A5E), 0.8f));
        for (int i = 1; i < 46; i++)
        {
            // The square root spreads the seeds evenly over the area instead of crowding them in
            // the middle. The last seed, 45, lies about 22.5 out, and with its own radius of 1.8
            // it still fits on the disc of 27.
            float a = i * 2.39996f, rad = MathF.Sqrt(i) * 3.35f;
            float x = FlowerCx + MathF.Cos(a) * rad, y = FlowerCy + MathF.Sin(a) * rad;
            c.DrawCircle(x, y, 1.8f, seed);
            c.DrawCircle(x - 0.7f, y - 0.7f, 0.8f, glint);
        }
        ShineDot(c, FlowerCx - 13f, FlowerCy - 14f, 5f);
    }

    private static void CherryBlossom(SKCanvas c, SKColor color)
    {
        // A notched petal is a heart turned to face outward.
        var petals = PetalRing(FlowerCx, FlowerCy, 5, 30f, (x, y, d) => RotatedHeart(x, y, 54f, d), 0f);
        using var all = Silhouette(petals);
        ToppingShadow(c, all, 130f);
        foreach (var p in petals)
        {
            var b = p.Bounds;
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using (var fill = FillPaint(color))
            {
                // The gradient is centred on the flower and not on the petal, so all five petals
                // darken towards the same middle. With a radius of 62 the stops fall at 6.2, 27.9
                // and 62 from the centre.
                fill.Shader = SKShader.CreateRadialGradient(new SKPoint(FlowerCx, FlowerCy), 62f,
                    [Darken(color, 0.35f), color, Lighten(color, 0.55f)], [0.1f, 0.45f, 1f], SKShaderTileMode.Clamp);
                c.DrawRect(b, fill);
            }
            c.Restore();
            Shade(c, p, color, 3.5f, strength: 0.6f);
        }
        // The paths are still needed for clipping and shading in the loop above, so they can be
        // freed only here.
        Dispose(petals);
        // Stamens: thin rays tipped with yellow.
        using var ray = StrokePaint(Darken(Raspberry, 0.1f), 2.2f);
        using var tip = FillPaint(Hex(0xFFC83A));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.3f;
            float x = FlowerCx + MathF.Cos(a) * 17f, y = FlowerCy + MathF.Sin(a) * 17f;
            c.DrawLine(FlowerCx, FlowerCy, x, y, ray);
            c.DrawCircle(x, y, 3f, tip);
        }
        // Painted last to cover the point where the ten stamen rays meet.
        using var heart = Circle(FlowerCx, FlowerCy, 7f);
        GlossyFill(c, heart, Raspberry, 2f);
    }

    private static void FivePetal(SKCanvas c, SKColor petal, SKColor centre)
    {
        // The circles of radius 25 stand 31 from the centre, so they leave a small hole in the
        // middle. The centre disc of radius 18 covers it.
        var petals = PetalRing(FlowerCx, FlowerCy, 5, 31f, (x, y, d) => Circle(x, y, 25f), 18f);
        using var all = Silhouette(petals);
        ToppingShadow(c, all, 130f);
        PaintPetals(c, petals, petal, 4f);
        // A lighter streak in each petal, radiating from the centre.
        using (var vein = StrokePaint(WithAlpha(Lighten(petal, 0.65f), 0.7f), 3f))
            for (int i = 0; i < 5; i++)
            {
                // Repeats the petal angles, a turn of 18 and steps of 72, so each streak runs
                // along the middle of its petal.
                float a = (18f + i * 72f) * MathF.PI / 180f;
                c.DrawLine(FlowerCx + MathF.Sin(a) * 24f, FlowerCy - MathF.Cos(a) * 24f, FlowerCx + MathF.Sin(a) * 40f, FlowerCy - MathF.Cos(a) * 40f, vein);
            }
        Dispose(petals);
        FlowerCentre(c, FlowerCx, FlowerCy, 18f, centre);
    }

    private static void Clover(SKCanvas c)
    {
        using var stemLine = Build(b =>
        {
            b.MoveTo(FlowerCx, FlowerCy + 6f);
            b.QuadTo(FlowerCx + 6f, FlowerCy + 40f, FlowerCx + 26f, FlowerCy + 62f);
        });
        using var stem = StrokeToPath(stemLine, 8f);
        // Four heart leaves, points to the middle.
        var leaves = PetalRing(FlowerCx, FlowerCy - 4f, 4, 26f, (x, y, d) => RotatedHeart(x, y, 56f, d), 45f);
        using var leafShape = Silhouette(leaves);
        using var all = Union(leafShape, stem);
        ToppingShadow(c, all, 130f);
        var green = Hex(0x4CC46A);
        GlossyFill(c, stem, Darken(green, 0.15f), 3f);
        PaintPetals(c, leaves, green, 4f, highlight: 1f);
        using (var vein = StrokePaint(WithAlpha(Lighten(green, 0.6f), 0.85f), 2.5f))
            for (int i = 0; i < 4; i++)
            {
                // Uses the same 45 degree start, and the same centre raised by 4, as the leaves;
                // all of these have to change together.
                float a = (45f + i * 90f) * MathF.PI / 180f;
                c.DrawLine(FlowerCx + MathF.Sin(a) * 8f, FlowerCy - 4f - MathF.Cos(a) * 8f, FlowerCx + MathF.Sin(a) * 34f, FlowerCy - 4f - MathF.Cos(a) * 34f, vein);
            }
        Dispose(leaves);
        ShineDot(c, FlowerCx - 30f, FlowerCy - 34f, 5f);
    }

    private static void StarFlower(SKCanvas c, SKColor color)
    {
        // Five pointed petals make the star; a paler star and veins at the heart.
        float cy = FlowerCy + 3f;
        // A petal of length 58 reaches 29 from its own middle, so at distance 30 its tip ends 59
        // from the flower's centre.
        var petals = PetalRing(FlowerCx, cy, 5, 30f, (x, y, d) => Placed(PointedPetal(58f, 40f), x, y, d));
        using var all = Silhouette(petals);
        ToppingShadow(c, all, 124f);
        // The merged shape is glossed as a whole, unlike the other petal rings, so no outlines
        // appear between the petals.
        GlossyFill(c, all, color, 4.5f);
        using var inner = Star(FlowerCx, cy, 36f, 17f, 5, -90f, 0.12f);
        FillGradient(c, inner, new SKPoint(FlowerCx - 30, cy - 30), new SKPoint(FlowerCx + 30, cy + 30),
            [Lighten(color, 0.8f), Lighten(color, 0.45f)]);
        using (var vein = StrokePaint(WithAlpha(Darken(color, 0.35f), 0.6f), 2.5f))
            for (int i = 0; i < 5; i++)
            {
                // These angles are measured from the right, not from the top. The first, -54, is
                // 36 degrees clockwise from the top, halfway between two petals. Each vein starts
                // at radius 12, right at the rim of the centre disc.
                float a = (-90f + 36f + i * 72f) * MathF.PI / 180f;
                c.DrawLine(FlowerCx + MathF.Cos(a) * 12f, cy + MathF.Sin(a) * 12f, FlowerCx + MathF.Cos(a) * 30f, cy + MathF.Sin(a) * 30f, vein);
            }
        Dispose(petals);
        FlowerCentre(c, FlowerCx, cy, 12f, FlowerHeart, seeds: false);
        ShineDot(c, FlowerCx - 22f, cy - 36f, 5f);
    }

    /// <summary>A petal around the origin, broad at its base and narrowing to a soft point at the top.</summary>
    private static SKPath PointedPetal(float length, float width) => Build(b =>
    {
        // The tip is at -h, the top, so the angle from PetalRing turns it outward.
        float h = length * 0.5f, w = width * 0.5f;
        b.MoveTo(0, -h);
        b.CubicTo(w * 0.5f, -h * 0.55f, w * 1.15f, h * 0.1f, w * 0.55f, h * 0.7f);
        b.QuadTo(0, h * 1.1f, -w * 0.55f, h * 0.7f);
        b.CubicTo(-w * 1.15f, h * 0.1f, -w * 0.5f, -h * 0.55f, 0, -h);
        b.Close();
    });

    private static void ForgetMeNots(SKCanvas c, SKColor color)
    {
        (float X, float Y, float S)[] blooms = [(56f, 58f, 1f), (104f, 62f, 0.92f), (80f, 100f, 1.05f), (44f, 108f, 0.78f), (112f, 108f, 0.72f)];
        var shapes = new List<SKPath>();
        foreach (var (x, y, s) in blooms)
            shapes.AddRange(PetalRing(x, y, 5, 13f * s, (px, py, d) => Circle(px, py, 11.5f * s), 10f));
        // A first set of petals is built just for the shadow of the whole cluster, and the loop
        // below builds each bloom's petals again. That way the shadow lies under the leaves and
        // all five blooms.
        using var all = Silhouette(shapes);
        Dispose(shapes);
        ToppingShadow(c, all, 120f);
        Leaf(c, 40f, 78f, 34f, -70f, LeafGreen);
        Leaf(c, 120f, 84f, 30f, 72f, LeafGreen);
        foreach (var (x, y, s) in blooms)
        {
            var petals = PetalRing(x, y, 5, 13f * s, (px, py, d) => Circle(px, py, 11.5f * s), 10f);
            using var bloom = Silhouette(petals);
            Dispose(petals);
            DropShadow(c, bloom, 4f, 1f, 2f, 0.2f);
            GlossyFill(c, bloom, color, 3f);
            // The petals reach inward only to 1.5 times s from the centre, and this disc of 7
            // times s closes the hole they leave. All sizes scale with s, so a bloom keeps its
            // proportions.
            using (var ring = FillPaint(SKColors.White)) c.DrawCircle(x, y, 7f * s, ring);
            using (var eye = FillPaint(Hex(0xFFCB2E))) c.DrawCircle(x, y, 4.2f * s, eye);
            ShineDot(c, x - 13f * s, y - 14f * s, 3.2f * s);
        }
    }

    private static void SmilingFlower(SKCanvas c, SKColor color)
    {
        var petals = PetalRing(FlowerCx, FlowerCy, 9, 42f, (x, y, d) => Circle(x, y, 18f));
        using var all = Silhouette(petals);
        ToppingShadow(c, all, 130f);
        PaintPetals(c, petals, color, 4f);
        Dispose(petals);
        // The nine petals of radius 18 stand 42 out and so begin 24 from the centre. The face of
        // radius 34 covers their inner ends and the open middle.
        using var face = Circle(FlowerCx, FlowerCy, 34f);
        GlossyFill(c, face, Hex(0xFFE15A), 4f);
        Face(c, FlowerCx, FlowerCy + 2f, 56f, Darken(Ink, 0.1f));
        ShineDot(c, FlowerCx - 20f, FlowerCy - 22f, 5f);
    }
}
