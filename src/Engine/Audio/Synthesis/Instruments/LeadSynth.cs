/*
 * Mixes one lead note into a buffer: Render adds to what the destination already holds, and
 * FrameCount gives the frames the envelope takes for the same gate.
 */
namespace BeatRider.Engine;

/// <summary>Two slightly detuned saws, softened by a low-pass, with vibrato that fades in on long notes.</summary>
sealed class LeadSynth : ISynthInstrument
{
    static readonly Envelope Amplitude = new(Attack: 0.008, Decay: 0.25, Sustain: 0.65, Release: 0.14);
    static readonly double Detune = Math.Pow(2, 7 / 1200.0); // 7 cents

    public int FrameCount(double gateSeconds) => SynthTime.Frames(Amplitude.Duration(gateSeconds));

    public void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed)
    {
        double frequency = NoteName.Frequency(midi);
        var upper = new SawOscillator(0);
        var lower = new SawOscillator(0.37);
        // The cutoff is six times the pitch up to a cap of 2800, which is reached at about 467 Hz.
        var filter = new StateVariableFilter(Math.Min(2800, frequency * 6), 0.75);
        int frames = destination.Length;
        for (int i = 0; i < frames; i++)
        {
            double t = SynthTime.Seconds(i);
            // Zero until 0.18 s, then a linear rise to 0.004 at 0.43 s; halfway, at 0.305 s, the
            // pitch swings by 0.2 % either way.
            double vibratoDepth = 0.004 * Math.Clamp((t - 0.18) / 0.25, 0, 1);
            double f = frequency * (1 + vibratoDepth * Math.Sin(2 * Math.PI * 5.5 * t));
            float raw = 0.5f * (upper.Next(f * Detune) + lower.Next(f / Detune));
            destination[i] += velocity * filter.LowPass(raw) * Amplitude.Level(t, gateSeconds);
        }
    }
}
