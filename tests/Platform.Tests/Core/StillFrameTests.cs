using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform.Tests.Core;

/// <summary>A still picture stays on screen without being drawn again; anything that changes it is drawn.</summary>
[Collection(EngineCollection.Name)]
public class StillFrameTests
{
    private sealed class Mover : Component
    {
        public bool Moving;
        public int Updates;
        /// <summary>Canvas units a frame (two to a view pixel), and alpha a frame.</summary>
        public float Step = 4, Fade;
        protected internal override void Update()
        {
            Updates++;
            if (!Moving) return;
            SceneObject.LocalPosition += new Vector3(Step, 0, 0);
            if (Fade > 0 && GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(image.Color.A - Fade);
        }
    }

    private static (EngineFixture F, Image Image, Mover Mover) Still()
    {
        Image? image = null;
        Mover? mover = null;
        var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            image = Ui.AddImage(canvas, "Cloud", 0, 0, 200, 100);
            mover = image.SceneObject.AddComponent<Mover>();
        });
        f.Frames(2);
        return (f, image!, mover!);
    }

    /// <summary>Runs frames and says how many of them the backend drew.</summary>
    private static int Drawn(EngineFixture f, int frames = 5)
    {
        int before = f.Render.FramesEnded;
        f.Frames(frames);
        return f.Render.FramesEnded - before;
    }

    [Fact]
    public void A_still_screen_is_not_drawn_again_yet_its_frames_run_and_a_moving_one_is_drawn_every_frame()
    {
        var (f, image, mover) = Still();
        using var _ = f;
        int updates = mover.Updates;
        long frameCount = f.Time.FrameCount;
        Assert.Equal(0, Drawn(f));
        Assert.Equal(updates + 5, mover.Updates);   // the frame order goes on: only the drawing is left out
        Assert.Equal(frameCount + 5, f.Time.FrameCount);
        Assert.Single(f.Render.QuadsOf(image));    // the last picture is what the window still shows

        mover.Moving = true;
        Assert.Equal(5, Drawn(f));
        mover.Moving = false;
        Assert.Equal(0, Drawn(f));   // where it stopped is what the last drawn frame showed
    }

    [Theory]
    [InlineData(200, 0.6f, 0f, 3)]        // 0.3 px a frame: a pixel's step every fourth frame
    [InlineData(200, 4f, 0f, 12)]         // 2 px a frame: every frame
    [InlineData(200, 0f, 1 / 64f, 6)]     // a fade under the tint step: every second frame
    [InlineData(64, 0f, 1 / 50f, 3)]      // the same on a glint 32 px across: its steps may be bigger
    [InlineData(200, 0f, 1 / 20f, 12)]    // a quick fade: every frame
    public void Slow_motion_is_drawn_in_steps_too_small_to_see(float size, float step, float fade, int drawn)
    {
        var (f, image, mover) = Still();
        using var _ = f;
        image.SceneObject.Size = new Vector2(size, size);
        f.Frames(2);
        (mover.Step, mover.Fade, mover.Moving) = (step, fade, true);
        Assert.Equal(drawn, Drawn(f, 12));
    }

    [Fact]
    public void A_drawn_frame_shows_every_held_step_so_far_and_a_stop_is_drawn_at_the_next_refresh()
    {
        var (f, image, mover) = Still();
        using var _ = f;
        var sun = Ui.AddImage(image.SceneObject.Parent!, "Sun", 300, 300, 100, 100);
        f.Frames(2);
        float Left() => f.Render.QuadsOf(image)[0].Corners.Min(c => c.X);
        float start = Left();
        (mover.Step, mover.Moving) = (0.6f, true);
        Assert.Equal(0, Drawn(f, 2));
        sun.SceneObject.LocalPosition += new Vector3(40, 0, 0);
        Assert.Equal(1, Drawn(f, 1));
        Assert.Equal(start + 0.9f, Left(), 0.01f);   // the slow one stepped with the sun, to where it is now

        f.Frames(2);
        mover.Moving = false;
        Assert.Equal(0, Drawn(f, 3));   // 0.6 px behind: it waits
        f.Backend.AppImpl.TimeNow += 1;
        Assert.Equal(1, Drawn(f, 1));
        Assert.Equal(start + 1.5f, Left(), 0.01f);
    }

    [Theory]
    [InlineData("tint")]
    [InlineData("hidden")]
    [InlineData("pixels changed in place")]
    [InlineData("a block of pixels changed")]
    [InlineData("view resized")]
    [InlineData("the window lost what it showed")]
    [InlineData("a still picture's time is up")]
    [InlineData("a new object")]
    public void A_change_to_what_shows_is_drawn_once(string change)
    {
        var (f, image, _) = Still();
        using var _f = f;
        Assert.Equal(0, Drawn(f, 2));
        switch (change)
        {
            case "tint": image.Color = new Color(1, 0, 0, 0.5f); break;
            case "hidden": image.SceneObject.SetActive(false); break;
            case "pixels changed in place":
                image.Sprite!.Texture.Pixels!.SetPixel(0, 0, new Color32(1, 2, 3, 255));
                image.Sprite.Texture.Apply();
                break;
            case "a block of pixels changed": image.Sprite!.Texture.Apply(0, 0, 2, 2); break;
            case "view resized": f.Render.ViewSize = new Vector2(270, 480); break;
            case "a still picture's time is up": f.Backend.AppImpl.TimeNow += 1; break;
            case "a new object": Ui.AddImage(image.SceneObject.Parent!, "Sun", 100, 100, 50, 50); break;
        }
        f.Render.KeepsLastFrame = change != "the window lost what it showed";
        Assert.True(Drawn(f, 1) == 1, change);
        f.Render.KeepsLastFrame = true;
        Assert.True(Drawn(f, 3) == 0, change + ": still again afterwards");
    }

    [Fact]
    public void A_render_target_drawn_while_its_texture_shows_is_drawn_on_screen()
    {
        var rt = new RenderTexture(16, 16);
        Camera? capture = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            capture = s.CreateObject("Capture Camera").AddComponent<Camera>();
            capture.TargetTexture = rt;
            var canvas = Ui.AddCanvas(s);
            Ui.AddImage(canvas, "Shape", 0, 0, 100, 100);
            var shown = canvas.AddChild("Snapshot").AddComponent<Image>();
            shown.SceneObject.Size = new Vector2(300, 300);
            shown.Sprite = new Sprite(rt);
        });
        f.Frames(2);
        Assert.Equal(0, Drawn(f, 2));
        capture!.Render();
        Assert.Equal(1, Drawn(f, 3));
    }

    [Fact]
    public void A_screenshot_asked_for_on_a_still_screen_takes_a_drawn_frame()
    {
        var (f, _, _) = Still();
        using var _f = f;
        f.Engine.Renderer.CaptureNextFrame(_ => { });
        Assert.Equal(1, Drawn(f, 1));   // the headless backend cannot capture: it warns, but the frame is drawn
        Assert.Equal(0, Drawn(f, 2));
    }

    /// <summary>A backdrop under see-through layers as big as the view (drawing it whole fills the view that many times more), two small sprites on top.</summary>
    private static (EngineFixture F, Image Backdrop, Image Left, Image Right) Parts(int hazes = 2)
    {
        Image? under = null, left = null, right = null;
        var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            under = Ui.AddImage(canvas, "Backdrop", 0, 0, 1080, 1920);
            for (int i = 0; i < hazes; i++) Ui.AddImage(canvas, "Haze" + i, 0, 0, 1080, 1920, new Color(1, 1, 1, 0.3f));
            right = Ui.AddImage(canvas, "Cloud", 300, 700, 100, 100);
            left = Ui.AddImage(canvas, "Mascot", -300, -700, 100, 100);
        });
        f.Render.DrawsInParts = true;
        f.Frames(2);
        return (f, under!, left!, right!);
    }

    [Fact]
    public void Small_changes_draw_again_only_their_parts_with_the_quads_that_touch_them()
    {
        var (f, under, left, right) = Parts();
        using var _ = f;
        Assert.Empty(f.Render.LastParts);

        left.SceneObject.LocalPosition += new Vector3(10, 0, 0);
        f.Frames();
        var part = Assert.Single(f.Render.LastParts);
        // the old and the new place (100 + 10 canvas units; a view pixel is two), with a margin
        var corner = f.ViewPixel(-350, -650);
        Assert.InRange(part.X, corner.X - 3, corner.X);
        Assert.InRange(part.Y, corner.Y - 3, corner.Y);
        Assert.InRange(part.Width, 55, 60);
        Assert.InRange(part.Height, 50, 56);
        Assert.Single(f.Render.QuadsOf(left));
        Assert.Single(f.Render.QuadsOf(under));   // under the part: drawn again, clipped to it
        Assert.Empty(f.Render.QuadsOf(right));    // elsewhere: left as it is

        // two changes far apart: two parts, not the box round both
        left.SceneObject.LocalPosition += new Vector3(10, 0, 0);
        right.Color = new Color(1, 1, 1, 0.5f);
        f.Frames();
        Assert.Equal(2, f.Render.LastParts.Count);
        Assert.True(f.Render.LastParts.Sum(p => p.Width * p.Height) < 0.05 * 540 * 960);
        Assert.Single(f.Render.QuadsOf(right));

        // a texture changed in place: same quads, new pixels
        right.Sprite!.Texture.Apply(0, 0, 1, 1);
        f.Frames();
        part = Assert.Single(f.Render.LastParts);
        Assert.InRange(part.Width, 50, 54);
        Assert.Empty(f.Render.QuadsOf(left));
    }

    [Fact]
    public void While_a_quick_mover_has_every_frame_drawn_a_slow_one_waits_until_its_step_shows()
    {
        var (f, _, left, right) = Parts();
        using var _f = f;
        var slow = left.SceneObject.AddComponent<Mover>();
        var quick = right.SceneObject.AddComponent<Mover>();
        (slow.Step, slow.Moving, quick.Moving) = (0.6f, true, true);   // 0.3 px and 2 px a frame
        f.Frames(1);   // the first drawn frame takes every change along
        int slowDrawn = 0;
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(1, Drawn(f, 1));
            Assert.Single(f.Render.QuadsOf(right));
            if (f.Render.QuadsOf(left).Length > 0) slowDrawn++;
        }
        Assert.Equal(2, slowDrawn);   // a pixel's step every fourth frame, in a part of its own

        // stopped a step behind, it is drawn where it stopped within a refresh's time
        f.Frames(1);
        slow.Moving = false;
        for (int i = 0; i < 4; i++)
        {
            Drawn(f, 1);
            Assert.Empty(f.Render.QuadsOf(left));
        }
        bool caughtUp = false;
        for (int i = 0; i < 3; i++)
        {
            f.Backend.AppImpl.TimeNow += 0.1;   // frames keep coming, none waits a refresh's time
            Drawn(f, 1);
            caughtUp |= f.Render.QuadsOf(left).Length > 0;
        }
        Assert.True(caughtUp);
    }

    [Fact]
    public void Many_small_changes_far_apart_stay_small_parts_rather_than_one_box_round_them_all()
    {
        var (f, _, left, right) = Parts(hazes: 4);
        using var _f = f;
        // sixteen dots on a grid over the whole view, all nudged in one frame: more than the parts allowed
        var dots = new List<Image>();
        for (int i = 0; i < 16; i++)
            dots.Add(Ui.AddImage(left.SceneObject.Parent!, "Dot" + i, -400 + 260 * (i % 4), -800 + 520 * (i / 4), 40, 40));
        f.Frames(2);
        foreach (var dot in dots) dot.SceneObject.LocalPosition += new Vector3(4, 0, 0);
        Assert.Equal(1, Drawn(f, 1));
        var parts = f.Render.LastParts;
        Assert.InRange(parts.Count, 2, 12);
        Assert.True(parts.Sum(p => p.Width * (double)p.Height) < 0.2 * 540 * 960, "the parts fill a fifth of the view or more");
        foreach (var dot in dots) Assert.Single(f.Render.QuadsOf(dot));   // every change is drawn
        Assert.Empty(f.Render.QuadsOf(right));   // and what lies between them is left as it is
    }

    [Fact]
    public void On_a_screen_cheap_to_draw_a_small_change_draws_it_whole_rather_than_copy_a_kept_picture()
    {
        var (f, _, left, _) = Parts(hazes: 0);
        using var _f = f;
        left.SceneObject.LocalPosition += new Vector3(10, 0, 0);
        Assert.Equal(1, Drawn(f, 1));
        Assert.Empty(f.Render.LastParts);
        Assert.Equal(3, f.Render.LastFrame.Count);   // the whole frame: the backdrop and both sprites
    }

    [Fact]
    public void A_change_to_most_of_the_view_or_a_lost_picture_draws_the_whole_view_and_a_refresh_what_differs()
    {
        var (f, under, left, right) = Parts();
        using var _ = f;
        left.SceneObject.LocalPosition = Vector3.Zero;
        left.SceneObject.Size = new Vector2(1000, 1800);
        f.Frames();
        Assert.Empty(f.Render.LastParts);   // a whole frame, straight

        left.SceneObject.Size = new Vector2(100, 100);
        f.Frames();
        left.SceneObject.LocalPosition += new Vector3(10, 0, 0);
        f.Frames();
        Assert.Single(f.Render.LastParts);

        // while parts are drawn, a refresh presents the kept picture again: by the copy alone when
        // nothing changed, and with the part of a step held too small to show drawn where it is now
        f.Backend.AppImpl.TimeNow += 1;
        Assert.Equal(1, Drawn(f, 1));
        Assert.Empty(f.Render.LastParts);
        Assert.Empty(f.Render.LastFrame);
        Assert.Equal(0, Drawn(f, 3));
        right.SceneObject.LocalPosition += new Vector3(1, 0, 0);   // half a view pixel
        Assert.Equal(0, Drawn(f, 1));
        f.Backend.AppImpl.TimeNow += 1;
        Assert.Equal(1, Drawn(f, 1));
        var part = Assert.Single(f.Render.LastParts);
        Assert.True(part.Width < 60 && part.Height < 60, $"{part}");
        Assert.Equal(395.5f, Assert.Single(f.Render.QuadsOf(right)).Corners.Min(c => c.X), 0.01f);   // 300 right of centre, 100 wide, in 540 px

        // a backend that lost its kept picture has the whole of it drawn again
        left.SceneObject.LocalPosition += new Vector3(10, 0, 0);
        f.Render.LostPicture = true;
        f.Frames();
        Assert.Equal(new ViewRegion(0, 0, 540, 960), Assert.Single(f.Render.LastParts));
        Assert.Single(f.Render.QuadsOf(under));
    }

    [Fact]
    public void A_frame_of_a_screen_that_stays_as_it_is_allocates_nothing()
    {
        var (f, _, mover) = Still();
        using var _f = f;
        f.Frames(200);   // first calls and caches settle
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mover.Updates > 500);
    }
}
