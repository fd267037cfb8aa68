/*
 * Pairs each workshop sprite's string key with a delegate that paints the picture when it is
 * invoked. Recipes() is an iterator, so a caller that enumerates it gets keys and delegates one at
 * a time, and listing them draws nothing. The painting is done by the static art classes
 * (CottonArt, StickArt, FlavorArt, MachineArt, SceneArt); what is decided here is the key, the
 * pixel size and the number handed to them. The count constants bound the numbered families, whose
 * numbers start at 1 both in the key and in the argument passed on.
 */
using SkiaSharp;
using CottonCandy.Platform;
using static CottonCandy.Game.Art.ArtKit;

namespace CottonCandy.Game.Art;

/// <summary>
/// Every sprite of the workshop: the shape buttons and cottons, the sticks, the flavour jars,
/// the cotton machine and the scene's furniture.
/// </summary>
public sealed class WorkshopArt : IArtSource
{
    /// <summary>
    /// Bounds the shape number given to CottonArt. It drives the icons and both cotton sets, so a
    /// fifth shape would add one icon and two full runs of growth stages, and CottonArt would have
    /// to be able to draw it.
    /// </summary>
    public const int ShapeCount = 4;
    public const int StickCount = 12;
    /// <summary>
    /// Each flavour number adds three sprites (jar, cream and label), 36 in all, and is also what
    /// ParticleColor looks up, so FlavorArt has to know each number up to this one.
    /// </summary>
    public const int FlavorCount = 12;
    /// <summary>Growth stages of a cotton on the stick.</summary>
    public const int CottonStageCount = CottonArt.StageCount;
    /// <summary>Stages of the cotton building up in the machine's bowl.</summary>
    public const int BowlCottonStageCount = 8;
    public const int StrandsCount = 3;

    /// <summary>Pastel rainbow of the magic flavour (flavour 4), for its particles and the cotton's colour cycle.</summary>
    public static IReadOnlyList<Color> MagicColors { get; } = new[]
    {
        Color.FromHex("#FF8FC7"), Color.FromHex("#FFB27A"), Color.FromHex("#FFE066"),
        Color.FromHex("#7EE5B4"), Color.FromHex("#7CC6FF"), Color.FromHex("#B592FF"),
    };

    /// <summary>
    /// The colour of a flavour's particles, which also tints the white cotton and the sugar.
    /// Flavour numbers run from 1 to 12.
    /// </summary>
    public static Color ParticleColor(int flavor) => FromSk(FlavorArt.Get(flavor).Particle);

    /// <summary>Halfway between white and the particle colour in every channel, alpha included.</summary>
    public static Color HalfwayColor(int flavor)
    {
        // A channel of 0.5 becomes (1 + 0.5) / 2 = 0.75 and a channel of 1 stays 1. An opaque
        // particle colour therefore stays opaque, while an alpha of 0.5 rises to 0.75.
        var c = ParticleColor(flavor);
        return new Color((1 + c.R) / 2, (1 + c.G) / 2, (1 + c.B) / 2, (1 + c.A) / 2);
    }

