using System.Diagnostics;
using System.Text;

namespace CottonCandy.Window.Tests.Game;

/// <summary>
/// A running copy of the real executable on the tests' display, its output collected as it
/// comes. Waits are for what is checked (a line, the exit), woken by the output itself; their
/// limits are generous, so only a hang reaches them on a loaded machine.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int PatientSeconds = 180;

    private readonly object _gate = new();
    private readonly StringBuilder _out = new(), _err = new();
    public Process Process { get; }

    public static string ExecutablePath()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;   // tests/Window.Tests/bin/<Configuration>/net10.0/
        var dll = Path.Combine(Repo.Root, "src", "CottonCandy", "bin", config, "net10.0", "CottonCandy.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the game first", dll);
        return dll;
    }

    /// <summary>
    /// A test run in the background of a shell ignores SIGINT, and a child inherits that, so the
    /// game would never see the interrupt a test sends: GNU env starts it with SIGINT at its
    /// default (and execs, so the process id stays the game's).
    /// </summary>
    private static readonly Lazy<bool> s_envResetsInterrupt = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    public GameProcess(params string[] args) : this(null, args) { }

    /// <param name="cacheHome">The user's cache folder for this run (null: the one the tests were given).</param>
    public GameProcess(string? cacheHome, string[] args)
    {
        var psi = new ProcessStartInfo(s_envResetsInterrupt.Value ? "env" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (s_envResetsInterrupt.Value)
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(ExecutablePath());
        psi.ArgumentList.Add("--verbose");   // the lines waited for are information lines
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        if (cacheHome is not null) psi.Environment["XDG_CACHE_HOME"] = cacheHome;
        Process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        Process.OutputDataReceived += (_, e) => Add(_out, e.Data);
        Process.ErrorDataReceived += (_, e) => Add(_err, e.Data);
        Process.Exited += (_, _) => Add(_out, null);
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    private void Add(StringBuilder to, string? line)
    {
        lock (_gate)
        {
            if (line is not null) to.AppendLine(line);
            Monitor.PulseAll(_gate);
        }
    }

    public string Out { get { lock (_gate) return _out.ToString(); } }
    public string Err { get { lock (_gate) return _err.ToString(); } }

    /// <summary>Waits until the game has written the text (on either stream); fails if it ends or hangs first.</summary>
    public void WaitFor(string text, int seconds = PatientSeconds)
    {
        var waited = Stopwatch.StartNew();
        lock (_gate)
        {
            while (!_out.ToString().Contains(text) && !_err.ToString().Contains(text))
            {
                var left = TimeSpan.FromSeconds(seconds) - waited.Elapsed;
                if (Process.HasExited || left <= TimeSpan.Zero)
                    throw new Xunit.Sdk.XunitException($"'{text}' never came{(Process.HasExited ? " (the game ended)" : "")}\nstdout:\n{_out}\nstderr:\n{_err}");
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Waits for the game to end, with all its output read; returns the exit code.</summary>
    public int Exit(int seconds = PatientSeconds)
    {
        Assert.True(Process.WaitForExit(seconds * 1000), $"the game did not end within {seconds} s\nstdout:\n{Out}\nstderr:\n{Err}");
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Process.Id.ToString()]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.WaitForExit();
        Process.Dispose();
    }
}
