// The layout of the decorating screen and of the stick.
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

public static partial class WorkshopScene
{
    // ---------- the decorations panel ----------

    private static readonly TextStyle StripStyle = new(40, Color.White, Color.FromHex("#9A4C8E"), 6);

    /// <summary>
    /// The decorating screen's furniture: the bag, bow and toys around the candy, the tool that
    /// frames the active decoration, and the panel with its two bottom menus and item strip.
    /// </summary>
    private static void BuildDecorationsPanel(SceneObject canvas, Gameplay g)
    {
        // BuildStick has to run first: it creates Decorations and the DecorationsHolder inside it,
        // and both lookups here are dereferenced without a null check. The canvas must also
        // already hold a Background with an Image, which is looked up further down.
        var decorations = canvas.Find("Decorations")!;
        // One holder carries the finished stick (its first child), the toppings, and four fixed
        // children that stay drawn above every topping: the bag, the bow, the twinkles and the toys.
        var toppings = decorations.Find("DecorationsHolder")!;
        // Positions in this holder count from the cotton's centre, not from the canvas centre.
        // With the holder at y 138, the bag's 12 lands at canvas y 150 and the bow's -382 at -244,
        // so moving CottonCentreY moves both with the candy.
        var bag = Ui.Image(toppings, "CottonBag", "ui/white", new Vector2(0, 12), new Vector2(760, 900));
        var bow = Ui.Image(toppings, "Bow", "ui/white", new Vector2(0, -382), new Vector2(300, 220));
        // The white picture is a placeholder for building the image. A null sprite means nothing
        // is chosen yet, and CaptureAndLoadNext passes that null on to the eating scene as a candy
        // without a bag or bow.
        bag.Sprite = null;
        bow.Sprite = null;
        var shines = Ui.Node(toppings, "Shines");
        for (int i = 0; i < 2; i++)
        {
            var shine = Ui.Image(shines, "Shine" + (i + 1), "home/sparkle", new Vector2(i == 0 ? -180 : 200, i == 0 ? 190 : -60));
            // The 0.4 step in phase keeps the two sparkles from twinkling in unison once they are
            // switched on.
            shine.SceneObject.AddComponent<Twinkle>().Phase = i * 0.4f;
            shine.SceneObject.SetActive(false);
        }
        // ToysY is a canvas height, so the parent's own height is taken off: -150 - 138 = -288
        // inside the holder, which is -150 on the canvas again.
        var toys = Ui.Node(toppings, "ToysHolder", new Vector2(0, ToysY - CottonCentreY), new Vector2(1080, 1200));

        // the template every placed decoration is copied from
        var templates = Ui.Node(decorations, "Templates");
        // The inactive parent keeps the template itself off the screen and out of play. A copy has
        // to be placed under an active parent to show.
        templates.SetActive(false);
        var prefab = Ui.Image(templates, "_prefabDecoration", "ui/white", Vector2.Zero, new Vector2(180, 180), hits: true).SceneObject;
        prefab.GetComponent<Image>()!.PreserveAspect = true;
        var circle = prefab.AddComponent<CircleCollider>();
        circle.Radius = 70f;
        // Placed decorations and the tool's two handles sit on different collider layers, so a
        // query can tell a touch on a topping from one on a handle that overlaps it.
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
        // The corner is given as signs, x to the right and y up: (1, -1) is the lower right. That
        // agrees with the starting place (100, -100), half of the 200 unit box; the delete button
        // takes the opposite corner, (-1, 1).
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
        // The tool gets its box and handles before the scale handle and the delete listener below
        // are tied to it. Its link back to the menu comes later, because the menu does not exist
        // yet.
        transform.BoxImage = box;
        transform.ButtonScale = scale;
        transform.ButtonDelete = delete;
        scale.AddComponent<ScaleHandle>().Tool = transform;
        scale.AddComponent<FocusHint>().Skip = true;   // keys and triggers turn and size the topping
        delete.AddComponent<Button>().OnClick.AddListener(transform.ButtonDeleteClicked);

        // the panel: bottom menus and the item strip
        var panel = Ui.Node(canvas, "DecorationsPanel", Vector2.Zero, new Vector2(1080, 1920));
        var menu = panel.AddComponent<DecorationsMenuScript>();
        // The footer starts wholly below the screen: it is 200 high and centred at -1200, so its
        // top is at -1100, while the 1920 high panel ends at -960. The strip is hidden the same
        // way, its top at -1065.
        var footer = Ui.Node(panel, "UIFooterHolder1", new Vector2(0, FooterHiddenY), new Vector2(680, 200));
        Ui.Image(footer, "Bar", "ui/text_box", Vector2.Zero, new Vector2(680, 200));
        menu.buttonOffSprite = GameArt.Sprite("ui/button_round_lilac");
        menu.buttonOnSprite = GameArt.Sprite("ui/button_round_pink");
        (int group, string icon, Vector2 iconSize)[] menu1 = { (1, MenuIcons[0], new(110, 110)), (2, MenuIcons[1], new(120, 120)), (3, MenuIcons[2], new(120, 120)) };
        (int group, string icon, Vector2 iconSize)[] menu2 = { (4, "deco/bag_0", new(95, 112)), (5, "deco/bow_0", new(130, 95)), (6, "deco/toy_0", new(120, 120)), (7, "deco/background_thumb_0", new(105, 105)) };
        // The group numbers run on across the two rows, 1 to 3 for toppings and 4 to 7 for
        // wrapping, and are what the menu receives on a click. The holder names are also paths in
        // the animation clips below, so a rename must be made in both places.
        foreach (var (holderName, buttons, step) in new[] { ("Decorations1", menu1, 170f), ("Decorations2", menu2, 150f) })
        {
            var row = Ui.Node(footer, holderName, Vector2.Zero, new Vector2(680, 200));
            for (int i = 0; i < buttons.Length; i++)
            {
                var (group, icon, size) = buttons[i];
                // Centres the row whatever its number of buttons. Three buttons at step 170 stand
                // at -170, 0 and 170; four at step 150 stand at -225, -75, 75 and 225.
                float x = (i - (buttons.Length - 1) / 2f) * step;
                var b = Ui.Button(row, "ButtonDecoration" + group, "ui/button_round_lilac", new Vector2(x, 6), () =>
                {
                    // The group is chosen before the strip is filled, so that CreateDecorations
                    // works from the new choice. The variable is declared inside the loop, so each
                    // button's handler keeps its own group number.
                    menu.ButtonDecorationsGroupClicked(group);
                    menu.CreateDecorations();
                }, size: new Vector2(140, 140));
                var picture = Ui.Node(b.SceneObject, "Icon", new Vector2(0, 4), size).AddComponent<Image>();
                // The size must be the one DrawMenuIconsAhead asks for, which is why both use
                // IconWidth and IconHeight. The first row also takes its names from MenuIcons, so
                // the icons drawn ahead are the ones shown here.
                picture.Sprite = GameArt.LazySprites(new[] { icon }, IconWidth(icon), IconHeight(icon))[0];
                picture.PreserveAspect = true;
            }
        }
        // The first row belongs to the topping stage and shows first. From here on the Active
        // curves of the ShowDecorationsBottom1 and ShowDecorationsBottom2 clips decide which row
        // is visible.
        footer.Find("Decorations2")!.SetActive(false);

        var top = Ui.Node(panel, "TopHolder", new Vector2(0, StripHiddenY), new Vector2(680, 170));
        top.AddComponent<AlphaGroup>();
        Ui.Image(top, "StripBack", "ui/text_box", Vector2.Zero, new Vector2(680, 170));
        // The window is three cells wide, 3 x 150 = 450. Changing the cell width without the
        // window's would leave a cut-off item at the edge when the strip is at rest.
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
        // The strip's 24 item buttons are built once and parked in this inactive holder. The menu
        // is given both this holder and the strip's content, so a change of group need not build
        // new buttons.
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
        // The picture is switched off until a drag needs it. It belongs to the panel rather than
        // to the strip, so the strip's window and fading do not apply to it.
        ghost.Enabled = false;
        ghost.SceneObject.LocalScale = new Vector3(1.15f, 1.15f, 1f);
        menu.DragGhost = ghost;
        // An arrow reaches from 237 to 333 units off the centre, which clears the window's edge at
        // 225 and stays inside the strip's at 340. The direction text is handed to the menu on
        // each press and also picks the arrow's icon.
        foreach (var (name, x, direction) in new[] { ("ArrowLeft", -285f, "MoveLeft"), ("ArrowRight", 285f, "MoveRight") })
        {
            var arrow = Ui.Image(top, name, "ui/button_round_sky", new Vector2(x, 0), new Vector2(96, 96), hits: true).SceneObject;
            Ui.Image(arrow, "Icon", direction == "MoveLeft" ? "icon/back" : "icon/next", new Vector2(0, 3), new Vector2(64, 64));
            var hold = arrow.AddComponent<HoldButton>();
            hold.Down = () => menu.ButtonPointerDown(direction);
            hold.Up = menu.ButtonPointerUp;
        }

        // Lazy sprites are drawn when first shown, so filling these lists does not draw every
        // decoration while the scene is built. The sizes given must be those of the art behind the
        // names.
        menu.Pearls = GameArt.LazySprites(ToppingArt.PearlNames, ToppingArt.PearlSize, ToppingArt.PearlSize);
        menu.FruitsCakes = GameArt.LazySprites(TreatArt.FruitCakeNames, TreatArt.FruitCakeSize, TreatArt.FruitCakeSize);
        menu.HeartsFlowers = GameArt.LazySprites(ToppingArt.HeartFlowerNames, ToppingArt.HeartFlowerSize, ToppingArt.HeartFlowerSize);
        menu.CottonBagSpites = GameArt.LazySprites(WrapArt.BagNames, WrapArt.BagWidth, WrapArt.BagHeight);
        menu.BowSpites = GameArt.LazySprites(ToppingArt.BowNames, ToppingArt.BowWidth, ToppingArt.BowHeight);
        menu.ToysSpites = GameArt.LazySprites(TreatArt.ToyNames, TreatArt.ToySize, TreatArt.ToySize);
        menu.BackgroundSpites = GameArt.LazySprites(WrapArt.BackgroundNames, WrapArt.BackgroundWidth, WrapArt.BackgroundHeight);
        var thumbs = GameArt.LazySprites(WrapArt.BackgroundThumbNames, WrapArt.ThumbSize, WrapArt.ThumbSize);
        // Backgrounds and thumbnails are paired by index, so the two name lists must keep the same
        // order, and there may not be more thumbnails than backgrounds. The strip can then show a
        // small picture while the full background sprite stays the item's identity.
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
        // Closes the circle between menu and tool: the menu was given the tool just above, and the
        // tool now gets the menu. Both objects must exist before either link can be made.
        transform.decorationsMenu = menu;

        var anim = panel.AddComponent<AnimationController>();
        // As the default state, this holds both parts below the screen until another state is
        // played. The paths in these clips are relative to the panel, which carries the
        // controller.
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.1f)
            .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterHiddenY))
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripHiddenY)), isDefault: true);
        anim.AddState("ShowDecorationsBottom", new AnimationClip("ShowDecorationsBottom", 0.7f)
            .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterHiddenY), new Key(0.7f, FooterY, Ease.OutBack)));
        // The strip drops away while the footer dips and returns. At 0.2 seconds the footer is at
        // -830 - 260 = -1090, its top at -990 and so below the screen's edge at -960; in the clip
        // for menu 2 the rows swap at that moment, out of sight.
        foreach (int menuNo in new[] { 1, 2 })
            anim.AddState("ShowDecorationsBottom" + menuNo, new AnimationClip("ShowDecorationsBottom" + menuNo, 0.6f)
                .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripY), new Key(0.3f, StripHiddenY, Ease.InBack))
                .Curve("UIFooterHolder1", AnimProperty.PositionY, new Key(0, FooterY), new Key(0.2f, FooterY - 260, Ease.InQuad), new Key(0.6f, FooterY, Ease.OutBack))
                .Curve("UIFooterHolder1/Decorations1", AnimProperty.Active, new Key(0, 1), new Key(0.2f, menuNo == 1 ? 1 : 0, Ease.Step))
                .Curve("UIFooterHolder1/Decorations2", AnimProperty.Active, new Key(0, 0), new Key(0.2f, menuNo == 2 ? 1 : 0, Ease.Step)));
        anim.AddState("ShowDecorationsTop", new AnimationClip("ShowDecorationsTop", 0.5f)
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripHiddenY), new Key(0.5f, StripY, Ease.OutBack))
            .Curve("TopHolder", AnimProperty.Alpha, new Key(0, 0), new Key(0.2f, 1)));
        // For a strip that is already up: it starts at StripY and dips 80 units while fading to
        // 0.3, instead of coming from below the screen as in ShowDecorationsTop.
        anim.AddState("HideAndShowDecorationsTop", new AnimationClip("HideAndShowDecorationsTop", 0.5f)
            .Curve("TopHolder", AnimProperty.PositionY, new Key(0, StripY), new Key(0.2f, StripY - 80, Ease.InQuad), new Key(0.5f, StripY, Ease.OutBack))
            .Curve("TopHolder", AnimProperty.Alpha, new Key(0, 1), new Key(0.2f, 0.3f), new Key(0.5f, 1)));

        // Gameplay reaches the decorating stage through these two fields and casts them back to
        // their real types. With the menu field unset, its null-tolerant calls would skip the menu
        // without an error.
        g.decorationsMenu = menu;
        g.decorationTransform = transform;
    }

    /// <summary>Where the toys' holder is centred, in canvas units.</summary>
    private const float ToysY = -150f;

    /// <summary>
    /// These are heights of the centres, measured up from the middle of the canvas. The clips and
    /// the starting positions share them, so a part does not jump when its first clip starts.
    /// </summary>
    private const float FooterY = -830f, FooterHiddenY = -1200f, StripY = -630f, StripHiddenY = -1150f;
    /// <summary>Where the cotton's centre sits on the finished stick, in canvas units.</summary>
    public const float CottonCentreY = 138f;

    /// <summary>
    /// The prefix of the name decides, and a name that matches none gets the pearl size without any
    /// error. A new kind of decoration icon therefore needs its own line here.
    /// </summary>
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

    /// <summary>
    /// Bags and bows have a height of their own; the rest are square and reuse the width. For
    /// example, deco/bag_0 is BagWidth by BagHeight, while deco/toy_0 is ToySize both ways.
    /// </summary>
    private static int IconHeight(string name) => name.StartsWith("deco/bag_") ? WrapArt.BagHeight : name.StartsWith("deco/bow_") ? ToppingArt.BowHeight : IconWidth(name);

    // ---------- the stick ----------

    /// <summary>Where the stick's lower end waits for the finger: above the cart's right end, right of the bowl.</summary>
    internal static readonly Vector2 StickWaitsAt = new(450, -676);

    private static void BuildStick(SceneObject canvas, Gameplay g)
    {
        // Decorations made here is the parent that BuildDecorationsPanel later looks up by name,
        // so this method comes first. It in turn needs the machine's animation in
        // AnimMiniGames[3], with its AddCottonImage child, to be in place.
        var decorations = Ui.Node(canvas, "Decorations", Vector2.Zero, new Vector2(1080, 1920));
        var parent = Ui.Node(decorations, "StickParent", Vector2.Zero, new Vector2(1080, 1920));
        // The stick's origin is its lower end: while spinning it pokes up into the bowl from below.
        // It waits standing on the counter right of the bowl, clear of the machine and its switch.
        var stick = Ui.Node(parent, "StickHolder", StickWaitsAt, new Vector2(80, 520));
        stick.Pivot = new Vector2(0.5f, 0f);
        // With the pivot at the foot, children are placed by their height above it. A centre at
        // 260 is half of the holder's 520, so the picture stands on the origin.
        Ui.Image(stick, "StickBack", "stick/1", new Vector2(0, 260));
        // The touch area is 240 wide against the holder's 80, and covers heights 0 to 760, so a
        // finger need not hit the thin stick exactly. The mascot's hint finds this node by the
        // name Stick.
        var hit = Ui.Node(stick, "Stick", new Vector2(0, 380), new Vector2(240, 760));
        var hitImage = hit.AddComponent<Image>();
        hitImage.Sprite = GameArt.Sprite("ui/white");
        hitImage.Color = Color.Clear;
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector2(80, 520);
        // The box starts switched off, so building the stick does not yet let it take part in
        // collisions.
        box.Enabled = false;
        hit.AddComponent<StickHitArea>();
        var cotton = Ui.Image(stick, "Cotton", "cotton/white_1_7", new Vector2(0, 560), new Vector2(640, 640));
        cotton.Enabled = false;
        // The cotton starts hidden and at 0.3 of its size, ready to grow. Its picture here is
        // merely the first shape's; the sprites for the four shapes are loaded further down.
        cotton.SceneObject.LocalScale = new Vector3(0.3f, 0.3f, 1);
        // The front copy shows only the stick's lower half, so the stick seems to go into the cotton.
        var front = Ui.Image(stick, "StickFront", "stick/1", new Vector2(0, 260));
        front.FillMethod = FillMethod.Vertical;
        front.FillAmount = 0.55f;
        var target = Ui.Node(stick, "AddCottonTarget", new Vector2(0, 480));
        var hand = Ui.Image(stick, "TutorialHand", "workshop/hand", new Vector2(40, 420));
        // The hand starts transparent. The tutorial clip is the one state here that raises its
        // alpha; Default and Stirring bring it back to 0, even if the tutorial is interrupted.
        hand.Color = Color.White.WithAlpha(0f);
        var cs = stick.AddComponent<CottonStick>();
        // picked up by a press, the stick follows the arrows; in switch play it stirs by itself
        stick.AddComponent<FocusHint>().Spin = true;
        cs.CottonShape = cotton;
        cs.AddCottonTarget = target;
        cs.AddCottonImage = g.AnimMiniGames[3]!.SceneObject.Find("AddCottonImage")!.GetComponent<Image>();
        var anim = stick.AddComponent<AnimationController>();
        anim.AddBool("AddCotton");
        // Single keys at 0 put the parts upright again. Without them the cotton could keep up to 5
        // degrees of tilt when stirring stops halfway through a swing.
        anim.AddState("Default", new AnimationClip("Default", 0.3f)
            .Curve("Cotton", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickBack", AnimProperty.Rotation, new Key(0, 0))
            .Curve("StickFront", AnimProperty.Rotation, new Key(0, 0))
            .Curve("TutorialHand", AnimProperty.Alpha, new Key(0, 0), new Key(0.2f, 0)), isDefault: true);
        // No transition leads here, so the state has to be played by name. Its closing event calls
        // the same CottonStick method that MachineStarted calls directly when the tutorial was
        // already seen, so both ways continue alike. Positions are relative to the stick's foot:
        // the key (-380, 190) is canvas (70, -486), with the stick waiting at (450, -676).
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
        // The AddCotton flag alone moves the stick between rest and stirring, in both directions.
        // The tutorial and finishing states have no transitions and are not affected by it.
        anim.AddTransition("Default", "Stirring", Condition.Bool("AddCotton", true));
        anim.AddTransition("Stirring", "Default", Condition.Bool("AddCotton", false));
        cs.animCottonStick = anim;
        g.cottonStick = cs;
        Ui.Node(decorations, "DecorationsHolder", new Vector2(0, CottonCentreY), new Vector2(640, 640));
        for (int s = 0; s < 4; s++)
        {
            // Arrays count from 0 and art names from 1: selected shape 3 uses index 2 and
            // cotton/white_3_7. Gameplay subtracts 1 from the selected shape in the same way to
            // find its outline.
            g.ShapeSprites[s] = GameArt.Sprite($"cotton/white_{s + 1}_7");
            g.ShapeSpritesMagic[s] = GameArt.Sprite($"cotton/magic_{s + 1}_7");
            var edge = Ui.Node(decorations, "EdgeShape" + (s + 1), new Vector2(0, CottonCentreY));
            edge.AddComponent<EdgeCollider>().Points = EdgePoints(s + 1);
            // Outlines start inactive. Gameplay switches on the chosen shape's for toppings, and
            // swaps it for the fifth one in the wrapping stage.
            edge.SetActive(false);
            g.shapeEdgeColliders[s] = edge;
        }
        var menu2 = Ui.Node(decorations, "EdgesMenu2");
        // The first corner is repeated at the end to close the rectangle; without it the bottom
        // side would be open. Five points make four pieces.
        menu2.AddComponent<EdgeCollider>().Points = new[] { new Vector2(-520, -700), new Vector2(-520, 900), new Vector2(520, 900), new Vector2(520, -700), new Vector2(-520, -700) };
        menu2.SetActive(false);
        g.shapeEdgeColliders[4] = menu2;

        // A carried topping touches at most every piece of the outlines at once: the contacts
        // for all of them are made now, not inside the steps of the child's first drag.
        int pieces = 0;
        // A chain of n points has n - 1 pieces, so the rectangle adds 4. All five outlines must be
        // set by now, since a missing one would throw here; inactive ones count too, because they
        // are switched on later.
        foreach (var edge in g.shapeEdgeColliders) pieces += edge!.GetComponent<EdgeCollider>()!.Points.Length - 1;
        PhysicsWorld.Of(canvas.Scene.Engine).ReserveContacts(pieces);
    }
}
