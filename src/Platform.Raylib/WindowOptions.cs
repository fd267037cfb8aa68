namespace CottonCandy.Platform.Raylib;

/// <summary>How the desktop window opens.</summary>
/// <param name="Width">Requested client width in pixels (shrunk, keeping the ratio, if the window would not fit the monitor).</param>
/// <param name="Height">Requested client height in pixels.</param>
/// <param name="Title">Window title.</param>
/// <param name="Hidden">Create the window without showing it.</param>
/// <param name="Audio">Open the sound device. False runs silently (<see cref="CottonCandy.Platform.Backend.IAudioBackend.IsReady"/> is false).</param>
/// <param name="Position">Top left of the client area on the desktop; null centres the window. Moved onto a screen if it is on none.</param>
/// <param name="Fullscreen">Open in borderless full screen on the window's monitor.</param>
/// <param name="Multisample">Ask for 4× MSAA. Off by default: every sprite already has Skia's
/// anti-aliased edges, and in software GL multisampling triples the cost of every frame.</param>
/// <param name="Warn">Where the backend reports a native workaround that does not hold on this
/// machine (the window still works without it); null keeps them in <see cref="RaylibBackend.Warnings"/> only.</param>
public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "Cotton Candy", bool Hidden = false, bool Audio = true,
    (int X, int Y)? Position = null, bool Fullscreen = false, bool Multisample = false, Action<string>? Warn = null);

/// <summary>How the window was when asked: its size and place as a window (also while it is full screen), so the next launch can put it back.</summary>
public readonly record struct WindowState(ScreenRect Windowed, bool Fullscreen);

/// <summary>No window could be opened: no display server, or the window/GL context failed.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}
