/*
 * Checks the statistics kept on press timing errors and the text made from them. Errors go into
 * TimingErrors in seconds, negative for early and positive for late, while the test data and the
 * printed figures are in milliseconds. The cases cover known lists, an emptied list, and presses
 * worked out from positions and speed.
 */
namespace BeatRider.Game.Tests;

[Collection(ParallelTests.TimingErrors)]
public class TimingErrorsTests
{
    static TimingErrors From(double[] millis)
    {
        // Sized for fewer than it takes: growing past the chart's count must keep every press.
        var errors = new TimingErrors(capacity: 2);
        foreach (var ms in millis) errors.Add(ms / 1000);
        return errors;
    }

    // Histogram: six bins of 20 ms over -60..+60 ms; errors beyond the range count in the end bins.
    [Theory]
    [InlineData(new double[] { 10, -10, 30, -30 }, 0.0, 22.3607, new[] { 0, 1, 1, 1, 1, 0 }, " mean=+0.0ms spread=22.4ms", "on time")]
    [InlineData(new double[] { 25, 25, 25 }, 25.0, 0.0, new[] { 0, 0, 0, 0, 3, 0 }, " mean=+25.0ms spread=0.0ms", "25 ms late")]
    [InlineData(new double[] { -12, -8, -100, 76 }, -11.0, 62.2495, new[] { 1, 0, 2, 0, 0, 1 }, " mean=-11.0ms spread=62.2ms", "11 ms early")]
    [InlineData(new double[] { -0.04 }, -0.04, 0.0, new[] { 0, 0, 1, 0, 0, 0 }, " mean=+0.0ms spread=0.0ms", "on time")]
    [InlineData(new double[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 60, -60 }, 4.1667, 24.5657, new[] { 1, 0, 0, 10, 0, 1 }, " mean=+4.2ms spread=24.6ms", "4 ms late")]
    public void Mean_spread_and_histogram_of_a_known_list_of_errors(double[] millis, double meanMs, double spreadMs, int[] bins, string resultFields, string meanWords)
    {
        // Worked through for -12, -8, -100, 76: the sum is -44, so the mean is -11. The squared
        // deviations 1, 9, 7921 and 7569 average 3875, whose root is 62.25. In the bins, -12 and
        // -8 share the third, -100 is pushed into the first and 76 into the last.
        var errors = From(millis);

        Assert.Equal(millis.Length, errors.Count);
        Assert.Equal(meanMs, errors.Mean * 1000, tolerance: 1e-3);
        Assert.Equal(spreadMs, errors.StandardDeviation * 1000, tolerance: 1e-3); // population: the run's presses are all there are
        var counts = new int[6];
        errors.Histogram(counts, -0.060, 0.060);
        Assert.Equal(bins, counts);
        // A mean of -0.04 ms must print as +0.0, so the sign has to follow the rounded figure and
        // not the raw one.
        Assert.Equal(resultFields, TimingFigures.ResultFields(errors));
        Assert.Equal(meanWords, TimingFigures.DescribeMean(errors.Mean));
    }

    [Fact]
    public void No_press_has_no_figures_and_clearing_starts_over()
    {
        var errors = From([15, -5]);
        errors.Clear();

        Assert.Equal(0, errors.Count);
        Assert.True(double.IsNaN(errors.Mean));
        Assert.True(double.IsNaN(errors.StandardDeviation));
        Assert.Equal(" mean=- spread=-", TimingFigures.ResultFields(errors));
        Assert.Equal("-", TimingFigures.DescribeMean(errors.Mean));
        Assert.Equal("-", TimingFigures.DescribeSpread(errors.StandardDeviation));
        // Filled with sevens beforehand to show that Histogram overwrites the caller's counts even
        // when there is nothing to count.
        var counts = new[] { 7, 7 };
        errors.Histogram(counts, -0.1, 0.1);
        Assert.Equal([0, 0], counts);

        errors.Add(0.004);
        Assert.Equal(" mean=+4.0ms spread=0.0ms", TimingFigures.ResultFields(errors));
    }

    [Theory]
    [InlineData(10f, 10.1f, 4f, -25.0)] // the weapon point short of the note: early
    [InlineData(10.2f, 10f, 4f, 50.0)]  // past it: late
    [InlineData(10.2f, 10f, 0f, double.NaN)] // a rider standing still has no timing
    public void A_press_is_timed_by_where_it_reached_against_the_note_at_the_riders_speed(float pressAt, float noteAt, float speed, double expectedMs)
    {
        var errors = new TimingErrors(1);
        // The error is distance over speed: (10 - 10.1) / 4 is -0.025 s, or 25 ms early. At speed
        // 0 there is no such quotient, so nothing is added and the count stays 0.
        errors.AddPress(pressAt, noteAt, speed);
        if (double.IsNaN(expectedMs)) Assert.Equal(0, errors.Count);
        else Assert.Equal(expectedMs, errors[0] * 1000, tolerance: 1e-3);
    }
}
