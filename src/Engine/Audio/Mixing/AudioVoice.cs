namespace BeatRider.Engine;

/// <summary>
/// One sound source as the mixer sees it: a clip with a playback position, volume, mute and loop,
/// one-shots layered on top, and a record of its recent output for analysis. It is played by
/// adding it to an <see cref="AudioMixer"/>; it advances only when the mixer renders.
/// <list type="bullet">
/// <item><see cref="Play"/> starts the clip from the current <see cref="Time"/> when stopped (0 after
/// <see cref="Stop"/> or after the clip ended, or where <see cref="Time"/> was set), and restarts it from
/// 0 when already playing or paused.</item>
/// <item><see cref="Pause"/> freezes the whole source, one-shots included; <see cref="UnPause"/> carries on
/// from the same position. One-shots started while paused wait for <see cref="UnPause"/>.</item>
/// <item><see cref="Stop"/> ends the clip and rewinds, and drops the one-shots.</item>
/// <item><see cref="Mute"/> silences the output without touching <see cref="Volume"/>; playback goes on.</item>
/// </list>
/// The recent output is post-volume and post-mute: what the listener hears from this source.
/// </summary>
public sealed class AudioVoice
{
    public const int HistoryFrames = 16384;

    /// <summary>Volume changes glide over this many frames so they do not click.</summary>
    const int GainRampFrames = 256;

    enum State { Stopped, Playing, Paused }

    readonly OneShotLayer oneShots = new();
    readonly OutputHistory history = new(HistoryFrames);
    SpectrumAnalyzer? analyzer;
    float[]? analysisInput;
    AudioClip? clip;
    State state;
    int position;
    float volume = 1;
    float appliedGain = 1;
    float rampTarget = 1;
    float rampStep;
    int rampRemaining;

    internal AudioMixer? Mixer { get; set; }
    internal int MixerIndex { get; set; }

    /// <summary>The clip to play. Assigning a different clip stops the source. The clip must be at the mixer's rate.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            if (value is not null) RequireMixerRate(value);
            clip = value;
            state = State.Stopped;
            position = 0;
        }
    }

    /// <summary>Volume from 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "volume is NaN");
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying => state == State.Playing;
    public bool IsPaused => state == State.Paused;

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeFrames
    {
        get => position;
        set => position = clip is null ? 0
            : Loop && clip.FrameCount > 0 ? (int)(((long)value % clip.FrameCount + clip.FrameCount) % clip.FrameCount)
            : Math.Clamp(value, 0, clip.FrameCount);
    }

    /// <summary>Playback position in seconds; setting it seeks (clamped to the clip, wrapped when looping).</summary>
    public double Time
    {
        get => clip is null ? 0 : (double)position / clip.SampleRate;
        set
        {
            if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "playback time must be a finite number of seconds");
            double frames = Math.Round(value * AudioMixer.SampleRate);
            TimeFrames = (int)Math.Clamp(frames, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>Does nothing without a clip (<see cref="IsPlaying"/> stays false).</summary>
    public void Play()
    {
        if (clip is null) return;
        if (state != State.Stopped || position >= clip.FrameCount) position = 0;
        if (!IsSounding) SnapGain();
        state = State.Playing;
    }

    public void Stop()
    {
        state = State.Stopped;
        position = 0;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (state == State.Playing) state = State.Paused;
    }

    public void UnPause()
    {
        if (state == State.Paused) state = State.Playing;
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever this source plays, at Volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip sound, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(sound);
        RequireMixerRate(sound);
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), "volume scale is NaN");
        if (sound.FrameCount == 0) return;
        if (!IsSounding) SnapGain();
        oneShots.Start(sound, Math.Max(0, volumeScale));
    }

    /// <summary>Copies the latest <c>samples.Length</c> output samples (at most 16384) of channel 0 (left) or 1 (right), oldest first.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannel(channel);
        if (samples.Length > HistoryFrames)
            throw new ArgumentException($"at most {HistoryFrames} samples of output are kept, not {samples.Length}", nameof(samples));
        history.CopyLatest(channel, samples);
    }

    /// <summary>
    /// Fills <paramref name="samples"/> (a power of two from 64 to 8192 values) with the amplitude spectrum
    /// of the latest 2N output samples of one channel; see <see cref="SpectrumAnalyzer"/> for bins and scaling.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannel(channel);
        SpectrumAnalyzer.CheckSize(samples.Length);
        analyzer ??= new SpectrumAnalyzer();
        analysisInput ??= new float[2 * SpectrumAnalyzer.MaxSize];
        var input = analysisInput.AsSpan(0, 2 * samples.Length);
        history.CopyLatest(channel, input);
        analyzer.Compute(input, samples, window);
    }

    /// <summary>Writes this voice's next frames into <paramref name="stereo"/>; false when it was silent.</summary>
    internal bool Render(Span<float> stereo)
    {
        if (!IsSounding)
        {
            history.WriteSilence(stereo.Length / 2);
            return false;
        }
        stereo.Clear();
        if (state == State.Playing) RenderClip(stereo);
        if (state != State.Paused) oneShots.MixInto(stereo);
        ApplyGain(stereo);
        history.Write(stereo);
        return true;
    }

    float TargetGain => Mute ? 0 : volume;

    bool IsSounding => state == State.Playing || (state == State.Stopped && oneShots.ActiveCount > 0);

    /// <summary>A source that starts from silence takes its volume at once; there is nothing to glide from.</summary>
    void SnapGain()
    {
        appliedGain = rampTarget = TargetGain;
        rampRemaining = 0;
    }

    void RenderClip(Span<float> stereo)
    {
        var source = clip!;
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int count = Math.Min(frames - done, source.FrameCount - position);
            ClipReader.AddFrames(source, position, count, 1, stereo[(2 * done)..]);
            done += count;
            position += count;
            if (position < source.FrameCount) continue;
            position = 0;
            if (Loop && source.FrameCount > 0) continue;
            state = State.Stopped;
            return;
        }
    }

    void ApplyGain(Span<float> stereo)
    {
        float target = TargetGain;
        if (target != rampTarget)
        {
            rampTarget = target;
            rampRemaining = GainRampFrames;
            rampStep = (target - appliedGain) / GainRampFrames;
        }
        int frames = stereo.Length / 2;
        int i = 0;
        for (; i < frames && rampRemaining > 0; i++, rampRemaining--)
        {
            appliedGain += rampStep;
            stereo[2 * i] *= appliedGain;
            stereo[2 * i + 1] *= appliedGain;
        }
        if (rampRemaining == 0) appliedGain = target;
        if (appliedGain != 1)
            foreach (ref float v in stereo[(2 * i)..]) v *= appliedGain;
    }

    static void CheckChannel(int channel)
    {
        if (channel is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(channel), channel, "channel is 0 (left) or 1 (right)");
    }

    static void RequireMixerRate(AudioClip sound)
    {
        if (sound.SampleRate != AudioMixer.SampleRate)
            throw new ArgumentException(
                $"clip '{sound.Name}' is at {sound.SampleRate} Hz but the mixer runs at {AudioMixer.SampleRate} Hz; load it with AudioClipLoader or use ResampledTo",
                nameof(sound));
    }
}
