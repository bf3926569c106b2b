using System.Numerics;

namespace BeatRider.Engine;

public enum BodyType { Dynamic, Kinematic }

public enum ForceMode { Force, Impulse }

/// <summary>
/// Moves its object under velocity, forces and gravity in the physics steps. A kinematic body
/// is moved only by its velocity and by code, and is not pushed by solids.
/// </summary>
public sealed class RigidBody : Component
{
    [SceneSet] BodyType bodyType = BodyType.Dynamic;
    [SceneSet] float gravityScale = 1;
    [SceneSet] float mass = 1;
    Vector2 pendingForce;

    public BodyType BodyType { get => bodyType; set => bodyType = value; }
    public float GravityScale { get => gravityScale; set => gravityScale = value; }
    public Vector2 Velocity { get; set; }

    /// <summary>
    /// A force acts during the next physics step (velocity changes by force / mass × step);
    /// an impulse changes the velocity at once by impulse / mass.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) Velocity += force / mass;
        else pendingForce += force;
    }

    internal void Integrate(Vector2 gravity, float dt)
    {
        if (bodyType == BodyType.Dynamic) Velocity += (gravity * gravityScale + pendingForce / mass) * dt;
        pendingForce = Vector2.Zero;
        if (Velocity != Vector2.Zero) Transform.Position += new Vector3(Velocity * dt, 0);
    }

    internal override void OnBecameActive() => Runtime.Physics.Register(this);

    internal override void OnBecameInactive() => Owner.Runtime?.Physics.Unregister(this);
}
