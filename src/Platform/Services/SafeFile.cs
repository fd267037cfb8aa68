using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CottonCandy.Platform;

/// <summary>Something other than a regular file sits where a file is read or written.</summary>
public sealed class NotARegularFileException(FileKind kind, string message) : IOException(message)
{
    public NotARegularFileException(FileKind kind) : this(kind, Describe(kind)) { }

    public FileKind Kind { get; } = kind;

    private static string Describe(FileKind kind) => kind == FileKind.Directory
        ? "it is a folder, not a file"
        : "it is a device, FIFO or socket, not a regular file";
}

/// <summary>A file is larger than anything the game writes there: damage, not data.</summary>
public sealed class FileTooBigException(long limit)
    : IOException($"it is more than {limit} bytes, far too big")
{
    public long Limit { get; } = limit;
}

/// <summary>
/// Reading and writing the game's own files so that neither outside damage nor a crash can hurt:
/// only regular files are read (opened without blocking, then checked on the open handle, so a
/// FIFO swapped in never stalls a thread), and a file is replaced whole or not at all (written to
/// a temporary file in the same folder, flushed, renamed over the target, the folder flushed).
/// Every failure is a file problem (<see cref="Problems.IsFileProblem"/>) for the caller to word.
/// </summary>
public static partial class SafeFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Opens a regular file for reading, or returns null when nothing is there (a dangling link
    /// too). Anything else at the path throws <see cref="NotARegularFileException"/> without a
    /// read, however it behaves when opened.
    /// </summary>
    public static FileStream? OpenRead(string path)
    {
        if (OperatingSystem.IsLinux() && OpenLinux(path, ORdOnly, out var stream, FileAccess.Read) is true) return stream;
        // Elsewhere the kind is asked first: no FIFO lives on the file systems the game meets there.
        switch (FileSystemChecks.KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            case var kind: throw new NotARegularFileException(kind);
        }
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    /// <summary>
    /// Opens a regular file for appending, made if missing, with the same checks as
    /// <see cref="OpenRead"/>: a FIFO at the path would otherwise stall the opening until a reader came.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (OperatingSystem.IsLinux() && OpenLinux(path, OWrOnly | OCreat | OAppend, out var stream, FileAccess.Write) is true)
            return stream ?? throw new DirectoryNotFoundException($"the folder of '{path}' is missing");
        var kind = FileSystemChecks.KindOf(path);
        if (kind is FileKind.Special or FileKind.Directory) throw new NotARegularFileException(kind);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="limit"/> bytes, or null when none is
    /// there; <see cref="FileTooBigException"/> before any large allocation when it is bigger.
    /// </summary>
    public static byte[]? ReadAll(string path, long limit)
    {
        using var stream = OpenRead(path);
        if (stream is null) return null;
        long length = stream.Length;
        if (length > limit) throw new FileTooBigException(limit);
        var bytes = new byte[length];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // A file that grew while it was read is no better than one that was too big.
        if (read == bytes.Length && stream.ReadByte() >= 0) throw new FileTooBigException(limit);
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>
    /// Writes a file whole: <paramref name="body"/> fills a temporary file beside the target,
    /// which is then renamed over it, so a crash at any moment leaves the old file or the new one.
    /// </summary>
    /// <param name="durable">
    /// Flush the file and the folder to the disk, so a power cut keeps it: for what the player
    /// made. A cache that checks what it reads can leave that to the operating system.
    /// </param>
    /// <param name="replace">Whether a file already at the path may be replaced; if not, an <see cref="IOException"/>.</param>
    public static void Write(string path, Action<Stream> body, bool durable = true, bool replace = true)
    {
        ArgumentNullException.ThrowIfNull(body);
        var kind = FileSystemChecks.KindOf(path);
        if (kind is FileKind.Special or FileKind.Directory) throw new NotARegularFileException(kind);
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? throw new IOException("the path names no file");
        Directory.CreateDirectory(dir);
        string? temp = Path.Combine(dir, $"{TempPrefix(full)}{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                body(stream);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, full, overwrite: replace);
            temp = null;
            if (durable) FileSystemChecks.FlushFolder(dir);
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (Problems.IsFileProblem(e)) { /* removed by the next RemoveLeftovers */ }
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole file (see <see cref="Write(string, Action{Stream}, bool, bool)"/>).</summary>
    public static void Write(string path, byte[] bytes, bool durable = true, bool replace = true) =>
        Write(path, stream => stream.Write(bytes), durable, replace);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when the
    /// process was killed mid-way. Call it only while no other write of that file can be running.
    /// Returns how many files and bytes went.
    /// </summary>
    public static (int Files, long Bytes) RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || FileSystemChecks.KindOf(dir) != FileKind.Directory) return (0, 0);
        int removed = 0;
        long bytes = 0;
        try
        {
            foreach (var file in new DirectoryInfo(dir).EnumerateFiles(TempPrefix(full) + "*" + TempSuffix))
            {
                if (file.LinkTarget is not null || FileSystemChecks.KindOf(file.FullName) != FileKind.Regular) continue;
                try
                {
                    long length = file.Length;
                    file.Delete();
                    removed++;
                    bytes += length;
                }
                catch (Exception e) when (Problems.IsFileProblem(e)) { /* tried again next time */ }
            }
        }
        catch (Exception e) when (Problems.IsFileProblem(e)) { }
        return (removed, bytes);
    }

    // Hidden and named after the target, so that leftovers can be told from anything else.
    private static string TempPrefix(string full) => $".{Path.GetFileName(full)}.";

    // Linux: open(2) with O_NONBLOCK (a FIFO opens at once instead of waiting for a writer), then
    // statx(2) on the descriptor: the kind and size of what was opened, not of what the path named
    // a moment before.
    private const int ORdOnly = 0, OWrOnly = 0x1, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int NewFileMode = 0x1A4; // rw-r--r--, less the umask
    private const int FGetFl = 3, FSetFl = 4;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    private const int ENOENT = 2, EACCES = 13, ENXIO = 6, ENOTDIR = 20, EISDIR = 21, ELOOP = 40, EPERM = 1;

    /// <summary>True with the stream (or null: nothing there); false when the calls are missing.</summary>
    private static bool? OpenLinux(string path, int how, out FileStream? stream, FileAccess access)
    {
        stream = null;
        int fd;
        try { fd = Open(path, how | ONonBlock | OCloExec, NewFileMode); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                ENOENT or ENOTDIR => true,
                ELOOP => throw new NotARegularFileException(FileKind.Special, "it is a loop of links"),
                ENXIO => throw new NotARegularFileException(FileKind.Special), // a socket, or a FIFO no one reads
                EISDIR => throw new NotARegularFileException(FileKind.Directory), // opened for writing
                EACCES or EPERM => throw new UnauthorizedAccessException($"access to '{path}' is denied"),
                _ => throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno),
            };
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            var buffer = new byte[256];
            bool known = Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) == 0;
            if (known)
            {
                int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & SIfMt;
                if (mode != SIfReg) throw new NotARegularFileException(mode == SIfDir ? FileKind.Directory : FileKind.Special);
            }
            else if (FileSystemChecks.KindOf(path) is var kind && kind != FileKind.Regular)
            {
                // A kernel or a sandbox without statx: the path's kind, asked now that the
                // descriptor is open without blocking (and, below, only a stream that can seek).
                throw new NotARegularFileException(kind == FileKind.Directory ? kind : FileKind.Special);
            }
            // Blocking again, as every other file the runtime opens: it makes no difference to a
            // regular file, and the runtime's stream expects it.
            int flags = Fcntl(fd, FGetFl, 0);
            if (flags >= 0) _ = Fcntl(fd, FSetFl, flags & ~ONonBlock);
            stream = new FileStream(handle, access, access == FileAccess.Read ? 1 : 4096);
            if (!known && !stream.CanSeek)
            {
                stream.Dispose();
                stream = null;
                throw new NotARegularFileException(FileKind.Special);
            }
            return true;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
