/*
 * Sends pad, key and mouse events through a headless host and checks what Input and its Pads
 * report after each frame. Events are queued on host.Input, with an explicit time through At or
 * through helpers such as Press and MoveStick, and take effect when host.Step runs a frame. Down
 * and up marks last for one frame while Held lasts until release, so the order of queueing,
 * stepping and asserting matters. Each test builds its own host with Host().
 */
namespace BeatRider.Engine.Tests;

/// <summary>Gamepads as the frame sees them, from pad events given to the input source.</summary>
public sealed class PadInputTests
{
    const float Frame = 0.1f; // round frame times keep the arrival times readable

    static (HeadlessHost Host, Engine.Input Input) Host()
    {
        var host = new HeadlessHost(frameSeconds: Frame);
        return (host, host.Runtime.Input);
    }

    [Fact]
    public void Presses_become_down_held_and_up_each_with_the_moment_it_arrived()
    {
        var (host, input) = Host();
        host.Input.At(PadEvent.Press(0, PadButton.A, 0.13));
        host.Input.At(PadEvent.Press(1, PadButton.A, 0.12));
        host.Input.At(PadEvent.Release(0, PadButton.A, 0.23));
        host.Input.At(PadEvent.Press(0, PadButton.X, 0.24));
        host.Input.At(PadEvent.Release(0, PadButton.X, 0.26));

        host.Step(); // a frame reads the events up to its own time, 0.1
        Assert.False(input.Pads.Held(PadButton.A));
        host.Step(); // up to 0.2
        var pad = input.Pads[0];
        Assert.True(pad.WentDown(PadButton.A) && pad.Held(PadButton.A) && !pad.WentUp(PadButton.A));
        Assert.Equal(0.13, pad.DownTime(PadButton.A), 9);
        // The search runs over the pads and returns the earliest press: pad 1 at 0.12 wins over
        // pad 0 at 0.13, although pad 0 was queued first.
        Assert.True(input.Pads.TryGetDown(PadButton.A, out var earliest));
        Assert.Equal(0.12, earliest, 9);

        host.Step(); // up to 0.3: A let go, X pressed and let go between the frames
        Assert.True(pad.WentUp(PadButton.A) && !pad.Held(PadButton.A) && !pad.WentDown(PadButton.A));
        Assert.Equal(0.23, pad.UpTime(PadButton.A), 9);
        // Held is the state at the frame's end. X went down at 0.24 and up at 0.26, inside one
        // frame, so both marks are set while Held is false.
        Assert.True(pad.WentDown(PadButton.X) && pad.WentUp(PadButton.X) && !pad.Held(PadButton.X));
        Assert.Equal(0.24, pad.DownTime(PadButton.X), 9);
        Assert.True(input.Pads.Held(PadButton.A), "pad 1 still holds A");
        Assert.False(input.Pads.WentUp(PadButton.B));

        host.Step();
        Assert.False(pad.WentUp(PadButton.A) || pad.WentDown(PadButton.X));
        // A button that did not go down in this frame has NaN as its time, which needs IsNaN
        // because NaN equals nothing, itself included.
        Assert.True(double.IsNaN(pad.DownTime(PadButton.X)));
    }

    [Fact]
    public void A_pad_plugged_in_works_at_once_and_one_pulled_out_lets_go_of_what_it_held()
    {
        var (host, input) = Host();
        host.Input.At(PadEvent.Connect(2, 0.15, "Test pad"));
        host.Input.At(PadEvent.Press(2, PadButton.RightShoulder, 0.16));
        // Pushing LeftY to 1 also counts as pressing StickUp, and that press takes the axis
        // event's time, 0.17.
        host.Input.At(PadEvent.Move(2, PadAxis.LeftY, 1, 0.17));
        host.Input.At(PadEvent.Disconnect(2, 0.35));
        // A pad that reports a press is there, whether or not its arrival was said first.
        host.Input.At(PadEvent.Press(3, PadButton.Start, 0.45));

        host.Step(2);
        var pad = input.Pads[2];
        Assert.Equal([2], input.Pads.Connected);
        Assert.True(pad.IsConnected && pad.WentDown(PadButton.RightShoulder) && pad.Held(PadButton.StickUp));
        Assert.Equal("Test pad", pad.Name);
        Assert.Equal(0.17, pad.DownTime(PadButton.StickUp), 9);
        host.Step();
        // Connected lists arrivals of this frame only; pad 2 is still plugged in here.
        Assert.Empty(input.Pads.Connected);
        Assert.Empty(input.Pads.Disconnected);

        host.Step(); // up to 0.4
        Assert.Equal([2], input.Pads.Disconnected);
        Assert.False(pad.IsConnected || pad.Held(PadButton.RightShoulder) || pad.Held(PadButton.StickUp));
        // No release was queued for either button. The disconnect itself lets go of them, stamped
        // with its own time, 0.35.
        Assert.True(pad.WentUp(PadButton.RightShoulder) && pad.WentUp(PadButton.StickUp));
        Assert.Equal(0.35, pad.UpTime(PadButton.RightShoulder), 9);
        Assert.Equal(0, input.Pads.Axis(PadAxis.LeftY));
        Assert.False(input.Pads.AnyConnected);

        host.Step();
        // This frame runs to 0.5 and reads the press at 0.45, which alone makes pad 3 count as
        // newly connected.
        Assert.Equal([3], input.Pads.Connected);
        Assert.True(input.Pads.WentDown(PadButton.Start));
    }

