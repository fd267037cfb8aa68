using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>The eases a key can arrive with.</summary>
public enum Ease { Linear, Smooth, Step, InQuad, OutQuad, InCubic, OutCubic, OutBack, InBack, OutBounce, OutElastic }

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.Smooth: return t * t * (3f - 2f * t);
            case Ease.Step: return t >= 1f ? 1f : 0f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.OutBack: { const float s = 1.70158f; float u = t - 1f; return 1f + u * u * ((s + 1f) * u + s); }
            case Ease.InBack: { const float s = 1.70158f; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBounce:
                {
                    const float n = 7.5625f, d = 2.75f;
                    if (t < 1f / d) return n * t * t;
                    if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                    if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                    t -= 2.625f / d; return n * t * t + 0.984375f;
                }
            case Ease.OutElastic:
                if (t is 0f or 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }
}

/// <summary>What a curve animates on its target object.</summary>
public enum AnimProperty
{
    PositionX, PositionY, Rotation, ScaleX, ScaleY, Scale,
    /// <summary>The alpha group's alpha, or the graphic's colour alpha when there is no group.</summary>
    Alpha,
    /// <summary>The image's fill amount.</summary>
    FillAmount,
    /// <summary>The object's active flag (value above 0.5 is active).</summary>
    Active,
    /// <summary>The graphic's enabled flag.</summary>
    GraphicEnabled,
}

public readonly record struct Key(float Time, float Value, Ease Ease = Ease.Smooth);

/// <summary>One animated value: a target path below the animated object ("" = itself), a property and keys.</summary>
public sealed class AnimationCurve
{
    public string Path { get; }
    public AnimProperty Property { get; }
    public Key[] Keys { get; }

    public AnimationCurve(string path, AnimProperty property, Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs keys", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public float Evaluate(float time)
    {
        var k = Keys;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float t = span <= 0 ? 1f : (time - k[i - 1].Time) / span;
                return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * Easing.Apply(k[i].Ease, t);
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A call of a named operation at a marked time of a clip.</summary>
public sealed record AnimationEventMark(float Time, string Function, object? Argument = null);

/// <summary>A named animation: curves and events over a length in seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEventMark> _events = new();

    public string Name { get; }
    public float Length { get; private set; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationCurve> Curves => _curves;
    public IReadOnlyList<AnimationEventMark> Events => _events;
    /// <summary>Code run every tick with the clip time (for motion that keys cannot say well).</summary>
    public Action<SceneObject, float>? Procedure { get; set; }

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public AnimationClip Curve(string path, AnimProperty property, params Key[] keys)
    {
        var c = new AnimationCurve(path, property, keys);
        _curves.Add(c);
        Length = Math.Max(Length, c.Keys[^1].Time);
        return this;
    }

    public AnimationClip Curve(AnimProperty property, params Key[] keys) => Curve("", property, keys);

    /// <summary>Animates a position from one point to another.</summary>
    public AnimationClip Move(string path, Vector2 from, Vector2 to, float start, float end, Ease ease = Ease.Smooth) =>
        Curve(path, AnimProperty.PositionX, new Key(start, from.X), new Key(end, to.X, ease))
            .Curve(path, AnimProperty.PositionY, new Key(start, from.Y), new Key(end, to.Y, ease));

    public AnimationClip Event(float time, string function, object? argument = null)
    {
        _events.Add(new AnimationEventMark(time, function, argument));
        Length = Math.Max(Length, time);
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip WithLength(float length)
    {
        Length = length;
        return this;
    }
}
