/*
 * Draws sixteen toys with SkiaSharp, one private static method per toy, on the canvas the caller
 * passes in. Each method lays down the ground shadow, then paints from back to front, so the order
 * of statements decides which part hides the joint of another. Paths and paints are held in using
 * scopes and released after their last draw. Methods that clip or turn the canvas save its state
 * first and restore it before they end. The toys share no mutable state: coordinates are literals
 * on one grid, so parts that belong together must be moved together.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

// The sixteen toys. They are plush-like: big heads, small round bodies, stubby limbs, each in
// its own pastel so no two are told apart by shape alone. Feet rest on y = 89 of the grid,
// where the ground shadow lies.
public sealed partial class TreatArt
{
    /// <summary>
    /// Only the calls to Ground read this constant. The legs reach the same height through
    /// literals, such as 70 + 19 = 89 for the unicorn and 76 + 13 = 89 for the robot, so changing
    /// the value moves the shadows and leaves the toys where they are.
    /// </summary>
    private const float Floor = 89f;

    /// <summary>
    /// Arms go down before the body and ears before the head, so the later shape covers the joint.
    /// The feet come after the body because they stick out in front of it. Left and right parts
    /// mirror around x = 50, as with the feet at 35 and 65.
    /// </summary>
    private static void Teddy(SKCanvas c)
    {
        Ground(c, 50, Floor, 30);
        var fur = Hex("#D69C68");
        var light = Hex("#F6DDBB");
        using (var arm = TiltedOval(27, 62, 7.5f, 11.5f, 35)) Glossy(c, arm, fur, ToyLine);
        using (var arm = TiltedOval(73, 62, 7.5f, 11.5f, -35)) Glossy(c, arm, fur, ToyLine);
        using (var body = Oval(50, 69, 23, 19)) Glossy(c, body, fur, ToyLine);
        using (var belly = Oval(50, 71, 13, 11)) Glossy(c, belly, light, 0f, highlight: 0.4f);
        foreach (float x in new[] { 35f, 65f })
        {
            using var foot = Oval(x, 83, 10, 7.5f);
            Glossy(c, foot, fur, ToyLine);
            using var pad = Oval(x, 83.5f, 5.5f, 4f);
            Fill(c, pad, light);
        }
        foreach (float x in new[] { 30f, 70f })
        {
            using var ear = Circle(x, 19, 9.5f);
            Glossy(c, ear, fur, ToyLine);
            using var inner = Circle(x, 19.5f, 5f);
            Fill(c, inner, Hex("#F2B9A6"));
        }
        using (var head = Oval(50, 38, 24, 21)) Glossy(c, head, fur, ToyLine);
        // The rim is passed explicitly and derived from the fur, so the pale muzzle gets an edge
        // that matches the rest of the bear.
        using (var muzzle = Oval(50, 47, 10.5f, 7.5f)) Glossy(c, muzzle, light, 1.6f, outline: Darken(fur, 0.4f), highlight: 0.4f);
        using (var nose = Oval(50, 43.8f, 3.6f, 2.6f)) Glossy(c, nose, Hex("#6B3F37"), 0f);
        // The glint sits 1.2 left of and 0.8 above the nose centre at (50, 43.8), so it must
        // follow the nose in both order and position.
        Dot(c, 48.8f, 43f, 0.9f, WithAlpha(SKColors.White, 0.9f));
        CatMouth(c, 50, 46.5f, 0.8f);
        Cheeks(c, 50, 44, 16);
        Eyes(c, 50, 35, 9.5f);
    }

    /// <summary>
    /// The tail is built from three shrinking puffs: the first at (79, 58) with radius 7.5, the
    /// last at (76, 75) with radius 6.3. The body is painted after them and hides their inner side.
    /// </summary>
    private static void Unicorn(SKCanvas c)
    {
        Ground(c, 52, Floor, 30);
        var coat = Hex("#FFF6FB");
        var line = Hex("#D59ACB");
        var hoof = Hex("#C9A7FF");
        // One palette serves the tail, the mane and the forelock. The tail loop takes the first
        // three colours, the mane loop takes all four and the forelock takes the first two, so
        // shortening the array breaks an index below.
        SKColor[] mane = [Hex("#FF9CC8"), Hex("#C9A7FF"), Hex("#9FD8FF"), Hex("#FFE680")];
        // Tail of soft puffs behind the body.
        for (int i = 0; i < 3; i++)
            using (var puff = Circle(79 - i * 1.5f, 58 + i * 8.5f, 7.5f - i * 0.6f))
                Glossy(c, puff, mane[i], 2f);
        using (var body = Oval(55, 68, 24, 17)) Glossy(c, body, coat, ToyLine, outline: line);
        foreach (float x in new[] { 40f, 52f, 64f })
        {
            // The leg runs from y 70 to 89, and the hoof repeats its x range and covers the last 6
            // units, from 83 to 89. Change the width or height of one and the other no longer
            // fits.
            using var leg = RoundRect(x - 5, 70, 10, 19, 5);
            Glossy(c, leg, coat, ToyLine, outline: line);
            using var h = Build(b => b.AddRoundRect(new SKRect(x - 5, 83, x + 5, 89), 3, 3));
            Glossy(c, h, hoof, 1.6f);
        }
        // Ears and horn sit behind the mane and head.
        using (var ear = Poly(3, 30, 26, 33, 10, 42, 22)) Glossy(c, ear, coat, ToyLine, outline: line);
        using (var ear = Poly(3, 52, 22, 61, 10, 62, 27)) Glossy(c, ear, coat, ToyLine, outline: line);
        // The loop uses one index for both this array and the mane colours, so there may be no
        // more puffs than colours; a fifth entry would throw an IndexOutOfRangeException. The
        // puffs follow the right side of the head, which is painted next and covers their left
        // part.
        var manePuffs = new (float x, float y, float r)[] { (62, 24, 7), (67, 33, 7.5f), (69, 43, 7), (67, 52, 6.5f) };
        for (int i = 0; i < manePuffs.Length; i++)
            using (var puff = Circle(manePuffs[i].x, manePuffs[i].y, manePuffs[i].r))
                Glossy(c, puff, mane[i], 2f);
        using (var head = Oval(46, 40, 20, 18)) Glossy(c, head, coat, ToyLine, outline: line);
        using (var snout = Oval(46, 50, 13, 8.5f)) Glossy(c, snout, Hex("#FFE3F0"), 1.6f, outline: line, highlight: 0.4f);
        Dot(c, 42, 50, 1.1f, Hex("#D27AAE"));
        Dot(c, 50, 50, 1.1f, Hex("#D27AAE"));
        Smile(c, 46, 53.2f, 5, 1.6f, 1.2f);
        using (var fore = Circle(37, 26.5f, 5.5f)) Glossy(c, fore, mane[0], 1.8f);
        using (var fore = Circle(55, 24.5f, 5f)) Glossy(c, fore, mane[1], 1.8f);
        // The horn stands in front of the forelock, so it is the first thing seen.
        using (var horn = Poly(2.5f, 41, 26, 46, 4, 51, 26)) Glossy(c, horn, Hex("#FFD25C"), 2f, shine: false);
        // Both bands are fitted by hand to the narrowing sides of the horn. At y 20 its left side
        // is at about x 42.4 and this band starts at 42.2. If the horn moves or changes its slope,
        // the end points need new values.
        Line(c, Hex("#E8A83A"), 1.2f, b => { b.MoveTo(42.2f, 20); b.LineTo(49.8f, 18); });
        Line(c, Hex("#E8A83A"), 1.2f, b => { b.MoveTo(43.4f, 13.5f); b.LineTo(48.6f, 12); });
        Cheeks(c, 46, 44.5f, 14.5f);
        Eyes(c, 46, 37.5f, 7.5f, 0.95f);
    }

    private static void Bunny(SKCanvas c)
    {
        Ground(c, 50, Floor, 28);
        var fur = Hex("#FFCFE3");
        var inner = Hex("#FF97C4");
        // The tail is centred on x 70, where the body ends (50 + 20), so the body painted next
        // hides its inner part. Its rim is derived from the fur, which ties the white puff to the
        // pink body.
        using (var tail = Circle(70, 78, 6.5f)) Glossy(c, tail, SKColors.White, 2f, outline: Outline(fur));
        using (var body = Oval(50, 72, 20, 16.5f)) Glossy(c, body, fur, ToyLine);
        using (var belly = Oval(50, 74, 11, 10)) Fill(c, belly, WithAlpha(SKColors.White, 0.7f));
        // The factor side mirrors both position and tilt: -1 puts the ear at x 41 turned by -10,
        // and 1 puts it at x 59 turned by 10. Flipping only one of the two would make the ears
        // lean the same way. The ears reach down to about y 37, and the head, whose top is at 28,
        // later covers their bases.
        foreach (float side in new[] { -1f, 1f })
        {
            using var ear = TiltedOval(50 + side * 9, 20, 6.8f, 17, side * 10);
            Glossy(c, ear, fur, ToyLine);
            // The inner ear repeats the x and the tilt of the outer one, which keeps it centred
            // inside; change both together.
            using var earIn = TiltedOval(50 + side * 9, 21.5f, 3.2f, 12, side * 10);
            Fill(c, earIn, inner);
            using var foot = Oval(50 + side * 12, 85, 9, 5);
            Glossy(c, foot, fur, ToyLine);
            using var paw = Oval(50 + side * 7, 74, 4.5f, 5);
            Glossy(c, paw, fur, 1.8f, highlight: 0.5f);
        }
        using (var head = Oval(50, 46, 20.5f, 18)) Glossy(c, head, fur, ToyLine);
        using (var nose = Heart(50, 49.5f, 5)) Fill(c, nose, Hex("#F2568F"));
        CatMouth(c, 50, 51.5f, 0.85f);
        Cheeks(c, 50, 51, 12.5f);
        Eyes(c, 50, 43.5f, 8);
    }

    /// <summary>
    /// The head is off centre at x 40, and the tuft, bill, cheeks and eyes all repeat that 40.
    /// Moving the head means moving each of them by the same amount.
    /// </summary>
    private static void Duckling(SKCanvas c)
    {
        Ground(c, 52, Floor, 28);
        var down = Hex("#FFE066");
        var beak = Hex("#FFA24A");
        // Each foot joins an oval with two toe circles into one path before painting, so the
        // outline runs around the whole foot and not through the overlaps.
        foreach (float x in new[] { 42f, 62f })
            using (var foot = Merge(Oval(x, 86, 7, 3.8f), Circle(x - 4, 87, 2.6f), Circle(x + 4, 87, 2.6f)))
                Glossy(c, foot, beak, 1.8f);
        using (var body = Build(b =>
        {
            // The curve starts at the chest, runs over the back to the tail tip at (84, 44) and
            // returns underneath to (28, 64). Each segment begins where the previous one ended, so
            // moving an end point bends both neighbours.
            b.MoveTo(28, 64);
            b.CubicTo(28, 50, 46, 48, 58, 52);
            b.CubicTo(68, 55, 76, 52, 84, 44);
            b.CubicTo(88, 52, 86, 62, 82, 68);
            b.CubicTo(78, 80, 66, 86, 52, 86);
            b.CubicTo(36, 86, 28, 76, 28, 64);
            b.Close();
        }))
            Glossy(c, body, down, ToyLine);
        using (var wing = Merge(TiltedOval(60, 64, 13, 8.5f, -14), Circle(70, 60, 5), Circle(71.5f, 65.5f, 4)))
        {
            Glossy(c, wing, Darken(down, 0.2f), 1.8f, highlight: 0.5f);
            // The two feather lines lie on the wing, so they must be drawn after its fill or they
            // would disappear under it.
            Line(c, Outline(down), 1.2f, b => { b.MoveTo(60, 63); b.QuadTo(66, 61, 70, 62); });
            Line(c, Outline(down), 1.2f, b => { b.MoveTo(59, 67.5f); b.QuadTo(65, 67, 69, 68); });
        }
        // The three leaves share the point (40, 22). The head circle painted next has its top at
        // 39 - 18 = 21, so it just covers that point and the tuft seems to grow out of the head.
        using (var tuft = Merge(Leaf(40, 22, 9, 3, -100), Leaf(40, 22, 8, 2.7f, -60), Leaf(40, 22, 7, 2.4f, -140)))
            Glossy(c, tuft, down, 1.8f);
        using (var head = Circle(40, 39, 18)) Glossy(c, head, down, ToyLine);
        using (var bill = Merge(Oval(40, 48, 8.5f, 3.6f), Oval(40, 51, 6.5f, 2.6f))) Glossy(c, bill, beak, 1.8f, shine: false);
        // The beak line runs from x 33 to 47, just inside the bill's range of 31.5 to 48.5, and
        // splits it into an upper and a lower half.
        Line(c, Outline(beak), 1f, b => { b.MoveTo(33, 49); b.QuadTo(40, 50.5f, 47, 49); });
        Cheeks(c, 40, 45.5f, 12);
        Eyes(c, 40, 38, 7.5f, 0.95f);
    }

    /// <summary>
    /// The tail and both ears are painted before the body and head that cover their bases. The head
    /// path stays alive until the method ends because it is used twice: once as a shape and once as
    /// a clip for the stripes.
    /// </summary>
    private static void Kitten(SKCanvas c)
    {
        Ground(c, 50, Floor, 28);
        var fur = Hex("#FFB979");
        var stripe = Hex("#F08D3E");
        Tube(c, fur, 7f, ToyLine, b => { b.MoveTo(66, 82); b.CubicTo(84, 82, 88, 66, 80, 56); });
        using (var body = Oval(50, 70, 20, 18)) Glossy(c, body, fur, ToyLine);
        using (var chest = Oval(50, 73, 11, 12)) Fill(c, chest, WithAlpha(Hex("#FFF3E6"), 0.95f));
        foreach (float x in new[] { 42f, 58f })
            using (var paw = Oval(x, 85, 7, 5)) Glossy(c, paw, Hex("#FFF3E6"), 2f, outline: Outline(fur));
        // The ears are written out point by point, and each right-hand x is 100 minus the
        // left-hand one: 27, 29 and 46 become 73, 71 and 54. The inner ears follow the same rule,
        // so an edit on one side needs its mirror on the other.
        using (var ear = Poly(3.5f, 27, 36, 29, 13, 46, 26)) Glossy(c, ear, fur, ToyLine);
        using (var ear = Poly(3.5f, 54, 26, 71, 13, 73, 36)) Glossy(c, ear, fur, ToyLine);
        using (var earIn = Poly(2, 31, 31, 32, 19, 40, 25)) Fill(c, earIn, Hex("#FF9FB8"));
        using (var earIn = Poly(2, 60, 25, 68, 19, 69, 31)) Fill(c, earIn, Hex("#FF9FB8"));
        using var head = Oval(50, 42, 24, 19);
        Glossy(c, head, fur, ToyLine);
        // The stripe at x 43 starts at y 24, where the head's edge is at about 23.8, so a stroke
        // 2.4 wide could spill over it. The clip trims that. Without the matching Restore,
        // everything painted afterwards would be cut to the head as well.
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        // Each pair holds the x of the upper end and the sideways shift of the lower end. The pair
        // (43, -2) gives a line from (43, 24) to (41, 31), so the outer stripes spread away from
        // the middle one.
        foreach (var (x, w) in new[] { (50f, 0f), (43f, -2f), (57f, 2f) })
            Line(c, stripe, 2.4f, b => { b.MoveTo(x, 24); b.LineTo(x + w, 31); });
        c.Restore();
        using (var muzzle = Merge(Oval(45.5f, 50, 6, 4.5f), Oval(54.5f, 50, 6, 4.5f))) Fill(c, muzzle, Hex("#FFF3E6"));
        using (var nose = Heart(50, 47.5f, 4.5f)) Fill(c, nose, Hex("#F2568F"));
        CatMouth(c, 50, 49.3f, 0.8f);
        // One paint serves all four whiskers. On the left they run from x 39 to 29 and on the
        // right from 61 to 71, so they end inside the head, which spans 26 to 74.
        using (var whisker = StrokePaint(WithAlpha(Outline(fur), 0.9f), 1f))
            foreach (float side in new[] { -1f, 1f })
            {
                c.DrawLine(50 + side * 11, 49, 50 + side * 21, 47, whisker);
                c.DrawLine(50 + side * 11, 51, 50 + side * 21, 52, whisker);
            }
        Cheeks(c, 50, 47.5f, 15.5f);
        Eyes(c, 50, 40, 9);
    }

    /// <summary>
    /// The coat is pale, so most large parts are given the brown line colour explicitly as their
    /// outline. The tail starts at (66, 74), inside the body's oval, and must therefore be painted
    /// before the body.
    /// </summary>
    private static void Puppy(SKCanvas c)
    {
        Ground(c, 50, Floor, 29);
        var coat = Hex("#FFF0DA");
        var line = Hex("#D7A97C");
        var ears = Hex("#C48D5F");
        Tube(c, coat, 6f, ToyLine, b => { b.MoveTo(66, 74); b.QuadTo(76, 70, 78, 60); }, line);
        using (var body = Oval(50, 70, 21, 18)) Glossy(c, body, coat, ToyLine, outline: line);
        using (var spot = Oval(60, 66, 7, 5.5f))
        using (var bodyClip = Oval(50, 70, 21, 18))
        {
            c.Save();
            c.ClipPath(bodyClip, SKClipOperation.Intersect, true);
            Fill(c, spot, WithAlpha(ears, 0.75f));
            c.Restore();
        }
        foreach (float x in new[] { 41f, 59f })
            using (var paw = Oval(x, 85, 8, 5)) Glossy(c, paw, coat, 2f, outline: line);
        // A sky-blue collar with a gold tag.
        using (var collar = Build(b => b.AddRoundRect(new SKRect(33, 54, 67, 60), 3, 3))) Glossy(c, collar, Hex("#7CC8FF"), 1.8f);
        using (var tag = Circle(50, 62, 3.2f)) Glossy(c, tag, Hex("#FFD25C"), 1.4f);
        // The head ends at 38 + 19 = 57 and covers the upper half of the collar, which runs from
        // 54 to 60, so it has to come after it. Its path is kept because the patch below is
        // clipped to it.
        using var head = Oval(50, 38, 22, 19);
        Glossy(c, head, coat, ToyLine, outline: line);
        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        using (var patch = Oval(59, 34, 7.5f, 7)) Fill(c, patch, WithAlpha(ears, 0.7f));
        c.Restore();
        // These ears hang down over the sides of the head, so they are painted after it, unlike
        // the upright ears of the other toys. They are centred at x 28 and 72, exactly on the
        // head's edges.
        foreach (float side in new[] { -1f, 1f })
            using (var ear = TiltedOval(50 + side * 22, 40, 7, 14, side * -18))
                Glossy(c, ear, ears, ToyLine);
        using (var muzzle = Oval(50, 46.5f, 9.5f, 6.5f)) Glossy(c, muzzle, SKColors.White, 1.4f, outline: line, highlight: 0.2f);
        // The tongue reaches down to y 55 while the muzzle ends at 53, so 2 units stick out below.
        // It goes between muzzle and mouth: the muzzle would hide it, and the mouth line must
        // cross its top.
        using (var tongue = Build(b => b.AddRoundRect(new SKRect(47.5f, 48.5f, 52.5f, 55), 2.5f, 2.5f)))
            Glossy(c, tongue, Hex("#FF7FA8"), 1.2f);
        using (var nose = Oval(50, 43.6f, 3.8f, 2.8f)) Glossy(c, nose, Hex("#5A3A3A"), 0f);
        Dot(c, 48.8f, 42.8f, 0.9f, WithAlpha(SKColors.White, 0.9f));
        CatMouth(c, 50, 46.4f, 0.8f);
        Cheeks(c, 50, 43.5f, 14.5f);
        Eyes(c, 50, 35.5f, 9);
    }

    private static void Panda(SKCanvas c)
    {
        Ground(c, 50, Floor, 30);
        var white = Hex("#FBF8FF");
        var line = Hex("#A99BC4");
        var dark = Hex("#4E4460");
        using (var body = Oval(50, 69, 22, 19)) Glossy(c, body, white, ToyLine, outline: line);
        // Arms, legs and ears are painted over the body but before the head, which then covers the
        // lower part of the ears. The tilt has the opposite sign to the position: the left arm at
        // x 31 is turned by 30, the right one at x 69 by -30.
        foreach (float side in new[] { -1f, 1f })
        {
            using var arm = TiltedOval(50 + side * 19, 66, 7, 11, side * -30);
            Glossy(c, arm, dark, ToyLine);
            using var leg = Oval(50 + side * 14, 83, 9.5f, 7);
            Glossy(c, leg, dark, ToyLine);
            using var pad = Oval(50 + side * 14, 83.5f, 4.5f, 3.5f);
            Fill(c, pad, Hex("#8E80A6"));
            using var ear = Circle(50 + side * 18, 20, 8.5f);
            Glossy(c, ear, dark, ToyLine);
        }
        using (var head = Oval(50, 38, 24, 20)) Glossy(c, head, white, ToyLine, outline: line);
        foreach (float side in new[] { -1f, 1f })
            using (var patch = TiltedOval(50 + side * 9.5f, 37, 6.5f, 8, side * -30))
                Glossy(c, patch, dark, 0f, highlight: 0.3f);
        // Eyes sit on the dark patches, so they get a white ring to stay big and bright.
        using (var ring = FillPaint(SKColors.White))
            foreach (float side in new[] { -1f, 1f })
                c.DrawCircle(50 + side * 9.5f, 36.5f, 4.3f, ring);
        // The spacing 9.5 repeats the offset of the patches and the white rings (x 40.5 and 59.5),
        // and y 36.5 is that of the rings. Change all of them together or the eyes slide off their
        // rings.
        Eyes(c, 50, 36.5f, 9.5f, 0.92f);
        using (var nose = Oval(50, 44.5f, 3.6f, 2.5f)) Glossy(c, nose, dark, 0f);
        CatMouth(c, 50, 46.5f, 0.8f);
        Cheeks(c, 50, 45, 17);
        // A sprig of bamboo held in one paw.
        Tube(c, Hex("#8FD16A"), 3.5f, 1.4f, b => { b.MoveTo(26, 78); b.LineTo(33, 52); });
        using (var leaf = Leaf(31, 56, 11, 3.5f, -150)) Glossy(c, leaf, LeafGreen, 1.4f);
        // The paw is painted last, over the stem. At y 66 the stem passes through x 29.2, well
        // within the paw centred at x 31, so the panda appears to grip it.
        using (var paw = TiltedOval(31, 66, 5.5f, 6, 20)) Glossy(c, paw, dark, 2f);
    }

    /// <summary>
    /// Each back plate is a triangle given by its centre x and y, a size s and a turn t in degrees.
    /// The first entry (40, 45, 6, -40) yields the points (34, 47), (40, 38.4) and (46, 47), which
    /// are then turned by -40 around (40, 45) to follow the slope of the back.
    /// </summary>
    private static void Dinosaur(SKCanvas c)
    {
        Ground(c, 55, Floor, 33);
        var skin = Hex("#8EE0A8");
        var plate = Hex("#FFD36A");
        // Body and neck are built as separate paths because they are used in two ways: joined for
        // the skin and its single outline, and the body alone as the clip for the belly.
        using var bodyShape = Build(b =>
        {
            b.MoveTo(30, 62);
            b.CubicTo(30, 48, 46, 44, 60, 46);
            b.CubicTo(74, 48, 80, 58, 88, 66);
            b.CubicTo(92, 70, 93, 74, 88, 74);
            b.CubicTo(80, 74, 76, 80, 62, 81);
            b.CubicTo(44, 82, 30, 76, 30, 62);
            b.Close();
        });
        // The lower end of the neck runs into the body, and its open-looking top edge between (22,
        // 32) and (38, 30) lies inside the head oval painted later, so neither end shows.
        using var neck = Build(b =>
        {
            b.MoveTo(30, 60);
            b.CubicTo(26, 48, 22, 40, 22, 32);
            b.LineTo(38, 30);
            b.CubicTo(38, 38, 42, 46, 48, 52);
            b.Close();
        });
        // Back plates first, so the body's outline overlaps their bases.
        foreach (var (x, y, s, t) in new[] { (40f, 45f, 6f, -40f), (51f, 42f, 7f, -10f), (63f, 44f, 7f, 10f), (74f, 51f, 6f, 35f), (83f, 60f, 4.5f, 50f) })
            using (var p = Turned(Poly(2.2f, x - s, y + 2, x, y - s * 1.1f, x + s, y + 2), t, x, y))
                Glossy(c, p, plate, 1.8f, highlight: 0.6f);
        // These are the far legs: darker and painted before the body, which hides their tops. The
        // near pair at x 38 and 58 comes after the body in the normal skin colour. Both pairs end
        // at y 89, as 70 + 19 and 72 + 17.
        foreach (float x in new[] { 44f, 66f })
            using (var leg = RoundRect(x - 6.5f, 70, 13, 19, 6)) Glossy(c, leg, Darken(skin, 0.18f), ToyLine);
        // Joining the shapes avoids an outline where the neck meets the body. The body path must
        // remain usable after this call, since the clip below still needs it.
        using var all = Merge(bodyShape, neck);
        Glossy(c, all, skin, ToyLine);
        // The belly oval reaches down to 80 + 8.5 = 88.5, but the body ends near y 81. The clip
        // cuts off the rest, so the light patch follows the underside of the body.
        c.Save();
        c.ClipPath(bodyShape, SKClipOperation.Intersect, true);
        using (var belly = Oval(54, 80, 24, 8.5f)) Fill(c, belly, Hex("#E3F9DE"));
        c.Restore();
        using (var spots = FillPaint(WithAlpha(Darken(skin, 0.45f), 0.6f)))
        {
            c.DrawCircle(58, 56, 2.8f, spots);
            c.DrawCircle(66, 61, 2f, spots);
            c.DrawCircle(50, 52, 1.8f, spots);
        }
        foreach (float x in new[] { 38f, 58f })
            using (var leg = RoundRect(x - 6.5f, 72, 13, 17, 6)) Glossy(c, leg, skin, ToyLine);
        using (var head = Oval(30, 27, 15, 12.5f)) Glossy(c, head, skin, ToyLine);
        Dot(c, 20, 27, 0.9f, Outline(skin));
        Cheeks(c, 30, 31.5f, 10.5f, 0.9f);
        Eyes(c, 30.5f, 24.5f, 6, 0.9f);
        Smile(c, 30.5f, 30.5f, 6, 2, 1.2f);
    }

    /// <summary>
    /// The fountain is painted first, with its base at y 40, just below the top of the back, so the
    /// body covers where it begins. Its circles and drops mirror around x 40, and the face is
    /// centred on x 30 near the blunt end.
    /// </summary>
    private static void Whale(SKCanvas c)
    {
        Ground(c, 48, Floor, 32);
        var blue = Hex("#8FC8FF");
        // A little fountain from the blowhole.
        var water = Hex("#CFEAFF");
        var splash = Hex("#7FB5EA");
        using (var spout = Merge(Poly(2f, 37.5f, 40, 42.5f, 40, 48, 25, 32, 25), Circle(33, 24, 4.6f), Circle(40, 20, 5.6f), Circle(47, 24, 4.6f)))
            Glossy(c, spout, water, 1.6f, outline: splash);
        using (var drop = Drop(26, 31, 2.8f, -40)) Glossy(c, drop, water, 1.3f, outline: splash);
        using (var drop = Drop(54, 31, 2.8f, 40)) Glossy(c, drop, water, 1.3f, outline: splash);
        Dot(c, 37.5f, 19, 1.6f, WithAlpha(SKColors.White, 0.9f));
        // The body stays a path of its own, although the skin is painted from the union with the
        // flukes, because the belly and its grooves are clipped to the body only.
        using var body = Build(b =>
        {
            b.MoveTo(10, 64);
            b.CubicTo(10, 44, 28, 36, 44, 38);
            b.CubicTo(60, 40, 68, 52, 76, 56);
            b.CubicTo(80, 50, 80, 44, 78, 40);
            b.LineTo(82, 44);
            b.CubicTo(84, 52, 84, 62, 78, 70);
            b.CubicTo(70, 82, 54, 86, 40, 86);
            b.CubicTo(22, 86, 10, 78, 10, 64);
            b.Close();
        });
        // Both flukes share the point (80, 42), which lies at the thin end of the tail, so the
        // union below runs into them without a seam.
        using var flukes = Merge(Leaf(80, 42, 15, 5.5f, -150), Leaf(80, 42, 15, 5.5f, -35));
        using var whole = Merge(body, flukes);
        Glossy(c, whole, blue, ToyLine);
        using var belly = Build(b =>
        {
            b.MoveTo(12, 68); b.CubicTo(26, 78, 52, 80, 74, 70); b.CubicTo(66, 82, 52, 86, 40, 86); b.CubicTo(24, 86, 14, 78, 12, 68); b.Close();
        });
        // The clip holds for the belly and the two grooves alike. The Restore must come before the
        // fin and the face, which are painted on the full canvas.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Fill(c, belly, Hex("#E4F3FF"));
        using (var groove = StrokePaint(WithAlpha(Hex("#A9D3F7"), 0.9f), 1.1f))
            foreach (float y in new[] { 78f, 82f })
                c.DrawLine(22, y, 54, y - 1, groove);
        c.Restore();
        using (var fin = Leaf(44, 72, 13, 4.5f, 150)) Glossy(c, fin, Darken(blue, 0.2f), 1.8f);
        Cheeks(c, 30, 64, 11.5f);
        Eyes(c, 30, 57, 8);
        Smile(c, 30, 63, 7, 2.2f, 1.3f);
    }

    /// <summary>A water drop with its point up, turned by the angle about its round end.</summary>
    private static SKPath Drop(float cx, float cy, float r, float degrees) => Turned(Build(b =>
    {
        // The tip lies two radii above the centre of the round end. For the drop at (26, 31) with
        // r 2.8 that is y 25.4 before the turn.
        b.MoveTo(cx, cy - r * 2f);
        b.CubicTo(cx + r * 0.6f, cy - r * 1.1f, cx + r, cy - r * 0.5f, cx + r, cy);
        // This one curve forms the round bottom. With both control points 1.35 r below the centre,
        // its lowest point is 0.75 * 1.35 r, about 1.01 r, so it comes close to a half circle of
        // radius r.
        b.CubicTo(cx + r, cy + r * 1.35f, cx - r, cy + r * 1.35f, cx - r, cy);
        b.CubicTo(cx - r, cy - r * 0.5f, cx - r * 0.6f, cy - r * 1.1f, cx, cy - r * 2f);
        b.Close();
    }), degrees, cx, cy);

    private static void Owl(SKCanvas c)
    {
        Ground(c, 50, Floor, 27);
        var feathers = Hex("#C4A3FF");
        var gold = Hex("#FFC24A");
        foreach (float x in new[] { 42f, 58f })
            using (var foot = Merge(Circle(x - 3, 87, 2.6f), Circle(x, 88, 2.6f), Circle(x + 3, 87, 2.6f)))
                Glossy(c, foot, gold, 1.4f);
        // Head, ear tufts and body are a single outline, so the owl has no separate head to paint.
        // The points mirror around x 50: the tufts at 70 and 30, the shoulders at 77 and 23. Edit
        // both halves together.
        using var body = Build(b =>
        {
            b.MoveTo(50, 20);
            b.CubicTo(58, 20, 64, 17, 70, 11);
            b.CubicTo(76, 20, 78, 30, 77, 40);
            b.CubicTo(80, 56, 76, 86, 50, 87);
            b.CubicTo(24, 86, 20, 56, 23, 40);
            b.CubicTo(22, 30, 24, 20, 30, 11);
            b.CubicTo(36, 17, 42, 20, 50, 20);
            b.Close();
        });
        Glossy(c, body, feathers, ToyLine);
        using (var belly = Oval(50, 68, 15.5f, 15)) Fill(c, belly, Hex("#F1E7FF"));
        // The breast marks stand in rows of two, one and two, and share one paint. Each is a
        // shallow curve 6 units wide, and its path is released at the end of its own pass through
        // the loop.
        using (var marks = StrokePaint(WithAlpha(Hex("#B48EF2"), 0.9f), 1.3f))
            foreach (var (x, y) in new[] { (44f, 62f), (56f, 62f), (50f, 69f), (44f, 75f), (56f, 75f) })
            {
                using var v = Build(b => { b.MoveTo(x - 3, y - 1); b.QuadTo(x, y + 2.5f, x + 3, y - 1); });
                c.DrawPath(v, marks);
            }
        // For Leaf the mirrored direction is 180 minus the angle, so 80 on the left becomes 100 on
        // the right. Negating the angle, as the tilted ovals need, would not give a mirror image
        // here.
        foreach (float side in new[] { -1f, 1f })
            using (var wing = Leaf(50 + side * 25, 48, 28, 6.5f, side < 0 ? 80 : 100))
                Glossy(c, wing, Darken(feathers, 0.25f), 1.8f, highlight: 0.5f);
        // Big round eye discs with a rim, the owl's signature.
        foreach (float side in new[] { -1f, 1f })
            using (var disc = Circle(50 + side * 11, 39, 10.5f))
                Glossy(c, disc, SKColors.White, 2f, outline: Hex("#9C77E6"), highlight: 0.1f);
        // The spacing of 11 matches the discs at x 39 and 61, so each eye lands in the middle of
        // its disc horizontally.
        Eyes(c, 50, 39.5f, 11, 1.3f);
        using (var beak = Poly(1.8f, 46, 47, 54, 47, 50, 54)) Glossy(c, beak, gold, 1.4f);
        Cheeks(c, 50, 51, 17);
    }

    private static void Frog(SKCanvas c)
    {
        Ground(c, 50, Floor, 32);
        var green = Hex("#8ED95C");
        // The two eye bumps are joined with the body, so a single outline runs over all three. The
        // eye whites use the same centres (x 35 and 65, y 41) with radius 8 in place of 11.5,
        // which leaves a green rim around them.
        using var body = Merge(Oval(50, 66, 31, 22), Circle(35, 41, 11.5f), Circle(65, 41, 11.5f));
        Glossy(c, body, green, ToyLine);
        using (var belly = Oval(50, 75, 17, 11)) Fill(c, belly, Hex("#E2F7C4"));
        using (var spots = FillPaint(WithAlpha(Darken(green, 0.4f), 0.55f)))
        {
            c.DrawCircle(27, 70, 2.4f, spots);
            c.DrawCircle(74, 70, 2.2f, spots);
            c.DrawCircle(70, 76, 1.5f, spots);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Each foot joins an oval with three toes. On the left the oval is centred at x 28 and
            // the toes at 34, 28 and 22; the middle toe sits slightly lower than the others.
            using var foot = Merge(Oval(50 + side * 22, 85, 9, 4.5f), Circle(50 + side * 16, 86, 3), Circle(50 + side * 22, 87.5f, 3),
                Circle(50 + side * 28, 86, 3));
            Glossy(c, foot, Darken(green, 0.15f), 2f);
            using var eyeWhite = Circle(50 + side * 15, 41, 8);
            Glossy(c, eyeWhite, SKColors.White, 1.4f, outline: Outline(green), highlight: 0.1f);
        }
        Eyes(c, 50, 41.5f, 15, 1.15f);
        // The wide frog grin.
        Line(c, EyeInk, 1.6f, b => { b.MoveTo(36, 58); b.QuadTo(50, 68, 64, 58); });
        Cheeks(c, 50, 59, 20, 1.1f);
        Dot(c, 47, 52, 0.9f, Outline(green));
        Dot(c, 53, 52, 0.9f, Outline(green));
    }

    private static void Penguin(SKCanvas c)
    {
        Ground(c, 50, Floor, 27);
        var coat = Hex("#5F73B8");
        var orange = Hex("#FFA24A");
        foreach (float x in new[] { 41f, 59f })
            using (var foot = Oval(x, 87, 7.5f, 3.8f)) Glossy(c, foot, orange, 1.8f);
        // The flippers are painted before the body, which covers their inner edges. Their angles
        // 115 and 65 add up to 180, which makes them mirror images.
        foreach (float side in new[] { -1f, 1f })
            using (var flipper = Leaf(50 + side * 22, 50, 24, 6, side < 0 ? 115 : 65))
                Glossy(c, flipper, coat, ToyLine);
        using (var body = Oval(50, 53, 25, 33)) Glossy(c, body, coat, ToyLine);
        // One tall oval and two circles are merged into the white front, so the circles form the
        // rounded top around the eyes and no edges show where they overlap.
        using var face = Merge(Oval(50, 64, 18, 21), Circle(42, 40, 10.5f), Circle(58, 40, 10.5f));
        Glossy(c, face, Hex("#FFFDFB"), 0f, highlight: 0.3f);
        // A mint scarf makes the penguin a toy rather than a bird.
        using (var scarf = Build(b => b.AddRoundRect(new SKRect(29, 52, 71, 59), 3.5f, 3.5f))) Glossy(c, scarf, Hex("#7EE0C0"), 1.8f);
        // The loose end starts at y 55, within the scarf band that runs from 52 to 59, and hangs
        // down to 70. It comes after the band so that it lies on top.
        using (var end = RoundRect(58, 55, 7, 15, 3)) Glossy(c, end, Hex("#7EE0C0"), 1.8f);
        using (var beak = Poly(2f, 45.5f, 46, 54.5f, 46, 50, 51.5f)) Glossy(c, beak, orange, 1.4f);
        Cheeks(c, 50, 46, 12);
        Eyes(c, 50, 40, 7.5f);
    }

    private static void Robot(SKCanvas c)
    {
        Ground(c, 50, Floor, 27);
        var metal = Hex("#C5D6EE");
        var teal = Hex("#4FD1C5");
        foreach (float x in new[] { 40f, 60f })
            using (var leg = RoundRect(x - 5.5f, 76, 11, 13, 4)) Glossy(c, leg, Darken(metal, 0.2f), ToyLine);
        // Each arm begins at x 31 or 69, inside the body's range of 29 to 71, so the body painted
        // afterwards hides the shoulder. The hand is painted after its arm and covers the lower
        // end.
        foreach (float side in new[] { -1f, 1f })
        {
            Tube(c, Darken(metal, 0.15f), 5f, ToyLine, b => { b.MoveTo(50 + side * 19, 62); b.QuadTo(50 + side * 27, 66, 50 + side * 27, 74); });
            using var hand = Circle(50 + side * 27, 76, 4.5f);
            Glossy(c, hand, teal, 2f);
        }
        using (var body = RoundRect(29, 55, 42, 26, 9)) Glossy(c, body, metal, ToyLine);
        using (var heart = Heart(50, 66, 9)) Glossy(c, heart, Hex("#FF7FA8"), 1.4f, shine: true);
        Dot(c, 38, 61, 2.4f, Hex("#FFE066"));
        Dot(c, 62, 61, 2.4f, teal);
        Line(c, Darken(metal, 0.4f), 1.2f, b => { b.MoveTo(38, 75); b.LineTo(62, 75); });
        // The neck spans y 50 to 57 and bridges the gap between the head, which ends at 52, and
        // the body, which begins at 55. It lies over the body and under the head.
        using (var neck = RoundRect(45, 50, 10, 7, 2)) Glossy(c, neck, Darken(metal, 0.25f), 1.6f);
        // Antenna with a glowing bobble.
        Tube(c, Darken(metal, 0.3f), 2f, 1.2f, b => { b.MoveTo(50, 20); b.LineTo(50, 11); });
        // The bobble reaches down to y 13.5 and covers the top of the rod. The rod's lower end at
        // y 20 disappears behind the head, whose top is at 18, so the head must be painted later.
        using (var bobble = Circle(50, 9, 4.5f)) Glossy(c, bobble, Hex("#FF6F91"), 1.6f, shine: true);
        // RoundRect takes the left edge and not the centre, so the sides cannot simply be written
        // as 50 plus or minus an offset. The ears cover 19 to 25 and 75 to 81, and the head, from
        // 23 to 77, overlaps each by 2 units.
        foreach (float side in new[] { -1f, 1f })
            using (var ear = RoundRect(side < 0 ? 19 : 75, 29, 6, 13, 3)) Glossy(c, ear, teal, 1.8f);
        using (var head = RoundRect(23, 18, 54, 34, 13)) Glossy(c, head, metal, ToyLine, shine: true);
        using var screen = RoundRect(30, 24, 40, 22, 9);
        Glossy(c, screen, Hex("#3E4F86"), 1.6f, highlight: 0.35f);
        // The eyes are glowing ovals on the dark screen, painted directly instead of through Eyes.
        // The white glint is shifted by -1.2 on both sides rather than mirrored, so the light
        // seems to come from one direction.
        using (var glow = FillPaint(Hex("#A8F5EA")))
            foreach (float side in new[] { -1f, 1f })
            {
                c.DrawOval(50 + side * 9, 33, 3.6f, 4.4f, glow);
                Dot(c, 50 + side * 9 - 1.2f, 31.4f, 1.3f, SKColors.White);
            }
        Line(c, Hex("#A8F5EA"), 1.5f, b => { b.MoveTo(46, 39.5f); b.QuadTo(50, 42.5f, 54, 39.5f); });
        Cheeks(c, 50, 39.5f, 14.5f, 0.9f);
    }

    private static void Rocket(SKCanvas c)
    {
        Ground(c, 52, Floor + 1, 18, 3.5f, 0.16f);
        // The rocket is laid out upright and turned as a whole by 18 degrees around (50, 50), so
        // coordinates up to the last Restore belong to the upright drawing. The shadow before this
        // point and the sparkles after it are not turned.
        c.Save();
        c.RotateDegrees(18, 50, 50);
        var hull = Hex("#FFF8F1");
        var line = Hex("#D89BB0");
        var red = Hex("#FF6F91");
        // Flame first: it shoots out from under the nozzle.
        using (var flame = Build(b =>
        {
            b.MoveTo(41, 73); b.CubicTo(40, 82, 46, 88, 50, 95); b.CubicTo(54, 88, 60, 82, 59, 73); b.Close();
        }))
            Glossy(c, flame, Hex("#FFD25C"), 1.8f, outline: Hex("#FFA24A"), highlight: 0.6f);
        using (var core = Build(b =>
        {
            b.MoveTo(45, 73); b.CubicTo(45, 79, 48, 83, 50, 88); b.CubicTo(52, 83, 55, 79, 55, 73); b.Close();
        }))
            Fill(c, core, Hex("#FFF3C4"));
        // The fins mirror around x 50, since each pair of x values adds up to 100, such as 22 and
        // 78. The hull is painted later and covers their inner edges.
        using (var fin = Poly(3, 35, 50, 22, 70, 24, 78, 36, 72)) Glossy(c, fin, red, ToyLine);
        using (var fin = Poly(3, 65, 50, 78, 70, 76, 78, 64, 72)) Glossy(c, fin, red, ToyLine);
        // The nozzle spans y 68 to 76. It hides the top of the flame, which starts at 73, and the
        // hull, which ends at 70, in turn covers the top of the nozzle.
        using (var nozzle = RoundRect(40, 68, 20, 8, 3)) Glossy(c, nozzle, Hex("#B9A6E8"), 2f);
        using var body = Build(b =>
        {
            b.MoveTo(50, 5);
            b.CubicTo(64, 14, 69, 34, 66, 70);
            b.LineTo(34, 70);
            b.CubicTo(31, 34, 36, 14, 50, 5);
            b.Close();
        });
        Glossy(c, body, hull, ToyLine, outline: line);
        // This Save is nested inside the one for the turn. Its Restore drops only the clip and
        // keeps the rotation, so the window and rivets below still tilt with the hull.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Nose and band are plain rectangles from x 20 to 80, wider than the hull. The clip gives
        // them their curved sides, so they need no shape of their own.
        using (var nose = Rect(20, 0, 60, 21)) Glossy(c, nose, red, 0f);
        using (var band = Rect(20, 61, 60, 9)) Fill(c, band, red);
        c.Restore();
        // The red areas were painted over the part of the outline that lies inside the hull, so
        // the line is drawn once more on top.
        Stroke(c, body, line, ToyLine);
        Line(c, Outline(red), 1.6f, b => { b.MoveTo(38.5f, 21); b.QuadTo(50, 23, 61.5f, 21); });
        // The rim has radius 10.5 and the window 7 around the same centre, which leaves a ring 3.5
        // wide. The window has to come second.
        using (var rim = Circle(50, 40, 10.5f)) Glossy(c, rim, Hex("#B9A6E8"), 2f);
        using (var window = Circle(50, 40, 7)) Glossy(c, window, Hex("#8FD0FF"), 0f, shine: true);
        Dot(c, 42, 60, 1.5f, WithAlpha(Outline(hull), 0.7f));
        Dot(c, 58, 60, 1.5f, WithAlpha(Outline(hull), 0.7f));
        c.Restore();
        Sparkle(c, 16, 30, 5, WithAlpha(Hex("#FFE066"), 0.9f));
        Sparkle(c, 86, 18, 4, WithAlpha(Hex("#9FD8FF"), 0.9f));
        Sparkle(c, 82, 46, 3, WithAlpha(Hex("#FF9CC8"), 0.9f));
    }

    /// <summary>
    /// The string ends at (54, 90), the centre of the shadow, which is why the shadow is placed at
    /// x 54 and one unit below the usual floor. Move the two together.
    /// </summary>
    private static void Balloon(SKCanvas c)
    {
        Ground(c, 54, Floor + 1, 14, 3, 0.14f);
        var pink = Hex("#FF7FAA");
        Line(c, Hex("#B48EF2"), 1.5f, b =>
        {
            b.MoveTo(50, 68); b.CubicTo(44, 74, 58, 78, 52, 83); b.CubicTo(48, 86, 54, 88, 54, 90);
        });
        // The knot covers the upper end of the string at y 68, and its own tip at y 64 lies under
        // the balloon, whose lowest point is at 66. That fixes the order: string, knot, balloon.
        using (var knot = Poly(1.5f, 46.5f, 68.5f, 53.5f, 68.5f, 50, 64)) Glossy(c, knot, pink, 1.6f);
        using var balloon = Build(b =>
        {
            b.MoveTo(50, 66);
            b.CubicTo(34, 64, 24, 48, 24, 34);
            b.CubicTo(24, 18, 36, 8, 50, 8);
            b.CubicTo(64, 8, 76, 18, 76, 34);
            b.CubicTo(76, 48, 66, 64, 50, 66);
            b.Close();
        });
        Glossy(c, balloon, pink, ToyLine);
        // The long window reflection of a rubber balloon.
        using (var streak = TiltedOval(35, 24, 3.4f, 8, 28)) Fill(c, streak, WithAlpha(SKColors.White, 0.8f));
        Dot(c, 33, 35, 1.8f, WithAlpha(SKColors.White, 0.8f));
        Face(c, 52, 36, 7.5f, 1f);
    }

    private static void StarWand(SKCanvas c)
    {
        Ground(c, 36, Floor, 14, 3.5f, 0.18f);
        var gold = Hex("#FFD25C");
        // The stick is one path stroked three times: a wide dark stroke, a lilac one that leaves
        // ToyLine showing on each side, and white dashes on top. Reversing the order would bury
        // the narrower strokes.
        using (var stickPath = Build(b => { b.MoveTo(31, 88); b.LineTo(50, 50); }))
        {
            Stroke(c, stickPath, Outline(Hex("#C9A7FF")), 6.5f + ToyLine * 2);
            Stroke(c, stickPath, Hex("#C9A7FF"), 6.5f);
            using var stripe = StrokePaint(SKColors.White, 6.5f);
            // Flat caps keep each dash at its length of 3.2. Round or square caps would add half
            // the stroke width, 3.25, at both ends and so close the gaps of 4.2.
            stripe.StrokeCap = SKStrokeCap.Butt;
            // A dash and its gap take 7.4 units and the stick is about 42.5 long, which gives six
            // white stripes, counted from the lower end where the path starts.
            stripe.PathEffect = SKPathEffect.CreateDash([3.2f, 4.2f], 0);
            c.DrawPath(stickPath, stripe);
        }
        // A ribbon bow where the stick meets the star, its tails fluttering.
        var ribbon = Hex("#FF8FC7");
        Tube(c, ribbon, 3.4f, 1.3f, b => { b.MoveTo(46, 60); b.CubicTo(38, 64, 44, 72, 34, 76); });
        Tube(c, ribbon, 3.4f, 1.3f, b => { b.MoveTo(46, 60); b.CubicTo(54, 66, 50, 72, 58, 78); });
        // Both ribbon tails start at (46, 60), the same point as the small circle in the bow, so
        // the bow is painted after them to cover their starts.
        using (var bow = Merge(Poly(2.5f, 46, 60, 35, 53, 36, 66), Poly(2.5f, 46, 60, 57, 54, 55, 67), Circle(46, 60, 3.4f)))
            Glossy(c, bow, ribbon, 1.8f);
        // The star comes after the stick and hides its upper end at (50, 50). The path is held
        // until the method ends, while the face and the sparkles are painted on top and around it.
        using var star = Star(56, 35, 28, 14.5f, 5, -96f, 0.16f);
        Glossy(c, star, gold, ToyLine, outline: Hex("#F0A22E"));
        Face(c, 56, 35, 6, 0.95f);
        Sparkle(c, 20, 22, 6, WithAlpha(Hex("#FFE680"), 0.9f));
        Sparkle(c, 88, 60, 5, WithAlpha(Hex("#C9A7FF"), 0.9f));
        Sparkle(c, 24, 52, 3.5f, WithAlpha(Hex("#9FD8FF"), 0.9f));
        Sparkle(c, 86, 12, 4, WithAlpha(Hex("#FF9CC8"), 0.9f));
    }
}