    /// <summary>
    /// What lies past the dead zone is stretched to the full range: 0.55 with a zone of 0.2 gives
    /// 0.35 / 0.8 = 0.4375, below the threshold of 0.5. The push (-0.8, 0.8) is about 1.13 long and
    /// is cut to length 1, leaving 0.707 on each axis.
    /// </summary>
    [Theory]
    // x, y, dead zone: the stick's directions held, and the shaped x and y
    [InlineData(0.15f, 0.1f, 0.2f, "", 0f, 0f)]              // resting, inside the dead zone
    [InlineData(0.6f, 0f, 0f, "Right", 0.6f, 0f)]            // no dead zone: as it stands
    [InlineData(0.6f, 0f, 0.2f, "Right", 0.5f, 0f)]          // rescaled from the dead zone's edge: exactly the threshold
    [InlineData(0.55f, 0f, 0.2f, "", 0.4375f, 0f)]
    [InlineData(0f, -1f, 0.5f, "Down", 0f, -1f)]
    [InlineData(-0.8f, 0.8f, 0.2f, "Left Up", -0.707f, 0.707f)] // a diagonal presses both, and is at most 1 long
    [InlineData(0.3f, 0f, 0.9f, "", 0f, 0f)]
    public void The_stick_has_a_dead_zone_and_presses_a_direction_past_its_threshold(float x, float y, float deadZone, string held, float shapedX, float shapedY)
    {
        var (host, input) = Host();
        input.Pads.DeadZone = deadZone;
        host.Input.MoveStick(PadAxis.LeftX, x);
        host.Input.MoveStick(PadAxis.LeftY, y);
        host.Step();

        var directions = new[] { PadButton.StickUp, PadButton.StickDown, PadButton.StickLeft, PadButton.StickRight }
            .Where(input.Pads.Held).Select(b => b.ToString()["Stick".Length..]);
        // The held directions are sorted by their place in the expected text, so the order of the
        // array above does not matter. An unexpected one gets index -1, sorts first and makes the
        // strings differ.
        Assert.Equal(held, string.Join(' ', directions.OrderBy(d => held.IndexOf(d, StringComparison.Ordinal))));
        Assert.Equal(shapedX, input.Pads.Axis(PadAxis.LeftX), 3);
        Assert.Equal(shapedY, input.Pads.Axis(PadAxis.LeftY), 3);
        // RawAxis keeps the value as it was sent, even where the dead zone shapes it to 0.
        Assert.Equal(x, input.Pads[0].RawAxis(PadAxis.LeftX));
    }

    [Fact]
    public void A_stick_resting_near_the_threshold_presses_once_and_lets_go_well_below_it()
    {
        var (host, input) = Host();
        input.Pads.DeadZone = 0;
        // Pressing and letting go use different limits. 0.52 presses, the dips to 0.48 and 0.4
        // keep it held, and 0.3 lets go, so the release limit lies between 0.3 and 0.4. With a
        // single limit at 0.5 the wobble would press again and again.
        float[] pushes = [0.3f, 0.52f, 0.48f, 0.51f, 0.49f, 0.4f, 0.3f, 0.6f, -0.2f];
        var seen = new List<string>();
        foreach (float push in pushes)
        {
            host.Input.MoveStick(PadAxis.LeftY, push);
            host.Step();
            var pad = input.Pads[0];
            // The marks are tested before Held because a button that has just gone down is also
            // held, and would otherwise read as "held".
            seen.Add(pad.WentDown(PadButton.StickUp) ? "down" : pad.WentUp(PadButton.StickUp) ? "up" : pad.Held(PadButton.StickUp) ? "held" : "-");
        }
        Assert.Equal(["-", "down", "held", "held", "held", "held", "up", "down", "up"], seen);
    }

