// The focus's behaviour: moving between what can be tapped, choosing, holding, and collecting the targets.
using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>
/// Play without a pointer. The keyboard's arrows, a gamepad's D-pad or left stick move a focus
/// between what can be tapped on screen, in the spatial direction pressed; Enter, Space or A
/// chooses, which is a tap at the focused object's centre, so the very handlers a finger would
/// reach (and the input blocker that would stop a finger) decide what happens. An object that can
/// only be dragged is picked up by a press and put down by the next, moving with the arrows or
/// the stick in between. An area (<see cref="FocusHint.Area"/>) gets a free spot instead.
/// In switch play the focus steps on its own at <see cref="SwitchStepSeconds"/> and one key (Space,
/// Enter or any gamepad button) chooses. The focus shows once a key or button is used; the mouse
/// hides it again.
/// </summary>
public sealed partial class FocusNavigator
{
    private enum Kind { Tap, Grab, Area }
    private readonly record struct Target(SceneObject Object, Vector2 Min, Vector2 Max, Kind Kind, FocusHint? Hint, bool Hidden)
    {
        public Vector2 Centre => (Min + Max) / 2f;
    }

    /// <summary>Screen units a second the free spot or a picked-up object moves while an arrow is held.</summary>
    public const float MoveSpeed = 900f;
    private const float RepeatDelay = 0.4f, RepeatEvery = 0.16f, StickDeadZone = 0.5f;

    private readonly Engine _engine;
    private readonly List<Target> _targets = new();
    private readonly List<SceneObject> _handlers = new();
    private PadButtons _padBefore;
    private Vector2 _lastMouse;
    private bool _mouseKnown, _mouseHeldBefore;
    private Vector2 _heldDir;
    private float _heldFor, _repeatAt;
    private float _switchTimer;
    private int _tapPhase;
    private Vector2 _tapAt;
    private Vector2 _grabCentre;
    private float _spinAngle;
    private float _collectTimer;
    private Texture? _glow;

    internal FocusNavigator(Engine engine) => _engine = engine;

    /// <summary>The focus is shown and drives the pointer.</summary>
    public bool Visible { get; private set; }
    public SceneObject? Focused { get; private set; }
    /// <summary>The focused object is held as a finger holds it (picked up).</summary>
    public bool Holding { get; private set; }
    /// <summary>Where a press would tap, in screen units.</summary>
    public Vector2 Spot { get; private set; }
    public bool SwitchMode { get; set; }
    public float SwitchStepSeconds { get; set; } = 2f;
    /// <summary>Turning asked this frame: −1 left, 1 right (Q/E or the shoulder buttons).</summary>
    public float Turn { get; private set; }
    /// <summary>Growing asked this frame: −1 smaller, 1 bigger (−/+ or the triggers).</summary>
    public float Grow { get; private set; }
    /// <summary>Delete (or the gamepad's X) went down this frame.</summary>
    public bool DeletePressed { get; private set; }
    /// <summary>The gamepad's B went down this frame: the back key.</summary>
    internal bool BackPressed { get; private set; }
    /// <summary>This frame's back key put down what was held, so it is nobody else's.</summary>
    internal bool BackSwallowed { get; private set; }
    /// <summary>This frame's Enter or Space chose something through the focus, so it means nothing more.</summary>
    internal bool ChooseTaken { get; private set; }
    /// <summary>The outline is on screen and bouncing: a frame must be drawn even when nothing else moves.</summary>
    public bool Animating => Visible && Focused is not null;

    /// <summary>What the focus can reach now (collected when it last looked), with each one's centre in screen units.</summary>
    public IEnumerable<(SceneObject Object, Vector2 Centre, Vector2 Min, Vector2 Max)> Targets
    {
        get
        {
            foreach (var t in _targets) yield return (t.Object, t.Centre, t.Min, t.Max);
        }
    }

    /// <summary>
    /// What the pointer reads this frame while the focus taps or holds something (and in the frame
    /// it lets go); at other times the pointer is the mouse's, so a mouse still works beside switch play.
    /// </summary>
    internal (Vector2 Position, bool Held)? PointerOverride { get; private set; }

    internal void SceneChanged()
    {
        EndHold();
        Focused = null;
        _targets.Clear();
    }

