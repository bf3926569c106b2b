namespace BeatRider.Engine;

/// <summary>
/// The song's spectrogram reduced to what onsets, tempo and held tones need: log-compressed
/// energies in bands spaced evenly in pitch, their rise from frame to frame (spectral flux),
/// summed over all bands and over the low, mid and high groups, and each group's level in dB.
/// </summary>
sealed class OnsetEnvelope
{
    public const int WindowLength = 1024, Hop = 128;
    /// <summary>The first frame lies wholly before the song (in zeros), so a hit at 0 s rises like any other.</summary>
    const int Lead = WindowLength;
    const int Lag = 2;                              // flux compares with the frame two hops back
    const double LowEdge = 250, HighEdge = 3500;    // Hz, between the low, mid and high groups
    const float Compression = 100;                  // log(1 + C x): loud and quiet partials weigh alike
    public const float FloorDb = -60;               // levels below count as silence

    public OnsetEnvelope(float[] mono, int sampleRate, float gain, CancellationToken cancel, IProgress<AnalysisProgress>? progress)
    {
        SampleRate = sampleRate;
        int frames = mono.Length == 0 ? 0 : (mono.Length + Lead) / Hop;
        FrameCount = frames;
        Flux = new float[frames];
        LowFlux = new float[frames];
        RiseCentre = new float[frames];
        GroupLevel = [new float[frames], new float[frames], new float[frames]];
        PeakBand = [new byte[frames], new byte[frames], new byte[frames]];
        PeakLevel = [new float[frames], new float[frames], new float[frames]];

        var (bandOfBin, bandGroup, bands) = BuildBands(sampleRate);
        var bandEnergy = new float[(long)frames * bands];
        var window = new WindowTable(FftWindow.Hann, WindowLength).Coefficients;
        float scale = (float)(gain * 2.0 / (WindowLength / 2.0)); // a full-scale sine at gain 1 reads about 1

        // Frames are independent: their spectra are taken in parallel, each exactly as it would be alone.
        int blocks = (frames + BlockFrames - 1) / BlockFrames, finished = 0;
        Parallel.For(0, blocks, new ParallelOptions { CancellationToken = cancel }, () => new FrameWork(), (block, _, work) =>
        {
            int end = Math.Min(frames, (block + 1) * BlockFrames);
            for (int t = block * BlockFrames; t < end; t++)
                Spectrum(mono, t, work, bandOfBin, bandGroup, window, scale, bandEnergy.AsSpan(t * bands, bands));
            progress?.Report(new AnalysisProgress(AnalysisStage.Onsets, 0.8 * Interlocked.Increment(ref finished) / blocks));
            return work;
        }, _ => { });

        var bandOctave = BandOctaves(bandOfBin, bands, sampleRate);
        // Where a rise sits in pitch weighs each band's magnitude by the square root of its width:
        // summed, the wide high bands would outweigh the rest; per bin, the narrow low ones would.
        var binWeight = new float[bands];
        foreach (int b in bandOfBin) if (b >= 0) binWeight[b]++;
        for (int b = 0; b < bands; b++) binWeight[b] = MathF.Sqrt(binWeight[b]);
        int lowBands = bandGroup.Count(g => g == (int)OnsetBand.Low);
        var previous = new float[Lag + 1][];
        for (int i = 0; i <= Lag; i++) previous[i] = new float[bands];
        for (int t = 0; t < frames; t++)
        {
            var energy = bandEnergy.AsSpan(t * bands, bands);
            var now = previous[t % (Lag + 1)];
            var before = previous[(t + 1) % (Lag + 1)]; // written Lag frames ago
            for (int b = 0; b < bands; b++) now[b] = MathF.Log(1 + Compression * energy[b]);
            if (t < Lag) continue;
            var energyBefore = bandEnergy.AsSpan((t - Lag) * bands, bands);
            float total = 0, low = 0, risen = 0, weighted = 0;
            for (int b = 0; b < bands; b++)
            {
                float rise = MathF.Max(0, now[b] - before[b]);
                total += rise;
                if (bandGroup[b] == (int)OnsetBand.Low) low += rise;
                float linearRise = MathF.Max(0, (energy[b] - energyBefore[b]) / binWeight[b]);
                risen += linearRise;
                weighted += linearRise * bandOctave[b];
            }
            Flux[t] = total / bands;
            LowFlux[t] = lowBands > 0 ? low / lowBands : 0;
            RiseCentre[t] = risen > 0 ? (float)(40 * Math.Pow(2, weighted / risen)) : 0;
        }
    }

    const int BlockFrames = 1024;

    /// <summary>One worker's buffers.</summary>
    sealed class FrameWork
    {
        public readonly RealFft Fft = new(WindowLength);
        public readonly float[] Magnitudes = new float[WindowLength / 2];
        public readonly float[] Scratch = new float[WindowLength];
        public readonly float[] Loudest = new float[3];
        public readonly double[] GroupEnergy = new double[3];
    }

