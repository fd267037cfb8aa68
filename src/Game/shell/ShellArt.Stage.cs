/*
 * Paints the curtain, the simulated ad scenes, the television frame and the grown-ups gate on a
 * canvas the caller supplies. The usual pattern is to build a path, clip to it for stripes, folds
 * and gloss, then restore and stroke the outline so the clip does not thin it. AdCard and
 * ClipCloud both draw the mascot through CloudCharacter and share its pose numbers. VideoScreen
 * defines the hole that VideoFrame cuts, and GatePanelHeight fixes the bottom of the gate panel,
 * so layouts built on either depend on those values.
 */
using SkiaSharp;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

public sealed partial class ShellArt
{
    // ---- curtain -------------------------------------------------------------------------

    private static readonly SKColor DrapePink = new(0xFF, 0xA6, 0xD2);
    /// <summary>
    /// Also colours every second scallop of the valance, which ties it to the drapes.
    /// </summary>
    private static readonly SKColor DrapeCream = new(0xFF, 0xF1, 0xF4);

    /// <summary>Paints soft vertical folds over whatever is inside the clip: light crests and shaded troughs repeating every period.</summary>
    private static void Folds(SKCanvas c, SKRect area, float period, float strength)
    {
        // Strength scales the opacity of both tones, so 0 paints nothing visible and 1 gives the
        // full folds.
        var dark = WithAlpha(Ink, 0.2f * strength);
        var light = WithAlpha(SKColors.White, 0.28f * strength);
        using var p = FillPaint(SKColors.White);
        // The pattern begins and ends on the same dark tone, so Repeat tiles it without a visible
        // seam. With a period of 137 the light crest falls 68.5 px into each fold.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(area.Left, 0), new SKPoint(area.Left + period, 0),
            [dark, SKColors.Transparent, light, SKColors.Transparent, dark], [0f, 0.3f, 0.5f, 0.7f, 1f], SKShaderTileMode.Repeat);
        c.DrawRect(area, p);
    }

    private static void Drape(SKCanvas c, bool left)
    {
        // The mirror is set outside any Save and Restore pair, so it is still on the canvas when
        // the method returns.
        if (!left)
        {
            // The right drape is the left one seen in a mirror.
            c.Translate(600, 0);
            // Combined with the translation, this maps x to 600 - x, so the inner edge at 548
            // lands at 52.
            c.Scale(-1, 1);
        }
        const float edge = 548, h = 1920, wave = 9, period = 240;
        using var eb = new SKPathBuilder();
        eb.MoveTo(-10, -10);
        eb.LineTo(edge, -10);
        // The edge is a sine sampled every 10 px, 24 segments per wave, and swings between x = 539
        // and 557. It runs past the bottom so that no hem shows.
        for (float y = 0; y <= h + 10; y += 10)
            eb.LineTo(edge + MathF.Sin(y / period * MathF.Tau) * wave, y);
        eb.LineTo(-10, h + 10);
        eb.Close();
        using var cloth = eb.Detach();
        DropShadow(c, cloth, 24, 10, 0, 0.25f);
        Stripes(c, cloth, DrapeCream, DrapePink, 62, 0);
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        // The area reaches x = 568, beyond the widest swing of the edge, so the folds cover all of
        // the cloth.
        Folds(c, new SKRect(-10, 0, edge + 20, h), 137, 1f);
        using (var top = FillPaint(SKColors.White))
        {
            // Shades the top and bottom fifths and leaves the middle clear.
            top.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [WithAlpha(Ink, 0.14f), SKColors.Transparent, SKColors.Transparent, WithAlpha(Ink, 0.12f)], [0f, 0.2f, 0.8f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(-10, 0, edge + 30, h, top);
        }
        c.Restore();

        // Gold piping along the inner edge, and bubblegum pompoms hanging from it.
        using var pb = new SKPathBuilder();
        for (float y = -10; y <= h + 10; y += 10)
        {
            // Uses the same sine as the cloth edge, 4 px further in. If wave or period differed
            // between the two, the piping would drift off the edge.
            var pt = new SKPoint(edge - 4 + MathF.Sin(y / period * MathF.Tau) * wave, y);
            // Only the first pass has y below zero, so it starts the path and the others extend
            // it.
            if (y < 0) pb.MoveTo(pt); else pb.LineTo(pt);
        }
        using var piping = pb.Detach();
        // The wide dark stroke under the narrower gold one leaves a 3.5 px border on each side.
        Stroke(c, piping, Outline(Gold), 24);
        Stroke(c, piping, Gold, 17);
        using (var hi = StrokePaint(WithAlpha(SKColors.White, 0.5f), 4))
        {
            c.Save();
            c.Translate(-3, 0);
            c.DrawPath(piping, hi);
            c.Restore();
        }
        // Starting at a quarter period and stepping by half a period lands on the peaks of the
        // sine. At y = 60 x is 565, at y = 180 it is 547, so the pompoms alternate out and in.
        // That makes 16, the last at y = 1860. The furthest reaches x = 591, inside the 600 px
        // used for mirroring.
        for (float y = period * 0.25f; y < h; y += period / 2)
        {
            float x = edge + 8 + MathF.Sin(y / period * MathF.Tau) * wave;
            using var cord = StrokePaint(Outline(Gold), 4);
            c.DrawLine(x - 16, y, x, y, cord);
            using var pom = Circle(x + 6, y, 20);
            SoftShadow(c, pom, 0.2f);
            GlossyFill(c, pom, Bubblegum, 3.5f, shine: true);
        }
    }

    /// <summary>
    /// Draws the striped awning across a 1080 px width, overhanging by 20 px on both sides so its
    /// ends stay out of view.
    /// </summary>
    private static void Valance(SKCanvas c)
    {
        const float w = 1080, bandBottom = 178, depth = 72;
        const int count = 12;
        // 1120 px over 12 scallops gives about 93.3 px each. The colours, hem and beads all step
        // by this width, which keeps them aligned.
        float sw = (w + 40) / count;
        using var band = ScallopBand(-20, w + 20, bandBottom, bandBottom + 10, count, depth);
        DropShadow(c, band, 22, 0, 14, 0.22f);
        // One colour per scallop, as on a fair's awning.
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        for (int i = 0; i < count; i++)
        {
            float x0 = -20 + i * sw;
            using var p = FillPaint(i % 2 == 0 ? CandyPink : DrapeCream);
            // The extra half pixel overlaps the next stripe, so no hairline gap opens at the
            // fractional boundaries.
            c.DrawRect(x0, -10, sw + 0.5f, 300, p);
            using var fold = FillPaint(SKColors.White);
            fold.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x0 + sw, 0),
                [WithAlpha(Ink, 0.14f), WithAlpha(SKColors.White, 0.25f), SKColors.Transparent, WithAlpha(Ink, 0.14f)], [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(x0, 0, sw, 300, fold);
        }
        using (var shade = FillPaint(SKColors.White))
        {
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, bandBottom + depth),
                [WithAlpha(Ink, 0.12f), SKColors.Transparent, WithAlpha(Ink, 0.1f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, 300, shade);
        }
        c.Restore();
        // Gold piping along the scalloped hem.
        using var hem = new SKPathBuilder();
        hem.MoveTo(-20, bandBottom);
        for (int i = 0; i < count; i++)
        {
            float x0 = -20 + i * sw, x1 = x0 + sw;
            // A cubic with both control points at one depth reaches three quarters of that depth.
            // The factor 1.33 makes up for it: 0.75 x 1.33 x 72 is about 71.8, close to the full
            // scallop depth.
            hem.CubicTo(x0, bandBottom + depth * 1.33f, x1, bandBottom + depth * 1.33f, x1, bandBottom);
        }
        using var hemPath = hem.Detach();
        Stroke(c, band, Outline(DrapePink), 6);
        c.Save();
        // Lifts the piping 9 px so that it lies on the cloth instead of straddling its lower edge.
        c.Translate(0, -9);
        Stroke(c, hemPath, Outline(Gold), 14);
        Stroke(c, hemPath, Gold, 9);
        c.Restore();
        // Runs to count inclusive, because 12 scallops have 13 joints counting both ends.
        for (int i = 0; i <= count; i++)
        {
            using var bead = Circle(-20 + i * sw, bandBottom - 4, 13);
            GlossyFill(c, bead, Gold, 4f, shine: true, outlineColor: Outline(Gold));
        }
        // The rod the awning hangs from.
        using var rod = Pill(new SKRect(-20, 0, w + 20, 34));
        // Painted last so the rod covers the upper edge of the cloth.
        GlossyFill(c, rod, Lilac, 5f);
    }

    private static void Emblem(SKCanvas c)
    {
        const float cx = 176, cy = 174;
        using var rb = new SKPathBuilder();
        // The rosette is a disc with 18 circles of radius 26 on its rim, 20 degrees apart. Their
        // centres are about 46.5 px apart, less than the 52 px diameter, so neighbours overlap and
        // the scalloped edge has no breaks.
        rb.AddCircle(cx, cy, 134);
        for (int i = 0; i < 18; i++)
        {
            float a = i * MathF.Tau / 18;
            rb.AddCircle(cx + MathF.Cos(a) * 134, cy + MathF.Sin(a) * 134, 26);
        }
        // Merges disc and scallops so that shadow, gloss and outline treat them as one shape.
        using var rosette = Union(rb.Detach());
        SoftShadow(c, rosette, 0.24f);
        GlossyFill(c, rosette, Lilac, 7f);
        using var inner = Circle(cx, cy, 122);
        FillVertical(c, inner, cy - 122, SKColors.White, cy + 122, new SKColor(0xFF, 0xE8, 0xF3));
        InnerShadow(c, inner, 10, 0.22f);
        Stroke(c, inner, Outline(Lilac), 5);
        using (var dash = StrokePaint(WithAlpha(Lilac, 0.9f), 4.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash([12f, 10f], 0);
            c.DrawCircle(cx, cy, 106, dash);
        }
        CottonCandy(c, cx, cy - 30, 64, 58, seed: 12);
        DrawTwinkle(c, cx - 78, cy - 70, 15, Lemon);
        DrawTwinkle(c, cx + 80, cy + 30, 12, Lemon);
        ShineDot(c, cx - 100, cy - 108, 12);
    }

    // ---- simulated ads -------------------------------------------------------------------

    private static void AdCard(SKCanvas c)
    {
        var cardRect = new SKRect(22, 16, 966, 1464);
        using var card = RoundRect(cardRect, 90);
        SoftShadow(c, card, 0.22f);
        FillVertical(c, card, cardRect.Top, new SKColor(0xB4, 0xE3, 0xFF), cardRect.Bottom, new SKColor(0xFF, 0xD6, 0xEA));
        // The scenery below runs past the card and relies on this clip. The mascot and the card's
        // outline come after the matching Restore.
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        // Sun rays fanning out behind the character.
        var centre = new SKPoint(500, 700);
        using (var ray = FillPaint(WithAlpha(SKColors.White, 0.2f)))
            for (int i = 0; i < 16; i += 1)
            {
                // Skipping odd sectors leaves 8 rays of 22.5 degrees with equal gaps between them.
                if (i % 2 == 1) continue;
                float a0 = i * MathF.Tau / 16, a1 = (i + 1) * MathF.Tau / 16;
                using var rb = new SKPathBuilder();
                rb.MoveTo(centre);
                // A length of 1400 is well beyond the card's furthest corner, roughly 900 px from
                // the centre, so the outer ends of the rays are never seen.
                rb.LineTo(centre.X + MathF.Cos(a0) * 1400, centre.Y + MathF.Sin(a0) * 1400);
                rb.LineTo(centre.X + MathF.Cos(a1) * 1400, centre.Y + MathF.Sin(a1) * 1400);
                rb.Close();
                using var r = rb.Detach();
                c.DrawPath(r, ray);
            }
        Glow(c, centre.X, centre.Y, 520, WithAlpha(SKColors.White, 0.55f));
        // Rainbow arching over the character.
        SKColor[] bands = [CandyPink, Peach, Lemon, Mint, Sky, Lilac];
        for (int i = 0; i < bands.Length; i++)
        {
            // Radii fall from 420 to 230 in steps of 38. The 40 px strokes overlap by 2 px, which
            // closes the gaps between bands.
            float r = 420 - i * 38;
            using var arc = Arc(500, 900, r, 180, 180);
            Stroke(c, arc, Lighten(bands[i], 0.15f), 40);
        }
        // Hills of sweets at the bottom.
        using var hill = Hill([(0f, 1230f), (300f, 1180f), (650f, 1240f), (1000f, 1190f)]);
        HillFill(c, hill, Mint);
        LollipopTree(c, 150, 1220, 180, CandyPink, 5);
        LollipopTree(c, 860, 1205, 200, Lemon, 6);
        CottonCandy(c, 330, 1150, 70, 80, seed: 21);
        c.Save();
        // Leans the stick and puff together, pivoting near the foot of the stick.
        c.RotateDegrees(10, 690, 1200);
        CandyStick(c, 690, 1160, 1290, 15, Teal);
        CottonPuff(c, 690, 1140, 78, 66, Sky, Lilac, 22);
        c.Restore();
        using var hill2 = Hill([(0f, 1330f), (500f, 1300f), (1000f, 1340f)]);
        HillFill(c, hill2, Bubblegum);
        var rnd = new Random(77);
        SKColor[] confetti = [Raspberry, Grape, Teal, Gold, CandyPink, Sky];
        for (int i = 0; i < 26; i++)
        {
            // Each dot takes its x, y and size from the seeded generator in that order. Positions
            // stay between y = 60 and 480, in the upper part of the card.
            float x = 60 + (float)rnd.NextDouble() * 880, y = 60 + (float)rnd.NextDouble() * 420;
            using var dot = Circle(x, y, 7 + (float)rnd.NextDouble() * 7);
            GlossyFill(c, dot, Lighten(confetti[i % confetti.Length], 0.2f), 2.5f, highlight: 0.8f);
        }
        c.Restore();

        // The friendly cotton cloud.
        CloudCharacter(c, 500, 760, 1.55f, pose: 4);
        DrawTwinkle(c, 190, 560, 40, Lemon);
        DrawTwinkle(c, 820, 520, 34, SKColors.White);
        DrawTwinkle(c, 840, 880, 26, Lemon);
        // Drawn without the clip and after the scenery, so the border keeps its full 9 px and
        // covers the trimmed edges.
        Stroke(c, card, Outline(Sky), 9);
        using var inset = RoundRect(new SKRect(cardRect.Left + 20, cardRect.Top + 20, cardRect.Right - 20, cardRect.Bottom - 20), 72);
        Stroke(c, inset, WithAlpha(SKColors.White, 0.75f), 6);
    }

    /// <summary>The cotton cloud mascot. Poses: 1 floating, 2 landing squash, 3 wink with a heart, 4 jump for joy.</summary>
    private static void CloudCharacter(SKCanvas c, float cx, float cy, float scale, int pose)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        // These defaults leave the shape unchanged. Pose 1, or any number not tested below, keeps
        // them.
        float sx = 1f, sy = 1f, tilt = 0f;
        if (pose == 2) { sx = 1.14f; sy = 0.84f; }
        if (pose == 3) tilt = -8f;
        if (pose == 4) { sx = 0.94f; sy = 1.07f; }
        c.RotateDegrees(tilt);
        // The landing squash pivots at y = 100, near the bottom of the puff, so the cloud flattens
        // downward and its base stays put: a point at y = -100 moves to -68. Other poses pivot at
        // the centre.
        c.Scale(sx, sy, 0, 100 * (pose == 2 ? 1 : 0));
        CottonPuff(c, 0, 0, 140, 112, new SKColor(0xFF, 0xF6, 0xFB), Bubblegum, 31, shadow: true);
        Face(c, 0, 6, 120, wink: pose == 3, openMouth: pose is 2 or 4);
        c.Restore();
    }

    private static void ClipCloud(SKCanvas c, int pose)
    {
        float groundY = 282;
        // Height above the ground for each pose. Any number other than 1, 2 or 3 gets the jump
        // height of 34.
        float lift = pose switch { 1 => 18, 2 => 0, 3 => 10, _ => 34 };
        using (var shadow = FillPaint(WithAlpha(Ink, 0.16f + (pose == 2 ? 0.06f : 0f))))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            // Half the shadow's width. It narrows as the cloud rises, to 90 at lift 10, 82 at 18
            // and 66 at 34, and widens to 120 on landing.
            float w = pose == 2 ? 120 : 100 - lift;
            c.DrawOval(new SKRect(180 - w, groundY - 10, 180 + w, groundY + 10), shadow);
        }
        // Gives centres of 142, 178, 150 and 126 for poses 1 to 4. The landing pose sits lowest,
        // to meet the ground.
        float cy = pose == 2 ? 178 : 160 - lift;
        CloudCharacter(c, 180, cy, 0.86f, pose);
        if (pose == 3)
        {
            using var heart = Heart(300, 62, 50);
            GlossyFill(c, heart, CandyPink, 3.5f, shine: true);
        }
        if (pose == 4)
        {
            DrawTwinkle(c, 44, 52, 22, Lemon);
            DrawTwinkle(c, 318, 40, 18, Lemon);
            DrawTwinkle(c, 330, 160, 13, SKColors.White);
            DrawTwinkle(c, 30, 170, 12, SKColors.White);
        }
        if (pose == 1)
            DrawTwinkle(c, 312, 54, 14, SKColors.White);
    }

    /// <summary>The rewarded video's television. Its screen is a hole (see <see cref="VideoScreen"/>) so the clip can show through.</summary>
    private static void VideoFrame(SKCanvas c)
    {
        var bodyRect = new SKRect(16, 12, 932, 672);
        using var bodyOnly = RoundRect(bodyRect, 86);
        using var screen = RoundRect(VideoScreen, 48);
        // Op returns null when the path operation fails, and the set is then drawn without a hole.
        // The fallback is a copy because both variables are disposed separately.
        using var frame = bodyOnly.Op(screen, SKPathOp.Difference) ?? new SKPath(bodyOnly);
        foreach (float fx in new[] { 190f, 770f })
        {
            // The feet come first, so the body covers their top 22 px, from y = 650 to 672.
            using var foot = Pill(new SKRect(fx - 56, 650, fx + 56, 708));
            GlossyFill(c, foot, Darken(Lilac, 0.5f), 5f);
        }
        // The set's shadow falls behind it, never into the see-through screen.
        c.Save();
        c.ClipPath(screen, SKClipOperation.Difference, true);
        SoftShadow(c, frame, 0.22f);
        c.Restore();
        GlossyFill(c, frame, Lilac, 9f, highlight: 0.9f);
        // Rim round the screen, so the picture looks set into the set.
        c.Save();
        // Half of the blurred rim would fall inside the screen. Clipping to the frame keeps that
        // half out of the opening.
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        using (var rim = StrokePaint(WithAlpha(Ink, 0.3f), 18))
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(screen, rim);
        }
        c.Restore();
        // The line is centred on the screen's edge, so 4 px of it cover the opening on each side
        // and the visible picture is that much smaller than VideoScreen.
        Stroke(c, screen, Outline(Lilac), 8);
        using var inner = RoundRect(new SKRect(VideoScreen.Left - 14, VideoScreen.Top - 14, VideoScreen.Right + 14, VideoScreen.Bottom + 14), 60);
        using (var stitch = StrokePaint(WithAlpha(SKColors.White, 0.6f), 5))
        {
            stitch.PathEffect = SKPathEffect.CreateDash([16f, 12f], 0);
            c.DrawPath(inner, stitch);
        }
        // Knobs and a speaker grille on the bottom bezel.
        foreach (var (kx, col) in new[] { (780f, Mint), (858f, CandyPink) })
        {
            using var knob = Circle(kx, 634, 24);
            GlossyFill(c, knob, col, 4.5f, shine: true);
        }
        using var holes = FillPaint(WithAlpha(Outline(Lilac), 0.55f));
        // The holes share y = 634 with the knobs, midway between the screen's bottom at 596 and
        // the body's at 672.
        for (int i = 0; i < 6; i++) c.DrawCircle(100 + i * 30, 634, 7, holes);
        ShineDot(c, 70, 60, 14);
    }

    /// <summary>The see-through screen area of "ads/video_frame", in its pixels.</summary>
    public static readonly SKRect VideoScreen = new(70, 62, 890, 596);

    // ---- grown-ups gate ------------------------------------------------------------------

    /// <summary>Tall enough that the question, the typed answer and four rows of keys sit inside the inner box.</summary>
    internal const int GatePanelHeight = 1000;

    private static void GatePanel(SKCanvas c)
    {
        // The body ends 32 px above the bottom of the panel, at y = 968, which leaves room for the
        // shadow.
        var rect = new SKRect(26, 22, 870, GatePanelHeight - 32);
        using var body = RoundRect(rect, 84);
        SoftShadow(c, body, 0.22f);
        FillVertical(c, body, rect.Top, new SKColor(0xE4, 0xF3, 0xFF), rect.Bottom, new SKColor(0xEE, 0xE6, 0xFF));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var band = FillPaint(Sky))
        {
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, 170),
                [Lighten(Sky, 0.2f), Mix(Sky, Lilac, 0.4f)], SKShaderTileMode.Clamp);
            // Starting at y = 22, the 150 px header ends at 172, where the dividing line is drawn.
            // Moving one means moving the other.
            c.DrawRect(rect.Left, rect.Top, rect.Width, 150, band);
        }
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.3f)))
            c.DrawRoundRect(new SKRect(100, 40, 796, 70), 15, 15, gloss);
        using (var line = StrokePaint(WithAlpha(Outline(Sky), 0.55f), 5))
            c.DrawLine(rect.Left, 172, rect.Right, 172, line);
        c.Restore();
        // The inner box runs from y = 206 to 932, and its bottom follows GatePanelHeight. Its fill
        // is translucent, so the body's gradient tints it.
        using var inner = RoundRect(new SKRect(rect.Left + 36, 206, rect.Right - 36, rect.Bottom - 36), 52);
        Fill(c, inner, WithAlpha(SKColors.White, 0.55f));
        Stroke(c, inner, WithAlpha(Outline(Lilac), 0.35f), 4);
        Stroke(c, body, Outline(Mix(Sky, Lilac, 0.5f)), 8);
    }

    private static void GateKey(SKCanvas c)
    {
        var faceRect = new SKRect(8, 6, 190, 138);
        using var face = RoundRect(faceRect, 40);
        var lipRect = faceRect;
        // The lip rectangle is a struct copy, so moving it down 10 px leaves faceRect where it
        // was. The lip spans y = 16 to 148 and shows as a strip below the face.
        lipRect.Offset(0, 10);
        using var lip = RoundRect(lipRect, 40);
        // The shadow is cast from the lip, the lowest part of the key, and painted first so that
        // it stays behind both shapes.
        SoftShadow(c, lip, 0.2f);
        Fill(c, lip, Mix(Sky, Lilac, 0.5f));
        FillVertical(c, face, faceRect.Top, SKColors.White, faceRect.Bottom, new SKColor(0xEA, 0xF2, 0xFF));
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var gloss = FillPaint(WithAlpha(SKColors.White, 0.8f)))
            c.DrawRoundRect(new SKRect(30, 14, 168, 40), 13, 13, gloss);
        c.Restore();
        // Stroking the merged shape outlines key and lip together without a line where they
        // overlap.
        using var union = Union(lip, face);
        Stroke(c, union, Outline(Mix(Sky, Lilac, 0.5f)), 5.5f);
    }
}
