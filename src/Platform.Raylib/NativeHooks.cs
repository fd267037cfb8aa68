using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Two things the shipped raylib does that a children's game must not, and the ways around them
/// that the library as shipped allows.
/// <list type="bullet">
/// <item>F12 saves a screenshot into the working folder and Ctrl+F12 records a GIF without limit.
/// raylib checks "F12 pressed" (down now, up at the previous poll) inside EndDrawing, right after it
/// polls the window's events. Playing an automation "key down" event for F12 before every
/// EndDrawing keeps F12 down at every poll, so it is never newly pressed there. The game reads no F12.</item>
/// <item>raylib samples the mouse once a frame, so a press and release inside one frame (a touchpad
/// tap) vanish. Its GLFW callbacks see every event: the Linux library ships with its symbol table,
/// so the GLFW function that sets the mouse-button callback can be found and raylib's own callback
/// wrapped. Every press and release is recorded and then handed on to raylib unchanged.</item>
/// </list>
/// Both rely on raylib's internals, so each checks that it holds (the key state after the first
/// frames, the symbol table read with every bound checked) and falls back with a reason the
/// backend reports as a warning.
/// </summary>
internal static unsafe class NativeHooks
{
    // raylib's automation event types (rcore.c): EVENT_NONE, INPUT_KEY_UP, INPUT_KEY_DOWN, ...
    private const uint InputKeyDown = 2;

    /// <summary>Whether the hold is played at all: off only in the test that proves the check notices.</summary>
    internal static bool SuppressCaptureKey = true;

    private static bool s_holdPlayed;
    private static CaptureKeyCheck s_captureCheck = new();

    /// <summary>Keeps F12 held for raylib's built-in capture check; call once a frame before EndDrawing.</summary>
    public static void HoldCaptureKey()
    {
        s_holdPlayed = true;
        if (!SuppressCaptureKey) return;
        var e = new AutomationEvent { Frame = 0, Type = InputKeyDown };
        e.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(e);
    }

    /// <summary>Whether raylib saw F12 held through its poll in the first frames (null: not judged yet).</summary>
    public static bool? CaptureKeyHeld => s_captureCheck.Held;

    /// <summary>
    /// Right after EndDrawing: the hold works when F12 is down and not newly pressed, which is the
    /// state raylib's capture check saw inside EndDrawing. Judged on the first frames only, so it
    /// costs nothing later; true once, when the check has just failed.
    /// </summary>
    public static bool CheckCaptureKeyAfterEndDrawing()
    {
        if (s_captureCheck.Held is not null || !s_holdPlayed) return false;
        s_holdPlayed = false;
        return s_captureCheck.Observe(RL.IsKeyDown(KeyboardKey.F12), RL.IsKeyPressed(KeyboardKey.F12));
    }

    // ---------- mouse buttons ----------

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibMouseButton;
    private static readonly object s_sync = new();
    private static int s_presses, s_releases;
    private static Vector2 s_lastPressAt;

    /// <summary>Whether the mouse-button callback is wrapped (false: per-frame polling only).</summary>
    public static bool MouseHooked { get; private set; }

    /// <summary>Why the mouse-button callback is not wrapped on Linux, where it should be; null when it is (or elsewhere).</summary>
    public static string? MouseHookProblem { get; private set; }

    /// <summary>Wraps raylib's mouse-button callback. A library it cannot find the function in, or
    /// any failure on the way, leaves polling as it is and says why in <see cref="MouseHookProblem"/>.</summary>
    public static bool HookMouse() => HookMouse(null);

    /// <summary>
    /// Starts reading raylib's symbol table for <see cref="HookMouse(SymbolLookup?)"/> on another
    /// thread (it reads the library's file), so it can run while the window opens. raylib must be loaded.
    /// </summary>
    public static SymbolLookup? FindMouseHookAhead() =>
        OperatingSystem.IsLinux() && !MouseHooked ? new SymbolLookup(SetMouseButtonCallback) : null;

    /// <summary>
    /// One of raylib's symbols looked up on a thread of its own (the thread pool's start, and a
    /// task over a native address compiled at run time, would come first on the window's thread).
    /// </summary>
    public sealed class SymbolLookup
    {
        private readonly Thread _thread;
        private nint _address;
        private Exception? _failure;

        internal SymbolLookup(string name)
        {
            _thread = new Thread(() =>
            {
                try { _address = RaylibSymbols.Find(name); }
                catch (Exception e) { _failure = e; }
            }) { IsBackground = true, Name = "raylib symbols" };
            _thread.Start();
        }

