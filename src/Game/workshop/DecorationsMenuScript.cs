/*
 * Drives the decorations panel from group choice to placed item. A group button sets
 * selectedGroup, CreateDecorations loads that group's sprites and unlock flags into items and
 * unlocked and fills the strip, and a tap or a drop ends in ButtonSelectDecoration, which offers
 * an unlock, restyles an image or places a copy. Strip child i stands for item i, and the drag
 * code relies on this. New copies become the ActiveDecoration of DecorationTransform. Separately,
 * Update scrolls the strip while an arrow is held and otherwise eases it to rest on a whole item.
 */
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The decorations panel: two bottom menus of groups (toppings; bag, bow, toys and background),
/// a scrollable strip of the chosen group's items, placing toppings and toys, restyling the bag,
/// bow and background, and unlocking locked items by video. Item buttons are pooled.
/// </summary>
public class DecorationsMenuScript : Component
{
    private AnimationController? animDecorations;
    public Sprite? buttonOnSprite;
    public Sprite? buttonOffSprite;
    /// <summary>
    /// Tells whether the strip is already up: the first group chosen plays the plain show
    /// animation, later ones the hide-and-show one. Changing the bottom menu resets it.
    /// </summary>
    private bool bTopMenuVisible;
    public Sprite?[] Pearls = Array.Empty<Sprite?>();
    public Sprite?[] FruitsCakes = Array.Empty<Sprite?>();
    public Sprite?[] HeartsFlowers = Array.Empty<Sprite?>();
    public Image? Background;
    public Sprite?[] BackgroundSpites = Array.Empty<Sprite?>();
    public Image? CottonBag;
    public Sprite?[] CottonBagSpites = Array.Empty<Sprite?>();
    public Image? Bow;
    public Sprite?[] BowSpites = Array.Empty<Sprite?>();
    public SceneObject? ToysHolder;
    public Sprite?[] ToysSpites = Array.Empty<Sprite?>();
    private Image? SelectedGroupButton;
    /// <summary>
    /// Group number: 1 to 3 are toppings, 4 the bag, 5 the bow, 6 toys, 7 the background, and 0
    /// means none chosen. The same number picks the list that is saved on unlock.
    /// </summary>
    private int selectedGroup;
    public SceneObject? DecorationsButtonsHolder;
    public SceneObject? HiddenButtonsHolder;
    public ScrollView? scrollRect;
    public DecorationTransform? decorationTransform;
    public SceneObject? prefabDecotation;
    private Sprite?[] items = Array.Empty<Sprite?>();
    /// <summary>
    /// Unlock flags matching items by index. An index past its end counts as unlocked.
    /// </summary>
    private bool[] unlocked = Array.Empty<bool>();
    /// <summary>
    /// Zero-based index into the chosen group, stored when the dialog is accepted and read when the
    /// unlock is carried out.
    /// </summary>
    private int decorationToUnlock;
    public SceneObject? StickDecorationsHolder;
    /// <summary>
    /// Colliders of placed toppings; decorationsGroup2 holds those of toys. ChangeBottomMenu
    /// enables the list that belongs to the open menu and disables the other.
    /// </summary>
    private readonly List<CircleCollider> decorationsGroup1 = new();
    private readonly List<CircleCollider> decorationsGroup2 = new();
    private int MenuNo = 1;
    /// <summary>
    /// The arrow being held, "MoveLeft" or "MoveRight"; empty when none is. Update polls it each
    /// frame.
    /// </summary>
    private string scrollMenu = "";
    private float speedSubMenu = 1f;

    public int CurrentMenu => MenuNo;
    public int SelectedGroup => selectedGroup;
    public IReadOnlyList<CircleCollider> Toppings => decorationsGroup1;
    public IReadOnlyList<CircleCollider> Toys => decorationsGroup2;

    /// <summary>Smaller pictures shown in the strip in place of large items (the backgrounds' thumbnails).</summary>
    public Dictionary<Sprite, Sprite> StripPictures { get; } = new();

