// The render backend's handles for textures, render targets and shaders.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CottonCandy.Platform.Raylib;

using Image = Raylib_cs.Image;

internal sealed partial class RaylibRender
{
    // ---------------------------------------------------------------- handles

    internal sealed class TextureHandle(RaylibRender owner, Texture2D texture, bool smooth, bool flipV, bool owned) : ITextureHandle
    {
        public RaylibRender Owner { get; } = owner;
        public Texture2D Texture { get; set; } = texture;
        public bool Smooth { get; } = smooth;
        /// <summary>Stored bottom row first (a render target): v is flipped when drawn.</summary>
        public bool FlipV { get; } = flipV;
        /// <summary>False for a render target's texture, which the target owns.</summary>
        public bool Owned { get; } = owned;
        public bool Disposed { get; private set; }
        public int Width => Texture.Width;
        public int Height => Texture.Height;
        /// <summary>Where the picture is not clear, in texture coordinates (all of it when unknown).</summary>
        public UvRect Content { get; set; } = UvRect.Full;
        /// <summary>Every texel fully opaque (looked at only in big pictures, backdrops): drawn untinted, it needs no blending.</summary>
        public bool Opaque { get; set; }
        /// <summary>Every texel the same (a flat fill): nearest sampling gives what filtering does, for less.</summary>
        public bool Uniform { get; set; }
        /// <summary>A smooth texture switched to nearest sampling while drawn texel for pixel.</summary>
        public bool SampledNearest { get; set; }

        internal void MarkDisposed() => Disposed = true;

        public void Dispose()
        {
            if (Disposed || !Owned) return;
            if (Owner.Release(this)) RL.UnloadTexture(Texture);
            Disposed = true;
        }
    }

    internal sealed class RenderTarget : IRenderTargetHandle
    {
        public RenderTarget(RaylibRender owner, RenderTexture2D target)
        {
            Owner = owner;
            Target = target;
            AsTexture = new TextureHandle(owner, target.Texture, smooth: false, flipV: true, owned: false);
        }

        public RaylibRender Owner { get; }
        public RenderTexture2D Target { get; }
        public TextureHandle AsTexture { get; }
        public bool Disposed { get; private set; }
        public int Width => Target.Texture.Width;
        public int Height => Target.Texture.Height;
        /// <summary>The last picture read back, while nothing has been drawn into the target since.</summary>
        internal (RawImage Image, ulong Checksum)? ReadBack { get; set; }
        /// <summary>The picture bands are being read into, and which of its rows are still current.</summary>
        internal BandsRead? BandsRead { get; set; }

        public void Dispose()
        {
            if (Disposed) return;
            if (Owner.Release(this))
            {
                if (Owner.KeepReadBack(this)) Rlgl.UnloadFramebuffer(Target.Id);   // the colour texture stays
                else RL.UnloadRenderTexture(Target);
            }
            Disposed = true;
            AsTexture.MarkDisposed();
        }
    }

    /// <summary>Which rows of a picture read band by band still hold what the target holds.</summary>
    internal sealed class BandsRead(RawImage into)
    {
        private readonly bool[] _rows = new bool[into.Height];
        private int _count;
        public RawImage Into { get; } = into;

        /// <summary>Marks rows read; true once every row is.</summary>
        public bool Add(int firstRow, int rows)
        {
            for (int y = firstRow; y < firstRow + rows; y++)
                if (!_rows[y]) { _rows[y] = true; _count++; }
            return _count == _rows.Length;
        }

        /// <summary>Rows drawn again no longer match what was read.</summary>
        public void Forget(int firstRow, int rows)
        {
            for (int y = firstRow; y < firstRow + rows; y++)
                if (_rows[y]) { _rows[y] = false; _count--; }
        }
    }

    internal sealed class ShaderHandle(RaylibRender owner, Shader shader, int secondLocation) : IShaderHandle
    {
        public RaylibRender Owner { get; } = owner;
        public Shader Shader { get; } = shader;
        public int SecondLocation { get; } = secondLocation;
        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed) return;
            if (Owner.Release(this)) RL.UnloadShader(Shader);
            Disposed = true;
        }
    }
}
