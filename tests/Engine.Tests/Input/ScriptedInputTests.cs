namespace BeatRider.Engine.Tests.Input;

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

        script.Poll(events, 0.5);
        Assert.Equal([(Key.W, true)], events.Keys);
        events.Clear();
        script.Poll(events, 10);
        Assert.Equal([(Key.Space, true), (Key.Up, true), (Key.Space, false)], events.Keys);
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
        Assert.Equal((Key.Space, true), events.Keys[0]);
    }
}
