using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Window.Tests.Backend;

using Image = Raylib_cs.Image;

/// <summary>
/// Where the window tests get a display: the one in DISPLAY when it works, otherwise an Xvfb this
/// process starts (and stops at exit). <see cref="SkipReason"/> is null when a window can be opened.
/// </summary>
internal static partial class WindowSession
{
    private static readonly Lazy<string?> s_skip = new(Prepare, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? s_xvfb;

    public static string? SkipReason => s_skip.Value;

    /// <summary>Whether the display came from an Xvfb started here (so its screen size is known).</summary>
    public static bool OwnXvfb => s_xvfb is not null;
    public const int XvfbWidth = 1600, XvfbHeight = 1200;

    private static string? Prepare()
    {
        string? problem = RaylibBackend.DisplayProblem();
        if (problem is null) return null;
        if (!OperatingSystem.IsLinux()) return $"no display for a window: {problem}";
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return $"no display for a window ({problem}) and no Xvfb to start one (apt-get install xvfb)";
        // -displayfd: Xvfb picks a free display number itself (stale locks included) and writes it
        // to stdout once it accepts connections. -noreset: it does not reset whenever the last
        // window closes, between tests.
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{XvfbWidth}x{XvfbHeight}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var p = Process.Start(info);
        if (p is null) return $"no display for a window ({problem}) and Xvfb could not be started";
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int n))
        {
            Stop(p);
            return $"no display for a window ({problem}) and Xvfb did not start";
        }
        SetDisplay($":{n}");
        s_xvfb = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(p);
        problem = RaylibBackend.DisplayProblem();
        return problem is null ? null : $"started Xvfb on :{n}, but still no usable display: {problem}";
    }

    /// <summary>SIGTERM, so that Xvfb removes its lock file and socket.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) kill(p.Id, 15);
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>Sets DISPLAY both for .NET and for native code (GLFW and Xlib read the C environment).</summary>
    public static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, exe);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The repository's git-ignored artifacts/backend folder, for screenshots a person can look at.</summary>
    public static string ArtifactsDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CottonCandy.slnx"))) dir = dir.Parent;
            var root = dir?.FullName ?? Path.GetTempPath();
            var path = Path.Combine(root, "artifacts", "backend");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Writes a RawImage (rows from the top) as PNG with raylib's encoder.</summary>
    public static unsafe string SavePng(RawImage raw, string name)
    {
        var path = Path.Combine(ArtifactsDir, name);
        fixed (byte* p = raw.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = raw.Width, Height = raw.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib_cs.Raylib.ExportImage(img, path)) throw new IOException($"could not write {path}");
        }
        return path;
    }
}

/// <summary>
/// One thread for every raylib call of the test run: GL contexts are bound to a thread, and xunit
/// runs tests on whichever pool thread is free.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> s_work = [];
    private static readonly Thread s_thread = Start();

    private static Thread Start()
    {
        var t = new Thread(() => { foreach (var work in s_work.GetConsumingEnumerable()) work(); })
        { IsBackground = true, Name = "raylib window tests" };
        t.Start();
        return t;
    }

    public static void Run(Action action)
    {
        _ = s_thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try { action(); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window thread did not finish in time");
        failure?.Throw();
    }
}

/// <summary>A fact that needs a real window; skipped, with the reason shown, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSession.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs a real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowSession.SkipReason is { } reason) Skip = reason;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib window";
}
