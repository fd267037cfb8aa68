// The layout of the workshop's screens: shapes, sticks, flavors and the machine.
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// "Gameplay", the workshop: the shape screen, the stick shelf, the flavor shelf and the cotton
/// machine, one after another, with the stick, the darkening layer, the travelling holder, the
/// corner buttons and the pop-ups. All positions are canvas units (192 to a world unit).
/// </summary>
public static partial class WorkshopScene
{
    /// <summary>
    /// Entries are looked up as FlavorNames[n - 1] for flavors 1 to 12, and the same n picks the
    /// jar, cream and label pictures. The order must therefore follow the numbering of the art, and
    /// "Magic" has to stay fourth because BuildFlavorScreen gives flavor 4 the mixed colors.
    /// </summary>
    public static readonly string[] FlavorNames =
    {
        "Strawberry", "Blueberry", "Lemon", "Magic", "Mint", "Orange",
        "Grape", "Cherry", "Bubblegum", "Watermelon", "Caramel", "Blue Raspberry",
    };

    private static readonly TextStyle HeaderStyle = new(70, Color.White, Color.FromHex("#C2487F"), 9);
    /// <summary>The widest a jar's name may be drawn (canvas units): a little under its slot's width.</summary>
    internal const float JarNameWidth = 230f;

    /// <summary>
    /// A jar's name is first drawn at this style's full size and measured; BuildFlavorScreen then
    /// shrinks the drawn sprite if it is wider than JarNameWidth, so a larger size here makes more
    /// names hit that limit.
    /// </summary>
    private static readonly TextStyle JarNameStyle = new(34, Color.White, Color.FromHex("#9A4C8E"), 5);

    /// <summary>
    /// Where the machine's bowl sits: its rim ellipse is centred on the stick's working box
    /// (world y −3.3 to −2.5), so the growing cotton shows above the front wall while it spins.
    /// </summary>
    public const float BowlCentreY = -615f, MachineX = -80f;

    /// <summary>
    /// The order of calls matters. Gameplay comes first because the builders fill its fields and
    /// hook its handlers, and the machine must exist before the bowl overlay can look up its
    /// "BowlFront". Later children of the canvas are drawn over earlier ones, so moving a call also
    /// changes what covers what.
    /// </summary>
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
        // The four arrival controllers are stored in playing order: shape, stick, flavor, machine.
        // The stick and flavor ones come back disabled, so their shelves do not play their
        // entrance during the build.
        g.AnimMiniGames = new[] { shapeArrival, stickShelf, flavorShelf, machine };
        MascotWorkshop.Add(canvas, g);

        BuildStick(canvas, g);
        // A second picture of the bowl's front is added after the stick, so it can cover the
        // stick, which the machine's own bowl front, lying deeper in the games node, cannot do. It
        // starts hidden and follows the real bowl front, so it stays lined up when the machine
        // moves.
        var front = Ui.Image(canvas, "BowlFrontOverlay", "machine/bowl_front", Vector2.Zero);
        front.Enabled = false;
        front.SceneObject.AddComponent<FollowTransform>().Target = machine.SceneObject.Find("BowlFront");
        BuildDecorationsPanel(canvas, g);
        BuildCapture(scene, cam, canvas);

        var vignette = Ui.Image(canvas, "Vignete", "workshop/vignette", Vector2.Zero).SceneObject;
        vignette.Size = new Vector2(1080, 1920);
        g.Vignete = vignette.AddComponent<AlphaGroup>();
        // Made after the vignette, so whatever is put in this holder appears above the darkening
        // rather than under it.
        var holder = Ui.Node(canvas, "SelectedItemHolder", Vector2.Zero, new Vector2(1080, 1920));
        g.SelectedItemHolder = holder.AddComponent<AlphaGroup>();

