using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text;
using CottonCandy.Platform;

namespace CottonCandy.Game.Art;

/// <summary>
/// Drawn sprites kept on disk, so a launch after the first reads its art instead of drawing it
/// again. One folder per build of the art code and per scale; a file per sprite, written whole
/// (<see cref="SafeFile"/>). Every file is outside input: only a regular file is read, its header
/// must claim no more than the game ever draws and match the file's size, and its pixels must
/// match their checksum. Anything else is drawn again, with a warning: the cache is never needed
/// to play.
/// </summary>
public sealed class ArtCache
{
    private const uint Magic = 0x32504343; // "CCP2"
    /// <summary>Names the layout of a kept picture: a cache of another layout is simply not looked at.</summary>
    private const int FormatVersion = 2;
    private const int HeaderBytes = 32;
    private const int MaxSide = 4096;
    private const long MaxPixels = 2L * 1080 * 1920;
    /// <summary>Scales of one build kept side by side (a window moved between two screens).</summary>
    private const int ScalesKept = 2;

    private readonly string _root, _build;
    private readonly string? _shipped;
    private readonly Log? _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _scaleFolders = new(StringComparer.Ordinal);
    private volatile bool _broken;

    /// <param name="root">The game's cache folder.</param>
    /// <param name="build">Names the code that draws the art; pictures from any other build are not used.</param>
    /// <param name="shipped">
    /// A read-only cache made when the game was built and shipped beside it (for the default
    /// window), read when the user's cache lacks a picture, so even the first launch draws little.
    /// </param>
    public ArtCache(string root, string build, Log? log, string? shipped = null)
    {
        _root = root;
        _build = build;
        _log = log;
        _shipped = shipped;
    }

    /// <summary>
    /// What tells one build's pictures from another's: the game's and the platform's code and the
    /// drawing library's version, hashed.
    /// </summary>
    public static string BuildOf(params Type[] drawingCode)
    {
        var text = new StringBuilder();
        foreach (var type in drawingCode)
            text.Append(type.Assembly.ManifestModule.ModuleVersionId).Append(type.Assembly.GetName().Version).Append(';');
        return NameKey(text.ToString());
    }

    /// <summary>
    /// A short, stable name for a text (FNV-1a, 16 hex digits), for file and folder names: not a
    /// secret, and the same in every run, which string hashes are not; a cryptographic hash would
    /// load the system's crypto library at every launch for it.
    /// </summary>
    public static string NameKey(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash = (hash ^ (byte)c) * 1099511628211UL;
            hash = (hash ^ (byte)(c >> 8)) * 1099511628211UL;
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a picture of that sprite at that scale is kept (here or in the shipped cache), without reading it.</summary>
    public bool Has(string name, float scale)
    {
        if (ShippedPathOf(name, scale) is { } shipped && File.Exists(shipped)) return true;
        if (_broken) return false;
        try { return File.Exists(PathOf(name, scale)); }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            Disable(e);
            return false;
        }
    }

