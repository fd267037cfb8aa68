/*
 * Small types that work alone and share no state. ButtonControll answers pointer events by driving
 * an animation flag and the button's Interactable. DynamicContentSize lays out its children when
 * SetSizeAndChildern is called, at the end of that frame. FPS_Counter samples in Update and
 * rewrites its label once per interval. The logging extensions wrap a string in rich-text tags and
 * can be chained.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Press feedback for a button: the animation follows the finger, and sliding off the button
/// cancels the press (it clicks only when let go on it without having left it).
/// </summary>
public class ButtonControll : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>
    /// When true, sliding off disables the button and the next press enables it again, even if
    /// other code had disabled it. Set it to false for a button whose disabled state has to hold.
    /// </summary>
    public bool changeInteractable = true;
    public bool bPointerIn;
    /// <summary>
    /// False from an accepted press until release; a second finger's press in between is ignored.
    /// </summary>
    public bool bPointerUp = true;
    public AnimationController? anim;
    public Button? btn;

    protected override void Start()
    {
        anim = GetComponent<AnimationController>();
        btn = GetComponent<Button>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        btn ??= GetComponent<Button>();
        if (!changeInteractable && btn is { Interactable: false }) return;
        if (!bPointerUp) return;
        if (btn is not null) btn.Interactable = true;
        bPointerIn = true;
        bPointerUp = false;
        anim?.SetBool("bPointerIn", true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Interactable is left alone: after an exit has cleared it, the next accepted press sets
        // it again.
        bPointerIn = false;
        bPointerUp = true;
        anim?.SetBool("bPointerIn", false);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // bPointerUp is not touched, so after sliding off, a new press counts only once the
        // pointer has been released.
        bPointerIn = false;
        anim?.SetBool("bPointerIn", false);
        if (!changeInteractable) return;
        btn ??= GetComponent<Button>();
        if (btn is not null) btn.Interactable = false;
        anim?.SetTrigger("Highlighted");
    }
}

/// <summary>Makes its object's graphics transparent to pointer hits.</summary>
public class GraphicIgnoreRaycast : Component, IHitFilter
{
    public bool IsHitAllowed(Vector2 screenPosition) => false;
}

/// <summary>Lays out equal children in a column (or a row) and sizes the container to fit them.</summary>
public class DynamicContentSize : Component
{
    public bool isVertical = true;
    public float itemSpacing = 10f;
    public float itemSize;

    public void SetSizeAndChildern() => StartSequence(WaitAndDoWork());

    private IEnumerator WaitAndDoWork()
    {
        // Waiting lets children added later in the same frame be counted.
        yield return WaitEndOfFrame.Instance;
        int n = SceneObject.ChildCount;
        // An empty container keeps its size.
        if (n < 1) yield break;
        var first = SceneObject.GetChild(0);
        first.LocalScale = Vector3.One;
        var size = SceneObject.Size;
        if (isVertical)
        {
            itemSize = first.Size.Y;
            // One gap before, between and after the items: three of 40 with spacing 10 give 160,
            // and y runs 50, 0, -50 around the centre.
            float height = itemSpacing * (n + 1) + itemSize * n;
            SceneObject.Size = new Vector2(size.X, height);
            float y = height * 0.5f - itemSpacing - itemSize * 0.5f;
            foreach (var child in SceneObject.Children)
            {
                child.LocalScale = Vector3.One;
                child.Size = new Vector2(size.X, itemSize);
                child.LocalPosition = new Vector3(0, y, 0);
                y -= itemSpacing + itemSize;
            }
        }
        else
        {
            itemSize = first.Size.X;
            float width = itemSpacing * (n + 1) + itemSize * n;
            SceneObject.Size = new Vector2(width, size.Y);
            // The first child takes the positive end of X and the rest step down from there.
            float x = width * 0.5f - itemSpacing - itemSize * 0.5f;
            foreach (var child in SceneObject.Children)
            {
                child.LocalScale = Vector3.One;
                child.Size = new Vector2(itemSize, size.Y);
                child.LocalPosition = new Vector3(x, 0, 0);
                x -= itemSpacing + itemSize;
            }
        }
    }
}

/// <summary>A frame-rate label: the average over half-second windows, coloured by how smooth it is.</summary>
public class FPS_Counter : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public TextLabel? FPS_Text;

    protected override void Start()
    {
        timeleft = updateInterval;
        FPS_Text = GetComponent<TextLabel>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Guards the division below and skips frames in which no time passes.
        if (dt <= 0f) return;
        timeleft -= dt;
        // Sums the rate of each frame, so the label shows the mean of rates, not frames over time:
        // at TimeScale 1, frames of 10 and 30 ms give 66.67, not 50.
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        float fps = accum / frames;
        if (FPS_Text is not null)
        {
            FPS_Text.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
            // Below 15 is red, from 15 up to 25 yellow, 25 and above green.
            FPS_Text.Color = fps < 15f ? new Color(1, 0, 0) : fps < 25f ? new Color(1, 0.92f, 0.016f) : new Color(0, 1, 0);
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}

/// <summary>Rich-text decoration of log lines.</summary>
public static class StringLoggingExtensions
{
    public enum Colors
    {
        /// <summary>
        /// Names are written into the tag as spelled here, so renaming one changes the output.
        /// </summary>
        aqua, black, blue, brown, cyan, darkblue, fuchsia, green, grey, lightblue, lime,
        magenta, maroon, navy, olive, purple, red, silver, teal, white, yellow,
    }

    public static string Colored(this string message, Colors color) => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, message);
    public static string Colored(this string message, string colorCode) => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", colorCode, message);
    public static string Sized(this string message, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, message);
    public static string Bold(this string message) => string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", message);
    public static string Italics(this string message) => string.Format(CultureInfo.InvariantCulture, "<i>{0}</i>", message);
}
