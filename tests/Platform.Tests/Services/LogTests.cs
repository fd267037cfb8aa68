/*
 * Checks the Log, which sends each line to a file, the console, a short in-memory list (Recent)
 * and added sinks. Most tests write inside a using block and read the file after it, when the log
 * has been disposed and its file closed. File and console lines have a time and level in front,
 * which TextOf strips where the time is not fixed; Recent and the sinks get the bare LogLine. The
 * tests also cover trouble: files that cannot be opened, rotation by size, sinks that throw, and
 * texts with control characters or line breaks.
 */
using CottonCandy.TestSupport;
using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace CottonCandy.Platform.Tests.Services;

public class LogTests
{
    /// <summary>
    /// A fixed time, given to the log as its Clock, lets whole lines be compared. The 123 ms show
    /// up as .123.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 22, 18, 34, 56, 123);

    [Fact]
    [ExpectsLoggedErrors]
    public void A_quiet_console_shows_warnings_and_errors_while_the_file_keeps_every_line()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "game.log");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new Log(new LogOptions { FilePath = path, Clock = () => At, ConsoleOut = stdout, ConsoleError = stderr, ConsoleLevel = LogLevel.Warning }))
        {
            log.Info("chatter");
            log.Warning("careful");
            log.Error("broken");
        }
        // ConsoleLevel holds back only the console: "chatter" is missing here but is in the file.
        // Warnings and errors both go to stderr, hence two lines there and none on stdout.
        Assert.Equal("", stdout.ToString());
        Assert.Equal(2, stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("chatter", File.ReadAllText(path));
    }

    [Fact]
    [ExpectsLoggedErrors]
    public void Lines_reach_file_console_and_recent_exactly_as_given()
    {
        using var dir = new TempFolder();
        // The folder "nested" does not exist yet; the log has to create it.
        string path = Path.Combine(dir.Path, "nested", "game.log");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new Log(new LogOptions { FilePath = path, Clock = () => At, ConsoleOut = stdout, ConsoleError = stderr }))
        {
            log.Info("Scene 'Home' loaded");
            log.Warning("  spaced [WARNING] text: 100% ünïcödé 🍭 ");
            log.Error("");
            Assert.True(log.WritesFile);
            // Recent is checked while the log is open, and holds the texts untouched: outer
            // spaces, a false [WARNING] tag and an empty text included.
            Assert.Equal(
                [new LogLine(At, LogLevel.Info, "Scene 'Home' loaded"),
                 new LogLine(At, LogLevel.Warning, "  spaced [WARNING] text: 100% ünïcödé 🍭 "),
                 new LogLine(At, LogLevel.Error, "")],
                log.Recent);
        }

        string[] expected =
        [
            "2026-12-22 18:34:56.123 [INFO] Scene 'Home' loaded",
            "2026-12-22 18:34:56.123 [WARNING]   spaced [WARNING] text: 100% ünïcödé 🍭 ",
            "2026-12-22 18:34:56.123 [ERROR] ",
        ];
        Assert.Equal(expected, File.ReadAllLines(path));
        // Info goes to stdout, warnings and errors to stderr. The warning shows three spaces after
        // its tag: one separator and the two that the text begins with.
        Assert.Equal(expected[..1], Lines(stdout));
        Assert.Equal(expected[1..], Lines(stderr));
    }

    [Fact]
    public void Appends_to_an_existing_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        using (var log = new Log(new LogOptions { FilePath = path, Console = false })) log.Info("first run");
        using (var log = new Log(new LogOptions { FilePath = path, Console = false })) log.Info("second run");
        Assert.Equal(["first run", "second run"], File.ReadAllLines(path).Select(TextOf));
    }

    [Fact]
    [ExpectsLoggedErrors("and here")]
    public void An_unwritable_file_leaves_the_console_and_one_warning()
    {
        using var dir = new TempFolder();
        // The path runs through an ordinary file, so neither the folder nor the log file can be
        // made.
        string path = dir.UnderAFile("game.log");
        var stderr = new StringWriter();
        using var log = new Log(new LogOptions { FilePath = path, ConsoleOut = TextWriter.Null, ConsoleError = stderr });
        log.Info("still here");
        log.Error("and here");
        log.Flush();

        Assert.False(log.WritesFile);
        var lines = log.Recent;
        // The log's own warning and the two lines written here. The warning comes first because
        // opening fails in the constructor, and later writes and the Flush must not repeat it.
        Assert.Equal(3, lines.Count);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.StartsWith($"Log file '{path}' cannot be opened (", lines[0].Text);
        Assert.EndsWith("); logging to the console only.", lines[0].Text);
        Assert.Equal(["still here", "and here"], lines.Skip(1).Select(l => l.Text));
        Assert.Contains(lines[0].Text, stderr.ToString());
    }

    [Fact]
    public void A_full_file_is_renamed_to_dot_1_and_a_new_one_started()
    {
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        File.WriteAllText(path + ".1", "an older rotation, replaced");
        using (var log = new Log(new LogOptions { FilePath = path, Console = false, MaxFileBytes = 200 }))
        {
            // A line is 58 characters and a line end, so three fit into 200 bytes and a fourth
            // does not. Ten lines therefore rotate more than once, and each rotation replaces the
            // .1 file before it.
            for (int i = 0; i < 10; i++) log.Info($"line {i} of the rotation test");
        }

        string[] older = File.ReadAllLines(path + ".1").Select(TextOf).ToArray();
        string[] newer = File.ReadAllLines(path).Select(TextOf).ToArray();
        Assert.True(new FileInfo(path).Length <= 200);
        // Nothing lost at the seam: the newest lines are in the file, the ones before them in .1.
        Assert.Equal(Enumerable.Range(10 - older.Length - newer.Length, older.Length + newer.Length).Select(i => $"line {i} of the rotation test"),
            older.Concat(newer));
        Assert.NotEmpty(older);
    }

    [Fact]
    public void An_oversized_file_from_an_earlier_run_is_rotated_at_start()
    {
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        // 500 letters and a line feed make 501 bytes, over the limit of 200 before anything is
        // logged. The whole file must move to .1, and "fresh" start a new one.
        File.WriteAllText(path, new string('x', 500) + "\n");
        using (var log = new Log(new LogOptions { FilePath = path, Console = false, MaxFileBytes = 200 })) log.Info("fresh");
        Assert.Equal(["fresh"], File.ReadAllLines(path).Select(TextOf));
        Assert.Equal(501, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole_and_recent_keeps_the_latest()
    {
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        var sink = new CollectingSink();
        using (var log = new Log(new LogOptions { FilePath = path, Console = false, RecentCapacity = 50, Sinks = [sink] }))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 250; i++) log.Info($"worker {t} line {i}");
            });
            Assert.Equal(50, log.Recent.Count);
            // The sink and Recent must agree on the order of lines that raced each other, so a
            // line has to reach both as one step.
            Assert.Equal(sink.Lines.TakeLast(50), log.Recent);
        }

        string[] lines = File.ReadAllLines(path);
        // 8 workers times 250 lines. The count shows that none is lost, the pattern that none is
        // mixed with another, and the distinct texts that none is written twice.
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INFO\] worker \d line \d+$", l));
        Assert.Equal(2000, lines.Select(TextOf).Distinct().Count());
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_log()
    {
        var good = new CollectingSink();
        // The throwing sink stands first, so the good one gets the line only if the exception is
        // caught for each sink by itself.
        using var log = new Log(new LogOptions { Console = false, Sinks = [new ThrowingSink(), good] });
        log.Warning("careful");
        log.Flush();
        Assert.Equal(["careful"], good.Lines.Select(l => l.Text));
        // One line only: the sink's failure adds no entry of its own to Recent.
        Assert.Single(log.Recent);
    }

    /// <summary>
    /// The line end after the last line would give an empty entry, which is dropped. A logged empty
    /// text still counts, as its line has the time and level.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    // "2026-12-22 18:34:56.123 [INFO] text" -> "text"
    private static string TextOf(string line) => Regex.Match(line, @"^\S+ \S+ \[[A-Z]+\] (.*)$").Groups[1].Value;

    /// <summary>
    /// A queue keeps the order of arrival and can take lines from several threads at once, as the
    /// test with many workers needs.
    /// </summary>
    private sealed class CollectingSink : ILogSink
    {
        private readonly ConcurrentQueue<LogLine> _lines = new();
        public IEnumerable<LogLine> Lines => _lines;
        public void Write(LogLine line) => _lines.Enqueue(line);
        public void Flush() { }
    }

    /// <summary>
    /// Throws from Flush as well as Write, so that an explicit flush of the log is tested against
    /// it too.
    /// </summary>
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLine line) => throw new InvalidOperationException("broken sink");
        public void Flush() => throw new InvalidOperationException("broken sink");
    }

    /// <summary>Outside input in a text, and how the console and the file show it.</summary>
    public static TheoryData<string, string> UnsafeTexts => new()
    {
        { "a terminal escape \u001b[2J\u001b]0;title\u0007 in a name", @"a terminal escape \x1b[2J\x1b]0;title\x07 in a name" },
        { "carriage\rreturn, delete\u007f, nul\0, C1 \u009b31m", @"carriage\x0dreturn, delete\x7f, nul\x00, C1 \u009b31m" },
        { "turned \u202eround\u2066", @"turned \u202eround\u2066" },
        { "kept: tab\t, ünïcödé 🍭, C:\\path", "kept: tab\t, ünïcödé 🍭, C:\\path" },
    };

    [Theory]
    [MemberData(nameof(UnsafeTexts))]
    public void Control_characters_and_broken_text_are_escaped_where_the_log_is_read(string text, string shown)
    {
        var stderr = new StringWriter();
        using (var log = new Log(new LogOptions { Clock = () => At, ConsoleOut = new StringWriter(), ConsoleError = stderr }))
        {
            log.Warning(text);
            Assert.Equal(text, log.Recent.Single().Text); // kept as given for the game itself
        }
        Assert.Equal(["2026-12-22 18:34:56.123 [WARNING] " + shown], Lines(stderr));
    }

    [Fact]
    public void Halves_of_a_character_pair_are_escaped_and_whole_pairs_kept()
    {
        // built here: a test case's text would lose its lone halves on the way to the runner
        string broken = "broken " + (char)0xD800 + " text " + (char)0xDC00 + " end 🍭" + (char)0xD83C;
        Assert.Equal(@"broken \ud800 text \udc00 end 🍭\ud83c", LogLine.Escape(broken));
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_log_file_is_refused_without_waiting_for_a_reader()
    {
        if (!OperatingSystem.IsLinux()) return; // a Linux fixture
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", path).WaitForExitAndCode());

        // Opening a FIFO for writing blocks until someone reads it. The constructor therefore runs
        // on another thread, and the time limit turns a hang into a failed test.
        var log = await Task.Run(() => new Log(new LogOptions { FilePath = path, Console = false }))
            .WaitAsync(TimeSpan.FromSeconds(10));
        using (log)
        {
            log.Info("still logging");
            // The log goes on without its file and says why in a single warning.
            Assert.False(log.WritesFile);
            Assert.StartsWith($"Log file '{path}' cannot be opened (it is a device, FIFO or socket", log.Warnings().Single().Text);
        }
    }

    [Fact]
    public void A_line_break_in_a_text_cannot_forge_a_line_of_its_own()
    {
        using var dir = new TempFolder();
        string path = dir.File("game.log");
        using (var log = new Log(new LogOptions { FilePath = path, Clock = () => At, Console = false }))
            log.Warning("Candy 'x\n2026-12-22 18:34:56.123 [ERROR] forged' cannot be read");

        // The second half of the text looks just like a real entry. The indent in front of it
        // marks it as a continuation, so a reader who expects a date at the start of an entry does
        // not take it for one.
        Assert.Equal(
            ["2026-12-22 18:34:56.123 [WARNING] Candy 'x",
             LogLine.ContinuationIndent + "2026-12-22 18:34:56.123 [ERROR] forged' cannot be read"],
            File.ReadAllLines(path));
    }
}
