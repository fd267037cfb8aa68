using System.Runtime.InteropServices;

namespace CottonCandy.Platform;

/// <summary>The operating-system families whose folder conventions differ.</summary>
public enum HostOs
{
    /// <summary>Linux and other Unix-likes that follow the XDG base-directory rules.</summary>
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where <see cref="UserFolders"/> looks things up. Tests build their own to fake the
/// environment; the game uses <see cref="Current"/>.
/// </summary>
/// <param name="Os">Which folder conventions apply.</param>
/// <param name="Variable">Reads an environment variable; null or empty means unset.</param>
/// <param name="SpecialFolder">The runtime's idea of a special folder; empty when it has none.</param>
/// <param name="TempFolder">The system temporary folder, the last resort.</param>
/// <param name="UserDir">Asks the desktop for one of its user folders (<c>xdg-user-dir NAME</c>);
/// null when it cannot say.</param>
public sealed record FolderLookup(
    HostOs Os,
    Func<string, string?> Variable,
    Func<Environment.SpecialFolder, string> SpecialFolder,
    Func<string> TempFolder,
    Func<string, string?>? UserDir = null)
{
    public static FolderLookup Current { get; } = new(
        DetectOs(),
        Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
        Path.GetTempPath,
        XdgUserDir);

    /// <summary>
    /// Runs <c>xdg-user-dir</c> as a plain process (no shell: the name is one argument) and reads
    /// its one line; a missing program, an error or a slow answer means "cannot say".
    /// </summary>
    private static string? XdgUserDir(string name)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("xdg-user-dir")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(name);
            using var process = System.Diagnostics.Process.Start(start);
            if (process is null) return null;
            process.StandardInput.Close();
            var read = process.StandardOutput.ReadLineAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(2000) || !read.Wait(500))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? read.Result?.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static HostOs DetectOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;
}

/// <summary>
/// The per-user folders the game keeps its files in: settings in the configuration folder, the
/// log in the state folder. The folders are only named here, not created.
/// </summary>
/// <remarks>
/// CI machines and sandboxes may run without HOME (or with it empty), so every rule falls back,
/// in order, to the runtime's special folders and finally to the system temporary folder: the
/// game must always have somewhere to write.
/// </remarks>
public static class UserFolders
{
    public const string DefaultApp = "cotton-candy";

    /// <summary>
    /// Linux: <c>$XDG_CONFIG_HOME/app</c> or <c>~/.config/app</c>; Windows: <c>%APPDATA%\app</c>;
    /// macOS: <c>~/Library/Application Support/app</c>.
    /// </summary>
    public static string ConfigDir(string app = DefaultApp) => ConfigDir(app, FolderLookup.Current);

    /// <summary>
    /// Linux: <c>$XDG_STATE_HOME/app</c> or <c>~/.local/state/app</c>; Windows:
    /// <c>%LOCALAPPDATA%\app</c>; macOS: <c>~/Library/Logs/app</c> (where the system's log viewer
    /// looks, and the only thing the game keeps in its state folder is the log).
    /// </summary>
    public static string StateDir(string app = DefaultApp) => StateDir(app, FolderLookup.Current);

    /// <summary>
    /// Where the game keeps what the child made. Linux: <c>$XDG_DATA_HOME/app</c> or
    /// <c>~/.local/share/app</c>; Windows: <c>%LOCALAPPDATA%\app</c>; macOS:
    /// <c>~/Library/Application Support/app</c>.
    /// </summary>
    public static string DataDir(string app = DefaultApp) => DataDir(app, FolderLookup.Current);

    /// <summary>
    /// The user's own pictures folder (not the game's): Linux asks <c>xdg-user-dir PICTURES</c>,
    /// then falls back to <c>~/Pictures</c>; Windows <c>%USERPROFILE%\Pictures</c>; macOS
    /// <c>~/Pictures</c>. Without any home, the temporary folder's game subfolder.
    /// </summary>
    public static string PicturesDir(string app = DefaultApp) => PicturesDir(app, FolderLookup.Current);

    /// <summary>
    /// What the game can make again but keeps to start faster (its drawn art and sounds). Linux:
    /// <c>$XDG_CACHE_HOME/app</c> or <c>~/.cache/app</c>; Windows: <c>%LOCALAPPDATA%\app\Cache</c>;
    /// macOS: <c>~/Library/Caches/app</c>. Anything in it may be deleted at any time.
    /// </summary>
    public static string CacheDir(string app = DefaultApp) => CacheDir(app, FolderLookup.Current);

