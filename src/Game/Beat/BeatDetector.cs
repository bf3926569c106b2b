using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Spectral beat detector: plays its clip and, every frame, reduces the spectrum to a bass and a
/// low band level, tests each against its reference level from the recent history, exposes the
/// results as <see cref="bass"/> and <see cref="low"/>, and places a note copy where a bass beat
/// begins. Space restarts the music, S stops it.
/// </summary>
public sealed class BeatDetector : Component
{
    const int SpectrumSize = 1024;

    public AudioSource audioSource = null!;
    public AudioClip? startingAudioClip;
    public int bassLowerLimit = 60;
    public int bassUpperLimit = 180;
    public int lowLowerLimit = 500;
    public int lowUpperLimit = 2000;
#pragma warning disable IDE0051, CA1823 // declared with the detector's tuning values; no step reads it
    const float lerp = 0.1f;
#pragma warning restore IDE0051, CA1823
    float[] freqSpectrum = new float[4];
    float[] freqAvgSpectrum = new float[4];
    public bool bass;
    public bool low;
    public List<float> FFTHistory_beatDetector = new();
    public SceneObject? node;
    public SceneObject? instantiateParent;
    int FFTHistory_maxSize;
    readonly List<int> beatDetector_bandLimits = new();

    readonly float[] channelSpectrum = new float[SpectrumSize];
    readonly float[] variances = new float[2];
    bool ready;
    bool bassBefore;

    /// <summary>Band levels: 0 bass, 1 low.</summary>
    public IReadOnlyList<float> BandLevels => freqSpectrum;

    /// <summary>Reference levels the tests compare against: 0 bass, 1 low.</summary>
    public IReadOnlyList<float> ReferenceLevels => freqAvgSpectrum;

    public IReadOnlyList<int> BandLimits => beatDetector_bandLimits;

    public int HistoryLimit => FFTHistory_maxSize;

    protected override void OnCreated()
    {
        // The clip fixes the index of every limit; without one there is nothing to analyse.
        if (startingAudioClip is null || audioSource is null || startingAudioClip.SampleRate < SpectrumSize)
        {
            Log.Error($"beat detector on '{Owner.Name}' needs an audio source and a clip of at least {SpectrumSize} Hz; it stays idle");
            return;
        }
        audioSource.Clip = startingAudioClip;
        audioSource.Play();
        int k = startingAudioClip.SampleRate / SpectrumSize;
        FFTHistory_maxSize = k;
        beatDetector_bandLimits.Clear();
        beatDetector_bandLimits.Add(bassLowerLimit / k);
        beatDetector_bandLimits.Add(bassUpperLimit / k);
        beatDetector_bandLimits.Add(lowLowerLimit / k);
        beatDetector_bandLimits.Add(lowUpperLimit / k);
        FFTHistory_beatDetector.Clear();
        FFTHistory_beatDetector.Capacity = 2 * (k + 1);
        ready = true;
    }

    protected override void OnFrame()
    {
        if (!ready) return;
        if (Input.GetKeyDown(Key.Space))
        {
            audioSource.Stop();
            audioSource.Play();
        }
        if (Input.GetKeyDown(Key.S)) audioSource.Stop();
        GetBeat(ref freqSpectrum, ref freqAvgSpectrum, ref bass, ref low);
    }

    /// <summary>Plays another clip from its start: a public action for a scene's controls (no code calls it).</summary>
    public void ChangeClip(AudioClip clip)
    {
        if (audioSource.IsPlaying) audioSource.Pause();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    public float BeatThreshold(float variance) => -15 * variance + 1.55f;

    void GetBeat(ref float[] spectrum, ref float[] avgSpectrum, ref bool isBass, ref bool isLow)
    {
        var limits = beatDetector_bandLimits;
        int channels = audioSource.Clip?.Channels ?? 1;
        float bassSum = 0, lowSum = 0;
        for (int c = 0; c < channels; c++)
        {
            audioSource.GetSpectrumData(channelSpectrum, c, FftWindow.Rectangular);
            bassSum += Sum(channelSpectrum, limits[0], limits[1]);
            lowSum += Sum(channelSpectrum, limits[1], limits[2]);
        }
        Judge(spectrum, avgSpectrum, ref isBass, ref isLow, bassSum, lowSum);
    }

    /// <summary>The frame's step once the band sums are read: levels, tests and note, history.</summary>
    internal void Judge(float bassSum, float lowSum) => Judge(freqSpectrum, freqAvgSpectrum, ref bass, ref low, bassSum, lowSum);

    void Judge(float[] spectrum, float[] avgSpectrum, ref bool isBass, ref bool isLow, float bassSum, float lowSum)
    {
        var limits = beatDetector_bandLimits;
        spectrum[0] = (spectrum[0] + bassSum) / limits[1];
        spectrum[1] = (spectrum[1] + lowSum) / (limits[2] - limits[1]);

        if (FFTHistory_beatDetector.Count > 0)
        {
            ReferenceFromHistory(avgSpectrum);
            isBass = (double)spectrum[0] - 0.05 > (double)BeatThreshold(variances[0]) * avgSpectrum[0];
            isLow = (double)spectrum[1] - 0.005 > (double)BeatThreshold(variances[1]) * avgSpectrum[1];
            NoteStep(isBass);
        }

        if (FFTHistory_beatDetector.Count >= FFTHistory_maxSize) FFTHistory_beatDetector.Clear();
        FFTHistory_beatDetector.Add(spectrum[0]);
        FFTHistory_beatDetector.Add(spectrum[1]);
    }

    /// <summary>Each band's reference is the mean of its recent levels, and its variance the spread around that mean.</summary>
    void ReferenceFromHistory(float[] avgSpectrum)
    {
        var history = FFTHistory_beatDetector;
        int pairs = history.Count / 2;
        for (int b = 0; b < 2; b++)
        {
            double mean = 0;
            for (int i = b; i < history.Count; i += 2) mean += history[i];
            mean /= pairs;
            double spread = 0;
            for (int i = b; i < history.Count; i += 2) spread += (history[i] - mean) * (history[i] - mean);
            avgSpectrum[b] = (float)mean;
            variances[b] = (float)(spread / pairs);
        }
    }

    /// <summary>A note where a bass beat begins: one copy per beat, not one per frame the bass stays loud.</summary>
    void NoteStep(bool isBass)
    {
        if (isBass && !bassBefore) BeatCopy.Place(this, node, instantiateParent);
        bassBefore = isBass;
    }

    static float Sum(float[] values, int from, int to)
    {
        float total = 0;
        for (int i = from; i < to; i++) total += values[i];
        return total;
    }
}
