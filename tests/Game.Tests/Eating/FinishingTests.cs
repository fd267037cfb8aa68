using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Eating;

/// <summary>
/// The end of eating is easy: what little is left glows and is pointed at, a near miss bites
/// the nearest piece, and a candy of any shape is finished in a handful of taps.
/// </summary>
public class FinishingTests
{
    private static GamepalyEatCotton Eat(GameHost game) => game.Engine.FindObjectOfType<GamepalyEatCotton>()!;

    /// <summary>
    /// Makes a candy of a shape in the workshop (cotton of that shape, toppings scattered by the
    /// seed), photographs it and opens the eating scene with it, unwrapped.
    /// </summary>
    internal static void MakeAndUnwrap(GameHost game, int shape, int seed)
    {
        game.Engine.LoadScene("Gameplay");
        game.Frame();
        game.RunUntilScene("Gameplay");
        game.RunSeconds(1.5f);
        CottonCandy.TestSupport.CandyDressing.Dress(game.Engine, shape, seed);
        game.Frame();
        var capture = CaptureCottonStickImg.Instance!;
        capture.Screenshot1();
        capture.Complete();
        capture.Screenshot2();
        capture.Complete();
        // handed to the eating scene as the workshop's hand-over does
        CandyToEat.HandOver(new CandyToEat(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys, null, null, null, null));
        OpenEating(game);
    }

    /// <summary>The eating scene with the snapshot already taken, unwrapped and ready to bite.</summary>
    internal static void OpenEating(GameHost game)
    {
        game.Engine.LoadScene("Gameplay2");
        game.Frame();
        game.RunUntil(() => game.Engine.FindObjectOfType<GamepalyEatCotton>() is { MaskReady: true } && !game.InputBlocked, 4, "the mask");
        game.RunUntil(() => Eat(game).MaskReady && !game.InputBlocked, 4, "the mask");
        game.RunSeconds(1.2f);
        game.Tap("ButtonTapToEat");
        game.RunUntil(() => Eat(game).EnableEat, 3, "the unwrapping");
    }

    private static void BiteAtMask(GameHost game, float mx, float my)
    {
        var view = game.Backend.RenderImpl.ViewSize;
        float x = (mx + 0.5f) * 1080f / 400f, y = (my + 0.5f) * 1080f / 400f;
        game.TapAt(new Vector2(x / 1080f * view.X, (1 - y / 1920f) * view.Y));
        game.RunUntil(() => Eat(game).EnableEat || Eat(game).Eaten, 2, "the check");
    }

    /// <summary>
    /// A well-aimed tap: where a bite takes the most cotton (the child bites the fullest part),
    /// looked for on a coarse grid.
    /// </summary>
    private static (int X, int Y) Fullest(byte[] mask, int h)
    {
        const int r = 50, step = 8;
        int best = -1, bx = 0, by = 0;
        for (int y = 0; y < h; y += step)
        for (int x = 0; x < 400; x += step)
        {
            int n = 0;
            for (int dy = -r; dy <= r; dy += 2)
            {
                int yy = y + dy;
                if (yy < 0 || yy >= h) continue;
                for (int dx = -r; dx <= r; dx += 2)
                {
                    int xx = x + dx;
                    if (xx < 0 || xx >= 400 || dx * dx + dy * dy > r * r) continue;
                    if (mask[yy * 400 + xx] > 50) n++;
                }
            }
            if (n > best) (best, bx, by) = (n, x, y);
        }
        return (bx, by);
    }

