namespace BeatRider.Engine;

/// <summary>
/// Offline analysis of a whole song: onsets, tempo, beats, bars, held tones and sections.
/// Pure over the samples, so the same file gives the same result on any machine at any frame
/// rate; the song is brought to one loudness first, so a quiet and a clipped copy agree.
/// </summary>
public static class SongAnalyser
{
    /// <summary>Bumped whenever a change could change any result: it keys the cache.</summary>
    public const int Version = 2;

    /// <summary>The rate the analysis works at: all the detail onsets need, at half the cost of CD rate.</summary>
    public const int SampleRate = 22050;

    const double ReferenceRms = 0.1;      // the level the loud part of every song is brought to
    const double SilentRms = 1e-5;        // about -100 dBFS: nothing a listener hears

    /// <summary>Decodes (streamed, mixed to mono, resampled), then analyses. Errors name the file and the fault.</summary>
    public static SongAnalysis AnalyseFile(string path, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        var (mono, length) = AnalysisDecoder.Decode(path, progress, cancel);
        return AnalyseSamples(mono, length, SampleRate, Path.GetFileName(path), progress, cancel);
    }

    /// <summary>The same analysis over samples already mixed to mono at <paramref name="sampleRate"/>.</summary>
    public static SongAnalysis Analyse(ReadOnlySpan<float> mono, int sampleRate, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClipLoader.MinSampleRate);
        if (sampleRate == SampleRate) return AnalyseSamples(mono.ToArray(), mono.Length, SampleRate, "the audio", progress, cancel);
        var sink = new MonoSink(StreamingResampler.OutputLength(mono.Length, sampleRate, SampleRate));
        new StreamingResampler(sampleRate, SampleRate).Process(mono, sink);
        return AnalyseSamples(sink.ToArray(), (int)sink.Count, SampleRate, "the audio", progress, cancel);
    }

    /// <summary>Analyses <paramref name="mono"/>, of which the samples past <paramref name="length"/> are a silent tail.</summary>
    static SongAnalysis AnalyseSamples(float[] mono, int length, int rate, string name, IProgress<AnalysisProgress>? progress, CancellationToken cancel)
    {
        double duration = (double)length / rate;
        float gain = LoudnessGain(mono, rate, name);

        progress?.Report(new AnalysisProgress(AnalysisStage.Onsets, 0));
        var envelope = new OnsetEnvelope(mono, rate, gain, cancel, progress);
        var onsets = OnsetDetector.Find(envelope, mono, gain);
        var sustains = SustainFinder.Find(envelope, onsets);
        var sections = SectionFinder.Find(mono, rate, gain);
        progress?.Report(new AnalysisProgress(AnalysisStage.Onsets, 1));

        progress?.Report(new AnalysisProgress(AnalysisStage.Tempo, 0));
        cancel.ThrowIfCancellationRequested();
        double period = TempoEstimator.GlobalPeriod(envelope.Flux, envelope.LowFlux, envelope.FrameRate);
        var periods = TempoEstimator.LocalPeriods(envelope.Flux, envelope.FrameRate, period);
        progress?.Report(new AnalysisProgress(AnalysisStage.Tempo, 0.3));
        var beats = BeatPhase.OntoKicks(BeatTracker.Track(envelope, periods, onsets, cancel), onsets);
        double tempo = TapTempo(beats, 60 * envelope.FrameRate / period);
        int downbeat = BarFinder.FirstDownbeat(beats, onsets);
        progress?.Report(new AnalysisProgress(AnalysisStage.Tempo, 1));

        return new SongAnalysis(duration, tempo, beats.Count > 0 ? beats[0] : 0, beats, BarFinder.BeatsPerBar, downbeat,
            onsets, sustains, sections);
    }

    /// <summary>
    /// The tempo of the tracked beats' typical spacing, sample-accurate unlike the autocorrelation's:
    /// the mean of the gaps near the median gap, so a song that changes tempo gets the tempo of most
    /// of its length, not a blend of two.
    /// </summary>
    static double TapTempo(List<double> beats, double fallback)
    {
        if (beats.Count < 8) return fallback;
        var gaps = new double[beats.Count - 1];
        for (int i = 1; i < beats.Count; i++) gaps[i - 1] = beats[i] - beats[i - 1];
        Array.Sort(gaps);
        double median = gaps[gaps.Length / 2], sum = 0;
        int count = 0;
        foreach (double gap in gaps)
            if (Math.Abs(gap - median) <= 0.03 * median) { sum += gap; count++; }
        return 60 / (sum / count);
    }

    /// <summary>
    /// The gain that brings the song's loud passages (the 90th percentile of 0.1 s levels) to one
    /// reference, so thresholds mean the same for a whisper-quiet master and a clipped one.
    /// </summary>
    static float LoudnessGain(float[] mono, int rate, string name)
    {
        int block = rate / 10;
        int blocks = mono.Length / block;
        if (blocks == 0 && mono.Length > 0) blocks = 1;
        var levels = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int from = b * block, to = Math.Min(mono.Length, from + block);
            double sum = 0;
            for (int i = from; i < to; i++) sum += (double)mono[i] * mono[i];
            levels[b] = (float)Math.Sqrt(sum / Math.Max(1, to - from));
        }
        float loud = OnsetDetector.Percentile(levels, 0.9);
        if (levels.Length == 0 || levels.Max() < SilentRms)
            throw new AudioFormatException($"'{name}' holds only silence.");
        return (float)(ReferenceRms / Math.Max(loud, SilentRms));
    }
}
