// The workshop's work ahead: names, menu icons and code readied on a worker while the home screen shows.
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

public static partial class WorkshopScene
{
    /// <summary>
    /// Draws the jars' names on a worker while the home screen shows: rasterised while the scene
    /// is built they would slow the workshop's arrival.
    /// </summary>
    public static void DrawNamesAhead(CancellationToken stop)
    {
        foreach (var name in FlavorNames)
        {
            if (stop.IsCancellationRequested) return;
            GameArt.TextSprite(name, JarNameStyle);
        }
    }

    /// <summary>
    /// Runs once on a worker, while the home screen shows, the value-type code the workshop's
    /// build runs first (lists and queries of points and colours, the particles' list): the
    /// runtime compiles it at its first use, which would otherwise fall in the workshop's first frame.
    /// It builds nothing and touches no shared state.
    /// </summary>
    public static void WarmUpCode(CancellationToken stop)
    {
        for (int shape = 1; shape <= 4; shape++) EdgePoints(shape);
        _ = WorkshopArt.MagicColors.ToArray();
        _ = new ParticleEmitter();
    }

    /// <summary>The decorations menu's first row of icons: drawn (below the screen) from the workshop's first frame.</summary>
    private static readonly string[] MenuIcons = { "deco/pearl_13", "deco/fruitcake_0", "deco/heartflower_0" };

    /// <summary>
    /// Draws the menu's first icons on a worker and queues them for the GPU while the curtain
    /// closes: decorations are drawn when first shown, and these three would otherwise be drawn in
    /// the workshop's first frame.
    /// </summary>
    public static void DrawMenuIconsAhead(CancellationToken stop)
    {
        foreach (var icon in MenuIcons) GameArt.LazySprites(new[] { icon }, IconWidth(icon), IconHeight(icon));
        GameArt.WarmUp(name => Array.IndexOf(MenuIcons, name) >= 0, 1, stop);
    }
}

public static partial class WorkshopScene
{
    /// <summary>
    /// The art of the making stages (the machine, the growing cotton, the flavor jars): once the
    /// child decorates, no screen of this visit shows it again, and the eating scene never does.
    /// </summary>
    public static bool IsMakingArt(string name) =>
        name.StartsWith("machine/", StringComparison.Ordinal) || name.StartsWith("cotton/", StringComparison.Ordinal)
        || name.StartsWith("flavor/", StringComparison.Ordinal);

    /// <summary>
    /// Gives the making stages' art back off the GPU as decorating begins, all but what the screen
    /// still shows; it is read back from the cache as the curtain closes on the next visit. The
    /// decorating and the photograph then hold only their own art. Frame thread, before the draw.
    /// </summary>
    public static int LetGoOfMakingArt(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var keep = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var loaded in engine.LoadedScenes)
            foreach (var root in loaded.RootObjects)
            {
                foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                    if (image.Sprite is { } s && image.SceneObject.ActiveInHierarchy) keep.Add(s);
                foreach (var emitter in root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                    if (emitter.Sprite is { } s) keep.Add(s);
            }
        int given = GameArt.LetGo(IsMakingArt, keep);
        if (given == 0) return 0;
        engine.Log.Info($"{given} of the making stages' pictures given back off the GPU");
        engine.GavePicturesBack();
        return given;
    }
}
