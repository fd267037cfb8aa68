using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Eating;

/// <summary>The eating scene's rules on candies made to order: bites, the faint ring, the end count.</summary>
public class EatingTests
{
    /// <summary>A snapshot as the workshop reads it back: 1080 × 1920, rows from the bottom.</summary>
    private static RawImage Snapshot(Func<int, int, byte> alphaAt)
    {
        var img = new RawImage(1080, 1920);
        var px = img.Pixels;
        for (int row = 0; row < 1920; row++)
        for (int x = 0; x < 1080; x++)
        {
            int o = (row * 1080 + x) * 4;
            px[o] = 255; px[o + 1] = 180; px[o + 2] = 220;
            px[o + 3] = alphaAt(x, row);
        }
        return img;
    }

    private static GamepalyEatCotton Eat(GameHost game) => game.Engine.FindObjectOfType<GamepalyEatCotton>()!;

    /// <summary>The eating scene with the given snapshot, unwrapped and ready for the first bite.</summary>
    private static GameHost Eating(RawImage? snapshot, bool unwrap = true)
    {
        var game = new GameHost(new GameOptions { StartScene = "Gameplay2" });
        if (snapshot is not null) CandyToEat.HandOver(CandyToEat.None with { Cotton = new Texture(snapshot) });
        game.RunUntilScene("Gameplay2");
        game.RunUntil(() => Eat(game).MaskReady && !game.InputBlocked, 4, "the mask");
        if (unwrap)
        {
            game.RunSeconds(1.2f);
            game.Tap("ButtonTapToEat");
            game.RunUntil(() => Eat(game).EnableEat, 3, "the unwrapping");
        }
        return game;
    }

    /// <summary>Reference screen units (bottom-left origin) to the headless view's pixels.</summary>
    private static Vector2 View(GameHost game, float x, float y)
    {
        var view = game.Backend.RenderImpl.ViewSize;
        return new Vector2(x / 1080f * view.X, (1f - y / 1920f) * view.Y);
    }

    private static void BiteAt(GameHost game, float x, float y)
    {
        game.TapAt(View(game, x, y));
        game.RunSeconds(0.35f);
    }

    private static byte MaskAt(GameHost game, int x, int y) => Eat(game).Mask![y * GamepalyEatCotton.MaskWidth + x];

    [Theory]
    [InlineData(0, 400, 0, 64, 64)]      // left edge: mask 0..63 from bite columns 64..127
    [InlineData(400, 400, 336, 64, 0)]   // right edge: the last 64 columns from bite columns 0..63
    [InlineData(30, 400, 0, 94, 34)]
    [InlineData(200, 400, 136, 128, 0)]
    [InlineData(0, 711, 0, 64, 64)]      // bottom row
    [InlineData(711, 711, 647, 64, 0)]   // top row
    public void A_bite_block_keeps_to_the_mask(int p, int length, int start, int width, int biteStart) =>
        Assert.Equal((start, width, biteStart), GamepalyEatCotton.Block(p, length));

    [Fact]
    public void The_mask_is_400_wide_and_counts_bytes_above_50_as_candy()
    {
        // a block of source pixels that the nearest-lower sampling maps onto exactly 40 × 25 mask
        // pixels has alpha 51; everything else has 50, which is not candy
        using var game = Eating(Snapshot((x, row) => (byte)(x < 108 && row < 67 ? 51 : 50)), unwrap: false);
        var eat = Eat(game);
        Assert.Equal((400, 711), (GamepalyEatCotton.MaskWidth, eat.MaskHeight));
        Assert.Equal(1000, eat.ActivePixelsCount);
        Assert.Equal(51, MaskAt(game, 39, 24));
        Assert.Equal(50, MaskAt(game, 40, 24));
        Assert.Equal(50, MaskAt(game, 39, 25));
    }

    [Fact]
    public void The_candy_is_eaten_when_fewer_than_two_in_a_thousand_candy_pixels_remain()
    {
        using var game = Eating(Snapshot((x, row) => (byte)(x < 108 && row < 67 ? 255 : 0)));
        var eat = Eat(game);
        Assert.Equal(1000, eat.ActivePixelsCount);
        var mask = eat.Mask!;
        // leave two candy pixels and bite where nothing is left
        Array.Clear(mask);
        mask[0] = mask[1] = 255;
        BiteAt(game, 800, 1500);
        Assert.True(eat.EnableEat, "2 of 1000 left: eating goes on");
        Assert.False(eat.EndMenu!.ActiveSelf);
        Assert.Equal(255, mask[0]);

        mask[1] = 0;
        BiteAt(game, 800, 1500);
        Assert.False(eat.EnableEat);
        Assert.True(eat.EndMenu!.ActiveSelf, "1 of 1000 left: eaten");
        Assert.True(SoundManager.Instance!.EatingCompleted!.IsPlaying);
        BiteAt(game, 800, 1500);
        Assert.Equal(255, mask[0]);
    }

