/*
 * Drives the focus navigator through keys, gamepad, mouse and single-switch play on a real canvas,
 * and checks what ends up focused and what gets clicked. The tests start from the same five
 * buttons, to which some add covers, a draggable or a scrolling strip. Input is put into the
 * headless backend, frames are run so that the engine reads it, and only then is the focus or the
 * click journal looked at. The number of frames run is therefore part of the tests.
 */
using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class FocusTests
{
    /// <summary>A grid of buttons, as a screen of choices lays them out (canvas units from the middle).</summary>
    private static (EngineFixture F, Journal Clicks) Buttons(Action<SceneObject, Journal>? more = null)
    {
        // The caller owns the returned fixture and has to dispose it, which is why the tests bind
        // it to a discarded using variable.
        var clicks = new Journal();
        var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            // The expected moves follow from these centres: three buttons in a row 300 apart,
            // Below 20 to the right of the middle, and Corner as the one button above the row.
            foreach (var (name, x, y) in new[] { ("Left", -300f, 0f), ("Middle", 0f, 0f), ("Right", 300f, 0f), ("Below", 20f, -400f), ("Corner", -420f, 830f) })
            {
                var b = Ui.AddImage(canvas, name, x, y, 200, 150).SceneObject.AddComponent<Button>();
                b.OnClick.AddListener(() => clicks.Add(name));
            }
            // Extras are added after the buttons and so lie over them, which the tests with a
            // covering panel and a blocker depend on.
            more?.Invoke(canvas, clicks);
        });
        return (f, clicks);
    }

    private static FocusNavigator Focus(EngineFixture f) => f.Engine.Input.Focus;

    /// <summary>
    /// Three frames follow the one queued key, so that a press and the release a tap needs are both
    /// over before the caller asserts.
    /// </summary>
    private static void Key(EngineFixture f, int code)
    {
        f.Input.QueueKey(code);
        f.Frames(3);
    }

    [Fact]
    public void Arrows_move_between_the_nearest_things_in_their_direction_and_Enter_is_a_tap()
    {
        var (f, clicks) = Buttons();
        using var _ = f;
        f.Frames(2);
        Assert.False(Focus(f).Visible);
        // the first press only shows where the focus is: nearest the middle
        Key(f, KeyCodes.Right);
        Assert.True(Focus(f).Visible);
        Assert.Equal("Middle", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Right);
        Assert.Equal("Right", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Right);   // nothing further right: stays
        Assert.Equal("Right", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Down);
        Assert.Equal("Below", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Up);
        Assert.Equal("Middle", Focus(f).Focused?.Name);
        // Corner lies 420 to the left and 830 up; a target well off the axis still counts as up
        // when nothing is nearer.
        Key(f, KeyCodes.Up);
        Assert.Equal("Corner", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Enter);
        Assert.Equal(["Corner"], clicks.Lines);
        // the pointer went down and up where the button is, as a tap would
        Assert.Equal("Corner", f.Engine.Input.Hovered?.Name);
    }

    [Fact]
    public void A_gamepad_moves_and_chooses_and_its_B_is_the_back_key()
    {
        var (f, clicks) = Buttons();
        using var _ = f;
        int backs = 0;
        f.Frames(1);
        // Holds the state for one frame and reads the back key while that frame is the latest,
        // then goes neutral for two frames so that the next call counts as a new press.
        void Pad(PadButtons b, Vector2 stick = default)
        {
            f.Input.Gamepad = new GamepadState(true, b, stick, 0, 0);
            f.Frames(1);
            if (f.Engine.Input.KeyDown(InputSystem.BackKey)) backs++;
            f.Input.Gamepad = new GamepadState(true, PadButtons.None, Vector2.Zero, 0, 0);
            f.Frames(2);
        }
        // This first press only brings up the highlight; had it moved as well, Below would be
        // focused.
        Pad(PadButtons.Down);
        Assert.Equal("Middle", Focus(f).Focused?.Name);
        // The 0.1 on the other axis must not keep the push from counting as left.
        Pad(PadButtons.None, new Vector2(-1, 0.1f));   // the left stick pushed left
        Assert.Equal("Left", Focus(f).Focused?.Name);
        Pad(PadButtons.A);
        Assert.Equal(["Left"], clicks.Lines);
        Pad(PadButtons.B);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void What_a_finger_could_not_reach_is_never_focused_and_a_blocked_screen_swallows_the_press()
    {
        AlphaGroup? block = null;
        var (f, clicks) = Buttons((canvas, _) =>
        {
            // a pop-up's panel over the left button, and a hidden group's button
            Ui.AddImage(canvas, "Panel", -300, 0, 260, 260);
            // Locked is in plain view at a free spot, so only its group's Interactable flag keeps
            // it out of the targets.
            var hidden = canvas.AddChild("Hidden");
            hidden.AddComponent<AlphaGroup>().Interactable = false;
            Ui.AddImage(hidden, "Locked", 300, -400, 150, 150).SceneObject.AddComponent<Button>();
            // Covers the whole 1080 × 1920 canvas but lets hits through at first, so the buttons
            // beneath can still be focused until the flag is turned on below.
            var blocker = Ui.AddImage(canvas, "BlockAll", 0, 0, 1080, 1920);
            block = blocker.SceneObject.AddComponent<AlphaGroup>();
            block.BlocksRaycasts = false;
        });
        using var _ = f;
        Key(f, KeyCodes.Left);
        Assert.DoesNotContain(Focus(f).Targets, t => t.Object.Name is "Left" or "Locked" or "Panel" or "BlockAll");
        Key(f, KeyCodes.Left);
        Assert.Equal("Middle", Focus(f).Focused?.Name);   // the covered button is skipped
        // Middle keeps the focus while the blocker starts to take hits, so Enter goes through the
        // same hit test as a finger and no click arrives.
        block!.BlocksRaycasts = true;
        Key(f, KeyCodes.Enter);
        Assert.Empty(clicks.Lines);
    }

    [Fact]
    public void The_mouse_takes_over_and_hides_the_highlight()
    {
        var (f, clicks) = Buttons();
        using var _ = f;
        // The pointer is placed and two frames run before the key, so the one pointer move after
        // the highlight appears is the one that should hide it.
        f.PointerAt(-300, 0);
        f.Frames(2);
        Key(f, KeyCodes.Right);
        Assert.True(Focus(f).Animating);
        f.PointerAt(300, 0);   // the mouse moves
        f.Frames(1);
        Assert.False(Focus(f).Visible);
        Assert.Equal("Right", f.Engine.Input.Hovered?.Name);
        f.Tap(300, 0);
        Assert.Equal(["Right"], clicks.Lines);
    }

    /// <summary>
    /// Has the drag handlers but no button beside it, which is what makes Enter pick the object up
    /// instead of tapping it.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 Moved;
        public bool Ended;
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Moved += e.Delta;
        public void OnEndDrag(PointerEventData e) => Ended = true;
    }

    [Fact]
    public void Something_that_can_only_be_dragged_is_picked_up_moved_by_held_arrows_and_put_down()
    {
        DragRecorder? drag = null;
        var (f, _) = Buttons((canvas, _) => drag = Ui.AddImage(canvas, "Sticker", 0, 500, 150, 150).SceneObject.AddComponent<DragRecorder>());
        using var __ = f;
        Key(f, KeyCodes.Up);
        Key(f, KeyCodes.Up);
        Assert.Equal("Sticker", Focus(f).Focused?.Name);
        Key(f, KeyCodes.Enter);
        Assert.True(Focus(f).Holding);
        // Held keys stay down from frame to frame, unlike a queued press, so the object keeps
        // moving until the set is cleared.
        f.Input.HeldKeys.Add(KeyCodes.Right);
        f.Frames(30);   // half a second
        f.Input.HeldKeys.Clear();
        // 30 frames at 1/60 s are 0.5 s of travel; the bounds allow for six frames lost at the
        // start or three gained.
        Assert.InRange(drag!.Moved.X, FocusNavigator.MoveSpeed * 0.4f, FocusNavigator.MoveSpeed * 0.55f);
        Key(f, KeyCodes.Space);
        Assert.False(Focus(f).Holding);
        Assert.True(drag.Ended);
        // picked up again, the back key puts it down and goes no further
        Key(f, KeyCodes.Enter);
        Assert.True(Focus(f).Holding);
        // Not sent through Key, which runs three frames: KeyDown is read right after the frame
        // that takes the press, so false means the press was used up, not that it is already past.
        f.Input.QueueKey(KeyCodes.Escape);
        f.Frames(1);
        Assert.False(f.Engine.Input.KeyDown(InputSystem.BackKey));
        Assert.False(Focus(f).Holding);
    }

    [Fact]
    public void A_strip_item_out_of_its_window_is_a_stop_and_the_strip_scrolls_to_it()
    {
        ScrollView? view = null;
        var (f, clicks) = Buttons((canvas, clicks) =>
        {
            var strip = Ui.AddImage(canvas, "Strip", 0, 600, 600, 160).SceneObject;
            view = strip.AddComponent<ScrollView>();
            view.Vertical = false;
            var content = strip.AddChild("Content");
            // The content is 1500 wide in a window of 600, leaving 900 to scroll; about four of
            // the ten items, 150 apart, show at a time.
            content.Size = new Vector2(1500, 160);
            view.Content = content;
            for (int i = 0; i < 10; i++)
            {
                // A for loop has one shared variable, so without this copy the listeners would all
                // report Item10.
                int n = i;
                var item = Ui.AddImage(content, "Item" + i, -675 + i * 150, 0, 140, 140).SceneObject;
                // like the game's strip: items outside the window stop taking taps
                item.AddComponent<OutsideFilter>().Window = strip;
                item.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Item" + n));
            }
        });
        using var _ = f;
        view!.HorizontalNormalizedPosition = 0f;
        f.Frames(1);
        Key(f, KeyCodes.Up);
        Key(f, KeyCodes.Up);
        Assert.StartsWith("Item", Focus(f).Focused?.Name);
        // Twelve presses are more than the nine steps from Item0 to Item9; the spare ones must
        // leave the focus on the last item.
        for (int i = 0; i < 12; i++) Key(f, KeyCodes.Right);
        Assert.Equal("Item9", Focus(f).Focused?.Name);
        // Item9's centre is 675 right of the content's middle and comes inside the window's right
        // edge after 825 of the 900 units, at about 0.92.
        Assert.True(view.HorizontalNormalizedPosition > 0.9f, $"the strip stands at {view.HorizontalNormalizedPosition}");
        Key(f, KeyCodes.Enter);
        Assert.Equal(["Item9"], clicks.Lines);
    }

    /// <summary>Lets hits through only while the object lies inside another's rectangle.</summary>
    private sealed class OutsideFilter : Component, IHitFilter
    {
        public SceneObject? Window;
        /// <summary>
        /// Judges the object's own centre, not the position passed in, and compares x only. With a
        /// window from -300 to 300, a 140 wide item centred at 310 is refused although 60 units of
        /// it still show. Needs a main camera and Window to be set.
        /// </summary>
        public bool IsHitAllowed(Vector2 screenPosition)
        {
            var cam = Camera.Main!;
            var (min, size) = Window!.LocalRect;
            var lo = cam.WorldToScreen(new Vector3(Vector2.Transform(min, Window.WorldMatrix), 0));
            var hi = cam.WorldToScreen(new Vector3(Vector2.Transform(min + size, Window.WorldMatrix), 0));
            var c = cam.WorldToScreen(SceneObject.WorldPosition);
            return c.X >= lo.X && c.X <= hi.X;
        }
    }

    [Fact]
    public void Switch_play_steps_in_reading_order_at_its_pace_and_one_key_chooses_without_any_hurry()
    {
        var (f, clicks) = Buttons();
        using var _ = f;
        Focus(f).SwitchMode = true;
        Focus(f).SwitchStepSeconds = 1f;
        f.Frames(2);
        Assert.True(Focus(f).Visible, "switch play shows the highlight at once");
        var seen = new List<string>();
        // Half a step of offset keeps the readings away from the moment of change, where a frame
        // of rounding could give the neighbour's name.
        f.Frames(30);   // read half-way between steps
        for (int i = 0; i < 6; i++)
        {
            f.Frames(60);
            seen.Add(Focus(f).Focused!.Name);
        }
        // from the middle on in reading order (top row first, left to right), and round again
        Assert.Equal(["Right", "Below", "Corner", "Left", "Middle", "Right"], seen);
        // Ten steps are two full rounds of the five buttons, and the single click at the end
        // proves that none was chosen on the way.
        f.Frames(600);   // it waits as long as it takes: the highlight keeps going round
        var at = Focus(f).Focused!.Name;
        // The name was read about mid-step and Key runs only three frames, so the highlight cannot
        // move on before the press is taken.
        Key(f, KeyCodes.Space);
        Assert.Equal([at], clicks.Lines);
    }
}
