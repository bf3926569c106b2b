namespace BeatRider.Engine;

/// <summary>
/// The most recent stereo frames a voice produced, for analysis. Kept interleaved as they are
/// written (every block of every sounding voice), split into channels only when read.
/// </summary>
sealed class OutputHistory
{
    readonly float[] ring; // interleaved stereo, capacity frames
    readonly int capacity;
    int next;
    int silentFrames; // the buffer is all zero once this reaches the capacity

    public OutputHistory(int capacity)
    {
        this.capacity = capacity;
        ring = new float[2 * capacity];
        silentFrames = capacity;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        if (frames >= capacity)
        {
            // Only the latest whole buffer's worth can be kept.
            interleavedStereo[^(2 * capacity)..].CopyTo(ring);
            next = 0;
        }
        else
        {
            int first = Math.Min(frames, capacity - next);
            interleavedStereo[..(2 * first)].CopyTo(ring.AsSpan(2 * next));
            interleavedStereo[(2 * first)..].CopyTo(ring);
            next = (next + frames) % capacity;
        }
        silentFrames = 0;
    }

    public void WriteSilence(int frames)
    {
        // Once the whole buffer is zero, more zeros change nothing: idle voices cost nothing here.
        if (silentFrames >= capacity) return;
        frames = Math.Min(frames, capacity);
        int first = Math.Min(frames, capacity - next);
        ring.AsSpan(2 * next, 2 * first).Clear();
        ring.AsSpan(0, 2 * (frames - first)).Clear();
        next = (next + frames) % capacity;
        silentFrames += frames;
    }

    /// <summary>Copies the latest <c>destination.Length</c> samples of one channel, oldest first.</summary>
    public void CopyLatest(int channel, Span<float> destination)
    {
        int count = destination.Length;
        int start = next - count;
        if (start < 0) start += capacity;
        for (int i = 0, frame = start; i < count; i++)
        {
            destination[i] = ring[2 * frame + channel];
            if (++frame == capacity) frame = 0;
        }
    }
}
