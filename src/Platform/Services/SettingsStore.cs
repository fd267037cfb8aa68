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
/// the bad file is kept beside the good one for a person to look at, and the game goes on.</para>
/// <para>Not thread-safe: use it from the frame thread only.</para>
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

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongTypeWarned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private bool _saveFailing;

    private SettingsStore(string path, Log log, Func<DateTime> clock)
    {
        FilePath = path;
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
        var store = new SettingsStore(Path.GetFullPath(path), log, clock);
        store.Load();
        return store;
    }

    public string FilePath { get; }

    /// <summary>There are changes the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The integer at <paramref name="key"/>; the default when missing or when it holds text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.Text is null) return value.Int;
        WarnWrongType(key, "text", "an integer", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The text at <paramref name="key"/>; the default when missing or when it holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.Text is not null) return value.Text;
        WarnWrongType(key, "an integer", "text", $"\"{defaultValue}\"");
        return defaultValue;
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
        _wrongTypeWarned.Remove(key);
        if (_values.Remove(key)) IsDirty = true;
    }

    /// <summary>Writes the file if anything changed since the last good save: for the engine at a normal quit.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    /// <summary>
    /// Writes every value: to a temporary file in the same folder, flushed to the disk, then renamed
    /// over the real one, so a crash at any moment leaves either the old file or the new one.
    /// A failure is logged (once until a save works again) and the values stay dirty for a retry.
    /// </summary>
    public void Save()
    {
        string? temp = null;
        try
        {
            string dir = Path.GetDirectoryName(FilePath) ?? throw new IOException("the path names no file");
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            IsDirty = false;
            _saveFailing = false;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            if (!_saveFailing)
                _log.Warning($"Settings could not be saved to '{FilePath}' ({Problems.Reason(e)}); they are kept in memory and the next save tries again.");
            _saveFailing = true;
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

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _wrongTypeWarned.Remove(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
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
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            // Sorted so that the file changes only where the values do.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                if (value.Text is null) writer.WriteNumber("int", value.Int);
                else writer.WriteString("text", value.Text);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                KeepBadFile($"it is {info.Length} bytes, far too big for settings", partial: false);
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run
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
            KeepBadFile(fatal, partial: false);
        }
        else if (problems.Count > 0)
        {
            KeepBadFile(string.Join("; ", problems), partial: true);
        }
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
            if (v > FormatVersion)
                problems.Add($"it was written by a newer version of the game (format {v}); only what this version understands was read");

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
                if (problem is not null) problems.Add($"'{key}' {problem}");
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
        IsDirty = true;
    }

    private string KeepCopy(out string? error)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{FilePath}.corrupt-{stamp}";
        error = null;
        for (int n = 1; n < 100; n++)
        {
            string target = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // A copy leaves the original in place until a good save replaces it.
                File.Copy(FilePath, target, overwrite: false);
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
                    File.Move(FilePath, target, overwrite: false);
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
