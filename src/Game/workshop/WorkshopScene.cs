using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// "Gameplay", the workshop: the shape screen, the stick shelf, the flavor shelf and the cotton
/// machine, one after another, with the stick, the darkening layer, the travelling holder, the
/// corner buttons and the pop-ups. All positions are canvas units (192 to a world unit).
/// </summary>
public static class WorkshopScene
{
    public static readonly string[] FlavorNames =
    {
        "Strawberry", "Blueberry", "Lemon", "Magic", "Mint", "Orange",
        "Grape", "Cherry", "Bubblegum", "Watermelon", "Caramel", "Blue Raspberry",
    };

    private static readonly TextStyle HeaderStyle = new(70, Color.White, Color.FromHex("#C2487F"), 9);
    /// <summary>The widest a jar's name may be drawn (canvas units): a little under its slot's width.</summary>
    internal const float JarNameWidth = 230f;

    private static readonly TextStyle JarNameStyle = new(34, Color.White, Color.FromHex("#9A4C8E"), 5);

    /// <summary>
    /// Draws the jars' names on a worker while the home screen shows: rasterised while the scene
    /// is built they would slow the workshop's arrival.
    /// </summary>
    public static void DrawNamesAhead(CancellationToken stop)
    {
        foreach (var name in FlavorNames)
        {
            if (stop.IsCancellationRequested) return;
            GameArt.TextSprite(name, JarNameStyle);
        }
    }

    /// <summary>
    /// Runs once on a worker, while the home screen shows, the value-type code the workshop's
    /// build runs first (lists and queries of points and colours, the particles' list): the
    /// runtime compiles it at its first use, which would otherwise fall in the workshop's first frame.
    /// It builds nothing and touches no shared state.
    /// </summary>
    public static void WarmUpCode(CancellationToken stop)
    {
        for (int shape = 1; shape <= 4; shape++) EdgePoints(shape);
        _ = WorkshopArt.MagicColors.ToArray();
        _ = new ParticleEmitter();
    }

    /// <summary>The decorations menu's first row of icons: drawn (below the screen) from the workshop's first frame.</summary>
    private static readonly string[] MenuIcons = { "deco/pearl_13", "deco/fruitcake_0", "deco/heartflower_0" };

    /// <summary>
    /// Draws the menu's first icons on a worker and queues them for the GPU while the curtain
    /// closes: decorations are drawn when first shown, and these three would otherwise be drawn in
    /// the workshop's first frame.
    /// </summary>
    public static void DrawMenuIconsAhead(CancellationToken stop)
    {
        foreach (var icon in MenuIcons) GameArt.LazySprites(new[] { icon }, IconWidth(icon), IconHeight(icon));
        GameArt.WarmUp(name => Array.IndexOf(MenuIcons, name) >= 0, 1, stop);
    }

