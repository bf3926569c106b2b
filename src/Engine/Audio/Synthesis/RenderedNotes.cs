namespace BeatRider.Engine;

/// <summary>
/// Each distinct note (instrument, pitch, velocity, length) rendered once and reused, as a drum
/// machine replays the same sample: a track of a thousand notes costs the rendering of a few dozen.
/// </summary>
sealed class RenderedNotes
{
    readonly Dictionary<(Instrument, int Midi, float Velocity, int GateSteps), float[]> cache = new();

    public float[] Get(ISynthInstrument voice, NoteEvent note, double secondsPerStep)
    {
        var key = (note.Instrument, note.Midi, note.Velocity, note.LengthSteps);
        if (cache.TryGetValue(key, out var samples)) return samples;
        double gate = note.LengthSteps * secondsPerStep;
        samples = new float[voice.FrameCount(gate)];
        uint seed = (uint)(note.Midi * 2654435761L) ^ ((uint)note.Instrument + 1) * 40503u ^ (uint)(note.Velocity * 1000);
        voice.Render(samples, gate, note.Midi, note.Velocity, seed);
        cache[key] = samples;
        return samples;
    }
}
