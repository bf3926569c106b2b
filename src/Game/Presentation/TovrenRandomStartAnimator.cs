using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Starts its object's animation at a random point, so rows of the same scenery do not move in step.</summary>
public sealed class TovrenRandomStartAnimator : Component
{
    protected override void OnFirstFrame()
    {
        var animator = Owner.GetComponent<Animator>();
        if (animator?.CurrentStateName is { } state) animator.Play(state, Random.Shared.NextSingle());
    }
}
