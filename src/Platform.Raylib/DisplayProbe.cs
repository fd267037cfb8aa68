using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Checks, before raylib is touched, that a window can be opened. raylib 5.5's InitWindow does not
/// stop when GLFW fails to initialise or to create the window: it goes on into rlgl and crashes the
/// process (SIGSEGV). So on Linux the backend connects to the X server itself first and asks it for
/// GLX. The GLFW inside Raylib-cs's Linux library is built for X11 only (no Wayland), so a Wayland
/// session needs XWayland, which provides DISPLAY.
/// <para>An X server with no other client resets when its last client disconnects (a bare Xvfb
/// does) and refuses connections meanwhile; so <see cref="Open"/> keeps its probing connection
/// until GLFW has its own.</para>
/// </summary>
internal static unsafe class DisplayProbe
{
    private static nint s_held, s_close;

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem(Func<string, string?> env) => Problem(env, hold: false);

    /// <summary>Like <see cref="Problem(Func{string, string?})"/>, but keeps the X connection open
    /// until <see cref="Release"/> (call it once the window exists).</summary>
    public static string? ProblemHolding(Func<string, string?> env) => Problem(env, hold: true);

    public static void Release()
    {
        if (s_held == 0) return;
        ((delegate* unmanaged<nint, int>)s_close)(s_held);
        s_held = 0;
    }

    private static string? Problem(Func<string, string?> env, bool hold)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set. Run inside a desktop session, or under Xvfb (for example: xvfb-run -a cotton-candy)."
                : "no X display: DISPLAY is not set, and this build's windowing library supports X11 only; enable XWayland, or run under Xvfb.";
        }
        return ProbeX11(display, hold);
    }

    // an array, not an inline span: the probe runs before the window, where code compiled at run time waits
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static string? ProbeX11(string display, bool hold)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no display: the X11 client library (libX11.so.6) is not installed.";
        var xOpen = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var xClose = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // XOpenDisplay reads the process environment's DISPLAY, exactly as GLFW will. A server that is
        // resetting (its last client just left) refuses for a moment: try a few times.
        nint dpy = 0;
        for (int attempt = 0; attempt < 5 && dpy == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100);
            dpy = xOpen(null);
        }
        if (dpy == 0) return $"no display: cannot connect to the X server at DISPLAY={display}.";
        bool keep = false;
        try
        {
            nint glx = 0;
            foreach (var name in GlLibraries)
                if (NativeLibrary.TryLoad(name, out glx)) break;
            if (glx == 0) return "no OpenGL: neither libGLX.so.0 nor libGL.so.1 is installed (install the Mesa GL libraries).";
            if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var q))
                return "no OpenGL: the GL library has no GLX entry points.";
            int error, evt;
            if (QueryGlx(q, dpy, &error, &evt) == 0)
                return $"no OpenGL: the X server at DISPLAY={display} has no GLX extension.";
            if (hold)
            {
                Release();
                s_held = dpy;
                s_close = (nint)xClose;
                keep = true;
            }
            return null;
        }
        finally { if (!keep) CloseDisplay((nint)xClose, dpy); }
    }

    // Native calls through a pointer stay out of try and finally blocks: there, the ahead-of-time
    // compiler cannot make them, and the whole probe would be compiled at run time before the window.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int QueryGlx(nint query, nint dpy, int* error, int* evt) =>
        ((delegate* unmanaged<nint, int*, int*, int>)query)(dpy, error, evt);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CloseDisplay(nint close, nint dpy) => ((delegate* unmanaged<nint, int>)close)(dpy);
}
