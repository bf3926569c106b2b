/*
 * Tests the rider seen from above, which changes column in whole units while its rig carries it
 * forward. Scene builds a rig with one rider under it and runs a frame before handing both host
 * and rider to the test. The tests then call the moves directly or press a key and step the host.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class TopViewRiderTests
{
    static (HeadlessHost host, CarController_TopView rider) Scene(float z = 0)
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        CarController_TopView rider = null!;
        host.Load(rt =>
        {
            var rig = rt.Create("Rig");
            var bike = rt.Create("Rider", rig);
            // The start is off centre at x 2, so columns counted from 0 instead of from the start
            // would fail.
            bike.Transform.Position = new Vector3(2, 0, z);
            bike.AddComponent<SpriteRenderer>();
            bike.AddComponent<Animator>();
            rider = bike.AddComponent<CarController_TopView>();
            rider.moveLeftKey = Key.Left;
            rider.moveRightKey = Key.Right;
            rider.speed = 3;
        });
        host.Step();
        return (host, rider);
    }

    [Fact]
    public void Seven_columns_around_the_start_and_the_outer_moves_do_nothing()
    {
        var (host, rider) = Scene();
        // Three moves go from 2 to -1 and the other two do nothing; of the nine to the right, six
        // reach 5.
        for (int i = 0; i < 5; i++) rider.MoveLeft();
        Assert.Equal(-1f, rider.Transform.Position.X);
        for (int i = 0; i < 9; i++) rider.MoveRight();
        Assert.Equal(5f, rider.Transform.Position.X);

        host.Input.Press(Key.Left);
        host.Step();
        Assert.Equal(4f, rider.Transform.Position.X);
        Assert.Same(rider, CarController.instance);
    }

    [Fact]
    public void A_side_move_puts_the_bike_at_depth_zero()
    {
        var (_, rider) = Scene(z: 3);
        rider.MoveRight();
        Assert.Equal((3f, 0f), (rider.Transform.Position.X, rider.Transform.Position.Z));
    }

    [Fact]
    public void The_rig_travels_along_its_up_axis_at_the_rider_speed()
    {
        var (host, rider) = Scene();
        var rig = rider.Owner.Parent!;
        host.StepSeconds(1);
        // Speed 3 for one second gives about 3; the margin of 0.1 covers the frame already run in
        // Scene.
        Assert.InRange(rig.Transform.Position.Y, 2.9f, 3.1f);
        Assert.Equal(0f, rig.Transform.Position.X);
    }
}
