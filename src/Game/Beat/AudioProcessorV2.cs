using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Onset and tempo tracker on the object that plays a music track. While the track plays it
/// takes one analysis step per frame: 12 octave bands of the spectrum, their summed rise as the
/// onset value, the tempo period from a leaky autocorrelation of the onsets, and a best-path
/// score over a ring of recent frames whose maximum landing on the current frame is a beat.
/// Its clock is the frame count: rings, tempo period and beat spacing are counted in frames.
/// </summary>
public sealed partial class AudioProcessorV2 : Component
{
    AudioSource? source;
    long lastT;
    long nowT;
    long diff;
    long entries;
    long sum;
    List<AudioCallbacks> callbacks = null!;
    public int bufferSize = 1024;
    public int samplingRate = 44100;
    readonly int nBand = 12;
    public float gThresh = 0.1f;
    readonly int blipDelayLen = 16;
    int[] blipDelay = null!;
    int sinceLast;
    float framePeriod;
    public int colmax = 120;
    float[] onsets = null!;
    internal float[] scorefun = null!;
    float[] dobeat = null!;
    internal int now;
    // Each band's scaled level in the previous frame, the base of the next onset value.
    float[] lastBandLevels = null!;
    readonly int maxlag = 100;
    readonly float decay = 0.997f;
    Autoco auco = null!;
    float alph;

    // Reused every frame so that steady analysis allocates nothing.
    float[] spectrumBuffer = [];
    readonly float[] bandBuffer = new float[12];

    /// <summary>Raised where listeners hear of a beat, for components that take events rather than listen.</summary>
    public event Action? BeatDetected;

    /// <summary>Raised where listeners get the band averages (the same reused array).</summary>
    public event Action<float[]>? SpectrumAnalysed;

    /// <summary>Frames since the last beat; the beat marker's first element is 1 from the first beat on.</summary>
    public int FramesSinceBeat => sinceLast;

    protected override void OnCreated() => callbacks = new List<AudioCallbacks>();

    protected override void OnFirstFrame()
    {
        initArrays();
        samplingRate = 44100;
        framePeriod = bufferSize / 44100.0f;
        lastBandLevels = new float[nBand];
        Array.Fill(lastBandLevels, 100.0f);
        auco = new Autoco(maxlag, decay, framePeriod, getBandWidth());
        lastT = getCurrentTimeMillis();
        source = GetComponent<AudioSource>();
        spectrumBuffer = new float[bufferSize];
    }

    protected override void OnFrame()
    {
        if (source is null || !source.IsPlaying) return;
        source.GetSpectrumData(spectrumBuffer, 0, FftWindow.BlackmanHarris);
        analyseSpectrum(spectrumBuffer);
    }

    public void addAudioCallback(AudioCallbacks callback) => callbacks.Add(callback);

    public void removeAudioCallback(AudioCallbacks callback) => callbacks.Remove(callback);

    /// <summary>Hertz per spectrum index.</summary>
    public float getBandWidth() => (2f / bufferSize) * (samplingRate * 0.5f);

    public int freqToIndex(int freq)
    {
        float w = (2f / bufferSize) * (samplingRate * 0.5f);
        float h = w * 0.5f;
        if (freq < h) return 0;
        if (freq > (samplingRate / 2) - h) return bufferSize / 2;
        return (int)MathF.Round(freq / (float)samplingRate * bufferSize, MidpointRounding.ToEven);
    }

    /// <summary>The 12 octave-band averages of a spectrum, as a new array.</summary>
    public float[] computeAverages(float[] data)
    {
        var averages = new float[12];
        computeAverages(data, averages);
        return averages;
    }

    void computeAverages(float[] data, float[] averages)
    {
        int n = samplingRate / 2;
        for (int i = 0; i < 12; i++)
        {
            int low = i == 0 ? 0 : (int)(n / MathF.Pow(2, 12 - i));
            int high = (int)(n / MathF.Pow(2, 11 - i));
            int a = freqToIndex(low), b = freqToIndex(high);
            float total = 0;
            for (int k = a; k <= b; k++) total += data[k];
            averages[i] = total / (b - a + 1);
        }
    }