    /// <summary>Frame t's band magnitudes into <paramref name="energy"/>, and its group levels and loudest bands.</summary>
    void Spectrum(float[] mono, int t, FrameWork work, int[] bandOfBin, int[] bandGroup, float[] window, float scale, Span<float> energy)
    {
        work.Fft.Magnitudes(Frame(mono, t, work.Scratch), window, work.Magnitudes);
        Array.Clear(work.GroupEnergy);
        for (int k = 1; k < work.Magnitudes.Length; k++)
        {
            int b = bandOfBin[k];
            if (b < 0) continue;
            float m = work.Magnitudes[k] * scale;
            energy[b] += m;
            work.GroupEnergy[bandGroup[b]] += m * m;
        }
        for (int g = 0; g < 3; g++) GroupLevel[g][t] = (float)Math.Max(FloorDb, 10 * Math.Log10(1e-12 + work.GroupEnergy[g]));
        Array.Clear(work.Loudest);
        for (int b = 0; b < energy.Length; b++)
        {
            int g = bandGroup[b];
            if (energy[b] > work.Loudest[g]) { work.Loudest[g] = energy[b]; PeakBand[g][t] = (byte)b; }
        }
        for (int g = 0; g < 3; g++) PeakLevel[g][t] = (float)Math.Max(FloorDb, 20 * Math.Log10(1e-9 + work.Loudest[g]));
    }

    public int SampleRate { get; }
    public int FrameCount { get; }
    public double FrameRate => (double)SampleRate / Hop;

    /// <summary>The mean rise over all bands, frame by frame.</summary>
    public float[] Flux { get; }

    /// <summary>The mean rise over the bands under 250 Hz (kick and bass), frame by frame.</summary>
    public float[] LowFlux { get; }

    /// <summary>The loudest band within each group, frame by frame, and its level in dB: a held tone keeps both.</summary>
    public byte[][] PeakBand { get; }
    public float[][] PeakLevel { get; }

    /// <summary>Where in pitch the sound rose, Hz: the centre of the bands' rise in magnitude, on a log scale.</summary>
    public float[] RiseCentre { get; }

    /// <summary>The group a frequency belongs to.</summary>
    public static OnsetBand BandAt(double hz) => hz < LowEdge ? OnsetBand.Low : hz < HighEdge ? OnsetBand.Mid : OnsetBand.High;

    /// <summary>The energy of each group in dB (relative to a full-scale sine at the analyser's gain).</summary>
    public float[][] GroupLevel { get; }

    /// <summary>Time of a frame's centre, seconds.</summary>
    public double FrameTime(int frame) => (double)FrameCentre(frame) / SampleRate;

    /// <summary>The sample at a frame's centre.</summary>
    public static int FrameCentre(int frame) => frame * Hop - Lead + WindowLength / 2;

    /// <summary>The frame whose centre is nearest <paramref name="time"/>, or past the end.</summary>
    public int FrameAt(double time) =>
        double.IsPositiveInfinity(time) ? int.MaxValue : (int)Math.Clamp(Math.Round((time * SampleRate + Lead - WindowLength / 2.0) / Hop), 0, int.MaxValue);

    static ReadOnlySpan<float> Frame(float[] mono, int t, float[] scratch)
    {
        int start = t * Hop - Lead;
        if (start >= 0 && start + WindowLength <= mono.Length) return mono.AsSpan(start, WindowLength);
        Array.Clear(scratch);
        int from = Math.Max(0, start), to = Math.Min(mono.Length, start + WindowLength);
        if (to > from) mono.AsSpan(from, to - from).CopyTo(scratch.AsSpan(from - start));
        return scratch;
    }

    /// <summary>Each band's centre in octaves above 40 Hz.</summary>
    static float[] BandOctaves(int[] bandOfBin, int bands, int sampleRate)
    {
        var sum = new double[bands];
        var count = new int[bands];
        for (int k = 0; k < bandOfBin.Length; k++)
        {
            if (bandOfBin[k] < 0) continue;
            sum[bandOfBin[k]] += Math.Log2((double)k * sampleRate / WindowLength / 40);
            count[bandOfBin[k]]++;
        }
        var octaves = new float[bands];
        for (int b = 0; b < bands; b++) octaves[b] = (float)(sum[b] / Math.Max(1, count[b]));
        return octaves;
    }

    /// <summary>About four bands per octave from 40 Hz up, each at least one bin wide.</summary>
    static (int[] BandOfBin, int[] BandGroup, int Bands) BuildBands(int sampleRate)
    {
        int bins = WindowLength / 2;
        var bandOfBin = new int[bins];
        var groups = new List<int>();
        int band = -1, lastKey = int.MinValue;
        for (int k = 0; k < bins; k++)
        {
            double hz = (double)k * sampleRate / WindowLength;
            if (hz < 30 || hz > 11000) { bandOfBin[k] = -1; continue; }
            int key = (int)Math.Floor(4 * Math.Log2(hz / 40));
            if (key != lastKey)
            {
                band++;
                lastKey = key;
                groups.Add((int)BandAt(hz));
            }
            bandOfBin[k] = band;
        }
        return (bandOfBin, groups.ToArray(), band + 1);
    }
}
