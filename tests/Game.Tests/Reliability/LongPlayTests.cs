using CottonCandy.TestSupport;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using Xunit.Abstractions;

namespace CottonCandy.Game.Tests.Reliability;

/// <summary>Journey after journey, every scene gives back the GPU objects its visit took.</summary>
public class LongPlayTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Ten_visits_of_every_scene_leave_the_GPU_objects_as_the_first_visit_did()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-long-" + Guid.NewGuid().ToString("N"));
        try
        {
            // two pages from the start, so every journey pages the same wall with the same art
            AlbumCrowd.Fill(Path.Combine(folder, "album"), 2 * GalleryScreen.PerPage);
            await CottonCandy.Game.Scenes.GameSounds.Start();
            var backend = new HeadlessBackend();
            var log = new Log(new LogOptions { Console = false });
            var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
            var engine = GameApp.Create(backend, log, settings,
                new GameOptions { Ads = AdsMode.None, AlbumFolder = Path.Combine(folder, "album"), PicturesFolder = Path.Combine(folder, "pictures") }, seed: 5);
            MenuManager.bFirstLoadMainScene = false;
            // each journey: home, the workshop, eating, home, the album, eating again, home; the
            // same choices every time, so after the first every sprite it draws is already made
            var play = new LongPlay(engine, backend.Render, backend.InputImpl, log, seed: 5) { Period = 1, SettleMemory = false };
            var result = play.Run(11, every: 1, new LongPlayLimits(RssGrowthMiB: double.MaxValue, HeapGrowthMiB: double.MaxValue), output.WriteLine);
            engine.Shutdown();
            // a changed count after any journey fails the play, with the figures
            Assert.True(result.Failure is null, result.Failure);
            Assert.Equal(11, result.Checkpoints.Count);
            Assert.True(result.Checkpoints[0].Gpu.Textures > 0, "the backend counts no textures");
        }
        finally
        {
            CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // (checkpoints as journey:RSS, the verdict's first words or null): RSS is held to the
    // checkpoint after the tenth journey, the first screens' art being made by then
    [Theory]
    [InlineData("5:100 10:300 20:340 100:349", null)]
    [InlineData("5:100 10:300 20:340 100:351", "journey  100")]
    [InlineData("10:300 20:400", "journey   20")]
    [InlineData("3:300 6:340 9:349", null)]   // a short run is held to its first checkpoint
    [InlineData("3:300 6:400 9:500 12:510 15:520", null)]
    [InlineData("3:300 6:400 9:500 12:510 15:600", "journey   15")]
    public void RSS_is_held_within_its_limit_of_the_tenth_journey(string checkpoints, string? failsAt)
    {
        var held = checkpoints.Split(' ').Select(c => c.Split(':')).Select(c => new Holding(int.Parse(c[0]), 30, 0, double.Parse(c[1]), new GpuCounts(5, 4))).ToList();
        var verdict = LongPlay.Grown(held, new LongPlayLimits());
        if (failsAt is null) Assert.Null(verdict);
        else Assert.StartsWith(failsAt, verdict);
    }

    [Fact]
    public void A_changed_GPU_count_or_a_heap_over_its_cap_fails_at_any_checkpoint()
    {
        Holding At(int journey, double heap, int textures) => new(journey, heap, 0, 300, new GpuCounts(textures, textures));
        Assert.Contains("GPU objects changed", LongPlay.Grown([At(1, 30, 4), At(2, 30, 5)], new LongPlayLimits()));
        Assert.Contains("over 64 MiB", LongPlay.Grown([At(1, 65, 4)], new LongPlayLimits(MaxHeapMiB: 64)));
        Assert.Null(LongPlay.Grown([At(1, 30, 4), At(2, 40, 4)], new LongPlayLimits(MaxHeapMiB: 64)));
    }
}
