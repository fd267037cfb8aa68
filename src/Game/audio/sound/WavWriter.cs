using CottonCandy.Platform;

namespace CottonCandy.Game.Sound;

/// <summary>Writes clips as 16-bit PCM RIFF WAVE files (for listening to the bank outside the game).</summary>
public static class WavWriter
{
    public const int HeaderSize = WavFormat.HeaderSize;

    public static byte[] ToWavBytes(AudioClip clip) => WavFormat.Encode(clip);

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, ToWavBytes(clip));
}
