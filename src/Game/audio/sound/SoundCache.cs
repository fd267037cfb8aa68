using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform;

namespace CottonCandy.Game.Sound;

/// <summary>
/// The synthesised sounds kept on disk, so a launch after the first reads them instead of
/// making them again. The clips are kept as they are held, 16-bit PCM; the loops stay in the file
/// once read back and are streamed from it as they play, so the process holds only the short
/// effects' samples. One file per build of the
/// sound code and layout of the file, written whole (<see cref="SafeFile"/>);
/// the file is outside input: only a regular file is read, every clip's size is checked against
/// the game's before anything is allocated and its samples against their checksum, and a file
/// that does not read back exactly is made again with a warning, never half used.
/// </summary>
public sealed class SoundCache
{
    private const uint Magic = 0x33534343; // "CCS3"
    /// <summary>Names the layout of the file: one of another layout is simply not looked at.</summary>
    private const int FormatVersion = 3;
    private const int ClipHeaderBytes = 24;
    /// <summary>Longer than any clip the game makes (the music loop is the longest), with room to spare.</summary>
    private const int MaxSamples = 8 * 1024 * 1024;
    /// <summary>Several times the whole bank: a bigger file is refused before its clips are read.</summary>
    private const long MaxFileBytes = 64L * 1024 * 1024;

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

    private static string FileName(string build) => $"sounds-{build}-{FormatVersion}.pcm";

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
        string? problem;
        FileStream? file = null;
        try
        {
            file = SafeFile.OpenRead(path);
            if (file is null) return null;
            if (Read(file, out problem) is { } clips)
            {
                // the loops stream from the open file; without them nothing reads it again
                if (clips.Values.All(c => c.InMemory)) file.Dispose();
                file = null;
                return clips;
            }
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            problem = Problems.Reason(e);
        }
        finally
        {
            file?.Dispose();
        }
        _log?.Warning($"The kept sounds in {path} were unusable ({problem}); they are made again");
        if (delete)
            try { File.Delete(path); } catch (Exception e) when (Problems.IsFileProblem(e)) { }
        return null;
    }

    /// <summary>The clips, each read straight into its own samples (no copy of the whole file), or null and why.</summary>
    private static Dictionary<string, AudioClip>? Read(FileStream file, out string? problem)
    {
        var names = SoundBank.Names;
        long fileLength = file.Length;
        Span<byte> word = stackalloc byte[ClipHeaderBytes];
        bool Fill(Span<byte> into) => file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
        problem = "it is bigger than all the game's sounds";
        if (fileLength > MaxFileBytes) return null;
        problem = "it is not this game's sounds";
        // samples are stored as this machine holds them: every system the game ships for is little-endian
        if (!BitConverter.IsLittleEndian || !Fill(word[..8]) || BinaryPrimitives.ReadUInt32LittleEndian(word) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(word[4..]) != names.Count) return null;
        var clips = new Dictionary<string, AudioClip>(names.Count, StringComparer.Ordinal);
        Span<byte> nameBuffer = stackalloc byte[64];
        for (int i = 0; i < names.Count; i++)
        {
            problem = "it is cut short";
            if (!Fill(word)) return null;
            int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(word);
            int rate = BinaryPrimitives.ReadInt32LittleEndian(word[4..]);
            int channels = BinaryPrimitives.ReadInt32LittleEndian(word[8..]);
            int samples = BinaryPrimitives.ReadInt32LittleEndian(word[12..]);
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(word[16..]);
            // before any allocation: the sizes must be the game's and fit in what is left of the file
            problem = "a clip's header does not match the file";
            if (nameBytes is < 1 or > 64 || rate != SoundBank.SampleRate || channels is < 1 or > 2
                || samples is < 1 or > MaxSamples || fileLength - file.Position < nameBytes + (long)samples * sizeof(short)) return null;
            problem = "a clip is not one of the game's";
            if (!Fill(nameBuffer[..nameBytes])) return null;
            string name = Encoding.UTF8.GetString(nameBuffer[..nameBytes]);
            if (name != names[i]) return null;
            AudioClip clip;
            if (SoundBank.Loops(name))
            {
                // A loop is long and streamed as it plays: its samples are checked here a piece
                // at a time and then read from the file as the device needs them.
                long at = file.Position;
                problem = "it is cut short";
                if (HashOf(file, (long)samples * sizeof(short)) is not { } hash) return null;
                problem = $"the samples of '{name}' do not match their checksum";
                if (hash != checksum) return null;
                clip = AudioClip.InFile(name, file, at, samples, rate, channels);
            }
            else
            {
                clip = AudioClip.Create(name, samples, rate, channels, out var pcm);
                var bytes = MemoryMarshal.AsBytes(pcm);
                problem = "it is cut short";
                if (!Fill(bytes)) return null;
                problem = $"the samples of '{name}' do not match their checksum";
                if (XxHash3.HashToUInt64(bytes) != checksum) return null;
            }
            clips[name] = clip;
        }
        problem = "it is longer than its clips";
        if (file.Position != fileLength) return null;
        problem = null;
        return clips;
    }

    /// <summary>The checksum of the next <paramref name="length"/> bytes of the file, read through a small buffer (null when the file ends first).</summary>
    private static ulong? HashOf(FileStream file, long length)
    {
        var hash = new XxHash3();
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            while (length > 0)
            {
                int want = (int)Math.Min(buffer.Length, length);
                if (file.ReadAtLeast(buffer.AsSpan(0, want), want, throwOnEndOfStream: false) != want) return null;
                hash.Append(buffer.AsSpan(0, want));
                length -= want;
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        return hash.GetCurrentHashAsUInt64();
    }

    private void Store(IReadOnlyDictionary<string, AudioClip> clips)
    {
        if (!BitConverter.IsLittleEndian) return;
        try
        {
            // A cache checks what it reads, so it is not flushed to the disk.
            SafeFile.Write(_path, file =>
            {
                var word = new byte[8];
                void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(word, v); file.Write(word, 0, 4); }
                Int(unchecked((int)Magic));
                Int(SoundBank.Names.Count);
                foreach (var name in SoundBank.Names)
                {
                    var clip = clips[name];
                    byte[] nameBytes = Encoding.UTF8.GetBytes(name);
                    var samples = MemoryMarshal.AsBytes(clip.Samples);
                    Int(nameBytes.Length);
                    Int(clip.SampleRate);
                    Int(clip.Channels);
                    Int(clip.SampleCount);
                    BinaryPrimitives.WriteUInt64LittleEndian(word, XxHash3.HashToUInt64(samples));
                    file.Write(word);
                    file.Write(nameBytes);
                    file.Write(samples);
                }
            }, durable: false);
            foreach (var older in Directory.EnumerateFiles(_folder, "sounds-*.pcm"))
                if (older != _path) File.Delete(older);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            _log?.Warning($"The sounds cannot be kept in {_folder} ({Problems.Reason(e)}); they are made at every launch for now");
        }
    }
}
