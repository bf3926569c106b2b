namespace BeatRider.Engine.Tests;

/// <summary>The list that removes from its shorter side holds the same items in the same order as a plain list.</summary>
public class TwoEndedListTests
{
    [Theory]
    // Steps: "+N" adds N, "-I" removes at index I, "rN" removes the item N, "s" sorts descending, "c" clears.
    [InlineData("+1 +2 +3 +4 +5 +6 -0 -0 -1 +7 +8 -4")]          // from the front, then adds that reuse the room there
    [InlineData("+1 +2 +3 +4 +5 +6 +7 +8 -7 -5 -1 -0 +9 +10 +11")] // both ends, then growth past the first array
    [InlineData("+5 +3 +9 +1 -0 s r3 +4 -1 s -0 -0 +2 +7 c +6")]   // sorts, removal by item, emptied and cleared
    public void Holds_what_a_plain_list_holds(string steps)
    {
        var list = new TwoEndedList<int>();
        var plain = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            int n = step.Length > 1 ? int.Parse(step[1..]) : 0;
            switch (step[0])
            {
                case '+': list.Add(n); plain.Add(n); break;
                case '-': list.RemoveAt(n); plain.RemoveAt(n); break;
                case 'r': Assert.Equal(plain.Remove(n), list.Remove(n)); break;
                case 's': list.Sort(static (a, b) => b.CompareTo(a)); plain.Sort(static (a, b) => b.CompareTo(a)); break;
                case 'c': list.Clear(); plain.Clear(); break;
            }
            var held = new List<int>();
            foreach (var item in list) held.Add(item);
            Assert.Equal(plain, held);
            Assert.Equal(plain, Enumerable.Range(0, list.Count).Select(i => list[i]));
        }
    }

    [Fact]
    public void A_copy_added_after_removals_at_the_front_keeps_both_in_order()
    {
        var from = new TwoEndedList<int>();
        var into = new TwoEndedList<int>();
        foreach (var i in new[] { 1, 2, 3, 4 }) { from.Add(i); into.Add(i * 10); }
        from.RemoveAt(0);
        into.RemoveAt(0);
        into.AddRange(from);
        Assert.Equal([20, 30, 40, 2, 3, 4], Enumerable.Range(0, into.Count).Select(i => into[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => into[6]);
    }
}