        /// <summary>The symbol's address (0: not in the table), once the lookup has ended; its failure is thrown here.</summary>
        public nint Address()
        {
            _thread.Join();
            if (_failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_failure);
            return _address;
        }
    }

    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";

    /// <summary>As <see cref="HookMouse()"/>, with the function's address looked up ahead.</summary>
    public static bool HookMouse(SymbolLookup? foundAhead)
    {
        if (MouseHooked) return true;
        MouseHookProblem = null;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            nint setCallback = foundAhead is null ? RaylibSymbols.Find(SetMouseButtonCallback) : foundAhead.Address();
            if (setCallback == 0) return Fails("the raylib library has no symbol table to find glfwSetMouseButtonCallback in");
            nint window = (nint)RL.GetWindowHandle();
            if (window == 0) return Fails("raylib has no window handle");
            var previous = SetMouseCallback(setCallback, window, &OnMouseButton);
            if (previous == null)
            {
                SetMouseCallback(setCallback, window, null);
                return Fails("raylib had set no mouse-button callback to wrap");
            }
            s_raylibMouseButton = previous;
            MouseHooked = true;
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the window works with per-frame clicks.
            return Fails($"{e.GetType().Name}: {e.Message}");
        }
    }

    // out of the try above: a native call through a pointer inside one cannot be compiled ahead,
    // and the whole method would be compiled at run time as the window opens
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> SetMouseCallback(nint setCallback, nint window, delegate* unmanaged[Cdecl]<nint, int, int, int, void> callback) =>
        ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback)(window, callback);

    private static bool Fails(string why)
    {
        MouseHookProblem = why;
        return false;
    }

    /// <summary>The window is gone: the next window installs its own callback.</summary>
    public static void Unhook()
    {
        s_captureCheck = new CaptureKeyCheck();
        s_holdPlayed = false;
        MouseHooked = false;
        s_raylibMouseButton = null;
        lock (s_sync) s_presses = s_releases = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        var raylib = s_raylibMouseButton;
        if (raylib != null) raylib(window, button, action, mods);
        if (button != 0) return; // the left button is the finger
        lock (s_sync)
        {
            if (action == 1)
            {
                s_presses++;
                s_lastPressAt = RL.GetMousePosition();
            }
            else if (action == 0) s_releases++;
        }
    }

    /// <summary>Presses and releases of the left button since the last call, and where the last press was.</summary>
    public static (int Presses, int Releases, Vector2 PressAt) TakeMouseEvents()
    {
        lock (s_sync)
        {
            var result = (s_presses, s_releases, s_lastPressAt);
            s_presses = s_releases = 0;
            return result;
        }
    }
}

/// <summary>
/// Judges from the key state after a few polls whether raylib keeps F12 held. One frame may fail
/// for a real reason (the player let go of F12 just then), so the verdict "not held" waits for
/// <see cref="Frames"/> failed frames in a row; one good frame settles it.
/// </summary>
internal sealed class CaptureKeyCheck
{
    public const int Frames = 3;
    private int _failed;

    public bool? Held { get; private set; }

    /// <summary>One frame's key state after EndDrawing; true when this frame settled it as not held.</summary>
    public bool Observe(bool down, bool newlyPressed)
    {
        if (Held is not null) return false;
        if (down && !newlyPressed)
        {
            Held = true;
            return false;
        }
        if (++_failed < Frames) return false;
        Held = false;
        return true;
    }
}

/// <summary>Addresses of functions inside the loaded raylib library, from its ELF symbol table.</summary>
internal static class RaylibSymbols
{
    private const string Anchor = "GetWindowHandle"; // exported, so its loaded address fixes the library's base

