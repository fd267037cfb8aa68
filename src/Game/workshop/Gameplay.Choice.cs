/*
 * Runs the choice of shape, stick and flavor as a chain of phases. Each click handler checks
 * GamePhase, stores the choice in GameData, moves the phase on and starts a sequence that lifts
 * the item above everything, moves it to the middle and opens the next screen. The phase changes
 * at the click, not at the end of the animation, so a second click is refused straight away.
 * Locked sticks and flavors go through a shared dialog, and EndWatchingVideo decides from the
 * phase which kind to unlock. The flavor sequence ends by dressing the machine and starting the
 * cotton game.
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

// The first three steps: a shape, a stick and a flavor, each travelling to the middle of the
// screen over the darkening layer; locked sticks and flavors offer a video.
public partial class Gameplay
{
    private SceneObject? ShapeButtons => ParticlesSelectShape?.SceneObject.Parent;
    private SceneObject? StickShelf => AnimMiniGames[1]?.SceneObject;
    private SceneObject? FlavorShelf => AnimMiniGames[2]?.SceneObject;

    /// <summary>
    /// Gives null for a missing parent or an index out of range, so the nested lookups below can be
    /// chained without checks.
    /// </summary>
    private static SceneObject? Child(SceneObject? o, int index) =>
        o is not null && index >= 0 && index < o.ChildCount ? o.GetChild(index) : null;

    /// <summary>
    /// Items sit one level down, as child 0 of their slot, and slots are counted from 1. While an
    /// item is lifted into the holder its slot has no such child, unless another follows it.
    /// </summary>
    private SceneObject? StickItem(int stickNumber) => Child(Child(StickShelf, stickNumber), 0);
    private SceneObject? Jar(int flavorNumber) => Child(Child(FlavorShelf, flavorNumber), 0);

    private void SetUnlockedSticks()
    {
        for (int i = 0; i < 12; i++)
        {
            // Slots count from 1 and the flags from 0, so UnlockedSticks[0] drives the mark on
            // stick 1. On a stick the lock mark is child 5, on a jar child 8.
            var mark = Child(StickItem(i + 1), 5)?.GetComponent<Image>();
            if (mark is not null) mark.Enabled = !GameData.UnlockedSticks[i];
        }
    }

    private void SetUnlockedFlavors()
    {
        for (int i = 0; i < 12; i++)
        {
            var mark = Child(Jar(i + 1), 8)?.GetComponent<Image>();
            if (mark is not null) mark.Enabled = !GameData.UnlockedFlavors[i];
        }
    }

    /// <summary>Moves an item under the holder that is drawn above everything, keeping where it is.</summary>
    private void LiftIntoHolder(SceneObject item)
    {
        if (SelectedItemHolder is null) return;
        SelectedItemHolder.Alpha = 1f;
        var world = item.WorldPosition;
        // Ratio of world scales, so the item looks the same size under its new parent: an item at
        // 2 in a holder at 0.5 gets a local scale of 4. Only X is measured, which takes the item
        // to be evenly scaled.
        var scale = item.LossyScale.X / SelectedItemHolder.SceneObject.LossyScale.X;
        item.SetParent(SelectedItemHolder.SceneObject);
        item.WorldPosition = world;
        item.LocalScale = new Vector3(scale, scale, 1f);
        item.SetAsLastSibling();
    }

    /// <summary>
    /// Puts an item back in its slot at the slot's origin and normal size, undoing LiftIntoHolder
    /// and the travel. A parent destroyed in the meantime is left alone.
    /// </summary>
    private static void Return(SceneObject item, SceneObject? parent)
    {
        if (parent is null || parent.IsDestroyed) return;
        item.SetParent(parent);
        item.LocalPosition = Vector3.Zero;
        item.LocalScale = Vector3.One;
    }

    private void ShowVignette()
    {
        if (Vignete is null) return;
        Vignete.SceneObject.SetActive(true);
        // Starts clear; TravelTo then raises the alpha as the item sets off.
        Vignete.Alpha = 0f;
    }

    /// <summary>Eases the item into P from wherever it is; <paramref name="extra"/> runs each step with t.</summary>
    private IEnumerator TravelTo(SceneObject item, Vector3 target, Action<float>? extra = null)
    {
        float t = 0f;
        while (t < 1f)
        {
            yield return WaitEndOfFrame.Instance;
            // t goes from 0 to 1 in two seconds.
            t += Time.DeltaTime / 2f;
            var p = item.WorldPosition;
            // Moves by the fraction t of the distance that is left, so the item starts gently and
            // speeds up. On the last step the fraction is 1, which puts it exactly on the target.
            item.WorldPosition = p + (target - p) * Math.Min(t, 1f);
            if (ParticlesSelectShape is not null) ParticlesSelectShape.SceneObject.WorldPosition = item.WorldPosition;
            extra?.Invoke(t);
            // Darkens in the first quarter of the travel, half a second: t = 0.1 gives 0.4. After
            // that the alpha is left as it is.
            if (t < 0.25f && Vignete is not null) Vignete.Alpha = 4f * t;
        }
    }

    /// <summary>
    /// Takes half a second. The alphas are half of t, so both drop to about 0.5 on the first step
    /// and then fade; callers set the holder's alpha to 0 afterwards and switch the vignette off.
    /// </summary>
    private IEnumerator FadeHolderAndVignette()
    {
        float t = 1f;
        while (t > 0f)
        {
            yield return WaitEndOfFrame.Instance;
            t -= 2f * Time.DeltaTime;
            if (SelectedItemHolder is not null) SelectedItemHolder.Alpha = t * 0.5f;
            if (Vignete is not null) Vignete.Alpha = t * 0.5f;
        }
    }

    /// <summary>
    /// Adds an invisible child that takes no clicks; the caller must destroy it. A missing shelf
    /// throws, as there is nothing to attach it to.
    /// </summary>
    private static SceneObject AddDummy(SceneObject? parent)
    {
        var dummy = (parent ?? throw new InvalidOperationException("no shelf")).AddChild("dummy");
        var img = dummy.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0);
        img.RaycastTarget = false;
        return dummy;
    }

    // ---------- shape ----------

    public void ButtonChooseShapeClicked(int shapeIndex)
    {
        // The first click is the one that counts: the stored shape and the new phase both refuse
        // later ones.
        if (GamePhase != 1 || GameData.SelectedShape != 0) return;
        BlockClicks.Instance?.SetBlockAll(true);
        GameData.SelectedShape = shapeIndex;
        var icon = Child(ShapeButtons, shapeIndex)?.Find("ShapeHolder1/ShapeIcon");
        if (icon is null) return;
        if (ParticlesSelectShape is not null)
        {
            ParticlesSelectShape.SceneObject.WorldPosition = icon.WorldPosition;
            ParticlesSelectShape.SceneObject.SetActive(true);
            ParticlesSelectShape.Play();
        }
        Sound?.Play_ButtonClick();
        BlockInputFor(3f);
        GamePhase = 2;
        StartSequence("AnimateSelectShape", icon);
    }

    public IEnumerator AnimateSelectShape(SceneObject selectedShape)
    {
        yield return WaitEndOfFrame.Instance;
        var parent = selectedShape.Parent;
        // The old parent is read just before this, because lifting changes it and Return needs it
        // later.
        LiftIntoHolder(selectedShape);
        Sound?.Play_Sound(Sound.SelectStick);
        ShowVignette();
        // Target for the eased scale: the icon grows to 3 in its holder with the same t as the
        // movement, so both finish together.
        var grown = new Vector3(3f, 3f, 3f);
        yield return TravelTo(selectedShape, Vector3.Zero, t =>
        {
            var s = selectedShape.LocalScale;
            selectedShape.LocalScale = s + (grown - s) * Math.Min(t, 1f);
            if (t > 0.1f && t < 0.15f) Sound?.Play_Sound(Sound.SelectFlavor);
        });
        yield return new WaitSeconds(0.5f);
        yield return FadeHolderAndVignette();
        if (SelectedItemHolder is not null) SelectedItemHolder.Alpha = 0f;
        BlockClicks.Instance?.SetBlockAll(false);
        Vignete?.SceneObject.SetActive(false);
        StickScreen?.SetActive(true);
        if (AnimMiniGames[1] is { } shelf) shelf.Enabled = true;
        yield return WaitEndOfFrame.Instance;
        var dummy = AddDummy(StickShelf);
        Sound?.Play_Sound(Sound.ShowShelf);
        yield return new WaitSeconds(1f);
        // The icon goes back to its slot while the holder is already transparent, and the shape
        // screen is switched off afterwards.
        Return(selectedShape, parent);
        ShapeScreen?.SetActive(false);
        yield return WaitEndOfFrame.Instance;
        dummy.Destroy();
    }

    // ---------- stick ----------

    public void ButtonChooseStickClicked(int stickIndex)
    {
        if (GamePhase != 2) return;
        // Checked before SelectedStick is set and before the phase moves on, so after an unlock
        // the player is still in phase 2 and can choose the stick. stickIndex counts from 1, the
        // flags from 0.
        if (!GameData.UnlockedSticks[stickIndex - 1])
        {
            var menus = Services.FindObjectOfType<MenuManager>();
            menus?.ShowPopUpWatchAdStick(stickIndex);
            menus?.ShowWatchAdItemPicture(Child(StickItem(stickIndex), 4)?.GetComponent<Image>()?.Sprite);
            // Stored as counted from 1; the dialog's answer handlers subtract 1 to get the array
            // index.
            if (UnlockDialog.Instance is { } dialog) dialog.itemNo = stickIndex;
            return;
        }
        if (GameData.SelectedStick != 0) return;
        BlockClicks.Instance?.SetBlockAll(true);
        var item = StickItem(stickIndex);
        if (item is null) return;
        var anim = item.GetComponent<AnimationController>();
        var stickSprite = Child(item, 4)?.GetComponent<Image>()?.Sprite;
        if (cottonStick is not null)
        {
            // Children 0 and 3 of the cotton stick both take the chosen stick's picture, with
            // white so that no tint remains.
            foreach (int i in new[] { 0, 3 })
            {
                var img = Child(cottonStick.SceneObject, i)?.GetComponent<Image>();
                if (img is null) continue;
                img.Sprite = stickSprite;
                img.Color = Color.White;
            }
        }
        anim?.SetTrigger("tStickSelected");
        GameData.SelectedStick = stickIndex;
        GamePhase = 3;
        StartSequence("AnimateSelectStick", item);
    }

    public IEnumerator AnimateSelectStick(SceneObject selectedStick)
    {
        Sound?.Play_Sound(Sound.SelectStick);
        var parent = selectedStick.Parent;
        var target = new Vector3(-0.11f, 0f, 0f);
        LiftIntoHolder(selectedStick);
        // Together with the wait below, this gives the animation triggered by the click one second
        // before the item starts to travel.
        yield return new WaitSeconds(0.8f);
        Sound?.Play_Sound(Sound.SelectFlavor);
        yield return new WaitSeconds(0.2f);
        ShowVignette();
        yield return TravelTo(selectedStick, target);
        yield return new WaitSeconds(0.5f);
        yield return FadeHolderAndVignette();
        if (SelectedItemHolder is not null) SelectedItemHolder.Alpha = 0f;
        Vignete?.SceneObject.SetActive(false);
        FlavorScreen?.SetActive(true);
        if (AnimMiniGames[2] is { } shelf) shelf.Enabled = true;
        yield return WaitEndOfFrame.Instance;
        var dummy = AddDummy(FlavorShelf);
        Sound?.Play_Sound(Sound.ShowShelf);
        yield return new WaitSeconds(1f);
        Return(selectedStick, parent);
        StickScreen?.SetActive(false);
        // Clicks stay blocked from the choice until the old screen is off, so the incoming flavor
        // shelf cannot be used half shown.
        BlockClicks.Instance?.SetBlockAll(false);
        yield return WaitEndOfFrame.Instance;
        dummy.Destroy();
    }

    // ---------- flavor ----------

    public void ButtonChooseFlavorClicked(int flavorIndex)
    {
        if (GamePhase != 3) return;
        if (!GameData.UnlockedFlavors[flavorIndex - 1])
        {
            var menus = Services.FindObjectOfType<MenuManager>();
            // Flavors share the stick's pop-up and its handlers; which of the two gets unlocked
            // depends on the phase being 3 instead of 2.
            menus?.ShowPopUpWatchAdStick(flavorIndex);
            menus?.ShowWatchAdItemPicture(Jar(flavorIndex)?.Find("Glass")?.GetComponent<Image>()?.Sprite);
            if (UnlockDialog.Instance is { } dialog) dialog.itemNo = flavorIndex;
            return;
        }
        if (GameData.SelectedFlavor != 0) return;
        BlockClicks.Instance?.SetBlockAll(true);
        var jar = Jar(flavorIndex);
        if (jar is null) return;
        jar.GetComponent<AnimationController>()?.SetTrigger("tFlavorSelected");
        GameData.SelectedFlavor = flavorIndex;
        GamePhase = 4;
        StartSequence("AnimateSelectFlavor", jar);
    }

    public IEnumerator AnimateSelectFlavor(SceneObject selectedFlavor)
    {
        // The jar and its old parent are kept in fields because, unlike the shape and the stick,
        // it is not returned to its shelf in this sequence.
        tmp_selectedFlavor = selectedFlavor;
        Sound?.Play_Sound(Sound.SelectStick);
        tmp_parentOld = selectedFlavor.Parent;
        LiftIntoHolder(selectedFlavor);
        yield return new WaitSeconds(1f);
        ShowVignette();
        // The travelling jar's name passes over the names on the shelf: those fade with the
        // darkening so the chosen one stays legible.
        var shelfNames = ShelfNames(selectedFlavor);
        yield return TravelTo(selectedFlavor, Vector3.Zero, t =>
        {
            if (t > 0.6f && t < 0.65f) Sound?.Play_Sound(Sound.SelectFlavor);
            // The names are gone by t = 1/6, a third of a second into the travel; at t = 0.05 the
            // alpha is 0.7. Max keeps it from going below 0 for the rest of the way.
            float a = Math.Max(0f, 1f - 6f * t);
            foreach (var name in shelfNames) name.Color = name.Color.WithAlpha(a);
        });
        yield return new WaitSeconds(2f);
        var jarParticles = selectedFlavor.Find("Particle System")?.GetComponent<ParticleEmitter>();
        if (jarParticles is not null)
        {
            // Emission stops a second before the fade below, which gives particles already in the
            // air time to die out.
            jarParticles.Emission = false;
            var second = Child(jarParticles.SceneObject, 0)?.GetComponent<ParticleEmitter>();
            if (second is not null) second.Emission = false;
        }
        yield return new WaitSeconds(1f);
        float t = 1f;
        while (t > 0f)
        {
            yield return WaitEndOfFrame.Instance;
            t -= Time.DeltaTime;
            if (Vignete is not null) Vignete.Alpha = t;
        }
        Vignete?.SceneObject.SetActive(false);
        // The machine takes its pictures and color from the jar here, before phase 5 and the
        // cotton game begin.
        CarryFlavorToMachine(selectedFlavor, jarParticles);
        yield return new WaitSeconds(1f);
        GamePhase = 5;
        StartSequence("ShowMakeCottonGame");
        BlockClicks.Instance?.SetBlockAll(true);
    }

    /// <summary>The name labels of the jars still on the shelf.</summary>
    private List<Image> ShelfNames(SceneObject chosenJar)
    {
        var names = new List<Image>(12);
        for (int n = 1; n <= 12; n++)
            if (Jar(n) is { } jar && jar != chosenJar && jar.Find("Text")?.GetComponent<Image>() is { } text) names.Add(text);
        return names;
    }

    /// <summary>
    /// Copies the jar's cream, label and text to the machine, then sets up the cotton: flavor 4
    /// uses its own sprites untinted, the other flavors use white sprites tinted with the jar's
    /// particle color. A missing part of the jar clears the matching picture.
    /// </summary>
    private void CarryFlavorToMachine(SceneObject jar, ParticleEmitter? jarParticles)
    {
        var cream = jar.Find("FlavorCream")?.GetComponent<Image>();
        var label = jar.Find("Label")?.GetComponent<Image>();
        var text = jar.Find("Text")?.GetComponent<Image>();
        if (FlavorCream is not null) FlavorCream.Sprite = cream?.Sprite;
        if (JarLabel is not null) JarLabel.Sprite = label?.Sprite;
        if (JarText is not null)
        {
            JarText.Sprite = text?.Sprite;
            if (text is not null) JarText.SceneObject.Size = text.SceneObject.Size;
        }
        // Has to come before the tinting below, which reads its color back from PSFlavor.
        if (PSFlavor is not null && jarParticles is not null) PSFlavor.StartColor = jarParticles.StartColor;
        // Shapes 1 to 4 become indices 0 to 3; the clamp makes an unset shape, 0, use the first.
        int shape = Math.Clamp(GameData.SelectedShape, 1, 4) - 1;
        var cotton = cottonStick?.CottonShape;
        if (GameData.SelectedFlavor == 4)
        {
            if (PSFlavor is not null && psHolder is not null) KeepWorld(PSFlavor.SceneObject, psHolder);
            if (PSFlavorMagic is not null && FlavorCream?.SceneObject.Parent is { } creamParent) KeepWorld(PSFlavorMagic.SceneObject, creamParent);
            for (int i = 0; i < 7; i++)
            {
                if (CottonImages[i] is not { } img) continue;
                img.Sprite = MagicCottonSprites[i];
                // White leaves the sprite's own colors untouched and clears a tint from an earlier
                // flavor.
                img.Color = Color.White;
            }
            if (cotton is not null)
            {
                cotton.Sprite = ShapeSpritesMagic[shape];
                cotton.Color = Color.White;
            }
        }
        else
        {
            var c = PSFlavor?.StartColor ?? Color.White;
            if (CottonSpriteSugar is not null) CottonSpriteSugar.Color = c;
            for (int i = 0; i < 7; i++)
            {
                if (CottonImages[i] is not { } img) continue;
                img.Sprite = WhiteCottonSprites[i];
                img.Color = c;
            }
            // Halfway between the flavor color and white, so a red of 0.4 becomes 0.7. The loop
            // above covers images 0 to 6 and leaves this one out.
            if (CottonImages[7] is { } last) last.Color = new Color((1 + c.R) / 2, (1 + c.G) / 2, (1 + c.B) / 2, (1 + c.A) / 2);
            if (cotton is not null)
            {
                cotton.Sprite = ShapeSprites[shape];
                cotton.Color = c;
            }
        }
    }

    /// <summary>
    /// Changes the parent but keeps the object where it is on screen, by writing the saved world
    /// position back.
    /// </summary>
    private static void KeepWorld(SceneObject o, SceneObject newParent)
    {
        var world = o.WorldPosition;
        o.SetParent(newParent);
        o.WorldPosition = world;
    }

    // ---------- unlocking by video ----------

    public void stickWatchDialogYes()
    {
        Services.FindObjectOfType<MenuManager>()?.HideStickWatchAdPopup();
        // Turns the dialog's number into an array index. Without a dialog this gives -1, which the
        // range checks in EndWatchingVideo reject.
        stickToUnlock = (UnlockDialog.Instance?.itemNo ?? 0) - 1;
        // Both indices are set because the dialog serves sticks and flavors alike;
        // EndWatchingVideo uses the one that fits the phase.
        flavorToUnlock = stickToUnlock;
        Shop.Instance?.WatchVideo();
    }

    public void stickWatchDialogNo() { }

    /// <summary>The unlock pop-up's coin button for a stick or a flavor: pays and unlocks at once, like a watched video.</summary>
    public void stickCoinsDialogYes()
    {
        var dialog = UnlockDialog.Instance;
        // Nothing is unlocked and the pop-up stays open when the purchase is refused.
        if (dialog is null || !dialog.TryBuyWithCoins()) return;
        Services.FindObjectOfType<MenuManager>()?.HideStickWatchAdPopup();
        stickToUnlock = dialog.itemNo - 1;
        flavorToUnlock = stickToUnlock;
        EndWatchingVideo();
        if (Sound is { } sm) sm.StopAndPlay_Sound(sm.Coins);
    }

    /// <summary>
    /// Carries out the unlock after a video or a coin purchase: decorations in phases 10 and 11, a
    /// flavor in phase 3, a stick in phase 2. The flag is set and saved, with 9 as the list number
    /// for flavors and 8 for sticks; decorations use 1 to 7.
    /// </summary>
    public void EndWatchingVideo()
    {
        if (GamePhase is 10 or 11) OnDecorationUnlocked();
        else if (GamePhase == 3 && flavorToUnlock is >= 0 and < 12)
        {
            GameData.UnlockedFlavors[flavorToUnlock] = true;
            var jar = Jar(flavorToUnlock + 1);
            UnlockBurst.Play(jar, Child(jar, 8)?.GetComponent<Image>());
            GameData.SaveUnlocekedItemsToPP(9, GameData.UnlockedFlavors);
        }
        else if (GamePhase == 2 && stickToUnlock is >= 0 and < 12)
        {
            GameData.UnlockedSticks[stickToUnlock] = true;
            var stick = StickItem(stickToUnlock + 1);
            UnlockBurst.Play(stick, Child(stick, 5)?.GetComponent<Image>());
            GameData.SaveUnlocekedItemsToPP(8, GameData.UnlockedSticks);
        }
        if (Sound is { } sm) sm.StopAndPlay_Sound(sm.UnlockedDecoration);
    }

    /// <summary>
    /// Does nothing when decorationsMenu is null or of another type, since the cast then gives
    /// null.
    /// </summary>
    private void OnDecorationUnlocked() => (decorationsMenu as DecorationsMenuScript)?.EndWatchingVideoDecoration();
}
