using System.Reflection;
using System.Runtime.CompilerServices;
using CottonCandy.Platform;
using Xunit.Sdk;

[assembly: CottonCandy.TestSupport.FailOnLoggedErrors]

namespace CottonCandy.TestSupport;

/// <summary>
/// Every error line any log of the test process writes (engine exceptions are logged as errors
/// too), collected from the moment the test assembly is loaded. Each test owns the errors logged
/// while it runs (tests that run side by side each own them all); one that did not declare them
/// fails. Errors logged while no test runs (a worker finishing late, a class's clean-up) fail the
/// next test to start, naming the one before it.
/// </summary>
public static class LoggedErrors
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (ExpectsLoggedErrorsAttribute? Expected, List<LogLine> Lines)> s_running = [];
    private static readonly List<LogLine> s_between = [];
    private static string s_previous = "the start of the run";

    [ModuleInitializer]
    internal static void Start() => Log.ErrorWritten += line =>
    {
        lock (Gate)
        {
            if (s_running.Count == 0) s_between.Add(line);
            foreach (var test in s_running.Values) test.Lines.Add(line);
        }
    };

    internal static void Begin(string test, ExpectsLoggedErrorsAttribute? expected)
    {
        List<LogLine> between;
        string previous;
        lock (Gate)
        {
            between = [.. s_between];
            s_between.Clear();
            previous = s_previous;
            s_running[test] = (expected, []);
        }
        if (between.Count > 0)
            throw new XunitException($"errors were logged after {previous} ended:\n" + Describe(between));
    }

    internal static void End(string test)
    {
        List<LogLine> found;
        lock (Gate)
        {
            found = s_running.Remove(test, out var running) ? Unexpected(running) : [];
            s_previous = test;
        }
        if (found.Count > 0)
            throw new XunitException("the test logged errors it did not expect (mark it [ExpectsLoggedErrors] if it provokes them):\n" + Describe(found));
    }

    /// <summary>Fails at once if the running test has logged an error it did not expect (the end of the test would fail it too).</summary>
    public static void AssertNoneYet()
    {
        List<LogLine> found;
        lock (Gate) found = s_running.Values.SelectMany(Unexpected).ToList();
        if (found.Count > 0) throw new XunitException("errors were logged:\n" + Describe(found));
    }

    private static List<LogLine> Unexpected((ExpectsLoggedErrorsAttribute? Expected, List<LogLine> Lines) test) =>
        test.Lines.Where(l => test.Expected is null || !test.Expected.Covers(l.Text)).ToList();

    private static string Describe(List<LogLine> lines) =>
        string.Join("\n", lines.Take(20).Select(l => "  " + l.Text)) + (lines.Count > 20 ? $"\n  … and {lines.Count - 20} more" : "");
}

/// <summary>Checks every test of the assembly for unexpected logged errors.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) =>
        LoggedErrors.Begin(Name(methodUnderTest), Expected(methodUnderTest));

    public override void After(MethodInfo methodUnderTest) =>
        LoggedErrors.End(Name(methodUnderTest));

    private static string Name(MethodInfo m) => m.DeclaringType?.Name + "." + m.Name;

    private static ExpectsLoggedErrorsAttribute? Expected(MethodInfo m) =>
        m.GetCustomAttribute<ExpectsLoggedErrorsAttribute>() ?? m.DeclaringType?.GetCustomAttribute<ExpectsLoggedErrorsAttribute>();
}

/// <summary>
/// The test provokes logged errors on purpose: those containing one of the given texts (any
/// error at all when none is given) do not fail it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class ExpectsLoggedErrorsAttribute(params string[] containing) : Attribute
{
    public IReadOnlyList<string> Containing { get; } = containing;

    public bool Covers(string text) => Containing.Count == 0 || Containing.Any(c => text.Contains(c, StringComparison.Ordinal));
}
