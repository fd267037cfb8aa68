// The component that squashes the candy softly on every bite.
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;
/// <summary>A soft squash of the candy on every bite: wider and lower, then a springy return.</summary>
public sealed class BiteSquash : Component
{
    public float Duration = 0.32f;
    private float _t = -1f;

    public void Squeeze() => _t = 0f;

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        float k = Math.Min(1f, _t / Duration);
        // a damped wobble that starts squashed and settles at rest
        float s = 0.055f * MathF.Cos(k * MathF.PI * 2.5f) * (1f - k);
        SceneObject.LocalScale = new Vector3(1f + s, 1f - s, 1f);
        if (k >= 1f)
        {
            SceneObject.LocalScale = Vector3.One;
            _t = -1f;
        }
    }
}
