/*
 * Drives a real raylib window with xdotool to check that clicks without a hold are each seen as a
 * press and a release, and that F12 and ctrl+F12 leave nothing in the working folder. Each test
 * opens and polls its window on the window thread, while RunWhile plays the X events from a pool
 * task. The frame functions collect counts in captured locals, which are asserted only after
 * WindowThread.Run has returned.
 */
using System.Diagnostics;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>Real X input into a real window: clicks with no hold, and raylib's built-in capture keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShortClickAndCaptureKeyTests(ITestOutputHelper output)
{
    private static void Xdotool(params string[] args) => Xdo.Run(args);

    private static string FindWindow(string title) =>
        Xdo.FindWindow(title) ?? throw new InvalidOperationException("xdotool did not find the window");

    /// <summary>Runs frames at the window's own pace while a script of X events plays.</summary>
    private static void RunWhile(RaylibBackend b, Action frame, Action<string> script, string title)
    {
        // The window needs some frames before xdotool can search for its title; a failed search
        // throws inside the task.
        for (int i = 0; i < 10; i++) frame();
        // The script sleeps and waits for xdotool, so it runs on another thread and leaves this
        // one free to draw and poll.
        var task = Task.Run(() => script(FindWindow(title)));
        var sw = Stopwatch.StartNew();
        while (!task.IsCompleted && sw.Elapsed.TotalSeconds < 30) frame();
        // Events sent at the very end of the script still need a few polls to be counted.
        for (int i = 0; i < 10; i++) frame();
        // Rethrows a script failure as itself, not wrapped in an AggregateException. The 30
        // seconds above limit only the drawing: this call still waits for the script to end.
        task.GetAwaiter().GetResult();
    }

    [XdotoolFact]
    public void Every_click_counts_even_with_no_hold()
    {
        const int clicks = 10;
        // The process id keeps the title search from matching a window of another test run.
        string title = $"Cotton Candy short click test {Environment.ProcessId}";
        int downs = 0, ups = 0;
        bool wasHeld = false, hooked = false;
        WindowThread.Run(() =>
        {
            using var b = RaylibBackend.Open(new WindowOptions(400, 300, title, Audio: false));
            hooked = b.SeesShortClicks;
            void Frame()
            {
                b.Input.Poll();
                bool held = b.Input.PointerHeld;
                // Counts changes between polls, so a click whose press and release fall between
                // two polls counts only if the backend reports held on one poll and released on a
                // later one.
                if (held && !wasHeld) downs++;
                if (!held && wasHeld) ups++;
                wasHeld = held;
                b.Render.BeginFrame(Color.White);
                b.Render.EndFrame();
            }
            RunWhile(b, Frame, w =>
            {
                Xdotool("mousemove", "--window", w, "200", "150");
                Thread.Sleep(200);
                for (int i = 0; i < clicks; i++)
                {
                    Xdotool("click", "1"); // press and release at once: well inside one frame
                    // At sixty frames a second this is about seven frames, enough to see the press
                    // and the release apart before the next click.
                    Thread.Sleep(120);
                }
            }, title);
        });
        output.WriteLine($"hooked: {hooked}; {downs} presses and {ups} releases seen of {clicks} clicks");
        Assert.True(hooked, "the mouse-button callback could not be wrapped");
        Assert.Equal(clicks, downs);
        Assert.Equal(clicks, ups);
    }

    [XdotoolFact]
    public void F12_and_ctrl_F12_write_no_file_anywhere()
    {
        string title = $"Cotton Candy capture key test {Environment.ProcessId}";
        string folder = Path.Combine(Path.GetTempPath(), "cc-capture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The working folder belongs to the whole process, so it is put back even when the test
        // fails.
        string before = Environment.CurrentDirectory;
        int f12Presses = 0, frames = 0;
        try
        {
            // raylib writes its captures into the working folder it saw when the window opened.
            Environment.CurrentDirectory = folder;
            WindowThread.Run(() =>
            {
                using var b = RaylibBackend.Open(new WindowOptions(400, 300, title, Audio: false));
                void Frame()
                {
                    b.Input.Poll();
                    // Skips the ten warm-up frames of RunWhile. Ctrl+F12 counts as an F12 press
                    // too, which makes four in all.
                    if (++frames > 10 && ((RaylibInput)b.Input).RawKeyPressed(Raylib_cs.KeyboardKey.F12)) f12Presses++;
                    b.Render.BeginFrame(Color.White);
                    b.Render.EndFrame();
                }
                RunWhile(b, Frame, w =>
                {
                    Xdotool("mousemove", "--window", w, "200", "150");
                    void Key(string key) { Xdotool("keydown", key); Thread.Sleep(100); Xdotool("keyup", key); Thread.Sleep(300); }
                    Key("F12");
                    Key("ctrl+F12");   // would start a recording
                    Thread.Sleep(1000);
                    Key("ctrl+F12");   // would stop it and write the GIF
                    Key("F12");
                }, title);
            });
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
        // Listed after the window has closed, so a file written on closing counts too, and deleted
        // before the asserts so that a failure leaves no folder behind.
        var written = Directory.GetFileSystemEntries(folder);
        Directory.Delete(folder, recursive: true);
        output.WriteLine($"F12 presses seen: {f12Presses}; entries in the working folder: {string.Join(", ", written.Select(Path.GetFileName))}");
        // An empty folder means nothing if the keys never arrived; one lost press is tolerated.
        Assert.True(f12Presses >= 3, $"only {f12Presses} of the 4 F12 presses reached raylib, so the check proves little");
        Assert.Empty(written);
    }
}
