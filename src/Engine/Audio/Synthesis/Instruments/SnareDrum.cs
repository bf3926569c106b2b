/*
 * Adds one snare hit to what the destination already holds; the hit lasts 0.3 seconds whatever the
 * gate, and the pitch is ignored.
 */
namespace BeatRider.Engine;

/// <summary>Two damped tones for the drum head and high-passed noise for the wires.</summary>
sealed class SnareDrum : ISynthInstrument
{
    const double Length = 0.3;

    public int FrameCount(double gateSeconds) => SynthTime.Frames(Length);

    public void Render(Span<float> destination, double gateSeconds, int midi, float velocity, uint seed)
    {
        var noise = new NoiseGenerator(seed);
        var wires = new StateVariableFilter(1800, 0.8);
        int frames = destination.Length;
        for (int i = 0; i < frames; i++)
        {
            double t = SynthTime.Seconds(i);
            // The weights 0.65 and 0.35 add up to 1, so the two tones together stay within -1 to 1
            // before the envelope scales them.
            double head = (0.65 * Math.Sin(2 * Math.PI * 185 * t) + 0.35 * Math.Sin(2 * Math.PI * 330 * t)) * Envelope.Hit(t, 0.001, 0.055, Length);
            double rattle = wires.HighPass(noise.Next()) * Envelope.Hit(t, 0.001, 0.1, Length);
            destination[i] += (float)(velocity * (0.55 * head + 0.75 * rattle));
        }
    }
}
