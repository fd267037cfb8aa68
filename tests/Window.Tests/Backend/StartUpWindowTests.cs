using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>What a launch does while the window opens: options settled late, raylib's lines held for a log named late, the GL's warm-up.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpWindowTests
{
    [WindowFact]
    public void The_settled_options_size_the_window_and_a_failing_settle_closes_it()
    {
        WindowThread.Run(() =>
        {
            var e = Assert.Throws<InvalidOperationException>(() =>
                RaylibBackend.Open(new WindowOptions(90, 160, Audio: false), () => throw new InvalidOperationException("another copy runs")));
            Assert.Equal("another copy runs", e.Message);
            // the first window was closed: a second one opens
            using var b = RaylibBackend.Open(new WindowOptions(90, 160, "first", Audio: false), () => new WindowOptions(180, 320, "settled", Audio: false));
            Assert.Equal((180, 320), (b.State.Windowed.Width, b.State.Windowed.Height));
        });
    }

    [WindowFact]
    public void Raylib_lines_held_while_the_window_opens_reach_the_log_named_later()
    {
        WindowThread.Run(() =>
        {
            NativeLog.Hold();
            using var b = RaylibBackend.Open(new WindowOptions(90, 160, Audio: false));
            var log = new Log(new LogOptions { Console = false });
            NativeLog.RouteInto(log);
            var lines = log.Recent.Select(l => l.Text).ToList();
            Assert.Contains(lines, l => l.StartsWith("raylib: ", StringComparison.Ordinal) && l.Contains("Initializing raylib"));
            // and later lines follow them, after the held ones
            b.Render.CreateTexture(new RawImage(3, 3)).Dispose();
            Assert.Contains(log.Recent.Skip(lines.Count), l => l.Text.Contains("TEXTURE"));
        });
    }

    [WindowFact]
    public void The_gl_warm_up_draws_every_combination_and_closes_its_window()
    {
        WindowThread.Run(() =>
        {
            // a shader the GL refuses is left out, as the game would draw without it
            GlCacheWarmUp.Run(90, 160, [new(CottonCandy.Game.Scenes.EatingScene.MaskShader, "_AlphaTex"), new("not a shader", null)]);
            using var b = RaylibBackend.Open(new WindowOptions(90, 160, Audio: false));
            Assert.Equal(0, b.Render.Live.Textures);
        });
    }
}