    public static string CacheDir(string app, FolderLookup lookup)
    {
        if (lookup.Os == HostOs.Windows)
        {
            CheckAppName(app);
            string? local = FirstSet(Env(lookup, "LOCALAPPDATA"), Special(lookup, Environment.SpecialFolder.LocalApplicationData));
            // The app's local folder also holds its data and log: the cache gets a folder of its own.
            return local is null ? InTemp(lookup, app, "cache") : Path.Combine(local, app, "Cache");
        }
        return AppFolder(app, lookup, "cache", new("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData),
            ["Library", "Caches"], "XDG_CACHE_HOME", [".cache"], Environment.SpecialFolder.LocalApplicationData);
    }

    public static string DataDir(string app, FolderLookup lookup) => AppFolder(app, lookup, "data",
        new("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), ["Library", "Application Support"],
        "XDG_DATA_HOME", [".local", "share"], Environment.SpecialFolder.LocalApplicationData);

    public static string PicturesDir(string app, FolderLookup lookup)
    {
        CheckAppName(app);
        string? dir = lookup.Os switch
        {
            HostOs.Windows => FirstSet(UnderHome(lookup, "Pictures"), Special(lookup, Environment.SpecialFolder.MyPictures)),
            HostOs.MacOS => UnderHome(lookup, "Pictures"),
            _ => FirstSet(
                UnixAbsolute(NotTheHome(lookup, AskDesktop(lookup, "PICTURES"))),
                UnderHome(lookup, "Pictures"),
                UnixAbsolute(Special(lookup, Environment.SpecialFolder.MyPictures))),
        };
        return dir ?? InTemp(lookup, app, "pictures");
    }

    private static string? AskDesktop(FolderLookup lookup, string name)
    {
        if (lookup.UserDir is null) return null;
        try { return NullIfEmpty(lookup.UserDir(name)); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception) { return null; }
    }

    public static string ConfigDir(string app, FolderLookup lookup) => AppFolder(app, lookup, "config",
        new("APPDATA", Environment.SpecialFolder.ApplicationData), ["Library", "Application Support"],
        "XDG_CONFIG_HOME", [".config"], Environment.SpecialFolder.ApplicationData);

    public static string StateDir(string app, FolderLookup lookup) => AppFolder(app, lookup, "state",
        new("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), ["Library", "Logs"],
        "XDG_STATE_HOME", [".local", "state"], Environment.SpecialFolder.LocalApplicationData);

    private readonly record struct WindowsFolder(string Variable, Environment.SpecialFolder Special);

    // One rule for every per-app folder: the system's place for that kind, then fallbacks, then temp.
    private static string AppFolder(string app, FolderLookup lookup, string kind, WindowsFolder windows, string[] mac,
        string xdgVariable, string[] underHome, Environment.SpecialFolder unixSpecial)
    {
        CheckAppName(app);
        string? baseDir = lookup.Os switch
        {
            HostOs.Windows => FirstSet(Env(lookup, windows.Variable), Special(lookup, windows.Special)),
            HostOs.MacOS => UnderHome(lookup, mac),
            _ => FirstSet(
                UnixAbsolute(Env(lookup, xdgVariable)),
                UnderHome(lookup, underHome),
                UnixAbsolute(Special(lookup, unixSpecial))),
        };
        return baseDir is null ? InTemp(lookup, app, kind) : Path.Combine(baseDir, app);
    }

    // HOME first; without it, the runtime's user profile (which asks the password database).
    private static string? UnderHome(FolderLookup lookup, params string[] parts)
    {
        string? home = lookup.Os == HostOs.Windows
            ? FirstSet(Env(lookup, "USERPROFILE"), Special(lookup, Environment.SpecialFolder.UserProfile))
            : FirstSet(UnixAbsolute(Env(lookup, "HOME")), UnixAbsolute(Special(lookup, Environment.SpecialFolder.UserProfile)));
        return home is null ? null : Path.Combine([home, .. parts]);
    }

    // The temporary folder is shared by every app and every user, so keep ours in a subfolder.
    private static string InTemp(FolderLookup lookup, string app, string kind)
    {
        string temp = NullIfEmpty(Safe(lookup.TempFolder)) ?? ".";
        return Path.Combine(temp, app, kind);
    }

    private static string? Env(FolderLookup lookup, string name)
    {
        try { return NullIfEmpty(lookup.Variable(name)); }
        catch (System.Security.SecurityException) { return null; }
    }

    private static string? Special(FolderLookup lookup, Environment.SpecialFolder folder) =>
        NullIfEmpty(Safe(() => lookup.SpecialFolder(folder)));

    private static string? Safe(Func<string> get)
    {
        try { return get(); }
        catch (Exception e) when (e is PlatformNotSupportedException or System.Security.SecurityException or IOException) { return null; }
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    /// <summary>
    /// xdg-user-dir answers the home folder itself for a folder that was never configured (and
    /// for one whose entry points home): that is no pictures folder, so it counts as unanswered.
    /// </summary>
    private static string? NotTheHome(FolderLookup lookup, string? dir)
    {
        if (dir is null) return null;
        string? home = UnderHome(lookup);
        if (home is null) return dir;
        static string Trim(string p) => p.Length > 1 ? p.TrimEnd('/') : p;
        return Trim(dir) == Trim(home) ? null : dir;
    }

    private static string? UnixAbsolute(string? path) => path is not null && path.StartsWith('/') ? path : null;

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? FirstSet(params string?[] candidates) => candidates.FirstOrDefault(c => c is not null);

    private static void CheckAppName(string app)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(app);
        if (app.IndexOfAny(['/', '\\']) >= 0 || app == "." || app == "..")
            throw new ArgumentException($"'{app}' is not a folder name.", nameof(app));
    }
}
