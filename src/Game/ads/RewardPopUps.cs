using System.Globalization;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The home screen's first-arrival pop-ups. The daily reward drops in from above the screen and
/// flies back up when collected; its six day tiles light up one after another and today's glows.
/// The rate prompt is a house pop-up with five big stars and a pink "no thanks" cross well below them.
/// </summary>
public static class RewardPopUps
{
    /// <summary>Where the reward pop-up waits: just above the top edge of the screen.</summary>
    public const float ParkedY = 1970f;

    private static readonly TextStyle AmountStyle = new(50, Color.White, Color.FromHex("#C0702A"), 8);
    private static readonly TextStyle DayStyle = new(46, Color.White, Color.FromHex("#A8305F"), 6);
    private static readonly TextStyle CounterStyle = new(72, Color.White, Color.FromHex("#4A2A6E"), 8);

    /// <summary>Today's halo, square; its light reaches 0.96 of its half size.</summary>
    internal const float GlowSize = 328f;

    internal static readonly Vector2[] TileSpots =
    {
        new(-270, 150), new(0, 150), new(270, 150),
        new(-270, -125), new(0, -125), new(270, -125),
    };

    /// <summary>"PopUps/DailyReward": stays active, parked above the screen, and opens with its bool "IsOpen".</summary>
    public static DailyRewards DailyReward(SceneObject popUps)
    {
        var root = Ui.Node(popUps, "DailyReward", new Vector2(0, ParkedY), new Vector2(1080, 1920));
        var dim = Ui.Fill(root, "Dim", PopUps.DimColor.WithAlpha(0f), hits: true);
        dim.Enabled = false;
        var holder = Ui.Node(root, "AnimationHolder", Vector2.Zero, new Vector2(1080, 1920));
        holder.AddComponent<AlphaGroup>().Alpha = 0f; // parked out of sight, it is not drawn at all
        var body = Ui.Image(holder, "Body", "ui/popup_panel", new Vector2(0, 40), hits: true).SceneObject;
        var header = Ui.Node(body, "HeaderHolder", new Vector2(0, 440), new Vector2(760, 170));
        Ui.Text(header, "TextHeader", "Daily gift", PopUps.HeaderStyle, Vector2.Zero, new Vector2(720, 150));

        // Today's halo lies under every tile, so it never washes over a neighbour, and is small
        // enough that the outer columns' halos stay inside the panel and below its header.
        var glows = Ui.Node(body, "Glows");
        var tiles = Ui.Node(body, "Days");
        var markers = new SceneObject[6];
        for (int day = 1; day <= 6; day++)
        {
            var marker = markers[day - 1] = DayTile(tiles, day, TileSpots[day - 1]);
            var glow = Ui.Image(glows, "Glow" + day.ToString(CultureInfo.InvariantCulture), "home/reward_glow", TileSpots[day - 1], new Vector2(GlowSize, GlowSize));
            glow.Enabled = false;
            glow.SceneObject.AddComponent<FollowTransform>().Target = marker;
            glow.SceneObject.AddComponent<Spin>();
            var fade = glow.SceneObject.AddComponent<PopWhenShown>();
            fade.FadeOnly = true;
            fade.Delay = LightUpDelay(day) + 0.1f;
            fade.Duration = 0.4f;
        }

        var counter = Ui.Image(body, "Counter", "home/reward_counter", new Vector2(-215, -390)).SceneObject;
        var coinHolder = Ui.Node(counter, "CoinHolder", new Vector2(-150, 4));
        coinHolder.AddComponent<Breathe>().Amount = 0.06f;
        var coin = Ui.Image(coinHolder, "Coin", "icon/coin", Vector2.Zero, new Vector2(120, 120)).SceneObject;
        coin.AddComponent<ScaleSpring>();
        var money = Ui.Text(counter, "MoneyText", "0", CounterStyle, new Vector2(40, 2), new Vector2(260, 90));
        money.SceneObject.AddComponent<ScaleSpring>();
        var flights = Ui.Node(body, "Flights");
        var counting = counter.AddComponent<CoinFlights>();
        counting.Label = money;
        counting.Target = coin;
        counting.Markers = markers;
        for (int i = 0; i < CoinFlights.PoolSize; i++)
        {
            var flying = Ui.Image(flights, "Coin" + i.ToString(CultureInfo.InvariantCulture), "icon/coin", Vector2.Zero, new Vector2(100, 100));
            flying.Enabled = false;
            counting.Pool[i] = flying;
        }

        var rewards = root.AddComponent<DailyRewards>();
        rewards.moneyText = money;
        var collect = Ui.Button(body, "ButtonCollect", "ui/button_wide_mint", new Vector2(205, -400), rewards.Collect, icon: "icon/check");
        collect.SceneObject.Find("Icon")!.LocalPosition = new Vector3(0, 8, 0);
        collect.SceneObject.AddComponent<Wiggle>().IdleSeconds = 2.5f;

        var anim = root.AddComponent<AnimationController>();
        anim.AddBool("IsOpen");
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.01f).Curve("AnimationHolder", AnimProperty.Alpha, new Key(0, 0)), isDefault: true);
        anim.AddState("Open", DropIn());
        anim.AddState("Close", FlyAway());
        anim.AddTransition("Hidden", "Open", Condition.Bool("IsOpen", true));
        anim.AddTransition("Close", "Open", Condition.Bool("IsOpen", true));
        anim.AddTransition("Open", "Close", Condition.Bool("IsOpen", false));
        return rewards;
    }

    // The panel drops from its parking place with a small settle; the dimmer is moved against it
    // by the same keys, so it stays put on the screen while it fades in.
    private static AnimationClip DropIn() => new AnimationClip("Open", 0.62f)
        .Curve(AnimProperty.PositionY, new Key(0, ParkedY), new Key(0.42f, -36, Ease.OutCubic), new Key(0.62f, 0))
        .Curve("Dim", AnimProperty.PositionY, new Key(0, -ParkedY), new Key(0.42f, 36, Ease.OutCubic), new Key(0.62f, 0))
        .Curve("Dim", AnimProperty.GraphicEnabled, new Key(0, 1, Ease.Step))
        .Curve("Dim", AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, PopUps.DimColor.A))
        .Curve("AnimationHolder", AnimProperty.Alpha, new Key(0, 1))
        .Curve("AnimationHolder", AnimProperty.Rotation, new Key(0, -5), new Key(0.42f, 1.5f, Ease.OutCubic), new Key(0.62f, 0));

    private static AnimationClip FlyAway() => new AnimationClip("Close", 0.5f)
        .Curve(AnimProperty.PositionY, new Key(0, 0), new Key(0.12f, -34, Ease.OutQuad), new Key(0.48f, ParkedY, Ease.InCubic))
        .Curve("Dim", AnimProperty.PositionY, new Key(0, 0), new Key(0.12f, 34, Ease.OutQuad), new Key(0.48f, -ParkedY, Ease.InCubic), new Key(0.5f, 0, Ease.Step))
        .Curve("Dim", AnimProperty.Alpha, new Key(0, PopUps.DimColor.A), new Key(0.45f, 0))
        .Curve("Dim", AnimProperty.GraphicEnabled, new Key(0.48f, 1), new Key(0.5f, 0, Ease.Step))
        .Curve("AnimationHolder", AnimProperty.Alpha, new Key(0, 1), new Key(0.48f, 1), new Key(0.5f, 0, Ease.Step))
        .Curve("AnimationHolder", AnimProperty.Rotation, new Key(0, 0), new Key(0.48f, 4, Ease.InCubic));

    /// <summary>The days reached light up one after another once the panel has landed.</summary>
    private static float LightUpDelay(int day) => 0.55f + 0.14f * (day - 1);

    /// <summary>"Day" + n: a card that lights up with its trigger "EnableImage", its coins, its day badge and amount.</summary>
    /// <returns>The tile's "Today" mark: switched on for today's tile, and its halo shows.</returns>
    private static SceneObject DayTile(SceneObject parent, int day, Vector2 at)
    {
        var tile = Ui.Node(parent, "Day" + day.ToString(CultureInfo.InvariantCulture), at, new Vector2(240, 270));
        var today = Ui.Node(tile, "Today", new Vector2(0, 4));
        today.SetActive(false);
        Ui.Image(tile, "Card", "home/reward_tile_locked", Vector2.Zero);
        var lit = Ui.Image(tile, "Lit", "home/reward_tile_lit", Vector2.Zero);
        lit.Color = Color.White.WithAlpha(0f);
        var coins = Ui.Image(tile, "Coins", "home/reward_coins_" + day.ToString(CultureInfo.InvariantCulture), new Vector2(0, 18), new Vector2(170, 134));
        coins.Color = Color.White.WithAlpha(0.45f);
        var badge = Ui.Image(tile, "Badge", "home/reward_badge", new Vector2(-88, 108)).SceneObject;
        Ui.Text(badge, "DayText", day.ToString(CultureInfo.InvariantCulture), DayStyle, new Vector2(0, 2), new Vector2(70, 64));
        Ui.Text(tile, "NumberText", "", AmountStyle, new Vector2(0, -94), new Vector2(200, 62));

        float d = LightUpDelay(day);
        var lightUp = new AnimationClip("Lit", d + 0.4f)
            .Curve("Lit", AnimProperty.Alpha, new Key(d, 0), new Key(d + 0.15f, 1, Ease.Linear))
            .Curve("Coins", AnimProperty.Alpha, new Key(d, 0.45f), new Key(d + 0.15f, 1, Ease.Linear))
            .Curve(AnimProperty.Scale, new Key(d, 1), new Key(d + 0.16f, 1.16f, Ease.OutQuad), new Key(d + 0.4f, 1));
        var anim = tile.AddComponent<AnimationController>();
        anim.AddTrigger("EnableImage");
        anim.AddState("Locked", new AnimationClip("Locked", 0.01f), isDefault: true);
        anim.AddState("Lit", lightUp);
        anim.AddTransition("Locked", "Lit", Condition.Trigger("EnableImage"));
        return today;
    }

    /// <summary>"PopUps/PopUpRate": five star buttons "StarBG1..5" with their "Star1..5" and the decline button.</summary>
    public static SceneObject Rate(SceneObject popUps, MenuManager menus)
    {
        var (root, body) = PopUps.Panel(popUps, "PopUpRate");
        var rate = root.AddComponent<Rate>();
        rate.storePageLink = GameApp.Addresses.StorePage?.AbsoluteUri ?? "";
        var header = Ui.Node(body, "HeaderHolder", new Vector2(0, 440), new Vector2(760, 170));
        Ui.Text(header, "TextHeader", "Do you like it?", PopUps.HeaderStyle, Vector2.Zero, new Vector2(720, 150));

        var content = Ui.Node(body, "ContentHolder", new Vector2(0, 40), new Vector2(860, 620));
        var candy = Ui.Image(content, "Candy", "home/rate_candy", new Vector2(0, 110), new Vector2(400, 400)).SceneObject;
        candy.AddComponent<Bob>().Height = 12f;
        var stars = Ui.Node(content, "StarsHolder", new Vector2(0, -180), new Vector2(860, 180));
        Ui.Image(stars, "Tray", "ui/text_box", Vector2.Zero, new Vector2(800, 204));
        for (int k = 1; k <= 5; k++)
        {
            int number = k;
            var n = k.ToString(CultureInfo.InvariantCulture);
            var bg = Ui.Button(stars, "StarBG" + n, "home/rate_star_empty", new Vector2((k - 3) * 154f, 0), () => rate.RateClicked(number),
                size: new Vector2(152, 152));
            var star = Ui.Image(bg.SceneObject, "Star" + n, "home/rate_star_full", Vector2.Zero, new Vector2(152, 152));
            star.Enabled = false;
            star.SceneObject.AddComponent<PopWhenShown>().Delay = 0.08f * (k - 1);
            bg.SceneObject.AddComponent<Wiggle>().IdleSeconds = 3f + 0.12f * k; // a ripple along the row invites a tap
        }
        // With no store page to open, a star is thanked right here.
        var thanks = Ui.Text(content, "Thanks", "Thank you!", PopUps.HeaderStyle, new Vector2(0, 110), new Vector2(700, 150));
        thanks.SceneObject.SetActive(false);
        thanks.SceneObject.AddComponent<PopIn>().Duration = 0.4f;
        Ui.Node(content, "Celebration", new Vector2(0, 60));
        var no = Ui.Button(body, "ButtonNoThanks", "ui/button_wide_pink", new Vector2(0, -410), rate.NoThanks, icon: "icon/close");
        no.SceneObject.Find("Icon")!.LocalPosition = new Vector3(0, 8, 0);
        return root;
    }
}

