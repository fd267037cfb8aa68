/*
 * Builds a complete WAV file in memory from a clip: a fixed 44-byte header followed by the samples
 * in their stored order, as little-endian 16-bit values.
 */
using System.Buffers.Binary;

namespace CottonCandy.Platform;

/// <summary>16-bit PCM RIFF WAVE: how clips reach the sound device and the review folder.</summary>
public static class WavFormat
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes its own 8-byte tag and size field, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);               // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // For 44100 Hz stereo this is 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));         // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);               // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud samples from wrapping round in the cast to short. Scaling
            // by 32767 maps -1 to -32767, so both signs have the same range.
            float v = Math.Clamp(samples[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)MathF.Round(v));
        }
        return bytes;
    }

}
