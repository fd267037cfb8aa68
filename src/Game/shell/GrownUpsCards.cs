using System.Numerics;
using System.Reflection;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The home screen's cards for grown-ups: what the game does (the gate, coins and videos, how
/// often a break comes) and the game's own privacy statement, which scrolls.
/// </summary>
public static class GrownUpsCards
{
    public static readonly TextStyle InfoStyle = new(40, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle ButtonStyle = new(50, Color.White, Color.FromHex("#2F7F6F"), 6);
    private static readonly TextStyle BreakStyle = new(40, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle StepStyle = new(70, Color.White, Color.FromHex("#2F6B8F"), 6);

    /// <summary>The information card's line about the breaks.</summary>
    public static string BreakLine(int minutes) => $"A break at most every {minutes} min";

    /// <summary>What the information card says, with the minutes between breaks.</summary>
    public static string InfoText(int breakMinutes) =>
        "Nothing opens outside the game until a grown-up answers a multiplication. " +
        "Locked items open with coins from the daily gift, or after a short video. " +
        $"A break, one of the game's own cartoons, comes at most every {breakMinutes} minutes, never in the first {breakMinutes}.";

    /// <summary>"PopUps/PopUpInfo": the information card, with the button to the privacy statement.</summary>
    public static SceneObject Info(SceneObject popUps, MenuManager menus, SceneObject privacy)
    {
        var (root, body, textBox) = PopUps.Card(popUps, menus, "PopUpInfo", "For grown-ups", 60);
        textBox.Size = new Vector2(800, 470);
        int minutes = SimulatedAdNetworks.Installed?.BreakMinutes ?? SimulatedAdNetworks.DefaultBreakMinutes;
        var info = Ui.Text(textBox, "TextMessage", InfoText(minutes), InfoStyle, Vector2.Zero, new Vector2(700, 430));

        // how often a break may come: a grown-ups' choice, behind the gate
        var row = Ui.Node(body, "Breaks", new Vector2(0, -250), new Vector2(800, 110));
        var setting = row.AddComponent<BreakSetting>();
        setting.Info = info;
        setting.Label = Ui.Text(row, "Text", "", BreakStyle, Vector2.Zero, new Vector2(520, 90));
        setting.Label.SingleLine = true;
        var less = Ui.Button(row, "ButtonFewer", "ui/button_round_sky", new Vector2(-330, 0), () => setting.Step(-1), size: new Vector2(100, 100));
        Ui.Text(less.SceneObject, "Sign", "−", StepStyle, new Vector2(0, 4), new Vector2(90, 90));
        var more = Ui.Button(row, "ButtonMore", "ui/button_round_sky", new Vector2(330, 0), () => setting.Step(1), size: new Vector2(100, 100));
        Ui.Text(more.SceneObject, "Sign", "+", StepStyle, new Vector2(0, 4), new Vector2(90, 90));
        var button = Ui.Button(body, "ButtonPrivacyPolicy", "ui/button_wide_mint", new Vector2(-200, -410), () =>
        {
            menus.btnClicked_PlaySound();
            menus.ShowPopUpMenu(privacy);
        });
        button.SceneObject.Size = new Vector2(380, 160);
        Ui.Image(button.SceneObject, "Icon", "icon/privacy", new Vector2(-115, 8), new Vector2(90, 90));
        Ui.Text(button.SceneObject, "Text", "Privacy", ButtonStyle, new Vector2(45, 8), new Vector2(230, 100));
        // play by one switch: its settings wait behind the gate
        var switchPlay = Ui.Button(body, "ButtonSwitchPlay", "ui/button_wide_pink", new Vector2(200, -410), () =>
        {
            menus.btnClicked_PlaySound();
            SwitchPlay.AskAndShow();
        });
        switchPlay.SceneObject.Size = new Vector2(380, 160);
        Ui.Image(switchPlay.SceneObject, "Icon", "icon/star", new Vector2(-115, 8), new Vector2(90, 90));
        Ui.Text(switchPlay.SceneObject, "Text", "Switch", ButtonStyle, new Vector2(45, 8), new Vector2(230, 100));
        return root;
    }

    /// <summary>The width the privacy statement's lines are wrapped to.</summary>
    public const float PrivacyTextWidth = 700;

    /// <summary>
    /// "PopUps/PopUpPrivacy": the privacy statement in a scrolled box (drag it, or the arrows).
    /// When the distributor set a privacy page, a button opens it, behind the gate.
    /// </summary>
    public static SceneObject Privacy(SceneObject popUps, MenuManager menus)
    {
        var (root, body, textBox) = PopUps.Card(popUps, menus, "PopUpPrivacy", "Privacy", 0);
        textBox.Size = new Vector2(800, 590);
        var viewport = Ui.Node(textBox, "Viewport", Vector2.Zero, new Vector2(720, 520));
        var hit = viewport.AddComponent<Image>();
        hit.Sprite = GameArt.Sprite("ui/white");
        hit.Color = Color.Clear;
        var content = Ui.Node(viewport, "Content", Vector2.Zero, new Vector2(PrivacyTextWidth, 520));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var text = viewport.AddComponent<ScrolledText>();
        text.Content = content;
        text.Scroll = scroll;
        text.Text = PrivacyStatement.Text;

        var up = Ui.Button(body, "ButtonScrollUp", "ui/button_round_sky", new Vector2(-330, -410), () => text.Page(-1), size: new Vector2(140, 140));
        Ui.Image(up.SceneObject, "Icon", "icon/next", new Vector2(0, 4), new Vector2(90, 90)).SceneObject.LocalRotation = 90f;
        var down = Ui.Button(body, "ButtonScrollDown", "ui/button_round_sky", new Vector2(-170, -410), () => text.Page(1), size: new Vector2(140, 140));
        Ui.Image(down.SceneObject, "Icon", "icon/next", new Vector2(0, 4), new Vector2(90, 90)).SceneObject.LocalRotation = -90f;
        if (GameApp.Addresses.PrivacyPage is { } page)
        {
            var web = Ui.Button(body, "ButtonWebPage", "ui/button_wide_mint", new Vector2(190, -410), () =>
            {
                menus.btnClicked_PlaySound();
                Services.App.OpenUrl(page.AbsoluteUri);
            });
            // the one button here that leaves the game says so in words, as the information card's do
            web.SceneObject.Size = new Vector2(380, 160);
            Ui.Image(web.SceneObject, "Icon", "icon/privacy", new Vector2(-115, 8), new Vector2(90, 90));
            Ui.Text(web.SceneObject, "Text", "Website", ButtonStyle, new Vector2(50, 8), new Vector2(250, 100)).SingleLine = true;
        }
        else
        {
            var ok = Ui.Button(body, "ButtonOk", "ui/button_wide_mint", new Vector2(190, -410), () => menus.ClosePopUpMenu(root), icon: "icon/check");
            ok.SceneObject.Find("Icon")!.LocalPosition = new Vector3(0, 8, 0);
        }
        return root;
    }
}

/// <summary>
/// The information card's choice of how often a break may come. The first change in a showing of
/// the card asks the grown-ups' gate; the rest of that showing changes freely.
/// </summary>
public sealed class BreakSetting : Component
{
    public TextLabel? Info;
    public TextLabel? Label;
    private bool _allowed, _asking;

    private static int Minutes => SimulatedAdNetworks.Installed?.BreakMinutes ?? SimulatedAdNetworks.DefaultBreakMinutes;

    protected override void OnEnable()
    {
        _allowed = false;
        Show();
    }

    public void Step(int direction)
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (_asking) return;
        if (_allowed || Services.App.Gate is not { } gate)
        {
            Apply(direction);
            return;
        }
        _asking = true;
        gate.Ask(new Uri("about:settings"), ok =>
        {
            _asking = false;
            _allowed = ok;
            if (ok) Apply(direction);
        });
    }

    private void Apply(int direction)
    {
        if (SimulatedAdNetworks.Installed is not { } ads) return;
        ads.SetBreakMinutes(SimulatedAdNetworks.StepBreakMinutes(ads.BreakMinutes, direction));
        Show();
    }

    private void Show()
    {
        if (Label is not null) Label.Text = GrownUpsCards.BreakLine(Minutes);
        if (Info is not null) Info.Text = GrownUpsCards.InfoText(Minutes);
    }
}

/// <summary>The game's own privacy statement: the text shipped beside the program as PRIVACY.txt.</summary>
public static class PrivacyStatement
{
    private static string? _text;