/// <summary>Turns slowly (a halo's rays), a full turn in <see cref="Period"/> seconds.</summary>
public sealed class Spin : Component
{
    public float Period = 12f;

    protected override void Update() => SceneObject.LocalRotation = (SceneObject.LocalRotation + 360f * Time.DeltaTime / Period) % 360f;
}

/// <summary>Eases its scale back to 1 after something bumped it (a number that just counted up).</summary>
public sealed class ScaleSpring : Component
{
    public float Speed = 12f;

    protected override void Update()
    {
        var s = SceneObject.LocalScale;
        float k = MathF.Min(1f, Speed * Time.DeltaTime);
        float x = s.X + (1f - s.X) * k, y = s.Y + (1f - s.Y) * k;
        if (MathF.Abs(x - 1f) < 0.002f && MathF.Abs(y - 1f) < 0.002f) x = y = 1f;
        SceneObject.LocalScale = new Vector3(x, y, 1f);
    }
}

/// <summary>
/// When its image is switched on, it pops in with an overshoot after a short delay (stars filling
/// in turn), or only fades in where something else owns its scale (today's halo).
/// </summary>
public sealed class PopWhenShown : Component
{
    public float Delay;
    public float Duration = 0.3f;
    public bool FadeOnly;
    private Image? _image;
    private bool _shown;
    private float _t;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        bool on = _image is { Enabled: true };
        if (on && !_shown) _t = 0f;
        _shown = on;
        if (!on) return;
        _t += Time.DeltaTime;
        float k = Math.Clamp((_t - Delay) / Duration, 0f, 1f);
        if (FadeOnly)
        {
            _image!.Color = _image.Color.WithAlpha(k);
            return;
        }
        float s = Math.Max(0.001f, Easing.Apply(Ease.OutBack, k));
        SceneObject.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// Each time the counter's number goes up, a coin flies from today's tile into the counter in a
/// little arc, and number and coin give a bump. Coins come from a small pool built with the scene.
/// </summary>
public sealed class CoinFlights : Component
{
    public const int PoolSize = 6;
    private const float FlightSeconds = 0.26f;

