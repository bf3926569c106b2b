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
/// <para>Starting and seeking are timed from the frame the listener hears when the game frame
/// began (<see cref="AudioMixer.HeardFrame"/>): an output that renders ahead of the listener
/// begins the clip that much further in, so it is heard starting on time. What the voice played
/// is logged per block, so <see cref="ReadHeard"/> can tell where it stands as heard.</para>
/// </summary>
public sealed class AudioVoice
{
    public const int HistoryFrames = 16384;

    /// <summary>Volume changes glide over this many frames so they do not click.</summary>
    const int GainRampFrames = 256;

    enum State { Stopped, Playing, Paused }

    readonly OneShotLayer oneShots = new();
    readonly OutputHistory history = new(HistoryFrames);
    readonly PlaybackLog played = new(PlaybackLogBlocks);
    readonly Lock ownGate = new();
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
    int cue;
    bool cuePending;
    long cueFrame;
    long elapsed;

    /// <summary>Enough blocks to reach back past any output's buffering and a slow game frame.</summary>
    const int PlaybackLogBlocks = 256;

    internal AudioMixer? Mixer { get; set; }
    internal int MixerIndex { get; set; }

    /// <summary>The lock shared with the mixer's rendering, or one of our own outside a mixer.</summary>
    Lock Gate => Mixer?.Gate ?? ownGate;

