namespace BeatRider.Engine;

/// <summary>
/// What a voice played in each block the mixer rendered lately: which frames of the device
/// timeline it covered and how far into the current cue it was. Reading it back at the frame
/// the listener hears tells where the music is as heard, not as rendered, which runs ahead by
/// the output's buffering. Fixed capacity: recording allocates nothing.
/// </summary>
sealed class PlaybackLog(int capacity)
{
    struct Segment
    {
        public long DeviceFrame;
        public long Elapsed;
        public int Played;
        public int Cue;
    }

    readonly Segment[] segments = new Segment[capacity];
    int newest = -1;
    int count;

    public void Record(long deviceFrame, long elapsed, int played, int cue)
    {
        newest = (newest + 1) % segments.Length;
        segments[newest] = new Segment { DeviceFrame = deviceFrame, Elapsed = elapsed, Played = played, Cue = cue };
        if (count < segments.Length) count++;
    }

    /// <summary>The device frame just past the newest block kept; 0 when none is.</summary>
    public long NewestEnd => count == 0 ? 0 : segments[newest].DeviceFrame + segments[newest].Played;

    /// <summary>
    /// Frames of cue <paramref name="cue"/> heard by device frame <paramref name="heardFrame"/>, from
    /// the latest block of that cue that began by then; false when no such block is kept.
    /// <paramref name="advancing"/> says whether the music was still sounding at that frame. Past
    /// the end of the newest block it depends on whether the voice plays on, which the log cannot
    /// know: <paramref name="beyondNewest"/> then says how far past its start the frame lies.
    /// </summary>
    public bool TryRead(int cue, long heardFrame, out long elapsed, out bool advancing, out long? beyondNewest)
    {
        for (int n = 0, i = newest; n < count; n++, i = i == 0 ? segments.Length - 1 : i - 1)
        {
            ref readonly var s = ref segments[i];
            if (s.Cue != cue || s.DeviceFrame > heardFrame) continue;
            long into = heardFrame - s.DeviceFrame;
            advancing = into < s.Played;
            beyondNewest = i == newest && into >= s.Played ? s.Elapsed + into : null;
            elapsed = s.Elapsed + Math.Min(into, s.Played);
            return true;
        }
        elapsed = 0;
        advancing = false;
        beyondNewest = null;
        return false;
    }
}
