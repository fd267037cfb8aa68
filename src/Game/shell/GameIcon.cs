using System.Buffers.Binary;
using CottonCandy.Game.Art;
using CottonCandy.Platform;
using SkiaSharp;

namespace CottonCandy.Game;

/// <summary>
/// The game's icon, drawn by its own art: a pink cotton candy on a striped stick over a soft sky
/// tile. The window and taskbar get it in the sizes desktops ask for; the published builds carry
/// it as a PNG beside a Linux launcher, an .ico in the Windows program and an icon set in the
/// macOS bundle, all written here so they never drift from the art.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the window gets (window managers pick the nearest for title bars, task bars and switchers).</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, straight alpha.</summary>
    public static RawImage Draw(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 8 to 1024 pixels");
        return ArtKit.Render(size, size, c =>
        {
            c.Scale(size / 256f);
            var tile = ArtKit.RoundRect(8, 8, 240, 240, 56);
            ArtKit.FillVertical(c, tile, 8, ArtKit.Hex("#BFE6FF"), 248, ArtKit.Hex("#FFD9EE"));
            ArtKit.Stroke(c, tile, ArtKit.Outline(ArtKit.Sky), 6);
            ArtKit.Glow(c, 128, 104, 96, ArtKit.WithAlpha(SKColors.White, 0.55f));

            // the stick: a candy stripe, drawn first so the cotton sits on it
            var stick = ArtKit.RoundRect(118, 128, 20, 108, 10);
            ArtKit.Fill(c, stick, ArtKit.Cream);
            ArtKit.Stripes(c, stick, ArtKit.Cream, ArtKit.Raspberry, 9, 35);
            ArtKit.Stroke(c, stick, ArtKit.Outline(ArtKit.Peach), 4);

            var cotton = ArtKit.Fluff(128, 104, 84, 70, bumps: 11, bumpScale: 0.3f, seed: 7);
            ArtKit.DropShadow(c, cotton, 8, 0, 6, 0.22f);
            ArtKit.GlossyFill(c, cotton, ArtKit.CandyPink, 6, shine: true);
            ArtKit.ShineDot(c, 92, 76, 9);
            ArtKit.Sparkle(c, 200, 52, 14, ArtKit.Gold);
            ArtKit.Sparkle(c, 52, 172, 10, SKColors.White);
        });
    }

    /// <summary>An .ico holding PNG pictures of the given sizes (Windows reads PNG entries since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var pngs = sizes.Select(s => Png(Draw(s))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pngs.Length);
        ms.Write(head);
        int offset = 6 + 16 * pngs.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < pngs.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);   // 0 means 256
            entry[1] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);    // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);   // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon set (.icns) of PNG entries, 16 to 1024 pixels.</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
        var blocks = entries.Select(e => (e.Type, Png: Png(Draw(e.Size)))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        ms.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + blocks.Sum(b => 8 + b.Png.Length)));
        ms.Write(word);
        foreach (var (type, png) in blocks)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + png.Length));
            ms.Write(word);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    public static byte[] Png(RawImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes cotton-candy.png (256 pixels), cotton-candy.ico and cotton-candy.icns into a folder.</summary>
    public static void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "cotton-candy.png"), Png(Draw(256)));
        File.WriteAllBytes(Path.Combine(folder, "cotton-candy.ico"), Ico([16, 24, 32, 48, 64, 128, 256]));
        File.WriteAllBytes(Path.Combine(folder, "cotton-candy.icns"), Icns());
    }
}
