/*
 * Drives the workshop scene through GamePhase and timed sequences. Start runs Opening, which
 * clears the choices kept in GameData and leaves only the shape screen active of the four.
 * ShowMakeCottonGame later destroys the three selection screens and brings in the machine, so
 * there is then no earlier screen to step back to. Next and Back read GamePhase to pick a step,
 * and the partial methods they call set the new phase, so phase numbers must agree in both places.
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The workshop's controller: keeps the phase, opens the scene, brings the four screens in one
/// after another (shape, stick, flavor, machine), switches the corner buttons and carries the
/// chosen flavor over to the machine. It sits on the main camera, where the workshop's named
/// messages arrive.
/// </summary>
public partial class Gameplay : Component
{
    /// <summary>
    /// Starts at 1; 6 is the machine, 10 and 11 the two decoration steps, 12 the hand-over. Next
    /// acts only in 10 and 11, Back only in 11.
    /// </summary>
    public int GamePhase = 1;
    public AlphaGroup? SelectedItemHolder;
    /// <summary>
    /// Indexed by screen: 0 shape, 1 stick, 2 flavor, 3 machine. The screen properties below find
    /// their objects through these, so an empty slot makes that screen null and its steps are
    /// skipped.
    /// </summary>
    public AnimationController?[] AnimMiniGames = new AnimationController?[4];
    public ParticleEmitter? ParticlesSelectShape;
    public Image? FlavorCream;
    public Image? JarLabel;
    public Image? JarText;
    public ParticleEmitter? PSFlavor;
    public ParticleEmitter? PSFlavorMagic;
    public SceneObject? psHolder;
    public Sprite?[] MagicCottonSprites = new Sprite?[7];
    public Sprite?[] WhiteCottonSprites = new Sprite?[7];
    public Image?[] CottonImages = new Image?[8];
    public Image? CottonSpriteSugar;
    public Button? ButtonMachineOn;
    /// <summary>How the switch looks once it is on.</summary>
    public Sprite? SwitchOnSprite;
    public CottonStick? cottonStick;
    public ParticleEmitter? psAddCottonFinished;
    public Sprite?[] ShapeSprites = new Sprite?[4];
    public Sprite?[] ShapeSpritesMagic = new Sprite?[4];
    public Component? decorationsMenu;
    public Component? decorationTransform;
    public SceneObject? ButtonHome;
    public SceneObject? ButtonReplay;
    public SceneObject? ButtonNext;
    public SceneObject? ButtonBack;
    private int stickToUnlock;
    private int flavorToUnlock;
    public AlphaGroup? Vignete;
    /// <summary>
    /// Slots 0 to 3 belong to the shapes, picked by SelectedShape - 1; slot 4 takes over in phase
    /// 11 whatever the shape.
    /// </summary>
    public SceneObject?[] shapeEdgeColliders = new SceneObject?[5];
    private SceneObject? tmp_selectedFlavor;
    private SceneObject? tmp_parentOld;

    /// <summary>List index of the item a confirmed video will unlock (tests read it).</summary>
    internal int StickToUnlock => stickToUnlock;
    internal int FlavorToUnlock => flavorToUnlock;

    private SceneObject? ShapeScreen => AnimMiniGames[0]?.SceneObject.Parent;
    private SceneObject? StickScreen => AnimMiniGames[1]?.SceneObject.Parent;
    private SceneObject? FlavorScreen => AnimMiniGames[2]?.SceneObject.Parent;
    private SceneObject? MachineScreen => AnimMiniGames[3]?.SceneObject.Parent?.Parent;

    private static SoundManager? Sound => SoundManager.Instance;

    private static void BlockInputFor(float seconds)
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(seconds, false);
    }

    // ---------- opening ----------

    protected override void Start() => StartSequence(Opening());

    private IEnumerator Opening()
    {
        // Hidden before the curtain opens: on a replay the stick would otherwise show at the
        // bottom of the shape screen until the wait below ends.
        cottonStick?.SceneObject.SetActive(false);
        SetUIBittons("H");
        // GameData is static, so a replay would otherwise begin with the last candy's choices.
        GameData.SelectedStick = 0;
        GameData.SelectedShape = 0;
        GameData.SelectedFlavor = 0;
        SetUnlockedSticks();
        SetUnlockedFlavors();
        ShapeScreen?.SetActive(true);
        StickScreen?.SetActive(false);
        FlavorScreen?.SetActive(false);
        MachineScreen?.SetActive(false);
        SetAlpha(AnimMiniGames[1], 0f);
        SetAlpha(AnimMiniGames[2], 0f);
        LevelTransition.Instance?.ShowScene();
        if (Vignete is not null)
        {
            Vignete.Alpha = 0f;
            Vignete.SceneObject.SetActive(false);
        }
        if (AnimMiniGames[0] is { } arrival)
        {
            arrival.Play("ChooseShapeScreenArrival");
            // Play comes first, and the zero speed then holds the arrival at its start while the
            // curtain opens. It resumes after 0.8 seconds; the 1.1 second input block outlasts
            // that by 0.3.
            arrival.Speed = 0f;
        }
        BlockInputFor(1.1f);
        yield return new WaitSeconds(0.8f);
        if (AnimMiniGames[0] is { } a) a.Speed = 1f;
        cottonStick?.SceneObject.SetActive(false);
    }

    private static void SetAlpha(AnimationController? anim, float alpha)
    {
        var group = anim?.SceneObject.GetComponent<AlphaGroup>();
        if (group is not null) group.Alpha = alpha;
    }

    // ---------- corner buttons ----------

    public void SetUIBittons(string activeBittonsString)
    {
        // A letter in the string shows its button and a missing one hides it: "HNR" shows home,
        // next and replay and hides back.
        ButtonHome?.SetActive(activeBittonsString.Contains('H'));
        ButtonBack?.SetActive(activeBittonsString.Contains('B'));
        ButtonNext?.SetActive(activeBittonsString.Contains('N'));
        ButtonReplay?.SetActive(activeBittonsString.Contains('R'));
    }

    public void btnHomeClicked()
    {
        if (Sound is { } sm)
        {
            sm.Play_ButtonClick();
            sm.Stop_Sound(sm.CottonMachine);
        }
        // Ends waiting sequences such as ShowMakeCottonGame, which would otherwise go on playing
        // sounds and switching screens during the change of scene.
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext("HomeScene");
        BlockInputFor(1f);
        GameData.IncrementButtonHomeClickedCount();
        AdsManager.Instance?.ShowAdMob();
    }

    public void ButtonReplayClicked()
    {
        Sound?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext("Gameplay");
        BlockInputFor(1f);
        GameData.IncrementButtonRestartClickedCount();
    }

    public void ButtonNextClicked()
    {
        Sound?.Play_ButtonClick();
        // The else matters: OnNextFromToppings sets the phase to 11, so two separate tests would
        // run both steps on one tap.
        if (GamePhase == 10) OnNextFromToppings();
        else if (GamePhase == 11) OnNextToEating();
    }

    public void ButtonBackClicked()
    {
        Sound?.Play_ButtonClick();
        if (GamePhase == 11) OnBackToToppings();
    }

    // The decoration stage fills in the menu switches; the hand-over to the eating scene, the
    // next button's phase-11 step, comes with that scene and does nothing until then.
    partial void OnNextFromToppings();
    partial void OnNextToEating();
    partial void OnBackToToppings();

    // ---------- from the flavor to the machine ----------

    public IEnumerator ShowMakeCottonGame()
    {
        GamePhase = 6;
        SetUIBittons("H");
        ShapeScreen?.Destroy();
        StickScreen?.Destroy();
        yield return new WaitSeconds(0.2f);
        if (SelectedItemHolder is not null)
            while (SelectedItemHolder.Alpha > 0f)
            {
                yield return WaitEndOfFrame.Instance;
                // Fades by 2 per second whatever the frame rate, so from 1 it takes half a second.
                // The last step can pass below 0, which the assignment after the loop corrects.
                SelectedItemHolder.Alpha -= 2f * Time.DeltaTime;
            }
        if (SelectedItemHolder is not null) SelectedItemHolder.Alpha = 0f;
        Sound?.Play_Sound(Sound.ShowShelf);
        FlavorScreen?.GetComponent<AnimationController>()?.SetTrigger("tHideGame");
        MachineScreen?.SetActive(true);
        var machine = AnimMiniGames[3];
        if (machine is not null)
        {
            machine.Enabled = true;
            machine.Play("GameplayArrivalAnimation");
        }
        // One frame lets the arrival begin; the animator is then switched off, which holds the
        // machine for a second while the flavor screen hides.
        yield return WaitEndOfFrame.Instance;
        if (machine is not null) machine.Enabled = false;
        yield return new WaitSeconds(1f);
        if (tmp_selectedFlavor is not null && tmp_parentOld is not null)
        {
            tmp_selectedFlavor.SetParent(tmp_parentOld);
            // Position and scale are local, so they are reset after SetParent to put the flavor
            // exactly at its old parent's origin.
            tmp_selectedFlavor.LocalPosition = Vector3.Zero;
            tmp_selectedFlavor.LocalScale = Vector3.One;
        }
        if (machine is not null) machine.Enabled = true;
        yield return WaitEndOfFrame.Instance;
        FlavorScreen?.SetActive(false);
        FlavorScreen?.Destroy();
        // Fixed times from the animator's restart: sugar at about 3.2 seconds, shelf at 7, input
        // open at 8. Nothing here reads the animation's progress, so a change to its length needs
        // new waits.
        yield return new WaitSeconds(3.2f);
        Sound?.Play_Sound(Sound.InsertSugar);
        yield return new WaitSeconds(3.8f);
        Sound?.Play_Sound(Sound.ShowShelf);
        yield return new WaitSeconds(1f);
        BlockClicks.Instance?.SetBlockAll(false);
        SetUIBittons("H");
    }
}
