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
        p.WaitForExit(5000);
    }

    /// <summary>The id of the window with this title, or null.</summary>
    public static string? FindWindow(string title)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", title }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }
}
