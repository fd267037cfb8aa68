/*
 * Checks cameras that draw into a RenderTexture instead of onto the screen. Such a camera draws
 * only when Render is called; the texture then keeps that result through later frames until the
 * next call. The first test reads the pixels back through the renderer, and the second shows the
 * texture on an object and looks at the quad the main camera draws.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class RenderTextureTests
{
    private const int CaptureLayer = 3;

    [Fact]
    public void A_camera_renders_once_into_its_texture_and_reads_back_rows_from_the_bottom_with_alpha_kept()
    {
        Camera? capture = null, main = null;
        Image? shape = null;
        var rt = new RenderTexture(64, 64);
        using var f = EngineFixture.With(s =>
        {
            main = Ui.AddCamera(s);
            capture = s.CreateObject("Capture Camera").AddComponent<Camera>();
            capture.TargetTexture = rt;
            capture.BackgroundColor = Color.Clear;
            // 1 << 3 = 8, a mask with just the capture layer's bit set, so objects on the default
            // layer stay out of the texture.
            capture.CullingMask = 1 << CaptureLayer;
            // the top half of the capture's view, translucent red
            var o = s.CreateObject("Shape");
            o.Layer = CaptureLayer;
            // Centred at 2.5 and 5 high, the shape covers y from 0 to 5, so its lower edge runs
            // through the middle of the view.
            o.LocalPosition = new Vector3(0, 2.5f, 0);
            o.Size = new Vector2(10, 5);
            shape = o.AddComponent<Image>();
            shape.Sprite = Sprite.FromImage(Ui.Solid(8, 8, new Color32(255, 255, 255, 200)));
            shape.Color = new Color(1, 0, 0, 1);
            // on the default layer: the main camera sees it, the capture does not
            Ui.AddImage(s.CreateObject("Other"), "Elsewhere", 0, -2.5f, 10, 5);
        });
        Assert.Same(main, Camera.Main);
        f.Frames();
        Assert.DoesNotContain(f.Render.LastFrame, q => q.IntoTarget); // no capture on its own

        capture!.Render();
        var pixels = f.Engine.Renderer.ReadPixels(rt);
        Assert.Equal((64, 64), (pixels.Width, pixels.Height));
        // Steps of 7 sample rows 0 to 63 and pass over the edge at 32: row 28 is the last clear
        // one, row 35 the first red one.
        for (int y = 0; y < 64; y += 7)
        {
            var c = pixels.GetPixel(31, y);
            if (y < 32) Assert.Equal(new Color32(0, 0, 0, 0), c);
            else
            {
                Assert.Equal((255, 0, 0), (c.R, c.G, c.B));
                // The sprite's alpha of 200 times a tint alpha of 1 stays 200, give or take one
                // for rounding.
                Assert.InRange(c.A, 199, 201);
            }
        }

        // it stays as rendered until rendered again
        shape!.Color = new Color(0, 0, 1, 1);
        f.Frames(3);
        Assert.Equal(255, f.Engine.Renderer.ReadPixels(rt).GetPixel(31, 60).R);
        capture.Render();
        Assert.Equal(new Color32(0, 0, 255, 200), f.Engine.Renderer.ReadPixels(rt).GetPixel(31, 60));
    }

    [Fact]
    public void A_rendered_texture_draws_like_any_other_texture()
    {
        var rt = new RenderTexture(16, 16);
        TextureImage? show = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var cap = s.CreateObject("Capture").AddComponent<Camera>();
            cap.TargetTexture = rt;
            cap.BackgroundColor = new Color(0, 1, 0, 1);
            // An empty mask draws no objects, so the texture holds nothing but the green
            // background.
            cap.CullingMask = 0;
            var o = s.CreateObject("Show");
            o.Size = new Vector2(2, 2);
            show = o.AddComponent<TextureImage>();
            show.Texture = rt;
        });
        f.Engine.FindObject("Capture")!.GetComponent<Camera>()!.Render();
        f.Frames();
        var q = Assert.Single(f.Render.LastFrame);
        Assert.Equal(new Color32(0, 255, 0, 255), q.Texture.ReadPixels()!.GetPixel(8, 8));
    }
}
