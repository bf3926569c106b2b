using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Keeps a jiggling part of the interface (a health bar that shakes when hurt) still for a player
/// who wants no shakes: its animator stops at rest, and runs again when shakes are wanted back.
/// </summary>
public sealed class ShakeFollowsSettings : FollowsSettings
{
    Animator? animator;
    string restState = "";

    public static void Attach(Animator animator, string restState)
    {
        var follower = animator.Owner.AddComponent<ShakeFollowsSettings>();
        follower.animator = animator;
        follower.restState = restState;
    }

    protected override void Follow(SettingsValues values)
    {
        if (animator is null) return;
        bool still = Runtime.ReducesFlashes();
        if (still == !animator.Enabled) return;
        // Put back at rest while it still runs, so that a jiggle cut short leaves nothing askew.
        if (still) animator.Play(restState);
        animator.Enabled = !still;
    }
}
