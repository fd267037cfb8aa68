using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// Draws, in a hidden window of its own, each way of drawing a game uses only later in a play:
/// pictures drawn into a render target and read back, and each of the game's own shaders over
/// textures with and without mipmaps. A software GL compiles each such combination at its first
/// use, for tens of milliseconds on the thread that draws, and keeps what it compiled in its
/// on-disk cache. Run in a process of its own while the game's first screens show, the compiling
/// happens on other cores, and the game's first use of each reads it back.
/// </summary>
public static class GlCacheWarmUp
{
    /// <summary>A fragment shader the game compiles (GLSL 330, as <see cref="IRenderBackend.CreateShader"/> takes it).</summary>
    public readonly record struct ShaderUse(string FragmentSource, string? SecondSampler);

    /// <summary>
    /// Draws every combination in a hidden window of the given size, twice: a GL keeps the
    /// programs it linked in its cache too, and what it compiles for a program read back from
    /// there (as every later launch's are) is not what it compiled for the program it linked
    /// from source. The second window's programs are read back.
    /// </summary>
    public static void Run(int width, int height, IReadOnlyList<ShaderUse> shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        DrawAll(width, height, shaders);
        DrawAll(width, height, shaders);
    }

    private static void DrawAll(int width, int height, IReadOnlyList<ShaderUse> shaders)
    {
        using var backend = RaylibBackend.Open(new WindowOptions(width, height, "Cotton Candy", Hidden: true, Audio: false));
        var render = backend.Render;
        var view = render.ViewSize;
        // Sides that are no powers of two, as the game's sprites: the GL compiles those apart.
        // Below half the view a texture gets mipmaps, above it none.
        var small = render.CreateTexture(Picture(Odd(view.X * 0.2f), Odd(view.Y * 0.2f)));
        var large = render.CreateTexture(Picture(Odd(view.X * 0.6f), Odd(view.Y * 0.6f)));
        var sharp = render.CreateTexture(Picture(Odd(view.X * 0.1f), Odd(view.Y * 0.1f)), smooth: false);
        // and small sprites whose sides happen to be powers of two, one side or both
        var square = render.CreateTexture(Picture(32, 32));
        var wide = render.CreateTexture(Picture(64, 33));
        var tall = render.CreateTexture(Picture(33, 64));
        // an opaque backdrop (drawn untinted, without blending) and a flat fill (sampled nearest)
        var backdrop = render.CreateTexture(Picture((int)view.X, (int)view.Y, opaque: true));   // texel for pixel on the window: sampled nearest
        var flat = render.CreateTexture(Flat(4, 4));
        var plainOnly = new[] { square, wide, tall, backdrop, flat };
        var target = render.CreateRenderTarget(Odd(view.X * 0.3f), Odd(view.Y * 0.3f));
        var second = render.CreateRenderTarget(target.Width, target.Height);
        try
        {
            var textures = new[] { small, large, sharp };
            // into a render target, a band and then the whole of it, and read back as a photograph is
            int rows = Math.Max(1, target.Height / 2);
            render.BeginTargetBand(target, Color.Clear, 0, rows);
            DrawEach(render, textures, plainOnly, shaders, new Vector2(target.Width, target.Height));
            render.EndTarget();
            var into = new RawImage(target.Width, target.Height);
            render.ReadTargetBand(target, into, 0, rows);
            render.BeginTarget(target, Color.Clear);
            DrawEach(render, textures, plainOnly, shaders, new Vector2(target.Width, target.Height));
            render.EndTarget();
            render.ReadTarget(target);
            // one picture drawn into another, as the second photograph may draw the first
            render.BeginTargetBand(second, Color.Clear, 0, rows);
            DrawEach(render, [render.TargetTexture(target), small], [], shaders, new Vector2(target.Width, target.Height));
            render.EndTarget();
            render.ReadTargetBand(second, into, 0, rows);
            // on the window, with the target's picture among the textures
            render.BeginFrame(Color.Black);
            DrawEach(render, [small, large, sharp, render.TargetTexture(target)], plainOnly, shaders, view);
            render.EndFrame();
            // and in a frame drawn in parts, which draws into a picture of the view's own
            if (render.TryBeginFrameInParts(Color.Black, out _))
            {
                render.BeginPart(new ViewRegion(0, 0, (int)view.X, (int)view.Y));
                DrawEach(render, [small, large, sharp, render.TargetTexture(target)], plainOnly, shaders, view);
                render.EndFrame();
            }
        }
        finally
        {
            second.Dispose();
            target.Dispose();
            small.Dispose();
            large.Dispose();
            sharp.Dispose();
            foreach (var t in plainOnly) t.Dispose();
        }
    }

    /// <summary>
    /// Every texture plainly, and every one through each shader, first with no second texture and
    /// then with each of them as its second. Each call compiles the shaders anew: a second sampler
    /// set once stays set in its program, and a scene's new program samples none until it sets
    /// one (the bite mask is made over the eating scene's first frames).
    /// </summary>
    private static void DrawEach(IRenderBackend render, IReadOnlyList<ITextureHandle> textures, IReadOnlyList<ITextureHandle> plainOnly, IReadOnlyList<ShaderUse> uses, Vector2 size)
    {
        var shaders = new List<IShaderHandle>();
        foreach (var use in uses)
            if (render.CreateShader(use.FragmentSource, use.SecondSampler) is { } handle) shaders.Add(handle);
        try
        {
            Span<Vector2> corners = [Vector2.Zero, new(size.X, 0), size, new(0, size.Y)];
            var whole = new UvRect(0, 0, 1, 1);
            foreach (var t in plainOnly) render.DrawQuad(t, whole, corners, Color.White);
            foreach (var t in textures) render.DrawQuad(t, whole, corners, Color.White);
            foreach (var s in shaders)
                foreach (var t in textures) render.DrawQuad(t, whole, corners, Color.White, s);
            foreach (var s in shaders)
                foreach (var t in textures)
                    foreach (var second in textures)
                        render.DrawQuad(t, whole, corners, Color.White, s, second);
        }
        finally
        {
            foreach (var s in shaders) s.Dispose();   // each flushes the quads drawn with it first
        }
    }

    private static int Odd(float side) => Math.Max(3, (int)side | 1);

    /// <summary>A picture of the kind the warm-up draws; the bench's GL probe draws the same ones.</summary>
    public static RawImage Picture(int width, int height, bool opaque = false)
    {
        var image = new RawImage(width, height);
        var px = image.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = 250;
            px[i + 1] = (byte)(180 + i / 4 % 7);
            px[i + 2] = 210;
            px[i + 3] = opaque ? (byte)255 : (byte)(i / 4 % 251);   // partly transparent, as the art is
        }
        return image;
    }

    private static RawImage Flat(int width, int height)
    {
        var image = new RawImage(width, height);
        image.Pixels.AsSpan().Fill(255);
        return image;
    }
}
