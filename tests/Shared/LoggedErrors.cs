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
    private static readonly Dictionary<string, List<LogLine>> s_running = [];
    private static readonly List<LogLine> s_between = [];
    private static string s_previous = "the start of the run";

    [ModuleInitializer]
    internal static void Start() => Log.ErrorWritten += line =>
    {
        lock (Gate)
        {
            if (s_running.Count == 0) s_between.Add(line);
            foreach (var list in s_running.Values) list.Add(line);
        }
    };

    internal static void Begin(string test)
    {
        List<LogLine> between;
        string previous;
        lock (Gate)
        {
            between = [.. s_between];
            s_between.Clear();
            previous = s_previous;
            s_running[test] = [];
        }
        if (between.Count > 0)
            throw new XunitException($"errors were logged after {previous} ended:\n" + Describe(between));
    }

    internal static void End(string test, ExpectsLoggedErrorsAttribute? expected)
    {
        List<LogLine> found;
        lock (Gate)
        {
            found = s_running.Remove(test, out var lines) ? lines.Where(l => expected is null || !expected.Covers(l.Text)).ToList() : [];
            s_previous = test;
        }
        if (found.Count > 0)
            throw new XunitException("the test logged errors it did not expect (mark it [ExpectsLoggedErrors] if it provokes them):\n" + Describe(found));
    }

    private static string Describe(List<LogLine> lines) =>
        string.Join("\n", lines.Take(20).Select(l => "  " + l.Text)) + (lines.Count > 20 ? $"\n  … and {lines.Count - 20} more" : "");
}

/// <summary>Checks every test of the assembly for unexpected logged errors.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) =>
        LoggedErrors.Begin(Name(methodUnderTest));

    public override void After(MethodInfo methodUnderTest) =>
        LoggedErrors.End(Name(methodUnderTest), Expected(methodUnderTest));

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
