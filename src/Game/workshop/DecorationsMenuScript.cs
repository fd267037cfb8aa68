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
    private int selectedGroup;
    public SceneObject? DecorationsButtonsHolder;
    public SceneObject? HiddenButtonsHolder;
    public ScrollView? scrollRect;
    public DecorationTransform? decorationTransform;
    public SceneObject? prefabDecotation;
    private Sprite?[] items = Array.Empty<Sprite?>();
    private bool[] unlocked = Array.Empty<bool>();
    private int decorationToUnlock;
    public SceneObject? StickDecorationsHolder;
    private readonly List<CircleCollider> decorationsGroup1 = new();
    private readonly List<CircleCollider> decorationsGroup2 = new();
    private int MenuNo = 1;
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
        if (CottonBag is not null) CottonBag.Color = new Color(1, 1, 1, 0);
        if (Bow is not null) Bow.Color = new Color(1, 1, 1, 0);
    }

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
        strip.Size = new Vector2(150 * items.Length, 100);
        for (int i = 0; i < items.Length; i++)
        {
            SceneObject button;
            if (i < strip.ChildCount) button = strip.GetChild(i);
            else
            {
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
                b.OnClick.RemoveAllListeners();
                int index = i;
                b.OnClick.AddListener(() => ButtonSelectDecoration(index));
            }
        }
        for (int k = strip.ChildCount - 1; k >= items.Length; k--)
        {
            var extra = strip.GetChild(k);
            extra.SetParent(spare);
            extra.LocalPosition = Vector3.Zero;
        }
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = 0f;
    }

    private Sprite? StripPicture(int i) =>
        i < 0 || i >= items.Length ? null : items[i] is { } item && StripPictures.TryGetValue(item, out var small) ? small : items[i];

    public void ButtonSelectDecoration(int decorationInex)
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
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
            case <= 3:
                Place(decorationInex, toy: false);
                break;
        }
        if (Sound is { } sm) sm.StopAndPlay_Sound(sm.SelectDecoration);
    }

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
        copy.Size = decorationTransform.startSizeDelta - new Vector2(20, 20);
        if (decorationTransform.ActiveDecoration is { } previous) previous.WorldPosition = previous.WorldPosition with { Z = 0 };
        decorationTransform.ActiveDecoration = copy;
        decorationTransform.ResetDecorationTransform();
        decorationTransform.ShowDecorationTransformTool();
        if (toy) copy.SetAsLastSibling();
        else copy.SiblingIndex = holder.ChildCount - 5;
        if (copy.GetComponent<CircleCollider>() is { } col) (toy ? decorationsGroup2 : decorationsGroup1).Add(col);
        copy.WorldPosition = copy.WorldPosition with { Z = -1 };
    }

    /// <summary>Of a few random spots within <paramref name="radius"/>, the one farthest from the decorations already there.</summary>
    private static Vector2 FreeSpot(SceneObject holder, SceneObject placing, float radius)
    {
        var best = Vector2.Zero;
        float bestGap = -1f;
        for (int i = 0; i < 24; i++)
        {
            var p = Services.InsideUnitCircle() * radius;
            float gap = float.MaxValue;
            foreach (var other in holder.Children)
            {
                if (other == placing || other.GetComponent<Decoration>() is null) continue;
                var o = other.LocalPosition;
                gap = Math.Min(gap, Vector2.Distance(p, new Vector2(o.X, o.Y)));
            }
            if (gap > bestGap) { bestGap = gap; best = p; }
        }
        return best;
    }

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
        if (dialog is null || !dialog.TryBuyWithCoins()) return;
        Services.FindObjectOfType<MenuManager>()?.HideDecorationWatchAdPopup();
        decorationToUnlock = dialog.itemNo;
        EndWatchingVideoDecoration();
        if (SoundManager.Instance is { } sm)
        {
            sm.StopAndPlay_Sound(sm.UnlockedDecoration);
            sm.StopAndPlay_Sound(sm.Coins);
        }
    }

    public void EndWatchingVideoDecoration()
    {
        Services.Log.Info("UNLOCK DECORATION: " + selectedGroup + ",  " + decorationToUnlock);
        if (decorationToUnlock < 0 || decorationToUnlock >= unlocked.Length || selectedGroup is < 1 or > 7) return;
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
        if (MenuNo == 2) decorationsGroup2.Remove(col);
        else decorationsGroup1.Remove(col);
    }

    public void ButtonPointerDown(string scrollMenu)
    {
        this.scrollMenu = scrollMenu;
        Sound?.Play_ButtonClick();
        int n = DecorationsButtonsHolder?.ChildCount ?? 0;
        speedSubMenu = n >= 4 ? 3f / (n - 3) : 1f;
    }

    public void ButtonPointerUp() => scrollMenu = "";

    protected override void Update()
    {
        if (scrollMenu == "MoveLeft") SubMenuScrollLeft();
        else if (scrollMenu == "MoveRight") SubMenuScrollRight();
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
