namespace BeatRider.Engine;

/// <summary>
/// Mixes every added voice into interleaved stereo float at <see cref="SampleRate"/> and owns the
/// audio clock: <see cref="Time"/> is the length of all audio rendered so far. An output
/// (<see cref="IAudioOutput"/>) drives it by calling <see cref="Render"/>; voices advance only then.
/// The mix is clamped to -1..1.
/// <para>An output may render from its device's own thread. Rendering and every change to a voice
/// of this mixer hold <see cref="Gate"/>, so the game's thread and the device's never see a voice
/// half changed.</para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    const int BlockFrames = 512;

    readonly List<AudioVoice> voices = new();
    internal readonly Lock Gate = new();
    readonly float[] voiceBlock = new float[BlockFrames * 2];

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The audio clock in seconds.</summary>
    public double Time => (double)FramesRendered / SampleRate;

    public int VoiceCount => voices.Count;

    /// <summary>
    /// The frame of the device timeline (frames handed to the output since the start) that the
    /// listener hears at the start of this game frame, as the output last reported it. A voice
    /// started or moved during the frame is timed from this frame, so the listener hears it
    /// start where the game says, however far ahead the output renders.
    /// Until an output reports one, what is rendered counts as heard.
    /// </summary>
    public long HeardFrame => heardReported ? heardFrame : FramesRendered;

    long heardFrame;
    bool heardReported;

    /// <summary>
    /// Called by the output once per game frame, before the game runs; never moves back. It may
    /// lie a little past what was rendered, while the device's next request is late.
    /// </summary>
    public void ReportHeard(long deviceFrame)
    {
        lock (Gate)
        {
            heardFrame = Math.Max(deviceFrame, heardFrame);
            heardReported = true;
        }
    }

    public void Add(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        lock (Gate) AddLocked(voice);
    }

    void AddLocked(AudioVoice voice)
    {
        if (voice.Mixer is not null)
            throw new InvalidOperationException(voice.Mixer == this ? "the voice is already in this mixer" : "the voice belongs to another mixer");
        voice.Mixer = this;
        voice.MixerIndex = voices.Count;
        voices.Add(voice);
    }

    /// <summary>Takes the voice out of the mix; false if it was not in this mixer.</summary>
    public bool Remove(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        lock (Gate) return RemoveLocked(voice);
    }

    bool RemoveLocked(AudioVoice voice)
    {
        if (voice.Mixer != this) return false;
        // Swap with the last voice: mixing order does not matter, and removal stays O(1).
        var last = voices[^1];
        voices[voice.MixerIndex] = last;
        last.MixerIndex = voice.MixerIndex;
        voices.RemoveAt(voices.Count - 1);
        voice.Mixer = null;
        return true;
    }

    /// <summary>Renders the next <c>interleavedStereo.Length / 2</c> frames and advances the clock by them.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        RequireStereo(interleavedStereo);
        lock (Gate) RenderLocked(interleavedStereo);
    }

    /// <summary>
    /// Fills the buffer with silence and counts it on the clock without moving any voice: what an
    /// output hands its device while the game is stalled, so the music waits for the game
    /// instead of playing on unseen.
    /// </summary>
    public void RenderHeld(Span<float> interleavedStereo)
    {
        RequireStereo(interleavedStereo);
        interleavedStereo.Clear();
        lock (Gate) FramesRendered += interleavedStereo.Length / 2;
    }

    static void RequireStereo(Span<float> interleavedStereo)
    {
        if (interleavedStereo.Length % 2 != 0)
            throw new ArgumentException("an interleaved stereo buffer has an even number of samples", nameof(interleavedStereo));
    }

    void RenderLocked(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        for (int start = 0; start < interleavedStereo.Length; start += BlockFrames * 2)
        {
            var output = interleavedStereo.Slice(start, Math.Min(BlockFrames * 2, interleavedStereo.Length - start));
            var block = voiceBlock.AsSpan(0, output.Length);
            foreach (var voice in voices)
            {
                if (!voice.Render(block, FramesRendered)) continue;
                SampleSpans.Add(output, block);
            }
            SampleSpans.ClampToUnit(output);
            FramesRendered += output.Length / 2;
        }
    }
}
