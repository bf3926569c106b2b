using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Reacts to contacts of a volume that may sit on another object: a <see cref="ColliderBridge"/>
/// on that object forwards its contact and volume-entered events here.
/// </summary>
public class ColliderListener : Component
{
    public BoxCollider colliderCheck = null!;

    protected override void OnCreated()
    {
        if (colliderCheck.Owner == Owner) return; // the platform delivers our own contacts directly
        colliderCheck.Owner.AddComponent<ColliderBridge>().Initialize(this);
    }

    public virtual void OnContactEnter(Contact collision) { }

    public virtual void OnVolumeEnter(BoxCollider other) { }

    protected override void OnContactBegun(Contact contact) => OnContactEnter(contact);

    protected override void OnTriggerEntered(BoxCollider other) => OnVolumeEnter(other);
}

/// <summary>Forwards the contacts of its own object's volume to a listener elsewhere. Exits are not forwarded.</summary>
public sealed class ColliderBridge : Component
{
    ColliderListener? _listener;

    public void Initialize(ColliderListener list) => _listener = list;

    protected override void OnContactBegun(Contact contact) => _listener?.OnContactEnter(contact);

    protected override void OnTriggerEntered(BoxCollider other) => _listener?.OnVolumeEnter(other);
}
