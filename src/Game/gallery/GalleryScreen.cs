using System.Collections;
using System.Globalization;
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Gallery;

/// <summary>
/// The candy album ("Gallery"): every kept candy framed on a wall, six to a page, newest first, in
/// the game's snapping scroll list. A tap shows a candy large; the big button eats it again
/// (the eating scene gets its pictures and sprites exactly as from the workshop); a grown-up can
/// save it as a picture. The album is read on a worker while the curtain is still closed.
/// </summary>
public class GalleryScreen : Component
{
    public const int PerPage = 6;

    public SceneObject? Pages;          // the snap list's content: one child per page
    public SceneObject? AlbumHolder;    // shown once the album is read
    public SceneObject? EmptyState;
    public SceneObject? ArrowBack, ArrowForward;
    public SceneObject? CandyView;
    /// <summary>The card that says where a saved picture went.</summary>
    public SceneObject? PictureCard;
    public const int CardPictureWidth = 180, CardPictureHeight = 320;
    /// <summary>Where the card's words stand when the picture is beside them.</summary>
    public const float TextBesidePictureX = 110f;
    private string? _savedFolder;
    public Image? BigPicture;
    public MenuManager? menuManager;
    /// <summary>Builds one page's six framed slots (the scene knows the layout).</summary>
    public Func<SceneObject, int, List<Image>>? PageBuilder;
    /// <summary>The empty frame that stands in the first free place and leads to the workshop.</summary>
    public Sprite? InviteSprite;
    public Vector2 InviteSize;
    /// <summary>A full album (every place taken by the newest candies) has no free place to invite with.</summary>
    private bool InviteMore => _candies.Count < CandyAlbum.Limit;

    /// <summary>Pages whose thumbnails are held: the one on screen and its two neighbours.</summary>
    internal const int PagesAround = 1;

    private Task<(List<SavedCandy> Candies, RawImage?[] FirstThumbnails)>? _reading;
    private readonly List<SavedCandy> _candies = new();
    // per candy: its thumbnail on the GPU while its page is near, the worker decoding it, its slot
    private Texture?[] _thumbs = [];
    private Task<RawImage?>?[] _decoding = [];
    private readonly List<Image> _frames = new();
    private Sprite? _blank;
    private int _nearPage = -1;
    private int _selected = -1;
    private Task<(RawImage Cotton, RawImage Toys, RawImage Preview)?>? _opening;
    private Texture? _preview, _cardPicture;
    private bool _previewShown, _eating, _saving;
    private Task<string>? _picturesFolder;
    private Task? _writingPicture, _deleting, _openingFolder;

    internal IReadOnlyList<SavedCandy> Candies => _candies;
    internal bool Ready { get; private set; }
    internal int Selected => _selected;
    /// <summary>Thumbnails on the GPU now, and whether a candy's full pictures are held (for tests).</summary>
    internal int ThumbnailsHeld => _thumbs.Count(t => t is not null);
    internal bool HoldsFullPictures => _opening is not null || _preview is not null;
    /// <summary>The last picture saved for a grown-up (for tests and the log).</summary>
    internal string? LastPicture { get; private set; }

    /// <summary>
    /// Waits for the workers started so far (reading the album and its thumbnails, opening a candy,
    /// the pictures folder, saving or deleting); a test's next frame then finds them done, however
    /// busy the machine.
    /// </summary>
    internal bool WaitForWorkers(TimeSpan timeout)
    {
        var running = new Task?[] { _reading, _opening, _picturesFolder, _writingPicture, _deleting, _openingFolder }
            .Concat(_decoding).OfType<Task>().ToArray();
        try { return Task.WaitAll(running, timeout); }
        catch (AggregateException) { return true; }
    }

    protected override void Awake()
    {
        var album = CandyKeeper.Album;
        _reading = Services.Engine.Workers.Run("reading the album", _ =>
        {
            if (album is null) return (new List<SavedCandy>(), Array.Empty<RawImage?>());
            // a candy still being written shows too
            CandyKeeper.WaitForPending(TimeSpan.FromSeconds(5));
            var candies = album.List();
            // the first page and the next are ready when the curtain opens; the rest as the child pages on
            var first = new RawImage?[Math.Min(candies.Count, PerPage * (PagesAround + 1))];
            for (int i = 0; i < first.Length; i++) first[i] = album.LoadThumbnail(candies[i], NativeThumbnails);
            return (candies, first);
        });
    }