    public IEnumerable<SpriteRecipe> Recipes()
    {
        for (int s = 1; s <= ShapeCount; s++)
        {
            // The copy matters because a for variable is shared by all its iterations and the
            // delegate runs later. Capturing s itself would draw whatever shape s holds by then,
            // which is 5 once the loop has ended. The key can use s directly, since its string is
            // built on the spot. The numbered loops below copy their counters for the same reason.
            int shape = s;
            yield return new SpriteRecipe($"shape/icon_{s}", () => Render(260, 260, c => CottonArt.DrawIcon(c, shape, 260)));
        }
        foreach (bool magic in new[] { false, true })
        for (int s = 1; s <= ShapeCount; s++)
        for (int k = 1; k <= CottonStageCount; k++)
        {
            int shape = s, stage = k;
            bool m = magic;
            // Keys read like "cotton/white_1_1", with the white set listed in full before the
            // magic one. The two CottonArt methods take the size of 420 and return the finished
            // picture themselves, so no Render call wraps them.
            yield return new SpriteRecipe($"cotton/{(magic ? "magic" : "white")}_{s}_{k}",
                () => m ? CottonArt.MagicShape(shape, stage, 420) : CottonArt.WhiteShape(shape, stage, 420));
        }

        for (int i = 1; i <= StickCount; i++)
        {
            int stick = i;
            yield return new SpriteRecipe($"stick/{i}", () => Render(70, 520, c => StickArt.Draw(c, stick, 70, 520)));
        }
        yield return new SpriteRecipe("stick/slot", () => Render(150, 600, c => StickArt.DrawSlot(c, 150, 600)));

        for (int i = 1; i <= FlavorCount; i++)
        {
            // One copy serves the three delegates below, which keeps a flavour's jar, cream and
            // label on the same number.
            int f = i;
            yield return new SpriteRecipe($"flavor/jar_{i}", () => Render(220, 280, c => FlavorArt.DrawJar(c, f, 220, 280)));
            yield return new SpriteRecipe($"flavor/cream_{i}", () => Render(200, 120, c => FlavorArt.DrawCream(c, f, 200, 120)));
            yield return new SpriteRecipe($"flavor/label_{i}", () => Render(120, 120, c => FlavorArt.DrawLabel(c, f, 60, 60, 56)));
        }

        yield return new SpriteRecipe("machine/body", () => Render(1000, 300, c => MachineArt.DrawBody(c, 1000, 300)));
        yield return new SpriteRecipe("machine/needle", () => Render(50, 20, c => MachineArt.DrawNeedle(c, 50, 20)));
        // The back and the front of the bowl share one canvas size, so they line up when placed at
        // the same spot; change both sizes together.
        yield return new SpriteRecipe("machine/bowl_back", () => Render(860, 300, c => MachineArt.DrawBowlBack(c, 860, 300)));
        yield return new SpriteRecipe("machine/bowl_front", () => Render(860, 300, c => MachineArt.DrawBowlFront(c, 860, 300)));
        yield return new SpriteRecipe("machine/spinner", () => Render(300, 120, c => MachineArt.DrawSpinner(c, 300, 120)));
        for (int i = 1; i <= StrandsCount; i++)
        {
            int n = i;
            yield return new SpriteRecipe($"machine/strands_{i}", () => Render(760, 220, c => MachineArt.DrawStrands(c, n, 760, 220)));
        }
        yield return new SpriteRecipe("machine/switch_off", () => Render(170, 170, c => MachineArt.DrawSwitch(c, false, 170)));
        yield return new SpriteRecipe("machine/switch_on", () => Render(170, 170, c => MachineArt.DrawSwitch(c, true, 170)));
        for (int i = 1; i <= BowlCottonStageCount; i++)
        {
            int stage = i;
            yield return new SpriteRecipe($"machine/cotton_{i}", () => Render(700, 240, c => CottonArt.DrawBowlCotton(c, stage, 700, 240)));
        }
        // The magic flavor's bowl cotton: the same mounds in the pastel rainbow across each mound, shown untinted.
        for (int i = 1; i < BowlCottonStageCount; i++)
        {
            int stage = i;
            yield return new SpriteRecipe($"machine/magic_cotton_{i}", () => Render(700, 240, c => CottonArt.DrawBowlCotton(c, stage, 700, 240, magic: true)));
        }
        yield return new SpriteRecipe("machine/sugar", () => Render(180, 180, c => MachineArt.DrawSugar(c, 180)));
        yield return new SpriteRecipe("machine/scoop_back", () => Render(380, 220, c => MachineArt.DrawScoopBack(c, 380, 220)));
        yield return new SpriteRecipe("machine/scoop_front", () => Render(380, 220, c => MachineArt.DrawScoopFront(c, 380, 220)));
        yield return new SpriteRecipe("machine/sugar_bag", () => Render(260, 300, c => MachineArt.DrawSugarBag(c, 260, 300)));

        yield return new SpriteRecipe("workshop/background", () => Render(1080, 1920, c => SceneArt.DrawBackground(c, 1080, 1920)));
        // Read once and captured by the two window delegates, so the sky and the frame get the
        // same pixel size. The int casts drop any fraction: a width of 300.7 would give 300
        // pixels.
        var window = SceneArt.WindowArea;
        yield return new SpriteRecipe("workshop/window_sky", () => Render((int)window.Width, (int)window.Height, c => SceneArt.DrawWindowLayer(c, frame: false)));
        yield return new SpriteRecipe("workshop/window_frame", () => Render((int)window.Width, (int)window.Height, c => SceneArt.DrawWindowLayer(c, frame: true)));
        yield return new SpriteRecipe("workshop/sky_cloud", () => Render(200, 130, c => SceneArt.DrawSkyCloud(c, 200, 130)));
        yield return new SpriteRecipe("workshop/clock", () => Render(240, 250, c => SceneArt.DrawClock(c, 240, 250)));
        yield return new SpriteRecipe("workshop/pendulum", () => Render(80, 200, c => SceneArt.DrawPendulum(c, 80, 200)));
        yield return new SpriteRecipe("workshop/wall_shelf", () => Render(380, 300, c => SceneArt.DrawWallShelf(c, 380, 300)));
        yield return new SpriteRecipe("workshop/shelf", () => Render(1000, 140, c => SceneArt.DrawShelf(c, 1000, 140)));
        yield return new SpriteRecipe("workshop/lock", () => Render(110, 110, c => SceneArt.DrawLock(c, 110)));
        yield return new SpriteRecipe("workshop/vignette", () => Render(1080, 1920, c => SceneArt.DrawVignette(c, 1080, 1920)));
        yield return new SpriteRecipe("workshop/spotlight", () => Render(600, 600, c => SceneArt.DrawSpotlight(c, 600)));
        yield return new SpriteRecipe("workshop/hand", () => Render(200, 240, c => SceneArt.DrawHand(c, 200, 240)));
    }
}
