/*
 * Builds the splash screen from back to front: background, sparkles, logo, progress bar, then the
 * input blocker. Build only lays out objects and sets starting values; the attached components do
 * the moving afterwards.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>"Splash": the logo and a candy-striped progress bar that fills in about a second.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = Ui.MainCamera(scene);
        cam.AddComponent<SplashScene>();
        var canvas = Ui.Canvas(scene);
        Ui.Image(canvas, "Background", "splash/background", Vector2.Zero);
        Sparkles(canvas, new[] { new Vector2(-380, 640), new Vector2(400, 560), new Vector2(-300, -180), new Vector2(330, -60), new Vector2(-120, 820), new Vector2(180, -300) });

        // The holder carries Breathe and the child PopIn, so the two effects act on separate
        // objects.
        var logoHolder = Ui.Node(canvas, "LogoHolder", new Vector2(0, 260));
        logoHolder.AddComponent<Breathe>().Amount = 0.02f;
        var logo = Ui.Image(logoHolder, "Logo", "splash/logo", Vector2.Zero);
        logo.SceneObject.AddComponent<PopIn>().Duration = 0.6f;

        var frame = Ui.Image(canvas, "ProgressFrame", "splash/bar_frame", new Vector2(0, -560));
        var bar = Ui.Image(frame.SceneObject, "ProgressBar", "splash/bar_fill", Vector2.Zero);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // Added last so that it lies over the rest; it starts with blocking off.
        Ui.BlockAll(canvas);
    }

    internal static void Sparkles(SceneObject parent, Vector2[] at)
    {
        for (int i = 0; i < at.Length; i++)
        {
            var s = Ui.Image(parent, "Sparkle" + i, "home/sparkle", at[i]);
            var tw = s.SceneObject.AddComponent<Twinkle>();
            // Both values grow with the index so the sparkles drift out of step: the first gets
            // 1.8 and 0, the sixth 3.65 and 1.05.
            tw.Period = 1.8f + 0.37f * i;
            tw.Phase = i * 0.21f;
        }
    }
}
