using CottonCandy.Platform;

namespace CottonCandy.Game.Gallery;

/// <summary>The careful file steps the album needs beyond <see cref="SafeFile"/>'s: its own files are never links.</summary>
internal static class CandyFiles
{
    /// <summary>
    /// Reads a plain file of at most <paramref name="limit"/> bytes. A link, a device or a pipe
    /// (which would block or read forever) is refused like a damaged file.
    /// </summary>
    public static byte[] ReadSmallFile(string path, long limit)
    {
        // the album writes no links: one found there points somewhere it has no business reading
        if (new FileInfo(path).LinkTarget is not null) throw new InvalidDataException("it is a link, not a file");
        var bytes = SafeFile.ReadAll(path, limit) ?? throw new FileNotFoundException("it is missing", path);
        if (bytes.Length == 0) throw new InvalidDataException("it is empty");
        return bytes;
    }

    /// <summary>Deletes a folder as well as it can; what stays is tidied up on a later run.</summary>
    public static bool TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            return false;
        }
    }
}
