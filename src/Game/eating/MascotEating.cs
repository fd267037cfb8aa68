using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The friend at the eating table: it points at the unwrap button while the child waits, cheers
/// when the candy is unwrapped and, when it is eaten up, cheers and keeps smiling.
/// </summary>
public sealed class MascotEating : Component
{
    public GamepalyEatCotton? Eating;
    private Mascot? _mascot;
    private bool _wrapped = true, _done;

    /// <summary>Where the friend sits: the lower left, clear of the eat button and the end menu's buttons.</summary>
    internal static readonly Vector2 Spot = new(-395, -860);

    /// <summary>Adds the friend to the eating scene's canvas; it is drawn above the end menu's dimming, so its smile shows.</summary>
    public static Mascot Add(SceneObject canvas, GamepalyEatCotton eat)
    {
        var mascot = Mascot.Add(canvas, Spot, 0.55f);
        var cues = mascot.SceneObject.AddComponent<MascotEating>();
        cues.Eating = eat;
        cues._mascot = mascot;
        mascot.HintDelay = 6f;
        mascot.HintTarget = () => eat.ButtonTapToEat is { } b && b.ActiveInHierarchy ? b : null;
        return mascot;
    }

    protected override void Update()
    {
        var eat = Eating;
        var m = _mascot;
        if (eat is null || m is null) return;
        bool wrapped = eat.ButtonTapToEat is { } b && b.ActiveInHierarchy;
        if (_wrapped && !wrapped) m.Cheer();
        _wrapped = wrapped;
        bool done = eat.EndMenu is { } end && end.ActiveInHierarchy;
        if (done && !_done) m.CheerThenSmile();
        _done = done;
    }
}
