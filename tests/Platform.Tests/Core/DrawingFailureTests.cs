using CottonCandy.TestSupport;
namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class DrawingFailureTests
{
    private sealed class BrokenText : ITextRasterizer
    {
        public RawImage Rasterize(string text, TextStyle style, float maxWidth) => throw new InvalidOperationException("no font");
    }

    private sealed class Ticker : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    /// <summary>
    /// The counter goes up while the message is built, so each exception carries the number of its
    /// own update, starting at 1.
    /// </summary>
    private sealed class Faulty : Component
    {
        public int Frames;
        protected internal override void Update() => throw new InvalidOperationException($"fault {++Frames}");
    }

    [ExpectsLoggedErrors("Faulty.Update on Faulty")]
    [Fact]
    public void A_fault_in_every_frame_keeps_the_first_exceptions_counts_all_and_logs_all()
    {
        Faulty? faulty = null;
        using var f = EngineFixture.With(s => faulty = s.CreateObject("Faulty").AddComponent<Faulty>());
        // Going 20 past the limit makes the kept list fill up while the total goes on rising.
        int frames = Engine.MaxKeptExceptions + 20;
        f.Frames(frames);

        // A component that throws is not switched off: it is updated again on every frame.
        Assert.Equal(frames, faulty!.Frames);
        Assert.Equal(frames, f.Engine.ExceptionCount);
        Assert.Equal(Engine.MaxKeptExceptions, f.Engine.Exceptions.Count);
        Assert.Equal("fault 1", f.Engine.Exceptions[0].Message);
        Assert.Contains(f.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains($"fault {frames}", StringComparison.Ordinal));
    }

    [Fact]
    [ExpectsLoggedErrors("no font")]
    public void A_fault_while_drawing_is_logged_like_any_other_and_the_game_goes_on_to_its_final_save()
    {
        Ticker? ticker = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            var label = canvas.AddChild("Label");
            label.Size = new System.Numerics.Vector2(200, 50);
            label.AddComponent<TextLabel>().Text = "hello";
            ticker = canvas.AddComponent<Ticker>();
        });
        // Replaced before the first stepped frame, so the label's text meets the failing
        // rasterizer when it is drawn.
        f.Engine.Text = new BrokenText();

        f.Frames(3);

        // Three frames were asked for; a second update shows that the loop went on after a frame
        // had been drawn.
        Assert.True(ticker!.Frames >= 2, "frames stopped after the drawing fault");
        Assert.Contains(f.Engine.Exceptions, e => e.Message == "no font");
        Assert.Contains(f.Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("drawing: InvalidOperationException: no font", StringComparison.Ordinal));
        f.Engine.Settings.SetInt("coins", 3);
        f.Engine.Shutdown();
        // The settings are opened again from the file, which proves that shutdown wrote the value
        // to disk and not just to memory.
        Assert.Equal(3, SettingsStore.Open(f.Engine.Settings.FilePath, new Log(new LogOptions { Console = false })).GetInt("coins"));
    }
}
