using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>One zombie of the horde: a random walk up and down within the height of the boss's front.</summary>
public sealed class EnemyRandomMovement : Component
{
    BoxCollider explosionCollider = null!;
    public float movementDistance;
    float speed;
    Vector3 topRightColliderPosition;
    Vector3 bottomRightColliderPosition;
    float maxYPosition, minYPosition;
    float upDown;

    /// <summary>Shared by the crowd: one source is enough and costs nothing per zombie.</summary>
    public static Random random = new();

    protected override void OnFirstFrame()
    {
        if (GetComponent<Animator>() is { } animator && animator.CurrentStateName is { } state)
            animator.Play(state, (float)random.NextDouble());
        explosionCollider = Runtime.FindWithTag("ExplosionCollider")?.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException("no object tagged ExplosionCollider with a box collider for the horde to follow");
    }

    protected override void OnFrame()
    {
        var half = explosionCollider.Size * 0.5f;
        var front = explosionCollider.Transform;
        topRightColliderPosition = front.TransformPoint(new Vector3(half.X, half.Y, 0));
        bottomRightColliderPosition = front.TransformPoint(new Vector3(half.X, -half.Y, 0));
        maxYPosition = topRightColliderPosition.Y;
        minYPosition = bottomRightColliderPosition.Y;
        speed = 0.1f + 0.9f * (float)random.NextDouble();
        upDown = random.Next(2);
        float y = Transform.Position.Y, step = movementDistance * Time.DeltaTime * speed;
        if (y < maxYPosition && upDown == 0) Transform.LocalPosition += LocalUp(step);
        if (y > minYPosition && upDown == 1) Transform.LocalPosition -= LocalUp(step);
    }

    // A move along the zombie's own axes, expressed in its parent's space.
    Vector3 LocalUp(float distance)
    {
        float r = Transform.LocalRotation * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0) * distance;
    }
}