    private static SoundManager? Sound => SoundManager.Instance;

    protected override void Start()
    {
        animDecorations = GetComponent<AnimationController>();
        // Bag and bow start fully transparent, so the first ChangeSpite on either skips the fade
        // out and goes straight to fading in.
        if (CottonBag is not null) CottonBag.Color = new Color(1, 1, 1, 0);
        if (Bow is not null) Bow.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>
    /// Fetches the controller on first use, so the menu methods also work when called before Start.
    /// </summary>
    private AnimationController? Anim => animDecorations ??= GetComponent<AnimationController>();

    public void ShowBotttomMenu() => Anim?.Play("ShowDecorationsBottom");

    public void ChangeBottomMenu(int _MenuNo)
    {
        MenuNo = _MenuNo;
        Anim?.Play("ShowDecorationsBottom" + _MenuNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bTopMenuVisible = false;
        if (SelectedGroupButton is not null) SelectedGroupButton.Sprite = buttonOffSprite;
        SelectedGroupButton = null;
        selectedGroup = 0;
        foreach (var c in decorationsGroup1)
        {
            // Toppings react in menu 1 and toys in menu 2, so decorations of the other menu are
            // switched off rather than removed.
            c.Enabled = MenuNo == 1;
            if (c.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
        }
        foreach (var c in decorationsGroup2)
        {
            c.Enabled = MenuNo == 2;
            if (c.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
        }
        if (decorationTransform?.ActiveDecoration is { } active)
        {
            // The active decoration is dropped back to Z 0 and released, so the tool does not
            // carry over into the other menu.
            active.WorldPosition = active.WorldPosition with { Z = 0 };
            if (active.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
            decorationTransform.ActiveDecoration = null;
        }
    }

    public void ButtonDecorationsGroupClicked(int group)
    {
        Sound?.Play_ButtonClick();
        if (SelectedGroupButton is not null) SelectedGroupButton.Sprite = buttonOffSprite;
        selectedGroup = group;
        // Groups 4 to 7 have their buttons under the second bottom menu, so group 5 looks for
        // "UIFooterHolder1/Decorations2/ButtonDecoration5". A path that is not found leaves no
        // button highlighted.
        string prefix = group > 3 ? "UIFooterHolder1/Decorations2/ButtonDecoration" : "UIFooterHolder1/Decorations1/ButtonDecoration";
        SelectedGroupButton = SceneObject.Find(prefix + group.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GetComponent<Image>();
        if (SelectedGroupButton is not null) SelectedGroupButton.Sprite = buttonOnSprite;
        if (bTopMenuVisible) Anim?.Play("HideAndShowDecorationsTop", 0, 0f);
        else
        {
            bTopMenuVisible = true;
            Anim?.Play("ShowDecorationsTop", 0, 0f);
        }
    }

    /// <summary>
    /// Fills the strip for selectedGroup. Buttons already in the strip are reused first, missing
    /// ones are taken from the hidden holder, and surplus ones go back there, so nothing is created
    /// or destroyed when the group changes.
    /// </summary>
    public void CreateDecorations()
    {
        items = Pearls;
        switch (selectedGroup)
        {
            case 1: items = Pearls; unlocked = GameData.UnlockedPearls; break;
            case 2: items = FruitsCakes; unlocked = GameData.UnlockedFruitsCakes; break;
            case 3: items = HeartsFlowers; unlocked = GameData.UnlockedHeartsFlowers; break;
            case 4: items = CottonBagSpites; unlocked = GameData.UnlockedCottonBags; break;
            case 5: items = BowSpites; unlocked = GameData.UnlockedBows; break;
            case 6: items = ToysSpites; unlocked = GameData.UnlockedToys; break;
            case 7: items = BackgroundSpites; unlocked = GameData.UnlockedBackgrounds; break;
        }
        var strip = DecorationsButtonsHolder;
        var spare = HiddenButtonsHolder;
        if (strip is null || spare is null) return;
        // 150 units of width per item, so 8 items make the strip 1200 wide.
        strip.Size = new Vector2(150 * items.Length, 100);
        for (int i = 0; i < items.Length; i++)
        {
            SceneObject button;
            if (i < strip.ChildCount) button = strip.GetChild(i);
            else
            {
                // When the spares run out, the remaining items simply get no button; the ones
                // already filled still work.
                if (spare.ChildCount == 0)
                {
                    Services.Log.Warning("The decorations strip ran out of spare buttons");
                    break;
                }
                button = spare.GetChild(0);
                button.SetParent(strip);
            }
            if (button.GetChild(0).GetComponent<Image>() is { } picture)
                picture.Sprite = StripPicture(i);
            if (button.GetChild(1).GetComponent<Image>() is { } lockMark) lockMark.Enabled = i < unlocked.Length && !unlocked[i];
            if (button.GetComponent<Button>() is { } b)
            {
                // A pooled button still carries the listener of its last item; without this, one
                // click would also choose that old index.
                b.OnClick.RemoveAllListeners();
                // The lambda needs its own copy: a for loop has one shared i, so each button would
                // otherwise choose the index at which the loop ended.
                int index = i;
                b.OnClick.AddListener(() => ButtonSelectDecoration(index));
            }
        }
        // Runs from the end backwards because reparenting a child shortens the strip and shifts
        // the indices after it.
        for (int k = strip.ChildCount - 1; k >= items.Length; k--)
        {
            var extra = strip.GetChild(k);
            extra.SetParent(spare);
            extra.LocalPosition = Vector3.Zero;
        }
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = 0f;
        // Drops any pending page target, which was measured against the previous group's items.
        _snapTo = -1f;
    }

    /// <summary>
    /// Gives the thumbnail when one is registered for the item, otherwise the item's own sprite,
    /// and null for an index outside the list.
    /// </summary>
    private Sprite? StripPicture(int i) =>
        i < 0 || i >= items.Length ? null : items[i] is { } item && StripPictures.TryGetValue(item, out var small) ? small : items[i];

    public void ButtonSelectDecoration(int decorationInex)
    {
        // Clicks are blocked at once and released after half a second, so a quick double tap does
        // not place two copies.
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        // A locked item opens the unlock dialog and goes no further. itemNo is zero-based here,
        // whereas the stick and flavor dialogs store it from one.
        if (decorationInex < unlocked.Length && !unlocked[decorationInex])
        {
            Services.Log.Info("trying to unlock :" + decorationInex);
            var menus = Services.FindObjectOfType<MenuManager>();
            menus?.ShowPopUpWatchAdDecoration(decorationInex);
            menus?.ShowWatchAdItemPicture(StripPicture(decorationInex));
            if (UnlockDialog.Instance is { } dialog) dialog.itemNo = decorationInex;
            return;
        }
        switch (selectedGroup)
        {
            case 4:
                if (CottonBag is not null && decorationInex < CottonBagSpites.Length) StartSequence(ChangeSpite(CottonBag, CottonBagSpites[decorationInex]));
                break;
            case 5:
                if (Bow is not null && decorationInex < BowSpites.Length) StartSequence(ChangeSpite(Bow, BowSpites[decorationInex]));
                break;
            case 6:
                Place(decorationInex, toy: true);
                break;
            case 7:
                if (Background is not null && decorationInex < BackgroundSpites.Length) Background.Sprite = BackgroundSpites[decorationInex];
                break;
            // Reached by groups 1 to 3, and also by 0 when no group is chosen.
            case <= 3:
                Place(decorationInex, toy: false);
                break;
        }
        if (Sound is { } sm) sm.StopAndPlay_Sound(sm.SelectDecoration);
    }

    /// <summary>
    /// Creates a copy, makes it the active decoration and lays the tool over it. Position and
    /// parent have to be set before ShowDecorationTransformTool, which reads the copy's world
    /// position. A missing prefab, holder or tool, or an index past the list, places nothing.
    /// </summary>
    private void Place(int index, bool toy)
    {
        var holder = toy ? ToysHolder : StickDecorationsHolder;
        if (prefabDecotation is null || holder is null || decorationTransform is null || index >= items.Length) return;
        var copy = prefabDecotation.Instantiate(holder);
        copy.SetActive(true);
        // chosen without a finger, nobody will drag it off the others: it goes to a free spot
        var p = Services.Input.Focus.Visible ? FreeSpot(holder, copy, toy ? 200f : 140f) : Services.InsideUnitCircle() * (toy ? 100f : 50f);
        copy.LocalPosition = new Vector3(p, 0);
        copy.LocalScale = Vector3.One;
        if (copy.GetComponent<Image>() is { } img) img.Sprite = items[index];
        // The box is reset to startSizeDelta, so the copy is made 20 units smaller to keep the
        // margin DecorationTransform uses between the two.
        copy.Size = decorationTransform.startSizeDelta - new Vector2(20, 20);
        if (decorationTransform.ActiveDecoration is { } previous) previous.WorldPosition = previous.WorldPosition with { Z = 0 };
        decorationTransform.ActiveDecoration = copy;
        decorationTransform.ResetDecorationTransform();
        decorationTransform.ShowDecorationTransformTool();
        // A toy goes on top of its holder. A topping is put so that four children still follow it:
        // with 8 children, the copy included, it gets index 3.
        if (toy) copy.SetAsLastSibling();
        else copy.SiblingIndex = holder.ChildCount - 5;
        if (copy.GetComponent<CircleCollider>() is { } col) (toy ? decorationsGroup2 : decorationsGroup1).Add(col);
        copy.WorldPosition = copy.WorldPosition with { Z = -1 };
    }

    /// <summary>Of a few random spots within <paramref name="radius"/>, the one farthest from the decorations already there.</summary>
    private static Vector2 FreeSpot(SceneObject holder, SceneObject placing, float radius)
    {
        var best = Vector2.Zero;
        // Starts below any possible distance, so the first spot is accepted even when its gap is
        // 0. With no other decoration the gap stays at the maximum, and the first spot wins
        // because later ones are not greater.
        float bestGap = -1f;
        for (int i = 0; i < 24; i++)
        {
            var p = Services.InsideUnitCircle() * radius;
            float gap = float.MaxValue;
            foreach (var other in holder.Children)
            {
                // Skips the new copy, already a child of the holder, and children that are not
                // decorations; counting the copy would measure the gap to its own starting point.
                if (other == placing || other.GetComponent<Decoration>() is null) continue;
                var o = other.LocalPosition;
                gap = Math.Min(gap, Vector2.Distance(p, new Vector2(o.X, o.Y)));
            }
            if (gap > bestGap) { bestGap = gap; best = p; }
        }
        return best;
    }

    /// <summary>
    /// Fades the image out in up to 0.2 seconds, swaps the sprite while it is invisible, then fades
    /// in over half a second. It starts from the current alpha, so an image that is already
    /// transparent skips the first part.
    /// </summary>
    private IEnumerator ChangeSpite(Image _img, Sprite? _sprite)
    {
        float a = _img.Color.A;
        _img.Enabled = true;
        while (a > 0f)
        {
            a -= 5f * Time.DeltaTime;
            _img.Color = new Color(1, 1, 1, Math.Max(0f, a));
            yield return WaitEndOfFrame.Instance;
        }
        _img.Sprite = _sprite;
        while (a < 1f)
        {
            a += 2f * Time.DeltaTime;
            _img.Color = new Color(1, 1, 1, Math.Min(1f, a));
            yield return WaitEndOfFrame.Instance;
        }
        _img.Color = Color.White;
    }

    /// <summary>
    /// Remembers the item and starts the video; nothing is unlocked yet. The unlock comes through
    /// Gameplay.EndWatchingVideo, which calls EndWatchingVideoDecoration in phases 10 and 11.
    /// </summary>
    public void decorationWatchDialogYes()
    {
        int item = UnlockDialog.Instance?.itemNo ?? 0;
        Services.Log.Info("selected stick :" + item);
        Services.FindObjectOfType<MenuManager>()?.HideDecorationWatchAdPopup();
        decorationToUnlock = item;
        Shop.Instance?.WatchVideo();
    }

    /// <summary>The unlock pop-up's coin button for a decoration: pays and unlocks at once, like a watched video.</summary>
    public void decorationCoinsDialogYes()
    {
        var dialog = UnlockDialog.Instance;
        // A refused purchase stops here, leaving the pop-up open and the item locked.
        if (dialog is null || !dialog.TryBuyWithCoins()) return;
        Services.FindObjectOfType<MenuManager>()?.HideDecorationWatchAdPopup();
        decorationToUnlock = dialog.itemNo;
        EndWatchingVideoDecoration();
        if (SoundManager.Instance is { } sm)
        {
            // Both sounds are played here because this route calls EndWatchingVideoDecoration
            // directly and so misses the sound that Gameplay.EndWatchingVideo plays.
            sm.StopAndPlay_Sound(sm.UnlockedDecoration);
            sm.StopAndPlay_Sound(sm.Coins);
        }
    }

    public void EndWatchingVideoDecoration()
    {
        Services.Log.Info("UNLOCK DECORATION: " + selectedGroup + ",  " + decorationToUnlock);
        // Rejects an index outside the loaded group and a group outside 1 to 7, since both are
        // used as indices below.
        if (decorationToUnlock < 0 || decorationToUnlock >= unlocked.Length || selectedGroup is < 1 or > 7) return;
        // The flag is set in the array the strip reads and in the GameData list of the same group,
        // so the item can be chosen at once; the save follows at the end.
        unlocked[decorationToUnlock] = true;
        GameData.ListByNumber(selectedGroup)[decorationToUnlock] = true;
        var strip = DecorationsButtonsHolder;
        if (strip is not null && decorationToUnlock < strip.ChildCount && strip.GetChild(decorationToUnlock) is { } button
            && button.GetChild(1).GetComponent<Image>() is { } mark)
            UnlockBurst.Play(button, mark);
        GameData.SaveUnlocekedItemsToPP(selectedGroup, unlocked);
    }

    public void RemoveFromDecorationsList(CircleCollider col)
    {
        // Picks the list by the open menu, not by the collider: menu 2 means toys, any other
        // number toppings.
        if (MenuNo == 2) decorationsGroup2.Remove(col);
        else decorationsGroup1.Remove(col);
    }

    public void ButtonPointerDown(string scrollMenu)
    {
        this.scrollMenu = scrollMenu;
        Sound?.Play_ButtonClick();
        int n = DecorationsButtonsHolder?.ChildCount ?? 0;
        // Normalized speed that comes to three items a second whatever the strip's length: 9 items
        // leave 6 steps, and 3 / 6 = 0.5 of the range a second is 3 steps. Below 4 items the
        // divisor would be zero or negative.
        speedSubMenu = n >= 4 ? 3f / (n - 3) : 1f;
        // The page is counted from the nearest whole item, so a press during a half-finished
        // scroll still lands on whole items.
        _pageFrom = MathF.Round(StripItemPosition);
        _pageDirection = scrollMenu == "MoveLeft" ? -1 : 1;
        _snapTo = -1f;
    }

    /// <summary>
    /// Letting go of an arrow: the strip goes on to a whole page (three items) from where the
    /// press began, or further if the hold took it further, so no item rests half shown.
    /// </summary>
    public void ButtonPointerUp()
    {
        bool was = scrollMenu != "";
        scrollMenu = "";
        // Ignores a release with no arrow held, and a strip whose items already fit the window.
        if (!was || StripSteps <= 0) return;
        float at = StripItemPosition;
        // With 9 items and a press to the right at 0, letting go at 0.4 gives max(3, 1) = 3, while
        // holding on to 3.6 gives max(3, 4) = 4. The 0.01 tolerance stops 4.005 from being rounded
        // up to 5.
        float target = _pageDirection > 0 ? MathF.Max(_pageFrom + VisibleItems, MathF.Ceiling(at - 0.01f)) : MathF.Min(_pageFrom - VisibleItems, MathF.Floor(at + 0.01f));
        _snapTo = Math.Clamp(target, 0f, StripSteps);
    }

    // ---- the item strip rests on whole items: three show at a time, none cut at an edge
    /// <summary>Items the strip's window shows at once.</summary>
    public const int VisibleItems = 3;
    /// <summary>
    /// _snapTo is the item position the strip is easing to, with -1 for no target; _pageFrom is
    /// where the current arrow press began.
    /// </summary>
    private float _pageFrom, _snapTo = -1f;
    private int _pageDirection = 1;

    /// <summary>How many single-item steps the strip can scroll (0 when every item shows).</summary>
    private int StripSteps => Math.Max(0, (DecorationsButtonsHolder?.ChildCount ?? 0) - VisibleItems);

    /// <summary>The strip's position counted in items: 0 shows the first three, 1 the next from the second.</summary>
    internal float StripItemPosition => scrollRect is null ? 0f : scrollRect.HorizontalNormalizedPosition * StripSteps;

    protected override void Update()
    {
        if (scrollMenu == "MoveLeft") SubMenuScrollLeft();
        else if (scrollMenu == "MoveRight") SubMenuScrollRight();
        else RestOnWholeItems();
    }

    /// <summary>
    /// Picks a target when there is none, then moves towards it a little each frame. It stands back
    /// while a finger drags the strip, and the check on steps also protects the division at the
    /// end.
    /// </summary>
    private void RestOnWholeItems()
    {
        var scroll = scrollRect;
        int steps = StripSteps;
        if (scroll is null || steps <= 0 || scroll.Dragging) return;
        if (_snapTo < 0f)
        {
            // a finger's fling ends on the nearest whole item once it has slowed down
            if (MathF.Abs(scroll.Velocity.X) > 260f) return;
            float at = StripItemPosition, nearest = Math.Clamp(MathF.Round(at), 0f, steps);
            // Already on a whole item: returning here avoids writing the scroll position every
            // frame.
            if (MathF.Abs(at - nearest) < 0.001f) return;
            _snapTo = nearest;
        }
        // Leftover fling speed is cleared so that the scroll view's own motion does not work
        // against the easing.
        scroll.Velocity = Vector2.Zero;
        float pos = StripItemPosition;
        // Covers a share of the remaining way each frame, about 23% at 60 frames a second. The cap
        // at 1 keeps a long frame from overshooting.
        float next = pos + (_snapTo - pos) * Math.Min(1f, 14f * Time.DeltaTime);
        // The easing alone would only creep closer, so within 0.01 of an item it lands exactly and
        // clears the target.
        if (MathF.Abs(_snapTo - next) < 0.01f)
        {
            next = _snapTo;
            _snapTo = -1f;
        }
        scroll.HorizontalNormalizedPosition = next / steps;
    }

    // ---- an item dragged out of the strip is placed where the finger lets it go
    /// <summary>The picture that follows the finger while an item is carried out of the strip.</summary>
    public Image? DragGhost;
    /// <summary>Screen height (reference units from the bottom) below which a finger is over the menus.</summary>
    public float MenusTop = 420f;
    /// <summary>How far from the cotton's middle a dropped topping may rest (canvas units).</summary>
    public float ToppingReach = 250f;

    internal void LiftItem(int index, Vector2 screen)
    {
        if (DragGhost is null) return;
        DragGhost.Sprite = StripPicture(index);
        // With no picture for the index the ghost stays hidden.
        DragGhost.Enabled = DragGhost.Sprite is not null;
        MoveLifted(screen);
    }

    internal void MoveLifted(Vector2 screen)
    {
        if (DragGhost is null || Camera.Main is not { } cam) return;
        var w = cam.ScreenToWorld(screen);
        DragGhost.SceneObject.WorldPosition = new Vector3(w.X, w.Y, 0);
    }

    /// <summary>
    /// The carried item let go: over the menus nothing happens; elsewhere it is chosen as a tap
    /// would choose it (a locked one offers its video), and a topping or toy lands at the finger.
    /// </summary>
    internal void DropItem(int index, Vector2 screen)
    {
        if (DragGhost is not null) DragGhost.Enabled = false;
        if (screen.Y < MenusTop || decorationTransform is null) return;
        var before = decorationTransform.ActiveDecoration;
        ButtonSelectDecoration(index);
        var placed = decorationTransform.ActiveDecoration;
        // An unchanged active decoration means nothing was placed: the item was locked, or it
        // restyled the bag, bow or background. There is then nothing to move to the finger.
        if (placed is null || placed == before || Camera.Main is not { } cam) return;
        var w = cam.ScreenToWorld(screen);
        placed.WorldPosition = new Vector3(w.X, w.Y, -1);
        if (selectedGroup == 6)
        {
            // the toys' own limits, as when a toy is dragged
            var p = placed.WorldPosition;
            placed.WorldPosition = new Vector3(Math.Clamp(p.X, -1.6f, 1.6f), Math.Clamp(p.Y, -1.1f, 2.2f), -1);
        }
        else
        {
            // a topping stays on the cotton
            var local = new Vector2(placed.LocalPosition.X, placed.LocalPosition.Y);
            // Pulled back along its own direction: (300, 400) is 500 long and becomes (150, 200)
            // with a reach of 250. The length check also keeps a zero vector out of Normalize.
            if (local.Length() > ToppingReach) local = Vector2.Normalize(local) * ToppingReach;
            placed.LocalPosition = new Vector3(local, placed.LocalPosition.Z);
        }
        // Place showed the tool at the copy's first position, so it has to be shown again after
        // the move.
        decorationTransform.ShowDecorationTransformTool();
    }

    private void SubMenuScrollLeft()
    {
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = Math.Max(0f, scrollRect.HorizontalNormalizedPosition - speedSubMenu * Time.DeltaTime);
    }

    private void SubMenuScrollRight()
    {
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = Math.Min(1f, scrollRect.HorizontalNormalizedPosition + speedSubMenu * Time.DeltaTime);
    }
}

/// <summary>
/// On an item of the strip: a drag that starts upward carries the item out of the strip to be
/// placed where the finger lets go; a sideways drag scrolls the strip as before.
/// </summary>
public sealed class StripItemDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DecorationsMenuScript? Menu;
    public ScrollView? Scroll;
    private bool _carrying;

    internal bool Carrying => _carrying;

    public void OnBeginDrag(PointerEventData e)
    {
        var d = e.Position - e.PressPosition;
        // Decided once for the whole drag: a start of (10, 30) lifts the item and (30, 10) scrolls
        // the strip. Without a menu the drag can only scroll.
        _carrying = d.Y > MathF.Abs(d.X) && Menu is not null;
        // The sibling index serves as the item index because CreateDecorations fills strip child i
        // with item i.
        if (_carrying) Menu!.LiftItem(SceneObject.SiblingIndex, e.Position);
        else Scroll?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_carrying) Menu?.MoveLifted(e.Position);
        else Scroll?.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_carrying)
        {
            _carrying = false;
            Menu?.DropItem(SceneObject.SiblingIndex, e.Position);
        }
        else Scroll?.OnEndDrag(e);
    }

    /// <summary>
    /// If the button is disabled while its item is being carried, the carry is dropped and the
    /// ghost hidden, without placing anything.
    /// </summary>
    protected override void OnDisable()
    {
        if (!_carrying) return;
        _carrying = false;
        if (Menu?.DragGhost is { } ghost) ghost.Enabled = false;
    }
}
