namespace BeatRider.Engine;

/// <summary>
/// Renders a <see cref="MusicPattern"/> to a stereo clip at the mixer's rate. Each instrument has
/// its own bus (level and stereo position); the lead gets a tempo-synced echo; the sum is softly
/// limited. Notes start on the exact frame of their step (no swing), and noise is seeded from the
/// note itself, so the same pattern always gives the same samples.
/// </summary>
public static class Synthesizer
{
    /// <summary>Raise it whenever a change makes a pattern sound different: rendered music kept on disk is then rendered again.</summary>
    public const int Version = 1;

    /// <summary>Time a track that does not loop is given to ring out after its last bar.</summary>
    public const double RingOutSeconds = 2.5;

    const double EchoBeats = 0.75;
    const float EchoFeedback = 0.35f, EchoLevel = 0.3f;

    readonly record struct Bus(ISynthInstrument Voice, float Gain, float Pan);

    static readonly Bus[] Buses =
    [
        new(new KickDrum(), 0.85f, 0f),      // Instrument.Kick
        new(new SnareDrum(), 0.55f, 0.05f),  // Instrument.Snare
        new(new HiHat(), 0.22f, 0.3f),       // Instrument.HiHat
        new(new BassSynth(), 0.5f, 0f),      // Instrument.Bass
        new(new LeadSynth(), 0.3f, -0.15f),  // Instrument.Lead
    ];

    public static SynthesizedTrack Render(MusicPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        int musicFrames = FrameOfStep(pattern, pattern.TotalSteps);
        // Render past the end so tails are whole; a loop folds them back onto its start.
        int renderFrames = musicFrames + SynthTime.Frames(RingOutSeconds);
        var buses = new float[Buses.Length][];
        for (int b = 0; b < buses.Length; b++) buses[b] = new float[renderFrames];

        var notes = new RenderedNotes();
        foreach (var note in pattern.Events)
        {
            var sound = notes.Get(Buses[(int)note.Instrument].Voice, note, pattern.SecondsPerStep);
            var bus = buses[(int)note.Instrument].AsSpan(FrameOfStep(pattern, note.Step));
            int count = Math.Min(sound.Length, bus.Length);
            for (int i = 0; i < count; i++) bus[i] += sound[i];
        }

        var stereo = new float[renderFrames * 2];
        for (int b = 0; b < Buses.Length; b++)
            AddPanned(buses[b], Buses[b].Gain * pattern.Volume, Buses[b].Pan, stereo);
        AddEcho(buses[(int)Instrument.Lead], SynthTime.Frames(EchoBeats * pattern.SecondsPerBeat), Buses[(int)Instrument.Lead].Gain * pattern.Volume, stereo);

        var samples = pattern.Loop ? FoldLoop(stereo, musicFrames) : FadeTail(stereo, renderFrames);
        SoftLimiter.Apply(samples);
        return new SynthesizedTrack(new AudioClip(pattern.Title, samples, 2, AudioMixer.SampleRate), pattern, Onsets(pattern));
    }

    /// <summary>First frame of a step; computed from the step index so rounding never drifts.</summary>
    static int FrameOfStep(MusicPattern pattern, int step) =>
        (int)Math.Round(step * pattern.SecondsPerStep * AudioMixer.SampleRate);

    static void AddPanned(float[] mono, float gain, float pan, float[] stereo)
    {
        double angle = (pan + 1) * Math.PI / 4;
        float left = (float)(gain * Math.Cos(angle)), right = (float)(gain * Math.Sin(angle));
        for (int i = 0; i < mono.Length; i++)
        {
            stereo[2 * i] += mono[i] * left;
            stereo[2 * i + 1] += mono[i] * right;
        }
    }

    /// <summary>Repeats of the lead, quieter each time, on the other side of the stereo field.</summary>
    static void AddEcho(float[] dry, int delayFrames, float gain, float[] stereo)
    {
        var line = new float[dry.Length];
        for (int i = delayFrames; i < dry.Length; i++)
            line[i] = dry[i - delayFrames] + EchoFeedback * line[i - delayFrames];
        float left = gain * EchoLevel * 0.35f, right = gain * EchoLevel;
        for (int i = 0; i < line.Length; i++)
        {
            stereo[2 * i] += line[i] * left;
            stereo[2 * i + 1] += line[i] * right;
        }
    }

    static float[] FoldLoop(float[] stereo, int musicFrames)
    {
        var loop = new float[musicFrames * 2];
        for (int i = 0; i < stereo.Length; i++) loop[i % loop.Length] += stereo[i];
        return loop;
    }

    static float[] FadeTail(float[] stereo, int frames)
    {
        int fade = SynthTime.Frames(0.3);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            int frame = frames - 1 - i;
            stereo[2 * frame] *= g;
            stereo[2 * frame + 1] *= g;
        }
        return stereo;
    }

    static Onset[] Onsets(MusicPattern pattern)
    {
        var onsets = new Onset[pattern.Events.Count];
        for (int i = 0; i < onsets.Length; i++)
        {
            var e = pattern.Events[i];
            onsets[i] = new Onset(pattern.TimeOfStep(e.Step), (double)e.Step / pattern.StepsPerBeat, e.Instrument, e.Midi, e.Velocity);
        }
        return onsets;
    }
}
