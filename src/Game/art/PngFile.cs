/*
 * Saves raw pixel buffers as PNG files and loads them back, using straight-alpha RGBA with four
 * bytes a pixel in both directions.
 */
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>Writes pictures as PNG files (screenshots, review sheets).</summary>
public static class PngFile
{
    public static void Save(RawImage image, string path)
    {
        // Resolving the full path first gives a bare file name a folder too, the current one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // One copy moves the picture because the rows are packed without padding: 10 by 5 pixels
        // take 200 bytes.
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Reads a PNG back as straight-alpha pixels, rows from the top.</summary>
    public static RawImage Load(string path)
    {
        using var decoded = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The decoder may choose another pixel layout, so the picture is converted before its
        // bytes are read.
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888)) throw new InvalidDataException($"{path} could not be converted");
        var pixels = new byte[info.BytesSize];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        return new RawImage(info.Width, info.Height, pixels);
    }
}