    /// <summary>The picture of that sprite at that scale as drawn by this build, or null.</summary>
    /// <param name="inNativeMemory">
    /// Reads the pixels into native memory, for a picture that only passes through on its way to
    /// the GPU (its texture gives them back once uploaded): no large-object heap left with holes.
    /// </param>
    public (RawImage Pixels, Vector2 Size)? TryLoad(string name, float scale, bool inNativeMemory = false)
    {
        if (!_broken)
        {
            string path = "";
            try
            {
                path = PathOf(name, scale);
                if (Read(path, inNativeMemory) is { } kept) return kept;
            }
            catch (Exception e) when (Problems.IsFileProblem(e) && path != "")
            {
                Unusable(path, Problems.Reason(e), delete: true);
            }
            catch (Exception e) when (Problems.IsFileProblem(e))
            {
                Disable(e);
            }
        }
        if (ShippedPathOf(name, scale) is not { } shipped) return null;
        try { return Read(shipped, inNativeMemory); }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            Unusable(shipped, Problems.Reason(e), delete: false);
            return null;
        }
    }

    /// <summary>The picture in that file; null when there is none; a file problem when it is not one.</summary>
    private static (RawImage Pixels, Vector2 Size)? Read(string path, bool inNativeMemory)
    {
        // a miss is the usual case at a first launch: answered without the cost of an exception
        using var file = SafeFile.OpenRead(path);
        if (file is null) return null;
        long fileLength = file.Length;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (fileLength < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes)
            throw new InvalidDataException("it is too short");
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) throw new InvalidDataException("it is not a kept picture");
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        float sizeX = BinaryPrimitives.ReadSingleLittleEndian(header[12..]);
        float sizeY = BinaryPrimitives.ReadSingleLittleEndian(header[16..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        // before any allocation: a header is outside input like the rest of the file
        if (!Fits(width, height))
            throw new InvalidDataException($"it claims {width} × {height} pixels, more than any sprite the game draws");
        if ((long)width * height * 4 != length || fileLength != HeaderBytes + (long)length
            || !float.IsFinite(sizeX) || !float.IsFinite(sizeY) || sizeX <= 0 || sizeY <= 0)
            throw new InvalidDataException("its header does not match its pixels");
        var image = inNativeMemory ? RawImage.InNativeMemory(width, height, clear: false) : new RawImage(width, height);
        try
        {
            var pixels = image.Span;
            if (file.ReadAtLeast(pixels, length, throwOnEndOfStream: false) != length) throw new InvalidDataException("it is too short");
            if (XxHash3.HashToUInt64(pixels) != checksum) throw new InvalidDataException("its pixels do not match their checksum");
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return (image, new Vector2(sizeX, sizeY));
    }

    /// <summary>Within the largest picture the game draws (a full-screen background), with room to spare.</summary>
    private static bool Fits(int width, int height) =>
        width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide && (long)width * height <= MaxPixels;

    /// <summary>Keeps a freshly drawn picture for the next launch; a disk that refuses turns the cache off for this run.</summary>
    public void Store(string name, float scale, RawImage pixels, Vector2 size)
    {
        // one the cache would refuse to read is not worth writing
        if (_broken || !Fits(pixels.Width, pixels.Height)) return;
        try
        {
            string path = PathOf(name, scale);
            // A cache checks what it reads, so a power cut costs a drawing, not a flush per sprite.
            SafeFile.Write(path, file =>
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], pixels.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], pixels.Height);
                BinaryPrimitives.WriteSingleLittleEndian(header[12..], size.X);
                BinaryPrimitives.WriteSingleLittleEndian(header[16..], size.Y);
                BinaryPrimitives.WriteInt32LittleEndian(header[20..], pixels.Pixels.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(header[24..], XxHash3.HashToUInt64(pixels.Pixels));
                file.Write(header);
                file.Write(pixels.Pixels);
            }, durable: false);
        }
        catch (NotARegularFileException)
        {
            // something in the way of this one picture (its reading said so); the others are kept
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            Disable(e);
        }
    }

    private void Disable(Exception e)
    {
        if (_broken) return;
        _broken = true;
        _log?.Warning($"Drawn art cannot be kept in {_root} ({Problems.Reason(e)}); it is drawn at every launch for now");
    }

    private void Unusable(string path, string why, bool delete)
    {
        _log?.Warning($"A kept picture was unusable and is drawn again ({path}: {why})");
        if (delete)
            try { File.Delete(path); } catch (Exception e) when (Problems.IsFileProblem(e)) { }
    }

    private string PathOf(string name, float scale) => Path.Combine(FolderFor(scale), FileNameOf(name));

    /// <summary>The same picture's place in the shipped cache (laid out as this one), or null without one.</summary>
    private string? ShippedPathOf(string name, float scale) =>
        _shipped is null ? null : Path.Combine(_shipped, BuildFolderName, ScaleFolderName(scale), FileNameOf(name));

    /// <summary>The folder of this build and scale, made on first use; older builds' folders and scales go then.</summary>
    private string FolderFor(float scale)
    {
        string key = ScaleFolderName(scale);
        lock (_gate)
        {
            if (_scaleFolders.TryGetValue(key, out var known)) return known;
            string buildFolder = Path.Combine(_root, BuildFolderName);
            string folder = Path.Combine(buildFolder, key);
            Directory.CreateDirectory(folder);
            Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow);
            if (_scaleFolders.Count == 0) Tidy(buildFolder, folder);
            _scaleFolders[key] = folder;
            return folder;
        }
    }

    private string BuildFolderName => $"art-{_build}-{FormatVersion}";

    private static string ScaleFolderName(float scale) =>
        ((int)MathF.Round(scale * 10000)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Other builds' art and all but the latest scales of this build are deleted, so the cache stays one window's art or two.</summary>
    private void Tidy(string buildFolder, string inUse)
    {
        try
        {
            foreach (var other in Directory.EnumerateDirectories(_root, "art-*"))
                if (other != buildFolder) Directory.Delete(other, recursive: true);
            var scales = new DirectoryInfo(buildFolder).GetDirectories()
                .Where(d => d.FullName != inUse).OrderByDescending(d => d.LastWriteTimeUtc).Skip(ScalesKept - 1);
            foreach (var old in scales) old.Delete(recursive: true);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            _log?.Warning($"Old drawn art in {_root} could not be deleted: {Problems.Reason(e)}");
        }
    }

    /// <summary>
    /// Sprite names are the game's own ("ui/white"), but they become file names: letters, digits
    /// and '-' stay, everything else becomes '_' and its code, so no two names share a file.
    /// </summary>
    internal static string FileNameOf(string name)
    {
        var text = new StringBuilder(name.Length + 8);
        foreach (char c in name)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-') text.Append(c);
            else text.Append('_').Append(((int)c).ToString("x4"));
        }
        return text.Append(".px").ToString();
    }
}
