using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>Idle motion that keeps a screen alive: a slow breathing scale pulse.</summary>
public sealed class Breathe : Component
{
    public float Amount = 0.025f;
    public float Period = 2.6f;
    public float Phase;
    private Vector3 _base;

    protected override void Start() => _base = SceneObject.LocalScale;

    protected override void Update()
    {
        float s = 1f + Amount * MathF.Sin((Time.Now / Period + Phase) * MathF.Tau);
        SceneObject.LocalScale = new Vector3(_base.X * s, _base.Y * s, 1f);
    }
}

/// <summary>Gentle floating: up and down, with a little sway.</summary>
public sealed class Bob : Component
{
    public float Height = 18f;
    public float Period = 3.2f;
    public float Sway = 4f;
    public float Phase;
    private Vector3 _base;

    protected override void Start() => _base = SceneObject.LocalPosition;

    protected override void Update()
    {
        float t = (Time.Now / Period + Phase) * MathF.Tau;
        SceneObject.LocalPosition = _base + new Vector3(0, MathF.Sin(t) * Height, 0);
        SceneObject.LocalRotation = MathF.Sin(t * 0.5f + 1f) * Sway;
    }
}

/// <summary>Drifts sideways across the screen and comes round again (clouds).</summary>
public sealed class Drift : Component
{
    public float Speed = 14f;
    public float MinX = -800f, MaxX = 800f;

    protected override void Update()
    {
        var p = SceneObject.LocalPosition;
        p.X += Speed * Time.DeltaTime;
        if (p.X > MaxX) p.X = MinX;
        if (p.X < MinX) p.X = MaxX;
        SceneObject.LocalPosition = p;
    }
}

/// <summary>A slow twinkle of size and light, never faster than once a second.</summary>
public sealed class Twinkle : Component
{
    public float Period = 2.2f;
    public float Phase;
    private Image? _image;
    private Vector3 _base;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _base = SceneObject.LocalScale;
    }

    protected override void Update()
    {
        float k = 0.5f + 0.5f * MathF.Sin((Time.Now / Period + Phase) * MathF.Tau);
        SceneObject.LocalScale = _base * (0.55f + 0.45f * k);
        if (_image is not null) _image.Color = _image.Color.WithAlpha(0.35f + 0.65f * k);
    }
}

/// <summary>
/// Invites a tap: after some idle seconds the object gives a short happy wiggle (a rotation only,
/// so it never fights a press or a breath), then waits again.
/// Any tap on the screen resets the wait, and so does blocked input: nothing invites a tap that
/// would not be taken.
/// </summary>
public sealed class Wiggle : Component
{
    public float IdleSeconds = 4f;
    public float Duration = 0.9f;
    public float Degrees = 7f;
    private float _idle, _t = -1f;

    protected override void Update()
    {
        if (Services.Input.PointerWentDown || BlockClicks.Instance?.BlockAll is { BlocksRaycasts: true }) { _idle = 0f; }
        if (_t < 0f)
        {
            _idle += Time.DeltaTime;
            if (_idle >= IdleSeconds) { _t = 0f; _idle = 0f; }
            return;
        }
        _t += Time.DeltaTime;
        float k = _t / Duration;
        if (k >= 1f)
        {
            _t = -1f;
            SceneObject.LocalRotation = 0f;
            return;
        }
        float fade = 1f - k;
        SceneObject.LocalRotation = MathF.Sin(k * MathF.Tau * 2.5f) * Degrees * fade;
    }
}

/// <summary>Pops the object in with an overshoot (0 → 1.1 → 1) after a delay.</summary>
public sealed class PopIn : Component
{
    public float Delay;
    public float Duration = 0.55f;
    private float _t;
    private Vector3 _target;

    protected override void Awake()
    {
        _target = SceneObject.LocalScale;
        SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1f);
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float k = Math.Clamp((_t - Delay) / Duration, 0f, 1f);
        float s = Math.Max(0.001f, Easing.Apply(Ease.OutBack, k));
        SceneObject.LocalScale = new Vector3(_target.X * s, _target.Y * s, 1f);
        if (k >= 1f) Enabled = false;
    }
}

/// <summary>Keeps an image on top of another object's place (a layer drawn above things in between).</summary>
public sealed class FollowTransform : Component
{
    public SceneObject? Target;
    private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void Update()
    {
        bool show = Target is { IsAlive: true } t && t.ActiveInHierarchy;
        if (_image is not null) _image.Enabled = show;
        if (!show) return;
        SceneObject.WorldPosition = Target!.WorldPosition;
        var k = Target.LossyScale / (SceneObject.Parent?.LossyScale ?? Vector2.One);
        SceneObject.LocalScale = new Vector3(k, 1);
    }
}

/// <summary>Keeps its object on a corner of its parent's rectangle as that rectangle resizes.</summary>
public sealed class CornerAnchor : Component
{
    /// <summary>(−1 or 1, −1 or 1): which corner.</summary>
    public Vector2 Corner;

    protected override void Update()
    {
        if (SceneObject.Parent is not { } parent) return;
        var half = parent.RectSize / 2f;
        SceneObject.LocalPosition = new Vector3(Corner.X * half.X, Corner.Y * half.Y, SceneObject.LocalPosition.Z);
    }
}

/// <summary>A press-and-hold button: one call when the finger goes down on it, one when it lifts.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down;
    public Action? Up;
    public void OnPointerDown(PointerEventData e) => Down?.Invoke();
    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}

/// <summary>
/// The item strip has no clipping mask: items fade out as they leave the window and stop
/// taking taps, so only the visible ones can be chosen.
/// </summary>
public sealed class StripFade : Component
{
    public SceneObject? Content;

    protected override void Update()
    {
        if (Content is null) return;
        float halfView = SceneObject.RectSize.X / 2f;
        // by index: an enumerator of the read-only list would be boxed every frame
        var items = Content.Children;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float x = item.LocalPosition.X + Content.LocalPosition.X;
            float over = MathF.Abs(x) + item.Size.X / 2f - halfView;
            float alpha = Math.Clamp(1f - over / (item.Size.X * 0.5f), 0f, 1f);
            if (item.GetComponent<AlphaGroup>() is { } group)
            {
                group.Alpha = alpha;
                group.BlocksRaycasts = alpha > 0.6f;
            }
        }
    }
}