    [Fact]
    public void The_named_axes_read_the_d_pad_and_the_stick_for_menus_and_lanes()
    {
        var (host, input) = Host();
        host.Input.Press(PadButton.Down);
        host.Step();
        Assert.Equal(-1, input.GetAxis("Vertical"));
        host.Input.Release(PadButton.Down);
        host.Input.MoveStick(PadAxis.LeftX, 0.9f);
        host.Step();
        Assert.Equal(0, input.GetAxis("Vertical"));
        // The named axis gives a whole step: a push of 0.9 reads as 1, not as the shaped stick
        // value.
        Assert.Equal(1, input.GetAxis("Horizontal"));
        // This tap comes from pad 1, so the named axes are not tied to pad 0.
        host.Input.Tap(PadButton.Up, pad: 1);
        host.Step();
        Assert.Equal(1, input.GetAxis("Vertical")); // a tap between frames still counts for one
    }

    [Fact]
    public void The_last_device_used_follows_presses_not_releases_nor_a_resting_stick_nor_simulated_keys()
    {
        var (host, input) = Host();
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        host.Input.Press(PadButton.A);
        host.Step();
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        // Neither input may change the device: the key is simulated rather than pressed, and the
        // stick stays in its dead zone.
        input.Simulate(Key.Space, true);
        host.Input.MoveStick(PadAxis.LeftX, 0.1f); // inside the dead zone
        host.Step();
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        host.Input.Press(Key.Up);
        // Queued after the key press, so if releases counted, the pad would wrongly remain the
        // last device.
        host.Input.Release(PadButton.A);
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        host.Input.MoveStick(PadAxis.LeftX, -1f);
        host.Step();
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        host.Input.Click(new System.Numerics.Vector2(10, 10));
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        // Both in one frame: the newer device is the one that was not the last.
        host.Input.Tap(Key.W);
        host.Input.Tap(PadButton.B);
        host.Step();
        // The keyboard and mouse were last before this frame, so the pad wins when both are used
        // in it.
        Assert.Equal(InputDevice.Pad, input.LastDevice);
    }

    [Fact]
    public void A_binding_reads_its_key_or_its_pad_button_and_can_be_taken()
    {
        var (host, input) = Host();
        InputBinding strike = PadButton.RightTrigger, lane = Key.Up;
        // A binding names a button and no pad, so a press on pad 3 must satisfy it as well.
        host.Input.Press(PadButton.RightTrigger, pad: 3);
        host.Input.Press(Key.Up);
        host.Step();
        Assert.True(input.GetDown(strike) && input.Get(strike) && input.GetDown(lane) && input.Get(lane));
        // Taking a press hides its down mark from later readers in the frame, but the button still
        // counts as held.
        input.Consume(strike);
        Assert.False(input.GetDown(strike));
        Assert.True(input.Get(strike));
        Assert.False(input.GetDown(InputBinding.None) || input.Get(InputBinding.None));
        host.Input.Release(PadButton.RightTrigger, pad: 3);
        host.Step();
        Assert.True(input.GetUp(strike) && !input.GetUp(lane));
    }

    [Fact]
    public void Steady_frames_with_a_pad_allocate_nothing()
    {
        var (host, input) = Host();
        host.Input.ConnectPad(0, "Test pad");
        host.Step();
        // Each round takes two frames, with a press in one and a release in the other. The stick
        // alternates between 0.9 and 0, so its direction presses and lets go within the measured
        // code too.
        void Frames()
        {
            for (int i = 0; i < 50; i++)
            {
                host.Input.Press(PadButton.A);
                host.Input.MoveStick(PadAxis.LeftY, i % 2 == 0 ? 0.9f : 0);
                host.Step();
                host.Input.Release(PadButton.A);
                host.Step();
                _ = input.GetAxis("Vertical") + input.Pads.Axis(PadAxis.LeftY);
            }
        }
        // A first run outside the measurement lets code be compiled and buffers grow, as neither
        // belongs to the steady state.
        Frames();
        Assert.Equal(0, SteadyAllocation.Least(Frames));
    }
}
