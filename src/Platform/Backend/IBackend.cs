using System.Numerics;

namespace CottonCandy.Platform.Backend;

/// <summary>
/// What a backend (the desktop window, or the headless one used by tests) gives the engine.
/// The engine drives one frame at a time; all calls come from the frame thread.
/// </summary>
public interface IBackend
{
    IRenderBackend Render { get; }
    IInputBackend Input { get; }
    IAudioBackend Audio { get; }
    IAppBackend App { get; }
}

/// <summary>
/// GPU drawing. Coordinates are pixels of the current target with the origin at its top left,
/// y growing downward: for the screen that target is the letterboxed 9:16 game view
/// (<see cref="ViewSize"/>); the backend places it inside the window.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size in pixels of the 9:16 game view inside the window.</summary>
    Vector2 ViewSize { get; }

    ITextureHandle CreateTexture(RawImage image, bool smooth = true);
    void UpdateTexture(ITextureHandle texture, RawImage image);
    /// <summary>
    /// Uploads one changed block of <paramref name="image"/> (the texture's whole picture; the block
    /// counted from its first row) without sending the rest again.
    /// </summary>
    void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height);

    /// <summary>Starts the frame on screen: clears the window (the letterbox bars) and the view.</summary>
    void BeginFrame(Color clear);
    /// <summary>
    /// Draws a textured quad. <paramref name="corners"/> are, in order, the target-space positions of
    /// the source rectangle's top-left, top-right, bottom-right and bottom-left corners.
    /// <paramref name="uv"/> is the source rectangle in normalised texture coordinates (top-left origin).
    /// </summary>
    void DrawQuad(ITextureHandle texture, in UvRect uv, ReadOnlySpan<Vector2> corners, Color tint, IShaderHandle? shader = null, ITextureHandle? secondTexture = null);
    void EndFrame();
    /// <summary>
    /// Ends a frame that would draw exactly the picture the window shows now (nothing was drawn
    /// since <see cref="BeginFrame"/>'s counterpart was skipped): paces it and polls events like
    /// <see cref="EndFrame"/>, without drawing or presenting. False, having done nothing, when the
    /// window may no longer show that picture (resized, moved to another screen, refocused), or
    /// when the backend cannot keep one; the frame is then drawn.
    /// </summary>
    bool TryKeepLastFrame() => false;
    /// <summary>
    /// Starts a frame on screen that draws again only some parts of the picture last presented
    /// (each begun with <see cref="BeginPart"/>); the rest of the view stays as it was, and
    /// <see cref="EndFrame"/> presents the whole. <paramref name="lost"/> says the backend no
    /// longer holds that picture: the caller then draws one part, the whole view. False, having
    /// done nothing, where the backend cannot keep a picture between frames: the caller draws a
    /// whole frame instead.
    /// </summary>
    bool TryBeginFrameInParts(Color clear, out bool lost)
    {
        lost = true;
        return false;
    }

    /// <summary>Clears one part of the view (pixels, top-left origin) to the frame's colour; the quads drawn next are clipped to it.</summary>
    void BeginPart(ViewRegion part) { }

    IRenderTargetHandle CreateRenderTarget(int width, int height);
    /// <summary>Redirects drawing into a render target and clears it. Blending keeps alpha exact (premultiplied).</summary>
    void BeginTarget(IRenderTargetHandle target, Color clear);
    /// <summary>
    /// Like <see cref="BeginTarget"/>, but clears and draws only <paramref name="rows"/> rows from
    /// <paramref name="firstRow"/> (counted from the top), so a big picture can be drawn a band per frame.
    /// </summary>
    void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows);
    void EndTarget();
    /// <summary>Reads a render target back: RGBA, straight alpha, rows from the bottom.</summary>
    RawImage ReadTarget(IRenderTargetHandle target);
    /// <summary>
    /// Reads <paramref name="rows"/> rows from <paramref name="firstRow"/> (counted from the top) into their
    /// place in <paramref name="into"/>, a picture of the target's size laid out as <see cref="ReadTarget"/>
    /// gives it. Once every row has been read so, with nothing drawn in between, the picture counts as
    /// the target's read-back.
    /// </summary>
    void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows);
    /// <summary>The render target's colour texture, to draw it like any other texture.</summary>
    ITextureHandle TargetTexture(IRenderTargetHandle target);

    /// <summary>Compiles a fragment shader (GLSL 330) that samples "texture0" and an optional second sampler.</summary>
    IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName);

    /// <summary>Reads what the window shows now (the whole window), rows from the top; null where impossible.</summary>
    RawImage? CaptureScreen();

    /// <summary>
    /// What the backend holds on the GPU now: every texture, render target and shader not yet
    /// disposed, and of them the textures (a render target's colour texture counts as one).
    /// Long play keeps both flat; a wrapper that does not know reports zeros.
    /// </summary>
    GpuCounts Live => default;
}

