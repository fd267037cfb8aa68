using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// The native libraries' own chatter goes into the game's log instead of the terminal: raylib's
/// trace lines (through its trace-log callback) and, on Linux, the sound library's complaints
/// when there is no sound card (ALSA writes those to standard error itself, through an error
/// handler that can be replaced). All of them are information lines: the game says in its own
/// words what matters to the player, and the file keeps the details.
/// </summary>
public static unsafe class NativeLog
{
    private static volatile Log? s_log;
    private static bool s_alsaHooked;
    private static readonly object s_heldGate = new();
    private static List<string>? s_held;

    /// <summary>Sends every later raylib and ALSA line into <paramref name="log"/>, after the lines
    /// kept since <see cref="Hold"/>; call before the sound device opens.</summary>
    public static void RouteInto(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RL.SetTraceLogCallback(&Trace);
        lock (s_heldGate)
        {
            if (s_held is { } held)
                foreach (var line in held) log.Info(line);
            s_held = null;
            s_log = log;
        }
        HookAlsaOnce();
    }

    /// <summary>
    /// ALSA's complaints into the log from now on, when raylib's lines go there (or are kept for
    /// it); called before the sound device opens, from whichever thread opens it.
    /// </summary>
    internal static void HookAlsaBeforeAudio()
    {
        if (s_log is not null || s_held is not null) HookAlsaOnce();
    }

    private static void HookAlsaOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (s_alsaGate)
            if (!s_alsaHooked) s_alsaHooked = HookAlsa();
    }

    private static readonly object s_alsaGate = new();

    /// <summary>
    /// Keeps raylib's lines until <see cref="RouteInto"/> names the log, so the window can open
    /// while the log file is still being opened on another thread.
    /// </summary>
    public static void Hold()
    {
        lock (s_heldGate) s_held ??= [];
        RL.SetTraceLogCallback(&Trace);
    }

    /// <summary>raylib's level for what it reports: everything once it reaches our file (or is kept for it), warnings otherwise.</summary>
    internal static TraceLogLevel Level
    {
        get { lock (s_heldGate) return s_log is null && s_held is null ? TraceLogLevel.Warning : TraceLogLevel.Info; }
    }

    /// <summary>A problem of the backend's own, as a warning in the log once it has one (on the error stream before).</summary>
    internal static void Warning(string line)
    {
        if (s_log is { } log) log.Warning(line);
        else Console.Error.WriteLine(line);
    }

    private static void Write(string line)
    {
        var log = s_log;
        if (log is not null)
        {
            log.Info(line);
            return;
        }
        lock (s_heldGate)
        {
            if (s_log is { } late) late.Info(line);
            else s_held?.Add(line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Trace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (s_log is null && s_held is null) return;
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Fatal => "FATAL: ",
                _ => "",
            };
            Write("raylib: " + tag + message);
        }
        catch
        {
            // a log line must never bring the native side down
        }
    }

    private static bool HookAlsa()
    {
        // The sound library loads ALSA by this name; the handler is process-wide in that library.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        return setHandler(&AlsaError) == 0;
    }

    /// <summary>ALSA's error handler. It is variadic; the fixed arguments are all that is read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void AlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (s_log is null && s_held is null) return;
            string where = function is null ? "" : new string(function);
            string what = format is null ? "" : new string(format);
            Write($"ALSA: {where}: {what.Trim()} (error {error})");
        }
        catch
        {
            // as above
        }
    }
}
