using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The machine's front panel answers the spinning: its lights chase one another while the head
/// turns, and the gauge's needle sweeps from empty to full as the cotton grows on the stick.
/// </summary>
public sealed class MachinePanel : Component
{
    public Image?[] Lights = Array.Empty<Image?>();
    public SceneObject? Needle;
    /// <summary>The machine's animation (its "Running" state turns the head); found on the parent.</summary>
    public AnimationController? Machine;
    public Gameplay? Workshop;
    /// <summary>Lights passed per second while chasing.</summary>
    public float ChaseSpeed = 7f;
    private float _t, _needle = EmptyAngle;

    /// <summary>The needle's angle (degrees, counter-clockwise from pointing right) at empty and at full.</summary>
    public const float EmptyAngle = 170f, FullAngle = 10f;

    /// <summary>How full the gauge reads: empty before any spinning, full once the cotton is done.</summary>
    internal static float Fill(CottonStick? stick) =>
        stick is null ? 0f : stick.Finished ? 1f : Math.Clamp((stick.Percent - CottonStick.StartPercent) / (1f - CottonStick.StartPercent), 0f, 1f);

    internal bool Chasing { get; private set; }
    internal float NeedleAngle => _needle;

    protected override void Start() => Machine ??= SceneObject.Parent?.GetComponent<AnimationController>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var stick = Workshop?.cottonStick;
        Chasing = Machine is not null && Machine.CurrentState() == "Running";
        if (Chasing) _t += dt * ChaseSpeed;
        int n = Lights.Length;
        for (int i = 0; i < n; i++)
        {
            if (Lights[i] is not { } light) continue;
            float a;
            if (Chasing)
            {
                // a bright spot runs along the row with a short fading tail
                float d = ((_t - i) % n + n) % n;
                a = d < 1f ? 1f : d < 2f ? 2f - d : 0.12f;
            }
            else a = 0f;
            light.Color = light.Color.WithAlpha(a);
        }
        float percent = Fill(stick);
        float target = EmptyAngle + (FullAngle - EmptyAngle) * percent;
        // the needle follows with a little lag, as a real one would
        _needle += (target - _needle) * Math.Min(1f, dt * 8f);
        if (Needle is not null) Needle.LocalRotation = _needle;
    }
}
