using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class TextureUploadTests
{
    [Fact]
    public void Queued_textures_reach_the_GPU_between_frames_once_each_and_lazy_ones_are_not_made()
    {
        using var f = EngineFixture.With(s => Ui.AddCamera(s));
        var uploads = f.Engine.Renderer.Uploads;
        uploads.BudgetMilliseconds = 0;   // still one texture a frame
        var a = new Texture(Ui.Solid(4, 4, new Color32(255, 0, 0, 255)), "a");
        var b = new Texture(Ui.Solid(4, 4, new Color32(0, 255, 0, 255)), "b");
        bool made = false;
        var lazy = new Texture(4, 4, () => { made = true; return Ui.Solid(4, 4, new Color32(0, 0, 255, 255)); }, "lazy");
        uploads.Add(a);
        uploads.Add(lazy);
        uploads.Add(a);
        uploads.Add(b);
        int before = f.Render.TexturesCreated;

        f.Frames();
        Assert.Equal(before + 1, f.Render.TexturesCreated);
        f.Frames(3);
        Assert.Equal(before + 2, f.Render.TexturesCreated);   // a once, then b; the lazy one waits for its first draw
        Assert.False(made);
        Assert.Equal(0, uploads.Count);
    }

    [Fact]
    public void A_long_frame_uploads_nothing_but_never_two_in_a_row()
    {
        using var f = EngineFixture.With(s => Ui.AddCamera(s));
        var uploads = f.Engine.Renderer.Uploads;
        uploads.BudgetMilliseconds = 0;
        for (int i = 0; i < 4; i++) uploads.Add(new Texture(Ui.Solid(4, 4, new Color32(255, 0, 0, 255)), "t" + i));
        int before = f.Render.TexturesCreated;

        // (time since the last uploads, textures on the GPU after the frame): the first frame has
        // nothing before it; a long one pauses, but the next goes on even when it is long too
        (int Ms, int Count)[] frames = [(0, 1), (40, 1), (40, 2), (24, 3), (25, 3), (10, 4)];
        foreach (var (ms, count) in frames)
        {
            f.Clock.Advance(TimeSpan.FromMilliseconds(ms));
            f.Frames();
            Assert.Equal(before + count, f.Render.TexturesCreated);
        }
    }

    [Fact]
    public void A_sprite_given_a_sharper_texture_keeps_its_layout_size_and_releases_the_old_one()
    {
        var small = new Texture(Ui.Solid(50, 100, new Color32(255, 0, 0, 255)), "small");
        var sprite = new Sprite(small, null, "s", new System.Numerics.Vector2(100, 200));
        Assert.Equal(new System.Numerics.Vector2(100, 200), sprite.PixelSize);
        Assert.Equal(UvRect.Full, sprite.Uv);

        var sharp = new Texture(Ui.Solid(100, 200, new Color32(255, 0, 0, 255)), "sharp");
        sprite.Replace(sharp);
        Assert.Same(sharp, sprite.Texture);
        Assert.Equal(new System.Numerics.Vector2(100, 200), sprite.PixelSize);
        Assert.Equal((0, 0, 100, 200), sprite.Region);
        Assert.Equal(UvRect.Full, sprite.Uv);
    }

    [Fact]
    public void A_texture_given_back_is_made_again_from_its_source_at_the_next_draw_and_only_such_a_one_goes()
    {
        using var f = EngineFixture.With(s => Ui.AddCamera(s));
        var art = new Texture(Ui.Solid(4, 4, new Color32(255, 0, 0, 255)), "art") { DiscardPixelsAfterUpload = true };
        var readable = new Texture(Ui.Solid(4, 4, new Color32(0, 255, 0, 255)), "readable");
        int made = 0;
        RawImage Again() { made++; return Ui.Solid(4, 4, new Color32(255, 0, 0, 255)); }

        var queued = new Texture(Ui.Solid(4, 4, new Color32(0, 0, 255, 255)), "queued") { DiscardPixelsAfterUpload = true };
        Assert.True(queued.Unload(Again));   // not on the GPU yet: its pixels go, to be made again
        Assert.Null(queued.Pixels);
        Assert.True(queued.IsWaitingForPixels);
        Assert.NotNull(art.Handle(f.Render));
        Assert.NotNull(readable.Handle(f.Render));
        int live = f.Render.Live.Textures;
        Assert.Null(art.Pixels);

        Assert.False(readable.Unload(Again));   // it keeps its pixels, to be read
        Assert.True(art.Unload(Again));
        Assert.False(art.Unload(Again));        // already waiting for its pixels
        Assert.Equal(live - 1, f.Render.Live.Textures);
        Assert.True(art.IsWaitingForPixels);
        Assert.Equal(0, made);

        Assert.NotNull(art.Handle(f.Render));
        Assert.Equal(1, made);
        Assert.Equal(live, f.Render.Live.Textures);
        Assert.Null(art.Pixels);   // on the GPU again, and still one copy
    }
}
