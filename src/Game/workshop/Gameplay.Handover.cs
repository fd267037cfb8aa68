using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

// The hand-over of the finished candy to the eating scene.
public partial class Gameplay
{
    partial void OnNextToEating()
    {
        GamePhase = 12;
        BlockInputFor(3f);
        StartSequence("CaptureAndLoadNext");
    }

    public IEnumerator CaptureAndLoadNext()
    {
        // the tool's frame and buttons must not be in the picture
        decorationTransform?.SceneObject.SetActive(false);
        var capture = GetComponent<CaptureCottonStickImg>();
        capture?.Screenshot1();
        yield return new WaitSeconds(0.5f);
        capture?.Screenshot2();
        yield return new WaitSeconds(0.5f);
        // the pictures are drawn over the frames of the waits; a slow machine finishes them here
        capture?.Complete();
        var menu = decorationsMenu as DecorationsMenuScript;
        var stick = cottonStick?.SceneObject;
        CandyToEat.HandOver(new CandyToEat(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys,
            Background: menu?.Background?.Sprite, CottonBag: menu?.CottonBag?.Sprite, Bow: menu?.Bow?.Sprite,
            Stick: stick is not null && stick.ChildCount > 0 ? stick.GetChild(0).GetComponent<Image>()?.Sprite : null));
        // every finished candy goes into the album; a replay or an album candy never comes this way
        Gallery.CandyKeeper.Keep(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys,
            Gallery.CandyCatalogue.FromWorkshop(menu, GameData.SelectedStick));
        yield return new WaitSeconds(0.2f);
        LevelTransition.Instance?.HideSceneAndLoadNext("Gameplay2");
        GameData.IncrementButtonBackForwardClickedCount();
        BlockInputFor(1f);
    }
}
