using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>
/// Synthesised or loaded sound: mono or stereo 16-bit PCM, interleaved. Sixteen bits is what the
/// sound device is handed anyway, so keeping the clip that way loses nothing audible and holds
/// half the memory of float samples; code that shapes sound works in floats and converts once
/// (<see cref="FromFloats"/>).
/// </summary>
/// <remarks>
/// The samples are held behind a RIFF WAVE header in one pinned array (<see cref="Wav"/>), so a
/// device that streams a clip reads it where it lies instead of keeping a copy of its own. A long
/// loop can instead stay in the file it was read from (<see cref="InFile"/>): a device streams it
/// from there a piece at a time (<see cref="Read"/>), and the process never holds its samples.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>Full scale: ±1 maps to ±32767, so the scale is symmetric and −32768 is never made.</summary>
    public const float FullScale = 32767f;

    private const int HeaderShorts = WavFormat.HeaderSize / sizeof(short);
    private readonly short[]? _image;
    // a clip left in its file: the open file (kept open, so a newer file renamed over it later
    // changes nothing) and where its first sample lies
    private readonly FileStream? _file;
    private readonly long _fileOffset;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int SampleCount { get; }

    /// <summary>A clip of <paramref name="sampleCount"/> silent samples, to be filled through <see cref="Fill"/>.</summary>
    private AudioClip(string name, int sampleCount, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleCount > (int.MaxValue - WavFormat.HeaderSize) / sizeof(short)) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
        // pinned: a device may hold a pointer into it for as long as it plays the clip
        _image = GC.AllocateArray<short>(HeaderShorts + sampleCount, pinned: true);
        WavFormat.WriteHeader(MemoryMarshal.AsBytes(_image.AsSpan(0, HeaderShorts)), sampleRate, channels, sampleCount * sizeof(short));
    }

    private AudioClip(string name, FileStream file, long offset, int sampleCount, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
        _file = file;
        _fileOffset = offset;
    }

    /// <summary>
    /// A clip whose <paramref name="sampleCount"/> 16-bit samples (little-endian, interleaved) lie
    /// in <paramref name="file"/> from byte <paramref name="offset"/>. The clip reads them with
    /// positioned reads, never moving the stream, and keeps the file open for as long as it lives.
    /// </summary>
    public static AudioClip InFile(string name, FileStream file, long offset, int sampleCount, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new AudioClip(name, file, offset, sampleCount, sampleRate, channels);
    }

    /// <summary>False for a clip left in its file: its samples are only read through <see cref="Read"/>.</summary>
    public bool InMemory => _image is not null;

    /// <summary>
    /// Copies the samples from <paramref name="start"/> on into <paramref name="into"/>, as many as
    /// fit and the clip has; returns how many. Safe on any thread. A file that has become shorter
    /// or unreadable gives fewer (an <see cref="IOException"/> is the caller's to handle).
    /// </summary>
    public int Read(long start, Span<short> into)
    {
        if (start < 0 || start >= SampleCount) return 0;
        int count = (int)Math.Min(into.Length, SampleCount - start);
        if (_image is not null)
        {
            _image.AsSpan(HeaderShorts + (int)start, count).CopyTo(into);
            return count;
        }
        // the samples are stored as this machine holds them (every system the game ships for is little-endian)
        var bytes = MemoryMarshal.AsBytes(into[..count]);
        int got = 0;
        while (got < bytes.Length)
        {
            int n = RandomAccess.Read(_file!.SafeFileHandle, bytes[got..], _fileOffset + start * sizeof(short) + got);
            if (n <= 0) break;
            got += n;
        }
        return got / sizeof(short);
    }

    /// <summary>A clip holding a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
        : this(name, samples.Length, sampleRate, channels) => samples.CopyTo(Fill);

    /// <summary>A clip whose samples the caller writes straight into <paramref name="samples"/> (no copy).</summary>
    public static AudioClip Create(string name, int sampleCount, int sampleRate, int channels, out Span<short> samples)
    {
        var clip = new AudioClip(name, sampleCount, sampleRate, channels);
        samples = clip.Fill;
        return clip;
    }

    /// <summary>A clip from float samples in −1..1 (louder ones are clipped, NaN is silence).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var clip = new AudioClip(name, samples.Length, sampleRate, channels);
        ToPcm16(samples, clip.Fill);
        return clip;
    }

    private Span<short> Fill => Image.AsSpan(HeaderShorts);

    private short[] Image => _image ?? throw new InvalidOperationException($"the samples of '{Name}' are left in its file: read them with Read");

    /// <summary>The samples, interleaved when stereo (a clip in memory only).</summary>
    public ReadOnlySpan<short> Samples => Image.AsSpan(HeaderShorts);

    /// <summary>The whole clip as a 16-bit PCM RIFF WAVE file, in memory that never moves (a clip in memory only).</summary>
    public ReadOnlySpan<byte> Wav => MemoryMarshal.AsBytes(Image.AsSpan());

    /// <summary>
    /// Rounds to the nearest step. The synthesised sounds are far louder than the rounding error
    /// (−96 dB), so no dither is added: the result is exactly what the device was always given.
    /// </summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);
    }

    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> into)
    {
        if (into.Length < samples.Length) throw new ArgumentException("the target is shorter than the samples", nameof(into));
        for (int i = 0; i < samples.Length; i++) into[i] = ToPcm16(samples[i]);
    }

    /// <summary>The samples as floats in −1..1, for measuring what is played.</summary>
    public float[] ToFloats()
    {
        var s = Samples;
        var f = new float[s.Length];
        for (int i = 0; i < f.Length; i++) f[i] = s[i] / FullScale;
        return f;
    }

    public int FrameCount => SampleCount / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;
}
