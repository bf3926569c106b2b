namespace BeatRider.Engine;

/// <summary>
/// Two volumes that overlap, from the step they met until the step they part. A pair is live
/// (tested for its end every step) while both volumes are in the sweep; a pair with a sleeping
/// volume waits, unchanged, until it wakes.
/// </summary>
internal sealed class OverlapPair
{
    public BoxCollider A = null!, B = null!;
    public long Key;
    public bool Trigger;
    public long Stamp;
    public int LiveSlot = -1;

    public BoxCollider Other(BoxCollider c) => c == A ? B : A;
}
