/*
 * Turns text scripts of timed key and pad lines into input events and checks what comes out. Most
 * tests parse a script, poll it with a rising clock into an InputEvents, and compare its Keys and
 * Pads lists, which are cleared between polls. One test drives a whole HeadlessHost instead, to
 * see in which frame scripted input reaches the game.
 */
namespace BeatRider.Engine.Tests;

public sealed class ScriptedInputTests
{
    [Theory]
    [InlineData("NaN down Space")]
    [InlineData("Infinity down Space")]
    [InlineData("-1 down Space")]
    [InlineData("1 down A,B")]
    [InlineData("1 down None")]
    [InlineData("1 down 3")]
    [InlineData("1 press Space")]
    [InlineData("1 down")]
    [InlineData("1 down Space 0")]
    [InlineData("1 down PadA 4")]
    [InlineData("1 down PadA -1")]
    [InlineData("1 axis LeftY 1.5")]
    [InlineData("1 axis LeftZ 0.5")]
    [InlineData("1 axis LeftX NaN")]
    [InlineData("1 axis LeftX")]
    [InlineData("1 connect")]
    [InlineData("1 connect PadA")]
    [InlineData("1 disconnect 9")]
    public void A_bad_line_is_refused_with_its_number(string line)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("0 down Up\n" + line));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void Lines_in_any_order_play_in_time_order_and_ties_in_script_order()
    {
        var script = ScriptedInput.Parse("# out of order\n2 up Space\n1 down Space\n1 down up\n\n0.5 down W\n");
        var events = new InputEvents();

        // An event due exactly at the polled time is included, and comes out once: W at 0.5 is
        // absent from the later poll.
        script.Poll(events, 0.5);
        Assert.Equal([(Key.W, true)], events.Keys);
        events.Clear();
        script.Poll(events, 10);
        Assert.Equal([(Key.Space, true), (Key.Up, true), (Key.Space, false)], events.Keys);
    }

    [Fact]
    public void Pad_lines_carry_their_own_time_beside_the_key_lines()
    {
        // The closing pad number may be left out, which gives pad 0, as for PadA here.
        var script = ScriptedInput.Parse("0.25 connect 1\n0.5 down PadA\n0.5 down Space\n0.75 axis LeftY -0.8 1\n1 up PadStart 3\n1 disconnect 1\n");
        var events = new InputEvents();
        script.Poll(events, 0.9);
        Assert.Equal([(Key.Space, true)], events.Keys);
        Assert.Equal([PadEvent.Connect(1, 0.25), PadEvent.Press(0, PadButton.A, 0.5), PadEvent.Move(1, PadAxis.LeftY, -0.8f, 0.75)], events.Pads);
        events.Clear();
        script.Poll(events, 1);
        Assert.Equal([PadEvent.Release(3, PadButton.Start, 1), PadEvent.Disconnect(1, 1)], events.Pads);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(0.1f)]
    public void A_scripted_press_is_read_by_the_frame_whose_clock_reaches_its_time_not_the_one_after(float frameSeconds)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var input = host.Runtime.Input;
        host.Input.At(2, Key.Enter, true);
        host.Input.At(PadEvent.Press(0, PadButton.A, 2));
        // Summed float frames need not land exactly on 2, so a clock within 1e-4 of it counts as
        // there. Step moves the clock, hence the repeated test inside: only frames still short of
        // 2 must see nothing.
        while (host.Runtime.Time.UnscaledTimeAsDouble < 2 - 1e-4)
        {
            host.Step();
            if (host.Runtime.Time.UnscaledTimeAsDouble < 2 - 1e-4) Assert.False(input.GetKeyDown(Key.Enter) || input.Pads.Held(PadButton.A));
        }
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.Pads.TryGetDown(PadButton.A, out var at));
        Assert.Equal(2, at, 9);
    }

    [Fact]
    public void A_long_script_is_read_whole()
    {
        // Written backwards, the worst order for inserting one line at a time.
        var lines = Enumerable.Range(0, 40_000).Reverse().Select(i => $"{i * 0.01:0.00} {(i % 2 == 0 ? "down" : "up")} Space");
        var script = ScriptedInput.Parse(string.Join('\n', lines));
        var events = new InputEvents();
        script.Poll(events, 1000);
        Assert.Equal(40_000, events.Keys.Count);
        // The line for i = 0 is written last but has time 0.00 and, being even, is a press, so it
        // must come out first.
        Assert.Equal((Key.Space, true), events.Keys[0]);
    }
}
