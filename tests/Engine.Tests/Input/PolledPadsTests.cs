/*
 * Checks that PolledPads turns a driver's present state into pad events by comparing each poll
 * with the one before. The tests change the fake driver's state between polls. One reads the
 * events directly, and the other installs PolledPads as the runtime's InputSource and looks at
 * what a frame reports.
 */
namespace BeatRider.Engine.Tests.Input;

/// <summary>A polled pad driver read into events; the driver is the machine's edge, so it is made up here.</summary>
public sealed class PolledPadsTests
{
    sealed class PadDriver : IPadDevice
    {
        public readonly bool[] Connected = new bool[PadSet.MaxPads];
        public readonly HashSet<(int, PadButton)> Down = new();
        public readonly Dictionary<(int, PadAxis), float> Axes = new();

        public bool IsConnected(int pad) => Connected[pad];
        public string? Name(int pad) => $"driver pad {pad}";
        public bool IsDown(int pad, PadButton button) => Down.Contains((pad, button));
        /// <summary>
        /// An axis that was never set reads as 0, a stick at rest.
        /// </summary>
        public float Axis(int pad, PadAxis axis) => Axes.GetValueOrDefault((pad, axis));
    }

    [Fact]
    public void Changes_since_the_last_poll_become_events_timed_by_the_poll()
    {
        var driver = new PadDriver();
        var pads = new PolledPads(driver);
        var events = new InputEvents();
        // The events object is shared between polls, so it is cleared first and its pads are
        // copied out; a result then holds just its own poll and survives the next.
        List<PadEvent> Poll(double time)
        {
            events.Clear();
            pads.Poll(events, time);
            return [.. events.Pads];
        }

        Assert.Empty(Poll(0));
        driver.Connected[1] = true;
        driver.Down.Add((1, PadButton.Start));
        driver.Axes[(1, PadAxis.LeftY)] = -0.8f;
        // The order is checked too: the pad arrives first, then its buttons, then its axes, all
        // stamped with the poll's time.
        Assert.Equal(
            [PadEvent.Connect(1, 0.5, "driver pad 1"), PadEvent.Press(1, PadButton.Start, 0.5), PadEvent.Move(1, PadAxis.LeftY, -0.8f, 0.5)],
            Poll(0.5));
        driver.Axes[(1, PadAxis.LeftY)] = -0.8001f; // a wobble is not worth an event
        Assert.Empty(Poll(0.6));
        driver.Down.Remove((1, PadButton.Start));
        driver.Axes[(1, PadAxis.LeftY)] = 0;
        Assert.Equal([PadEvent.Release(1, PadButton.Start, 0.7), PadEvent.Move(1, PadAxis.LeftY, 0, 0.7)], Poll(0.7));

        driver.Down.Add((1, PadButton.A));
        Poll(0.8);
        driver.Connected[1] = false;
        // A is still down in the driver, yet only the disconnect is reported. Letting go of the
        // button is left to the frame that reads the event.
        Assert.Equal([PadEvent.Disconnect(1, 0.9)], Poll(0.9));
        Assert.Empty(Poll(1.0));
        // Plugged in again still holding A: pressed anew.
        driver.Connected[1] = true;
        // The driver's Down set still holds A from before. A new press appears only because the
        // disconnect made PolledPads forget the old state.
        Assert.Equal([PadEvent.Connect(1, 1.1, "driver pad 1"), PadEvent.Press(1, PadButton.A, 1.1)], Poll(1.1));
    }

    [Fact]
    public void Through_the_frame_a_pulled_out_pad_lets_go_and_is_reported_gone()
    {
        // This initializer writes into the array the driver already created; it does not replace
        // it.
        var driver = new PadDriver { Connected = { [0] = true } };
        driver.Down.Add((0, PadButton.A));
        var host = new HeadlessHost();
        host.Runtime.InputSource = new PolledPads(driver);
        host.Step();
        Assert.True(host.Runtime.Input.Pads.WentDown(PadButton.A));
        Assert.Equal([0], host.Runtime.Input.Pads.Connected);
        driver.Connected[0] = false;
        host.Step();
        Assert.Equal([0], host.Runtime.Input.Pads.Disconnected);
        // A never leaves the driver's Down set, so this release can only come from the disconnect.
        Assert.True(host.Runtime.Input.Pads.WentUp(PadButton.A));
    }
}
