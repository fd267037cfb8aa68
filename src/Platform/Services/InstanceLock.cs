namespace CottonCandy.Platform;

/// <summary>
/// One running copy of the game per settings file: two copies would each write their own values
/// at quit and lose the other's. The lock is an exclusive lock on a file beside the settings, held
/// by the open handle, so the operating system drops it when the process ends however it ends;
/// a crash cannot leave it stale.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    private FileStream? _stream;

    private InstanceLock(FileStream stream, string path)
    {
        _stream = stream;
        LockPath = path;
    }

    public string LockPath { get; }

    public static string LockPathFor(string settingsTarget) => settingsTarget + ".lock";

    /// <summary>The outcome of <see cref="TryAcquire"/>.</summary>
    public enum Outcome
    {
        Acquired,
        /// <summary>Another running copy holds it.</summary>
        HeldElsewhere,
        /// <summary>No lock file can be made there (a read-only folder): the game runs unguarded.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock for a settings file; <paramref name="detail"/> says why when it is not taken.</summary>
    public static Outcome TryAcquire(string settingsTarget, out InstanceLock? held, out string detail) =>
        // Unbuffered: the note goes to the system at once or not at all, and nothing is left to
        // flush (and fail on a full disk) when the lock is let go.
        TryAcquire(settingsTarget, path => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0), out held, out detail);

    /// <param name="open">Opens the lock file with an exclusive lock: a test opens a full disk instead.</param>
    internal static Outcome TryAcquire(string settingsTarget, Func<string, FileStream> open, out InstanceLock? held, out string detail)
    {
        held = null;
        string path = LockPathFor(Path.GetFullPath(settingsTarget));
        FileStream stream;
        try
        {
            if (FileSystemChecks.KindOf(path) is FileKind.Special or FileKind.Directory)
            {
                detail = $"'{path}' is not a regular file";
                return Outcome.Unavailable;
            }
            if (Path.GetDirectoryName(path) is { } dir) Directory.CreateDirectory(dir);
            // FileShare.None takes an exclusive advisory lock (flock on Unix, a share lock on Windows).
            stream = open(path);
        }
        catch (IOException e) when (IsSharingViolation(e, path))
        {
            // The holder's note cannot be read past its lock; the message names the lock file instead.
            detail = $"another copy holds '{path}'";
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            detail = Problems.Reason(e);
            return Outcome.Unavailable;
        }
        // Who holds it, for a person looking at the file.
        try { if (stream.CanSeek) stream.SetLength(0); }
        catch (Exception e) when (Problems.IsFileProblem(e)) { /* an older note stays; it is only a note */ }
        try
        {
            var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (Exception e) when (Problems.IsFileProblem(e)) { /* the lock is what matters, not its note */ }
        held = new InstanceLock(stream, path);
        detail = "";
        return Outcome.Acquired;
    }

    private static bool IsSharingViolation(IOException e, string path) =>
        e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException
        && File.Exists(path) && !(e.InnerException is UnauthorizedAccessException);

    /// <summary>Lets the lock go; never throws, since it runs as the game quits.</summary>
    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception e) when (Problems.IsFileProblem(e)) { /* closing releases the lock even when a flush fails */ }
    }
}