    /// <summary>The clip to play. Assigning a different clip stops the source. The clip must be at the mixer's rate.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            if (value is not null) RequireMixerRate(value);
            lock (Gate)
            {
                clip = value;
                state = State.Stopped;
                position = 0;
                cue++;
            }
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
        set
        {
            lock (Gate)
            {
                position = Wrapped(value);
                if (state != State.Stopped) Recue();
            }
        }
    }

    int Wrapped(long frame) => clip is null ? 0
        : Loop && clip.FrameCount > 0 ? (int)((frame % clip.FrameCount + clip.FrameCount) % clip.FrameCount)
        : (int)Math.Clamp(frame, 0, clip.FrameCount);

    /// <summary>A start or a seek: heard from this game frame's heard frame on, counted afresh.</summary>
    void Recue()
    {
        cue++;
        cuePending = true;
        cueFrame = Mixer?.HeardFrame ?? 0;
        elapsed = 0;
    }

    /// <summary>Counts the voice's starts and seeks; <see cref="ReadHeard"/> reports it with each reading.</summary>
    public int Cue => cue;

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
        lock (Gate)
        {
            if (state != State.Stopped || position >= clip.FrameCount) position = 0;
            if (!IsSounding) SnapGain();
            state = State.Playing;
            Recue();
        }
    }

    /// <summary>Plays from <paramref name="seconds"/> in (clamped to the clip) in one step; the frame it starts from.</summary>
    public int PlayFrom(double seconds)
    {
        if (!double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the start must be a finite number of seconds");
        lock (Gate)
        {
            Play();
            TimeFrames = (int)Math.Clamp(Math.Round(seconds * AudioMixer.SampleRate), 0, int.MaxValue);
            return position;
        }
    }

    /// <summary>
    /// Plays from <paramref name="seconds"/> in (clamped to the clip) with nothing skipped: its
    /// first frame goes to the device with the next block and is heard after the output's lead.
    /// Until then <see cref="ReadHeard"/> counts up towards 0 from minus that lead. The frame it starts from.
    /// </summary>
    public int PlayWithoutCatchUp(double seconds)
    {
        lock (Gate)
        {
            int frame = PlayFrom(seconds);
            if (Mixer is { } mixer) cueFrame = mixer.FramesRendered;
            return frame;
        }
    }

    public void Stop()
    {
        lock (Gate)
        {
            state = State.Stopped;
            position = 0;
            oneShots.Clear();
            cue++;
            cuePending = false;
        }
    }

    public void Pause()
    {
        lock (Gate)
            if (state == State.Playing) state = State.Paused;
    }

    public void UnPause()
    {
        lock (Gate)
        {
            if (state != State.Paused) return;
            state = State.Playing;
            // A seek made while paused is heard from the resume on, not from when it was made.
            if (cuePending) cueFrame = Mixer?.HeardFrame ?? 0;
        }
    }

    /// <summary>
    /// Where the current cue stands at device frame <paramref name="heardFrame"/> (normally
    /// <see cref="AudioMixer.HeardFrame"/>): frames heard since the latest start or seek, whether
    /// it is still sounding there, and whether it has ended.
    /// </summary>
    public HeardPlayback ReadHeard(long heardFrame)
    {
        lock (Gate)
        {
            if (!cuePending && played.TryRead(cue, heardFrame, out long heard, out bool advancing, out long? beyondNewest))
            {
                // Heard past all the device was given (its next request is late): it runs on if the voice
                // still plays, and its newest block was the last rendered. After a stall the mixer gave
                // the device silence while the music waited: heard past that, it has not moved on.
                if (beyondNewest is { } runOn && state == State.Playing && Mixer is { } mixer
                    && heardFrame >= mixer.FramesRendered && played.NewestEnd == mixer.FramesRendered)
                    return new HeardPlayback(cue, runOn, true, Ended: false);
                return new HeardPlayback(cue, heard, advancing, Ended: !advancing && state == State.Stopped);
            }
            if (state == State.Stopped) return new HeardPlayback(cue, 0, false, Ended: true);
            // Not rendered yet, or rendered ahead of what is heard: the cue runs from its heard
            // frame (still to come, for a start without catch-up).
            long since = heardFrame - cueFrame;
            return new HeardPlayback(cue, since, state == State.Playing, Ended: false);
        }
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever this source plays, at Volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip sound, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(sound);
        RequireMixerRate(sound);
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), "volume scale is NaN");
        if (sound.FrameCount == 0) return;
        lock (Gate)
        {
            if (!IsSounding) SnapGain();
            oneShots.Start(sound, Math.Max(0, volumeScale));
        }
    }

    /// <summary>Copies the latest <c>samples.Length</c> output samples (at most 16384) of channel 0 (left) or 1 (right), oldest first.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannel(channel);
        if (samples.Length > HistoryFrames)
            throw new ArgumentException($"at most {HistoryFrames} samples of output are kept, not {samples.Length}", nameof(samples));
        lock (Gate) history.CopyLatest(channel, samples);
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
        lock (Gate) history.CopyLatest(channel, input);
        analyzer.Compute(input, samples, window);
    }

    /// <summary>
    /// Writes this voice's next frames into <paramref name="stereo"/>, which the device plays from
    /// frame <paramref name="deviceFrame"/> of its timeline; false when it was silent. The mixer holds the gate.
    /// </summary>
    internal bool Render(Span<float> stereo, long deviceFrame)
    {
        if (cuePending && state == State.Playing) CatchUpWithCue(deviceFrame);
        if (!IsSounding)
        {
            history.WriteSilence(stereo.Length / 2);
            return false;
        }
        stereo.Clear();
        if (state == State.Playing)
        {
            int frames = RenderClip(stereo);
            played.Record(deviceFrame, elapsed, frames, cue);
            elapsed += frames;
        }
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

    /// <summary>Adds the clip's next frames; the number rendered, fewer than asked when it ended.</summary>
    int RenderClip(Span<float> stereo)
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
            break;
        }
        return done;
    }

    /// <summary>
    /// The first block of a cue: the device plays it <c>deviceFrame - cueFrame</c> frames after
    /// the frame heard when the cue was given, so the clip begins that much further in.
    /// </summary>
    void CatchUpWithCue(long deviceFrame)
    {
        cuePending = false;
        long late = Math.Clamp(deviceFrame - cueFrame, 0, MaxCatchUpFrames);
        if (late == 0) return;
        var source = clip!;
        long target = position + late;
        if (target >= source.FrameCount && !(Loop && source.FrameCount > 0))
        {
            position = 0;
            state = State.Stopped;
            return;
        }
        position = Wrapped(target);
        elapsed = late;
    }

    /// <summary>A cue given while nothing rendered for longer than this starts where it was asked to.</summary>
    const long MaxCatchUpFrames = AudioMixer.SampleRate / 2;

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
        if (appliedGain != 1) SampleSpans.Scale(stereo[(2 * i)..], appliedGain);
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
