/*
 * Plays the game without a window and prints, per candy shape, the mean, median and largest number
 * of taps that finish a candy. Run makes each candy once in the workshop scene, then opens the
 * eating scene twice on it, for aimed and then random taps. Every step advances one engine by
 * fixed frames of game time, so a wait depends on frames run, not on the machine's speed. Fullest
 * also serves the windowed journey, which aims its bites with it.
 */
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;
using Image = CottonCandy.Platform.Image;

namespace CottonCandy.Bench;

/// <summary>Counts the taps that finish a candy, headless, over many candies of each shape.</summary>
static class Taps
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Needs at least one candy per shape, since the average of an empty list throws.
    /// </summary>
    public static int Run(int candies, Log log, string folder)
    {
        var backend = new HeadlessBackend();
        var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
        var engine = GameApp.Create(backend, log, settings, new GameOptions { StartScene = "HomeScene" }, seed: 3);
        MenuManager.bFirstLoadMainScene = false;
        Until(engine, () => engine.ActiveSceneName == "HomeScene", 10);
        Console.WriteLine($"Taps on the candy until the end menu, {candies} candies of each shape (headless):");
        Console.WriteLine("| shape | tapping | mean | median | most |");
        Console.WriteLine("|---|---|---|---|---|");
        // Only the random taps draw from this generator; aimed taps depend on the mask alone.
        var rnd = new Random(11);
        for (int shape = 1; shape <= 4; shape++)
        {
            var aimed = new List<int>();
            var random = new List<int>();
            for (int candy = 0; candy < candies; candy++)
            {
                // Shape 2, candy 5 gets seed 2005, so shapes share no seed while there are at most
                // 1000 candies of each.
                Make(engine, shape, seed: shape * 1000 + candy);
                OpenEating(engine, backend);
                aimed.Add(TapsToFinish(engine, backend, aimed: true, rnd));
                // The scene is loaded again without a new Make, so both kinds of tapping start
                // from the same candy.
                OpenEating(engine, backend);
                random.Add(TapsToFinish(engine, backend, aimed: false, rnd));
            }
            foreach (var (kind, list) in new[] { ("well-aimed", aimed), ("random", random) })
            {
                // Sorting serves the median and the maximum below. With 20 candies the median is
                // index 10, the upper of the two middle values.
                list.Sort();
                Console.WriteLine($"| {shape} | {kind} | {list.Average():F1} | {list[list.Count / 2]} | {list[^1]} |");
            }
        }
        engine.Shutdown();
        return 0;
    }

    private static void Until(Engine engine, Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so no frame runs if it already holds. The
        // limit counts game seconds.
        for (float t = 0; !condition(); t += Dt)
        {
            if (t > seconds) throw new TimeoutException($"waited {seconds} s in {engine.ActiveSceneName}");
            engine.RunFrame(Dt);
        }
    }

    private static void Run(Engine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) engine.RunFrame(Dt);
    }

    /// <summary>A candy of a shape: that cotton on the stick, some toppings scattered by the seed, photographed.</summary>
    private static void Make(Engine engine, int shape, int seed)
    {
        engine.LoadScene("Gameplay");
        engine.RunFrame(Dt);
        Until(engine, () => engine.ActiveSceneName == "Gameplay", 10);
        Run(engine, 1.5f);
        CottonCandy.TestSupport.CandyDressing.Dress(engine, shape, seed);
        engine.RunFrame(Dt);
        var capture = CaptureCottonStickImg.Instance!;
        capture.Screenshot1();
        // Each capture is completed before the next step, because no frames run here to advance it
        // and the hand-over below reads both pictures.
        capture.Complete();
        capture.Screenshot2();
        capture.Complete();
        // handed to the eating scene as the workshop's hand-over does
        CandyToEat.HandOver(new CandyToEat(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys, null, null, null, null));
    }

    private static GamepalyEatCotton? Eat(Engine engine) => engine.FindObjectOfType<GamepalyEatCotton>();

    private static void OpenEating(Engine engine, HeadlessBackend backend)
    {
        engine.LoadScene("Gameplay2");
        // A frame passes before the wait because, on a candy's second opening, the scene being
        // left has an eating object of its own that could answer the check.
        engine.RunFrame(Dt);
        Until(engine, () => Eat(engine) is { MaskReady: true } && !Blocked(engine), 4);
        Run(engine, 1.2f);
        var button = engine.FindObject("ButtonTapToEat")!;
        TapAt(engine, backend, ScreenOf(button));
        Until(engine, () => Eat(engine)!.EnableEat, 3);
    }

    private static bool Blocked(Engine engine) => engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>() is { BlocksRaycasts: true };

    private static Vector2 ScreenOf(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        var c = Vector2.Transform(min + size / 2, o.WorldMatrix);
        var s = Camera.Main!.WorldToScreen(new Vector3(c, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A tap at reference screen units (y from the bottom), through the game's input.</summary>
    private static void TapAt(Engine engine, HeadlessBackend backend, Vector2 screen)
    {
        var view = backend.RenderImpl.ViewSize;
        var input = backend.InputImpl;
        // The y axis flips here: a quarter of the way up the reference screen becomes three
        // quarters of the way down the view.
        input.PointerPosition = new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
        // Press and release fall in separate frames, so the engine sees the pointer held and then
        // let go.
        input.PointerHeld = true;
        engine.RunFrame(Dt);
        input.PointerHeld = false;
        engine.RunFrame(Dt);
    }

    private static int TapsToFinish(Engine engine, HeadlessBackend backend, bool aimed, Random rnd)
    {
        var eat = Eat(engine)!;
        float scale = GamepalyEatCotton.MaskWidth / (float)Canvas.ReferenceWidth;
        var area = new List<int>();
        // Collected once, before the first bite, so later random taps can land on cotton already
        // eaten.
        for (int i = 0; i < eat.Mask!.Length; i++) if (eat.Mask[i] > 50) area.Add(i);
        int taps = 0;
        // A candy still unfinished after 100 taps is counted as 100.
        while (!eat.Eaten && taps < 100)
        {
            int x, y;
            if (aimed) (x, y) = Fullest(eat.Mask!, eat.MaskHeight);
            else
            {
                int i = area[rnd.Next(area.Count)];
                (x, y) = (i % GamepalyEatCotton.MaskWidth, i / GamepalyEatCotton.MaskWidth);
            }
            // Half a pixel aims at the pixel's middle, and dividing by scale turns mask pixels
            // into reference units. Mask row 0 is the bottom.
            TapAt(engine, backend, new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale));
            taps++;
            Until(engine, () => eat.EnableEat || eat.Eaten, 2);
        }
        return taps;
    }

    /// <summary>Where a bite takes the most cotton, looked for on a coarse grid (mask pixels).</summary>
    public static (int X, int Y) Fullest(byte[] mask, int h)
    {
        const int r = 50, step = 8, w = GamepalyEatCotton.MaskWidth;
        int best = -1, bx = 0, by = 0;
        for (int y = 0; y < h; y += step)
        for (int x = 0; x < w; x += step)
        {
            int n = 0;
            // Every second pixel in each direction is sampled, so n ranks the places but is not
            // the cotton's full area.
            for (int dy = -r; dy <= r; dy += 2)
            {
                int yy = y + dy;
                if (yy < 0 || yy >= h) continue;
                for (int dx = -r; dx <= r; dx += 2)
                {
                    int xx = x + dx;
                    // Keeps a disc cut off at the mask's edges: offset (30, 40) gives exactly 2500
                    // and counts, (32, 40) gives 2624 and does not.
                    if (xx < 0 || xx >= w || dx * dx + dy * dy > r * r) continue;
                    if (mask[yy * w + xx] > 50) n++;
                }
            }
            // The strict comparison keeps the first of equal places, lowest row first; a mask with
            // nothing above 50 yields (0, 0).
            if (n > best) (best, bx, by) = (n, x, y);
        }
        return (bx, by);
    }
}
