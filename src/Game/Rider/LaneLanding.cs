using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Lets the bike leave its lane upwards (a jump pad's launch) and brings it back down onto the
/// same lane: gravity acts only while the bike is in the air, and it lands where it took off.
/// </summary>
public sealed class LaneLanding : Component
{
    RigidBody body = null!;
    float groundY;
    bool airborne;

    /// <summary>In the air after a launch; lane changes wait for the landing.</summary>
    public bool Airborne => airborne;

    protected override void OnFirstFrame()
    {
        body = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"'{Owner.Name}' needs a rigid body to jump");
        body.GravityScale = 0;
        groundY = Transform.Position.Y;
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (!airborne)
        {
            if (body.Velocity.Y > 0)
            {
                airborne = true;
                body.GravityScale = 1;
            }
            else
            {
                groundY = p.Y; // follows lane changes
                return;
            }
        }
        if (p.Y <= groundY && body.Velocity.Y <= 0)
        {
            airborne = false;
            body.GravityScale = 0;
            body.Velocity = new System.Numerics.Vector2(body.Velocity.X, 0);
            Transform.Position = p with { Y = groundY };
        }
    }
}
