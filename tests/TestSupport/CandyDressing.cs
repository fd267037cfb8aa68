using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using Image = CottonCandy.Platform.Image;

namespace CottonCandy.TestSupport;

/// <summary>
/// Dresses the workshop's candy without playing the screens before it: the stick on the
/// decorating table, cotton of one shape, and toppings scattered by the seed (the same candy for
/// the same seed, so tests and benchmarks can compare counts).
/// </summary>
public static class CandyDressing
{
    public static void Dress(Engine engine, int shape, int seed)
    {
        var g = engine.FindObjectOfType<Gameplay>()!;
        var menu = (DecorationsMenuScript)g.decorationsMenu!;
        var holder = menu.StickDecorationsHolder!;
        var stick = g.cottonStick!.SceneObject;
        stick.SetActive(true);
        stick.SetParent(holder, 0);
        stick.WorldPosition = new Vector3(0, -2.2f, 0);
        var cotton = g.cottonStick.CottonShape!;
        cotton.Sprite = g.ShapeSprites[shape - 1];
        cotton.Enabled = true;
        cotton.SceneObject.LocalScale = Vector3.One;
        var rnd = new Random(seed);
        var groups = new[] { menu.Pearls, menu.FruitsCakes, menu.HeartsFlowers };
        for (int i = 0, n = rnd.Next(0, 10); i < n; i++)
        {
            var t = menu.prefabDecotation!.Instantiate(holder);
            t.SetActive(true);
            var group = groups[rnd.Next(groups.Length)];
            t.GetComponent<Image>()!.Sprite = group[rnd.Next(group.Length)];
            t.LocalPosition = new Vector3(rnd.Next(-260, 260), rnd.Next(-260, 260), 0);
            t.SiblingIndex = holder.ChildCount - 5;
        }
    }
}