    /// <summary>Taps until the end menu opens; returns the number of taps.</summary>
    internal static int TapsToFinish(GameHost game, bool aimed, Random rnd, int limit = 80)
    {
        var eat = Eat(game);
        int h = eat.MaskHeight;
        // random taps fall anywhere on the candy as it was before the first bite
        var area = new List<int>();
        for (int i = 0; i < eat.Mask!.Length; i++) if (eat.Mask[i] > 50) area.Add(i);
        int taps = 0;
        while (!eat.Eaten && taps < limit)
        {
            if (aimed)
            {
                var (x, y) = Fullest(eat.Mask!, h);
                BiteAtMask(game, x, y);
            }
            else
            {
                int i = area[rnd.Next(area.Count)];
                BiteAtMask(game, i % 400, i / 400);
            }
            taps++;
        }
        return taps;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_shape_is_finished_in_a_few_aimed_or_random_taps(int shape)
    {
        using var game = new GameHost(new GameOptions { StartScene = "HomeScene" });
        game.RunUntilScene("HomeScene");
        var rnd = new Random(shape);
        for (int candy = 0; candy < 2; candy++)
        {
            MakeAndUnwrap(game, shape, seed: shape * 100 + candy);
            int aimed = TapsToFinish(game, aimed: true, rnd);
            OpenEating(game);
            int random = TapsToFinish(game, aimed: false, rnd);
            Assert.True(aimed <= 15, $"shape {shape}, candy {candy}: {aimed} aimed taps");
            Assert.True(random <= 25, $"shape {shape}, candy {candy}: {random} random taps");
        }
        game.AssertNoErrors();
    }

    /// <summary>A candy of plain squares: a snapshot 1080 × 1920 whose alpha is 255 inside the given screen boxes.</summary>
    private static void Blocks(params (int X0, int Y0, int X1, int Y1)[] boxes)
    {
        var img = new RawImage(1080, 1920);
        foreach (var (x0, y0, x1, y1) in boxes)
            for (int row = y0; row < y1; row++)
            for (int x = x0; x < x1; x++)
            {
                int o = (row * 1080 + x) * 4;
                img.Pixels[o] = img.Pixels[o + 3] = 255;
            }
        CandyToEat.HandOver(CandyToEat.None with { Cotton = new Texture(img) });
    }

    private static GameHost EatingBlocks(params (int, int, int, int)[] boxes)
    {
        var game = new GameHost(new GameOptions { StartScene = "HomeScene" });
        game.RunUntilScene("HomeScene");
        Blocks(boxes);
        OpenEating(game);
        return game;
    }

    private static int Left(GamepalyEatCotton eat) => eat.Mask!.Count(b => b > 50);

    [Fact]
    public void Once_little_is_left_a_near_miss_bites_the_nearest_piece_and_a_far_miss_bites_nothing()
    {
        // a big block and, far from it, a small one (mask 392 to 400 wide): the small one is the "little" left
        using var game = EatingBlocks((100, 300, 700, 1500), (1060, 1800, 1080, 1820));
        var eat = Eat(game);
        // eat the big block away with aimed bites; while much is left a miss changes nothing
        int before = Left(eat);
        BiteAtMask(game, 360, 30);
        Assert.Equal(before, Left(eat));
        for (int i = 0; i < 40 && !eat.LittleLeft; i++) BiteAtMask(game, Fullest(eat.Mask!, eat.MaskHeight).X, Fullest(eat.Mask!, eat.MaskHeight).Y);
        Assert.True(eat.LittleLeft && !eat.Eaten);
        // what is left is pointed at and glows; the largest piece comes first
        Assert.True(eat.Glow!.Shown);
        // the hint and the first halo are on cotton of the largest piece
        var largest = eat.Pieces[0];
        var spot = eat.Hint!.CandySpot;
        Assert.Equal(spot, new Vector2(eat.Glow.Halos[0]!.SceneObject.LocalPosition.X, eat.Glow.Halos[0]!.SceneObject.LocalPosition.Y));
        int mx = (int)((spot.X + 540f) * 400f / 1080f), my = (int)((spot.Y + 960f) * 400f / 1080f);
        Assert.True(eat.Mask![my * 400 + mx] > 50, "the hint points at empty space");
        Assert.True(Vector2.Distance(new Vector2(mx, my), new Vector2(largest.X, largest.Y)) <= largest.Radius * 1.5f + 8, "the hint points away from the largest piece");

        // the small block at mask (393..399, 666..673): a tap 40 pixels to its left bites it
        before = Left(eat);
        int smallBefore = CountIn(eat, 390, 660, 400, 680);
        Assert.True(smallBefore > 0);
        BiteAtMask(game, 352, 670);
        Assert.Equal(0, CountIn(eat, 390, 660, 400, 680));
        // a tap far from everything (more than the near-miss reach) still bites nothing
        before = Left(eat);
        BiteAtMask(game, 200, 700);
        Assert.Equal(before, Left(eat));
        game.AssertNoErrors();
    }

    private static int CountIn(GamepalyEatCotton eat, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, eat.MaskHeight); y++)
            for (int x = x0; x < x1; x++) if (eat.Mask![y * 400 + x] > 50) n++;
        return n;
    }

    [Fact]
    public void A_tap_on_the_candy_bites_where_it_lands_even_when_little_is_left()
    {
        // two small blocks, so little is left from the start of eating only after the big one goes
        using var game = EatingBlocks((100, 300, 700, 1500), (900, 1700, 960, 1760));
        var eat = Eat(game);
        for (int i = 0; i < 40 && !eat.LittleLeft; i++) BiteAtMask(game, Fullest(eat.Mask!, eat.MaskHeight).X, Fullest(eat.Mask!, eat.MaskHeight).Y);
        // a tap right on the small block: it loses its middle, not some other piece
        int x = (int)(930 * 400f / 1080f), y = (int)(1730 * 400f / 1080f);
        var (ax, ay) = eat.Aim(x, y);
        Assert.Equal((x, y), (ax, ay));
    }

    [Fact]
    public void The_end_menu_shows_the_candy_and_offers_a_new_one_and_comes_back_after_the_back_key()
    {
        using var game = EatingBlocks((400, 900, 700, 1200));
        var eat = Eat(game);
        for (int i = 0; i < 20 && !eat.Eaten; i++) BiteAtMask(game, Fullest(eat.Mask!, eat.MaskHeight).X, Fullest(eat.Mask!, eat.MaskHeight).Y);
        Assert.True(eat.Eaten);
        game.RunSeconds(0.6f);
        var photo = game.Find("PopUps/EndMenu/AnimationHolder/Body/Photo/PhotoCotton").GetComponent<TextureImage>()!;
        Assert.Same(CandyToEat.Current.Cotton, photo.Texture);
        Assert.False(eat.Glow!.Shown);

        // the back key closes the menu; the next tap anywhere opens it again, a tap on a button does its own work
        game.PressKey(InputSystem.BackKey);
        game.RunSeconds(0.6f);
        Assert.False(eat.EndMenu!.ActiveSelf);
        var before = eat.Mask!.ToArray();
        BiteAtMask2(game, 540, 400);
        Assert.True(eat.EndMenu.ActiveSelf);
        Assert.Equal(before, eat.Mask);
        game.RunSeconds(0.6f);

        // the third button starts a new candy in the workshop
        game.Tap("PopUps/EndMenu/AnimationHolder/Body/ButtonNewCandy");
        game.RunUntilScene("Gameplay", 5);
        game.AssertNoErrors();
    }

    private static void BiteAtMask2(GameHost game, float x, float y)
    {
        var view = game.Backend.RenderImpl.ViewSize;
        game.TapAt(new Vector2(x / 1080f * view.X, (1 - y / 1920f) * view.Y));
    }
}
