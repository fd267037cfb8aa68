/*
 * Sends real X input through xdotool to an open window and checks what the backend reports after
 * Poll. The local Frame function polls, records what it sees in captured flags and draws. Each
 * event is followed by frames until its flag or position changes, so the order of events matters:
 * the fullscreen steps build on each other. The asserts on the flags run once the window thread's
 * work is over.
 */
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>A window fact that also needs xdotool, to type and click into the window as a person would.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    /// <summary>
    /// The window's own reason comes first, since without a display xdotool would be of no use.
    /// </summary>
    public XdotoolFactAttribute()
    {
        if (WindowSession.SkipReason is { } reason) Skip = reason;
        else if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (apt-get install xdotool): no way to send real X input events";
    }
}

[Collection(WindowCollection.Name)]
public sealed class InputWindowTests(ITestOutputHelper output)
{
    private static void Xdotool(params string[] args) => Xdo.Run(args);
    private static string? FindWindow(string title) => Xdo.FindWindow(title);

    [XdotoolFact]
    public void Mouse_keys_and_the_fullscreen_shortcuts_arrive_through_poll()
    {
        string title = $"Cotton Candy input test {Environment.ProcessId}";
        var seen = new List<string>();
        bool escape = false, space = false, letter = false, enterAfterAltEnter = false, sawFullscreen = false, backToWindow = false;
        Vector2? heldAt = null;
        (int, int) finalSize = default;
        WindowThread.Run(() =>
        {
            using var b = RaylibBackend.Open(new WindowOptions(400, 300, title, Audio: false));
            void Frame()
            {
                b.Input.Poll();
                if (b.Input.KeyPressed(27)) { escape = true; seen.Add("escape"); }
                if (b.Input.KeyPressed(32)) { space = true; seen.Add("space"); }
                if (b.Input.KeyPressed('a')) { letter = true; seen.Add("a"); }
                if (b.Input.KeyPressed(13)) { enterAfterAltEnter = true; seen.Add("enter"); }
                // Only the first held position is kept, so later frames cannot overwrite where the
                // press landed.
                if (b.Input.PointerHeld && heldAt is null) heldAt = b.Input.PointerPosition;
                // Leaving fullscreen counts only after it has been entered; otherwise the very
                // first windowed frame would set backToWindow.
                if (b.IsFullscreen) sawFullscreen = true;
                else if (sawFullscreen) backToWindow = true;
                b.Render.BeginFrame(Color.White);
                b.Render.EndFrame();
            }
            // A few frames first, before xdotool searches for the window by its title. The process
            // id in the title keeps it apart from other runs.
            for (int i = 0; i < 10; i++) Frame();
            // One event at a time, each followed by frames until its effect shows, so a slow
            // machine cannot fold a press and its release into one poll.
            var w = FindWindow(title) ?? throw new InvalidOperationException("xdotool did not find the window");
            Xdotool("mousemove", "--window", w, "200", "100");
            // Pointer positions are relative to the letterboxed view. The view starts at x = 115,
            // so window x 200 is reported as 85, while y stays 100 because there is no top bar.
            Xdo.FramesUntil(Frame, () => b.Input.PointerPosition == new Vector2(200 - 115, 100), "the pointer's move");
            Xdotool("mousedown", "1");
            Xdo.FramesUntil(Frame, () => heldAt is not null, "the button's press");
            Xdotool("mouseup", "1");
            Xdo.FramesUntil(Frame, () => !b.Input.PointerHeld, "the button's release");
            void Key(string key, Func<bool> seen)
            {
                // The key stays down until its effect is seen. The three frames after the release
                // let it arrive before the next key goes down.
                Xdotool("keydown", "--window", w, key);
                Xdo.FramesUntil(Frame, seen, key);
                Xdotool("keyup", "--window", w, key);
                for (int i = 0; i < 3; i++) Frame();
            }
            Key("Escape", () => escape);
            Key("space", () => space);
            Key("a", () => letter);
            Key("F11", () => sawFullscreen);
            Key("alt+Return", () => backToWindow);   // back to a window; not a game key
            // Extra frames let the window return to its old size before it is read.
            for (int i = 0; i < 5; i++) Frame();
            finalSize = b.WindowSize;
        });
        output.WriteLine($"keys seen: {string.Join(", ", seen)}; held at {heldAt}; final window {finalSize}");
        Assert.True(escape, "Escape (27) was not reported");
        Assert.True(space, "Space (32) was not reported");
        Assert.True(letter, "'a' was not reported");
        Assert.False(enterAfterAltEnter, "Alt+Enter leaked to the game as Enter");
        Assert.True(sawFullscreen, "F11 did not go fullscreen");
        Assert.True(backToWindow, "Alt+Enter did not leave fullscreen");
        Assert.Equal(new Vector2(200 - 115, 100), heldAt);   // view origin at x = 115 in a 400×300 window
        Assert.Equal((400, 300), finalSize);
    }
}
