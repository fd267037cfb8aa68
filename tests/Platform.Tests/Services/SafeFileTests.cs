using System.Net.Sockets;

namespace CottonCandy.Platform.Tests.Services;

public class SafeFileTests
{
    /// <summary>What can sit where a file is expected; each is refused by the reader and the writer, never waited on.</summary>
    public static TheoryData<string> NotFiles => new() { "fifo", "link to a fifo", "/dev/zero", "folder", "link loop", "socket" };

    private static string Make(TempFolder dir, string kind, out Socket? socket)
    {
        string path = dir.File("item");
        socket = null;
        switch (kind)
        {
            case "fifo": Mkfifo(path); break;
            case "link to a fifo": Mkfifo(dir.File("pipe")); File.CreateSymbolicLink(path, dir.File("pipe")); break;
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link loop": File.CreateSymbolicLink(path, path); break;
            case "socket":
                // kept open: a bound socket's file goes when the socket does
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
        }
        return path;
    }

    private static void Mkfifo(string path) =>
        Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", path).WaitForExitAndCode());

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task What_is_not_a_regular_file_is_refused_at_once_by_the_reader_and_left_alone_by_the_writer(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs, sockets and /dev are Linux fixtures
        using var dir = new TempFolder();
        string path = Make(dir, kind, out var socket);
        using var _ = socket;

        // on a worker, so a reader that blocks fails the test instead of hanging it
        var read = Task.Run(() => Record.Exception(() => SafeFile.ReadAll(path, 1024)));
        var failure = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(failure is NotARegularFileException, $"{kind}: {failure?.GetType().Name ?? "read"}");
        Assert.True(Problems.IsFileProblem(failure!));

        var write = Task.Run(() => Record.Exception(() => SafeFile.Write(path, "x"u8.ToArray())));
        Assert.IsType<NotARegularFileException>(await write.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(FileKind.Regular, FileSystemChecks.KindOf(path));
        Assert.Empty(Directory.GetFiles(dir.Path, ".item.*"));
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_nothing_there_reads_as_null()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a"), "candy");
        File.CreateSymbolicLink(dir.File("link"), dir.File("a"));
        File.CreateSymbolicLink(dir.File("dangling"), dir.File("gone"));

        Assert.Equal("candy"u8.ToArray(), SafeFile.ReadAll(dir.File("a"), 5));
        Assert.Equal("candy"u8.ToArray(), SafeFile.ReadAll(dir.File("link"), 5));
        Assert.Null(SafeFile.ReadAll(dir.File("missing"), 5));
        Assert.Null(SafeFile.ReadAll(dir.File("dangling"), 5));
        Assert.Null(SafeFile.ReadAll(dir.File("missing/deeper"), 5));
        Assert.Throws<FileTooBigException>(() => SafeFile.ReadAll(dir.File("a"), 4));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_a_failing_one_leaves_the_old_file_as_it_was()
    {
        using var dir = new TempFolder();
        string path = dir.File("sub/settings.json");
        SafeFile.Write(path, "first"u8.ToArray());
        SafeFile.Write(path, "second"u8.ToArray(), durable: false);
        Assert.Equal("second", File.ReadAllText(path));

        // a full disk half-way through the write
        var full = Assert.Throws<IOException>(() => SafeFile.Write(path, stream =>
        {
            stream.Write("thi"u8);
            throw new IOException("No space left on device", 28);
        }));
        Assert.True(Problems.IsFileProblem(full));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir.File("sub")));

        // a file already there is kept when it must not be replaced
        Assert.ThrowsAny<IOException>(() => SafeFile.Write(path, "third"u8.ToArray(), replace: false));
        Assert.Equal("second", File.ReadAllText(path));
        SafeFile.Write(dir.File("sub/new.png"), "new"u8.ToArray(), replace: false);
        Assert.Equal("new", File.ReadAllText(dir.File("sub/new.png")));
    }

    [Fact]
    public void Only_the_leftovers_of_the_named_file_are_removed()
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        File.WriteAllText(path, "kept");
        for (int i = 0; i < 3; i++) File.WriteAllText(dir.File($".settings.json.{i}.tmp"), "half");
        File.WriteAllText(dir.File(".other.json.1.tmp"), "not ours");
        Directory.CreateDirectory(dir.File(".settings.json.dir.tmp"));

        Assert.Equal((3, 12L), SafeFile.RemoveLeftovers(path));
        Assert.Equal(new[] { ".other.json.1.tmp", "settings.json" },
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(Directory.Exists(dir.File(".settings.json.dir.tmp")));
        Assert.Equal((0, 0L), SafeFile.RemoveLeftovers(dir.File("missing/settings.json")));
    }
}