    public static string Text => _text ??= Read();

    private static string Read()
    {
        using var stream = typeof(PrivacyStatement).Assembly.GetManifestResourceStream("CottonCandy.PrivacyStatement.txt")
            ?? throw new InvalidOperationException("the privacy statement is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n").Trim();
    }
}

/// <summary>
/// A long text in a scrolled box: laid out line by line when first shown (each line its own
/// label, left-aligned), and lines fade out at the box's edges, as nothing clips them.
/// </summary>
public sealed class ScrolledText : Component
{
    public static readonly TextStyle LineStyle = new(36, Color.FromHex("#5A3368"), Color.Clear, 0, Shadow: false, Bold: false);
    public const float LineHeight = 46f, ParagraphGap = 22f, FadeBand = 30f;

    public SceneObject? Content;
    public ScrollView? Scroll;
    public string Text = "";
    private readonly List<TextLabel> _lines = new();
    private bool _laidOut;

    /// <summary>The lines as laid out (tests read them).</summary>
    internal IReadOnlyList<TextLabel> Lines => _lines;

    protected override void OnEnable()
    {
        if (!_laidOut) LayOut();
    }

    private void LayOut()
    {
        _laidOut = true;
        if (Content is null) return;
        float width = Content.Size.X;
        var placed = new List<(string Line, float Y)>();
        // a fade band of room above the first line and below the last, so both can show whole
        float y = FadeBand;
        foreach (var lines in Wrapped(Text, width))
        {
            if (lines is null) { y += ParagraphGap; continue; }
            foreach (var line in lines)
            {
                placed.Add((line, y));
                y += LineHeight;
            }
        }
        float height = MathF.Max(SceneObject.RectSize.Y, y + FadeBand);
        Content.Size = new Vector2(width, height);
        for (int i = 0; i < placed.Count; i++)
        {
            var label = Ui.Text(Content, "Line" + i, placed[i].Line, LineStyle,
                new Vector2(0, height / 2f - placed[i].Y - LineHeight / 2f), new Vector2(width, LineHeight));
            label.Align = TextAlign.Left;
            _lines.Add(label);
        }
        // Start at the top (the content at its lowest place).
        if (Scroll is not null) Scroll.VerticalNormalizedPosition = 0f;
        Fade();
    }

