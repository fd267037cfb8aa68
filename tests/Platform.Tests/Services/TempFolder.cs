namespace CottonCandy.Platform.Tests.Services;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cc-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A path whose parent is a plain file: nothing can be created there, even by root.</summary>
    public string UnderAFile(string name)
    {
        string blocker = File("blocker");
        System.IO.File.WriteAllText(blocker, "a file, not a folder");
        return System.IO.Path.Combine(blocker, name);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

internal static class QuietLog
{
    /// <summary>A log that only remembers, for asserting on exact lines.</summary>
    public static Log Create() => new(new LogOptions { Console = false });

    public static LogLine[] Warnings(this Log log) => log.Recent.Where(l => l.Level == LogLevel.Warning).ToArray();
}

internal static class ProcessExtensions
{
    public static int WaitForExitAndCode(this System.Diagnostics.Process? process)
    {
        if (process is null) return -1;
        using (process)
        {
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}
