namespace BeatRider.Engine.Tests;

public sealed class NumberTextsTests
{
    [Fact]
    public void A_prepared_suffix_reads_its_small_numbers_without_making_their_texts()
    {
        const string Suffix = "pts"; // used by no other test: nothing has made its table before
        _ = NumberTexts.Of(0, "");
        NumberTexts.Prepare(Suffix);

        // Once: the table is made on the first read of a suffix not prepared (4,096 texts, about 160 KiB).
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 4096; n += 7) _ = NumberTexts.Of(n, Suffix);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 16 * 1024, $"{allocated} bytes allocated reading prepared numbers");
        Assert.Equal("4095pts", NumberTexts.Of(4095, Suffix));
        Assert.Equal("4096pts", NumberTexts.Of(4096, Suffix)); // beyond the table: made on the spot
    }
}
