/*
 * Tests what happens when trigger boxes meet: obstacle against rider, jump pad against rider,
 * explosion against the boss's front. Each test builds on a BossScene without zombies, adds its
 * own tagged boxes through Volume, and runs a frame while they are still apart. It then moves one
 * object into the other and steps again, so that the contact counts as an entry.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class HazardTests
{
    static BoxCollider Volume(SceneObject owner, string tag, Vector2 size)
    {
        owner.Tag = tag;
        var box = owner.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void An_obstacle_costs_heavy_damage_at_each_entry_and_nothing_while_the_contact_stays()
    {
        var scene = new BossScene(zombies: 0);
        // The box sits on a child of the rider and follows when the rig is moved.
        var body = scene.Runtime.Create("Body", scene.Rider.Owner);
        Volume(body, "HealthCollider", new Vector2(1, 1));
        var obstacle = scene.Runtime.Create("Obstacle");
        obstacle.Transform.Position = new Vector3(5, 0, 0);
        Volume(obstacle, "Untagged", new Vector2(1, 1));
        obstacle.AddComponent<ObstaclesController>();
        scene.Host.Step();

        var rig = scene.Rider.Owner.Parent!;
        // Boxes one unit wide overlap while their centres are less than 1 apart: 5 enters, 5.2 and
        // 5.1 stay inside, 0 leaves and the last 5 enters again. Two entries leave a health of 8.
        foreach (var x in new[] { 5f, 5.2f, 5.1f, 0f, 5f })
        {
            rig.Transform.Position = new Vector3(x, 0, 0);
            scene.Host.Step();
        }

        Assert.Equal(8f, scene.Rider.health);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 1f)]
    public void A_jump_pad_logs_and_launches_the_rider_along_its_up_axis(float jumpForce, float expectSpeedUp)
    {
        var scene = new BossScene(zombies: 0);
        // Without gravity the pad's push is the only thing that changes the velocity.
        scene.Runtime.Physics.Gravity = Vector2.Zero;
        var activator = scene.Runtime.Create("Activator", scene.Rider.Owner);
        Volume(activator, "Activator", new Vector2(1, 1));
        var body = scene.Rider.Owner.AddComponent<RigidBody>();
        var pad = scene.Runtime.Create("Pad");
        pad.Transform.Position = new Vector3(3, 0, 0);
        pad.Transform.Rotation = -90; // up axis pointing along +x
        Volume(pad, "Untagged", new Vector2(1, 1));
        var jump = pad.AddComponent<JumpCollider>();
        jump.bikeRb = body;
        jump.jumpForce = jumpForce;
        scene.Host.Step();

        scene.Rider.Owner.Parent!.Transform.Position = new Vector3(3, 0, 0);
        // Two frames run, yet the checks below expect one log line and one step's worth of force.
        scene.Host.Step(2);

        Assert.Single(scene.Runtime.Log.Lines, l => l.Text == "yo");
        // force x step x 100 acting for one step of mass 1: velocity = jumpForce x step^2 x 100
        float step = scene.Runtime.Physics.CurrentStep;
        Assert.Equal(expectSpeedUp * jumpForce * step * step * 100, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void An_explosion_reaching_the_front_bursts_once_and_goes()
    {
        var scene = new BossScene(zombies: 0, reduceBossHealth: false);
        // Made outside the runtime, so the template is not among the root objects and only a
        // spawned copy is counted.
        var burst = new SceneObject("Burst");
        var projectile = scene.Runtime.Create("Explosion");
        Volume(projectile, "ExplosionObject", new Vector2(0.5f, 0.5f));
        projectile.AddComponent<ExplosionObject>().explosionObject = burst;
        scene.Host.Step();

        projectile.Transform.Position = scene.Front.Transform.Position;
        // Several frames of contact, so a burst repeated on each of them would break the count of
        // one.
        scene.Host.StepSeconds(0.2);

        Assert.True(projectile.IsRemoved);
        Assert.Single(scene.Runtime.RootObjects, o => o.Name.StartsWith("Burst", StringComparison.Ordinal));
    }
}
