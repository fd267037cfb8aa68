using System.Buffers.Binary;

namespace CottonCandy.Platform;

/// <summary>16-bit PCM RIFF WAVE: how clips reach the sound device and the review folder.</summary>
public static class WavFormat
{
    public const int HeaderSize = 44;

    /// <summary>A copy of the clip as a WAV file.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clip.Wav.ToArray();
    }

    /// <summary>Writes the 44-byte header of a 16-bit PCM file holding <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> s, int sampleRate, int channels, int dataBytes)
    {
        if (s.Length < HeaderSize) throw new ArgumentException("a WAV header needs 44 bytes", nameof(s));
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);               // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));     // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);               // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
    }
}