    /// <summary>Reads the keys and the gamepad and moves the focus; before the pointer is processed.</summary>
    internal void Update(Vector2? mouseScreen, bool mouseHeld)
    {
        var input = _engine.Backend.Input;
        float dt = _engine.Time.UnscaledDeltaTime;
        var pad = input.Gamepad;
        var padHeld = pad.Connected ? pad.Held : PadButtons.None;
        var padDown = padHeld & ~_padBefore;
        _padBefore = padHeld;

        // the mouse takes over when it moves or presses
        bool mouseActed = false;
        if (mouseScreen is { } m)
        {
            if (_mouseKnown && Vector2.Distance(m, _lastMouse) > 3f) mouseActed = true;
            _lastMouse = m;
            _mouseKnown = true;
        }
        if (mouseHeld && !_mouseHeldBefore) mouseActed = true;
        _mouseHeldBefore = mouseHeld;
        if (mouseActed && !SwitchMode && (Visible || PointerOverride is not null))
        {
            EndHold();
            Visible = false;
            PointerOverride = null;
            _tapPhase = 0;
        }

        Turn = Axis(input.KeyHeld(KeyCodes.TurnRight) || (padHeld & PadButtons.RightShoulder) != 0,
                    input.KeyHeld(KeyCodes.TurnLeft) || (padHeld & PadButtons.LeftShoulder) != 0);
        float triggers = pad.Connected ? Math.Max(pad.RightTrigger, (padHeld & PadButtons.RightTrigger) != 0 ? 1 : 0)
                                         - Math.Max(pad.LeftTrigger, (padHeld & PadButtons.LeftTrigger) != 0 ? 1 : 0) : 0f;
        Grow = Math.Clamp(Axis(input.KeyHeld(KeyCodes.Plus), input.KeyHeld(KeyCodes.Minus)) + (MathF.Abs(triggers) > 0.2f ? triggers : 0f), -1f, 1f);
        DeletePressed = input.KeyPressed(KeyCodes.Delete) || (padDown & PadButtons.X) != 0;
        BackPressed = (padDown & PadButtons.B) != 0;
        BackSwallowed = false;
        ChooseTaken = false;

        bool choose, anyKey;
        if (SwitchMode)
        {
            choose = input.KeyPressed(KeyCodes.Space) || input.KeyPressed(KeyCodes.Enter) || padDown != PadButtons.None;
            BackPressed = false;   // every button is the switch
        }
        else choose = input.KeyPressed(KeyCodes.Enter) || input.KeyPressed(KeyCodes.Space) || (padDown & PadButtons.A) != 0;

        var dir = Direction(input, padHeld, pad);
        var step = Repeat(dir, dt);
        anyKey = choose || step != Vector2.Zero || Turn != 0 || Grow != 0 || DeletePressed || BackPressed;

        if (!Visible)
        {
            if (!anyKey && !SwitchMode) return;
            Visible = true;
            Collect();
            if (Focused is null || !Find(Focused, out _)) FocusDefault();
            // the first press shows where the focus is; it does not act yet
            if (!SwitchMode) { choose = false; step = Vector2.Zero; }
            _switchTimer = 0f;
        }

        // a tap in progress: held one frame, released the next; after that the pointer is the mouse's again
        if (_tapPhase == 1) { _tapPhase = 2; PointerOverride = (_tapAt, false); return; }
        if (_tapPhase == 2) _tapPhase = 0;
        if (!Holding) PointerOverride = null;

        _collectTimer -= dt;
        if (anyKey || _collectTimer <= 0f || (Focused is not null && Focused.IsDestroyed))
        {
            Collect();
            _collectTimer = 0.2f;
        }

        Target current = default;
        bool have = Focused is not null && Find(Focused, out current);
        if (Holding)
        {
            // the back key (Escape or B) puts down what is held, and does nothing else
            bool back = BackPressed || input.KeyPressed(KeyCodes.Escape);
            UpdateHold(have, current, choose || back, dir, pad, dt);
            ChooseTaken = choose;
            BackPressed = false;
            BackSwallowed = back;
            return;
        }
        if (!have)
        {
            FocusDefault();
            have = Focused is not null && Find(Focused, out current);
        }

        if (SwitchMode)
        {
            _switchTimer += dt;
            if (step != Vector2.Zero) _switchTimer = 0f;
            if (_switchTimer >= Math.Max(0.3f, SwitchStepSeconds) && !choose)
            {
                _switchTimer = 0f;
                StepNext(have ? current : null);
                have = Focused is not null && Find(Focused, out current);
            }
        }

        if (have && current.Kind == Kind.Area)
        {
            // the spot moves freely while inside; an arrow at the edge leaves for what lies beyond
            if (dir != Vector2.Zero && !SwitchMode)
            {
                var next = Spot + dir * MoveSpeed * dt;
                // the box shrinks as the candy is eaten: a spot left outside it still moves freely
                if (Inside(Spot, current) && !Inside(next, current))
                {
                    if (step != Vector2.Zero) MoveFrom(Spot, step, current.Object);
                }
                else Spot = next;
            }
        }
        else if (step != Vector2.Zero && have) MoveFrom(current.Centre, step, current.Object);
        else if (step != Vector2.Zero) FocusDefault();

        have = Focused is not null && Find(Focused, out current);
        if (have && current.Kind != Kind.Area) Spot = current.Centre;
        if (have && current.Hidden) ScrollIntoView(current.Object);

        if (choose && have)
        {
            _switchTimer = 0f;
            ChooseTaken = true;
            if (current.Kind == Kind.Grab)
            {
                Holding = true;
                _grabCentre = current.Centre;
                _spinAngle = 0f;
                PointerOverride = (Spot, true);
                return;
            }
            _tapAt = Spot;
            _tapPhase = 1;
            PointerOverride = (Spot, true);
        }
    }

