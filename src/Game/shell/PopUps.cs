using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The scene's pop-ups: a rounded panel that pops in with a little overshoot and shrinks and
/// fades away; each is a <see cref="Menu"/> whose animations end with its open and close events.
/// </summary>
public static class PopUps
{
    public static readonly Color DimColor = Color.FromHex("#3A2340").WithAlpha(0.55f);
    public static readonly TextStyle HeaderStyle = new(76, Color.White, Color.FromHex("#C2487F"), 10);
    public static readonly TextStyle MessageStyle = new(54, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false);
    public static readonly TextStyle SmallStyle = new(44, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false);

    /// <summary>The holder "PopUps" below the canvas.</summary>
    public static SceneObject Holder(SceneObject canvas) => canvas.Find("PopUps") ?? Ui.Node(canvas, "PopUps", stretch: true);

    /// <summary>A pop-up root with its dimmer, its animated holder and the panel body.</summary>
    public static (SceneObject Root, SceneObject Body) Panel(SceneObject popUps, string name, string panelSprite = "ui/popup_panel")
    {
        var root = Ui.Node(popUps, name, stretch: true);
        Ui.Fill(root, "Dim", DimColor, hits: true);
        var holder = Ui.Node(root, "AnimationHolder", Vector2.Zero, new Vector2(1080, 1920));
        holder.AddComponent<AlphaGroup>();
        var body = Ui.Image(holder, "Body", panelSprite, new Vector2(0, 40), hits: true).SceneObject;
        var anim = root.AddComponent<AnimationController>();
        anim.AddTrigger("tOpen").AddTrigger("tClose");
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.01f), isDefault: true);
        anim.AddState("Open", OpenClip());
        anim.AddState("Close", CloseClip());
        anim.AddTransition(null, "Open", Condition.Trigger("tOpen"));
        anim.AddTransition(null, "Close", Condition.Trigger("tClose"));
        root.AddComponent<Menu>();
        return (root, body);
    }

    private static AnimationClip OpenClip() => new AnimationClip("Open", 0.45f)
        .Curve("Dim", AnimProperty.Alpha, new Key(0, 0), new Key(0.25f, DimColor.A))
        .Curve("AnimationHolder", AnimProperty.Alpha, new Key(0, 0), new Key(0.14f, 1, Ease.Linear))
        .Curve("AnimationHolder", AnimProperty.Scale, new Key(0, 0.35f), new Key(0.28f, 1.08f, Ease.OutCubic), new Key(0.45f, 1f))
        .Event(0.45f, "MenuOpened");

    private static AnimationClip CloseClip() => new AnimationClip("Close", 0.35f)
        .Curve("Dim", AnimProperty.Alpha, new Key(0, DimColor.A), new Key(0.35f, 0))
        .Curve("AnimationHolder", AnimProperty.Alpha, new Key(0.1f, 1), new Key(0.35f, 0, Ease.Linear))
        .Curve("AnimationHolder", AnimProperty.Scale, new Key(0, 1f), new Key(0.08f, 1.05f), new Key(0.35f, 0.45f, Ease.InBack))
        .Event(0.35f, "MenuClosed");

    /// <summary>
    /// A pop-up with the house layout: a title in the header band, a soft text box and the round
    /// close button. <paramref name="close"/> is null for pop-ups that close through the manager.
    /// </summary>
    internal static (SceneObject Root, SceneObject Body, SceneObject TextBox) Card(SceneObject popUps, MenuManager? menus, string name,
        string title, float contentY, Action? close = null)
    {
        var (root, body) = Panel(popUps, name);
        var header = Ui.Node(body, "HeaderHolder", new Vector2(0, 440), new Vector2(760, 170));
        // A title stays on one line, smaller if it must, inside the header band and clear of the close button.
        Ui.Text(header, "TextHeader", title, HeaderStyle, Vector2.Zero, new Vector2(600, 130)).SingleLine = true;
        var content = Ui.Node(body, "ContentHolder", new Vector2(0, contentY), new Vector2(800, 460));
        var textBox = Ui.Image(content, "TextBG", "ui/text_box", Vector2.Zero).SceneObject;
        CloseButton(body, close ?? (() => menus?.ClosePopUpMenu(root)));
        return (root, body, textBox);
    }

    private static void WideButton(SceneObject body, string name, string plate, float x, Action click, string icon) =>
        Ui.Button(body, name, plate, new Vector2(x, -410), click, icon: icon).SceneObject.Find("Icon")!.LocalPosition = new Vector3(0, 8, 0);

    /// <summary>
    /// The message pop-up says one thing to a child: the video is asleep for now (the game's
    /// only messages are about videos that are not there).
    /// </summary>
    public const string MessageIcon = "icon/video", MessageBadge = "mascot/zzz";

    /// <summary>The shared message pop-up at "PopUps/PopUpMessage", with its title and text labels.</summary>
    public static SceneObject Message(SceneObject popUps, MenuManager menus)
    {
        var (root, body, textBox) = Card(popUps, menus, "PopUpMessage", "", 20);
        // The picture comes first for a child who cannot read; the words are for the grown-up.
        var picture = Ui.Node(textBox, "Picture", new Vector2(0, 95));
        Ui.Image(picture, "Icon", MessageIcon, new Vector2(-20, 0), new Vector2(190, 190));
        var zzz = Ui.Image(picture, "Badge", MessageBadge, new Vector2(105, 70), new Vector2(90, 90));
        zzz.SceneObject.AddComponent<Bob>().Height = 8f;
        Ui.Text(textBox, "TextMessage", "", SmallStyle, new Vector2(0, -120), new Vector2(700, 170));
        WideButton(body, "ButtonOk", "ui/button_wide_mint", 0, () => menus.ClosePopUpMenu(root), "icon/check");
        return root;
    }

    /// <summary>The box the unlock pop-up fits the item's picture into (canvas units): taller than wide, for the sticks.</summary>
    public static readonly Vector2 ItemPictureBox = new(230f, 290f);

    /// <summary>Path of the item's picture below an unlock pop-up.</summary>
    public const string ItemPicturePath = "AnimationHolder/Body/ContentHolder/TextBG/Item/Picture";

    private static readonly TextStyle PriceStyle = new(64, Color.White, Color.FromHex("#B06A12"), 8);
    private static readonly TextStyle MissingStyle = new(40, Color.FromHex("#B0482F"), Color.Clear, 0, Shadow: false);

    /// <summary>
    /// The unlock pop-up: the locked item in its spotlight, a video button and a coin button with
    /// the price. <paramref name="yes"/> plays a video, <paramref name="coins"/> pays with coins,
    /// <paramref name="no"/> (the round close button) closes it.
    /// </summary>
    public static SceneObject WatchVideo(SceneObject popUps, string name, Action yes, Action no, Action? coins = null)
    {
        var (root, body, textBox) = Card(popUps, null, name, "Unlock it!", 40, no);
        // Read without words: the very item that opens, with its lock.
        var item = Ui.Node(textBox, "Item", new Vector2(0, 30), ItemPictureBox);
        var glow = Ui.Image(item, "Glow", "workshop/spotlight", Vector2.Zero, new Vector2(380, 380));
        glow.Color = Color.White.WithAlpha(0.9f);
        Ui.Image(item, "Picture", "icon/lock", Vector2.Zero, ItemPictureBox);
        item.AddComponent<Breathe>().Amount = 0.04f;
        Ui.Image(item, "Lock", "icon/lock", new Vector2(110, -100), new Vector2(100, 100));
        Ui.Text(textBox, "TextMessage", "Watch a video, or pay with coins", SmallStyle, new Vector2(0, -170), new Vector2(700, 70)).SingleLine = true;

        var video = Ui.Button(body, "ButtonYes", "ui/button_wide_mint", new Vector2(-200, -410), yes, icon: "icon/video");
        video.SceneObject.Find("Icon")!.LocalPosition = new Vector3(0, 8, 0);
        video.SceneObject.AddComponent<Wiggle>().IdleSeconds = 2.5f;

        var pay = Ui.Button(body, "ButtonCoins", "ui/button_wide_gold", new Vector2(200, -410), coins ?? (() => { }));
        Ui.Image(pay.SceneObject, "Coin", "icon/coin", new Vector2(-80, 8), new Vector2(110, 110));
        var price = Ui.Text(pay.SceneObject, "Price", CoinBank.UnlockPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PriceStyle, new Vector2(60, 10), new Vector2(170, 100));
        pay.SceneObject.AddComponent<AlphaGroup>();
        var missing = Ui.Node(body, "Missing", new Vector2(200, -288), new Vector2(380, 70));
        Ui.Image(missing, "Coin", "icon/coin", new Vector2(-140, 0), new Vector2(60, 60));
        var missingText = Ui.Text(missing, "Text", "", MissingStyle, new Vector2(35, 0), new Vector2(280, 60));
        missingText.SingleLine = true;
        var button = pay.SceneObject.AddComponent<CoinUnlockButton>();
        button.Missing = missing;
        button.MissingText = missingText;
        button.Price = price;
        if (coins is null) pay.SceneObject.SetActive(false);
        return root;
    }

    private static void CloseButton(SceneObject body, Action close) =>
        Ui.Button(body, "ButtonClose", "ui/button_round_pink", new Vector2(380, 470), close, icon: "icon/close", size: new Vector2(150, 150))
            .SceneObject.Find("Icon")!.Size = new Vector2(100, 100);
}
