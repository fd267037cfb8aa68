using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

// The machine's switch, the first-time hints, and the start of the decoration stage.
public partial class Gameplay
{
    private CircleCollider? SwitchCollider => ButtonMachineOn?.SceneObject.GetComponent<CircleCollider>();

    public void StartTutorial()
    {
        var store = Services.Settings;
        // The setting goes 0, 1, 2. A first run reads 0, shows the hint at once and stores 1; a
        // later run shows it only after DelayTutorial's nine seconds.
        if (store.GetInt(SettingsKeys.Tutorial, 0) != 0) StartSequence("DelayTutorial");
        else
        {
            AnimMiniGames[3]?.Play("MachineTutorial");
            store.SetInt(SettingsKeys.Tutorial, 1);
        }
        BlockClicks.Instance?.SetBlockAll(false);
        if (ButtonMachineOn is not null) ButtonMachineOn.Enabled = true;
        if (SwitchCollider is { } c) c.Enabled = true;
    }

    public IEnumerator DelayTutorial()
    {
        yield return new WaitSeconds(9f);
        AnimMiniGames[3]?.Play("MachineTutorial");
    }

    public void ButtonMachineOnClicked()
    {
        // A pending DelayTutorial would otherwise play MachineTutorial on the same animator after
        // ScaleUp has begun.
        StopSequence("DelayTutorial");
        var sm = Sound;
        sm?.Play_Sound(sm.MachineOn);
        if (ButtonMachineOn is not null)
        {
            ButtonMachineOn.Enabled = false;
            if (SwitchOnSprite is not null && ButtonMachineOn.GetComponent<Image>() is { } look) look.Sprite = SwitchOnSprite;
        }
        if (SwitchCollider is { } c) c.Enabled = false;
        AnimMiniGames[3]?.Play("ScaleUp");
        sm?.Play_Sound(sm.CottonMachine);
    }

    public void MachineStarted()
    {
        cottonStick?.SceneObject.SetActive(true);
        BlockClicks.Instance?.SetBlockAll(false);
        var store = Services.Settings;
        // On a first run the value is 1 here, so the stick's own tutorial runs and 2 is stored;
        // later runs read 2 and skip it.
        if (store.GetInt(SettingsKeys.Tutorial, 0) > 1) cottonStick?.TutorialCottonStickAnimationFinished();
        else
        {
            cottonStick?.StartTutorial();
            store.SetInt(SettingsKeys.Tutorial, 2);
        }
    }

    // ---------- the decoration stage begins ----------

    public void AddCottonFinished()
    {
        psAddCottonFinished?.SceneObject.SetActive(true);
        AnimMiniGames[3]?.Play("AddCottonFinished");
        StartSequence("ShowBottomMenuDly");
        var sm = Sound;
        sm?.Stop_Sound(sm.CottonMachine);
    }

    public IEnumerator ShowBottomMenuDly()
    {
        yield return new WaitSeconds(4f);
        (decorationsMenu as DecorationsMenuScript)?.ShowBotttomMenu();
        yield return new WaitSeconds(1f);
        AnimMiniGames[3]?.SceneObject.SetActive(false);
        // the machine is gone for this visit: its art and the growing cotton's leave the GPU
        Scenes.WorkshopScene.LetGoOfMakingArt(Services.Engine);
        if (decorationTransform is DecorationTransform tool) tool.bMoveDecoratins = true;
        SetUIBittons("HNR");
        BlockClicks.Instance?.SetBlockAll(false);
        GamePhase = 10;
        int shape = GameData.SelectedShape - 1;
        if (shape is >= 0 and < 4) shapeEdgeColliders[shape]?.SetActive(true);
        shapeEdgeColliders[4]?.SetActive(false);
    }

    partial void OnNextFromToppings()
    {
        GamePhase = 11;
        SetUIBittons("HNRB");
        // the candy's photograph needs two big targets: made a next tap ahead of it, once the
        // making stages' art has left the memory they take
        StartSequence("PrepareCaptureTargets");
        int shape = GameData.SelectedShape - 1;
        if (shape is >= 0 and < 4) shapeEdgeColliders[shape]?.SetActive(false);
        shapeEdgeColliders[4]?.SetActive(true);
        (decorationsMenu as DecorationsMenuScript)?.ChangeBottomMenu(2);
        BlockInputFor(1f);
        GameData.IncrementButtonBackForwardClickedCount();
    }

    /// <summary>
    /// The photograph's targets are made once the wrapping menu has slid in: making one costs a
    /// frame several milliseconds, too many on top of the slide's whole-screen frames. Input
    /// waits a second after the tap, so they are ready before the next one.
    /// </summary>
    public IEnumerator PrepareCaptureTargets()
    {
        yield return new WaitSeconds(0.7f);
        if (GamePhase == 11) GetComponent<CaptureCottonStickImg>()?.PrepareTargets();
    }

    partial void OnBackToToppings()
    {
        GamePhase = 10;
        SetUIBittons("HNR");
        (decorationsMenu as DecorationsMenuScript)?.ChangeBottomMenu(1);
        int shape = GameData.SelectedShape - 1;
        if (shape is >= 0 and < 4) shapeEdgeColliders[shape]?.SetActive(true);
        shapeEdgeColliders[4]?.SetActive(false);
        BlockInputFor(1f);
        GameData.IncrementButtonBackForwardClickedCount();
    }
}
