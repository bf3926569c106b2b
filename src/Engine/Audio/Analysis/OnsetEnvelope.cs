namespace BeatRider.Engine;

/// <summary>
/// The song's spectrogram reduced to what onsets, tempo and held tones need: log-compressed
/// energies in bands spaced evenly in pitch, their rise from frame to frame (spectral flux),
/// summed over all bands and over the low, mid and high groups, and each group's level in dB.
/// </summary>
sealed class OnsetEnvelope
{
    public const int WindowLength = 1024, Hop = 128;
    /// <summary>Frames start this far before their hop, in zeros at the song's ends, so a hit at 0 s is seen whole.</summary>
    const int Lead = WindowLength / 2;
    const int Lag = 2;                              // flux compares with the frame two hops back
    const double LowEdge = 250, HighEdge = 3000;    // Hz, between the low, mid and high groups
    const float Compression = 100;                  // log(1 + C x): loud and quiet partials weigh alike

    public OnsetEnvelope(ReadOnlySpan<float> mono, int sampleRate, float gain, CancellationToken cancel, IProgress<AnalysisProgress>? progress)
    {
        SampleRate = sampleRate;
        int frames = mono.Length == 0 ? 0 : (mono.Length + Lead) / Hop;
        FrameCount = frames;
        Flux = new float[frames];
        GroupFlux = [new float[frames], new float[frames], new float[frames]];
        GroupLevel = [new float[frames], new float[frames], new float[frames]];

        var (bandOfBin, bandGroup, bands) = BuildBands(sampleRate);
        var fft = new RealFft(WindowLength);
        var window = new WindowTable(FftWindow.Hann, WindowLength).Coefficients;
        var magnitudes = new float[WindowLength / 2];
        var scratch = new float[WindowLength];
        var energy = new float[bands];
        var history = new float[Lag + 1][];
        for (int i = 0; i <= Lag; i++) history[i] = new float[bands];
        float scale = (float)(gain * 2.0 / (WindowLength / 2.0)); // a full-scale sine at gain 1 reads about 1
        var groupBands = new int[3];
        for (int b = 0; b < bands; b++) groupBands[bandGroup[b]]++;
        var groupEnergy = new double[3];

        for (int t = 0; t < frames; t++)
        {
            if ((t & 1023) == 0)
            {
                cancel.ThrowIfCancellationRequested();
                progress?.Report(new AnalysisProgress(AnalysisStage.Onsets, 0.8 * t / frames));
            }
            fft.Magnitudes(Frame(mono, t, scratch), window, magnitudes);
            Array.Clear(energy);
            Array.Clear(groupEnergy);
            for (int k = 1; k < magnitudes.Length; k++)
            {
                int b = bandOfBin[k];
                if (b < 0) continue;
                float m = magnitudes[k] * scale;
                energy[b] += m;
                groupEnergy[bandGroup[b]] += m * m;
            }
            var now = history[t % (Lag + 1)];
            var before = history[(t + 1) % (Lag + 1)]; // written Lag frames ago
            float total = 0, low = 0, mid = 0, high = 0;
            for (int b = 0; b < bands; b++)
            {
                now[b] = MathF.Log(1 + Compression * energy[b]);
                float rise = t >= Lag ? MathF.Max(0, now[b] - before[b]) : 0;
                total += rise;
                switch (bandGroup[b])
                {
                    case 0: low += rise; break;
                    case 1: mid += rise; break;
                    default: high += rise; break;
                }
            }
            Flux[t] = total / bands;
            GroupFlux[0][t] = low / Math.Max(1, groupBands[0]);
            GroupFlux[1][t] = mid / Math.Max(1, groupBands[1]);
            GroupFlux[2][t] = high / Math.Max(1, groupBands[2]);
            for (int g = 0; g < 3; g++) GroupLevel[g][t] = (float)(10 * Math.Log10(1e-10 + groupEnergy[g]));
        }
    }

    public int SampleRate { get; }
    public int FrameCount { get; }
    public double FrameRate => (double)SampleRate / Hop;

    /// <summary>The mean rise over all bands, frame by frame.</summary>
    public float[] Flux { get; }

    /// <summary>The mean rise within the low, mid and high groups.</summary>
    public float[][] GroupFlux { get; }

    /// <summary>The energy of each group in dB (relative to a full-scale sine at the analyser's gain).</summary>
    public float[][] GroupLevel { get; }

    /// <summary>Time of a frame's centre, seconds.</summary>
    public double FrameTime(int frame) => (double)FrameCentre(frame) / SampleRate;

    /// <summary>The sample at a frame's centre.</summary>
    public static int FrameCentre(int frame) => frame * Hop - Lead + WindowLength / 2;

    /// <summary>The frame whose centre is nearest <paramref name="time"/>, or past the end.</summary>
    public int FrameAt(double time) =>
        double.IsPositiveInfinity(time) ? int.MaxValue : (int)Math.Clamp(Math.Round((time * SampleRate + Lead - WindowLength / 2.0) / Hop), 0, int.MaxValue);

    static ReadOnlySpan<float> Frame(ReadOnlySpan<float> mono, int t, float[] scratch)
    {
        int start = t * Hop - Lead;
        if (start >= 0 && start + WindowLength <= mono.Length) return mono.Slice(start, WindowLength);
        Array.Clear(scratch);
        int from = Math.Max(0, start), to = Math.Min(mono.Length, start + WindowLength);
        if (to > from) mono[from..to].CopyTo(scratch.AsSpan(from - start));
        return scratch;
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
                groups.Add(hz < LowEdge ? 0 : hz < HighEdge ? 1 : 2);
            }
            bandOfBin[k] = band;
        }
        return (bandOfBin, groups.ToArray(), band + 1);
    }
}
