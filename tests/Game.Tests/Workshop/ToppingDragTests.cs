using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Workshop;

/// <summary>A topping carried by the finger against the heart's outline, which holds it inside.</summary>
public class ToppingDragTests
{
    private sealed record Carry(GameHost Game, SceneObject Topping, float Radius, Vector2[] Outline) : IDisposable
    {
        public void Dispose() => Game.Dispose();
    }

    /// <summary>A first topping placed on the heart; its radius and the heart's outline in world units.</summary>
    private static Carry Placed()
    {
        var game = WorkshopJourney.Decorating();
        WorkshopJourney.ChooseGroup(game, 1);
        game.Tap("Content/Item0");
        game.RunSeconds(0.6f);
        var topping = game.Engine.FindObjectOfType<DecorationsMenuScript>()!.Toppings[0];
        var edge = game.Engine.FindObjectOfType<Gameplay>()!.shapeEdgeColliders[1]!;
        Assert.True(edge.ActiveInHierarchy);
        var at = edge.WorldPosition;
        float scale = edge.LossyScale.X;
        var outline = edge.GetComponent<EdgeCollider>()!.Points.Select(p => new Vector2(at.X, at.Y) + p * scale).ToArray();
        return new Carry(game, topping.SceneObject, topping.Radius * topping.SceneObject.LossyScale.X, outline);
    }

    /// <summary>Holds the topping and moves the finger to where <paramref name="finger"/> says for each frame; the topping's path.</summary>
    private static List<Vector2> Drag(Carry c, int frames, Func<int, Vector2, Vector2, Vector2> finger)
    {
        var game = c.Game;
        var input = game.Backend.InputImpl;
        var start = game.ViewPointOf(c.Topping);
        var centre = game.ViewPointOf(game.Engine.FindObjectOfType<Gameplay>()!.shapeEdgeColliders[1]!);
        input.PointerPosition = start;
        input.PointerHeld = true;
        game.Frame();
        var path = new List<Vector2>();
        for (int i = 1; i <= frames; i++)
        {
            input.PointerPosition = finger(i, start, centre);
            game.Frame();
            var p = c.Topping.WorldPosition;
            path.Add(new Vector2(p.X, p.Y));
        }
        input.PointerHeld = false;
        game.Frame();
        return path;
    }

    // Out through the right of the outline, once round the candy well outside it, then a fling across.
    private static Vector2 RoundTheOutline(int i, Vector2 start, Vector2 centre) => i switch
    {
        <= 15 => start + new Vector2(16 * i, 0),
        <= 75 => centre + new Vector2(MathF.Cos((i - 15) * 0.11f), MathF.Sin((i - 15) * 0.11f)) * 220,
        _ => centre + new Vector2(-260, -300),
    };

    // Where the topping stood every fifth frame of that carry (world units).
    private static readonly Vector2[] Recorded =
    {
        new(0.2902f, 0.5847f), new(0.7788f, 0.6369f), new(0.9387f, 0.8433f), new(0.9229f, 0.8102f), new(0.7547f, 0.6109f),
        new(0.4090f, 0.2947f), new(-0.0034f, -0.0739f), new(-0.1368f, 0.0620f), new(-0.5521f, 0.4223f), new(-1.0042f, 0.9700f),
        new(-0.8720f, 1.3177f), new(-0.6483f, 1.3767f), new(-0.4674f, 1.2994f), new(-0.3853f, 1.1842f), new(-0.3564f, 1.0402f),
        new(-0.7168f, 1.3766f), new(-0.8185f, 1.3462f), new(-0.8297f, 1.3399f), new(-0.8404f, 1.3342f), new(-0.8468f, 1.3308f),
        new(-0.8517f, 1.3282f), new(-0.8556f, 1.3262f),
    };

    [Fact]
    public void A_topping_carried_round_the_outline_slides_along_the_path_it_always_took()
    {
        using var c = Placed();
        var physics = PhysicsWorld.Of(c.Game.Engine);
        int made = physics.ContactsMade;
        var path = Drag(c, 110, RoundTheOutline);
        // A thousandth of a unit is a fifth of a canvas pixel; taking the impacts without their
        // sweep moves this path by up to 0.075 (the bottom tip, the first push out).
        for (int k = 0; k < Recorded.Length; k++)
        {
            var p = path[4 + 5 * k];
            Assert.True(Vector2.Distance(p, Recorded[k]) < 1e-3f, $"frame {5 + 5 * k}: at {p}, recorded {Recorded[k]}");
        }
        // the impacts went through the sweep; the sliding in between needed none
        Assert.InRange(physics.ImpactPassesRun, 1, physics.ImpactPassesSpared / 3);
        // every pair it touched took a contact made as the scene loaded
        Assert.Equal(made, physics.ContactsMade);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]    // down into the heart's tip
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]   // up into the notch between the lobes
    [InlineData(315f)]
    public void A_topping_flung_at_full_speed_stays_inside_the_outline(float degrees)
    {
        using var c = Placed();
        float a = degrees * MathF.PI / 180f;
        // once the drag has begun, the finger leaps far outside and trembles there, so the topping
        // runs at its top speed into the outline and keeps pressing
        var path = Drag(c, 45, (i, start, centre) => i == 1 ? start + new Vector2(16, 0) : centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 250 + new Vector2(i % 2, 0));
        float Gap(Vector2 at) => c.Outline.Zip(c.Outline.Skip(1), (p, q) => Distance(at, p, q)).Min() - c.Radius;
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(Inside(c.Outline, path[i]), $"frame {i + 1}: {path[i]} is outside the outline");
            // the sweep stops it at the outline; without it the topping sinks in by up to half its radius
            Assert.True(Gap(path[i]) > -0.01f, $"frame {i + 1}: sunk {-Gap(path[i]):F4} into the outline");
        }
        Assert.True(Gap(path[^1]) < 0.01f, $"the topping stopped short of the outline at {path[^1]}");
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (u, v) = (polygon[i], polygon[j]);
            if ((u.Y > p.Y) != (v.Y > p.Y) && p.X < (v.X - u.X) * (p.Y - u.Y) / (v.Y - u.Y) + u.X) inside = !inside;
        }
        return inside;
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
