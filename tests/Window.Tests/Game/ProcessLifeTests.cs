/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its output and
 * the files it leaves. Each test gives GameProcess the command-line arguments, waits for known
 * lines of output where timing matters, then signals the process, kills it or lets it quit, and
 * reads the result. NewSettings gives each run or group of runs a path of its own, so copies meet
 * on one settings file only where a test wants them to. On systems other than Linux the tests
 * return at once and count as passed, since they rely on signals, FIFOs and device files.
 */
using System.Diagnostics;
using CottonCandy.Platform;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Game;

// Windows of games running side by side take the keyboard focus from one another (without a
// window manager it follows the pointer), and a game that loses it holds still: one at a time.
/// <summary>The real executable against signals, a second copy, and settings paths that are no plain file.</summary>
[Collection(Backend.WindowCollection.Name)]
public class ProcessLifeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must match the game's output word for word, as the tests hold back their signals and second
    /// copies until it appears.
    /// </summary>
    private const string Ready = "Home screen accepts input";

    /// <summary>
    /// Only makes up a path: neither the folder nor the file exists until the game or a test
    /// creates it.
    /// </summary>
    private static string NewSettings() => Path.Combine(Path.GetTempPath(), "cc-life-" + Guid.NewGuid().ToString("N"), "settings.json");

    [WindowFact]
    public void Termination_signals_end_the_run_cleanly_and_keep_what_was_unsaved()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var signal in new[] { "TERM", "INT", "HUP" })
        {
            string settings = NewSettings();
            using var game = new GameProcess("--settings", settings);
            // The signal waits for the home screen, so it reaches a game that is fully up, not one
            // still starting.
            game.WaitFor(Ready);
            game.Signal(signal);
            game.WaitFor($"Received SIG{signal}");
            int code = game.Exit();
            output.WriteLine($"SIG{signal}: exit {code}\n{game.Err}");
            Assert.Equal(0, code);
            Assert.Contains($"Quit on SIG{signal}; settings saved", game.Out);
            Assert.DoesNotContain("[ERROR]", game.Out + game.Err);
            // Reads the file back after the process has ended, so the value comes from disk. The
            // path is new for each signal, so the counter shows this one launch: 1.
            var stored = SettingsStore.Open(settings, new Log(new LogOptions { Console = false }));
            Assert.Equal(1, stored.GetInt("appStartedNumber")); // the launch counter, never flushed by the game
        }
    }

    [WindowFact]
    public void A_second_copy_on_the_same_settings_says_so_and_leaves_and_a_killed_copy_leaves_no_stale_lock()
    {
        if (!OperatingSystem.IsLinux()) return;
        string settings = NewSettings();
        // The block sets the order: the first copy is killed and disposed before the third one
        // starts on the same settings.
        using (var first = new GameProcess("--settings", settings))
        {
            first.WaitFor(Ready);
            using var second = new GameProcess("--settings", settings);
            // The second copy gets no quit option, so it has to leave by itself, with code 4,
            // while the first keeps running.
            int code = second.Exit();
            output.WriteLine(second.Err);
            Assert.Equal(4, code);
            Assert.Contains("already running with the settings file", second.Err);
            Assert.False(first.Process.HasExited);

            first.Process.Kill(); // kill -9: the lock goes with the process
            // Kill only asks for the end; without this wait the next copy could start while the
            // old process still held the lock.
            first.Process.WaitForExit();
        }
        using var again = new GameProcess("--settings", settings, "--quit-after", "1");
        Assert.Equal(0, again.Exit());
        Assert.DoesNotContain("already running", again.Err);
    }

    [WindowFact]
    public void Settings_paths_that_are_no_plain_file_give_a_clear_message_and_a_run_with_defaults()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Path.GetDirectoryName(NewSettings())!;
        Directory.CreateDirectory(folder);
        string fifo = Path.Combine(folder, "fifo.json");
        // Opening a FIFO for reading blocks until somebody writes to it, so a game that simply
        // opened this path would hang at launch.
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        string zero = Path.Combine(folder, "zero.json");
        // Reading this file would never come to an end, and it is reached through a link, so the
        // check has to judge the target and not the link.
        File.CreateSymbolicLink(zero, "/dev/zero");

        foreach (var path in new[] { fifo, "/dev/null", zero })
        {
            using var game = new GameProcess("--settings", path, "--quit-after", "1.5");
            int code = game.Exit();
            output.WriteLine($"{path}: exit {code}\n{game.Err}");
            Assert.Equal(0, code);
            Assert.Contains("cannot be read (it is a device, FIFO or socket, not a regular file)", game.Err);
        }
        Assert.Equal(FileKind.Special, FileSystemChecks.KindOf("/dev/null"));
        Assert.False(File.Exists("/dev/null.lock"), "a lock file was made in /dev");
        Assert.Equal(FileKind.Special, FileSystemChecks.KindOf(fifo));

        // A blank path is a usage error, unlike the special files above: the game refuses to run
        // and exits with 2, so no quit time is given.
        using var blank = new GameProcess("--settings", " ");
        Assert.Equal(2, blank.Exit());
        Assert.Contains("--settings: a path cannot be blank", blank.Err);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Fills a cache, damages four of its files in three ways, then launches on it. The game must
    /// still reach the home screen, warn once for each file and put regular files back in place of
    /// the FIFOs.
    /// </summary>
    [WindowFact]
    public void A_damaged_cache_is_made_again_with_a_warning_per_file_and_never_stalls_the_launch()
    {
        if (!OperatingSystem.IsLinux()) return;
        string settings = NewSettings();
        string home = Path.Combine(Path.GetDirectoryName(settings)!, "cache-home");
        string cache = Path.Combine(home, UserFolders.DefaultApp);
        try
        {
            // The cache lies under the same home folder that the later launch gets, which is how
            // that launch comes to find it.
            using (var fill = new GameProcess(home, ["--fill-cache", cache])) Assert.Equal(0, fill.Exit(120));
            // Single throws unless there is exactly one match, so a changed cache layout stops the
            // test here and not at a puzzling later step.
            string pictures = Directory.GetDirectories(Path.Combine(Directory.GetDirectories(cache, "art-*").Single())).Single();
            string background = Path.Combine(pictures, "home_002fbackground.px");
            string sounds = Directory.GetFiles(cache, "sounds-*.pcm").Single();
            foreach (var file in new[] { background, sounds })
            {
                File.Delete(file);
                using var mk = Process.Start("mkfifo", [file]);
                mk.WaitForExit();
            }
            // noise in the pixels under an intact header
            string cloud = Path.Combine(pictures, "home_002fcloud_005f1.px");
            byte[] bytes = File.ReadAllBytes(cloud);
            // Starts past the 32-byte header and flips bits at offsets 64, 161, 258 and so on. XOR
            // with a non-zero value changes each byte it touches, and the length stays the same,
            // so only the checksum can tell.
            for (int i = 64; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
            File.WriteAllBytes(cloud, bytes);
            // a valid header claiming a picture of 16,384 × 16,384, the file as long as it says (sparse)
            string splash = Path.Combine(pictures, "splash_002fbackground.px");
            using (var stream = new FileStream(splash, FileMode.Open, FileAccess.ReadWrite))
            {
                var header = new byte[32];
                stream.ReadExactly(header);
                // Width, height and byte count are changed to agree with one another: 16384 ×
                // 16384 × 4 is 1,073,741,824, which still fits an int. With the file length set to
                // match, the claimed size itself has to be what is refused.
                BitConverter.TryWriteBytes(header.AsSpan(4), 16384);
                BitConverter.TryWriteBytes(header.AsSpan(8), 16384);
                BitConverter.TryWriteBytes(header.AsSpan(20), 16384 * 16384 * 4);
                // Reading the header moved the position to 32, so it goes back to write over the
                // old header.
                stream.Position = 0;
                stream.Write(header);
                stream.SetLength(32 + 16384L * 16384 * 4);
            }

            using var game = new GameProcess(home, ["--settings", settings]);
            game.WaitFor(Ready, 60);
            // The warning about the sounds may come after the home screen is ready; a signal sent
            // before it could end the run with one warning short.
            game.WaitFor("The kept sounds", 60);
            game.Signal("TERM");
            int code = game.Exit();
            output.WriteLine($"exit {code}\n{game.Err}");
            Assert.Equal(0, code);
            Assert.DoesNotContain("[ERROR]", game.Out + game.Err);
            // Only warnings that name a path in this cache count, so unrelated ones cannot upset
            // the total of four.
            var warnings = game.Err.Split('\n').Where(l => l.Contains("[WARNING]") && l.Contains(cache)).ToArray();
            Assert.Equal(4, warnings.Length);
            Assert.Single(warnings, w => w.Contains("home_002fbackground.px: it is a device, FIFO or socket, not a regular file"));
            Assert.Single(warnings, w => w.Contains("The kept sounds") && w.Contains("not a regular file"));
            Assert.Single(warnings, w => w.Contains("home_002fcloud_005f1.px: its pixels do not match their checksum"));
            Assert.Single(warnings, w => w.Contains("splash_002fbackground.px: it claims 16384 × 16384 pixels"));
            // made again as regular files, for the next launch to read
            Assert.Equal(FileKind.Regular, FileSystemChecks.KindOf(background));
            Assert.Equal(FileKind.Regular, FileSystemChecks.KindOf(sounds));
        }
        finally
        {
            // The cache home lies in the same folder as the settings, so one delete removes both,
            // after the game declared inside the try has been disposed.
            Directory.Delete(Path.GetDirectoryName(settings)!, recursive: true);
        }
    }
}
