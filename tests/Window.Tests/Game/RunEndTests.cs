/*
 * Runs Program.RunThenSave with two small delegates that write their names into a list, so the
 * return code, the call order and the log can be checked without a window.
 */
using CottonCandy.Platform;
using CottonCandy.TestSupport;

namespace CottonCandy.Window.Tests.Game;

/// <summary>How a run ends: the final save always happens, and a broken loop is a failed run.</summary>
public class RunEndTests
{
    [ExpectsLoggedErrors("The game stopped unexpectedly")]
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, Program.StoppedUnexpectedlyExitCode)]
    public void The_final_save_runs_after_the_loop_and_a_broken_loop_exits_non_zero(bool breaks, int exitCode)
    {
        var log = new Log(new LogOptions { Console = false });
        var order = new List<string>();
        int code = Program.RunThenSave(() =>
        {
            order.Add("loop");
            // The exception has to be absorbed inside RunThenSave, or it would escape before the
            // asserts.
            if (breaks) throw new InvalidOperationException("no frame");
        }, () => order.Add("save"), log);

        Assert.Equal(exitCode, code);
        Assert.Equal(["loop", "save"], order);
        // Comparing with breaks checks both ways: a clean run must leave no such error line.
        Assert.Equal(breaks, log.Recent.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("The game stopped unexpectedly: InvalidOperationException: no frame", StringComparison.Ordinal)));
    }
}
