using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>What a pointer handler is told. Positions are screen units (1080 × 1920, origin bottom left).</summary>
public sealed class PointerEventData
{
    /// <summary>
    /// The same instance is updated on each Process call, so a handler that needs a value later
    /// must copy it rather than keep the event object.
    /// </summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object under the pointer when the event was raised.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>
    /// The object whose down handler took the press, or the click handler's object if there was
    /// none. It is set at press time and keeps its value until the next press.
    /// </summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>
    /// Still true while Up and EndDrag are delivered, since it is cleared only after them; an up
    /// handler can thus tell a drag from a tap.
    /// </summary>
    public bool Dragging { get; internal set; }
    /// <summary>The pointer in world units of the main camera.</summary>
    public Vector3 WorldPosition => Camera.Main?.ScreenToWorld(Position) ?? Vector3.Zero;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>
/// Reached only through an IDragHandler: the search for this handler starts at the drag target and
/// goes up, so without a drag handler at or above the pressed graphic no begin or end event is
/// raised.
/// </summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Lets a component veto pointer hits on its object's graphics.</summary>
public interface IHitFilter { bool IsHitAllowed(Vector2 screenPosition); }

/// <summary>
/// The primary pointer and the keys, read once per frame, and the delivery of pointer events to
/// the nearest handler up the hierarchy from the top-most graphic under the pointer.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Distance in screen units the pointer travels before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;
    public const int BackKey = 27;

    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private bool _wasHeld;
    private SceneObject? _pressTarget, _upTarget, _clickTarget, _dragTarget, _hoverTarget;
    private bool _eligibleForClick, _dragging;
    private Vector2 _lastPosition;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>The top-most hit-accepting object under the pointer in this frame.</summary>
    public SceneObject? Hovered { get; private set; }

    internal InputSystem(Engine engine)
    {
        _engine = engine;
        Focus = new FocusNavigator(engine);
    }

    /// <summary>Play by keyboard, gamepad or a single switch: drives the pointer while it is shown.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// The key went down this frame; the back key also when the gamepad's B did. Enter or Space that
    /// chose something through the focus, and a back key that put down what the focus held, are
    /// the focus's alone.
    /// </summary>
    public bool KeyDown(int keyCode) => keyCode switch
    {
        BackKey => !Focus.BackSwallowed && (_engine.Backend.Input.KeyPressed(keyCode) || Focus.BackPressed),
        KeyCodes.Enter or KeyCodes.Space => !Focus.ChooseTaken && _engine.Backend.Input.KeyPressed(keyCode),
        _ => _engine.Backend.Input.KeyPressed(keyCode),
    };

    /// <summary>The key is held down now.</summary>
    public bool KeyHeld(int keyCode) => _engine.Backend.Input.KeyHeld(keyCode);

    public bool MultiTouchEnabled
    {
        get => _engine.Backend.Input.MultiTouchEnabled;
        set => _engine.Backend.Input.MultiTouchEnabled = value;
    }

    internal void SceneChanged()
    {
        Focus.SceneChanged();
        _pressTarget = _upTarget = _clickTarget = _dragTarget = _hoverTarget = null;
        _dragging = false;
        _eligibleForClick = false;
    }

    /// <summary>View pixels (top-left origin) to screen units (bottom-left origin).</summary>
    internal Vector2 ToScreen(Vector2 viewPixels)
    {
        // Y is flipped because the two origins differ. In a 540 × 960 view, pixel (270, 240)
        // becomes (540, 1440). A view smaller than one pixel gives zero instead of a division by
        // zero.
        var view = _engine.Backend.Render.ViewSize;
        if (view.X < 1 || view.Y < 1) return Vector2.Zero;
        return new Vector2(viewPixels.X / view.X * Canvas.ReferenceWidth, (1f - viewPixels.Y / view.Y) * Canvas.ReferenceHeight);
    }

    internal void Process()
    {
        var backend = _engine.Backend.Input;
        var pos = backend.PointerPosition is Vector2 p ? ToScreen(p) : PointerPosition;
        bool held = backend.PointerHeld;
        Focus.Update(backend.PointerPosition is Vector2 seen ? ToScreen(seen) : null, held);
        if (Focus.PointerOverride is { } focus) (pos, held) = focus;
        PointerWentDown = held && !_wasHeld;
        PointerWentUp = !held && _wasHeld;
        _wasHeld = held;
        var delta = pos - PointerPosition;
        PointerPosition = pos;
        PointerHeld = held;

        Hovered = HitTest(pos);
        _data.Position = pos;
        _data.Delta = delta;
        _data.Hovered = Hovered;

        // enter / leave
        var hover = FindHandler<IPointerEnterHandler>(Hovered) ?? FindHandler<IPointerExitHandler>(Hovered);
        if (hover != _hoverTarget)
        {
            if (_hoverTarget is not null) Deliver(_hoverTarget, PointerEvent.Exit);
            _hoverTarget = hover;
            if (hover is not null) Deliver(hover, PointerEvent.Enter);
        }

        if (PointerWentDown)
        {
            _data.PressPosition = pos;
            _lastPosition = pos;
            _pressTarget = FindHandler<IPointerDownHandler>(Hovered);
            // the release goes to the nearest up handler of what was pressed, even one without a down handler
            _upTarget = FindHandler<IPointerUpHandler>(Hovered);
            _clickTarget = FindHandler<IPointerClickHandler>(Hovered);
            _dragTarget = FindHandler<IDragHandler>(Hovered);
            _data.PointerPress = _pressTarget ?? _clickTarget;
            _eligibleForClick = true;
            _dragging = false;
            _data.Dragging = false;
            if (_pressTarget is not null) Deliver(_pressTarget, PointerEvent.Down);
        }
        else if (held)
        {
            if (_dragTarget is not null && !_dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _data.Dragging = true;
                _eligibleForClick = false;
                var begin = FindHandler<IBeginDragHandler>(_dragTarget) ?? _dragTarget;
                Deliver(begin, PointerEvent.BeginDrag);
            }
            if (_dragging && _dragTarget is not null && pos != _lastPosition)
                Deliver(_dragTarget, PointerEvent.Drag);
            _lastPosition = pos;
        }

        if (PointerWentUp)
        {
            if (_upTarget is not null) Deliver(_upTarget, PointerEvent.Up);
            var clickNow = FindHandler<IPointerClickHandler>(Hovered);
            if (_eligibleForClick && _clickTarget is not null && clickNow == _clickTarget)
                Deliver(_clickTarget, PointerEvent.Click);
            if (_dragging && _dragTarget is not null)
            {
                var end = FindHandler<IEndDragHandler>(_dragTarget) ?? _dragTarget;
                Deliver(end, PointerEvent.EndDrag);
            }
            _pressTarget = _upTarget = _clickTarget = _dragTarget = null;
            _dragging = false;
            _data.Dragging = false;
            _eligibleForClick = false;
        }
    }

