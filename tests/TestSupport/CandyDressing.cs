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
        var menu = PutStickOnTable(engine, shape);
        var rnd = new Random(seed);
        var groups = new[] { menu.Pearls, menu.FruitsCakes, menu.HeartsFlowers };
        for (int i = 0, n = rnd.Next(0, 10); i < n; i++)
        {
            var group = groups[rnd.Next(groups.Length)];
            AddTopping(menu, group[rnd.Next(group.Length)], new Vector3(rnd.Next(-260, 260), rnd.Next(-260, 260), 0));
        }
    }

    /// <summary>The finished stick on the decorating table with cotton of the shape (1 to 4); returns the decorating menu.</summary>
    public static DecorationsMenuScript PutStickOnTable(Engine engine, int shape)
    {
        var g = engine.FindObjectOfType<Gameplay>()!;
        var menu = (DecorationsMenuScript)g.decorationsMenu!;
        var stick = g.cottonStick!.SceneObject;
        stick.SetActive(true);
        stick.SetParent(menu.StickDecorationsHolder!, 0);
        stick.WorldPosition = new Vector3(0, -2.2f, 0);
        var cotton = g.cottonStick.CottonShape!;
        cotton.Sprite = g.ShapeSprites[shape - 1];
        cotton.Enabled = true;
        cotton.SceneObject.LocalScale = Vector3.One;
        return menu;
    }

    /// <summary>A topping on the candy, placed where the decorating menu places one (before the holder's closing children).</summary>
    public static SceneObject AddTopping(DecorationsMenuScript menu, Sprite? sprite, Vector3 localPosition, float rotation = 0)
    {
        var holder = menu.StickDecorationsHolder!;
        var t = menu.prefabDecotation!.Instantiate(holder);
        t.SetActive(true);
        t.GetComponent<Image>()!.Sprite = sprite;
        t.LocalPosition = localPosition;
        t.LocalRotation = rotation;
        t.SiblingIndex = holder.ChildCount - 5;
        return t;
    }
}
