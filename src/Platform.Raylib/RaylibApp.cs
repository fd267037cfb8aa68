using System.Diagnostics;
using CottonCandy.Platform.Backend;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>Window and operating-system services.</summary>
internal sealed class RaylibApp : IAppBackend
{
    private bool _quit;
    private bool _hadFocus;

    /// <summary>The window's close button (or the window manager) asked to close, or <see cref="Quit"/> was called.</summary>
    public bool CloseRequested => _quit || RL.WindowShouldClose();

    public void Quit() => _quit = true;

    /// <summary>
    /// Minimised, or unfocused after having had the focus: under a display without a window
    /// manager the window may never be given the focus, and that is no reason to stand still.
    /// </summary>
    public bool InBackground
    {
        get
        {
            if (RL.IsWindowMinimized()) return true;
            if (RL.IsWindowFocused()) { _hadFocus = true; return false; }
            return _hadFocus;
        }
    }

    /// <summary>raylib's monotonic clock: seconds since the window opened.</summary>
    public double TimeNow => RL.GetTime();

    /// <summary>The last wish passed to <see cref="KeepScreenAwake"/>.</summary>
    public bool ScreenAwakeRequested { get; private set; }

    /// <summary>
    /// Recorded only. raylib has no screen-saver control, and desktops rarely blank a screen in
    /// the middle of mouse play; inhibiting would need a D-Bus (Linux) or Win32 call that is not
    /// worth a dependency for a children's game.
    /// </summary>
    public void KeepScreenAwake(bool awake) => ScreenAwakeRequested = awake;

    /// <summary>How long the opener may take to say whether it found a browser.</summary>
    private static readonly TimeSpan OpenerAnswerTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts the system opener and waits for its answer: xdg-open and open exit with a failure code
    /// when no browser is configured. One still running after the wait is taken to be opening it.
    /// Slow: call it off the frame thread.
    /// </summary>
    public bool OpenUrl(Uri address)
    {
        var info = OpenerFor(address);
        return info is not null && RunOpener(info);
    }

    /// <summary>Shows a folder in the file manager through the system opener (started without a shell).</summary>
    public bool OpenFolder(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !Directory.Exists(path)) return false;
        ProcessStartInfo info = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") : new ProcessStartInfo("xdg-open");
        info.ArgumentList.Add(path);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return RunOpener(info);
    }

    /// <summary>Starts the system opener and takes its answer; one still running after the wait is taken to be opening.</summary>
    private static bool RunOpener(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            if (process is null) return false;
            if (!process.WaitForExit(OpenerAnswerTime)) return true;
            // rundll32 and explorer give no useful exit code; the others do.
            return OperatingSystem.IsWindows() || process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            return false;
        }
    }

    /// <summary>raylib's clipboard (the window's, through GLFW).</summary>
    public bool CopyText(string text)
    {
        RL.SetClipboardText(text);
        return true;
    }

    /// <summary>The system opener for an absolute http(s) address, started without a shell; null for anything else.</summary>
    internal static ProcessStartInfo? OpenerFor(Uri? address)
    {
        if (address is null || !address.IsAbsoluteUri) return null;
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(address.Host)) return null;
        string url = address.AbsoluteUri;
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) info = new ProcessStartInfo("open");
        else info = new ProcessStartInfo("xdg-open");
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        return info;
    }
}
