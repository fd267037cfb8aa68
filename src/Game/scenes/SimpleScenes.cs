/*
 * Fills two scenes by code; the workshop's camera carries the Gameplay component, and canvas
 * buttons and pop-ups report back through callbacks bound while building.
 */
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
        // Added before the canvas, since the home button and the stick pop-up bind its methods.
        var gameplay = cam.AddComponent<Gameplay>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "splash/background", Vector2.Zero);
        Ui.Button(canvas, "ButtonHome", "ui/button_round_pink", new Vector2(-420, 830), gameplay.btnHomeClicked, icon: "icon/home");
        var menus = canvas.AddComponent<MenuManager>();
        var popUps = PopUps.Holder(canvas);
        var message = PopUps.Message(popUps, menus);
        SceneObject? stickAd = null, decorationAd = null;
        stickAd = PopUps.WatchVideo(popUps, "PopUpWatchAdStick", gameplay.stickWatchDialogYes, () => menus.HideStickWatchAdPopup());
        decorationAd = PopUps.WatchVideo(popUps, "PopUpWatchAdDecoration", () => menus.HideDecorationWatchAdPopup(), () => menus.HideDecorationWatchAdPopup());
        // Filled once the pop-ups exist; the null holds index 1, keeping the stick pop-up at 2 and
        // the decoration one at 3.
        menus.disabledObjects = new SceneObject?[] { message, null, stickAd, decorationAd };
        canvas.AddComponent<UnlockDialog>();
        scene.CreateObject("Shop").AddComponent<Shop>();
        // BlockClicks finds this by name after a scene change; without it, blocking input here
        // would do nothing.
        Ui.BlockAll(canvas);
    }
}

