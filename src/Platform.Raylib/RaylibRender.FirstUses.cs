// The render backend's first uses: what the GL builds at its first copy, done while nothing moves.
using Raylib_cs;

namespace CottonCandy.Platform.Raylib;

internal sealed partial class RaylibRender
{
    private bool _copiesWarmed;

    /// <summary>
    /// Copies a view-sized picture each way pictures are copied later: a target onto the window
    /// (a frame drawn in parts) and a target into another (a photograph read by bands). Software
    /// GL builds what a copy needs at the first one of a size like the view's, 50 ms and more on
    /// the frame thread, and its disk cache does not keep it, so every launch would pay it in the
    /// first moving frame that copies. What lands in the back buffer is never shown: a drawn frame
    /// clears the whole window first, and a kept one shows the front buffer.
    /// </summary>
    internal void WarmUpCopies()
    {
        _owner.CheckThread();
        if (_copiesWarmed || _inFrame || _target is not null) return;
        _copiesWarmed = true;
        var (_, _, w, h) = Layout.PixelRect;
        if (w <= 0 || h <= 0 || !BlitTrusted) return;
        var from = LoadColourTarget(w, h);
        var into = LoadColourTarget(w, h);
        try
        {
            if (from.Id == 0 || into.Id == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.BindFramebuffer(DrawFramebuffer, into.Id);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.DisableFramebuffer();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(from);
            Raylib_cs.Raylib.UnloadRenderTexture(into);
        }
    }
}
