namespace BeatRider.Game;

/// <summary>
/// The level's tap notes by their place along the track, so that a note of a chord finds the
/// other without looking at every note: a chart of many chords would otherwise cost its load
/// the square of its notes. Built at most once a frame, from where the notes stand then, and
/// answering as a walk along the list would: the first other note still there at the same place.
/// </summary>
internal sealed class NotePlaces
{
    readonly Dictionary<float, int> firstAt = new();
    int[] nextAt = [];
    NodeObject[]? builtFor;
    long builtOnFrame = -1;
    bool builtAlongY;

    public NodeObject? Twin(NodeObject note, NodeObject[] notes, long frame)
    {
        if (!ReferenceEquals(builtFor, notes) || builtOnFrame != frame || builtAlongY != note.moveY) Build(notes, frame, note.moveY);
        float place = note.TrackPlace;
        if (float.IsNaN(place) || !firstAt.TryGetValue(place, out int i)) return null;
        for (; i >= 0; i = nextAt[i])
        {
            var other = notes[i];
            if (other != note && !other.IsRemoved) return other;
        }
        return null;
    }

    void Build(NodeObject[] notes, long frame, bool alongY)
    {
        (builtFor, builtOnFrame, builtAlongY) = (notes, frame, alongY);
        firstAt.Clear();
        if (nextAt.Length < notes.Length) nextAt = new int[notes.Length];
        // Walked from the end, each place's chain runs in list order.
        for (int i = notes.Length - 1; i >= 0; i--)
        {
            var p = notes[i].Transform.Position;
            float place = alongY ? p.Y : p.X;
            if (float.IsNaN(place)) continue;
            nextAt[i] = firstAt.TryGetValue(place, out int next) ? next : -1;
            firstAt[place] = i;
        }
    }
}
