// The component whose pointing hand invites a tap when the child has not tapped for a while.
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;
/// <summary>
/// A pointing hand that shows up when the child has not tapped for a while: first on the
/// tap-to-eat button, then, once eating, on the candy. Any bite sends it away again.
/// </summary>
public sealed class IdleHint : Component
{
    public Image? Hand;
    public Vector2 ButtonSpot, CandySpot;
    public float IdleSeconds = 4f;
    private float _idle;
    private bool _onCandy, _stopped;

    public void Poke() => _idle = 0f;

    public void ShowOverCandy()
    {
        _onCandy = true;
        _idle = 0f;
    }

    public void Stop() => _stopped = true;

    protected override void Update()
    {
        if (Hand is null) return;
        _idle += Time.DeltaTime;
        float shown = _stopped ? 0f : Math.Clamp((_idle - IdleSeconds) * 3f, 0f, 1f);
        Hand.Color = Color.White.WithAlpha(shown);
        if (shown <= 0f) return;
        // a tap every 1.2 s: the hand dips toward the spot and lifts again
        float phase = (_idle - IdleSeconds) % 1.2f / 1.2f;
        float dip = phase < 0.3f ? phase / 0.3f : phase < 0.5f ? 1f - (phase - 0.3f) / 0.2f : 0f;
        var spot = _onCandy ? CandySpot : ButtonSpot;
        Hand.SceneObject.LocalPosition = new Vector3(spot.X + 40f - 20f * dip, spot.Y - 70f + 30f * dip, 0);
        float s = 1f - 0.1f * dip;
        Hand.SceneObject.LocalScale = new Vector3(s, s, 1f);
    }
}
