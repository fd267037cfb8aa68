using System.Diagnostics;

namespace CottonCandy.Window.Tests;

/// <summary>
/// A display for window tests: the session's own when there is one, otherwise a private Xvfb
/// started once for the test run. Without either, window tests are skipped with that reason.
/// </summary>
public static class Display
{
    private static readonly Lazy<(string? Name, string? Problem)> Session = new(Start);
    private static Process? _xvfb;

    public static string? Name => Session.Value.Name;
    public static string? Problem => Session.Value.Problem;

    private static (string?, string?) Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return (null, "no display and no Xvfb on this machine (install the xvfb package)");
        for (int n = 91; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb?.Kill(); } catch (InvalidOperationException) { } };
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return ($":{n}", null);
        }
        return (null, "Xvfb could not be started");
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A fact that needs a display; skipped, with the reason, when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Problem is { } why) Skip = why;
    }
}

/// <summary>Where the repository and its artifacts folder are.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Artifacts
    {
        get
        {
            var dir = Path.Combine(Root, "artifacts");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CottonCandy.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
