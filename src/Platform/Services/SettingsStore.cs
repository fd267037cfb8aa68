using System.Globalization;

namespace CottonCandy.Platform;

/// <summary>
/// Integer and text values by key, read from a file at start and written back atomically.
/// </summary>
/// <remarks>
/// <para>The file's format is <see cref="SettingsFormat"/>'s; the writing is <see cref="SafeFile"/>'s,
/// the automatic save <see cref="SettingsAutoSave"/>'s.</para>
/// <para>Nothing here throws for a bad or unwritable file: problems become warnings in the log,
/// the bad file is kept beside the good one for a person to look at, and the game goes on.
/// Only a regular file is ever read or replaced; a symbolic link is followed and its target
/// written, and a device, FIFO or folder at the path is left alone.</para>
/// <para>Safe to use from any thread: the frame thread sets values while a worker writes them
/// (<see cref="AutoSave"/>) or a signal handler saves before the process ends.</para>
/// </remarks>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";
    public const int FormatVersion = SettingsFormat.Version;

    // Far beyond any real settings file; a bigger one is damage, not data.
    private const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The shortest time between two writes of the automatic save, so a value changed every
    /// frame costs at most a few writes a second.</summary>
    public static readonly TimeSpan AutoSaveInterval = TimeSpan.FromSeconds(0.5);

    private readonly object _sync = new();       // the values and the flags
    private readonly object _writeSync = new();  // one write at a time, in order
    private readonly SettingsContent _content = new();
    private readonly HashSet<string> _wrongTypeWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _writeThrough = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private readonly SettingsAutoSave _autoSave;
    private bool _saveFailing;
    private long _changes, _written;              // generations: every change counts one

    private SettingsStore(string path, string target, Log log, Func<DateTime> clock)
    {
        FilePath = path;
        TargetPath = target;
        _log = log;
        _clock = clock;
        // The monotonic clock: the first reading of the wall clock costs a frame's worth of time,
        // and the automatic save only needs intervals.
        _autoSave = new SettingsAutoSave(_sync, Save, () => _changes != _written, AutoSaveInterval, () => Environment.TickCount64);
    }

    /// <summary>The settings file in the user's configuration folder.</summary>
    public static string DefaultPath(string app = UserFolders.DefaultApp) =>
        Path.Combine(UserFolders.ConfigDir(app), DefaultFileName);

    /// <summary>Reads the file at <paramref name="path"/>; a missing one (the first run) means no values.</summary>
    public static SettingsStore Open(string path, Log log) => Open(path, log, () => DateTime.Now);

    internal static SettingsStore Open(string path, Log log, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = Path.GetFullPath(path);
        var store = new SettingsStore(full, ResolveTarget(full, log), log, clock);
        store.RemoveStaleTemporaryFiles();
        store.Load();
        return store;
    }

    /// <summary>Where writes go: the path itself, or the file a symbolic link at it points to.</summary>
    public static string ResolveTarget(string full, Log log)
    {
        try
        {
            var link = new FileInfo(full).LinkTarget is null ? null : File.ResolveLinkTarget(full, returnFinalTarget: true);
            return link is null ? full : Path.GetFullPath(link.FullName);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            log.Warning($"Settings path '{full}' is a link that cannot be followed ({Problems.Reason(e)}).");
            return full;
        }
    }

    /// <summary>The path the store was opened with.</summary>
    public string FilePath { get; }

    /// <summary>The file that is read and replaced: <see cref="FilePath"/>, or where a link there points.</summary>
    public string TargetPath { get; }

    /// <summary>How the bytes reach the file; a test puts a full disk here.</summary>
    internal Action<string, byte[]> WriteFile { get; set; } = (path, bytes) => SafeFile.Write(path, bytes);

    /// <summary>There are changes the file does not have yet.</summary>
    public bool IsDirty
    {
        get { lock (_sync) return _changes != _written; }
    }

    /// <summary>
    /// Writes changes on a worker soon after they happen (at once, then at most every
    /// <see cref="AutoSaveInterval"/>), so a crash or a kill loses at most that much.
    /// </summary>
    public bool AutoSave
    {
        get { lock (_sync) return _autoSave.On; }
        set { lock (_sync) _autoSave.On = value; }
    }

    /// <summary>Stops the automatic save (the last changes are written by <see cref="SaveIfDirty"/>).</summary>
    public void StopAutoSave()
    {
        lock (_sync) _autoSave.Stop();
    }

    /// <summary>
    /// Keys whose every change is written at once, on the calling thread, before the setter returns:
    /// for what must survive even a kill straight after (an unlock earned by watching a video).
    /// </summary>
    public void WriteThrough(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync) _writeThrough.Add(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_sync) return _content.Values.Keys.ToArray(); }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync) return _content.Values.ContainsKey(key);
    }

    /// <summary>The integer at <paramref name="key"/>; the default when missing or when it holds text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            if (!_content.Values.TryGetValue(key, out var value)) return defaultValue;
            if (value.Text is null) return value.Int;
            WarnWrongType(key, "text", "an integer", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    /// <summary>The text at <paramref name="key"/>; the default when missing or when it holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            if (!_content.Values.TryGetValue(key, out var value)) return defaultValue;
            if (value.Text is not null) return value.Text;
            WarnWrongType(key, "an integer", "text", $"\"{defaultValue}\"");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new SettingValue(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new SettingValue(0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            _wrongTypeWarned.Remove(key);
            bool removed = _content.Values.Remove(key) | _content.ForeignValues.Remove(key);
            if (removed) Changed();
        }
    }

    /// <summary>Writes the file if anything changed since the last good save: for the engine at a normal quit.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    /// <summary>
    /// Writes every value, whole (see <see cref="SafeFile.Write(string, byte[], bool, bool)"/>), so a
    /// crash or a power cut at any moment leaves either the old file or the new one. Returns whether
    /// the values are on the disk. A failure (a full disk, a read-only folder) is logged once until
    /// a save works again; the values stay in memory and dirty for a retry, and the file keeps its
    /// last good state.
    /// </summary>
    public bool Save()
    {
        lock (_writeSync)
        {
            byte[] bytes;
            long generation;
            lock (_sync)
            {
                generation = _changes;
                if (generation == _written && File.Exists(TargetPath)) return true;
                bytes = SettingsFormat.Serialize(_content);
            }
            if (!Write(bytes)) return false;
            lock (_sync)
            {
                if (generation > _written) _written = generation;
                _saveFailing = false;
                return true;
            }
        }
    }

    private bool Write(byte[] bytes)
    {
        try
        {
            WriteFile(TargetPath, bytes);
            lock (_sync) _autoSave.Written();
            return true;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            bool first;
            lock (_sync)
            {
                first = !_saveFailing;
                _saveFailing = true;
            }
            if (first)
                _log.Warning($"Settings could not be saved to '{FilePath}' ({Problems.Reason(e)}); they are kept in memory and the next save tries again.");
            return false;
        }
    }

    /// <summary>
    /// A kill in the middle of a save leaves its temporary file behind. Only one copy of the game
    /// runs per settings file, so any such file found at opening is a leftover.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        var (removed, bytes) = SafeFile.RemoveLeftovers(TargetPath);
        if (removed > 0)
            _log.Info($"Removed {removed} temporary settings file(s) ({bytes} bytes) left by an interrupted save.");
    }

    // Called under _sync after every change.
    private void Changed()
    {
        _changes++;
        _autoSave.Changed();
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool now;
        lock (_sync)
        {
            _wrongTypeWarned.Remove(key);
            if (_content.Values.TryGetValue(key, out var old) && old == value) return;
            _content.Values[key] = value;
            _content.ForeignValues.Remove(key);
            Changed();
            now = _writeThrough.Contains(key);
        }
        if (now) Save();
    }

    private void WarnWrongType(string key, string holds, string wanted, string defaultShown)
    {
        // Once per key: a getter called every frame must not flood the log.
        if (_wrongTypeWarned.Add(key))
            _log.Warning($"Setting '{key}' holds {holds}, not {wanted}; using the default {defaultShown}.");
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(TargetPath, MaxFileBytes);
        }
        catch (NotARegularFileException e)
        {
            // Never read: a FIFO blocks, a device reads forever, and a copy of either is no help.
            _log.Warning($"Settings file '{FilePath}' is not usable: it cannot be read ({e.Message}); starting with default settings; it is left as it is and nothing is saved over it.");
            return;
        }
        catch (FileTooBigException e)
        {
            KeepBadFile($"it is more than {e.Limit} bytes, far too big for settings", partial: false, bytes: null);
            return;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            KeepBadFile($"it cannot be read ({Problems.Reason(e)})", partial: false, bytes: null);
            return;
        }
        if (bytes is null) return; // first run

        var problems = new List<string>();
        string? fatal = SettingsFormat.Parse(bytes, _content, problems);
        if (fatal is not null)
        {
            _content.Clear();
            KeepBadFile(fatal, partial: false, bytes);
            return;
        }
        if (_content.Version > FormatVersion)
            _log.Warning($"Settings file '{FilePath}' was written by a newer version of the game (format {_content.Version}); this version uses what it understands and keeps the rest as it is.");
        if (problems.Count > 0)
            KeepBadFile(string.Join("; ", problems), partial: true, bytes);
    }

    /// <summary>
    /// Warns about a damaged file and keeps a copy of it, never replacing an earlier copy.
    /// The store is marked dirty so that the next save replaces the damaged file with a good one.
    /// </summary>
    private void KeepBadFile(string problem, bool partial, byte[]? bytes)
    {
        string kept = KeepCopy(bytes, out string? keepError);
        string outcome = partial ? "the other values were kept" : "starting with default settings";
        string where = keepError is null ? $"the file was kept as '{kept}'" : $"the file could not be kept ({keepError})";
        _log.Warning($"Settings file '{FilePath}' is damaged: {problem}; {outcome}; {where}.");
        _changes++;
    }

    /// <summary>A copy of the damaged file from the bytes already read, or else from the file itself.</summary>
    private string KeepCopy(byte[]? bytes, out string? error)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{TargetPath}.corrupt-{stamp}";
        error = null;
        for (int n = 1; n < 100; n++)
        {
            string target = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // A copy leaves the original in place until a good save replaces it.
                if (bytes is not null) SafeFile.Write(target, bytes, replace: false);
                else
                {
                    using var from = SafeFile.OpenRead(TargetPath) ?? throw new FileNotFoundException("it is gone", TargetPath);
                    SafeFile.Write(target, to => from.CopyTo(to), replace: false);
                }
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                continue; // taken meanwhile
            }
            catch (Exception e) when (Problems.IsFileProblem(e))
            {
                // An unreadable file cannot be copied, but may still be moved aside.
                try
                {
                    File.Move(TargetPath, target, overwrite: false);
                    return target;
                }
                catch (Exception e2) when (Problems.IsFileProblem(e2))
                {
                    error = Problems.Reason(e);
                    return target;
                }
            }
        }
        error = "too many kept copies with this time stamp";
        return baseName;
    }
}
