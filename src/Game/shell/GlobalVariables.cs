using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>Keeps its object, and every service on it, alive across scene loads.</summary>
public class GlobalVariables : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads();
}
