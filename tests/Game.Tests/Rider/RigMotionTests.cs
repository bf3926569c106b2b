using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The rig's travel on its own, without a level.</summary>
[Collection(ParallelTests.RigMotion)]
public class RigMotionTests
{
    const float Speed = 5.55f;
    const double Frame = 1 / 60.0;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_minutes_of_frames_put_the_rig_where_the_clock_says_keeping_a_move_made_meanwhile(bool alongY)
    {
        var motion = new RigMotion(alongY);
        var rig = new SceneObject("Rig").Transform;
        var axis = alongY ? Vector3.UnitY : Vector3.UnitX;
        rig.Position = new Vector3(3, 4, 0);
        long frame = 0;
        for (; frame < 3600; frame++) motion.Carry(rig, Speed, Frame, frame);
        // A jump or a restart's head start moves the rig as well; the travel goes on from there.
        rig.Position += axis * 2;
        for (; frame < 7200; frame++) motion.Carry(rig, Speed, Frame, frame);

        var expected = new Vector3(3, 4, 0) + axis * (2 + (float)(Speed * Frame * 7200));
        // Steps added up in single precision would be off by far more than the rounding of the place itself.
        Assert.Equal(expected.X, rig.Position.X, 1e-4f);
        Assert.Equal(expected.Y, rig.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_finds_the_rig_as_of_its_own_time_whether_or_not_the_frame_has_carried_it_yet(bool alongY)
    {
        var motion = new RigMotion(alongY);
        var rig = new SceneObject("Rig").Transform;
        rig.Position = new Vector3(10, 20, 0);
        float start = alongY ? 20 : 10;
        motion.Carry(rig, Speed, Frame, frame: 0);
        float placed = motion.Along(rig.Position);

        // Frame 1 before its step: the press is at the frame's time, a step ahead of the rig.
        Assert.Equal(placed + Speed * (float)Frame, motion.PlaceBefore(rig, Speed, 0, Frame, frame: 1), 1e-5f);
        Assert.Equal(placed, motion.PlaceBefore(rig, Speed, Frame, Frame, frame: 1), 1e-5f);
        motion.Carry(rig, Speed, Frame, frame: 1);
        Assert.Equal(start + 2 * Speed * (float)Frame, motion.PlaceBefore(rig, Speed, 0, Frame, frame: 1), 1e-5f);
        // A rig that has stopped stands where it is.
        Assert.Equal(motion.Along(rig.Position), motion.PlaceBefore(rig, 0, 0.5, Frame, frame: 2));
    }
}
