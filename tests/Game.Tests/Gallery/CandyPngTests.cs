using CottonCandy.Game.Gallery;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Gallery;

/// <summary>The album's PNG writer: what it streams reads back through Skia exactly, either way up.</summary>
public sealed class CandyPngTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-png-" + Guid.NewGuid().ToString("N"));

    public CandyPngTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gradients, flat runs and noise in bands, so rows choose different filters, with every
    /// alpha level including translucent colours.
    /// </summary>
    private static RawImage Mixed(int w, int h)
    {
        var img = new RawImage(w, h);
        var random = new Random(w * 31 + h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = (y % 4) switch
            {
                0 => new Color32((byte)x, (byte)y, (byte)(x + y), (byte)(x * 7)),
                1 => new Color32(200, 30, 90, 255),
                2 => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                _ => new Color32((byte)(x * 3), (byte)(255 - x), 0, (byte)(y * 5 + x)),
            };
            img.SetPixel(x, y, c);
        }
        return img;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(7, 5, true)]
    [InlineData(301, 77, false)]
    [InlineData(1080, 40, true)]   // more than one compressed chunk
    public void A_written_picture_reads_back_byte_for_byte(int w, int h, bool bottomUp)
    {
        var image = Mixed(w, h);
        string path = Path.Combine(_dir, "p.png");
        using (var file = File.Create(path)) CandyPng.Write(image, bottomUp, file);
        Assert.Equal(image.Pixels, CandyPng.Decode(path, bottomUp, w, h).Pixels);
        // stored rows from the bottom, the file itself stands upright
        if (bottomUp && h > 1) Assert.Equal(image.GetPixel(0, h - 1), CandyPng.Decode(path, bottomUp: false).GetPixel(0, 0));
        Assert.Equal(File.ReadAllBytes(path), CandyPng.Encode(image, bottomUp));
    }

    [Fact]
    public void A_native_picture_is_written_the_same_as_a_managed_one()
    {
        var image = Mixed(64, 48);
        using var native = RawImage.InNativeMemory(64, 48, clear: false);
        image.Pixels.CopyTo(native.Span);
        Assert.Equal(CandyPng.Encode(image, bottomUp: true), CandyPng.Encode(native, bottomUp: true));
    }
}
