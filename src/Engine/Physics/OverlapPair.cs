namespace BeatRider.Engine;

/// <summary>
/// Two volumes that overlap, from the step they met until the step they part. A pair is live
/// (tested for its end every step) while both volumes are in the sweep; a pair with a sleeping
/// volume waits, unchanged, until it wakes. Each volume reaches its pairs through a list threaded
/// through the pairs themselves, so meeting and parting allocate nothing.
/// </summary>
internal sealed class OverlapPair
{
    public BoxCollider A = null!, B = null!;
    public long Key;
    public bool Trigger;
    public long Stamp;
    public int LiveSlot = -1;
    OverlapPair? nextOfA, previousOfA, nextOfB, previousOfB;

    public BoxCollider Other(BoxCollider c) => c == A ? B : A;

    /// <summary>The next pair of the volume <paramref name="c"/> (one of this pair's two).</summary>
    public OverlapPair? NextOf(BoxCollider c) => c == A ? nextOfA : nextOfB;

    public void Link()
    {
        LinkInto(A);
        LinkInto(B);
    }

    public void Unlink()
    {
        UnlinkFrom(A);
        UnlinkFrom(B);
    }

    void LinkInto(BoxCollider c)
    {
        var first = c.FirstPair;
        SetLinks(c, previous: null, next: first);
        if (first is not null) first.SetPrevious(c, this);
        c.FirstPair = this;
    }

    void UnlinkFrom(BoxCollider c)
    {
        var (previous, next) = c == A ? (previousOfA, nextOfA) : (previousOfB, nextOfB);
        if (previous is not null) previous.SetNext(c, next);
        else c.FirstPair = next;
        next?.SetPrevious(c, previous);
        SetLinks(c, null, null);
    }

    void SetLinks(BoxCollider c, OverlapPair? previous, OverlapPair? next)
    {
        if (c == A) (previousOfA, nextOfA) = (previous, next);
        else (previousOfB, nextOfB) = (previous, next);
    }

    void SetNext(BoxCollider c, OverlapPair? next)
    {
        if (c == A) nextOfA = next; else nextOfB = next;
    }

    void SetPrevious(BoxCollider c, OverlapPair? previous)
    {
        if (c == A) previousOfA = previous; else previousOfB = previous;
    }
}
