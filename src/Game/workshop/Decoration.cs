/*
 * Moves one placed decoration by setting its body's velocity toward a destination that the drag
 * events supply. The handlers work only while decorationTransform is set, which
 * DecorationTransform does for the active decoration. OnBeginDrag makes the body dynamic and
 * solid, Update steers it and carries the tool along, and OnEndDrag freezes it as a kinematic
 * trigger again.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// A placed topping or toy: dragged with a finger, it travels to the finger as a physical body,
/// so it slides along the candy's outline instead of passing through it.
/// </summary>
public class Decoration : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector3 dragOffset;
    public static bool bEnableDrag = true;
    public DecorationTransform? decorationTransform;
    private Vector3 destintaion;
    private float sens = 10f;
    private RigidBody? rigdbody;
    private Collider2D? collider;
    private bool bMove;

    public bool Moving => bMove;

    protected override void Start()
    {
        rigdbody = GetComponent<RigidBody>();
        collider = GetComponent<Collider2D>();
        destintaion = SceneObject.WorldPosition;
    }

    private static Vector3 Pointer(PointerEventData e)
    {
        var w = e.WorldPosition;
        return new Vector3(w.X, w.Y, 0);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!bEnableDrag || decorationTransform is null) return;
        var d = Pointer(e) - SceneObject.WorldPosition;
        // Remembers where the decoration was gripped, so its centre does not jump to the finger.
        dragOffset = d with { Z = 0 };
        rigdbody?.WakeUp();
        if (collider is not null) collider.IsTrigger = false;
        if (rigdbody is not null) rigdbody.IsKinematic = false;
    }

    public void OnDrag(PointerEventData e)
    {
        // While the press began on the tool's buttons, the drag belongs to them and must not move
        // the decoration too.
        if (decorationTransform is null || decorationTransform.bDecorationTransformButtonDown) return;
        bMove = true;
        var t = Pointer(e) - dragOffset;
        // Toys are confined to a box around the candy; other decorations only get the 2.2 height
        // limit in Update and OnEndDrag.
        if (SceneObject.Parent?.Name == "ToysHolder")
        {
            if (t.X > 1.6f) t.X = 1.6f; else if (t.X < -1.6f) t.X = -1.6f;
            if (t.Y > 2.2f) t.Y = 2.2f; else if (t.Y < -1.1f) t.Y = -1.1f;
        }
        destintaion = new Vector3(t.X, t.Y, 0);
    }

    protected override void Update()
    {
        if (!bMove) return;
        var pos = SceneObject.WorldPosition;
        // Speed is ten times the remaining distance, capped at 10: 0.3 units away gives 3, and
        // anything beyond 1 unit moves at full speed.
        var v = new Vector2(destintaion.X - pos.X, destintaion.Y - pos.Y) * sens;
        if (v.Length() > 10f) v = Vector2.Normalize(v) * 10f;
        if (rigdbody is not null) rigdbody.Velocity = v;
        if (pos.Y > 2.2f) SceneObject.WorldPosition = pos with { Y = 2.2f };
        if (decorationTransform is not null) decorationTransform.SceneObject.WorldPosition = SceneObject.WorldPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        rigdbody?.Sleep();
        bMove = false;
        if (collider is not null) collider.IsTrigger = true;
        if (rigdbody is not null)
        {
            rigdbody.Velocity = Vector2.Zero;
            rigdbody.IsKinematic = true;
        }
        var pos = SceneObject.WorldPosition;
        if (pos.Y > 2.2f) SceneObject.WorldPosition = pos with { Y = 2.2f };
        if (decorationTransform is not null) decorationTransform.SceneObject.WorldPosition = SceneObject.WorldPosition;
    }
}
