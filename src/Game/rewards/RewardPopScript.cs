using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Plays its object's animation state from the start each time the object is shown, so that a prize shown a second
/// time (a second spin) pops in again instead of standing still at the end of its first pop.
/// </summary>
public sealed class RewardPopScript : Script
{
    /// <summary>Scene data: the state to play.</summary>
    public string State = "pop";

    public override void OnEnable()
    {
        GetComponent<AnimationPlayer>()?.Play(State);
    }
}
