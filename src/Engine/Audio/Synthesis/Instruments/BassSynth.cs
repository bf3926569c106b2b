namespace BeatRider.Engine;

/// <summary>
/// Sawtooth plus a sine an octave down, through a resonant low-pass whose cutoff starts bright
/// and closes over the note: a round bass with a little bite on each attack.
/// </summary>
sealed class BassSynth : ISynthInstrument
{
    static readonly Envelope Amplitude = new(Attack: 0.004, Decay: 0.18, Sustain: 0.7, Release: 0.045);
    const int CutoffUpdateFrames = 16;

    public int FrameCount(double gateSeconds) => SynthTime.Frames(Amplitude.Duration(gateSeconds));

    public void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed)
    {
        double frequency = NoteName.Frequency(midi);
        var saw = new SawOscillator(0);
        var filter = new StateVariableFilter(1000, 1.1);
        double subPhase = 0;
        int frames = destination.Length;
        for (int i = 0; i < frames; i++)
        {
            double t = SynthTime.Seconds(i);
            if (i % CutoffUpdateFrames == 0)
                filter.SetCutoff(frequency * 1.5 + 1400 * velocity * Math.Exp(-t / 0.09), 1.1);
            subPhase += Math.PI * frequency / AudioMixer.SampleRate;
            double raw = 0.6 * saw.Next(frequency) + 0.5 * Math.Sin(subPhase);
            destination[i] += velocity * filter.LowPass((float)raw) * Amplitude.Level(t, gateSeconds);
        }
    }
}
