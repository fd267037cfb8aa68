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
/// </summary>
internal static unsafe class NativeHooks
{
    // raylib's automation event types (rcore.c): EVENT_NONE, INPUT_KEY_UP, INPUT_KEY_DOWN, ...
    private const uint InputKeyDown = 2;

    /// <summary>Keeps F12 held for raylib's built-in capture check; call once a frame before EndDrawing.</summary>
    public static void HoldCaptureKey()
    {
        var e = new AutomationEvent { Frame = 0, Type = InputKeyDown };
        e.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(e);
    }

    // ---------- mouse buttons ----------

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibMouseButton;
    private static readonly object s_sync = new();
    private static int s_presses, s_releases;
    private static Vector2 s_lastPressAt;

    /// <summary>Whether the mouse-button callback is wrapped (false: per-frame polling only).</summary>
    public static bool MouseHooked { get; private set; }

    /// <summary>Wraps raylib's mouse-button callback; a library without a symbol table leaves polling as it is.</summary>
    public static bool HookMouse()
    {
        if (MouseHooked) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                RaylibSymbols.Find("glfwSetMouseButtonCallback");
            if (setCallback == null) return false;
            nint window = (nint)RL.GetWindowHandle();
            if (window == 0) return false;
            var previous = setCallback(window, &OnMouseButton);
            if (previous == null)
            {
                setCallback(window, null);
                return false;
            }
            s_raylibMouseButton = previous;
            MouseHooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The window is gone: the next window installs its own callback.</summary>
    public static void Unhook()
    {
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

/// <summary>Addresses of functions inside the loaded raylib library, from its ELF symbol table.</summary>
internal static class RaylibSymbols
{
    private const string Anchor = "GetWindowHandle"; // exported, so its loaded address fixes the library's base

    /// <summary>The loaded address of a (possibly local) function of raylib, or 0.</summary>
    public static nint Find(string name)
    {
        string? path = LoadedLibraryPath();
        if (path is null) return 0;
        var symbols = ReadFunctionSymbols(File.ReadAllBytes(path), [Anchor, name]);
        if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(name, out ulong value)) return 0;
        nint handle = NativeLibrary.Load(path);
        nint anchor = NativeLibrary.GetExport(handle, Anchor);
        return (nint)((ulong)anchor - anchorValue + value);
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

    /// <summary>st_value of the named function symbols of an ELF64 little-endian file (.symtab and .dynsym).</summary>
    internal static Dictionary<string, ulong> ReadFunctionSymbols(byte[] elf, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            uint type = BitConverter.ToUInt32(elf, sh + 4);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            int offset = checked((int)BitConverter.ToUInt64(elf, sh + 24));
            int size = checked((int)BitConverter.ToUInt64(elf, sh + 32));
            int link = (int)BitConverter.ToUInt32(elf, sh + 40);
            int entsize = checked((int)BitConverter.ToUInt64(elf, sh + 56));
            int strSh = checked((int)shoff + link * shentsize);
            int strOffset = checked((int)BitConverter.ToUInt64(elf, strSh + 24));
            if (entsize < 24) continue;
            for (int s = offset; s + 24 <= offset + size; s += entsize)
            {
                if ((elf[s + 4] & 0xf) != 2) continue; // STT_FUNC
                ulong value = BitConverter.ToUInt64(elf, s + 8);
                if (value == 0) continue;
                int nameAt = strOffset + (int)BitConverter.ToUInt32(elf, s);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string symbol = System.Text.Encoding.ASCII.GetString(elf, nameAt, end);
                if (wanted.Contains(symbol)) found.TryAdd(symbol, value);
            }
        }
        return found;
    }
}