        // Canvas positions count from the centre of a 1080 by 1920 area, so a button at x 420 has
        // its middle 120 units from the side, and one at y 830 has it 130 from the top.
        g.ButtonHome = Corner(canvas, "ButtonHome", "ui/button_round_pink", "icon/home", new Vector2(-420, 830), g.btnHomeClicked);
        g.ButtonReplay = AgainGuarded(canvas, g);
        g.ButtonBack = Corner(canvas, "ButtonBack", "ui/button_round_lilac", "icon/back", new Vector2(-420, -830), g.ButtonBackClicked);
        g.ButtonNext = Corner(canvas, "ButtonNext", "ui/button_round_mint", "icon/next", new Vector2(420, -830), g.ButtonNextClicked);

        // beside the home button, above the screens' title ribbons
        CoinCounter.Build(canvas, new Vector2(-212, 906), 0.5f);

        // The menu manager is made before the pop-ups because their close handlers are bound to
        // its methods.
        var menus = canvas.AddComponent<MenuManager>();
        var popUps = PopUps.Holder(canvas);
        var message = PopUps.Message(popUps, menus);
        var stickAd = PopUps.WatchVideo(popUps, "PopUpWatchAdStick", g.stickWatchDialogYes, menus.HideStickWatchAdPopup, g.stickCoinsDialogYes);
        // The decorations menu is read when a button is tapped, not while the scene is built, so a
        // menu set or replaced later is still found. If it is null or of another type, the tap
        // does nothing.
        var decorationAd = PopUps.WatchVideo(popUps, "PopUpWatchAdDecoration",
            () => (g.decorationsMenu as DecorationsMenuScript)?.decorationWatchDialogYes(), menus.HideDecorationWatchAdPopup,
            () => (g.decorationsMenu as DecorationsMenuScript)?.decorationCoinsDialogYes());
        // Positions in this array count: the second entry is deliberately null, which puts the
        // stick's pop-up at index 2 and the decoration's at index 3. Taking the null out would
        // shift both.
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
        // The button needs its click handler before the AgainCue can exist, because the cue
        // component sits on the button's own object. The lambda captures this variable, not its
        // present null, so a later tap reaches the component assigned below.
        AgainCue? guard = null;
        var button = Ui.Button(canvas, "ButtonReplay", "ui/button_round_sky", new Vector2(420, 830), () => guard?.Tap(), icon: "icon/replay");
        guard = button.SceneObject.AddComponent<AgainCue>();
        guard.Confirmed = g.ButtonReplayClicked;
        // The box is 330 wide around x 150, so it spans -15 to 315 and ends left of the replay
        // button's centre at 420. It starts inactive and is handed to the guard, which decides
        // when it shows.
        var cue = Ui.Image(canvas, "AgainCue", "ui/text_box", new Vector2(150, 830), new Vector2(330, 150)).SceneObject;
        Ui.Text(cue, "Text", "again?", AgainStyle, new Vector2(0, 4), new Vector2(300, 120));
        cue.SetActive(false);
        guard.Cue = cue;
        return button.SceneObject;
    }

    private static SceneObject Corner(SceneObject canvas, string name, string plate, string icon, Vector2 at, Action click) =>
        Ui.Button(canvas, name, plate, at, click, icon: icon).SceneObject;

    /// <summary>
    /// The text is a child of the ribbon, so a clip that moves "Header" carries both. The shape
    /// screen's clip does this by name and ends at y 640, the same height it passes here; the two
    /// numbers must be changed together.
    /// </summary>
    private static void Header(SceneObject parent, string text, float y)
    {
        var ribbon = Ui.Image(parent, "Header", "ui/popup_header_ribbon", new Vector2(0, y)).SceneObject;
        Ui.Text(ribbon, "Text", text, HeaderStyle, new Vector2(0, 8), new Vector2(640, 130));
    }

    /// <summary>
    /// Sets up a soft-dot emitter with shared defaults and returns it, so callers can override the
    /// sprite, gravity, colors or duration afterwards. With a lifetime of 1.3 seconds, a rate of 5
    /// keeps about 6 or 7 dots in the air at once. Starting on awake is left for the caller to
    /// choose.
    /// </summary>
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
        // The two masks are exact opposites: the main camera draws every layer but this one, and
        // the capture camera draws just this one. Anything meant for the snapshot must be on this
        // layer, or it will show in the workshop instead.
        int layer = CaptureCottonStickImg.CaptureLayer;
        mainCamera.GetComponent<Camera>()!.CullingMask = ~(1 << layer);
        var camObject = scene.CreateObject("CaptureCamera");
        // The camera and the capture canvas share this x offset, which keeps the camera centred on
        // that canvas. At 192 canvas units to a world unit the workshop is about 5.6 world units
        // wide, so 40 leaves the two well apart.
        camObject.LocalPosition = new Vector3(CaptureOffsetX, 0, -10);
        var camera2 = camObject.AddComponent<Camera>();
        // The canvas is 1920 units high, which is 10 world units, so a half height of 5 takes in
        // the whole of it.
        camera2.OrthographicSize = 5f;
        // Clearing to transparent leaves the snapshot without a background, so just the candy and
        // what is on it are in the picture.
        camera2.BackgroundColor = Color.Clear;
        camera2.CullingMask = 1 << layer;
        // it renders only when asked; enabled it would draw over the screen every frame
        camera2.Enabled = false;
        camObject.SetActive(false);

        var canvas2 = Ui.Canvas(scene, "CaptureCanvas");
        canvas2.LocalPosition = new Vector3(CaptureOffsetX, 0, 0);
        canvas2.Layer = layer;
        // The white sprite is a placeholder that is taken off on the next line: the image keeps
        // its place and its 640 by 640 size but has nothing to draw until a cotton sprite is given
        // to it.
        var cotton = Ui.Image(canvas2, "Cotton", "ui/white", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        cotton.Sprite = null;
        Ui.Node(canvas2, "DecorationsHolder", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        Ui.Node(canvas2, "ToysHolder", new Vector2(0, ToysY), new Vector2(1080, 1200));
        canvas2.SetActive(false);

        var capture = mainCamera.AddComponent<CaptureCottonStickImg>();
        capture.camera2 = camera2;
        capture.canvas1 = canvas;
        capture.canvas2 = canvas2;
        // This lookup needs the decorations panel to be on the canvas already, which is why Build
        // calls BuildDecorationsPanel before BuildCapture.
        capture.RTDecorationHolder = canvas.Find("Decorations/DecorationsHolder");
    }

    // ---------- shapes ----------

    private static AnimationController BuildShapeScreen(SceneObject games, Gameplay g)
    {
        var screen = Ui.Node(games, "ShapeScreen", Vector2.Zero, new Vector2(1080, 1920));
        var arrival = Ui.Node(screen, "ShapeArrival", Vector2.Zero, new Vector2(1080, 1920));
        // The clip's alpha curve has no child path, so it acts on this object; the group is what
        // lets that one curve fade the ribbon and the four buttons together.
        arrival.AddComponent<AlphaGroup>();
        Header(arrival, "Pick a shape!", 640);
        var buttons = Ui.Node(arrival, "ShapeButtons", new Vector2(0, -60), new Vector2(1080, 1200));
        // One emitter serves all four shapes. It is the first child of the buttons' node, so it
        // lies behind them, and it stays inactive until a shape is picked.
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

        // Centres for shapes 1 to 4, read as at[n - 1]: top left, top right, bottom left, bottom
        // right.
        Vector2[] at = { new(-250, 260), new(250, 260), new(-250, -260), new(250, -260) };
        var clip = new AnimationClip("ChooseShapeScreenArrival", 1.3f)
            .Curve(AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 1, Ease.Linear))
            .Curve("Header", AnimProperty.PositionY, new Key(0, 980), new Key(0.55f, 640, Ease.OutBack));
        for (int n = 1; n <= 4; n++)
        {
            // The click handler captures a variable, not a value, and a for loop has one n for all
            // its rounds. Without this copy, every button would report 5, the value n has when the
            // loop ends.
            int shape = n;
            var b = Ui.Node(buttons, "ButtonShape" + n, at[n - 1], new Vector2(320, 320));
            // A fully transparent image gives the button a still touch area of 320 by 320. The
            // visible icon bobs inside it, so its movement does not shift where a tap counts.
            var hit = b.AddComponent<Image>();
            hit.Sprite = GameArt.Sprite("ui/white");
            hit.Color = Color.Clear;
            b.AddComponent<Button>().OnClick.AddListener(() => g.ButtonChooseShapeClicked(shape));
            // The bobbing sits on its own node because the arrival clip scales the button above
            // it; each then has its own object to move. The phase differs by 0.23 from one shape
            // to the next, which keeps them from bobbing in step.
            var holder = Ui.Node(b, "ShapeHolder1");
            var bob = holder.AddComponent<Bob>();
            bob.Height = 12f;
            bob.Phase = n * 0.23f;
            bob.Sway = 3f;
            Ui.Image(holder, "ShapeIcon", "shape/icon_" + n, Vector2.Zero, new Vector2(300, 300));
            // The buttons pop up one after another: the first grows from 0.27 to 0.72 seconds, the
            // fourth from 0.63 to 1.08, inside the 1.3-second clip. Until its start a button is
            // held at a scale of 0.001, too small to see.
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
        // The centres of the two rows. The slots are 600 high and each board is placed 300 lower,
        // so it meets the foot of its row's slots.
        float[] rowY = { 360, -300 };
        foreach (var y in rowY) Ui.Image(boards, "Board", "workshop/shelf", new Vector2(0, y - 300));
        var clip = new AnimationClip("ShelfArrival", 1.2f).Curve(AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 1, Ease.Linear));
        for (int n = 1; n <= 12; n++)
        {
            int stick = n;
            // Six sticks to a row, 180 apart. Stick 1 is at (-450, 360), stick 6 at (450, 360) and
            // stick 7 starts the lower row at (-450, -300). The outer slots end at 535, just
            // inside the screen's edge at 540.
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
            // The item has its own controller, so choosing a stick wiggles and lights that one
            // alone, while the shelf's clip moves the slot around it. The curves find their
            // targets by child name, so renaming "Glow" or "StickImage" would break the animation.
            var anim = item.AddComponent<AnimationController>();
            anim.AddTrigger("tStickSelected");
            anim.AddState("Idle", new AnimationClip("Idle", 0.1f), isDefault: true);
            anim.AddState("Selected", new AnimationClip("Selected", 1.0f)
                .Curve("Glow", AnimProperty.Alpha, new Key(0, 0), new Key(0.3f, 0.9f), new Key(1.0f, 0.6f))
                .Curve("StickImage", AnimProperty.Rotation, new Key(0, 0), new Key(0.15f, -10), new Key(0.3f, 9), new Key(0.45f, -6), new Key(0.6f, 0)));
            anim.AddTransition(null, "Selected", Condition.Trigger("tStickSelected"));
            // Sticks drop in one by one, each falling 260 units in half a second. Stick 1 moves
            // from 0.15 to 0.65 seconds and stick 12 from 0.7 to 1.2, exactly the clip's length,
            // so more sticks or a longer delay would need a longer clip.
            float start = 0.1f + 0.05f * n;
            clip.Curve("StickSlot" + n, AnimProperty.PositionY, new Key(0, pos.Y + 260), new Key(start, pos.Y + 260), new Key(start + 0.5f, pos.Y, Ease.OutBack));
        }
        Header(shelf, "Pick a stick!", 800);
        var shelfAnim = shelf.AddComponent<AnimationController>();
        shelfAnim.AddState("ShelfArrival", clip, isDefault: true);
        // Left disabled so that the arrival does not run during the earlier shape screen; it has
        // to be enabled when this screen's turn comes.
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
            // Four jars to a row, 260 apart: jar 1 is at (-390, 430), jar 4 at (390, 430), jar 5
            // at (-390, -10) and jar 12 at (390, -450).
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
            // The cream and the label are placed in the jar but not drawn, since their image
            // components start disabled; the glass alone shows on the shelf.
            Ui.Image(jar, "FlavorCream", "flavor/cream_" + n, new Vector2(0, -40)).Enabled = false;
            Ui.Image(jar, "Label", "flavor/label_" + n, new Vector2(0, -30)).Enabled = false;
            // The name is drawn first because its width decides the node's size below. One 300
            // wide is scaled by 230 / 300, about 0.77, in both directions, so the letters keep
            // their proportions. One 180 wide would give a factor above 1, and the cap leaves it
            // at its own size.
            var name = GameArt.TextSprite(FlavorNames[n - 1], JarNameStyle);
            // A long name is drawn smaller so it stays within its jar's width (and off the screen's edge).
            var text = Ui.Node(jar, "Text", new Vector2(0, -158), name.PixelSize * MathF.Min(1f, JarNameWidth / name.PixelSize.X));
            text.AddComponent<Image>().Sprite = name;
            var ps = Sparkles(jar, "Particle System", new Vector2(0, 20), WorkshopArt.ParticleColor(n), 5f);
            // Flavor 4 is "Magic" in FlavorNames, so its jar gives off mixed colors in place of a
            // single one.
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
            // The last glow value, 0.7, and the resting rotation are also where "Held" begins, and
            // the exit transition leads straight into it, so the jar passes from one to the other
            // without a jump. Change the end of one and the start of the other together.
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
            // Jar 1 grows from 0.15 to 0.6 seconds and jar 12 from 0.7 to 1.15, within the
            // 1.3-second clip.
            float start = 0.1f + 0.05f * n;
            clip.Curve("FlavorSlot" + n, AnimProperty.Scale, new Key(0, 0.001f), new Key(start, 0.001f), new Key(start + 0.45f, 1f, Ease.OutBack));
        }
        Header(shelf, "Pick a flavor!", 800);
        var shelfAnim = shelf.AddComponent<AnimationController>();
        shelfAnim.AddState("ShelfArrival", clip, isDefault: true);
        shelfAnim.Enabled = false;

        // Leaving is handled by a second controller on the screen, one level above the shelf's
        // own. Its trigger slides the whole shelf down by 1500 units, while the method returns the
        // shelf's controller, which plays the arrival.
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
        // The wall is built before the machine's holder, so it lies behind the machine.
        var wall = BuildMachineWall(screen);
        var holder = Ui.Node(screen, "MachineHolder", Vector2.Zero, new Vector2(1080, 1920));
        var m = Ui.Node(holder, "Machine", new Vector2(MachineX, 0), new Vector2(1080, 1920));
        // The keeper sits on the screen, not on the wall, because it switches the wall's object
        // off once it has faded and must go on running to bring it back. While the machine is
        // active the wall is fully opaque; afterwards its alpha falls by the frame time divided by
        // 0.6, so the fade takes 0.6 seconds.
        var wallKeeper = screen.AddComponent<MachineWall>();
        wallKeeper.Wall = wall;
        wallKeeper.Machine = m;
        // The machine's parts are placed relative to this height, and the arrival and tutorial
        // clips receive it too, so moving BowlCentreY moves pictures and animation together.
        float bowl = BowlCentreY;
        // The cart is low enough to stand whole under the bowl; its right end holds the switch's pod.
        var body = Ui.Image(m, "Body", "machine/body", new Vector2(50, bowl - 220)).SceneObject;
        BuildMachinePanel(body, g);
        // From here the order of creation builds the bowl in depth: its back, the cotton, the
        // sugar, the spinner, the strands and last the front wall, which hides the lower part of
        // all that stands in the bowl.
        Ui.Image(m, "BowlBack", "machine/bowl_back", new Vector2(0, bowl));
        var cottons = Ui.Node(m, "CottonImages", new Vector2(0, bowl - 30));
        for (int k = 0; k < 8; k++)
        {
            // The flavor choice tints these; the running machine's animation grows them into view.
            var c = Ui.Image(cottons, "Cotton" + (k + 1), "machine/cotton_" + (k + 1), Vector2.Zero);
            c.SceneObject.LocalScale = new Vector3(0.001f, 0.001f, 1);
            g.CottonImages[k] = c;
            // There are eight cotton images but seven sprites in each set. Math.Min(k, 6) makes
            // the last two rounds both write slot 6 with picture 7, which keeps the index within
            // the set.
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

        // The resting height, 420 above the bowl, is repeated as pourY in Arrival. If just one of
        // them changed, the scoop would jump when the clip took hold of its position.
        var pour = Ui.Node(m, "PourGroup", new Vector2(0, bowl + 420));
        pour.AddComponent<AlphaGroup>();
        pour.LocalScale = new Vector3(0.001f, 0.001f, 1);
        // The flavored sugar arrives in a scoop that tips it into the bowl, rather than hanging in the air.
        Ui.Image(pour, "ScoopBack", "machine/scoop_back", new Vector2(-30, -48));
        // This holder lies between the scoop's back and front pictures, so the sugar in it looks
        // as if it sits inside the scoop.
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

        // The switch starts too small to see, with both its button and its collider disabled, so
        // it cannot be pressed before it is turned on. The arrival clip brings back its size
        // alone; the button and the collider have to be enabled separately.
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
        // The wisp waits 3000 units down, far below the visible canvas, whose lower edge is at
        // -960.
        var wisp = Ui.Image(m, "AddCottonImage", "cotton/white_1_2", new Vector2(0, -3000), new Vector2(300, 300));
        wisp.Color = Color.White.WithAlpha(0.85f);
        // Moves the wisp from the end of the machine's children to just above the cotton, so the
        // spinner, the strands and the bowl's front are drawn over it. "CottonImages" must exist
        // by now.
        wisp.SceneObject.SetSiblingIndexAfter(m.Find("CottonImages")!);

        // The machine stands at x -80, so an offset of -MachineX, which is 80, puts the burst back
        // on the canvas's middle line.
        var burst = Ui.Node(m, "psAddCottonFinished", new Vector2(-MachineX, 80));
        var burstPs = burst.AddComponent<ParticleEmitter>();
        burstPs.Sprite = GameArt.Sprite("home/sparkle");
        burstPs.RandomColors = WorkshopArt.MagicColors.ToArray();
        // With a rate of 0 and a burst of 60, the emitter gives a single puff. It plays on awake
        // but its object is inactive, so switching the object on is what sets it off.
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
        // The one automatic step here is from "ScaleUp" to "Running"; the arrival, the tutorial,
        // the start and the finish have to be played by name. The curve paths are relative to the
        // machine, so its children's names are part of the contract.
        var anim = m.AddComponent<AnimationController>();
        anim.AddState("Idle", new AnimationClip("Idle", 0.1f), isDefault: true);
        anim.AddState("GameplayArrivalAnimation", Arrival(bowl));
        anim.AddState("MachineTutorial", Tutorial(bowl));
        // The event fires at 0.75, the clip's very end, just as "Running" takes over. The hand's
        // alpha is set to 0 here, and again in the running and finishing clips, because the
        // tutorial leaves it visible.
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
        // The clouds' node is centred on the window, so their positions count from its middle. It
        // lies between the sky and the frame, which lets the frame cover the clouds' edges.
        var clouds = Ui.Node(wall, "Clouds", window);
        // Each cloud crosses only the glass, fading in and out at its ends, so none ever shows outside the frame.
        foreach (var (name, y, size, from, to, seconds) in new[]
        {
            ("Cloud1", -75f, new Vector2(150, 98), -85f, 85f, 26f),
            ("Cloud2", 110f, new Vector2(100, 65), 100f, -100f, 34f),
        })
        {
            var cloud = Ui.Image(clouds, name, "workshop/sky_cloud", new Vector2(from, y), size);
            // The alpha is 0 at both ends of the loop, which hides the jump back to the start.
            // Cloud1 crosses 170 units in 26 seconds and spends the first and last 3.9 fading;
            // Cloud2 goes the other way, 200 units in 34 seconds.
            var drift = new AnimationClip("Drift", seconds, loop: true)
                .Curve(AnimProperty.PositionX, new Key(0, from, Ease.Linear), new Key(seconds, to, Ease.Linear))
                .Curve(AnimProperty.Alpha, new Key(0, 0), new Key(seconds * 0.15f, 1), new Key(seconds * 0.85f, 1), new Key(seconds, 0));
            cloud.SceneObject.AddComponent<AnimationController>().AddState("Drift", drift, isDefault: true);
        }
        Ui.Image(wall, "WindowFrame", "workshop/window_frame", window);

        // The pivot at the top centre makes the pendulum swing from its upper end, and a bob
        // height of 0 leaves the sway alone. The clock is made after it and covers the point it
        // hangs from.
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
    /// Read with the same index as MachineArt.LightSpots, so there must be at least as many colors
    /// as spots; a spot without a color would throw while the scene is built.
    /// </summary>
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
            // The spots are pixels in the body's picture, counted down from its top left, and At
            // turns them into offsets from the body's centre: (500, 150) becomes (0, 0) and (600,
            // 50) becomes (100, 100).
            var (x, y) = MachineArt.LightSpots[i];
            var light = Ui.Image(body, "Light" + (i + 1), "fx/soft_dot", At(x, y), new Vector2(84, 84));
            light.Color = Color.FromHex(LightColors[i]).WithAlpha(0f);
            panel.Lights[i] = light;
        }
        var needle = Ui.Image(body, "Needle", "machine/needle", At(MachineArt.GaugeX, MachineArt.GaugeY)).SceneObject;
        // The needle turns about a point a fifth of the way along its length, and that point is
        // what sits on the gauge. It starts at the panel's angle for empty.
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
            // The three swirls start at 0, 120 and 240 degrees.
            float phase = (k - 1) / 3f * MathF.Tau;
            // Eight steps need nine keys: the ninth, at 1.8 seconds, repeats the first after a
            // full turn, so the loop has no seam.
            var turn = new Key[9];
            var glow = new Key[9];
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f * 1.8f;
                // For the first swirl this is 1 at the start, 0 (edge-on) at 0.45 seconds, -1
                // (mirrored) at 0.9 and 1 again at 1.8. The linear keys between these points
                // follow the cosine closely enough.
                float c = MathF.Cos(i / 8f * MathF.Tau + phase);
                turn[i] = new Key(t, c, Ease.Linear);
                // The sine is brought into the range 0 to 1 first, so the alpha stays between 0.45
                // and 0.85 and a swirl never vanishes. The first one starts at 0.65, peaks at 0.45
                // seconds and is dimmest at 1.35.
                glow[i] = new Key(t, 0.45f + 0.4f * (0.5f + 0.5f * MathF.Sin(i / 8f * MathF.Tau + phase)), Ease.Linear);
            }
            clip.Curve("Strands" + k, AnimProperty.ScaleX, turn);
            clip.Curve("Strands" + k, AnimProperty.Alpha, glow);
        }
        // The cotton breathes between its low point and 1.03. The low point is 0.97, 0.98 or 0.96
        // for k = 1, 2 and 3 and then repeats, so neighbours differ slightly; first and last keys
        // match, so the loop is smooth.
        for (int k = 1; k <= 8; k++)
            clip.Curve("CottonImages/Cotton" + k, AnimProperty.Scale, new Key(0, 0.96f + 0.01f * (k % 3)), new Key(0.9f, 1.03f), new Key(1.8f, 0.96f + 0.01f * (k % 3)));
        // A single key holds the sugar at half size for the whole loop, down from the full size it
        // had after the arrival.
        clip.Curve("Sugar", AnimProperty.Scale, new Key(0, 0.5f));
        return clip;
    }

    private static AnimationClip Tutorial(float bowl)
    {
        // The hand's height matches the switch's, and it stops at x 350, 120 short of the switch's
        // centre at 470. It arrives at 0.5 seconds, the switch dips to 0.9 at 0.65 as if pressed,
        // and the hand is back at 280, where it began, when the loop restarts.
        var at = new Vector2(350, bowl - 215);
        return new AnimationClip("MachineTutorial", 1.6f, loop: true)
            .Curve("ButtonMachineOn", AnimProperty.Scale, new Key(0, 1), new Key(0.5f, 1f), new Key(0.65f, 0.9f), new Key(0.9f, 1.06f), new Key(1.1f, 1f))
            .Curve("Hand", AnimProperty.Alpha, new Key(0, 1))
            .Curve("Hand", AnimProperty.PositionX, new Key(0, at.X - 70), new Key(0.5f, at.X, Ease.OutQuad), new Key(0.7f, at.X - 10), new Key(1.6f, at.X - 70))
            .Curve("Hand", AnimProperty.PositionY, new Key(0, at.Y), new Key(1.6f, at.Y));
    }
}