    private static bool Inside(Vector2 p, in Target t) => p.X >= t.Min.X && p.X <= t.Max.X && p.Y >= t.Min.Y && p.Y <= t.Max.Y;

    private static float Axis(bool plus, bool minus) => (plus ? 1f : 0f) - (minus ? 1f : 0f);

    private static Vector2 Direction(IInputBackend input, PadButtons held, GamepadState pad)
    {
        var d = new Vector2(
            Axis(input.KeyHeld(KeyCodes.Right) || input.KeyPressed(KeyCodes.Right) || (held & PadButtons.Right) != 0,
                 input.KeyHeld(KeyCodes.Left) || input.KeyPressed(KeyCodes.Left) || (held & PadButtons.Left) != 0),
            Axis(input.KeyHeld(KeyCodes.Up) || input.KeyPressed(KeyCodes.Up) || (held & PadButtons.Up) != 0,
                 input.KeyHeld(KeyCodes.Down) || input.KeyPressed(KeyCodes.Down) || (held & PadButtons.Down) != 0));
        if (d == Vector2.Zero && pad.Connected && pad.LeftStick.Length() > StickDeadZone) d = pad.LeftStick;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    /// <summary>A step for a direction just pressed, and again while it is held (after a pause).</summary>
    private Vector2 Repeat(Vector2 dir, float dt)
    {
        if (dir == Vector2.Zero) { _heldDir = Vector2.Zero; return Vector2.Zero; }
        // the four main directions count as one held direction, so a stick wobble does not re-press
        var main = MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? new Vector2(MathF.Sign(dir.X), 0) : new Vector2(0, MathF.Sign(dir.Y));
        if (main != _heldDir)
        {
            _heldDir = main;
            _heldFor = 0f;
            _repeatAt = RepeatDelay;
            return main;
        }
        _heldFor += dt;
        if (_heldFor < _repeatAt) return Vector2.Zero;
        _repeatAt += RepeatEvery;
        return main;
    }

    private void UpdateHold(bool have, in Target current, bool putDown, Vector2 dir, GamepadState pad, float dt)
    {
        // put down by a press, or when the object can no longer be held (done, gone, covered)
        if (putDown || !have)
        {
            EndHold();
            PointerOverride = (Spot, false);
            return;
        }
        if (SwitchMode && current.Hint is { Spin: true })
        {
            _spinAngle += dt * MathF.Tau * 0.8f;
            Spot = _grabCentre + new Vector2(MathF.Cos(_spinAngle) - 1f, MathF.Sin(_spinAngle)) * 110f;
        }
        else
        {
            float speed = pad.Connected && pad.LeftStick.Length() > 0.2f && dir != Vector2.Zero ? MoveSpeed * Math.Min(1f, pad.LeftStick.Length()) : MoveSpeed;
            Spot += dir * speed * dt;
            Spot = Vector2.Clamp(Spot, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        }
        PointerOverride = (Spot, true);
    }

    private void EndHold()
    {
        Holding = false;
        _tapPhase = 0;
    }

    private bool Find(SceneObject o, out Target target)
    {
        foreach (var t in _targets)
            if (t.Object == o) { target = t; return true; }
        target = default;
        return false;
    }

    private void SetFocus(in Target t)
    {
        if (Focused != t.Object) Spot = t.Centre;
        Focused = t.Object;
        if (t.Kind == Kind.Area && (Spot.X < t.Min.X || Spot.X > t.Max.X || Spot.Y < t.Min.Y || Spot.Y > t.Max.Y)) Spot = t.Centre;
    }

    /// <summary>The one nearest the previous focus, else the one nearest the middle of the screen.</summary>
    private void FocusDefault()
    {
        var from = Focused is not null ? Spot : new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight * 0.42f);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Hidden) continue;
            float d = Vector2.DistanceSquared(_targets[i].Centre, from);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (best >= 0) SetFocus(_targets[best]);
        else Focused = null;
    }

