using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>"TransitionScene": only a copy of the curtain, which forwards to the pending scene.</summary>
public static class TransitionSceneBuilder
{
    public static void Build(Scene scene) => Curtain.Build(scene);
}

/// <summary>"Gameplay": the workshop.</summary>
public static class GameplaySceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        var gameplay = cam.AddComponent<Gameplay>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "splash/background", Vector2.Zero);
        Ui.Button(canvas, "ButtonHome", "ui/button_round_pink", new Vector2(-420, 830), gameplay.btnHomeClicked, icon: "icon/home");
        Ui.BlockAll(canvas);
    }
}

/// <summary>The workshop's controller: opens the curtain on arrival and leaves by the home button.</summary>
public class Gameplay : Component
{
    protected override void Start() => StartSequence(Opening());

    private IEnumerator Opening()
    {
        yield return null;
        LevelTransition.Instance?.ShowScene();
    }

    public void btnHomeClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        GameData.IncrementButtonHomeClickedCount();
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext("HomeScene");
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }
}
