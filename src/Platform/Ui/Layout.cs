/*
 * Arranges and moves UI children by writing their local positions. The grid recomputes its cells
 * on each update from the current child list, so a size or an X/Y position that other code sets on
 * an active child lasts only until the next layout. The scroll view moves a single content object:
 * drag events shift it directly and build up a velocity, and after the drag Update either glides
 * it on that velocity or pulls it back into the range from Bounds. The normalized positions and
 * ShowChild work within that same range.
 */
using System.Numerics;

namespace CottonCandy.Platform;

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays the active children of its object out in equal cells, from the rectangle's top-left
/// corner, filling along the start axis first. Positions are the cells' centres.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize { get; set; }
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 1;

    /// <summary>
    /// Scratch list for Layout, emptied again before it returns, so it holds no child references
    /// between calls.
    /// </summary>
    private readonly List<SceneObject> _placed = new();

    protected internal override void Update() => Layout();

    /// <summary>Places the children now (it also runs every frame).</summary>
    public void Layout()
    {
        var (min, size) = SceneObject.LocalRect;
        // runs every frame: the active children go into a reused list
        var children = _placed;
        children.Clear();
        var all = SceneObject.ChildList;
        // Inactive children take no cell, so the ones after them close the gap.
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveSelf && !all[i].IsDestroyed) children.Add(all[i]);
        int n = children.Count;
        if (n == 0) return;
        var step = CellSize + Spacing;
        // Cells per line along the start axis. A fixed count across that axis is turned into a
        // line length: 7 children in 3 fixed rows, filled horizontally, give ceil(7 / 3) = 3 per
        // row. Flexible adds one spacing to the extent because the last cell needs no gap after
        // it: width 320, cell 100 and spacing 10 give 330 / 110 = 3. Each result is at least 1,
        // which keeps the division below valid.
        int perLine = Constraint switch
        {
            GridConstraint.FixedColumnCount when StartAxis == GridAxis.Horizontal => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount when StartAxis == GridAxis.Vertical => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)),
            GridConstraint.FixedColumnCount => (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)),
            _ => StartAxis == GridAxis.Horizontal
                ? Math.Max(1, (int)((size.X + Spacing.X) / Math.Max(1f, step.X)))
                : Math.Max(1, (int)((size.Y + Spacing.Y) / Math.Max(1f, step.Y))),
        };
        var topLeft = new Vector2(min.X, min.Y + size.Y);
        for (int i = 0; i < n; i++)
        {
            // With 3 per line, child 4 gets along 1 and across 1: second column, second row when
            // filling horizontally.
            int along = i % perLine, across = i / perLine;
            int col = StartAxis == GridAxis.Horizontal ? along : across;
            int row = StartAxis == GridAxis.Horizontal ? across : along;
            // Y is subtracted because local Y grows upward while rows run down from the top edge.
            var centre = topLeft + new Vector2(col * step.X + CellSize.X / 2f, -(row * step.Y + CellSize.Y / 2f));
            var child = children[i];
            child.Size = CellSize;
            child.LocalPosition = new Vector3(centre, child.LocalPosition.Z);
        }
        children.Clear();
    }
}