    /// <summary>
    /// Where the machine's bowl sits: its rim ellipse is centred on the stick's working box
    /// (world y −3.3 to −2.5), so the growing cotton shows above the front wall while it spins.
    /// </summary>
    public const float BowlCentreY = -615f, MachineX = -80f;

    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        var g = cam.AddComponent<Gameplay>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "workshop/background", Vector2.Zero);

        var games = Ui.Node(canvas, "Games", Vector2.Zero, new Vector2(1080, 1920));
        var shapeArrival = BuildShapeScreen(games, g);
        var stickShelf = BuildStickScreen(games, g);
        var flavorShelf = BuildFlavorScreen(games, g);
        var machine = BuildMachineScreen(games, g);
        g.AnimMiniGames = new[] { shapeArrival, stickShelf, flavorShelf, machine };
        MascotWorkshop.Add(canvas, g);

        BuildStick(canvas, g);
        var front = Ui.Image(canvas, "BowlFrontOverlay", "machine/bowl_front", Vector2.Zero);
        front.Enabled = false;
        front.SceneObject.AddComponent<FollowTransform>().Target = machine.SceneObject.Find("BowlFront");
        BuildDecorationsPanel(canvas, g);
        BuildCapture(scene, cam, canvas);

        var vignette = Ui.Image(canvas, "Vignete", "workshop/vignette", Vector2.Zero).SceneObject;
        vignette.Size = new Vector2(1080, 1920);
        g.Vignete = vignette.AddComponent<AlphaGroup>();
        var holder = Ui.Node(canvas, "SelectedItemHolder", Vector2.Zero, new Vector2(1080, 1920));
        g.SelectedItemHolder = holder.AddComponent<AlphaGroup>();

        g.ButtonHome = Corner(canvas, "ButtonHome", "ui/button_round_pink", "icon/home", new Vector2(-420, 830), g.btnHomeClicked);
        g.ButtonReplay = AgainGuarded(canvas, g);
        g.ButtonBack = Corner(canvas, "ButtonBack", "ui/button_round_lilac", "icon/back", new Vector2(-420, -830), g.ButtonBackClicked);
        g.ButtonNext = Corner(canvas, "ButtonNext", "ui/button_round_mint", "icon/next", new Vector2(420, -830), g.ButtonNextClicked);

        // beside the home button, above the screens' title ribbons
        CoinCounter.Build(canvas, new Vector2(-212, 906), 0.5f);

        var menus = canvas.AddComponent<MenuManager>();
        var popUps = PopUps.Holder(canvas);
        var message = PopUps.Message(popUps, menus);
        var stickAd = PopUps.WatchVideo(popUps, "PopUpWatchAdStick", g.stickWatchDialogYes, menus.HideStickWatchAdPopup, g.stickCoinsDialogYes);
        var decorationAd = PopUps.WatchVideo(popUps, "PopUpWatchAdDecoration",
            () => (g.decorationsMenu as DecorationsMenuScript)?.decorationWatchDialogYes(), menus.HideDecorationWatchAdPopup,
            () => (g.decorationsMenu as DecorationsMenuScript)?.decorationCoinsDialogYes());
        menus.disabledObjects = new SceneObject?[] { message, null, stickAd, decorationAd };
        canvas.AddComponent<UnlockDialog>();
        scene.CreateObject("Shop").AddComponent<Shop>();
        Ui.BlockAll(canvas);
    }

    private static readonly TextStyle AgainStyle = new(56, Color.FromHex("#C2487F"), Color.White, 6);

    /// <summary>
    /// The replay corner button: it throws the whole candy away, so a first tap only wobbles it
    /// and asks "again?" beside it; a second tap within a few seconds starts over.
    /// </summary>
    private static SceneObject AgainGuarded(SceneObject canvas, Gameplay g)
    {
        AgainCue? guard = null;
        var button = Ui.Button(canvas, "ButtonReplay", "ui/button_round_sky", new Vector2(420, 830), () => guard?.Tap(), icon: "icon/replay");
        guard = button.SceneObject.AddComponent<AgainCue>();
        guard.Confirmed = g.ButtonReplayClicked;
        var cue = Ui.Image(canvas, "AgainCue", "ui/text_box", new Vector2(150, 830), new Vector2(330, 150)).SceneObject;
        Ui.Text(cue, "Text", "again?", AgainStyle, new Vector2(0, 4), new Vector2(300, 120));
        cue.SetActive(false);
        guard.Cue = cue;
        return button.SceneObject;
    }

    private static SceneObject Corner(SceneObject canvas, string name, string plate, string icon, Vector2 at, Action click) =>
        Ui.Button(canvas, name, plate, at, click, icon: icon).SceneObject;

    private static void Header(SceneObject parent, string text, float y)
    {
        var ribbon = Ui.Image(parent, "Header", "ui/popup_header_ribbon", new Vector2(0, y)).SceneObject;
        Ui.Text(ribbon, "Text", text, HeaderStyle, new Vector2(0, 8), new Vector2(640, 130));
    }

    private static ParticleEmitter Sparkles(SceneObject parent, string name, Vector2 at, Color color, float rate, float size = 34f)
    {
        var o = Ui.Node(parent, name, at);
        var e = o.AddComponent<ParticleEmitter>();
        e.Sprite = GameArt.Sprite("fx/soft_dot");
        e.StartColor = color;
        e.RatePerSecond = rate;
        e.StartSize = size;
        e.StartSpeed = 70f;
        e.Lifetime = 1.3f;
        e.Radius = 70f;
        e.Gravity = 30f;
        return e;
    }

    // ---------- the snapshot of the finished candy ----------

    /// <summary>Far to the side of the workshop, where the main camera never looks.</summary>
    private const float CaptureOffsetX = 40f;

    /// <summary>
    /// The capture camera and its canvas: the canvas lies beside the workshop's, on a layer only
    /// the capture camera draws, laid out like the workshop so that positions copied with the
    /// canvases' offset land on the same spots. Both stay inactive until the snapshot.
    /// </summary>
    private static void BuildCapture(Scene scene, SceneObject mainCamera, SceneObject canvas)
    {
        int layer = CaptureCottonStickImg.CaptureLayer;
        mainCamera.GetComponent<Camera>()!.CullingMask = ~(1 << layer);
        var camObject = scene.CreateObject("CaptureCamera");
        camObject.LocalPosition = new Vector3(CaptureOffsetX, 0, -10);
        var camera2 = camObject.AddComponent<Camera>();
        camera2.OrthographicSize = 5f;
        camera2.BackgroundColor = Color.Clear;
        camera2.CullingMask = 1 << layer;
        // it renders only when asked; enabled it would draw over the screen every frame
        camera2.Enabled = false;
        camObject.SetActive(false);

        var canvas2 = Ui.Canvas(scene, "CaptureCanvas");
        canvas2.LocalPosition = new Vector3(CaptureOffsetX, 0, 0);
        canvas2.Layer = layer;
        var cotton = Ui.Image(canvas2, "Cotton", "ui/white", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        cotton.Sprite = null;
        Ui.Node(canvas2, "DecorationsHolder", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        Ui.Node(canvas2, "ToysHolder", new Vector2(0, ToysY), new Vector2(1080, 1200));
        canvas2.SetActive(false);

        var capture = mainCamera.AddComponent<CaptureCottonStickImg>();
        capture.camera2 = camera2;
        capture.canvas1 = canvas;
        capture.canvas2 = canvas2;
        capture.RTDecorationHolder = canvas.Find("Decorations/DecorationsHolder");
    }

    // ---------- shapes ----------

    private static AnimationController BuildShapeScreen(SceneObject games, Gameplay g)
    {
        var screen = Ui.Node(games, "ShapeScreen", Vector2.Zero, new Vector2(1080, 1920));
        var arrival = Ui.Node(screen, "ShapeArrival", Vector2.Zero, new Vector2(1080, 1920));
        arrival.AddComponent<AlphaGroup>();
        Header(arrival, "Pick a shape!", 640);
        var buttons = Ui.Node(arrival, "ShapeButtons", new Vector2(0, -60), new Vector2(1080, 1200));
        var particles = Ui.Node(buttons, "ParticlesSelectShape");
        var ps = particles.AddComponent<ParticleEmitter>();
        ps.Sprite = GameArt.Sprite("home/sparkle");
        ps.RandomColors = WorkshopArt.MagicColors.ToArray();
        ps.RatePerSecond = 45f;
        ps.StartSize = 56f;
        ps.StartSpeed = 150f;
        ps.Lifetime = 0.9f;
        ps.Radius = 90f;
        particles.SetActive(false);
        g.ParticlesSelectShape = ps;

        Vector2[] at = { new(-250, 260), new(250, 260), new(-250, -260), new(250, -260) };
        var clip = new AnimationClip("ChooseShapeScreenArrival", 1.3f)
            .Curve(AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 1, Ease.Linear))
            .Curve("Header", AnimProperty.PositionY, new Key(0, 980), new Key(0.55f, 640, Ease.OutBack));
        for (int n = 1; n <= 4; n++)
        {
            int shape = n;
            var b = Ui.Node(buttons, "ButtonShape" + n, at[n - 1], new Vector2(320, 320));
            var hit = b.AddComponent<Image>();
            hit.Sprite = GameArt.Sprite("ui/white");
            hit.Color = Color.Clear;
            b.AddComponent<Button>().OnClick.AddListener(() => g.ButtonChooseShapeClicked(shape));
            var holder = Ui.Node(b, "ShapeHolder1");
            var bob = holder.AddComponent<Bob>();
            bob.Height = 12f;
            bob.Phase = n * 0.23f;
            bob.Sway = 3f;
            Ui.Image(holder, "ShapeIcon", "shape/icon_" + n, Vector2.Zero, new Vector2(300, 300));
            float start = 0.15f + 0.12f * n;
            clip.Curve("ShapeButtons/ButtonShape" + n, AnimProperty.Scale, new Key(0, 0.001f), new Key(start, 0.001f), new Key(start + 0.45f, 1f, Ease.OutBack));
        }
        var anim = arrival.AddComponent<AnimationController>();
        anim.AddState("ChooseShapeScreenArrival", clip, isDefault: true);
        return anim;
    }

    // ---------- sticks ----------

    private static AnimationController BuildStickScreen(SceneObject games, Gameplay g)
    {
        var screen = Ui.Node(games, "StickScreen", Vector2.Zero, new Vector2(1080, 1920));
        var shelf = Ui.Node(screen, "StickShelf", Vector2.Zero, new Vector2(1080, 1920));
        shelf.AddComponent<AlphaGroup>();
        var boards = Ui.Node(shelf, "Boards", Vector2.Zero);
        float[] rowY = { 360, -300 };
        foreach (var y in rowY) Ui.Image(boards, "Board", "workshop/shelf", new Vector2(0, y - 300));
        var clip = new AnimationClip("ShelfArrival", 1.2f).Curve(AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 1, Ease.Linear));
        for (int n = 1; n <= 12; n++)
        {
            int stick = n;
            var pos = new Vector2(-450 + 180 * ((n - 1) % 6), rowY[(n - 1) / 6]);
            var slot = Ui.Node(shelf, "StickSlot" + n, pos, new Vector2(170, 600));
            var hit = slot.AddComponent<Image>();
            hit.Sprite = GameArt.Sprite("ui/white");
            hit.Color = Color.Clear;
            slot.AddComponent<Button>().OnClick.AddListener(() => g.ButtonChooseStickClicked(stick));
            var item = Ui.Node(slot, "StickItem", Vector2.Zero, new Vector2(150, 600));
            Ui.Image(item, "Slot", "stick/slot", Vector2.Zero);
            var glow = Ui.Image(item, "Glow", "workshop/spotlight", new Vector2(0, 60), new Vector2(420, 420));
            glow.Color = Color.White.WithAlpha(0f);
            Ui.Node(item, "Sparkles");
            Ui.Node(item, "Shine");
            Ui.Image(item, "StickImage", "stick/" + n, new Vector2(0, 10));
            Ui.Image(item, "Lock", "workshop/lock", new Vector2(0, -200));
            var anim = item.AddComponent<AnimationController>();
            anim.AddTrigger("tStickSelected");
            anim.AddState("Idle", new AnimationClip("Idle", 0.1f), isDefault: true);
            anim.AddState("Selected", new AnimationClip("Selected", 1.0f)
                .Curve("Glow", AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 0.9f), new Key(1.0f, 0.6f))
                .Curve("StickImage", AnimProperty.Rotation, new Key(0, 0), new Key(0.15f, -10), new Key(0.3f, 9), new Key(0.45f, -6), new Key(0.6f, 0)));
            anim.AddTransition(null, "Selected", Condition.Trigger("tStickSelected"));
            float start = 0.1f + 0.05f * n;
            clip.Curve("StickSlot" + n, AnimProperty.PositionY, new Key(0, pos.Y + 260), new Key(start, pos.Y + 260), new Key(start + 0.5f, pos.Y, Ease.OutBack));
        }
        Header(shelf, "Pick a stick!", 800);
        var shelfAnim = shelf.AddComponent<AnimationController>();
        shelfAnim.AddState("ShelfArrival", clip, isDefault: true);
        shelfAnim.Enabled = false;
        return shelfAnim;
    }

    // ---------- flavors ----------

    private static AnimationController BuildFlavorScreen(SceneObject games, Gameplay g)
    {
        var screen = Ui.Node(games, "FlavorScreen", Vector2.Zero, new Vector2(1080, 1920));
        var shelf = Ui.Node(screen, "FlavorShelf", Vector2.Zero, new Vector2(1080, 1920));
        shelf.AddComponent<AlphaGroup>();
        var boards = Ui.Node(shelf, "Boards", Vector2.Zero);
        float[] rowY = { 430, -10, -450 };
        foreach (var y in rowY) Ui.Image(boards, "Board", "workshop/shelf", new Vector2(0, y - 150));
        var clip = new AnimationClip("ShelfArrival", 1.3f).Curve(AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 1, Ease.Linear));
        for (int n = 1; n <= 12; n++)
        {
            int flavor = n;
            var pos = new Vector2(-390 + 260 * ((n - 1) % 4), rowY[(n - 1) / 4]);
            var slot = Ui.Node(shelf, "FlavorSlot" + n, pos, new Vector2(250, 330));
            var hit = slot.AddComponent<Image>();
            hit.Sprite = GameArt.Sprite("ui/white");
            hit.Color = Color.Clear;
            slot.AddComponent<Button>().OnClick.AddListener(() => g.ButtonChooseFlavorClicked(flavor));
            var jar = Ui.Node(slot, "Jar", Vector2.Zero, new Vector2(220, 280));
            var glow = Ui.Image(jar, "Glow", "workshop/spotlight", Vector2.Zero, new Vector2(460, 460));
            glow.Color = Color.White.WithAlpha(0f);
            Ui.Node(jar, "Shadow");
            Ui.Image(jar, "Glass", "flavor/jar_" + n, Vector2.Zero);
            Ui.Image(jar, "FlavorCream", "flavor/cream_" + n, new Vector2(0, -40)).Enabled = false;
            Ui.Image(jar, "Label", "flavor/label_" + n, new Vector2(0, -30)).Enabled = false;
            var name = GameArt.TextSprite(FlavorNames[n - 1], JarNameStyle);
            // A long name is drawn smaller so it stays within its jar's width (and off the screen's edge).
            var text = Ui.Node(jar, "Text", new Vector2(0, -158), name.PixelSize * MathF.Min(1f, JarNameWidth / name.PixelSize.X));
            text.AddComponent<Image>().Sprite = name;
            var ps = Sparkles(jar, "Particle System", new Vector2(0, 20), WorkshopArt.ParticleColor(n), 5f);
            if (n == 4) ps.RandomColors = WorkshopArt.MagicColors.ToArray();
            ps.PlayOnAwake = true;
            var twinkle = Sparkles(ps.SceneObject, "Twinkles", Vector2.Zero, Color.White, 1.5f, 40f);
            twinkle.Sprite = GameArt.Sprite("home/sparkle");
            twinkle.PlayOnAwake = true;
            Ui.Node(jar, "Spare");
            Ui.Image(jar, "Lock", "workshop/lock", new Vector2(70, -90));
            var anim = jar.AddComponent<AnimationController>();
            anim.AddTrigger("tFlavorSelected");
            anim.AddState("Idle", new AnimationClip("Idle", 0.1f), isDefault: true);
            anim.AddState("Selected", new AnimationClip("Selected", 1.2f)
                .Curve("Glow", AnimProperty.Alpha, new Key(0, 0), new Key(0.4f, 1f), new Key(1.2f, 0.7f))
                .Curve("Glass", AnimProperty.ScaleY, new Key(0, 1), new Key(0.12f, 0.86f), new Key(0.3f, 1.1f), new Key(0.5f, 1f))
                .Curve("Glass", AnimProperty.ScaleX, new Key(0, 1), new Key(0.12f, 1.1f), new Key(0.3f, 0.94f), new Key(0.5f, 1f)));
            anim.AddTransition(null, "Selected", Condition.Trigger("tFlavorSelected"));
            // held in the middle while the sugar is got ready, the jar keeps tipping as if pouring
            anim.AddState("Held", new AnimationClip("Held", 1.6f, loop: true)
                .Curve(AnimProperty.Rotation, new Key(0, 0), new Key(0.5f, -14f, Ease.Smooth), new Key(0.8f, -10f), new Key(1.1f, -15f), new Key(1.6f, 0, Ease.Smooth))
                .Curve("Glow", AnimProperty.Alpha, new Key(0, 0.7f), new Key(0.8f, 1f), new Key(1.6f, 0.7f)));
            anim.AddExitTransition("Selected", "Held");
            float start = 0.1f + 0.05f * n;
            clip.Curve("FlavorSlot" + n, AnimProperty.Scale, new Key(0, 0.001f), new Key(start, 0.001f), new Key(start + 0.45f, 1f, Ease.OutBack));
        }
        Header(shelf, "Pick a flavor!", 800);
        var shelfAnim = shelf.AddComponent<AnimationController>();
        shelfAnim.AddState("ShelfArrival", clip, isDefault: true);
        shelfAnim.Enabled = false;

        var screenAnim = screen.AddComponent<AnimationController>();
        screenAnim.AddTrigger("tHideGame");
        screenAnim.AddState("Shown", new AnimationClip("Shown", 0.1f), isDefault: true);
        screenAnim.AddState("Hide", new AnimationClip("Hide", 0.6f)
            .Curve("FlavorShelf", AnimProperty.PositionY, new Key(0, 0), new Key(0.6f, -1500, Ease.InBack)));
        screenAnim.AddTransition(null, "Hide", Condition.Trigger("tHideGame"));
        return shelfAnim;
    }

    // ---------- the machine ----------

    private static AnimationController BuildMachineScreen(SceneObject games, Gameplay g)
    {
        var screen = Ui.Node(games, "MachineScreen", Vector2.Zero, new Vector2(1080, 1920));
        var wall = BuildMachineWall(screen);
        var holder = Ui.Node(screen, "MachineHolder", Vector2.Zero, new Vector2(1080, 1920));
        var m = Ui.Node(holder, "Machine", new Vector2(MachineX, 0), new Vector2(1080, 1920));
        var wallKeeper = screen.AddComponent<MachineWall>();
        wallKeeper.Wall = wall;
        wallKeeper.Machine = m;
        float bowl = BowlCentreY;
        // The cart is low enough to stand whole under the bowl; its right end holds the switch's pod.
        var body = Ui.Image(m, "Body", "machine/body", new Vector2(50, bowl - 220)).SceneObject;
        BuildMachinePanel(body, g);
        Ui.Image(m, "BowlBack", "machine/bowl_back", new Vector2(0, bowl));
        var cottons = Ui.Node(m, "CottonImages", new Vector2(0, bowl - 30));
        for (int k = 0; k < 8; k++)
        {
            // The flavor choice tints these; the running machine's animation grows them into view.
            var c = Ui.Image(cottons, "Cotton" + (k + 1), "machine/cotton_" + (k + 1), Vector2.Zero);
            c.SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1);
            g.CottonImages[k] = c;
            g.WhiteCottonSprites[Math.Min(k, 6)] = GameArt.Sprite("machine/cotton_" + (Math.Min(k, 6) + 1));
            g.MagicCottonSprites[Math.Min(k, 6)] = GameArt.Sprite("machine/magic_cotton_" + (Math.Min(k, 6) + 1));
        }
        var sugar = Ui.Image(m, "Sugar", "machine/sugar", new Vector2(0, bowl + 6), new Vector2(240, 240));
        sugar.SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1);
        g.CottonSpriteSugar = sugar;
        Ui.Image(m, "Spinner", "machine/spinner", new Vector2(0, bowl - 50));
        // The floss swirls over the head and the growing mound, so it shows while the machine runs.
        for (int k = 1; k <= 3; k++)
        {
            var strands = Ui.Image(m, "Strands" + k, "machine/strands_" + k, new Vector2(0, bowl - 10));
            strands.Color = Color.White.WithAlpha(0f);
        }
        var psHolder = Ui.Node(m, "psHolder", new Vector2(0, bowl - 20));
        g.psHolder = psHolder;
        Ui.Image(m, "BowlFront", "machine/bowl_front", new Vector2(0, bowl));

        var pour = Ui.Node(m, "PourGroup", new Vector2(0, bowl + 420));
        pour.AddComponent<AlphaGroup>();
        pour.LocalScale = new Vector3(0.001f, 0.001f, 1);
        // The flavored sugar arrives in a scoop that tips it into the bowl, rather than hanging in the air.
        Ui.Image(pour, "ScoopBack", "machine/scoop_back", new Vector2(-30, -48));
        var creamHolder = Ui.Node(pour, "CreamHolder");
        var ps = Sparkles(creamHolder, "PSFlavor", new Vector2(0, -30), Color.White, 26f, 30f);
        ps.Gravity = -260f;
        ps.Duration = 2.2f;
        g.PSFlavor = ps;
        g.FlavorCream = Ui.Image(creamHolder, "FlavorCream", "flavor/cream_1", Vector2.Zero, new Vector2(260, 156));
        g.JarLabel = Ui.Image(creamHolder, "JarLabel", "flavor/label_1", new Vector2(0, 20), new Vector2(110, 110));
        Ui.Image(pour, "ScoopFront", "machine/scoop_front", new Vector2(-30, -48));
        g.JarText = Ui.Image(creamHolder, "JarText", "ui/white", new Vector2(0, -200));
        var magic = Sparkles(m, "PSFlavorMagic", new Vector2(0, bowl + 120), Color.White, 30f, 40f);
        magic.RandomColors = WorkshopArt.MagicColors.ToArray();
        magic.Sprite = GameArt.Sprite("home/sparkle");
        magic.Duration = 3f;
        g.PSFlavorMagic = magic;

        var sw = Ui.Image(m, "ButtonMachineOn", "machine/switch_off", new Vector2(470, bowl - 215), hits: true);
        var swButton = sw.SceneObject.AddComponent<Button>();
        swButton.OnClick.AddListener(g.ButtonMachineOnClicked);
        swButton.Enabled = false;
        var swCollider = sw.SceneObject.AddComponent<CircleCollider>();
        swCollider.Radius = 80f;
        swCollider.Enabled = false;
        g.SwitchOnSprite = GameArt.Sprite("machine/switch_on");
        sw.SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1);
        g.ButtonMachineOn = swButton;
        // The hint's hand comes from the left and points at the switch.
        var hand = Ui.Image(m, "Hand", "workshop/hand", new Vector2(330, bowl - 215));
        hand.SceneObject.LocalRotation = -90f;
        hand.Color = Color.White.WithAlpha(0f);
        var wisp = Ui.Image(m, "AddCottonImage", "cotton/white_1_2", new Vector2(0, -3000), new Vector2(300, 300));
        wisp.Color = Color.White.WithAlpha(0.85f);
        wisp.SceneObject.SetSiblingIndexAfter(m.Find("CottonImages")!);

        var burst = Ui.Node(m, "psAddCottonFinished", new Vector2(-MachineX, 80));
        var burstPs = burst.AddComponent<ParticleEmitter>();
        burstPs.Sprite = GameArt.Sprite("home/sparkle");
        burstPs.RandomColors = WorkshopArt.MagicColors.ToArray();
        burstPs.Burst = 60;
        burstPs.RatePerSecond = 0f;
        burstPs.StartSpeed = 520f;
        burstPs.StartSize = 60f;
        burstPs.Lifetime = 1.4f;
        burstPs.Gravity = -300f;
        burstPs.PlayOnAwake = true;
        burst.SetActive(false);
        g.psAddCottonFinished = burstPs;

        m.AddComponent<AnimationEvents>();
        var anim = m.AddComponent<AnimationController>();
        anim.AddState("Idle", new AnimationClip("Idle", 0.1f), isDefault: true);
        anim.AddState("GameplayArrivalAnimation", Arrival(bowl));
        anim.AddState("MachineTutorial", Tutorial(bowl));
        anim.AddState("ScaleUp", new AnimationClip("ScaleUp", 0.75f)
            .Curve("ButtonMachineOn", AnimProperty.Scale, new Key(0, 1), new Key(0.15f, 0.85f), new Key(0.4f, 1f, Ease.OutBack))
            .Curve(AnimProperty.ScaleY, new Key(0, 1), new Key(0.2f, 0.94f), new Key(0.45f, 1.05f), new Key(0.7f, 1f))
            .Curve(AnimProperty.ScaleX, new Key(0, 1), new Key(0.2f, 1.04f), new Key(0.45f, 0.97f), new Key(0.7f, 1f))
            .Curve("Hand", AnimProperty.Alpha, new Key(0, 0))
            .Event(0.75f, "MachineStartingAnimationFinished"));
        anim.AddState("Running", Running());
        anim.AddExitTransition("ScaleUp", "Running");
        anim.AddState("AddCottonFinished", new AnimationClip("AddCottonFinished", 1.2f)
            .Curve("Strands1", AnimProperty.Alpha, new Key(0, 0.8f), new Key(0.8f, 0))
            .Curve("Strands2", AnimProperty.Alpha, new Key(0, 0.8f), new Key(0.8f, 0))
            .Curve("Strands3", AnimProperty.Alpha, new Key(0, 0.8f), new Key(0.8f, 0))
            .Curve(AnimProperty.ScaleY, new Key(0, 1), new Key(0.2f, 1.06f), new Key(0.45f, 0.96f), new Key(0.7f, 1f))
            // The wisp that fed the stick melts away, rather than staying on the rim in its last colour.
            .Curve("AddCottonImage", AnimProperty.Alpha, new Key(0, 0.85f), new Key(0.4f, 0f))
            .Curve("Hand", AnimProperty.Alpha, new Key(0, 0)));
        return anim;
    }

    /// <summary>
    /// Quiet life on the wall while the cotton grows: clouds drifting past the window, a candy clock
    /// with a swinging pendulum and a little shelf. It belongs to the machine screen, so it leaves with it.
    /// </summary>
    private static AlphaGroup BuildMachineWall(SceneObject screen)
    {
        var wall = Ui.Node(screen, "Wall", Vector2.Zero, new Vector2(1080, 1920));
        // The window's sky and frame are cut from the wall picture at the same place (its centre, in canvas units).
        var window = new Vector2(245, 405);
        Ui.Image(wall, "WindowSky", "workshop/window_sky", window);
        var clouds = Ui.Node(wall, "Clouds", window);
        // Each cloud crosses only the glass, fading in and out at its ends, so none ever shows outside the frame.
        foreach (var (name, y, size, from, to, seconds) in new[]
        {
            ("Cloud1", -75f, new Vector2(150, 98), -85f, 85f, 26f),
            ("Cloud2", 110f, new Vector2(100, 65), 100f, -100f, 34f),
        })
        {
            var cloud = Ui.Image(clouds, name, "workshop/sky_cloud", new Vector2(from, y), size);
            var drift = new AnimationClip("Drift", seconds, loop: true)
                .Curve(AnimProperty.PositionX, new Key(0, from, Ease.Linear), new Key(seconds, to, Ease.Linear))
                .Curve(AnimProperty.Alpha, new Key(0, 0), new Key(seconds * 0.15f, 1), new Key(seconds * 0.85f, 1), new Key(seconds, 0));
            cloud.SceneObject.AddComponent<AnimationController>().AddState("Drift", drift, isDefault: true);
        }
        Ui.Image(wall, "WindowFrame", "workshop/window_frame", window);

        var pendulum = Ui.Image(wall, "Pendulum", "workshop/pendulum", new Vector2(-370, 55));
        pendulum.SceneObject.Pivot = new Vector2(0.5f, 1f);
        var swing = pendulum.SceneObject.AddComponent<Bob>();
        swing.Height = 0f;
        swing.Sway = 10f;
        swing.Period = 1.1f;
        Ui.Image(wall, "Clock", "workshop/clock", new Vector2(-370, 60));
        Ui.Image(wall, "WallShelf", "workshop/wall_shelf", new Vector2(340, -10));
        return wall.AddComponent<AlphaGroup>();
    }

    /// <summary>
    /// Keeps the machine's wall up while the machine is there and fades it out once the machine has
    /// gone, so the decorating backgrounds never show a clock or a window of the workshop.
    /// </summary>
    private sealed class MachineWall : Component
    {
        public AlphaGroup? Wall;
        public SceneObject? Machine;

        protected override void Update()
        {
            if (Wall is null) return;
            bool machine = Machine is { IsAlive: true } m && m.ActiveInHierarchy;
            float alpha = machine ? 1f : MathF.Max(0f, Wall.Alpha - Time.DeltaTime / 0.6f);
            Wall.Alpha = alpha;
            bool show = alpha > 0f;
            if (Wall.SceneObject.ActiveSelf != show) Wall.SceneObject.SetActive(show);
        }
    }

    private static readonly string[] LightColors = { "#FFFBE0", "#E8FFF6", "#EEF8FF", "#F6F0FF", "#FFF3EA" };

    /// <summary>The panel's lights (a glow over each bulb) and the gauge's needle, over the body's picture.</summary>
    private static void BuildMachinePanel(SceneObject body, Gameplay g)
    {
        var panel = body.AddComponent<MachinePanel>();
        // the body's sprite is 1000 × 300; its pixel (x, y) from the top left is here in the body
        static Vector2 At(float x, float y) => new(x - 500f, 150f - y);
        panel.Lights = new Image?[MachineArt.LightSpots.Length];
        for (int i = 0; i < panel.Lights.Length; i++)
        {
            var (x, y) = MachineArt.LightSpots[i];
            var light = Ui.Image(body, "Light" + (i + 1), "fx/soft_dot", At(x, y), new Vector2(84, 84));
            light.Color = Color.FromHex(LightColors[i]).WithAlpha(0f);
            panel.Lights[i] = light;
        }
        var needle = Ui.Image(body, "Needle", "machine/needle", At(MachineArt.GaugeX, MachineArt.GaugeY)).SceneObject;
        needle.Pivot = new Vector2(0.2f, 0.5f);
        needle.LocalRotation = MachinePanel.EmptyAngle;
        panel.Needle = needle;
        panel.Workshop = g;
    }

    private static AnimationClip Arrival(float bowl)
    {
        float pourY = bowl + 420;
        // The scoop comes in, tips its sugar into the bowl, the head gives a turn and the switch
        // pops up: each step follows the last without a still moment.
        return new AnimationClip("GameplayArrivalAnimation", 4.1f)
            .Curve(AnimProperty.PositionY, new Key(0, -1500), new Key(0.9f, 0, Ease.OutBack))
            // The feeding wisp melted away at the end of the last round; it is back for this one.
            .Curve("AddCottonImage", AnimProperty.Alpha, new Key(0, 0.85f))
            .Curve("PourGroup", AnimProperty.Scale, new Key(0, 0.001f), new Key(0.8f, 0.001f), new Key(1.2f, 1f, Ease.OutBack), new Key(2.1f, 1f), new Key(2.7f, 0.45f, Ease.InQuad))
            .Curve("PourGroup", AnimProperty.PositionY, new Key(1.2f, pourY), new Key(1.5f, pourY + 30), new Key(2.1f, pourY), new Key(2.7f, bowl, Ease.InQuad))
            .Curve("PourGroup", AnimProperty.Rotation, new Key(1.4f, 0), new Key(1.8f, -22f), new Key(2.2f, 8f), new Key(2.5f, 0))
            .Curve("PourGroup", AnimProperty.Alpha, new Key(2.5f, 1), new Key(2.8f, 0, Ease.Linear))
            .Event(2.0f, "StartParticles")
            .Curve("Sugar", AnimProperty.Scale, new Key(0, 0.001f), new Key(2.6f, 0.001f), new Key(3.0f, 1f, Ease.OutBack))
            .Curve("Spinner", AnimProperty.Rotation, new Key(3.0f, 0), new Key(3.2f, 8), new Key(3.4f, -8), new Key(3.6f, 0))
            .Curve("ButtonMachineOn", AnimProperty.Scale, new Key(0, 0.001f), new Key(3.5f, 0.001f), new Key(3.9f, 1f, Ease.OutBack))
            .Event(4.0f, "InsertFlavorAnimationFinished");
    }

    /// <summary>The running machine: sugar strands swirl in the bowl and cotton builds up in it.</summary>
    private static AnimationClip Running()
    {
        var clip = new AnimationClip("Running", 1.8f, loop: true)
            .Curve("Hand", AnimProperty.Alpha, new Key(0, 0))
            .Curve("Spinner", AnimProperty.ScaleX, new Key(0, 1), new Key(0.3f, 0.85f), new Key(0.6f, 1), new Key(0.9f, 0.85f), new Key(1.2f, 1), new Key(1.5f, 0.85f), new Key(1.8f, 1));
        // Each swirl turns through its mirror image (scale x from 1 to -1 and back), a third of a
        // turn apart: seen from the front, the spun sugar goes round the bowl.
        for (int k = 1; k <= 3; k++)
        {
            float phase = (k - 1) / 3f * MathF.Tau;
            var turn = new Key[9];
            var glow = new Key[9];
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f * 1.8f;
                float c = MathF.Cos(i / 8f * MathF.Tau + phase);
                turn[i] = new Key(t, c, Ease.Linear);
                glow[i] = new Key(t, 0.45f + 0.4f * (0.5f + 0.5f * MathF.Sin(i / 8f * MathF.Tau + phase)), Ease.Linear);
            }
            clip.Curve("Strands" + k, AnimProperty.ScaleX, turn);
            clip.Curve("Strands" + k, AnimProperty.Alpha, glow);
        }
        for (int k = 1; k <= 8; k++)
            clip.Curve("CottonImages/Cotton" + k, AnimProperty.Scale, new Key(0, 0.96f + 0.01f * (k % 3)), new Key(0.9f, 1.03f), new Key(1.8f, 0.96f + 0.01f * (k % 3)));
        clip.Curve("Sugar", AnimProperty.Scale, new Key(0, 0.5f));
        return clip;
    }

    private static AnimationClip Tutorial(float bowl)
    {
        var at = new Vector2(350, bowl - 215);
        return new AnimationClip("MachineTutorial", 1.6f, loop: true)
            .Curve("ButtonMachineOn", AnimProperty.Scale, new Key(0, 1), new Key(0.5f, 1f), new Key(0.65f, 0.9f), new Key(0.9f, 1.06f), new Key(1.1f, 1f))
            .Curve("Hand", AnimProperty.Alpha, new Key(0, 1))
            .Curve("Hand", AnimProperty.PositionX, new Key(0, at.X - 70), new Key(0.5f, at.X, Ease.OutQuad), new Key(0.7f, at.X - 10), new Key(1.6f, at.X - 70))
            .Curve("Hand", AnimProperty.PositionY, new Key(0, at.Y), new Key(1.6f, at.Y));
    }

    /// <summary>The outline decorations stay inside, a little larger than the cotton's shape.</summary>
    private static Vector2[] EdgePoints(int shape) => ShapeOutline(shape).Select(p => p * 1.45f).ToArray();

    /// <summary>The outline of a cotton shape in canvas units around its centre (decorations stay inside).</summary>
    internal static Vector2[] ShapeOutline(int shape)
    {
        var pts = new List<Vector2>();
        const int n = 48;
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            Vector2 p = shape switch
            {
                2 => new Vector2(16 * MathF.Pow(MathF.Sin(a), 3), 13 * MathF.Cos(a) - 5 * MathF.Cos(2 * a) - 2 * MathF.Cos(3 * a) - MathF.Cos(4 * a)) * 11.5f,
                3 => Star(a),
                4 => Bunny(a),
                _ => new Vector2(MathF.Cos(a), MathF.Sin(a)) * (185f + 10f * MathF.Cos(7 * a)),
            };
            pts.Add(p);
        }
        return pts.ToArray();

        static Vector2 Star(float a)
        {
            float k = (a / MathF.Tau * 5f + 0.25f) % 1f;
            float r = 95f + 100f * MathF.Abs(1f - 2f * k);
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        static Vector2 Bunny(float a)
        {
            var head = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 135f + new Vector2(0, -40);
            float up = MathF.Sin(a);
            if (up > 0.75f) head.Y += (up - 0.75f) * 600f;
            return head;
        }
    }

    // ---------- the decorations panel ----------

    private static readonly TextStyle StripStyle = new(40, Color.White, Color.FromHex("#9A4C8E"), 6);

    /// <summary>
    /// The decorating screen's furniture: the bag, bow and toys around the candy, the tool that
    /// frames the active decoration, and the panel with its two bottom menus and item strip.
    /// </summary>
    private static void BuildDecorationsPanel(SceneObject canvas, Gameplay g)
    {
        var decorations = canvas.Find("Decorations")!;
        // One holder carries the finished stick (its first child), the toppings, and four fixed
        // children that stay drawn above every topping: the bag, the bow, the twinkles and the toys.
        var toppings = decorations.Find("DecorationsHolder")!;
        var bag = Ui.Image(toppings, "CottonBag", "ui/white", new Vector2(0, 12), new Vector2(760, 900));
        var bow = Ui.Image(toppings, "Bow", "ui/white", new Vector2(0, -382), new Vector2(300, 220));
        bag.Sprite = null;
        bow.Sprite = null;
        var shines = Ui.Node(toppings, "Shines");
        for (int i = 0; i < 2; i++)
        {
            var shine = Ui.Image(shines, "Shine" + (i + 1), "home/sparkle", new Vector2(i == 0 ? -180 : 200, i == 0 ? 190 : -60));
            shine.SceneObject.AddComponent<Twinkle>().Phase = i * 0.4f;
            shine.SceneObject.SetActive(false);
        }
        var toys = Ui.Node(toppings, "ToysHolder", new Vector2(0, ToysY - CottonCentreY), new Vector2(1080, 1200));

        // the template every placed decoration is copied from
        var templates = Ui.Node(decorations, "Templates");
        templates.SetActive(false);
        var prefab = Ui.Image(templates, "_prefabDecoration", "ui/white", Vector2.Zero, new Vector2(180, 180), hits: true).SceneObject;
        prefab.GetComponent<Image>()!.PreserveAspect = true;
        var circle = prefab.AddComponent<CircleCollider>();
        circle.Radius = 70f;
        circle.LayerName = DecorationTransform.DecorationLayer;
        circle.IsTrigger = true;
        prefab.AddComponent<RigidBody>().IsKinematic = true;
        prefab.AddComponent<Decoration>();

        // the tool
        var tool = Ui.Node(decorations, "DecorationTransformTool", Vector2.Zero, new Vector2(220, 220));
        tool.AddComponent<AlphaGroup>();
        var box = Ui.Image(tool, "Box", "tool/box", Vector2.Zero, new Vector2(200, 200));
        var scale = Ui.Image(box.SceneObject, "ButtonScale", "ui/button_round_mint", new Vector2(100, -100), hits: true).SceneObject;
        scale.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Ui.Image(scale, "Icon", "icon/replay", new Vector2(0, 6));
        scale.AddComponent<CornerAnchor>().Corner = new Vector2(1, -1);
        var scaleCollider = scale.AddComponent<CircleCollider>();
        scaleCollider.Radius = 90f;
        scaleCollider.LayerName = DecorationTransform.ToolLayer;
        scaleCollider.IsTrigger = true;
        var delete = Ui.Image(box.SceneObject, "ButtonDelete", "ui/button_round_pink", new Vector2(-100, 100), hits: true).SceneObject;
        delete.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Ui.Image(delete, "Icon", "icon/close", new Vector2(0, 6));
        delete.AddComponent<CornerAnchor>().Corner = new Vector2(-1, 1);
        var deleteCollider = delete.AddComponent<CircleCollider>();
        deleteCollider.Radius = 90f;
        deleteCollider.LayerName = DecorationTransform.ToolLayer;
        deleteCollider.IsTrigger = true;
        var transform = tool.AddComponent<DecorationTransform>();
        transform.BoxImage = box;
        transform.ButtonScale = scale;
        transform.ButtonDelete = delete;
        scale.AddComponent<ScaleHandle>().Tool = transform;
        scale.AddComponent<FocusHint>().Skip = true;   // keys and triggers turn and size the topping
        delete.AddComponent<Button>().OnClick.AddListener(transform.ButtonDeleteClicked);

        // the panel: bottom menus and the item strip
        var panel = Ui.Node(canvas, "DecorationsPanel", Vector2.Zero, new Vector2(1080, 1920));
        var menu = panel.AddComponent<DecorationsMenuScript>();
        var footer = Ui.Node(panel, "UIFooterHolder1", new Vector2(0, FooterHiddenY), new Vector2(680, 200));
        Ui.Image(footer, "Bar", "ui/text_box", Vector2.Zero, new Vector2(680, 200));
        menu.buttonOffSprite = GameArt.Sprite("ui/button_round_lilac");
        menu.buttonOnSprite = GameArt.Sprite("ui/button_round_pink");
        (int group, string icon, Vector2 iconSize)[] menu1 = { (1, MenuIcons[0], new(110, 110)), (2, MenuIcons[1], new(120, 120)), (3, MenuIcons[2], new(120, 120)) };
        (int group, string icon, Vector2 iconSize)[] menu2 = { (4, "deco/bag_0", new(95, 112)), (5, "deco/bow_0", new(130, 95)), (6, "deco/toy_0", new(120, 120)), (7, "deco/background_thumb_0", new(105, 105)) };
        foreach (var (holderName, buttons, step) in new[] { ("Decorations1", menu1, 170f), ("Decorations2", menu2, 150f) })
        {
            var row = Ui.Node(footer, holderName, Vector2.Zero, new Vector2(680, 200));
            for (int i = 0; i < buttons.Length; i++)
            {
                var (group, icon, size) = buttons[i];
                float x = (i - (buttons.Length - 1) / 2f) * step;
                var b = Ui.Button(row, "ButtonDecoration" + group, "ui/button_round_lilac", new Vector2(x, 6), () =>
                {
                    menu.ButtonDecorationsGroupClicked(group);
                    menu.CreateDecorations();
                }, size: new Vector2(140, 140));
                var picture = Ui.Node(b.SceneObject, "Icon", new Vector2(0, 4), size).AddComponent<Image>();
                picture.Sprite = GameArt.LazySprites(new[] { icon }, IconWidth(icon), IconHeight(icon))[0];
                picture.PreserveAspect = true;
            }
        }
        footer.Find("Decorations2")!.SetActive(false);

        var top = Ui.Node(panel, "TopHolder", new Vector2(0, StripHiddenY), new Vector2(680, 170));
        top.AddComponent<AlphaGroup>();
        Ui.Image(top, "StripBack", "ui/text_box", Vector2.Zero, new Vector2(680, 170));
        var viewport = Ui.Node(top, "Viewport", Vector2.Zero, new Vector2(450, 110));
        var content = Ui.Node(viewport, "Content", Vector2.Zero, new Vector2(450, 100));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 100);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        var viewHit = viewport.AddComponent<Image>();
        viewHit.Sprite = GameArt.Sprite("ui/white");
        viewHit.Color = Color.Clear;
        viewport.AddComponent<StripFade>().Content = content;
        var spare = Ui.Node(top, "HiddenButtonsHolder", Vector2.Zero);
        spare.SetActive(false);
        for (int i = 0; i < 24; i++)
        {
            var b = Ui.Image(spare, "Item" + i, "tool/strip_slot", Vector2.Zero, new Vector2(140, 100), hits: true).SceneObject;
            b.AddComponent<Button>();
            b.AddComponent<AlphaGroup>();
            var carry = b.AddComponent<StripItemDrag>();
            carry.Menu = menu;
            carry.Scroll = scroll;
            var picture = Ui.Node(b, "Picture", Vector2.Zero, new Vector2(120, 86)).AddComponent<Image>();
            picture.PreserveAspect = true;
            Ui.Image(b, "Lock", "workshop/lock", new Vector2(42, -26), new Vector2(56, 56));
        }
        // drawn above the strip and the candy while an item is carried out of the strip
        var ghost = Ui.Image(panel, "DragGhost", "ui/white", Vector2.Zero, new Vector2(150, 150));
        ghost.PreserveAspect = true;
        ghost.Enabled = false;
        ghost.SceneObject.LocalScale = new Vector3(1.15f, 1.15f, 1f);
        menu.DragGhost = ghost;
        foreach (var (name, x, direction) in new[] { ("ArrowLeft", -285f, "MoveLeft"), ("ArrowRight", 285f, "MoveRight") })
        {
            var arrow = Ui.Image(top, name, "ui/button_round_sky", new Vector2(x, 0), new Vector2(96, 96), hits: true).SceneObject;
            Ui.Image(arrow, "Icon", direction == "MoveLeft" ? "icon/back" : "icon/next", new Vector2(0, 3), new Vector2(64, 64));
            var hold = arrow.AddComponent<HoldButton>();
            hold.Down = () => menu.ButtonPointerDown(direction);
            hold.Up = menu.ButtonPointerUp;
        }

        menu.Pearls = GameArt.LazySprites(ToppingArt.PearlNames, ToppingArt.PearlSize, ToppingArt.PearlSize);
        menu.FruitsCakes = GameArt.LazySprites(TreatArt.FruitCakeNames, TreatArt.FruitCakeSize, TreatArt.FruitCakeSize);
        menu.HeartsFlowers = GameArt.LazySprites(ToppingArt.HeartFlowerNames, ToppingArt.HeartFlowerSize, ToppingArt.HeartFlowerSize);
        menu.CottonBagSpites = GameArt.LazySprites(WrapArt.BagNames, WrapArt.BagWidth, WrapArt.BagHeight);
        menu.BowSpites = GameArt.LazySprites(ToppingArt.BowNames, ToppingArt.BowWidth, ToppingArt.BowHeight);
        menu.ToysSpites = GameArt.LazySprites(TreatArt.ToyNames, TreatArt.ToySize, TreatArt.ToySize);
        menu.BackgroundSpites = GameArt.LazySprites(WrapArt.BackgroundNames, WrapArt.BackgroundWidth, WrapArt.BackgroundHeight);
        var thumbs = GameArt.LazySprites(WrapArt.BackgroundThumbNames, WrapArt.ThumbSize, WrapArt.ThumbSize);
        for (int i = 0; i < thumbs.Length; i++) menu.StripPictures[menu.BackgroundSpites[i]!] = thumbs[i]!;
        menu.Background = canvas.Find("Background")!.GetComponent<Image>();
        menu.CottonBag = bag;
        menu.Bow = bow;
        menu.ToysHolder = toys;
        menu.DecorationsButtonsHolder = content;
        menu.HiddenButtonsHolder = spare;
        menu.scrollRect = scroll;
        menu.decorationTransform = transform;
        menu.prefabDecotation = prefab;
        menu.StickDecorationsHolder = toppings;
        transform.decorationsMenu = menu;

        var anim = panel.AddComponent<AnimationController>();
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.1f)
            .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterHiddenY))
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripHiddenY)), isDefault: true);
        anim.AddState("ShowDecorationsBottom", new AnimationClip("ShowDecorationsBottom", 0.7f)
            .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterHiddenY), new Key(0.7f, FooterY, Ease.OutBack)));
        foreach (int menuNo in new[] { 1, 2 })
            anim.AddState("ShowDecorationsBottom" + menuNo, new AnimationClip("ShowDecorationsBottom" + menuNo, 0.6f)
                .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripY), new Key(0.3f, StripHiddenY, Ease.InBack))
                .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterY), new Key(0.2f, FooterY - 260, Ease.InQuad), new Key(0.6f, FooterY, Ease.OutBack))
                .Curve("UIFooterHolder1/Decorations1", AnimProperty.Active, new Key(0, 1), new Key(0.2f, menuNo == 1 ? 1 : 0, Ease.Step))
                .Curve("UIFooterHolder1/Decorations2", AnimProperty.Active, new Key(0, 0), new Key(0.2f, menuNo == 2 ? 1 : 0, Ease.Step)));
        anim.AddState("ShowDecorationsTop", new AnimationClip("ShowDecorationsTop", 0.5f)
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripHiddenY), new Key(0.5f, StripY, Ease.OutBack))
            .Curve("TopHolder", AnimProperty.Alpha, new Key(0, 0), new Key(0.2f, 1)));
        anim.AddState("HideAndShowDecorationsTop", new AnimationClip("HideAndShowDecorationsTop", 0.5f)
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripY), new Key(0.2f, StripY - 80, Ease.InQuad), new Key(0.5f, StripY, Ease.OutBack))
            .Curve("TopHolder", AnimProperty.Alpha, new Key(0, 1), new Key(0.2f, 0.3f), new Key(0.5f, 1)));

        g.decorationsMenu = menu;
        g.decorationTransform = transform;
    }

    /// <summary>Where the toys' holder is centred, in canvas units.</summary>
    private const float ToysY = -150f;

    private const float FooterY = -830f, FooterHiddenY = -1200f, StripY = -630f, StripHiddenY = -1150f;
    /// <summary>Where the cotton's centre sits on the finished stick, in canvas units.</summary>
    public const float CottonCentreY = 138f;

    private static int IconWidth(string name) => name switch
    {
        _ when name.StartsWith("deco/bag_") => WrapArt.BagWidth,
        _ when name.StartsWith("deco/bow_") => ToppingArt.BowWidth,
        _ when name.StartsWith("deco/toy_") => TreatArt.ToySize,
        _ when name.StartsWith("deco/background_thumb_") => WrapArt.ThumbSize,
        _ when name.StartsWith("deco/fruitcake_") => TreatArt.FruitCakeSize,
        _ when name.StartsWith("deco/heartflower_") => ToppingArt.HeartFlowerSize,
        _ => ToppingArt.PearlSize,
    };

    private static int IconHeight(string name) => name.StartsWith("deco/bag_") ? WrapArt.BagHeight : name.StartsWith("deco/bow_") ? ToppingArt.BowHeight : IconWidth(name);

    // ---------- the stick ----------

    /// <summary>Where the stick's lower end waits for the finger: above the cart's right end, right of the bowl.</summary>
    internal static readonly Vector2 StickWaitsAt = new(450, -676);

    private static void BuildStick(SceneObject canvas, Gameplay g)
    {
        var decorations = Ui.Node(canvas, "Decorations", Vector2.Zero, new Vector2(1080, 1920));
        var parent = Ui.Node(decorations, "StickParent", Vector2.Zero, new Vector2(1080, 1920));
        // The stick's origin is its lower end: while spinning it pokes up into the bowl from below.
        // It waits standing on the counter right of the bowl, clear of the machine and its switch.
        var stick = Ui.Node(parent, "StickHolder", StickWaitsAt, new Vector2(80, 520));
        stick.Pivot = new Vector2(0.5f, 0f);
        Ui.Image(stick, "StickBack", "stick/1", new Vector2(0, 260));
        var hit = Ui.Node(stick, "Stick", new Vector2(0, 380), new Vector2(240, 760));
        var hitImage = hit.AddComponent<Image>();
        hitImage.Sprite = GameArt.Sprite("ui/white");
        hitImage.Color = Color.Clear;
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector2(80, 520);
        box.Enabled = false;
        hit.AddComponent<StickHitArea>();
        var cotton = Ui.Image(stick, "Cotton", "cotton/white_1_7", new Vector2(0, 560), new Vector2(640, 640));
        cotton.Enabled = false;
        cotton.SceneObject.LocalScale = new Vector3(0.3f, 0.3f, 1);
        // The front copy shows only the stick's lower half, so the stick seems to go into the cotton.
        var front = Ui.Image(stick, "StickFront", "stick/1", new Vector2(0, 260));
        front.FillMethod = FillMethod.Vertical;
        front.FillAmount = 0.55f;
        var target = Ui.Node(stick, "AddCottonTarget", new Vector2(0, 480));
        var hand = Ui.Image(stick, "TutorialHand", "workshop/hand", new Vector2(40, 420));
        hand.Color = Color.White.WithAlpha(0f);
        var cs = stick.AddComponent<CottonStick>();
        // picked up by a press, the stick follows the arrows; in switch play it stirs by itself
        stick.AddComponent<FocusHint>().Spin = true;
        cs.CottonShape = cotton;
        cs.AddCottonTarget = target;
        cs.AddCottonImage = g.AnimMiniGames[3]!.SceneObject.Find("AddCottonImage")!.GetComponent<Image>();
        var anim = stick.AddComponent<AnimationController>();
        anim.AddBool("AddCotton");
        anim.AddState("Default", new AnimationClip("Default", 0.3f)
            .Curve("Cotton", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickBack", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickFront", AnimProperty.Rotation, new Key(0, 0))
            .Curve("TutorialHand", AnimProperty.Alpha, new Key(0, 0), new Key(0.2f, 0)), isDefault: true);
        anim.AddState("tutorial", new AnimationClip("tutorial", 2.6f)
            .Curve("TutorialHand", AnimProperty.Alpha, new Key(0, 0), new Key(0.25f, 1), new Key(2.3f, 1), new Key(2.6f, 0))
            // from the waiting stick, down and left into the bowl, then stirring there
            .Curve("TutorialHand", AnimProperty.PositionX, new Key(0, 40), new Key(0.5f, 40), new Key(1.0f, -380, Ease.Smooth), new Key(1.4f, -240), new Key(1.8f, -440), new Key(2.2f, -280))
            .Curve("TutorialHand", AnimProperty.PositionY, new Key(0, 420), new Key(0.5f, 420), new Key(1.0f, 190, Ease.Smooth), new Key(1.4f, 140), new Key(1.8f, 200), new Key(2.2f, 150))
            .Curve("TutorialHand", AnimProperty.Scale, new Key(0, 1), new Key(0.4f, 0.88f), new Key(0.5f, 1))
            .Event(2.6f, "TutorialCottonStickAnimationFinished"));
        // The stick itself never turns while stirring: its cotton point must stay where the finger puts it.
        anim.AddState("Stirring", new AnimationClip("Stirring", 0.5f, loop: true)
            .Curve("Cotton", AnimProperty.Rotation, new Key(0, -5f), new Key(0.25f, 5f), new Key(0.5f, -5f))
            .Curve("StickBack", AnimProperty.Rotation, new Key(0, -1.5f), new Key(0.25f, 1.5f), new Key(0.5f, -1.5f))
            .Curve("StickFront", AnimProperty.Rotation, new Key(0, -1.5f), new Key(0.25f, 1.5f), new Key(0.5f, -1.5f))
            .Curve("TutorialHand", AnimProperty.Alpha, new Key(0, 0)));
        anim.AddState("AddCottonFinished", new AnimationClip("AddCottonFinished", 0.8f)
            .Curve("Cotton", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickBack", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickFront", AnimProperty.Rotation, new Key(0, 0))
            // The happy squash is the whole candy's, never the cotton's: the cotton keeps the size
            // it grew to (just under 1), which the decorations and the snapshot rely on.
            .Curve(AnimProperty.ScaleY, new Key(0, 1), new Key(0.15f, 0.92f), new Key(0.4f, 1.06f), new Key(0.7f, 1f))
            .Curve(AnimProperty.ScaleX, new Key(0, 1), new Key(0.15f, 1.06f), new Key(0.4f, 0.96f), new Key(0.7f, 1f)));
        anim.AddTransition("Default", "Stirring", Condition.Bool("AddCotton", true));
        anim.AddTransition("Stirring", "Default", Condition.Bool("AddCotton", false));
        cs.animCottonStick = anim;
        g.cottonStick = cs;
        Ui.Node(decorations, "DecorationsHolder", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        for (int s = 0; s < 4; s++)
        {
            g.ShapeSprites[s] = GameArt.Sprite($"cotton/white_{s + 1}_7");
            g.ShapeSpritesMagic[s] = GameArt.Sprite($"cotton/magic_{s + 1}_7");
            var edge = Ui.Node(decorations, "EdgeShape" + (s + 1), new Vector2(0, CottonCentreY));
            edge.AddComponent<EdgeCollider>().Points = EdgePoints(s + 1);
            edge.SetActive(false);
            g.shapeEdgeColliders[s] = edge;
        }
        var menu2 = Ui.Node(decorations, "EdgesMenu2");
        menu2.AddComponent<EdgeCollider>().Points = new[] { new Vector2(-520, -700), new Vector2(-520, 900), new Vector2(520, 900), new Vector2(520, -700), new Vector2(-520, -700) };
        menu2.SetActive(false);
        g.shapeEdgeColliders[4] = menu2;
    }
}
