namespace BeatRider.Game;

/// <summary>
/// The hold that let the strike be held; only it takes the permission back. Holds come close
/// together, so one that the rider leaves must not take back the permission that the next one
/// has just given.
/// </summary>
public sealed class HoldPermission
{
    HoldCollider? grantedBy;

    public void Grant(HoldCollider by) => grantedBy = by;

    /// <summary>Takes the permission back if <paramref name="by"/> gave it; says whether it did.</summary>
    public bool Withdraw(HoldCollider by)
    {
        if (grantedBy != by) return false;
        grantedBy = null;
        return true;
    }
}