/// <summary>
/// A scrolled view: its content object moves with a drag, keeps gliding after a fling and
/// springs back when pulled past either end. Velocity is in the content's units per second.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _dragging;
    /// <summary>
    /// Kept in the view's local space, so drag distances stay in its units whatever its scale on
    /// screen.
    /// </summary>
    private Vector2 _lastPointer;

    public SceneObject? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public Vector2 Velocity { get; set; }
    /// <summary>Share of the speed kept per second after a fling.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Seconds a pull past an end takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Dragging => _dragging;

    /// <summary>Free travel of the content along each axis: (min, max) of its local position.</summary>
    private (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Content is null) return (Vector2.Zero, Vector2.Zero);
        var view = SceneObject.RectSize;
        var content = Content.RectSize;
        var room = Vector2.Max(Vector2.Zero, content - view);
        return (-room / 2f, room / 2f);
    }

    /// <summary>
    /// Runs against the content's movement: 0 is the content at its maximum X, 1 at its minimum. It
    /// reads 0 when there is no travel, and the setter clamps to 0..1 but leaves Velocity alone.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (min, max) = Bounds();
            if (Content is null || max.X - min.X < 1e-3f) return 0f;
            return (max.X - Content.LocalPosition.X) / (max.X - min.X);
        }
        set
        {
            var (min, max) = Bounds();
            if (Content is null) return;
            float x = max.X - Math.Clamp(value, 0f, 1f) * (max.X - min.X);
            Content.LocalPosition = Content.LocalPosition with { X = x };
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var (min, max) = Bounds();
            if (Content is null || max.Y - min.Y < 1e-3f) return 0f;
            return (Content.LocalPosition.Y - min.Y) / (max.Y - min.Y);
        }
        set
        {
            var (min, max) = Bounds();
            if (Content is null) return;
            float y = min.Y + Math.Clamp(value, 0f, 1f) * (max.Y - min.Y);
            Content.LocalPosition = Content.LocalPosition with { Y = y };
        }
    }

    /// <summary>Moves the content just enough that a child of it (or an object below one) lies inside the view.</summary>
    public void ShowChild(SceneObject item)
    {
        if (Content is null || !Matrix3x2.Invert(SceneObject.WorldMatrix, out var inv)) return;
        var (min, size) = item.LocalRect;
        // Takes the item's corners through world space into the view's space. Rotation or a
        // negative scale can swap them, hence the Min and Max that follow.
        var a = Vector2.Transform(Vector2.Transform(min, item.WorldMatrix), inv);
        var b = Vector2.Transform(Vector2.Transform(min + size, item.WorldMatrix), inv);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        var (vmin, vsize) = SceneObject.LocalRect;
        var vmax = vmin + vsize;
        var shift = Vector2.Zero;
        if (Horizontal)
        {
            // An item wider than the view that sticks out at both ends is aligned by its low edge,
            // since only one branch runs.
            if (lo.X < vmin.X) shift.X = vmin.X - lo.X;
            else if (hi.X > vmax.X) shift.X = vmax.X - hi.X;
        }
        if (Vertical)
        {
            if (lo.Y < vmin.Y) shift.Y = vmin.Y - lo.Y;
            else if (hi.Y > vmax.Y) shift.Y = vmax.Y - hi.Y;
        }
        if (shift == Vector2.Zero) return;
        var (bmin, bmax) = Bounds();
        var pos = new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y) + shift;
        pos = Vector2.Clamp(pos, bmin, bmax);
        Content.LocalPosition = new Vector3(pos, Content.LocalPosition.Z);
        // Stops any glide, which would otherwise carry the item out of view again.
        Velocity = Vector2.Zero;
    }

    private Vector2 Local(PointerEventData e)
    {
        var w = e.WorldPosition;
        return Matrix3x2.Invert(SceneObject.WorldMatrix, out var inv) ? Vector2.Transform(new Vector2(w.X, w.Y), inv) : Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _lastPointer = Local(e);
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var p = Local(e);
        var d = p - _lastPointer;
        _lastPointer = p;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        // Not clamped here: the content may be pulled past an end, and Update springs it back
        // after the release.
        Content.LocalPosition += new Vector3(d, 0);
        float dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        // Averages the newest speed with the previous value, so one jerky event does not decide
        // the fling. From rest, 10 units in 1/60 s is 600 per second and gives 300. The floor on
        // dt avoids dividing by zero.
        Velocity = Vector2.Lerp(Velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void Update()
    {
        if (Content is null || _dragging) return;
        float dt = Time.UnscaledDeltaTime;
        var (min, max) = Bounds();
        var pos = new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y);
        var v = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            bool on = axis == 0 ? Horizontal : Vertical;
            float p = axis == 0 ? pos.X : pos.Y, lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            float vel = on ? (axis == 0 ? v.X : v.Y) : 0f;
            if (p < lo || p > hi)
            {
                float target = p < lo ? lo : hi;
                // The share of the remaining distance covered this frame: 0.02 s at elasticity 0.1
                // moves a fifth of the way. The cap at 1 keeps a long frame from overshooting the
                // end.
                float k = Math.Min(1f, dt / Math.Max(Elasticity, 1e-3f));
                p += (target - p) * k;
                if (MathF.Abs(target - p) < 0.5f) p = target; // arrive, rather than approach forever
                vel = 0f;
            }
            else
            {
                // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, a
                // speed of 1000 falls to 135 after one second.
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f) vel = 0f;
                // This step may cross an end; the next update then takes the spring branch and
                // drops the speed.
                p += vel * dt;
            }
            if (axis == 0) { pos.X = p; v.X = vel; } else { pos.Y = p; v.Y = vel; }
        }
        Velocity = v;
        Content.LocalPosition = new Vector3(pos, Content.LocalPosition.Z);
    }
}