    /// <summary>A text's paragraphs wrapped to a width (null for a blank one, a gap).</summary>
    private sealed class WrappedText(string text, float width, List<string>?[] paragraphs)
    {
        public readonly string Text = text;
        public readonly float Width = width;
        public readonly List<string>?[] Paragraphs = paragraphs;
    }

    private static volatile WrappedText? s_wrappedAhead;

    /// <summary>
    /// Wraps a text as the box will, on a worker ahead of the screen that holds the box: measuring
    /// a long statement word by word takes several milliseconds, too many for the frame that
    /// builds the home screen.
    /// </summary>
    public static void WrapAhead(string text, float width) => s_wrappedAhead = new WrappedText(text, width, Wrap(text, width));

    private static List<string>?[] Wrapped(string text, float width) =>
        s_wrappedAhead is { } ahead && ahead.Width == width && ahead.Text == text ? ahead.Paragraphs : Wrap(text, width);

    private static List<string>?[] Wrap(string text, float width)
    {
        var paragraphs = text.Split('\n');
        var wrapped = new List<string>?[paragraphs.Length];
        for (int i = 0; i < paragraphs.Length; i++)
            wrapped[i] = paragraphs[i].Trim().Length == 0 ? null : SkiaTextRasterizer.WrapLines(paragraphs[i], LineStyle, width);
        return wrapped;
    }

    /// <summary>Scrolls by most of a box's height: down for +1, up for −1.</summary>
    public void Page(int direction)
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (Content is null || Scroll is null) return;
        float room = Content.Size.Y - SceneObject.RectSize.Y;
        if (room <= 0) return;
        float step = (SceneObject.RectSize.Y - 2 * LineHeight) / room;
        Scroll.Velocity = Vector2.Zero;
        Scroll.VerticalNormalizedPosition += direction * step;
    }

    protected override void Update() => Fade();

    private void Fade()
    {
        if (Content is null) return;
        float half = SceneObject.RectSize.Y / 2f;
        float offset = Content.LocalPosition.Y;
        foreach (var label in _lines)
        {
            // a line fades as it nears the box's edge and is gone before any of it leaves the box
            float centre = label.SceneObject.LocalPosition.Y + offset;
            float room = half - (MathF.Abs(centre) + LineHeight / 2f);
            float alpha = Math.Clamp(room / FadeBand, 0f, 1f);
            label.Color = label.Color.WithAlpha(alpha);
            label.Enabled = alpha > 0f;
        }
    }
}