    [Fact]
    public void A_ring_leaves_faint_cotton_and_a_core_removes_it_and_empty_space_stays_empty()
    {
        // find a ring pixel of the bite shape on its middle row
        var bite = EatingArt.BiteShape();
        static bool Ring(byte blue) => blue is > 80 and < 200;
        int ring = Enumerable.Range(0, 64).First(d => Ring(bite.GetPixel(64 + d, 63).B));
        int ringLeft = Enumerable.Range(0, 64).First(d => Ring(bite.GetPixel(64 - d, 63).B));
        // candy everywhere but two strips: a soft edge (alpha 20, faint but visible) and alpha 10 (empty)
        using var game = Eating(Snapshot((x, row) => (byte)(x >= 760 && x < 800 ? 20 : x >= 880 && x < 920 ? 10 : 255)));
        // screen x 540 is mask column 200; a bite there cuts its core and its ring into the cotton
        BiteAt(game, 540.5f, 960.5f);
        int cx = 200, cy = (int)MathF.Floor(960.5f * 400f / 1080f);
        Assert.Equal(0, MaskAt(game, cx, cy));
        Assert.Equal(GamepalyEatCotton.FaintByte, MaskAt(game, cx + ring, cy));
        Assert.Equal(255, MaskAt(game, cx + 70, cy));

        // a second bite whose ring passes over the faint pixel leaves it faint; a core makes it 0
        BiteAt(game, (cx + ring + ringLeft + 0.5f) * 1080f / 400f, 960.5f);
        Assert.Equal(GamepalyEatCotton.FaintByte, MaskAt(game, cx + ring, cy));
        BiteAt(game, (cx + ring + 0.5f) * 1080f / 400f, 960.5f);
        Assert.Equal(0, MaskAt(game, cx + ring, cy));

        // on another row: the soft edge under a ring becomes faint (more opaque); alpha 10 is never touched
        int soft = (int)(780 * 400f / 1080f), empty = (int)(900 * 400f / 1080f), row2 = (int)MathF.Floor(1500.5f * 400f / 1080f);
        BiteAt(game, (soft - ring + 0.5f) * 1080f / 400f, 1500.5f);
        Assert.Equal(GamepalyEatCotton.FaintByte, MaskAt(game, soft, row2));
        BiteAt(game, (empty + 0.5f) * 1080f / 400f, 1500.5f);
        Assert.Equal(10, MaskAt(game, empty, row2));
    }

    [Fact]
    public void Bites_at_the_screen_edges_stay_inside_the_mask_and_the_letterbox_takes_none()
    {
        using var game = Eating(Snapshot((_, _) => 255));
        var eat = Eat(game);
        BiteAt(game, 0, 960);
        BiteAt(game, 1079.9f, 960);
        int row = (int)(960 * 400f / 1080f);
        for (int x = 64; x < 336; x++) Assert.True(MaskAt(game, x, row) == 255, $"column {x} was bitten");
        Assert.True(MaskAt(game, 0, row) < 255 && MaskAt(game, 399, row) < 255);
        BiteAt(game, 540, 0);
        BiteAt(game, 540, 1919.9f);
        Assert.True(MaskAt(game, 200, 0) < 255 && MaskAt(game, 200, 710) < 255);

        // a window made bigger before eating changes nothing: the same screen point, the same mask pixel
        game.Backend.RenderImpl.ViewSize = new Vector2(900, 1600);
        BiteAt(game, 540, 1300);
        Assert.Equal(0, MaskAt(game, 200, (int)(1300 * 400f / 1080f)));

        // a tap in the bars beside the 9:16 view is no bite, and the next real tap still bites
        var before = eat.Mask!.ToArray();
        game.TapAt(new Vector2(-30, 800));
        game.TapAt(new Vector2(960, 800));
        game.RunSeconds(0.35f);
        Assert.Equal(before, eat.Mask!);
        Assert.True(eat.EnableEat);
    }

    [Fact]
    public void The_check_after_a_bite_comes_when_its_third_of_a_second_is_up_and_only_then()
    {
        using var game = Eating(Snapshot((_, _) => 255));
        var eat = Eat(game);
        var input = game.Backend.InputImpl;
        input.PointerPosition = View(game, 300, 900);
        input.PointerHeld = true;
        game.Frame();
        Assert.False(eat.EnableEat);
        input.PointerHeld = false;
        int frames = 0;
        while (!eat.EnableEat && frames < 60) { game.Frame(); frames++; }
        // 0.3 s of 1/60 s frames, counted from the bite's own frame
        Assert.Equal(18, frames);
    }

    [Fact]
    public void A_held_tap_bites_once_and_the_next_bite_waits_for_the_check()
    {
        using var game = Eating(Snapshot((_, _) => 255));
        var eat = Eat(game);
        int Eaten() => eat.Mask!.Count(b => b < 255);
        var input = game.Backend.InputImpl;
        input.PointerPosition = View(game, 300, 900);
        input.PointerHeld = true;
        game.Frames(30);
        int once = Eaten();
        Assert.True(once > 0);
        input.PointerHeld = false;
        game.Frame();
        Assert.Equal(once, Eaten());

        // a new press straight after a bite is ignored until the 0.3 s check is done
        game.RunSeconds(0.35f);
        game.TapAt(View(game, 800, 900));
        game.TapAt(View(game, 300, 1500));
        int farRow = (int)(1500 * 400f / 1080f), farColumn = (int)(300 * 400f / 1080f);
        Assert.Equal(255, MaskAt(game, farColumn, farRow));
        game.RunSeconds(0.35f);
        game.TapAt(View(game, 300, 1500));
        Assert.Equal(0, MaskAt(game, farColumn, farRow));
    }

    [Fact]
    public void Without_a_snapshot_the_candy_is_hidden_and_nothing_is_bitten_or_ended()
    {
        using var game = Eating(null);
        var eat = Eat(game);
        Assert.False(eat.cottonImage!.Enabled);
        Assert.False(eat.toysImage!.Enabled);
        Assert.False(eat.ImageCottonBag!.Enabled);
        Assert.False(eat.ImageBow!.Enabled);
        Assert.Equal(0, eat.ActivePixelsCount);
        for (int i = 0; i < 6; i++) BiteAt(game, 200 + i * 120, 900);
        Assert.All(eat.Mask!, b => Assert.Equal(0, b));
        Assert.False(eat.EndMenu!.ActiveSelf);
    }
}
