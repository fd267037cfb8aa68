using System.Globalization;
using System.Text;

namespace CottonCandy.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log: when, how serious, and the game's text exactly as given.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text)
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "[INFO]",
        LogLevel.Warning => "[WARNING]",
        _ => "[ERROR]",
    };

    /// <summary>
    /// The line as the console and the file show it: <c>2026-12-22 18:34:56.123 [INFO] text</c>,
    /// the text made safe to read (<see cref="Escape"/>).
    /// </summary>
    public override string ToString() =>
        Time.ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + Tag(Level) + " " + Escape(Text);

    /// <summary>What follows a line break inside a text: never the start of a line of its own.</summary>
    public const string ContinuationIndent = "    ";

    /// <summary>
    /// Texts carry outside input (file names, stored values) that may hold terminal escapes, raw
    /// control characters or broken text. Those are written as <c>\x1b</c>, <c>\u009b</c>,
    /// <c>\ud800</c>, so the log can be read in a terminal and no text can forge a line: a line
    /// break inside a text (a stack trace) is kept but indented. Tabs stay.
    /// </summary>
    public static string Escape(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text, first)) first++;
        if (first == text.Length) return text;
        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(text, i)) escaped.Append(c);
            else if (c == '\n') escaped.Append('\n').Append(ContinuationIndent);
            else if (c < 0x80) escaped.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (c == '\t') return false;
        if (c < 0x20 || c is >= '\u007f' and <= '\u009f') return true;
        // the marks that turn text around on screen
        if (c is '\u061c' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069')) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return false;
    }
}

/// <summary>
/// Somewhere log lines go besides the console and the file (an in-game overlay, a test).
/// Called under the log's lock, so from one thread at a time, but not always the frame thread.
/// An exception thrown here is swallowed: logging never brings the game down.
/// </summary>
public interface ILogSink
{
    void Write(LogLine line);
    void Flush();
}

/// <summary>How a <see cref="Log"/> is set up. The defaults suit the game; tests switch things off.</summary>
public sealed record LogOptions
{
    /// <summary>The log file, appended to; null for no file.</summary>
    public string? FilePath { get; init; }
    /// <summary>Information lines go to standard output, warnings and errors to standard error.</summary>
    public bool Console { get; init; } = true;
    /// <summary>The least serious line the console shows (the file and the sinks get every line).</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;
    /// <summary>Past this size the file is renamed to <c>.1</c> (replacing an older one) and a new one started.</summary>
    public long MaxFileBytes { get; init; } = 1024 * 1024;
    /// <summary>How many of the latest lines <see cref="Log.Recent"/> keeps.</summary>
    public int RecentCapacity { get; init; } = 500;
    public IReadOnlyList<ILogSink> Sinks { get; init; } = [];
    /// <summary>The time stamp source; local time when null.</summary>
    public Func<DateTime>? Clock { get; init; }
    /// <summary>Replace the console's streams (null: the real ones).</summary>
    public TextWriter? ConsoleOut { get; init; }
    public TextWriter? ConsoleError { get; init; }
}

/// <summary>
/// The game's log: information, warning and error lines to the console, to a file in the user's
/// state folder and to a short in-memory history. Safe to call from any thread; never throws
/// (a file that cannot be written is given up with one warning, and the console carries on).
/// </summary>
public sealed class Log : IDisposable
{
    public const string DefaultFileName = "cotton-candy.log";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly LogOptions _options;
    private readonly Func<DateTime> _clock;
    private readonly LogLine[] _recent;
    private int _recentStart;
    private int _recentCount;
    private readonly List<string> _pendingWarnings = [];

    private FileStream? _file;
    private long _fileLength;
    private bool _rotationBroken;
    private bool _disposed;

    public Log(LogOptions? options = null)
    {
        _options = options ?? new LogOptions();
        _clock = _options.Clock ?? (() => DateTime.Now);
        _recent = new LogLine[Math.Max(1, _options.RecentCapacity)];
        FilePath = _options.FilePath;
        if (FilePath is not null)
        {
            lock (_gate)
            {
                OpenFile(FilePath);
                FlushPendingWarnings();
            }
        }
    }

    /// <summary>The game's log: console on (from <paramref name="consoleLevel"/> up), file <c>cotton-candy.log</c> in the user's state folder.</summary>
    public static Log OpenDefault(bool console = true, LogLevel consoleLevel = LogLevel.Info) =>
        new(new LogOptions { FilePath = Path.Combine(UserFolders.StateDir(), DefaultFileName), Console = console, ConsoleLevel = consoleLevel });

    /// <summary>The file asked for, whether or not it could be opened.</summary>
    public string? FilePath { get; }

