namespace BeatRider.Engine;

/// <summary>
/// Fire-and-forget clips layered over a voice's own clip. A fixed number of slots keeps play
/// allocation-free; when all are busy the one furthest along gives way to the new sound.
/// </summary>
sealed class OneShotLayer
{
    public const int MaxSounds = 16;

    struct Slot
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
    }

    readonly Slot[] slots = new Slot[MaxSounds];

    public int ActiveCount { get; private set; }

    public void Start(AudioClip clip, float gain)
    {
        int chosen = -1;
        for (int i = 0; i < slots.Length && chosen < 0; i++)
            if (slots[i].Clip is null) chosen = i;
        if (chosen < 0)
        {
            chosen = 0;
            for (int i = 1; i < slots.Length; i++)
                if (slots[i].Position > slots[chosen].Position) chosen = i;
        }
        else ActiveCount++;
        slots[chosen] = new Slot { Clip = clip, Position = 0, Gain = gain };
    }

    public void Clear()
    {
        Array.Clear(slots);
        ActiveCount = 0;
    }

    /// <summary>Adds the next frames of every active sound into <paramref name="stereo"/>.</summary>
    public void MixInto(Span<float> stereo)
    {
        if (ActiveCount == 0) return;
        for (int start = 0; start < stereo.Length; start += 2 * ChunkFrames)
            MixChunk(stereo.Slice(start, Math.Min(2 * ChunkFrames, stereo.Length - start)));
    }

    const int ChunkFrames = 512;
    // Mono sounds (the usual kind) are summed here first and spread to both channels once.
    readonly float[] monoSum = new float[ChunkFrames];

    void MixChunk(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        var mono = monoSum.AsSpan(0, frames);
        bool anyMono = false;
        for (int s = 0; s < slots.Length; s++)
        {
            ref var slot = ref slots[s];
            if (slot.Clip is not { } clip) continue;
            int count = Math.Min(frames, clip.FrameCount - slot.Position);
            if (clip.Channels == 1)
            {
                if (!anyMono) mono.Clear();
                anyMono = true;
                SampleSpans.AddScaled(mono[..count], clip.Samples.Slice(slot.Position, count), slot.Gain);
            }
            else ClipReader.AddFrames(clip, slot.Position, count, slot.Gain, stereo);
            slot.Position += count;
            if (slot.Position >= clip.FrameCount)
            {
                slot = default;
                ActiveCount--;
            }
        }
        if (anyMono) SampleSpans.AddMonoToStereo(stereo, mono, 1f);
    }
}
