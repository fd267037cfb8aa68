/*
 * Runs the monkey and kill probes of the test support at a size fit for each test run, and turns
 * their reports into assertions. Each report is written to the output before it is judged, so a
 * failure leaves its figures behind. The kill tests work in a temp folder of their own, which is
 * removed even when they fail.
 */
using CottonCandy.TestSupport;
using Xunit.Abstractions;

namespace CottonCandy.Game.Tests.Reliability;

/// <summary>
/// Hostile play: random input in every scene, and processes killed while they save. The full-size
/// runs (100,000 events) are printed by the reliability probes program; see the README.
/// </summary>
public class MonkeyAndKillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_seeded_monkey_finds_no_exception_and_no_error_line_in_any_scene()
    {
        // MONKEY_SEED replays a run that failed elsewhere.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MONKEY_SEED"), out int s) ? s : 20261224;
        var result = new MonkeyRun(seed).Run(2400);
        output.WriteLine(result.ToString());
        Assert.True(result.Failure is null, result.ToString());
        // Without this a run could pass by never entering a scene; a start missing from the table
        // counts as zero.
        foreach (var start in MonkeyRun.Starts())
            Assert.True(result.EpisodesByStart.GetValueOrDefault(start) > 0, $"no episode started in {start}");
        // Random input must not open the gate even once.
        Assert.Equal(0, result.GateOpenings);
    }

    [Fact]
    public void Killing_a_process_while_it_saves_never_leaves_an_unreadable_file_or_loses_an_acknowledged_write()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var report = KillProbes.RunSaveKill(rounds: 25, seed: 5, folder);
            output.WriteLine(report.ToString());
            Assert.True(report.Ok, report.ToString());
            // A child that never saved would lose nothing and pass, so the counter must get beyond
            // the 25 rounds.
            Assert.True(report.LastCounter > 25, "the child hardly saved at all: " + report);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_kill_straight_after_a_video_unlock_keeps_the_unlock()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-unlock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Gives back the verdict together with the stored text, so a failure shows what was
            // really saved.
            var (kept, data8) = KillProbes.RunKillAfterUnlock(folder);
            output.WriteLine($"Data8 after the kill: \"{data8}\"");
            Assert.True(kept, $"stick 2 is not in \"{data8}\"");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
