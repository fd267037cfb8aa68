// The outlines of the cotton shapes, which the decorations stay inside.
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

public static partial class WorkshopScene
{
    /// <summary>The outline decorations stay inside, a little larger than the cotton's shape.</summary>
    private static Vector2[] EdgePoints(int shape) => ShapeOutline(shape).Select(p => p * 1.45f).ToArray();

    /// <summary>The outline of a cotton shape in canvas units around its centre (decorations stay inside).</summary>
    internal static Vector2[] ShapeOutline(int shape)
    {
        var pts = new List<Vector2>();
        const int n = 48;
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            Vector2 p = shape switch
            {
                2 => new Vector2(16 * MathF.Pow(MathF.Sin(a), 3), 13 * MathF.Cos(a) - 5 * MathF.Cos(2 * a) - 2 * MathF.Cos(3 * a) - MathF.Cos(4 * a)) * 11.5f,
                3 => Star(a),
                4 => Bunny(a),
                _ => new Vector2(MathF.Cos(a), MathF.Sin(a)) * (185f + 10f * MathF.Cos(7 * a)),
            };
            pts.Add(p);
        }
        return pts.ToArray();

        static Vector2 Star(float a)
        {
            float k = (a / MathF.Tau * 5f + 0.25f) % 1f;
            float r = 95f + 100f * MathF.Abs(1f - 2f * k);
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        static Vector2 Bunny(float a)
        {
            var head = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 135f + new Vector2(0, -40);
            float up = MathF.Sin(a);
            if (up > 0.75f) head.Y += (up - 0.75f) * 600f;
            return head;
        }
    }
}
