namespace BeatRider.Game;

/// <summary>
/// The signed timing errors of a run's judged presses, in seconds (negative early, positive
/// late): kept in a buffer sized up front from the chart, so a press during play allocates
/// nothing; with their mean, spread and histogram.
/// </summary>
public sealed class TimingErrors
{
    double[] errors;
    double sum;

    public TimingErrors(int capacity = 0) => errors = new double[Math.Max(capacity, 0)];

    public int Count { get; private set; }

    public double this[int index] => index >= 0 && index < Count ? errors[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Makes room for that many presses at once, so that adding them later allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > errors.Length) Array.Resize(ref errors, capacity);
    }

    public void Clear()
    {
        Count = 0;
        sum = 0;
    }

    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        // More presses than the chart promised (it should not happen) still count; only then does it grow.
        if (Count == errors.Length) Array.Resize(ref errors, Math.Max(16, errors.Length * 2));
        errors[Count++] = seconds;
        sum += seconds;
    }

    /// <summary>
    /// Adds the error of a press from where things stood along the way of travel: where the press
    /// reached and where the note lay, at the rider's speed. A rider that does not move has no timing.
    /// </summary>
    public void AddPress(float pressAt, float noteAt, float unitsPerSecond)
    {
        if (unitsPerSecond > 0) Add((pressAt - noteAt) / (double)unitsPerSecond);
    }

    /// <summary>The mean error; NaN with no press.</summary>
    public double Mean => Count == 0 ? double.NaN : sum / Count;

    /// <summary>
    /// The spread of the errors about their mean: the population standard deviation, since the
    /// presses are the whole run rather than a sample of it (one press spreads 0). NaN with no press.
    /// </summary>
    public double StandardDeviation
    {
        get
        {
            if (Count == 0) return double.NaN;
            double mean = Mean, squares = 0;
            for (int i = 0; i < Count; i++) squares += (errors[i] - mean) * (errors[i] - mean);
            return Math.Sqrt(squares / Count);
        }
    }

    /// <summary>
    /// Counts the errors into equal bins over [from, to); an error outside the range counts in the
    /// bin at that end, so every press shows.
    /// </summary>
    public void Histogram(Span<int> bins, double from, double to)
    {
        bins.Clear();
        if (bins.Length == 0 || !(to > from)) return;
        double width = (to - from) / bins.Length;
        for (int i = 0; i < Count; i++)
        {
            int bin = (int)Math.Floor((errors[i] - from) / width);
            bins[Math.Clamp(bin, 0, bins.Length - 1)]++;
        }
    }
}
