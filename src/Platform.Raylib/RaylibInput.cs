using System.Numerics;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Mouse (or first touch) and keyboard, sampled in <see cref="Poll"/>. raylib gathers events in
/// EndDrawing (PollInputEvents), so what Poll sees is everything since the previous frame ended.
/// Window-level keys are handled here too: Alt+Enter and F11 toggle fullscreen.
/// </summary>
internal sealed class RaylibInput(RaylibBackend owner) : IInputBackend
{
    private readonly HashSet<int> _pressed = [];   // raylib KeyboardKey values pressed since the last poll
    private bool _altAtLastPoll;

    public Vector2? PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool MultiTouchEnabled { get; set; }

    public void Poll()
    {
        owner.CheckThread();
        _pressed.Clear();
        // The queue keeps a key tapped and released within one frame, which IsKeyPressed would miss.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) _pressed.Add(key);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) { }   // drain: the game reads no text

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
        PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || touch;
        // raylib's mouse and drawing coordinates are both in screen units (HiDPI scaling is applied
        // to both alike), so the view position is a plain offset.
        var p = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        if (!PointerHeld && !RL.IsCursorOnScreen() && !touch) PointerPosition = null;
        else PointerPosition = new Vector2(p.X - layout.X, p.Y - layout.Y);
    }

    private Letterbox RefreshLayout()
    {
        ((RaylibRender)owner.Render).UpdateLayout();
        return owner.Letterbox;
    }

    public bool KeyPressed(int keyCode)
    {
        var key = Map(keyCode);
        return key != KeyboardKey.Null && _pressed.Contains((int)key);
    }

    /// <summary>ASCII-style key code → raylib key. Letters either case, digits, space and printable
    /// punctuation map to themselves (raylib uses ASCII for those); 27 Escape, 13 Enter, 8 Backspace,
    /// 9 Tab, 127 Delete are translated.</summary>
    internal static KeyboardKey Map(int code) => code switch
    {
        27 => KeyboardKey.Escape,
        13 or 10 => KeyboardKey.Enter,
        8 => KeyboardKey.Backspace,
        9 => KeyboardKey.Tab,
        127 => KeyboardKey.Delete,
        >= 'a' and <= 'z' => (KeyboardKey)(code - 32),
        32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 => (KeyboardKey)code,
        _ => KeyboardKey.Null,
    };
}