    /// <summary>The loaded address of a (possibly local) function of raylib, or 0.</summary>
    public static nint Find(string name)
    {
        string? path = LoadedLibraryPath();
        if (path is null) return 0;
        var symbols = SymbolsIn(path, [Anchor, name]);
        if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(name, out ulong value)) return 0;
        nint handle = NativeLibrary.Load(path);
        nint anchor = NativeLibrary.GetExport(handle, Anchor);
        return (nint)((ulong)anchor - anchorValue + value);
    }

    /// <summary>
    /// The symbols read from the library's file mapped, not copied: the tables read are a small
    /// part of it, and a copy of the whole would stay in the managed heap's large-object space.
    /// </summary>
    private static unsafe Dictionary<string, ulong> SymbolsIn(string path, IReadOnlyCollection<string> wanted)
    {
        using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        long length = Math.Min(view.Capacity, new FileInfo(path).Length);
        if (length > int.MaxValue) return new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try { return ElfSymbols.ReadFunctionSymbols(new ReadOnlySpan<byte>(at + view.PointerOffset, (int)length), wanted); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    /// <summary>The file the process mapped for raylib (the one Raylib-cs loaded, wherever it was found).</summary>
    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string file = line[slash..].Trim();
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}

/// <summary>
/// Reads function symbols out of an ELF64 little-endian file. Every offset, size and count the file
/// states is checked against the file before it is used, so a truncated, foreign or damaged library
/// gives no symbols instead of an exception.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64, SectionHeaderSize = 64, SymbolSize = 24;
    private const uint SymTab = 2, DynSym = 11, StrTab = 3;
    private const int FunctionType = 2;

    /// <summary>st_value of the named function symbols (.symtab and .dynsym); empty when the file
    /// cannot be read as ELF64 little-endian or has no symbol table.</summary>
    internal static Dictionary<string, ulong> ReadFunctionSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < HeaderSize || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1) // ELFCLASS64, ELFDATA2LSB
            return found;
        ulong sectionTable = U64(elf, 0x28);
        int entrySize = U16(elf, 0x3A), count = U16(elf, 0x3C);
        if (entrySize < SectionHeaderSize || !Fits(elf, sectionTable, (ulong)entrySize * (ulong)count)) return found;
        var sections = elf.Slice((int)sectionTable, entrySize * count);

        for (int i = 0; i < count; i++)
        {
            var sh = sections.Slice(i * entrySize, SectionHeaderSize);
            uint type = U32(sh, 4);
            if (type != SymTab && type != DynSym) continue;
            ulong offset = U64(sh, 24), size = U64(sh, 32), symbolSize = U64(sh, 56);
            uint link = U32(sh, 40);
            if (symbolSize < SymbolSize || !Fits(elf, offset, size) || link >= (uint)count) continue;
            var strings = sections.Slice((int)link * entrySize, SectionHeaderSize);
            if (U32(strings, 4) != StrTab) continue;
            ulong stringsAt = U64(strings, 24), stringsSize = U64(strings, 32);
            if (!Fits(elf, stringsAt, stringsSize)) continue;
            var names = elf.Slice((int)stringsAt, (int)stringsSize);

            var table = elf.Slice((int)offset, (int)size);
            ulong symbols = size / symbolSize;
            for (ulong n = 0; n < symbols; n++)
            {
                var symbol = table.Slice((int)(n * symbolSize), SymbolSize);
                if ((symbol[4] & 0xf) != FunctionType) continue;
                ulong value = U64(symbol, 8);
                uint nameAt = U32(symbol, 0);
                if (value == 0 || nameAt >= (uint)names.Length) continue;
                var name = names[(int)nameAt..];
                int end = name.IndexOf((byte)0);
                if (end <= 0) continue;
                string text = System.Text.Encoding.ASCII.GetString(name[..end]);
                if (wanted.Contains(text)) found.TryAdd(text, value);
            }
        }
        return found;
    }

    /// <summary>Whether length bytes from offset lie inside the file (no sum can wrap: both are checked first).</summary>
    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        offset <= (ulong)file.Length && length <= (ulong)file.Length - offset;

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}

/// <summary>
/// The loaded raylib's own version, for the calls declared here by hand: their argument lists are
/// those of one raylib, and another may have changed them without the binding noticing.
/// </summary>
internal static class RaylibNative
{
    /// <summary>The raylib the hand-declared calls were written against.</summary>
    public const string WrittenFor = "5.5";

    private static readonly Lazy<string?> s_version = new(ReadVersion);

    /// <summary>The version string the loaded library exports (<c>raylib_version</c>), or null when it exports none.</summary>
    public static string? LoadedVersion => s_version.Value;

    /// <summary>Why a hand-declared function cannot be trusted here, or null when it can.</summary>
    public static string? ProblemWith(string function)
    {
        if (LoadedVersion != WrittenFor)
            return $"{function} is declared for raylib {WrittenFor}, but the loaded library is {LoadedVersion ?? "of an unknown version"}";
        if (!TryGetExport(function, out _)) return $"the loaded raylib has no {function}";
        return null;
    }

    private static unsafe string? ReadVersion()
    {
        // a global `const char *`: the export is the address of the pointer
        if (!TryGetExport("raylib_version", out nint at)) return null;
        nint text = *(nint*)at;
        return text == 0 ? null : Marshal.PtrToStringUTF8(text, StrLen(text));
    }

    private static unsafe int StrLen(nint text)
    {
        int n = 0;
        while (n < 32 && ((byte*)text)[n] != 0) n++;
        return n;
    }

    private static bool TryGetExport(string name, out nint address)
    {
        address = 0;
        return NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out nint handle)
            && NativeLibrary.TryGetExport(handle, name, out address);
    }
}
