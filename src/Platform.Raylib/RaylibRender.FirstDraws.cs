// The render backend's first draws: what software GL compiles for each kind of quad, done while nothing moves.
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CottonCandy.Platform.Raylib;

using Image = Raylib_cs.Image;

internal sealed partial class RaylibRender
{
    private bool _drawsWarmed;

    /// <summary>
    /// Draws a speck of each kind of quad the game draws (blended or not; with mipmaps or
    /// without; sampled bilinear or nearest) into the kept picture's target and onto the window.
    /// Software GL compiles the code for each such state at its first draw into a framebuffer of
    /// that format, 5 to 30 ms apiece on the frame thread and again at every launch, so the
    /// splash's first moving frames would pay for them. The specks are never shown: the kept
    /// picture is drawn whole at its first use, and a drawn frame clears the window first.
    /// </summary>
    internal void WarmUpDraws()
    {
        _owner.CheckThread();
        if (_drawsWarmed || _inFrame || _target is not null) return;
        _drawsWarmed = true;
        var (x, y, w, h) = Layout.PixelRect;
        if (w <= 0 || h <= 0) return;
        if (_canvas.Id == 0 || _canvas.Texture.Width != w || _canvas.Texture.Height != h)
        {
            if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
            _canvas = LoadColourTarget(w, h);
            if (_canvas.Id == 0) return;
        }
        _canvasHeld = false;   // its next frame draws it whole
        var kinds = SpeckTextures();
        try
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(_canvas);
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, w, h);
            DrawSpecks(kinds, 0, 0);
            Rlgl.DisableScissorTest();
            RL.EndTextureMode();

            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            RL.BeginScissorMode(x, y, w, h);
            DrawSpecks(kinds, x, y);
            RL.EndScissorMode();
        }
        finally
        {
            foreach (var t in kinds) RL.UnloadTexture(t);
        }
    }

    /// <summary>Tiny pictures sampled as the game's are: bilinear and nearest, each without and with mipmaps.</summary>
    private static unsafe Texture2D[] SpeckTextures()
    {
        var kinds = new Texture2D[4];
        byte* pixels = stackalloc byte[4 * 4 * 4];
        for (int i = 0; i < 64; i++) pixels[i] = 128;
        for (int k = 0; k < kinds.Length; k++)
        {
            var img = new Image { Data = pixels, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            if (k >= 2) RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, k % 2 == 0 ? TextureFilter.Bilinear : TextureFilter.Point);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            kinds[k] = tex;
        }
        return kinds;
    }

    /// <summary>One speck per picture kind, blended and not, at the corner of the view.</summary>
    private void DrawSpecks(Texture2D[] kinds, float x, float y)
    {
        foreach (bool blended in new[] { true, false })
        {
            Blending(blended);
            foreach (var t in kinds)
            {
                if (t.Id == 0) continue;
                Rlgl.SetTexture(t.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y + 2);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + 2, y + 2);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + 2, y);
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();   // one draw each, so each state is met as it would be
            }
        }
        Blending(true);
    }
}
