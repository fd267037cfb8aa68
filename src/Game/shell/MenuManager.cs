/*
 * Runs the pop-ups of one scene and the greeting at the first visit to the home screen. Opening
 * goes through ShowPopUpMenu and closing through ClosePopUpMenu, which keep the active name, the
 * visible flag and the back-key stack in step; code that opens a Menu directly would bypass all
 * three. The watch-a-video and message methods pick or fill a pop-up and then use that same pair.
 * The static fields outlive a scene, so Start clears the active name and ResetStatics restores the
 * rest.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Opens and closes the scene's pop-ups, remembers which one opened last, puts each open pop-up
/// on the back-key stack and fills the shared message pop-up. It sits on the scene's "Canvas".
/// </summary>
public class MenuManager : Component
{
    /// <summary>
    /// These paths are looked up below this component's own object. If a node in the hierarchy is
    /// renamed, the lookup gives null and the text or the pop-up is skipped without an error.
    /// </summary>
    private const string MessagePath = "PopUps/PopUpMessage";
    private const string MessageTitlePath = "PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader";
    private const string MessageTextPath = "PopUps/PopUpMessage/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    /// <summary>
    /// Set by each opening and kept after closing, so it means "last opened", not "open now".
    /// </summary>
    public Menu? currentPopUpMenu;
    public static string activeMenu = "";
    /// <summary>
    /// Hidden at Start and addressed by position: slot 2 is the stick video pop-up and slot 3 the
    /// decoration one, so reordering the array breaks those calls.
    /// </summary>
    public SceneObject?[] disabledObjects = Array.Empty<SceneObject?>();
    /// <summary>
    /// Read outside this class as well: Mascot stops counting idle time while it is true.
    /// </summary>
    public static bool bPopUpVisible;
    public AlphaGroup? BlockAll;
    public SceneObject? ratePopUp;
    /// <summary>
    /// Static, so that coming back to the home screen later in the run does not greet again.
    /// </summary>
    public static bool bFirstLoadMainScene = true;
    public DailyRewards? dailyaReward;

    protected override void Start()
    {
        activeMenu = "";
        bool home = SceneManager.ActiveSceneName == "HomeScene";
        if (home)
        {
            // Found while still active: the deactivation below hides the rate pop-up.
            ratePopUp = Services.Find("PopUps/PopUpRate");
            var reward = Services.Find("PopUps/DailyReward");
            if (reward is not null) dailyaReward = reward.GetComponent<DailyRewards>();
        }
        foreach (var o in disabledObjects)
            if (o is not null) o.SetActive(false);
        if (home && bFirstLoadMainScene) StartSequence("DelayStartMainScene");
    }

    /// <summary>The first arrival at the home screen in a run: the rate prompt every sixth launch, else the daily reward.</summary>
    public IEnumerator DelayStartMainScene()
    {
        // Input is blocked before the first wait and released after the last, about 1.6 seconds in
        // all, so no tap lands while a prompt is being chosen and opened.
        if (!Alive(BlockAll)) BlockAll = Services.Find("BlockAll")?.GetComponent<AlphaGroup>();
        if (BlockAll is not null) BlockAll.BlocksRaycasts = true;
        yield return new WaitSeconds(0.5f);
        var store = Services.Settings;
        // A missing key counts as "not rated yet".
        Rate.alreadyRated = store.HasKey(SettingsKeys.AlreadyRated) ? store.GetInt(SettingsKeys.AlreadyRated) : 0;
        Rate.appStartedNumber = store.GetInt(SettingsKeys.AppStartedNumber);
        Services.Log.Info("appStartedNumber " + Rate.appStartedNumber.ToString(CultureInfo.InvariantCulture));
        // A count of 5 is not enough, 6 is. The count then restarts from 0 and is saved before the
        // pop-up opens, so closing the app at the prompt does not bring it straight back. A player
        // who has rated falls through to the daily reward whatever the count.
        if (Rate.alreadyRated == 0 && Rate.appStartedNumber > 5)
        {
            Rate.appStartedNumber = 0;
            store.SetInt(SettingsKeys.AppStartedNumber, 0);
            store.Save();
            if (ratePopUp is not null) ShowPopUpMenu(ratePopUp);
        }
        else if (dailyaReward is not null && dailyaReward.TestDailyRewards())
        {
            dailyaReward.ShowDailyReward();
        }
        bFirstLoadMainScene = false;
        yield return new WaitSeconds(1.1f);
        // Looked up again because the object may have been destroyed during the wait.
        if (!Alive(BlockAll)) BlockAll = Services.Find("BlockAll")?.GetComponent<AlphaGroup>();
        if (BlockAll is not null) BlockAll.BlocksRaycasts = false;
    }

    /// <summary>
    /// Activates the object before asking its Menu to open. Each call pushes one back-key entry,
    /// which ClosePopUpMenu must take off again.
    /// </summary>
    public void ShowPopUpMenu(SceneObject menu)
    {
        menu.SetActive(true);
        currentPopUpMenu = menu.GetComponent<Menu>();
        currentPopUpMenu?.OpenMenu();
        activeMenu = menu.Name;
        bPopUpVisible = true;
        SoundManager.Instance?.Play_PopUpShow(0.05f);
        // The handler is given as text, so renaming ClosePopUpMenuEsc means changing this string
        // too.
        EscapeButtonManager.AddEscapeButonFunction("ClosePopUpMenuEsc", menu.Name);
    }

    public void ClosePopUpMenu(SceneObject menu)
    {
        menu.GetComponent<Menu>()?.CloseMenu();
        // Cleared only by its owner: if B opened over A, closing A leaves "B" as the active name.
        if (activeMenu == menu.Name) activeMenu = "";
        SoundManager.Instance?.Play_PopUpHide(0.4f);
        bPopUpVisible = false;
        // Takes the top entry without checking whose it is, so pop-ups should close in the reverse
        // order of opening. The count is tested because popping an empty stack throws.
        if (EscapeButtonManager.EscapeButonFunctionStack.Count > 0) EscapeButtonManager.EscapeButonFunctionStack.Pop();
    }

    public void ClosePopUpMenuEsc(string menuName)
    {
        var menu = Services.Find(menuName);
        if (menu is not null) ClosePopUpMenu(menu);
    }

    public void ShowPopUpWatchAdStick(int itemNo) => ShowWatchAd(2, itemNo);
    public void HideStickWatchAdPopup() => HideWatchAd(2);
    public void ShowPopUpWatchAdDecoration(int itemNo) => ShowWatchAd(3, itemNo);
    public void HideDecorationWatchAdPopup() => HideWatchAd(3);

    private void ShowWatchAd(int index, int itemNo)
    {
        var menu = DisabledObject(index);
        if (menu is null) return;
        // The order matters: the picture is searched for inside the pop-up opened last, so this
        // one must open first, and the old picture must go before the new offer is made.
        ShowPopUpMenu(menu);
        ShowWatchAdItemPicture(null); // never the picture of the item offered before
        UnlockDialog.Instance?.Offer(itemNo);
    }

    /// <summary>
    /// Shows in the open watch-a-video pop-up the picture of the item that the video unlocks,
    /// fitted into its box, so a child who cannot read sees what the video is for.
    /// </summary>
    public void ShowWatchAdItemPicture(Sprite? picture)
    {
        var image = currentPopUpMenu?.SceneObject.Find(Scenes.PopUps.ItemPicturePath)?.GetComponent<Image>();
        if (image is null) return;
        image.Enabled = picture is not null;
        if (picture is null) return;
        image.Sprite = picture;
        // At least 1 by 1, so an empty picture cannot cause a division by zero below.
        var size = Vector2.Max(picture.PixelSize, Vector2.One);
        var box = Scenes.PopUps.ItemPictureBox;
        // The smaller ratio keeps the proportions and fits both sides. A 400 by 100 picture in a
        // 200 by 100 box has ratios 0.5 and 1, so it becomes 200 by 50; a small picture is
        // enlarged the same way.
        float fit = MathF.Min(box.X / size.X, box.Y / size.Y);
        image.SceneObject.Size = size * fit;
    }

    private void HideWatchAd(int index)
    {
        var menu = DisabledObject(index);
        if (menu is not null) ClosePopUpMenu(menu);
    }

    private SceneObject? DisabledObject(int index)
    {
        // An index past the end and an empty slot are treated alike: a warning in the log and
        // null, which callers take as "do nothing".
        if (index < disabledObjects.Length && disabledObjects[index] is { } o) return o;
        Services.Log.Warning($"MenuManager on {SceneManager.ActiveSceneName} has no pop-up at index {index}");
        return null;
    }

    public void ShowPopUpMessage(string messageTitleText, string messageText)
    {
        // The title goes first because setting the message text also opens the pop-up.
        ShowPopUpMessageTitleText(messageTitleText);
        ShowPopUpMessageCustomMessageText(messageText);
    }

    public void ShowPopUpMessageTitleText(string messageTitleText) => SetText(MessageTitlePath, messageTitleText);

    /// <summary>
    /// Opens the pop-up as well as setting its text, whereas the title method only sets the label.
    /// Called alone, it shows whatever title was there before.
    /// </summary>
    public void ShowPopUpMessageCustomMessageText(string messageText)
    {
        SetText(MessageTextPath, messageText);
        var popup = SceneObject.Find(MessagePath);
        if (popup is not null) ShowPopUpMenu(popup);
    }

    public void ShowPopUpDialog(string dialogTitleText, string dialogMessageText) => ShowPopUpMessage(dialogTitleText, dialogMessageText);
    public void ShowPopUpDialogTitleText(string dialogTitleText) => ShowPopUpMessageTitleText(dialogTitleText);
    public void ShowPopUpDialogCustomMessageText(string dialogMessageText) => ShowPopUpMessageCustomMessageText(dialogMessageText);

    private void SetText(string path, string text)
    {
        var label = SceneObject.Find(path)?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Writes to the log only; nothing appears on screen.
    /// </summary>
    public void ShowMessage(string message) => Services.Log.Info(message);

    public void LoadScene(string levelName) => Load(levelName, async: false);
    public void LoadSceneAsync(string levelName) => Load(levelName, async: true);

    private static void Load(string levelName, bool async)
    {
        if (levelName == "")
        {
            Services.Log.Error("Can't load scene: Level name to set");
            return;
        }
        // A failed load is logged and the current scene carries on. For the async variant this
        // covers only what the call itself throws.
        try
        {
            if (async) SceneManager.LoadSceneAsync(levelName);
            else SceneManager.LoadScene(levelName);
        }
        catch (Exception e)
        {
            Services.Log.Error("Can't load scene: " + e.Message);
        }
    }

    public void EnableObject(SceneObject? gameObject)
    {
        if (gameObject is not null && !gameObject.ActiveSelf) gameObject.SetActive(true);
    }

    public void DisableObject(SceneObject? gameObject)
    {
        if (gameObject is not null && gameObject.ActiveSelf) gameObject.SetActive(false);
    }

    public void btnClicked_PlaySound() => SoundManager.Instance?.Play_ButtonClick();

    /// <summary>The privacy policy, in the system browser, behind the grown-ups' gate.</summary>
    public void OpenPrivacyPolicyLink()
    {
        SoundManager.Instance?.Play_ButtonClick();
        // With no ads manager or an empty link, the click sounds but nothing opens.
        var link = AdsManager.Instance?.privacyPolicyLink;
        if (!string.IsNullOrEmpty(link)) Services.App.OpenUrl(link);
    }

    /// <summary>
    /// Also resets the reward and rating statics, so one call here covers all three classes; the
    /// next visit to the home screen then counts as the first again.
    /// </summary>
    internal static void ResetStatics()
    {
        activeMenu = "";
        bPopUpVisible = false;
        bFirstLoadMainScene = true;
        DailyRewards.ResetStatics();
        Rate.ResetStatics();
    }
}
