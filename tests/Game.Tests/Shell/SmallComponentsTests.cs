/*
 * Tests small interface components on a bare engine, without the game's scenes or managers. Each
 * test hands BareScene a callback that builds its objects, then steps frames of fixed length and
 * reads positions, sizes, colours or flags. Pointer input is set on the headless backend between
 * frames, so a press or a slide takes effect only when the next frame runs. The expected numbers
 * come from the sizes and spacings given in each test.
 */
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;

namespace CottonCandy.Game.Tests.Shell;

/// <summary>A bare engine with one scene built by the test (no game around it).</summary>
internal sealed class BareScene : IDisposable
{
    /// <summary>
    /// A new folder name for each instance keeps the settings file of one test from being read by
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-bare-" + Guid.NewGuid().ToString("N"));
    public HeadlessBackend Backend { get; } = new();
    public Engine Engine { get; }

    /// <summary>
    /// The folder must exist before the settings are opened in it, and the scene must be registered
    /// before Boot asks for it by name. The callback runs during the boot, so variables it fills
    /// are ready when the constructor returns.
    /// </summary>
    public BareScene(SceneBuilder build)
    {
        Directory.CreateDirectory(_dir);
        var log = new Log(new LogOptions { Console = false });
        Engine = new Engine(new EngineOptions { Backend = Backend, Log = log, Settings = SettingsStore.Open(Path.Combine(_dir, "s.json"), log) });
        Engine.RegisterScene("Bare", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>().IsMain = true;
            build(s);
        });
        Engine.Boot("Bare");
    }

    /// <summary>
    /// With the default step, 60 frames are one second of game time, however long they really take.
    /// </summary>
    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(dt);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file in it is in use, is left
        // behind and does not fail the test. Errors of other kinds still come through.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

public class SmallComponentsTests
{
    /// <summary>A horizontal snap list of five 100-wide items with 20 spacing, focus 1.2, others 1.0.</summary>
    private static (BareScene Scene, ScrollRectSnapController Snap, SceneObject Content) SnapList(bool horizontal = true, int items = 5)
    {
        ScrollRectSnapController? snap = null;
        SceneObject? content = null;
        var scene = new BareScene(s =>
        {
            var viewport = s.CreateObject("Viewport");
            viewport.AddComponent<ScrollView>();
            content = viewport.AddChild("Content");
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(100, 100);
            for (int i = 0; i < items; i++) content.AddChild("Item" + i);
            // The settings are filled in before the component is added, and the items are already
            // in place, so it has all it needs when it measures the list.
            snap = new ScrollRectSnapController
            {
                spacing = 20, focusedElementScale = 1.2f, unfocusedElementsScale = 1f, lerpingSpeed = 0.3f, horizontalList = horizontal,
            };
            content.AddComponent(snap);
            viewport.GetComponent<ScrollView>()!.Content = content;
        });
        return (scene, snap!, content!);
    }

    [Fact]
    public void The_snap_list_measures_itself_and_glides_to_the_item_whose_window_holds_the_content()
    {
        var (scene, snap, content) = SnapList();
        using (scene)
        {
            // One step is 100 + 20 = 120, and the middle item sits at 0, so item i has its
            // position at (2 - i) * 120.
            Assert.Equal(new[] { 240f, 120f, 0f, -120f, -240f }, snap.snapPositions);
            // Five items of 100 and four gaps of 20 make 580.
            Assert.Equal(new Vector2(580, 100), content.Size);
            // The viewport is sized to a single cell.
            Assert.Equal(new Vector2(100, 100), content.Parent!.Size);

            // The start is -150, which is 30 away from item 3's position at -120 and inside its
            // window from -60 to -180.
            content.LocalPosition = new Vector3(-180 + 30, 0, 0); // between items 2 (at 0) and 3 (at -120), nearer 3
            scene.Frames(60);
            Assert.Equal(3, snap.currentCharacter);
            // An exact comparison: the glide ends on the position itself and not merely close to
            // it.
            Assert.Equal(-120f, content.LocalPosition.X);

            content.LocalPosition = new Vector3(-60, 0, 0); // exactly on the shared border: the lower index wins
            scene.Frames(60);
            Assert.Equal(2, snap.currentCharacter);
        }
    }

