/*
 * Adds one drum note to what the destination already holds; its length is fixed, gate and midi are
 * ignored, and the seed affects only the click.
 */
namespace BeatRider.Engine;

/// <summary>A sine whose pitch falls fast from a punch to a low body, with a short filtered click on top.</summary>
sealed class KickDrum : ISynthInstrument
{
    const double Length = 0.45;

    public int FrameCount(double gateSeconds) => SynthTime.Frames(Length);

    public void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed)
    {
        var noise = new NoiseGenerator(seed);
        var clickFilter = new StateVariableFilter(3500, 0.7);
        double phase = 0;
        int frames = destination.Length;
        for (int i = 0; i < frames; i++)
        {
            double t = SynthTime.Seconds(i);
            double frequency = 48 + 115 * Math.Exp(-t / 0.035);
            // Phase is summed step by step because the frequency moves, from 163 Hz at the onset
            // to about 90 Hz after 0.035 s.
            phase += 2 * Math.PI * frequency / AudioMixer.SampleRate;
            // Dividing by tanh(1.6) restores the saturated sine's peak to 1.
            double body = Math.Tanh(1.6 * Math.Sin(phase)) / Math.Tanh(1.6) * Envelope.Hit(t, 0.0015, 0.16, Length);
            double click = clickFilter.LowPass(noise.Next()) * Envelope.Hit(t, 0.0005, 0.004, 0.03);
            destination[i] += (float)(velocity * (body + 0.35 * click));
        }
    }
}
