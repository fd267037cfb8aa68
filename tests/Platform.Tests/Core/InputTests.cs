/*
 * Pins down which object the pointer hits and which events follow from moving, pressing, dragging
 * and releasing it. Tests set the headless input through the fixture and then run a frame, as it
 * takes effect when a frame runs. Hits are read from the engine's Hovered object, while events are
 * read from a Journal that small recording components share, so one list shows the order across
 * objects. The handler interfaces a component implements decide which events it can receive, hence
 * the several recorders.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class InputTests
{
    /// <summary>Writes every pointer event it gets, as "tag:event".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public required Journal Journal { get; init; }
        public string Tag { get; init; } = "r";
        /// <summary>
        /// Holds just the latest drag's movement, since the journal lines carry no numbers.
        /// </summary>
        public Vector2 LastDelta;
        private void Note(string e) => Journal.Add(Tag + ":" + e);
        public void OnPointerDown(PointerEventData e) => Note("down");
        public void OnPointerUp(PointerEventData e) => Note("up");
        public void OnPointerClick(PointerEventData e) => Note("click");
        public void OnPointerEnter(PointerEventData e) => Note("enter");
        public void OnPointerExit(PointerEventData e) => Note("exit");
        public void OnBeginDrag(PointerEventData e) => Note("begin");
        public void OnDrag(PointerEventData e) { LastDelta = e.Delta; Note("drag"); }
        public void OnEndDrag(PointerEventData e) => Note("end");
    }

    /// <summary>
    /// Leaves out enter, exit and drag, so the click test's lists hold press, release and click
    /// lines alone.
    /// </summary>
    private sealed class Clicker : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public required Journal Journal { get; init; }
        public required string Tag { get; init; }
        public void OnPointerDown(PointerEventData e) => Journal.Add(Tag + ":down");
        public void OnPointerUp(PointerEventData e) => Journal.Add(Tag + ":up");
        public void OnPointerClick(PointerEventData e) => Journal.Add(Tag + ":click");
    }

    /// <summary>
    /// Has no press handler, so it shows whether a release is delivered to an object that could not
    /// take the press.
    /// </summary>
    private sealed class ReleaseOnly : Component, IPointerUpHandler
    {
        public required Journal Journal { get; init; }
        public void OnPointerUp(PointerEventData e) => Journal.Add("release:up");
    }

    /// <summary>
    /// Asks for the key in every Update and keeps the frame number of each hit; a key that stayed
    /// pressed would leave several entries.
    /// </summary>
    private sealed class BackKeyReader : Component
    {
        public readonly List<long> Pressed = new();
        protected internal override void Update()
        {
            if (Platform.Services.Input.KeyDown(InputSystem.BackKey)) Pressed.Add(Time.FrameCount);
        }
    }

    private static EngineFixture WithUi(SceneBuilder build) => EngineFixture.With(s =>
    {
        Ui.AddCamera(s);
        build(s);
    });

    /// <summary>
    /// Hovered is worked out while a frame runs, so moving the pointer alone would return the
    /// earlier answer.
    /// </summary>
    private static SceneObject? HoveredAt(EngineFixture f, float x, float y)
    {
        f.PointerAt(x, y);
        f.Frames();
        return f.Engine.Input.Hovered;
    }

    [Fact]
    public void The_hit_is_the_top_most_graphic_that_accepts_hits_in_drawing_order()
    {
        Image? a = null, child = null, b = null, top = null;
        using var f = WithUi(s =>
        {
            var high = Ui.AddCanvas(s, "High", sortOrder: 5); // made first, drawn last
            top = Ui.AddImage(high, "Top", 300, 0, 200, 200);
            var canvas = Ui.AddCanvas(s);
            a = Ui.AddImage(canvas, "A", 0, 0, 400, 400);
            child = Ui.AddImage(a.SceneObject, "AChild", -100, 0, 100, 100);
            b = Ui.AddImage(canvas, "B", 100, 0, 200, 200);
            Ui.AddImage(canvas, "Far", 0, 0, 10, 10).SceneObject.LocalPosition = new Vector3(-400, 800, 0);
            Ui.AddImage(canvas, "Under", 300, 0, 400, 400);
        });
        // A and B both cover (100, 0) and the later sibling B wins; AChild wins over its parent A;
        // Top wins over Under through its canvas's sort order, though that canvas was made first.
        Assert.Equal("B", HoveredAt(f, 100, 0)?.Name);
        Assert.Equal("AChild", HoveredAt(f, -100, 0)?.Name);
        Assert.Equal("Top", HoveredAt(f, 300, 0)?.Name);
        Assert.Equal("Far", HoveredAt(f, -400, 800)?.Name);
        Assert.Null(HoveredAt(f, -500, -900));

        // Each way of taking B out of the hit test is undone before the next, so A is reached
        // through one cause at a time.
        b!.RaycastTarget = false;
        Assert.Equal("A", HoveredAt(f, 100, 0)?.Name);
        b.RaycastTarget = true;
        b.Enabled = false;
        Assert.Equal("A", HoveredAt(f, 100, 0)?.Name);
        b.Enabled = true;
        b.SceneObject.SetActive(false);
        Assert.Equal("A", HoveredAt(f, 100, 0)?.Name);
    }

    [Fact]
    public void An_alpha_group_that_does_not_block_lets_hits_through_its_whole_subtree()
    {
        Image? lower = null;
        SceneObject? panel = null;
        using var f = WithUi(s =>
        {
            var canvas = Ui.AddCanvas(s);
            lower = Ui.AddImage(canvas, "Lower", 0, 0, 600, 600);
            panel = Ui.AddImage(canvas, "Panel", 0, 0, 500, 500).SceneObject;
            Ui.AddImage(panel, "Inner", 0, 0, 100, 100);
        });
        var group = panel!.AddComponent<AlphaGroup>();
        Assert.Equal("Inner", HoveredAt(f, 0, 0)?.Name);
        group.Alpha = 0f; // invisible still blocks
        Assert.Equal("Inner", HoveredAt(f, 0, 0)?.Name);
        group.BlocksRaycasts = false;
        Assert.Equal("Lower", HoveredAt(f, 0, 0)?.Name);
        // (200, 200) lies within Panel's ±250 but outside Inner's ±50, so it checks the group's
        // own image, while the centre checks its child as well.
        Assert.Equal("Lower", HoveredAt(f, 200, 200)?.Name);
    }

    [Fact]
    public void A_transparent_blocker_on_top_swallows_a_tap()
    {
        Button? button = null;
        SceneObject? blocker = null;
        int clicks = 0;
        using var f = WithUi(s =>
        {
            var canvas = Ui.AddCanvas(s);
            button = Ui.AddImage(canvas, "Play", 0, -300, 300, 150).SceneObject.AddComponent<Button>();
            var overlay = Ui.AddCanvas(s, "Overlay", sortOrder: 10);
            // The zero size does not matter, because StretchToParent makes the image cover the
            // canvas; its clear colour does not stop it from being hit.
            var img = Ui.AddImage(overlay, "Blocker", 0, 0, 0, 0, Color.Clear);
            img.SceneObject.StretchToParent = true;
            blocker = img.SceneObject;
        });
        button!.OnClick.AddListener(() => clicks++);
        f.Tap(0, -300);
        Assert.Equal(0, clicks);
        Assert.Equal("Blocker", f.Engine.Input.Hovered?.Name);

        blocker!.SetActive(false);
        f.Tap(0, -300);
        Assert.Equal(1, clicks);

        // The group sits on the button's canvas, so Interactable reaches the button from an
        // ancestor and the count stays at 1.
        button.SceneObject.Parent!.AddComponent<AlphaGroup>().Interactable = false;
        f.Tap(0, -300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_events_reach_the_nearest_handler_up_the_hierarchy()
    {
        var j = new Journal();
        using var f = WithUi(s =>
        {
            var canvas = Ui.AddCanvas(s);
            // Listens above the pad to catch an event that travels on; none may, because the
            // search ends at the first handler above Face.
            canvas.AddComponent(new Recorder { Journal = j, Tag = "canvas" });
            var pad = canvas.AddChild("Pad");
            pad.AddComponent(new Recorder { Journal = j, Tag = "pad" });
            Ui.AddImage(pad, "Face", 0, 0, 300, 300);
        });
        f.PointerAt(-500, -900);
        f.Frames();
        Assert.Empty(j.Lines);

        f.PointerAt(0, 0);
        f.Frames();
        f.Input.PointerHeld = true;
        f.Frames();
        f.Input.PointerHeld = false;
        f.Frames();
        f.PointerAt(-500, -900);
        f.Frames();
        Assert.Equal(["pad:enter", "pad:down", "pad:up", "pad:click", "pad:exit"], j.Lines);
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_ends_without_a_click()
    {
        var j = new Journal();
        Recorder? pad = null;
        using var f = WithUi(s =>
        {
            var canvas = Ui.AddCanvas(s);
            var o = canvas.AddChild("Pad");
            pad = (Recorder)o.AddComponent(new Recorder { Journal = j, Tag = "pad" });
            Ui.AddImage(o, "Face", 0, 0, 600, 600);
        });
        f.PointerAt(0, 0);
        f.Input.PointerHeld = true;
        f.Frames();
        f.PointerAt(8, 0); // less than the threshold of 12 screen units
        f.Frames();
        Assert.Equal(["pad:enter", "pad:down"], j.Lines);

        // 20 units from the press passes the threshold, and the begin and the first drag arrive in
        // the same frame.
        f.PointerAt(20, 0);
        f.Frames();
        Assert.Equal(["pad:enter", "pad:down", "pad:begin", "pad:drag"], j.Lines);
        f.PointerAt(20, 0);
        f.Frames(); // no move, no drag event
        f.PointerAt(60, 40);
        f.Frames();
        // From (20, 0) to (60, 40) is 20 view pixels each way, as the view is half the canvas
        // size; the delta is reported in canvas units, so 40, with y up.
        Assert.Equal(40f, pad!.LastDelta.X, 0.01f);
        Assert.Equal(40f, pad.LastDelta.Y, 0.01f);
        f.PointerAt(-500, -900); // dragged off the object: the drag stays with it
        f.Frames();
        f.Input.PointerHeld = false;
        f.Frames();
        Assert.Equal(
            ["pad:enter", "pad:down", "pad:begin", "pad:drag", "pad:drag", "pad:exit", "pad:drag", "pad:up", "pad:end"],
            j.Lines);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_object()
    {
        var j = new Journal();
        using var f = WithUi(s =>
        {
            var canvas = Ui.AddCanvas(s);
            Ui.AddImage(canvas, "Left", -300, 0, 200, 200).SceneObject.AddComponent(new Clicker { Journal = j, Tag = "left" });
            Ui.AddImage(canvas, "Right", 300, 0, 200, 200).SceneObject.AddComponent(new Clicker { Journal = j, Tag = "right" });
            var release = Ui.AddImage(canvas, "Release", 0, 600, 200, 200).SceneObject;
            release.AddComponent(new ReleaseOnly { Journal = j });
        });
        f.PointerAt(-300, 0);
        f.Input.PointerHeld = true;
        f.Frames();
        // The move and the release fall in one frame: the release goes to Left, which took the
        // press, and Right gets nothing.
        f.PointerAt(300, 0);
        f.Input.PointerHeld = false;
        f.Frames();
        Assert.Equal(["left:down", "left:up"], j.Lines);

        // out and back in before letting go still clicks
        j.Clear();
        f.PointerAt(300, 0);
        f.Input.PointerHeld = true;
        f.Frames();
        // Right spans x = 200 to 400, so this point is well outside it.
        f.PointerAt(0, 0);
        f.Frames();
        f.PointerAt(300, 0);
        f.Frames();
        f.Input.PointerHeld = false;
        f.Frames();
        Assert.Equal(["right:down", "right:up", "right:click"], j.Lines);

        // an object that only listens for the release still hears it
        j.Clear();
        f.Tap(0, 600);
        Assert.Equal(["release:up"], j.Lines);
    }

    [Fact]
    public void The_back_key_reads_as_pressed_for_one_frame()
    {
        BackKeyReader? reader = null;
        using var f = EngineFixture.With(s => reader = s.CreateObject("Back").AddComponent<BackKeyReader>());
        f.Frames();
        // One frame has already run, so the key is seen in frame 2; frames 3 and 4 must not see it
        // again.
        f.Input.QueueKey(27);
        f.Frames(3);
        Assert.Equal([2L], reader!.Pressed);
    }
}
