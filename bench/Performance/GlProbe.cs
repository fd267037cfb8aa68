using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Bench;

/// <summary>
/// Draws the eating scene's candy the ways its frames draw it (whole and in parts, before and
/// after the bite mask is set) and prints, for each, the frame's time and how many entries the
/// GL's shader cache gained: an entry is a compile the cache did not have.
/// </summary>
internal static class GlProbe
{
    public static void Run()
    {
        string dir = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR")
            ?? Path.Combine(Environment.GetEnvironmentVariable("XDG_CACHE_HOME") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"), "mesa_shader_cache");
        int Entries() => Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Count(f => Path.GetFileName(f).Length == 38)
            : 0;
        int before = Entries();
        using var backend = RaylibBackend.Open(new WindowOptions(540, 960, Audio: false));
        var render = backend.Render;
        var view = render.ViewSize;
        var backdrop = render.CreateTexture(GlCacheWarmUp.Picture((int)view.X, (int)view.Y, opaque: true));
        var snapshot = Snapshot(render);
        var mask = render.CreateTexture(new RawImage(GamepalyEatCotton.MaskWidth, (int)(GamepalyEatCotton.MaskWidth / view.X * view.Y)));
        var shader = render.CreateShader(EatingScene.MaskShader, "_AlphaTex") ?? throw new InvalidOperationException("the mask shader did not compile");
        var corners = new[] { Vector2.Zero, new(view.X, 0), view, new(0, view.Y) };
        // a first picture, and the copies the game warms up once it stands
        render.BeginFrame(Color.Black);
        render.DrawQuad(backdrop, new UvRect(0, 0, 1, 1), corners, Color.White);
        render.EndFrame();
        backend.WarmUpCopies();
        Thread.Sleep(300);
        Console.WriteLine($"probe\tset-up\t\t{Entries() - before} new");
        before = Entries();
        void Step(string name, bool parts, bool candy, bool plain = false, ITextureHandle? second = null)
        {
            long t = Stopwatch.GetTimestamp();
            if (parts)
            {
                if (!render.TryBeginFrameInParts(Color.Black, out _)) throw new InvalidOperationException("no frame in parts");
                render.BeginPart(new ViewRegion(0, 0, (int)view.X, (int)view.Y));
            }
            else render.BeginFrame(Color.Black);
            render.DrawQuad(backdrop, new UvRect(0, 0, 1, 1), corners, Color.White);
            if (candy && plain) render.DrawQuad(snapshot, EatingScene.Flipped, corners, Color.White);
            else if (candy) render.DrawQuad(snapshot, EatingScene.Flipped, corners, Color.White, shader, second);
            render.EndFrame();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            Thread.Sleep(300);   // the GL writes its cache on a thread of its own
            int now = Entries();
            Console.WriteLine($"probe\t{name}\t{ms:F1} ms\t{now - before} new");
            before = now;
        }
        // in the order the hand-over's frames come: the eating scene's first frames draw the
        // cotton before its mask is made, in parts and whole
        Step("in parts, the backdrop", parts: true, candy: false);
        Step("in parts, the candy plainly", parts: true, candy: true, plain: true);
        Step("in parts, the candy through the shader, no mask yet", parts: true, candy: true);
        Step("whole, the candy through the shader, no mask yet", parts: false, candy: true);
        Step("in parts, the candy through its mask", parts: true, candy: true, second: mask);
        Step("whole, the candy through its mask", parts: false, candy: true, second: mask);
        shader.Dispose();
    }

    /// <summary>A picture drawn into a full-size target and read back, taken over as the photograph's texture is.</summary>
    private static ITextureHandle Snapshot(IRenderBackend render)
    {
        var art = render.CreateTexture(GlCacheWarmUp.Picture(300, 300, opaque: false));
        var target = render.CreateRenderTarget(1080, 1920);
        render.BeginTarget(target, Color.Clear);
        Span<Vector2> corners = [new(200, 400), new(880, 400), new(880, 1400), new(200, 1400)];
        render.DrawQuad(art, new UvRect(0, 0, 1, 1), corners, Color.White);
        render.EndTarget();
        var pixels = render.ReadTarget(target);
        target.Dispose();
        art.Dispose();
        return render.CreateTexture(pixels);
    }
}
