/*
 * Exercises CandyAlbum against a real folder on disk: saving, listing, loading, trimming to the
 * limit, and coping with damage. Each test gets its own folder and log, because xUnit builds a new
 * instance of the class per test, and Dispose removes the folder afterwards. Pictures come from a
 * seeded generator, so expected bytes can be compared exactly, and failures are judged by the
 * warnings in the log. One test also goes through the static CandyKeeper and CandyToEat, which
 * must be reset when it ends.
 */
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Gallery;

/// <summary>The album on the disk: what goes in comes out unchanged, only the newest stay, damage is skipped.</summary>
public sealed class CandyAlbumTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-album-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(new LogOptions { Console = false });
    private readonly CandyAlbum _album;

    public CandyAlbumTests() => _album = new CandyAlbum(_dir, _log);

    /// <summary>
    /// A test may leave no folder behind; the resulting DirectoryNotFoundException is an
    /// IOException, so clean-up still passes.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A picture with every alpha level, translucent colours included (the ones a premultiplied trip would change).</summary>
    private static RawImage Pattern(int w, int h, int seed)
    {
        var img = new RawImage(w, h);
        var random = new Random(seed);
        random.NextBytes(img.Pixels);
        // Overwrites the random alpha of the first 256 pixels with 0, 1, 2 and so on. A 4 × 4
        // picture has 16 pixels, so it only reaches alpha 15; the full range needs a larger one.
        for (int i = 0; i < Math.Min(256, w * h); i++) img.Pixels[i * 4 + 3] = (byte)i;
        return img;
    }

    private static readonly DateTime Made = new(2026, 12, 24, 7, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// A larger n means a later minute, hence a newer candy with its own id. The null-forgiving
    /// mark only quiets the compiler: a failed save still comes back as null.
    /// </summary>
    private SavedCandy SaveSmall(int n) =>
        _album.Save(Pattern(4, 4, n), Pattern(4, 4, n + 1), Pattern(4, 4, n + 2), CandyChoices.None, Made.AddMinutes(n))!;

    /// <summary>
    /// Evaluated afresh on each use, so it includes warnings logged since the last look.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    [Fact]
    public async Task A_candy_let_go_while_its_pictures_are_saved_is_saved_whole()
    {
        // the photograph's pixels in native memory, as the game keeps them
        RawImage Native(int seed)
        {
            var pattern = Pattern(1080, 1920, seed);
            // Clearing can be skipped because the copy below overwrites every byte.
            var native = RawImage.InNativeMemory(1080, 1920, clear: false);
            pattern.Pixels.CopyTo(native.Span);
            return native;
        }
        var cotton = Native(4);
        var toys = Native(5);
        // Copied now, because the native pixels are gone by the time the saved files are compared.
        byte[] cottonBytes = cotton.Span.ToArray(), toysBytes = toys.Span.ToArray();
        var candy = new CandyToEat(new Texture(cotton), new Texture(toys), null, null, null, null);
        CandyKeeper.Open(_album);
        try
        {
            // The candy must be the current one first, otherwise handing over the next would not
            // let it go.
            CandyToEat.HandOver(candy);
            var saving = CandyKeeper.Keep(candy.Cotton, candy.Toys, CandyChoices.None);
            // the next candy lets this one go while the worker is still writing it
            CandyToEat.HandOver(CandyToEat.None);
            Assert.True(cotton.IsDisposed && toys.IsDisposed);
            Assert.Null(candy.Cotton!.Pixels);
            // A second release after the hand-over already did it must do no harm to the save in
            // progress.
            candy.Cotton.ReleaseWithPixels();

            var kept = await saving;
            Assert.NotNull(kept);
            var (c, t) = _album.LoadSnapshots(kept)!.Value;
            Assert.Equal(cottonBytes, c.Pixels);
            Assert.Equal(toysBytes, t.Pixels);
            // pixels already let go are not saved, and nothing fails
            Assert.Null(await CandyKeeper.Keep(candy.Cotton, candy.Toys, CandyChoices.None));
        }
        finally
        {
            CandyKeeper.ResetStatics();
            CandyToEat.Reset();
        }
    }

    [Fact]
    public void A_kept_candy_reads_back_byte_for_byte_with_its_choices()
    {
        var cotton = Pattern(1080, 1920, 1);
        var toys = Pattern(1080, 1920, 2);
        var thumb = Pattern(CandyAlbum.ThumbnailWidth, CandyAlbum.ThumbnailHeight, 3);
        var choices = new CandyChoices(Background: 15, Bag: 3, Bow: -1, Stick: 12);
        var kept = _album.Save(cotton, toys, thumb, choices, Made);
        Assert.NotNull(kept);

        // A second album on the same folder has to read the facts from disk, not from the memory
        // of the one that saved them.
        var candy = Assert.Single(new CandyAlbum(_dir, _log).List());
        Assert.Equal((kept.Id, choices, Made), (candy.Id, candy.Choices, candy.MadeUtc));
        var (c, t) = _album.LoadSnapshots(candy)!.Value;
        Assert.Equal(cotton.Pixels, c.Pixels);
        Assert.Equal(toys.Pixels, t.Pixels);
        Assert.Equal(thumb.Pixels, _album.LoadThumbnail(candy)!.Pixels);
        using (var native = _album.LoadThumbnail(candy, inNativeMemory: true)!)
            Assert.Equal(thumb.Pixels, native.Span.ToArray());
        // nothing but the candy's folder is left: no temporary folder, no stray file
        Assert.Equal(new[] { kept.Id }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Only_the_newest_48_are_kept_and_listed_newest_first()
    {
        // With a limit of 48 this saves 50, oldest first. The two oldest must go, so the expected
        // list is the ids from the third on, reversed.
        var ids = Enumerable.Range(0, CandyAlbum.Limit + 2).Select(n => SaveSmall(n).Id).ToList();
        var listed = _album.List().Select(c => c.Id).ToList();
        Assert.Equal(ids.Skip(2).Reverse(), listed);
        Assert.Equal(CandyAlbum.Limit, Directory.GetDirectories(_dir).Length);
    }

    [Fact]
    public async Task An_album_crowded_by_hand_shows_only_its_newest_48_and_removes_the_rest_at_opening()
    {
        // One candy plus 59 copies makes 60, 12 over the limit. Even n are dated after the first
        // candy and odd n before it, so the 12 to go are the odd n from 37 to 59.
        var one = SaveSmall(0);
        // copies under other moments' names, as a folder copied from another machine would hold them
        var names = Enumerable.Range(1, CandyAlbum.Limit + 11).Select(n => Made.AddDays(n % 2 == 0 ? n : -n).ToString("yyyyMMdd-HHmmss-fff")).ToList();
        foreach (var name in names)
        {
            Directory.CreateDirectory(Path.Combine(_dir, name));
            // Every copy carries the same facts file, so only the folder name can tell which is
            // newer.
            foreach (var file in Directory.GetFiles(one.Folder)) File.Copy(file, Path.Combine(_dir, name, Path.GetFileName(file)));
        }
        string writing = Path.Combine(_dir, ".new-" + Made.ToString("yyyyMMdd-HHmmss-fff"));
        Directory.CreateDirectory(writing);
        // Worked out before the album opens, since opening removes folders. The names are
        // fixed-width timestamps, so ordinal order is time order.
        var newest = names.Append(one.Id).Order(StringComparer.Ordinal).TakeLast(CandyAlbum.Limit).Reverse().ToList();

        var album = new CandyAlbum(_dir, _log);
        // The list must already be right here, whether or not the background removal has finished.
        Assert.Equal(newest, album.List().Select(c => c.Id));
        await album.Tidying.WaitAsync(TimeSpan.FromSeconds(30));
        // the candy being written is not the opening's to remove
        Assert.Equal(newest.Order(StringComparer.Ordinal).Append(Path.GetFileName(writing)).Order(StringComparer.Ordinal),
            Directory.GetDirectories(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(newest, album.List().Select(c => c.Id));
        Assert.Empty(Warnings);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a folder the crash left without its facts", d => File.Delete(Path.Combine(d, CandyAlbum.FactsFile)) },
        { "facts that are not JSON", d => File.WriteAllText(Path.Combine(d, CandyAlbum.FactsFile), "{\"version\":1,\"ma") },
        { "facts without a date", d => File.WriteAllText(Path.Combine(d, CandyAlbum.FactsFile), "{\"version\":1}") },
        { "a missing picture", d => File.Delete(Path.Combine(d, CandyAlbum.ToysFile)) },
        { "an empty picture", d => File.WriteAllBytes(Path.Combine(d, CandyAlbum.CottonFile), []) },
        { "a pipe in place of a picture (reading it would block)", d => Pipe(Path.Combine(d, CandyAlbum.ThumbnailFile)) },
    };

    /// <summary>
    /// Deletes the picture first because mkfifo refuses an existing path. On Windows it stops
    /// there, so the case becomes another missing picture.
    /// </summary>
    private static void Pipe(string path)
    {
        File.Delete(path);
        if (OperatingSystem.IsWindows()) return;
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_candy_is_skipped_and_reported_once(string @case, Action<string> damage)
    {
        var good = SaveSmall(1);
        var bad = SaveSmall(2);
        damage(bad.Folder);
        // Lists three times, yet the log may name the bad candy only once.
        for (int i = 0; i < 3; i++)
            Assert.True(new[] { good.Id }.SequenceEqual(_album.List().Select(c => c.Id)), @case);
        Assert.Single(Warnings, w => w.Contains(bad.Id));
    }

    [Fact]
    public void Half_written_and_half_removed_folders_are_never_candies_and_are_tidied_later()
    {
        SaveSmall(1);
        var stale = Directory.CreateDirectory(Path.Combine(_dir, ".new-20261224-000000-000"));
        File.WriteAllBytes(Path.Combine(stale.FullName, CandyAlbum.CottonFile), [1, 2, 3]);
        // Set after the file is written, since adding a file renews the folder's time. The age
        // marks it as abandoned, not as a save in progress.
        stale.LastWriteTimeUtc = DateTime.UtcNow.AddHours(-1);
        Directory.CreateDirectory(Path.Combine(_dir, ".old-20261223-000000-000"));
        Assert.Single(_album.List());
        SaveSmall(2);
        Assert.Equal(2, _album.List().Count);
        Assert.Empty(Directory.GetDirectories(_dir, ".*"));
    }

    [Fact]
    public void A_truncated_or_wrong_sized_picture_fails_to_load_without_throwing()
    {
        var candy = _album.Save(Pattern(1080, 1920, 1), Pattern(1080, 1920, 2), Pattern(8, 8, 3), CandyChoices.None, Made)!;
        var bytes = File.ReadAllBytes(candy.CottonPath);
        // Keeps the first half of the file, so it begins like a real picture but ends early.
        File.WriteAllBytes(candy.CottonPath, bytes[..(bytes.Length / 2)]);
        Assert.Null(_album.LoadSnapshots(candy));
        Assert.Null(_album.LoadThumbnail(candy));   // 8 × 8 is not a thumbnail's size
        // Both loads above fail, but only one warning names the candy.
        Assert.Single(Warnings, w => w.Contains(candy.Id));
    }

    [Fact]
    public void An_album_folder_that_cannot_be_made_keeps_nothing_and_says_so()
    {
        // A plain file holding the folder's path makes creating the directory fail.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            Assert.Null(SaveSmall(1));
            Assert.Empty(_album.List());
            Assert.Single(Warnings, w => w.Contains("could not be kept"));
        }
        finally { File.Delete(_dir); }
    }
}
