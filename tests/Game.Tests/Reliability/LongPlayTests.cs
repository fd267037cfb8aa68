using CottonCandy.TestSupport;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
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
}
