/*
 * Drives a raylib window with real X input from xdotool, then checks that clicks without a hold
 * are counted and that F12, alone or with ctrl, leaves nothing in the working folder. Each test
 * opens its window inside WindowThread.Run, because the GL context is bound to that one thread.
 * Input becomes visible only through a local Frame function that polls and then draws, so every
 * wait has to keep running frames. The counts live in captured locals, which are asserted once Run
 * has returned and the window is disposed.
 */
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

    [XdotoolFact]
    public void Every_click_counts_even_with_no_hold()
    {
        const int clicks = 10;
        // The process id keeps the search by title from matching the window of another test run on
        // the same display.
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
                // Only changes between two polls count: held states of false, true, false give one
                // press and one release.
                if (held && !wasHeld) downs++;
                if (!held && wasHeld) ups++;
                wasHeld = held;
                b.Render.BeginFrame(Color.White);
                b.Render.EndFrame();
            }
            for (int i = 0; i < 10; i++) Frame();
            var w = FindWindow(title);
            Xdotool("mousemove", "--window", w, "200", "150");
            // The click below names no window and lands wherever the pointer is, so the pointer
            // must be inside first.
            Xdo.FramesUntil(Frame, () => b.Input.PointerPosition is not null, "the pointer's move");
            for (int i = 0; i < clicks; i++)
            {
                // press and release at once, while no frame runs: both fall between two polls
                Xdotool("click", "1");
                // With i = 0 this waits for the first release, so clicks never overlap; a lost one
                // throws here.
                Xdo.FramesUntil(Frame, () => ups > i, $"click {i + 1}");
            }
            // Extra frames let a surplus press or release show up, which the exact counts below
            // would then reject.
            for (int i = 0; i < 10; i++) Frame();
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
                    // The increment comes first, so every frame is counted and presses register
                    // from the eleventh on.
                    if (++frames > 10 && ((RaylibInput)b.Input).RawKeyPressed(Raylib_cs.KeyboardKey.F12)) f12Presses++;
                    b.Render.BeginFrame(Color.White);
                    b.Render.EndFrame();
                }
                for (int i = 0; i < 10; i++) Frame();
                var w = FindWindow(title);
                Xdotool("mousemove", "--window", w, "200", "150");
                int presses = 0;
                void Key(string key)
                {
                    // the press is waited for in frames; the suppression may hide one from the
                    // raw check, so a missing one only ends that wait after a fixed number of frames
                    Xdotool("keydown", key);
                    for (int i = 0; i < 120 && f12Presses == presses; i++) Frame();
                    // Catching up here makes the next key wait for a new press, whether or not
                    // this one was seen.
                    presses = f12Presses;
                    Xdotool("keyup", key);
                    for (int i = 0; i < 10; i++) Frame();
                }
                Key("F12");
                Key("ctrl+F12");   // would start a recording
                for (int i = 0; i < 60; i++) Frame();
                Key("ctrl+F12");   // would stop it and write the GIF
                Key("F12");
                for (int i = 0; i < 10; i++) Frame();
            });
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
        // Listed after the window has closed, so a file written on closing counts too, and before
        // the folder is deleted.
        var written = Directory.GetFileSystemEntries(folder);
        Directory.Delete(folder, recursive: true);
        output.WriteLine($"F12 presses seen: {f12Presses}; entries in the working folder: {string.Join(", ", written.Select(Path.GetFileName))}");
        // Without this, an empty folder could just mean that no key arrived; one missed press of
        // the four is tolerated.
        Assert.True(f12Presses >= 3, $"only {f12Presses} of the 4 F12 presses reached raylib, so the check proves little");
        Assert.Empty(written);
    }
}
