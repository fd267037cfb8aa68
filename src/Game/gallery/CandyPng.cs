using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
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

    /// <summary>
    /// zlib's level: speed matters more than the last few percent of size, as a candy is two
    /// full-screen pictures.
    /// </summary>
    private const int CompressionLevel = 3;

    /// <summary>Compressed bytes are sent in chunks of this size.</summary>
    private const int ChunkBytes = 64 * 1024;

    /// <summary>The file in memory (small pictures, tests); <see cref="Write"/> streams it instead.</summary>
    public static byte[] Encode(RawImage image, bool bottomUp)
    {
        using var bytes = new MemoryStream();
        Write(image, bottomUp, bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes the picture as a PNG into <paramref name="to"/>, a row at a time: no copy of the
    /// picture and no whole file is held, only a few rows and one compressed chunk, so keeping
    /// a candy adds next to nothing to the memory of the screen it is kept under.
    /// </summary>
    public static void Write(RawImage image, bool bottomUp, Stream to)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(to);
        int w = image.Width, h = image.Height, stride = w * 4;
        to.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;    // bits per channel
        header[9] = 6;    // red, green, blue, alpha
        header[10] = header[11] = header[12] = 0;   // deflate, adaptive filters, not interlaced
        WriteChunk(to, "IHDR"u8, header);
        using (var chunks = new ImageDataChunks(to))
        {
            using (var deflate = new ZLibStream(chunks, new ZLibCompressionOptions { CompressionLevel = CompressionLevel }, leaveOpen: true))
            {
                var previous = new byte[stride];
                var filtered = new byte[5][];
                for (int f = 0; f < 5; f++) filtered[f] = new byte[stride + 1];
                for (int r = 0; r < h; r++)
                {
                    var row = image.Span.Slice((bottomUp ? h - 1 - r : r) * stride, stride);
                    deflate.Write(Filter(row, previous, filtered));
                    row.CopyTo(previous);
                }
            }
        }
        WriteChunk(to, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The row under each of the five filters, and the one whose bytes, read as signed, sum to
    /// the least: the usual guess at what compresses best.
    /// </summary>
    private static ReadOnlySpan<byte> Filter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[][] into)
    {
        const int Bpp = 4;
        int n = row.Length;
        Span<long> cost = stackalloc long[5];
        for (int f = 0; f < 5; f++) into[f][0] = (byte)f;
        for (int i = 0; i < n; i++)
        {
            int x = row[i], a = i >= Bpp ? row[i - Bpp] : 0, b = above[i], c = i >= Bpp ? above[i - Bpp] : 0;
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            byte none = (byte)x, sub = (byte)(x - a), up = (byte)(x - b), average = (byte)(x - ((a + b) >> 1)), predicted = (byte)(x - paeth);
            into[0][i + 1] = none; into[1][i + 1] = sub; into[2][i + 1] = up; into[3][i + 1] = average; into[4][i + 1] = predicted;
            cost[0] += Signed(none); cost[1] += Signed(sub); cost[2] += Signed(up);
            cost[3] += Signed(average); cost[4] += Signed(predicted);
        }
        int best = 0;
        for (int f = 1; f < 5; f++) if (cost[f] < cost[best]) best = f;
        return into[best];
    }

    /// <summary>How far a filtered byte, read as signed, is from zero.</summary>
    private static int Signed(byte v) => v < 128 ? v : 256 - v;

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        to.Write(word);
    }

    /// <summary>What deflate writes, passed on as image-data chunks of <see cref="ChunkBytes"/>.</summary>
    private sealed class ImageDataChunks(Stream to) : Stream
    {
        private readonly byte[] _buffer = new byte[ChunkBytes];
        private int _used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (!data.IsEmpty)
            {
                int n = Math.Min(data.Length, _buffer.Length - _used);
                data[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                data = data[n..];
                if (_used == _buffer.Length) Flush();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
            if (_used == 0) return;
            WriteChunk(to, "IDAT"u8, _buffer.AsSpan(0, _used));
            _used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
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

    private static void CopyRows(nint from, byte[] to, int stride, int rows, bool flip)
    {
        for (int r = 0; r < rows; r++)
            Marshal.Copy(from + (nint)r * stride, to, (flip ? rows - 1 - r : r) * stride, stride);
    }
}
