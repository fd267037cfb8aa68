namespace CottonCandy.Platform;

/// <summary>
/// A CPU-side picture: 8-bit RGBA with straight (not premultiplied) alpha, rows from the top.
/// Art is drawn into these and uploaded as textures. A render-texture read-back
/// (<see cref="Renderer.ReadPixels"/>) is one too, but its rows run from the bottom.
/// </summary>
public sealed class RawImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes, R, G, B, A.</summary>
    public byte[] Pixels { get; }

    public RawImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>Copies a block of another image into this one at (x, y).</summary>
    public void Blit(RawImage src, int x, int y)
    {
        for (int row = 0; row < src.Height; row++)
        {
            int dy = y + row;
            if (dy < 0 || dy >= Height) continue;
            int sx0 = Math.Max(0, -x), sx1 = Math.Min(src.Width, Width - x);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(src.Pixels, (row * src.Width + sx0) * 4, Pixels, (dy * Width + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }
}

/// <summary>An 8-bit colour, as stored in pixels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
