using CottonCandy.Bench.Monkey;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>The game in a window journey after journey gives back every GPU object each visit took.</summary>
[Collection(WindowCollection.Name)]
public class LongPlayWindowTests
{
    [WindowFact]
    public void Ten_visits_of_every_scene_leave_the_GPU_objects_as_the_first_visit_did()
    {
        string album = Path.Combine(Path.GetTempPath(), "cc-wlong-" + Guid.NewGuid().ToString("N"));
        try
        {
            // two pages from the start, so every journey pages the same wall with the same art
            AlbumCrowd.Fill(album, 2 * CottonCandy.Game.Gallery.GalleryScreen.PerPage);
            using var game = new WindowGameHost(new GameOptions { Ads = AdsMode.None, AlbumFolder = album });
            // each journey: home, the workshop, eating, home, the album, eating again, home
            var play = new LongPlay(game.Engine, game.Backend.Render, game.Input, game.Log, seed: 5, waitStep: 0.1f) { Period = 1, SettleMemory = false };
            var result = play.Run(11, every: 1, new LongPlayLimits(RssGrowthMiB: double.MaxValue, HeapGrowthMiB: double.MaxValue));
            // a changed count after any journey fails the play, with the figures
            Assert.True(result.Failure is null, result.Failure);
            Assert.Equal(11, result.Checkpoints.Count);
            Assert.True(result.Checkpoints[0].Gpu.Textures > 0, "the backend counts no textures");
        }
        finally
        {
            CottonCandy.Game.Gallery.CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20));
            try { Directory.Delete(album, true); } catch (IOException) { }
        }
    }
}
