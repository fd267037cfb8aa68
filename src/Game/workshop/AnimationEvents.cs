/*
 * Relays callbacks from the machine's animation as messages sent by name: the cleaning one goes
 * two parents up, two others go to the main camera's object, and StartParticles plays a child
 * emitter directly.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>Turns the machine's animation events into the workshop's named messages.</summary>
public class AnimationEvents : Component
{
    public void CleaningAnimationFinished() =>
        SceneObject.Parent?.Parent?.SendMessage("CleaningAnimationFinised");

    public void InsertFlavorAnimationFinished() => Camera.Main?.SceneObject.SendMessage("StartTutorial");

    public void MachineStartingAnimationFinished() => Camera.Main?.SceneObject.SendMessage("MachineStarted");

    public void StartParticles()
    {
        var emitter = SceneObject.GetComponentInChildren<ParticleEmitter>();
        emitter?.Play(withChildren: true);
    }
}
