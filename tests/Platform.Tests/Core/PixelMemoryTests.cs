/*
 * Checks who owns a picture's pixel bytes and when they are given back. The first tests drive
 * RawImage alone, managed and native, through reading, writing, copying, lending and disposal. The
 * later ones follow pixels into a texture: the headless backend copies them on upload, so the
 * source picture can go while the copy is still drawn. The garbage collection test makes its
 * picture in a separate helper, so that no reference to it stays behind in the test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;

namespace CottonCandy.Platform.Tests.Core;

/// <summary>Where pixel bytes live: managed or native pictures, and the headless backend's stand-in for a GPU.</summary>
[Collection(EngineCollection.Name)]
public class PixelMemoryTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Clear = new(0, 0, 0, 0);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_reads_writes_and_blits_alike_wherever_its_pixels_are(bool native)
    {
        using var image = native ? RawImage.InNativeMemory(4, 3) : new RawImage(4, 3);
        Assert.Equal(native, image.IsNative);
        Assert.Equal(Clear, image.GetPixel(3, 2));   // a new picture is transparent
        image.SetPixel(1, 2, Red);
        using var dot = RawImage.InNativeMemory(2, 1);
        dot.SetPixel(1, 0, new Color32(1, 2, 3, 4));
        // The dot's column 0, still clear, lands on x = 3; its coloured column 1 would land on x =
        // 4, past the width of 4, and has to be dropped without an error.
        image.Blit(dot, 3, 0);   // half of it falls outside
        Assert.Equal(Red, image.GetPixel(1, 2));
        Assert.Equal(Clear, image.GetPixel(3, 0));
        Assert.Equal(image.Span.ToArray(), image.ToManaged().Pixels);
    }

    [Fact]
    public void Native_pixels_given_back_cannot_be_read_and_have_no_managed_array()
    {
        var image = RawImage.InNativeMemory(2, 2);
        // Asked while the picture is still alive: Assert.Throws wants the exact type, so an
        // ObjectDisposedException, though derived from this one, would not pass.
        var asArray = Assert.Throws<InvalidOperationException>(() => image.Pixels);
        Assert.Contains("native memory", asArray.Message);
        image.Dispose();
        image.Dispose();   // twice is harmless
        Assert.True(image.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => image.GetPixel(0, 0));
    }

    [Fact]
    public void Lent_native_pixels_outlive_their_owner_until_the_loan_is_returned_and_go_back_once()
    {
        var owner = RawImage.InNativeMemory(2, 2);
        owner.SetPixel(1, 1, Red);
        // The loan is a second handle on the same bytes with its own disposed state, which is why
        // the owner can refuse reads below while the loan still answers.
        var loan = owner.Lend();
        owner.Dispose();
        owner.Dispose();
        Assert.True(owner.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => owner.GetPixel(1, 1));
        Assert.Throws<ObjectDisposedException>(() => owner.Lend());
        // the holder of the loan still reads what was there
        Assert.False(loan.IsDisposed);
        Assert.Equal(Red, loan.GetPixel(1, 1));
        loan.Dispose();
        loan.Dispose();   // a loan returned twice frees nothing twice
        Assert.True(loan.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => loan.GetPixel(1, 1));
        Assert.Throws<ObjectDisposedException>(() => loan.Lend());

        // the owner may also outlive the loan; a managed picture lends itself
        using var kept = RawImage.InNativeMemory(1, 1);
        kept.Lend().Dispose();
        kept.SetPixel(0, 0, Red);
        Assert.Equal(Red, kept.GetPixel(0, 0));
        var managed = new RawImage(1, 1);
        Assert.Same(managed, managed.Lend());
    }

    [Fact]
    public void A_texture_let_go_with_its_pixels_reads_none_and_can_be_let_go_again()
    {
        var pixels = RawImage.InNativeMemory(2, 2);
        var texture = new Texture(pixels, "snapshot");
        // Taken before the release, since a disposed picture refuses to lend; it shows that the
        // texture gives up only its own hold on the bytes.
        var loan = pixels.Lend();
        texture.ReleaseWithPixels();
        texture.ReleaseWithPixels();
        Assert.Null(texture.Pixels);
        Assert.True(pixels.IsDisposed);
        Assert.Equal(Clear, loan.GetPixel(0, 0));
        loan.Dispose();
    }

    [Fact]
    public void The_headless_texture_holds_a_copy_of_what_was_uploaded_until_it_is_released()
    {
        var render = new HeadlessRender();
        var source = Ui.Solid(8, 8, Red);
        var texture = (HeadlessTexture)render.CreateTexture(source);
        // Four bytes a pixel: 8 * 8 * 4 = 256. The 16 by 4 target further down adds another 256,
        // and disposing both must bring the count back to 0.
        Assert.Equal(8 * 8 * 4, render.LivePixelBytes);
        Assert.Same(source, texture.Source);

        // as on a GPU: a change reaches the texture only when it is uploaded again
        source.SetPixel(0, 0, Clear);
        Assert.Equal(Red, texture.ReadPixels()!.GetPixel(0, 0));
        render.UpdateTexture(texture, source);
        Assert.Equal(Clear, texture.ReadPixels()!.GetPixel(0, 0));

        var target = render.CreateRenderTarget(16, 4);
        Assert.Equal(8 * 8 * 4 + 16 * 4 * 4, render.LivePixelBytes);
        texture.Dispose();
        target.Dispose();
        Assert.Equal(0, render.LivePixelBytes);
        Assert.Null(texture.ReadPixels());
        Assert.Equal(new GpuCounts(0, 0), render.Live);
    }

    [Fact]
    public void Pixels_let_go_after_upload_leave_the_heap_while_the_texture_still_draws_them()
    {
        // A weak reference lets the test watch the picture without keeping it alive itself.
        WeakReference<RawImage>? uploaded = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var o = s.CreateObject("Show");
            o.Size = new Vector2(2, 2);
            Texture texture;
            (texture, uploaded) = DiscardedAfterUpload();
            o.AddComponent<TextureImage>().Texture = texture;
        });
        f.Frames();   // drawn, so uploaded
        // Has to follow the drawn frame: until the upload, the texture still needs its pixels and
        // holds the picture.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(uploaded!.TryGetTarget(out _), "the uploaded picture is still held on the managed heap");
        var quad = Assert.Single(f.Render.LastFrame, q => !q.IntoTarget);
        // The picture is gone by now, so this red can only come from the backend's own copy.
        Assert.Equal(Red, quad.Texture.ReadPixels()!.GetPixel(4, 4));
    }

    [Fact]
    public void A_texture_that_lets_go_after_upload_gives_native_pixels_back_at_once()
    {
        var native = RawImage.InNativeMemory(4, 4);
        var kept = RawImage.InNativeMemory(4, 4);
        using var f = EngineFixture.With(s => Ui.AddCamera(s));
        var uploads = f.Engine.Renderer.Uploads;
        // Even with no time allowed for uploads, the discarding texture must get through within
        // the two frames run below.
        uploads.BudgetMilliseconds = 0;
        uploads.Add(new Texture(native) { DiscardPixelsAfterUpload = true });
        uploads.Add(new Texture(kept));
        f.Frames(2);
        Assert.True(native.IsDisposed);
        Assert.False(kept.IsDisposed);   // a texture that keeps its pixels keeps them readable
        // Nothing else gives these bytes back here, as the texture was not told to discard them.
        kept.Dispose();
    }

    /// <summary>
    /// Must not be inlined: the local picture would then belong to the calling test's frame and
    /// might survive the collection, leaving the weak reference alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Texture, WeakReference<RawImage>) DiscardedAfterUpload()
    {
        var pixels = Ui.Solid(8, 8, Red);
        return (new Texture(pixels) { DiscardPixelsAfterUpload = true }, new WeakReference<RawImage>(pixels));
    }
}