/// <summary>Live GPU objects: all of them, the textures among them, and about what those textures hold (0 when unknown).</summary>
public readonly record struct GpuCounts(int Resources, int Textures, long TextureBytes = 0)
{
    public override string ToString() => TextureBytes > 0
        ? $"{Resources} GPU resources, {Textures} textures ({TextureBytes / (1024.0 * 1024):F1} MiB)"
        : $"{Resources} GPU resources, {Textures} textures";
}

/// <summary>A rectangle of whole pixels of the view, top-left origin.</summary>
public readonly record struct ViewRegion(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);
}

public interface ITextureHandle : IDisposable
{
    int Width { get; }
    int Height { get; }
}

public interface IRenderTargetHandle : IDisposable
{
    int Width { get; }
    int Height { get; }
}

public interface IShaderHandle : IDisposable { }

/// <summary>Input as read at the start of a frame.</summary>
public interface IInputBackend
{
    /// <summary>Reads the devices; called once at the start of every frame.</summary>
    void Poll();
    /// <summary>Primary pointer position in game-view pixels (top-left origin), or null when unknown.</summary>
    Vector2? PointerPosition { get; }
    /// <summary>The primary pointer (left mouse button, or first touch) is held.</summary>
    bool PointerHeld { get; }
    /// <summary>The key (ASCII code for Escape = 27) went down since the last poll.</summary>
    bool KeyPressed(int keyCode);
    /// <summary>The key is down now (arrows held to move something).</summary>
    bool KeyHeld(int keyCode) => false;
    /// <summary>The first gamepad as read at the last poll; not connected where there is none.</summary>
    GamepadState Gamepad => default;
    bool MultiTouchEnabled { get; set; }
}

/// <summary>Buttons of a gamepad in the standard layout (A at the bottom of the right-hand four).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1, Down = 2, Left = 4, Right = 8,
    A = 16, B = 32, X = 64, Y = 128,
    LeftShoulder = 256, RightShoulder = 512,
    LeftTrigger = 1024, RightTrigger = 2048,
    Start = 4096, Select = 8192,
    LeftStickPress = 16384, RightStickPress = 32768,
}

/// <summary>One gamepad's state at a poll: buttons held, the left stick (−1..1, y up) and the triggers (0..1).</summary>
public readonly record struct GamepadState(bool Connected, PadButtons Held, System.Numerics.Vector2 LeftStick, float LeftTrigger, float RightTrigger)
{
    public bool IsHeld(PadButtons b) => (Held & b) != 0;
}

/// <summary>The sound device. A backend without one reports <see cref="IsReady"/> false and hands out no voices.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Prepares a clip for playback; null without a device.</summary>
    IAudioVoice? CreateVoice(AudioClip clip, bool loop);
    /// <summary>Called once per frame (streams refill here).</summary>
    void Update();
    /// <summary>Holds every playing voice where it is (the application went to the background), or lets them go on.</summary>
    void SetPaused(bool paused) { }
}

public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    /// <summary>0..1; a muted source sets 0.</summary>
    void SetVolume(float volume);
    bool IsPlaying { get; }
}

/// <summary>Window and operating-system services.</summary>
public interface IAppBackend
{
    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }
    void Quit();
    /// <summary>Hands a checked http(s) address to the system browser; false when that failed.</summary>
    bool OpenUrl(Uri address);
    void KeepScreenAwake(bool awake);
    /// <summary>Shows a folder of the user's in the system's file manager; false when that failed. Slow: off the frame thread.</summary>
    bool OpenFolder(string path) => false;
    /// <summary>Puts a text on the system clipboard; false when there is none. On the frame thread.</summary>
    bool CopyText(string text) => false;
    /// <summary>Seconds since some fixed point, monotonic.</summary>
    double TimeNow { get; }
    /// <summary>
    /// The application is in the background: its window is minimised, or lost the focus it had.
    /// A window that never had the focus (a display without a window manager) is not.
    /// </summary>
    bool InBackground => false;
}
