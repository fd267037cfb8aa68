/*
 * Checks the conversion between float and 16-bit samples, the WAV image built around them, and
 * reading a clip from memory or from a stretch of an open file. The tests call AudioClip directly
 * and need no engine; only the last one touches the disk, through a temporary file of its own.
 */
using System.Buffers.Binary;

namespace CottonCandy.Platform.Tests.Core;

public sealed class AudioClipTests
{
    /// <summary>
    /// Full scale is 32767, so a sample is multiplied by that and rounded. The cases written as
    /// fractions of 32767 are parts of one step: 1.4 gives 1 and −1.6 gives −2, where cutting off
    /// the decimals would give −1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.0001f, 32767)]             // just past full scale: clipped, not wrapped to negative
    [InlineData(-3f, -32767)]                // never −32768: the scale stays symmetric
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]                // 16383.5 rounds to the even step
    [InlineData(1.4f / 32767f, 1)]
    [InlineData(-1.6f / 32767f, -2)]
    [InlineData(0.4f / 32767f, 0)]
    public void Floats_become_the_nearest_16_bit_step(float sample, short expected) =>
        Assert.Equal(expected, AudioClip.ToPcm16(sample));

    [Fact]
    public void Every_step_survives_a_round_trip_through_floats()
    {
        // The array holds −32767 to 32767. The value −32768 is left out because the conversion
        // from floats never produces it and it could not come back unchanged.
        var all = new short[65535];
        for (int i = 0; i < all.Length; i++) all[i] = (short)(i - 32767);
        var clip = new AudioClip("steps", all, 44100);
        var back = AudioClip.FromFloats("again", clip.ToFloats(), 44100);
        Assert.Equal(all, back.Samples.ToArray());
    }

    [Fact]
    public void The_wav_image_is_a_whole_file_around_the_samples()
    {
        var clip = AudioClip.FromFloats("st", [0.25f, -0.25f, 1f, -1f], 22050, channels: 2);
        var wav = clip.Wav;
        // A 44-byte header comes before four samples of two bytes. With two channels those four
        // samples make two frames.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav[..4]));
        // The RIFF size leaves out the first 8 bytes, so it is 44 here. The later offsets hold the
        // channel count (22), the sample rate (24) and the byte length of the data (40).
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        for (int i = 0; i < 4; i++)
            Assert.Equal(clip.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav[(44 + 2 * i)..]));
        // 0.25 × 32767 is 8191.75, which rounds up to 8192.
        Assert.Equal(8192, clip.Samples[0]);
    }

    [Fact]
    public void A_clip_of_no_samples_is_an_empty_file_not_an_error()
    {
        var clip = new AudioClip("none", ReadOnlySpan<short>.Empty, 44100);
        Assert.Equal(0, clip.FrameCount);
        Assert.Equal(0f, clip.Length);
        Assert.Equal(44, clip.Wav.Length);
    }

    [Fact]
    public void A_clip_left_in_its_file_reads_its_samples_from_there_and_never_past_its_end()
    {
        string path = Path.Combine(Path.GetTempPath(), "cc-clip-" + Guid.NewGuid().ToString("N"));
        // Both streams are declared inside the try, so they are closed before the finally block
        // deletes the file.
        try
        {
            short[] samples = [7, -7, 300, -300, 32767, -32767];
            var bytes = new byte[5 + samples.Length * 2 + 4];   // something before and after the clip
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(5 + 2 * i), samples[i]);
            File.WriteAllBytes(path, bytes);
            using var file = File.OpenRead(path);
            var clip = AudioClip.InFile("loop", file, 5, samples.Length, 44100, 2);
            Assert.False(clip.InMemory);
            Assert.Equal(3, clip.FrameCount);
            // A clip left in its file has no samples in memory to hand out; Read is the way to
            // reach them.
            Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);

            var into = new short[4];
            // The start is counted in single samples, not in frames: 1 begins at the right channel
            // of the first frame.
            Assert.Equal(4, clip.Read(1, into));
            Assert.Equal(samples[1..5], into);
            // Two of the six samples remain from index 4, so the count returned is smaller than
            // the buffer. A start at the very end gives 0.
            Assert.Equal(2, clip.Read(4, into));   // only what the clip has, not the file's next bytes
            Assert.Equal(samples[4..], into[..2]);
            Assert.Equal(0, clip.Read(6, into));
            Assert.Equal(0, file.Position);          // positioned reads: the stream itself never moves

            // a file cut short under the clip gives what is left, not an error
            file.Dispose();
            // Nine bytes less the 5 in front leave 4, which is two samples. The first stream is
            // closed beforehand, since an open one can block the rewrite.
            File.WriteAllBytes(path, bytes[..9]);
            using var shorter = File.OpenRead(path);
            Assert.Equal(2, AudioClip.InFile("loop", shorter, 5, samples.Length, 44100, 2).Read(0, into));

            var inMemory = new AudioClip("same", samples, 44100, 2);
            Assert.True(inMemory.InMemory);
            Assert.Equal(4, inMemory.Read(1, into));
            Assert.Equal(samples[1..5], into);
        }
        finally { File.Delete(path); }
    }
}
