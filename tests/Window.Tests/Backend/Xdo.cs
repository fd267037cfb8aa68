using System.Diagnostics;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>Real X input through xdotool, as a person at the machine would give it.</summary>
internal static class Xdo
{
    public static void Run(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        if (!p.WaitForExit(60_000)) throw new TimeoutException("xdotool " + string.Join(" ", args) + " did not finish");
    }

    /// <summary>
    /// Runs frames until what an event should have done is seen. The limit is generous: only a
    /// lost event reaches it, however slowly a loaded machine delivers it.
    /// </summary>
    public static void FramesUntil(Action frame, Func<bool> seen, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!seen())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException($"{what} was never seen");
            frame();
        }
    }

    /// <summary>The id of the window with this title, or null.</summary>
    public static string? FindWindow(string title)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", title }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60_000);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }
}
