/*
 * Tracks the active decoration and keeps a tool box laid over it. Update tests each accepted press
 * against two physics layers: the tool's own first, then the decorations, and a miss fades the
 * tool out. Choosing a decoration copies its size and rotation to the box; dragging the corner or
 * using keys changes the box first and copies back. Showing and hiding are timed fades on one
 * alpha group, whose Interactable flag gates resizing. DecorationsMenuScript also sets
 * ActiveDecoration, then calls ResetDecorationTransform and ShowDecorationTransformTool in that
 * order.
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The tool around the active decoration: a box that rotates and resizes with it, a corner
/// button that scales and rotates, and a delete button that stays upright. A tap on a
/// decoration makes it active; a tap on empty space hides the tool.
/// </summary>
public class DecorationTransform : Component
{
    public Image? BoxImage;
    public Vector2 startSizeDelta;
    /// <summary>
    /// Margin by which the box is larger than the decoration. Drag and keys hold the box between
    /// 150 and 230, so the decoration ends up between 130 and 210.
    /// </summary>
    private Vector2 offsetSizeDelta = new(20, 20);
    private float WorldToCanvasPercent;
    public SceneObject? ButtonScale;
    public SceneObject? ButtonDelete;
    private AlphaGroup? canvasGroup;
    public SceneObject? ActiveDecoration;
    private Vector3 posOffset = new(0, 0, -5);
    public bool bMoveDecoratins;
    public DecorationsMenuScript? decorationsMenu;
    /// <summary>
    /// Set by a press on the tool layer and not cleared on release; Start clears it, as does a
    /// later press that passes the menu check and misses the tool.
    /// </summary>
    public bool bDecorationTransformButtonDown;
    private Vector2 _lastScalePointer;

    public const string DecorationLayer = "Decoration";
    public const string ToolLayer = "DecorationTransform";

    private SceneObject? Box => BoxImage?.SceneObject;

    protected override void Awake()
    {
        canvasGroup = GetComponent<AlphaGroup>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
        }
        if (Box is not null) startSizeDelta = Box.Size;
    }

    protected override void Start()
    {
        bDecorationTransformButtonDown = false;
        if (Box is not null && ButtonScale is not null)
        {
            float dx = ButtonScale.WorldPosition.X - Box.WorldPosition.X;
            // Half the box's diagonal in canvas units, divided by the button's horizontal world
            // offset. Multiplying it by the pointer's distance gives back a side length: for a
            // 200-unit box and dx = 1 the factor is 141, and a pointer at the corner, 1.414 away,
            // yields about 199. The threshold avoids dividing by zero.
            WorldToCanvasPercent = MathF.Abs(dx) > 1e-5f ? Box.Size.X * 0.5f * 1.41f / dx : 1f;
        }
    }

    private static Vector2 PointerWorld()
    {
        var cam = Camera.Main;
        if (cam is null) return Vector2.Zero;
        var w = cam.ScreenToWorld(Services.Input.PointerPosition);
        return new Vector2(w.X, w.Y);
    }

    protected override void Update()
    {
        KeysAndButtons();
        if (!Services.Input.PointerWentDown || !bMoveDecoratins) return;
        if (MenuManager.activeMenu != "")
        {
            HideDecorationTransformTool();
            return;
        }
        var world = PhysicsWorld.Of(Services.Engine);
        var p = PointerWorld();
        // The tool is tested before the decorations because it lies over the active one; otherwise
        // pressing a tool button could select whatever is beneath it.
        if (world.OverlapCircleAll(p, 0.1f, PhysicsLayers.Mask(ToolLayer)).Count > 0)
        {
            bDecorationTransformButtonDown = true;
            return;
        }
        bDecorationTransformButtonDown = false;
        var hits = world.OverlapCircleAll(p, 0.1f, PhysicsLayers.Mask(DecorationLayer));
        if (hits.Count == 0)
        {
            HideDecorationTransformTool();
            return;
        }
        // The active decoration is kept when it is anywhere among the hits, so an overlapping
        // neighbour does not take over. The tool is shown again because an earlier tap on empty
        // space may have faded it.
        if (ActiveDecoration is not null && hits.Any(h => h.SceneObject == ActiveDecoration))
        {
            if (ActiveDecoration.GetComponent<Decoration>() is { } kept) kept.decorationTransform = this;
            ShowDecorationTransformTool();
            return;
        }
        if (ActiveDecoration is not null)
        {
            // The active decoration sits at Z -1 and the outgoing one goes back to 0 before the
            // new one is raised.
            ActiveDecoration.WorldPosition = ActiveDecoration.WorldPosition with { Z = 0 };
            if (ActiveDecoration.GetComponent<Decoration>() is { } old) old.decorationTransform = null;
        }
        var next = hits[0].SceneObject;
        ActiveDecoration = next;
        next.WorldPosition = next.WorldPosition with { Z = -1 };
        // The box must take its rotation before KeepUpright runs, since that method reads the
        // parents' current rotation.
        if (Box is not null) Box.LocalRotation = next.LocalRotation;
        if (ButtonDelete is not null) KeepUpright(ButtonDelete);
        SceneObject.SetAsLastSibling();
        if (next.Parent is { } parent)
        {
            // A toy goes to the end of its holder. Elsewhere the last four children stay after the
            // decoration: with 9 children it gets index 4. The count check keeps the index from
            // going negative.
            if (parent.Name == "ToysHolder") next.SetAsLastSibling();
            else if (parent.ChildCount > 4) next.SiblingIndex = parent.ChildCount - 5;
        }
        if (Box is not null) Box.Size = next.Size + offsetSizeDelta;
        if (next.GetComponent<Decoration>() is { } d) d.decorationTransform = this;
        ShowDecorationTransformTool();
    }

    /// <summary>Degrees a second a held turn key turns the topping, canvas units a second a held size key grows it.</summary>
    public const float KeyTurnSpeed = 120f, KeyGrowSpeed = 90f;

    /// <summary>
    /// Without a finger on the corner button: the focused topping turns with two keys or the
    /// shoulder buttons, grows and shrinks with two keys or the triggers (within the corner
    /// button's limits), and Delete removes it as the cross does.
    /// </summary>
    private void KeysAndButtons()
    {
        var focus = Services.Input.Focus;
        if (!focus.Visible || ActiveDecoration is null || ActiveDecoration.IsDestroyed || focus.Focused != ActiveDecoration) return;
        // Interactable turns true when the fade in has finished and false as soon as a hide
        // begins, so keys do nothing on a hidden or fading tool.
        if (canvasGroup is not { Interactable: true } || Box is null) return;
        if (focus.DeletePressed)
        {
            ButtonDeleteClicked();
            return;
        }
        if (focus.Turn == 0f && focus.Grow == 0f) return;
        float dt = Time.DeltaTime;
        Box.LocalRotation -= focus.Turn * KeyTurnSpeed * dt;
        float s = Math.Clamp(Box.Size.X + focus.Grow * KeyGrowSpeed * dt, 150f, 230f);
        // Both sides come from the width, so a box that was fitted to an oblong decoration becomes
        // square at the first key step.
        Box.Size = new Vector2(s, s);
        if (ButtonDelete is not null) KeepUpright(ButtonDelete);
        ActiveDecoration.Size = Box.Size - offsetSizeDelta;
        ActiveDecoration.LocalRotation = Box.LocalRotation;
    }

    /// <summary>No rotation in the world, whatever the box does.</summary>
    private static void KeepUpright(SceneObject o)
    {
        // Cancels the summed rotation of the ancestors: parents turned by 30 and 15 give a local
        // rotation of -45. It has to be called again after each change to the box's rotation.
        float parentTurn = 0f;
        for (var p = o.Parent; p is not null; p = p.Parent) parentTurn += p.LocalRotation;
        o.LocalRotation = -parentTurn;
    }

    public void ShowDecorationTransformTool()
    {
        if (ActiveDecoration is not null) SceneObject.WorldPosition = ActiveDecoration.WorldPosition + posOffset;
        SceneObject.SetAsLastSibling();
        // A running fade is stopped first, because show and hide drive the same alpha and would
        // pull against each other.
        StopAllSequences();
        StartSequence("_ShowDecorationTransformTool");
    }

    /// <summary>
    /// ActiveDecoration stays set, so tapping the same decoration later only has to show the tool
    /// again.
    /// </summary>
    public void HideDecorationTransformTool()
    {
        StopAllSequences();
        StartSequence("_HideDecorationTransformTool");
    }

    private IEnumerator _ShowDecorationTransformTool()
    {
        yield return WaitEndOfFrame.Instance;
        if (canvasGroup is null) yield break;
        while (canvasGroup.Alpha < 1f)
        {
            // Counts up from the current alpha, so interrupting a hide causes no jump; a full fade
            // in takes a quarter of a second.
            canvasGroup.Alpha += 4f * Time.DeltaTime;
            if (canvasGroup.Alpha >= 1f) break;
            yield return null;
        }
        canvasGroup.Alpha = 1f;
        canvasGroup.Interactable = true;
    }

    private IEnumerator _HideDecorationTransformTool()
    {
        if (canvasGroup is null) yield break;
        canvasGroup.Interactable = false;
        yield return WaitEndOfFrame.Instance;
        while (canvasGroup.Alpha > 0f)
        {
            canvasGroup.Alpha -= 3f * Time.DeltaTime;
            if (canvasGroup.Alpha <= 0f) break;
            yield return null;
        }
        canvasGroup.Alpha = 0f;
    }

    public void ResetDecorationTransform()
    {
        if (Box is null) return;
        Box.LocalRotation = 0f;
        Box.Size = startSizeDelta;
        // The delete cross was turned against the last decoration's rotation; the box is upright again.
        if (ButtonDelete is not null) KeepUpright(ButtonDelete);
    }

    public void ButtonScale_PointerDown(PointerEventData e)
    {
        SoundManager.Instance?.Play_ButtonClick();
        _lastScalePointer = PointerWorld();
    }

    public void ButtonScale_PointerDrag(PointerEventData e)
    {
        if (canvasGroup is not { Interactable: true } || Box is null) return;
        var p = PointerWorld();
        // A pointer that has not moved since the press leaves the box alone, so just holding the
        // button does not snap the box to the pointer's angle and distance.
        if (p == _lastScalePointer) return;
        _lastScalePointer = p;
        var c3 = SceneObject.WorldPosition;
        var c = new Vector2(c3.X, c3.Y);
        // Degrees, offset so that a pointer to the lower right means no rotation: centre (0, 0)
        // and pointer (1, -1) give 135 - 135 = 0.
        Box.LocalRotation = MathF.Atan2(c.Y - p.Y, c.X - p.X) * 57.29578f - 135f;
        float s = WorldToCanvasPercent * Vector2.Distance(p, c);
        Box.Size = new Vector2(s, s);
        if (Box.Size.X > 230f) Box.Size = new Vector2(230, 230);
        if (Box.Size.X < 150f) Box.Size = new Vector2(150, 150);
        if (ButtonDelete is not null) KeepUpright(ButtonDelete);
        if (ActiveDecoration is not null)
        {
            ActiveDecoration.Size = Box.Size - offsetSizeDelta;
            ActiveDecoration.LocalRotation = Box.LocalRotation;
        }
    }

    public void ButtonDeleteClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        HideDecorationTransformTool();
        if (ActiveDecoration is null) return;
        // The collider leaves the menu's list before its object is destroyed, because
        // ChangeBottomMenu later walks that list and touches its members.
        if (ActiveDecoration.GetComponent<CircleCollider>() is { } col) decorationsMenu?.RemoveFromDecorationsList(col);
        if (ActiveDecoration.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
        ActiveDecoration.Destroy();
        ActiveDecoration = null;
    }
}

/// <summary>Routes the scale button's pointer events to the tool.</summary>
public sealed class ScaleHandle : Component, IPointerDownHandler, IDragHandler
{
    public DecorationTransform? Tool;
    public void OnPointerDown(PointerEventData e) => Tool?.ButtonScale_PointerDown(e);
    public void OnDrag(PointerEventData e) => Tool?.ButtonScale_PointerDrag(e);
}
