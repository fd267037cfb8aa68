// One test at a time: windows on one display take the focus from each other, and a game window
// that loses the focus it had holds still as if in the background.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CottonCandy.Window.Tests;

/// <summary>
/// A display for window tests: the session's own when there is one, otherwise the private Xvfb
/// that the backend tests' session starts once for the whole run.
/// </summary>
public static class Display
{
    public static string? Problem => CottonCandy.Window.Tests.Backend.WindowSession.SkipReason;
    public static string? Name => Problem is null ? Environment.GetEnvironmentVariable("DISPLAY") : null;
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
