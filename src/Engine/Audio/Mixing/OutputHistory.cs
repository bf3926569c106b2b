namespace BeatRider.Engine;

/// <summary>The most recent stereo frames a voice produced, kept per channel for analysis.</summary>
sealed class OutputHistory
{
    readonly float[] left;
    readonly float[] right;
    readonly int capacity;
    int next;
    int silentFrames; // the buffer is all zero once this reaches the capacity

    public OutputHistory(int capacity)
    {
        this.capacity = capacity;
        left = new float[capacity];
        right = new float[capacity];
        silentFrames = capacity;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            left[next] = interleavedStereo[2 * i];
            right[next] = interleavedStereo[2 * i + 1];
            if (++next == capacity) next = 0;
        }
        silentFrames = 0;
    }

    public void WriteSilence(int frames)
    {
        // Once the whole buffer is zero, more zeros change nothing: idle voices cost nothing here.
        if (silentFrames >= capacity) return;
        for (int i = 0; i < frames; i++)
        {
            left[next] = right[next] = 0;
            if (++next == capacity) next = 0;
        }
        silentFrames += frames;
    }

    /// <summary>Copies the latest <c>destination.Length</c> samples of one channel, oldest first.</summary>
    public void CopyLatest(int channel, Span<float> destination)
    {
        var source = channel == 0 ? left : right;
        int count = destination.Length;
        int start = next - count;
        if (start >= 0)
        {
            source.AsSpan(start, count).CopyTo(destination);
            return;
        }
        int tail = -start;
        source.AsSpan(capacity - tail, tail).CopyTo(destination);
        source.AsSpan(0, count - tail).CopyTo(destination[tail..]);
    }
}