    /// <summary>Lines currently reach the file.</summary>
    public bool WritesFile
    {
        get { lock (_gate) return _file is not null; }
    }

    /// <summary>A snapshot of the latest lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Recent
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogLine[_recentCount];
                for (int i = 0; i < _recentCount; i++)
                    copy[i] = _recent[(_recentStart + i) % _recent.Length];
                return copy;
            }
        }
    }

    public void ClearRecent()
    {
        lock (_gate) { _recentStart = 0; _recentCount = 0; }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            var line = new LogLine(_clock(), level, text ?? "");
            Append(line);
            if (level == LogLevel.Error && ErrorWritten is { } observers) Try(() => observers(line));
            FlushPendingWarnings();
        }
    }

    /// <summary>
    /// Every error line of every log in the process, as it is written (on the writing thread,
    /// under that log's lock). A test host counts them from the start of its run, so none can
    /// scroll out of a log's short history unseen.
    /// </summary>
    public static event Action<LogLine>? ErrorWritten;

    /// <summary>Pushes buffered output to the console, the file (and the disk) and the sinks.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try { _file?.Flush(flushToDisk: true); }
            catch (Exception e) when (Problems.IsFileProblem(e)) { DropFile("could not be written", e); }
            if (_options.Console)
            {
                Try(() => Out.Flush());
                Try(() => Err.Flush());
            }
            foreach (var sink in _options.Sinks) Try(sink.Flush);
            FlushPendingWarnings();
        }
    }

    /// <summary>Closes the file. Later lines still reach the console, the sinks and <see cref="Recent"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Flush();
            _disposed = true;
            Try(() => _file?.Dispose());
            _file = null;
        }
    }

    private TextWriter Out => _options.ConsoleOut ?? System.Console.Out;
    private TextWriter Err => _options.ConsoleError ?? System.Console.Error;

    private void Append(LogLine line)
    {
        _recent[(_recentStart + _recentCount) % _recent.Length] = line;
        if (_recentCount < _recent.Length) _recentCount++;
        else _recentStart = (_recentStart + 1) % _recent.Length;

        string formatted = line.ToString();
        if (_options.Console && line.Level >= _options.ConsoleLevel)
        {
            var writer = line.Level == LogLevel.Info ? Out : Err;
            Try(() => writer.WriteLine(formatted));
        }
        if (_file is not null) AppendToFile(formatted);
        foreach (var sink in _options.Sinks) Try(() => sink.Write(line));
    }

    private void AppendToFile(string formatted)
    {
        byte[] bytes = Utf8.GetBytes(formatted + Environment.NewLine);
        try
        {
            if (_fileLength > 0 && _fileLength + bytes.Length > _options.MaxFileBytes) Rotate();
            if (_file is null) return;
            _file.Write(bytes);
            // To the operating system on every line, so a crash loses nothing already logged.
            _file.Flush();
            _fileLength += bytes.Length;
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            DropFile("could not be written", e);
        }
    }

    private void Rotate()
    {
        if (_rotationBroken || _file is null || FilePath is null) return;
        _file.Dispose();
        _file = null;
        try
        {
            File.Move(FilePath, FilePath + ".1", overwrite: true);
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            // Keep appending to the big file rather than lose lines.
            _rotationBroken = true;
            _pendingWarnings.Add($"Log file '{FilePath}' could not be rotated ({Problems.Reason(e)}); it keeps growing.");
        }
        OpenFile(FilePath);
    }

    private void OpenFile(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // a FIFO or a device at the path is refused rather than waited on or written to
            _file = SafeFile.OpenAppend(path);
            _fileLength = _file.Length;
            if (_fileLength > _options.MaxFileBytes && !_rotationBroken) Rotate();
        }
        catch (Exception e) when (Problems.IsFileProblem(e))
        {
            _file?.Dispose();
            _file = null;
            _pendingWarnings.Add($"Log file '{path}' cannot be opened ({Problems.Reason(e)}); logging to the console only.");
        }
    }

    private void DropFile(string what, Exception e)
    {
        Try(() => _file?.Dispose());
        _file = null;
        _pendingWarnings.Add($"Log file '{FilePath}' {what} ({Problems.Reason(e)}); logging to the console only.");
    }

    private void FlushPendingWarnings()
    {
        // Warnings about the file itself are queued while a line is being written and logged after it.
        while (_pendingWarnings.Count > 0)
        {
            string text = _pendingWarnings[0];
            _pendingWarnings.RemoveAt(0);
            Append(new LogLine(_clock(), LogLevel.Warning, text));
        }
    }

    private static void Try(Action action)
    {
        try { action(); }
        catch (Exception) { /* a broken console or sink must not take the game down */ }
    }
}
