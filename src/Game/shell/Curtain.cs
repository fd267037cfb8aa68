/*
 * Builds the full-screen transition that hides one scene while another takes its place. Build lays
 * out four pictures under one canvas and gives the canvas an animation controller, whose single
 * bool, bClose, drives a cycle of Open, Closing, Closed, Opening and back to Open. The clips find
 * the pictures by the names given in Build, so a rename has to be made in both. Each moving clip
 * starts and ends on the values of the poses beside it, which keeps state changes free of jumps.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The transition curtain: two candy-striped drapes that slide in from the sides under a
/// scalloped valance, with a badge popping in when they meet; drawn above every scene.
/// </summary>
public static class Curtain
{
    public const int SortOrder = 1000;
    /// <summary>
    /// Distances from the centre: the left drape uses them negated, the right one as they are.
    /// </summary>
    private const float DrapeOpenX = 860f, DrapeClosedX = 236f;
    private const float ValanceOpenY = 1130f, ValanceClosedY = 812f;

    public static SceneObject Build(Scene scene)
    {
        var root = Ui.Canvas(scene, "LevelTransition", SortOrder);
        Ui.Image(root, "DrapeLeft", "curtain/drape_left", new Vector2(-DrapeOpenX, 0), hits: true);
        Ui.Image(root, "DrapeRight", "curtain/drape_right", new Vector2(DrapeOpenX, 0), hits: true);
        Ui.Image(root, "Valance", "curtain/valance", new Vector2(0, ValanceOpenY), hits: true);
        var emblem = Ui.Image(root, "Emblem", "curtain/emblem", Vector2.Zero);
        // Matches the emblem's scale in the Open pose, so nothing shows before the controller
        // first runs.
        emblem.SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1);

        var anim = root.AddComponent<AnimationController>();
        anim.AddBool("bClose");
        anim.AddState("Open", OpenPose(), isDefault: true);
        anim.AddState("Closing", Closing());
        anim.AddState("Closed", ClosedPose());
        anim.AddState("Opening", Opening());
        anim.AddTransition("Open", "Closing", Condition.Bool("bClose", true));
        // Lets a new close interrupt an opening midway; that run then never reaches the event at
        // the end of Opening.
        anim.AddTransition("Opening", "Closing", Condition.Bool("bClose", true));
        anim.AddTransition("Closing", "Opening", Condition.Bool("bClose", false));
        anim.AddTransition("Closed", "Opening", Condition.Bool("bClose", false));
        // The exit transitions test no bool: they lead from a moving clip to the pose it ends on.
        anim.AddExitTransition("Closing", "Closed");
        anim.AddExitTransition("Opening", "Open");
        root.AddComponent<LevelTransition>().anim = anim;
        return root;
    }

    private static AnimationClip OpenPose() => new AnimationClip("Open", 0.1f)
        .Curve("DrapeLeft", AnimProperty.PositionX, new Key(0, -DrapeOpenX))
        .Curve("DrapeRight", AnimProperty.PositionX, new Key(0, DrapeOpenX))
        .Curve("Valance", AnimProperty.PositionY, new Key(0, ValanceOpenY))
        .Curve("Emblem", AnimProperty.Scale, new Key(0, 0.001f));

    /// <summary>
    /// The emblem's first and last keys are both 1, so the loop repeats without a jump.
    /// </summary>
    private static AnimationClip ClosedPose() => new AnimationClip("Closed", 2.4f, loop: true)
        .Curve("DrapeLeft", AnimProperty.PositionX, new Key(0, -DrapeClosedX))
        .Curve("DrapeRight", AnimProperty.PositionX, new Key(0, DrapeClosedX))
        .Curve("Valance", AnimProperty.PositionY, new Key(0, ValanceClosedY))
        .Curve("Emblem", AnimProperty.Scale, new Key(0, 1f), new Key(1.2f, 1.04f), new Key(2.4f, 1f));

    /// <summary>
    /// The drapes overshoot by 12 and settle back: the right one runs 860, 224, 236. The emblem
    /// stays tiny until 0.5 s, when the drapes have nearly met.
    /// </summary>
    private static AnimationClip Closing() => new AnimationClip("Closing", 0.85f)
        .Event(0f, "AnimEventHideSceneAnimStarted")
        .Curve("DrapeLeft", AnimProperty.PositionX, new Key(0, -DrapeOpenX), new Key(0.6f, -DrapeClosedX + 12f, Ease.OutCubic), new Key(0.72f, -DrapeClosedX))
        .Curve("DrapeRight", AnimProperty.PositionX, new Key(0, DrapeOpenX), new Key(0.6f, DrapeClosedX - 12f, Ease.OutCubic), new Key(0.72f, DrapeClosedX))
        .Curve("Valance", AnimProperty.PositionY, new Key(0, ValanceOpenY), new Key(0.45f, ValanceClosedY, Ease.OutBack))
        .Curve("Emblem", AnimProperty.Scale, new Key(0, 0.001f), new Key(0.5f, 0.001f), new Key(0.85f, 1f, Ease.OutBack));

    /// <summary>
    /// The parts leave in turn: emblem, drapes from 0.15 s, valance from 0.3 s. The event sits at
    /// 0.8 s, when the last of them is out.
    /// </summary>
    private static AnimationClip Opening() => new AnimationClip("Opening", 0.8f)
        .Curve("Emblem", AnimProperty.Scale, new Key(0, 1f), new Key(0.08f, 1.1f), new Key(0.25f, 0.001f, Ease.InBack))
        .Curve("DrapeLeft", AnimProperty.PositionX, new Key(0.15f, -DrapeClosedX), new Key(0.75f, -DrapeOpenX, Ease.InCubic))
        .Curve("DrapeRight", AnimProperty.PositionX, new Key(0.15f, DrapeClosedX), new Key(0.75f, DrapeOpenX, Ease.InCubic))
        .Curve("Valance", AnimProperty.PositionY, new Key(0.3f, ValanceClosedY), new Key(0.8f, ValanceOpenY, Ease.InQuad))
        .Event(0.8f, "AnimEventShowSceneAnimFinished");
}
