using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Sparkles that fly out from the middle of their object, spin, shrink and fade. Made once per
/// object and replayed; a celebration (an unlock, a star for the game) plays one.
/// </summary>
public sealed class SparkleBurst : Component
{
    public const int Count = 10;
    public const float Seconds = 0.9f;
    public float Reach = 190f;
    public float Size = 70f;
    private readonly Image?[] _sparks = new Image?[Count];
    private readonly Vector2[] _direction = new Vector2[Count];
    private float _t = -1f;

    public bool Playing => _t >= 0f;

    public void Play()
    {
        for (int i = 0; i < Count; i++)
        {
            _sparks[i] ??= Ui.Image(SceneObject, "Spark" + i, "home/sparkle", Vector2.Zero, new Vector2(Size, Size));
            float a = MathF.Tau * (i + 0.5f * (i % 2)) / Count;
            float far = i % 2 == 0 ? 1f : 0.7f;
            _direction[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * far;
            _sparks[i]!.Enabled = true;
        }
        _t = 0f;
        Place();
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        if (_t >= Seconds)
        {
            _t = -1f;
            foreach (var s in _sparks)
                if (s is not null) s.Enabled = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        float out_ = Easing.Apply(Ease.OutCubic, k);
        for (int i = 0; i < Count; i++)
        {
            var s = _sparks[i];
            if (s is null) continue;
            var p = _direction[i] * Reach * out_;
            s.SceneObject.LocalPosition = new Vector3(p, 0);
            float size = (1f - k * 0.7f) * (i % 3 == 0 ? 1.2f : 0.85f);
            s.SceneObject.LocalScale = new Vector3(size, size, 1f);
            s.SceneObject.LocalRotation = 220f * k * (i % 2 == 0 ? 1 : -1);
            s.Color = Color.White.WithAlpha(k < 0.6f ? 1f : (1f - k) / 0.4f);
        }
    }
}

/// <summary>
/// An item just unlocked bursts free of its lock: the lock pops off, swells and fades away in a
/// ring of sparkles, then the item gives a few bounces that invite the tap that chooses it. The
/// lock mark itself is hidden at once, so the item's state never waits for the show.
/// </summary>
public sealed class UnlockBurst : Component
{
    public const float LockSeconds = 0.45f;
    public const float BounceStart = 0.3f, BounceSeconds = 1.8f;

    private Image? _ghost;
    private SceneObject? _sparkles;
    private Vector3 _ghostFrom, _baseScale = Vector3.One;
    private float _t = -1f;

    /// <summary>The celebration is running.</summary>
    public bool Playing => _t >= 0f;

    /// <summary>Hides the item's lock mark and celebrates on the item; with no item, only hides the mark.</summary>
    public static UnlockBurst? Play(SceneObject? item, Image? lockMark)
    {
        if (lockMark is not null) lockMark.Enabled = false;
        if (item is null || item.IsDestroyed) return null;
        var burst = item.GetComponent<UnlockBurst>() ?? item.AddComponent<UnlockBurst>();
        burst.Begin(lockMark);
        return burst;
    }

    private void Begin(Image? lockMark)
    {
        if (!Playing) _baseScale = SceneObject.LocalScale;
        _sparkles ??= Ui.Node(SceneObject, "UnlockSparkles");
        _sparkles.SetAsLastSibling();
        var sparkles = _sparkles.GetComponent<SparkleBurst>() ?? _sparkles.AddComponent<SparkleBurst>();
        sparkles.Reach = MathF.Max(120f, SceneObject.RectSize.Length() * 0.55f);
        if (lockMark is not null)
        {
            // The lock that flies off is a copy over the real one, which is already gone.
            _ghost ??= Ui.Image(SceneObject, "LockBurst", "icon/lock", Vector2.Zero);
            _ghost.Sprite = lockMark.Sprite;
            _ghost.SceneObject.Size = lockMark.SceneObject.Size;
            _ghostFrom = lockMark.SceneObject.LocalPosition;
            _ghost.SceneObject.SetAsLastSibling();
            _ghost.Enabled = true;
        }
        sparkles.Play();
        _t = 0f;
        Step();
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        Step();
    }

    private void Step()
    {
        if (_ghost is { Enabled: true } ghost)
        {
            float k = Math.Clamp(_t / LockSeconds, 0f, 1f);
            float s = 1f + 0.8f * Easing.Apply(Ease.OutCubic, k);
            ghost.SceneObject.LocalScale = new Vector3(s, s, 1f);
            ghost.SceneObject.LocalPosition = _ghostFrom + new Vector3(0, 60f * k, 0);
            ghost.SceneObject.LocalRotation = -25f * k;
            ghost.Color = Color.White.WithAlpha(1f - k);
            if (k >= 1f) ghost.Enabled = false;
        }
        float b = _t - BounceStart;
        float bounce = 0f;
        if (b > 0f && b < BounceSeconds)
            bounce = 0.2f * MathF.Exp(-1.6f * b) * MathF.Abs(MathF.Sin(MathF.PI * 2.4f * b));
        SceneObject.LocalScale = new Vector3(_baseScale.X * (1f + bounce), _baseScale.Y * (1f + bounce), _baseScale.Z);
        if (b >= BounceSeconds && _ghost is not { Enabled: true })
        {
            SceneObject.LocalScale = _baseScale;
            _t = -1f;
        }
    }
}
