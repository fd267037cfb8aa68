using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// "Gallery", the candy album: a wall of framed candies, six to a page in a snapping list with two
/// arrows, a home button, and the candy shown large in a big frame with the eat-again button and,
/// for grown-ups, a camera button. An empty album shows an empty frame and a play button instead.
/// </summary>
public static class GalleryScene
{
    private const float PageWidth = 960, PageHeight = 1100, PageSpacing = 240;
    private static readonly Vector2 AlbumAt = new(0, 20);
    /// <summary>The frame's window sits a little above the sprite's middle (its shadow is below).</summary>
    private const float SmallHoleLift = 2.7f, BigHoleLift = 6.3f;

    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        var screen = cam.AddComponent<GalleryScreen>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "gallery/wall", Vector2.Zero);

        BuildAlbum(canvas, screen);
        BuildEmptyState(canvas, screen);
        // the friend keeps the wall company, and shows an empty album the way to a first candy
        var make = screen.EmptyState!.Find("PlayHolder/PlayPop/PlayWiggle/ButtonMakeCandy");
        Mascot.Add(canvas, new Vector2(-425, -805), 0.5f).HintTarget = () => screen.EmptyState.ActiveSelf ? make : null;

        Ui.Button(canvas, "ButtonHome", "ui/button_round_pink", new Vector2(-420, 830), screen.btnHomeClicked, icon: "icon/home");
        var menus = canvas.AddComponent<MenuManager>();
        screen.menuManager = menus;
        var popUps = PopUps.Holder(canvas);
        screen.CandyView = CandyView(popUps, screen);
        var message = PopUps.Message(popUps, menus);
        screen.PictureCard = PictureSaved(popUps, screen, menus);
        menus.disabledObjects = new SceneObject?[] { screen.CandyView, message, screen.PictureCard };
        Ui.BlockAll(canvas);
    }

    private static void BuildAlbum(SceneObject canvas, GalleryScreen screen)
    {
        // made inactive, so the snap list measures itself only once the pages are in it
        var album = Ui.Node(canvas, "Album", AlbumAt, new Vector2(PageWidth, PageHeight));
        album.SetActive(false);
        screen.AlbumHolder = album;
        var viewport = Ui.Node(album, "Viewport", Vector2.Zero, new Vector2(PageWidth, PageHeight));
        var scroll = viewport.AddComponent<ScrollView>();
        var content = Ui.Node(viewport, "Pages");
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(PageWidth, PageHeight);
        content.AddComponent(new ScrollRectSnapController
        {
            spacing = PageSpacing, focusedElementScale = 1f, unfocusedElementsScale = 0.86f, lerpingSpeed = 0.2f, horizontalList = true,
        });
        scroll.Content = content;
        screen.Pages = content;
        screen.PageBuilder = Page;
        screen.InviteSprite = GameArt.Sprite("gallery/empty");
        screen.InviteSize = new Vector2(GalleryArt.FrameWidth - 8, (GalleryArt.FrameWidth - 8) * (float)GalleryArt.EmptyHeight / GalleryArt.EmptyWidth);

        var snap = content.GetComponent<ScrollRectSnapController>()!;
        var back = Ui.Button(album, "ArrowBack", "ui/button_round_sky", new Vector2(-250, -780 - AlbumAt.Y), screen.BackPage, icon: "icon/back");
        var forward = Ui.Button(album, "ArrowForward", "ui/button_round_sky", new Vector2(250, -780 - AlbumAt.Y), screen.ForwardPage, icon: "icon/next");
        snap.backwardButton = back.SceneObject;
        snap.forwardButton = forward.SceneObject;
        screen.ArrowBack = back.SceneObject;
        screen.ArrowForward = forward.SceneObject;
    }

    /// <summary>One page of the wall: three frames on each of two rows, each tilted a touch as if hung by hand.</summary>
    private static List<Image> Page(SceneObject pages, int number)
    {
        var page = Ui.Node(pages, "Page" + number, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        // the page takes drags anywhere, so the child can swipe between the frames too
        Ui.Fill(page, "Drag", Color.Clear, hits: true);
        var slots = new List<Image>();
        for (int k = 0; k < GalleryScreen.PerPage; k++)
        {
            int col = k % 3, row = k / 3;
            var at = new Vector2((col - 1) * 318f, row == 0 ? 275f : -285f);
            var hang = Ui.Node(page, "Slot" + k, at, new Vector2(GalleryArt.FrameWidth, GalleryArt.FrameHeight));
            hang.LocalRotation = ((k * 7 + number * 3) % 5 - 2) * 1.1f;
            var pop = hang.AddComponent<PopIn>();
            pop.Delay = 0.15f + 0.07f * k;
            pop.Duration = 0.45f;
            var picture = Ui.Image(hang, "Candy", "ui/white", new Vector2(0, SmallHoleLift), new Vector2(GalleryArt.HoleWidth, GalleryArt.HoleHeight), hits: true);
            picture.SceneObject.AddComponent<Button>();
            Ui.Image(hang, "Frame", $"gallery/frame_{(k + number) % GalleryArt.FrameColours}", Vector2.Zero);
            slots.Add(picture);
        }
        return slots;
    }

    private static void BuildEmptyState(SceneObject canvas, GalleryScreen screen)
    {
        var empty = Ui.Node(canvas, "EmptyAlbum", Vector2.Zero, new Vector2(1080, 1920));
        var holder = Ui.Node(empty, "FrameHolder", new Vector2(0, 170));
        holder.AddComponent<Breathe>().Amount = 0.02f;
        var frame = Ui.Image(holder, "EmptyFrame", "gallery/empty", Vector2.Zero);
        frame.SceneObject.AddComponent<PopIn>().Duration = 0.6f;
        HomeSceneBuilder.PlayButton(empty, "ButtonMakeCandy", new Vector2(0, -560), screen.btnMakeCandyClicked, breathe: 0.04f, popDelay: 0.4f, wiggleAfter: 2.5f, scale: 0.62f);
        empty.SetActive(false);
        screen.EmptyState = empty;
    }

    /// <summary>The candy large in a bowed frame: eat it again, close, or (grown-ups) save a picture.</summary>
    private static SceneObject CandyView(SceneObject popUps, GalleryScreen screen)
    {
        var (root, body) = PopUps.Panel(popUps, "CandyView", "ui/white");
        body.GetComponent<Image>()!.Color = Color.Clear;
        body.Size = new Vector2(1080, 1800);
        body.LocalPosition = Vector3.Zero;
        var picture = Ui.Image(body, "BigCandy", "ui/white", new Vector2(0, 150 + BigHoleLift), new Vector2(GalleryArt.BigHoleWidth, GalleryArt.BigHoleHeight));
        screen.BigPicture = picture;
        Ui.Image(body, "BigFrame", "gallery/frame_big", new Vector2(0, 150));
        var eatHolder = Ui.Node(body, "EatHolder", new Vector2(0, -640));
        eatHolder.AddComponent<Breathe>().Amount = 0.05f;
        var eat = Ui.Button(eatHolder, "ButtonEatAgain", "eat/button_eat", Vector2.Zero, screen.btnEatAgainClicked);
        eat.SceneObject.AddComponent<Wiggle>().IdleSeconds = 2.5f;
        Ui.Button(body, "ButtonClose", "ui/button_round_pink", new Vector2(360, 735), screen.btnCloseCandyClicked, icon: "icon/close", size: new Vector2(150, 150))
            .SceneObject.Find("Icon")!.Size = new Vector2(100, 100);
        // small and in a corner: a grown-up finds it, a child has no reason to
        var camera = Ui.Button(body, "ButtonSavePicture", "ui/button_round_lilac", new Vector2(-400, -700), screen.btnSavePictureClicked, icon: "icon/camera");
        camera.SceneObject.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var bin = Ui.Button(body, "ButtonDeleteCandy", "ui/button_round_lilac", new Vector2(400, -700), screen.btnDeleteCandyClicked, icon: "icon/bin");
        bin.SceneObject.LocalScale = new Vector3(0.7f, 0.7f, 1);
        return root;
    }

    private static readonly TextStyle FolderStyle = new(60, Color.White, Color.FromHex("#7A4FB0"), 8);
    private static readonly TextStyle PathStyle = new(30, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false, Bold: false);
    private static readonly TextStyle SmallButtonStyle = new(44, Color.White, Color.FromHex("#2F6B8F"), 6);

    /// <summary>
    /// "PopUps/PopUpPictureSaved": the picture small with a picture badge, the folder's name, the
    /// full path in small print, and buttons to copy the path or open the folder.
    /// </summary>
    public static SceneObject PictureSaved(SceneObject popUps, GalleryScreen screen, MenuManager menus)
    {
        var (root, body, textBox) = PopUps.Card(popUps, menus, "PopUpPictureSaved", "Picture saved", 40, screen.btnClosePictureCardClicked);
        var picture = Ui.Node(textBox, "Picture", new Vector2(-250, 10), new Vector2(GalleryScreen.CardPictureWidth + 24, GalleryScreen.CardPictureHeight + 24));
        Ui.Fill(picture, "Mat", Color.White);
        Ui.Image(picture, "Candy", "ui/white", Vector2.Zero, new Vector2(GalleryScreen.CardPictureWidth, GalleryScreen.CardPictureHeight));
        Ui.Image(picture, "Badge", "ui/button_round_lilac", new Vector2(90, -150), new Vector2(110, 110));
        Ui.Image(picture, "BadgeIcon", "icon/picture", new Vector2(90, -146), new Vector2(74, 74));
        picture.LocalRotation = -4f;
        Ui.Text(textBox, "FolderName", "", FolderStyle, new Vector2(110, 90), new Vector2(440, 110)).SingleLine = true;
        Ui.Text(textBox, "FolderPath", "", PathStyle, new Vector2(110, -60), new Vector2(440, 150));
        var copy = Ui.Button(body, "ButtonCopy", "ui/button_wide_mint", new Vector2(-200, -410), screen.btnCopyFolderClicked);
        Ui.Image(copy.SceneObject, "Icon", "icon/copy", new Vector2(-110, 8), new Vector2(96, 96));
        Ui.Text(copy.SceneObject, "Text", "Copy", SmallButtonStyle, new Vector2(45, 8), new Vector2(200, 90));
        var open = Ui.Button(body, "ButtonOpenFolder", "ui/button_wide_mint", new Vector2(200, -410), screen.btnOpenFolderClicked);
        Ui.Image(open.SceneObject, "Icon", "icon/folder", new Vector2(-110, 8), new Vector2(96, 96));
        Ui.Text(open.SceneObject, "Text", "Open", SmallButtonStyle, new Vector2(45, 8), new Vector2(200, 90));
        return root;
    }
}