    [Fact]
    public void Half_a_step_away_an_item_is_half_magnified()
    {
        var (scene, snap, content) = SnapList();
        using (scene)
        {
            scene.Frames(60); // settle on an item
            scene.Backend.InputImpl.PointerHeld = true; // holding: no snapping while we look
            scene.Backend.InputImpl.PointerPosition = new Vector2(10, 10);
            content.LocalPosition = new Vector3(snap.snapPositions[1] - 60, 0, 0); // half of the 120 step away from item 1
            scene.Frames(1);
            // The scale falls evenly from 1.2 on the item's position to 1.0 a full step away: 1.2
            // - 0.2 * 60 / 120 = 1.1.
            Assert.Equal(1.1f, snap.listOfCharacters[1].LocalScale.X, 3);
        }
    }

    [Fact]
    public void Arrows_step_once_per_rest_and_stop_at_the_ends()
    {
        var (scene, snap, _) = SnapList();
        using (scene)
        {
            scene.Frames(80);
            int at = snap.currentCharacter;
            snap.ForwardButtonPressed();
            snap.ForwardButtonPressed(); // within 0.4 s: ignored
            // One second, well past the rest, so a second press that had only been delayed would
            // have moved the list by now.
            scene.Frames(60);
            Assert.Equal(at + 1, snap.currentCharacter);

            // 30 frames are 0.5 s, longer than the 0.4 s rest, so each press in these loops
            // counts. A shorter wait would make some of them do nothing.
            while (snap.currentCharacter < 4) { snap.ForwardButtonPressed(); scene.Frames(30); }
            // A further press at the last item neither moves on nor wraps round to the first.
            snap.ForwardButtonPressed();
            scene.Frames(30);
            Assert.Equal(4, snap.currentCharacter);
            while (snap.currentCharacter > 0) { snap.BackwardButtonPressed(); scene.Frames(30); }
            snap.BackwardButtonPressed();
            scene.Frames(30);
            Assert.Equal(0, snap.currentCharacter);
        }
    }

    [Fact]
    public void In_a_vertical_list_the_lowest_content_position_focuses_item_zero()
    {
        var (scene, snap, content) = SnapList(horizontal: false);
        using (scene)
        {
            // The last snap position belongs to the last item in a horizontal list but to item 0
            // here, so the index order runs the other way.
            content.LocalPosition = new Vector3(0, snap.snapPositions[^1], 0); // the lowest position
            scene.Frames(60);
            Assert.Equal(0, snap.currentCharacter);
        }
    }

    [Fact]
    public void A_fast_fling_is_not_snapped_until_it_slows_down()
    {
        var (scene, snap, content) = SnapList();
        using (scene)
        {
            scene.Frames(60);
            var scroll = content.Parent!.GetComponent<ScrollView>()!;
            scroll.Velocity = new Vector2(-900, 0);
            scene.Frames(2);
            Assert.True(scroll.Velocity.X < -100);
            // The snap positions are multiples of 120, so a remainder other than 0 means that the
            // list is not resting on an item.
            Assert.NotEqual(0f, content.LocalPosition.X % 120f, 1); // still coasting between items
            scene.Frames(240);
            Assert.Contains(content.LocalPosition.X, snap.snapPositions);
        }
    }

