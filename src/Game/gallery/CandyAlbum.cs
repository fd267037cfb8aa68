using System.Globalization;
using System.Text.Json;
using CottonCandy.Platform;

namespace CottonCandy.Game.Gallery;

/// <summary>
/// What a candy was made of, by catalogue position rather than by pixels: the background, bag
/// and bow as indices into the decorations menu's lists (−1: none chosen) and the stick number
/// (1 to 12; 0: none).
/// </summary>
public readonly record struct CandyChoices(int Background, int Bag, int Bow, int Stick)
{
    public static readonly CandyChoices None = new(-1, -1, -1, 0);
}

/// <summary>One kept candy: its folder and its choices. The pictures are read only when needed.</summary>
public sealed record SavedCandy(string Id, string Folder, DateTime MadeUtc, CandyChoices Choices)
{
    public string CottonPath => Path.Combine(Folder, CandyAlbum.CottonFile);
    public string ToysPath => Path.Combine(Folder, CandyAlbum.ToysFile);
    public string ThumbnailPath => Path.Combine(Folder, CandyAlbum.ThumbnailFile);
}

/// <summary>
/// The album of finished candies on the disk: one folder per candy, named by the moment it was
/// made so that names sort oldest to newest. A candy is written into a hidden temporary folder and
/// renamed into place once every file is on the disk, so a crash or a quit mid-way leaves either a
/// whole candy or nothing the album would show. Only the newest <see cref="Limit"/> are kept.
/// </summary>
/// <remarks>Safe to use from worker threads: it keeps no state but the folder and what it has reported.</remarks>
public sealed class CandyAlbum
{
    public const int Limit = 48;
    public const int FormatVersion = 1;
    public const string CottonFile = "cotton.png", ToysFile = "toys.png", ThumbnailFile = "thumbnail.png", FactsFile = "candy.json";
    /// <summary>The thumbnail keeps the screen's 9:16 shape at a quarter of its size.</summary>
    public const int ThumbnailWidth = 270, ThumbnailHeight = 480;

    private const string TempPrefix = ".new-", TrashPrefix = ".old-";
    private const long MaxFactsBytes = 16 * 1024;

