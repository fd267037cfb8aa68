using System.Runtime.InteropServices;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Gallery;

/// <summary>
/// Lossless PNG files of straight-alpha pictures: what is written reads back byte for byte, so a
/// candy from the album is bitten through exactly the mask it had when it was made. Pictures
/// stored rows from the bottom (the snapshots) are written upright, so the files look right.
/// </summary>
internal static class CandyPng
{
    /// <summary>Far beyond a 1080 × 1920 picture; a bigger file is damage, not a candy.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // Speed matters more than the last few percent of size: a candy is two full-screen pictures.
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 3);

    public static byte[] Encode(RawImage image, bool bottomUp)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        CopyRows(image.Pixels, bitmap.GetPixels(), image.Width * 4, image.Height, bottomUp);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(Options) ?? throw new InvalidDataException("the picture could not be encoded");
        return data.ToArray();
    }

    /// <summary>
    /// Reads a PNG of exactly the expected size (any size when null) as straight alpha; rows from
    /// the bottom when asked. A file that is not a whole PNG throws <see cref="InvalidDataException"/>.
    /// </summary>
    /// <param name="inNativeMemory">
    /// Decodes into native memory, for a picture on its way to a texture that gives its pixels
    /// back after upload (a thumbnail): no half-megabyte array left in the large-object heap.
    /// </param>
    public static RawImage Decode(string path, bool bottomUp, int? width = null, int? height = null, bool inNativeMemory = false)
    {
        var bytes = CandyFiles.ReadSmallFile(path, MaxFileBytes);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("it is not a picture");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png) throw new InvalidDataException("it is not a PNG");
        int w = codec.Info.Width, h = codec.Info.Height;
        if ((width is { } ew && ew != w) || (height is { } eh && eh != h) || w <= 0 || h <= 0 || (long)w * h > 16L * 1024 * 1024)
            throw new InvalidDataException($"it is {w} × {h}, not the size it should be");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (inNativeMemory && !bottomUp) return DecodeIntoNative(codec, info);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success) throw new InvalidDataException($"it could not be decoded ({result})");
        var pixels = new byte[w * h * 4];
        CopyRows(bitmap.GetPixels(), pixels, w * 4, h, bottomUp);
        return new RawImage(w, h, pixels);
    }

    private static unsafe RawImage DecodeIntoNative(SKCodec codec, SKImageInfo info)
    {
        var image = RawImage.InNativeMemory(info.Width, info.Height, clear: false);
        SKCodecResult result;
        fixed (byte* at = image.Span) result = codec.GetPixels(info, (nint)at);
        if (result == SKCodecResult.Success) return image;
        image.Dispose();
        throw new InvalidDataException($"it could not be decoded ({result})");
    }

    private static void CopyRows(byte[] from, nint to, int stride, int rows, bool flip)
    {
        for (int r = 0; r < rows; r++)
            Marshal.Copy(from, r * stride, to + (nint)(flip ? rows - 1 - r : r) * stride, stride);
    }

    private static void CopyRows(nint from, byte[] to, int stride, int rows, bool flip)
    {
        for (int r = 0; r < rows; r++)
            Marshal.Copy(from + (nint)r * stride, to, (flip ? rows - 1 - r : r) * stride, stride);
    }
}