    /// <summary>The nearest target in a direction: distance along it, sideways distance counting double.</summary>
    private void MoveFrom(Vector2 from, Vector2 dir, SceneObject? current)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.Object == current) continue;
            var d = t.Centre - from;
            // an area counts from its nearest point, so a big candy is reached from beside it
            if (t.Kind == Kind.Area) d = Vector2.Clamp(from, t.Min, t.Max) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // only what lies within about 60° of the arrow (a button up and to the side is still "up")
            if (side > along * 1.8f) continue;
            float score = along + side * 2f + (t.Hidden ? 400f : 0f);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best < 0) return;
        var target = _targets[best];
        if (target.Kind == Kind.Area)
        {
            Focused = target.Object;
            Spot = Vector2.Clamp(from + dir * 60f, target.Min + new Vector2(20), target.Max - new Vector2(20));
        }
        else SetFocus(target);
    }

    /// <summary>Switch play: the next target in reading order (top row first, left to right), spots of an area one by one.</summary>
    private void StepNext(Target? current)
    {
        if (_targets.Count == 0) { Focused = null; return; }
        var stops = new List<(SceneObject Object, Vector2 At)>();
        var order = _targets.ToList();
        order.Sort((a, b) =>
        {
            float ra = MathF.Round(-a.Centre.Y / 80f), rb = MathF.Round(-b.Centre.Y / 80f);
            return ra != rb ? ra.CompareTo(rb) : a.Centre.X.CompareTo(b.Centre.X);
        });
        foreach (var t in order)
        {
            if (t.Kind == Kind.Grab && t.Hint is not { Spin: true }) continue;   // moving things needs timing
            if (t.Kind != Kind.Area) { stops.Add((t.Object, t.Centre)); continue; }
            // a grid over the box, no wider apart than asked, that reaches to every edge
            float step = Math.Max(40f, t.Hint?.SpotSpacing ?? 170f);
            var size = t.Max - t.Min;
            int cols = Math.Max(1, (int)MathF.Ceiling(size.X / step)), rows = Math.Max(1, (int)MathF.Ceiling(size.Y / step));
            for (int r = 0; r < rows; r++)
            for (int k = 0; k < cols; k++)
            {
                var p = new Vector2(t.Min.X + (k + 0.5f) * size.X / cols, t.Max.Y - (r + 0.5f) * size.Y / rows);
                if (t.Hint?.SpotFilter is { } f && !f(p)) continue;
                stops.Add((t.Object, p));
            }
        }
        if (stops.Count == 0) return;
        int at = -1;
        if (current is { } c)
        {
            for (int i = 0; i < stops.Count; i++)
                if (stops[i].Object == c.Object && (c.Kind != Kind.Area || Vector2.DistanceSquared(stops[i].At, Spot) < 1f)) { at = i; break; }
            if (at < 0 && c.Kind == Kind.Area)
            {
                // the spot's stop was filtered out meanwhile (bitten away): go on from the nearest one after it
                for (int i = 0; i < stops.Count; i++)
                    if (stops[i].Object == c.Object && (stops[i].At.Y < Spot.Y - 1f || (MathF.Abs(stops[i].At.Y - Spot.Y) < 1f && stops[i].At.X > Spot.X))) { at = i - 1; break; }
            }
        }
        var next = stops[(at + 1 + stops.Count) % stops.Count];
        Focused = next.Object;
        Spot = next.At;
    }

    private static void ScrollIntoView(SceneObject item)
    {
        for (var p = item.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() is not { } view || view.Content is null) continue;
            view.ShowChild(item);
            return;
        }
    }

    // ---------- what can be focused ----------

    private void Collect()
    {
        _targets.Clear();
        _handlers.Clear();
        var cam = _engine.Renderer.MainCamera;
        if (cam is null) return;
        // the hit tests below reuse the renderer's list of roots
        var roots = _engine.Renderer.OrderedRoots();
        _roots.Clear();
        _roots.AddRange(roots);
        roots.Clear();
        foreach (var root in _roots)
        {
            if (!root.ActiveSelf || root.IsDestroyed || !cam.SeesLayer(root.Layer)) continue;
            Visit(root, cam, hiddenScroll: false);
        }
        _handlers.Clear();
        _roots.Clear();
    }

    private readonly List<SceneObject> _roots = new();

    private void Visit(SceneObject node, Camera cam, bool hiddenScroll)
    {
        foreach (var c in node.ComponentList)
        {
            if (c is AlphaGroup g && g.Enabled && (!g.BlocksRaycasts || !g.Interactable)) return;
            if (c is FocusHint { Enabled: true, Skip: true }) return;
        }
        var hint = node.GetComponent<FocusHint>();
        if (hint is { Enabled: true, Area: true })
        {
            var box = hint.Bounds is { } bounds ? bounds() : ScreenRect(node, cam);
            if (box is not { } rect) goto children;
            var (min, max) = rect;
            var centre = (min + max) / 2f;
            var hit = Handler(_engine.Input.HitTest(centre));
            if (OnScreen(centre) && (hit is null || hit == node)) _targets.Add(new Target(node, min, max, Kind.Area, hint, false));
        }
        else
        {
            foreach (var c in node.ComponentList)
            {
                if (c is not Graphic { Enabled: true, RaycastTarget: true }) continue;
                var handler = Handler(node);
                if (handler is null || _handlers.Contains(handler)) break;
                var (min, max) = ScreenRect(node, cam);
                var centre = (min + max) / 2f;
                bool reachable = OnScreen(centre) && Handler(_engine.Input.HitTest(centre)) == handler;
                // an item of a scrolled strip out of its window is still a stop: the strip scrolls to it
                bool hidden = !reachable && hiddenScroll && IsTappable(handler);
                if (!reachable && !hidden) break;
                if (max.X - min.X > Canvas.ReferenceWidth * 0.95f && max.Y - min.Y > Canvas.ReferenceHeight * 0.9f) break;   // a whole-screen catcher
                _handlers.Add(handler);
                var kind = IsTappable(handler) ? Kind.Tap : Kind.Grab;
                _targets.Add(new Target(handler, min, max, kind, handler.GetComponentInParent<FocusHint>(), hidden));
                break;
            }
        }
    children:
        bool scroll = hiddenScroll;
        if (node.GetComponent<ScrollView>() is { Enabled: true } sv && sv.Content is not null && !hiddenScroll)
        {
            var (min, max) = ScreenRect(node, cam);
            var hit = _engine.Input.HitTest((min + max) / 2f);
            scroll = hit is not null && IsUnder(hit, node);
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, cam, scroll);
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Canvas.ReferenceWidth && p.Y <= Canvas.ReferenceHeight;

    private static bool IsTappable(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c.IsActiveAndEnabled && (c is IPointerClickHandler || c is IPointerDownHandler)) return true;
        return false;
    }

    /// <summary>The nearest object up the hierarchy with a handler a tap or drag would reach (a bare scroll view does not count).</summary>
    private static SceneObject? Handler(SceneObject? start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            foreach (var c in o.ComponentList)
                if (c.IsActiveAndEnabled && c is not ScrollView && (c is IPointerClickHandler || c is IPointerDownHandler || c is IDragHandler)) return o;
        }
        return null;
    }

    /// <summary>An object's rectangle in screen units (the box around its turned corners).</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject o, Camera cam)
    {
        var (min, size) = o.LocalRect;
        var m = o.WorldMatrix;
        var a = Corner(min, m, cam);
        var b = Corner(min + size, m, cam);
        var c = Corner(new Vector2(min.X + size.X, min.Y), m, cam);
        var d = Corner(new Vector2(min.X, min.Y + size.Y), m, cam);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static Vector2 Corner(Vector2 local, in Matrix3x2 m, Camera cam)
    {
        var w = Vector2.Transform(local, m);
        return cam.WorldToScreen(new Vector3(w, 0));
    }
}
