// The focus's glowing outline: its picture and its drawing over the view.
using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

public sealed partial class FocusNavigator
{
    // ---------- the outline ----------

    /// <summary>Draws the glowing outline over everything, in view pixels; after the cameras.</summary>
    internal void Draw(IRenderBackend render, Vector2 view)
    {
        if (!Animating || Focused is null || Focused.IsDestroyed || !Focused.ActiveInHierarchy) return;
        var cam = _engine.Renderer.MainCamera;
        if (cam is null) return;
        Vector2 min, max;
        bool area = Find(Focused, out var t) && t.Kind == Kind.Area;
        if (area || (Holding && t.Hint is { Spin: true } && SwitchMode))
        {
            min = Spot - new Vector2(70);
            max = Spot + new Vector2(70);
        }
        else (min, max) = ScreenRect(Focused, cam);
        // a gentle bounce: the ring breathes out and in a little over a second
        float bounce = 10f + 9f * MathF.Sin((float)_engine.Time.RealTimeSinceStart * MathF.Tau * 0.9f);
        min -= new Vector2(bounce);
        max += new Vector2(bounce);
        _glow ??= new Texture(GlowRing(), "focus outline");
        var handle = _glow.Handle(render);
        if (handle is null) return;
        float sx = view.X / Canvas.ReferenceWidth, sy = view.Y / Canvas.ReferenceHeight;
        // screen units (y up) to view pixels (y down)
        var tl = new Vector2(min.X * sx, (Canvas.ReferenceHeight - max.Y) * sy);
        var br = new Vector2(max.X * sx, (Canvas.ReferenceHeight - min.Y) * sy);
        // the ring lies GlowInset texels inside the picture: widen the quad so the ring sits around the object
        float k = 1.6f * sy;
        tl -= new Vector2(GlowInset * k);
        br += new Vector2(GlowInset * k);
        float corner = Math.Min(GlowCorner * k, Math.Min(br.X - tl.X, br.Y - tl.Y) / 2f);
        var tint = Holding ? new Color(1f, 0.85f, 0.4f, 1f) : Color.White;
        NineSlice(render, handle, tl, br, corner, tint);
    }

    private readonly Vector2[] _quad = new Vector2[4];

    private void NineSlice(IRenderBackend render, ITextureHandle tex, Vector2 tl, Vector2 br, float c, Color tint)
    {
        float u = GlowCorner / (float)GlowSize;
        ReadOnlySpan<float> xs = [tl.X, tl.X + c, br.X - c, br.X];
        ReadOnlySpan<float> ys = [tl.Y, tl.Y + c, br.Y - c, br.Y];
        ReadOnlySpan<float> us = [0f, u, 1f - u, 1f];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1) continue;   // the middle stays clear
            if (xs[i + 1] - xs[i] < 0.5f || ys[j + 1] - ys[j] < 0.5f) continue;
            _quad[0] = new Vector2(xs[i], ys[j]);
            _quad[1] = new Vector2(xs[i + 1], ys[j]);
            _quad[2] = new Vector2(xs[i + 1], ys[j + 1]);
            _quad[3] = new Vector2(xs[i], ys[j + 1]);
            render.DrawQuad(tex, new UvRect(us[i], us[j], us[i + 1], us[j + 1]), _quad, tint);
        }
    }

    private const int GlowSize = 96, GlowCorner = 40, GlowInset = 26;

    /// <summary>A rounded ring: a white core line between a warm pink glow outside and a softer one inside.</summary>
    internal static RawImage GlowRing()
    {
        var img = new RawImage(GlowSize, GlowSize);
        const float inset = GlowInset, radius = 14f;
        var px = img.Pixels;
        for (int y = 0; y < GlowSize; y++)
        for (int x = 0; x < GlowSize; x++)
        {
            // distance to the border of a rounded rectangle inset from the picture's edge
            float qx = MathF.Abs(x + 0.5f - GlowSize / 2f) - (GlowSize / 2f - inset - radius);
            float qy = MathF.Abs(y + 0.5f - GlowSize / 2f) - (GlowSize / 2f - inset - radius);
            float outside = new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length() + Math.Min(Math.Max(qx, qy), 0) - radius;
            float d = MathF.Abs(outside);
            // a white core line, a candy-pink glow around it, wider outside than in
            float core = Math.Clamp(5.5f - d, 0f, 1f);
            float glow = MathF.Exp(-d * d / (outside > 0 ? 160f : 60f));
            float a = Math.Max(core, glow);
            int i = (y * GlowSize + x) * 4;
            px[i] = 255;
            px[i + 1] = (byte)(70 + 185 * core);
            px[i + 2] = (byte)(165 + 90 * core);
            px[i + 3] = (byte)(255 * Math.Clamp(a, 0f, 1f));
        }
        return img;
    }
}
