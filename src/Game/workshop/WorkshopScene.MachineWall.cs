// The component that keeps the machine's wall up while the machine is there.
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

public static partial class WorkshopScene
{
    /// <summary>
    /// Keeps the machine's wall up while the machine is there and fades it out once the machine has
    /// gone, so the decorating backgrounds never show a clock or a window of the workshop.
    /// </summary>
    private sealed class MachineWall : Component
    {
        public AlphaGroup? Wall;
        public SceneObject? Machine;

        protected override void Update()
        {
            if (Wall is null) return;
            bool machine = Machine is { IsAlive: true } m && m.ActiveInHierarchy;
            float alpha = machine ? 1f : MathF.Max(0f, Wall.Alpha - Time.DeltaTime / 0.6f);
            Wall.Alpha = alpha;
            bool show = alpha > 0f;
            if (Wall.SceneObject.ActiveSelf != show) Wall.SceneObject.SetActive(show);
        }
    }
}
