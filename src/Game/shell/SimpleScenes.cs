using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>"TransitionScene": only a copy of the curtain, which forwards to the pending scene.</summary>
public static class TransitionSceneBuilder
{
    public static void Build(Scene scene) => Curtain.Build(scene);
}

