/*
 * Supplies two decoration tool sprites, a dashed frame and a strip slot, as keys with delegates
 * that draw only when invoked.
 */
using SkiaSharp;

namespace CottonCandy.Game.Art;

/// <summary>The decoration tool's frame: a soft dashed rounded box that reads on any cotton.</summary>
public sealed class ToolArt : IArtSource
{
    public IEnumerable<SpriteRecipe> Recipes()
    {
        yield return new SpriteRecipe("tool/box", () => ArtKit.Render(256, 256, c =>
        {
            using var path = ArtKit.RoundRect(14, 14, 228, 228, 40);
            using var glow = ArtKit.StrokePaint(ArtKit.WithAlpha(ArtKit.Ink, 0.25f), 12);
            c.DrawPath(path, glow);
            using var line = ArtKit.StrokePaint(SKColors.White, 7);
            // Dashes of 22 with gaps of 14. The ink stroke below is 12 wide against 7, so it shows
            // 2.5 on each side and through the gaps, which keeps the white readable on pale
            // cotton.
            line.PathEffect = SKPathEffect.CreateDash(new[] { 22f, 14f }, 0);
            c.DrawPath(path, line);
        }));
        yield return new SpriteRecipe("tool/strip_slot", () => ArtKit.Render(140, 100, c =>
        {
            using var path = ArtKit.RoundRect(6, 6, 128, 88, 26);
            ArtKit.Fill(c, path, ArtKit.WithAlpha(SKColors.White, 0.85f));
            ArtKit.Stroke(c, path, ArtKit.WithAlpha(ArtKit.Lilac, 0.9f), 4);
        }));
    }
}
