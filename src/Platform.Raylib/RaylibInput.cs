using System.Numerics;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Mouse (or first touch) and keyboard, sampled in <see cref="Poll"/>. raylib gathers events in
/// EndDrawing (PollInputEvents), so what Poll sees is everything since the previous frame ended.
/// Window-level keys are handled here too: Alt+Enter and F11 toggle fullscreen; raylib's own F12
/// capture keys are kept from firing (<see cref="NativeHooks"/>). A click pressed and released
/// between two polls, which the sampled button state misses, is replayed as one frame down and
/// one frame up from the events the mouse-button callback recorded.
/// </summary>
internal sealed class RaylibInput(RaylibBackend owner) : IInputBackend
{
    private readonly HashSet<int> _pressed = [];   // raylib KeyboardKey values pressed since the last poll
    private bool _altAtLastPoll;
    private bool _heldAtLastPoll, _releaseNext;
    private Vector2? _tapNext;                     // window position of a tap still to be shown held

    public Vector2? PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool MultiTouchEnabled { get; set; }

    public void Poll()
    {
        owner.CheckThread();
        NativeHooks.HoldCaptureKey();   // before this frame's EndDrawing, where raylib looks for F12
        _pressed.Clear();
        // The queue keeps a key tapped and released within one frame, which IsKeyPressed would miss.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) _pressed.Add(key);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) { }   // drain: the game reads no text
        // the number pad types what the main keys type
        for (int k = (int)KeyboardKey.Kp0; k <= (int)KeyboardKey.Kp9; k++)
            if (_pressed.Contains(k)) _pressed.Add('0' + k - (int)KeyboardKey.Kp0);
        if (_pressed.Contains((int)KeyboardKey.KpAdd)) _pressed.Add((int)KeyboardKey.Equal);
        if (_pressed.Contains((int)KeyboardKey.KpSubtract)) _pressed.Add((int)KeyboardKey.Minus);
        if (_pressed.Contains((int)KeyboardKey.KpEnter)) _pressed.Add((int)KeyboardKey.Enter);
        Gamepad = ReadGamepad();

        // raylib gives key states, not the modifiers of each key event. A quick Alt+Enter can fall
        // across two polls with Alt already released by the second: so Alt counts when it is down
        // now, was pressed since the last poll, or was down at the last poll.
        bool altNow = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altNow || _altAtLastPoll
                || _pressed.Contains((int)KeyboardKey.LeftAlt) || _pressed.Contains((int)KeyboardKey.RightAlt);
        _altAtLastPoll = altNow;
        if (_pressed.Contains((int)KeyboardKey.F11) || (alt && (_pressed.Contains((int)KeyboardKey.Enter) || _pressed.Contains((int)KeyboardKey.KpEnter))))
        {
            owner.ToggleFullscreen();
            _pressed.Remove((int)KeyboardKey.Enter);   // Alt+Enter is the window's, not the game's
            _pressed.Remove((int)KeyboardKey.KpEnter);
        }

        var layout = RefreshLayout();

        bool touch = RL.GetTouchPointCount() > 0;
        bool down = RL.IsMouseButtonDown(MouseButton.Left) || touch;
        // raylib's mouse and drawing coordinates are both in screen units (HiDPI scaling is applied
        // to both alike), so the view position is a plain offset.
        var p = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        (bool held, Vector2? tapAt) = ShortClicks(down, NativeHooks.TakeMouseEvents());
        PointerHeld = held;
        _heldAtLastPoll = held;
        if (tapAt is { } t) PointerPosition = new Vector2(t.X - layout.X, t.Y - layout.Y);
        else if (!PointerHeld && !RL.IsCursorOnScreen() && !touch) PointerPosition = null;
        else PointerPosition = new Vector2(p.X - layout.X, p.Y - layout.Y);
    }

    /// <summary>
    /// The pointer state to report, given the button now and the presses and releases since the
    /// last poll: a press that was also released in between is shown held for one poll (at the
    /// place it was pressed) and released at the next, so it still counts as a click.
    /// </summary>
    private (bool Held, Vector2? At) ShortClicks(bool down, (int Presses, int Releases, Vector2 PressAt) events)
    {
        bool tapInside = !down && events.Presses > 0;
        if (_tapNext is { } pending)
        {
            _tapNext = null;
            _releaseNext = true;
            return (true, pending);
        }
        if (_releaseNext)
        {
            _releaseNext = false;
            if (tapInside) _tapNext = events.PressAt;
            return (down, null);
        }
        if (!tapInside) return (down, null);
        if (_heldAtLastPoll)
        {
            // The earlier press ended and a new one came and went: first the release, then the tap.
            _tapNext = events.PressAt;
            return (false, null);
        }
        _releaseNext = true;
        return (true, events.PressAt);
    }

    public GamepadState Gamepad { get; private set; }

    private static readonly (GamepadButton Button, PadButtons As)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButtons.LeftTrigger), (GamepadButton.RightTrigger2, PadButtons.RightTrigger),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Select),
        (GamepadButton.LeftThumb, PadButtons.LeftStickPress), (GamepadButton.RightThumb, PadButtons.RightStickPress),
    ];

    /// <summary>The first connected gamepad (raylib knows up to four); triggers as 0..1, stick y up.</summary>
    private static GamepadState ReadGamepad()
    {
        for (int pad = 0; pad < 4; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            var held = PadButtons.None;
            foreach (var (button, bit) in PadMap)
                if (RL.IsGamepadButtonDown(pad, button)) held |= bit;
            var stick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            // trigger axes rest at -1 on most pads (0 on some): read them as 0..1 either way
            float lt = Math.Clamp((RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) / 2f, 0f, 1f);
            float rt = Math.Clamp((RL.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f);
            return new GamepadState(true, held, stick, lt, rt);
        }
        return default;
    }

    private Letterbox RefreshLayout()
    {
        ((RaylibRender)owner.Render).UpdateLayout();
        return owner.Letterbox;
    }

    /// <summary>A raylib key pressed since the last poll, also one the game has no code for (tests).</summary>
    internal bool RawKeyPressed(KeyboardKey key) => _pressed.Contains((int)key);

    public bool KeyHeld(int keyCode)
    {
        var key = Map(keyCode);
        return key != KeyboardKey.Null && RL.IsKeyDown(key);
    }

    public bool KeyPressed(int keyCode)
    {
        var key = Map(keyCode);
        return key != KeyboardKey.Null && _pressed.Contains((int)key);
    }

    /// <summary>ASCII-style key code → raylib key. Letters either case, digits, space and printable
    /// punctuation map to themselves (raylib uses ASCII for those); 27 Escape, 13 Enter, 8 Backspace,
    /// 9 Tab, 127 Delete are translated; the arrows keep raylib's own codes (262 to 265).</summary>
    internal static KeyboardKey Map(int code) => code switch
    {
        27 => KeyboardKey.Escape,
        13 or 10 => KeyboardKey.Enter,
        8 => KeyboardKey.Backspace,
        9 => KeyboardKey.Tab,
        127 => KeyboardKey.Delete,
        >= 262 and <= 265 => (KeyboardKey)code,
        >= 'a' and <= 'z' => (KeyboardKey)(code - 32),
        32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 => (KeyboardKey)code,
        _ => KeyboardKey.Null,
    };
}
