/*
 * Turns drag events into cotton in two stages: the drag handlers only set flags, and Update reads
 * them each frame to move the stick, grow percent and drive the animator. When percent reaches 1,
 * Update closes dragging and starts the AddCottonFinished sequence, which re-parents the stick,
 * glides it into place and messages the main camera's object. The tutorial runs beside this,
 * replaying on a timer until a drag begins. bEnableDrag is static, so the false left by a finished
 * stick holds for later ones until a tutorial method or ResetStatics sets it again.
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The stick the child drags through the spinning machine. It glides after the finger, keeps
/// its cotton point inside the bowl, and grows the cotton while it is stirred; when the cotton
/// is complete it glides to its place for decorating and tells the workshop.
/// </summary>
public class CottonStick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? CottonShape;
    public AnimationController? animCottonStick;
    private bool bDrag;
    public static bool bEnableDrag = true;
    private float x, y;
    private bool bFinished;
    private int mouseFollowSpeed = 10;
    private bool bTutorial;
    /// <summary>
    /// The three channels start apart so that they turn at different times; Step keeps each within
    /// 0 to 255, which the byte casts rely on.
    /// </summary>
    private int r, g = 120, b = 240;
    private int dirR = 5, dirG = 5, dirB = 5;
    private float percent = StartPercent;
    /// <summary>The stick's share of cotton before any spinning: its size is never smaller.</summary>
    public const float StartPercent = 0.3f;
    /// <summary>
    /// Percent per second of stirring: from 0.3 to 1 takes 0.7 / 0.075, about 9.3 seconds.
    /// </summary>
    private float addCottonSpeed = 0.075f;
    private bool bAddCotton;
    /// <summary>
    /// Seconds of dragging since the last OnDrag; above 0.5 the stirring counts as stopped.
    /// </summary>
    private float timeStop;
    public SceneObject? AddCottonTarget;
    public Image? AddCottonImage;

    /// <summary>Size of the cotton, 1 = complete (tests and the machine's look read it).</summary>
    public float Percent => percent;
    public bool Finished => bFinished;
    public bool Dragging => bDrag;
    public bool Tutorial => bTutorial;
    internal Color32 Rainbow => new((byte)r, (byte)g, (byte)b, 255);

    private BoxCollider? StickCollider => SceneObject.Find("Stick")?.GetComponent<BoxCollider>();

    public void StartTutorial()
    {
        bTutorial = true;
        bEnableDrag = true;
        if (animCottonStick is not null)
        {
            animCottonStick.Enabled = true;
            animCottonStick.Play("tutorial");
        }
    }

    /// <summary>
    /// Queues the tutorial to play again in 9 seconds; OnBeginDrag cancels that, so it returns only
    /// while the stick is left alone.
    /// </summary>
    public void TutorialCottonStickAnimationFinished()
    {
        if (animCottonStick is not null) animCottonStick.Enabled = true;
        bTutorial = false;
        bEnableDrag = true;
        if (StickCollider is { } box) box.Enabled = true;
        Invoke(nameof(StartTutorial), 9f);
    }

    /// <summary>
    /// Ending the tutorial and cancelling its replay come before the guard, so a touch stops them
    /// even when the drag itself is refused.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        if (bTutorial)
        {
            if (StickCollider is { } box) box.Enabled = true;
            bTutorial = false;
            animCottonStick?.Play("Default");
        }
        CancelInvoke(nameof(StartTutorial));
        if (!bEnableDrag || bDrag || bFinished) return;
        bDrag = true;
        animCottonStick?.SetBool("AddCotton", true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!bDrag) return;
        // A finger held still does not start growth; it takes real movement to set the flag.
        if (e.Delta != Vector2.Zero) bAddCotton = true;
        timeStop = 0f;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!bDrag || bFinished) return;
        animCottonStick?.SetBool("AddCotton", false);
        bDrag = false;
        bAddCotton = false;
    }

    /// <summary>Where the stick waits for the finger (its parent's units): beside the machine, never over it.</summary>
    private Vector3 _rest;
    private bool _haveRest;

    protected override void Awake()
    {
        // The placement at Awake becomes the resting place, so a stick moved afterwards without a
        // drag glides back here.
        _rest = SceneObject.LocalPosition;
        _haveRest = true;
    }

    protected override void Update()
    {
        if (!bDrag && !bFinished && _haveRest)
        {
            // let go before the cotton is done: the stick glides back to where it waits
            var at = SceneObject.LocalPosition;
            // Covers a share of the remaining way each frame, a tenth at 60 frames a second, and
            // snaps within one unit because such an approach would otherwise never quite arrive.
            if (at != _rest) SceneObject.LocalPosition = Vector3.DistanceSquared(at, _rest) < 1f ? _rest : at + (_rest - at) * Math.Min(1f, Time.DeltaTime * 6f);
        }
        if (!bDrag || !bEnableDrag) return;
        var cam = Camera.Main;
        if (cam is null || AddCottonTarget is null) return;
        var pointer = Services.Input.PointerPosition;
        x = pointer.X;
        y = pointer.Y;
        // The limits apply to the cotton point but the stick's own position is what moves, so the
        // offset is added before clamping and taken off after. With the finger at X 0.5 and an
        // offset of 1, the point would be at 1.5, is held at 0.9, and the stick heads for -0.1.
        var offset = AddCottonTarget.WorldPosition - SceneObject.WorldPosition;
        var p = cam.ScreenToWorld(new Vector2(x, y)) + offset;
        float z = AddCottonTarget.WorldPosition.Z;
        if (p.X < -1.7f) p = new Vector3(-1.7f, p.Y, z);
        else if (p.X > 0.9f) p = new Vector3(0.9f, p.Y, z);
        if (p.Y < -3.3f) p = new Vector3(p.X, -3.3f, z);
        else if (p.Y > -2.5f) p = new Vector3(p.X, -2.5f, z);
        var goal = p - offset;
        var pos = SceneObject.WorldPosition;
        SceneObject.WorldPosition = pos + (goal - pos) * Math.Min(Time.DeltaTime * mouseFollowSpeed, 1f);

        // Clearing bAddCotton here means growth resumes only after the finger moves again, not
        // merely because it is still down.
        if (timeStop > 0.5f)
        {
            bAddCotton = false;
            animCottonStick?.SetBool("AddCotton", false);
        }
        else if (bAddCotton && AddCottonTarget.WorldPosition.Y < -1.15f)
        {
            percent += Time.DeltaTime * addCottonSpeed;
            animCottonStick?.SetBool("AddCotton", true);
            if (percent >= 1f)
            {
                // Set before the sequence starts: bFinished stops the glide back to rest in
                // Update, which would otherwise pull against the sequence's own movement.
                bFinished = true;
                animCottonStick?.SetBool("AddCotton", false);
                bDrag = false;
                bAddCotton = false;
                bEnableDrag = false;
                if (StickCollider is { } box) box.Enabled = false;
                StartSequence(AddCottonFinished());
            }
            else
            {
                if (CottonShape is not null)
                {
                    // The shape stays hidden for the first 0.05 of growth, about two thirds of a
                    // second of stirring.
                    if (!CottonShape.Enabled && percent > 0.35f) CottonShape.Enabled = true;
                    CottonShape.SceneObject.LocalScale = new Vector3(percent, percent, percent);
                }
                if (AddCottonImage is not null) AddCottonImage.SceneObject.WorldPosition = AddCottonTarget.WorldPosition;
            }
        }
        else
        {
            animCottonStick?.SetBool("AddCotton", false);
        }

        // Flavor 4 cycles its colour by a fixed step per frame, not by time, and only while the
        // stick is dragged.
        if (GameData.SelectedFlavor == 4)
        {
            Step(ref r, ref dirR);
            Step(ref g, ref dirG);
            Step(ref b, ref dirB);
            if (AddCottonImage is not null) AddCottonImage.Color = new Color32((byte)r, (byte)g, (byte)b, 255).ToColor();
        }
        timeStop += Time.DeltaTime;
    }

    /// <summary>
    /// Moves a channel by 5 and turns it at the ends. The turn comes after the step, so 250 still
    /// goes on to 255 before falling, and 10 goes on to 5 before rising; a larger step could leave
    /// the byte range.
    /// </summary>
    private static void Step(ref int v, ref int d)
    {
        v += d;
        if (v > 250) d = -5;
        else if (v < 10) d = 5;
    }

    private IEnumerator AddCottonFinished()
    {
        float t = 0f;
        animCottonStick?.Play("AddCottonFinished");
        yield return new WaitSeconds(0.5f);
        var holder = SceneObject.Parent?.Parent?.Find("DecorationsHolder");
        if (holder is not null)
        {
            // The world position is put back after the change of parent so the stick does not jump
            // on screen.
            var world = SceneObject.WorldPosition;
            SceneObject.SetParent(holder, 0);
            SceneObject.WorldPosition = world;
        }
        yield return new WaitSeconds(0.2f);
        var sm = SoundManager.Instance;
        sm?.Play_Sound(sm.CottonDone);
        var end = new Vector3(0f, -2.2f, 0f);
        while (t < 1f)
        {
            t += 3f * Time.DeltaTime;
            yield return WaitEndOfFrame.Instance;
            var pos = SceneObject.WorldPosition;
            // The share of the remaining way grows with t, so the glide speeds up, and the last
            // pass has t at 1 or more and lands exactly on the end point. At 60 frames a second
            // that is about 20 frames.
            SceneObject.WorldPosition = pos + (end - pos) * Math.Min(t, 1f);
        }
        // The receiver is found by this string, so renaming its method means changing the text
        // here too.
        Camera.Main?.SceneObject.SendMessage("AddCottonFinished", null, requireReceiver: true);
        yield return new WaitSeconds(4.6f);
        if (animCottonStick is not null) animCottonStick.Enabled = false;
    }

    internal static void ResetStatics() => bEnableDrag = true;
}

/// <summary>
/// The stick's touch area is generous (stick and cotton) so a small hand can catch it; once the
/// cotton is done it lets taps through to the decorations on the candy.
/// </summary>
public sealed class StickHitArea : Component, IHitFilter
{
    /// <summary>
    /// Also refuses the touch when no CottonStick is found among the parents, since the pattern
    /// does not match null.
    /// </summary>
    public bool IsHitAllowed(Vector2 screenPosition) => SceneObject.GetComponentInParent<CottonStick>() is { Finished: false };
}