    private readonly Log _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public CandyAlbum(string folder, Log log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    public string Folder { get; }
    internal Log Log => _log;

    /// <summary>
    /// Keeps a candy: the two snapshots (rows from the bottom, as read back), a thumbnail and the
    /// choices. Returns the kept candy, or null when the disk would not take it (logged).
    /// </summary>
    public SavedCandy? Save(RawImage cotton, RawImage toys, RawImage thumbnail, CandyChoices choices, DateTime madeUtc)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            string id = NewId(madeUtc);
            temp = Path.Combine(Folder, TempPrefix + id);
            Directory.CreateDirectory(temp);
            SafeFile.Write(Path.Combine(temp, CottonFile), file => CandyPng.Write(cotton, bottomUp: true, file), replace: false);
            SafeFile.Write(Path.Combine(temp, ToysFile), file => CandyPng.Write(toys, bottomUp: true, file), replace: false);
            SafeFile.Write(Path.Combine(temp, ThumbnailFile), file => CandyPng.Write(thumbnail, bottomUp: false, file), replace: false);
            // the facts go last: a folder without them is never a candy
            SafeFile.Write(Path.Combine(temp, FactsFile), Facts(choices, madeUtc), replace: false);
            string final = Path.Combine(Folder, id);
            // the files' names reach the disk before the folder is published, and the rename after
            FileSystemChecks.FlushFolder(temp);
            Directory.Move(temp, final);
            temp = null;
            FileSystemChecks.FlushFolder(Folder);
            KeepNewest();
            return new SavedCandy(id, final, madeUtc, choices);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            _log.Warning($"The candy could not be kept in '{Folder}' ({Problems.Reason(e)}); the game goes on without it.");
            return null;
        }
        finally
        {
            if (temp is not null) CandyFiles.TryDeleteFolder(temp);
        }
    }

    /// <summary>
    /// The readable candies among the newest <see cref="Limit"/> folders, newest first. A damaged
    /// one is skipped and reported once. Older folders (an album filled by hand, or by an older
    /// run) are removed as saving would, on a worker (<see cref="Tidying"/>), so a crowded
    /// folder costs the opening no more than a full album.
    /// </summary>
    public List<SavedCandy> List()
    {
        var folders = CandyFolders().ToList();
        // names are the moment each candy was made: ordinal order is oldest to newest
        folders.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        int older = folders.Count - Limit;
        if (older > 0)
        {
            SetAsideOldest(folders.GetRange(0, older));
            folders.RemoveRange(0, older);
        }
        var candies = new List<SavedCandy>();
        for (int i = folders.Count - 1; i >= 0; i--)
        {
            var candy = Read(folders[i]);
            if (candy is not null) candies.Add(candy);
        }
        return candies;
    }

    private readonly object _tidyGate = new();
    private Task _tidying = Task.CompletedTask;

    /// <summary>The removal of the older folders the last opening found (done when there were none).</summary>
    public Task Tidying
    {
        get { lock (_tidyGate) return _tidying; }
    }

    private void SetAsideOldest(List<string> folders)
    {
        // all on a worker: the listing already leaves them out, and thousands of renames would
        // hold the album's opening; a quit mid-way leaves the rest for the next opening
        lock (_tidyGate)
            _tidying = _tidying.ContinueWith(_ =>
            {
                int removed = 0;
                foreach (var d in folders)
                {
                    // renamed first, so a crash while deleting never leaves a half candy in the album
                    string aside = Path.Combine(Folder, TrashPrefix + Path.GetFileName(d));
                    try
                    {
                        Directory.Move(d, aside);
                        CandyFiles.TryDeleteFolder(aside);
                        removed++;
                    }
                    catch (DirectoryNotFoundException) { }   // another opening or a save took it first
                    catch (Exception e) when (Problems.IsFileProblem(e))
                    {
                        _log.Warning($"An old candy '{d}' could not be removed ({Problems.Reason(e)}).");
                    }
                }
                _log.Info($"The album keeps its newest {Limit} candies: {removed} older folder(s) removed");
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Reports a candy that cannot be shown, once per candy and run.</summary>
    public void Skip(string id, string why)
    {
        lock (_reported)
            if (!_reported.Add(id)) return;
        _log.Warning($"Candy '{id}' in the album cannot be read ({why}); it is skipped.");
    }

    /// <param name="inNativeMemory">For a texture that gives its pixels back once uploaded (see <see cref="CandyPng.Decode"/>).</param>
    public RawImage? LoadThumbnail(SavedCandy candy, bool inNativeMemory = false) =>
        TryDecode(candy, candy.ThumbnailPath, bottomUp: false, ThumbnailWidth, ThumbnailHeight, inNativeMemory);

    /// <summary>The two snapshots as the eating scene takes them (rows from the bottom), or null if either is damaged.</summary>
    public (RawImage Cotton, RawImage Toys)? LoadSnapshots(SavedCandy candy)
    {
        int w = CaptureCottonStickImg.CaptureWidth, h = CaptureCottonStickImg.CaptureHeight;
        var cotton = TryDecode(candy, candy.CottonPath, bottomUp: true, w, h);
        if (cotton is null) return null;
        var toys = TryDecode(candy, candy.ToysPath, bottomUp: true, w, h);
        return toys is null ? null : (cotton, toys);
    }

    private RawImage? TryDecode(SavedCandy candy, string path, bool bottomUp, int w, int h, bool inNativeMemory = false)
    {
        try { return CandyPng.Decode(path, bottomUp, w, h, inNativeMemory); }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            Skip(candy.Id, $"{Path.GetFileName(path)}: {Problems.Reason(e)}");
            return null;
        }
    }

    private IEnumerable<string> CandyFolders()
    {
        string[] dirs;
        try { dirs = Directory.Exists(Folder) ? Directory.GetDirectories(Folder) : []; }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            lock (_reported)
                if (!_reported.Add("")) return [];
            _log.Warning($"The candy album '{Folder}' cannot be read ({Problems.Reason(e)}); it shows empty.");
            return [];
        }
        // hidden folders are candies being written or being removed
        return dirs.Where(d => !Path.GetFileName(d).StartsWith('.'));
    }

    private SavedCandy? Read(string folder)
    {
        string id = Path.GetFileName(folder);
        try
        {
            if (new DirectoryInfo(folder).LinkTarget is not null) throw new InvalidDataException("it is a link, not a folder");
            using var doc = JsonDocument.Parse(CandyFiles.ReadSmallFile(Path.Combine(folder, FactsFile), MaxFactsBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1)
                throw new InvalidDataException("its facts have no valid version");
            if (!root.TryGetProperty("made", out var madeText) || madeText.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(madeText.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var made))
                throw new InvalidDataException("its facts have no valid date");
            var choices = new CandyChoices(
                Index(root, "background", CandyCatalogue.BackgroundCount),
                Index(root, "bag", CandyCatalogue.BagCount),
                Index(root, "bow", CandyCatalogue.BowCount),
                Math.Max(0, Index(root, "stick", CandyCatalogue.StickCount + 1)));
            foreach (var file in new[] { CottonFile, ToysFile, ThumbnailFile })
            {
                var info = new FileInfo(Path.Combine(folder, file));
                if (!info.Exists || info.Length == 0) throw new InvalidDataException($"{file} is missing");
            }
            return new SavedCandy(id, folder, made, choices);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            Skip(id, Problems.Reason(e));
            return null;
        }
    }

    // a position the catalogue does not have (a newer game's item, a damaged number) means none
    private static int Index(JsonElement root, string name, int count) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) && i >= 0 && i < count ? i : -1;

    private static byte[] Facts(CandyChoices c, DateTime madeUtc)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteString("made", madeUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            w.WriteNumber("background", c.Background);
            w.WriteNumber("bag", c.Bag);
            w.WriteNumber("bow", c.Bow);
            w.WriteNumber("stick", c.Stick);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private string NewId(DateTime madeUtc)
    {
        string stamp = madeUtc.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            // two candies in one millisecond (tests) still sort in the order they were made
            string id = n == 1 ? stamp : $"{stamp}-{n:D3}";
            if (!Directory.Exists(Path.Combine(Folder, id)) && !Directory.Exists(Path.Combine(Folder, TempPrefix + id))) return id;
        }
    }

    /// <summary>
    /// Takes a kept candy out of the album for good (a grown-up's choice): renamed out of the
    /// album's sight first, so a crash mid-way never leaves half a candy on the wall, then deleted.
    /// </summary>
    public bool Delete(SavedCandy candy)
    {
        string folder = Path.GetFullPath(candy.Folder);
        if (!string.Equals(Path.GetDirectoryName(folder), Path.GetFullPath(Folder), StringComparison.Ordinal)
            || Path.GetFileName(folder).StartsWith('.'))
        {
            _log.Warning($"Refused to delete '{candy.Folder}': it is no candy of this album");
            return false;
        }
        string trash = Path.Combine(Folder, TrashPrefix + Path.GetFileName(folder));
        try
        {
            Directory.Move(folder, trash);
            FileSystemChecks.FlushFolder(Folder);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            _log.Warning($"The candy {candy.Id} could not be deleted ({Problems.Reason(e)})");
            return false;
        }
        CandyFiles.TryDeleteFolder(trash);
        _log.Info($"Deleted candy {candy.Id} from the album");
        return true;
    }

    /// <summary>Removes the oldest candies beyond the limit, and what an earlier run left half-done.</summary>
    private void KeepNewest()
    {
        string[] dirs = Directory.GetDirectories(Folder);
        var kept = new List<string>();
        foreach (var d in dirs)
        {
            string name = Path.GetFileName(d);
            if (name.StartsWith(TrashPrefix, StringComparison.Ordinal)) CandyFiles.TryDeleteFolder(d);
            // a temporary folder older than a minute belongs to a run that ended mid-way
            else if (name.StartsWith(TempPrefix, StringComparison.Ordinal))
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(d) > TimeSpan.FromMinutes(1)) CandyFiles.TryDeleteFolder(d);
            }
            else if (!name.StartsWith('.')) kept.Add(d);
        }
        kept.Sort(StringComparer.Ordinal);
        for (int i = 0; i < kept.Count - Limit; i++)
        {
            // renamed first, so a crash while deleting never leaves a half candy in the album
            string trash = Path.Combine(Folder, TrashPrefix + Path.GetFileName(kept[i]));
            try
            {
                Directory.Move(kept[i], trash);
                CandyFiles.TryDeleteFolder(trash);
            }
            catch (Exception e) when (Problems.IsFileProblem(e))
            {
                _log.Warning($"An old candy '{kept[i]}' could not be removed ({Problems.Reason(e)}).");
            }
        }
    }
}
