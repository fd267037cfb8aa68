using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CottonCandy.Platform;

/// <summary>
/// Integer and text values by key, read from a file at start and written back atomically.
/// </summary>
/// <remarks>
/// <para>The file is UTF-8 JSON:
/// <c>{"version":1,"values":{"coins":{"int":5},"name":{"text":"Mia"}}}</c>. Each value names its
/// type, so a later version can add types (or members beside "values") without confusing this
/// one: what it does not understand it reports and skips, keeping the rest.</para>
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
    public const int FormatVersion = 1;

    // Far beyond any real settings file; a bigger one is damage, not data.
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep the file readable (accents, emoji as themselves); it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The shortest time between two writes of the automatic save, so a value changed every
    /// frame costs at most a few writes a second.</summary>
    public static readonly TimeSpan AutoSaveInterval = TimeSpan.FromSeconds(0.5);

    private readonly object _sync = new();       // the values and the flags
    private readonly object _writeSync = new();  // one write at a time, in order
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    // What a newer version of the game wrote and this one does not understand, kept as raw JSON so
    // that running this version does not strip a newer one's file.
    private readonly Dictionary<string, string> _foreignValues = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Json)> _foreignMembers = new();
    private int _version = FormatVersion;
    private readonly HashSet<string> _wrongTypeWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _writeThrough = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private bool _saveFailing;
    private long _changes, _written;              // generations: every change counts one
    private bool _autoSave, _autoSaveQueued;
    /// <summary>When the last write ended, as a timestamp of <see cref="Time"/>, or null.</summary>
    private long? _lastWrite;
    private ITimer? _autoSaveTimer;

    private SettingsStore(string path, string target, Log log, Func<DateTime> clock)
    {
        FilePath = path;
        TargetPath = target;
        _log = log;
        _clock = clock;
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

    /// <summary>
    /// The monotonic clock the automatic save paces its writes by (the wall clock's first reading
    /// costs a frame's worth of time, and only intervals matter); tests give one they move. Set it
    /// before turning <see cref="AutoSave"/> on.
    /// </summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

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
        get { lock (_sync) return _autoSave; }
        set
        {
            lock (_sync)
            {
                _autoSave = value;
                if (value) QueueAutoSave();
            }
        }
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
        get { lock (_sync) return _values.Keys.ToArray(); }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync) return _values.ContainsKey(key);
    }

    /// <summary>The integer at <paramref name="key"/>; the default when missing or when it holds text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            if (!_values.TryGetValue(key, out var value)) return defaultValue;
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
            if (!_values.TryGetValue(key, out var value)) return defaultValue;
            if (value.Text is not null) return value.Text;
            WarnWrongType(key, "an integer", "text", $"\"{defaultValue}\"");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Value(value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            _wrongTypeWarned.Remove(key);
            bool removed = _values.Remove(key) | _foreignValues.Remove(key);
            if (removed) Changed();
        }
    }

    /// <summary>Writes the file if anything changed since the last good save: for the engine at a normal quit.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    /// <summary>
    /// Writes every value: to a temporary file in the same folder, flushed to the disk, then renamed
    /// over the real one and the folder flushed, so a crash or a power cut at any moment leaves
    /// either the old file or the new one. Returns whether the values are on the disk.
    /// A failure is logged (once until a save works again) and the values stay dirty for a retry.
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
                bytes = Serialize();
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
        string? temp = null;
        try
        {
            var kind = FileSystemChecks.KindOf(TargetPath);
            if (kind is FileKind.Special or FileKind.Directory)
                throw new IOException(kind == FileKind.Directory ? "a folder is in the way" : "it is a device, FIFO or socket, not a regular file");
            string dir = Path.GetDirectoryName(TargetPath) ?? throw new IOException("the path names no file");
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, $"{TempPrefix}{Guid.NewGuid():N}{TempSuffix}");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, TargetPath, overwrite: true);
            temp = null;
            FileSystemChecks.FlushFolder(dir);
            lock (_sync) _lastWrite = Time.GetTimestamp();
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
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (Problems.IsFileProblem(e)) { /* nothing was written there worth keeping */ }
            }
        }
    }

    // Temporary files are hidden and named after the settings file, so the store can tell its own.
    private string TempPrefix => $".{Path.GetFileName(TargetPath)}.";
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// A kill in the middle of a save leaves its temporary file behind. Only one copy of the game
    /// runs per settings file, so any such file found at opening is a leftover.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string? dir = Path.GetDirectoryName(TargetPath);
        if (dir is null || FileSystemChecks.KindOf(dir) != FileKind.Directory) return;
        int removed = 0;
        long bytes = 0;
        try
        {
            foreach (var file in new DirectoryInfo(dir).EnumerateFiles(TempPrefix + "*" + TempSuffix))
            {
                if (file.LinkTarget is not null || FileSystemChecks.KindOf(file.FullName) != FileKind.Regular) continue;
                try
                {
                    long length = file.Length;
                    file.Delete();
                    removed++;
                    bytes += length;
                }
                catch (Exception e) when (Problems.IsFileProblem(e)) { /* tried again at the next start */ }
            }
        }
        catch (Exception e) when (Problems.IsFileProblem(e)) { return; }
        if (removed > 0)
            _log.Info($"Removed {removed} temporary settings file(s) ({bytes} bytes) left by an interrupted save.");
    }

    // Called under _sync after every change.
    private void Changed()
    {
        _changes++;
        if (_autoSave) QueueAutoSave();
    }

    private void QueueAutoSave()
    {
        if (_autoSaveQueued || _changes == _written) return;
        _autoSaveQueued = true;
        var wait = _lastWrite is long last ? AutoSaveInterval - Time.GetElapsedTime(last) : TimeSpan.Zero;
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        _autoSaveTimer ??= Time.CreateTimer(_ => AutoSaveNow(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _autoSaveTimer.Change(wait, Timeout.InfiniteTimeSpan);
    }

    private void AutoSaveNow()
    {
        lock (_sync) _autoSaveQueued = false;
        bool ok = Save();
        lock (_sync)
        {
            // Changes made during the write go in the next one; a failing disk is retried at the same pace.
            if (_autoSave && ok) QueueAutoSave();
            else if (_autoSave && !_autoSaveQueued)
            {
                _autoSaveQueued = true;
                _autoSaveTimer?.Change(TimeSpan.FromSeconds(5), Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Stops the automatic save (the last changes are written by <see cref="SaveIfDirty"/>).</summary>
    public void StopAutoSave()
    {
        lock (_sync)
        {
            _autoSave = false;
            _autoSaveTimer?.Dispose();
            _autoSaveTimer = null;
            _autoSaveQueued = false;
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool now;
        lock (_sync)
        {
            _wrongTypeWarned.Remove(key);
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _foreignValues.Remove(key);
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

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // A newer game's file keeps its version: what this one wrote is a subset it understands.
            writer.WriteNumber("version", _version);
            writer.WriteStartObject("values");
            // Sorted so that the file changes only where the values do.
            var keys = new List<string>(_values.Keys);
            keys.AddRange(_foreignValues.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                if (_foreignValues.TryGetValue(key, out var raw))
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(raw, skipInputValidation: true);
                    continue;
                }
                var value = _values[key];
                writer.WriteStartObject(key);
                if (value.Text is null) writer.WriteNumber("int", value.Int);
                else writer.WriteString("text", value.Text);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            foreach (var (name, json) in _foreignMembers)
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(json, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var kind = FileSystemChecks.KindOf(TargetPath);
        if (kind == FileKind.Missing) return; // first run
        if (kind != FileKind.Regular)
        {
            // Never opened: a FIFO blocks, a device reads forever, and a copy of either is no help.
            string what = kind == FileKind.Directory ? "it is a folder, not a file" : "it is a device, FIFO or socket, not a regular file";
            _log.Warning($"Settings file '{FilePath}' is not usable: it cannot be read ({what}); starting with default settings; it is left as it is and nothing is saved over it.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadLimited(TargetPath);
        }
        catch (FileTooBigException e)
        {
            KeepBadFile($"it is more than {e.Limit} bytes, far too big for settings", partial: false);
            return;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // removed meanwhile: a first run after all
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            KeepBadFile($"it cannot be read ({Problems.Reason(e)})", partial: false);
            return;
        }

        var problems = new List<string>();
        string? fatal = Parse(bytes, problems);
        if (fatal is not null)
        {
            _values.Clear();
            _foreignValues.Clear();
            _foreignMembers.Clear();
            _version = FormatVersion;
            KeepBadFile(fatal, partial: false);
        }
        else if (problems.Count > 0)
        {
            KeepBadFile(string.Join("; ", problems), partial: true);
        }
    }

    private sealed class FileTooBigException(long limit) : Exception
    {
        public long Limit { get; } = limit;
    }

    /// <summary>Reads at most the size limit, whatever length the file claims (a device claims 0).</summary>
    private static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxFileBytes) throw new FileTooBigException(MaxFileBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>Fills the values; returns why the whole file is unusable, or null.</summary>
    private string? Parse(byte[] bytes, List<string> problems)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return bytes.Length == 0 ? "it is empty" : $"it is not valid JSON ({Problems.Reason(e)})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v < 1)
                return "it has no valid \"version\"";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            bool newer = v > FormatVersion;
            if (newer)
            {
                _version = v;
                _log.Warning($"Settings file '{FilePath}' was written by a newer version of the game (format {v}); this version uses what it understands and keeps the rest as it is.");
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.NameEquals("version") || property.NameEquals("values")) continue;
                try { _foreignMembers.Add((property.Name, property.Value.GetRawText())); }
                catch (InvalidOperationException) { problems.Add("a member name is not valid text"); }
            }

            foreach (var property in values.EnumerateObject())
            {
                string key;
                try { key = property.Name; }
                catch (InvalidOperationException)
                {
                    problems.Add("a key is not valid text");
                    continue;
                }
                string? problem = ReadValue(key, property.Value);
                if (problem is null) continue;
                // A newer version may have value types this one does not know: keep them for it.
                if (newer) _foreignValues[key] = property.Value.GetRawText();
                else problems.Add($"'{key}' {problem}");
            }
        }
        return null;
    }

    private string? ReadValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return "is not {\"int\":…} or {\"text\":…}";
        bool hasInt = element.TryGetProperty("int", out var intElement);
        bool hasText = element.TryGetProperty("text", out var textElement);
        if (hasInt == hasText) return "is not {\"int\":…} or {\"text\":…}";
        if (hasInt)
        {
            if (intElement.ValueKind != JsonValueKind.Number) return "is not a number";
            if (!intElement.TryGetInt32(out int number)) return "is not a whole number in the integer range";
            _values[key] = new Value(number, null);
            return null;
        }
        if (textElement.ValueKind != JsonValueKind.String) return "is not a string";
        try
        {
            _values[key] = new Value(0, textElement.GetString()!);
            return null;
        }
        catch (InvalidOperationException)
        {
            return "is not valid text";
        }
    }

    /// <summary>
    /// Warns about a damaged file and keeps a copy of it, never replacing an earlier copy.
    /// The store is marked dirty so that the next save replaces the damaged file with a good one.
    /// </summary>
    private void KeepBadFile(string problem, bool partial)
    {
        string kept = KeepCopy(out string? keepError);
        string outcome = partial ? "the other values were kept" : "starting with default settings";
        string where = keepError is null ? $"the file was kept as '{kept}'" : $"the file could not be kept ({keepError})";
        _log.Warning($"Settings file '{FilePath}' is damaged: {problem}; {outcome}; {where}.");
        _changes++;
    }

    private string KeepCopy(out string? error)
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
                File.Copy(TargetPath, target, overwrite: false);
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

    // Text is null for an integer value: the two types never mix.
    private readonly record struct Value(int Int, string? Text);
}
