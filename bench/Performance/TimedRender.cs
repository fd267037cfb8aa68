using System.Diagnostics;
using System.Numerics;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Bench;

/// <summary>The window's renderer with a stopwatch on each call, to tell drawing from game code.</summary>
internal sealed class TimedRender(IRenderBackend inner) : IRenderBackend
{
    public long QuadTicks, EndTicks, UploadTicks, Quads, Uploads;
    /// <summary>Pixels covered by quads (overdraw, in views when divided by the view's area); the next frame's big quads are listed when asked.</summary>
    public double Area;
    public bool DumpNext;
    /// <summary>When the last frame's drawing began and its end of frame returned: splits a slow frame into game code before, drawing, and work after.</summary>
    public long BeganAt, EndedAt;
    private long Since(long t) => Stopwatch.GetTimestamp() - t;

    public void Reset()
    {
        QuadTicks = EndTicks = UploadTicks = Quads = Uploads = Kept = 0;
        Area = 0;
    }

    public Vector2 ViewSize => inner.ViewSize;
    public ITextureHandle CreateTexture(RawImage image, bool smooth = true)
    {
        long t = Stopwatch.GetTimestamp();
        var h = inner.CreateTexture(image, smooth);
        UploadTicks += Since(t);
        Uploads++;
        return h;
    }
    /// <summary>Time in the other calls a slow frame may spend in: texture updates, render targets (from begin to end), read-backs, shaders.</summary>
    public long UpdateTicks, TargetTicks, ReadTicks, ShaderTicks;
    private long _targetAt;
    public void UpdateTexture(ITextureHandle texture, RawImage image)
    {
        long t = Stopwatch.GetTimestamp();
        inner.UpdateTexture(texture, image);
        UpdateTicks += Since(t);
    }
    public void UpdateTextureRegion(ITextureHandle texture, RawImage image, int x, int y, int width, int height)
    {
        long t = Stopwatch.GetTimestamp();
        inner.UpdateTextureRegion(texture, image, x, y, width, height);
        UpdateTicks += Since(t);
    }
    public void BeginFrame(Color clear)
    {
        BeganAt = Stopwatch.GetTimestamp();
        inner.BeginFrame(clear);
    }
    public void DrawQuad(ITextureHandle texture, in UvRect uv, ReadOnlySpan<Vector2> corners, Color tint, IShaderHandle? shader = null, ITextureHandle? secondTexture = null)
    {
        long t = Stopwatch.GetTimestamp();
        inner.DrawQuad(texture, uv, corners, tint, shader, secondTexture);
        QuadTicks += Since(t);
        Quads++;
        // the parallelogram's area: how many pixels software GL fills for it
        var a = corners[1] - corners[0];
        var b = corners[3] - corners[0];
        float area = MathF.Abs(a.X * b.Y - a.Y * b.X);
        Area += area;
        if (DumpNext && area > 0.2f * ViewSize.X * ViewSize.Y) Console.WriteLine($"    big quad {area / (ViewSize.X * ViewSize.Y):F2} of the view, texture {texture.Width}x{texture.Height}, tint alpha {tint.A:F2}");
    }
    public void EndFrame()
    {
        long t = Stopwatch.GetTimestamp();
        inner.EndFrame();
        EndTicks += Since(t);
        EndedAt = Stopwatch.GetTimestamp();
        DumpNext = false;
    }
    public long Kept;
    public bool TryKeepLastFrame()
    {
        long t = Stopwatch.GetTimestamp();
        bool kept = inner.TryKeepLastFrame();
        if (kept)
        {
            EndTicks += Since(t);
            Kept++;
        }
        EndedAt = Stopwatch.GetTimestamp();
        DumpNext = false;
        return kept;
    }
    public bool TryBeginFrameInParts(Color clear, out bool lost)
    {
        BeganAt = Stopwatch.GetTimestamp();
        return inner.TryBeginFrameInParts(clear, out lost);
    }
    /// <summary>Parts begun, and the pixels they cover, for a slow frame's explanation; parts the size of the view.</summary>
    public long Parts, PartPixels, ViewParts;
    public void BeginPart(ViewRegion part)
    {
        Parts++;
        PartPixels += (long)part.Width * part.Height;
        if (part.Width >= ViewSize.X && part.Height >= ViewSize.Y) ViewParts++;
        inner.BeginPart(part);
    }
    public IRenderTargetHandle CreateRenderTarget(int width, int height) => inner.CreateRenderTarget(width, height);
    public void BeginTarget(IRenderTargetHandle target, Color clear)
    {
        _targetAt = Stopwatch.GetTimestamp();
        inner.BeginTarget(target, clear);
    }
    public void BeginTargetBand(IRenderTargetHandle target, Color clear, int firstRow, int rows)
    {
        _targetAt = Stopwatch.GetTimestamp();
        inner.BeginTargetBand(target, clear, firstRow, rows);
    }
    public void EndTarget()
    {
        inner.EndTarget();
        TargetTicks += Since(_targetAt);
    }
    public void ReadTargetBand(IRenderTargetHandle target, RawImage into, int firstRow, int rows)
    {
        long t = Stopwatch.GetTimestamp();
        inner.ReadTargetBand(target, into, firstRow, rows);
        ReadTicks += Since(t);
    }
    public RawImage ReadTarget(IRenderTargetHandle target)
    {
        long t = Stopwatch.GetTimestamp();
        var image = inner.ReadTarget(target);
        ReadTicks += Since(t);
        return image;
    }
    public ITextureHandle TargetTexture(IRenderTargetHandle target) => inner.TargetTexture(target);
    public IShaderHandle? CreateShader(string fragmentSource, string? secondSamplerName)
    {
        long t = Stopwatch.GetTimestamp();
        var shader = inner.CreateShader(fragmentSource, secondSamplerName);
        ShaderTicks += Since(t);
        return shader;
    }
    public RawImage? CaptureScreen() => inner.CaptureScreen();
}
