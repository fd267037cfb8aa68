/*
 * Lays out a book's sprites as a captioned grid and saves it as a PNG. The images are first
 * fetched in parallel into an array that shares its indexes with the name list, then a single loop
 * draws them on one canvas, and only then is the file opened. Saving a single image is a separate
 * path that skips the grid.
 */
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>A contact sheet of every sprite in a book, so the whole art set can be reviewed at a glance.</summary>
public static class ArtSheet
{
    private const int Columns = 8, Cell = 250, Caption = 40, Gap = 10;

    /// <summary>Draws every sprite of the book (in registration order) into a grid and writes it as a PNG.</summary>
    public static void Write(ArtBook book, string path)
    {
        var names = book.Names;
        // Rounds up, so 17 names give (17 + 7) / 8 = 3 rows; an empty book still gets one blank
        // row.
        int rows = Math.Max(1, (names.Count + Columns - 1) / Columns);
        int width = Gap + Columns * (Cell + Gap);
        int height = Gap + rows * (Cell + Caption + Gap);
        var images = new RawImage[names.Count];
        // Each index fills only its own slot, so no lock is needed here, but Get is called from
        // several threads at once.
        Parallel.For(0, names.Count, i => images[i] = book.Get(names[i]));

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("cannot make the sheet surface");
        var c = surface.Canvas;
        c.Clear(new SKColor(0xF4, 0xEE, 0xF6));
        using var font = new SKFont(ArtKit.BoldTypeface, 15) { Edging = SKFontEdging.Antialias };
        using var small = new SKFont(ArtKit.RegularTypeface, 13) { Edging = SKFontEdging.Antialias };
        using var ink = ArtKit.FillPaint(new SKColor(0x4A, 0x2E, 0x5E));
        using var grey = ArtKit.FillPaint(new SKColor(0x8A, 0x78, 0x98));
        using var light = ArtKit.FillPaint(new SKColor(0xFF, 0xFF, 0xFF));
        using var dark = ArtKit.FillPaint(new SKColor(0xE3, 0xE0, 0xE8));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        for (int i = 0; i < names.Count; i++)
        {
            float x = Gap + (i % Columns) * (Cell + Gap);
            float y = Gap + (i / Columns) * (Cell + Caption + Gap);
            var cellRect = SKRect.Create(x, y, Cell, Cell);
            c.Save();
            // The clip lasts until Restore; the captions lie below the cell, so they must be drawn
            // after it.
            c.ClipRoundRect(new SKRoundRect(cellRect, 14), SKClipOperation.Intersect, true);
            c.DrawRect(cellRect, light);
            const int check = 14;
            // Odd rows start one square in, which staggers the pattern. The 18th square ends at
            // 252, and the clip trims the overhang.
            for (int cy = 0; cy * check < Cell; cy++)
                for (int cx = (cy % 2); cx * check < Cell; cx += 2)
                    c.DrawRect(x + cx * check, y + cy * check, check, check, dark);
            var img = images[i];
            // Shrinks to fit with at least 6 pixels free per side, but never enlarges: 760 × 900
            // scales by 238 / 900, while 44 × 26 stays as it is.
            float scale = MathF.Min(1f, MathF.Min((Cell - 12f) / img.Width, (Cell - 12f) / img.Height));
            float w = img.Width * scale, h = img.Height * scale;
            using var sk = ArtKit.ToSKImage(img);
            c.DrawImage(sk, SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h), sampling, null);
            c.Restore();
            c.DrawText(names[i], x + Cell / 2f, y + Cell + 17, SKTextAlign.Center, font, ink);
            c.DrawText($"{img.Width} × {img.Height}", x + Cell / 2f, y + Cell + 34, SKTextAlign.Center, small, grey);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // The full path gives even a bare file name a folder; File.Create would fail if the folder
        // were missing.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Writes one image as a PNG (handy for looking at a single sprite).</summary>
    public static void WritePng(RawImage image, string path)
    {
        using var sk = ArtKit.ToSKImage(image);
        using var data = sk.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an existing file, but unlike Write needs the folder to exist already.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
