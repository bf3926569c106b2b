namespace BeatRider.Engine;

/// <summary>
/// Converts a mono stream to another rate block by block: averaging the input over each output
/// sample's span when going down (so the highs do not fold back), linear interpolation when going up.
/// </summary>
sealed class StreamingResampler(int fromRate, int toRate)
{
    readonly double step = (double)fromRate / toRate; // input samples per output sample
    double position;        // where the next output sample starts, in input samples from the stream's start
    long consumed;          // input samples seen before the current block
    double sum, covered;    // the partly filled output sample when going down
    float previous;         // the last input sample, for interpolation across blocks

    /// <summary>How many samples <paramref name="inputLength"/> input samples become (a whole span each when going down).</summary>
    public static long OutputLength(long inputLength, int fromRate, int toRate)
    {
        if (inputLength <= 0) return 0;
        double step = (double)fromRate / toRate;
        if (step > 1) return (long)Math.Floor(inputLength / step);
        return (long)Math.Floor((inputLength - 1) / step) + 1;
    }

    public void Process(ReadOnlySpan<float> input, MonoSink output)
    {
        if (step > 1) Average(input, output);
        else Interpolate(input, output);
        consumed += input.Length;
    }

    void Average(ReadOnlySpan<float> input, MonoSink output)
    {
        for (int i = 0; i < input.Length; i++)
        {
            double start = consumed + i, end = start + 1;
            double boundary = position + step;
            if (end <= boundary)
            {
                sum += input[i];
                covered += 1;
                if (end == boundary) Emit(output);
                continue;
            }
            // The sample straddles the boundary: split it between this output sample and the next.
            double part = boundary - start;
            sum += input[i] * part;
            covered += part;
            Emit(output);
            sum = input[i] * (1 - part);
            covered = 1 - part;
        }
    }

    void Emit(MonoSink output)
    {
        output.Add((float)(sum / covered));
        position += step;
        sum = 0;
        covered = 0;
    }

    void Interpolate(ReadOnlySpan<float> input, MonoSink output)
    {
        // Output samples between input sample k-1 (previous) and k use both.
        for (int i = 0; i < input.Length; i++)
        {
            long k = consumed + i;
            while (position <= k)
            {
                double t = position - (k - 1);
                float a = k == 0 ? input[i] : previous;
                output.Add((float)(a + (input[i] - a) * t));
                position += step;
            }
            previous = input[i];
        }
    }
}

/// <summary>
/// Mono samples gathered in chunks, so a long song never needs one growing array copied over and
/// over; when the file declared its length truly, the first chunk is the whole song and is handed out as it is.
/// </summary>
sealed class MonoSink(long expected)
{
    const int ChunkLength = 1 << 20;
    const int TailAllowed = SongAnalyser.SampleRate; // a second of zeros costs the analysis nothing
    const long LongestExpected = 30L * 60 * SongAnalyser.SampleRate; // past the length limit: a file that claims more is not believed
    readonly List<float[]> chunks = [];
    float[] current = new float[expected is > 0 and <= LongestExpected ? (int)expected : ChunkLength];
    int used;

    public long Count { get; private set; }

    public void Add(float value)
    {
        if (used == current.Length)
        {
            chunks.Add(current);
            current = new float[ChunkLength];
            used = 0;
        }
        current[used++] = value;
        Count++;
    }

    /// <summary>
    /// The samples in one array. When they fill the first chunk but for a short silent tail (the
    /// decoder gave a little less than the file declared), that chunk itself is handed out, tail and
    /// all: <see cref="Count"/> tells where the song ends.
    /// </summary>
    public float[] ToArray()
    {
        if (chunks.Count == 0 && current.Length - used <= TailAllowed) return current;
        var all = new float[Count];
        int at = 0;
        foreach (var chunk in chunks) { chunk.CopyTo(all, at); at += chunk.Length; }
        Array.Copy(current, 0, all, at, used);
        return all;
    }
}
