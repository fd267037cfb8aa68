/*
 * Checks the bytes that WavWriter makes from a clip: the header field by field, the samples
 * against the synthesis they came from, and the files that SoundBank.DumpAll writes. Numbers are
 * read as little-endian, as RIFF stores them, at fixed offsets. The samples are expected straight
 * after a 44-byte header, so an extra chunk before them would break these tests.
 */
using System.Buffers.Binary;
using System.Text;
using CottonCandy.Game.Sound;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Sound;

public sealed class WavWriterTests
{
    [Fact]
    public void Header_is_a_16_bit_PCM_RIFF_WAVE()
    {
        var clip = AudioClip.FromFloats("t", new[] { 0f, 0.5f, -0.5f, 1f, -1f }, 44100);
        var b = WavWriter.ToWavBytes(clip);
        Assert.Equal(44 + 2 * 5, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 54 bytes in all, so 46 is
        // stored.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));      // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));     // bits
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        // Samples start at byte 44 and take 2 bytes each, so this is the second one: 0.5 × 32767 =
        // 16383.5, rounded to 16384. Bytes 50 and 52 hold 1 and -1, which are scaled alike, so the
        // lowest value is -32767 and not -32768.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(46)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(50)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(52)));
    }

    [Theory]
    [InlineData("Coins")]
    [InlineData("CottonMachine")]
    public void The_file_holds_the_synthesis_within_half_a_step(string name)
    {
        var synthesised = SoundBank.Synthesise(name);
        var b = WavWriter.ToWavBytes(SoundBank.Make(name));
        // The field at byte 40 counts bytes, and a mono 16-bit sample takes two.
        int count = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 2;
        Assert.Equal(synthesised.Length, count);
        float worst = 0;
        for (int i = 0; i < count; i++)
            worst = Math.Max(worst, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)) / 32767f - synthesised[i]));
        // Rounding to the nearest step is off by half a step at most, about 0.000015. The extra
        // 1e-7 leaves room for float error in the division.
        Assert.True(worst <= 0.5f / 32767f + 1e-7f, $"{name}: a sample is {worst * 32767:F3} steps from its synthesis");
    }

    [Fact]
    public void DumpAll_writes_every_clip_into_a_new_folder()
    {
        // Neither the random folder nor the one nested in it exists yet, so DumpAll has to create
        // the whole path.
        string dir = Path.Combine(Path.GetTempPath(), "cc-sound-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            SoundBank.DumpAll(dir);
            foreach (var n in SoundBank.Names)
            {
                var path = Path.Combine(dir, n + ".wav");
                Assert.True(File.Exists(path), path);
                var head = new byte[12];
                // ReadExactly throws if the file is shorter than 12 bytes. The file is closed
                // before the clean-up, because Windows refuses to delete one that is open.
                using (var f = File.OpenRead(path)) f.ReadExactly(head);
                Assert.Equal("RIFF", Encoding.ASCII.GetString(head, 0, 4));
                Assert.Equal("WAVE", Encoding.ASCII.GetString(head, 8, 4));
            }
        }
        finally
        {
            // Removes the random parent folder, and with it the nested one and all the files.
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