    /// <summary>
    /// The rows cover the three colours: yellow at 20, red at 10 and green at 60 frames per second.
    /// </summary>
    [Theory]
    [InlineData(20f, "20.00 FPS", 1f, 0.92f)]
    [InlineData(10f, "10.00 FPS", 1f, 0f)]
    [InlineData(60f, "60.00 FPS", 0f, 1f)]
    public void The_frame_rate_label_shows_the_average_in_its_colour(float fps, string text, float red, float green)
    {
        TextLabel? label = null;
        using var scene = new BareScene(s =>
        {
            var o = s.CreateObject("Fps");
            label = o.AddComponent<TextLabel>();
            o.AddComponent<FPS_Counter>();
        });
        // Runs 0.6 s of game time at each rate, for example 12 frames of 0.05 s at 20 per second,
        // which is enough for the label to get its first average.
        scene.Frames((int)(fps * 0.6f), 1f / fps);
        Assert.Equal(text, label!.Text);
        Assert.Equal(red, label.Color.R, 2);
        Assert.Equal(green, label.Color.G, 2);
    }

    [Fact]
    public void Rich_text_helpers_wrap_the_message()
    {
        Assert.Equal("<color=red>x</color>", "x".Colored(StringLoggingExtensions.Colors.red));
        Assert.Equal("<color=#FF8FC7>x</color>", "x".Colored("#FF8FC7"));
        Assert.Equal("<size=20>x</size>", "x".Sized(20));
        Assert.Equal("<b>x</b>", "x".Bold());
        Assert.Equal("<i>x</i>", "x".Italics());
        // Pins the number behind the name, so adding or moving a colour ahead of yellow shows up
        // here.
        Assert.Equal(20, (int)StringLoggingExtensions.Colors.yellow);
    }

    [Fact]
    public void Sliding_off_a_pressed_button_cancels_its_click_and_a_locked_button_ignores_presses()
    {
        Button? button = null;
        ButtonControll? control = null;
        int clicks = 0;
        using var scene = new BareScene(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = canvas.AddChild("Button");
            b.Size = new Vector2(2, 2); // world units: the canvas is not scaled here
            var img = b.AddComponent<Image>();
            img.Sprite = Sprite.FromImage(new RawImage(2, 2));
            button = b.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
            control = b.AddComponent<ButtonControll>();
            b.AddComponent<AnimationController>().AddBool("bPointerIn").AddTrigger("Highlighted");
        });
        var input = scene.Backend.InputImpl;
        var centre = new Vector2(270, 480);
        input.PointerPosition = centre;
        scene.Frames(1);
        input.PointerHeld = true;
        scene.Frames(1);
        Assert.True(control!.bPointerIn);
        input.PointerPosition = centre + new Vector2(200, 0); // off the button
        scene.Frames(1);
        // Leaving the button while pressed switches Interactable off. That is how the click is
        // lost, even though the pointer is back on the button at the release.
        Assert.False(button!.Interactable);
        input.PointerPosition = centre;
        scene.Frames(1);
        input.PointerHeld = false;
        scene.Frames(1);
        Assert.Equal(0, clicks);

        // With changeInteractable off, the control leaves Interactable alone, so the lock set on
        // the next line stays in force during the press.
        control.changeInteractable = false;
        button.Interactable = false;
        input.PointerHeld = true;
        scene.Frames(1);
        Assert.False(control.bPointerIn);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_column_sizes_itself_around_its_children_with_the_first_on_top()
    {
        SceneObject? column = null;
        DynamicContentSize? sizer = null;
        using var scene = new BareScene(s =>
        {
            column = s.CreateObject("Column");
            // The height starts at 0, so the height checked below can only come from the sizer.
            column.Size = new Vector2(300, 0);
            for (int i = 0; i < 3; i++) column.AddChild("Row" + i).Size = new Vector2(300, 80);
            sizer = column.AddComponent<DynamicContentSize>();
        });
        sizer!.SetSizeAndChildern();
        scene.Frames(1);
        // Three rows of 80 and four gaps of 10, above, between and below them, make 280. The width
        // is kept.
        Assert.Equal(new Vector2(300, 10 * 4 + 80 * 3), column!.Size);
        // Positions are measured from the column's centre: 140 - 10 - 40 = 90 for the first row,
        // and each further row lies 80 + 10 = 90 lower.
        Assert.Equal(new[] { 90f, 0f, -90f }, column.Children.Select(c => c.LocalPosition.Y));
    }
}
