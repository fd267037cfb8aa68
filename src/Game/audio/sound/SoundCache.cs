using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform;

namespace CottonCandy.Game.Sound;

/// <summary>
/// The synthesised sounds kept on disk, so a launch after the first reads them instead of
/// making them again. One file per build of the sound code, written whole under a temporary name
/// and then renamed; a file that does not read back exactly is made again, never half used.
/// </summary>
public sealed class SoundCache
{
    private const uint Magic = 0x31534343; // "CCS1"
    private const int MaxSamples = 1 << 24;

    private readonly string _folder, _path;
    private readonly string? _shipped;
    private readonly Log? _log;

    /// <param name="folder">The game's cache folder.</param>
    /// <param name="build">Names the code that makes the sounds (see <see cref="Art.ArtCache.BuildOf"/>).</param>
    /// <param name="shipped">A read-only cache shipped beside the game, read when the user's has no sounds.</param>
    public SoundCache(string folder, string build, Log? log, string? shipped = null)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName(build));
        _shipped = shipped is null ? null : Path.Combine(shipped, FileName(build));
        _log = log;
    }

    private static string FileName(string build) => "sounds-" + build + ".pcm";

    /// <summary>Every sound: read back when this build kept them (or shipped them), else made (and kept).</summary>
    public IReadOnlyDictionary<string, AudioClip> LoadOrMake(Func<IReadOnlyDictionary<string, AudioClip>> make)
    {
        if (TryLoad(_path, delete: true) is { } kept) return kept;
        if (_shipped is not null && TryLoad(_shipped, delete: false) is { } shipped) return shipped;
        var made = make();
        Store(made);
        return made;
    }

    /// <summary>The kept sounds when the file holds exactly the bank's clips, else null.</summary>
    private IReadOnlyDictionary<string, AudioClip>? TryLoad(string path, bool delete)
    {
        if (!File.Exists(path)) return null;
        Dictionary<string, AudioClip>? clips;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            clips = Read(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The kept sounds could not be read ({e.Message}); they are made again");
            return null;
        }
        if (clips is null)
        {
            _log?.Warning($"The kept sounds in {path} were unusable; they are made again");
            if (delete)
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return clips;
    }

    /// <summary>The clips, each read straight into its own samples (no copy of the whole file), or null.</summary>
    private static Dictionary<string, AudioClip>? Read(FileStream file)
    {
        var names = SoundBank.Names;
        Span<byte> word = stackalloc byte[16];
        bool Fill(Span<byte> into) => file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
        // samples are stored as this machine holds them: every system the game ships for is little-endian
        if (!BitConverter.IsLittleEndian || !Fill(word[..8]) || BinaryPrimitives.ReadUInt32LittleEndian(word) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(word[4..]) != names.Count) return null;
        var clips = new Dictionary<string, AudioClip>(names.Count, StringComparer.Ordinal);
        Span<byte> nameBuffer = stackalloc byte[64];
        for (int i = 0; i < names.Count; i++)
        {
            if (!Fill(word)) return null;
            int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(word);
            int rate = BinaryPrimitives.ReadInt32LittleEndian(word[4..]);
            int channels = BinaryPrimitives.ReadInt32LittleEndian(word[8..]);
            int samples = BinaryPrimitives.ReadInt32LittleEndian(word[12..]);
            if (nameBytes is < 1 or > 64 || rate != SoundBank.SampleRate || channels is < 1 or > 2
                || samples is < 1 or > MaxSamples || file.Length - file.Position < nameBytes + (long)samples * 4) return null;
            if (!Fill(nameBuffer[..nameBytes])) return null;
            string name = Encoding.UTF8.GetString(nameBuffer[..nameBytes]);
            if (name != names[i]) return null;
            var pcm = new float[samples];
            if (!Fill(MemoryMarshal.AsBytes(pcm.AsSpan()))) return null;
            clips[name] = new AudioClip(name, pcm, rate, channels);
        }
        return file.Position == file.Length ? clips : null;
    }

    private void Store(IReadOnlyDictionary<string, AudioClip> clips)
    {
        if (!BitConverter.IsLittleEndian) return;
        string temporary = _path + "." + Environment.ProcessId + ".part";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var word = new byte[4];
                void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(word, v); file.Write(word); }
                Int(unchecked((int)Magic));
                Int(SoundBank.Names.Count);
                foreach (var name in SoundBank.Names)
                {
                    var clip = clips[name];
                    byte[] nameBytes = Encoding.UTF8.GetBytes(name);
                    Int(nameBytes.Length);
                    Int(clip.SampleRate);
                    Int(clip.Channels);
                    Int(clip.Samples.Length);
                    file.Write(nameBytes);
                    file.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
                }
            }
            File.Move(temporary, _path, overwrite: true);
            foreach (var older in Directory.EnumerateFiles(_folder, "sounds-*.pcm"))
                if (older != _path) File.Delete(older);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            try { File.Delete(temporary); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            _log?.Warning($"The sounds cannot be kept in {_folder} ({e.Message}); they are made at every launch for now");
        }
    }
}