    /// <summary>One analysis step on the frame's spectrum (what the per-frame step does once it has asked for it).</summary>
    public void analyseSpectrum(float[] spectrum)
    {
        ArgumentNullException.ThrowIfNull(spectrum);
        computeAverages(spectrum, bandBuffer);
        foreach (var callback in callbacks) callback.onSpectrum(bandBuffer);
        SpectrumAnalysed?.Invoke(bandBuffer);
        float o = onsetOf(bandBuffer);
        onsets[now] = o;
        auco.newVal(o);
        decideBeat(o, tempoPeriod());
    }

    /// <summary>The summed change of the bands' scaled levels since the previous frame (signed: falling bands count against).</summary>
    internal float onsetOf(float[] bands)
    {
        float o = 0;
        for (int i = 0; i < nBand; i++)
        {
            float level = MathF.Max(-100f, 20f * MathF.Log10(bands[i]) + 160f);
            float scaled = level * 0.025f;
            o += scaled - lastBandLevels[i];
            lastBandLevels[i] = scaled;
        }
        return o;
    }

    /// <summary>The lag, in frames, of the strongest weighted correlation; 0 while no lag correlates positively.</summary>
    internal int tempoPeriod()
    {
        float best = 0;
        int period = 0;
        for (int k = 0; k < maxlag; k++)
        {
            float c = MathF.Sqrt(auco.autoco(k));
            if (c > best)
            {
                best = c;
                period = k;
            }
        }
        return period;
    }

    /// <summary>Scores the current frame by its best predecessor about one period back and reports a beat when it leads the ring.</summary>
    internal bool decideBeat(float o, int period)
    {
        alph = 100 * gThresh;
        float s = -999999f;
        int end = Math.Min(colmax, 2 * period);
        for (int j = period / 2; j < end; j++)
        {
            float penalty = (float)Math.Pow(Math.Log(j / (float)period), 2);
            float candidate = o + scorefun[(now - j + colmax) % colmax] - alph * penalty;
            if (candidate > s) s = candidate;
        }
        scorefun[now] = s;

        float lowest = float.PositiveInfinity;
        foreach (float v in scorefun) lowest = MathF.Min(lowest, v);
        for (int i = 0; i < colmax; i++) scorefun[i] -= lowest;

        int top = 0;
        float best = float.NegativeInfinity;
        for (int i = 0; i < colmax; i++)
            if (scorefun[i] > best)
            {
                best = scorefun[i];
                top = i;
            }

        dobeat[now] = 0;
        sinceLast += 1;
        bool beat = sinceLast > period / 4 && top == now;
        if (beat)
        {
            foreach (var callback in callbacks) callback.onOnbeatDetected();
            BeatDetected?.Invoke();
            blipDelay[0] = 1;
            dobeat[now] = 1;
            sinceLast = 0;
        }
        now = (now + 1) % colmax;
        return beat;
    }

    /// <summary>Records a tap and logs the average interval of all taps so far.</summary>
    public void tapTempo()
    {
        long t = getCurrentTimeMillis();
        diff = t - lastT;
        lastT = nowT = t;
        entries += 1;
        sum += diff;
        int average = (int)(sum / entries);
        Log.Info("average = " + average.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Gives the scene a random background colour.</summary>
    public void changeCameraColor()
    {
        float r = Random.Shared.NextSingle(), g = Random.Shared.NextSingle(), b = Random.Shared.NextSingle();
        var colour = new Color(r, g, b, 1);
        if (GetComponent<Camera>() is { } own) own.Background = colour;
        if (Camera.Main(Runtime) is { } main) main.Background = colour;
    }

    /// <summary><paramref name="inclusiveMinimum"/> for values below it or not a number, else the value capped at <paramref name="inlusiveMaximum"/>.</summary>
    public float constrain(float value, float inclusiveMinimum, float inlusiveMaximum)
    {
        if (!(value >= inclusiveMinimum)) return inclusiveMinimum;
        return value <= inlusiveMaximum ? value : inlusiveMaximum;
    }

    void initArrays()
    {
        blipDelay = new int[blipDelayLen];
        onsets = new float[colmax];
        scorefun = new float[colmax];
        dobeat = new float[colmax];
        alph = gThresh * 100;
    }

    static long getCurrentTimeMillis() => DateTime.Now.Ticks / 10000;
}
