using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Hides a hold note's indicator ring once the node it times has been judged, so no ring is left on the road.</summary>
public sealed class HideWhenJudged : Component
{
    public HoldObject node = null!;

    protected override void OnFrame()
    {
        if (node.AlreadyHit) Owner.SetActive(false);
    }
}