    public TextLabel? Label;
    public SceneObject? Target;
    public SceneObject[] Markers = Array.Empty<SceneObject>();
    public readonly Image?[] Pool = new Image?[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private readonly Vector3[] _from = new Vector3[PoolSize];
    private string _last = "";
    private int _next;

    protected override void Start()
    {
        _last = Label?.Text ?? "";
        for (int i = 0; i < PoolSize; i++) _age[i] = -1f;
    }

    protected override void Update()
    {
        var text = Label?.Text ?? "";
        if (text != _last)
        {
            _last = text;
            Launch();
        }
        for (int i = 0; i < PoolSize; i++)
            if (_age[i] >= 0f) Fly(i);
    }

    private void Launch()
    {
        if (Label is not null) Label.SceneObject.LocalScale = new Vector3(1.22f, 1.22f, 1f); // its spring eases it back
        SceneObject? today = null;
        foreach (var m in Markers)
            if (m.ActiveInHierarchy) { today = m; break; }
        var coin = Pool[_next];
        if (today is null || coin is null) return;
        _from[_next] = today.WorldPosition;
        _age[_next] = 0f;
        coin.Enabled = true;
        coin.SceneObject.WorldPosition = _from[_next];
        _next = (_next + 1) % PoolSize;
    }

    private void Fly(int i)
    {
        var coin = Pool[i]!;
        if (Target is null) { _age[i] = -1f; coin.Enabled = false; return; }
        _age[i] += Time.DeltaTime;
        float k = Math.Min(1f, _age[i] / FlightSeconds);
        var to = Target.WorldPosition;
        // A quadratic arc that rises a little above both ends.
        var mid = (_from[i] + to) * 0.5f + new Vector3(0, 0.9f, 0);
        float u = 1f - k;
        coin.SceneObject.WorldPosition = u * u * _from[i] + 2f * u * k * mid + k * k * to;
        float s = 0.7f + 0.4f * MathF.Sin(k * MathF.PI);
        coin.SceneObject.LocalScale = new Vector3(s, s, 1f);
        if (k < 1f) return;
        _age[i] = -1f;
        coin.Enabled = false;
        Target.LocalScale = new Vector3(1.25f, 1.25f, 1f);
    }
}
