using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>What sits at a path, as far as the settings store cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A device, a FIFO or a socket: opening one can block, read forever or replace a node.</summary>
    Special,
}

/// <summary>
/// File-system questions .NET does not answer: the kind of a path (without opening it, since opening
/// a FIFO blocks) and flushing a folder so that a rename in it survives a power cut.
/// </summary>
public static partial class FileSystemChecks
{
    /// <summary>The kind of the path, following symbolic links; a dangling link is <see cref="FileKind.Missing"/>.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path) is { } kind) return kind;
        // Elsewhere: .NET sees folders and files; a Windows device name is never a plain file.
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows() && IsWindowsDeviceName(path)) return FileKind.Special;
        return FileKind.Regular;
    }

    private static bool IsWindowsDeviceName(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path).TrimEnd(' ', '.').ToUpperInvariant();
        return name is "CON" or "PRN" or "AUX" or "NUL" or "CONIN$" or "CONOUT$"
            || (name.Length == 4 && (name.StartsWith("COM", StringComparison.Ordinal) || name.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(name[3]));
    }

    // statx has one layout on every Linux architecture (stat does not): stx_mode is a u16 at 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    private static FileKind? LinuxKind(string path)
    {
        var buffer = new byte[256];
        int rc;
        try { rc = Statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
            if (errno == ELOOP) return FileKind.Special; // a loop of links names nothing usable
            return null;
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & SIfMt;
        return mode switch
        {
            SIfReg => FileKind.Regular,
            SIfDir => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable. Best effort: a folder that cannot be
    /// opened (Windows, where renames are journalled anyway) is skipped.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { _ = Fsync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