    protected override void Start()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        EscapeButtonManager.AddEscapeButonFunction("btnHomeClicked", "");
        StartSequence(Open());
    }

    private IEnumerator Open()
    {
        float waited = 0f;
        while (_reading is { IsCompleted: false } && waited < 8f)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (_reading is { IsCompletedSuccessfully: true } r)
        {
            _candies.AddRange(r.Result.Candies);
            _thumbs = new Texture?[_candies.Count];
            _decoding = new Task<RawImage?>?[_candies.Count];
            for (int i = 0; i < r.Result.FirstThumbnails.Length; i++)
                _decoding[i] = Task.FromResult(r.Result.FirstThumbnails[i]);
        }
        else if (_reading is { IsFaulted: true } failed)
            Services.Log.Warning($"The album could not be read ({failed.Exception?.InnerException?.Message}); it shows empty.");
        else if (_reading is { IsCompleted: false })
            Services.Log.Warning("The album took too long to read; it shows empty.");
        BuildPages();
        _nearPage = 0;
        TakeDecoded();
        Ready = true;
        yield return new WaitSeconds(0.3f);
        LevelTransition.Instance?.ShowScene();
        BlockClicks.Instance?.SetBlockAllDelay(0.8f, false);
    }

    private void BuildPages()
    {
        bool any = _candies.Count > 0;
        EmptyState?.SetActive(!any);
        if (!any || Pages is null || PageBuilder is null)
        {
            AlbumHolder?.SetActive(false);
            return;
        }
        int places = _candies.Count + (InviteMore ? 1 : 0);
        int pages = (places + PerPage - 1) / PerPage;
        for (int p = 0; p < pages; p++)
        {
            var slots = PageBuilder(Pages, p);
            for (int k = 0; k < slots.Count; k++)
            {
                int index = p * PerPage + k;
                var slot = slots[k];
                if (index > _candies.Count || (index == _candies.Count && !InviteMore))
                {
                    slot.SceneObject.Parent?.SetActive(false);
                    continue;
                }
                if (index == _candies.Count)
                {
                    // the first free place invites the next candy
                    slot.Sprite = InviteSprite;
                    slot.SceneObject.Size = InviteSize;
                    slot.SceneObject.Parent?.Find("Frame")?.SetActive(false);
                    slot.SceneObject.GetComponent<Button>()?.OnClick.AddListener(btnMakeCandyClicked);
                    continue;
                }
                _blank ??= slot.Sprite;
                _frames.Add(slot);
                slot.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => ShowCandy(index));
            }
        }
        // one page needs no arrows; the list is made (and measures itself) only now that it has its pages
        ArrowBack?.SetActive(pages > 1);
        ArrowForward?.SetActive(pages > 1);
        AlbumHolder?.SetActive(true);
    }

    private int PageOnScreen => Pages?.GetComponent<ScrollRectSnapController>()?.currentCharacter ?? 0;

    private static bool Near(int index, int page) => Math.Abs(index / PerPage - page) <= PagesAround;

    /// <summary>
    /// Holds the thumbnails of the pages near the one on screen and lets the others go: decoding
    /// starts on a worker as a page comes near, the texture goes as it moves away.
    /// </summary>
    private void FollowPage()
    {
        int page = PageOnScreen;
        if (page == _nearPage) return;
        _nearPage = page;
        HoldPagesNear(page);
    }

    // apart from the frame's check: the closure over the album is made only when the page changes
    private void HoldPagesNear(int page)
    {
        var album = CandyKeeper.Album;
        for (int i = 0; i < _candies.Count; i++)
        {
            if (Near(i, page))
            {
                if (_thumbs[i] is null && _decoding[i] is null && album is not null && !Deleted.Contains(_candies[i].Id))
                {
                    var candy = _candies[i];
                    _decoding[i] = Services.Engine.Workers.Run("reading a thumbnail", _ => album.LoadThumbnail(candy, NativeThumbnails));
                }
                continue;
            }
            _decoding[i] = null;   // a decoding still running is dropped when it ends
            if (_thumbs[i] is { } held)
            {
                _thumbs[i] = null;
                if (i < _frames.Count) _frames[i].Sprite = _blank;
                held.Release();
            }
        }
    }

    // where art is let go once on the GPU, thumbnails are decoded into native memory their texture gives back
    private static bool NativeThumbnails => CottonCandy.Game.Scenes.GameArt.DiscardPixelsAfterUpload;

    /// <summary>Puts finished thumbnails into their frames; a damaged one takes its frame off the wall.</summary>
    private void TakeDecoded()
    {
        for (int i = 0; i < _decoding.Length; i++)
        {
            if (_decoding[i] is not { IsCompleted: true } done) continue;
            _decoding[i] = null;
            if (done.IsCompletedSuccessfully && done.Result is { } thumb)
            {
                // drawn only, never read back: the pixels can go once they are on the GPU
                var texture = new Texture(thumb, "album " + _candies[i].Id) { Smooth = true, DiscardPixelsAfterUpload = true };
                _thumbs[i] = texture;
                if (i < _frames.Count) _frames[i].Sprite = new Sprite(texture, null, "album thumbnail");
            }
            else if (i < _frames.Count) _frames[i].SceneObject.Parent?.SetActive(false);
        }
    }

    /// <summary>Shows one candy large and starts reading its full pictures.</summary>
    public void ShowCandy(int index)
    {
        if (index < 0 || index >= _candies.Count || CandyView is null || _eating) return;
        SoundManager.Instance?.Play_ButtonClick();
        ReleaseFullPictures();
        _selected = index;
        _previewShown = false;
        if (BigPicture is not null) BigPicture.Sprite = _thumbs[index] is { } thumb ? new Sprite(thumb, null, "album candy") : _blank;
        var candy = _candies[index];
        var album = CandyKeeper.Album;
        _opening = Services.Engine.Workers.Run<(RawImage, RawImage, RawImage)?>("opening an album candy", _ =>
        {
            if (album?.LoadSnapshots(candy) is not { } s) return null;
            var preview = CandyCatalogue.Compose(candy.Choices, s.Cotton, s.Toys, GalleryArt.BigHoleWidth, GalleryArt.BigHoleHeight);
            return (s.Cotton, s.Toys, preview);
        });
        _picturesFolder ??= Services.Engine.Workers.Run("finding the pictures folder", _ => CandyKeeper.PicturesFolderNow());
        menuManager?.ShowPopUpMenu(CandyView);
    }

    /// <summary>The shown candy's full pictures go once it is closed: only the wall stays.</summary>
    private void ReleaseFullPictures()
    {
        _opening = null;
        if (BigPicture is not null) BigPicture.Sprite = _blank;
        _preview?.Release();
        _preview = null;
    }

    protected override void Update()
    {
        if (!Ready) return;
        FollowPage();
        TakeDecoded();
        // closed (its button, the back key): nothing of it is kept but its thumbnail
        if (HoldsFullPictures && !_eating && !_saving && CandyView is { ActiveSelf: false }) ReleaseFullPictures();
        // the sharp picture replaces the thumbnail as soon as it is drawn
        if (_previewShown || _opening is not { IsCompleted: true } opening) return;
        _previewShown = true;
        if (opening.IsCompletedSuccessfully && opening.Result is { } loaded && BigPicture is not null)
        {
            _preview = new Texture(loaded.Preview, "album preview") { Smooth = true, DiscardPixelsAfterUpload = true };
            BigPicture.Sprite = new Sprite(_preview, null, "album preview");
        }
    }

    public void btnCloseCandyClicked()
    {
        if (CandyView is not null) menuManager?.ClosePopUpMenu(CandyView);
    }

    public void btnEatAgainClicked()
    {
        if (_selected < 0) return;
        SoundManager.Instance?.Play_ButtonClick();
        BlockClicks.Instance?.SetBlockAll(true);
        StartSequence(EatAgain());
    }

    private IEnumerator EatAgain()
    {
        _eating = true;
        while (_opening is { IsCompleted: false }) yield return null;
        if (_opening is not { IsCompletedSuccessfully: true, Result: { } loaded })
        {
            // its pictures are damaged: the album already said so; take the frame off the wall
            _eating = false;
            BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
            btnCloseCandyClicked();
            if (_selected < _frames.Count) _frames[_selected].SceneObject.Parent?.SetActive(false);
            _selected = -1;
            yield break;
        }
        var candy = _candies[_selected];
        // handed over as the workshop hands over its candy: two snapshots and four sprites
        CandyToEat.HandOver(CandyCatalogue.ToEat(candy.Choices,
            new Texture(loaded.Cotton, "cotton snapshot") { Smooth = true }, new Texture(loaded.Toys, "cotton snapshot") { Smooth = true }));
        Services.Log.Info($"Eating the album's candy {candy.Id} again");
        LevelTransition.Instance?.HideSceneAndLoadNext("Gameplay2");
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    /// <summary>For grown-ups: the shown candy as a picture in their pictures folder, after the gate.</summary>
    public void btnSavePictureClicked()
    {
        if (_selected < 0) return;
        SoundManager.Instance?.Play_ButtonClick();
        StartSequence(SavePicture());
    }

    private IEnumerator SavePicture()
    {
        _saving = true;
        try
        {
            var steps = SavePictureSteps();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { _saving = false; }
    }

    private IEnumerator SavePictureSteps()
    {
        _picturesFolder ??= Services.Engine.Workers.Run("finding the pictures folder", _ => CandyKeeper.PicturesFolderNow());
        while (!_picturesFolder.IsCompleted) yield return null;
        string folder = _picturesFolder.IsCompletedSuccessfully ? _picturesFolder.Result
            : Path.Combine(Path.GetTempPath(), UserFolders.DefaultApp, "pictures");
        var gate = Services.App.Gate;
        if (gate is null)
        {
            // nothing leaves the game without a grown-up
            Services.Log.Warning("No grown-ups' gate: the picture is not saved");
            yield break;
        }
        bool? answer = null;
        Uri where = Uri.TryCreate(Path.GetFullPath(folder), UriKind.Absolute, out var u) ? u : new Uri("file:///");
        gate.Ask(where, ok => answer = ok);
        while (answer is null) yield return null;
        if (answer != true) yield break;
        var opening = _opening;
        if (_selected < 0) yield break;
        var candy = _candies[_selected];
        var saving = Services.Engine.Workers.Run("saving a picture for a grown-up", _ => WritePicture(opening, candy, folder));
        _writingPicture = saving;
        while (!saving.IsCompleted) yield return null;
        var (path, problem, small) = saving.Result;
        if (path is not null)
        {
            LastPicture = path;
            Services.Log.Info($"Saved a picture of candy {candy.Id} to {path}");
        }
        else Services.Log.Warning($"A picture of candy {candy.Id} could not be saved in {folder}: {problem}");
        ShowPictureCard(path, problem, folder, small);
    }

    /// <summary>The card that says where the picture went: the picture small, the folder's name, and the
    /// full path to copy or open; or why it could not be written.</summary>
    internal void ShowPictureCard(string? path, string? problem, string folder, RawImage? small)
    {
        if (PictureCard is null) return;
        bool saved = path is not null;
        string where = saved ? Path.GetDirectoryName(path!) ?? folder : folder;
        _savedFolder = saved ? where : null;
        SetLabel(PictureCard, "AnimationHolder/Body/HeaderHolder/TextHeader", saved ? "Picture saved" : "Not saved");
        SetLabel(PictureCard, "AnimationHolder/Body/ContentHolder/TextBG/FolderName", ShortPath(FolderName(where), MaxNameShown));
        SetLabel(PictureCard, "AnimationHolder/Body/ContentHolder/TextBG/FolderPath",
            saved ? ShortPath(where + Path.DirectorySeparatorChar + Path.GetFileName(path!)) : $"It could not be written there: {ShortPath(problem ?? "", MaxPathShown)}");
        // without a picture the words take the middle of the box
        PictureCard.Find("AnimationHolder/Body/ContentHolder/TextBG/Picture")?.SetActive(small is not null);
        float x = small is not null ? TextBesidePictureX : 0f;
        foreach (var label in new[] { "FolderName", "FolderPath" })
            if (PictureCard.Find("AnimationHolder/Body/ContentHolder/TextBG/" + label) is { } o)
                o.LocalPosition = o.LocalPosition with { X = x };
        PictureCard.Find("AnimationHolder/Body/ButtonCopy")?.SetActive(saved);
        PictureCard.Find("AnimationHolder/Body/ButtonOpenFolder")?.SetActive(saved);
        var image = PictureCard.Find("AnimationHolder/Body/ContentHolder/TextBG/Picture/Candy")?.GetComponent<Image>();
        if (image is not null)
        {
            if (small is not null)
            {
                var texture = new Texture(small, "saved picture") { Smooth = true, DiscardPixelsAfterUpload = true };
                // one card picture at a time: the last one saved goes as the next one comes
                _cardPicture?.Release();
                _cardPicture = texture;
                image.Sprite = new Sprite(texture, null, "saved picture");
            }
        }
        menuManager?.ShowPopUpMenu(PictureCard);
    }

    private static void SetLabel(SceneObject root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    /// <summary>The folder's own name as a grown-up knows it ("Pictures"), never a whole path.</summary>
    internal static string FolderName(string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return string.IsNullOrEmpty(name) ? folder : name;
    }

    /// <summary>A path short enough to read in small print: the middle gives way to an ellipsis.</summary>
    internal static string ShortPath(string path, int max = MaxPathShown)
    {
        if (path.Length <= max) return path;
        int head = (max - 1) / 3, tail = max - 1 - head;
        return path[..head] + "…" + path[^tail..];
    }

    public const int MaxPathShown = 64, MaxNameShown = 18;

    /// <summary>The picture card's copy button: the full folder path goes to the clipboard.</summary>
    public void btnCopyFolderClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (_savedFolder is null) return;
        bool ok = Services.App.CopyText(_savedFolder);
        SetLabel(PictureCard!, "AnimationHolder/Body/ContentHolder/TextBG/FolderName", ok ? "Copied!" : ShortPath(FolderName(_savedFolder), MaxNameShown));
    }

    /// <summary>The picture card's folder button: the folder opens in the file manager.</summary>
    public void btnOpenFolderClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (_savedFolder is not null) _openingFolder = Services.App.OpenFolder(_savedFolder);
    }

    public void btnClosePictureCardClicked()
    {
        if (PictureCard is not null) menuManager?.ClosePopUpMenu(PictureCard);
    }

    /// <summary>For grown-ups: the shown candy leaves the album for good, after the gate.</summary>
    public void btnDeleteCandyClicked()
    {
        if (_selected < 0) return;
        SoundManager.Instance?.Play_ButtonClick();
        StartSequence(DeleteCandy(_selected));
    }

    private IEnumerator DeleteCandy(int index)
    {
        var gate = Services.App.Gate;
        var album = CandyKeeper.Album;
        if (gate is null || album is null) yield break;
        var candy = _candies[index];
        bool? answer = null;
        Uri where = Uri.TryCreate(Path.GetFullPath(candy.Folder), UriKind.Absolute, out var u) ? u : new Uri("file:///");
        gate.Ask(where, ok => answer = ok);
        while (answer is null) yield return null;
        if (answer != true) yield break;
        var deleting = Services.Engine.Workers.Run("deleting an album candy", _ => album.Delete(candy));
        _deleting = deleting;
        while (!deleting.IsCompleted) yield return null;
        if (!deleting.IsCompletedSuccessfully || !deleting.Result) yield break;
        Deleted.Add(candy.Id);
        btnCloseCandyClicked();
        // its frame leaves the wall, and its thumbnail the GPU; it is never read again
        if (index < _frames.Count) _frames[index].SceneObject.Parent?.SetActive(false);
        _decoding[index] = null;
        _thumbs[index]?.Release();
        _thumbs[index] = null;
        _selected = -1;
    }

    /// <summary>Candies deleted in this visit (tests read it).</summary>
    internal List<string> Deleted { get; } = new();

    private static (string? Path, string? Problem, RawImage? Small) WritePicture(Task<(RawImage Cotton, RawImage Toys, RawImage Preview)?>? opening, SavedCandy candy, string folder)
    {
        try
        {
            opening?.Wait();
            if (opening is not { IsCompletedSuccessfully: true, Result: { } loaded }) return (null, "the candy's pictures cannot be read", null);
            var picture = CandyCatalogue.Compose(candy.Choices, loaded.Cotton, loaded.Toys, CaptureCottonStickImg.CaptureWidth, CaptureCottonStickImg.CaptureHeight, frameToFill: true);
            Directory.CreateDirectory(folder);
            string stamp = candy.MadeUtc.ToLocalTime().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"Cotton candy {stamp}.png");
            for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
                path = Path.Combine(folder, $"Cotton candy {stamp} ({n}).png");
            // never over a file that is there: a picture of theirs is never replaced
            SafeFile.Write(path, file => CandyPng.Write(picture, bottomUp: false, file), replace: false);
            var small = CandyCatalogue.Compose(candy.Choices, loaded.Cotton, loaded.Toys, CardPictureWidth, CardPictureHeight, frameToFill: true);
            return (path, null, small);
        }
        catch (Exception e) when (Problems.IsFileProblem(e) || e is AggregateException)
        {
            return (null, Problems.Reason(e), null);
        }
    }

    public void btnHomeClicked() => LeaveFor("HomeScene");

    /// <summary>The empty frame's invitation: off to the workshop for a new candy.</summary>
    public void btnMakeCandyClicked() => LeaveFor("Gameplay");

    private static void LeaveFor(string scene)
    {
        SoundManager.Instance?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext(scene);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    public void BackPage() => Pages?.GetComponent<ScrollRectSnapController>()?.BackwardButtonPressed();
    public void ForwardPage() => Pages?.GetComponent<ScrollRectSnapController>()?.ForwardButtonPressed();

    protected override void OnDestroy()
    {
        // the thumbnails and the preview belong to this screen; the eaten candy's snapshots do not
        foreach (var t in _thumbs) t?.Release();
        _cardPicture?.Release();
        _thumbs = [];
        _decoding = [];
        ReleaseFullPictures();
    }
}