    /// <summary>Nearest object at or above <paramref name="start"/> with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            // A destroyed object ends the search; its parents are not tried.
            if (o.IsDestroyed) return null;
            foreach (var c in o.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return o;
        }
        return null;
    }

    private enum PointerEvent { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    /// <summary>
    /// Reused between deliveries to spare an allocation per event. _delivering marks it as in use,
    /// so a delivery started inside a handler takes a fresh list and leaves the outer loop's list
    /// alone.
    /// </summary>
    private readonly List<Component> _receivers = new();
    private bool _delivering;

    private void Deliver(SceneObject target, PointerEvent kind)
    {
        if (target.IsDestroyed) return;
        // the handlers may add or remove components; deliver to those there when the event began
        var receivers = _delivering ? new List<Component>() : _receivers;
        receivers.AddRange(target.ComponentList);
        bool outer = !_delivering;
        _delivering = true;
        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                var c = receivers[i];
                // Checked per component at its turn, because an earlier receiver may have disabled
                // or removed this one.
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case PointerEvent.Down: (c as IPointerDownHandler)?.OnPointerDown(_data); break;
                        case PointerEvent.Up: (c as IPointerUpHandler)?.OnPointerUp(_data); break;
                        case PointerEvent.Click: (c as IPointerClickHandler)?.OnPointerClick(_data); break;
                        case PointerEvent.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(_data); break;
                        case PointerEvent.Exit: (c as IPointerExitHandler)?.OnPointerExit(_data); break;
                        case PointerEvent.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(_data); break;
                        case PointerEvent.Drag: (c as IDragHandler)?.OnDrag(_data); break;
                        case PointerEvent.EndDrag: (c as IEndDragHandler)?.OnEndDrag(_data); break;
                    }
                }
                catch (Exception e) { _engine.ReportException($"{c.GetType().Name} pointer handler", e); }
            }
        }
        finally
        {
            receivers.Clear();
            // Only the outermost delivery releases the shared list.
            if (outer) _delivering = false;
        }
    }

    /// <summary>The top-most graphic under a screen point that accepts hits, in drawing order.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        // Hits are tested through the main camera alone; without one nothing can be hit.
        var cam = _engine.Renderer.MainCamera;
        if (cam is null) return null;
        var w = cam.ScreenToWorld(screen);
        var world = new Vector2(w.X, w.Y);
        SceneObject? top = null;
        var roots = _engine.Renderer.OrderedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // The camera's layer mask is applied to roots only, and Visit does not test it for
            // children.
            if (!root.ActiveSelf || root.IsDestroyed || !cam.SeesLayer(root.Layer)) continue;
            Visit(root, Matrix3x2.Identity, world, screen, ref top);
        }
        roots.Clear();
        return top;
    }

    /// <summary>
    /// Walks depth first, parent before children, and lets each later hit replace top. If a panel
    /// and its two children all lie under the point, the second child wins, matching what is drawn
    /// last.
    /// </summary>
    private static void Visit(SceneObject node, Matrix3x2 parentWorld, Vector2 world, Vector2 screen, ref SceneObject? top)
    {
        var m = node.LocalMatrix * parentWorld;
        foreach (var c in node.ComponentList)
            if (c is AlphaGroup g && g.Enabled && !g.BlocksRaycasts) return; // the whole subtree lets hits through
        bool filtered = false;
        // A veto covers only this node's own graphics; its children are still visited.
        foreach (var c in node.ComponentList)
            if (c is IHitFilter f && c.Enabled && !f.IsHitAllowed(screen)) filtered = true;
        if (!filtered)
            foreach (var c in node.ComponentList)
            {
                if (c is not Graphic gr || !gr.Enabled || !gr.RaycastTarget) continue;
                // A matrix without an inverse, such as one with zero scale, has no area to hit.
                if (!Matrix3x2.Invert(m, out var inv)) continue;
                if (gr.Contains(Vector2.Transform(world, inv))) { top = node; break; }
            }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, m, world, screen, ref top);
        }
    }

    /// <summary>Whether buttons on this object may click: every alpha group above must be interactable.</summary>
    public static bool GroupsAllowInteraction(SceneObject o)
    {
        // Starts at the object itself and ignores disabled groups. A group that is not
        // interactable blocks only the click: its graphics still take the hit, so the pointer does
        // not reach what lies behind them.
        for (var n = o; n is not null; n = n.Parent)
            foreach (var c in n.ComponentList)
                if (c is AlphaGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }
}
