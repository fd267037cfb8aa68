using System.Text;
using System.Text.Json;

namespace CottonCandy.Platform.Tests.Services;

public class SettingsStoreTests
{
    private static readonly DateTime At = new(2026, 12, 22, 18, 34, 56);
    private const string Stamp = "20261222-183456";

    [Fact]
    public void Values_survive_a_save_and_reopen()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "not-yet", "settings.json");
        var log = QuietLog.Create();

        var store = SettingsStore.Open(path, log);
        Assert.False(store.HasKey("coins"));
        Assert.False(store.IsDirty);
        store.SetInt("coins", 5);
        store.SetInt("min", int.MinValue);
        store.SetString("name", "Mía \"🍭\" \\ \n</script>");
        store.SetString("empty", "");
        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        var again = SettingsStore.Open(path, log);
        Assert.Equal(5, again.GetInt("coins"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal("Mía \"🍭\" \\ \n</script>", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("d", again.GetString("missing", "d"));
        Assert.False(again.IsDirty);
        Assert.Empty(log.Recent); // a first run and a clean file are not worth a warning
    }

    [Fact]
    public void Save_writes_the_documented_format_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllText(path, "old content");
        var store = SettingsStore.Open(path, QuietLog.Create());
        store.SetString("b", "x");
        store.SetInt("a", -3);
        store.Save();

        Assert.Equal([path], Directory.GetFiles(dir.Path).Where(f => !f.Contains(".corrupt-")));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(-3, values.GetProperty("a").GetProperty("int").GetInt32());
        Assert.Equal("x", values.GetProperty("b").GetProperty("text").GetString());
    }

    [Fact]
    public void SaveIfDirty_writes_only_when_something_changed()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        var store = SettingsStore.Open(path, QuietLog.Create());
        store.SaveIfDirty();
        Assert.False(File.Exists(path));

        store.SetInt("level", 2);
        store.SaveIfDirty();
        Assert.Equal(2, SettingsStore.Open(path, QuietLog.Create()).GetInt("level"));

        store.SetInt("level", 2); // the same value again is no change
        Assert.False(store.IsDirty);
    }

    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "garbage", [0x00, 0xff, 0x13, 0x37, 0xc3, 0x28], "it is not valid JSON" },
        { "empty", [], "it is empty" },
        { "truncated", "{\"version\":1,\"values\":{\"a\":{\"int\":"u8.ToArray(), "it is not valid JSON" },
        { "invalid utf-8 outside strings", [.. "{\"version\":1,"u8, 0xc3, 0x28, .. "}"u8], "it is not valid JSON" },
        { "array root", "[1,2,3]"u8.ToArray(), "it is not a JSON object" },
        { "no version", "{\"values\":{}}"u8.ToArray(), "it has no valid \"version\"" },
        { "text version", "{\"version\":\"1\",\"values\":{}}"u8.ToArray(), "it has no valid \"version\"" },
        { "values is a list", "{\"version\":1,\"values\":[]}"u8.ToArray(), "it has no \"values\" object" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_means_defaults_a_warning_and_a_kept_copy(string @case, byte[] content, string problem)
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllBytes(path, content);
        var log = QuietLog.Create();

        var store = SettingsStore.Open(path, log, () => At);

        Assert.Empty(store.Keys);
        string warning = Assert.Single(log.Warnings()).Text;
        Assert.StartsWith($"Settings file '{path}' is damaged: {problem}", warning);
        Assert.EndsWith($"starting with default settings; the file was kept as '{path}.corrupt-{Stamp}'.", warning);
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes($"{path}.corrupt-{Stamp}")), @case);

        // The next save replaces the bad file with a good one, even without a change.
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        log.ClearRecent();
        SettingsStore.Open(path, log);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Kept_copies_never_replace_each_other()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllText(path, "first damage");
        SettingsStore.Open(path, QuietLog.Create(), () => At);
        File.WriteAllText(path, "second damage");
        var log = QuietLog.Create();
        SettingsStore.Open(path, log, () => At);

        Assert.Equal("first damage", File.ReadAllText($"{path}.corrupt-{Stamp}"));
        Assert.Equal("second damage", File.ReadAllText($"{path}.corrupt-{Stamp}-2"));
        Assert.Contains($"kept as '{path}.corrupt-{Stamp}-2'", Assert.Single(log.Warnings()).Text);
    }

    [Fact]
    public void Values_of_a_wrong_shape_are_dropped_and_the_rest_kept()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        byte[] content =
        [
            .. """
            {"version":1,"future":{"ignored":true},"values":{
              "good int":{"int":42},
              "good text":{"text":"hello"},
              "int as text":{"int":"5"},
              "fraction":{"int":1.5},
              "too big":{"int":99999999999},
              "unknown type":{"float":1.5},
              "both":{"int":1,"text":"1"},
              "bare":5,
              "lone surrogate":{"text":"\uD800"},
              "bad bytes":{"text":"
            """u8,
            0xc3, 0x28,
            .. "\"},\"last\":{\"int\":-1,\"note\":\"extra members are fine\"}}}"u8,
        ];
        File.WriteAllBytes(path, content);
        var log = QuietLog.Create();

        var store = SettingsStore.Open(path, log, () => At);

        Assert.Equal(["good int", "good text", "last"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(42, store.GetInt("good int"));
        Assert.Equal("hello", store.GetString("good text"));
        Assert.Equal(-1, store.GetInt("last"));
        string warning = Assert.Single(log.Warnings()).Text;
        foreach (var bad in new[] { "int as text", "fraction", "too big", "unknown type", "both", "bare", "lone surrogate", "bad bytes" })
            Assert.Contains($"'{bad}'", warning);
        Assert.Contains("the other values were kept", warning);
        Assert.True(File.Exists($"{path}.corrupt-{Stamp}"));
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_file_from_a_newer_version_keeps_what_this_version_does_not_understand()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllText(path, """{"version":2,"values":{"a":{"int":1},"b":{"colour":"#fff"},"c":{"int":5}},"profiles":[{"name":"Mia"}]}""");
        var log = QuietLog.Create();

        var store = SettingsStore.Open(path, log, () => At);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        Assert.Contains("newer version of the game (format 2)", Assert.Single(log.Warnings()).Text);
        Assert.False(File.Exists($"{path}.corrupt-{Stamp}")); // not damage: nothing to keep aside
        Assert.False(store.IsDirty);

        store.SetInt("a", 2);
        store.DeleteKey("c");
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("version").GetInt32());
        Assert.Equal(2, root.GetProperty("values").GetProperty("a").GetProperty("int").GetInt32());
        Assert.Equal("#fff", root.GetProperty("values").GetProperty("b").GetProperty("colour").GetString());
        Assert.False(root.GetProperty("values").TryGetProperty("c", out _));
        Assert.Equal("Mia", root.GetProperty("profiles")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void A_symbolic_link_is_followed_and_its_target_updated()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("real"));
        string target = dir.File("real/settings.json");
        File.WriteAllText(target, """{"version":1,"values":{"a":{"int":1}}}""");
        string link = dir.File("settings.json");
        File.CreateSymbolicLink(link, "real/settings.json");

        var store = SettingsStore.Open(link, QuietLog.Create());
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(target, store.TargetPath);
        store.SetInt("a", 2);
        store.Save();

        Assert.NotNull(new FileInfo(link).LinkTarget); // still a link
        Assert.Equal(2, SettingsStore.Open(target, QuietLog.Create()).GetInt("a"));
        Assert.Empty(Directory.GetFiles(dir.File("real"), "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>Paths that are no regular file: each means defaults and a warning, never a hang,
    /// an endless read, a replaced node or a copy of it.</summary>
    public static TheoryData<string> SpecialPaths => new() { "fifo", "/dev/null", "link to /dev/zero", "folder", "link loop" };

    [Theory]
    [MemberData(nameof(SpecialPaths))]
    public async Task A_path_that_is_not_a_regular_file_is_neither_read_nor_replaced(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev are Linux fixtures
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", path).WaitForExitAndCode()); break;
            case "/dev/null": path = "/dev/null"; break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link loop": File.CreateSymbolicLink(path, path); break;
        }
        var log = QuietLog.Create();
        var opened = Task.Run(() =>
        {
            var store = SettingsStore.Open(path, log, () => At);
            store.SetInt("a", 1);
            store.Save();
            return store;
        });
        var s = await opened.WaitAsync(TimeSpan.FromSeconds(10)); // throws when opening hangs

        Assert.Equal(1, s.GetInt("a"));
        Assert.True(s.IsDirty); // kept in memory
        Assert.NotEmpty(log.Warnings());
        Assert.DoesNotContain(log.Recent, l => l.Level == LogLevel.Error);
        // No copy, no temporary file, and the node itself is still what it was.
        string folder = Path.GetDirectoryName(path)!;
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(folder, $".{Path.GetFileName(path)}.*.tmp"));
        Assert.NotEqual(FileKind.Regular, FileSystemChecks.KindOf(path));
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_save_are_removed_at_opening()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        for (int i = 0; i < 3; i++) File.WriteAllText(dir.File($".settings.json.{Guid.NewGuid():N}.tmp"), "half a save");
        File.WriteAllText(dir.File(".other.json.1.tmp"), "not ours");
        var log = QuietLog.Create();

        SettingsStore.Open(path, log);

        Assert.Equal([dir.File(".other.json.1.tmp")], Directory.GetFiles(dir.Path));
        Assert.Contains(log.Recent, l => l.Text.StartsWith("Removed 3 temporary settings file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Auto_save_writes_changes_soon_without_a_save_call()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        var store = SettingsStore.Open(path, QuietLog.Create());
        store.AutoSave = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        store.SetString("Data8", "0;2;3");
        store.SetInt("TUTORIAL", 1);
        while (store.IsDirty && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        Assert.False(store.IsDirty, "nothing was written within 5 s");

        // A burst of changes from other threads is coalesced and ends on the disk as the last values.
        Parallel.For(0, 200, i => store.SetInt("n" + (i % 10), i));
        store.SetInt("last", 7);
        clock.Restart();
        while (store.IsDirty && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        store.StopAutoSave();

        var again = SettingsStore.Open(path, QuietLog.Create());
        Assert.Equal("0;2;3", again.GetString("Data8"));
        Assert.Equal(7, again.GetInt("last"));
        for (int k = 0; k < 10; k++) Assert.Equal(store.GetInt("n" + k), again.GetInt("n" + k));
    }

    [Fact]
    public void Reading_a_value_as_the_wrong_type_gives_the_default_and_warns_once_per_key()
    {
        using var dir = new TempFolder();
        var log = QuietLog.Create();
        var store = SettingsStore.Open(dir.File("settings.json"), log);
        store.SetString("a", "5");
        store.SetInt("n", 3);

        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("n"));
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Equal(7, store.GetInt("a", 7));
            Assert.Equal("dflt", store.GetString("n", "dflt"));
        }

        Assert.Equal(
            ["Setting 'a' holds text, not an integer; using the default 7.",
             "Setting 'n' holds an integer, not text; using the default \"dflt\"."],
            log.Warnings().Select(l => l.Text));
        Assert.Equal("5", store.GetString("a"));
        Assert.Equal(3, store.GetInt("n"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_values_and_warns_without_throwing()
    {
        using var dir = new TempFolder();
        string path = dir.UnderAFile("settings.json");
        var log = QuietLog.Create();
        var store = SettingsStore.Open(path, log);
        store.SetInt("coins", 9);

        store.Save();
        store.Save();
        store.SaveIfDirty();

        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("coins"));
        string warning = Assert.Single(log.Warnings()).Text; // retries do not flood the log
        Assert.StartsWith($"Settings could not be saved to '{path}' (", warning);
    }

    /// <summary>A disk that fills up half-way through a write, and a folder that became read-only.</summary>
    public static TheoryData<string> RefusingDisks => new() { "full", "read-only" };

    [Theory]
    [MemberData(nameof(RefusingDisks))]
    public void A_disk_that_refuses_writes_keeps_the_last_good_file_and_warns_once(string disk)
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        var log = QuietLog.Create();
        var store = SettingsStore.Open(path, log);
        store.SetInt("coins", 3);
        Assert.True(store.Save());
        byte[] good = File.ReadAllBytes(path);

        bool refusing = true;
        store.WriteFile = (target, bytes) =>
        {
            if (!refusing) { SafeFile.Write(target, bytes); return; }
            SafeFile.Write(target, stream =>
            {
                stream.Write(bytes, 0, bytes.Length / 2);
                throw disk == "full" ? new IOException("No space left on device", 28) : new UnauthorizedAccessException("Read-only file system");
            });
        };
        store.SetInt("coins", 4);
        store.WriteThrough("unlock");
        store.SetInt("unlock", 1);   // a write-through setter must not throw either
        Assert.False(store.Save());
        Assert.False(store.SaveIfDirty());
        store.StopAutoSave();

        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(dir.Path));
        Assert.Equal((4, 1), (store.GetInt("coins"), store.GetInt("unlock")));
        Assert.True(store.IsDirty);
        Assert.StartsWith($"Settings could not be saved to '{path}' (", Assert.Single(log.Warnings()).Text);

        refusing = false;   // room again: the next save writes everything kept meanwhile
        Assert.True(store.SaveIfDirty());
        Assert.Equal(4, SettingsStore.Open(path, log).GetInt("coins"));
    }

    [Fact]
    public void A_failed_rename_leaves_no_temporary_file_and_a_later_save_retries()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        Directory.CreateDirectory(path); // something in the way that a rename cannot replace
        var log = QuietLog.Create();

        var store = SettingsStore.Open(path, log, () => At);
        Assert.Contains("it cannot be read", Assert.Single(log.Warnings()).Text);
        store.SetInt("coins", 1);
        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(2, log.Warnings().Length);
        Assert.Empty(Directory.GetFiles(dir.Path));

        Directory.Delete(path);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, SettingsStore.Open(path, log).GetInt("coins"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllBytes(path, [.. Encoding.UTF8.Preamble, .. """{"version":1,"values":{"a":{"text":"ok"}}}"""u8]);
        var log = QuietLog.Create();
        Assert.Equal("ok", SettingsStore.Open(path, log).GetString("a"));
        Assert.Empty(log.Recent);
    }
}
