namespace Tolvane.Engine;

/// <summary>
/// Motion written in code instead of keyframes: each frame, after the game's updates, the animator hands it
/// its parameters and the frame's animation time. It reads bools and floats, consumes the triggers it
/// reacts to (<see cref="Animator.ConsumeTrigger"/>) and moves the transforms it was given, usually
/// children of the model (bob, hop, squash, spin). Move by differences, not to absolute places, so
/// several animations and the game's own tweens can share a transform.
/// </summary>
public interface IProceduralAnimation
{
    void Animate(Animator animator, float deltaTime);

    /// <summary>Called when the animator is disabled (a pooled object going back): undo any offset still applied.</summary>
    void Reset(Animator animator) { }
}
