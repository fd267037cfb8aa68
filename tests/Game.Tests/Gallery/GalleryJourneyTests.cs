using CottonCandy.Game.Gallery;
using CottonCandy.Game.Scenes;
using CottonCandy.Game.Tests.Workshop;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Gallery;

/// <summary>Two candies made, found in the album after a restart, and the first one eaten again.</summary>
public sealed class GalleryJourneyTests : IDisposable
{
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "cc-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_pictures, true); } catch (IOException) { }
    }

    private static GamepalyEatCotton Eat(GameHost game) => game.Engine.FindObjectOfType<GamepalyEatCotton>()!;
    private static GalleryScreen Screen(GameHost game) => game.Engine.FindObjectOfType<GalleryScreen>()!;

    /// <summary>From the home screen: a candy with the given bag, unwrapped in the eating scene; returns its mask.</summary>
    private static byte[] MakeCandy(GameHost game, int bag)
    {
        TapWhenFree(game, "ButtonPlay");
        game.RunUntilScene("Gameplay");
        WorkshopJourney.MakeCotton(game);
        game.Tap("ButtonNext");
        game.RunSeconds(1.1f);
        WorkshopJourney.ChooseGroup(game, 4);
        game.Tap("Content/Item" + bag);
        game.RunSeconds(0.7f);
        game.Tap("ButtonNext");
        game.RunUntilScene("Gameplay2");
        game.RunUntil(() => Eat(game).MaskReady, 5, "the mask");
        return Eat(game).Mask!.ToArray();
    }

    /// <summary>Taps an object once nothing lies over it any more (the curtain, the input blocker).</summary>
    private static void TapWhenFree(GameHost game, string path)
    {
        var target = game.Find(path);
        game.Backend.InputImpl.PointerPosition = game.ViewPointOf(target);
        game.RunUntil(() => game.Engine.Input.Hovered is { } h && (h == target || h.Path.StartsWith(target.Path + "/")), 6,
            path + " free (" + game.Engine.Input.Hovered?.Path + ")");
        game.Tap(path);
    }

    private static void Replay(GameHost game)
    {
        game.RunSeconds(1.5f);
        var before = Eat(game);
        before.ButtonReplayClicked();
        game.RunUntil(() => game.Engine.FindObjectOfType<GamepalyEatCotton>() is { } now && now != before && now.MaskReady, 6, "the replay");
    }

    private static void Home(GameHost game)
    {
        TapWhenFree(game, "Canvas/ButtonHome");
        game.RunUntilScene("HomeScene");
    }

    /// <summary>
    /// Runs frames until the condition holds; before each frame the album's workers (and the
    /// candies still being kept) are waited for, so they are done in the frame's game time
    /// however long they take in real time.
    /// </summary>
    private static void RunUntilWorked(GameHost game, Func<bool> condition, string what) =>
        game.RunUntil(() =>
        {
            if (game.Engine.FindObjectOfType<GalleryScreen>() is { } screen)
                Assert.True(screen.WaitForWorkers(TimeSpan.FromSeconds(60)), "the album's workers never finished");
            Assert.True(CandyKeeper.WaitForPending(TimeSpan.FromSeconds(60)), "the candy was never kept");
            return condition();
        }, 10, what);

    private static void OpenGallery(GameHost game)
    {
        TapWhenFree(game, "ButtonGallery");
        game.RunUntilScene("Gallery");
        RunUntilWorked(game, () => Screen(game).Ready && !game.InputBlocked, "the album");
    }

    /// <summary>A launch up to the home screen, the machine's hints already seen, no ads in the way.</summary>
    private static GameHost AtHome(string pictures)
    {
        var game = new GameHost(new GameOptions { Ads = AdsMode.None, PicturesFolder = pictures });
        game.Settings.SetInt("TUTORIAL", 2);
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.1f);
        return game;
    }

    private static SavedCandy OneCandyInTheAlbum(GameHost game)
    {
        MakeCandy(game, bag: 0);
        Home(game);
        Assert.True(CandyKeeper.WaitForPending(TimeSpan.FromSeconds(60)));
        return Assert.Single(CandyKeeper.Album!.List());
    }

    [Fact]
    public void Two_candies_survive_a_restart_and_the_first_is_eaten_again_exactly_as_it_was()
    {
        using var game = AtHome(_pictures);
        var firstMask = MakeCandy(game, bag: 0);
        var firstStatics = (GamepalyEatCotton.BackgroundSprite, GamepalyEatCotton.CottonBagSprite, GamepalyEatCotton.BowSprite, GamepalyEatCotton.StickSprite);
        // a replay of the eating scene is the same candy: not kept again
        Replay(game);
        Home(game);
        MakeCandy(game, bag: 2);
        Home(game);
        Assert.True(CandyKeeper.WaitForPending(TimeSpan.FromSeconds(60)));
        Assert.Equal(2, CandyKeeper.Album!.List().Count);

        game.Restart();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f);
        OpenGallery(game);
        var candies = Screen(game).Candies;
        Assert.Equal(2, candies.Count);
        Assert.True(candies[0].MadeUtc >= candies[1].MadeUtc, "newest first");
        Assert.Equal(new[] { 2, 0 }, candies.Select(c => c.Choices.Bag));
        Assert.NotNull(game.TryFind("Page0/Slot1"));
        // the first free place invites a new candy; the places after it stay empty
        Assert.Same(GameArt.Sprite("gallery/empty"), game.Find("Page0/Slot2/Candy").GetComponent<Image>()!.Sprite);
        Assert.Null(game.TryFind("Page0/Slot3"));

        // the first candy made is the second frame; shown large, then eaten again
        game.Tap("Page0/Slot1/Candy");
        game.RunSeconds(1f);
        Assert.True(game.Find("CandyView").ActiveSelf);
        TapWhenFree(game, "ButtonEatAgain");
        RunUntilWorked(game, () => game.Scene == "Gameplay2", "the eating scene");
        game.RunUntil(() => Eat(game).MaskReady, 5, "the mask");
        Assert.Equal(firstMask, Eat(game).Mask);
        Assert.Equal(firstStatics, (GamepalyEatCotton.BackgroundSprite, GamepalyEatCotton.CottonBagSprite, GamepalyEatCotton.BowSprite, GamepalyEatCotton.StickSprite));
        // eaten again, replayed: still two candies
        Replay(game);
        Assert.Equal(firstMask, Eat(game).Mask);
        CandyKeeper.WaitForPending(TimeSpan.FromSeconds(60));
        Assert.Equal(2, CandyKeeper.Album!.List().Count);
    }

    [Fact]
    public void A_big_album_holds_only_the_thumbnails_near_the_page_shown_and_a_candy_only_while_it_is_open()
    {
        string folder = Path.Combine(_pictures, "album");
        CottonCandy.TestSupport.AlbumCrowd.Fill(folder, 30);   // five pages
        using var game = new GameHost(new GameOptions { Ads = AdsMode.None, StartScene = "Gallery", AlbumFolder = folder, PicturesFolder = _pictures });
        game.RunUntilScene("Gallery");
        var screen = Screen(game);
        RunUntilWorked(game, () => screen.Ready && !game.InputBlocked, "the album");
        game.RunSeconds(0.5f);
        Assert.Equal(30, screen.Candies.Count);
        Assert.Equal(2 * GalleryScreen.PerPage, screen.ThumbnailsHeld);   // the first page and the next

        // two pages on: the first page lets go, the one after the page shown is read
        var blank = game.Find("Page4/Slot0/Candy").GetComponent<Image>()!.Sprite;
        screen.ForwardPage();
        game.RunSeconds(0.8f);
        screen.ForwardPage();
        // every thumbnail near the page shown is decoded: the count cannot still be catching up
        RunUntilWorked(game, () => Enumerable.Range(1, 3).All(page => Enumerable.Range(0, GalleryScreen.PerPage).All(slot =>
            game.Find($"Page{page}/Slot{slot}/Candy").GetComponent<Image>()!.Sprite != blank)), "the near pages' thumbnails");
        Assert.Equal(3 * GalleryScreen.PerPage, screen.ThumbnailsHeld);
        Assert.Same(blank, game.Find("Page0/Slot0/Candy").GetComponent<Image>()!.Sprite);

        // a candy's full pictures come with it and go when it is closed (the first showing also
        // puts the big frame's own art on the GPU, for good)
        var live = new List<CottonCandy.Platform.Backend.GpuCounts>();
        foreach (int candy in new[] { 2 * GalleryScreen.PerPage + 1, 3 * GalleryScreen.PerPage })
        {
            screen.ShowCandy(candy);
            RunUntilWorked(game, () => screen.HoldsFullPictures && screen.BigPicture!.Sprite!.Name == "album preview", "the candy large");
            game.RunSeconds(1f);
            live.Add(game.Backend.RenderImpl.Live);
            screen.btnCloseCandyClicked();
            game.RunUntil(() => !screen.HoldsFullPictures, 5, "the candy let go");
            game.RunSeconds(0.5f);
            live.Add(game.Backend.RenderImpl.Live);
        }
        Assert.Equal(live[1], live[3]);
        Assert.Equal(live[0], live[2]);
        Assert.True(live[0].Textures > live[1].Textures, "the candy large took no texture");
        game.AssertNoErrors();
    }

    [Fact]
    public void An_empty_album_invites_a_first_candy_and_the_back_key_goes_home()
    {
        using var game = new GameHost(new GameOptions { Ads = AdsMode.None });
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f);
        OpenGallery(game);
        Assert.Empty(Screen(game).Candies);
        Assert.True(game.Find("EmptyAlbum").ActiveSelf);
        Assert.False(Screen(game).AlbumHolder!.ActiveSelf);
        game.PressKey(InputSystem.BackKey);
        game.RunUntilScene("HomeScene");

        game.RunSeconds(1.2f);
        OpenGallery(game);
        game.Tap("ButtonMakeCandy");
        game.RunUntilScene("Gameplay");
    }

    [Fact]
    public void A_grown_up_saves_a_picture_behind_the_gate_and_the_card_says_where()
    {
        using var game = AtHome(_pictures);
        OneCandyInTheAlbum(game);
        OpenGallery(game);
        game.Tap("Page0/Slot0/Candy");
        game.RunSeconds(1f);

        // a child's wrong answer and cancel leave nothing behind
        TapWhenFree(game, "ButtonSavePicture");
        RunUntilWorked(game, () => game.Engine.FindObjectOfType<GateScreen>() is not null, "the gate");   // the pictures folder is asked on a worker
        TapWhenFree(game, "ButtonCancel");
        game.RunSeconds(0.5f);
        Assert.False(Directory.Exists(_pictures) && Directory.EnumerateFileSystemEntries(_pictures).Any());

        TapWhenFree(game, "ButtonSavePicture");
        RunUntilWorked(game, () => game.Engine.FindObjectOfType<GateScreen>() is not null, "the gate");   // the pictures folder is asked on a worker
        game.RunSeconds(0.6f);   // the panel pops in
        var gate = game.Engine.FindObjectOfType<GateScreen>()!;
        foreach (char d in gate.Expected.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            TapWhenFree(game, "Key" + d);
        }
        RunUntilWorked(game, () => Screen(game).LastPicture is not null, "the picture");
        var path = Screen(game).LastPicture!;
        Assert.Equal(_pictures, Path.GetDirectoryName(path));
        var picture = CottonCandy.Game.Art.PngFile.Load(path);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        // the composed candy has the background everywhere: no transparent corner
        Assert.Equal(255, picture.GetPixel(3, 3).A);
        game.RunSeconds(0.6f);
        // the card: the picture small, the folder by its name, the full path to copy or open
        const string Card = "PopUpPictureSaved/AnimationHolder/Body/";
        Assert.True(game.Find("PopUpPictureSaved").ActiveSelf);
        Assert.Equal(GalleryScreen.ShortPath(Path.GetFileName(_pictures), GalleryScreen.MaxNameShown), game.Find(Card + "ContentHolder/TextBG/FolderName").GetComponent<TextLabel>()!.Text);
        Assert.Contains(Path.GetFileName(path), game.Find(Card + "ContentHolder/TextBG/FolderPath").GetComponent<TextLabel>()!.Text);
        Assert.True(game.Find(Card + "ContentHolder/TextBG/Picture/Candy").GetComponent<Image>()!.Enabled);
        game.Tap(Card + "ButtonCopy");
        Assert.Equal(_pictures, Assert.Single(game.Backend.AppImpl.Copied));
        game.Tap(Card + "ButtonOpenFolder");
        RunUntilWorked(game, () => game.Backend.AppImpl.OpenedFolders.Count > 0, "the folder to open");
        Assert.Equal(_pictures, Assert.Single(game.Backend.AppImpl.OpenedFolders));
        Assert.Empty(game.Backend.AppImpl.Opened); // no web address was involved
        Assert.Single(Directory.GetFiles(_pictures));
    }

    [Fact]
    public void A_grown_up_deletes_a_kept_candy_behind_the_gate()
    {
        using var game = AtHome(_pictures);
        var candy = OneCandyInTheAlbum(game);
        OpenGallery(game);
        game.Tap("Page0/Slot0/Candy");
        game.RunSeconds(1f);
        TapWhenFree(game, "ButtonDeleteCandy");
        RunUntilWorked(game, () => game.Engine.FindObjectOfType<GateScreen>() is not null, "the gate");
        TapWhenFree(game, "ButtonCancel"); // a child's cancel keeps it
        game.RunSeconds(0.5f);
        Assert.True(Directory.Exists(candy.Folder));

        TapWhenFree(game, "ButtonDeleteCandy");
        RunUntilWorked(game, () => game.Engine.FindObjectOfType<GateScreen>() is not null, "the gate");
        game.RunSeconds(0.6f);
        foreach (char d in game.Engine.FindObjectOfType<GateScreen>()!.Expected.ToString(System.Globalization.CultureInfo.InvariantCulture))
            TapWhenFree(game, "Key" + d);
        RunUntilWorked(game, () => Screen(game).Deleted.Count == 1, "the deletion");
        Assert.False(Directory.Exists(candy.Folder));
        Assert.Empty(CandyKeeper.Album!.List());
        game.RunSeconds(0.6f);
        Assert.Null(game.TryFind("Page0/Slot0/Candy")); // off the wall
        Assert.Null(game.TryFind("CandyView"));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_candy_whose_pictures_broke_on_the_disk_is_taken_off_the_wall_and_the_album_goes_on()
    {
        using var game = AtHome(_pictures);
        var candy = OneCandyInTheAlbum(game);
        OpenGallery(game);
        // damaged after the wall was read: only eating it again finds out
        File.WriteAllBytes(candy.CottonPath, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        game.Tap("Page0/Slot0/Candy");
        game.RunSeconds(1f);
        TapWhenFree(game, "ButtonEatAgain");
        RunUntilWorked(game, () => game.TryFind("Page0/Slot0") is null, "the frame taken down");
        game.RunSeconds(2f);
        Assert.Equal("Gallery", game.Scene);
        Assert.Single(game.LogTexts, t => t.Contains(candy.Id) && t.Contains("cannot be read"));
    }
}
