using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The tap notes still far ahead of the hit line, nearest first. A note far ahead can be neither
/// struck nor missed, and nothing of the rider reaches its volume: it takes no per-frame step and
/// its volume is held out of the physics. Each frame, before the physics, the rider wakes the
/// notes that have come within <see cref="Reach"/> of the line. A frame then judges and sweeps
/// only the notes near the line, however many the road holds.
/// </summary>
public sealed class NoteApproach
{
    /// <summary>
    /// How far ahead of the line (along the way the rider travels) a note is woken: past where the
    /// rider's volumes reach a note (the line, and the rider's trigger, a little beyond it), and
    /// some steps of travel more, so that it has followed the rider for a few frames before it can
    /// be judged.
    /// </summary>
    public const float Reach = 3;

    readonly PriorityQueue<NodeObject, float> waiting = new();
    // The notes of a level share one line and one way of travel.
    Transform? line;
    bool alongY;

    public int Count => waiting.Count;

    /// <summary>Room for that many notes waiting at once, so that waiting never grows the queue during a ride.</summary>
    public void Reserve(int notes) => waiting.EnsureCapacity(notes);

    /// <summary>
    /// A note too far ahead of its line to be judged stops its steps and waits to be woken; one
    /// near enough goes on. True when it waits.
    /// </summary>
    public bool Wait(NodeObject note, Transform hitLine)
    {
        (line, alongY) = (hitLine, note.moveY);
        if (note.TrackPlace - LineAlong(hitLine) <= Reach) return false;
        note.StepsEachFrame = false;
        waiting.Enqueue(note, note.TrackPlace);
        return true;
    }

    float LineAlong(Transform hitLine) => alongY ? hitLine.Position.Y : hitLine.Position.X;

    /// <summary>Wakes every waiting note within reach of the line where it stands now (removed ones are let go).</summary>
    public void WakeNear()
    {
        if (line is null) return;
        float lineAlong = LineAlong(line);
        while (waiting.TryPeek(out var note, out float place) && place - lineAlong <= Reach)
        {
            waiting.Dequeue();
            if (!note.IsRemoved) note.Wake();
        }
    }
}
