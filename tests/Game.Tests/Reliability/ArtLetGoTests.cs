using CottonCandy.Game.Art;
using CottonCandy.Game.Gallery;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;
using CottonCandy.TestSupport;
using Xunit.Abstractions;

namespace CottonCandy.Game.Tests.Reliability;

/// <summary>
/// Run as the executable runs (art kept in a cache, pixels let go once on the GPU): past the
/// workshop its art leaves the GPU, and every later candy finds it back, journey after journey.
/// </summary>
public class ArtLetGoTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_workshops_art_leaves_the_GPU_past_the_workshop_and_is_back_for_every_later_candy()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-letgo-" + Guid.NewGuid().ToString("N"));
        var log = new Log(new LogOptions { Console = false });
        GameArt.ForgetAll();   // sprites made by earlier tests keep their pixels, so none of them could go
        GameArt.Cache = new ArtCache(Path.Combine(folder, "cache"), "test", log);
        GameArt.DiscardPixelsAfterUpload = true;
        try
        {
            AlbumCrowd.Fill(Path.Combine(folder, "album"), 2);
            await GameSounds.Start();
            var backend = new HeadlessBackend();
            var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
            var engine = GameApp.Create(backend, log, settings,
                new GameOptions { Ads = AdsMode.None, AlbumFolder = Path.Combine(folder, "album"), PicturesFolder = Path.Combine(folder, "pictures") }, seed: 5);
            MenuManager.bFirstLoadMainScene = false;
            // home's backdrop is away in every workshop, after the workshop's own let-go ran
            int workshops = 0, homeAway = 0, eatings = 0, machineAway = 0;
            engine.SceneLoaded += scene =>
            {
                // the machine's art went as decorating began, and the way to the eating scene left it away
                if (scene.Name == "Gameplay2")
                {
                    eatings++;
                    if (GameArt.Sprite("machine/body").Texture.IsWaitingForPixels) machineAway++;
                }
                if (scene.Name != "Gameplay") return;
                workshops++;
                if (GameArt.Sprite("home/background").Texture.IsWaitingForPixels) homeAway++;
            };
            // each journey: home, the workshop, eating, home, the album, eating again, home
            var play = new LongPlay(engine, backend.Render, backend.InputImpl, log, seed: 5) { Period = 1, SettleMemory = false };
            var result = play.Run(3, every: 1, new LongPlayLimits(RssGrowthMiB: double.MaxValue, HeapGrowthMiB: double.MaxValue), output.WriteLine);
            int away = GameArt.LetGoCount;
            // the splash's art went at the first home and, shown by no later screen, was never read back
            bool splashGone = GameArt.Sprite("splash/logo").Texture.IsWaitingForPixels;
            var given = log.Recent.Where(l => l.Text.Contains("pictures given back off the GPU")).ToList();
            int makingGiven = given.Count(l => l.Text.Contains("making stages"));
            engine.Shutdown();
            // the GPU holds the same at home after every journey: what went came back and went again
            Assert.True(result.Failure is null, result.Failure);
            Assert.True(away > 50, $"only {away} of the workshop's pictures are off the GPU at home");
            Assert.True(given.Count >= 6, $"the art was given back {given.Count} times in three journeys");
            Assert.True(splashGone, "the splash's logo is still on the GPU at home");
            Assert.True(workshops >= 3 && homeAway == workshops, $"home's backdrop was away in {homeAway} of {workshops} workshops");
            Assert.True(makingGiven >= 3, $"the making stages' art was given back in {makingGiven} of three journeys");
            Assert.True(eatings >= 3 && machineAway == eatings, $"the machine's art was away in {machineAway} of {eatings} eating scenes");
            Assert.DoesNotContain(log.Recent, l => l.Level != LogLevel.Info);
        }
        finally
        {
            GameArt.DiscardPixelsAfterUpload = false;
            GameArt.Cache = null;
            GameArt.ForgetAll();   // their pixels went: later tests, on other backends, draw them again
            CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
