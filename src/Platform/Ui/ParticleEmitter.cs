using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>
/// Soft sparkles: particles born at the emitter (in a small circle), flying out with some spread,
/// shrinking and fading over their life. They live in world space, so a moving emitter leaves a
/// trail. Child emitters play and stop together with their parent.
/// </summary>
public sealed class ParticleEmitter : Component, ICustomDrawer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin, Rotation;
        public Color Color;
    }

    private List<Particle> _particles = new();
    private float _emitDebt, _playTime;
    private bool _playing;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colours picked at random per particle instead of the start colour (a rainbow).</summary>
    public Color[]? RandomColors { get; set; }
    /// <summary>New particles are born while this is on (and the emitter plays).</summary>
    public bool Emission { get; set; } = true;
    public float RatePerSecond { get; set; } = 20f;
    /// <summary>Particles born at once when it starts playing.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 1.2f;
    /// <summary>Speed in the emitter's own units per second.</summary>
    public float StartSpeed { get; set; } = 120f;
    /// <summary>Size in the emitter's own units.</summary>
    public float StartSize { get; set; } = 40f;
    public float SizeJitter { get; set; } = 0.4f;
    /// <summary>Radius of the birth circle, in the emitter's own units.</summary>
    public float Radius { get; set; } = 10f;
    /// <summary>Direction in degrees (90 = up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Acceleration in the emitter's own units per second squared (negative falls).</summary>
    public float Gravity { get; set; }
    /// <summary>Seconds it keeps emitting after Play; 0 = until stopped.</summary>
    public float Duration { get; set; }
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 300;

    public bool IsPlaying => _playing;

    protected internal override void OnCloned()
    {
        _particles = new List<Particle>();
        _playing = false;
    }
    public int ParticleCount => _particles.Count;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts emitting (with every child emitter).</summary>
    public void Play(bool withChildren = true)
    {
        _playing = true;
        _playTime = 0f;
        _emitDebt = 0f;
        // room for the most that can live at once, taken now: the list never grows mid-effect
        _particles.EnsureCapacity(MostAlive());
        for (int i = 0; i < Burst; i++) Emit();
        if (withChildren) PlayChildren(SceneObject);
    }

    /// <summary>The most particles alive at once while it plays: the burst and what the longest life sees born.</summary>
    private int MostAlive()
    {
        float emitting = Lifetime * 1.3f;
        if (Duration > 0f) emitting = Math.Min(emitting, Duration);
        float born = Math.Max(0f, RatePerSecond) * Math.Max(0f, emitting);
        double most = Math.Max(0, Burst) + Math.Ceiling(born) + 1;
        return (int)Math.Clamp(most, 0, Math.Max(0, MaxParticles));
    }

    /// <summary>Stops emitting; living particles fade out (or are cleared).</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _playing = false;
        if (clear) _particles.Clear();
        if (withChildren) StopChildren(SceneObject, clear);
    }

    public void Clear() => _particles.Clear();

    // Child emitters, depth first, walked by index: playing the crumbs of every bite makes no garbage.
    private static void PlayChildren(SceneObject o)
    {
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var components = child.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is ParticleEmitter e && !e.IsDestroyed) e.Play(false);
            PlayChildren(child);
        }
    }

    private static void StopChildren(SceneObject o, bool clear)
    {
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var components = child.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is ParticleEmitter e && !e.IsDestroyed) e.Stop(clear, false);
            StopChildren(child, clear);
        }
    }

    private float WorldScale => SceneObject.LossyScale.X;

    private void Emit()
    {
        if (_particles.Count >= MaxParticles) return;
        float k = WorldScale;
        var rnd = Engine.Random;
        var origin = SceneObject.WorldPosition;
        float a = (Direction + ((float)rnd.NextDouble() - 0.5f) * Spread) * MathF.PI / 180f;
        float speed = StartSpeed * (0.6f + 0.8f * (float)rnd.NextDouble());
        double ra = rnd.NextDouble() * Math.PI * 2, rd = Math.Sqrt(rnd.NextDouble()) * Radius;
        var colors = RandomColors;
        _particles.Add(new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + new Vector2((float)Math.Cos(ra), (float)Math.Sin(ra)) * (float)rd * k,
            Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * k,
            Life = Lifetime * (0.7f + 0.6f * (float)rnd.NextDouble()),
            Size = StartSize * (1f + SizeJitter * ((float)rnd.NextDouble() * 2f - 1f)) * k,
            Spin = ((float)rnd.NextDouble() - 0.5f) * 4f,
            Color = colors is { Length: > 0 } ? colors[rnd.Next(colors.Length)] : StartColor,
        });
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_playing)
        {
            _playTime += dt;
            if (Duration > 0f && _playTime >= Duration) _playing = false;
            else if (Emission)
            {
                _emitDebt += RatePerSecond * dt;
                while (_emitDebt >= 1f) { _emitDebt -= 1f; Emit(); }
            }
        }
        float g = Gravity * WorldScale;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity.Y += g * dt;
            p.Velocity *= 1f - Math.Min(1f, 0.8f * dt); // a little air drag keeps sparkles soft
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
    }

    void ICustomDrawer.Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (Sprite is null || _particles.Count == 0) return;
        var min = new Vector2(-0.5f, -0.5f);
        var one = Vector2.One;
        foreach (var p in _particles)
        {
            float k = p.Age / p.Life;
            float fade = k < 0.15f ? k / 0.15f : 1f - (k - 0.15f) / 0.85f;
            float size = p.Size * (1f - 0.5f * k);
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.Rotation) * Matrix3x2.CreateTranslation(p.Position);
            ctx.DrawRect(Sprite.Texture, Sprite.Uv, min, one, m, p.Color.WithAlpha(p.Color.A * fade * alpha), null);
        }
    }
}
