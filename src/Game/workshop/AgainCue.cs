using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Guards a button that throws work away: the first tap only wobbles it and shows an "again?"
/// bubble; a second tap while the bubble shows does the work. One stray tap loses nothing.
/// </summary>
public sealed class AgainCue : Component
{
    /// <summary>How long the bubble waits for the second tap.</summary>
    public float WindowSeconds = 3f;
    public float WobbleSeconds = 0.5f;
    public Action? Confirmed;
    /// <summary>The bubble with its text, shown while armed.</summary>
    public SceneObject? Cue;
    private float _left, _wobble = -1f;

    public bool Armed => _left > 0f;

    /// <summary>The button's click: arms on the first tap, does the work on the second.</summary>
    public void Tap()
    {
        if (Armed)
        {
            Disarm();
            Confirmed?.Invoke();
            return;
        }
        _left = WindowSeconds;
        _wobble = 0f;
        SoundManager.Instance?.Play_ButtonClick();
        Cue?.SetActive(true);
        if (Cue is not null) Cue.LocalScale = new Vector3(0.3f, 0.3f, 1f);
    }

    public void Disarm()
    {
        _left = 0f;
        _wobble = -1f;
        SceneObject.LocalRotation = 0f;
        Cue?.SetActive(false);
    }

    protected override void OnDisable() => Disarm();

    protected override void Update()
    {
        if (!Armed) return;
        float dt = Time.DeltaTime;
        _left -= dt;
        if (_left <= 0f)
        {
            Disarm();
            return;
        }
        if (_wobble >= 0f)
        {
            _wobble += dt;
            float k = _wobble / WobbleSeconds;
            SceneObject.LocalRotation = k >= 1f ? 0f : MathF.Sin(k * MathF.Tau * 3f) * 14f * (1f - k);
            if (k >= 1f) _wobble = -1f;
        }
        if (Cue is not null)
        {
            // pops in, then sways gently while it waits; shrinks away in its last fifth of a second
            float shown = WindowSeconds - _left;
            float pop = shown < 0.2f ? 0.3f + 0.8f * (shown / 0.2f) : shown < 0.3f ? 1.1f - (shown - 0.2f) : 1f;
            float s = _left < 0.2f ? pop * (_left / 0.2f) : pop;
            Cue.LocalScale = new Vector3(s, s, 1f);
            Cue.LocalRotation = MathF.Sin(shown * 4f) * 4f;
        }
    }
}
