using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// "Gameplay2", the eating scene: the candy from the workshop on its background, wrapped in its
/// bag with its bow; a big button unwraps it, and the child bites it away until the end menu
/// offers to eat it again or go home. The candy images cover the whole view with the framing of
/// the workshop's capture, so a tap's screen position is the snapshot's pixel.
/// </summary>
public static class EatingScene
{
    /// <summary>
    /// Draws the cotton through the bite mask: "_AlphaTex" (stretched over the image) is the
    /// cotton's visibility, 0 gone, 0.4 faint, 1 as drawn. Colours are premultiplied, so the
    /// whole colour fades with it.
    /// </summary>
    public const string MaskShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _AlphaTex;
        out vec4 finalColor;
        void main()
        {
            vec4 cotton = texture(texture0, fragTexCoord) * fragColor;
            finalColor = cotton * texture(_AlphaTex, fragTexCoord).a;
        }
        """;

    /// <summary>The snapshot is stored as read back, bottom row first: shown with V flipped.</summary>
    public static readonly Platform.Backend.UvRect Flipped = new(0, 1, 1, 0);

    private const float CandyY = WorkshopScene.CottonCentreY;
    /// <summary>Where the finished stick's lower end rests in the workshop (world y −2.2).</summary>
    private const float StickEndY = -2.2f * Platform.Canvas.UnitsPerWorldUnit;
    private static readonly Vector2 ButtonSpot = new(0, -690);

    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        var eat = cam.AddComponent<GamepalyEatCotton>();
        var canvas = Ui.Canvas(scene);
        eat.ImageBackground = Ui.Image(canvas, "Background", "workshop/background", Vector2.Zero, new Vector2(1080, 1920));

        // the last pieces glow from behind, so the halo shows around what is left
        var glow = Ui.Node(canvas, "LeftoverGlow", Vector2.Zero, new Vector2(1080, 1920)).AddComponent<LeftoverGlow>();
        glow.Halos = new Image?[LeftoverPieces.MaxPieces];
        for (int i = 0; i < glow.Halos.Length; i++)
        {
            var halo = Ui.Image(glow.SceneObject, "Halo" + (i + 1), "fx/soft_dot", Vector2.Zero, new Vector2(200, 200));
            halo.Color = Color.FromHex("#FFF3A8");
            halo.Enabled = false;
            glow.Halos[i] = halo;
        }
        eat.Glow = glow;

        // the candy squashes a little around the cotton's middle on every bite
        var candy = Ui.Node(canvas, "Candy", new Vector2(0, CandyY), new Vector2(1080, 1920));
        eat.Squash = candy.AddComponent<BiteSquash>();
        var stick = StickHolder(candy, "StickHolder");
        eat.ImageStick = Ui.Image(stick, "ImageStick", "stick/1", new Vector2(0, 260));
        var cotton = Ui.Node(candy, "CottonImage", new Vector2(0, -CandyY), new Vector2(1080, 1920));
        eat.cottonImage = cotton.AddComponent<TextureImage>();
        eat.cottonImage.Uv = Flipped;
        eat.cottonImage.RaycastTarget = false;
        eat.cottonImage.Material = new Material("CottonMask", MaskShader, "_AlphaTex");
        // without a mouse a spot moves over the cotton and a press bites there
        var spot = cotton.AddComponent<FocusHint>();
        spot.Area = true;
        spot.Bounds = eat.CottonBounds;
        spot.SpotFilter = eat.HasCottonAt;
        // switch play's spots lie close enough that every crumb is under some bite's core
        spot.SpotSpacing = GamepalyEatCotton.SureBiteRadius * 1.4f;
        // as in the workshop, the stick's lower half stands in front of the cotton
        var front = Ui.Image(StickHolder(candy, "StickFrontHolder"), "ImageStickFront", "stick/1", new Vector2(0, 260));
        front.FillMethod = FillMethod.Vertical;
        front.FillAmount = 0.55f;
        eat.ImageStickFront = front;

        BuildWrapping(canvas, eat);

        var toys = Ui.Node(canvas, "ToysImage", Vector2.Zero, new Vector2(1080, 1920));
        eat.toysImage = toys.AddComponent<TextureImage>();
        eat.toysImage.Uv = Flipped;
        eat.toysImage.RaycastTarget = false;

        var crumbs = Burst(Ui.Node(canvas, "Crumbs"), "eat/crumb", 16, size: 30f, speed: 420f, lifetime: 0.75f, radius: 40f);
        crumbs.RandomColors = new[] { Color.White, Color.FromHex("#FFD3EA"), Color.FromHex("#FFF1B8"), Color.FromHex("#E4D4FF"), Color.FromHex("#C9F3E4") };
        crumbs.Direction = 90f;
        crumbs.Spread = 200f;
        crumbs.Gravity = -1500f;
        eat.Crumbs = crumbs;

        var sparkle = Ui.Node(glow.SceneObject, "Sparkles");
        sparkle.SetParent(canvas);
        var twinkle = sparkle.AddComponent<ParticleEmitter>();
        twinkle.Sprite = GameArt.Sprite("home/sparkle");
        twinkle.RandomColors = WorkshopArt.MagicColors.ToArray();
        twinkle.RatePerSecond = 9f;
        twinkle.StartSize = 46f;
        twinkle.StartSpeed = 40f;
        twinkle.Lifetime = 0.9f;
        twinkle.Gravity = 20f;
        glow.Sparkles = twinkle;

        var tapHolder = Ui.Node(canvas, "TapToEatHolder", ButtonSpot);
        tapHolder.AddComponent<Breathe>().Amount = 0.06f;
        var tapPop = Ui.Node(tapHolder, "TapPop");
        var pop = tapPop.AddComponent<PopIn>();
        pop.Delay = 1.1f;
        var tap = Ui.Button(tapPop, "ButtonTapToEat", "eat/button_eat", Vector2.Zero, eat.ButtonTapToEatClicked);
        tap.SceneObject.AddComponent<Wiggle>().IdleSeconds = 3f;
        eat.ButtonTapToEat = tap.SceneObject;

        var hand = Ui.Image(canvas, "HintHand", "workshop/hand", ButtonSpot);
        hand.Color = Color.White.WithAlpha(0f);
        var hint = hand.SceneObject.AddComponent<IdleHint>();
        hint.Hand = hand;
        hint.ButtonSpot = ButtonSpot;
        hint.CandySpot = new Vector2(60, CandyY + 40);
        eat.Hint = hint;

        var menus = canvas.AddComponent<MenuManager>();
        eat.menuManager = menus;
        Ui.Button(canvas, "ButtonHome", "ui/button_round_pink", new Vector2(-420, 830), eat.ButtonHomeClicked, icon: "icon/home");
        var popUps = PopUps.Holder(canvas);
        eat.EndMenu = EndMenu(popUps, eat);
        menus.disabledObjects = new SceneObject?[] { eat.EndMenu };
        MascotEating.Add(canvas, eat);
        eat.BiteTex = new Texture(EatingArt.BiteShape(), "bite");
        Ui.BlockAll(canvas);
    }

    /// <summary>An emitter that throws one burst each time it plays.</summary>
    private static ParticleEmitter Burst(SceneObject o, string sprite, int count, float size, float speed, float lifetime, float radius)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.Sprite = GameArt.Sprite(sprite);
        e.Burst = count;
        e.RatePerSecond = 0f;
        e.Duration = 0.05f;
        e.StartSize = size;
        e.StartSpeed = speed;
        e.Lifetime = lifetime;
        e.Radius = radius;
        return e;
    }

    /// <summary>A holder with the workshop stick's geometry: its origin is the stick's lower end.</summary>
    private static SceneObject StickHolder(SceneObject candy, string name)
    {
        var holder = Ui.Node(candy, name, new Vector2(0, StickEndY - CandyY), new Vector2(80, 520));
        holder.Pivot = new Vector2(0.5f, 0f);
        return holder;
    }

    /// <summary>The bag (or clear film) and the bow, which fly off with a flourish when unwrapped.</summary>
    private static void BuildWrapping(SceneObject canvas, GamepalyEatCotton eat)
    {
        var wrap = Ui.Node(canvas, "CottonWrapping", new Vector2(0, CandyY), new Vector2(1080, 1920));
        var film = Ui.Image(wrap, "Film", "eat/film", new Vector2(0, 12), new Vector2(EatingArt.FilmWidth, EatingArt.FilmHeight));
        eat.ImageFilm = film;
        var bag = Ui.Image(wrap, "ImageCottonBag", "ui/white", new Vector2(0, 12), new Vector2(760, 900));
        bag.PreserveAspect = true;
        eat.ImageCottonBag = bag;
        var bow = Ui.Image(wrap, "ImageBow", "ui/white", new Vector2(0, -382), new Vector2(300, 220));
        bow.PreserveAspect = true;
        eat.ImageBow = bow;
        var ps = Burst(Ui.Node(wrap, "Sparkles"), "home/sparkle", 26, size: 60f, speed: 520f, lifetime: 0.9f, radius: 220f);
        ps.RandomColors = WorkshopArt.MagicColors.ToArray();
        var anim = wrap.AddComponent<AnimationController>();
        anim.AddState("Wrapped", new AnimationClip("Wrapped", 2.4f, loop: true)
            .Curve("ImageBow", AnimProperty.Rotation, new Key(0, -3f), new Key(1.2f, 3f, Ease.Smooth), new Key(2.4f, -3f, Ease.Smooth)), isDefault: true);
        var clip = new AnimationClip("unwrap", 1f)
            // the bow jumps, spins and flies off to the upper right
            .Curve("ImageBow", AnimProperty.PositionY, new Key(0, -382), new Key(0.18f, -330, Ease.OutQuad), new Key(0.6f, 760, Ease.InQuad))
            .Curve("ImageBow", AnimProperty.PositionX, new Key(0, 0), new Key(0.18f, 0), new Key(0.6f, 520, Ease.InQuad))
            .Curve("ImageBow", AnimProperty.Rotation, new Key(0, 0), new Key(0.6f, -300f, Ease.InQuad))
            .Curve("ImageBow", AnimProperty.Scale, new Key(0, 1f), new Key(0.18f, 1.2f, Ease.OutQuad), new Key(0.6f, 0.6f))
            // the wrapping lifts a little, then slides down and away
            .Curve("Film", AnimProperty.PositionY, new Key(0, 12), new Key(0.3f, 40, Ease.OutQuad), new Key(0.95f, -1300, Ease.InQuad))
            .Curve("ImageCottonBag", AnimProperty.PositionY, new Key(0, 12), new Key(0.3f, 40, Ease.OutQuad), new Key(0.95f, -1300, Ease.InQuad))
            .Curve("Film", AnimProperty.ScaleX, new Key(0, 1f), new Key(0.3f, 1.06f), new Key(0.95f, 0.8f))
            .Curve("ImageCottonBag", AnimProperty.ScaleX, new Key(0, 1f), new Key(0.3f, 1.06f), new Key(0.95f, 0.8f))
            .Curve("Film", AnimProperty.Alpha, new Key(0, 1), new Key(0.5f, 1), new Key(0.95f, 0))
            .Curve("ImageCottonBag", AnimProperty.Alpha, new Key(0, 1), new Key(0.5f, 1), new Key(0.95f, 0))
            .Event(0.2f, "Burst");
        anim.AddState("unwrap", clip);
        anim.Enabled = true;
        eat.animCottonWrapping = anim;
        wrap.AddComponent<WrapSparkle>().Sparkles = ps;
    }

    /// <summary>The happy end: the friend's big grin, three stars popping in, confetti, and two big buttons.</summary>
    private static SceneObject EndMenu(SceneObject popUps, GamepalyEatCotton eat)
    {
        var (root, body) = PopUps.Panel(popUps, "EndMenu");
        var face = Ui.Image(body, "Face", "eat/happy_face", new Vector2(-170, 150));
        face.SceneObject.Size *= 0.8f;
        face.SceneObject.AddComponent<Breathe>().Amount = 0.04f;
        Photo(body, new Vector2(180, 130));
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Image(body, "Star" + (i + 1), "icon/star", new Vector2((i - 1) * 190, 440 + (i == 1 ? 40 : 0)), new Vector2(170, 170));
            var p = star.SceneObject.AddComponent<PopIn>();
            p.Delay = 0.35f + 0.22f * i;
            star.SceneObject.LocalRotation = (1 - i) * 12f;
        }
        var confetti = Ui.Node(root, "Confetti", new Vector2(0, 1000)).AddComponent<ParticleEmitter>();
        confetti.Sprite = GameArt.Sprite("eat/confetti");
        confetti.RandomColors = new[] { Color.FromHex("#FF8FC7"), Color.FromHex("#C9A7FF"), Color.FromHex("#9FD8FF"), Color.FromHex("#9EEBCF"), Color.FromHex("#FFE680"), Color.FromHex("#FFC29E") };
        confetti.RatePerSecond = 40f;
        confetti.Duration = 4f;
        confetti.PlayOnAwake = true;
        confetti.StartSize = 34f;
        confetti.StartSpeed = 160f;
        confetti.Direction = -90f;
        confetti.Spread = 60f;
        confetti.Gravity = -260f;
        confetti.Lifetime = 3.4f;
        confetti.Radius = 540f;
        var replay = Ui.Button(body, "ButtonReplay", "ui/button_round_sky", new Vector2(-260, -330), eat.ButtonReplayClicked, icon: "icon/replay", size: new Vector2(230, 230));
        replay.SceneObject.Find("Icon")!.Size = new Vector2(150, 150);
        replay.SceneObject.AddComponent<Wiggle>().IdleSeconds = 3f;
        // a new candy from the start: the cotton's own picture on the workshop's mint plate
        var fresh = Ui.Button(body, "ButtonNewCandy", "ui/button_round_mint", new Vector2(0, -330), eat.ButtonNewCandyClicked, icon: "shape/icon_1", size: new Vector2(230, 230));
        fresh.SceneObject.Find("Icon")!.Size = new Vector2(170, 170);
        fresh.SceneObject.AddComponent<Breathe>().Amount = 0.05f;
        var home = Ui.Button(body, "ButtonHome", "ui/button_round_pink", new Vector2(260, -330), eat.ButtonHomeClicked, icon: "icon/home", size: new Vector2(230, 230));
        home.SceneObject.Find("Icon")!.Size = new Vector2(150, 150);
        return root;
    }

    /// <summary>The part of the snapshot that holds the candy: screen units, x from the left, y from the bottom.</summary>
    private const float PhotoLeft = 170f, PhotoRight = 910f, PhotoBottom = 500f, PhotoTop = 1480f;

    /// <summary>
    /// The candy the child made, small, in a white frame: the snapshot's cotton and its toys,
    /// cropped to the candy. It reads the snapshot when the menu opens, so a replay shows the same.
    /// </summary>
    private static void Photo(SceneObject body, Vector2 at)
    {
        const float height = 340f, width = height * (PhotoRight - PhotoLeft) / (PhotoTop - PhotoBottom);
        const float scale = height / (PhotoTop - PhotoBottom);
        var frame = Ui.Image(body, "Photo", "ui/white", at, new Vector2(width + 28, height + 28));
        frame.Color = Color.White;
        frame.SceneObject.LocalRotation = -4f;
        var back = Ui.Fill(frame.SceneObject, "PhotoBackdrop", Color.FromHex("#FFE9F4"), stretch: false);
        back.SceneObject.Size = new Vector2(width, height);
        // the stick stands behind the cotton, its lower end where it rests in the workshop
        float stickEnd = (StickEndY + 960f - (PhotoTop + PhotoBottom) / 2f) * scale;
        var stick = Ui.Image(frame.SceneObject, "PhotoStick", "stick/1", new Vector2(0, stickEnd + 260f * scale));
        stick.SceneObject.Size *= scale;
        var uv = new Platform.Backend.UvRect(PhotoLeft / 1080f, PhotoTop / 1920f, PhotoRight / 1080f, PhotoBottom / 1920f);
        foreach (var name in new[] { "PhotoCotton", "PhotoToys" })
        {
            var o = Ui.Node(frame.SceneObject, name, Vector2.Zero, new Vector2(width, height));
            var img = o.AddComponent<TextureImage>();
            img.Uv = uv;
            img.RaycastTarget = false;
        }
        frame.SceneObject.AddComponent<EndPhoto>();
    }
}

/// <summary>Shows the finished candy's snapshot in the end menu's frame; hidden when there is none.</summary>
public sealed class EndPhoto : Component
{
    protected override void OnEnable()
    {
        // the candy being eaten, whether it came from the workshop or the album
        var candy = CandyToEat.Current;
        var cotton = SceneObject.Find("PhotoCotton")?.GetComponent<TextureImage>();
        var toys = SceneObject.Find("PhotoToys")?.GetComponent<TextureImage>();
        if (cotton is not null) cotton.Texture = candy.Cotton;
        if (toys is not null) toys.Texture = candy.Toys;
        if (SceneObject.Find("PhotoStick")?.GetComponent<Image>() is { } stick)
        {
            if (candy.Stick is { } sprite) stick.Sprite = sprite;
            stick.Enabled = candy.Cotton is not null;
        }
        // no photograph, no empty frame
        var frame = SceneObject.GetComponent<Image>();
        bool any = candy.Cotton is not null;
        if (frame is not null) frame.Enabled = any;
        var back = SceneObject.Find("PhotoBackdrop")?.GetComponent<Image>();
        if (back is not null) back.Enabled = any;
    }
}

/// <summary>Throws the sparkles of the unwrapping at the clip's "Burst" event.</summary>
public sealed class WrapSparkle : Component
{
    public ParticleEmitter? Sparkles;

    public void Burst()
    {
        if (Sparkles is null) return;
        // the wrapping is put away once open; the sparkles fly on from the canvas
        var o = Sparkles.SceneObject;
        var at = o.WorldPosition;
        o.SetParent(SceneObject.Parent);
        o.WorldPosition = at;
        Sparkles.Play();
    }
}
