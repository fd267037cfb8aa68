using CottonCandy.TestSupport;
using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;
using Xunit.Abstractions;

namespace CottonCandy.Window.Tests.Game;

/// <summary>The game in a window, journey after journey, gives back every GPU object and texture each visit took.</summary>
[Collection(WindowCollection.Name)]
public class LongPlayWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Ten_visits_of_every_scene_leave_the_GPU_objects_as_the_first_visit_did()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-wlong-" + Guid.NewGuid().ToString("N"));
        try
        {
            // two pages from the start, so every journey pages the same wall with the same art
            AlbumCrowd.Fill(Path.Combine(folder, "album"), 2 * GalleryScreen.PerPage);
            using var game = new WindowGameHost(new GameOptions
            {
                Ads = AdsMode.None,
                AlbumFolder = Path.Combine(folder, "album"),
                PicturesFolder = Path.Combine(folder, "pictures"),
            });
            // each journey: home, the workshop, eating, home, the album, eating again, home; the
            // same choices every time, so after the first every sprite it draws is already made
            var play = new LongPlay(game.Engine, game.Backend.Render, game.Input, game.Log, seed: 5, waitStep: 0.1f) { Period = 1, SettleMemory = false };
            var result = play.Run(11, every: 1, new LongPlayLimits(RssGrowthMiB: double.MaxValue, HeapGrowthMiB: double.MaxValue), output.WriteLine);
            // a changed count after any journey fails the play, with the figures
            Assert.True(result.Failure is null, result.Failure);
            Assert.Equal(11, result.Checkpoints.Count);
            Assert.True(result.Checkpoints[0].Gpu.Textures > 0, "the window counts no textures");
        }
        finally
        {
            CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
