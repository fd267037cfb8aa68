using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Sits on the scene's input blocker. A tap while input is blocked is not lost in silence: it
/// gets a small sparkle at the finger and a soft tick. When a longer block ends, the buttons
/// that can be pressed now give a little hop, so the child sees the game is listening again.
/// </summary>
public sealed class TapAnswer : Component
{
    public AlphaGroup? Blocker;
    public ParticleEmitter? Sparkle;
    public AudioSource? Tick;
    /// <summary>A block at least this long ends with the buttons' hop.</summary>
    public float HopAfterSeconds = 0.4f;
    /// <summary>The tick is not repeated faster than this, however fast the child taps.</summary>
    public float TickGapSeconds = 0.15f;
    private float _blockedFor, _sinceTick = 10f;
    private bool _wasBlocked;

    /// <summary>How many taps were answered while blocked (tests read it).</summary>
    internal int Answered { get; private set; }
    internal int Hops { get; private set; }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _sinceTick += dt;
        bool blocked = Blocker is { BlocksRaycasts: true };
        if (blocked)
        {
            _blockedFor += dt;
            if (Services.Input.PointerWentDown) Answer(Services.Input.PointerPosition);
        }
        else if (_wasBlocked)
        {
            if (_blockedFor >= HopAfterSeconds) HopButtons();
            _blockedFor = 0f;
        }
        _wasBlocked = blocked;
    }

    private void Answer(Vector2 pointer)
    {
        Answered++;
        if (Sparkle is not null && Camera.Main is { } cam)
        {
            var world = cam.ScreenToWorld(pointer);
            Sparkle.SceneObject.WorldPosition = new Vector3(world.X, world.Y, 0);
            Sparkle.Play();
        }
        if (Tick is not null && _sinceTick >= TickGapSeconds && SoundManager.soundOn == 1)
        {
            if (Tick.Clip is null && SoundManager.Instance?.ButtonClick?.Clip is { } clip) Tick.Clip = clip;
            Tick.Play();
            _sinceTick = 0f;
        }
    }

    private void HopButtons()
    {
        // once per block, never per frame: the buttons that are live now
        foreach (var b in Services.Engine.FindObjectsOfType<Button>())
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.Interactable || !InputSystem.GroupsAllowInteraction(b.SceneObject)) continue;
            b.Hop();
            Hops++;
        }
    }
}
