namespace CottonCandy.Game.Gallery;

/// <summary>The careful file steps the album needs: read only plain files of a sane size, write to the disk for real.</summary>
internal static class CandyFiles
{
    /// <summary>
    /// Reads a plain file of at most <paramref name="limit"/> bytes. A link, a device or a pipe
    /// (which would block or read forever) is refused like a damaged file.
    /// </summary>
    public static byte[] ReadSmallFile(string path, long limit)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("it is missing", path);
        if (info.LinkTarget is not null) throw new InvalidDataException("it is a link, not a file");
        if (CottonCandy.Platform.FileSystemChecks.KindOf(path) != CottonCandy.Platform.FileKind.Regular)
            throw new InvalidDataException("it is not a plain file");
        if (info.Length <= 0) throw new InvalidDataException("it is empty");
        if (info.Length > limit) throw new InvalidDataException($"it is {info.Length} bytes, far too big");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var bytes = new byte[info.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Writes a new file and flushes it to the disk, so a rename after it publishes whole data.</summary>
    public static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Deletes a folder as well as it can; what stays is tidied up on a later run.</summary>
    public static bool TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException
            or System.Security.SecurityException or System.Text.Json.JsonException;

    public static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');
}
