using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// The desktop backend: one raylib window (9:16 game view letterboxed inside it), its GL renderer,
/// mouse/keyboard input, the sound device and a few operating-system services.
/// raylib is a process-wide singleton: only one backend can be open at a time, and every call,
/// from <see cref="Open"/> to <see cref="Dispose"/>, must come from the thread that opened it.
/// </summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    private static RaylibBackend? s_open;

    /// <summary>Colour of the letterbox bars: a calm deep plum.</summary>
    public static readonly Color DefaultBarColor = Color.FromHex("#3A2340");

    private readonly int _thread;
    private readonly RaylibRender _render;
    private readonly RaylibInput _input;
    private readonly RaylibAudio _audio;
    private readonly RaylibApp _app;
    private bool _disposed;

    public IRenderBackend Render => _render;
    public IInputBackend Input => _input;
    public IAudioBackend Audio => _audio;
    public IAppBackend App => _app;

    /// <summary>Whether 4× MSAA was asked for (GLFW may still have found no multisampled visual).</summary>
    public bool Multisampled { get; }

    /// <summary>Seconds the last frame took, end of frame to end of frame (the 60 fps wait included),
    /// whether it was drawn or its picture kept. The host may use this or the difference of
    /// <see cref="IAppBackend.TimeNow"/> between frames.</summary>
    public float FrameTime => _render.FrameSeconds;

    /// <summary>Frames a second the end of a frame waits for (0: no wait), drawn frames and kept ones alike.</summary>
    public void SetTargetFps(int fps)
    {
        CheckThread();
        RL.SetTargetFPS(fps);
        _render.TargetFrameSeconds = fps > 0 ? 1.0 / fps : 0;
    }

    /// <summary>
    /// Builds what the GL needs for the later copies of pictures (frames drawn in parts,
    /// photographs read by bands) and for each kind of quad now rather than in a moving frame:
    /// call it once the first picture is on the screen and timed, before anything moves. Once per window.
    /// </summary>
    public void WarmUpCopies()
    {
        _render.WarmUpCopies();
        _render.WarmUpDraws();
    }

    /// <summary>Current window client size in pixels.</summary>
    public (int Width, int Height) WindowSize => (RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>The view's place in the window, as used for the current frame.</summary>
    public Letterbox Letterbox => _render.Layout;

    /// <summary>Colour of the bars around the view. Settable at any time.</summary>
    public Color BarColor { get => _render.BarColor; set => _render.BarColor = value; }

    /// <summary>Whether clicks shorter than a frame are seen (the mouse-button callback is wrapped).</summary>
    public bool SeesShortClicks => NativeHooks.MouseHooked;

    /// <summary>Whether raylib's screenshot keys are held off (null until the first frames have shown it).</summary>
    public bool? CaptureKeyHeld => NativeHooks.CaptureKeyHeld;

    private readonly List<string> _warnings = [];
    private Action<string>? _warn;

    /// <summary>Every native workaround that did not hold on this machine, as reported to <see cref="WindowOptions.Warn"/>.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Reports a workaround that does not hold; the window goes on without it.</summary>
    internal void Warn(string problem)
    {
        _warnings.Add(problem);
        _warn?.Invoke(problem);
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>What opening had to change to keep the window on a screen (shrunk, moved); null when nothing.</summary>
    public string? PlacementAdjusted { get; private set; }

    private ScreenRect _windowed;   // the last place as a window: full screen covers it, minimising hides it

    /// <summary>The window's size and place, for the next launch to restore.</summary>
    public WindowState State
    {
        get
        {
            CheckThread();
            bool full = IsFullscreen;
            if (!full && !RL.IsWindowMinimized()) _windowed = CurrentRect();
            return new WindowState(_windowed, full);
        }
    }

    private RaylibBackend(bool multisampled, bool audio, Thread? audioOpening)
    {
        _thread = Environment.CurrentManagedThreadId;
        Multisampled = multisampled;
        _render = new RaylibRender(this);
        _input = new RaylibInput(this);
        _audio = new RaylibAudio(this, audio, audioOpening);
        _app = new RaylibApp();
    }

    /// <summary>
    /// Opens the window (and the sound device unless <see cref="WindowOptions.Audio"/> is false).
    /// </summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    /// <exception cref="InvalidOperationException">A backend is already open in this process.</exception>
    public static RaylibBackend Open(WindowOptions options) => Open(options, null);

    /// <summary>
    /// Opens the window at <paramref name="first"/>'s size and title while the caller is still
    /// working out the rest: <paramref name="settle"/> runs once the window exists (hidden) and
    /// gives where it goes, its title and the other options, which win over <paramref name="first"/>
    /// (but for <see cref="WindowOptions.Multisample"/>, fixed when the window is made). The window's
    /// native set-up is most of a launch's wait, so the caller's own set-up can run beside it. An
    /// exception from <paramref name="settle"/> closes the window and reaches the caller.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    /// <exception cref="InvalidOperationException">A backend is already open in this process.</exception>
    public static RaylibBackend Open(WindowOptions first, Func<WindowOptions>? settle)
    {
        ArgumentNullException.ThrowIfNull(first);
        if (s_open is not null) throw new InvalidOperationException("a raylib window is already open in this process; dispose it first");
        if (first.Width <= 0 || first.Height <= 0) throw new ArgumentOutOfRangeException(nameof(first), "the window needs a positive size");
        if (DisplayProbe.ProblemHolding(Environment.GetEnvironmentVariable) is { } problem)
            throw new DisplayUnavailableException(problem);
        StartTrace.Mark("open");
        NativeMemoryTrim.KeepPicturesOutOfTheArenas();   // before the GL driver's first pictures
        SoftwareGl.FitThreads(first);   // before the GL driver starts its threads
        RL.SetTraceLogLevel(NativeLog.Level);   // loads raylib, whose symbols are read while the window opens
        var mouseHook = NativeHooks.FindMouseHookAhead();
        var audioOpening = first.Audio ? RaylibAudio.OpenAhead() : null;
        try { InitWindow(first); }
        catch
        {
            RaylibAudio.Abandon(audioOpening);
            throw;
        }
        finally { DisplayProbe.Release(); }   // GLFW has its own connection now
        StartTrace.Mark("InitWindow done");

        try
        {
            var options = first;
            if (settle is not null)
            {
                options = settle() ?? throw new InvalidOperationException("the window's options were not given");
                if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(settle), "the window needs a positive size");
                if (options.Title != first.Title) RL.SetWindowTitle(options.Title);
            }
            RL.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, not "close"
            RL.SetTargetFPS(60);                // Xvfb (and some drivers) ignore vsync
            RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            string? adjusted = PlaceOnScreen(options);
            NativeHooks.HookMouse(mouseHook);   // clicks shorter than a frame still count
            var backend = new RaylibBackend(RL.IsWindowState(ConfigFlags.Msaa4xHint), options.Audio, audioOpening) { PlacementAdjusted = adjusted, _windowed = CurrentRect(), _warn = options.Warn };
            s_open = backend;
            StartTrace.Mark("backend made");
            if (NativeHooks.MouseHookProblem is { } noHook)
                backend.Warn("Clicks shorter than a frame will be missed: " + noHook);
            if (!options.Hidden) RL.ClearWindowState(ConfigFlags.HiddenWindow);
            if (options.Fullscreen) backend.ToggleFullscreen();
            return backend;
        }
        catch
        {
            if (s_open is null) RaylibAudio.Abandon(audioOpening);
            RL.CloseWindow();
            throw;
        }
    }

    private static void InitWindow(WindowOptions options)
    {
        // GLFW treats the sample count as a soft preference: a display without a multisampled
        // visual still gives a window, just without MSAA.
        // Hidden until it is in its place, so it does not show up in one spot and jump to another.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new DisplayUnavailableException("could not open a window (see the raylib/GLFW warnings above)");
    }

    /// <summary>Why no window can be opened here (no X server, no GLX...), or null when one can.
    /// The check <see cref="Open"/> makes first; tests use it to decide whether to skip.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem(Environment.GetEnvironmentVariable);

    /// <summary>Sizes and moves the window onto the screens there are now (see <see cref="WindowPlacement.Place"/>).</summary>
    private static string? PlaceOnScreen(WindowOptions options)
    {
        int count = Math.Max(0, RL.GetMonitorCount());
        var monitors = new ScreenRect[count];
        for (int i = 0; i < count; i++)
        {
            var origin = RL.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        if (WindowPlacement.Place(options.Width, options.Height, options.Position, monitors, RL.GetCurrentMonitor()) is not { } place)
            return "no monitor reported: the window stays where the system put it";
        var r = place.Window;
        if (r.Width != RL.GetScreenWidth() || r.Height != RL.GetScreenHeight()) RL.SetWindowSize(r.Width, r.Height);
        RL.SetWindowPosition(r.X, r.Y);
        return place.Adjusted;
    }

    private static ScreenRect CurrentRect()
    {
        var p = RL.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Switches between a window and borderless fullscreen (what Alt+Enter and F11 do).</summary>
    /// <summary>The window's and taskbar's icon, in several sizes (the system picks the nearest); straight-alpha RGBA pictures.</summary>
    public unsafe void SetIcons(IReadOnlyList<RawImage> pictures)
    {
        CheckThread();
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0) return;
        // GLFW copies the pixels during the call, so pinning them for its length is enough
        var handles = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        var images = new Raylib_cs.Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pictures[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    public void ToggleFullscreen()
    {
        CheckThread();
        if (!IsFullscreen && !RL.IsWindowMinimized()) _windowed = CurrentRect();
        RL.ToggleBorderlessWindowed();
        _render.UpdateLayout();
    }

    /// <summary>Resizes the window's client area (tests; a player resizes with the mouse).</summary>
    public void SetWindowSize(int width, int height)
    {
        CheckThread();
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        _render.UpdateLayout();
    }

    internal void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("raylib calls must come from the thread that opened the window");
    }

    internal bool IsDisposed => _disposed;

    /// <summary>Unloads every texture, target, shader and voice, closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("dispose the raylib backend on the thread that opened it");
        _audio.Shutdown();
        _render.Shutdown();
        NativeHooks.Unhook();
        RL.CloseWindow();
        _disposed = true;
        s_open = null;
    }
}
