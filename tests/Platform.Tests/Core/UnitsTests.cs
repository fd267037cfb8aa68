/*
 * Checks the scale that ties world, canvas, screen and view together: the main camera shows 10
 * world units from bottom to top, and 192 canvas units or screen pixels make one world unit. Each
 * test builds a small scene through EngineFixture.With, then compares drawn quads, object
 * positions, camera conversions or a received tap with numbers worked out by hand. View pixels are
 * half as fine, 96 to the unit, and their y grows downwards, while world, canvas and screen y grow
 * upwards.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class UnitsTests
{
    /// <summary>
    /// World stays null and Screen zero until a click arrives, so a tap that misses the object
    /// cannot pass for one at the expected place.
    /// </summary>
    private sealed class WhereTapped : Component, IPointerClickHandler
    {
        public Vector3? World;
        public Vector2 Screen;
        public void OnPointerClick(PointerEventData e) { World = e.WorldPosition; Screen = e.Position; }
    }

    [Fact]
    public void The_main_camera_shows_ten_world_units_from_bottom_to_top()
    {
        Image? pole = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var o = s.CreateObject("Pole");
            o.Size = new Vector2(1, 10);
            pole = o.AddComponent<Image>();
            pole.Sprite = Sprite.FromImage(Ui.Solid(2, 2, new Color32(9, 9, 9, 255)));
        });
        // Quads can be read only after a frame has drawn them. The pole stands at world x 0, view
        // x 270, so its one unit of width spans 270 - 48 to 270 + 48.
        f.Frames();
        var q = Assert.Single(f.Render.QuadsOf(pole!));
        // top-left, top-right, bottom-right, bottom-left in view pixels: 96 pixels per unit on a 960-pixel view
        Assert.Equal([new Vector2(222, 0), new Vector2(318, 0), new Vector2(318, 960), new Vector2(222, 960)], q.Corners);
        // The width follows from the height and the 9:16 shape of the view: 10 * 540 / 960 =
        // 5.625.
        Assert.Equal(5.625f, Camera.Main!.OrthographicWidth, 4);
    }

    /// <summary>
    /// The last row is the top right corner of the view, 540 / 192 = 2.8125 and 960 / 192 = 5.
    /// Three quarters of its square lie outside, yet the quad must come out whole, not cut at the
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(192f, 384f)]
    [InlineData(-307.2f, -422.4f)]
    [InlineData(540f, 960f)]
    public void A_canvas_point_is_the_world_point_divided_by_192(float x, float y)
    {
        SceneObject? child = null;
        Image? img = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            img = Ui.AddImage(Ui.AddCanvas(s), "Dot", x, y, 192, 192);
            child = img.SceneObject.AddChild("Inner");
            // A child's local position is in canvas units too: 96 / 192 adds half a world unit to
            // the parent's x.
            child.LocalPosition = new Vector3(96, 0, 0);
        });
        var world = img!.SceneObject.WorldPosition;
        Assert.Equal(x / 192f, world.X, 4);
        Assert.Equal(y / 192f, world.Y, 4);
        Assert.Equal(x / 192f + 0.5f, child!.WorldPosition.X, 4);

        // and on screen: a one-unit square, 96 view pixels, around the point
        f.Frames();
        var corners = Assert.Single(f.Render.QuadsOf(img)).Corners;
        var centre = f.ViewPixel(x, y);
        Assert.Equal(centre.X - 48, corners[0].X, 2);
        Assert.Equal(centre.Y - 48, corners[0].Y, 2);
        Assert.Equal(centre.X + 48, corners[2].X, 2);
        Assert.Equal(centre.Y + 48, corners[2].Y, 2);
    }

    [Fact]
    public void Screen_and_world_points_round_trip_around_a_moved_camera()
    {
        using var f = EngineFixture.With(s =>
        {
            var cam = Ui.AddCamera(s);
            cam.SceneObject.LocalPosition = new Vector3(1, -2, -10);
        });
        var cam = Camera.Main!;
        // The middle of the 1080 x 1920 screen is the camera's own x and y, put on the plane z =
        // 0. Screen (0, 0) is the bottom left corner: 540 / 192 = 2.8125 to the left and 5 down,
        // from -2 to -7.
        Assert.Equal(new Vector3(1, -2, 0), cam.ScreenToWorld(new Vector2(540, 960)));
        Assert.Equal(new Vector3(1 - 2.8125f, -7, 0), cam.ScreenToWorld(Vector2.Zero));
        // The last point is 6.9 units above the camera, which shows only 5 that way, so the
        // conversions must not clamp to the view.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0.75f, -3.2f, 0), new Vector3(-1.6f, 4.9f, 0) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
        }
    }

    [Fact]
    public void A_tap_tells_its_screen_and_world_position()
    {
        WhereTapped? target = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            target = Ui.AddImage(Ui.AddCanvas(s), "Spot", 192, 384, 100, 100).SceneObject.AddComponent<WhereTapped>();
        });
        // The tap is given as a canvas point from the centre. It becomes (732, 1344) on the screen
        // and (192 / 192, 384 / 192) = (1, 2) in the world.
        f.Tap(192, 384);
        Assert.Equal(new Vector2(540 + 192, 960 + 384), target!.Screen);
        Assert.Equal(1f, target.World!.Value.X, 4);
        Assert.Equal(2f, target.World.Value.Y, 4);
    }
}
